namespace Curbside.Engine;

public enum PointerTriggerKind
{
    Down,
    Up,
    Drag,
    Click,
}

/// <summary>Calls entries on pointer events of its object (the pedals, the arrows, the wheel).</summary>
public sealed class PointerTrigger : Component, IPointerHandler
{
    private readonly List<(PointerTriggerKind Kind, Action<PointerEvent> Call)> _entries = new();

    public void Add(PointerTriggerKind kind, Action<PointerEvent> call) => _entries.Add((kind, call));

    public void Add(PointerTriggerKind kind, Action call) => _entries.Add((kind, _ => call()));

    /// <summary>Runs the entries of one kind as if the pointer event happened (keyboard and gamepad use this).</summary>
    public void Fire(PointerTriggerKind kind, PointerEvent e)
    {
        if (!IsActiveAndEnabled) return;
        foreach (var (k, call) in _entries.ToArray())
            if (k == kind) Runtime.Guard(this, kind.ToString(), () => call(e));
    }

    void IPointerHandler.PointerDown(PointerEvent e) => Fire(PointerTriggerKind.Down, e);

    void IPointerHandler.PointerDrag(PointerEvent e) => Fire(PointerTriggerKind.Drag, e);

    void IPointerHandler.PointerUp(PointerEvent e) => Fire(PointerTriggerKind.Up, e);

    void IPointerHandler.PointerClick(PointerEvent e) => Fire(PointerTriggerKind.Click, e);
}
