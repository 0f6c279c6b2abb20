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
    /// The rounding takes <paramref name="steps"/> facets from each face (so by default two over
    /// a right angle): with the normals round, a body's edge reads round from the chase camera at
    /// a third of the triangles of two. The software renderer pays for every triangle on its main
    /// thread, so a car keeps few. <paramref name="faces"/> leaves out the faces nobody sees (one
    /// inside another part, a parked car's underside).
    /// </remarks>
    public static Mesh Rounded(Vector3 size, float bevel, Vector2 taper, float slant, int? steps = null, BoxFaces faces = BoxFaces.All)
    {
        int n = steps ?? 1;
        string key = FormattableString.Invariant($"rounded {size} {bevel} {taper} {slant} {n} {faces}");
        return Cached(key, () => MakeRounded(size, bevel, taper, slant, n, faces, Vector3.One));
    }

    /// <summary>
    /// A shell's stand-in for the sun's pass and the far distance: like <see cref="Rounded"/> with one
    /// facet per edge, but only its upright edges rounded, so its shadow keeps the shell's rounded
    /// corners for about half the triangles.
    /// </summary>
    public static Mesh RoundedInPlan(Vector3 size, float bevel, Vector2 taper, float slant, BoxFaces faces = BoxFaces.All)
    {
        string key = FormattableString.Invariant($"rounded in plan {size} {bevel} {taper} {slant} {faces}");
        return Cached(key, () => MakeRounded(size, bevel, taper, slant, 1, faces, new Vector3(1f, 0f, 1f)));
    }

    /// <summary>
    /// A lamp's shape: a thin slab (thinnest along z) whose outline, seen face on, has rounded
    /// corners, with its front and back flat to their edges: what shows of a lamp's rounding, at
    /// about half the triangles of <see cref="Rounded"/>.
    /// </summary>
    public static Mesh RoundedFace(Vector3 size, float bevel, BoxFaces faces = BoxFaces.All)
    {
        string key = FormattableString.Invariant($"rounded face {size} {bevel} {faces}");
        return Cached(key, () => MakeRounded(size, bevel, Vector2.One, 0f, 1, faces, new Vector3(1f, 1f, 0f)));
    }

    /// <summary>
    /// A tyre of outer <paramref name="radius"/> and <paramref name="width"/>, axle along x, with two
    /// staggered rows of tread blocks and a dark wheel well on its outer face, the one towards
    /// <paramref name="side"/> (+1: +x, -1: -x). The inner face, turned to the car's other wheels,
    /// is a plain sidewall: nobody sees a rim there, and it costs a third of the tyre's triangles.
    /// A <paramref name="simple"/> tyre (a parked car's) has no tread and fewer facets.
    /// </summary>
    public static Mesh Tyre(float radius, float width, bool simple = false, float side = 1f) =>
        Sided(FormattableString.Invariant($"tyre {radius} {width} {simple}"), side,
            () => simple ? MakeTyre(radius, width, SimpleSegments, tread: false) : MakeTyre(radius, width, TreadBlocks * 2, tread: true));

    /// <summary>A rim for <see cref="Tyre"/> of the same size, on the tyre's outer face: a lip, the spokes and a hub (a simple rim has no lip).</summary>
    public static Mesh Rim(float radius, float width, int spokes, bool simple = false, float side = 1f) =>
        Sided(FormattableString.Invariant($"rim {radius} {width} {spokes} {simple}"), side, () => MakeRim(radius, width, spokes, lip: !simple));

    /// <summary>
    /// A tyre for a wheel seen from a distance (and by the sun): eight facets round, no tread and
    /// a flat face each side, where the difference from <see cref="Tyre"/> is under a pixel.
    /// </summary>
    public static Mesh FarTyre(float radius, float width, float side = 1f) =>
        Sided(FormattableString.Invariant($"far tyre {radius} {width}"), side, () => MakeFarTyre(radius, width, FarSegments));

    /// <summary>A rim for <see cref="FarTyre"/>: the spokes and hub as flat plates on the outer face.</summary>
    public static Mesh FarRim(float radius, float width, int spokes, float side = 1f) =>
        Sided(FormattableString.Invariant($"far rim {radius} {width} {spokes}"), side, () => MakeFarRim(radius, width, spokes));

    /// <summary>A disc or a short cylinder of a car's kit (arches, exhausts, a spare wheel) in the size of the engine's unit cylinder, with facets by its size.</summary>
    public static Mesh KitCylinder(Vector3 size)
    {
        int seg = Math.Max(size.X, size.Z) < 0.2f ? 8 : 12;
        bool disc = size.Y < 0.05f;
        return Cached(FormattableString.Invariant($"kit cylinder {seg} {disc}"), () => MakeKitCylinder(seg, disc));
    }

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

    // round: 1 on every axis for a shell rounded all over; 0 on the axis of a prism whose faces
    // across it stay flat to their edges (rounded in plan: y; a lamp: z).
    private static Mesh MakeRounded(Vector3 size, float bevel, Vector2 taper, float slant, int bevelSteps, BoxFaces faces, Vector3 round)
    {
        var h = size * 0.5f;
        bool plan = round != Vector3.One;
        float limit = Math.Min(round.X > 0 ? h.X : float.MaxValue, Math.Min(round.Y > 0 ? h.Y : float.MaxValue, round.Z > 0 ? h.Z : float.MaxValue));
        float r = Math.Clamp(bevel, 0f, limit * 0.98f);
        var v = new List<Vector3>();
        var n = new List<Vector3>();
        var uv = new List<Vector2>();
        var idx = new List<int>();
        // Rounded about one axis only, the shape is a prism along it.
        var inner = h - round * r;
        int steps = r > 1e-4f ? Math.Clamp(bevelSteps, 1, 4) : 0;

        float[] Samples(float half, bool flat)
        {
            if (steps == 0 || flat) return new[] { -half, half };
            var s = new float[2 * (steps + 1)];
            for (int k = 0; k <= steps; k++)
            {
                s[k] = -half + r * k / steps;
                s[steps + 1 + k] = half - r + r * k / steps;
            }
            return s;
        }

        void Face(BoxFaces which, Vector3 normal, Vector3 u, Vector3 w)
        {
            if ((faces & which) == 0) return;
            float hn = MathF.Abs(Vector3.Dot(normal, h));
            float[] su = Samples(MathF.Abs(Vector3.Dot(u, h)), MathF.Abs(Vector3.Dot(u, round)) < 0.5f);
            float[] sw = Samples(MathF.Abs(Vector3.Dot(w, h)), MathF.Abs(Vector3.Dot(w, round)) < 0.5f);
            bool flatFace = MathF.Abs(Vector3.Dot(normal, round)) < 0.5f;
            int b = v.Count;
            for (int j = 0; j < sw.Length; j++)
                for (int i = 0; i < su.Length; i++)
                {
                    var p = normal * hn + u * su[i] + w * sw[j];
                    var c = Vector3.Clamp(p, -inner, inner);
                    var d = p - c;
                    bool rim = d.LengthSquared() > 1e-12f;
                    var dir = rim ? Vector3.Normalize(d) : normal;
                    // The middle of a face across the prism's axis lies on the box itself, not a bevel in,
                    // and those faces stay flat to their edges.
                    v.Add(rim || !plan ? c + dir * r : p);
                    n.Add(flatFace ? normal : dir);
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

        Face(BoxFaces.Right, Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY);
        Face(BoxFaces.Left, -Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY);
        Face(BoxFaces.Top, Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ);
        Face(BoxFaces.Bottom, -Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ);
        Face(BoxFaces.Front, Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY);
        Face(BoxFaces.Back, -Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY);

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
    // Eight blocks (sixteen facets) keep the tread's steps and a round outline from the chase camera.
    private const int TreadBlocks = 8;
    private const int SimpleSegments = 10;
    private const int FarSegments = 8;

    /// <summary>The wheel part built with its outer face to +x, or turned half round for a wheel whose outer face is at -x.</summary>
    private static Mesh Sided(string key, float side, Func<Mesh> make)
    {
        var outward = Cached(key, make);
        if (side >= 0f) return outward;
        return Cached(key + " turned", () => Merge(outward.Name + " turned", new[] { (outward, Matrix4x4.CreateRotationY(MathF.PI)) }));
    }

    private static Mesh MakeTyre(float radius, float width, int seg, bool tread)
    {
        var b = new Builder();
        // Without a tread (a parked car's), the blocks' ends and the grooves fall away.
        float hw = width * 0.5f, groove = tread ? radius * 0.05f : 0f, rIn = radius * 0.64f, shoulder = radius * 0.08f;
        float xd = hw * 0.35f;
        for (int k = 0; k < seg; k++)
        {
            float a0 = k / (float)seg * MathF.Tau, a1 = (k + 1) / (float)seg * MathF.Tau, am = 0.5f * (a0 + a1);
            // Two rows of blocks, staggered by one block; row 0 on the inner (-x) half.
            float Row(int half, int at) => !tread || (at + half) % 2 == 0 ? radius : radius - groove;
            if (tread)
            {
                for (int half = 0; half < 2; half++)
                {
                    float ro = Row(half, k);
                    float x0 = half == 0 ? -hw : 0f, x1 = half == 0 ? 0f : hw - shoulder;
                    b.Quad(OnWheel(x0, ro, a0), OnWheel(x1, ro, a0), OnWheel(x1, ro, a1), OnWheel(x0, ro, a1), Radial(am));
                    // Block ends facing along the tread.
                    float next = Row(half, k + 1);
                    float lo = Math.Min(ro, next), hi = Math.Max(ro, next);
                    var t = Tangent(a1) * (ro > next ? 1f : -1f);
                    b.Quad(OnWheel(x0, lo, a1), OnWheel(x1, lo, a1), OnWheel(x1, hi, a1), OnWheel(x0, hi, a1), t);
                }
                // The groove between the rows where they step.
                float rl = Row(0, k), rr = Row(1, k);
                var nx = new Vector3(rl > rr ? 1f : -1f, 0, 0);
                b.Quad(OnWheel(0, Math.Min(rl, rr), a0), OnWheel(0, Math.Max(rl, rr), a0), OnWheel(0, Math.Max(rl, rr), a1), OnWheel(0, Math.Min(rl, rr), a1), nx);
            }
            else b.Quad(OnWheel(-hw, radius, a0), OnWheel(hw, radius, a0), OnWheel(hw, radius, a1), OnWheel(-hw, radius, a1), Radial(am));

            for (int half = 0; half < 2; half++)
            {
                float ro = Row(half, k), s = half == 0 ? -1f : 1f;
                float xs = s * hw, xe = s * (hw - shoulder);
                // Shoulder from the tread down to the outer sidewall, rounded in one bevel (the inner
                // edge, and a parked car's tyre seen from a few metres, are square).
                bool round = tread && half == 1;
                float rs = round ? ro - shoulder : ro;
                if (round)
                {
                    var sn = Vector3.Normalize(Radial(am) + new Vector3(s, 0, 0));
                    b.Quad(OnWheel(xs, rs, a0), OnWheel(xe, ro, a0), OnWheel(xe, ro, a1), OnWheel(xs, rs, a1), sn);
                }
                var side = new Vector3(s, 0, 0);
                if (half == 0)
                {
                    // The inner face: a plain sidewall to the axle.
                    b.Tri(new Vector3(xs, 0, 0), OnWheel(xs, rs, a0), OnWheel(xs, rs, a1), side);
                    continue;
                }
                // The outer face: the sidewall down to the rim.
                b.Quad(OnWheel(xs, rIn, a0), OnWheel(xs, rs, a0), OnWheel(xs, rs, a1), OnWheel(xs, rIn, a1), side);
            }
        }
        // A dark dish set into the tyre, seen between the spokes, with half the facets: drawn just
        // round the sidewall's opening, so its corners hide behind the sidewall and no gap shows.
        int ws = Math.Max(4, seg / 2);
        float rw = rIn / MathF.Cos(MathF.PI / ws);
        for (int k = 0; k < ws; k++)
        {
            float a0 = k / (float)ws * MathF.Tau, a1 = (k + 1) / (float)ws * MathF.Tau;
            b.Tri(new Vector3(xd, 0, 0), OnWheel(xd, rw, a0), OnWheel(xd, rw, a1), Vector3.UnitX);
            b.Quad(OnWheel(hw, rw, a0), OnWheel(xd, rw, a0), OnWheel(xd, rw, a1), OnWheel(hw, rw, a1), -Radial(0.5f * (a0 + a1)));
        }
        return b.Build(FormattableString.Invariant($"tyre {radius}"));
    }

    private static Mesh MakeFarTyre(float radius, float width, int seg)
    {
        var b = new Builder();
        float hw = width * 0.5f;
        for (int k = 0; k < seg; k++)
        {
            float a0 = k / (float)seg * MathF.Tau, a1 = (k + 1) / (float)seg * MathF.Tau;
            b.Quad(OnWheel(-hw, radius, a0), OnWheel(hw, radius, a0), OnWheel(hw, radius, a1), OnWheel(-hw, radius, a1), Radial(0.5f * (a0 + a1)));
            foreach (float s in new[] { -1f, 1f })
                b.Tri(new Vector3(s * hw, 0, 0), OnWheel(s * hw, radius, a0), OnWheel(s * hw, radius, a1), new Vector3(s, 0, 0));
        }
        return b.Build(FormattableString.Invariant($"far tyre {radius}"));
    }

    private static Mesh MakeRim(float radius, float width, int spokes, bool lip)
    {
        var b = new Builder();
        float rr = radius * 0.64f, hw = width * 0.5f;
        var normal = Vector3.UnitX;
        // The lip: a thin ring at the tyre's bead.
        if (lip)
        {
            const int seg = 12;
            float x = hw - 0.005f;
            for (int i = 0; i < seg; i++)
            {
                float a0 = i / (float)seg * MathF.Tau, a1 = (i + 1) / (float)seg * MathF.Tau;
                b.Quad(OnWheel(x, rr * 0.86f, a0), OnWheel(x, rr, a0), OnWheel(x, rr, a1), OnWheel(x, rr * 0.86f, a1), normal);
            }
        }
        // Spokes from the hub to the lip: a face and two flanks each (a simple rim shows their tips).
        float xo = hw - 0.0225f, xi = hw - 0.0575f, half = rr * 0.1f, reach = rr * 0.9f;
        for (int i = 0; i < spokes; i++)
        {
            float a = i / (float)spokes * MathF.Tau;
            var t = Tangent(a) * half;
            Vector3 P(float x, float r, float s) => OnWheel(x, r, a) + t * s;
            b.Quad(P(xo, 0, -1), P(xo, reach, -1), P(xo, reach, 1), P(xo, 0, 1), normal);
            b.Quad(P(xi, 0, 1), P(xi, reach, 1), P(xo, reach, 1), P(xo, 0, 1), Vector3.Normalize(t));
            b.Quad(P(xi, 0, -1), P(xi, reach, -1), P(xo, reach, -1), P(xo, 0, -1), -Vector3.Normalize(t));
            if (!lip) b.Quad(P(xi, reach, -1), P(xi, reach, 1), P(xo, reach, 1), P(xo, reach, -1), Radial(a));
        }
        // The hub: a short prism standing out of the spokes.
        int hs = lip ? 8 : 6;
        float hr = rr * 0.3f, hx0 = hw - 0.035f, hx1 = hw - 0.005f;
        for (int k = 0; k < hs; k++)
        {
            float a0 = k / (float)hs * MathF.Tau, a1 = (k + 1) / (float)hs * MathF.Tau;
            b.Tri(new Vector3(hx1, 0, 0), OnWheel(hx1, hr, a0), OnWheel(hx1, hr, a1), normal);
            b.Quad(OnWheel(hx0, hr, a0), OnWheel(hx1, hr, a0), OnWheel(hx1, hr, a1), OnWheel(hx0, hr, a1), Radial(0.5f * (a0 + a1)));
        }
        return b.Build(FormattableString.Invariant($"rim {radius}"));
    }

    private static Mesh MakeFarRim(float radius, float width, int spokes)
    {
        var b = new Builder();
        float rr = radius * 0.64f, hw = width * 0.5f, half = rr * 0.1f, hub = rr * 0.3f;
        var normal = Vector3.UnitX;
        // Standing out of the far tyre's flat face by enough for the depth buffer at a distance.
        float xs = hw + 0.01f, xh = hw + 0.015f;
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
        return b.Build(FormattableString.Invariant($"far rim {radius}"));
    }

    /// <summary>
    /// A cylinder of diameter and height 1 along y. A thin disc (a wheel arch) is only its rim: a
    /// dark edge around the wheel, which its faces would hide.
    /// </summary>
    private static Mesh MakeKitCylinder(int seg, bool disc)
    {
        var b = new Builder();
        Vector3 P(float a, float y) => new(MathF.Sin(a) * 0.5f, y, MathF.Cos(a) * 0.5f);
        for (int i = 0; i < seg; i++)
        {
            float a0 = i / (float)seg * MathF.Tau, a1 = (i + 1) / (float)seg * MathF.Tau;
            b.Quad(P(a0, -0.5f), P(a0, 0.5f), P(a1, 0.5f), P(a1, -0.5f), new Vector3(MathF.Sin(0.5f * (a0 + a1)), 0, MathF.Cos(0.5f * (a0 + a1))));
            if (disc) continue;
            b.Tri(new Vector3(0, 0.5f, 0), P(a0, 0.5f), P(a1, 0.5f), Vector3.UnitY);
            b.Tri(new Vector3(0, -0.5f, 0), P(a0, -0.5f), P(a1, -0.5f), -Vector3.UnitY);
        }
        return b.Build("kit cylinder");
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

        public void Tri(Vector3 a, Vector3 b, Vector3 c, Vector3 normal)
        {
            int s = _v.Count;
            _v.AddRange(new[] { a, b, c });
            for (int k = 0; k < 3; k++) _n.Add(normal);
            _uv.AddRange(new[] { Vector2.Zero, Vector2.UnitX, Vector2.One });
            bool outward = Vector3.Dot(Vector3.Cross(b - a, c - a), normal) > 0;
            _i.AddRange(outward ? new[] { s, s + 2, s + 1 } : new[] { s, s + 1, s + 2 });
        }

        public Mesh Build(string name) => new(name, _v.ToArray(), _n.ToArray(), _uv.ToArray(), _i.ToArray());
    }
}

/// <summary>The faces of a box-shaped shell, named from the car: right is +x, top +y, front +z.</summary>
[Flags]
public enum BoxFaces
{
    None = 0,
    Right = 1,
    Left = 2,
    Top = 4,
    Bottom = 8,
    Front = 16,
    Back = 32,
    All = Right | Left | Top | Bottom | Front | Back,
}
