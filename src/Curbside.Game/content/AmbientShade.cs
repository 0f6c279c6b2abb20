using System.Numerics;
using Curbside.Engine;

namespace Curbside.Game;

/// <summary>
/// Light baked into a level's static geometry as vertex colours: the ground darkens under and
/// around everything standing on it (cars, cones, walls, kerbs), walls darken towards their foot,
/// and the lawn varies from patch to patch with the stripes a mower leaves. Worked out once when
/// the level is built; nothing of it costs a frame.
/// </summary>
public static class AmbientShade
{
    /// <summary>Distance between the ground's shaded vertices.</summary>
    public const float GroundStep = 0.5f;

    /// <summary>How dark the ground gets right under something (1 = no shade).</summary>
    public const float Deepest = 0.5f;

    /// <summary>Something on the ground: a box of its footprint (centre, half extents, heading) and its height.</summary>
    public readonly record struct Footprint(Vector2 Center, Vector2 HalfSize, float Yaw, float Height)
    {
        /// <summary>Distance on the ground from a point to the footprint, 0 inside it.</summary>
        public float Distance(Vector2 p)
        {
            var d = p - Center;
            float c = MathF.Cos(Yaw * Rotation.Deg2Rad), s = MathF.Sin(Yaw * Rotation.Deg2Rad);
            // Into the box's own axes: +x right, +y along its nose.
            var local = new Vector2(d.X * c - d.Y * s, d.X * s + d.Y * c);
            var outside = Vector2.Max(Vector2.Abs(local) - HalfSize, Vector2.Zero);
            return outside.Length();
        }
    }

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
            if (up.Y < 0.98f) continue; // ramps and tilted slabs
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

    /// <summary>How lit the ground is at a point among the footprints: 1 in the open, down to <see cref="Deepest"/> beneath something.</summary>
    public static float GroundLight(Vector2 p, IReadOnlyList<Footprint> around)
    {
        float light = 1f;
        foreach (var f in around)
        {
            // Taller things throw a wider shade, up to a metre.
            float reach = Math.Clamp(0.25f + 0.5f * f.Height, 0.3f, 1f);
            float far = f.HalfSize.Length() + reach;
            if (Vector2.DistanceSquared(p, f.Center) > far * far) continue;
            float d = f.Distance(p);
            if (d >= reach) continue;
            float k = 1f - d / reach;
            float strength = Math.Clamp(0.25f + 0.4f * f.Height, 0.25f, 0.5f);
            light *= 1f - strength * k * k;
        }
        return MathF.Max(light, Deepest);
    }

    /// <summary>
    /// A flat grid of <paramref name="size"/> centred on the origin, facing up, one vertex every
    /// <paramref name="step"/> or so, each tinted by <paramref name="tint"/> at its place (origin + offset).
    /// </summary>
    public static Mesh Grid(string name, Vector2 size, float step, Vector2 origin, Func<Vector2, Color> tint)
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
                // The same winding as the engine's plane.
                idx[k++] = a; idx[k++] = b; idx[k++] = e;
                idx[k++] = a; idx[k++] = e; idx[k++] = d;
            }
        return new Mesh(name, v, n, uv, idx, c);
    }

    /// <summary>The lot's ground: shaded where things stand on it.</summary>
    public static Mesh Ground(Vector2 size, Vector2 centre, IReadOnlyList<Footprint> around) =>
        Grid("shaded ground", size, GroundStep, centre, p => Grey(GroundLight(p, around)));

    /// <summary>The lawn around the lot: broad lighter and darker patches and soft mowing stripes.</summary>
    public static Mesh Lawn(Vector2 size, Vector2 centre) =>
        Grid("lawn", size, 2f, centre, p =>
        {
            float patches = Noise(p / 23f) * 0.6f + Noise(p / 7f + new Vector2(31f, 17f)) * 0.4f;
            float stripe = MathF.Sin(p.X * MathF.PI / 4f) * 0.05f;
            float k = 0.84f + 0.22f * patches + stripe;
            // Drier patches lean yellow.
            return new Color(k * (1f + 0.08f * (1f - patches)), k, k * 0.96f);
        });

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
