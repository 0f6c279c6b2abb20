using Curbside.Engine;

namespace Curbside.Game;

/// <summary>
/// The colour changes the accessibility settings make to everything the interface draws. The
/// colour-blind palette moves greens to the Okabe–Ito blue and reds to its vermillion, a pair
/// that stays far apart for red–green colour blindness (a green and a red of the same lightness
/// look alike there); the game's own blue, which red–green colour blindness sees as it is,
/// yellows, oranges, greys and dark shades are left alone (a lighter sky blue would leave white
/// labels on the blue buttons hard to read). The high-contrast palette
/// makes panels opaque and greys black or white.
/// </summary>
public static class InterfacePalette
{
    public static readonly Color Blue = new(0f, 0.45f, 0.7f);
    public static readonly Color Vermillion = new(0.84f, 0.37f, 0f);

    /// <summary>The filter for the settings as they stand, or null when neither palette is on.</summary>
    public static Func<Color, Color>? Filter(bool colourBlind, bool highContrast) => (colourBlind, highContrast) switch
    {
        (false, false) => null,
        (true, false) => ColourBlind,
        (false, true) => HighContrast,
        _ => c => HighContrast(ColourBlind(c)),
    };

    public static Color ColourBlind(Color c)
    {
        var (h, s, v) = Hsv(c);
        if (s < 0.3f || v < 0.35f) return c; // greys, and dark shades that carry no meaning (the night-blue backgrounds)
        Color to;
        if (h >= 75f && h < 170f) to = Blue;
        else if (h >= 340f || h < 18f) to = Vermillion;
        else return c;
        // Keep how light the original was, within reason, so a dim or pressed look stays dim.
        float k = Math.Clamp(v / 0.8f, 0.5f, 1.15f);
        return new Color(Math.Min(1f, to.R * k), Math.Min(1f, to.G * k), Math.Min(1f, to.B * k), c.A);
    }

    public static Color HighContrast(Color c)
    {
        var (_, s, v) = Hsv(c);
        float a = c.A >= 0.7f ? 1f : c.A; // panels; the shades behind a panel stay see-through
        // A grey, or a colour too dark or too pale to tell apart from one (the dark panels are a hint of blue).
        float chroma = MathF.Max(c.R, MathF.Max(c.G, c.B)) - MathF.Min(c.R, MathF.Min(c.G, c.B));
        if (s < 0.3f || chroma < 0.15f)
        {
            float luma = 0.2126f * c.R + 0.7152f * c.G + 0.0722f * c.B;
            return luma > 0.45f ? new Color(1f, 1f, 1f, a) : new Color(0.02f, 0.02f, 0.03f, a);
        }
        // Saturated colours (buttons, bars) go a little darker, so white text on them stands out.
        float k = v > 0.75f ? 0.85f : 1f;
        return new Color(c.R * k, c.G * k, c.B * k, a);
    }

    private static (float H, float S, float V) Hsv(Color c)
    {
        float max = MathF.Max(c.R, MathF.Max(c.G, c.B)), min = MathF.Min(c.R, MathF.Min(c.G, c.B));
        float d = max - min;
        float s = max <= 0f ? 0f : d / max;
        float h = 0f;
        if (d > 1e-5f)
        {
            if (max == c.R) h = 60f * (((c.G - c.B) / d + 6f) % 6f);
            else if (max == c.G) h = 60f * ((c.B - c.R) / d + 2f);
            else h = 60f * ((c.R - c.G) / d + 4f);
        }
        return (h, s, max);
    }
}
