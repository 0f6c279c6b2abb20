/*
 * Feeds pointer events straight into a steering wheel control and checks the angle it reports, the
 * hold near its centre and its return after release. Make builds a canvas with one wheel and runs
 * a frame, then each test calls press, drag or release with points placed around Centre. The
 * resulting angle is read from a static member, so it belongs to the type and not to the wheel a
 * test has built.
 */
using System.Numerics;
using Curbside.Engine;

namespace Curbside.Game.Tests;

public sealed class SteeringWheelTests
{
    private static readonly Vector2 Centre = new(1000, 200);

    private static (HeadlessHost Host, SteeringWheel Wheel) Make()
    {
        var host = new HeadlessHost();
        var rt = host.Runtime;
        var wheel = rt.Build(() =>
        {
            var canvas = rt.CreateObject("canvas");
            canvas.AddComponent<Canvas>();
            canvas.AddComponent<LayoutRect>();
            var o = rt.CreateObject("wheel", canvas);
            var rect = o.AddComponent<LayoutRect>();
            rect.Place(Vector2.Zero, Centre, new Vector2(240, 240));
            var img = o.AddComponent<Image>();
            var w = o.AddComponent<SteeringWheel>();
            w.steeringWheelGraphic = img;
            return w;
        });
        host.RunFrame();
        return (host, wheel);
    }

    /// <summary>
    /// Y grows upwards here: a point at Centre.Y + 100 is above the wheel's centre.
    /// </summary>
    private static PointerEvent At(float x, float y) => new(0, new Vector2(x, y), Vector2.Zero, Vector2.Zero);

    [Fact]
    public void TheCentreIsTheMiddleOfTheWheelOnScreen()
    {
        var (_, w) = Make();
        Assert.Equal(Centre, w.CenterPoint);
        Assert.Equal(0.35f, w.SceneObject.GetComponent<Image>()!.Color.A, 3);
    }

    /// <summary>
    /// The angle sums changes in the unsigned angle from up. The first drag gives 45 - 0.57 = 44.4,
    /// and crossing the top adds another 44.4, hence 88.9 and not quite 90.
    /// </summary>
    [Fact]
    public void DraggingClockwiseOverTheTopTurnsRightWithoutAJump()
    {
        var (_, w) = Make();
        w.PressEvent(At(Centre.X - 100, Centre.Y + 100));   // upper left, 45 degrees from up
        w.DragEvent(At(Centre.X - 1, Centre.Y + 100));      // just left of the top
        float beforeTop = SteeringWheel.wheelAngle;
        w.DragEvent(At(Centre.X + 100, Centre.Y + 100));    // upper right
        Assert.True(beforeTop > 40f);
        Assert.InRange(SteeringWheel.wheelAngle, 88f, 90f);
        w.DragEvent(At(Centre.X + 100, Centre.Y - 100));    // lower right
        Assert.InRange(SteeringWheel.wheelAngle, 178f, 180f);
        w.DragEvent(At(Centre.X - 100, Centre.Y - 100));    // lower left: the same angle from up, no change
        Assert.InRange(SteeringWheel.wheelAngle, 178f, 180f);
        w.DragEvent(At(Centre.X - 100, Centre.Y + 100));    // on past the clamp
        Assert.Equal(200f, SteeringWheel.wheelAngle);
    }

    [Fact]
    public void NearTheCentreTheAngleHoldsButTheReferenceMoves()
    {
        var (_, w) = Make();
        w.PressEvent(At(Centre.X, Centre.Y + 100));
        w.DragEvent(At(Centre.X + 10, Centre.Y - 10)); // within 20 px: 135 degrees from up
        Assert.Equal(0f, SteeringWheel.wheelAngle);
        // Had the reference stayed at the press point, this drag would add 135 degrees at once.
        w.DragEvent(At(Centre.X + 100, Centre.Y - 100)); // 135 degrees again: no jump
        Assert.Equal(0f, SteeringWheel.wheelAngle, 3);
    }

    [Fact]
    public void AReleasedWheelReturnsToCentreWithoutOvershoot()
    {
        var (host, w) = Make();
        w.PressEvent(At(Centre.X, Centre.Y + 100));
        w.ReleaseEvent(At(Centre.X + 100, Centre.Y));
        Assert.Equal(90f, SteeringWheel.wheelAngle, 2);
        // 90 degrees in 0.225 s is 400 degrees a second, so about 3.3 degrees are left after 13
        // frames and the 14th would pass zero if not stopped there.
        host.RunFrames(13); // 13/60 s = 0.217 s
        Assert.True(SteeringWheel.wheelAngle > 0f);
        host.RunFrames(1); // 0.233 s > 0.225 s
        Assert.Equal(0f, SteeringWheel.wheelAngle);
        host.RunFrames(5);
        Assert.Equal(0f, SteeringWheel.wheelAngle);
        Assert.Equal(0f, w.Transform.LocalEulerAngles.Z);
    }
}
