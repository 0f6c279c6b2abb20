/*
 * Tests two camera scripts on a headless host: an orbit camera that pointer drags turn around a
 * car on show, and a crash camera that swings half a turn around a car. Garage and Crash each
 * build a small scene and return the host with its objects. A test then drives the scene with
 * pointer input, frames or an Enabled switch, and compares angles and poses. Expected positions
 * come from turning a fixed offset by a rotation and adding the car's position. The static
 * General.gameOver is the one piece of state set outside the built scene.
 */
using System.Numerics;
using Curbside.Engine;

namespace Curbside.Game.Tests.Cameras;

public sealed class GarageAndCrashCameraTests
{
    /// <summary>A garage: the car on show, the orbit camera, and a full-screen drag area bound to the orbit like the garage screen's.</summary>
    private static (HeadlessHost Host, SceneObject Car, RotateCameraAround Orbit) Garage(bool withTarget = true)
    {
        var host = CameraRig.Host();
        var rt = host.Runtime;
        var (car, orbit) = rt.Build(() =>
        {
            var (car, pivot) = CameraRig.Car(rt, new Vector3(0, 0.6f, 0), 200f);
            // The offset of 1 up and 5.6 back is turned by the same pitch and yaw the camera is
            // given next, so the camera starts behind the car as seen along its own view.
            var camObj = CameraRig.Camera(rt, new Vector3(0, 0.6f, 0) + Vector3.Transform(new Vector3(0, 1, -5.6f), Rotation.Euler(20, 150, 0)));
            camObj.Transform.WorldRotation = Rotation.Euler(20, 150, 0);
            var orbit = camObj.AddComponent<RotateCameraAround>();
            // Without a target the orbit still receives drag events, which lets a test watch what
            // Perofrm does when it has nothing to circle.
            if (withTarget) orbit.target = pivot;

            var canvas = rt.CreateObject("Canvas");
            canvas.AddComponent<Canvas>();
            var drag = rt.CreateObject("DragArea", canvas);
            drag.AddComponent<LayoutRect>().Stretch();
            drag.AddComponent<Image>();
            var trigger = drag.AddComponent<PointerTrigger>();
            // Perofrm runs on each drag step and AfterMouseUp on release, so a complete drag ends
            // with the settling switched on.
            trigger.Add(PointerTriggerKind.Drag, orbit.Perofrm);
            trigger.Add(PointerTriggerKind.Up, orbit.AfterMouseUp);
            return (car, orbit);
        });
        host.RunFrame();
        return (host, car, orbit);
    }

    private static void Drag(HeadlessHost host, Vector2 from, Vector2 step, int steps)
    {
        // Positions are counted from the start, so each move differs from the one before by
        // exactly one step: from x 300 with a step of 10 the pointer visits 310, 320 and so on,
        // and is released at the last point.
        host.PointerDown(from);
        for (int i = 1; i <= steps; i++) host.PointerMove(from + step * i);
        host.PointerUp();
    }

    [Fact]
    public void TheOrbitStartsAtTheCamerasOwnYawAndPitch()
    {
        var (_, _, orbit) = Garage();
        Assert.Equal(150f, orbit.x, 2);
        Assert.Equal(20f, orbit.y, 2);
        Assert.False(orbit.DoAfterRotation);
    }

    [Fact]
    public void ADragPastTheLimitsLeavesThePitchExactlyAtALimit()
    {
        var (host, _, orbit) = Garage();
        Drag(host, new Vector2(640, 100), new Vector2(0, 40), 60); // pointer far up: the pitch falls to the lowest limit
        // Exact equality works because clamping hands back the limit itself, and 60 moves of 40
        // pixels run far past it from the starting pitch of 20.
        Assert.Equal(5f, orbit.y);
        Drag(host, new Vector2(640, 600), new Vector2(0, -40), 60); // far down: it rises to the highest
        Assert.Equal(40f, orbit.y);
    }

    [Fact]
    public void EveryDragStepAndEveryDragEndIsLogged()
    {
        var (host, _, orbit) = Garage();
        host.Log.Clear();
        Drag(host, new Vector2(300, 300), new Vector2(10, 0), 7);
        Assert.Equal(7, host.Log.Count("PerformCalled"));
        Assert.Equal(1, host.Log.Count("AfterMosuseUpCalled"));
        Assert.True(orbit.DoAfterRotation);
        // Each step adds 1.12 degrees, so seven of them take the yaw from 150 to 157.84.
        Assert.Equal(150f + 7 * 10 * 0.1f * 10f * 5.6f * 0.02f, orbit.x, 3); // axis 1 per 10 pixels × xSpeed × distance × 0.02
    }

