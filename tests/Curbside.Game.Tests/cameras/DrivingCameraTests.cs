/*
 * Tests CameraControl, the camera that follows the car from behind: its damping, pinch zoom,
 * manual orbit, reset button, tutorial hiding and static instance. Build creates a host, a car
 * with its pivot, the camera and, on request, a General that supplies gear and pedal state. Tests
 * then set fields or feed pointers and axes, run frames and read the transform, field of view or
 * rotVal. In the orbit, EnableCameraRotation must come before Perform, which turns the pivot and
 * rotVal together, and DisableCameraRotation ends it. The touch pad tests drive those same three
 * methods through the pad's events.
 */
using System.Numerics;
using Curbside.Engine;

namespace Curbside.Game.Tests.Cameras;

public sealed class DrivingCameraTests
{
    private sealed class Scene
    {
        public required HeadlessHost Host;
        public required SceneObject Car;
        public required Transform Pivot;
        public required CameraControl Control;
        public required Camera Camera;
        /// <summary>
        /// Null unless Build was called with withGeneral; the tests that set the gear or press a
        /// pedal need it.
        /// </summary>
        public General? General;
        public required SceneObject ResetButton;
        public required SceneObject Tutorial;
    }

    /// <summary>
    /// The pivot is 0.6 above the ground and the camera rests 7 behind and 3 above it, so a camera
    /// at (0, 3.6, -7) is already at rest for a car with yaw 0. Tests that are not about following
    /// start there.
    /// </summary>
    private static Scene Build(Vector3 cameraAt, float carYaw = 0f, bool withGeneral = false, PreferencesStore? prefs = null, Action<CameraControl>? configure = null,
        int screenWidth = 1280, int screenHeight = 720)
    {
        var host = CameraRig.Host(screenWidth, screenHeight, prefs);
        var rt = host.Runtime;
        Scene? scene = null;
        rt.Build(() =>
        {
            var (car, pivot) = CameraRig.Car(rt, new Vector3(0, 0.6f, 0), carYaw);
            var camObj = CameraRig.Camera(rt, cameraAt, pivot.Position);
            var control = camObj.AddComponent<CameraControl>();
            control.target = pivot;
            control.cameraPoint = pivot;
            control.DriveableCar = car.Transform;
            control.backCameraDistance = 7;
            control.backCameraHeight = 3;
            var reset = rt.CreateObject("CameraResetButton");
            var tutorial = rt.CreateObject("Tutorial");
            control.CameraResetButton = reset;
            control.second_level_tutorial = tutorial;
            // Runs after the defaults are set, so a test can override any of them, even clear the
            // target, before the first frame.
            configure?.Invoke(control);
            General? general = null;
            if (withGeneral)
            {
                general = rt.CreateObject("General").AddComponent<General>();
                general.thisCameraController = control;
            }
            scene = new Scene
            {
                Host = host, Car = car, Pivot = pivot, Control = control, Camera = camObj.GetComponent<Camera>()!,
                General = general, ResetButton = reset, Tutorial = tutorial,
            };
        });
        return scene!;
    }

    /// <summary>
    /// The camera starts at height 10 and wants 3.6. A damping of 120 gives a factor of 2 per
    /// frame, which without a cap would overshoot to 10 - 2 × 6.4 = -2.8; it has to stop at 3.6
    /// just as a factor of 1 does.
    /// </summary>
    [Theory]
    [InlineData(60f)] // heightDamping × frame time = 1
    [InlineData(120f)]
    public void HeightDampingAtOrAboveOneFrameReachesTheWantedHeightAtOnce(float damping)
    {
        var s = Build(new Vector3(0, 10, -7), configure: c => c.heightDamping = damping);
        s.Host.RunFrame();
        Assert.Equal(0.6f + 3f, s.Control.Transform.Position.Y, 4);
        // The working distance and height have been taken over from backCameraDistance and
        // backCameraHeight.
        Assert.Equal(7f, s.Control.distance);
        Assert.Equal(3f, s.Control.height);
    }

