/*
 * Maps each picture name to a painter and runs that painter on request: `Paint` tries the surface
 * table, then the icon table, then passes the name to `PromotionPictures`. Both tables hold
 * delegates, so building them paints nothing, and each run of a painter here makes a new `Pixels`
 * from fixed seeds and numbers. Surface painters set every texel through `Pixels.Paint`, with u
 * and v in 0..1 and v running down. The icon painters, except `Glow` and `DemoAtlas`, layer
 * `Pixels.Fill` calls in a space where y points up, so a later shape covers an earlier one and the
 * order of calls matters.
 */
using System.Numerics;
using Curbside.Game;

namespace Curbside.Desktop;

/// <summary>
/// Every picture the game uses by name, painted in code: the tiling surfaces of the levels
/// (asphalt, grass, concrete, ...) and the interface's icons and controls. Icons are white and
/// grey so that an image's colour tints them.
/// </summary>
internal static class PictureBook
{
    /// <summary>
    /// Side of a full picture in texels. Noise periods, joint width and line widths below are
    /// chosen against it: a period of 128 gives lattice cells two texels wide, and one pixel of a
    /// square picture is 2 / 256, about 0.0078, in shape space.
    /// </summary>
    private const int Size = 256;

    // The game decides which surfaces a level may name; this book paints each of them.
    private static readonly Dictionary<string, Func<Pixels>> s_surfaces =
        Surfaces.Names.ToDictionary(n => n, SurfacePainter, StringComparer.Ordinal);

    /// <summary>
    /// Two names may share a painter, as `reset_icon` and `restart_icon` do. The indexer form lets
    /// a repeated key replace the earlier one without an error, and a key that is also a surface
    /// name would never be reached, since `Paint` asks the surfaces first.
    /// </summary>
    private static readonly Dictionary<string, Func<Pixels>> s_icons = new(StringComparer.Ordinal)
    {
        ["gas_pedal"] = GasPedal,
        ["brake_pedal"] = BrakePedal,
        ["arrow_left"] = () => Arrow(left: true),
        ["arrow_right"] = () => Arrow(left: false),
        ["steering_wheel"] = SteeringWheel,
        ["gear_lever"] = GearLever,
        ["gear_plate"] = GearPlate,
        ["camera_icon"] = CameraIcon,
        ["pause_icon"] = PauseIcon,
        ["play_icon"] = PlayIcon,
        ["reset_icon"] = ResetIcon,
        ["restart_icon"] = ResetIcon,
        ["home_icon"] = HomeIcon,
        ["next_icon"] = NextIcon,
        ["back_icon"] = BackIcon,
        ["settings_icon"] = SettingsIcon,
        ["sound_on"] = () => SoundIcon(on: true),
        ["sound_off"] = () => SoundIcon(on: false),
        ["tilt_icon"] = TiltIcon,
        ["buttons_icon"] = ButtonsIcon,
        ["wheel_icon"] = SteeringWheel,
        ["car_icon"] = CarIcon,
        ["star"] = () => Star(filled: true),
        ["star_outline"] = () => Star(filled: false),
        ["lock"] = Lock,
        ["tick"] = Tick,
        ["cross"] = Cross,
        ["bar"] = Bar,
        ["circle"] = () => Single(p => Shape.Circle(p, Vector2.Zero, 0.96f)),
        ["ring"] = () => Single(p => Shape.Ring(p, Vector2.Zero, 0.86f, 0.1f)),
        ["rounded"] = () => Single(p => Shape.Box(p, Vector2.Zero, new Vector2(0.97f), 0.3f)),
        ["panel"] = Panel,
        ["glow"] = Glow,
        ["logo"] = Logo,
        [DemoListScene.Atlas] = DemoAtlas,
    };

    public static IEnumerable<string> SurfaceNames => s_surfaces.Keys;

    /// <summary>
    /// Returns the painter without running it. It is called for each surface name while the static
    /// fields are set up, so a name with no case here throws inside the type initializer and makes
    /// the whole class unusable, not just that one picture.
    /// </summary>
    private static Func<Pixels> SurfacePainter(string name) => name switch
    {
        "asphalt" => Asphalt,
        "grass" => Grass,
        "concrete" => Concrete,
        "stripes" => Stripes,
        "checker" => Checker,
        "brick" => Brick,
        "metal" => Metal,
        "wood" => Wood,
        "sand" => Sand,
        _ => throw new InvalidOperationException(
            $"{nameof(Surfaces)}.{nameof(Surfaces.Names)} holds \"{name}\", which {nameof(PictureBook)} cannot paint: add its painter to {nameof(SurfacePainter)}."),
    };

    /// <summary>
    /// Joins the names lazily, on each enumeration. `Paint` falls through to `PromotionPictures`
    /// for the second half, so both lists have to be reachable by name there.
    /// </summary>
    public static IEnumerable<string> IconNames => s_icons.Keys.Concat(PromotionPictures.Names);

    /// <summary>True for surfaces that tile over level geometry (repeat, mipmapped).</summary>
    public static bool IsSurface(string name) => s_surfaces.ContainsKey(name);

