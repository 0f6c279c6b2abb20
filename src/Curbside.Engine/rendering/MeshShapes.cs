/*
 * Builds vertex, normal, texture coordinate and index arrays for simple solids centred on the
 * origin and hands them to the Mesh constructor, which checks them. The unit shapes go through a
 * locked cache and are shared, while a direct call to a builder makes a new mesh with its own Id
 * each time. All builders keep one winding rule: the cross product of a triangle's edges, in index
 * order, points against the outward normal.
 */
using System.Numerics;

namespace Curbside.Engine;

/// <summary>Meshes built in code: boxes, cylinders, spheres, planes.</summary>
public static class MeshShapes
{
    private static readonly Dictionary<string, Mesh> s_cache = new();
    /// <summary>
    /// Guards s_cache, since a Dictionary cannot take reads and writes from several threads at
    /// once.
    /// </summary>
    private static readonly object s_lock = new();

    /// <summary>A unit cube centred on the origin (scale it through the transform).</summary>
    public static Mesh Cube => Cached("cube", () => Box(Vector3.One));

    /// <summary>
    /// Radius 0.5 and height 1 fill the same unit box as the cube, so a transform's scale reads
    /// directly as diameter and height.
    /// </summary>
    public static Mesh UnitCylinder => Cached("cylinder", () => Cylinder(0.5f, 1f, 20));

    public static Mesh UnitSphere => Cached("sphere", () => Sphere(0.5f, 16, 12));

    public static Mesh UnitPlane => Cached("plane", () => Plane(1f, 1f));

    /// <summary>
    /// The key alone decides what comes back: a second shape under a used key would return the
    /// first one's mesh. Building inside the lock means each key is made once, so all callers share
    /// one instance and must not write to its arrays.
    /// </summary>
    private static Mesh Cached(string key, Func<Mesh> make)
    {
        lock (s_lock)
        {
            if (!s_cache.TryGetValue(key, out var m)) s_cache[key] = m = make();
            return m;
        }
    }

    public static Mesh Box(Vector3 size)
    {
        var h = size * 0.5f;
        var v = new List<Vector3>();
        var n = new List<Vector3>();
        var uv = new List<Vector2>();
        var idx = new List<int>();
        // Adds one face with four vertices of its own, because corners shared between faces would
        // need several normals. The axes u and w span the face and set the direction of its
        // texture coordinates.
        void Face(Vector3 normal, Vector3 u, Vector3 w)
        {
            int b = v.Count;
            // Math.Abs turns the projection into a plain half extent, leaving the sign to the
            // axis. For size (2, 4, 6) the -X face has dot -1, and without Abs its centre would
            // land at +1 instead of -1.
            Vector3 centre = normal * Math.Abs(Vector3.Dot(normal, h));
            Vector3 hu = u * Math.Abs(Vector3.Dot(u, h));
            Vector3 hw = w * Math.Abs(Vector3.Dot(w, h));
            v.Add(centre - hu - hw); uv.Add(new Vector2(0, 0));
            v.Add(centre + hu - hw); uv.Add(new Vector2(1, 0));
            v.Add(centre + hu + hw); uv.Add(new Vector2(1, 1));
            v.Add(centre - hu + hw); uv.Add(new Vector2(0, 1));
            for (int i = 0; i < 4; i++) n.Add(normal);
            // Counter-clockwise seen from outside in the game's left-handed frame means u × w = -normal.
            if (Vector3.Dot(Vector3.Cross(u, w), normal) > 0) idx.AddRange(new[] { b, b + 2, b + 1, b, b + 3, b + 2 });
            else idx.AddRange(new[] { b, b + 1, b + 2, b, b + 2, b + 3 });
        }
        // Each call picks u and w so that u × w = -normal; here Z × Y = -X.
        Face(Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY);
        Face(-Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY);
        Face(Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ);
        Face(-Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ);
        Face(Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY);
        Face(-Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY);
        return new Mesh($"box {size}", v.ToArray(), n.ToArray(), uv.ToArray(), idx.ToArray());
    }

