using System.Numerics;
using Curbside.Engine;

namespace Curbside.Game;

/// <summary>
/// Lets a screen laid out for the 1280×720 reference canvas work on a smaller one, which is what
/// the player's interface scale above 100 % gives it. The screen is cut into groups (a corner's
/// controls, a card, a banner), each a rectangle anchored to a point of the canvas. While the
/// canvas has the reference room every group stands exactly where the screen put it. On a smaller
/// canvas all the groups shrink together about their anchors, their offsets from the anchors
/// with them, by the least that keeps every group inside the canvas and clear of the others; a
/// group may take another place or a smaller size of its own for tight room. They never shrink
/// below the size they have on the screen at 100 %: at that size the screen is the reference
/// layout in proportion, which fits wherever the reference one does. One fit holds the groups
/// shown together (the driving controls; a panel's card and what stands beside it).
/// </summary>
public sealed class ScreenFit : Component
{
    /// <summary>Canvas units (at full size) kept between two groups.</summary>
    public const float Gap = 2f;

    /// <summary>Canvas units (at full size) kept between a group and the canvas's edge.</summary>
    public const float Margin = 12f;

    // The scale is tried from full size down in these steps.
    private const float Step = 0.01f;

    /// <summary>Where a group stands: the point of the canvas, the point of the group on it, and the offset between them in canvas units.</summary>
    public readonly record struct Place(Vector2 Anchor, Vector2 Pivot, Vector2 Position);

    /// <summary>
    /// A group of the screen. <see cref="Tight"/> places it on a canvas without the reference
    /// room, given the canvas size and the common scale (its own place scaled, when not set);
    /// <see cref="OwnScale"/> may make it smaller than the others (0 when it is hidden for want of
    /// room; only for a part that may be smaller than at 100 %, such as a promotion);
    /// <see cref="Put"/> writes the offset and scale for a group whose transform a script of its
    /// own also moves.
    /// </summary>
    public sealed class Group
    {
        internal Group(LayoutRect rect)
        {
            Rect = rect;
            Natural = new Place(rect.AnchorMin, rect.Pivot, rect.AnchoredPosition);
        }

        public LayoutRect Rect { get; }

        /// <summary>Where the screen put it, for the reference room.</summary>
        public Place Natural { get; }

        public Func<Vector2, float, Place>? Tight { get; init; }

        public Func<Vector2, float, float>? OwnScale { get; init; }

        public Action<Vector2, float>? Put { get; init; }

        /// <summary>Groups never shown together with this one, which may share its room.</summary>
        public IReadOnlyList<Group> ShownInsteadOf { get; init; } = Array.Empty<Group>();

        internal Place Chosen;
        internal float ChosenScale = 1f;
    }

    private readonly List<Group> _groups = new();

    /// <summary>The groups in the order they were added.</summary>
    public IReadOnlyList<Group> Groups => _groups;

    /// <summary>The common scale the groups got last (1 with the reference room).</summary>
    public float Scale { get; private set; } = 1f;

    /// <summary>
    /// Called before the groups are measured, with the canvas size, the scale being tried and
    /// whether the tight places are used: a screen sets here the sizes that follow the room (a
    /// title as wide as the room left for it) and puts them back for the reference room.
    /// </summary>
    public Action<Vector2, float, bool>? Prepare { get; set; }

    private Canvas? _canvas;

    /// <summary>Raised after every arrangement, the groups in their new places: what keeps clear of them measures them here.</summary>
    public event Action? Arranged;

    /// <summary>
    /// The fit kept on <paramref name="layer"/> (the layer its groups are shown on, or the one group
    /// itself), made at the first call; it arranges them each time the canvas changes size.
    /// </summary>
    public static ScreenFit Of(SceneObject layer)
    {
        if (layer.GetComponent<ScreenFit>() is { } fit) return fit;
        fit = layer.AddComponent<ScreenFit>();
        fit._canvas = layer.GetComponentInParent<Canvas>()
            ?? throw new InvalidOperationException($"'{layer.Name}' is on no canvas: make the fit's layer under the screen's canvas first.");
        fit._canvas.Resized += fit.Arrange;
        return fit;
    }

    /// <summary>Arranges the groups again for the canvas as it is (after groups were added to a screen already shown).</summary>
    public void Rearrange()
    {
        if (_canvas is not null) Arrange(_canvas.Size);
    }

    /// <summary>Adds a group; its place and size now are its place for the reference room.</summary>
    public Group Add(LayoutRect rect, Func<Vector2, float, Place>? tight = null, Func<Vector2, float, float>? ownScale = null, Action<Vector2, float>? put = null,
        params Group[] shownInsteadOf)
    {
        var g = new Group(rect) { Tight = tight, OwnScale = ownScale, Put = put, ShownInsteadOf = shownInsteadOf };
        _groups.Add(g);
        return g;
    }

