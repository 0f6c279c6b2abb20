using System.Numerics;
using Curbside.Engine;

namespace Curbside.Game;

/// <summary>
/// The tilt gauge of the driving screen: shown in tilt mode only, its needle sits as far from the
/// middle as the device tilt steers (on the desktop the tilt comes from the mouse or the stick).
/// </summary>
public sealed class TiltGauge : Behaviour
{
    public SceneObject? gauge;
    public LayoutRect? needle;

    /// <summary>How far the needle moves either side of the middle at full tilt, in canvas units.</summary>
    public float travel = 130f;

    /// <summary>The tilt, in g, that puts the needle at the end of its travel.</summary>
    public float fullScale = 0.8f;

    /// <summary>Runs every frame, while the driving controls are shown.</summary>
    protected override void OnFrame()
    {
        bool tilt = General.Instance is { thisCarController: { } car } && car.Exists() && car.thisController == CarController.ControllerType.tilt;
        if (gauge is not null && gauge.ActiveSelf != tilt) gauge.SetActive(tilt);
        if (!tilt || needle is null) return;
        needle.AnchoredPosition = new Vector2(NeedleOffset(Input.Acceleration.X, fullScale, travel), 0f);
    }

    /// <summary>The needle's distance from the middle for a tilt: proportional, held at the ends.</summary>
    public static float NeedleOffset(float tilt, float fullScale, float travel) =>
        fullScale > 0f && float.IsFinite(tilt) ? Math.Clamp(tilt / fullScale, -1f, 1f) * travel : 0f;
}
