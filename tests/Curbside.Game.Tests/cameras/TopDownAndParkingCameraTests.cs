/*
 * Tests a camera that looks straight down on a car and turns round when the gear changes, and a
 * parking camera that first rises and then circles the car. TopDown and Parking build the scenes,
 * and the tests run frames and compare the camera with poses worked out from the car. The top-down
 * view follows its target from the first frame. The parking camera starts switched off and must be
 * enabled after Parking returns, since its helper frame is what supplies the target.
 */
using System.Numerics;
using Curbside.Engine;

namespace Curbside.Game.Tests.Cameras;

public sealed class TopDownAndParkingCameraTests
{
    private static (HeadlessHost Host, SceneObject Car, TopDownCamera Camera, General General) TopDown(float turnSpeed, float carYaw = 30f)
    {
        var host = CameraRig.Host();
        var rt = host.Runtime;
        var (car, cam, general) = rt.Build(() =>
        {
            var (car, _) = CameraRig.Car(rt, new Vector3(5, 0.6f, 2), carYaw);
            var camObj = CameraRig.Camera(rt, new Vector3(0, 4, -8));
            var tdc = camObj.AddComponent<TopDownCamera>();
            tdc.Target = car.Transform;
            tdc.TurnSpeed = turnSpeed;
            tdc.distance = 1.15f;
            var general = rt.CreateObject("General").AddComponent<General>();
            general.TDC = tdc;
            return (car, tdc, general);
        });
        return (host, car, cam, general);
    }

    /// <summary>
    /// Only the car's yaw turns the offset. For the car at (5, 0.6, 2) with yaw 30, height 10 and
    /// 1.15 along give about (5.575, 10.6, 2.996).
    /// </summary>
    private static Vector3 Above(SceneObject car, float height, float along) =>
        car.Transform.Position + Vector3.Transform(new Vector3(0, height, along), Rotation.Euler(0, car.Transform.EulerAngles.Y, 0));

    /// <summary>
    /// At 60 frames per second these speeds give a share of 1 and 10 per frame. Both must land
    /// exactly on the view, so a share above 1 must not overshoot.
    /// </summary>
    [Theory]
    [InlineData(60f)]  // TurnSpeed × frame time = 1
    [InlineData(600f)]
    public void TopDownSnapsToItsViewInOneFrameWhenTheRateAllowsIt(float turnSpeed)
    {
        var (host, car, cam, _) = TopDown(turnSpeed);
        host.RunFrame();
        CameraRig.Near(Above(car, 10f, 1.15f), cam.Transform.Position);
        CameraRig.Near(Rotation.Euler(90, 30, 0), cam.Transform.WorldRotation);
        // Straight down, with the car's heading up the screen.
        CameraRig.Near(-Vector3.UnitY, cam.Transform.Forward);
        CameraRig.Near(car.Transform.Forward, cam.Transform.Up);
    }

    [Fact]
    public void ChangingGearSwingsTheTopDownViewHalfATurnAndMovesItBehindTheCar()
    {
        var (host, car, cam, general) = TopDown(turnSpeed: 60f);
        host.RunFrame();
        // The first frame ran at 60 to snap into place. At 4 the share per frame is 4/60, slow
        // enough to watch the swing.
        cam.TurnSpeed = 4f;
        general.ReverseButton();
        Assert.False(cam.ForwardModeCheck);
        // The button flips the mode and the sign of the distance at once; the camera itself moves
        // only in the frames that follow.
        Assert.Equal(-1.15f, cam.distance);

        Vector3 heading = car.Transform.Forward;
        float lastAlong = float.MaxValue;
        Quaternion last = cam.Transform.WorldRotation;
        for (int i = 0; i < 180; i++)
        {
            host.RunFrame();
            // The distance ahead of the car, measured along its heading; it runs from 1.15 down to
            // -1.15.
            float along = Vector3.Dot(cam.Transform.Position - car.Transform.Position, heading);
            Assert.True(along <= lastAlong + 1e-5f, "the camera moves steadily backwards along the heading");
            // The largest step is the first one, about 180 × 4/60 = 12 degrees, so 15 leaves a
            // little room but still catches a flip.
            Assert.True(Rotation.Angle(last, cam.Transform.WorldRotation) < 15f, "no jump in the turn");
            // The half turn has to go round the vertical axis; another path between the same two
            // rotations would tip the view towards the horizon on the way.
            CameraRig.Near(-Vector3.UnitY, cam.Transform.Forward, 1e-3f); // it keeps looking straight down
            lastAlong = along;
            last = cam.Transform.WorldRotation;
        }
        CameraRig.Near(Above(car, 10f, -1.15f), cam.Transform.Position);
        // The car's yaw of 30 plus half a turn gives 210, so the heading now points down the
        // screen.
        CameraRig.Near(Rotation.Euler(90, 210, 0), cam.Transform.WorldRotation);
        CameraRig.Near(-car.Transform.Forward, cam.Transform.Up);

        general.ReverseButton(); // and back
        host.RunFrames(180);
        CameraRig.Near(Above(car, 10f, 1.15f), cam.Transform.Position);
        CameraRig.Near(Rotation.Euler(90, 30, 0), cam.Transform.WorldRotation);
    }

    [Fact]
    public void TopDownWithoutATargetStaysPut()
    {
        var (host, _, cam, _) = TopDown(turnSpeed: 60f);
        cam.Target = null;
        host.RunFrames(5);
        CameraRig.Near(new Vector3(0, 4, -8), cam.Transform.Position);
    }

