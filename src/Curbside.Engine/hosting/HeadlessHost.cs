using System.Numerics;

namespace Curbside.Engine;

/// <summary>
/// Runs the real frame loop without a window at a frame time the caller chooses, with injected
/// pointer and key input and a readable log. Tests, replays and benchmarks drive the game this way.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public HeadlessHost(RuntimeOptions? options = null, float frameTime = 1f / 60f)
    {
        Runtime = new Runtime(options);
        FrameTime = frameTime;
        Log = Engine.Log.Capture();
    }

    public Runtime Runtime { get; }

    /// <summary>Seconds per frame, both as game time and as real time.</summary>
    public float FrameTime { get; set; }

    public LogCapture Log { get; }

    public InputState Input => Runtime.Input;

    public long Frames => Runtime.Time.FrameCount;

    public void RunFrame() => Runtime.RunFrame(FrameTime);

    public void RunFrames(int count)
    {
        for (int i = 0; i < count; i++) Runtime.RunFrame(FrameTime);
    }

    /// <summary>Runs frames for about the given seconds of real time.</summary>
    public void RunSeconds(float seconds) => RunFrames((int)MathF.Ceiling(seconds / FrameTime - 1e-4f));

    /// <summary>Runs frames until the condition holds (tested after each frame); false if <paramref name="maxFrames"/> ran out first.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Runtime.RunFrame(FrameTime);
        }
        return condition();
    }

    /// <summary>Presses pointer <paramref name="id"/> at a screen point (pixels from the lower left) and runs one frame.</summary>
    public void PointerDown(Vector2 at, int id = 0)
    {
        Input.SetPointer(id, at, true);
        RunFrame();
    }

    public void PointerMove(Vector2 to, int id = 0)
    {
        Input.SetPointer(id, to, true);
        RunFrame();
    }

    public void PointerUp(int id = 0)
    {
        Input.ReleasePointer(id);
        RunFrame();
    }

    /// <summary>A click: press in one frame, release in the next.</summary>
    public void Click(Vector2 at, int id = 0)
    {
        PointerDown(at, id);
        Input.SetPointer(id, at, false);
        RunFrame();
    }

    /// <summary>Clicks the middle of an interface rectangle.</summary>
    public void Click(LayoutRect rect)
    {
        Runtime.Interface.Layout();
        var (min, max) = rect.ScreenBounds();
        Click((min + max) * 0.5f);
    }

    public void KeyDown(Key key) => Input.SetKey(key, true);

    public void KeyUp(Key key) => Input.SetKey(key, false);

    /// <summary>Presses and releases a key over two frames.</summary>
    public void TapKey(Key key)
    {
        Input.SetKey(key, true);
        RunFrame();
        Input.SetKey(key, false);
        RunFrame();
    }

    /// <summary>Presses and releases a gamepad button over two frames (the gamepad counts as connected).</summary>
    public void TapButton(GamepadButton button)
    {
        Input.GamepadConnected = true;
        Input.SetGamepadButton(button, true);
        RunFrame();
        Input.SetGamepadButton(button, false);
        RunFrame();
    }

    /// <summary>Ends the run: files still being written reach the disk, the preferences let go of their folder and the log capture stops.</summary>
    public void Dispose()
    {
        Runtime.Files.Dispose();
        Runtime.Prefs.Dispose();
        Log.Dispose();
    }
}
