using System.Numerics;
using Curbside.Engine;

namespace Curbside.Game;

/// <summary>Meshes of the course furniture that the engine's basic shapes do not cover.</summary>
public static class LevelMeshes
{
    private static Mesh? s_cone;
    private static Mesh? s_crown;
    private static Mesh? s_trunk;
    private static Mesh? s_coneBands;
    private static Mesh? s_coneFoot;
    private static Mesh? s_lampStand;
    private static Mesh? s_lampHead;
    private static Mesh? s_lampLens;

    private const float ConeBottom = 0.18f, ConeTop = 0.04f, ConeHeight = 0.7f;

    /// <summary>A traffic cone body 0.7 high on a square foot, origin on the ground.</summary>
    public static Mesh Cone => s_cone ??= MakeCone(ConeBottom, ConeTop, ConeHeight, 12);

    /// <summary>The cone's two reflective bands, a wide one high up and a narrow one below, laid on its surface.</summary>
    public static Mesh ConeBands => s_coneBands ??= MakeConeBands();

    /// <summary>The cone's foot: a square slab with sloping edges, 0.44 across and 0.04 high, origin on the ground.</summary>
    public static Mesh ConeFoot => s_coneFoot ??= Lift(CarMeshes.Rounded(new Vector3(0.44f, 0.04f, 0.44f), 0f, new Vector2(0.82f, 0.82f), 0f, 0, BoxFaces.All & ~BoxFaces.Bottom), 0.02f, "cone foot");

    /// <summary>A street lamp of height 5 (scaled by the piece), origin at its foot: a plinth, a tapering pole and an arm; <see cref="LampHead"/> hangs at its end.</summary>
    public static Mesh LampStand => s_lampStand ??= MakeLampStand();

    /// <summary>The lamp's housing, rounded at its corners, hanging from the arm at (0, 5, 0.55); its lens is <see cref="LampLens"/>.</summary>
    public static Mesh LampHead => s_lampHead ??= CarMeshes.Merge("lamp head", new[] { (CarMeshes.RoundedInPlan(new Vector3(0.34f, 0.12f, 0.7f), 0.08f, new Vector2(0.8f, 0.9f), 0f, BoxFaces.All & ~BoxFaces.Bottom), Matrix4x4.CreateTranslation(0, 4.98f, 0.55f)) });

    /// <summary>The glass under the lamp's housing, facing down.</summary>
    public static Mesh LampLens => s_lampLens ??= CarMeshes.Merge("lamp lens", new[] { (MeshShapes.Plane(0.28f, 0.6f), Matrix4x4.CreateRotationX(MathF.PI) * Matrix4x4.CreateTranslation(0, 4.919f, 0.55f)) });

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

    private static Mesh Lift(Mesh m, float y, string name) => CarMeshes.Merge(name, new[] { (m, Matrix4x4.CreateTranslation(0, y, 0)) });

    private static Mesh MakeConeBands()
    {
        // Just proud of the cone's surface, so they never fight it for the same pixels.
        var v = new List<Vector3>();
        var n = new List<Vector3>();
        var uv = new List<Vector2>();
        var idx = new List<int>();
        const int Segments = 12;
        float slope = (ConeBottom - ConeTop) / ConeHeight;
        float Radius(float y) => ConeBottom - slope * y + 0.004f;
        foreach (var (y0, y1) in new[] { (0.38f, 0.5f), (0.22f, 0.28f) })
        {
            int b = v.Count;
            for (int i = 0; i <= Segments; i++)
            {
                float a = i / (float)Segments * MathF.Tau;
                var dir = new Vector3(MathF.Sin(a), 0, MathF.Cos(a));
                var normal = Vector3.Normalize(dir + new Vector3(0, slope, 0));
                v.Add(dir * Radius(y0) + new Vector3(0, y0, 0)); n.Add(normal); uv.Add(new Vector2(i / (float)Segments, 0));
                v.Add(dir * Radius(y1) + new Vector3(0, y1, 0)); n.Add(normal); uv.Add(new Vector2(i / (float)Segments, 1));
            }
            for (int i = 0; i < Segments; i++)
            {
                int k = b + i * 2;
                idx.AddRange(new[] { k, k + 1, k + 3, k, k + 3, k + 2 });
            }
        }
        return new Mesh("cone bands", v.ToArray(), n.ToArray(), uv.ToArray(), idx.ToArray());
    }