    // Surfaces of fine grain alone, with no lines or shapes: each mipmap level looks like the one
    // above it, so a read of the nearer level alone shows no step where the level changes. The
    // others (stripes, checks, bricks, concrete's joints) blend two levels or their lines would
    // jump from sharp to soft along a band across the ground.
    // Concrete's joints are drawn by the shader, over a picture of its grain alone.
    private static readonly HashSet<string> s_fineGrain = new(StringComparer.Ordinal) { "asphalt", "grass", "metal", "wood", "sand", "concrete" };

    /// <summary>
    /// True for surfaces read from one mipmap level (the nearer) instead of a blend of two: half
    /// the texels a pixel reads, where its neighbouring levels look the same.
    /// </summary>
    public static bool IsFineGrain(string name) => s_fineGrain.Contains(name);

    /// <summary>
    /// The lines a surface's shader draws itself instead of reading them from the picture: a
    /// software GL pays for a texture read, of two mipmap levels where a surface has lines, far
    /// more than for the arithmetic that works out the same average over a pixel.
    /// </summary>
    public static SurfacePattern PatternOf(string? name) => name switch
    {
        "checker" => SurfacePattern.Checks,
        "concrete" => SurfacePattern.Joints,
        _ => SurfacePattern.Picture,
    };

    // The checker: squares to a tile's side, and its two colours.
    public const int ChecksPerTile = 8;
    /// <summary>
    /// Rounded to what a byte can hold, so code using this value matches the stored texel exactly:
    /// 0.95 * 255 = 242.25 becomes 242 / 255, about 0.949, and `Pixels.ToRgba` writes 242 for it.
    /// </summary>
    public static readonly Vector4 CheckLight = Texel(Rgb(0.95f, 0.95f, 0.95f));
    /// <summary>
    /// Rounding can also go up: 0.25 * 255 = 63.75 becomes 64 / 255, and the blue 0.27 becomes 69 /
    /// 255.
    /// </summary>
    public static readonly Vector4 CheckDark = Texel(Rgb(0.25f, 0.25f, 0.27f));

    // Concrete's joints along each tile's edges: texels of the picture, the share of a tile they
    // take and how much darker they are.
    public const int JointTexels = Size;
    /// <summary>
    /// Four texels of 256, or 0.015625 of a tile; it follows `Size`, so the joint stays four texels
    /// wide if the picture's side changes.
    /// </summary>
    public const float JointWidth = 4f / Size;
    public const float JointShade = 0.38f;

    // A colour as the texture holds it, to a 255th.
    private static Vector4 Texel(Vector4 c) => new(MathF.Round(c.X * 255f) / 255f, MathF.Round(c.Y * 255f) / 255f, MathF.Round(c.Z * 255f) / 255f, MathF.Round(c.W * 255f) / 255f);

    /// <summary>The picture with this name, or null when there is none.</summary>
    public static Pixels? Paint(string name) =>
        s_surfaces.TryGetValue(name, out var s) ? s() : s_icons.TryGetValue(name, out var i) ? i() : PromotionPictures.Paint(name);

    private static readonly Vector4 White = new(1, 1, 1, 1);
    private static readonly Vector4 Light = new(0.86f, 0.87f, 0.9f, 1);
    private static readonly Vector4 Mid = new(0.55f, 0.57f, 0.6f, 1);
    private static readonly Vector4 Dark = new(0.2f, 0.21f, 0.24f, 1);

    /// <summary>
    /// Opaque by construction. Channels may pass 1, as the brightest asphalt grit can;
    /// `Pixels.ToRgba` clamps them when the bytes are made.
    /// </summary>
    private static Vector4 Rgb(float r, float g, float b) => new(r, g, b, 1);

    /// <summary>
    /// For icons made of one white shape. The function must return a signed distance, negative
    /// inside, in units of shape space: `Fill` divides it by the pixel size to get the soft edge,
    /// so a scaled distance would blur or harden the outline.
    /// </summary>
    private static Pixels Single(Func<Vector2, float> shape)
    {
        var px = new Pixels(Size, Size);
        px.Fill(shape, White);
        return px;
    }

