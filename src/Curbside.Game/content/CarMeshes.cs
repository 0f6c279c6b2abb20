using System.Numerics;
using Curbside.Engine;

namespace Curbside.Game;

/// <summary>
/// The car kit's meshes: body shells with rounded edges that may narrow towards the top, tyres
/// with a tread, five-spoke rims, and a merge that turns a car's many parts into one mesh per look
/// (each draw costs the renderer's main thread about as much as thousands of triangles).
/// </summary>
public static class CarMeshes
{
    private static readonly Dictionary<string, Mesh> s_cache = new(StringComparer.Ordinal);
    private static readonly object s_lock = new();

    /// <summary>
    /// A box of full size <paramref name="size"/> centred on the origin with its edges rounded by
    /// <paramref name="bevel"/>; its top face is scaled by <paramref name="taper"/> (x, z) and moved
    /// along z by <paramref name="slant"/>, the sides following in a straight line: a cabin whose
    /// windscreen leans back, a bonnet that falls to the nose.
    /// </summary>
    /// <remarks>
    /// The rounding takes <paramref name="steps"/> facets per edge; by default two, or one for a
    /// bevel under 6 cm (a lamp's or a bonnet's reads the same with one facet, its normals still
    /// round, at about a third of the triangles). The software renderer pays for every triangle
    /// on its main thread, so a car keeps few.
    /// </remarks>
    public static Mesh Rounded(Vector3 size, float bevel, Vector2 taper, float slant, int? steps = null)
    {
        int n = steps ?? (bevel >= 0.06f ? 2 : 1);
        string key = FormattableString.Invariant($"rounded {size} {bevel} {taper} {slant} {n}");
        return Cached(key, () => MakeRounded(size, bevel, taper, slant, n));
    }

    /// <summary>A tyre of outer <paramref name="radius"/> and <paramref name="width"/>, axle along x, with two staggered rows of tread blocks and a dark wheel well inside.</summary>
    public static Mesh Tyre(float radius, float width, bool simple = false) =>
        Cached(FormattableString.Invariant($"tyre {radius} {width} {simple}"), () => MakeTyre(radius, width, simple ? 6 : TreadBlocks, tread: !simple));

    /// <summary>A rim for <see cref="Tyre"/> of the same size: a lip, five spokes and a hub on each face, axle along x.</summary>
    public static Mesh Rim(float radius, float width, int spokes, bool simple = false) =>
        Cached(FormattableString.Invariant($"rim {radius} {width} {spokes} {simple}"), () => MakeRim(radius, width, spokes, simple ? 0 : 12));

    /// <summary>
    /// A tyre for a parked car seen from a distance: eight facets round and no tread, where the
    /// difference from <see cref="Tyre"/> is under a pixel.
    /// </summary>
    public static Mesh FarTyre(float radius, float width) =>
        Cached(FormattableString.Invariant($"far tyre {radius} {width}"), () => MakeTyre(radius, width, 4, tread: false));

    /// <summary>A rim for <see cref="FarTyre"/>: each face's spokes and hub as flat plates where the near rim has boxes and a lip.</summary>
    public static Mesh FarRim(float radius, float width, int spokes) =>
        Cached(FormattableString.Invariant($"far rim {radius} {width} {spokes}"), () => MakeFarRim(radius, width, spokes));

    /// <summary>One mesh of several, each placed by its matrix (normals follow, mirrored parts keep their faces outwards).</summary>
    public static Mesh Merge(string name, IReadOnlyList<(Mesh Mesh, Matrix4x4 Place)> parts)
    {
        var v = new List<Vector3>();
        var n = new List<Vector3>();
        var uv = new List<Vector2>();
        var idx = new List<int>();
        List<Color>? colors = parts.Any(p => p.Mesh.Colors is not null) ? new() : null;
        foreach (var (mesh, place) in parts)
        {
            Matrix4x4.Invert(place, out var inverse);
            var normalMatrix = Matrix4x4.Transpose(inverse);
            bool flip = place.GetDeterminant() < 0f;
            int b = v.Count;
            for (int i = 0; i < mesh.Vertices.Length; i++)
            {
                v.Add(Vector3.Transform(mesh.Vertices[i], place));
                var nn = Vector3.TransformNormal(mesh.Normals[i], normalMatrix);
                n.Add(nn.LengthSquared() > 1e-12f ? Vector3.Normalize(nn) : Vector3.UnitY);
                uv.Add(mesh.Uvs[i]);
                colors?.Add(mesh.Colors?[i] ?? Color.White);
            }
            for (int i = 0; i < mesh.Indices.Length; i += 3)
            {
                idx.Add(b + mesh.Indices[i]);
                idx.Add(b + mesh.Indices[i + (flip ? 2 : 1)]);
                idx.Add(b + mesh.Indices[i + (flip ? 1 : 2)]);
            }
        }
        return new Mesh(name, v.ToArray(), n.ToArray(), uv.ToArray(), idx.ToArray(), colors?.ToArray());
    }

