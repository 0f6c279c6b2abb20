using Curbside.Engine;

namespace Curbside.Game;

/// <summary>Marks the driving screen's AUTOPILOT badge, which the autopilot shows while it drives the car.</summary>
public sealed class AutopilotBadge : Behaviour
{
    public void Show(bool on) => SceneObject.SetActive(on);
}
