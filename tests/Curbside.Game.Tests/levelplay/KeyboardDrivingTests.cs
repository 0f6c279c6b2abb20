/*
 * Checks that KeyboardDriving turns keys, mouse and gamepad into the effects of the on-screen
 * controls, and that a key and a pointer on one pedal do not cancel each other. The constructor
 * builds a small scene with a General, a gas pedal and the component under test. Tests then feed
 * input to the headless host and run frames, because keys take effect on a frame whereas a pointer
 * press acts on the pedal at once. The "Controller" preference picks the steering: 1 for arrow
 * buttons, 2 for the wheel, 3 for tilt.
 */
using System.Numerics;
using Curbside.Engine;

namespace Curbside.Game.Tests;

public sealed class KeyboardDrivingTests : IDisposable
{
    /// <summary>
    /// The pedal is anchored to the bottom right corner and set 100 in and 100 up, so in a window
    /// 1280 wide its centre is at 1280 - 100 = 1180, 100. Moving the pedal in the constructor means
    /// changing this too.
    /// </summary>
    private static readonly Vector2 PedalCentre = new(1180, 100);

    private readonly HeadlessHost _host;
    private readonly General _general;
    private readonly KeyboardDriving _keys;
    private readonly SceneObject _pedal;

    public KeyboardDrivingTests()
    {
        _host = new HeadlessHost();
        var rt = _host.Runtime;
        _general = rt.CreateObject("General").AddComponent<General>();
        _general.mainControls = rt.CreateObject("Controls");
        _general.pausePanel = rt.CreateObject("Pause");
        _general.pausePanel.SetActive(false);

        var canvas = rt.CreateObject("Canvas", _general.mainControls);
        canvas.AddComponent<LayoutRect>();
        canvas.AddComponent<Canvas>();
        // Detached from mainControls, so the pedal stays active when pausing hides those controls.
        canvas.Transform.SetParent(null);
        _pedal = rt.CreateObject("Gas", canvas);
        _pedal.AddComponent<LayoutRect>().Place(new Vector2(1, 0), new Vector2(-100, 100), new Vector2(100, 150));
        _pedal.AddComponent<Image>();
        var trigger = _pedal.AddComponent<PointerTrigger>();
        // The pedal calls General directly, without passing through KeyboardDriving, which
        // therefore has to work out for itself whether a pointer is holding the gas. Its gasPedal
        // field is left unset here; tests that need it set it.
        trigger.Add(PointerTriggerKind.Down, () => _general.ToogleAccelerate(true));
        trigger.Add(PointerTriggerKind.Up, () => _general.ToogleAccelerate(false));

        _keys = rt.CreateObject("Keyboard").AddComponent<KeyboardDriving>();
        _host.RunFrames(2);
    }

    public void Dispose()
    {
        _host.Dispose();
    }

    private void Frame() => _host.RunFrame();

    [Fact]
    public void GasAndBrakeKeysPressAndReleaseThePedals()
    {
        _host.KeyDown(Key.W);
        Frame();
        Assert.True(_general.Accelerate);
        Assert.True(_general.isGasPressed);
        _host.KeyUp(Key.W);
        // Gas up and brake down fall in the same frame, and both changes must be noticed.
        _host.KeyDown(Key.Down);
        Frame();
        Assert.False(_general.Accelerate);
        Assert.True(_general.Brake);
        _host.KeyUp(Key.Down);
        Frame();
        Assert.False(_general.Brake);
    }

    [Fact]
    public void ARemappedKeyDrivesAndTheKeyItReplacedDoesNot()
    {
        // Replaces the key in the first slot while the game runs; the new binding must count from
        // the next frame.
        GameSettings.Of(_host.Runtime).Bindings.BindKey(DrivingAction.Gas, 0, Key.G);
        _host.KeyDown(Key.W);
        Frame();
        Assert.False(_general.Accelerate);
        _host.KeyUp(Key.W);
        _host.KeyDown(Key.G);
        Frame();
        Assert.True(_general.Accelerate);
        _host.KeyUp(Key.G);
        Frame();
        Assert.False(_general.Accelerate);
    }