    /// <summary>
    /// A factor of 0 closes none of the gap, so the height is still 10 after 120 frames, while
    /// position and view direction go on following.
    /// </summary>
    [Fact]
    public void ZeroHeightDampingNeverMovesTheCameraVertically()
    {
        var s = Build(new Vector3(0, 10, -7), configure: c => c.heightDamping = 0f);
        s.Host.RunFrames(120);
        Assert.Equal(10f, s.Control.Transform.Position.Y, 4);
        // It still follows horizontally: 7 behind the pivot, looking at it.
        Assert.Equal(-7f, s.Control.Transform.Position.Z, 3);
        CameraRig.Near(Vector3.Normalize(s.Pivot.Position - s.Control.Transform.Position), s.Control.Transform.Forward);
    }

    /// <summary>
    /// From 350 to 10 degrees the short way is 20 degrees through zero. Half of it lands on 0,
    /// whereas averaging the plain numbers would give 180.
    /// </summary>
    [Theory]
    [InlineData(350f, 10f)]
    [InlineData(10f, 350f)]
    public void YawTurnsTheShortWayThroughZero(float from, float to)
    {
        // The camera sits behind a pivot turned to `from`; the car faces `to`.
        var behind = new Vector3(0, 0.6f, 0) - Vector3.Transform(Vector3.UnitZ, Rotation.Euler(0, from, 0)) * 7f;
        // At height 3.6 the camera needs no vertical move, so only the yaw changes.
        var s = Build(behind with { Y = 3.6f }, carYaw: to, configure: c => c.rotationDamping = 30f); // t = 0.5
        Assert.Equal(from, s.Control.Transform.EulerAngles.Y, 1);
        s.Host.RunFrame();
        // Half of the 20-degree turn: yaw 0, not 180 (the long way round).
        Assert.Equal(0f, CameraRig.DeltaAngle(0f, s.Control.Transform.EulerAngles.Y), 2);
        // Each frame halves what remains of the turn, so 60 more frames leave no measurable rest.
        s.Host.RunFrames(60);
        Assert.Equal(0f, CameraRig.DeltaAngle(to, s.Control.Transform.EulerAngles.Y), 2);
    }

    /// <summary>
    /// A missing target must leave the camera alone and not throw.
    /// </summary>
    [Fact]
    public void WithoutATargetTheCameraStaysWhereItIs()
    {
        var s = Build(new Vector3(3, 10, -7), configure: c => c.target = null);
        s.Host.RunFrames(10);
        CameraRig.Near(new Vector3(3, 10, -7), s.Control.Transform.Position);
    }

    /// <summary>
    /// Takes two frames because a pinch is a change between frames: the first sets the starting
    /// distance, the second the new one. Both pointers stay down afterwards, which the third-finger
    /// check relies on.
    /// </summary>
    private static void Pinch(HeadlessHost host, Vector2 a0, Vector2 b0, Vector2 a1, Vector2 b1)
    {
        host.Input.SetPointer(0, a0, true);
        host.Input.SetPointer(1, b0, true);
        host.RunFrame();
        host.Input.SetPointer(0, a1, true);
        host.Input.SetPointer(1, b1, true);
        host.RunFrame();
    }

    /// <summary>
    /// Ten pixels of spread are worth one degree, and the view stays between 20 and 60. In the
    /// third row the fingers go from 500 and 700 to 475 and 725, so the distance grows from 200 to
    /// 250 and the view narrows from 40 to 35.
    /// </summary>
    [Theory]
    [InlineData(60f, -50f, 60f)] // fingers together at the widest view: stays 60
    [InlineData(20f, 50f, 20f)]  // fingers apart at the narrowest: stays 20
    [InlineData(40f, 50f, 35f)]  // spreading by 50 pixels narrows by 5 degrees
    [InlineData(40f, -50f, 45f)]
    public void PinchChangesTheFieldOfViewWithinItsLimits(float fov, float spread, float expected)
    {
        var s = Build(new Vector3(0, 3.6f, -7));
        s.Camera.FieldOfView = fov;
        Pinch(s.Host, new Vector2(500, 500), new Vector2(700, 500), new Vector2(500 - spread / 2, 500), new Vector2(700 + spread / 2, 500));
        Assert.Equal(expected, s.Camera.FieldOfView, 3);
    }

