using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Curbside.Engine;

/// <summary>
/// Turns the wheels of a body into impulses at the start of each world step: suspension along the
/// wheel's up at the ground contact, then the tyres (drive, brake, sideways grip) solved together
/// over a few passes, each tyre held inside its friction ellipse.
/// </summary>
internal sealed class WheelSolver
{
    private const int Passes = 4;

    private readonly PhysicsWorld _world;


    public WheelSolver(PhysicsWorld world)
    {
        _world = world;
    }

    /// <summary>
    /// First half of a body's wheels: ground rays and suspension impulses. It runs before the
    /// step's gravity, so that the damper sees only the body's own motion.
    /// </summary>
    public void Suspend(RigidBody body, float dt, float gravity)
    {
        var jb = body.Body!;
        var wheels = body.Wheels;
        int n = wheels.Count;
        bool push = jb.MotionType == MotionType.Dynamic && jb.IsActive;
        float invMass = 1f / body.Mass;
        JSymmetricMatrix invInertia = jb.Data.InverseInertiaWorld;
        Vector3 com = jb.Position.ToN();

        // All wheels measure the same motion: loads first, impulses after, so the order of the
        // wheels does not tilt the body.
        for (int i = 0; i < n; i++)
        {
            var w = wheels[i];
            ref var c = ref w.Contact;
            c = default;
            var rot = w.Transform.WorldRotation;
            var top = w.Transform.Position;
            var up = Vector3.Transform(Vector3.UnitY, rot);
            c.Up = up;
            float travel = MathF.Max(w.SuspensionDistance, 1e-4f);
            float radius = MathF.Max(w.Radius, 1e-3f);
            if (!_world.RaycastForWheel(top, -up, travel + radius, jb, out var ground, out var point, out var normal, out float distance))
            {
                w.Compression = 0f;
                w.SuspensionForce = 0f;
                w.Hit = null;
                w.IsGrounded = false;
                continue;
            }
            float x = Math.Clamp(travel + radius - distance, 0f, travel);
            w.Compression = x;
            c.Grounded = true;
            c.Point = point;
            c.Normal = normal;
            c.Arm = point - com;
            var groundBody = ground.Owner?.Body;
            if (groundBody is not null && groundBody.MotionType != MotionType.Static)
                c.GroundVelocity = groundBody.Velocity.ToN() + Vector3.Cross(groundBody.AngularVelocity.ToN(), point - groundBody.Position.ToN());
            var v = PointVelocity(jb, c.Arm) - c.GroundVelocity;
            float closing = -Vector3.Dot(v, up);
            float force = w.Spring * (x - w.TargetPosition * travel) + w.SprungMass * gravity + w.Damper * closing;
            c.Load = MathF.Max(0f, force);
            w.SuspensionForce = c.Load;
            w.IsGrounded = true;
            w.Hit = new WheelHit(point, normal, ground, 0f, 0f);
        }
        if (push)
        {
            for (int i = 0; i < n; i++)
            {
                ref var c = ref wheels[i].Contact;
                if (c.Grounded && c.Load > 0f) jb.ApplyImpulse((c.Up * (c.Load * dt)).ToJ(), c.Point.ToJ(), false);
            }
        }
        for (int i = 0; i < n; i++)
        {
            var w = wheels[i];
            ref var c = ref w.Contact;
            if (!c.Grounded) continue;
            float radius = MathF.Max(w.Radius, 1e-3f);
            var rot = w.Transform.WorldRotation;
            var normal = c.Normal;
            var steer = Quaternion.CreateFromAxisAngle(Vector3.UnitY, w.SteerAngle * Rotation.Deg2Rad);
            var forward = Vector3.Transform(Vector3.UnitZ, rot * steer);
            forward -= normal * Vector3.Dot(forward, normal);
            if (forward.LengthSquared() < 1e-8f) forward = Vector3.Cross(Vector3.Transform(Vector3.UnitX, rot), normal);
            c.Forward = Vector3.Normalize(forward);
            c.Side = Vector3.Normalize(Vector3.Cross(normal, c.Forward));
            c.MassForward = EffectiveMass(invMass, invInertia, c.Arm, c.Forward);
            c.MassSide = EffectiveMass(invMass, invInertia, c.Arm, c.Side);

            var v = PointVelocity(jb, c.Arm) - c.GroundVelocity;
            float rolling = Vector3.Dot(v, c.Forward);
            float sliding = Vector3.Dot(v, c.Side);
            float driveForce = w.MotorTorque / radius;
            float ratedSpeed = MathF.Max(0f, w.MotorRatedRpm) * MathF.Tau / 60f * radius;
            if (float.IsFinite(ratedSpeed) && MathF.Sign(driveForce) == MathF.Sign(rolling) && MathF.Abs(rolling) > ratedSpeed)
                driveForce *= ratedSpeed / MathF.Abs(rolling);
            c.Drive = driveForce * dt;
            c.BrakeMax = MathF.Max(0f, w.BrakeTorque) / radius * dt;
            c.GripForward = w.ForwardFriction.GripAt(0f) * c.Load * dt;
            c.GripSide = w.SidewaysFriction.GripAt(sliding) * c.Load * dt;
            float cornering = w.SidewaysFriction.SlipStiffness * c.Load;
            c.SideSoftness = float.IsFinite(cornering) && cornering > 0f ? MathF.Abs(rolling) / (cornering * dt) : 0f;
            if (w.Hit is { } h) w.Hit = h with { SidewaysSlip = sliding };
        }
    }

