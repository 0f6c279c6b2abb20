/*
 * Holds the colours and anchor points of the menu screens and the builders that assemble their
 * widgets in code. Screen makes the root canvas, and the other builders hang objects under the
 * parent they are given. Rect does the placing for Panel, Picture and Label, and the buttons and
 * Bar are put together from those. Nothing is remembered between calls: each builder returns the
 * component that the caller goes on to wire up or change.
 */
using System.Numerics;
using Curbside.Engine;

namespace Curbside.Game;

/// <summary>The look of the splash and menu screens (one palette, big rounded buttons) and small builders for them.</summary>
public static class MenuKit
{
    public static readonly Color Ink = new(0.07f, 0.09f, 0.13f);
    /// <summary>
    /// The same colour as Ink at 86% opacity, so what lies behind still shows faintly.
    /// </summary>
    public static readonly Color PanelDark = new(0.07f, 0.09f, 0.13f, 0.86f);
    public static readonly Color PanelLight = InterfaceKit.PanelLight;
    public static readonly Color Night = new(0.09f, 0.15f, 0.26f);
    public static readonly Color Accent = InterfaceKit.Accent;
    public static readonly Color Go = InterfaceKit.Go;
    public static readonly Color Stop = InterfaceKit.Stop;
    public static readonly Color Calm = InterfaceKit.Calm;
    /// <summary>
    /// Has its own value here, unlike the colours taken from InterfaceKit. LockedSlotLook defaults
    /// to InterfaceKit.Locked, so a change here does not reach it.
    /// </summary>
    public static readonly Color Locked = new(0.4f, 0.44f, 0.52f);
    public static readonly Color Muted = new(0.72f, 0.76f, 0.82f);
    public static readonly Color Track = new(1f, 1f, 1f, 0.14f);
    public static readonly Color Dim = new(0f, 0f, 0f, 0.62f);

    public static readonly Vector2 TopLeft = InterfaceKit.TopLeft;
    public static readonly Vector2 TopRight = InterfaceKit.TopRight;
    public static readonly Vector2 TopMiddle = InterfaceKit.TopMiddle;
    /// <summary>
    /// Anchors are fractions of the parent: X 0 is its left edge, X 1 its right edge, and 0.5 the
    /// middle.
    /// </summary>
    public static readonly Vector2 Left = new(0, 0.5f);
    public static readonly Vector2 Right = new(1, 0.5f);
    public static readonly Vector2 Middle = InterfaceKit.Middle;
    public static readonly Vector2 BottomLeft = InterfaceKit.BottomLeft;
    public static readonly Vector2 BottomRight = InterfaceKit.BottomRight;
    public static readonly Vector2 BottomMiddle = InterfaceKit.BottomMiddle;

    /// <summary>A screen: a root canvas filling the window.</summary>
    public static Canvas Screen(Runtime rt, string name, int sortOrder, bool enabled)
    {
        var o = rt.CreateObject(name);
        o.AddComponent<LayoutRect>();
        var canvas = o.AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        // A disabled screen is still built in full; Menu_Manager shows and hides its screens
        // through this same flag.
        canvas.Enabled = enabled;
        return canvas;
    }

    /// <summary>An empty rectangle at an anchor of its parent; the pivot is the anchor unless given.</summary>
    public static LayoutRect Rect(Runtime rt, SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        // With the pivot equal to the anchor, matching points of child and parent are lined up. At
        // Right with position (-20, 0), the child's right edge ends 20 units inside the parent's
        // right edge.
        var r = rt.CreateObject(name, parent).AddComponent<LayoutRect>();
        r.Place(anchor, position, size, pivot ?? anchor);
        return r;
    }

    /// <summary>A flat colour filling its parent (backgrounds, shades that catch stray clicks).</summary>
    public static Image Fill(Runtime rt, SceneObject parent, string name, Color color)
    {
        // Bypasses Rect because the size follows the parent instead of being fixed.
        var r = rt.CreateObject(name, parent).AddComponent<LayoutRect>();
        r.Stretch();
        var img = r.SceneObject.AddComponent<Image>();
        img.Color = color;
        return img;
    }

