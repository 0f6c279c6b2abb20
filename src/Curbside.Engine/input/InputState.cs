using System.Numerics;

namespace Curbside.Engine;

public enum TouchPhase
{
    Began,
    Moved,
    Stationary,
    Ended,
}

/// <summary>A pointer this frame. Positions count in screen pixels from the lower-left corner.</summary>
public readonly record struct Touch(int Id, Vector2 Position, Vector2 Delta, TouchPhase Phase);

/// <summary>Keys the game listens to.</summary>
public enum Key
{
    None,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Up, Down, Left, Right,
    Space, Enter, Escape, Backspace, Tab,
    LeftAlt, RightAlt, LeftShift, RightShift, LeftControl, RightControl,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    PageUp, PageDown, Home, End,
}

public enum GamepadButton
{
    South,
    East,
    West,
    North,
    Start,
    Select,
    LeftShoulder,
    RightShoulder,
    DPadUp,
    DPadDown,
    DPadLeft,
    DPadRight,

    /// <summary>The right stick pressed in.</summary>
    RightStick,
}

/// <summary>The kind of input the player used last: the interface shows key hints and the focus ring for keys and pads only.</summary>
public enum InputDevice
{
    None,
    Pointer,
    Keyboard,
    Gamepad,
}

/// <summary>
/// Pointer, key, gamepad and tilt input for the current frame. A host writes the raw state at any
/// time; the runtime takes it over at the input moment of each frame, so every behaviour of a
/// frame sees the same input.
/// </summary>
public sealed class InputState
{
    private readonly Dictionary<int, (Vector2 Position, bool Down)> _rawPointers = new();
    private readonly Dictionary<int, Vector2> _lastPositions = new();
    private readonly HashSet<Key> _rawKeys = new();
    private readonly HashSet<Key> _keys = new();
    private readonly HashSet<Key> _previousKeys = new();
    private readonly HashSet<GamepadButton> _rawButtons = new();
    private readonly HashSet<GamepadButton> _buttons = new();
    private readonly HashSet<GamepadButton> _previousButtons = new();
    private readonly Dictionary<string, float> _axes = new(StringComparer.Ordinal);
    private readonly List<Touch> _touches = new();
    private readonly List<Key> _rawPresses = new();
    private readonly HashSet<Key> _pressesThisFrame = new();
    private readonly HashSet<GamepadButton> _consumedButtons = new();
    private float _rawWheel;

    /// <summary>Scale from pointer pixels to the "Mouse X" and "Mouse Y" axes.</summary>
    public float PointerAxisScale { get; set; } = 0.1f;

    /// <summary>Pointers down this frame, and those released this frame (phase Ended).</summary>
    public IReadOnlyList<Touch> Touches => _touches;

    /// <summary>Number of pointers that are down (not counting those just released).</summary>
    public int TouchCount => _touches.Count(t => t.Phase != TouchPhase.Ended);

    /// <summary>Device acceleration in g (X across the screen): the tilt control.</summary>
    public Vector3 Acceleration { get; set; }

    public float MouseWheel { get; private set; }

    /// <summary>Where pointer 0 was last seen this frame, pressed or not (the mouse hovering); null when never seen.</summary>
    public Vector2? PointerPosition { get; private set; }

    public bool GamepadConnected { get; set; }

    public float GamepadLeftStickX { get; set; }

    public float GamepadLeftTrigger { get; set; }

    public float GamepadRightTrigger { get; set; }

    /// <summary>What the player touched last: a pointer (press, drag or wheel), a key, or the gamepad.</summary>
    public InputDevice LastDevice { get; private set; }

    // ---- written by the host ----

    public void SetPointer(int id, Vector2 position, bool down) => _rawPointers[id] = (position, down);

    public void ReleasePointer(int id)
    {
        if (_rawPointers.TryGetValue(id, out var p)) _rawPointers[id] = (p.Position, false);
    }

    public void SetKey(Key key, bool down)
    {
        if (down)
        {
            if (_rawKeys.Add(key)) _rawPresses.Add(key);
        }
        else
        {
            _rawKeys.Remove(key);
        }
    }

    public void SetGamepadButton(GamepadButton button, bool down)
    {
        if (down) _rawButtons.Add(button);
        else _rawButtons.Remove(button);
    }

    public void AddMouseWheel(float steps) => _rawWheel += steps;

    /// <summary>Sets a named axis (an on-screen control's value, say); it keeps the value until set again.</summary>
    public void SetAxis(string name, float value) => _axes[name] = value;

    // ---- read by the game ----

    public bool IsKeyDown(Key key) => _keys.Contains(key);

