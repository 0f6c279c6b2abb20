using System.Numerics;
using System.Runtime.CompilerServices;

namespace Curbside.Desktop;

/// <summary>
/// The sun's depths of the moving casters, drawn on the CPU into a rectangle of the shadow map's
/// texels. On a software GL a pass drawn into the map, however small, makes the next pass that
/// reads the map wait for the GL's threads to wake and finish; texels written from here make
/// nobody wait. Texels are covered as the GL covers them (a texel whose centre lies inside a
/// triangle, both faces), at depths of 16 bits, nearest kept.
/// </summary>
internal sealed class CasterDepths
{
    private ushort[] _texels = Array.Empty<ushort>();

    /// <summary>The rectangle being drawn, in texels, from (X0, Y0) up to but not including (X1, Y1); rows from the map's bottom.</summary>
    public int X0 { get; private set; }

    public int Y0 { get; private set; }

    public int Width { get; private set; }

    public int Height { get; private set; }

    /// <summary>The rectangle's depths, row by row from its bottom.</summary>
    public Span<ushort> Texels => _texels.AsSpan(0, Width * Height);

    /// <summary>Starts a rectangle; fill <see cref="Texels"/> with what lies under the casters before drawing them.</summary>
    public void Begin(int x0, int y0, int x1, int y1)
    {
        X0 = x0;
        Y0 = y0;
        Width = x1 - x0;
        Height = y1 - y0;
        if (_texels.Length < Width * Height) _texels = new ushort[Width * Height];
    }

    /// <summary>
    /// Draws a mesh's triangles, placed by <paramref name="toClip"/> (model to the sun's clip space,
    /// an orthographic projection) on a map of <paramref name="size"/> texels a side.
    /// </summary>
    // Optimised from the first frame: it runs every frame, and is slow until the JIT gets to it.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Draw(Engine.Mesh mesh, Matrix4x4 toClip, int size)
    {
        var v = mesh.Vertices;
        var idx = mesh.Indices;
        float half = size * 0.5f;
        // Each vertex placed once, however many triangles share it.
        if (_placed.Length < v.Length) _placed = new Vector3[v.Length];
        for (int i = 0; i < v.Length; i++) _placed[i] = Texel(Vector4.Transform(new Vector4(v[i], 1f), toClip), half);
        for (int t = 0; t + 2 < idx.Length; t += 3) Triangle(_placed[idx[t]], _placed[idx[t + 1]], _placed[idx[t + 2]]);
    }

    private Vector3[] _placed = Array.Empty<Vector3>();

    // Clip space to texels (x, y) and the depth as the GL stores it (0 near, 1 far).
    private static Vector3 Texel(Vector4 clip, float half) =>
        new((clip.X / clip.W + 1f) * half, (clip.Y / clip.W + 1f) * half, clip.Z / clip.W * 0.5f + 0.5f);

