using System.Numerics;
using Curbside.Engine;

namespace Curbside.Game;

/// <summary>A car reset the keyboard can start (the level's reset script implements it).</summary>
public interface ICarReset
{
    void ResetToPredefined();
}

/// <summary>
/// Keyboard and gamepad driving for the desktop. The keys call exactly the operations of
/// <see cref="General"/> that the on-screen controls call, so both kinds of input can be mixed:
/// a control that a pointer holds is never released by a key going up.
/// </summary>
public sealed class KeyboardDriving : Behaviour
{
    /// <summary>The on-screen gas pedal (optional): with it, a key knows exactly whether a pointer also holds the pedal.</summary>
    public SceneObject? gasPedal;
    public SceneObject? brakePedal;

    /// <summary>The on-screen START ENGINE button: E, Enter and the gamepad's south button press it.</summary>
    public Button? startEngineButton;

    /// <summary>The button that re-centres the driving camera: V and the right stick pressed in press it.</summary>
    public Button? cameraResetButton;

    /// <summary>Degrees per second the on-screen wheel turns while a steering key is held (the player's setting, read each frame).</summary>
    public float wheelTurnSpeed = 270f;

    /// <summary>Tilt the steering keys stand for, in g.</summary>
    public float tiltAmount = 0.8f;

    /// <summary>Tilt change per second while a steering key is pressed or let go.</summary>
    public float tiltRate = 4f;

    /// <summary>Pixels of finger spread one wheel step stands for in the pinch rule.</summary>
    public float wheelZoomPixels = 40f;

    /// <summary>Height change of the top-down view per wheel step, and the heights it keeps within.</summary>
    public float topDownZoomStep = 1f;
    public float topDownMinHeight = 5f;
    public float topDownMaxHeight = 20f;

    /// <summary>
    /// Tilt mode on a desktop has no tilt sensor: the mouse's horizontal distance from the
    /// window's middle stands for it. Within <see cref="mouseDeadZone"/> of the middle (a share
    /// of the half width) the car goes straight; at <see cref="mouseReach"/> of the way to an
    /// edge it tilts by the full <see cref="tiltAmount"/>.
    /// </summary>
    public bool mouseTilt = true;
    public float mouseDeadZone = 0.05f;
    public float mouseReach = 0.8f;

    public float triggerThreshold = 0.3f;
    public float stickThreshold = 0.5f;
    public float stickDeadZone = 0.15f;

    private readonly Dictionary<int, SceneObject?> _touchPresses = new();
    private readonly HashSet<int> _seenTouches = new();
    private readonly HeldControl _gas = new();
    private readonly HeldControl _brake = new();
    private readonly HeldControl _left = new();
    private readonly HeldControl _right = new();
    private bool _wheelByKey;
    private SteeringWheel? _steeringWheel;
    private float _tilt;
    private bool _tiltByKey;
    private CarController.ControllerType? _lastMode;
    private bool _mouseSteers;
    private float _mouseTilt;
    private Vector2? _lastMouse;

    /// <summary>The tilt the keys or the stick give now (0 when they give none).</summary>
    public float KeyTilt => _tilt;