    [Fact]
    public void AfterADragTheCameraSettlesOnTheOrbitLookingAlongIt()
    {
        var (host, car, orbit) = Garage();
        Drag(host, new Vector2(300, 300), new Vector2(15, 5), 10);
        host.RunSeconds(5f);
        // The ten steps of 15 pixels add 1.68 degrees each, 16.8 in all. The angles are read from
        // the orbit, so this checks that the camera reaches them, not how the drag computed them.
        var wanted = Rotation.Euler(orbit.y, orbit.x, 0);
        CameraRig.Near(wanted, orbit.Transform.WorldRotation, 0.1f);
        CameraRig.Near(car.Transform.Position + Vector3.Transform(new Vector3(0, orbit.Height, -orbit.distance), wanted), orbit.Transform.Position, 0.01f);

        // The next drag step ends the settling.
        host.PointerDown(new Vector2(300, 300));
        host.PointerMove(new Vector2(310, 300));
        Assert.False(orbit.DoAfterRotation);
    }

    [Fact]
    public void PerofrmWithoutATargetOnlyLogsAndStopsTheSettling()
    {
        var (host, _, orbit) = Garage(withTarget: false);
        // Set by hand so that the later check proves Perofrm cleared it.
        orbit.DoAfterRotation = true;
        var pos = orbit.Transform.Position;
        var rot = orbit.Transform.WorldRotation;
        host.Log.Clear();
        host.PointerDown(new Vector2(300, 300));
        // The pointer is not released, because AfterMouseUp would switch the settling on again.
        // With a target, these 100 pixels sideways would turn the yaw by 11.2 degrees.
        host.PointerMove(new Vector2(400, 500));
        Assert.Equal(1, host.Log.Count("PerformCalled"));
        Assert.False(orbit.DoAfterRotation);
        Assert.Equal(150f, orbit.x, 2);
        Assert.Equal(20f, orbit.y, 2);
        CameraRig.Near(pos, orbit.Transform.Position, 1e-5f);
        CameraRig.Near(rot, orbit.Transform.WorldRotation, 1e-3f);
    }

    [Fact]
    public void SetCamInitialPutsTheCameraOnTheOrbitAtOnce()
    {
        var (_, car, orbit) = Garage();
        orbit.x = 10f;
        orbit.y = 30f;
        // No frame runs before the checks, so the call itself must set the pose instead of
        // starting a gradual move.
        orbit.SetCamInitial();
        var w = Rotation.Euler(30, 10, 0);
        CameraRig.Near(w, orbit.Transform.WorldRotation);
        CameraRig.Near(car.Transform.Position + Vector3.Transform(new Vector3(0, 0, -5.6f), w), orbit.Transform.Position);
    }

    /// <summary>
    /// One turn is added below -360 or taken off above 360, then the limits apply: -400 becomes
    /// -40, while -10 is not wrapped to 350 and so clamps to 5. With the limits swapped, 20 lies
    /// below the 40 given as min, and min is the result.
    /// </summary>
    [Theory]
    [InlineData(-400f, -1000f, 1000f, -40f)]
    [InlineData(370f, -1000f, 1000f, 10f)]
    [InlineData(725f, -1000f, 1000f, 365f)] // wrapped once only
    [InlineData(20f, 5f, 40f, 20f)]
    [InlineData(-10f, 5f, 40f, 5f)]
    [InlineData(355f, 5f, 40f, 40f)]
    [InlineData(20f, 40f, 5f, 40f)] // limits the wrong way round: no exception
    public void ClampAngleWrapsOnceThenClamps(float angle, float min, float max, float expected) =>
        Assert.Equal(expected, RotateCameraAround.ClampAngle(angle, min, max));

    // ---- crash camera ----

