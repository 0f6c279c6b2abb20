using System.Numerics;
using Curbside.Engine;

namespace Curbside.Game;

/// <summary>
/// The crash camera: once the level is lost it swings the gameplay camera half a turn about the
/// vertical, slowing as it nears the end, and follows the car from the other side.
/// </summary>
public sealed class CollisionEffect : Behaviour
{
    public SceneObject? Car;
    public float Distance = 5f;
    public float Height = 3f;
    public Camera? cam;
    public float SlerpRate = 1f;
    private Quaternion Rotation1 = Quaternion.Identity;
    private Quaternion Rotation = Quaternion.Identity;

    /// <summary>The orientation the swing heads for (set when the crash camera is switched on).</summary>
    public Quaternion TargetRotation => Rotation1;

    /// <summary>Runs each time the crash camera is switched on: aims half a turn round, keeping pitch and roll.</summary>
    protected override void OnEnabled()
    {
        if (!cam.Exists() || !Car.Exists())
        {
            Enabled = false;
            return;
        }
        Vector3 e = Transform.EulerAngles;
        Rotation1 = Engine.Rotation.Euler(e.X, e.Y + 180f, e.Z);
    }

    /// <summary>Runs every frame while enabled, after all per-frame work: one step of the swing, then follow the car.</summary>
    protected override void OnLateStep()
    {
        if (!Car.Exists()) return;
        // With reduced motion the view cuts to where the swing would end: the crash still shows, without the swing.
        float t = GameSettings.ReducedMotion(Runtime) ? 1f : SlerpRate * Time.FrameTime;
        Rotation = Engine.Rotation.Slerp(Transform.WorldRotation, Rotation1, t);
        Transform.WorldRotation = Rotation;
        Transform.Position = Car!.Transform.Position + Vector3.Transform(new Vector3(0f, Height, -Distance), Rotation);
    }
}
