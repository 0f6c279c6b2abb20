using System.Numerics;
using Curbside.Engine;

namespace Curbside.Game;

/// <summary>The one palette and the small builders of every screen of the game (splash, menus, driving screen), so they share one look.</summary>
public static class InterfaceKit
{
    public static readonly Color PanelDark = new(0.07f, 0.09f, 0.13f, 0.88f);
    public static readonly Color PanelLight = new(0.96f, 0.96f, 0.93f, 0.97f);
    public static readonly Color Accent = new(1f, 0.78f, 0.18f);
    public static readonly Color Go = new(0.27f, 0.74f, 0.4f);
    public static readonly Color Stop = new(0.86f, 0.25f, 0.2f);
    public static readonly Color Calm = new(0.22f, 0.5f, 0.86f);
    public static readonly Color Ink = new(0.1f, 0.11f, 0.14f);
    public static readonly Color Dim = new(0, 0, 0, 0.55f);
    public static readonly Color AsideDim = new(0, 0, 0, 0.18f);
    public static readonly Color Night = new(0.09f, 0.15f, 0.26f);
    public static readonly Color Locked = new(0.4f, 0.44f, 0.52f);
    public static readonly Color Muted = new(0.72f, 0.76f, 0.82f);
    public static readonly Color Track = new(1f, 1f, 1f, 0.14f);

    public static readonly Vector2 TopLeft = new(0, 1);
    public static readonly Vector2 TopRight = new(1, 1);
    public static readonly Vector2 BottomLeft = new(0, 0);
    public static readonly Vector2 BottomRight = new(1, 0);
    public static readonly Vector2 Middle = new(0.5f, 0.5f);
    public static readonly Vector2 TopMiddle = new(0.5f, 1);
    public static readonly Vector2 BottomMiddle = new(0.5f, 0);
    public static readonly Vector2 Left = new(0, 0.5f);
    public static readonly Vector2 Right = new(1, 0.5f);

    /// <summary>
    /// The smallest canvas a screen that fits itself to its room (see <see cref="ScreenFit"/>) is
    /// laid out for: 200 % of the interface at 1280×720.
    /// </summary>
    public static readonly Vector2 SmallestFittedLayout = new(640, 360);

    /// <summary>A screen-space canvas filling the window.</summary>
    public static SceneObject Canvas(Runtime rt, string name, int sortOrder = 0)
    {
        var o = rt.CreateObject(name);
        o.AddComponent<Canvas>().SortOrder = sortOrder;
        o.AddComponent<LayoutRect>();
        return o;
    }

    /// <summary>A screen: a root canvas filling the window, drawn in sort order.</summary>
    public static Canvas Screen(Runtime rt, string name, int sortOrder, bool enabled)
    {
        var canvas = Canvas(rt, name, sortOrder).GetComponent<Canvas>()!;
        canvas.Enabled = enabled;
        return canvas;
    }

    /// <summary>An empty rectangle placed at an anchor of its parent.</summary>
    public static LayoutRect Rect(Runtime rt, SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var o = rt.CreateObject(name, parent);
        var r = o.AddComponent<LayoutRect>();
        r.Place(anchor, position, size, pivot ?? anchor);
        return r;
    }

    /// <summary>A rectangle that fills its parent.</summary>
    public static LayoutRect Fill(Runtime rt, SceneObject parent, string name)
    {
        var o = rt.CreateObject(name, parent);
        var r = o.AddComponent<LayoutRect>();
        r.Stretch();
        return r;
    }

    /// <summary>A flat colour filling its parent (backgrounds, shades that catch stray clicks).</summary>
    public static Image Fill(Runtime rt, SceneObject parent, string name, Color color)
    {
        var img = Fill(rt, parent, name).SceneObject.AddComponent<Image>();
        img.Color = color;
        return img;
    }

    public static Image Panel(Runtime rt, SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color color, float radius = 18f, Vector2? pivot = null)
    {
        var r = Rect(rt, parent, name, anchor, position, size, pivot);
        var img = r.SceneObject.AddComponent<Image>();
        img.Color = color;
        img.CornerRadius = radius;
        return img;
    }

    /// <summary>A picture by sprite name; unless <paramref name="letClicksThrough"/>, it takes the pointer itself.</summary>
    public static Image Picture(Runtime rt, SceneObject parent, string name, string sprite, Vector2 anchor, Vector2 position, Vector2 size, Color? tint = null, Vector2? pivot = null,
        bool letClicksThrough = false)
    {
        var r = Rect(rt, parent, name, anchor, position, size, pivot);
        var img = r.SceneObject.AddComponent<Image>();
        img.Sprite = Sprite.Of(sprite);
        img.Color = tint ?? Color.White;
        img.PreserveAspect = true;
        img.RaycastTarget = !letClicksThrough;
        return img;
    }

    public static Text Label(Runtime rt, SceneObject parent, string name, string content, Vector2 anchor, Vector2 position, Vector2 size,
        float fontSize = 28f, Color? color = null, TextAlign align = TextAlign.Center, bool bold = false, Vector2? pivot = null)
    {
        var r = Rect(rt, parent, name, anchor, position, size, pivot);
        var t = r.SceneObject.AddComponent<Text>();
        t.Content = content;
        t.FontSize = fontSize;
        t.Color = color ?? Color.White;
        t.Align = align;
        t.Bold = bold;
        return t;
    }

