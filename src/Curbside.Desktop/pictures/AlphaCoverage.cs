namespace Curbside.Desktop;

/// <summary>
/// Where a picture has any opacity: a summed table of the texels whose alpha is not zero, so a
/// rectangle of the picture can be asked in constant time whether drawing it could change the
/// window. The interface leaves out the empty parts of its large pictures (the hole of the
/// steering ring, the gaps between the wheel's spokes): a software GL shades and blends every
/// pixel a quad covers, even where the picture is clear.
/// </summary>
internal sealed class AlphaCoverage
{
    private readonly int[] _sum;

    public int Width { get; }
    public int Height { get; }

    /// <summary>From pixels in rows top first, four bytes each with alpha last.</summary>
    public AlphaCoverage(byte[] rgba, int width, int height)
    {
        if (width <= 0 || height <= 0 || rgba.Length < width * height * 4)
            throw new ArgumentException($"{width}x{height} pixels need {width * height * 4} bytes; {rgba.Length} were given.", nameof(rgba));
        Width = width;
        Height = height;
        int w = width + 1;
        _sum = new int[w * (height + 1)];
        for (int y = 0; y < height; y++)
        {
            int row = 0;
            for (int x = 0; x < width; x++)
            {
                if (rgba[(y * width + x) * 4 + 3] != 0) row++;
                _sum[(y + 1) * w + x + 1] = _sum[y * w + x + 1] + row;
            }
        }
    }

    /// <summary>True when no texel from (x0, y0) up to but not including (x1, y1), clamped to the picture, has any opacity.</summary>
    public bool Clear(int x0, int y0, int x1, int y1)
    {
        x0 = Math.Clamp(x0, 0, Width);
        x1 = Math.Clamp(x1, 0, Width);
        y0 = Math.Clamp(y0, 0, Height);
        y1 = Math.Clamp(y1, 0, Height);
        if (x1 <= x0 || y1 <= y0) return true;
        int w = Width + 1;
        return _sum[y1 * w + x1] - _sum[y0 * w + x1] - _sum[y1 * w + x0] + _sum[y0 * w + x0] == 0;
    }

    /// <summary>True when the picture has no clear texel at all (nothing to leave out).</summary>
    public bool Solid => _sum[^1] == Width * Height;
}