    /// <summary>
    /// One finger is at lowerY and the other at 600, so a single finger on or below the line is
    /// enough to block the zoom. The limit is strict: 400 blocks, 401 zooms.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 400f, false)]
    [InlineData(1280, 720, 401f, true)]
    // The line is 400 screen pixels on any screen, not a share of it.
    [InlineData(2340, 1080, 500f, true)]
    [InlineData(2340, 1080, 400f, false)]
    [InlineData(800, 600, 401f, true)]
    public void APinchLowOnTheScreenDoesNotZoomButStillStopsTheOrbit(int screenWidth, int screenHeight, float lowerY, bool zooms)
    {
        var s = Build(new Vector3(0, 3.6f, -7), screenWidth: screenWidth, screenHeight: screenHeight);
        s.Camera.FieldOfView = 40f;
        // Set directly to stand for an orbit in progress; the pinch must end it whether or not it
        // zooms.
        s.Control.rotatingCamera = true;
        Pinch(s.Host, new Vector2(500, lowerY), new Vector2(700, 600), new Vector2(450, lowerY), new Vector2(750, 600));
        Assert.False(s.Control.rotatingCamera);
        Assert.Equal(zooms, s.Camera.FieldOfView != 40f);
    }

    /// <summary>
    /// A held pedal makes the two fingers no pinch at all, so neither the zoom nor the orbit flag
    /// may change. This differs from a pinch low on the screen, which still ends the orbit.
    /// </summary>
    [Fact]
    public void PinchIsIgnoredWhileAControlIsHeldAndDoesNotStopTheOrbit()
    {
        var s = Build(new Vector3(0, 3.6f, -7), withGeneral: true);
        s.Camera.FieldOfView = 40f;
        s.Control.rotatingCamera = true;
        s.General!.ToogleAccelerate(true);
        Pinch(s.Host, new Vector2(500, 500), new Vector2(700, 500), new Vector2(400, 500), new Vector2(800, 500));
        Assert.Equal(40f, s.Camera.FieldOfView);
        Assert.True(s.Control.rotatingCamera);

        // A third finger also makes it no pinch.
        s.General.ToogleAccelerate(false);
        // Pointers 0 and 1 are still down from Pinch, so this makes three. Moving pointer 0 by 100
        // pixels as well gives a change that would zoom if only two were counted.
        s.Host.Input.SetPointer(2, new Vector2(900, 600), true);
        s.Host.Input.SetPointer(0, new Vector2(300, 500), true);
        s.Host.RunFrame();
        Assert.Equal(40f, s.Camera.FieldOfView);
    }

    /// <summary>
    /// The rest angle is 180 in reverse and 0 otherwise. Being off by 0.1 degree is enough to show
    /// the button, and the rest angle of one gear counts as turned away in the other.
    /// </summary>
    [Theory]
    [InlineData(true, 180f, false)]
    [InlineData(true, 179.9f, true)]
    [InlineData(true, 0f, true)]
    [InlineData(false, 0f, false)]
    [InlineData(false, 0.1f, true)]
    [InlineData(false, 180f, true)]
    public void TheResetButtonShowsOnlyAwayFromTheRestAngleOfTheGear(bool reverse, float rotVal, bool shown)
    {
        var s = Build(new Vector3(0, 3.6f, -7), withGeneral: true);
        s.General!.reverseGear = reverse;
        s.Control.rotVal = rotVal;
        s.Host.RunFrame();
        Assert.Equal(shown, s.ResetButton.ActiveSelf);
    }

    /// <summary>
    /// The expected yaw is the car's own 30 plus the rest angle: 30 in a forward gear, 210 in
    /// reverse.
    /// </summary>
    [Theory]
    [InlineData(false, 0f)]
    [InlineData(true, 180f)]
    public void ResetTurnsThePivotBackToTheCarsRestOrientation(bool reverse, float restYaw)
    {
        var s = Build(new Vector3(0, 3.6f, -7), carYaw: 30f, withGeneral: true);
        s.Host.RunFrame();
        s.General!.reverseGear = reverse;
        // The pivot and rotVal are set to the same angle, as a drag would leave them; setting only
        // one would start from a state that Perform does not produce.
        s.Pivot.LocalRotation = Rotation.Euler(0, 75, 0);
        s.Control.rotVal = 75f;

        s.Control.ResetCam();
        Assert.Equal(restYaw, s.Control.rotVal);
        CameraRig.Near(Rotation.Euler(0, 30 + restYaw, 0), s.Pivot.WorldRotation);
        // The button is updated by the frame, not by ResetCam itself.
        s.Host.RunFrame();
        Assert.False(s.ResetButton.ActiveSelf);
    }

