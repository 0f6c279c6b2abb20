/*
 * Paints small pictures from signed-distance shapes instead of loading image files. Paint splits a
 * name into kind and game, finds the game's Look and hands it to the painter for that kind. Each
 * painter starts from Background, which creates the pixels, then lays Motif and, on the wide
 * kinds, Stripes and PlayBadge over it. Later fills cover earlier ones, so the order of calls is
 * the stacking order. Nothing painted is kept: every call makes a new picture.
 */
using System.Numerics;

namespace Curbside.Desktop;

/// <summary>
/// The pictures of the maker's other games that the promotion shows, painted in code: for each
/// game a poster (16:9, the menu's large picture), an icon (square, the promotion button and
/// the end of a level) and a banner (4:1). Names are "promo_" + kind + "_" + game, as the
/// promotion catalogue writes them.
/// </summary>
internal static class PromotionPictures
{
    /// <summary>
    /// The banner's height in pixels; the other sizes are multiples of it: poster 512×288, icon
    /// 256×256, banner 512×128.
    /// </summary>
    private const int Unit = 128;

    /// <summary>
    /// Shapes give a distance, negative inside, for a point in the motif's own space: centred on
    /// zero, y upwards, reaching about 1 each way. Top and Bottom are the card's gradient; Accent
    /// colours the Bright shapes and the stripes.
    /// </summary>
    private sealed record Look(Vector4 Top, Vector4 Bottom, Vector4 Accent, Func<Vector2, float>[] Light, Func<Vector2, float>[] Dark, Func<Vector2, float>[] Bright);

    private static readonly Vector4 White = new(1, 1, 1, 1);
    private static readonly Vector4 Ink = new(0.1f, 0.11f, 0.14f, 1);

    /// <summary>
    /// Built once, holding colours and functions but no pixels. A key must not contain an
    /// underscore, or Paint would split the name into four parts and answer null. Case matters.
    /// </summary>
    private static readonly Dictionary<string, Look> s_games = new(StringComparer.Ordinal)
    {
        ["towtruck"] = TowTruck(),
        ["crane"] = Crane(),
        ["bus"] = Bus(),
        ["valet"] = Valet(),
    };

    private static readonly string[] s_kinds = ["poster", "icon", "banner"];

    /// <summary>
    /// Evaluated afresh on each enumeration, all posters first: 3 kinds × 4 games give 12 names. A
    /// kind added here also needs a case in Paint.
    /// </summary>
    public static IEnumerable<string> Names => s_kinds.SelectMany(k => s_games.Keys.Select(g => $"promo_{k}_{g}"));

    /// <summary>The picture with this name, or null when it is not a promotion picture.</summary>
    public static Pixels? Paint(string name)
    {
        var parts = name.Split('_');
        if (parts.Length != 3 || parts[0] != "promo" || !s_games.TryGetValue(parts[2], out var look)) return null;
        // An unknown kind of a known game also ends in null, not in an exception.
        return parts[1] switch
        {
            "poster" => Poster(look),
            "icon" => Icon(look),
            "banner" => Banner(look),
            _ => null,
        };
    }

    private static Pixels Poster(Look look)
    {
        // Shape space: x in [-16/9, 16/9], y in [-1, 1].
        var px = Background(look, Unit * 4, Unit * 9 / 4, new Vector2(1.77f, 0.98f), 0.12f);
        // The backing disc reaches 1.02 × 0.82 = 0.84 from the centre, so it ends near x = 0.29,
        // left of the stripes, which start at 0.4.
        Motif(px, look, new Vector2(-0.55f, -0.02f), 0.82f);
        Stripes(px, look, new Vector2(0.95f, 0.45f), 0.55f);
        PlayBadge(px, look, new Vector2(1.1f, -0.45f), 0.32f);
        return px;
    }

    private static Pixels Icon(Look look)
    {
        // Shape space is x and y in [-1, 1]; a half size of 0.97 leaves a narrow clear margin
        // round the card.
        var px = Background(look, Unit * 2, Unit * 2, new Vector2(0.97f), 0.3f);
        Motif(px, look, new Vector2(0, 0.02f), 0.72f);
        return px;
    }

    private static Pixels Banner(Look look)
    {
        // Shape space: x in [-4, 4], y in [-1, 1].
        var px = Background(look, Unit * 4, Unit, new Vector2(3.95f, 0.94f), 0.4f);
        Motif(px, look, new Vector2(-2.9f, 0), 0.8f);
        Stripes(px, look, new Vector2(0.2f, 0f), 0.7f);
        PlayBadge(px, look, new Vector2(3.1f, 0), 0.62f);
        return px;
    }

