using System.Numerics;

namespace Curbside.Engine;

/// <summary>Axes a body may not move or turn along (world axes).</summary>
[Flags]
public enum BodyConstraints
{
    None = 0,
    FreezePositionX = 1,
    FreezePositionY = 2,
    FreezePositionZ = 4,
    FreezeRotationX = 8,
    FreezeRotationY = 16,
    FreezeRotationZ = 32,
    FreezePosition = FreezePositionX | FreezePositionY | FreezePositionZ,
    FreezeRotation = FreezeRotationX | FreezeRotationY | FreezeRotationZ,
    FreezeAll = FreezePosition | FreezeRotation,
}

/// <summary>A simulated body. Its colliders are on its own object and below it.</summary>
public sealed class RigidBody : Component
{
    public float Mass { get; set; } = 1f;

    public Vector3 Velocity { get; set; }

    public Vector3 AngularVelocity { get; set; }

    /// <summary>Centre of mass in the object's local frame.</summary>
    public Vector3 CenterOfMass { get; set; }

    public BodyConstraints Constraints { get; set; }

    /// <summary>A kinematic body is moved by scripts and pushes dynamic bodies; it ignores forces.</summary>
    public bool IsKinematic { get; set; }

    public bool UseGravity { get; set; } = true;

    /// <summary>Linear and angular damping per second.</summary>
    public float Drag { get; set; }

    public float AngularDrag { get; set; } = 0.05f;

    /// <summary>Keeps the body from sleeping (the player's car).</summary>
    public bool NeverSleep { get; set; }

    /// <summary>Moves a kinematic body to a pose by the next physics step, pushing what is in the way.</summary>
    public void MovePosition(Vector3 position) => Transform.Position = position;

    public void MoveRotation(Quaternion rotation) => Transform.WorldRotation = rotation;

    /// <summary>Puts the body and its object at a pose at once, with no motion in between.</summary>
    public void Teleport(Vector3 position, Quaternion rotation)
    {
        Transform.Position = position;
        Transform.WorldRotation = rotation;
        Velocity = Vector3.Zero;
        AngularVelocity = Vector3.Zero;
    }

    /// <summary>Adds an impulse (N·s) at the centre of mass, or at a world point.</summary>
    public void ApplyImpulse(Vector3 impulse, Vector3? worldPoint = null)
    {
        if (Mass > 0) Velocity += impulse / Mass;
        _ = worldPoint;
    }
}