    /// <summary>
    /// Runs with the pedal known to KeyboardDriving and without, since the pointer's hold must be
    /// respected either way.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AKeyGoingUpDoesNotReleaseAPedalThePointerHolds(bool pedalWired)
    {
        if (pedalWired) _keys.gasPedal = _pedal;
        _host.PointerDown(PedalCentre);
        Assert.True(_general.Accelerate);
        _host.KeyDown(Key.W);
        Frame();
        _host.KeyUp(Key.W);
        Frame();
        // A second frame catches a release that comes late instead of on the frame the key goes
        // up.
        Frame();
        Assert.True(_general.Accelerate);
        _host.PointerUp();
        Assert.False(_general.Accelerate);
    }

    [Fact]
    public void APointerLettingGoDoesNotReleaseAPedalAKeyStillHolds()
    {
        _keys.gasPedal = _pedal;
        _host.KeyDown(Key.W);
        Frame();
        _host.PointerDown(PedalCentre);
        // Letting go fires the pedal's own release although W is still down. After the next frame
        // the gas must be on, because the key still holds it.
        _host.PointerUp();
        Frame();
        Assert.True(_general.Accelerate);
        _host.KeyUp(Key.W);
        Frame();
        Assert.False(_general.Accelerate);
    }

    [Fact]
    public void AKeyReleasedWhileThePointerHoldsAnotherControlLetsGoWhenThatPointerIsReleased()
    {
        // Unwired, a held pointer might be on the pedal: the key's release waits for it.
        var other = _host.Runtime.CreateObject("Other", _pedal.Transform.Parent!.SceneObject);
        other.AddComponent<LayoutRect>().Place(new Vector2(0, 0), new Vector2(100, 100), new Vector2(100, 100));
        other.AddComponent<Image>();
        other.AddComponent<PointerTrigger>();
        _host.KeyDown(Key.W);
        Frame();
        _host.PointerDown(new Vector2(100, 100));
        _host.KeyUp(Key.W);
        Frame();
        Assert.True(_general.Accelerate);
        _host.PointerUp();
        // The pointer was not on the pedal, so its release does not touch the gas. KeyboardDriving
        // has to let go itself, which takes a frame.
        Frame();
        Assert.False(_general.Accelerate);
    }

    [Fact]
    public void EscapePausesAndResumes()
    {
        _host.TapKey(Key.Escape);
        Assert.True(_general.pausePanel!.ActiveSelf);
        Assert.False(_general.mainControls!.ActiveSelf);
        _host.KeyDown(Key.W);
        Frame();
        Assert.False(_general.Accelerate);
        // Released before resuming, so that the held key does not start the car when the pause
        // ends.
        _host.KeyUp(Key.W);
        _host.TapKey(Key.Escape);
        Assert.False(_general.pausePanel.ActiveSelf);
        Assert.True(_general.mainControls.ActiveSelf);
    }

    [Fact]
    public void PausingLetsGoOfWhatTheKeysHold()
    {
        _host.KeyDown(Key.W);
        Frame();
        Assert.True(_general.Accelerate);
        // W stays down throughout: it is the pause that must release the gas, not the key.
        _host.KeyDown(Key.Escape);
        Frame();
        Frame();
        Assert.False(_general.Accelerate);
    }

    [Fact]
    public void ReverseAndCameraKeysCallTheirButtons()
    {
        // The flag is static and may carry a value over from earlier tests, so the checks compare
        // with its starting value. Q and R each flip it, returning it to the start, and the
        // gamepad's west button flips it once more.
        bool before = CarController.reverse;
        _host.TapKey(Key.Q);
        Assert.NotEqual(before, CarController.reverse);
        _host.TapKey(Key.R);
        Assert.Equal(before, CarController.reverse);
        _host.Input.GamepadConnected = true;
        _host.Input.SetGamepadButton(GamepadButton.West, true);
        Frame();
        _host.Input.SetGamepadButton(GamepadButton.West, false);
        Frame();
        Assert.NotEqual(before, CarController.reverse);
    }

