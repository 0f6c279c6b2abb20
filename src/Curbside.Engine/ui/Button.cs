using System.Numerics;

namespace Curbside.Engine;

/// <summary>A pressable control: clicks call its listeners while it is interactable.</summary>
public sealed class Button : Component, IPointerHandler
{
    private readonly List<Action> _listeners = new();

    private bool _interactable = true;
    private bool _navigable = true;

    public bool Interactable
    {
        get => _interactable;
        set
        {
            if (_interactable == value) return;
            _interactable = value;
            FlagsChanged();
        }
    }

    /// <summary>True while a pointer pressed on it is down (the pressed look).</summary>
    public bool IsPressed { get; private set; }

    /// <summary>Tint of the target graphic in each state.</summary>
    public Color NormalTint { get; set; } = Color.White;

    public Color PressedTint { get; set; } = new(0.78f, 0.78f, 0.78f);

    public Color DisabledTint { get; set; } = new(0.6f, 0.6f, 0.6f, 0.55f);

    public int ListenerCount => _listeners.Count;

    /// <summary>
    /// Whether keys and the gamepad can move the focus onto it. Controls that have keys of their
    /// own (the driving screen's) turn this off, so the arrow keys keep steering.
    /// </summary>
    public bool Navigable
    {
        get => _navigable;
        set
        {
            if (_navigable == value) return;
            _navigable = value;
            FlagsChanged();
        }
    }

    // The focus navigator keeps its last answer until a button is made, goes, or changes these flags.
    private void FlagsChanged()
    {
        if (AttachedRuntime is { } runtime) runtime.ButtonFlagsVersion++;
    }

    /// <summary>Whether Esc (the gamepad's east button) presses it while it is shown: the way back of its screen.</summary>
    public bool GoesBack { get; set; }

    /// <summary>
    /// The focus lands on the shown button with the highest priority when a screen appears (earliest
    /// made on a tie). Below zero (an advert) the focus never lands there by itself: only an arrow
    /// moves it there, so an Enter meant for the screen's own buttons cannot press it.
    /// </summary>
    public int FocusPriority { get; set; }

    /// <summary>A pointer that moved farther than this share of the screen height since its press drags instead of clicking.</summary>
    public const float DragShare = 0.035f;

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

    void IPointerHandler.PointerClick(PointerEvent e)
    {
        // A drag that began on the button (scrolling what lies behind it) is not a click.
        if (Vector2.Distance(e.Position, e.PressPosition) > DragShare * Math.Max(1, Runtime.Platform.ScreenHeight)) return;
        Click();
    }

    protected override void OnDisabled() => IsPressed = false;
}
