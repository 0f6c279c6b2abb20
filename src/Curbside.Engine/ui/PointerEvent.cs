using System.Numerics;

namespace Curbside.Engine;

/// <summary>A pointer event of the interface. Positions are screen pixels from the lower-left corner.</summary>
public sealed class PointerEvent(int pointerId, Vector2 position, Vector2 delta, Vector2 pressPosition)
{
    public int PointerId { get; } = pointerId;

    public Vector2 Position { get; } = position;

    public Vector2 Delta { get; } = delta;

    public Vector2 PressPosition { get; } = pressPosition;
}

/// <summary>An interface component that answers pointers hitting its object or a graphic below it.</summary>
public interface IPointerHandler
{
    void PointerDown(PointerEvent e);

    void PointerDrag(PointerEvent e);

    /// <summary>Release of a pointer pressed on this handler, wherever it is released.</summary>
    void PointerUp(PointerEvent e);

    /// <summary>Release over the same handler that was pressed.</summary>
    void PointerClick(PointerEvent e);
}