    /// <summary>The list demo's pictures: one cell per picture, a shape in a colour over a darker shade of it.</summary>
    private static Pixels DemoAtlas()
    {
        // The grid is square, with `Columns` cells each way, and each cell is 64 texels wide.
        const int cells = DemoListScene.Columns, cell = 64;
        var px = new Pixels(cells * cell, cells * cell);
        px.Paint((u, v) =>
        {
            // Texel centres keep u and v below 1, so the cell index stays in range; the `Min`
            // holds it there even if rounding brings the product up to `cells`.
            int cx = Math.Min(cells - 1, (int)(u * cells)), cy = Math.Min(cells - 1, (int)(v * cells));
            // Cells are numbered row by row from the top left. The number picks both the hue and,
            // through its remainder by 6, the shape.
            int i = cy * cells + cx;
            // Position inside the cell, from -1 to 1 with y turned to point up, because v runs
            // down the picture.
            float x = (u * cells - cx) * 2f - 1f, y = 1f - (v * cells - cy) * 2f;
            var colour = Hue(DemoListScene.Hue(i));
            // Only the sign of d is used, so these need not be true distances, and the edges come
            // out hard. In order: disc, square, diamond, ring, plus and a triangle with its base
            // at y = -0.45 and its tip at y = 0.7.
            float d = (i % 6) switch
            {
                0 => new Vector2(x, y).Length() - 0.62f,
                1 => MathF.Max(MathF.Abs(x), MathF.Abs(y)) - 0.52f,
                2 => MathF.Abs(x) + MathF.Abs(y) - 0.72f,
                3 => MathF.Abs(new Vector2(x, y).Length() - 0.5f) - 0.14f,
                4 => MathF.Min(MathF.Max(MathF.Abs(x) - 0.62f, MathF.Abs(y) - 0.18f), MathF.Max(MathF.Abs(x) - 0.18f, MathF.Abs(y) - 0.62f)),
                _ => MathF.Max(MathF.Abs(x) * 0.87f + y * 0.5f - 0.35f, -y - 0.45f),
            };
            // Leaves a clear margin two texels wide on each side of a cell: centres lie at (k +
            // 0.5) / 32 - 1, so k = 0 and 1 give -0.984 and -0.953, while k = 2 gives -0.922 and
            // is kept. Filtering near a cell's edge then meets clear texels before the neighbour's
            // colour.
            if (MathF.Max(MathF.Abs(x), MathF.Abs(y)) > 0.94f) return new Vector4(0, 0, 0, 0);
            return d < 0 ? colour : new Vector4(colour.X * 0.28f, colour.Y * 0.28f, colour.Z * 0.28f, 1f);
        });
        return px;
    }

    /// <summary>
    /// Hue in 0..1 to a colour lifted to at least 0.25 in each channel: 0 gives (1, 0.25, 0.25) and
    /// 1/3 gives (0.25, 1, 0.25). The hue does not wrap; anything outside 0..1 comes out as the
    /// same red as 0.
    /// </summary>
    private static Vector4 Hue(float h)
    {
        float r = Math.Clamp(MathF.Abs(h * 6f - 3f) - 1f, 0f, 1f);
        float g = Math.Clamp(2f - MathF.Abs(h * 6f - 2f), 0f, 1f);
        float b = Math.Clamp(2f - MathF.Abs(h * 6f - 4f), 0f, 1f);
        return new Vector4(0.25f + 0.75f * r, 0.25f + 0.75f * g, 0.25f + 0.75f * b, 1f);
    }

    // ---- surfaces ----

    private static TilingNoise[] Noise(int seed, params int[] periods) =>
        periods.Select((p, i) => new TilingNoise(p, seed * 31 + i)).ToArray();

    // Tiled over the lot's ground colour: mostly light, so the level's colour sets how dark the
    // road is, with stone grit, worn patches and a few hairline cracks.
    private static Pixels Asphalt()
    {
        // The first period carries the most weight, each later one half of the one before, so the
        // broad variation of 32 texels dominates.
        var n = Noise(1, 8, 16, 32, 64, 128);
        var patches = Noise(11, 2, 4);
        // With one lattice cell per texel, each texel centre falls in the middle of its cell and
        // `At` returns the plain average of four random values. Extremes are therefore rare: above
        // 0.9 is expected for about one texel in a thousand, below 0.07 for about one in four
        // thousand. Another period or `Size` would change the amount of grit a great deal.
        var grit = new TilingNoise(256, 99);
        var fine = new TilingNoise(128, 98);
        // Low periods make the noise change slowly, so the places where it crosses 0.5 form long
        // smooth curves. The narrow band of 0.004 either side of that value is what keeps a crack
        // thin.
        var crack = Noise(12, 2, 4);
        // Four lattice values over the whole tile. Cracks are drawn only where this passes 0.62,
        // which breaks the curves into a few stretches.
        var crackMask = new TilingNoise(2, 13);
        var px = new Pixels(Size, Size);
        px.Paint((u, v) =>
        {
            float t = TilingNoise.Octaves(n, u, v);
            float g = grit.At(u, v);
            float f = fine.At(u, v);
            // Base 0.8, moved by at most 0.11 by the grain and 0.08 by the broad patches.
            // Subtracting 0.5 centres the noise, so changing a strength alters contrast and leaves
            // the middle brightness alone.
            float c = 0.8f + (t - 0.5f) * 0.22f + (TilingNoise.Octaves(patches, u, v) - 0.5f) * 0.16f;
            c += g > 0.9f ? 0.16f : g < 0.07f ? -0.12f : 0f;
            c += (f - 0.5f) * 0.08f;
            // A crack runs where the coarse noise crosses its middle.
            if (crackMask.At(u, v) > 0.62f && MathF.Abs(TilingNoise.Octaves(crack, u, v) - 0.5f) < 0.004f) c *= 0.72f;
            return Rgb(c, c * 1.01f, c * 1.04f);
        });
        return px;
    }

    private static Pixels Grass()
    {
        var n = Noise(2, 4, 8, 16, 32, 64, 128);
        var blades = new TilingNoise(128, 7);
        var px = new Pixels(Size, Size);
        px.Paint((u, v) =>
        {
            float t = TilingNoise.Octaves(n, u, v);
            float b = blades.At(u * 1f, v * 1f);
            // Stays within 0.375 and 1.125. One shade scales all three channels, so the hue holds
            // and only the brightness varies.
            float shade = 0.75f + (t - 0.5f) * 0.5f + (b - 0.5f) * 0.25f;
            return Rgb(0.26f * shade, 0.52f * shade, 0.18f * shade);
        });
        return px;
    }