    /// <summary>
    /// The pivot keeps its world yaw of 30 + 75 = 105 degrees, and rotVal stays in step with it.
    /// </summary>
    [Fact]
    public void ResetWhileTheDrivingCameraIsOffChangesNothing()
    {
        var s = Build(new Vector3(0, 3.6f, -7), carYaw: 30f);
        s.Host.RunFrame();
        s.Pivot.LocalRotation = Rotation.Euler(0, 75, 0);
        s.Control.rotVal = 75f;
        s.Control.Enabled = false; // the top-down view is in use

        s.Control.ResetCam();
        Assert.Equal(75f, s.Control.rotVal);
        CameraRig.Near(Rotation.Euler(0, 105, 0), s.Pivot.WorldRotation);
    }

    /// <summary>
    /// The tutorial goes away only if the stored level is exactly 1. It is checked at 1.9 s and at
    /// 2.1 s, on either side of the two-second delay.
    /// </summary>
    [Theory]
    [InlineData(null, false)] // empty store: "LevelNumber" reads 0
    [InlineData(2, false)]
    [InlineData(1, true)]
    public void ATouchPadDragHidesTheTutorialTwoSecondsLaterOnlyOnLevelOne(int? levelNumber, bool hidden)
    {
        var prefs = PreferencesStore.InMemory();
        if (levelNumber is { } n) prefs.SetInt("LevelNumber", n);
        var s = Build(new Vector3(0, 3.6f, -7), prefs: prefs);
        s.Host.RunFrame();
        // Perform has no effect unless rotation was enabled first, so this order is needed.
        s.Control.EnableCameraRotation();
        s.Control.Perform();
        s.Host.RunSeconds(1.9f);
        Assert.True(s.Tutorial.ActiveSelf);
        s.Host.RunSeconds(0.2f);
        Assert.Equal(!hidden, s.Tutorial.ActiveSelf);
    }

    /// <summary>
    /// A full pad value of 1 turns the view by -0.64 degrees per call, against the sign of the
    /// axis. The axis stays at 1 for the whole test, so the calls before enabling and after
    /// disabling would show if the flag were ignored.
    /// </summary>
    [Fact]
    public void PerformTurnsThePivotByThePadValueOnlyWhileRotating()
    {
        var s = Build(new Vector3(0, 3.6f, -7));
        s.Host.RunFrame();
        s.Host.Input.SetAxis("Touchpad0", 1f);
        s.Control.Perform();
        Assert.Equal(0f, s.Control.rotVal);

        s.Control.EnableCameraRotation();
        s.Control.Perform();
        Assert.Equal(-0.64f, s.Control.rotVal, 5);
        CameraRig.Near(Rotation.Euler(0, -0.64f, 0), s.Pivot.LocalRotation, 0.001f);

        s.Control.DisableCameraRotation();
        s.Control.Perform();
        Assert.Equal(-0.64f, s.Control.rotVal, 5);
    }