    /// <summary>Runs each frame after the physics steps: reads the keys and the gamepad of this frame.</summary>
    protected override void OnFrame()
    {
        TrackTouches();
        var g = General.Instance;
        if (!g.Exists() || g!.Runtime != Runtime) return;

        Zoom();

        var settings = GameSettings.Of(Runtime);
        var keys = settings.Bindings;
        // The settings screen over the pause panel takes every key while it is open.
        if (SettingsScreen.IsOpen(Runtime))
        {
            ReleaseAll(g);
            return;
        }

        // The quick retry works at any moment of the level: driving, paused, crashed or parked.
        if (keys.WasPressed(Input, DrivingAction.QuickRetry))
        {
            QuickRetry();
            return;
        }

        if (keys.WasPressed(Input, DrivingAction.Pause)) TogglePause(g);

        bool paused = g.pausePanel is { } p && p.ActiveSelf;
        bool controlsShown = g.mainControls is null || g.mainControls.ActiveInHierarchy;
        if (paused || !controlsShown || g.EndSequenceStarted)
        {
            ReleaseAll(g);
            return;
        }

        if (keys.WasPressed(Input, DrivingAction.Reverse)) g.ReverseButton();
        if (keys.WasPressed(Input, DrivingAction.Camera)) g.ChangeCamera();
        if (keys.WasPressed(Input, DrivingAction.ResetCar)) ResetCar();
        if (keys.WasPressed(Input, DrivingAction.StartEngine)) Press(startEngineButton);
        if (keys.WasPressed(Input, DrivingAction.SwitchMode)) SwitchMode(g);
        if (keys.WasPressed(Input, DrivingAction.RecentreCamera)) Press(cameraResetButton);

        bool gas = keys.IsDown(Input, DrivingAction.Gas) || (Input.GamepadConnected && Input.GamepadRightTrigger > triggerThreshold);
        bool brake = keys.IsDown(Input, DrivingAction.Brake) || (Input.GamepadConnected && Input.GamepadLeftTrigger > triggerThreshold);
        Drive(g, _gas, gas, gasPedal, s_gas);
        Drive(g, _brake, brake, brakePedal ?? BrakeObject(g), s_brake);

        float sensitivity = settings.Fraction(Settings.SteeringSensitivity);
        wheelTurnSpeed = settings.Get(Settings.KeySteerSpeed);
        float stick = Input.GamepadConnected && MathF.Abs(Input.GamepadLeftStickX) > stickDeadZone ? Math.Clamp(Input.GamepadLeftStickX * sensitivity, -1f, 1f) : 0f;
        bool leftKey = keys.IsDown(Input, DrivingAction.SteerLeft);
        bool rightKey = keys.IsDown(Input, DrivingAction.SteerRight);

        var mode = Mode(g);
        if (_lastMode is { } last && last != mode)
        {
            ReleaseSteering(g);
            _mouseSteers = false;
        }
        TrackMouse();
        _lastMode = mode;
        switch (mode)
        {
            case CarController.ControllerType.buttons:
                Drive(g, _left, leftKey || stick < -stickThreshold, g.leftButton, s_left);
                Drive(g, _right, rightKey || stick > stickThreshold, g.rightButton, s_right);
                break;
            case CarController.ControllerType.steering:
                TurnWheel((rightKey ? 1f : 0f) - (leftKey ? 1f : 0f) + stick);
                break;
            case CarController.ControllerType.tilt:
                float byKeys = (rightKey ? 1f : 0f) - (leftKey ? 1f : 0f) + stick;
                if (byKeys != 0f) _mouseSteers = false; // until the mouse moves again
                Tilt(byKeys != 0f ? Math.Clamp(byKeys * tiltAmount, -tiltAmount, tiltAmount) : MouseTilt());
                break;
        }
    }

    /// <summary>Runs when the behaviour stops: whatever the keys hold is let go.</summary>
    protected override void OnDisabled()
    {
        var g = General.Instance;
        if (g.Exists() && g!.Runtime == Runtime) ReleaseAll(g);
    }

    /// <summary>Runs when the window gains or loses focus: a level being driven pauses as Esc would, and stays paused.</summary>
    protected override void OnFocusChanged(bool hasFocus)
    {
        if (hasFocus) return;
        var g = General.Instance;
        if (!g.Exists() || g!.Runtime != Runtime || g.pausePanel is null || g.pausePanel.ActiveSelf) return;
        if (g.EndSequenceStarted || (g.mainControls is not null && !g.mainControls.ActiveInHierarchy)) return;
        g.PauseGameButton();
        ReleaseAll(g);
    }

    /// <summary>
    /// Plays the level again at once: no advert and no three-second wait, unlike the panels'
    /// restart buttons. The gameplay scene is loaded afresh, as a restart does.
    /// </summary>
    public void QuickRetry()
    {
        Time.TimeScale = 1f;
        Runtime.Scenes.Load(CurbsideGame.GameplayScene);
    }

    /// <summary>Presses an on-screen button as a click would, if it is shown.</summary>
    private static void Press(Button? button)
    {
        if (button is not null && button.IsActiveAndEnabled) button.Click();
    }

    /// <summary>Presses whichever mode-switch button is shown: it offers the next mode.</summary>
    private static void SwitchMode(General g)
    {
        foreach (var o in new[] { g.steeringControllsButton, g.tiltControlsButton, g.buttonControlsButton })
            if (o is not null && o.ActiveInHierarchy && o.GetComponent<Button>() is { } b)
            {
                Press(b);
                return;
            }
    }

