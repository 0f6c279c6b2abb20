using System.Numerics;
using Curbside.Engine;

namespace Curbside.Desktop;

/// <summary>The gamepad as one frame saw it.</summary>
internal sealed record GamepadFrame(float LeftStickX, float LeftTrigger, float RightTrigger, IReadOnlyList<GamepadButton> Buttons);

/// <summary>
/// Everything the host hands the engine in one frame: the frame time, the window size, the
/// mouse as pointer 0, keys, gamepad, wheel, tilt and focus. Live runs capture it from raylib;
/// recordings store it; replays feed it back so a run repeats exactly.
/// </summary>
internal sealed record InputFrame
{
    private static readonly Key[] s_keys = Enum.GetValues<Key>().Where(k => k != Key.None).ToArray();
    private static readonly GamepadButton[] s_buttons = Enum.GetValues<GamepadButton>();

    public float FrameTime { get; init; } = 1f / 60f;

    /// <summary>Window size in pixels; null for "as in the frame before".</summary>
    public (int Width, int Height)? Screen { get; init; }

    /// <summary>Mouse position in pixels from the lower-left corner; null when the pointer has never been seen.</summary>
    public Vector2? Pointer { get; init; }

    public bool PointerDown { get; init; }

    public IReadOnlyList<Key> Keys { get; init; } = Array.Empty<Key>();

    /// <summary>Null when no gamepad is connected.</summary>
    public GamepadFrame? Gamepad { get; init; }

    public float Wheel { get; init; }

    /// <summary>Device tilt from the host; null leaves the tilt as the game left it.</summary>
    public Vector3? Tilt { get; init; }

    /// <summary>A change of window focus in this frame, if any.</summary>
    public bool? Focus { get; init; }

    /// <summary>Writes this frame's input into the engine's raw input state.</summary>
    public void ApplyTo(InputState input)
    {
        if (Pointer is { } p) input.SetPointer(0, p, PointerDown);
        else input.ReleasePointer(0);
        foreach (var k in s_keys) input.SetKey(k, Contains(Keys, k));
        input.GamepadConnected = Gamepad is not null;
        input.GamepadLeftStickX = Gamepad?.LeftStickX ?? 0f;
        input.GamepadLeftTrigger = Gamepad?.LeftTrigger ?? 0f;
        input.GamepadRightTrigger = Gamepad?.RightTrigger ?? 0f;
        foreach (var b in s_buttons) input.SetGamepadButton(b, Gamepad is { } g && Contains(g.Buttons, b));
        if (Wheel != 0f) input.AddMouseWheel(Wheel);
        if (Tilt is { } t) input.Acceleration = t;
    }

    private static bool Contains<T>(IReadOnlyList<T> list, T item) where T : struct, Enum
    {
        foreach (var x in list)
            if (EqualityComparer<T>.Default.Equals(x, item)) return true;
        return false;
    }
}
