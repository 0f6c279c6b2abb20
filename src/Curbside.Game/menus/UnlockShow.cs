using System.Numerics;
using Curbside.Engine;

namespace Curbside.Game;

/// <summary>The garage's unlock effect: a ring of sparks turning round the car, and the "unlocked" message.</summary>
public sealed class UnlockShow : Behaviour
{
    public SceneObject? message;
    public float degreesPerSecond = 90f;

    /// <summary>Runs each time the effect starts.</summary>
    protected override void OnEnabled() => message?.SetActive(true);

    /// <summary>Runs every frame while the effect shows.</summary>
    protected override void OnFrame()
    {
        Transform.LocalRotation *= Rotation.AngleAxis(degreesPerSecond * Time.FrameTime, Vector3.UnitY);
        float bob = 0.15f * MathF.Sin((float)Time.Time * 4f);
        var p = Transform.LocalPosition;
        Transform.LocalPosition = new Vector3(p.X, 0.4f + bob, p.Z);
    }
}
