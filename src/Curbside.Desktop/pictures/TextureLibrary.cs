using System.Runtime.InteropServices;
using Curbside.Engine;
using Raylib_cs;

namespace Curbside.Desktop;

/// <summary>
/// Textures by name, painted on first use and kept. A name no picture answers to is logged once
/// and drawn as a flat colour.
/// </summary>
internal sealed class TextureLibrary : IDisposable
{
    private readonly Dictionary<string, Texture2D?> _textures = new(StringComparer.Ordinal);
    private readonly Dictionary<uint, AlphaCoverage> _coverage = new();

    /// <summary>raylib's 1×1 white texture: a flat colour through the same shader.</summary>
    public static Texture2D White => new() { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };

    public Texture2D? Get(string? name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        if (_textures.TryGetValue(name, out var t)) return t;
        var pixels = PictureBook.Paint(name);
        if (pixels is null)
        {
            Log.Warning($"No picture named '{name}': drawing a flat colour in its place.");
            _textures[name] = null;
            return null;
        }
        bool surface = PictureBook.IsSurface(name);
        byte[] rgba = pixels.ToRgba();
        var tex = Upload(pixels.Width, pixels.Height, rgba, surface, PictureBook.IsFineGrain(name));
        _textures[name] = tex;
        // The interface's pictures: where they are clear, nothing needs drawing.
        if (!surface)
        {
            var coverage = new AlphaCoverage(rgba, pixels.Width, pixels.Height);
            if (!coverage.Solid) _coverage[tex.Id] = coverage;
        }
        return tex;
    }

    /// <summary>Where a picture of this library is opaque at all; null for surfaces, pictures without a clear texel and textures of others.</summary>
    public AlphaCoverage? Coverage(Texture2D texture) => _coverage.GetValueOrDefault(texture.Id);

    private static unsafe Texture2D Upload(int width, int height, byte[] rgba, bool repeat, bool oneLevel)
    {
        var image = Raylib.GenImageColor(width, height, Raylib_cs.Color.Blank);
        Marshal.Copy(rgba, 0, (nint)image.Data, rgba.Length);
        var tex = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.GenTextureMipmaps(ref tex);
        Raylib.SetTextureFilter(tex, Raylib_cs.TextureFilter.Trilinear);
        Raylib.SetTextureWrap(tex, repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
        // Wherever a surface is seen smaller than its texels, a software GL pays for a second level's
        // texels on every pixel: the fine-grain ground and lawn alone were a twentieth of the solid
        // surfaces' cost on the first level.
        if (oneLevel) Rlgl.TextureParameters(tex.Id, Rlgl.TEXTURE_MIN_FILTER, (int)TextureFilters.LinearMipNearest);
        return tex;
    }

    public void Dispose()
    {
        foreach (var t in _textures.Values)
            if (t is { } tex) Raylib.UnloadTexture(tex);
        _textures.Clear();
        _coverage.Clear();
    }
}
