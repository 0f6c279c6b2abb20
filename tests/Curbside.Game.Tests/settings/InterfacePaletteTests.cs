/*
 * Checks the two colour filters for the interface, ColourBlind and HighContrast. The red and green
 * test passes each colour through a matrix that imitates a kind of colour blindness, converts the
 * result to Lab and measures the distance between the pair, with and without the palette. The
 * other tests compare filtered colours directly.
 */
using Curbside.Engine;

namespace Curbside.Game.Tests;

public sealed class InterfacePaletteTests
{
    // Machado, Oliveira and Fernandes (2009), full severity, on linear RGB.
    private static readonly float[,] s_protan = { { 0.152286f, 1.052583f, -0.204868f }, { 0.114503f, 0.786281f, 0.099216f }, { -0.003882f, -0.048116f, 1.051998f } };
    /// <summary>
    /// Each row gives one seen channel from linear red, green and blue. A row adds up to about 1,
    /// so greys and white come out unchanged.
    /// </summary>
    private static readonly float[,] s_deutan = { { 0.367322f, 0.860646f, -0.227968f }, { 0.280085f, 0.672501f, 0.047413f }, { -0.011820f, 0.042940f, 0.968881f } };

    public static TheoryData<string, Color, Color> Pairs => new()
    {
        { "go and stop buttons", InterfaceKit.Go, InterfaceKit.Stop },
        { "sensor bar far and near", new Color(0.2f, 0.8f, 0.3f), new Color(0.9f, 0.2f, 0.15f) },
        { "parked and crashed banners", new Color(0.22f, 0.7f, 0.36f), new Color(0.86f, 0.2f, 0.16f) },
    };

    [Theory]
    [MemberData(nameof(Pairs))]
    public void RedAndGreenStayApartForRedGreenColourBlindness(string what, Color good, Color bad)
    {
        foreach (var m in new[] { s_protan, s_deutan })
        {
            double before = Difference(Seen(m, good), Seen(m, bad));
            double after = Difference(Seen(m, InterfacePalette.ColourBlind(good)), Seen(m, InterfacePalette.ColourBlind(bad)));
            // Both limits must hold: from 30 before, the pair must pass 60; from 50 before, it
            // must pass 75.
            Assert.True(after > 60 && after > before * 1.5, $"{what}: ΔE {before:0} before, {after:0} with the palette");
        }
    }

    [Fact]
    public void YellowsGreysAndWhiteKeepTheirLook()
    {
        foreach (var c in new[] { InterfaceKit.Accent, InterfaceKit.PanelDark, Color.White, InterfaceKit.Muted, Palette.BayYellow })
            Assert.Equal(c, InterfacePalette.ColourBlind(c));
    }

    [Fact]
    public void HighContrastMakesPanelsOpaqueAndGreysBlackOrWhite()
    {
        Assert.Equal(new Color(0.02f, 0.02f, 0.03f, 1f), InterfacePalette.HighContrast(InterfaceKit.PanelDark));
        Assert.Equal(Color.White, InterfacePalette.HighContrast(InterfaceKit.Muted));
        // Only the alpha is compared; the colour of the shade may change.
        Assert.Equal(InterfaceKit.Dim.A, InterfacePalette.HighContrast(InterfaceKit.Dim).A); // the shade behind a panel stays see-through
    }

    private static (double L, double A, double B) Seen(float[,] m, Color c)
    {
        double[] l = { Linear(c.R), Linear(c.G), Linear(c.B) };
        var s = new double[3];
        // The matrices have negative entries, so a strong colour can leave the range: pure blue
        // gives -0.20 in the first protan row. Clamping keeps it displayable.
        for (int i = 0; i < 3; i++) s[i] = Math.Clamp(m[i, 0] * l[0] + m[i, 1] * l[1] + m[i, 2] * l[2], 0, 1);
        // The divisors are the sums of the x and z rows, so white gives 1 for x, y and z, and
        // therefore no a or b.
        double x = (0.4124 * s[0] + 0.3576 * s[1] + 0.1805 * s[2]) / 0.9505;
        double y = 0.2126 * s[0] + 0.7152 * s[1] + 0.0722 * s[2];
        double z = (0.0193 * s[0] + 0.1192 * s[1] + 0.9505 * s[2]) / 1.089;
        // Near zero a straight line replaces the cube root; the two meet at 0.008856, where both
        // give about 0.207.
        static double F(double t) => t > 0.008856 ? Math.Cbrt(t) : 7.787 * t + 16.0 / 116;
        return (116 * F(y) - 16, 500 * (F(x) - F(y)), 200 * (F(y) - F(z)));
    }

    /// <summary>
    /// Undoes the sRGB curve, because the matrices work on linear light: 0.5 becomes about 0.214.
    /// </summary>
    private static double Linear(float v) => v <= 0.04045 ? v / 12.92 : Math.Pow((v + 0.055) / 1.055, 2.4);

    private static double Difference((double L, double A, double B) p, (double L, double A, double B) q) =>
        Math.Sqrt((p.L - q.L) * (p.L - q.L) + (p.A - q.A) * (p.A - q.A) + (p.B - q.B) * (p.B - q.B));
}
