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
        var tex = Upload(pixels, PictureBook.IsSurface(name));
        _textures[name] = tex;
        return tex;
    }

    internal static unsafe Texture2D Upload(Pixels pixels, bool repeat)
    {
        var image = Raylib.GenImageColor(pixels.Width, pixels.Height, Raylib_cs.Color.Blank);
        byte[] rgba = pixels.ToRgba();
        Marshal.Copy(rgba, 0, (nint)image.Data, rgba.Length);
        var tex = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.GenTextureMipmaps(ref tex);
        Raylib.SetTextureFilter(tex, Raylib_cs.TextureFilter.Trilinear);
        Raylib.SetTextureWrap(tex, repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
        return tex;
    }

    public void Dispose()
    {
        foreach (var t in _textures.Values)
            if (t is { } tex) Raylib.UnloadTexture(tex);
        _textures.Clear();
    }
}
