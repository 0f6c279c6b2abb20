using System.Collections;
using Curbside.Engine;

namespace Curbside.Game;

/// <summary>Reveals the game-over panel's restart buttons 2 s of real time after the panel is shown.</summary>
public sealed class OnGameOver : Behaviour
{
    private static readonly WaitReal s_wait = new(2f);

    public SceneObject? RestartButtons;

    /// <summary>Runs each time the panel is shown.</summary>
    protected override void OnEnabled() => StartSequence(DelayButtons());

    private IEnumerator DelayButtons()
    {
        yield return s_wait;
        RestartButtons?.SetActive(true);
    }
}