    private static (HeadlessHost Host, SceneObject Car, CollisionEffect Effect) Crash(float pitch, float yaw, float roll, bool withCar = true, bool withCam = true)
    {
        var host = CameraRig.Host();
        var rt = host.Runtime;
        var (car, effect) = rt.Build(() =>
        {
            var (car, _) = CameraRig.Car(rt, new Vector3(4, 0.6f, -2), 10f);
            var camObj = CameraRig.Camera(rt, new Vector3(1, 3.6f, -9));
            camObj.Transform.WorldRotation = Rotation.Euler(pitch, yaw, roll);
            var effect = camObj.AddComponent<CollisionEffect>();
            // Kept off while the references are filled in, because switching it on is what checks
            // them and fixes the target rotation.
            effect.Enabled = false;
            if (withCar) effect.Car = car;
            if (withCam) effect.cam = camObj.GetComponent<Camera>();
            return (car, effect);
        });
        return (host, car, effect);
    }

    [Fact]
    public void TheCrashCameraSwingsHalfATurnKeepingPitchAndRoll()
    {
        var (host, car, effect) = Crash(pitch: 12f, yaw: 30f, roll: 4f);
        effect.Enabled = true;
        // Enabling alone fixes the target, before any frame runs: yaw 30 plus 180 gives 210, with
        // pitch and roll carried over.
        CameraRig.Near(Rotation.Euler(12, 210, 4), effect.TargetRotation);

        float turned = 0f;
        for (int frame = 1; frame <= 180; frame++)
        {
            host.RunFrame();
            var e = effect.Transform.EulerAngles;
            Assert.Equal(12f, e.X, 2);
            Assert.Equal(4f, e.Z, 2);
            // The absolute difference from the starting yaw is used so that neither the direction
            // of the swing nor a wrap at 360 matters.
            float now = Math.Abs(CameraRig.DeltaAngle(30f, e.Y));
            Assert.True(now >= turned - 1e-3f, "the swing never turns back");
            turned = now;
            if (frame == 1) Assert.Equal(3f, turned, 2); // a sixtieth of the remaining half turn
            // The offset is turned by the camera's full rotation, pitch and roll included, so
            // position and view must stay in step on every frame of the swing.
            CameraRig.Near(car.Transform.Position + Vector3.Transform(new Vector3(0, 3, -5), effect.Transform.WorldRotation), effect.Transform.Position);
        }
        Assert.InRange(turned / 180f, 0.945f, 0.957f); // 1 − (59/60)^180 ≈ 0.951
        host.RunSeconds(10f);
        Assert.Equal(210f, effect.Transform.EulerAngles.Y, 1);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void WithoutItsCarOrItsCameraTheCrashCameraSwitchesItselfOff(bool withCar, bool withCam)
    {
        var (host, _, effect) = Crash(10f, 30f, 0f, withCar, withCam);
        effect.Enabled = true;
        // This holds before any frame, so the refusal happens during enabling. The frames that
        // follow show that the pose set in Crash is left alone.
        Assert.False(effect.Enabled);
        host.RunFrames(30);
        CameraRig.Near(new Vector3(1, 3.6f, -9), effect.Transform.Position);
        CameraRig.Near(Rotation.Euler(10, 30, 0), effect.Transform.WorldRotation);
    }

    [Fact]
    public void AtGameOverTheLevelControllerHandsTheViewToTheCrashCamera()
    {
        var (host, car, effect) = Crash(15f, 30f, 0f);
        var rt = host.Runtime;
        var control = rt.Build(() =>
        {
            var c = effect.SceneObject.AddComponent<CameraControl>();
            c.target = car.Transform.Find("CameraPoint");
            c.backCameraDistance = 7;
            c.backCameraHeight = 3;
            var general = rt.CreateObject("General").AddComponent<General>();
            general.thisCameraController = c;
            general.CE = effect;
            return c;
        });
        host.RunFrames(30);
        // Read only now, because CameraControl has had 30 frames to steer the camera and the swing
        // starts from the view it leaves.
        float yawBefore = effect.Transform.EulerAngles.Y;
        General.gameOver = true;
        host.RunFrame();
        Assert.False(control.Enabled);
        Assert.True(effect.Enabled);
        host.RunSeconds(6f);
        // After 360 frames (59/60)^360 of the half turn is left, about 0.4 degrees, which rounds
        // to 0 at no decimals.
        Assert.Equal(0f, CameraRig.DeltaAngle(yawBefore + 180f, effect.Transform.EulerAngles.Y), 0);
    }
}
