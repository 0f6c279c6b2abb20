/*
 * Checks where rectangles end up after layout, against numbers worked out by hand. The tests build
 * a runtime with a set screen size and a canvas root through Canvas, hang rectangles on it with
 * Child, shape them with Place or Stretch, run Interface.Layout and compare ScreenBounds. A pass
 * runs between a change and a read of ScreenBounds, while some anchored positions, offsets and
 * sizes are read straight after the write. Each test makes its own runtime, so no state passes
 * between them.
 */
using System.Numerics;

namespace Curbside.Engine.Tests;

public sealed class LayoutRectTests
{
    /// <summary>
    /// At the default 1280×720 the scale is 1, so canvas units and screen pixels agree and the
    /// expected bounds follow directly from the Place arguments. One layout pass has already run
    /// when the root is returned.
    /// </summary>
    private static (Runtime Rt, LayoutRect Root) Canvas(int w = 1280, int h = 720)
    {
        var rt = new Runtime(new RuntimeOptions { Platform = new NullPlatform { ScreenWidth = w, ScreenHeight = h } });
        var c = rt.CreateObject("canvas");
        c.AddComponent<Canvas>();
        c.AddComponent<LayoutRect>();
        rt.Interface.Layout();
        return (rt, c.GetComponent<LayoutRect>()!);
    }

    private static LayoutRect Child(Runtime rt, LayoutRect parent, string name)
    {
        var o = rt.CreateObject(name, parent.SceneObject);
        return o.AddComponent<LayoutRect>();
    }

    [Fact]
    public void AnchoredRectanglesSitWhereTheirAnchorsSay()
    {
        var (rt, root) = Canvas();
        var r = Child(rt, root, "button");
        // Anchor (1, 0) is the lower right corner, so the centre lands at (1280 − 100, 80) =
        // (1180, 80); half of 120×60 to each side gives the bounds below. They hold for a pivot in
        // the middle, which Place uses here without being told.
        r.Place(new Vector2(1, 0), new Vector2(-100, 80), new Vector2(120, 60));
        rt.Interface.Layout();
        var (min, max) = r.ScreenBounds();
        Assert.Equal(new Vector2(1120, 50), min);
        Assert.Equal(new Vector2(1240, 110), max);
    }