    private void TogglePause(General g)
    {
        if (g.pausePanel is null) return;
        if (g.pausePanel.ActiveSelf) g.ResumeGameButton();
        else if (!g.EndSequenceStarted && (g.mainControls is null || g.mainControls.ActiveInHierarchy)) g.PauseGameButton();
    }

    private CarController.ControllerType Mode(General g)
    {
        if (g.thisCarController.Exists()) return g.thisCarController!.thisController;
        return Prefs.GetInt("Controller", 2) switch
        {
            1 => CarController.ControllerType.buttons,
            3 => CarController.ControllerType.tilt,
            _ => CarController.ControllerType.steering,
        };
    }

    private static SceneObject? BrakeObject(General g) =>
        g.Brake1 is { } b1 && b1.ActiveInHierarchy ? b1 : g.Brake2 is { } b2 && b2.ActiveInHierarchy ? b2 : null;

    private void ResetCar()
    {
        foreach (var reset in Runtime.FindObjectsOfType<ICarReset>())
        {
            reset.ResetToPredefined();
            return;
        }
    }

    private void Zoom()
    {
        float steps = Input.MouseWheel;
        if (steps == 0f) return;
        var driving = CameraControl.instance;
        if (!driving.Exists() || !driving!.IsActiveAndEnabled)
        {
            ZoomTopDown(steps);
            return;
        }
        var cam = driving.SceneObject.GetComponent<Camera>() ?? driving.SceneObject.GetComponentInChildren<Camera>();
        if (cam is null) return;
        // The pinch rule: degrees per pixel of finger spread, one wheel step standing for wheelZoomPixels.
        cam.FieldOfView = Math.Clamp(cam.FieldOfView - steps * wheelZoomPixels * driving.perspectiveZoomSpeed, 20f, 60f);
    }

    private void ZoomTopDown(float steps)
    {
        foreach (var top in Runtime.FindObjectsOfType<TopDownCamera>())
        {
            if (!top.IsActiveAndEnabled) continue;
            // Wheel up brings the view down towards the car.
            top.height = Math.Clamp(top.height - steps * topDownZoomStep, topDownMinHeight, topDownMaxHeight);
        }
    }

    // ---- the mouse as the tilt sensor ----

    private void TrackMouse()
    {
        var at = Input.PointerPosition;
        // Only a mouse that moves steers: one resting at the window's side since before tilt mode
        // (or since the keys or the stick last steered) must not turn the car.
        if (at is { } p && _lastMouse is { } q && Vector2.DistanceSquared(p, q) > 4f) _mouseSteers = true;
        if (at is not null && (_lastMouse is null || _mouseSteers)) _lastMouse = at;
    }

    private float MouseTilt()
    {
        if (!mouseTilt || !_mouseSteers || Input.PointerPosition is not { } p) return 0f;
        // While the button is down the mouse works a control (a pedal, the gear): the tilt stays as it was.
        if (Input.GetTouch(0) is { Phase: not TouchPhase.Ended }) return _mouseTilt;
        int w = Runtime.Platform.ScreenWidth, h = Runtime.Platform.ScreenHeight;
        bool inWindow = p.X >= 0 && p.Y >= 0 && p.X <= w && p.Y <= h;
        _mouseTilt = inWindow ? TiltFromPointer(p.X, w, tiltAmount, mouseDeadZone, mouseReach) : 0f;
        return _mouseTilt;
    }

    /// <summary>The tilt a pointer at <paramref name="x"/> stands for in a window <paramref name="width"/> wide.</summary>
    public static float TiltFromPointer(float x, int width, float full, float deadZone, float reach)
    {
        if (width <= 0 || reach <= deadZone) return 0f;
        float half = width / 2f;
        float u = (x - half) / half;
        float a = MathF.Abs(u);
        if (a <= deadZone) return 0f;
        return MathF.Sign(u) * Math.Clamp((a - deadZone) / (reach - deadZone), 0f, 1f) * full;
    }

    // ---- one on/off control shared by keys and pointers ----

    private void Drive(General g, HeldControl c, bool held, SceneObject? control, Switch sw)
    {
        if (held)
        {
            c.PendingRelease = false;
            // Also when a pointer let go of the control while the key still holds it.
            if (!c.ByKey || !sw.IsOn(g)) sw.Toggle(g, true);
            c.ByKey = true;
        }
        else if (c.ByKey)
        {
            c.ByKey = false;
            c.PendingRelease = true;
        }
        if (c.PendingRelease && !PointerMayHold(control))
        {
            c.PendingRelease = false;
            if (sw.IsOn(g)) sw.Toggle(g, false);
        }
    }