    /// <summary>A rounded card with a top-to-bottom gradient and clear corners.</summary>
    private static Pixels Background(Look look, int width, int height, Vector2 half, float radius)
    {
        var px = new Pixels(width, height);
        float edge = px.PixelSize;
        for (int y = 0; y < height; y++)
        {
            // Row 0 takes Top and the last row takes Bottom. The division needs a height of at
            // least 2.
            var row = Vector4.Lerp(look.Top, look.Bottom, y / (float)(height - 1));
            for (int x = 0; x < width; x++)
            {
                float d = Shape.Box(px.PointAt(x, y), Vector2.Zero, half, radius);
                // Softens the rim over one pixel: a centre on the outline (d = 0) gets half cover,
                // half a pixel inside gets 1, half a pixel outside gets 0.
                float cover = Math.Clamp(0.5f - d / edge, 0f, 1f);
                px[x, y] = row with { W = cover };
            }
        }
        // A soft light from the upper left.
        px.Fill(p => Shape.Intersect(Shape.Circle(p, new Vector2(-half.X * 0.7f, half.Y * 0.9f), half.Y * 1.1f), Shape.Box(p, Vector2.Zero, half, radius)), White with { W = 0.12f });
        return px;
    }

    private static void Motif(Pixels px, Look look, Vector2 centre, float scale)
    {
        // Moves a point into the motif's space, then scales the distance back to the picture's
        // units, so that soft edges don't widen or narrow with the motif. At scale 0.5, a point
        // 0.2 from the centre is tested at 0.4, and a distance of 0.1 there becomes 0.05.
        Func<Vector2, float> At(Func<Vector2, float> shape) => p => shape((p - centre) / scale) * scale;
        px.Fill(At(p => Shape.Circle(p, Vector2.Zero, 1.02f)), new Vector4(0, 0, 0, 0.16f));
        // Bright must follow Light, and Dark must come last: accent bands lie on white bodies, and
        // wheels and windows cover both.
        foreach (var s in look.Light) px.Fill(At(s), White);
        foreach (var s in look.Bright) px.Fill(At(s), look.Accent);
        foreach (var s in look.Dark) px.Fill(At(s), Ink);
    }

    private static void Stripes(Pixels px, Look look, Vector2 centre, float size)
    {
        for (int i = 0; i < 3; i++)
        {
            // Each stripe starts at the x where the one before it ends, so the three slant in
            // parallel. Together they span from -size to 0.65 × size around the centre, which is
            // therefore not their middle.
            var a = centre + new Vector2(-size + i * size * 0.55f, -size * 0.6f);
            var b = a + new Vector2(size * 0.55f, size * 1.2f);
            // Opacity falls from left to right: 0.85, 0.63, 0.41. A fifth stripe would make it
            // negative.
            px.Fill(p => Shape.Segment(p, a, b, size * 0.1f), look.Accent with { W = 0.85f - i * 0.22f });
        }
    }

    private static void PlayBadge(Pixels px, Look look, Vector2 centre, float radius)
    {
        px.Fill(p => Shape.Circle(p, centre, radius), White);
        var r = radius * 0.5f;
        // A triangle pointing right. Its farthest corners lie about 0.58 of the radius from the
        // centre, well inside the white disc.
        px.Fill(p => Shape.Polygon(p, new[] { centre + new Vector2(-r * 0.6f, r), centre + new Vector2(-r * 0.6f, -r), centre + new Vector2(r, 0) }), look.Bottom);
    }

    private static Vector4 Rgb(float r, float g, float b) => new(r, g, b, 1);

    /// <summary>
    /// The thin line starts where the thick arm ends, at (-0.85, 0.6), and the ring hangs at its
    /// foot; move the three together.
    /// </summary>
    private static Look TowTruck() => new(Rgb(0.98f, 0.62f, 0.2f), Rgb(0.82f, 0.3f, 0.1f), Rgb(1f, 0.88f, 0.3f),
        Light:
        [
            p => Shape.Box(p, new Vector2(-0.22f, -0.08f), new Vector2(0.5f, 0.2f), 0.05f),
            p => Shape.Box(p, new Vector2(0.5f, 0.1f), new Vector2(0.26f, 0.38f), 0.1f),
            p => Shape.Segment(p, new Vector2(-0.55f, 0.1f), new Vector2(-0.85f, 0.6f), 0.07f),
            p => Shape.Segment(p, new Vector2(-0.85f, 0.6f), new Vector2(-0.85f, 0.22f), 0.025f),
            p => Shape.Ring(p, new Vector2(-0.8f, 0.16f), 0.07f, 0.025f),
        ],
        Dark:
        [
            p => Shape.Box(p, new Vector2(0.55f, 0.25f), new Vector2(0.14f, 0.13f), 0.04f),
            p => Shape.Union(Shape.Circle(p, new Vector2(-0.42f, -0.34f), 0.17f), Shape.Circle(p, new Vector2(0.48f, -0.34f), 0.17f)),
        ],
        Bright:
        [
            p => Shape.Box(p, new Vector2(0.5f, 0.55f), new Vector2(0.12f, 0.05f), 0.04f),
            p => Shape.Box(p, new Vector2(-0.22f, -0.02f), new Vector2(0.46f, 0.04f)),
        ]);

