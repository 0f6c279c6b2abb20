using System.Collections;
using Curbside.Engine;

namespace Curbside.Game;

/// <summary>The fall hint on the driving screen: shown by a wheel that lands on the floor from a plank, it hides itself after a while.</summary>
public sealed class FallNotice : Behaviour
{
    public const string DefaultMessage = "Off the plank! Press the reset button to go back to the last point you passed.";

    public float ShowSeconds = 6f;
    public Text? Message;

    /// <summary>Runs each time the hint is shown.</summary>
    protected override void OnEnabled() => StartSequence(HideLater());

    private IEnumerator HideLater()
    {
        yield return new WaitScaled(ShowSeconds);
        SceneObject.SetActive(false);
    }
}
