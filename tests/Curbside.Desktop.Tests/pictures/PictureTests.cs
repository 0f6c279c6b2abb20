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
