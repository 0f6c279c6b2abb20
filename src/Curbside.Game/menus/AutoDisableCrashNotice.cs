using System.Collections;
using Curbside.Engine;

namespace Curbside.Game;

/// <summary>A crash notice that hides itself after 4 s of game time.</summary>
public sealed class AutoDisableCrashNotice : Behaviour
{
    private static readonly WaitScaled s_wait = new(4f);

    /// <summary>Runs each time the notice is shown.</summary>
    protected override void OnEnabled() => StartSequence(DisableItself());

    /// <summary>Runs each time the notice is hidden or the script switched off.</summary>
    protected override void OnDisabled() => StopAllSequences();

    private IEnumerator DisableItself()
    {
        yield return s_wait;
        SceneObject.SetActive(false);
    }
}
