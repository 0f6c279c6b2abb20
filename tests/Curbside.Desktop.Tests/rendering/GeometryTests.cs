using System.Numerics;
using Curbside.Engine;

namespace Curbside.Desktop.Tests;

public sealed class GeometryTests
{
    [Fact]
    public void AMeshTooBigForSixteenBitIndicesIsSplitKeepingEveryTriangle()
    {
        // A strip of 40,000 quads: 160,000 vertices.
        int quads = 40000;
        var v = new Vector3[quads * 4];
        var idx = new int[quads * 6];
        for (int q = 0; q < quads; q++)
        {
            for (int k = 0; k < 4; k++) v[q * 4 + k] = new Vector3(q + (k & 1), 0, k >> 1);
            int b = q * 4;
            new[] { b, b + 2, b + 1, b + 1, b + 2, b + 3 }.CopyTo(idx, q * 6);
        }
        var colours = v.Select(p => new Color(p.X / quads, p.Z, 0.5f)).ToArray();
        var finishes = v.Select(p => new Finish(p.Z, new Color(p.X / quads, 0f, 0f))).ToArray();
        var parts = GpuMesh.Split(v, new Vector3[v.Length], new Vector2[v.Length], colours, finishes, idx).ToList();
        Assert.True(parts.Count >= 3);
        Assert.All(parts, p => Assert.True(p.V.Length <= GpuMesh.MaxVertices));
        Assert.Equal(idx.Length, parts.Sum(p => p.I.Length));
        // Every triangle comes out with the same corners.
        var original = Enumerable.Range(0, idx.Length / 3).Select(t => (v[idx[t * 3]], v[idx[t * 3 + 1]], v[idx[t * 3 + 2]])).ToHashSet();
        var split = parts.SelectMany(p => Enumerable.Range(0, p.I.Length / 3).Select(t => (p.V[p.I[t * 3]], p.V[p.I[t * 3 + 1]], p.V[p.I[t * 3 + 2]]))).ToHashSet();
        Assert.True(original.SetEquals(split));
        // Each vertex keeps its own colour and finish.
        Assert.All(parts, p => Assert.Equal(p.V.Select(x => new Color(x.X / quads, x.Z, 0.5f)), p.C!));
        Assert.All(parts, p => Assert.Equal(p.V.Select(x => new Finish(x.Z, new Color(x.X / quads, 0f, 0f))), p.F!));
    }

    [Fact]
    public void MergedStaticGeometryIsInWorldSpaceWithOutwardFacesUnderMirroring()
    {
        var cube = MeshShapes.Cube;
        var moved = Matrix4x4.CreateScale(2f) * Matrix4x4.CreateTranslation(10, 0, 0);
        var mirrored = Matrix4x4.CreateScale(-1f, 1f, 1f) * Matrix4x4.CreateTranslation(-10, 0, 0);
        // One carries baked shade, the other none: that one comes out white.
        var shaded = cube.Tinted("shaded cube", (p, _) => p.Y < 0 ? new Color(0.5f, 0.5f, 0.5f) : Color.White);
        var (v, n, _, c, i) = StaticBatches.Merge(new[] { (shaded, moved), (cube, mirrored) });
        Assert.Equal(cube.Vertices.Length * 2, v.Length);
        Assert.Equal(shaded.Colors!.Concat(Enumerable.Repeat(Color.White, cube.Vertices.Length)), c!);
        Assert.Equal(new Vector3(11, 1, 1), v.Take(cube.Vertices.Length).Aggregate(Vector3.Max));
        Assert.Equal(-9.5f, v.Skip(cube.Vertices.Length).Max(p => p.X));
        for (int t = 0; t < i.Length; t += 3)
        {
            // Counter-clockwise seen from outside in the game's frame: (b − a) × (c − a) points inwards.
            var a = v[i[t]];
            var cross = Vector3.Cross(v[i[t + 1]] - a, v[i[t + 2]] - a);
            Assert.True(Vector3.Dot(cross, n[i[t]]) < 0, $"triangle {t / 3} turned over");
        }
    }

    [Fact]
    public void FrustumSeesWhatIsAheadAndSkipsWhatIsBehind()
    {
        var vp = Space.View(Vector3.Zero, Quaternion.Identity) * Space.Perspective(60, 16f / 9f, 0.3f, 200);
        var f = new Frustum(vp);
        Assert.True(f.Sees(new Vector3(0, 0, 20), 1));
        Assert.False(f.Sees(new Vector3(0, 0, -20), 1));
        Assert.False(f.Sees(new Vector3(0, 0, 400), 1));
        Assert.True(f.Sees(new Vector3(0, 0, -0.5f), 2));
    }

    [Fact]
    public void TheShadowFrameHoldsStillForSmallMovesAndStepsByWholeTexels()
    {
        var sun = Vector3.Normalize(new Vector3(0.35f, -0.8f, 0.5f));
        const float extent = 32f;
        const int size = 2048, step = 64; // a step of 2 m
        Matrix4x4 Frame(Vector3 focus)
        {
            var (view, projection) = ShadowMap.Frame(focus, sun, extent, size, step);
            return view * projection;
        }
        var start = new Vector3(3.1f, 0f, 7.4f);
        var here = Frame(start);
        // A few centimetres anywhere keep the very same frame, so the still casters need not be drawn again.
        foreach (var nudge in new[] { new Vector3(0.04f, 0f, 0f), new Vector3(0f, 0.05f, 0f), new Vector3(0f, 0f, -0.03f) })
            Assert.Equal(here, Frame(start + nudge));

        // Farther, the frame follows, still centred on the focus within a step, and a point on the
        // ground falls at the same place within its texel (whole-texel steps: no crawling edges).
        var texel = 2f * extent / size;
        var ground = new Vector3(-5.3f, 0f, 11.9f);
        foreach (var move in new[] { new Vector3(7f, 0f, 0f), new Vector3(-3f, 0f, 15f), new Vector3(0.5f, 0f, -9f) })
        {
            var there = Frame(start + move);
            Assert.NotEqual(here, there);
            var centre = Vector4.Transform(new Vector4(start + move, 1f), there);
            Assert.True(MathF.Abs(centre.X) * extent <= step * texel && MathF.Abs(centre.Y) * extent <= step * texel, $"focus at {centre}");
            float Within(Matrix4x4 frame, int axis)
            {
                var p = Vector4.Transform(new Vector4(ground, 1f), frame);
                float t = ((axis == 0 ? p.X : p.Y) + 1f) * size * 0.5f;
                return t - MathF.Floor(t);
            }
            Assert.Equal(Within(here, 0), Within(there, 0), 0.02f);
            Assert.Equal(Within(here, 1), Within(there, 1), 0.02f);
        }
    }
}
