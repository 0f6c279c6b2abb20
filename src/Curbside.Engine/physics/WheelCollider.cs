using System.Numerics;

namespace Curbside.Engine;

/// <summary>Where a wheel touches the ground. Slips are in m/s: sideways sliding, and rolling speed the tyre could not deliver.</summary>
public readonly record struct WheelHit(Vector3 Point, Vector3 Normal, Collider Collider, float ForwardSlip, float SidewaysSlip);

/// <summary>
/// Tyre grip as a fraction of the wheel's load: <see cref="PeakGrip"/> while the tyre grips,
/// <see cref="SlideGrip"/> once it slides faster than about 3 m/s; <see cref="Stiffness"/> scales
/// both. <see cref="SlipStiffness"/> is how hard the tyre pulls per radian of slip angle, as a
/// multiple of its load (used sideways): finite values let a rolling tyre drift a little into a
/// corner, infinity holds it rigidly. At a standstill every tyre holds rigidly.
/// </summary>
public sealed record WheelFriction(float Stiffness = 1f, float PeakGrip = 1.1f, float SlideGrip = 0.9f, float SlipStiffness = float.PositiveInfinity)
{
    /// <summary>The grip at a sliding speed in m/s: the peak up to 1 m/s, easing to the sliding grip by 3 m/s.</summary>
    public float GripAt(float slideSpeed)
    {
        float t = Math.Clamp((MathF.Abs(slideSpeed) - 1f) / 2f, 0f, 1f);
        return Stiffness * (PeakGrip + (SlideGrip - PeakGrip) * t);
    }
}

/// <summary>
/// A ray-cast wheel on a body: a suspension spring and damper along the object's down axis, a tyre
/// with forward and sideways friction, motor and brake torque, and a steer angle about the
/// object's up. The object's position is the top of the suspension travel: the wheel's centre
/// sits between there (fully compressed) and <see cref="SuspensionDistance"/> below it.
/// </summary>
public sealed class WheelCollider : Component
{
    public float Radius { get; set; } = 0.35f;

    /// <summary>Mass of the wheel, for its spin while it is off the ground.</summary>
    public float Mass { get; set; } = 20f;

    /// <summary>Length of the suspension travel.</summary>
    public float SuspensionDistance { get; set; } = 0.3f;

    /// <summary>Spring rate in N/m.</summary>
    public float Spring { get; set; } = 35000f;

    /// <summary>Damper rate in N·s/m.</summary>
    public float Damper { get; set; } = 4500f;

    /// <summary>
    /// Where the wheel rests along its travel under the body's weight, 0 (extended) to 1
    /// (compressed): the spring carries the wheel's share of the weight at that point.
    /// </summary>
    public float TargetPosition { get; set; } = 0.5f;

    public WheelFriction ForwardFriction { get; set; } = new();

    public WheelFriction SidewaysFriction { get; set; } = new();

    /// <summary>Drive torque in N·m; negative drives backwards.</summary>
    public float MotorTorque { get; set; }

    /// <summary>
    /// Wheel speed in revolutions per minute up to which the motor gives its full torque; above it
    /// the motor's power stays what it is there (torque × this speed), so the drive force falls
    /// as the car goes faster. Infinite by default: full torque at any speed.
    /// </summary>
    public float MotorRatedRpm { get; set; } = float.PositiveInfinity;

    /// <summary>Brake torque in N·m. A brake holds the wheel against at most this torque; it never drives.</summary>
    public float BrakeTorque { get; set; }

    /// <summary>Degrees, positive to the right.</summary>
    public float SteerAngle { get; set; }

    /// <summary>Revolutions per minute: from the ground speed while rolling, from the torques in the air.</summary>
    public float Rpm { get; internal set; }

    public bool IsGrounded { get; internal set; }

    /// <summary>How far the suspension is compressed, 0 to <see cref="SuspensionDistance"/>.</summary>
    public float Compression { get; internal set; }

    /// <summary>The share of the body's mass this wheel carries at rest (worked out from where the wheels sit around the centre of mass).</summary>
    public float SprungMass { get; internal set; }

    /// <summary>The force the suspension pushes with, in newtons (0 in the air).</summary>
    public float SuspensionForce { get; internal set; }

    internal WheelHit? Hit { get; set; }

    internal RigidBody? Body;
    internal WheelContact Contact;
    internal float Omega;
    internal float SpinDegrees;

    /// <summary>The ground contact of the last physics step.</summary>
    public bool GetGroundHit(out WheelHit hit)
    {
        hit = Hit ?? default;
        return Hit is not null;
    }

    /// <summary>The wheel's centre at the current suspension length, and its rotation with steering and spin.</summary>
    public void GetWorldPose(out Vector3 position, out Quaternion rotation)
    {
        var rot = Transform.WorldRotation;
        var up = Vector3.Transform(Vector3.UnitY, rot);
        position = Transform.Position - up * (SuspensionDistance - Compression);
        rotation = Quaternion.Normalize(rot
            * Quaternion.CreateFromAxisAngle(Vector3.UnitY, SteerAngle * Rotation.Deg2Rad)
            * Quaternion.CreateFromAxisAngle(Vector3.UnitX, SpinDegrees * Rotation.Deg2Rad));
    }

    /// <summary>Joins the wheel to the body above it when the wheel becomes live.</summary>
    protected override void OnEnabled() => Runtime.Physics.Add(this);

    /// <summary>Leaves the body; the wheel then has no ground contact.</summary>
    protected override void OnDisabled()
    {
        Runtime.Physics.Remove(this);
        Hit = null;
        IsGrounded = false;
        SuspensionForce = 0f;
    }
}
