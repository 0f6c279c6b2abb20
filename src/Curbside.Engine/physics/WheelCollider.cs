using System.Numerics;

namespace Curbside.Engine;

/// <summary>Where a wheel touches the ground.</summary>
public readonly record struct WheelHit(Vector3 Point, Vector3 Normal, Collider Collider, float ForwardSlip, float SidewaysSlip);

/// <summary>Tyre friction: grip as a fraction of the load.</summary>
public sealed record WheelFriction(float Stiffness = 1f, float PeakGrip = 1.1f);

/// <summary>
/// A ray-cast wheel: a suspension spring and damper along the object's down axis, a tyre with
/// forward and sideways friction, motor and brake torque, a steer angle about the object's up.
/// </summary>
public sealed class WheelCollider : Component
{
    public float Radius { get; set; } = 0.35f;

    public float Mass { get; set; } = 20f;

    /// <summary>Length of the suspension travel.</summary>
    public float SuspensionDistance { get; set; } = 0.3f;

    public float Spring { get; set; } = 35000f;

    public float Damper { get; set; } = 4500f;

    /// <summary>Rest point of the spring along the travel, 0 (extended) to 1 (compressed).</summary>
    public float TargetPosition { get; set; } = 0.5f;

    public WheelFriction ForwardFriction { get; set; } = new();

    public WheelFriction SidewaysFriction { get; set; } = new();

    public float MotorTorque { get; set; }

    public float BrakeTorque { get; set; }

    /// <summary>Degrees, positive to the right.</summary>
    public float SteerAngle { get; set; }

    public float Rpm { get; internal set; }

    public bool IsGrounded { get; internal set; }

    internal WheelHit? Hit { get; set; }

    public bool GetGroundHit(out WheelHit hit)
    {
        hit = Hit ?? default;
        return Hit is not null;
    }

    /// <summary>The wheel's centre at the current suspension length, and its visual rotation.</summary>
    public void GetWorldPose(out Vector3 position, out Quaternion rotation)
    {
        position = Transform.Position;
        rotation = Transform.WorldRotation;
    }
}
