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

/// <summary>
/// An interface component that scrolls when a pointer pressed on it, or on a control below it,
/// is dragged. A drag that passes <see cref="InterfaceSystem.DragThreshold"/> goes to the nearest
/// drag handler above the pressed graphic, and the control that took the press loses it without
/// a click, so dragging a list's row scrolls the list instead of pressing the row.
/// </summary>
public interface IDragHandler
{
    /// <summary>A pointer went down on this handler's object or below it (before any drag).</summary>
    void PointerPressed(PointerEvent e);

    /// <summary>The pointer moved past the drag threshold; its delta is the whole movement since the press.</summary>
    void BeginDrag(PointerEvent e);

    void Drag(PointerEvent e);

    void EndDrag(PointerEvent e);
}
