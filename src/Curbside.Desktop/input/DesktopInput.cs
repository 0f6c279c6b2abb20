using Curbside.Engine;
using Raylib_cs;

namespace Curbside.Desktop;

/// <summary>
/// Reads the mouse, keyboard and first gamepad from raylib once per frame into an
/// <see cref="InputFrame"/>. The mouse is touch 0. Keys the window itself uses (F11, Alt+Enter)
/// are kept from the game until they are released. Where the X server tells us of every button
/// event, a click too quick for raylib to see is recovered (see <see cref="ClickMerger"/>).
/// </summary>
internal sealed class DesktopInput : IDisposable
{
    private static readonly (Key Key, KeyboardKey Raylib)[] s_keys = BuildKeys();

    private readonly HashSet<Key> _swallowed = new();
    private readonly HashSet<KeyboardKey> _tapped = new();
    private readonly HashSet<Engine.GamepadButton> _stickHeld = new();
    private bool _triggersSeenAtRest;
    private readonly X11RawButtons? _rawButtons = X11RawButtons.TryOpen();
    private readonly ClickMerger _leftButton = new();
    private bool? _focused;

    /// <summary>True in the frame the player asked for fullscreen (F11 or Alt+Enter).</summary>
    public bool FullscreenRequested { get; private set; }

    public InputFrame Capture(float frameTime, int width, int height)
    {
        FullscreenRequested = false;
        bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        bool enterPressed = Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib.IsKeyPressed(KeyboardKey.KpEnter);
        if (Raylib.IsKeyPressed(KeyboardKey.F11))
        {
            FullscreenRequested = true;
            _swallowed.Add(Key.F11);
        }
        if (alt && enterPressed)
        {
            FullscreenRequested = true;
            _swallowed.Add(Key.Enter);
        }

        // A key pressed and let go between two frames (a quick tap, or a tool typing) still counts,
        // as held for this one frame.
        _tapped.Clear();
        for (int code = Raylib.GetKeyPressed(); code != 0; code = Raylib.GetKeyPressed())
            _tapped.Add((KeyboardKey)code == KeyboardKey.KpEnter ? KeyboardKey.Enter : (KeyboardKey)code);

        var keys = new List<Key>();
        foreach (var (key, rl) in s_keys)
        {
            bool down = Raylib.IsKeyDown(rl) || (key == Key.Enter && Raylib.IsKeyDown(KeyboardKey.KpEnter)) || _tapped.Contains(rl);
            if (!down)
            {
                _swallowed.Remove(key);
                continue;
            }
            if (!_swallowed.Contains(key)) keys.Add(key);
        }

        var mouse = Raylib.GetMousePosition();
        bool focused = Raylib.IsWindowFocused();
        bool? focusChange = _focused is null || _focused == focused ? null : focused;
        _focused = focused;

        bool leftDown = Raylib.IsMouseButtonDown(MouseButton.Left);
        if (_rawButtons is not null)
        {
            var raw = _rawButtons.Drain();
            bool inWindow = focused && mouse.X >= 0 && mouse.Y >= 0 && mouse.X < width && mouse.Y < height;
            leftDown = _leftButton.Step(leftDown, raw.LeftPresses, raw.LeftReleases, inWindow);
        }

        return new InputFrame
        {
            FrameTime = frameTime,
            Screen = (width, height),
            Pointer = Space.FlipY(mouse, height),
            PointerDown = leftDown,
            Keys = keys,
            Gamepad = ReadGamepad(),
            Wheel = Raylib.GetMouseWheelMove(),
            Focus = focusChange,
        };
    }

    public void Dispose() => _rawButtons?.Dispose();