    private static Mesh Cached(string key, Func<Mesh> make)
    {
        lock (s_lock)
        {
            if (!s_cache.TryGetValue(key, out var m)) s_cache[key] = m = make();
            return m;
        }
    }

    // ---- rounded shells ----

    private static Mesh MakeRounded(Vector3 size, float bevel, Vector2 taper, float slant, int bevelSteps)
    {
        var h = size * 0.5f;
        float r = Math.Clamp(bevel, 0f, Math.Min(h.X, Math.Min(h.Y, h.Z)) * 0.98f);
        var v = new List<Vector3>();
        var n = new List<Vector3>();
        var uv = new List<Vector2>();
        var idx = new List<int>();
        var inner = h - new Vector3(r);
        int steps = r > 1e-4f ? Math.Clamp(bevelSteps, 1, 4) : 0;

        float[] Samples(float half)
        {
            if (steps == 0) return new[] { -half, half };
            var s = new float[2 * (steps + 1)];
            for (int k = 0; k <= steps; k++)
            {
                s[k] = -half + r * k / steps;
                s[steps + 1 + k] = half - r + r * k / steps;
            }
            return s;
        }

        void Face(Vector3 normal, Vector3 u, Vector3 w)
        {
            float hn = MathF.Abs(Vector3.Dot(normal, h));
            float[] su = Samples(MathF.Abs(Vector3.Dot(u, h)));
            float[] sw = Samples(MathF.Abs(Vector3.Dot(w, h)));
            int b = v.Count;
            for (int j = 0; j < sw.Length; j++)
                for (int i = 0; i < su.Length; i++)
                {
                    var p = normal * hn + u * su[i] + w * sw[j];
                    var c = Vector3.Clamp(p, -inner, inner);
                    var d = p - c;
                    var dir = d.LengthSquared() > 1e-12f ? Vector3.Normalize(d) : normal;
                    v.Add(c + dir * r);
                    n.Add(dir);
                    uv.Add(new Vector2(i / (float)(su.Length - 1), j / (float)(sw.Length - 1)));
                }
            bool ccw = Vector3.Dot(Vector3.Cross(u, w), normal) > 0;
            int row = su.Length;
            for (int j = 0; j + 1 < sw.Length; j++)
                for (int i = 0; i + 1 < su.Length; i++)
                {
                    int a = b + j * row + i, bb = a + 1, cc = a + row + 1, dd = a + row;
                    if (ccw) idx.AddRange(new[] { a, cc, bb, a, dd, cc });
                    else idx.AddRange(new[] { a, bb, cc, a, cc, dd });
                }
        }

        Face(Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY);
        Face(-Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY);
        Face(Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ);
        Face(-Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ);
        Face(Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY);
        Face(-Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY);

        if (taper != Vector2.One || slant != 0f)
        {
            // Narrow the shape linearly from its bottom to its top; normals follow the local stretch.
            float inv = 1f / (2f * h.Y);
            for (int i = 0; i < v.Count; i++)
            {
                var p = v[i];
                float f = (p.Y + h.Y) * inv;
                float sx = 1f + (taper.X - 1f) * f, sz = 1f + (taper.Y - 1f) * f;
                v[i] = new Vector3(p.X * sx, p.Y, p.Z * sz + slant * f);
                // Jacobian of the map, rows = out, columns = in; normals go through its inverse transpose.
                var j = new Matrix4x4(
                    sx, p.X * (taper.X - 1f) * inv, 0, 0,
                    0, 1, 0, 0,
                    0, (p.Z * (taper.Y - 1f) + slant) * inv, sz, 0,
                    0, 0, 0, 1);
                Matrix4x4.Invert(j, out var ji);
                var nn = Vector3.TransformNormal(n[i], ji);
                n[i] = Vector3.Normalize(nn);
            }
        }
        return new Mesh(FormattableString.Invariant($"rounded {size}"), v.ToArray(), n.ToArray(), uv.ToArray(), idx.ToArray());
    }

    // ---- wheels ----

    // Triangles cost the software renderer more than pixels do: wheels carry just enough of them.
    private const int TreadBlocks = 10;

