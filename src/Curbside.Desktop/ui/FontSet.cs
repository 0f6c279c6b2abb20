using Curbside.Engine;
using Raylib_cs;

namespace Curbside.Desktop;

/// <summary>
/// The interface fonts: regular and bold, each rasterised at a small and a large size so text
/// stays crisp from small labels to titles. Without a TTF file, raylib's built-in font is used.
/// </summary>
internal sealed class FontSet : IDisposable
{
    private const int SmallSize = 32;
    private const int LargeSize = 72;

    private readonly Font[] _fonts = new Font[4];
    private readonly bool[] _owned = new bool[4];

    private FontSet()
    {
    }

    /// <summary>Where the regular font came from, for the log.</summary>
    public string Source { get; private set; } = "raylib's built-in font";

    public bool IsBuiltIn { get; private set; } = true;

    /// <summary>ASCII, Latin-1 and the few symbols the interface uses (arrows, stars, dashes, quotes).</summary>
    internal static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 256; c++) list.Add(c);
        list.AddRange(new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2606, 0x2713, 0x2715, 0x00D7 });
        return list.Distinct().ToArray();
    }

    /// <summary>
    /// Starts looking for the font files (fontconfig runs as a separate program, twice): it needs
    /// no window, so it goes on while the window opens. The regular and bold lookups run side by side.
    /// </summary>
    public static Task<(string? Regular, string? Bold)> Locate(string? setting)
    {
        setting ??= Environment.GetEnvironmentVariable(FontLocator.Variable);
        return Task.Run(() =>
        {
            var bold = Task.Run(() => FontLocator.FcMatch("sans:bold"));
            return FontLocator.Find(setting, pattern => pattern == "sans:bold" ? bold.GetAwaiter().GetResult() : FontLocator.FcMatch(pattern));
        });
    }

    /// <summary>Rasterises the fonts found by <see cref="Locate"/> (the window must be open).</summary>
    public static FontSet Load(Task<(string? Regular, string? Bold)> located)
    {
        var set = new FontSet();
        var (regular, bold) = located.GetAwaiter().GetResult();
        var codepoints = Codepoints();
        var fallback = Raylib.GetFontDefault();
        for (int i = 0; i < 4; i++) set._fonts[i] = fallback;
        if (regular is null)
        {
            Log.Warning("No TTF font found (install fonts-dejavu-core or set CURBSIDE_FONT); using raylib's built-in font.");
            return set;
        }
        for (int i = 0; i < 4; i++)
        {
            string file = i < 2 ? regular : bold ?? regular;
            int size = i % 2 == 0 ? SmallSize : LargeSize;
            var font = Raylib.LoadFontEx(file, size, codepoints, codepoints.Length);
            if (!Raylib.IsFontValid(font) || font.Texture.Id == fallback.Texture.Id)
            {
                Log.Warning($"Could not load the font {file}; using raylib's built-in font.");
                continue;
            }
            Raylib.SetTextureFilter(font.Texture, Raylib_cs.TextureFilter.Bilinear);
            set._fonts[i] = font;
            set._owned[i] = true;
        }
        set.IsBuiltIn = !set._owned[0];
        if (!set.IsBuiltIn) set.Source = regular;
        return set;
    }

    /// <summary>The font to draw text of a pixel size with.</summary>
    public Font Pick(bool bold, float pixelSize) => _fonts[(bold ? 2 : 0) + (pixelSize > SmallSize * 1.15f ? 1 : 0)];

    public void Dispose()
    {
        for (int i = 0; i < 4; i++)
            if (_owned[i]) Raylib.UnloadFont(_fonts[i]);
        Array.Clear(_owned);
    }
}