    /// <summary>
    /// Must stay free of lines: "concrete" is listed in `s_fineGrain`, so it is read from a single
    /// mipmap level, and a line painted here would show a step where the level changes.
    /// </summary>
    private static Pixels Concrete()
    {
        var n = Noise(3, 8, 16, 32, 64, 128);
        var px = new Pixels(Size, Size);
        px.Paint((u, v) =>
        {
            // The grain alone: the shader draws the joints (see PatternOf).
            float t = TilingNoise.Octaves(n, u, v);
            // Between 0.65 and 0.79, a low contrast; the falling green and blue factors below warm
            // the grey slightly.
            float c = 0.72f + (t - 0.5f) * 0.14f;
            return Rgb(c, c * 0.99f, c * 0.96f);
        });
        return px;
    }

    private static Pixels Stripes()
    {
        var px = new Pixels(Size, Size);
        px.Paint((u, v) =>
        {
            // Going once across the tile in u or v adds exactly 4, a whole number, so f is the
            // same on both edges and the diagonals meet. A fractional factor would leave a seam.
            float s = (u + v) * 4f;
            float f = s - MathF.Floor(s);
            // Soft edges so the diagonal does not shimmer.
            float k = Math.Clamp((MathF.Abs(f - 0.5f) - 0.25f) * 60f + 0.5f, 0f, 1f);
            // k is 0, yellow, for f from about 0.25 to 0.75 and 1, dark, elsewhere, so the bands
            // are equally wide. The factor 60 makes the change take 1/60 of a band pair, roughly
            // one texel along u.
            return Vector4.Lerp(Rgb(0.95f, 0.78f, 0.1f), Rgb(0.12f, 0.12f, 0.13f), k);
        });
        return px;
    }

    private static Pixels Checker()
    {
        var px = new Pixels(Size, Size);
        // The parity of column plus row picks the colour: u = 0.05, v = 0.15 gives 0 + 1, odd, so
        // dark. `ChecksPerTile` has to be even, or two squares of one colour would meet where
        // tiles join.
        px.Paint((u, v) => ((int)(u * ChecksPerTile) + (int)(v * ChecksPerTile)) % 2 == 0 ? CheckLight : CheckDark);
        return px;
    }

    private static Pixels Brick()
    {
        var n = Noise(4, 16, 32, 64);
        var px = new Pixels(Size, Size);
        px.Paint((u, v) =>
        {
            // Eight courses, 32 texels high. The count is even so that the half-brick shift still
            // alternates from the last course of one tile to the first of the next.
            float row = v * 8f;
            int r = (int)row;
            // Four bricks across, 64 texels each, with odd courses shifted by half a brick.
            // Crossing the tile adds a whole 4, so a brick cut by the edge carries on in the next
            // tile.
            float col = u * 4f + (r % 2 == 0 ? 0f : 0.5f);
            float fr = row - r, fc = col - MathF.Floor(col);
            // Both limits come to 3.2 texels (0.1 of 32 and 0.05 of 64), so horizontal and
            // vertical mortar lines are each three texels wide although the fractions differ.
            bool mortar = fr < 0.1f || fc < 0.05f;
            float t = TilingNoise.Octaves(n, u, v);
            return mortar ? Rgb(0.7f, 0.68f, 0.64f) : Rgb(0.55f + t * 0.15f, 0.25f + t * 0.06f, 0.18f);
        });
        return px;
    }

    private static Pixels Metal()
    {
        var n = Noise(5, 4, 64, 128);
        var px = new Pixels(Size, Size);
        px.Paint((u, v) =>
        {
            float t = TilingNoise.Octaves(n, u * 0.1f, v);
            // Between 0.585 and 0.735, with a slight blue cast from the channel factors below.
            float c = 0.66f + (t - 0.5f) * 0.15f;
            return Rgb(c, c * 1.01f, c * 1.04f);
        });
        return px;
    }

    private static Pixels Wood()
    {
        var n = Noise(6, 4, 8, 16);
        var px = new Pixels(Size, Size);
        px.Paint((u, v) =>
        {
            float t = TilingNoise.Octaves(n, u, v);
            // Twelve whole waves across u keep the grain lines continuous at the tile's edge, and
            // the noise pushes them sideways by up to three waves, which bends them. The result is
            // brought from -1..1 to 0..1.
            float ring = MathF.Sin((u * 12f + t * 3f) * MathF.PI * 2f) * 0.5f + 0.5f;
            float c = 0.8f + ring * 0.2f;
            return Rgb(0.55f * c, 0.36f * c, 0.2f * c);
        });
        return px;
    }

    private static Pixels Sand()
    {
        var n = Noise(8, 8, 32, 128);
        var px = new Pixels(Size, Size);
        px.Paint((u, v) =>
        {
            // Between 0.75 and 0.95. The periods given above go up fourfold, but the weights still
            // halve from one to the next.
            float c = 0.85f + (TilingNoise.Octaves(n, u, v) - 0.5f) * 0.2f;
            return Rgb(0.86f * c, 0.76f * c, 0.55f * c);
        });
        return px;
    }

