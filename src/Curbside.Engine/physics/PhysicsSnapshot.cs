using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Curbside.Engine;

/// <summary>How a body of a <see cref="PhysicsSnapshot"/> moves.</summary>
public enum SnapshotMotion
{
    Static,
    Kinematic,
    Dynamic,
}

/// <summary>A box or sphere of a snapshot body, in the body's frame (a sphere's radius is <c>Size.X</c>).</summary>
public sealed record ShapeSnapshot(bool Sphere, Vector3 Size, Vector3 Offset, Quaternion Rotation);

/// <summary>A wheel's ground ray, from the top of its travel down the body's up, in the body's frame.</summary>
public readonly record struct WheelRaySnapshot(Vector3 LocalTop, float Length);

/// <summary>One body of the world as plain numbers: enough to build it again in a bare Jitter world.</summary>
public sealed record BodySnapshot(
    SnapshotMotion Motion,
    Vector3 Position,
    Quaternion Orientation,
    Vector3 Velocity,
    Vector3 AngularVelocity,
    float Mass,
    bool AffectedByGravity,
    IReadOnlyList<ShapeSnapshot> Shapes,
    IReadOnlyList<Vector3> Triangles,
    IReadOnlyList<WheelRaySnapshot> Wheels);

/// <summary>
/// The bodies and shapes of the physics world at one moment, without the game around them. The
/// paired benchmark rebuilds them in a bare Jitter world to measure what our own layer costs.
/// </summary>
public sealed record PhysicsSnapshot(IReadOnlyList<BodySnapshot> Bodies)
{
    internal static PhysicsSnapshot Take(Jitter2.World world, IEnumerable<RigidBody> ours)
    {
        var wheelsByBody = new Dictionary<Jitter2.Dynamics.RigidBody, List<WheelRaySnapshot>>();
        foreach (var b in ours)
        {
            if (b.Body is not { } jb || b.Wheels.Count == 0) continue;
            var inverse = Quaternion.Conjugate(jb.Orientation.ToN());
            var list = new List<WheelRaySnapshot>();
            foreach (var w in b.Wheels)
            {
                var top = Vector3.Transform(w.Transform.Position - jb.Position.ToN(), inverse);
                list.Add(new WheelRaySnapshot(top, MathF.Max(w.SuspensionDistance, 1e-4f) + MathF.Max(w.Radius, 1e-3f)));
            }
            wheelsByBody[jb] = list;
        }

        var bodies = new List<BodySnapshot>();
        foreach (var jb in world.RigidBodies)
        {
            if (jb == world.NullBody || jb.Shapes.Count == 0) continue;
            var shapes = new List<ShapeSnapshot>();
            var triangles = new List<Vector3>();
            foreach (var s in jb.Shapes) Describe(s, Vector3.Zero, Quaternion.Identity, shapes, triangles);
            var motion = jb.MotionType switch
            {
                MotionType.Static => SnapshotMotion.Static,
                MotionType.Kinematic => SnapshotMotion.Kinematic,
                _ => SnapshotMotion.Dynamic,
            };
            bodies.Add(new BodySnapshot(motion, jb.Position.ToN(), jb.Orientation.ToN(), jb.Velocity.ToN(), jb.AngularVelocity.ToN(),
                jb.Mass, jb.AffectedByGravity || wheelsByBody.ContainsKey(jb), shapes, triangles,
                wheelsByBody.TryGetValue(jb, out var wheels) ? wheels : []));
        }
        return new PhysicsSnapshot(bodies);
    }

    private static void Describe(RigidBodyShape s, Vector3 offset, Quaternion rotation, List<ShapeSnapshot> shapes, List<Vector3> triangles)
    {
        switch (s)
        {
            case TransformedShape t:
            {
                var m = t.Transformation;
                var r = JQuaternion.CreateFromMatrix(m).ToN();
                Describe(t.OriginalShape, offset + Vector3.Transform(t.Translation.ToN(), rotation), rotation * r, shapes, triangles);
                break;
            }
            case BoxShape b:
                shapes.Add(new ShapeSnapshot(false, b.Size.ToN(), offset, rotation));
                break;
            case SphereShape sp:
                shapes.Add(new ShapeSnapshot(true, new Vector3(sp.Radius), offset, rotation));
                break;
            case TriangleShape tri:
            {
                var t = tri.Mesh.Indices[tri.Index];
                triangles.Add(tri.Mesh.Vertices[t.IndexA].ToN());
                triangles.Add(tri.Mesh.Vertices[t.IndexB].ToN());
                triangles.Add(tri.Mesh.Vertices[t.IndexC].ToN());
                break;
            }
        }
    }
}