    [Fact]
    public void BackspaceResetsTheCar()
    {
        var reset = _host.Runtime.CreateObject("Reset").AddComponent<CountingReset>();
        Frame();
        _host.TapKey(Key.Backspace);
        // Exactly one reset per tap: a key seen as pressed on several frames would count higher.
        Assert.Equal(1, reset.Resets);
    }

    [Fact]
    public void InButtonsModeTheArrowKeysHoldTheArrows()
    {
        _host.Runtime.Prefs.SetInt("Controller", 1);
        _host.KeyDown(Key.A);
        Frame();
        Assert.True(_general.Left);
        _host.KeyUp(Key.A);
        // A and the right arrow change over within one frame, which also shows that letters and
        // arrows both steer.
        _host.KeyDown(Key.Right);
        Frame();
        Assert.False(_general.Left);
        Assert.True(_general.Right);
    }

    [Fact]
    public void InWheelModeTheKeysTurnTheWheelWhichReturnsWhenReleased()
    {
        _host.Runtime.Prefs.SetInt("Controller", 2);
        _host.Runtime.CreateObject("Wheel").AddComponent<SteeringWheel>();
        Frame();
        _host.KeyDown(Key.D);
        _host.RunFrames(20);
        Assert.True(SteeringWheel.wheelAngle > 45f);
        _host.KeyUp(Key.D);
        _host.RunFrames(60);
        // Compared without tolerance, so the returning wheel must stop exactly at zero and neither
        // overshoot nor hover near it.
        Assert.Equal(0f, SteeringWheel.wheelAngle);
        _host.KeyDown(Key.Left);
        _host.RunFrames(5);
        Assert.True(SteeringWheel.wheelAngle < 0f);
    }

    [Fact]
    public void InTiltModeTheKeysRampTheTiltToTheSideAndBack()
    {
        _host.Runtime.Prefs.SetInt("Controller", 3);
        _host.KeyDown(Key.D);
        Frame();
        float first = _host.Input.Acceleration.X;
        // After one frame the tilt has started but is short of the full 0.8, which proves it ramps
        // instead of jumping.
        Assert.InRange(first, 0.01f, 0.79f);
        _host.RunFrames(30);
        Assert.Equal(0.8f, _host.Input.Acceleration.X, 4);
        _host.KeyUp(Key.D);
        _host.RunFrames(30);
        Assert.Equal(0f, _host.Input.Acceleration.X);
        // At rest the keys leave a tilt from elsewhere alone.
        _host.Input.Acceleration = new Vector3(-0.3f, 0, 0);
        Frame();
        Assert.Equal(-0.3f, _host.Input.Acceleration.X);
    }

    [Fact]
    public void TheMouseWheelZoomsTheDrivingCameraByThePinchRule()
    {
        var camObj = _host.Runtime.CreateObject("Driving camera");
        var cam = camObj.AddComponent<Camera>();
        CameraControl.instance = camObj.AddComponent<CameraControl>();
        Frame();
        _host.Input.AddMouseWheel(1);
        Frame();
        // One notch narrows the view by 40 * 0.1 = 4 degrees, from 60 to 56.
        Assert.Equal(60f - 40f * 0.1f, cam.FieldOfView, 3);
        _host.Input.AddMouseWheel(-50);
        Frame();
        // Fifty notches back would widen the view by 200 degrees; it is held at 60.
        Assert.Equal(60f, cam.FieldOfView);
        CameraControl.instance.Enabled = false;
        _host.Input.AddMouseWheel(3);
        Frame();
        Assert.Equal(60f, cam.FieldOfView);
    }