    // A larger interface makes the controls bigger, not the camera slower to turn.
    [Theory]
    [InlineData(1f)]
    [InlineData(2f)]
    public void DraggingTheTouchPadSwingsTheViewAndReleasingStopsIt(float interfaceScale)
    {
        var s = Build(new Vector3(0, 3.6f, -7));
        var rt = s.Host.Runtime;
        rt.Interface.Scale = interfaceScale;
        TouchPad pad = null!;
        rt.Build(() =>
        {
            var canvas = rt.CreateObject("Canvas");
            canvas.AddComponent<Canvas>().SmallestLayout = InterfaceKit.SmallestFittedLayout;
            var padObj = rt.CreateObject("TouchPad", canvas);
            // The pad is centred on the 1280 by 720 screen, so a press at (640, 360) hits it at
            // either scale. At scale 1 it reaches from x = 340 to 940, which covers the whole
            // drag.
            padObj.AddComponent<LayoutRect>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600, 300));
            padObj.AddComponent<Image>();
            pad = padObj.AddComponent<TouchPad>();
            // The pad reaches the camera only through these three events: press enables the orbit,
            // each held frame applies the pad value, and release disables it.
            pad.Pressed += s.Control.EnableCameraRotation;
            pad.Held += s.Control.Perform;
            pad.Released += s.Control.DisableCameraRotation;
        });

        s.Host.PointerDown(new Vector2(640, 360));
        Assert.True(s.Control.rotatingCamera);
        Assert.Equal(0f, s.Control.rotVal); // no movement yet

        // Ten moves of 20 pixels, each a full value at both scales: 10 × -0.64 = -6.4.
        for (int i = 1; i <= 10; i++) s.Host.PointerMove(new Vector2(640 + 20 * i, 360)); // a full pad value each frame
        Assert.Equal(-6.4f, s.Control.rotVal, 3);

        s.Host.PointerMove(new Vector2(840, 360)); // held still: the pad reads 0
        Assert.Equal(0f, s.Host.Input.GetAxis("Touchpad0"));
        Assert.Equal(-6.4f, s.Control.rotVal, 3);

        // 100 pixels to the left would be five full values but count as one, so the angle goes
        // back by a single 0.64, from -6.4 to -5.76.
        s.Host.PointerMove(new Vector2(740, 360)); // a fast swipe back is capped at a full value
        Assert.Equal(-5.76f, s.Control.rotVal, 3);

        s.Host.PointerUp();
        Assert.False(s.Control.rotatingCamera);
        Assert.Equal(0f, s.Host.Input.GetAxis("Touchpad0"));
        // The view stays at -5.76 degrees after release, away from the rest angle of 0, so the
        // button shows.
        Assert.True(s.ResetButton.ActiveSelf);
    }

    /// <summary>
    /// No pointer-up ever arrives here. Deactivating a parent of the pad must itself release it, or
    /// the orbit flag and the axis value would stay set.
    /// </summary>
    [Fact]
    public void HidingTheTouchPadWhileHeldReleasesIt()
    {
        var s = Build(new Vector3(0, 3.6f, -7));
        var rt = s.Host.Runtime;
        TouchPad pad = null!;
        SceneObject controls = null!;
        rt.Build(() =>
        {
            var canvas = rt.CreateObject("Canvas");
            canvas.AddComponent<Canvas>();
            controls = rt.CreateObject("mainControls", canvas);
            // Both rectangles stretch over the canvas, so the press in the middle of the screen
            // lands on the pad.
            controls.AddComponent<LayoutRect>().Stretch();
            var padObj = rt.CreateObject("TouchPad", controls);
            padObj.AddComponent<LayoutRect>().Stretch();
            padObj.AddComponent<Image>();
            pad = padObj.AddComponent<TouchPad>();
            pad.Pressed += s.Control.EnableCameraRotation;
            pad.Released += s.Control.DisableCameraRotation;
        });
        s.Host.PointerDown(new Vector2(640, 360));
        s.Host.PointerMove(new Vector2(660, 360));
        Assert.True(s.Control.rotatingCamera);

        controls.SetActive(false); // the end of the level hides the controls
        Assert.False(pad.IsHeld);
        Assert.False(s.Control.rotatingCamera);
        Assert.Equal(0f, s.Host.Input.GetAxis("Touchpad0"));
    }

    /// <summary>
    /// The instance is claimed when a camera is created and kept while its holder lives. The second
    /// camera never gets it, even after the first is destroyed; the next one created then takes the
    /// place.
    /// </summary>
    [Fact]
    public void TheFirstLiveDrivingCameraIsTheInstanceAndALeftoverFromAnUnloadedSceneGivesWay()
    {
        var s = Build(new Vector3(0, 3.6f, -7));
        var rt = s.Host.Runtime;
        Assert.Same(s.Control, CameraControl.instance);

        var second = rt.Build(() => rt.CreateObject("Second").AddComponent<CameraControl>());
        Assert.Same(s.Control, CameraControl.instance);

        rt.Destroy(s.Control.SceneObject);
        var third = rt.Build(() => rt.CreateObject("Third").AddComponent<CameraControl>());
        Assert.Same(third, CameraControl.instance);
        Assert.NotSame(second, CameraControl.instance);
    }
}
