using System.Numerics;

namespace Curbside.Engine;

/// <summary>How far a drag-scroll panel lets its content travel.</summary>
public enum PanelMovement
{
    /// <summary>No limits: the content goes wherever it is dragged or flung (its owner keeps it in range).</summary>
    Unrestricted,
    /// <summary>The content stays inside the viewport's extent: it stops at its edges.</summary>
    Clamped,
}

/// <summary>
/// A panel that shows its content rectangle through a viewport and moves it by dragging (along
/// the enabled axes), by the mouse wheel over the viewport (wheel notches × <see cref="WheelStep"/>
/// × <see cref="ScrollSensitivity"/>), and after a release by inertia: the velocity of the drag
/// carries on and decays by <see cref="DecelerationRate"/> per second. <see cref="ValueChanged"/>
/// is raised once in each frame in which the content moved, in the late step.
/// </summary>
public sealed class DragScrollPanel : Behaviour, IDragHandler
{
    /// <summary>Canvas units one wheel notch scrolls at a sensitivity of 1.</summary>
    public const float WheelStep = 6f;

    /// <summary>Speeds below this many canvas units per second end the inertia.</summary>
    public const float RestSpeed = 1f;

    private Vector2 _notifiedPosition;
    private Vector2 _lastFramePosition;
    private bool _hasNotified;

    /// <summary>The rectangle that moves.</summary>
    public LayoutRect? Content { get; set; }

    /// <summary>The rectangle the content is seen through (the panel's own when none is set).</summary>
    public LayoutRect? Viewport { get; set; }

    public bool Horizontal { get; set; } = true;

    public bool Vertical { get; set; } = true;

    public PanelMovement Movement { get; set; } = PanelMovement.Clamped;

    public bool Inertia { get; set; } = true;

    /// <summary>Share of the velocity left after one second of inertia (0: stops at once, 1: never slows).</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    public float ScrollSensitivity { get; set; } = 1f;

    /// <summary>Current inertia velocity of the content, canvas units per second.</summary>
    public Vector2 Velocity { get; set; }

    public bool IsDragging { get; private set; }

    /// <summary>Raised once in a frame in which the content moved, with the content's anchored position.</summary>
    public event Action<Vector2>? ValueChanged;

    /// <summary>Number of value-changed notifications raised so far (for tests and benchmarks).</summary>
    public int NotificationCount { get; private set; }

    /// <summary>Runs when the panel becomes live: the content's place now counts as already reported.</summary>
    protected override void OnEnabled()
    {
        if (Content is not null) _notifiedPosition = _lastFramePosition = Content.AnchoredPosition;
        _hasNotified = Content is not null;
        Velocity = Vector2.Zero;
        IsDragging = false;
    }

    protected override void OnDisabled()
    {
        IsDragging = false;
        Velocity = Vector2.Zero;
    }

    /// <summary>Moves the content by a step in its parent's units, along the enabled axes only.</summary>
    public void MoveContent(Vector2 delta)
    {
        if (Content is null) return;
        delta = Masked(delta);
        if (delta == Vector2.Zero) return;
        Content.AnchoredPosition += delta;
        if (Movement == PanelMovement.Clamped) Clamp();
    }

    /// <summary>Runs once per frame after the per-frame work: wheel, inertia, then the notification.</summary>
    protected override void OnLateStep()
    {
        if (Content is null) return;
        float dt = Time.UnscaledFrameTime;
        float wheel = Input.MouseWheel;
        if (wheel != 0f && !IsDragging && PointerOverViewport())
        {
            // Wheel up shows what lies above (or to the left): the content moves down (or right).
            float step = wheel * WheelStep * ScrollSensitivity;
            MoveContent(Vertical ? new Vector2(0, -step) : new Vector2(step, 0));
            Velocity = Vector2.Zero;
        }

        if (IsDragging)
        {
            // The drag's own speed, smoothed over a few frames, is what a release carries on with.
            if (dt > 0f)
            {
                Vector2 now = (Content.AnchoredPosition - _lastFramePosition) / dt;
                Velocity = Vector2.Lerp(Velocity, now, MathF.Min(1f, dt * 10f));
            }
        }
        else if (Inertia && Velocity != Vector2.Zero && dt > 0f)
        {
            Velocity *= MathF.Pow(Math.Clamp(DecelerationRate, 0f, 1f), dt);
            if (Velocity.Length() < RestSpeed) Velocity = Vector2.Zero;
            else MoveContent(Velocity * dt);
        }
        else if (!Inertia)
        {
            Velocity = Vector2.Zero;
        }

        _lastFramePosition = Content.AnchoredPosition;
        if (!_hasNotified || Content.AnchoredPosition != _notifiedPosition)
        {
            NotificationCount++;
            ValueChanged?.Invoke(Content.AnchoredPosition);
            // What the listeners did to the content (a clamp, say) is part of this frame's movement.
            _notifiedPosition = _lastFramePosition = Content.AnchoredPosition;
            _hasNotified = true;
        }
    }

    void IDragHandler.PointerPressed(PointerEvent e) => Velocity = Vector2.Zero;

    void IDragHandler.BeginDrag(PointerEvent e)
    {
        if (Content is null) return;
        IsDragging = true;
        Velocity = Vector2.Zero;
        MoveContent(ToContentUnits(e.Delta));
    }

    void IDragHandler.Drag(PointerEvent e)
    {
        if (!IsDragging) return;
        MoveContent(ToContentUnits(e.Delta));
    }

    void IDragHandler.EndDrag(PointerEvent e)
    {
        IsDragging = false;
        if (!Inertia) Velocity = Vector2.Zero;
    }

    private Vector2 Masked(Vector2 d) => new(Horizontal ? d.X : 0f, Vertical ? d.Y : 0f);

    /// <summary>A screen movement in the units of the content's parent (the canvas scales them).</summary>
    private Vector2 ToContentUnits(Vector2 screenDelta)
    {
        var parent = Content?.Transform.Parent;
        if (parent is null) return screenDelta;
        var local = parent.InverseTransformVector(new Vector3(screenDelta, 0));
        return new Vector2(local.X, local.Y);
    }

    private bool PointerOverViewport()
    {
        if (Input.PointerPosition is not { } p) return false;
        var view = Viewport ?? SceneObject.GetComponent<LayoutRect>();
        return view is not null && view.ContainsScreenPoint(p);
    }

    /// <summary>Keeps the content's screen extent covering the viewport along each enabled axis (or inside it when smaller).</summary>
    private void Clamp()
    {
        var view = Viewport ?? SceneObject.GetComponent<LayoutRect>();
        if (Content is null || view is null) return;
        var (cMin, cMax) = Content.ScreenBounds();
        var (vMin, vMax) = view.ScreenBounds();
        Vector2 shift = Vector2.Zero;
        for (int axis = 0; axis < 2; axis++)
        {
            float c0 = axis == 0 ? cMin.X : cMin.Y, c1 = axis == 0 ? cMax.X : cMax.Y;
            float v0 = axis == 0 ? vMin.X : vMin.Y, v1 = axis == 0 ? vMax.X : vMax.Y;
            float s = 0f;
            if (c1 - c0 <= v1 - v0) s = v1 - c1 < 0 ? v1 - c1 : c0 < v0 ? v0 - c0 : 0f; // small content stays inside, first edge first
            else if (c0 > v0) s = v0 - c0;
            else if (c1 < v1) s = v1 - c1;
            if (axis == 0) shift.X = s;
            else shift.Y = s;
        }
        if (shift == Vector2.Zero) return;
        Content.AnchoredPosition += Masked(ToContentUnits(shift));
    }
}
