using System.Numerics;

namespace Curbside.Desktop.Tests;

public sealed class PictureTests
{
    public static TheoryData<string> AllNames()
    {
        var data = new TheoryData<string>();
        foreach (var n in PictureBook.SurfaceNames.Concat(PictureBook.IconNames)) data.Add(n);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllNames))]
    public void EveryPictureIsPaintedWithSomethingOnIt(string name)
    {
        var px = PictureBook.Paint(name);
        Assert.NotNull(px);
        Assert.True(px!.HasContent(), $"'{name}' painted an empty picture");
        // Icons need see-through surroundings so they sit on any background.
        if (!PictureBook.IsSurface(name) && name is not ("rounded" or "panel"))
            Assert.True(px[0, 0].W < 0.05f, $"'{name}' has an opaque corner");
    }

    [Fact]
    public void EverySurfaceALevelMayNameIsPaintedAsATilingSurface()
    {
        Assert.All(Curbside.Game.Surfaces.Names, n => Assert.True(PictureBook.IsSurface(n) && PictureBook.Paint(n) is not null, n));
    }

    [Fact]
    public void EveryPictureTheShippedPromotionCatalogueNamesIsPainted()
    {
        var c = Curbside.Game.PromotionCatalogueReader.Load(new Curbside.Engine.AssetStore(Curbside.Engine.AssetStore.DefaultContentRoot()));
        Assert.True(c.Enabled);
        var names = c.Central.Concat(c.Button).Concat(c.Banner).Select(e => e.Picture).Concat(c.InLevel.Select(g => g.Picture)).Distinct().ToList();
        Assert.All(names, n => Assert.NotNull(PictureBook.Paint(n)));
        // The large picture is 16:9 and the banner 4:1, as the menu lays them out.
        var poster = PictureBook.Paint(c.Central[0].Picture)!;
        var banner = PictureBook.Paint(c.Banner[0].Picture)!;
        Assert.Equal(16f / 9f, poster.Width / (float)poster.Height, 2);
        Assert.Equal(4f, banner.Width / (float)banner.Height, 2);
    }

    [Fact]
    public void HudNamesTheGameUsesArePainted()
    {
        foreach (var n in new[] { "gas_pedal", "brake_pedal", "arrow_left", "arrow_right", "steering_wheel", "gear_lever", "gear_plate", "camera_icon", "pause_icon", "reset_icon", "star", "lock", "bar", "asphalt", "grass", "concrete", "stripes", "checker" })
            Assert.NotNull(PictureBook.Paint(n));
        Assert.Null(PictureBook.Paint("no_such_picture"));
    }

    [Theory]
    [InlineData("asphalt")]
    [InlineData("grass")]
    [InlineData("concrete")]
    [InlineData("sand")]
    public void SurfacesTileWithoutASeam(string name)
    {
        var px = PictureBook.Paint(name)!;
        float Step(int x0, int x1)
        {
            float sum = 0;
            for (int y = 0; y < px.Height; y++) sum += Vector4.Distance(px[x0, y], px[x1, y]);
            return sum / px.Height;
        }
        // The jump across the wrap is no larger than a typical step between neighbouring columns (plus the joint line of concrete).
        float across = Step(px.Width - 1, 0);
        float inside = (Step(10, 11) + Step(100, 101) + Step(200, 201)) / 3f;
        Assert.True(across < inside * 3f + 0.02f + (name == "concrete" ? 0.3f : 0f), $"{name}: seam step {across} vs {inside}");
    }

    public static TheoryData<string> SurfaceNames()
    {
        var data = new TheoryData<string>();
        foreach (var n in PictureBook.SurfaceNames) data.Add(n);
        return data;
    }

    /// <summary>
    /// Surfaces read from one mipmap level show the step from a level to the next where the
    /// level changes: for those the step stays below what a player could see, and the surfaces
    /// with lines or shapes, whose step is plain, blend two levels.
    /// </summary>
    [Theory]
    [MemberData(nameof(SurfaceNames))]
    public void SurfacesReadFromOneMipLevelHaveNoVisibleStepBetweenLevels(string name)
    {
        const float limit = 15f; // in 1/255: 6 %, half of it at the worst pixels of a band's edge
        var px = PictureBook.Paint(name)!;
        int w = px.Width, h = px.Height;
        var level = new float[w * h * 3];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                for (int c = 0; c < 3; c++)
                    level[(y * w + x) * 3 + c] = MathF.Round(Math.Clamp(px[x, y][c], 0f, 1f) * 255f);
        float worst = 0;
        // Down to the 8-texel level; beyond it the fog has the colour.
        while (w > 8)
        {
            int nw = w / 2, nh = h / 2;
            var next = new float[nw * nh * 3];
            for (int y = 0; y < nh; y++)
                for (int x = 0; x < nw; x++)
                    for (int c = 0; c < 3; c++)
                    {
                        float Texel(int dx, int dy) => level[((2 * y + dy) * w + 2 * x + dx) * 3 + c];
                        next[(y * nw + x) * 3 + c] = (Texel(0, 0) + Texel(1, 0) + Texel(0, 1) + Texel(1, 1)) / 4f;
                    }
            // Each texel against the next level read at its centre, filtered and wrapped as the GL does.
            var steps = new float[w * h];
            for (int y = 0; y < h; y++)
                for (int x = 0; x < w; x++)
                {
                    float u = (x + 0.5f) / 2f - 0.5f, v = (y + 0.5f) / 2f - 0.5f;
                    int x0 = (int)MathF.Floor(u), y0 = (int)MathF.Floor(v);
                    float fu = u - x0, fv = v - y0;
                    for (int c = 0; c < 3; c++)
                    {
                        float Next(int xx, int yy) => next[((yy + nh) % nh * nw + (xx + nw) % nw) * 3 + c];
                        float s = (Next(x0, y0) * (1 - fu) + Next(x0 + 1, y0) * fu) * (1 - fv) + (Next(x0, y0 + 1) * (1 - fu) + Next(x0 + 1, y0 + 1) * fu) * fv;
                        steps[y * w + x] = MathF.Max(steps[y * w + x], MathF.Abs(s - level[(y * w + x) * 3 + c]));
                    }
                }
            Array.Sort(steps);
            worst = MathF.Max(worst, steps[(int)(steps.Length * 0.99f)]);
            level = next;
            w = nw;
            h = nh;
        }
        Assert.True(PictureBook.IsFineGrain(name) == worst < limit,
            $"{name}: 99 % of its texels step by less than {worst:0.0}/255 between mipmap levels, and it is {(PictureBook.IsFineGrain(name) ? "" : "not ")}read from one level");
    }

    [Fact]
    public void ShapeEdgesAreSoftAndInsidesFull()
    {
        var px = new Pixels(64, 64);
        px.Fill(p => Shape.Circle(p, Vector2.Zero, 0.52f), Vector4.One);
        Assert.Equal(1f, px[32, 32].W);
        Assert.Equal(0f, px[1, 1].W);
        bool partial = false;
        for (int x = 0; x < 64; x++)
            if (px[x, 32].W is > 0.05f and < 0.95f) partial = true;
        Assert.True(partial);
    }
}
