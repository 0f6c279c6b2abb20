using System.Numerics;

namespace Curbside.Engine;

public enum NavigationDirection
{
    Up,
    Down,
    Left,
    Right,
}

/// <summary>
/// On a focused button's object (or one above it): takes a focus move before the navigator does,
/// for a screen that scrolls instead of letting the focus leave its row.
/// </summary>
public interface IFocusMoveHandler
{
    /// <summary>True when the move was handled and the focus stays where it is.</summary>
    bool OnFocusMove(NavigationDirection direction);
}

/// <summary>
/// Keyboard and gamepad use of the interface. The focus sits on one of the buttons that are shown,
/// interactable and navigable, and not covered by anything that takes pointers (a button a click
/// could reach). The arrow keys and the d-pad move it to the nearest such button in that direction,
/// Enter (the gamepad's south button) presses it, Esc (east) presses the shown button that goes
/// back. A key the navigator uses is consumed, so the game does not see it pressed as well. The
/// desktop draws a ring round the focused button while keys or the gamepad were used last.
/// </summary>
public sealed class FocusNavigator
{
    /// <summary>Real seconds an arrow is held before the focus starts to repeat its move, and between repeats.</summary>
    public const float RepeatDelay = 0.45f, RepeatInterval = 0.12f;

    private readonly Runtime _runtime;
    private readonly InterfaceSystem _interface;
    private readonly List<Button> _candidates = new();
    private readonly List<InterfaceItem> _items = new();
    private readonly List<(Vector2 Min, Vector2 Max)> _boxes = new();
    private List<Button> _allButtons = new();
    private long _buttonVersion = -1;
    private Button? _focused;
    private Canvas? _focusedCanvas;
    private Vector2 _focusedCentre;
    private NavigationDirection? _held;
    private float _repeatIn;
    private bool _ringWasVisible;
    private (long, long, long, long) _lastStamp = (-1, -1, -1, -1);

    internal FocusNavigator(Runtime runtime, InterfaceSystem ui)
    {
        _runtime = runtime;
        _interface = ui;
    }

    /// <summary>The focused button, if any.</summary>
    public Button? Focused => _focused is not null && _focused.IsActiveAndEnabled ? _focused : null;

    /// <summary>Whether the focus ring is shown: something has the focus and keys or the gamepad were used last.</summary>
    public bool RingVisible => Focused is not null && _runtime.Input.LastDevice is InputDevice.Keyboard or InputDevice.Gamepad;

    /// <summary>The buttons the focus can reach now, as of the last update.</summary>
    public IReadOnlyList<Button> Candidates => _candidates;

    /// <summary>Puts the focus on a button (a screen that knows better than the default, or a test).</summary>
    public void Focus(Button? button)
    {
        _focused = button;
        if (button is not null) Remember(button);
    }

    /// <summary>Runs at the input moment of each frame, after the pointer events.</summary>
    internal void Update()
    {
        var input = _runtime.Input;
        var move = ReadMove(input);
        bool submit = input.WasKeyPressed(Key.Enter) || input.WasButtonPressed(GamepadButton.South);
        bool back = input.WasKeyPressed(Key.Escape) || input.WasButtonPressed(GamepadButton.East);
        bool keysUsed = input.LastDevice is InputDevice.Keyboard or InputDevice.Gamepad;
        bool ringWasVisible = _ringWasVisible;

        // Finding what a click could reach walks the whole draw list. With no navigation key this
        // frame and nothing changed that could move, show, hide or lock a button, last frame's
        // answer stands: a driving frame mostly changes nothing of the sort.
        bool quiet = move is null && !submit && !back;
        var stamp = (_runtime.ComponentVersion, _runtime.ActivityVersion, _interface.LayoutStamp, _runtime.ButtonFlagsVersion);
        if (quiet && stamp == _lastStamp)
        {
            if (_focused is not null) Remember(_focused);
            _ringWasVisible = RingVisible;
            return;
        }
        _lastStamp = stamp;

        if (!CollectCandidates())
        {
            _focused = null;
            _ringWasVisible = false;
            return;
        }

        if (_focused is null || !_candidates.Contains(_focused)) _focused = Replacement();
        // A button below priority zero (an advert) is reached by an arrow only, never by an Enter
        // that finds nothing focused, nor by a screen appearing while keys are in use.
        if (_focused is null && (keysUsed || submit)) _focused = Default(shy: move is not null);

        if (move is { } d && _focused is not null)
        {
            // The first arrow after using the mouse only shows where the focus is.
            if (ringWasVisible) Move(d);
        }
        if (submit && _focused is { } pressed)
        {
            input.ConsumeKey(Key.Enter);
            input.ConsumeButton(GamepadButton.South);
            pressed.Click();
        }
        if (back && BackButton() is { } way)
        {
            input.ConsumeKey(Key.Escape);
            input.ConsumeButton(GamepadButton.East);
            way.Click();
        }
        if (_focused is not null) Remember(_focused);
        _ringWasVisible = RingVisible;
    }

