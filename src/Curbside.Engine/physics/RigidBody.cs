using System.Numerics;
using Jitter2.Dynamics;
using JBody = Jitter2.Dynamics.RigidBody;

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

/// <summary>
/// A simulated body. Its colliders are on its own object and below it (a compound shape). The
/// body's pose and its object's transform stay in step: the world writes the body's pose to the
/// transform after each step, and a transform moved by a script moves the body before the next.
/// </summary>
public sealed class RigidBody : Component
{
    private float _mass = 1f;
    private Vector3 _velocity;
    private Vector3 _angularVelocity;
    private Vector3 _centerOfMass;
    private BodyConstraints _constraints;
    private bool _isKinematic;
    private bool _useGravity = true;
    private float _drag;
    private float _angularDrag = 0.05f;
    private bool _neverSleep;

    internal JBody? Body;
    internal readonly List<Collider> Colliders = new();
    internal readonly List<WheelCollider> Wheels = new();
    internal bool ShapesDirty;
    internal Vector3 ComOffset;
    internal Vector3 WrittenPosition;
    internal Quaternion WrittenRotation = Quaternion.Identity;
    internal Vector3? MoveTargetPosition;
    internal Quaternion? MoveTargetRotation;
    internal bool MovedThisStep;
    internal bool WriteAfterMove;
    internal Vector3 TargetBodyPosition;
    internal Quaternion TargetRotation = Quaternion.Identity;

