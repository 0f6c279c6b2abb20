using System.Numerics;
using Curbside.Engine;

namespace Curbside.Game;

/// <summary>Meshes of the course furniture that the engine's basic shapes do not cover.</summary>
public static class LevelMeshes
{
    private static Mesh? s_cone;
    private static Mesh? s_crown;
    private static Mesh? s_trunk;

    /// <summary>A traffic cone body 0.7 high on a square foot, origin on the ground.</summary>
    public static Mesh Cone => s_cone ??= MakeCone(0.18f, 0.04f, 0.7f, 16);

    /// <summary>
    /// A tree's crown about the size of the unit sphere: one big clump and two smaller ones on top,
    /// darker underneath where the leaves shade each other.
    /// </summary>
    public static Mesh TreeCrown => s_crown ??= MakeCrown();

    /// <summary>A tree's trunk of the unit cylinder's size: seven sides, no ends (the ground and the crown hide them).</summary>
    public static Mesh Trunk => s_trunk ??= MakeTrunk(7);

    private static Mesh MakeCrown()
    {
        // Few facets: the clumps' normals are round, and trees stand in every pass of the frame.
        var clump = MeshShapes.Sphere(0.5f, 9, 6);
        var small = MeshShapes.Sphere(0.5f, 7, 5);
        var crown = CarMeshes.Merge("tree crown", new (Mesh, Matrix4x4)[]
        {
            (clump, Matrix4x4.CreateScale(1f, 0.85f, 1f) * Matrix4x4.CreateTranslation(0, -0.06f, 0)),
            (small, Matrix4x4.CreateScale(0.62f) * Matrix4x4.CreateTranslation(0.2f, 0.24f, -0.12f)),
            (small, Matrix4x4.CreateScale(0.55f) * Matrix4x4.CreateRotationY(1.3f) * Matrix4x4.CreateTranslation(-0.18f, 0.2f, 0.17f)),
        });
        return crown.Tinted("tree crown", (p, _) =>
        {
            float k = 0.68f + 0.32f * Math.Clamp(p.Y + 0.5f, 0f, 1f);
            return new Color(k, k, k);
        });
    }

    private static Mesh MakeTrunk(int sides)
    {
        var full = MeshShapes.Cylinder(0.5f, 1f, sides);
        // The side wall comes first in the cylinder's triangles: keep it alone.
        return new Mesh("trunk", full.Vertices, full.Normals, full.Uvs, full.Indices[..(sides * 6)]);
    }

    private static Mesh MakeCone(float bottom, float top, float height, int segments)
    {
        var v = new List<Vector3>();
        var n = new List<Vector3>();
        var uv = new List<Vector2>();
        var idx = new List<int>();
        float slope = (bottom - top) / height;
        for (int i = 0; i <= segments; i++)
        {
            float a = i / (float)segments * MathF.Tau;
            var dir = new Vector3(MathF.Sin(a), 0, MathF.Cos(a));
            var normal = Vector3.Normalize(dir + new Vector3(0, slope, 0));
            v.Add(dir * bottom); n.Add(normal); uv.Add(new Vector2(i / (float)segments, 0));
            v.Add(dir * top + new Vector3(0, height, 0)); n.Add(normal); uv.Add(new Vector2(i / (float)segments, 1));
        }
        for (int i = 0; i < segments; i++)
        {
            int b = i * 2;
            idx.AddRange(new[] { b, b + 1, b + 3, b, b + 3, b + 2 });
        }
        int c = v.Count;
        v.Add(new Vector3(0, height, 0)); n.Add(Vector3.UnitY); uv.Add(new Vector2(0.5f, 1));
        for (int i = 0; i < segments; i++) idx.AddRange(new[] { c, 2 * i + 1, 2 * i + 3 });
        return new Mesh("cone", v.ToArray(), n.ToArray(), uv.ToArray(), idx.ToArray());
    }
}
