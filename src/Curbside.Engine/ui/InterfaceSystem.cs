using System.Numerics;

namespace Curbside.Engine;

/// <summary>One graphic to draw, with the screen rectangle its masks clip it to (null: no clip).</summary>
public readonly record struct InterfaceItem(Graphic Graphic, LayoutRect Rect, (Vector2 Min, Vector2 Max)? Clip);

/// <summary>
/// The 2D interface: lays out the canvases for the screen, lists the graphics in drawing order
/// (canvas sort order, then the tree depth first, later drawn on top) and routes this frame's
/// pointers to the top-most graphic that takes pointer events.
/// </summary>
public sealed class InterfaceSystem
{
    private readonly Runtime _runtime;
    private readonly Dictionary<int, Press> _pressed = new();
    private readonly List<Canvas> _activeCanvases = new();
    private List<Canvas> _allCanvases = new();
    private long _canvasVersion = -1;

    internal InterfaceSystem(Runtime runtime)
    {
        _runtime = runtime;
        Navigation = new FocusNavigator(runtime, this);
    }

    /// <summary>Screen pixels a pressed pointer must travel before it drags a scrolling panel instead of pressing a control.</summary>
    public const float DragThreshold = 8f;

    /// <summary>The keyboard and gamepad focus over the shown buttons.</summary>
    public FocusNavigator Navigation { get; }

    /// <summary>Raised for every click that reaches an interactable button, before its listeners (the desktop plays its click sound).</summary>
    public event Action<Button>? ButtonClicked;

    internal void RaiseButtonClicked(Button button) => ButtonClicked?.Invoke(button);

    /// <summary>The player's interface scale (1 = 100 %); see <see cref="Canvas.SmallestLayout"/> for how far a screen grows.</summary>
    public float Scale { get; set; } = 1f;

    /// <summary>A colour change the desktop applies to every interface colour it draws (a colour-blind or high-contrast palette); null draws colours as they are.</summary>
    public Func<Color, Color>? ColourFilter { get; set; }

    /// <summary>Number of pointer events delivered so far (press, drag, release, click), for tests.</summary>
    public int EventCount { get; private set; }

    /// <summary>
    /// Places every canvas and rectangle for the current screen size. A rectangle applies its own
    /// changes at once; the pass over the tree is needed only when the screen, the canvases, a
    /// rectangle's shape, the player's interface scale or the tree changed since the last one, so
    /// otherwise it does nothing.
    /// </summary>
    public void Layout()
    {
        int w = _runtime.Platform.ScreenWidth, h = _runtime.Platform.ScreenHeight;
        var canvases = Canvases();
        if (w == _laidWidth && h == _laidHeight && Scale == _laidScale && _layoutVersion == _laidVersion && _runtime.ComponentVersion == _laidComponents
            && SameCanvases(canvases)) return;
        foreach (var canvas in canvases)
        {
            canvas.Fit(w, h, Scale);
            LayoutBelow(canvas.Transform);
        }
        _passes++;
        _laidWidth = w;
        _laidHeight = h;
        _laidScale = Scale;
        _laidVersion = _layoutVersion;
        _laidComponents = _runtime.ComponentVersion;
        _laidCanvases.Clear();
        _laidCanvases.AddRange(canvases);
    }

    /// <summary>Called when a rectangle's shape or the tree changes: the next <see cref="Layout"/> runs in full.</summary>
    internal void LayoutChanged() => _layoutVersion++;

    /// <summary>Changes whenever a rectangle's shape or the tree changed, or a full layout pass ran (a new screen size or scale).</summary>
    internal long LayoutStamp => _layoutVersion + _passes;

    private long _passes;

    private long _layoutVersion;
    private long _laidVersion = -1;
    private long _laidComponents = -1;
    private int _laidWidth = -1;
    private int _laidHeight = -1;
    private float _laidScale = float.NaN;
    private readonly List<Canvas> _laidCanvases = new();

    private bool SameCanvases(List<Canvas> canvases)
    {
        if (canvases.Count != _laidCanvases.Count) return false;
        for (int i = 0; i < canvases.Count; i++)
            if (!ReferenceEquals(canvases[i], _laidCanvases[i])) return false;
        return true;
    }