    private static Mesh MakeTyre(float radius, float width, int blocks, bool tread)
    {
        var b = new Builder();
        // Without a tread (a parked car's), the blocks' ends and the grooves fall away.
        float hw = width * 0.5f, groove = tread ? radius * 0.05f : 0f, rIn = radius * 0.64f, shoulder = radius * 0.08f;
        int seg = blocks * 2;
        for (int k = 0; k < seg; k++)
        {
            float a0 = k / (float)seg * MathF.Tau, a1 = (k + 1) / (float)seg * MathF.Tau;
            for (int half = 0; half < 2; half++)
            {
                // Two rows of blocks, staggered by one block.
                bool block = (k + half) % 2 == 0;
                float ro = block ? radius : radius - groove;
                float x0 = half == 0 ? -hw + shoulder : 0f, x1 = half == 0 ? 0f : hw - shoulder;
                b.Quad(OnWheel(x0, ro, a0), OnWheel(x1, ro, a0), OnWheel(x1, ro, a1), OnWheel(x0, ro, a1), Radial(0.5f * (a0 + a1)));
                // Block ends facing along the tread.
                float next = ((k + 1 + half) % 2 == 0) ? radius : radius - groove;
                if (next != ro)
                {
                    float lo = Math.Min(ro, next), hi = Math.Max(ro, next);
                    var t = Tangent(a1) * (ro > next ? 1f : -1f);
                    b.Quad(OnWheel(x0, lo, a1), OnWheel(x1, lo, a1), OnWheel(x1, hi, a1), OnWheel(x0, hi, a1), t);
                }
                // Shoulder from the tread down to the sidewall, rounded in one bevel.
                float xs = half == 0 ? -hw : hw, xe = half == 0 ? -hw + shoulder : hw - shoulder;
                var sn = Vector3.Normalize(Radial(0.5f * (a0 + a1)) + new Vector3(half == 0 ? -1f : 1f, 0, 0));
                b.Quad(OnWheel(xs, ro - shoulder, a0), OnWheel(xe, ro, a0), OnWheel(xe, ro, a1), OnWheel(xs, ro - shoulder, a1), sn);
                // Sidewall down to the rim.
                var side = new Vector3(half == 0 ? -1f : 1f, 0, 0);
                b.Quad(OnWheel(xs, rIn, a0), OnWheel(xs, ro - shoulder, a0), OnWheel(xs, ro - shoulder, a1), OnWheel(xs, rIn, a1), side);
                // Wheel well: a dark dish set into the tyre, seen between the spokes.
                float xd = half == 0 ? -hw * 0.35f : hw * 0.35f;
                b.Quad(OnWheel(xd, 0f, a0), OnWheel(xd, rIn, a0), OnWheel(xd, rIn, a1), OnWheel(xd, 0f, a1), side);
                b.Quad(OnWheel(xs, rIn, a0), OnWheel(xd, rIn, a0), OnWheel(xd, rIn, a1), OnWheel(xs, rIn, a1), -Radial(0.5f * (a0 + a1)));
            }
            // The groove between the rows where they step.
            float rl = (k % 2 == 0) ? radius : radius - groove, rr = ((k + 1) % 2 == 0) ? radius : radius - groove;
            if (rl != rr)
            {
                float lo = Math.Min(rl, rr), hi = Math.Max(rl, rr);
                var nx = new Vector3(rl > rr ? 1f : -1f, 0, 0);
                b.Quad(OnWheel(0, lo, a0), OnWheel(0, hi, a0), OnWheel(0, hi, a1), OnWheel(0, lo, a1), nx);
            }
        }
        return b.Build(FormattableString.Invariant($"tyre {radius}"));
    }

    private static Mesh MakeRim(float radius, float width, int spokes, int segments)
    {
        var parts = new List<(Mesh, Matrix4x4)>();
        float rr = radius * 0.64f, hw = width * 0.5f;
        var hub = MeshShapes.Cylinder(1f, 1f, Math.Max(6, segments - 4));
        foreach (float side in new[] { -1f, 1f })
        {
            float face = side * (hw - 0.02f);
            // The lip: a thin ring at the tyre's bead (none on a simple rim).
            if (segments > 0) parts.Add((Ring(rr, rr * 0.86f, 0.03f, segments), Matrix4x4.CreateRotationZ(MathF.PI / 2) * Matrix4x4.CreateTranslation(face, 0, 0)));
            for (int i = 0; i < spokes; i++)
            {
                float a = i / (float)spokes * MathF.Tau;
                var spoke = MeshShapes.Box(new Vector3(0.035f, rr * 0.9f, rr * 0.2f));
                parts.Add((spoke, Matrix4x4.CreateTranslation(0, rr * 0.45f, 0) * Matrix4x4.CreateRotationX(a) * Matrix4x4.CreateTranslation(face - side * 0.02f, 0, 0)));
            }
            parts.Add((hub, Matrix4x4.CreateScale(rr * 0.3f, 0.05f, rr * 0.3f) * Matrix4x4.CreateRotationZ(MathF.PI / 2) * Matrix4x4.CreateTranslation(face - side * 0.01f, 0, 0)));
        }
        return Merge(FormattableString.Invariant($"rim {radius}"), parts);
    }

