/*
 * Times a bare Jitter2 world built from a physics dump and prints the cost per simulated second.
 * Run turns each dumped body into a Jitter body, hooks the wheel springs into the world's
 * pre-step, takes 100 untimed steps and then times the rest. Wheeled bodies carry a shared tag,
 * which the ray filter uses to ignore them. All steps run on the calling thread, so its allocation
 * counter covers them.
 */
using System.Diagnostics;
using System.Numerics;
using Curbside.Engine;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Curbside.Paired;

/// <summary>
/// The bare Jitter2 floor: the level's bodies and shapes as the game dumped them, stepped at
/// 0.02 s, single-threaded, with each wheeled body's four ground rays and a plain spring per
/// wheel in the pre-step (so the car rests on its wheels as the game's does).
/// </summary>
internal static class FloorSim
{
    /// <summary>
    /// Also turns spring force into impulse in the pre-step, so it must be the step length passed
    /// to world.Step.
    /// </summary>
    private const float Step = 0.02f;

    public static int Run(string dump, double seconds)
    {
        var snapshot = PhysicsDump.Read(dump);
        var world = new World();
        var wheeled = new List<(Jitter2.Dynamics.RigidBody Body, WheelRaySnapshot[] Wheels)>();
        foreach (var b in snapshot.Bodies)
        {
            var jb = world.CreateRigidBody();
            foreach (var s in b.Shapes)
            {
                RigidBodyShape shape = s.Sphere ? new SphereShape(s.Size.X) : new BoxShape(s.Size.X, s.Size.Y, s.Size.Z);
                // Only a shape that is moved or turned within its body gets the wrapper; the
                // others are added directly.
                if (s.Offset != Vector3.Zero || s.Rotation != Quaternion.Identity)
                    shape = new TransformedShape(shape, J(s.Offset), JMatrix.CreateFromQuaternion(new JQuaternion(s.Rotation.X, s.Rotation.Y, s.Rotation.Z, s.Rotation.W)));
                // Only dynamic bodies derive mass and inertia from their shapes; Preserve leaves
                // the body's values untouched.
                jb.AddShape(shape, b.Motion == SnapshotMotion.Dynamic ? MassInertiaUpdateMode.Update : MassInertiaUpdateMode.Preserve);
            }
            if (b.Triangles.Count >= 3)
            {
                // The list holds three corners per triangle, one after another. Division drops an
                // incomplete last one, so 7 points make 2 triangles.
                var tris = new JTriangle[b.Triangles.Count / 3];
                for (int i = 0; i < tris.Length; i++) tris[i] = new JTriangle(J(b.Triangles[3 * i]), J(b.Triangles[3 * i + 1]), J(b.Triangles[3 * i + 2]));
                foreach (var t in TriangleShape.CreateAllShapes(new TriangleMesh(tris))) jb.AddShape(t, MassInertiaUpdateMode.Preserve);
            }
            jb.Position = J(b.Position);
            jb.Orientation = new JQuaternion(b.Orientation.X, b.Orientation.Y, b.Orientation.Z, b.Orientation.W);
            jb.MotionType = b.Motion switch
            {
                SnapshotMotion.Static => MotionType.Static,
                SnapshotMotion.Kinematic => MotionType.Kinematic,
                _ => MotionType.Dynamic,
            };
            if (b.Motion == SnapshotMotion.Dynamic)
            {
                // Comes after the shapes, since the inertia is scaled from what they gave the
                // body. The lower bound turns a mass of 0 into 0.001, because Jitter needs a
                // positive mass.
                jb.SetMassInertia(Math.Max(b.Mass, 1e-3f));
                jb.Velocity = J(b.Velocity);
                jb.AngularVelocity = J(b.AngularVelocity);
            }
            else if (b.Motion == SnapshotMotion.Kinematic)
            {
                jb.Velocity = J(b.Velocity);
                jb.AngularVelocity = J(b.AngularVelocity);
            }
            if (b.Wheels.Count > 0)
            {
                jb.Damping = (0f, 0f);
                // Keeps the body from falling asleep, so the springs go on loading it through the
                // whole run.
                jb.DeactivationTime = TimeSpan.MaxValue;
                jb.Tag = s_wheeled;
                wheeled.Add((jb, b.Wheels.ToArray()));
            }
        }

        // Skips every wheeled body, so a ray that starts inside the car does not hit the car
        // itself.
        DynamicTree.RayCastFilterPre pre = static proxy => proxy is RigidBodyShape s && !ReferenceEquals(s.RigidBody.Tag, s_wheeled);
        // Drops hits at distance 0, which a ray reports when it starts inside a shape.
        DynamicTree.RayCastFilterPost post = static result => result.Lambda > 0f;
        world.PreStep += step =>
        {
            foreach (var (jb, wheels) in wheeled)
            {
                var up = JVector.Transform(JVector.UnitY, jb.Orientation);
                // Each wheel's equal share of the weight: 1200 kg on 4 wheels gives 1200 × 9.81 /
                // 4 = 2943 N.
                float perWheel = jb.Mass * 9.81f / wheels.Length;
                foreach (var w in wheels)
                {
                    var top = jb.Position + JVector.Transform(J(w.LocalTop), jb.Orientation);
                    // The direction has length 1, so lambda is the distance to the ground. A wheel
                    // with nothing within its length gives no force.
                    if (!world.DynamicTree.RayCast(top, -up, w.Length, pre, post, out _, out _, out float lambda)) continue;
                    float compression = w.Length - lambda;
                    // A stiff enough spring to hold the car near its rest height; the floor only needs the load.
                    float force = Math.Clamp(compression / (0.35f * w.Length), 0f, 3f) * perWheel;
                    jb.ApplyImpulse(up * (force * Step), top);
                }
            }
        };

        // The first steps are slow while the code warms up, as in the game's own warm-up second.
        for (int i = 0; i < 100; i++) world.Step(Step, false);

        // Rounds to whole steps, so 10 s is 500 steps. The figures below divide by steps * Step,
        // the time really simulated, and not by the seconds asked for.
        int steps = (int)Math.Round(seconds / Step);
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        long start = Stopwatch.GetTimestamp();
        for (int i = 0; i < steps; i++) world.Step(Step, false);
        double wall = Stopwatch.GetElapsedTime(start).TotalSeconds;
        long allocated = GC.GetAllocatedBytesForCurrentThread() - bytes;
        double simulated = steps * Step;
        // Prints wall milliseconds and allocated bytes per simulated second: 500 steps in 0.04 s
        // are 40 ms over 10 s, so 4 ms.
        Console.Out.WriteLine(FormattableString.Invariant($"sim {wall * 1000 / simulated:0.0000} {allocated / simulated:0} 0 {simulated:0.00} bodies={snapshot.Bodies.Count}"));
        return 0;
    }

    /// <summary>
    /// Compared by reference only, so its identity is all that matters.
    /// </summary>
    private static readonly object s_wheeled = new();

    private static JVector J(Vector3 v) => new(v.X, v.Y, v.Z);
}