    [Fact]
    public void TheCanvasScalesFromTheReferenceResolution()
    {
        var (rt, root) = Canvas(2560, 1440);
        var r = Child(rt, root, "centre");
        // The window is twice 1280×720, so the scale is 2: the middle lies at pixel (1280, 720)
        // and 100 units cover 200 pixels, 100 to each side.
        r.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100, 100));
        rt.Interface.Layout();
        var (min, max) = r.ScreenBounds();
        Assert.Equal(new Vector2(1180, 620), min);
        Assert.Equal(new Vector2(1380, 820), max);
    }

    /// <summary>
    /// The scale is the smaller of width / 1280 and height / 720, and the canvas size is the window
    /// divided by it. For 800×600 that is min(0.625, 0.833) = 0.625, and 600 / 0.625 = 960 units of
    /// height.
    /// </summary>
    [Theory]
    [InlineData(800, 600, 0.625f, 1280, 960)]    // 4:3: the width sets the scale, the canvas grows taller
    [InlineData(2560, 1080, 1.5f, 1706.6666f, 720)] // 21:9: the height sets it, the canvas grows wider
    public void AWindowOfAnotherShapeKeepsTheWholeReferenceCanvas(int width, int height, float scale, float canvasWidth, float canvasHeight)
    {
        var (rt, root) = Canvas(width, height);
        rt.Interface.Layout();
        var canvas = root.SceneObject.GetComponent<Curbside.Engine.Canvas>()!;
        Assert.Equal(scale, canvas.ScaleFactor, 4);
        var size = root.Size;
        // Compared to two decimals because 2560 / 1.5 has no exact float value.
        Assert.Equal(canvasWidth, size.X, 2);
        Assert.Equal(canvasHeight, size.Y, 2);
    }

    [Fact]
    public void OffsetsMoveOneCornerAndSizeResizesAboutThePivot()
    {
        var (rt, root) = Canvas();
        var r = Child(rt, root, "grid");
        r.Place(new Vector2(0.5f, 1), Vector2.Zero, new Vector2(200, 0), pivot: new Vector2(0.5f, 1));
        // Setting the upper-right offset to V moves the grid by (V - old) * pivot.
        r.OffsetMax = new Vector2(r.OffsetMax.X, 50);
        // The pivot's Y is 1, so the whole change of 50 goes into the position as well as into the
        // height.
        Assert.Equal(50f, r.AnchoredPosition.Y);
        Assert.Equal(50f, r.SizeDelta.Y);
        r.SizeDelta = new Vector2(200, 0);
        Assert.Equal(50f, r.AnchoredPosition.Y);
        // The height is 0 again but the position stayed at 50, so the lower left offset is (0 −
        // 200 × 0.5, 50 − 0 × 1).
        Assert.Equal(new Vector2(-100, 50), r.OffsetMin);
    }

    [Fact]
    public void WritingTheLocalPositionMovesTheAnchoredPosition()
    {
        var (rt, root) = Canvas();
        var r = Child(rt, root, "lever");
        r.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(10, 10));
        rt.Interface.Layout();
        // The root's local origin is its lower left corner, so the middle anchor sits at (640,
        // 360), and taking that away leaves (-30, 54). No layout pass runs between this write and
        // the read.
        r.Transform.LocalPosition = new Vector3(640 - 30, 360 + 54, 0);
        Assert.Equal(new Vector2(-30, 54), r.AnchoredPosition);
    }

    [Fact]
    public void StretchedRectanglesFollowTheWindow()
    {
        var (rt, root) = Canvas();
        var panel = Child(rt, root, "panel");
        panel.Stretch(10, 20, 30, 40);
        // The margins come off in pairs: 1280 − 10 − 30 across and 720 − 20 − 40 up.
        Assert.Equal(new Vector2(1240, 660), panel.Size);
        ((NullPlatform)rt.Platform).ScreenWidth = 1920;
        ((NullPlatform)rt.Platform).ScreenHeight = 720;
        rt.Interface.Layout();
        // At 1920×720 the height keeps the scale at 1 and the canvas becomes 1920 wide, so the
        // same margins leave 1880.
        Assert.True(panel.Size.X > 1240);
    }

    [Fact]
    public void ALayoutPassAfterAnUnchangedOneStillFollowsEveryKindOfChange()
    {
        // The pass is skipped when nothing changed: each change below must still reach the grandchild.
        var (rt, root) = Canvas();
        var panel = Child(rt, root, "panel");
        panel.Place(new Vector2(0, 0), new Vector2(200, 100), new Vector2(400, 200), pivot: Vector2.Zero);
        var corner = Child(rt, panel, "corner");
        corner.Place(new Vector2(1, 1), Vector2.Zero, new Vector2(10, 10));
        rt.Interface.Layout();
        // This second pass finds nothing changed, which is the state the later changes have to
        // break out of.
        rt.Interface.Layout();
        // The panel's pivot is its lower left at (200, 100), so its upper right, where the corner
        // is anchored, is at (600, 300).
        Assert.Equal(new Vector2(600, 300), Centre(corner));

        panel.SizeDelta = new Vector2(500, 300); // the parent's shape
        rt.Interface.Layout();
        Assert.Equal(new Vector2(700, 400), Centre(corner));

        var other = Child(rt, root, "other"); // the tree: the corner now hangs on another rectangle
        other.Place(Vector2.Zero, Vector2.Zero, new Vector2(50, 50), pivot: Vector2.Zero);
        corner.Transform.SetParent(other.Transform, keepWorldPose: false);
        rt.Interface.Layout();
        var before = Centre(corner);
        other.SizeDelta = new Vector2(100, 100);
        rt.Interface.Layout();
        // The corner hangs on the upper right of a rectangle that grows from its lower left, so 50
        // more units each way move it by exactly 50, wherever it stood before.
        Assert.Equal(before + new Vector2(50, 50), Centre(corner));

        ((NullPlatform)rt.Platform).ScreenWidth = 2560; // the screen: everything scales by two
        ((NullPlatform)rt.Platform).ScreenHeight = 1440;
        rt.Interface.Layout();
        Assert.Equal((before + new Vector2(50, 50)) * 2, Centre(corner));

        static Vector2 Centre(LayoutRect r)
        {
            var (min, max) = r.ScreenBounds();
            return (min + max) / 2;
        }
    }

    [Fact]
    public void AChangedInterfaceScaleIsLaidOutAtTheNextPass()
    {
        var (rt, root) = Canvas();
        var r = Child(rt, root, "button");
        r.Place(Vector2.Zero, new Vector2(100, 100), new Vector2(100, 50));
        rt.Interface.Layout();
        var before = r.ScreenBounds();

        rt.Interface.Scale = 0.5f;
        rt.Interface.Layout();
        var after = r.ScreenBounds();
        // Only the size is compared, not the place: the 100×50 button must come out at 50×25
        // pixels.
        Assert.Equal((before.Max - before.Min) * 0.5f, after.Max - after.Min);
    }
}