    /// <summary>A cylinder along the Y axis.</summary>
    public static Mesh Cylinder(float radius, float height, int segments)
    {
        var v = new List<Vector3>();
        var n = new List<Vector3>();
        var uv = new List<Vector2>();
        var idx = new List<int>();
        float hh = height * 0.5f;
        // The loop runs one step past the last segment: the closing column repeats the first
        // position but needs texture coordinate 1 instead of 0, or the last segment would run the
        // texture backwards.
        for (int i = 0; i <= segments; i++)
        {
            float a = i / (float)segments * MathF.Tau;
            var dir = new Vector3(MathF.Sin(a), 0, MathF.Cos(a));
            v.Add(dir * radius + new Vector3(0, -hh, 0)); n.Add(dir); uv.Add(new Vector2(i / (float)segments, 0));
            v.Add(dir * radius + new Vector3(0, hh, 0)); n.Add(dir); uv.Add(new Vector2(i / (float)segments, 1));
        }
        for (int i = 0; i < segments; i++)
        {
            // Each column added two vertices, bottom then top, so b and b + 1 are this column and
            // b + 2 and b + 3 the next.
            int b = i * 2;
            idx.AddRange(new[] { b, b + 1, b + 3, b, b + 3, b + 2 });
        }
        foreach (float y in new[] { hh, -hh })
        {
            var normal = new Vector3(0, MathF.Sign(y), 0);
            int centre = v.Count;
            // The caps repeat the rim positions because their normals point along Y, not outwards
            // as on the side.
            v.Add(new Vector3(0, y, 0)); n.Add(normal); uv.Add(new Vector2(0.5f, 0.5f));
            for (int i = 0; i <= segments; i++)
            {
                float a = i / (float)segments * MathF.Tau;
                v.Add(new Vector3(MathF.Sin(a) * radius, y, MathF.Cos(a) * radius)); n.Add(normal);
                uv.Add(new Vector2(0.5f + MathF.Sin(a) * 0.5f, 0.5f + MathF.Cos(a) * 0.5f));
            }
            // Wound like the box's faces, so the ends face outwards (seen from outside, the
            // cross product of the edges points in).
            for (int i = 0; i < segments; i++)
            {
                if (y > 0) idx.AddRange(new[] { centre, centre + 2 + i, centre + 1 + i });
                else idx.AddRange(new[] { centre, centre + 1 + i, centre + 2 + i });
            }
        }
        return new Mesh($"cylinder {radius}x{height}", v.ToArray(), n.ToArray(), uv.ToArray(), idx.ToArray());
    }

    public static Mesh Sphere(float radius, int slices, int stacks)
    {
        var v = new List<Vector3>();
        var n = new List<Vector3>();
        var uv = new List<Vector2>();
        var idx = new List<int>();
        for (int s = 0; s <= stacks; s++)
        {
            // phi runs from 0 at the top pole to π at the bottom, so row 0 is the +Y end.
            float phi = s / (float)stacks * MathF.PI;
            for (int i = 0; i <= slices; i++)
            {
                float th = i / (float)slices * MathF.Tau;
                var dir = new Vector3(MathF.Sin(phi) * MathF.Sin(th), MathF.Cos(phi), MathF.Sin(phi) * MathF.Cos(th));
                v.Add(dir * radius); n.Add(dir); uv.Add(new Vector2(i / (float)slices, s / (float)stacks));
            }
        }
        for (int s = 0; s < stacks; s++)
            for (int i = 0; i < slices; i++)
            {
                // A row holds slices + 1 vertices because of the repeated seam column, so b lies
                // directly below a. With 16 slices, s = 1 and i = 2 give a = 19 and b = 36.
                int a = s * (slices + 1) + i, b = a + slices + 1;
                // At the poles one of the two triangles has no area: leave it out.
                if (s > 0) idx.AddRange(new[] { a, a + 1, b + 1 });
                // In the last row b and b + 1 both sit on the bottom pole.
                if (s < stacks - 1) idx.AddRange(new[] { a, b + 1, b });
            }
        return new Mesh($"sphere {radius}", v.ToArray(), n.ToArray(), uv.ToArray(), idx.ToArray());
    }

    /// <summary>A flat rectangle in the XZ plane facing up.</summary>
    public static Mesh Plane(float width, float depth)
    {
        float w = width * 0.5f, d = depth * 0.5f;
        var v = new[] { new Vector3(-w, 0, -d), new Vector3(w, 0, -d), new Vector3(w, 0, d), new Vector3(-w, 0, d) };
        var n = Enumerable.Repeat(Vector3.UnitY, 4).ToArray();
        var uv = new[] { new Vector2(0, 0), new Vector2(1, 0), new Vector2(1, 1), new Vector2(0, 1) };
        // Both triangles follow the shared winding: the first has edges along X and then Z, and X
        // × Z = -Y, against the upward normal.
        return new Mesh($"plane {width}x{depth}", v, n, uv, new[] { 0, 1, 2, 0, 2, 3 });
    }
}
