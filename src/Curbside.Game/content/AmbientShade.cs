using System.Numerics;
using Curbside.Engine;

namespace Curbside.Game;

/// <summary>
/// Light baked into a level as vertex colours, worked out once when it is built: a soft dark rim
/// on the ground around everything standing on it (cars, cones, walls, kerbs), walls darker
/// towards their foot, and a lawn that varies from patch to patch. The software renderer pays
/// for every triangle, so the ground's shade is one thin ring per object drawn over the ground
/// (a few hundred triangles in one draw) rather than a finely cut ground.
/// </summary>
public static class AmbientShade
{
    /// <summary>Height of the shade over the ground: above it, below the painted lines.</summary>
    public const float Lift = 0.006f;

    /// <summary>Something on the ground: a box of its footprint (centre, half extents, heading) and its height.</summary>
    public readonly record struct Footprint(Vector2 Center, Vector2 HalfSize, float Yaw, float Height);

    /// <summary>
    /// The solid boxes standing on the ground under <paramref name="root"/>: colliders that are not
    /// triggers, not moving (no body) and upright, whose foot is within reach of the ground.
    /// </summary>
    public static List<Footprint> Footprints(SceneObject root, SceneObject? except = null)
    {
        var list = new List<Footprint>();
        foreach (var box in root.GetComponentsInChildren<BoxCollider>())
        {
            if (box.IsTrigger || box.AttachedBody is not null || ReferenceEquals(box.SceneObject, except)) continue;
            var t = box.Transform;
            var up = t.Up;
            if (up.Y < 0.999f) continue; // ramps and tilted slabs
            var scale = t.LossyScale;
            var size = Vector3.Abs(box.Size * scale);
            var centre = t.TransformPoint(box.Center);
            float bottom = centre.Y - size.Y / 2, top = centre.Y + size.Y / 2;
            if (bottom > 0.3f || top < 0.05f) continue;
            var f = t.Forward;
            float yaw = MathF.Atan2(f.X, f.Z) * Rotation.Rad2Deg;
            list.Add(new Footprint(new Vector2(centre.X, centre.Z), new Vector2(size.X, size.Z) / 2, yaw, top));
        }
        return list;
    }

    /// <summary>
    /// A flat grid of <paramref name="size"/> centred on the origin, facing up, one vertex every
    /// <paramref name="step"/> or so, each tinted by <paramref name="tint"/> at its place (origin + offset).
    /// The cells that lie wholly inside <paramref name="hole"/> (a rectangle of that size, also
    /// centred on the origin) are left out.
    /// </summary>
    public static Mesh Grid(string name, Vector2 size, float step, Vector2 origin, Func<Vector2, Color> tint, Vector2 hole = default)
    {
        int nx = Math.Max(1, (int)MathF.Ceiling(size.X / step)), nz = Math.Max(1, (int)MathF.Ceiling(size.Y / step));
        int count = (nx + 1) * (nz + 1);
        var v = new Vector3[count];
        var n = new Vector3[count];
        var uv = new Vector2[count];
        var c = new Color[count];
        for (int z = 0; z <= nz; z++)
            for (int x = 0; x <= nx; x++)
            {
                int i = z * (nx + 1) + x;
                float u = x / (float)nx, w = z / (float)nz;
                var p = new Vector2((u - 0.5f) * size.X, (w - 0.5f) * size.Y);
                v[i] = new Vector3(p.X, 0, p.Y);
                n[i] = Vector3.UnitY;
                uv[i] = new Vector2(u, w);
                c[i] = tint(origin + p);
            }
        var idx = new int[nx * nz * 6];
        int k = 0;
        for (int z = 0; z < nz; z++)
            for (int x = 0; x < nx; x++)
            {
                int a = z * (nx + 1) + x, b = a + 1, d = a + nx + 1, e = d + 1;
                if (Inside(v[a]) && Inside(v[e])) continue;
                // The same winding as the engine's plane.
                idx[k++] = a; idx[k++] = b; idx[k++] = e;
                idx[k++] = a; idx[k++] = e; idx[k++] = d;
            }
        return new Mesh(name, v, n, uv, idx[..k], c);

        bool Inside(Vector3 p) => MathF.Abs(p.X) <= hole.X * 0.5f && MathF.Abs(p.Z) <= hole.Y * 0.5f;
    }