    // ---- controls and icons ----

    private static Pixels GasPedal()
    {
        var px = new Pixels(Size / 2, Size);
        // Shape space here is x in [-1, 1], y in [-2, 2].
        px.Fill(p => Shape.Box(p, Vector2.Zero, new Vector2(0.9f, 1.9f), 0.35f), Mid);
        // Smaller than the base and raised by 0.04, so the darker base shows 0.14 below and only
        // 0.06 above, giving the pedal a thicker lower lip.
        px.Fill(p => Shape.Box(p, new Vector2(0, 0.04f), new Vector2(0.8f, 1.8f), 0.3f), Light);
        for (int i = 0; i < 7; i++)
        {
            // Runs from -1.35 to 1.35, so the seven ribs sit evenly about the centre. The corner
            // radius equals a rib's half height, which rounds its ends fully.
            float y = -1.35f + i * 0.45f;
            px.Fill(p => Shape.Box(p, new Vector2(0, y), new Vector2(0.55f, 0.07f), 0.07f), Mid);
        }
        return px;
    }

    private static Pixels BrakePedal()
    {
        var px = new Pixels(Size, Size);
        px.Fill(p => Shape.Box(p, Vector2.Zero, new Vector2(0.92f, 0.8f), 0.3f), Mid);
        // The same raised face as the gas pedal's: 0.11 of the base shows below it and 0.05 above.
        px.Fill(p => Shape.Box(p, new Vector2(0, 0.03f), new Vector2(0.84f, 0.72f), 0.26f), Light);
        for (int i = 0; i < 4; i++)
        {
            // Four ribs from -0.45 to 0.45, even about the centre.
            float y = -0.45f + i * 0.3f;
            px.Fill(p => Shape.Box(p, new Vector2(0, y), new Vector2(0.6f, 0.06f), 0.06f), Mid);
        }
        return px;
    }

    private static Pixels Arrow(bool left)
    {
        // Mirrors the shape by the sign of x, so both arrows share one set of numbers.
        float s = left ? -1f : 1f;
        var px = new Pixels(Size, Size);
        // Partly clear, so what lies behind the button shows through; it goes first because the
        // ring and arrow are blended on top.
        px.Fill(p => Shape.Circle(p, Vector2.Zero, 0.95f), new Vector4(0.1f, 0.1f, 0.12f, 0.45f));
        px.Fill(p => Shape.Ring(p, Vector2.Zero, 0.88f, 0.06f), White);
        var tri = new[] { new Vector2(0.62f * s, 0), new Vector2(-0.05f * s, 0.5f), new Vector2(-0.05f * s, -0.5f) };
        // Mirroring x turns the order of the corners round; reversing the list gives both arrows
        // the same winding.
        if (left) Array.Reverse(tri);
        // One union instead of two fills: the shaft runs 0.03 into the head, about four pixels, so
        // no soft edge shows where they join.
        px.Fill(p => Shape.Union(Shape.Polygon(p, tri), Shape.Box(p, new Vector2(-0.28f * s, 0), new Vector2(0.26f, 0.17f))), White);
        return px;
    }

    private static Pixels SteeringWheel()
    {
        var px = new Pixels(Size, Size);
        px.Fill(p => Shape.Ring(p, Vector2.Zero, 0.82f, 0.13f), Dark);
        // Narrower than the dark ring beneath by 0.03 on each side, which leaves a dark outline
        // about four pixels wide.
        px.Fill(p => Shape.Ring(p, Vector2.Zero, 0.82f, 0.1f), Light);
        // Grip marks at the top show which way the wheel is turned.
        px.Fill(p => Shape.Box(p, new Vector2(0, 0.82f), new Vector2(0.07f, 0.14f), 0.03f), Rgb(0.95f, 0.35f, 0.2f));
        Func<Vector2, float> spokes = p => Shape.Union(
            Shape.Segment(p, new Vector2(-0.75f, -0.05f), new Vector2(0.75f, -0.05f), 0.09f),
            Shape.Segment(p, new Vector2(0, -0.1f), new Vector2(0, -0.75f), 0.09f));
        // Painted after the rim because the round ends of the spokes reach 0.84 from the middle
        // and lap over it; the hub discs then cover the place where the spokes meet.
        px.Fill(spokes, Mid);
        px.Fill(p => Shape.Circle(p, new Vector2(0, -0.08f), 0.26f), Mid);
        px.Fill(p => Shape.Circle(p, new Vector2(0, -0.08f), 0.18f), Light);
        return px;
    }

    private static Pixels GearLever()
    {
        var px = new Pixels(Size, Size);
        px.Fill(p => Shape.Segment(p, new Vector2(0, -0.85f), new Vector2(0, 0.1f), 0.12f), Mid);
        // The knob comes after the shaft and hides its upper end, which stops at y = 0.22, well
        // inside the disc.
        px.Fill(p => Shape.Circle(p, new Vector2(0, 0.35f), 0.5f), Dark);
        // Moved up and left of the dark disc, so a dark crescent is left at the lower right as
        // shading.
        px.Fill(p => Shape.Circle(p, new Vector2(-0.06f, 0.42f), 0.42f), Light);
        return px;
    }

