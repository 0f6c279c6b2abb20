using System.Numerics;

namespace Curbside.Engine;

/// <summary>
/// A rectangle of the 2D interface placed in its parent's rectangle by anchors (fractions of the
/// parent's size), a pivot (a fraction of its own size) and an anchored position (the pivot's
/// offset from the anchor point). The object's local position follows from these; writing the
/// local position directly moves the anchored position with it.
/// </summary>
public sealed class LayoutRect : Component
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100, 100);
    private bool _writing;
    private bool _hooked;

    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set { Changed(_anchorMin != value); _anchorMin = value; Apply(); }
    }

    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set { Changed(_anchorMax != value); _anchorMax = value; Apply(); }
    }

    /// <summary>Sets both anchors to one point.</summary>
    public Vector2 Anchor
    {
        set { Changed(_anchorMin != value || _anchorMax != value); _anchorMin = value; _anchorMax = value; Apply(); }
    }

    public Vector2 Pivot
    {
        get => _pivot;
        set { Changed(_pivot != value); _pivot = value; Apply(); }
    }

    public Vector2 AnchoredPosition
    {
        get => _anchoredPosition;
        set { Changed(_anchoredPosition != value); _anchoredPosition = value; Apply(); }
    }

    /// <summary>Size minus the span of the anchors in the parent; the size itself when the anchors coincide.</summary>
    public Vector2 SizeDelta
    {
        get => _sizeDelta;
        set { Changed(_sizeDelta != value); _sizeDelta = value; Apply(); }
    }

    /// <summary>Width and height of the rectangle in its own units.</summary>
    public Vector2 Size
    {
        get => AnchorSpan() + _sizeDelta;
        set { var d = value - AnchorSpan(); Changed(_sizeDelta != d); _sizeDelta = d; Apply(); }
    }

    /// <summary>The rectangle in its own frame: lower-left corner at −size × pivot.</summary>
    public (Vector2 Min, Vector2 Size) Rect
    {
        get
        {
            var size = Size;
            return (-size * _pivot, size);
        }
    }

    /// <summary>Position of the lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - _sizeDelta * _pivot;
        set
        {
            Vector2 d = value - OffsetMin;
            Changed(d != Vector2.Zero);
            _sizeDelta -= d;
            _anchoredPosition = AnchoredPosition + d * (Vector2.One - _pivot);
            Apply();
        }
    }

    /// <summary>Position of the upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            Vector2 d = value - OffsetMax;
            Changed(d != Vector2.Zero);
            _sizeDelta += d;
            _anchoredPosition = AnchoredPosition + d * _pivot;
            Apply();
        }
    }

    /// <summary>Makes the rectangle fill its parent, inset by the given margins.</summary>
    public void Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        Set(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), new Vector2((left - right) * 0.5f, (bottom - top) * 0.5f),
            new Vector2(-(left + right), -(top + bottom)));
    }

    /// <summary>Places the rectangle at a point of the parent with a size, pivot at its centre unless given.</summary>
    public void Place(Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        Set(anchor, anchor, pivot ?? new Vector2(0.5f, 0.5f), position, size);
    }

    /// <summary>The four corners in world coordinates: lower left, upper left, upper right, lower right.</summary>
    public Vector3[] GetWorldCorners()
    {
        var corners = new Vector3[4];
        GetWorldCorners(corners);
        return corners;
    }

    /// <summary>Writes the four world corners (lower left, upper left, upper right, lower right) into a span of four, without allocating.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("The span needs room for four corners.", nameof(corners));
        var (min, size) = Rect;
        var t = Transform;
        corners[0] = t.TransformPoint(new Vector3(min.X, min.Y, 0));
        corners[1] = t.TransformPoint(new Vector3(min.X, min.Y + size.Y, 0));
        corners[2] = t.TransformPoint(new Vector3(min.X + size.X, min.Y + size.Y, 0));
        corners[3] = t.TransformPoint(new Vector3(min.X + size.X, min.Y, 0));
    }

    /// <summary>
    /// Position of the pivot relative to the parent's pivot, in the parent's units: the anchored
    /// position plus (anchor − parent's pivot) × parent's size (the anchor taken between the two
    /// anchors by this pivot). Writing it moves the rectangle.
    /// </summary>
    public Vector2 LocalPosition
    {
        get
        {
            var parent = ParentRect;
            if (parent is null) return new Vector2(Transform.LocalPosition.X, Transform.LocalPosition.Y);
            var (pMin, pSize) = parent.Rect;
            Vector2 anchor = _anchorMin + (_anchorMax - _anchorMin) * _pivot;
            return pMin + anchor * pSize + _anchoredPosition;
        }
        set => Transform.LocalPosition = new Vector3(value, Transform.LocalPosition.Z);
    }

    /// <summary>The screen-space bounds of the rectangle (pixels from the lower left).</summary>
    public (Vector2 Min, Vector2 Max) ScreenBounds()
    {
        Span<Vector3> c = stackalloc Vector3[4];
        GetWorldCorners(c);
        var min = new Vector2(c[0].X, c[0].Y);
        var max = min;
        for (int i = 1; i < 4; i++)
        {
            min = Vector2.Min(min, new Vector2(c[i].X, c[i].Y));
            max = Vector2.Max(max, new Vector2(c[i].X, c[i].Y));
        }
        return (min, max);
    }

    public bool ContainsScreenPoint(Vector2 p)
    {
        // Test in the rectangle's own frame, so a turned rectangle is hit where it is drawn.
        var local = Transform.InverseTransformPoint(new Vector3(p, 0));
        var (min, size) = Rect;
        return local.X >= min.X && local.X <= min.X + size.X && local.Y >= min.Y && local.Y <= min.Y + size.Y;
    }

    private void Set(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 sizeDelta)
    {
        Changed(anchorMin != _anchorMin || anchorMax != _anchorMax || pivot != _pivot || position != _anchoredPosition || sizeDelta != _sizeDelta);
        _anchorMin = anchorMin;
        _anchorMax = anchorMax;
        _pivot = pivot;
        _anchoredPosition = position;
        _sizeDelta = sizeDelta;
        Apply();
    }

    // A change of shape moves the rectangles below this one: the next layout pass must run.
    private void Changed(bool changed)
    {
        if (changed) Runtime.Interface.LayoutChanged();
    }

    internal LayoutRect? ParentRect => Transform.Parent?.SceneObject.GetComponent<LayoutRect>();

    protected override void OnCreate() => Hook();

    /// <summary>Writes the object's local position from the anchors and the parent's rectangle.</summary>
    internal void Apply()
    {
        Hook();
        var parent = ParentRect;
        if (parent is null) return;
        var (pMin, pSize) = parent.Rect;
        Vector2 aMin = pMin + _anchorMin * pSize;
        Vector2 aMax = pMin + _anchorMax * pSize;
        Vector2 pivotPos = aMin + (aMax - aMin) * _pivot + _anchoredPosition;
        var lp = Transform.LocalPosition;
        if (lp.X == pivotPos.X && lp.Y == pivotPos.Y) return;
        _writing = true;
        Transform.LocalPosition = new Vector3(pivotPos, lp.Z);
        _writing = false;
    }

    private void Hook()
    {
        if (_hooked) return;
        _hooked = true;
        Transform.Changed += OnTransformWritten;
    }

    private void OnTransformWritten()
    {
        if (_writing) return;
        Sync();
    }

    /// <summary>Takes the anchored position back from a local position written directly.</summary>
    private void Sync()
    {
        var parent = ParentRect;
        if (parent is null) return;
        var (pMin, pSize) = parent.Rect;
        Vector2 aMin = pMin + _anchorMin * pSize;
        Vector2 aMax = pMin + _anchorMax * pSize;
        var lp = Transform.LocalPosition;
        _anchoredPosition = new Vector2(lp.X, lp.Y) - (aMin + (aMax - aMin) * _pivot);
    }

    private Vector2 AnchorSpan()
    {
        var parent = ParentRect;
        if (parent is null) return Vector2.Zero;
        return (_anchorMax - _anchorMin) * parent.Size;
    }
}