    /// <summary>
    /// The shade on the ground around the footprints: for each, its footprint at full shade and
    /// a ring out to its reach fading to none, black with the shade in the vertices' alpha.
    /// </summary>
    public static Mesh Contact(IReadOnlyList<Footprint> around)
    {
        var v = new List<Vector3>();
        var c = new List<Color>();
        var idx = new List<int>();
        foreach (var f in around)
        {
            float reach = Reach(f), strength = Strength(f);
            float cos = MathF.Cos(f.Yaw * Rotation.Deg2Rad), sin = MathF.Sin(f.Yaw * Rotation.Deg2Rad);
            Vector3 At(float x, float z) => new(f.Center.X + x * cos + z * sin, Lift, f.Center.Y - x * sin + z * cos);
            int b = v.Count;
            var inner = f.HalfSize;
            var outer = f.HalfSize + new Vector2(reach);
            foreach (var (h, a) in new[] { (inner, strength), (outer, 0f) })
            {
                v.Add(At(-h.X, -h.Y)); v.Add(At(h.X, -h.Y)); v.Add(At(h.X, h.Y)); v.Add(At(-h.X, h.Y));
                for (int k = 0; k < 4; k++) c.Add(new Color(0, 0, 0, a));
            }
            Quad(b, b + 1, b + 2, b + 3);
            for (int k = 0; k < 4; k++) Quad(b + k, b + 4 + k, b + 4 + (k + 1) % 4, b + (k + 1) % 4);
        }
        var n = Enumerable.Repeat(Vector3.UnitY, v.Count).ToArray();
        return new Mesh("ground shade", v.ToArray(), n, new Vector2[v.Count], idx.ToArray(), c.ToArray());

        // Both triangles facing up: in the game's frame a face's edge cross product points into it.
        void Quad(int a, int b, int cc, int d)
        {
            Tri(a, b, cc);
            Tri(a, cc, d);
        }

        void Tri(int a, int b, int cc)
        {
            bool up = Vector3.Cross(v[b] - v[a], v[cc] - v[a]).Y < 0;
            idx.AddRange(up ? new[] { a, b, cc } : new[] { a, cc, b });
        }
    }

    // Taller things throw a wider, deeper shade, up to a metre.
    private static float Reach(Footprint f) => Math.Clamp(0.25f + 0.5f * f.Height, 0.3f, 1f);

    private static float Strength(Footprint f) => Math.Clamp(0.25f + 0.4f * f.Height, 0.25f, 0.5f);

    /// <summary>The lawn around the lot: broad lighter and darker patches, in big cells (each triangle costs).</summary>
    public static Mesh Lawn(Vector2 size, Vector2 centre, Vector2 hole = default) =>
        Grid("lawn", size, 12f, centre, p =>
        {
            float patches = Noise(p / 30f) * 0.6f + Noise(p / 13f + new Vector2(31f, 17f)) * 0.4f;
            float k = 0.82f + 0.3f * patches;
            // Drier patches lean yellow.
            return new Color(k * (1f + 0.08f * (1f - patches)), k, k * 0.96f);
        }, hole);

    /// <summary>A box's foot: vertices at the bottom darker, fading to none a little above it.</summary>
    public static Mesh Foot(Mesh box, float bottom, float height) =>
        box.Tinted(box.Name + " shaded", (p, _) =>
        {
            float above = p.Y - bottom;
            float k = Math.Clamp(above / Math.Min(0.9f, Math.Max(height, 0.2f)), 0f, 1f);
            return Grey(0.62f + 0.38f * MathF.Sqrt(k));
        });

    private static Color Grey(float k) => new(k, k, k);

    // Smooth value noise in 0..1, the same everywhere for the same point.
    private static float Noise(Vector2 p)
    {
        float x0 = MathF.Floor(p.X), y0 = MathF.Floor(p.Y);
        float fx = p.X - x0, fy = p.Y - y0;
        fx = fx * fx * (3 - 2 * fx);
        fy = fy * fy * (3 - 2 * fy);
        float a = Hash(x0, y0), b = Hash(x0 + 1, y0), c = Hash(x0, y0 + 1), d = Hash(x0 + 1, y0 + 1);
        return a + (b - a) * fx + (c - a) * fy + (a - b - c + d) * fx * fy;
    }

    private static float Hash(float x, float y)
    {
        uint h = unchecked((uint)(int)x * 374761393u + (uint)(int)y * 668265263u);
        h = (h ^ (h >> 13)) * 1274126177u;
        return ((h ^ (h >> 16)) & 0xFFFF) / 65535f;
    }
}
