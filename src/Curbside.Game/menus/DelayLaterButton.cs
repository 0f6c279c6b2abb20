using System.Collections;
using Curbside.Engine;

namespace Curbside.Game;

/// <summary>Reveals the panel's "later" button 2.5 s of real time after the panel is shown.</summary>
public sealed class DelayLaterButton : Behaviour
{
    private static readonly WaitReal s_wait = new(2.5f);

    public SceneObject? LaterButton;

    /// <summary>Runs each time the panel is shown.</summary>
    protected override void OnEnabled() => StartSequence(DelayButtons());

    private IEnumerator DelayButtons()
    {
        yield return s_wait;
        LaterButton?.SetActive(true);
    }
}