    private static void LayoutBelow(Transform t)
    {
        // An index loop: enumerating the read-only list of children would allocate for every
        // object with children, every frame.
        var children = t.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            child.SceneObject.GetComponent<LayoutRect>()?.Apply();
            LayoutBelow(child);
        }
    }

    private List<Canvas> Canvases()
    {
        // The canvas list only changes when components come or go; the activity filter runs each time.
        if (_canvasVersion != _runtime.ComponentVersion)
        {
            _canvasVersion = _runtime.ComponentVersion;
            _allCanvases = _runtime.FindObjectsOfType<Canvas>(includeInactive: true);
        }
        _activeCanvases.Clear();
        foreach (var c in _allCanvases)
            if (c.IsActiveAndEnabled && c.Transform.Parent is null) _activeCanvases.Add(c);
        _activeCanvases.Sort(static (a, b) => a.SortOrder != b.SortOrder ? a.SortOrder.CompareTo(b.SortOrder) : a.Order.CompareTo(b.Order));
        return _activeCanvases;
    }

    /// <summary>Every visible graphic in drawing order.</summary>
    public List<InterfaceItem> DrawList()
    {
        var list = new List<InterfaceItem>();
        DrawList(list);
        return list;
    }

    /// <summary>The same list filled into <paramref name="into"/> (cleared first): for every-frame use without a new list.</summary>
    public void DrawList(List<InterfaceItem> into)
    {
        into.Clear();
        foreach (var canvas in Canvases()) Collect(canvas.Transform, null, into);
    }

    private static void Collect(Transform t, (Vector2 Min, Vector2 Max)? clip, List<InterfaceItem> list)
    {
        var obj = t.SceneObject;
        if (!obj.ActiveInHierarchy) return;
        var rect = obj.GetComponent<LayoutRect>();
        var graphic = obj.GetComponent<Graphic>();
        var mask = obj.GetComponent<Mask>();
        if (rect is not null && graphic is not null && graphic.IsActiveAndEnabled && (mask is null || mask.ShowGraphic))
            list.Add(new InterfaceItem(graphic, rect, clip));
        if (rect is not null && mask is not null && mask.IsActiveAndEnabled)
        {
            var b = rect.ScreenBounds();
            clip = clip is { } c ? (Vector2.Max(c.Min, b.Min), Vector2.Min(c.Max, b.Max)) : b;
        }
        var children = t.Children;
        for (int i = 0; i < children.Count; i++) Collect(children[i], clip, list);
    }

    /// <summary>The top-most graphic taking pointer events at a screen point, if any.</summary>
    public Graphic? HitTest(Vector2 screenPoint) => HitTest(DrawList(), screenPoint);

    /// <summary>The top-most graphic taking pointer events at a screen point among already listed items.</summary>
    public static Graphic? HitTest(List<InterfaceItem> items, Vector2 screenPoint)
    {
        for (int i = items.Count - 1; i >= 0; i--)
        {
            var it = items[i];
            if (!it.Graphic.RaycastTarget) continue;
            if (it.Clip is { } c && (screenPoint.X < c.Min.X || screenPoint.Y < c.Min.Y || screenPoint.X > c.Max.X || screenPoint.Y > c.Max.Y)) continue;
            if (it.Rect.ContainsScreenPoint(screenPoint)) return it.Graphic;
        }
        return null;
    }

    /// <summary>The pointer handler that a hit on <paramref name="graphic"/> reaches: on its object or the nearest above.</summary>
    public static IPointerHandler? HandlerFor(Graphic graphic)
    {
        for (var t = graphic.Transform; t is not null; t = t.Parent)
        {
            foreach (var c in t.SceneObject.Components)
                if (c is IPointerHandler h && c.IsActiveAndEnabled) return h;
            if (t.SceneObject.GetComponent<Canvas>() is not null) break;
        }
        return null;
    }

    /// <summary>The drag handler that a press on <paramref name="graphic"/> can drag: on its object or the nearest above.</summary>
    public static IDragHandler? DragHandlerFor(Graphic graphic)
    {
        for (var t = graphic.Transform; t is not null; t = t.Parent)
        {
            foreach (var c in t.SceneObject.Components)
                if (c is IDragHandler h && c.IsActiveAndEnabled) return h;
            if (t.SceneObject.GetComponent<Canvas>() is not null) break;
        }
        return null;
    }

    internal void DispatchPointers()
    {
        Layout();
        foreach (var touch in _runtime.Input.Touches)
        {
            switch (touch.Phase)
            {
                case TouchPhase.Began:
                {
                    var hit = HitTest(touch.Position);
                    var handler = hit is null ? null : HandlerFor(hit);
                    var dragger = hit is null ? null : DragHandlerFor(hit);
                    _pressed[touch.Id] = new Press(handler, dragger, touch.Position, false);
                    if (dragger is not null) DeliverDrag(dragger, d => d.PointerPressed(Event(touch, touch.Position)));
                    if (handler is not null) Deliver(handler, h => h.PointerDown(Event(touch, touch.Position)));
                    break;
                }
                case TouchPhase.Moved:
                {
                    if (!_pressed.TryGetValue(touch.Id, out var p)) break;
                    if (p.Dragger is { } dragger && AliveDrag(dragger))
                    {
                        if (p.Dragging)
                        {
                            DeliverDrag(dragger, d => d.Drag(Event(touch, p.PressPosition)));
                            break;
                        }
                        if (Vector2.Distance(touch.Position, p.PressPosition) >= DragThreshold)
                        {
                            // A control below the panel gives up its press: no click when the drag ends.
                            var handler = p.Handler;
                            if (handler is not null && !SameObject(handler, dragger))
                            {
                                if (Alive(handler)) Deliver(handler, h => h.PointerUp(Event(touch, p.PressPosition)));
                                handler = null;
                            }
                            _pressed[touch.Id] = p with { Handler = handler, Dragging = true };
                            var whole = new PointerEvent(touch.Id, touch.Position, touch.Position - p.PressPosition, p.PressPosition);
                            DeliverDrag(dragger, d => d.BeginDrag(whole));
                            break;
                        }
                    }
                    if (p.Handler is { } dragged && Alive(dragged))
                        Deliver(dragged, h => h.PointerDrag(Event(touch, p.PressPosition)));
                    break;
                }
                case TouchPhase.Ended:
                    if (_pressed.Remove(touch.Id, out var q))
                    {
                        if (q.Dragging && q.Dragger is { } dragger && AliveDrag(dragger))
                            DeliverDrag(dragger, d => d.EndDrag(Event(touch, q.PressPosition)));
                        if (q.Handler is { } released && Alive(released))
                        {
                            Deliver(released, h => h.PointerUp(Event(touch, q.PressPosition)));
                            var hitNow = HitTest(touch.Position);
                            if (hitNow is not null && HandlerFor(hitNow) == released && Alive(released))
                                Deliver(released, h => h.PointerClick(Event(touch, q.PressPosition)));
                        }
                    }
                    break;
            }
        }
        Navigation.Update();
    }

    private readonly record struct Press(IPointerHandler? Handler, IDragHandler? Dragger, Vector2 PressPosition, bool Dragging);

    private static bool SameObject(IPointerHandler h, IDragHandler d) =>
        h is Component a && d is Component b && a.SceneObject == b.SceneObject;

    private static bool AliveDrag(IDragHandler d) => d is Component c && c.IsActiveAndEnabled;

    private void DeliverDrag(IDragHandler handler, Action<IDragHandler> call)
    {
        EventCount++;
        _runtime.Guard((Component)handler, "drag event", () => call(handler));
    }

    private static PointerEvent Event(Touch t, Vector2 press) => new(t.Id, t.Position, t.Delta, press);

    private static bool Alive(IPointerHandler h) => h is Component c && c.IsActiveAndEnabled;

    private void Deliver(IPointerHandler handler, Action<IPointerHandler> call)
    {
        EventCount++;
        _runtime.Guard((Component)handler, "pointer event", () => call(handler));
    }
}
