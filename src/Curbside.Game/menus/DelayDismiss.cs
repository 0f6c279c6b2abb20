using System.Collections;
using Curbside.Engine;

namespace Curbside.Game;

/// <summary>Reveals the panel's close button 2.3 s of real time after the panel is shown, paused or not.</summary>
public sealed class DelayDismiss : Behaviour
{
    private static readonly WaitReal s_wait = new(2.3f);

    public SceneObject? CrossButton;

    /// <summary>Runs each time the panel is shown.</summary>
    protected override void OnEnabled() => StartSequence(DelayIt());

    private IEnumerator DelayIt()
    {
        yield return s_wait;
        CrossButton?.SetActive(true);
    }
}
