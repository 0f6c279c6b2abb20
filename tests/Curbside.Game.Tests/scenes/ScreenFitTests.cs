/*
 * Checks how ScreenFit shrinks groups of controls when the interface scale leaves the canvas fewer
 * units than they need. Each test takes a fresh host and two fitted panels from Make, forces a
 * layout through the interface or calls Arrange directly, then compares the resulting scale and
 * positions. Make hands over a live host, so each test must dispose of it.
 */
using System.Numerics;
using Curbside.Engine;

namespace Curbside.Game.Tests;

/// <summary>Two controls in the lower corners of a screen, 400 units wide each, and the canvas made smaller by the interface scale.</summary>
public sealed class ScreenFitTests
{
    private static (HeadlessHost Host, ScreenFit Fit, LayoutRect Left, LayoutRect Right) Make()
    {
        var platform = new NullPlatform { ScreenWidth = 1280, ScreenHeight = 720 };
        var host = new HeadlessHost(new RuntimeOptions { Platform = platform });
        var rt = host.Runtime;
        var (fit, left, right) = rt.Build(() =>
        {
            var canvas = InterfaceKit.Screen(rt, "Screen", 0, enabled: true);
            canvas.SmallestLayout = InterfaceKit.SmallestFittedLayout;
            var fit = ScreenFit.Of(canvas.SceneObject);
            var left = InterfaceKit.Panel(rt, canvas.SceneObject, "Left", InterfaceKit.BottomLeft, new Vector2(20, 20), new Vector2(400, 200), Color.White).SceneObject.GetComponent<LayoutRect>()!;
            var right = InterfaceKit.Panel(rt, canvas.SceneObject, "Right", InterfaceKit.BottomRight, new Vector2(-20, 20), new Vector2(400, 200), Color.White).SceneObject.GetComponent<LayoutRect>()!;
            fit.Add(left);
            fit.Add(right);
            return (fit, left, right);
        });
        // The host is returned undisposed because the caller still lays out on its runtime.
        host.RunFrame();
        return (host, fit, left, right);
    }

    [Theory]
    [InlineData(1.5f, 1.0f)]   // 853×480 units: the two (840 wide with their margins) still fit at full size
    [InlineData(2.0f, 0.74f)]  // 640×360 units: they shrink, but stay larger on the screen than at 100 %
    public void TheGroupsShrinkTogetherOnlyAsFarAsTheyMustToStayApart(float scale, float least)
    {
        var (host, fit, left, right) = Make();
        // A deconstructed tuple element can't be declared with using, so this second name is what
        // disposes of the host when the test ends.
        using var owner = host;
        host.Runtime.Interface.Scale = scale;
        host.Runtime.Interface.Layout();

        var (lMin, lMax) = left.ScreenBounds();
        var (rMin, rMax) = right.ScreenBounds();
        Assert.True(lMax.X < rMin.X, $"the two overlap: {lMax.X} > {rMin.X}");
        Assert.True(lMin.X >= 0 && lMin.Y >= 0 && rMax.X <= 1280 && rMax.Y <= 720, "a group leaves the window");
        // At 200 % the canvas is 640 units wide and the pair needs 840, so the scale can't exceed
        // 640 / 840 = 0.76; the range 0.74 to 0.79 leaves a little for a gap.
        Assert.InRange(fit.Scale, least, least + 0.05f); // no smaller than it must be
        Assert.True(lMax.X - lMin.X > 400f, "the control is no larger on the screen than at 100 %");
    }

    [Fact]
    public void BackAtOneHundredPercentEveryGroupIsWhereTheScreenPutIt()
    {
        var (host, fit, left, right) = Make();
        using var owner = host;
        // Shrinking first matters: the return to 100 % must restore the original places, not scale
        // the already shrunk ones.
        host.Runtime.Interface.Scale = 2f;
        host.Runtime.Interface.Layout();
        host.Runtime.Interface.Scale = 1f;
        host.Runtime.Interface.Layout();

        Assert.Equal(1f, fit.Scale);
        Assert.Equal((new Vector2(20, 20), new Vector2(420, 220)), left.ScreenBounds());
        // The right panel's edges come from its margin and width: 1280 - 20 = 1260 and 1260 - 400
        // = 860.
        Assert.Equal((new Vector2(860, 20), new Vector2(1260, 220)), right.ScreenBounds());
    }

    [Fact]
    public void WithNoRoomEvenForTheSizeAt100PercentTheScreenIsItsReferenceLayoutInProportion()
    {
        var (host, fit, left, _) = Make();
        using var owner = host;
        var tall = left.SceneObject.GetComponent<LayoutRect>()!;
        tall.Size = new Vector2(400, 700); // overlaps nothing, but fits no canvas lower than 740 units
        fit.Arrange(new Vector2(640, 360));

        // The canvas is half of 1280×720 both ways, hence 0.5, and the margin of 20 becomes 10.
        Assert.Equal(0.5f, fit.Scale);
        Assert.Equal(new Vector2(10, 10), tall.AnchoredPosition);
    }
}
