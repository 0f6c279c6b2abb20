/*
 * Turns a camera's matrix into inward-facing planes once, then tests world-space spheres against
 * them; Sphere makes such a sphere from a mesh's local box.
 */
using System.Numerics;

namespace Curbside.Desktop;

/// <summary>The six planes of a view-projection (row-vector form), for skipping what a camera cannot see.</summary>
internal readonly struct Frustum
{
    private readonly Vector4[] _planes;

    public Frustum(Matrix4x4 m)
    {
        // With row vectors, each clip coordinate is the point's dot product with a column, so -w
        // <= x <= w becomes c4 + c1 >= 0 and c4 - c1 >= 0; depth too runs from -w to w.
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        _planes = new[] { c4 + c1, c4 - c1, c4 + c2, c4 - c2, c4 + c3, c4 - c3 };
        for (int i = 0; i < 6; i++)
        {
            // Unit normals make the plane result a distance in world units, comparable with a
            // radius.
            float len = new Vector3(_planes[i].X, _planes[i].Y, _planes[i].Z).Length();
            if (len > 1e-9f) _planes[i] /= len;
        }
    }

    public bool Sees(Vector3 centre, float radius)
    {
        // At radius 2, a centre 1.5 outside a plane is kept and one 2.5 outside is rejected. A
        // sphere near a corner can pass though out of view.
        foreach (var p in _planes)
            if (p.X * centre.X + p.Y * centre.Y + p.Z * centre.Z + p.W < -radius) return false;
        return true;
    }

    /// <summary>The bounding sphere of local bounds under a local-to-world matrix.</summary>
    public static (Vector3 Centre, float Radius) Sphere(Engine.Bounds3 bounds, Matrix4x4 world)
    {
        var centre = Vector3.Transform(bounds.Center, world);
        // The longest axis row sets the scale, so uneven scaling cannot leave the sphere too
        // small: scales 1, 2 and 3 give 3.
        float scale = MathF.Max(new Vector3(world.M11, world.M12, world.M13).Length(),
            MathF.Max(new Vector3(world.M21, world.M22, world.M23).Length(), new Vector3(world.M31, world.M32, world.M33).Length()));
        return (centre, (bounds.Size * 0.5f).Length() * scale);
    }
}
