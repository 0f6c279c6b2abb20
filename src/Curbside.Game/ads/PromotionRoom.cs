using System.Numerics;
using Curbside.Engine;

namespace Curbside.Game;

/// <summary>
/// Keeps the promotion out of the way of a screen's own controls whatever the window's shape.
/// Each piece sits at the right edge of the screen; in a window narrower than 16:9 it would
/// reach over the menu's column or an end panel's card, so it is made smaller until it stays
/// right of them, and hidden when even a small one has no room.
/// </summary>
public sealed class PromotionRoom : Behaviour
{
    /// <summary>Canvas units kept free between a piece and what it must stay clear of.</summary>
    public const float Gap = 24f;

    /// <summary>Below this size a piece is hidden rather than shrunk further.</summary>
    public const float MinScale = 0.45f;

    /// <summary>
    /// A promotion piece (anchored and pivoted on its parent's right edge) and the control it
    /// stays right of. The room switches the piece on and off, so nothing else may.
    /// </summary>
    public sealed record Piece(LayoutRect Place, LayoutRect StayRightOf);

    public List<Piece> pieces = new();

    /// <summary>The most a piece may be, 1 being its size as built: a screen that shrinks its own parts for a small canvas shrinks the promotion as far.</summary>
    public float fit = 1f;

    /// <summary>
    /// Runs every frame after the game's own work, before drawing: follows the window's size. Not
    /// sooner: until the interface's first layout nothing has a place to measure, and a piece
    /// hidden while its screen is being built would miss its own start.
    /// </summary>
    protected override void OnLateStep() => Arrange();

    /// <summary>Sizes and shows or hides every piece for the window as it is now.</summary>
    public void Arrange()
    {
        foreach (var p in pieces)
        {
            float s = MathF.Min(ScaleFor(p), fit);
            bool shown = s >= MinScale;
            var scale = new Vector3(s, s, 1f);
            // Only a change is written: every write of a transform tells its listeners.
            if (shown && p.Place.Transform.LocalScale != scale) p.Place.Transform.LocalScale = scale;
            if (p.Place.SceneObject.ActiveSelf != shown) p.Place.SceneObject.SetActive(shown);
        }
    }

    /// <summary>
    /// The scale the piece takes on a canvas of <paramref name="room"/> units with the screen's
    /// parts at <paramref name="k"/> of their size (their offsets as well): the room right of
    /// its control, at most <paramref name="k"/>; 0 when it is hidden.
    /// </summary>
    public static float ScaleIn(Vector2 room, float k, Vector2 placeAnchor, Vector2 placeAt, Vector2 placeSize, Vector2 controlAnchor, Vector2 controlAt, Vector2 controlSize, Vector2 controlPivot)
    {
        float right = placeAnchor.X * room.X + placeAt.X * k;
        float clear = controlAnchor.X * room.X + (controlAt.X + (1f - controlPivot.X) * controlSize.X + Gap) * k;
        float s = Math.Clamp((right - clear) / placeSize.X, 0f, k);
        return s >= MinScale ? s : 0f;
    }

    /// <summary>The scale at which the piece ends <see cref="Gap"/> right of its control, at most 1.</summary>
    private static float ScaleFor(Piece p)
    {
        var parent = p.Place.Transform.Parent?.SceneObject.GetComponent<LayoutRect>();
        float units = CanvasScale(p.Place.Transform);
        if (parent is null || units <= 0f || p.Place.SizeDelta.X <= 0f) return 1f;
        // The right edge does not move when the piece is scaled about it.
        float right = parent.ScreenBounds().Max.X + p.Place.AnchoredPosition.X * units;
        float clear = p.StayRightOf.ScreenBounds().Max.X + Gap * units;
        float room = (right - clear) / (p.Place.SizeDelta.X * units);
        return Math.Clamp(room, 0f, 1f);
    }

    /// <summary>Screen pixels per canvas unit for what is under <paramref name="t"/>'s canvas.</summary>
    private static float CanvasScale(Transform t)
    {
        for (var at = t.Parent; at is not null; at = at.Parent)
            if (at.SceneObject.GetComponent<Canvas>() is { } canvas) return canvas.ScaleFactor;
        return 1f;
    }
}