    /// <summary>
    /// An empty rectangle at a place of <paramref name="parent"/> (which fills the canvas), added
    /// as a group: the holder of a control whose own scale a script of its own changes (a button
    /// that swells under the pointer). Build the control in it at its anchor.
    /// </summary>
    public SceneObject Hold(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null, Func<Vector2, float, Place>? tight = null)
    {
        var holder = Runtime.CreateObject(name + " Place", parent);
        var rect = holder.AddComponent<LayoutRect>();
        rect.Place(anchor, position, size, pivot ?? anchor);
        Add(rect, tight);
        return holder;
    }

    /// <summary>A group whose card enters with a <see cref="PanelEntrance"/>: the entrance is told where the card rests.</summary>
    public Group AddCard(LayoutRect card, Func<Vector2, float, Place>? tight = null)
    {
        var entrance = card.SceneObject.GetComponent<PanelEntrance>();
        return Add(card, tight, put: entrance is null ? null : entrance.Rest);
    }

    /// <summary>Places every group for a canvas of <paramref name="room"/> units.</summary>
    public void Arrange(Vector2 room)
    {
        var reference = Canvas.ReferenceResolution;
        if (room.X >= reference.X - 0.5f && room.Y >= reference.Y - 0.5f)
        {
            Prepare?.Invoke(room, 1f, false);
            foreach (var g in _groups) Choose(g, g.Natural, 1f);
            Apply(1f);
            return;
        }
        float floor = Floor(room);
        for (float k = 1f; k > floor; k -= Step)
            if (Fits(room, k))
            {
                Apply(k);
                return;
            }
        Prepare?.Invoke(room, floor, false);
        foreach (var g in _groups) Choose(g, g.Natural with { Position = g.Natural.Position * floor }, floor);
        Apply(floor);
    }

    /// <summary>The scale at which a screen is its reference layout in proportion on a canvas of <paramref name="room"/>: its size at 100 %.</summary>
    public static float Floor(Vector2 room) =>
        MathF.Min(1f, MathF.Min(room.X / Canvas.ReferenceResolution.X, room.Y / Canvas.ReferenceResolution.Y));

    private bool Fits(Vector2 room, float k)
    {
        Prepare?.Invoke(room, k, true);
        foreach (var g in _groups)
        {
            float s = g.OwnScale is { } own ? Math.Clamp(own(room, k), 0f, k) : k;
            var place = g.Tight?.Invoke(room, k) ?? g.Natural with { Position = g.Natural.Position * s };
            Choose(g, place, s);
        }
        for (int i = 0; i < _groups.Count; i++)
        {
            if (_groups[i].ChosenScale <= 0f) continue; // hidden for want of room
            var (min, max) = Box(_groups[i], room);
            // Less a hair, for the rounding of a canvas size such as 853.33 units.
            float margin = MathF.Min(Margin * k, Edge(_groups[i])) - 0.01f;
            if (min.X < margin || min.Y < margin || max.X > room.X - margin || max.Y > room.Y - margin) return false;
            for (int j = i + 1; j < _groups.Count; j++)
            {
                if (_groups[j].ChosenScale <= 0f || _groups[i].ShownInsteadOf.Contains(_groups[j]) || _groups[j].ShownInsteadOf.Contains(_groups[i])) continue;
                var (omin, omax) = Box(_groups[j], room);
                float gap = Gap * k;
                if (min.X < omax.X + gap && omin.X < max.X + gap && min.Y < omax.Y + gap && omin.Y < max.Y + gap) return false;
            }
        }
        return true;
    }

    private static void Choose(Group g, Place place, float scale)
    {
        g.Chosen = place;
        g.ChosenScale = scale;
    }

    // A group whose rectangle starts at its corner of the canvas (its controls keep their own margins inside) needs none.
    private static float Edge(Group g) => g.Natural.Position == Vector2.Zero && g.Natural.Anchor != new Vector2(0.5f, 0.5f) ? 0f : float.MaxValue;

    /// <summary>The group's rectangle in canvas units for the place chosen.</summary>
    private static (Vector2 Min, Vector2 Max) Box(Group g, Vector2 room)
    {
        var size = g.Rect.SizeDelta * g.ChosenScale;
        var min = g.Chosen.Anchor * room + g.Chosen.Position - g.Chosen.Pivot * size;
        return (min, min + size);
    }

    private void Apply(float k)
    {
        Scale = k;
        foreach (var g in _groups)
        {
            var r = g.Rect;
            r.Anchor = g.Chosen.Anchor;
            r.Pivot = g.Chosen.Pivot;
            if (g.Put is { } put)
            {
                put(g.Chosen.Position, g.ChosenScale);
                continue;
            }
            r.AnchoredPosition = g.Chosen.Position;
            var scale = new Vector3(g.ChosenScale, g.ChosenScale, 1f);
            // Only a change is written: every write of a transform tells its listeners.
            if (r.Transform.LocalScale != scale) r.Transform.LocalScale = scale;
        }
        Arranged?.Invoke();
    }
}
