using System.Collections;
using Curbside.Engine;

namespace Curbside.Game;

/// <summary>A notice that hides itself 5 s of game time after each showing.</summary>
public sealed class DisableItself : Behaviour
{
    private static readonly WaitScaled s_wait = new(5f);

    /// <summary>Runs each time the notice is shown.</summary>
    protected override void OnEnabled() => StartSequence(DisableItselfNow());

    private IEnumerator DisableItselfNow()
    {
        yield return s_wait;
        SceneObject.SetActive(false);
    }
}