    /// <summary>
    /// The hanging line ends at y = 0.12, exactly the top of the accent box below it (-0.06 +
    /// 0.18), so the two must move together.
    /// </summary>
    private static Look Crane() => new(Rgb(0.2f, 0.72f, 0.72f), Rgb(0.08f, 0.36f, 0.46f), Rgb(1f, 0.78f, 0.18f),
        Light:
        [
            p => Shape.Box(p, new Vector2(-0.35f, -0.12f), new Vector2(0.08f, 0.78f)),
            p => Shape.Box(p, new Vector2(0.12f, 0.68f), new Vector2(0.75f, 0.055f)),
            p => Shape.Segment(p, new Vector2(-0.35f, 0.9f), new Vector2(0.8f, 0.72f), 0.025f),
            p => Shape.Segment(p, new Vector2(-0.35f, 0.9f), new Vector2(-0.85f, 0.72f), 0.025f),
            p => Shape.Segment(p, new Vector2(0.55f, 0.65f), new Vector2(0.55f, 0.12f), 0.022f),
            p => Shape.Box(p, new Vector2(0f, -0.92f), new Vector2(0.95f, 0.05f)),
        ],
        Dark:
        [
            p => Shape.Box(p, new Vector2(-0.7f, 0.56f), new Vector2(0.14f, 0.12f), 0.02f),
        ],
        Bright:
        [
            p => Shape.Box(p, new Vector2(0.55f, -0.06f), new Vector2(0.34f, 0.18f), 0.03f),
            p => Shape.Box(p, new Vector2(-0.1f, -0.7f), new Vector2(0.3f, 0.17f), 0.03f),
        ]);

    /// <summary>
    /// The four equal windows are 0.32 apart and 0.26 wide, leaving gaps of 0.06. The accent band
    /// runs on to x = 0.6, where the tall dark box, starting at 0.58, covers its end.
    /// </summary>
    private static Look Bus() => new(Rgb(0.92f, 0.3f, 0.3f), Rgb(0.58f, 0.1f, 0.18f), Rgb(1f, 0.85f, 0.25f),
        Light:
        [
            p => Shape.Box(p, new Vector2(0f, 0.02f), new Vector2(0.88f, 0.44f), 0.16f),
        ],
        Dark:
        [
            p => Shape.Union(Shape.Union(Shape.Box(p, new Vector2(-0.62f, 0.18f), new Vector2(0.13f, 0.13f), 0.04f), Shape.Box(p, new Vector2(-0.3f, 0.18f), new Vector2(0.13f, 0.13f), 0.04f)),
                Shape.Union(Shape.Box(p, new Vector2(0.02f, 0.18f), new Vector2(0.13f, 0.13f), 0.04f), Shape.Box(p, new Vector2(0.34f, 0.18f), new Vector2(0.13f, 0.13f), 0.04f))),
            p => Shape.Box(p, new Vector2(0.68f, 0.02f), new Vector2(0.1f, 0.3f), 0.03f),
            p => Shape.Union(Shape.Circle(p, new Vector2(-0.5f, -0.44f), 0.17f), Shape.Circle(p, new Vector2(0.5f, -0.44f), 0.17f)),
        ],
        Bright:
        [
            p => Shape.Box(p, new Vector2(-0.1f, -0.2f), new Vector2(0.7f, 0.05f)),
        ]);

    /// <summary>
    /// The shaft starts on the ring's right side (-0.42 + 0.26 = -0.16). The crescent is one circle
    /// with another, shifted up and right, cut out of it. With Dark empty, Motif paints no ink.
    /// </summary>
    private static Look Valet() => new(Rgb(0.45f, 0.32f, 0.85f), Rgb(0.16f, 0.1f, 0.4f), Rgb(1f, 0.85f, 0.4f),
        Light:
        [
            p => Shape.Ring(p, new Vector2(-0.42f, -0.15f), 0.26f, 0.08f),
            p => Shape.Segment(p, new Vector2(-0.16f, -0.15f), new Vector2(0.72f, -0.15f), 0.07f),
            p => Shape.Union(Shape.Box(p, new Vector2(0.5f, -0.3f), new Vector2(0.05f, 0.1f)), Shape.Box(p, new Vector2(0.66f, -0.32f), new Vector2(0.05f, 0.12f))),
            p => Shape.Union(Shape.Circle(p, new Vector2(-0.6f, 0.62f), 0.04f), Shape.Circle(p, new Vector2(-0.15f, 0.78f), 0.03f)),
        ],
        Dark: [],
        Bright:
        [
            p => Shape.Subtract(Shape.Circle(p, new Vector2(0.42f, 0.42f), 0.36f), Shape.Circle(p, new Vector2(0.6f, 0.56f), 0.3f)),
        ]);
}