    private static (HeadlessHost Host, Transform Pivot, WinningCamera Camera) Parking(float heightToMove, float speed = 3f, float rotateSpeed = 30f)
    {
        var host = CameraRig.Host();
        var rt = host.Runtime;
        var (pivot, win) = rt.Build(() =>
        {
            var (_, pivot) = CameraRig.Car(rt, new Vector3(2, 0.6f, 3), 45f);
            var camObj = CameraRig.Camera(rt, new Vector3(2, 3.6f, -4), pivot.Position);
            var control = camObj.AddComponent<CameraControl>();
            var win = camObj.AddComponent<WinningCamera>();
            // Off until a test enables it, because enabling is the moment the rise is measured
            // from.
            win.Enabled = false;
            win.Speed = speed;
            win.RotateSpeed = rotateSpeed;
            win.HeightToMove = heightToMove;
            var points = pivot.SceneObject.AddComponent<SetCamerPoints>();
            points.MainCam = control;
            points.WinCamScript = win;
            // CameraControl sits on the same object and would move the camera too, so it stays
            // off. It is there to show that the pivot reaches it even when disabled.
            control.Enabled = false;
            return (pivot, win);
        });
        host.RunFrame(); // the pivot hands itself to both cameras
        Assert.Same(pivot, win.Target);
        Assert.Same(pivot, win.SceneObject.GetComponent<CameraControl>()!.target);
        Assert.Same(pivot, win.SceneObject.GetComponent<CameraControl>()!.cameraPoint);
        return (host, pivot, win);
    }

    private static float Bearing(Transform cam, Transform pivot)
    {
        // The angle around the pivot is 0 along +Z and 90 along +X. A camera straight along -Z
        // reads 180 and 30 degrees further reads -150, so callers compare bearings through
        // DeltaAngle.
        var d = cam.Position - pivot.Position;
        return MathF.Atan2(d.X, d.Z) * Rotation.Rad2Deg;
    }

    [Fact]
    public void TheParkingCameraRisesToWithinToleranceThenCirclesTheCarLookingAtIt()
    {
        var (host, pivot, win) = Parking(heightToMove: 4f);
        win.Enabled = true;
        Assert.True(win.MoveUp);
        // The goal is set on enabling, before any frame: the camera's own height of 3.6 plus
        // HeightToMove.
        Assert.Equal(3.6f + 4f, win.Y_PointoMove, 4);

        // The limit of 600 frames makes a rise that never ends fail here instead of hanging the
        // test.
        Assert.True(host.RunUntil(() => !win.MoveUp, 600));
        float y = win.Transform.Position.Y;
        Assert.InRange(y, 7.6f - WinningCamera.RiseTolerance, 7.6f);
        Assert.True(7.6f - y > 0.5f, "the rise stops short, near the edge of the tolerance");

        // Taken once the rise is over, as circling must keep both this horizontal distance and the
        // height.
        float radius = new Vector2(win.Transform.Position.X - pivot.Position.X, win.Transform.Position.Z - pivot.Position.Z).Length();
        float bearing = Bearing(win.Transform, pivot);
        host.RunFrames(60);
        Assert.Equal(y, win.Transform.Position.Y, 3);
        Assert.Equal(radius, new Vector2(win.Transform.Position.X - pivot.Position.X, win.Transform.Position.Z - pivot.Position.Z).Length(), 3);
        // 60 frames are one second, so the default speed of 30 degrees per second gives 30.
        Assert.Equal(30f, CameraRig.DeltaAngle(bearing, Bearing(win.Transform, pivot)), 1);
        CameraRig.Near(Vector3.Normalize(pivot.Position - win.Transform.Position), win.Transform.Forward);
    }

    /// <summary>
    /// A gap of 0.7 either way already lies within the tolerance, so the camera counts as risen
    /// without moving.
    /// </summary>
    [Theory]
    [InlineData(0.7f)]
    [InlineData(-0.7f)]
    [InlineData(0f)]
    public void ASmallRiseNeverHappensAndCirclingStartsOnTheSecondFrame(float heightToMove)
    {
        var (host, pivot, win) = Parking(heightToMove);
        var startPos = win.Transform.Position;
        var startRot = win.Transform.WorldRotation;
        float bearing = Bearing(win.Transform, pivot);
        win.Enabled = true;

        // This frame only ends the rise; the pose must not change until the next one.
        host.RunFrame();
        Assert.False(win.MoveUp);
        CameraRig.Near(startPos, win.Transform.Position, 1e-5f);
        CameraRig.Near(startRot, win.Transform.WorldRotation, 1e-3f);

        host.RunFrame();
        Assert.Equal(startPos.Y, win.Transform.Position.Y, 4);
        // One frame of circling is 30 / 60 = 0.5 degrees.
        Assert.Equal(0.5f, CameraRig.DeltaAngle(bearing, Bearing(win.Transform, pivot)), 3); // 30 degrees per second
    }

    [Fact]
    public void EnablingTheParkingCameraAgainRestartsTheRiseFromWhereItIs()
    {
        var (host, _, win) = Parking(heightToMove: 2f);
        win.Enabled = true;
        host.RunUntil(() => !win.MoveUp, 600);
        float y = win.Transform.Position.Y;
        // No frame runs between the two switches, so the restart comes from enabling alone.
        win.Enabled = false;
        win.Enabled = true;
        Assert.True(win.MoveUp);
        // The new goal is measured from the present height: a camera that had stopped at 5.0 would
        // now aim for 7.0, not for the first goal of 5.6.
        Assert.Equal(y + 2f, win.Y_PointoMove, 4);
    }
}