    /// <summary>Second half: the tyres, after gravity, so that brakes and grip hold against it.</summary>
    public void Grip(RigidBody body, float dt)
    {
        var jb = body.Body!;
        var wheels = body.Wheels;
        int n = wheels.Count;
        bool push = jb.MotionType == MotionType.Dynamic && jb.IsActive;
        for (int pass = 0; pass < Passes; pass++)
        {
            for (int i = 0; i < n; i++)
            {
                ref var c = ref wheels[i].Contact;
                if (!c.Grounded || c.Load <= 0f) continue;
                var v = PointVelocity(jb, c.Arm) - c.GroundVelocity;
                // Sideways the tyre is a soft constraint: force = stiffness × slip angle while it
                // rolls, which turns rigid as the rolling speed goes to zero.
                float slip = Vector3.Dot(v, c.Side);
                float lat = c.Lat - (slip + c.SideSoftness * c.Lat) / (1f / MathF.Max(c.MassSide, 1e-6f) + c.SideSoftness);
                float lng = c.BrakeMax > 0f
                    ? Math.Clamp(c.Long - c.MassForward * Vector3.Dot(v, c.Forward), c.Drive - c.BrakeMax, c.Drive + c.BrakeMax)
                    : c.Drive;
                if (pass == 0) c.Requested = lng;
                // The friction ellipse: what the tyre can carry forward and sideways together.
                float ef = c.GripForward > 0f ? lng / c.GripForward : (lng == 0f ? 0f : float.PositiveInfinity);
                float es = c.GripSide > 0f ? lat / c.GripSide : (lat == 0f ? 0f : float.PositiveInfinity);
                float e = MathF.Sqrt(ef * ef + es * es);
                if (e > 1f)
                {
                    lng /= e;
                    lat /= e;
                }
                if (push)
                {
                    var impulse = c.Forward * (lng - c.Long) + c.Side * (lat - c.Lat);
                    jb.ApplyImpulse(impulse.ToJ(), c.Point.ToJ(), false);
                }
                c.Long = lng;
                c.Lat = lat;
            }
        }

        for (int i = 0; i < n; i++)
        {
            var w = wheels[i];
            ref var c = ref w.Contact;
            float radius = MathF.Max(w.Radius, 1e-3f);
            if (c.Grounded)
            {
                var v = PointVelocity(jb, c.Arm) - c.GroundVelocity;
                w.Omega = Vector3.Dot(v, c.Forward) / radius;
                if (w.Hit is { } h)
                {
                    float lost = c.MassForward > 0f ? (c.Requested - c.Long) / c.MassForward : 0f;
                    w.Hit = h with { ForwardSlip = lost };
                }
            }
            else
            {
                // Off the ground the wheel spins up under the motor and the brake stops it.
                float inertia = MathF.Max(0.5f * w.Mass * radius * radius, 1e-3f);
                w.Omega += w.MotorTorque / inertia * dt;
                float brake = MathF.Max(0f, w.BrakeTorque) / inertia * dt;
                w.Omega = MathF.Abs(w.Omega) <= brake ? 0f : w.Omega - MathF.Sign(w.Omega) * brake;
            }
            w.Rpm = w.Omega * 60f / MathF.Tau;
            w.SpinDegrees = Rotation.Wrap360(w.SpinDegrees + w.Omega * dt * Rotation.Rad2Deg);
        }
    }