    /// <summary>Covers the texels of the rectangle whose centres lie in the triangle, keeping the nearer depth.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Triangle(Vector3 a, Vector3 b, Vector3 c)
    {
        float area = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        if (area == 0f || !float.IsFinite(area)) return;
        // Either face: wind it one way.
        if (area < 0f)
        {
            (b, c) = (c, b);
            area = -area;
        }
        int minX = Math.Max(X0, (int)MathF.Floor(MathF.Min(a.X, MathF.Min(b.X, c.X)) - 0.5f));
        int maxX = Math.Min(X0 + Width - 1, (int)MathF.Ceiling(MathF.Max(a.X, MathF.Max(b.X, c.X)) - 0.5f));
        int minY = Math.Max(Y0, (int)MathF.Floor(MathF.Min(a.Y, MathF.Min(b.Y, c.Y)) - 0.5f));
        int maxY = Math.Min(Y0 + Height - 1, (int)MathF.Ceiling(MathF.Max(a.Y, MathF.Max(b.Y, c.Y)) - 0.5f));
        if (minX > maxX || minY > maxY) return;
        float inv = 1f / area;
        // The depth is a plane over the map: a step of one texel along a row adds the same amount.
        float dzdx = ((c.Y - b.Y) * a.Z + (a.Y - c.Y) * b.Z + (b.Y - a.Y) * c.Z) * -inv;
        float dzdy = ((c.X - b.X) * a.Z + (a.X - c.X) * b.Z + (b.X - a.X) * c.Z) * inv;
        var e0 = new EdgeLine(b, c);
        var e1 = new EdgeLine(c, a);
        var e2 = new EdgeLine(a, b);
        for (int y = minY; y <= maxY; y++)
        {
            float py = y + 0.5f;
            // The span of the row inside all three edges. Texels whose centres lie within a hair
            // of its ends are tested as the GL tests them; the others are in or out for certain.
            float left = minX, right = maxX + 1;
            if (!e0.Narrow(py, ref left, ref right) || !e1.Narrow(py, ref left, ref right) || !e2.Narrow(py, ref left, ref right)) continue;
            int from = Math.Max(minX, (int)MathF.Ceiling(left - 0.5f)), to = Math.Min(maxX, (int)MathF.Floor(right - 0.5f));
            int row = (y - Y0) * Width - X0;
            if (from > minX && from - 0.5f - left > -Hair) Exact(a, b, c, inv, from - 1, py, row);
            if (to < maxX && right - (to + 1.5f) > -Hair) Exact(a, b, c, inv, to + 1, py, row);
            if (from > to) continue;
            int first = from, last = to;
            if (from + 0.5f - left < Hair) Exact(a, b, c, inv, first++, py, row);
            if (last >= first && right - (to + 0.5f) < Hair) Exact(a, b, c, inv, last--, py, row);
            if (first > last) continue;
            float z = a.Z + dzdx * (first + 0.5f - a.X) + dzdy * (py - a.Y);
            for (int x = first; x <= last; x++, z += dzdx) Keep(row + x, z);
        }
    }

    // How close (in texels) a centre must come to a span's end to be tested edge by edge.
    private const float Hair = 1e-3f;

    // An edge from P to Q as a line across the rows: the side of a point is k * x + m(y).
    private readonly struct EdgeLine
    {
        private readonly float _k, _invK, _dx, _m0;

        public EdgeLine(Vector3 p, Vector3 q)
        {
            _dx = q.X - p.X;
            float dy = q.Y - p.Y;
            _m0 = dy * p.X - _dx * p.Y;
            _k = -dy;
            _invK = _k == 0f ? 0f : 1f / _k;
        }

        // Narrows [left, right] to where the row's points lie on the edge's inner side; false when none do.
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public bool Narrow(float y, ref float left, ref float right)
        {
            float m = _dx * y + _m0;
            if (_k > 0f) left = MathF.Max(left, -m * _invK);
            else if (_k < 0f) right = MathF.Min(right, -m * _invK);
            // Along a row: the whole row is in or out; a row of centres on the edge itself belongs
            // to the triangle on the edge's top side only, as the GL shares it.
            else if (m < 0f || (m == 0f && _dx >= 0f)) return false;
            return left <= right;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Exact(Vector3 a, Vector3 b, Vector3 c, float inv, int x, float py, int row)
    {
        float px = x + 0.5f;
        float w0 = Edge(b, c, px, py), w1 = Edge(c, a, px, py), w2 = Edge(a, b, px, py);
        // On a shared edge, one of the two triangles takes the texel.
        if (!Inside(w0, b, c) || !Inside(w1, c, a) || !Inside(w2, a, b)) return;
        Keep(row + x, (w0 * a.Z + w1 * b.Z + w2 * c.Z) * inv);
    }

    // The nearer of the texel's depth and this one, outside the sun's box left alone.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Keep(int at, float z)
    {
        if (z < 0f || z > 1f) return;
        ushort d = (ushort)MathF.Round(z * 65535f);
        if (d < _texels[at]) _texels[at] = d;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float Edge(Vector3 p, Vector3 q, float x, float y) => (q.X - p.X) * (y - p.Y) - (q.Y - p.Y) * (x - p.X);

    // A centre exactly on an edge belongs to the triangle on the edge's left or top side only.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool Inside(float w, Vector3 p, Vector3 q) => w > 0f || (w == 0f && (q.Y > p.Y || (q.Y == p.Y && q.X < p.X)));
}