    private static Pixels GearPlate()
    {
        var px = new Pixels(Size / 2, Size);
        px.Fill(p => Shape.Box(p, Vector2.Zero, new Vector2(0.92f, 1.92f), 0.4f), new Vector4(0.12f, 0.12f, 0.14f, 0.75f));
        // A fill can only add cover, not cut a hole: black at 0.9 over the plate's 0.75 gives an
        // alpha of 0.9 + 0.75 * 0.1 = 0.975, so the slot is darker and more opaque than the plate.
        px.Fill(p => Shape.Box(p, Vector2.Zero, new Vector2(0.12f, 1.25f), 0.12f), new Vector4(0, 0, 0, 0.9f));
        return px;
    }

    private static Pixels CameraIcon()
    {
        var px = new Pixels(Size, Size);
        px.Fill(p => Shape.Box(p, new Vector2(0, -0.1f), new Vector2(0.8f, 0.5f), 0.14f), White);
        // The box reaches down to 0.33 and the body up to 0.4; the overlap makes the two white
        // fills one outline.
        px.Fill(p => Shape.Box(p, new Vector2(-0.2f, 0.45f), new Vector2(0.25f, 0.12f), 0.06f), White);
        px.Fill(p => Shape.Circle(p, new Vector2(0, -0.1f), 0.34f), Dark);
        px.Fill(p => Shape.Circle(p, new Vector2(0, -0.1f), 0.22f), Mid);
        return px;
    }

    private static Pixels PauseIcon()
    {
        var px = new Pixels(Size, Size);
        px.Fill(p => Shape.Union(Shape.Box(p, new Vector2(-0.32f, 0), new Vector2(0.17f, 0.7f), 0.06f),
            Shape.Box(p, new Vector2(0.32f, 0), new Vector2(0.17f, 0.7f), 0.06f)), White);
        return px;
    }

    private static Pixels PlayIcon() =>
        Single(p => Shape.Polygon(p, new[] { new Vector2(-0.45f, 0.7f), new Vector2(-0.45f, -0.7f), new Vector2(0.7f, 0) }));

    private static Pixels ResetIcon()
    {
        var px = new Pixels(Size, Size);
        // The negated wedge is positive inside, so intersecting with it removes that part of the
        // ring. The wedge starts at the centre and spans about 9 to 45 degrees.
        float Arc(Vector2 p)
        {
            float ring = Shape.Ring(p, Vector2.Zero, 0.6f, 0.12f);
            // Leave a gap at the upper right where the arrow head sits.
            float gap = -Shape.Polygon(p, new[] { Vector2.Zero, new Vector2(1.2f, 1.2f), new Vector2(1.2f, 0.2f) });
            return Shape.Intersect(ring, gap);
        }
        px.Fill(Arc, White);
        // The ring's end at 45 degrees, near (0.42, 0.42), lies inside this triangle, so head and
        // arc join without a gap.
        px.Fill(p => Shape.Polygon(p, new[] { new Vector2(0.28f, 0.9f), new Vector2(0.28f, 0.2f), new Vector2(0.85f, 0.62f) }), White);
        return px;
    }

    private static Pixels HomeIcon()
    {
        var px = new Pixels(Size, Size);
        px.Fill(p => Shape.Polygon(p, new[] { new Vector2(0, 0.8f), new Vector2(-0.85f, 0.02f), new Vector2(0.85f, 0.02f) }), White);
        // The door is cut from the wall's distance before anything is painted, since a later fill
        // could not make it clear. It reaches 0.02 below the wall, which leaves it open at the
        // bottom, and the wall's top overlaps the roof by 0.03.
        px.Fill(p => Shape.Subtract(Shape.Box(p, new Vector2(0, -0.4f), new Vector2(0.55f, 0.45f)),
            Shape.Box(p, new Vector2(0, -0.55f), new Vector2(0.16f, 0.32f))), White);
        return px;
    }

    private static Pixels NextIcon() =>
        Single(p => Shape.Union(
            Shape.Polygon(p, new[] { new Vector2(-0.7f, 0.6f), new Vector2(-0.7f, -0.6f), new Vector2(0.2f, 0) }),
            Shape.Box(p, new Vector2(0.45f, 0), new Vector2(0.13f, 0.6f), 0.04f)));

    /// <summary>
    /// The shaft starts at x = -0.12, inside the head, whose back edge is at 0, so the union has no
    /// seam.
    /// </summary>
    private static Pixels BackIcon() =>
        Single(p => Shape.Union(
            Shape.Polygon(p, new[] { new Vector2(-0.75f, 0), new Vector2(0f, 0.62f), new Vector2(0f, -0.62f) }),
            Shape.Box(p, new Vector2(0.3f, 0), new Vector2(0.42f, 0.2f), 0.05f)));