    private static Mesh MakeLampStand()
    {
        // Six sides are enough for a pole a hand across; no ends (the plinth and the arm cover them).
        var pole = Pole(6, 0.085f, 0.055f, 4.9f);
        var plinth = CarMeshes.Rounded(new Vector3(0.32f, 0.5f, 0.32f), 0f, new Vector2(0.75f, 0.75f), 0f, 0, BoxFaces.All & ~BoxFaces.Bottom);
        var arm = MeshShapes.Box(new Vector3(0.07f, 0.07f, 0.62f));
        return CarMeshes.Merge("lamp stand", new (Mesh, Matrix4x4)[]
        {
            (plinth, Matrix4x4.CreateTranslation(0, 0.25f, 0)),
            (pole, Matrix4x4.Identity),
            (arm, Matrix4x4.CreateRotationX(-0.12f) * Matrix4x4.CreateTranslation(0, 4.98f, 0.26f)),
        });
    }

    /// <summary>A tapering pole standing on the origin: its side wall only.</summary>
    private static Mesh Pole(int sides, float bottom, float top, float height)
    {
        var (v, n, uv, idx) = TaperedWall(sides, bottom, top, height);
        return new Mesh("pole", v.ToArray(), n.ToArray(), uv.ToArray(), idx.ToArray());
    }

    /// <summary>
    /// The side wall of a round shape narrowing from <paramref name="bottom"/> to <paramref name="top"/>
    /// radius over <paramref name="height"/>: a bottom and a top vertex per step round, in that order.
    /// </summary>
    private static (List<Vector3> V, List<Vector3> N, List<Vector2> Uv, List<int> Idx) TaperedWall(int sides, float bottom, float top, float height)
    {
        var v = new List<Vector3>();
        var n = new List<Vector3>();
        var uv = new List<Vector2>();
        var idx = new List<int>();
        float slope = (bottom - top) / height;
        for (int i = 0; i <= sides; i++)
        {
            float a = i / (float)sides * MathF.Tau;
            var dir = new Vector3(MathF.Sin(a), 0, MathF.Cos(a));
            var normal = Vector3.Normalize(dir + new Vector3(0, slope, 0));
            v.Add(dir * bottom); n.Add(normal); uv.Add(new Vector2(i / (float)sides, 0));
            v.Add(dir * top + new Vector3(0, height, 0)); n.Add(normal); uv.Add(new Vector2(i / (float)sides, 1));
        }
        for (int i = 0; i < sides; i++)
        {
            int b = i * 2;
            idx.AddRange(new[] { b, b + 1, b + 3, b, b + 3, b + 2 });
        }
        return (v, n, uv, idx);
    }

    private static Mesh MakeTrunk(int sides)
    {
        var full = MeshShapes.Cylinder(0.5f, 1f, sides);
        // The side wall comes first in the cylinder's triangles: keep it alone.
        return new Mesh("trunk", full.Vertices, full.Normals, full.Uvs, full.Indices[..(sides * 6)]);
    }

    private static Mesh MakeCone(float bottom, float top, float height, int segments)
    {
        var (v, n, uv, idx) = TaperedWall(segments, bottom, top, height);
        // The flat top, with vertices of its own facing up, wound to face outwards.
        int c = v.Count;
        v.Add(new Vector3(0, height, 0)); n.Add(Vector3.UnitY); uv.Add(new Vector2(0.5f, 1));
        for (int i = 0; i <= segments; i++)
        {
            v.Add(v[2 * i + 1]); n.Add(Vector3.UnitY); uv.Add(new Vector2(0.5f, 1));
        }
        for (int i = 0; i < segments; i++) idx.AddRange(new[] { c, c + 2 + i, c + 1 + i });
        return new Mesh("cone", v.ToArray(), n.ToArray(), uv.ToArray(), idx.ToArray());
    }
}
