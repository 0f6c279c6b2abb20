using System.Numerics;

namespace Curbside.Desktop.Tests;

public sealed class AlphaCoverageTests
{
    // 8x8 texels, top row first: opaque only in the top two rows' right half.
    private static AlphaCoverage TopRightCorner()
    {
        var rgba = new byte[8 * 8 * 4];
        for (int y = 0; y < 2; y++)
            for (int x = 4; x < 8; x++)
                rgba[(y * 8 + x) * 4 + 3] = 1;
        return new AlphaCoverage(rgba, 8, 8);
    }

    [Theory]
    [InlineData(0, 0, 4, 8, true)]    // the left half
    [InlineData(0, 2, 8, 8, true)]    // below the opaque rows
    [InlineData(3, 1, 5, 3, false)]   // a box reaching one opaque texel
    [InlineData(7, 0, 8, 1, false)]   // the corner texel itself
    [InlineData(-5, -5, 4, 20, true)] // clamped to the picture
    [InlineData(6, 6, 6, 8, true)]    // empty
    public void ClearAnswersForEveryTexelOfTheBox(int x0, int y0, int x1, int y1, bool clear)
    {
        Assert.Equal(clear, TopRightCorner().Clear(x0, y0, x1, y1));
    }

    [Fact]
    public void APictureWithoutClearTexelsIsSolid()
    {
        var rgba = Enumerable.Repeat((byte)255, 4 * 4 * 4).ToArray();
        Assert.True(new AlphaCoverage(rgba, 4, 4).Solid);
        Assert.False(TopRightCorner().Solid);
    }

    [Fact]
    public void TheInterfaceFindsThePictureTopAtTheTopOfItsQuad()
    {
        // The quad's t runs upwards, the picture's rows downwards.
        var c = TopRightCorner();
        var uv = new InterfaceDrawer.UvRect(0, 0, 1, 1);
        Assert.False(InterfaceDrawer.Clear(c, uv, 0.5f, 1f, 0.75f, 1f, margin: 0));
        Assert.True(InterfaceDrawer.Clear(c, uv, 0.5f, 1f, 0f, 0.75f, margin: 0));
        Assert.True(InterfaceDrawer.Clear(c, uv, 0f, 0.5f, 0.75f, 1f, margin: 0));
        // A sprite that flips the picture left to right finds it on the left.
        Assert.False(InterfaceDrawer.Clear(c, new InterfaceDrawer.UvRect(1, 0, 0, 1), 0f, 0.5f, 0.75f, 1f, margin: 0));
        // The filter's reach brings in the opaque texels from a neighbouring cell.
        Assert.False(InterfaceDrawer.Clear(c, uv, 0f, 0.5f, 0.5f, 0.75f, margin: 1));
    }

    [Fact]
    public void TheFilterReachesFurtherTheSmallerAPictureIsDrawn()
    {
        var c = new AlphaCoverage(new byte[256 * 256 * 4], 256, 256);
        var uv = new InterfaceDrawer.UvRect(0, 0, 1, 1);
        int Margin(float pixels) => InterfaceDrawer.FilterMargin(new InterfaceDrawer.Quad(Vector2.Zero, new Vector2(pixels, 0), new Vector2(0, -pixels)), uv, c);
        int magnified = Margin(300), near = Margin(240), half = Margin(128), quarter = Margin(64);
        Assert.True(magnified >= 2, "the linear filter reads the neighbouring texel even when magnified");
        Assert.True(near >= magnified && half > near && quarter > half, $"{magnified} {near} {half} {quarter}");
        // At a quarter of its size the GL reads mipmap level 2 or 3, whose texels stand for 4 and 8 of the picture's.
        Assert.True(quarter >= 16, $"{quarter}");
    }
}