    private static Pixels SettingsIcon()
    {
        var px = new Pixels(Size, Size);
        // Runs for every pixel. Each tooth starts at 0.5, inside the body's radius of 0.55, so it
        // grows out of the disc, and ends at 0.78 + 0.12 = 0.9, within the picture.
        float Gear(Vector2 p)
        {
            float body = Shape.Circle(p, Vector2.Zero, 0.55f);
            for (int i = 0; i < 8; i++)
            {
                float a = i * MathF.PI / 4f;
                var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
                body = Shape.Union(body, Shape.Segment(p, d * 0.5f, d * 0.78f, 0.12f));
            }
            // The hole is taken out last, after all the teeth are joined, so that no tooth can
            // fill it again.
            return Shape.Subtract(body, Shape.Circle(p, Vector2.Zero, 0.22f));
        }
        px.Fill(Gear, White);
        return px;
    }

    private static Pixels SoundIcon(bool on)
    {
        var px = new Pixels(Size, Size);
        px.Fill(p => Shape.Union(Shape.Box(p, new Vector2(-0.55f, 0), new Vector2(0.17f, 0.22f)),
            Shape.Polygon(p, new[] { new Vector2(-0.45f, 0.22f), new Vector2(0f, 0.62f), new Vector2(0f, -0.62f), new Vector2(-0.45f, -0.22f) })), White);
        if (on)
        {
            float Waves(Vector2 p)
            {
                // The box covers x from -2.15 to 0.15; negated, it is negative to the right of
                // 0.15, and intersecting keeps only that side of the rings as waves.
                float right = -Shape.Box(p, new Vector2(-1f, 0), new Vector2(1.15f, 2f));
                float w = Shape.Union(Shape.Ring(p, new Vector2(0.05f, 0), 0.35f, 0.06f), Shape.Ring(p, new Vector2(0.05f, 0), 0.62f, 0.06f));
                return Shape.Intersect(w, right);
            }
            px.Fill(Waves, White);
        }
        else
        {
            px.Fill(p => Shape.Union(Shape.Segment(p, new Vector2(0.25f, 0.3f), new Vector2(0.8f, -0.3f), 0.07f),
                Shape.Segment(p, new Vector2(0.25f, -0.3f), new Vector2(0.8f, 0.3f), 0.07f)), White);
        }
        return px;
    }

    private static Pixels TiltIcon()
    {
        var px = new Pixels(Size, Size);
        // The sample point is turned, not the shape, so the drawn frame leans the opposite way:
        // 0.35 radians, about 20 degrees, anticlockwise.
        var rot = Matrix3x2.CreateRotation(-0.35f);
        px.Fill(p =>
        {
            var q = Vector2.Transform(p, rot);
            return Shape.Subtract(Shape.Box(q, Vector2.Zero, new Vector2(0.75f, 0.42f), 0.12f), Shape.Box(q, Vector2.Zero, new Vector2(0.58f, 0.3f), 0.04f));
        }, White);
        // The added term grows above y = -0.55. The ring's distance is never below -0.05, so the
        // arc narrows from there and is gone above -0.5, tapering instead of ending in a flat cut.
        px.Fill(p => Shape.Ring(p, new Vector2(0, -0.2f), 0.9f, 0.05f) + MathF.Max(0, p.Y + 0.55f), White);
        return px;
    }

    private static Pixels ButtonsIcon()
    {
        var px = new Pixels(Size, Size);
        px.Fill(p => Shape.Polygon(p, new[] { new Vector2(-0.9f, 0), new Vector2(-0.15f, 0.55f), new Vector2(-0.15f, -0.55f) }), White);
        px.Fill(p => Shape.Polygon(p, new[] { new Vector2(0.9f, 0), new Vector2(0.15f, -0.55f), new Vector2(0.15f, 0.55f) }), White);
        return px;
    }

    private static Pixels CarIcon()
    {
        var px = new Pixels(Size, Size);
        px.Fill(p => Shape.Union(Shape.Box(p, new Vector2(0, -0.1f), new Vector2(0.9f, 0.22f), 0.12f),
            Shape.Box(p, new Vector2(-0.05f, 0.22f), new Vector2(0.5f, 0.22f), 0.18f)), White);
        // Window and then wheels go over the finished white body; being grey and dark, they keep
        // their contrast under a tint.
        px.Fill(p => Shape.Box(p, new Vector2(-0.05f, 0.24f), new Vector2(0.38f, 0.12f), 0.08f), Mid);
        px.Fill(p => Shape.Union(Shape.Circle(p, new Vector2(-0.5f, -0.35f), 0.2f), Shape.Circle(p, new Vector2(0.5f, -0.35f), 0.2f)), Dark);
        return px;
    }

    private static Pixels Star(bool filled)
    {
        // Built once outside the lambda, which runs for each of the 65536 pixels. The outline is a
        // band reaching 0.05 either side of the star's edge, so the top tip ends at 0.92 + 0.05 =
        // 0.97, just inside the picture.
        var star = Shape.Star(new Vector2(0, -0.06f), 0.98f, 0.42f);
        var px = new Pixels(Size, Size);
        if (filled) px.Fill(p => Shape.Polygon(p, star), White);
        else px.Fill(p => MathF.Abs(Shape.Polygon(p, star)) - 0.05f, White);
        return px;
    }

