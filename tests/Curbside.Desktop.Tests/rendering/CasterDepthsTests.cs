using System.Numerics;

namespace Curbside.Desktop.Tests;

/// <summary>The moving casters' depths drawn on the CPU into the sun's map.</summary>
public sealed class CasterDepthsTests
{
    private const ushort Empty = ushort.MaxValue;

    private static CasterDepths Fresh(int x0, int y0, int x1, int y1)
    {
        var d = new CasterDepths();
        d.Begin(x0, y0, x1, y1);
        d.Texels.Fill(Empty);
        return d;
    }

    // What the GL covers: every texel whose centre lies inside, a centre on an edge going to the
    // triangle on its left or top side; the depth is the plane's at the centre.
    private static ushort[] Reference(int x0, int y0, int w, int h, Vector3 a, Vector3 b, Vector3 c)
    {
        var texels = Enumerable.Repeat(Empty, w * h).ToArray();
        float area = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        if (area < 0f)
        {
            (b, c) = (c, b);
            area = -area;
        }
        static float Edge(Vector3 p, Vector3 q, float x, float y) => (q.X - p.X) * (y - p.Y) - (q.Y - p.Y) * (x - p.X);
        static bool Inside(float e, Vector3 p, Vector3 q) => e > 0f || (e == 0f && (q.Y > p.Y || (q.Y == p.Y && q.X < p.X)));
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                float px = x0 + x + 0.5f, py = y0 + y + 0.5f;
                float w0 = Edge(b, c, px, py), w1 = Edge(c, a, px, py), w2 = Edge(a, b, px, py);
                if (!Inside(w0, b, c) || !Inside(w1, c, a) || !Inside(w2, a, b)) continue;
                float z = (w0 * a.Z + w1 * b.Z + w2 * c.Z) / area;
                if (z is >= 0f and <= 1f) texels[y * w + x] = (ushort)MathF.Round(z * 65535f);
            }
        return texels;
    }

    [Fact]
    public void ItCoversTheTexelsTheGlCoversAtTheirDepthsForTrianglesOfEveryShapeAndSide()
    {
        var rnd = new Random(7);
        float R(float lo, float hi) => lo + (hi - lo) * (float)rnd.NextDouble();
        var cases = new List<(Vector3 A, Vector3 B, Vector3 C)>
        {
            // Corners on texel centres and edges through them, both windings, slivers, and
            // triangles reaching past the rectangle.
            (new(2.5f, 2.5f, 0.2f), new(12.5f, 2.5f, 0.2f), new(2.5f, 12.5f, 0.6f)),
            (new(2.5f, 2.5f, 0.2f), new(2.5f, 12.5f, 0.6f), new(12.5f, 2.5f, 0.2f)),
            (new(1f, 1f, 0.5f), new(30f, 1.6f, 0.5f), new(1f, 2.2f, 0.5f)),
            (new(-10f, -5f, 0.1f), new(40f, 8f, 0.9f), new(6f, 40f, 0.4f)),
            (new(3f, 3f, 0.5f), new(9f, 9f, 0.5f), new(15f, 15f, 0.5f)),
        };
        for (int i = 0; i < 200; i++)
            cases.Add((new(R(-4, 24), R(-4, 24), R(-0.2f, 1.2f)), new(R(-4, 24), R(-4, 24), R(-0.2f, 1.2f)), new(R(-4, 24), R(-4, 24), R(-0.2f, 1.2f))));
        foreach (var (a, b, c) in cases)
        {
            var d = Fresh(0, 1, 20, 18);
            d.Triangle(a, b, c);
            var expected = Reference(0, 1, 20, 17, a, b, c);
            for (int t = 0; t < expected.Length; t++)
            {
                ushort got = d.Texels[t];
                bool agree = expected[t] == Empty ? got == Empty : got != Empty && Math.Abs(got - expected[t]) <= 2;
                Assert.True(agree, $"texel ({t % 20}, {t / 20 + 1}) of {a} {b} {c}: {got} where the GL gives {expected[t]}");
            }
        }
    }

    [Fact]
    public void TwoTrianglesSharingAnEdgeLeaveNoGapAndTheNearerDepthIsKept()
    {
        var d = Fresh(0, 0, 16, 16);
        // A square of two triangles split along its diagonal, and a nearer one over part of it.
        Vector3 p00 = new(2f, 2f, 0.5f), p10 = new(14f, 2f, 0.5f), p01 = new(2f, 14f, 0.5f), p11 = new(14f, 14f, 0.5f);
        d.Triangle(p00, p10, p11);
        d.Triangle(p00, p11, p01);
        d.Triangle(new(0f, 0f, 0.25f), new(8f, 0f, 0.25f), new(0f, 8f, 0.25f));
        ushort far = (ushort)MathF.Round(0.5f * 65535f), near = (ushort)MathF.Round(0.25f * 65535f);
        for (int y = 2; y < 14; y++)
            for (int x = 2; x < 14; x++)
            {
                // A centre on the nearer triangle's long edge is its own: the edge is its top side.
                bool under = x + 0.5f + y + 0.5f <= 8f;
                Assert.Equal(under ? near : far, d.Texels[y * 16 + x]);
            }
        // Outside the square and the nearer triangle nothing is written.
        Assert.Equal(Empty, d.Texels[15 * 16 + 15]);
        Assert.Equal(Empty, d.Texels[1 * 16 + 14]);
    }

    [Fact]
    public void AMeshIsPlacedThroughTheSunsProjectionOntoTheMapsTexels()
    {
        // A unit quad facing the sun, scaled to half the map's clip space and pushed to mid-depth.
        var mesh = new Engine.Mesh("quad",
            new[] { new Vector3(-1, -1, 0), new Vector3(1, -1, 0), new Vector3(1, 1, 0), new Vector3(-1, 1, 0) },
            new[] { Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ }, new Vector2[4], new[] { 0, 1, 2, 0, 2, 3 });
        var toClip = Matrix4x4.CreateScale(0.5f) * Matrix4x4.CreateTranslation(0f, 0f, 0.2f);
        var d = Fresh(0, 0, 64, 64);
        d.Draw(mesh, toClip, 64);
        ushort depth = (ushort)MathF.Round((0.2f * 0.5f + 0.5f) * 65535f);
        // Clip x and y in -0.5..0.5 are texels 16 to 48 of a 64-texel map.
        for (int y = 0; y < 64; y++)
            for (int x = 0; x < 64; x++)
                Assert.Equal(x is >= 16 and < 48 && y is >= 16 and < 48 ? depth : Empty, d.Texels[y * 64 + x]);
    }
}
