using System.Numerics;

namespace Curbside.Engine;

/// <summary>A rectangle in screen pixels from the upper-left corner.</summary>
public readonly record struct ScreenRect(float X, float Y, float Width, float Height)
{
    public bool Contains(Vector2 p) => p.X >= X && p.X <= X + Width && p.Y >= Y && p.Y <= Y + Height;
}

/// <summary>
/// Buttons drawn and tested in one call per frame (for debug controls). Rectangles count from
/// the upper-left corner of the screen. The renderer draws what was asked this frame.
/// </summary>
public sealed class ImmediateInterface
{
    private readonly List<(ScreenRect Rect, string Label)> _buttons = new();
    private Vector2? _clickAt;
    private int _screenHeight = 720;

    public IReadOnlyList<(ScreenRect Rect, string Label)> Buttons => _buttons;

    internal void BeginFrame(Runtime runtime)
    {
        _buttons.Clear();
        _screenHeight = runtime.Platform.ScreenHeight;
        _clickAt = null;
        foreach (var t in runtime.Input.Touches)
            if (t.Id == 0 && t.Phase == TouchPhase.Ended)
                _clickAt = new Vector2(t.Position.X, _screenHeight - t.Position.Y);
    }

    /// <summary>Draws a button; true in the frame it is clicked (pointer released over it).</summary>
    public bool Button(ScreenRect rect, string label)
    {
        _buttons.Add((rect, label));
        return _clickAt is { } p && rect.Contains(p);
    }

    /// <summary>Prepares the pass for a frame (for renderers outside the engine).</summary>
    public void Begin(Runtime runtime) => BeginFrame(runtime);
}