    [Fact]
    public void InTiltModeTheMouseTiltsByItsDistanceFromTheWindowsMiddle()
    {
        _host.Runtime.Prefs.SetInt("Controller", 3);
        // Moves the mouse to x, with the button up unless told otherwise, and runs enough frames
        // for the tilt to settle. The height stays the same, as the tests vary x alone.
        void MouseAt(float x, bool down = false)
        {
            _host.Input.SetPointer(0, new Vector2(x, 500), down);
            _host.RunFrames(20); // the tilt ramps at its own rate
        }
        // A mouse resting at the side before it moves does not steer.
        MouseAt(1270);
        Assert.Equal(0f, _host.Input.Acceleration.X);
        MouseAt(1260);
        Assert.Equal(0.8f, _host.Input.Acceleration.X, 4); // past 80% of the way to the right edge: full tilt
        // x is 640 - 256 - 16 = 368, or 0.425 of the way to the edge. Taking off the dead zone of
        // 0.05 leaves 0.375 of the 0.75 up to full reach, so half of 0.8 is expected.
        MouseAt(640 - 0.5f * 0.8f * 640 - 0.025f * 640);  // half way out on the left
        Assert.Equal(-0.4f, _host.Input.Acceleration.X, 2);
        MouseAt(650); // within the middle's dead zone
        Assert.Equal(0f, _host.Input.Acceleration.X);

        // Working a control with the button down holds the tilt where it was.
        MouseAt(1200);
        float held = _host.Input.Acceleration.X;
        MouseAt(100, down: true);
        Assert.Equal(held, _host.Input.Acceleration.X);
        // Same place as before, now with the button up, so the mouse steers again.
        MouseAt(100);
        Assert.True(_host.Input.Acceleration.X < 0f);

        // The keys take over, and the mouse steers again only once it moves.
        _host.KeyDown(Key.D);
        _host.RunFrames(20);
        Assert.Equal(0.8f, _host.Input.Acceleration.X, 4);
        _host.KeyUp(Key.D);
        // The mouse has not moved from 100 since before the key was pressed, so the tilt goes back
        // to zero instead of to the left.
        MouseAt(100);
        Assert.Equal(0f, _host.Input.Acceleration.X);

        // So does the gamepad's stick, in proportion.
        _host.Input.GamepadConnected = true;
        _host.Input.GamepadLeftStickX = -0.5f;
        _host.RunFrames(20);
        // Half the stick's travel gives half the full tilt: -0.5 * 0.8 = -0.4.
        Assert.Equal(-0.4f, _host.Input.Acceleration.X, 4);
    }

    /// <summary>
    /// In a window 1280 wide, x = 960 is 0.5 of the way to the edge. With a dead zone of 0.05 and a
    /// reach of 0.8 that gives (0.5 - 0.05) / (0.8 - 0.05) = 0.6 of the full tilt, so 0.48.
    /// </summary>
    [Theory]
    [InlineData(960f, 0.8f, 0.48f)]  // half way to the right edge
    [InlineData(1280f, 0.8f, 0.8f)]
    [InlineData(0f, 0.8f, -0.8f)]
    [InlineData(656f, 0.8f, 0f)]    // 2.5% right of the middle: in the dead zone
    [InlineData(-50f, 0.8f, -0.8f)] // beyond the edge: held at full tilt
    public void TheMouseTiltGrowsFromTheDeadZoneToFullTiltNearTheEdge(float x, float reach, float expected)
    {
        float tilt = KeyboardDriving.TiltFromPointer(x, 1280, 0.8f, 0.05f, reach);
        Assert.Equal(expected, tilt, 4);
    }

    [Fact]
    public void TheMouseWheelChangesTheTopDownViewsHeightWithinLimits()
    {
        var top = _host.Runtime.CreateObject("Top-down camera").AddComponent<TopDownCamera>();
        top.height = 10f;
        Frame();
        _host.Input.AddMouseWheel(2);
        Frame();
        // Each notch forward lowers the camera by one, so 10 becomes 8. The large turns that
        // follow would give 48 and -20, and are held at 20 and 5.
        Assert.Equal(8f, top.height);
        _host.Input.AddMouseWheel(-40);
        Frame();
        Assert.Equal(20f, top.height);
        _host.Input.AddMouseWheel(40);
        Frame();
        Assert.Equal(5f, top.height);
        // A disabled camera must ignore the wheel; three notches back would otherwise raise it to
        // 8.
        top.Enabled = false;
        _host.Input.AddMouseWheel(-3);
        Frame();
        Assert.Equal(5f, top.height);
    }

    /// <summary>
    /// Counts calls made through ICarReset, so the reset key can be tested without a real car.
    /// </summary>
    private sealed class CountingReset : Behaviour, ICarReset
    {
        public int Resets;

        public void ResetToPredefined() => Resets++;
    }
}
