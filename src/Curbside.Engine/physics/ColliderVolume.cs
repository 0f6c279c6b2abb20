/*
 * Holds an oriented box or a ball in world space and answers overlap, nearest-point and ray
 * questions about it. Values come from the two factories, which bring sizes and rotation into the
 * range the tests rely on. Bounds gives the coarse box for a tree query, and Overlaps then settles
 * each candidate exactly. Tests against Jitter shapes, between two boxes and with rays go to
 * Jitter's narrow phase, while a ball against another volume needs only a distance comparison
 * here.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Curbside.Engine;

/// <summary>A box or a ball in world space: how triggers and query volumes are tested.</summary>
internal readonly struct ColliderVolume
{
    private ColliderVolume(bool isBox, Vector3 center, Quaternion rotation, Vector3 halfExtents, float radius)
    {
        IsBox = isBox;
        Center = center;
        Rotation = rotation;
        HalfExtents = halfExtents;
        Radius = radius;
    }

    public bool IsBox { get; }

    public Vector3 Center { get; }

    public Quaternion Rotation { get; }

    public Vector3 HalfExtents { get; }

    public float Radius { get; }

    /// <summary>
    /// The rotation is normalised because Bounds and ClosestPoint use it as a pure turn, without
    /// scale. Each half extent is raised to at least 0.0001, so a flat box of (1, 0, 1) keeps a
    /// little thickness.
    /// </summary>
    public static ColliderVolume Box(Vector3 center, Quaternion rotation, Vector3 halfExtents) =>
        new(true, center, Quaternion.Normalize(rotation), Vector3.Max(halfExtents, new Vector3(1e-4f)), 0f);

    public static ColliderVolume Sphere(Vector3 center, float radius) =>
        new(false, center, Quaternion.Identity, Vector3.Zero, MathF.Max(radius, 1e-4f));

    public JBoundingBox Bounds()
    {
        if (!IsBox) return new JBoundingBox((Center - new Vector3(Radius)).ToJ(), (Center + new Vector3(Radius)).ToJ());
        var m = Matrix4x4.CreateFromQuaternion(Rotation);
        // Each world axis adds up the half extents weighted by how far the turned box axes reach
        // along it, sign ignored. Half extents (1, 2, 3) turned a quarter about Y give (3, 2, 1).
        var e = new Vector3(
            MathF.Abs(m.M11) * HalfExtents.X + MathF.Abs(m.M21) * HalfExtents.Y + MathF.Abs(m.M31) * HalfExtents.Z,
            MathF.Abs(m.M12) * HalfExtents.X + MathF.Abs(m.M22) * HalfExtents.Y + MathF.Abs(m.M32) * HalfExtents.Z,
            MathF.Abs(m.M13) * HalfExtents.X + MathF.Abs(m.M23) * HalfExtents.Y + MathF.Abs(m.M33) * HalfExtents.Z);
        return new JBoundingBox((Center - e).ToJ(), (Center + e).ToJ());
    }

    /// <summary>Exact overlap with a shape of a Jitter body, at the body's current pose.</summary>
    public bool Overlaps(RigidBodyShape shape)
    {
        var body = shape.RigidBody;
        // The pose used below belongs to the body, so a shape that is attached to none cannot be
        // placed and counts as not overlapping.
        if (body is null) return false;
        JQuaternion bodyRot = body.Orientation;
        JVector bodyPos = body.Position;
        JQuaternion rot = Rotation.ToJ();
        JVector pos = Center.ToJ();
        if (IsBox)
        {
            var box = SupportPrimitives.CreateBox(HalfExtents.ToJ());
            return NarrowPhase.Overlap(box, shape, rot, bodyRot, pos, bodyPos);
        }
        var ball = SupportPrimitives.CreateSphere(Radius);
        return NarrowPhase.Overlap(ball, shape, rot, bodyRot, pos, bodyPos);
    }

    public bool Overlaps(in ColliderVolume other)
    {
        JQuaternion ra = Rotation.ToJ(), rb = other.Rotation.ToJ();
        JVector pa = Center.ToJ(), pb = other.Center.ToJ();
        if (!IsBox && !other.IsBox) return Vector3.DistanceSquared(Center, other.Center) <= (Radius + other.Radius) * (Radius + other.Radius);
        if (IsBox && other.IsBox)
        {
            var a = SupportPrimitives.CreateBox(HalfExtents.ToJ());
            var b = SupportPrimitives.CreateBox(other.HalfExtents.ToJ());
            return NarrowPhase.Overlap(a, b, ra, rb, pa, pb);
        }
        // One box and one ball remain, in either order. They touch when the box's nearest point
        // lies within the radius of the ball's centre; a centre inside the box gives distance
        // zero.
        var box = IsBox ? this : other;
        var ball = IsBox ? other : this;
        return Vector3.DistanceSquared(box.ClosestPoint(ball.Center), ball.Center) <= ball.Radius * ball.Radius;
    }

    /// <summary>The nearest point of the volume to <paramref name="point"/>; the point itself when inside.</summary>
    public Vector3 ClosestPoint(Vector3 point)
    {
        if (!IsBox)
        {
            var d = point - Center;
            float len = d.Length();
            // Returning early for inside points also keeps a zero length out of the division. With
            // radius 2 and a point 5 away, the result lies 2 from the centre on the same line.
            return len <= Radius ? point : Center + d / len * Radius;
        }
        var local = Vector3.Transform(point - Center, Quaternion.Inverse(Rotation));
        var clamped = Vector3.Clamp(local, -HalfExtents, HalfExtents);
        // A point the clamp left alone is returned as it came, free of the rounding that turning
        // it into the box's frame and back would add.
        return clamped == local ? point : Center + Vector3.Transform(clamped, Rotation);
    }

    /// <summary>Where a ray (unit direction) enters the volume; false when it misses or starts inside.</summary>
    public bool RayCast(Vector3 origin, Vector3 direction, out float distance, out Vector3 normal)
    {
        JVector o = origin.ToJ(), d = direction.ToJ();
        JQuaternion rot = Rotation.ToJ();
        JVector pos = Center.ToJ();
        bool hit;
        JVector n;
        if (IsBox)
        {
            var box = SupportPrimitives.CreateBox(HalfExtents.ToJ());
            hit = NarrowPhase.RayCast(box, rot, pos, o, d, out distance, out n);
        }
        else
        {
            var ball = SupportPrimitives.CreateSphere(Radius);
            hit = NarrowPhase.RayCast(ball, rot, pos, o, d, out distance, out n);
        }
        normal = n.ToN();
        return hit && distance > 0f;
    }
}
