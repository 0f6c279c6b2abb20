namespace Curbside.Engine;

/// <summary>A pressable control: clicks call its listeners while it is interactable.</summary>
public sealed class Button : Component, IPointerHandler
{
    private readonly List<Action> _listeners = new();

    public bool Interactable { get; set; } = true;

    /// <summary>True while a pointer pressed on it is down (the pressed look).</summary>
    public bool IsPressed { get; private set; }

    /// <summary>Tint of the target graphic in each state.</summary>
    public Color NormalTint { get; set; } = Color.White;

    public Color PressedTint { get; set; } = new(0.78f, 0.78f, 0.78f);

    public Color DisabledTint { get; set; } = new(0.6f, 0.6f, 0.6f, 0.55f);

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action listener) => _listeners.Add(listener);

    public void RemoveAllListeners() => _listeners.Clear();

    /// <summary>What a click does: every listener, in the order added.</summary>
    public void Click()
    {
        if (!Interactable || !IsActiveAndEnabled) return;
        Runtime.Interface.RaiseButtonClicked(this);
        foreach (var l in _listeners.ToArray()) Runtime.Guard(this, "click", l);
    }

    public Color CurrentTint => !Interactable ? DisabledTint : IsPressed ? PressedTint : NormalTint;

    void IPointerHandler.PointerDown(PointerEvent e) => IsPressed = Interactable;

    void IPointerHandler.PointerDrag(PointerEvent e)
    {
    }

    void IPointerHandler.PointerUp(PointerEvent e) => IsPressed = false;

    void IPointerHandler.PointerClick(PointerEvent e) => Click();

    protected override void OnDisabled() => IsPressed = false;
}