    /// <summary>
    /// The base of both button kinds and of Bar. The image is on the returned object, so a Button
    /// added there shares its rectangle.
    /// </summary>
    public static Image Panel(Runtime rt, SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color color,
        float radius = 20f, Vector2? pivot = null)
    {
        var img = Rect(rt, parent, name, anchor, position, size, pivot).SceneObject.AddComponent<Image>();
        img.Color = color;
        img.CornerRadius = radius;
        return img;
    }

    /// <summary>A picture by sprite name; it lets clicks through to what lies below.</summary>
    public static Image Picture(Runtime rt, SceneObject parent, string name, string sprite, Vector2 anchor, Vector2 position, Vector2 size,
        Color? tint = null, Vector2? pivot = null)
    {
        var img = Rect(rt, parent, name, anchor, position, size, pivot).SceneObject.AddComponent<Image>();
        img.Sprite = Sprite.Of(sprite);
        img.Color = tint ?? Color.White;
        img.PreserveAspect = true;
        img.RaycastTarget = false;
        return img;
    }

    /// <summary>
    /// Colour falls back to white when null, and pivot to the anchor through Rect.
    /// </summary>
    public static Text Label(Runtime rt, SceneObject parent, string name, string content, Vector2 anchor, Vector2 position, Vector2 size,
        float fontSize = 28f, Color? color = null, TextAlign align = TextAlign.Center, bool bold = false, Vector2? pivot = null)
    {
        var t = Rect(rt, parent, name, anchor, position, size, pivot).SceneObject.AddComponent<Text>();
        t.Content = content;
        t.FontSize = fontSize;
        t.Color = color ?? Color.White;
        t.Align = align;
        t.Bold = bold;
        return t;
    }

    /// <summary>A big rounded button with a centred label.</summary>
    public static Button TextButton(Runtime rt, SceneObject parent, string name, string label, Vector2 anchor, Vector2 position, Vector2 size,
        Color color, float fontSize = 40f, Vector2? pivot = null)
    {
        // The radius is half the height up to 26: a button 40 high gets fully round ends of 20,
        // while one 100 high keeps corners of 26.
        var img = Panel(rt, parent, name, anchor, position, size, color, Math.Min(size.Y * 0.5f, 26f), pivot);
        var button = img.SceneObject.AddComponent<Button>();
        Label(rt, img.SceneObject, "Label", label, Middle, Vector2.Zero, size, fontSize, Color.White, bold: true);
        return button;
    }

    /// <summary>A round button showing a picture.</summary>
    public static Button IconButton(Runtime rt, SceneObject parent, string name, string sprite, Vector2 anchor, Vector2 position, float size,
        Color? backing = null, Vector2? pivot = null)
    {
        // A radius of half the side turns the square into a circle. The icon's 56% keeps even its
        // corners inside, since its diagonal is about 79% of the circle's width.
        var img = Panel(rt, parent, name, anchor, position, new Vector2(size, size), backing ?? PanelDark, size * 0.5f, pivot);
        var button = img.SceneObject.AddComponent<Button>();
        // Picture ignores clicks, so a press on the icon reaches the button's own image below.
        Picture(rt, img.SceneObject, "Icon", sprite, Middle, Vector2.Zero, new Vector2(size * 0.56f, size * 0.56f));
        return button;
    }

    /// <summary>A bar that grows from its left end: a track with the bar inside, its local X scale 0 to 1 being its length.</summary>
    public static LayoutRect Bar(Runtime rt, SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color color,
        float startScale = 0f, Vector2? pivot = null)
    {
        var track = Panel(rt, parent, name + " Track", anchor, position, size, Track, size.Y * 0.5f, pivot);
        // The left pivot holds the left end still while the X scale changes. The bar has the
        // track's full size, so scale 0.5 covers half of it.
        var bar = Panel(rt, track.SceneObject, name, Left, Vector2.Zero, size, color, size.Y * 0.5f, Left);
        bar.Sprite = Sprite.Of("bar");
        bar.RaycastTarget = false;
        var rect = bar.SceneObject.GetComponent<LayoutRect>()!;
        // startScale is used as given, without clamping, so callers keep it within 0 to 1. The
        // rectangle returned is the inner bar; to move the whole widget, move its parent, the
        // track.
        rect.Transform.LocalScale = new Vector3(startScale, 1, 1);
        return rect;
    }
}