    private NavigationDirection? ReadMove(InputState input)
    {
        NavigationDirection? pressed = null, held = null;
        void Check(Key key, GamepadButton pad, NavigationDirection d)
        {
            if (input.WasKeyPressed(key) || input.WasButtonPressed(pad)) pressed = d;
            if (input.IsKeyDown(key) || input.IsButtonDown(pad)) held ??= d;
        }
        Check(Key.Up, GamepadButton.DPadUp, NavigationDirection.Up);
        Check(Key.Down, GamepadButton.DPadDown, NavigationDirection.Down);
        Check(Key.Left, GamepadButton.DPadLeft, NavigationDirection.Left);
        Check(Key.Right, GamepadButton.DPadRight, NavigationDirection.Right);
        if (pressed is not null)
        {
            _held = pressed;
            _repeatIn = RepeatDelay;
            return pressed;
        }
        if (held is null || held != _held)
        {
            _held = null;
            return null;
        }
        _repeatIn -= _runtime.Time.UnscaledFrameTime;
        if (_repeatIn > 0f) return null;
        _repeatIn += RepeatInterval;
        return held;
    }


    /// <summary>Fills <see cref="_candidates"/>; false when there is none. Cheap when no navigable button is shown.</summary>
    private bool CollectCandidates()
    {
        _candidates.Clear();
        if (_buttonVersion != _runtime.ComponentVersion)
        {
            _buttonVersion = _runtime.ComponentVersion;
            _allButtons = _runtime.FindObjectsOfType<Button>(includeInactive: true);
        }
        foreach (var b in _allButtons)
            if (!b.Destroyed && b.Navigable && b.Interactable && b.IsActiveAndEnabled) _candidates.Add(b);
        if (_candidates.Count == 0) return false;

        // Only what a click could reach: shown, and not under a panel or another screen.
        // Asked every frame a navigable button shows: the draw list is kept, and no closure is made.
        _interface.DrawList(_items);
        // Each item's screen box, once: a centre outside an item's box cannot hit it, so the
        // exact test in the item's own frame runs only where it may.
        _boxes.Clear();
        foreach (var it in _items) _boxes.Add(it.Rect.ScreenBounds());
        for (int i = _candidates.Count - 1; i >= 0; i--)
            if (!Reachable(_candidates[i])) _candidates.RemoveAt(i);
        _candidates.Sort(static (a, b) => a.Order.CompareTo(b.Order));
        return _candidates.Count > 0;
    }

    private bool Reachable(Button b)
    {
        var rect = b.SceneObject.GetComponent<LayoutRect>();
        if (rect is null) return false;
        var (min, max) = rect.ScreenBounds();
        if (max.X - min.X < 1f || max.Y - min.Y < 1f) return false;
        var hit = HitTest((min + max) * 0.5f);
        return hit is not null && InterfaceSystem.HandlerFor(hit) == b;
    }

    // InterfaceSystem.HitTest over the kept items, skipping those whose box (widened by half a
    // pixel against rounding) leaves the point out.
    private Graphic? HitTest(Vector2 point)
    {
        const float Slack = 0.5f;
        for (int i = _items.Count - 1; i >= 0; i--)
        {
            var it = _items[i];
            if (!it.Graphic.RaycastTarget) continue;
            var (bMin, bMax) = _boxes[i];
            if (point.X < bMin.X - Slack || point.Y < bMin.Y - Slack || point.X > bMax.X + Slack || point.Y > bMax.Y + Slack) continue;
            if (it.Clip is { } c && (point.X < c.Min.X || point.Y < c.Min.Y || point.X > c.Max.X || point.Y > c.Max.Y)) continue;
            if (it.Rect.ContainsScreenPoint(point)) return it.Graphic;
        }
        return null;
    }

    private Button? Default(bool shy)
    {
        Button? best = null;
        foreach (var b in _candidates)
            if ((shy || b.FocusPriority >= 0) && (best is null || b.FocusPriority > best.FocusPriority)) best = b;
        return best;
    }