    private static Mesh MakeFarRim(float radius, float width, int spokes)
    {
        var b = new Builder();
        float rr = radius * 0.64f, hw = width * 0.5f, half = rr * 0.1f, hub = rr * 0.3f;
        foreach (float side in new[] { -1f, 1f })
        {
            var normal = new Vector3(side, 0, 0);
            // Where the near rim's spokes show their outer face, and its hub a little further out.
            float xs = side * (hw - 0.0225f), xh = side * (hw - 0.005f);
            for (int i = 0; i < spokes; i++)
            {
                float a = i / (float)spokes * MathF.Tau;
                var t = Tangent(a) * half;
                var root = OnWheel(xs, 0f, a);
                var tip = OnWheel(xs, rr * 0.9f, a);
                b.Quad(root - t, tip - t, tip + t, root + t, normal);
            }
            // An octagonal hub in three plates.
            var o = new Vector3[8];
            for (int k = 0; k < 8; k++) o[k] = OnWheel(xh, hub, (k + 0.5f) / 8f * MathF.Tau);
            b.Quad(o[0], o[1], o[2], o[3], normal);
            b.Quad(o[3], o[4], o[7], o[0], normal);
            b.Quad(o[4], o[5], o[6], o[7], normal);
        }
        return b.Build(FormattableString.Invariant($"far rim {radius}"));
    }

    /// <summary>A flat annulus in the XZ plane (thickness along y), both faces.</summary>
    private static Mesh Ring(float outer, float inner, float thickness, int seg)
    {
        var b = new Builder();
        for (int i = 0; i < seg; i++)
        {
            float a0 = i / (float)seg * MathF.Tau, a1 = (i + 1) / (float)seg * MathF.Tau;
            Vector3 P(float r, float a, float y) => new(MathF.Sin(a) * r, y, MathF.Cos(a) * r);
            float t = thickness * 0.5f;
            b.Quad(P(inner, a0, t), P(outer, a0, t), P(outer, a1, t), P(inner, a1, t), Vector3.UnitY);
            b.Quad(P(inner, a0, -t), P(inner, a1, -t), P(outer, a1, -t), P(outer, a0, -t), -Vector3.UnitY);
            var rad = new Vector3(MathF.Sin(0.5f * (a0 + a1)), 0, MathF.Cos(0.5f * (a0 + a1)));
            b.Quad(P(outer, a0, -t), P(outer, a1, -t), P(outer, a1, t), P(outer, a0, t), rad);
        }
        return b.Build("ring");
    }

    private static Vector3 OnWheel(float x, float r, float a) => new(x, MathF.Cos(a) * r, MathF.Sin(a) * r);

    private static Vector3 Radial(float a) => new(0, MathF.Cos(a), MathF.Sin(a));

    private static Vector3 Tangent(float a) => new(0, -MathF.Sin(a), MathF.Cos(a));

    /// <summary>Collects flat quads, each facing its given normal whatever order its corners come in.</summary>
    private sealed class Builder
    {
        private readonly List<Vector3> _v = new();
        private readonly List<Vector3> _n = new();
        private readonly List<Vector2> _uv = new();
        private readonly List<int> _i = new();

        public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 normal)
        {
            int s = _v.Count;
            _v.AddRange(new[] { a, b, c, d });
            for (int k = 0; k < 4; k++) _n.Add(normal);
            _uv.AddRange(new[] { Vector2.Zero, Vector2.UnitX, Vector2.One, Vector2.UnitY });
            // The game's frame is left-handed: a face seen from outside winds so that the cross
            // product of its edges points inwards (see MeshShapes.Box).
            bool outward = Vector3.Dot(Vector3.Cross(b - a, c - a), normal) > 0;
            if (outward) _i.AddRange(new[] { s, s + 2, s + 1, s, s + 3, s + 2 });
            else _i.AddRange(new[] { s, s + 1, s + 2, s, s + 2, s + 3 });
        }

        public Mesh Build(string name) => new(name, _v.ToArray(), _n.ToArray(), _uv.ToArray(), _i.ToArray());
    }
}