    private static void Release(General g, HeldControl c, Switch sw)
    {
        if (!c.ByKey && !c.PendingRelease) return;
        c.ByKey = false;
        c.PendingRelease = false;
        if (sw.IsOn(g)) sw.Toggle(g, false);
    }

    private void ReleaseAll(General g)
    {
        Release(g, _gas, s_gas);
        Release(g, _brake, s_brake);
        ReleaseSteering(g);
    }

    private void ReleaseSteering(General g)
    {
        Release(g, _left, s_left);
        Release(g, _right, s_right);
        if (_wheelByKey) TurnWheel(0f);
        if (_tiltByKey)
        {
            _tilt = 0f;
            var a = Input.Acceleration;
            Input.Acceleration = a with { X = 0f };
            _tiltByKey = false;
        }
    }

    private void TurnWheel(float direction)
    {
        // Looked up again only once the one found before is gone.
        if (!_steeringWheel.Exists() || !_steeringWheel!.SceneObject.ActiveInHierarchy) _steeringWheel = Runtime.FindObjectOfType<SteeringWheel>();
        var wheel = _steeringWheel;
        if (wheel is null) return;
        if (direction != 0f)
        {
            wheel.TurnBy(Math.Clamp(direction, -1f, 1f) * wheelTurnSpeed * Time.FrameTime, held: true);
            _wheelByKey = true;
        }
        else if (_wheelByKey)
        {
            _wheelByKey = false;
            // A pointer on the wheel keeps it; otherwise it returns to the centre by itself.
            if (!wheel.isSteeringPressed) wheel.TurnBy(0f, held: false);
        }
    }

    private void Tilt(float target)
    {
        if (target == 0f && _tilt == 0f && !_tiltByKey) return;
        _tilt = Rotation.MoveTowards(_tilt, target, tiltRate * Time.FrameTime);
        var a = Input.Acceleration;
        Input.Acceleration = a with { X = _tilt };
        // Once back at rest the host's own tilt (a replay, a sensor) is left alone again.
        _tiltByKey = _tilt != 0f || target != 0f;
    }

    // ---- which controls pointers hold ----

    private void TrackTouches()
    {
        _seenTouches.Clear();
        foreach (var t in Input.Touches)
        {
            if (t.Phase == TouchPhase.Ended) continue;
            _seenTouches.Add(t.Id);
            if (t.Phase == TouchPhase.Began || !_touchPresses.ContainsKey(t.Id))
            {
                var hit = Runtime.Interface.HitTest(t.Position);
                var handler = hit is null ? null : InterfaceSystem.HandlerFor(hit) as Component;
                _touchPresses[t.Id] = handler?.SceneObject;
            }
        }
        foreach (int id in _touchPresses.Keys.ToArray())
            if (!_seenTouches.Contains(id)) _touchPresses.Remove(id);
    }

    /// <summary>
    /// Whether a pointer may be holding the control: exactly when the control is known, else
    /// whenever a pointer holds any interface control (its own release will then let go).
    /// </summary>
    private bool PointerMayHold(SceneObject? control)
    {
        foreach (var pressed in _touchPresses.Values)
        {
            if (pressed is null) continue;
            if (control is null) return true;
            for (var t = pressed.Transform; t is not null; t = t.Parent)
                if (t.SceneObject == control) return true;
            for (var t = control.Transform; t is not null; t = t.Parent)
                if (t.SceneObject == pressed) return true;
        }
        return false;
    }

    // Which of the game's on/off controls a key drives: how to read it and how to switch it.
    private sealed record Switch(Func<General, bool> IsOn, Action<General, bool> Toggle);

    private static readonly Switch s_gas = new(static g => g.isGasPressed, static (g, on) => g.ToogleAccelerate(on));
    private static readonly Switch s_brake = new(static g => g.isBrakePressed, static (g, on) => g.ToogleBrake(on));
    private static readonly Switch s_left = new(static g => g.isGUIButtonPressed, static (g, on) => g.Toogleft(on));
    private static readonly Switch s_right = new(static g => g.isRightButtonPressed, static (g, on) => g.ToogleRight(on));

    private sealed class HeldControl
    {
        public bool ByKey;
        public bool PendingRelease;
    }
}