    /// <summary>Shares the body's weight among its wheels so that the wheels hold it level around the centre of mass.</summary>
    public static void ComputeSprungMasses(RigidBody body)
    {
        var wheels = body.Wheels;
        int n = wheels.Count;
        if (n == 0) return;
        var rot = body.Transform.WorldRotation;
        var inv = Quaternion.Inverse(rot);
        var com = body.WorldCenterOfMass;
        // Least-squares shares: total = mass, and the weighted wheel positions balance on the centre of mass.
        var xs = new float[n];
        var zs = new float[n];
        for (int i = 0; i < n; i++)
        {
            var local = Vector3.Transform(wheels[i].Transform.Position - com, inv);
            xs[i] = local.X;
            zs[i] = local.Z;
        }
        // Normal equations of A = [1; x; z] (3 x n): m = A^T (A A^T)^-1 b, b = (M, 0, 0).
        double s1 = n, sx = 0, sz = 0, sxx = 0, szz = 0, sxz = 0;
        for (int i = 0; i < n; i++)
        {
            sx += xs[i];
            sz += zs[i];
            sxx += xs[i] * xs[i];
            szz += zs[i] * zs[i];
            sxz += xs[i] * zs[i];
        }
        var m = new double[3, 3] { { s1, sx, sz }, { sx, sxx, sxz }, { sz, sxz, szz } };
        double det = m[0, 0] * (m[1, 1] * m[2, 2] - m[1, 2] * m[2, 1]) - m[0, 1] * (m[1, 0] * m[2, 2] - m[1, 2] * m[2, 0]) + m[0, 2] * (m[1, 0] * m[2, 1] - m[1, 1] * m[2, 0]);
        bool ok = Math.Abs(det) > 1e-9;
        double total = 0;
        var shares = new double[n];
        if (ok)
        {
            // First column of the inverse, times the mass.
            double c0 = (m[1, 1] * m[2, 2] - m[1, 2] * m[2, 1]) / det;
            double c1 = -(m[1, 0] * m[2, 2] - m[1, 2] * m[2, 0]) / det;
            double c2 = (m[1, 0] * m[2, 1] - m[1, 1] * m[2, 0]) / det;
            for (int i = 0; i < n; i++)
            {
                shares[i] = Math.Max(0, body.Mass * (c0 + c1 * xs[i] + c2 * zs[i]));
                total += shares[i];
            }
        }
        for (int i = 0; i < n; i++)
            wheels[i].SprungMass = ok && total > 0 ? (float)(shares[i] * body.Mass / total) : body.Mass / n;
    }

    private static Vector3 PointVelocity(Jitter2.Dynamics.RigidBody jb, Vector3 arm) =>
        jb.Velocity.ToN() + Vector3.Cross(jb.AngularVelocity.ToN(), arm);

    private static float EffectiveMass(float invMass, in JSymmetricMatrix invInertia, Vector3 arm, Vector3 dir)
    {
        var rn = Vector3.Cross(arm, dir).ToJ();
        var t = JVector.Transform(rn, invInertia);
        float k = invMass + JVector.Dot(rn, t);
        return k > 1e-9f ? 1f / k : 0f;
    }
}

/// <summary>One wheel's ground contact and tyre state within a step.</summary>
internal struct WheelContact
{
    public bool Grounded;
    public Vector3 Point;
    public Vector3 Normal;
    public Vector3 Up;
    public Vector3 Arm;
    public Vector3 Forward;
    public Vector3 Side;
    public Vector3 GroundVelocity;
    public float Load;
    public float MassForward;
    public float MassSide;
    public float Drive;
    public float BrakeMax;
    public float GripForward;
    public float GripSide;
    public float SideSoftness;
    public float Long;
    public float Lat;
    public float Requested;
}