    /// <summary>When the focused button goes away but its screen stays (a slot that changed), the nearest one takes over.</summary>
    private Button? Replacement()
    {
        if (_focused is null || _focusedCanvas is null || !_focusedCanvas.IsActiveAndEnabled) return null;
        Button? best = null;
        float bestDistance = float.MaxValue;
        foreach (var b in _candidates)
        {
            if (RootCanvas(b) != _focusedCanvas) continue;
            float d = Vector2.DistanceSquared(Centre(b), _focusedCentre);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = b;
            }
        }
        return best;
    }

    private void Move(NavigationDirection d)
    {
        var focused = _focused!;
        for (var t = focused.Transform; t is not null; t = t.Parent)
        {
            foreach (var c in t.SceneObject.Components)
                if (c is IFocusMoveHandler h && c.IsActiveAndEnabled && h.OnFocusMove(d))
                {
                    ConsumeMove(d);
                    return;
                }
            if (t.SceneObject.GetComponent<Canvas>() is not null) break;
        }
        if (Nearest(focused, d) is { } next)
        {
            _focused = next;
            ConsumeMove(d);
        }
    }

    private void ConsumeMove(NavigationDirection d)
    {
        var input = _runtime.Input;
        var (key, pad) = d switch
        {
            NavigationDirection.Up => (Key.Up, GamepadButton.DPadUp),
            NavigationDirection.Down => (Key.Down, GamepadButton.DPadDown),
            NavigationDirection.Left => (Key.Left, GamepadButton.DPadLeft),
            _ => (Key.Right, GamepadButton.DPadRight),
        };
        input.ConsumeKey(key);
        input.ConsumeButton(pad);
    }

    /// <summary>
    /// The nearest button beyond the focused one in a direction: the distance along the direction,
    /// with the side gap between the two rectangles counting three times over, so a button in line
    /// wins over a closer one off to the side.
    /// </summary>
    private Button? Nearest(Button from, NavigationDirection d)
    {
        var dir = d switch
        {
            NavigationDirection.Up => Vector2.UnitY,
            NavigationDirection.Down => -Vector2.UnitY,
            NavigationDirection.Left => -Vector2.UnitX,
            _ => Vector2.UnitX,
        };
        var side = new Vector2(MathF.Abs(dir.Y), MathF.Abs(dir.X));
        var (fMin, fMax) = Bounds(from);
        var fCentre = (fMin + fMax) * 0.5f;
        Button? best = null;
        float bestScore = float.MaxValue;
        foreach (var b in _candidates)
        {
            if (b == from) continue;
            var (min, max) = Bounds(b);
            var centre = (min + max) * 0.5f;
            float along = Vector2.Dot(centre - fCentre, dir);
            if (along < 1f) continue;
            float lo = Vector2.Dot(min, side), hi = Vector2.Dot(max, side);
            float flo = Vector2.Dot(fMin, side), fhi = Vector2.Dot(fMax, side);
            float gap = MathF.Max(0f, MathF.Max(lo - fhi, flo - hi));
            float offset = MathF.Abs(Vector2.Dot(centre - fCentre, side));
            float score = along + 3f * gap + 0.05f * offset;
            if (score < bestScore)
            {
                bestScore = score;
                best = b;
            }
        }
        return best;
    }

    /// <summary>The shown button that goes back; of several, the one drawn on top.</summary>
    private Button? BackButton()
    {
        Button? way = null;
        foreach (var b in _candidates)
            if (b.GoesBack && (way is null || Above(b, way))) way = b;
        return way;
    }

    private static bool Above(Button a, Button b)
    {
        int sa = RootCanvas(a)?.SortOrder ?? 0, sb = RootCanvas(b)?.SortOrder ?? 0;
        return sa != sb ? sa > sb : a.Order > b.Order;
    }

    private void Remember(Button b)
    {
        _focusedCanvas = RootCanvas(b);
        _focusedCentre = Centre(b);
    }

    private static Canvas? RootCanvas(Button b)
    {
        Canvas? found = null;
        for (var t = b.Transform; t is not null; t = t.Parent)
            if (t.SceneObject.GetComponent<Canvas>() is { } c) found = c;
        return found;
    }

    private static (Vector2 Min, Vector2 Max) Bounds(Button b) =>
        b.SceneObject.GetComponent<LayoutRect>()?.ScreenBounds() ?? (Vector2.Zero, Vector2.Zero);

    private static Vector2 Centre(Button b)
    {
        var (min, max) = Bounds(b);
        return (min + max) * 0.5f;
    }
}