    /// <summary>A rounded button with a centred label; clicks call <paramref name="onClick"/>.</summary>
    public static Button TextButton(Runtime rt, SceneObject parent, string name, string label, Vector2 anchor, Vector2 position, Vector2 size,
        Color color, Action? onClick = null, float fontSize = 30f, Color? labelColor = null, Vector2? pivot = null)
    {
        var img = Panel(rt, parent, name, anchor, position, size, color, Math.Min(size.Y * 0.5f, 22f), pivot);
        var b = img.SceneObject.AddComponent<Button>();
        img.SceneObject.AddComponent<ButtonFeel>();
        if (onClick is not null) b.AddListener(onClick);
        var t = Label(rt, img.SceneObject, "Label", label, Middle, Vector2.Zero, size, fontSize, labelColor ?? Color.White, bold: true);
        t.RaycastTarget = false;
        return b;
    }

    /// <summary>A round button showing a picture.</summary>
    public static Button IconButton(Runtime rt, SceneObject parent, string name, string sprite, Vector2 anchor, Vector2 position, float size,
        Action? onClick = null, Color? backing = null, Vector2? pivot = null)
    {
        var img = Panel(rt, parent, name, anchor, position, new Vector2(size, size), backing ?? PanelDark, size * 0.5f, pivot);
        var b = img.SceneObject.AddComponent<Button>();
        img.SceneObject.AddComponent<ButtonFeel>();
        if (onClick is not null) b.AddListener(onClick);
        var icon = Picture(rt, img.SceneObject, "Icon", sprite, Middle, Vector2.Zero, new Vector2(size * 0.62f, size * 0.62f), pivot: Middle);
        icon.RaycastTarget = false;
        return b;
    }

    /// <summary>A control that acts while held: <paramref name="onChange"/> gets true on press and false on release.</summary>
    public static PointerTrigger HoldControl(Runtime rt, SceneObject parent, string name, string sprite, Vector2 anchor, Vector2 position, Vector2 size,
        Action<bool> onChange, Vector2? pivot = null)
    {
        var img = Picture(rt, parent, name, sprite, anchor, position, size, pivot: pivot);
        var trigger = img.SceneObject.AddComponent<PointerTrigger>();
        trigger.Add(PointerTriggerKind.Down, () => onChange(true));
        trigger.Add(PointerTriggerKind.Up, () => onChange(false));
        // Held, the control sinks and takes the accent colour, so the player sees it act.
        var rest = img.Color;
        trigger.Add(PointerTriggerKind.Down, () =>
        {
            img.Color = Color.Lerp(rest, Accent, 0.55f);
            img.Transform.LocalScale = new Vector3(0.93f, 0.93f, 1f);
        });
        trigger.Add(PointerTriggerKind.Up, () =>
        {
            img.Color = rest;
            img.Transform.LocalScale = Vector3.One;
        });
        return trigger;
    }

    /// <summary>
    /// A full-screen dim layer with a card, hidden until shown; the card enters with a short
    /// tween. A card <paramref name="aside"/> stands at the left edge over a lighter dim, so the
    /// scene it reports on (the crashed or the parked car) stays in view in the middle, and the
    /// right edge stays free for the promotion and WATCH REPLAY.
    /// </summary>
    public static (SceneObject Overlay, SceneObject Card) Modal(Runtime rt, SceneObject canvas, string name, string title, Color titleColor, Vector2 cardSize,
        bool aside = false)
    {
        var overlay = Fill(rt, canvas, name).SceneObject;
        overlay.AddComponent<Image>().Color = aside ? AsideDim : Dim;
        var card = aside
            ? Panel(rt, overlay, "Card", Left, new Vector2(40, 0), cardSize, PanelLight, 28f, Left).SceneObject
            : Panel(rt, overlay, "Card", Middle, Vector2.Zero, cardSize, PanelLight, 28f, Middle).SceneObject;
        // Up from a little lower: a card at the edge that slid in sideways would start out of the window.
        card.AddComponent<PanelEntrance>().slide = new Vector2(0, aside ? -24f : -40f);
        Label(rt, card, "Title", title, TopMiddle, new Vector2(0, -28), new Vector2(cardSize.X - 40, 70), 54f, titleColor, bold: true, pivot: TopMiddle);
        ScreenFit.Of(overlay).AddCard(card.GetComponent<LayoutRect>()!);
        overlay.SetActive(false);
        return (overlay, card);
    }

    /// <summary>Moves and sizes a control within its parent (a screen rearranged for its room); a button's label takes its new size.</summary>
    public static void Move(SceneObject control, Vector2 position, Vector2 size)
    {
        var rect = control.GetComponent<LayoutRect>()!;
        rect.AnchoredPosition = position;
        rect.Size = size;
        if (control.GetComponent<Button>() is not null && control.Transform.Find("Label")?.SceneObject.GetComponent<LayoutRect>() is { } label) label.Size = size;
    }

    /// <summary>A bar that grows from its left end: a track with the bar inside, its local X scale 0 to 1 being its length.</summary>
    public static LayoutRect Bar(Runtime rt, SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color color,
        float startScale = 0f, Vector2? pivot = null)
    {
        var track = Panel(rt, parent, name + " Track", anchor, position, size, Track, size.Y * 0.5f, pivot);
        var bar = Panel(rt, track.SceneObject, name, Left, Vector2.Zero, size, color, size.Y * 0.5f, Left);
        bar.Sprite = Sprite.Of("bar");
        bar.RaycastTarget = false;
        var rect = bar.SceneObject.GetComponent<LayoutRect>()!;
        rect.Transform.LocalScale = new Vector3(startScale, 1, 1);
        return rect;
    }
}