    /// <summary>True in the frame a key went down (also when it was pressed and released between two frames).</summary>
    public bool WasKeyPressed(Key key) => _pressesThisFrame.Contains(key);

    public bool WasKeyReleased(Key key) => !_keys.Contains(key) && _previousKeys.Contains(key);

    public bool IsButtonDown(GamepadButton b) => _buttons.Contains(b);

    public bool WasButtonPressed(GamepadButton b) => _buttons.Contains(b) && !_previousButtons.Contains(b) && !_consumedButtons.Contains(b);

    /// <summary>The keys that went down this frame and are not yet handled (a key being bound takes whichever comes).</summary>
    public IReadOnlyCollection<Key> PressedKeys => _pressesThisFrame;

    /// <summary>The gamepad buttons that went down this frame and are not yet handled.</summary>
    public IEnumerable<GamepadButton> PressedButtons => _buttons.Where(WasButtonPressed);

    /// <summary>Marks this frame's press of a key as handled: later readers of this frame no longer see it pressed.</summary>
    public void ConsumeKey(Key key) => _pressesThisFrame.Remove(key);

    /// <summary>Marks this frame's press of a gamepad button as handled.</summary>
    public void ConsumeButton(GamepadButton b) => _consumedButtons.Add(b);

    /// <summary>A named axis: "Mouse X" and "Mouse Y" follow pointer 0's movement; others are set by controls.</summary>
    public float GetAxis(string name)
    {
        if (name == "Mouse X" || name == "Mouse Y")
        {
            var t = _touches.FirstOrDefault(x => x.Id == 0);
            if (_touches.All(x => x.Id != 0)) return _axes.GetValueOrDefault(name);
            return (name == "Mouse X" ? t.Delta.X : t.Delta.Y) * PointerAxisScale + _axes.GetValueOrDefault(name);
        }
        return _axes.GetValueOrDefault(name);
    }

    public Touch? GetTouch(int id)
    {
        foreach (var t in _touches)
            if (t.Id == id) return t;
        return null;
    }

    /// <summary>
    /// Takes the raw input set so far as held from before the first frame: keys and buttons down,
    /// the pointer down where it is, but nothing pressed or begun. A replay that starts in the
    /// middle of a session starts from the input the session then held.
    /// </summary>
    public void Prime()
    {
        BeginFrame(0f);
        _pressesThisFrame.Clear();
        _touches.Clear();
    }

    internal void BeginFrame(float _)
    {
        _previousKeys.Clear();
        _previousKeys.UnionWith(_keys);
        _keys.Clear();
        _keys.UnionWith(_rawKeys);
        _pressesThisFrame.Clear();
        _pressesThisFrame.UnionWith(_rawPresses);
        _rawPresses.Clear();
        _previousButtons.Clear();
        _previousButtons.UnionWith(_buttons);
        _buttons.Clear();
        _buttons.UnionWith(_rawButtons);
        _consumedButtons.Clear();
        MouseWheel = _rawWheel;
        _rawWheel = 0f;

        _touches.Clear();
        if (_rawPointers.TryGetValue(0, out var pointer)) PointerPosition = pointer.Position;
        foreach (var (id, raw) in _rawPointers.ToArray())
        {
            bool wasDown = _lastPositions.TryGetValue(id, out var last);
            if (raw.Down)
            {
                var delta = wasDown ? raw.Position - last : Vector2.Zero;
                var phase = !wasDown ? TouchPhase.Began : delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved;
                _touches.Add(new Touch(id, raw.Position, delta, phase));
                _lastPositions[id] = raw.Position;
            }
            else
            {
                if (wasDown) _touches.Add(new Touch(id, raw.Position, raw.Position - last, TouchPhase.Ended));
                _lastPositions.Remove(id);
                _rawPointers.Remove(id);
            }
        }
        _touches.Sort((a, b) => a.Id.CompareTo(b.Id));
        NoteDevice();
    }

    private void NoteDevice()
    {
        foreach (var t in _touches)
            if (t.Phase is TouchPhase.Began or TouchPhase.Moved)
            {
                LastDevice = InputDevice.Pointer;
                return;
            }
        if (MouseWheel != 0f) LastDevice = InputDevice.Pointer;
        if (_pressesThisFrame.Count > 0) LastDevice = InputDevice.Keyboard;
        if (!GamepadConnected) return;
        foreach (var b in _buttons)
            if (!_previousButtons.Contains(b))
            {
                LastDevice = InputDevice.Gamepad;
                return;
            }
        if (MathF.Abs(GamepadLeftStickX) > 0.5f || GamepadLeftTrigger > 0.3f || GamepadRightTrigger > 0.3f) LastDevice = InputDevice.Gamepad;
    }
}
