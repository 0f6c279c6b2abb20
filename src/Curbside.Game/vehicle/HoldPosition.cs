using System.Numerics;
using Curbside.Engine;

namespace Curbside.Game;

/// <summary>
/// On a wheel collider's object: places and turns the visible wheel every frame from the
/// collider's suspension, spin and steering, and tilts the collider object by the camber.
/// </summary>
public sealed class HoldPosition : Behaviour
{
    public Transform? wheelModel;
    private WheelCollider? wheelCollider;
    public float compression;
    private float wheelRotation;
    public float camber;

    /// <summary>Accumulated spin of the model in degrees.</summary>
    internal float WheelRotation => wheelRotation;

    /// <summary>Runs once before the first frame: finds the wheel collider on this object.</summary>
    protected override void OnStart() => wheelCollider = SceneObject.GetComponent<WheelCollider>();

    /// <summary>Runs every frame.</summary>
    protected override void OnFrame() => WheelAlign();

    public void WheelAlign()
    {
        if (wheelModel is null)
        {
            Enabled = false;
            return;
        }
        if (wheelCollider is null) return;
        var p = Transform.Position;
        var u = Transform.Up;
        float travel = wheelCollider.SuspensionDistance;
        float c;
        if (wheelCollider.GetGroundHit(out var hit))
            c = 1f - (Vector3.Dot(p - hit.Point, u) - wheelCollider.Radius * Transform.LossyScale.Y) / travel;
        else
            c = travel;
        float t = Math.Clamp(50f * Time.FrameTime, 0f, 1f);
        compression += (c - compression) * t;

        wheelModel.Position = p + u * ((compression - 1f) * travel);
        wheelRotation += wheelCollider.Rpm * 6f * Time.FrameTime;
        var rot = Transform.WorldRotation;
        wheelModel.WorldRotation = rot * Rotation.Euler(wheelRotation, wheelCollider.SteerAngle, rot.Z);

        float tilt = Transform.LocalPosition.X > 0f ? camber : -camber;
        Transform.LocalRotation = Rotation.AngleAxis(tilt, new Vector3(0, 0, 1));
    }
}
