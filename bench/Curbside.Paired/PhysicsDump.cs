/*
 * Stores a physics snapshot as a flat binary stream and builds it again. Write and Read mirror
 * each other field by field, sharing the V and Q helpers for vectors and quaternions. The stream
 * has no tags or version, so a change to one side's order or types must be made to the other as
 * well.
 */
using System.Numerics;
using Curbside.Engine;

namespace Curbside.Paired;

/// <summary>A <see cref="PhysicsSnapshot"/> on disk, so the bare Jitter floor can run in its own process.</summary>
internal static class PhysicsDump
{
    /// <summary>
    /// Replaces an existing file. Every list is preceded by its count, the only thing that tells
    /// Read where it ends; a body with three empty lists takes 73 bytes.
    /// </summary>
    public static void Write(PhysicsSnapshot s, string path)
    {
        using var w = new BinaryWriter(File.Create(path));
        w.Write(s.Bodies.Count);
        foreach (var b in s.Bodies)
        {
            w.Write((int)b.Motion);
            V(w, b.Position);
            Q(w, b.Orientation);
            V(w, b.Velocity);
            V(w, b.AngularVelocity);
            w.Write(b.Mass);
            w.Write(b.AffectedByGravity);
            w.Write(b.Shapes.Count);
            foreach (var sh in b.Shapes)
            {
                w.Write(sh.Sphere);
                V(w, sh.Size);
                V(w, sh.Offset);
                Q(w, sh.Rotation);
            }
            w.Write(b.Triangles.Count);
            // The count is of single vectors, not of triangles, and Read counts the same way.
            foreach (var t in b.Triangles) V(w, t);
            w.Write(b.Wheels.Count);
            foreach (var wh in b.Wheels)
            {
                V(w, wh.LocalTop);
                w.Write(wh.Length);
            }
        }
    }

    /// <summary>
    /// Expects a file from Write; one that ends early makes the reader throw EndOfStreamException.
    /// </summary>
    public static PhysicsSnapshot Read(string path)
    {
        using var r = new BinaryReader(File.OpenRead(path));
        int n = r.ReadInt32();
        var bodies = new List<BodySnapshot>(n);
        for (int i = 0; i < n; i++)
        {
            var motion = (SnapshotMotion)r.ReadInt32();
            var pos = V(r);
            var rot = Q(r);
            var vel = V(r);
            var ang = V(r);
            float mass = r.ReadSingle();
            bool gravity = r.ReadBoolean();
            var shapes = new List<ShapeSnapshot>();
            int ns = r.ReadInt32();
            // C# evaluates arguments left to right, so the calls consume sphere flag, size, offset
            // and rotation in the order they were written. The same holds for the wheels and the V
            // and Q readers.
            for (int k = 0; k < ns; k++) shapes.Add(new ShapeSnapshot(r.ReadBoolean(), V(r), V(r), Q(r)));
            var tris = new List<Vector3>();
            int nt = r.ReadInt32();
            for (int k = 0; k < nt; k++) tris.Add(V(r));
            var wheels = new List<WheelRaySnapshot>();
            int nw = r.ReadInt32();
            for (int k = 0; k < nw; k++) wheels.Add(new WheelRaySnapshot(V(r), r.ReadSingle()));
            bodies.Add(new BodySnapshot(motion, pos, rot, vel, ang, mass, gravity, shapes, tris, wheels));
        }
        return new PhysicsSnapshot(bodies);
    }

    private static void V(BinaryWriter w, Vector3 v)
    {
        w.Write(v.X);
        w.Write(v.Y);
        w.Write(v.Z);
    }

    private static void Q(BinaryWriter w, Quaternion q)
    {
        w.Write(q.X);
        w.Write(q.Y);
        w.Write(q.Z);
        w.Write(q.W);
    }

    private static Vector3 V(BinaryReader r) => new(r.ReadSingle(), r.ReadSingle(), r.ReadSingle());

    private static Quaternion Q(BinaryReader r) => new(r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle());
}