    public float Mass
    {
        get => _mass;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "A body's mass is a positive number of kilograms.");
            _mass = value;
            if (Body is not null) Runtime.Physics.MarkDirty(this);
        }
    }

    /// <summary>Velocity of the centre of mass, m/s.</summary>
    public Vector3 Velocity
    {
        get => Body is { } b ? b.Velocity.ToN() : _velocity;
        set
        {
            _velocity = value;
            if (Body is { } b && b.MotionType != MotionType.Static)
            {
                b.Velocity = value.ToJ();
                b.SetActivationState(true);
            }
        }
    }

    /// <summary>Angular velocity in radians per second about world axes.</summary>
    public Vector3 AngularVelocity
    {
        get => Body is { } b ? b.AngularVelocity.ToN() : _angularVelocity;
        set
        {
            _angularVelocity = value;
            if (Body is { } b && b.MotionType != MotionType.Static)
            {
                b.AngularVelocity = value.ToJ();
                b.SetActivationState(true);
            }
        }
    }

    /// <summary>Centre of mass in the object's local frame.</summary>
    public Vector3 CenterOfMass
    {
        get => _centerOfMass;
        set
        {
            _centerOfMass = value;
            if (Body is not null) Runtime.Physics.MarkDirty(this);
        }
    }

    /// <summary>The centre of mass in world space.</summary>
    public Vector3 WorldCenterOfMass => Body is { } b ? b.Position.ToN() : Transform.TransformPoint(_centerOfMass);

    public BodyConstraints Constraints
    {
        get => _constraints;
        set
        {
            _constraints = value;
            if (Body is { } b) b.AllowedMotion = ToMotionAxes(value);
        }
    }

    /// <summary>A kinematic body is moved by scripts and pushes dynamic bodies; it ignores forces.</summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            if (Body is { } b)
            {
                b.MotionType = value ? MotionType.Kinematic : MotionType.Dynamic;
                if (value)
                {
                    b.Velocity = default;
                    b.AngularVelocity = default;
                }
                b.SetActivationState(true);
            }
        }
    }

    /// <summary>Whether the world's gravity pulls the body (for a body on wheels, at the start of each step, so that a braked car does not creep).</summary>
    public bool UseGravity
    {
        get => _useGravity;
        set => _useGravity = value;
    }

    /// <summary>Linear damping per second: the velocity falls by a factor e^-Drag each second.</summary>
    public float Drag
    {
        get => _drag;
        set
        {
            _drag = Math.Max(0f, value);
            ApplyDamping();
        }
    }

    /// <summary>Angular damping per second.</summary>
    public float AngularDrag
    {
        get => _angularDrag;
        set
        {
            _angularDrag = Math.Max(0f, value);
            ApplyDamping();
        }
    }

    /// <summary>Keeps the body from sleeping (the player's car).</summary>
    public bool NeverSleep
    {
        get => _neverSleep;
        set
        {
            _neverSleep = value;
            ApplySleep();
        }
    }

    /// <summary>True while the physics engine has put the body to rest.</summary>
    public bool IsSleeping => Body is { } b && !b.IsActive;

    /// <summary>Velocity of the body at a world point.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint) =>
        Velocity + Vector3.Cross(AngularVelocity, worldPoint - WorldCenterOfMass);

    /// <summary>
    /// Moves the body to a world position. A kinematic body gets there by the next physics step
    /// and pushes what is in the way; a dynamic body is put there at once, keeping its velocity.
    /// </summary>
    public void MovePosition(Vector3 position)
    {
        if (Body is not null && _isKinematic)
        {
            MoveTargetPosition = position;
            return;
        }
        Transform.Position = position;
    }

    /// <summary>Turns the body to a world rotation; kinematic bodies get there by the next physics step.</summary>
    public void MoveRotation(Quaternion rotation)
    {
        if (Body is not null && _isKinematic)
        {
            MoveTargetRotation = Quaternion.Normalize(rotation);
            return;
        }
        Transform.WorldRotation = rotation;
    }

    /// <summary>Puts the body and its object at a pose at once, with no motion in between, and stops it.</summary>
    public void Teleport(Vector3 position, Quaternion rotation)
    {
        Transform.Position = position;
        Transform.WorldRotation = rotation;
        _velocity = Vector3.Zero;
        _angularVelocity = Vector3.Zero;
        MoveTargetPosition = null;
        MoveTargetRotation = null;
        if (Body is not null) Runtime.Physics.TeleportNow(this);
    }

    /// <summary>Adds an impulse (N·s) at the centre of mass, or at a world point.</summary>
    public void ApplyImpulse(Vector3 impulse, Vector3? worldPoint = null)
    {
        if (Body is { } b)
        {
            if (b.MotionType != MotionType.Dynamic) return;
            var j = impulse.ToJ();
            if (worldPoint is { } p)
            {
                var at = p.ToJ();
                b.ApplyImpulse(j, at, true);
            }
            else
            {
                b.ApplyImpulse(j, true);
            }
            return;
        }
        if (_isKinematic) return;
        _velocity += impulse / _mass;
        if (worldPoint is { } point)
        {
            // Without a live body there is no inertia yet: treat the body as a unit ball.
            var r = point - Transform.TransformPoint(_centerOfMass);
            _angularVelocity += Vector3.Cross(r, impulse) / _mass;
        }
    }

    /// <summary>Registers the body with the physics world when it becomes live.</summary>
    protected override void OnEnabled() => Runtime.Physics.Add(this);

    /// <summary>Takes the body out of the world; its colliders become static geometry if they stay live.</summary>
    protected override void OnDisabled() => Runtime.Physics.Remove(this);

    internal void Configure(JBody b)
    {
        b.MotionType = _isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        b.AffectedByGravity = false;
        b.AllowedMotion = ToMotionAxes(_constraints);
        b.Friction = 0.6f;
        Body = b;
        ApplyDamping();
        ApplySleep();
        if (!_isKinematic || _velocity != Vector3.Zero)
        {
            b.Velocity = _velocity.ToJ();
            b.AngularVelocity = _angularVelocity.ToJ();
        }
    }

    /// <summary>Keeps the last velocities when the body leaves the world, so re-enabling it resumes them.</summary>
    internal void Detach()
    {
        if (Body is { } b)
        {
            _velocity = b.Velocity.ToN();
            _angularVelocity = b.AngularVelocity.ToN();
        }
        Body = null;
    }

    private void ApplyDamping()
    {
        if (Body is null) return;
        float dt = GameTime.PhysicsStep;
        Body.Damping = (1f - MathF.Exp(-_drag * dt), 1f - MathF.Exp(-_angularDrag * dt));
    }

    private void ApplySleep()
    {
        if (Body is null) return;
        Body.DeactivationTime = _neverSleep ? TimeSpan.FromDays(3650) : TimeSpan.FromSeconds(1);
        if (_neverSleep) Body.SetActivationState(true);
    }

    internal static MotionAxes ToMotionAxes(BodyConstraints c)
    {
        var m = MotionAxes.All;
        if (c.HasFlag(BodyConstraints.FreezePositionX)) m &= ~MotionAxes.LinearX;
        if (c.HasFlag(BodyConstraints.FreezePositionY)) m &= ~MotionAxes.LinearY;
        if (c.HasFlag(BodyConstraints.FreezePositionZ)) m &= ~MotionAxes.LinearZ;
        if (c.HasFlag(BodyConstraints.FreezeRotationX)) m &= ~MotionAxes.AngularX;
        if (c.HasFlag(BodyConstraints.FreezeRotationY)) m &= ~MotionAxes.AngularY;
        if (c.HasFlag(BodyConstraints.FreezeRotationZ)) m &= ~MotionAxes.AngularZ;
        return m;
    }
}
