/*
 * Compares offsets, local positions, world corners, sibling order and reparented scales with
 * values worked out from their formulas. The rectangles hang on a parent of known size and pivot
 * instead of a canvas, and no layout pass is run, so each value must be right as soon as it is
 * read. The theory makes a chain of writes to one rectangle, where each step starts from what the
 * last one left, so the order of its steps matters. The last two tests need only plain scene
 * objects and their transforms.
 */
using System.Numerics;

namespace Curbside.Engine.Tests;

/// <summary>The layout terms the scrolling list relies on, each against its formula.</summary>
public sealed class LayoutTermsTests
{
    private static (Runtime Rt, LayoutRect Parent) Parent(Vector2 size, Vector2 pivot)
    {
        var rt = new Runtime();
        var p = rt.CreateObject("parent").AddComponent<LayoutRect>();
        p.Place(Vector2.Zero, Vector2.Zero, size, pivot);
        return (rt, p);
    }

    /// <summary>
    /// Each anchor is a single point, so nothing stretches and Size equals SizeDelta. The rows
    /// include zero sizes, pivots on an edge or corner, and one pivot that differs from its anchor
    /// on both axes.
    /// </summary>
    public static TheoryData<Vector2, Vector2, Vector2, Vector2> Rectangles => new()
    {
        // anchor, pivot, anchored position, size
        { new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, 250), new Vector2(0, 0) },
        { new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(-120, 3), new Vector2(40, 0) },
        { new Vector2(1, 0.5f), new Vector2(0.25f, 0.75f), new Vector2(7, -9), new Vector2(200, 100) },
        { new Vector2(0.3f, 0.2f), new Vector2(1, 0), new Vector2(11, 13), new Vector2(50, 60) },
    };

    [Theory]
    [MemberData(nameof(Rectangles))]
    public void OffsetsAndTheLocalPositionFollowFromAnchorPivotPositionAndSize(Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size)
    {
        // With a pivot that is neither 0 nor 0.5 and differs by axis, a dropped pivot term or a
        // swapped axis changes the result.
        var parentPivot = new Vector2(0.2f, 0.6f);
        var parentSize = new Vector2(400, 300);
        var (rt, parent) = Parent(parentSize, parentPivot);
        var r = rt.CreateObject("r", parent.SceneObject).AddComponent<LayoutRect>();
        r.Place(anchor, position, size, pivot);

        // In the third row, position (7, -9), size (200, 100) and pivot (0.25, 0.75) give a lower
        // left offset of (-43, -84) and an upper right one of (157, 16).
        Close(position - size * pivot, r.OffsetMin);
        Close(position + size * (Vector2.One - pivot), r.OffsetMax);
        // The anchor is measured from the parent's pivot. In the third row this is (7 + 0.8 × 400,
        // -9 − 0.1 × 300) = (327, -39).
        var local = position + (anchor - parentPivot) * parentSize;
        Close(local, r.LocalPosition);
        Close(local, new Vector2(r.Transform.LocalPosition.X, r.Transform.LocalPosition.Y));

        // Setting the upper-right offset to V: size grows by D = V − old, the position moves by D × pivot.
        var v = r.OffsetMax + new Vector2(30, -20);
        var d = v - r.OffsetMax;
        r.OffsetMax = v;
        Close(size + d, r.Size);
        // For the third row, D = (30, -20) moves the position by (7.5, -15), to (14.5, -24).
        Close(position + d * pivot, r.AnchoredPosition);

        // Setting the size resizes about the pivot: the anchored position stays.
        var moved = r.AnchoredPosition;
        r.SizeDelta = size;
        Close(moved, r.AnchoredPosition);

        // Writing the local position moves the rectangle.
        r.LocalPosition = new Vector2(5, 6);
        // This is the formula for the local position solved for the anchored one, so the write
        // must undo exactly what the read adds.
        Close(new Vector2(5, 6) - (anchor - parentPivot) * parentSize, r.AnchoredPosition);
    }

    /// <summary>
    /// Allows a thousandth of a unit, since factors such as 0.3 and 0.2 are not exact in floats.
    /// </summary>
    private static void Close(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    [Fact]
    public void WorldCornersRunLowerLeftUpperLeftUpperRightLowerRight()
    {
        // The parent's pivot is its lower left, so a child anchored at zero is measured from the
        // parent's own origin, with no extra shift before scale and position apply.
        var (rt, parent) = Parent(new Vector2(400, 300), Vector2.Zero);
        parent.Transform.LocalScale = new Vector3(2, 2, 1);
        parent.Transform.LocalPosition = new Vector3(10, 20, 0);
        var r = rt.CreateObject("r", parent.SceneObject).AddComponent<LayoutRect>();
        r.Place(Vector2.Zero, new Vector2(50, 40), new Vector2(100, 60), new Vector2(0.5f, 0.5f));
        // Pivot at (50, 40) of the parent; corners ±(50, 30) about it; then ×2 and +(10, 20).
        Assert.Equal(new[]
        {
            new Vector3(10, 40, 0), new Vector3(10, 160, 0), new Vector3(210, 160, 0), new Vector3(210, 40, 0),
        }, r.GetWorldCorners());
    }

    [Fact]
    public void ChildrenMoveToTheFirstOrLastPlaceAmongTheirSiblings()
    {
        var rt = new Runtime();
        var parent = rt.CreateObject("parent");
        var a = rt.CreateObject("a", parent);
        var b = rt.CreateObject("b", parent);
        var c = rt.CreateObject("c", parent);
        c.Transform.SetAsFirstSibling();
        Assert.Equal(new[] { "c", "a", "b" }, parent.Transform.Children.Select(t => t.SceneObject.Name));
        c.Transform.SetAsLastSibling();
        // With c last again the order is a, b, c, so moving a to the end leaves b first although b
        // itself was never moved.
        a.Transform.SetAsLastSibling();
        Assert.Equal(new[] { "b", "c", "a" }, parent.Transform.Children.Select(t => t.SceneObject.Name));
        Assert.Equal(0, b.Transform.SiblingIndex);
    }

    [Fact]
    public void ParentingKeepsTheWorldPositionRotationAndScale()
    {
        var rt = new Runtime();
        var grid = rt.CreateObject("grid");
        grid.Transform.LocalPosition = new Vector3(100, 50, 0);
        grid.Transform.LocalScale = new Vector3(2, 4, 1);
        var item = rt.CreateObject("item");
        item.Transform.LocalPosition = new Vector3(30, 10, 0);
        item.Transform.LocalScale = new Vector3(1, 2, 1);
        item.Transform.SetParentKeepingWorldPlacement(grid.Transform);
        Assert.Equal(new Vector3(30, 10, 0), item.Transform.Position);
        // The world scale is divided by the grid's on each axis: 1 / 2 and 2 / 4. LossyScale
        // multiplies them back to (1, 2, 1).
        Assert.Equal(new Vector3(0.5f, 0.5f, 1), item.Transform.LocalScale);
        Assert.Equal(new Vector3(1, 2, 1), item.Transform.LossyScale);
    }
}