    private static Pixels Lock()
    {
        var px = new Pixels(Size, Size);
        // Above y = 0.1 the second value is -1 and leaves the ring as it is; below, the thin box's
        // distance soon turns positive and removes it. What is left is the shackle, which meets
        // the body's top at y = 0.1.
        px.Fill(p => Shape.Intersect(Shape.Ring(p, new Vector2(0, 0.2f), 0.38f, 0.09f), p.Y > 0.1f ? -1f : Shape.Box(p, new Vector2(0, 0.1f), new Vector2(0.5f, 0.01f))), White);
        px.Fill(p => Shape.Box(p, new Vector2(0, -0.35f), new Vector2(0.6f, 0.45f), 0.12f), White);
        px.Fill(p => Shape.Union(Shape.Circle(p, new Vector2(0, -0.28f), 0.11f), Shape.Box(p, new Vector2(0, -0.45f), new Vector2(0.045f, 0.16f))), Dark);
        return px;
    }

    /// <summary>
    /// Both strokes share the point (-0.15, -0.45), and their round ends fill the corner there.
    /// </summary>
    private static Pixels Tick() =>
        Single(p => Shape.Union(Shape.Segment(p, new Vector2(-0.6f, 0), new Vector2(-0.15f, -0.45f), 0.13f),
            Shape.Segment(p, new Vector2(-0.15f, -0.45f), new Vector2(0.65f, 0.5f), 0.13f)));

    private static Pixels Cross() =>
        Single(p => Shape.Union(Shape.Segment(p, new Vector2(-0.55f, -0.55f), new Vector2(0.55f, 0.55f), 0.13f),
            Shape.Segment(p, new Vector2(-0.55f, 0.55f), new Vector2(0.55f, -0.55f), 0.13f)));

    private static Pixels Bar()
    {
        // The shorter side sets the scale, so one pixel is 2 / 64 = 0.03125 here, four times that
        // of a full picture. The corner radius of the box equals its half height, which makes the
        // bar a pill.
        var px = new Pixels(Size, Size / 4);
        // Shape space: x in [-4, 4], y in [-1, 1].
        px.Fill(p => Shape.Box(p, Vector2.Zero, new Vector2(3.9f, 0.8f), 0.8f), White);
        return px;
    }

    private static Pixels Panel()
    {
        var px = new Pixels(Size, Size);
        px.Fill(p => Shape.Box(p, Vector2.Zero, new Vector2(0.98f), 0.16f), new Vector4(1, 1, 1, 1));
        // Inset by 0.06, which leaves a white rim between seven and eight pixels wide around the
        // slightly darker face.
        px.Fill(p => Shape.Box(p, Vector2.Zero, new Vector2(0.92f), 0.12f), new Vector4(0.93f, 0.94f, 0.96f, 1));
        return px;
    }

    private static Pixels Glow()
    {
        var px = new Pixels(Size, Size);
        px.Paint((u, v) =>
        {
            float d = Vector2.Distance(new Vector2(u, v), new Vector2(0.5f));
            // Falls to 0 at a distance of 0.5, the middle of each side; the corners, at about
            // 0.71, would be negative and are clamped.
            float a = Math.Clamp(1f - d * 2f, 0f, 1f);
            // Squaring softens the falloff: halfway out the alpha is 0.25, not 0.5. The colour
            // stays white even where the alpha is 0, so filtering towards the edge brings in no
            // dark fringe.
            return new Vector4(1, 1, 1, a * a);
        });
        return px;
    }

    private static Pixels Logo()
    {
        var px = new Pixels(Size, Size);
        // Carries its own blue, unlike the white and grey icons, so a tint other than white would
        // change the logo's colours.
        px.Fill(p => Shape.Circle(p, Vector2.Zero, 0.95f), Rgb(0.16f, 0.42f, 0.85f));
        px.Fill(p => Shape.Ring(p, Vector2.Zero, 0.85f, 0.04f), White);
        // A "P" for parking.
        px.Fill(p => Shape.Union(Shape.Box(p, new Vector2(-0.22f, 0), new Vector2(0.12f, 0.55f), 0.03f),
            Shape.Subtract(Shape.Circle(p, new Vector2(0.02f, 0.22f), 0.36f), Shape.Union(Shape.Circle(p, new Vector2(0.02f, 0.22f), 0.16f), Shape.Box(p, new Vector2(-0.4f, 0.22f), new Vector2(0.3f, 0.5f))))), White);
        // Fills the square corner between stem and bowl; its top, 0.58, is level with the bowl's.
        // Inside the bowl's opening the added 1 outweighs the box's lowest distance of -0.14, so
        // those pixels get no cover and the hole stays open.
        px.Fill(p => Shape.Box(p, new Vector2(-0.12f, 0.22f), new Vector2(0.14f, 0.36f)) + (Shape.Circle(p, new Vector2(0.02f, 0.22f), 0.16f) < 0 ? 1f : 0f), White);
        return px;
    }
}

/// <summary>What a surface's shader draws over its picture, or in place of it.</summary>
internal enum SurfacePattern
{
    /// <summary>The picture alone.</summary>
    Picture,

    /// <summary>The checker, worked out with no read of the picture.</summary>
    Checks,

    /// <summary>The picture's grain with joints along each tile's edges.</summary>
    Joints,
}