    private GamepadFrame? ReadGamepad()
    {
        if (!Raylib.IsGamepadAvailable(0)) return null;
        float lx = Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX);
        float lt = Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftTrigger);
        float rt = Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightTrigger);
        // Mapped triggers rest at −1; some pads report 0 until first touched, which must not read as half pressed.
        if (lt < -0.5f || rt < -0.5f) _triggersSeenAtRest = true;
        float Trigger(float v) => _triggersSeenAtRest ? Math.Clamp((v + 1f) * 0.5f, 0f, 1f) : Math.Clamp(v, 0f, 1f);
        var buttons = new List<Engine.GamepadButton>();
        void Button(Raylib_cs.GamepadButton rl, Engine.GamepadButton b)
        {
            if (Raylib.IsGamepadButtonDown(0, rl)) buttons.Add(b);
        }
        Button(Raylib_cs.GamepadButton.RightFaceDown, Engine.GamepadButton.South);
        Button(Raylib_cs.GamepadButton.RightFaceRight, Engine.GamepadButton.East);
        Button(Raylib_cs.GamepadButton.RightFaceLeft, Engine.GamepadButton.West);
        Button(Raylib_cs.GamepadButton.RightFaceUp, Engine.GamepadButton.North);
        Button(Raylib_cs.GamepadButton.MiddleRight, Engine.GamepadButton.Start);
        Button(Raylib_cs.GamepadButton.MiddleLeft, Engine.GamepadButton.Select);
        Button(Raylib_cs.GamepadButton.LeftTrigger1, Engine.GamepadButton.LeftShoulder);
        Button(Raylib_cs.GamepadButton.RightTrigger1, Engine.GamepadButton.RightShoulder);
        Button(Raylib_cs.GamepadButton.LeftFaceUp, Engine.GamepadButton.DPadUp);
        Button(Raylib_cs.GamepadButton.LeftFaceDown, Engine.GamepadButton.DPadDown);
        Button(Raylib_cs.GamepadButton.LeftFaceLeft, Engine.GamepadButton.DPadLeft);
        Button(Raylib_cs.GamepadButton.LeftFaceRight, Engine.GamepadButton.DPadRight);
        Button(Raylib_cs.GamepadButton.RightThumb, Engine.GamepadButton.RightStick);
        // The stick also moves the interface's focus, as the d-pad does: past half way it presses
        // that d-pad direction, and it lets go again below a third (so a wobble does not repeat).
        float ly = Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY);
        StickAsPad(buttons, ly, -1f, Engine.GamepadButton.DPadUp);
        StickAsPad(buttons, ly, 1f, Engine.GamepadButton.DPadDown);
        StickAsPad(buttons, lx, -1f, Engine.GamepadButton.DPadLeft);
        StickAsPad(buttons, lx, 1f, Engine.GamepadButton.DPadRight);
        return new GamepadFrame(lx, Trigger(lt), Trigger(rt), buttons);
    }

    private void StickAsPad(List<Engine.GamepadButton> buttons, float axis, float sign, Engine.GamepadButton direction)
    {
        float v = axis * sign;
        bool held = _stickHeld.Contains(direction) ? v > 0.35f : v > 0.5f;
        if (held) _stickHeld.Add(direction);
        else _stickHeld.Remove(direction);
        if (held && !buttons.Contains(direction)) buttons.Add(direction);
    }

    private static (Key, KeyboardKey)[] BuildKeys()
    {
        var list = new List<(Key, KeyboardKey)>();
        for (int i = 0; i < 26; i++) list.Add((Key.A + i, KeyboardKey.A + i));
        for (int i = 0; i < 12; i++) list.Add((Key.F1 + i, KeyboardKey.F1 + i));
        list.AddRange(new[]
        {
            (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down), (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right),
            (Key.Space, KeyboardKey.Space), (Key.Enter, KeyboardKey.Enter), (Key.Escape, KeyboardKey.Escape),
            (Key.Backspace, KeyboardKey.Backspace), (Key.Tab, KeyboardKey.Tab),
            (Key.PageUp, KeyboardKey.PageUp), (Key.PageDown, KeyboardKey.PageDown), (Key.Home, KeyboardKey.Home), (Key.End, KeyboardKey.End),
            (Key.LeftAlt, KeyboardKey.LeftAlt), (Key.RightAlt, KeyboardKey.RightAlt),
            (Key.LeftShift, KeyboardKey.LeftShift), (Key.RightShift, KeyboardKey.RightShift),
            (Key.LeftControl, KeyboardKey.LeftControl), (Key.RightControl, KeyboardKey.RightControl),
        });
        return list.ToArray();
    }
}
