using System.Numerics;

namespace Curbside.Desktop;

/// <summary>
/// A picture being painted in memory, RGBA with straight alpha, top row first. Shapes are
/// painted from signed distances in a square space from (−1, −1) at the lower left to (1, 1) at
/// the upper right, which gives smooth edges at any size.
/// </summary>
internal sealed class Pixels
{
    private readonly Vector4[] _data;

    public Pixels(int width, int height)
    {
        Width = width;
        Height = height;
        _data = new Vector4[width * height];
    }

    public int Width { get; }

    public int Height { get; }

    public Vector4 this[int x, int y]
    {
        get => _data[y * Width + x];
        set => _data[y * Width + x] = value;
    }

    /// <summary>Size of one pixel in shape space.</summary>
    public float PixelSize => 2f / Math.Min(Width, Height);

    /// <summary>The shape-space point at the centre of a pixel.</summary>
    public Vector2 PointAt(int x, int y) => new(
        ((x + 0.5f) / Width * 2f - 1f) * Width / Math.Min(Width, Height),
        (1f - (y + 0.5f) / Height * 2f) * Height / Math.Min(Width, Height));

    public void Clear(Vector4 colour) => Array.Fill(_data, colour);

    /// <summary>Paints a colour where the signed distance is negative, with a soft edge one pixel wide.</summary>
    public void Fill(Func<Vector2, float> distance, Vector4 colour)
    {
        float px = PixelSize;
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
            {
                float d = distance(PointAt(x, y));
                float cover = Math.Clamp(0.5f - d / px, 0f, 1f);
                if (cover <= 0f) continue;
                Blend(x, y, colour with { W = colour.W * cover });
            }
    }

    /// <summary>Sets each pixel from a function of its position in 0..1 texture space (for tiling textures).</summary>
    public void Paint(Func<float, float, Vector4> colourAt)
    {
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
                _data[y * Width + x] = colourAt((x + 0.5f) / Width, (y + 0.5f) / Height);
    }

    public void Blend(int x, int y, Vector4 src)
    {
        ref var dst = ref _data[y * Width + x];
        float a = src.W + dst.W * (1f - src.W);
        if (a <= 1e-6f)
        {
            dst = Vector4.Zero;
            return;
        }
        var rgb = (new Vector3(src.X, src.Y, src.Z) * src.W + new Vector3(dst.X, dst.Y, dst.Z) * dst.W * (1f - src.W)) / a;
        dst = new Vector4(rgb, a);
    }

    public byte[] ToRgba()
    {
        var bytes = new byte[_data.Length * 4];
        for (int i = 0; i < _data.Length; i++)
        {
            var c = Vector4.Clamp(_data[i], Vector4.Zero, Vector4.One) * 255f + new Vector4(0.5f);
            bytes[i * 4] = (byte)c.X;
            bytes[i * 4 + 1] = (byte)c.Y;
            bytes[i * 4 + 2] = (byte)c.Z;
            bytes[i * 4 + 3] = (byte)c.W;
        }
        return bytes;
    }

    /// <summary>True when any pixel is neither fully transparent nor equal to the first one (the picture is not blank).</summary>
    public bool HasContent()
    {
        var first = _data[0];
        foreach (var p in _data)
            if (p.W > 0.01f && Vector4.DistanceSquared(p, first) > 1e-4f) return true;
        return first.W > 0.01f;
    }
}

/// <summary>Signed distance functions for <see cref="Pixels"/>: negative inside.</summary>
internal static class Shape
{
    public static float Circle(Vector2 p, Vector2 centre, float radius) => Vector2.Distance(p, centre) - radius;

    public static float Ring(Vector2 p, Vector2 centre, float radius, float halfWidth) => MathF.Abs(Vector2.Distance(p, centre) - radius) - halfWidth;

    /// <summary>A box with rounded corners: half size and corner radius.</summary>
    public static float Box(Vector2 p, Vector2 centre, Vector2 half, float radius = 0f)
    {
        var q = Vector2.Abs(p - centre) - half + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    }

    /// <summary>A line segment with round ends.</summary>
    public static float Segment(Vector2 p, Vector2 a, Vector2 b, float halfWidth)
    {
        var pa = p - a;
        var ba = b - a;
        float h = Math.Clamp(Vector2.Dot(pa, ba) / Math.Max(Vector2.Dot(ba, ba), 1e-9f), 0f, 1f);
        return (pa - ba * h).Length() - halfWidth;
    }

    /// <summary>Any simple polygon.</summary>
    public static float Polygon(Vector2 p, IReadOnlyList<Vector2> v)
    {
        float d = Vector2.DistanceSquared(p, v[0]);
        float s = 1f;
        for (int i = 0, j = v.Count - 1; i < v.Count; j = i, i++)
        {
            var e = v[j] - v[i];
            var w = p - v[i];
            var b = w - e * Math.Clamp(Vector2.Dot(w, e) / Vector2.Dot(e, e), 0f, 1f);
            d = MathF.Min(d, Vector2.Dot(b, b));
            bool c1 = p.Y >= v[i].Y, c2 = p.Y < v[j].Y, c3 = e.X * w.Y > e.Y * w.X;
            if ((c1 && c2 && c3) || (!c1 && !c2 && !c3)) s = -s;
        }
        return s * MathF.Sqrt(d);
    }

    public static Vector2[] Star(Vector2 centre, float outer, float inner, int points = 5)
    {
        var v = new Vector2[points * 2];
        for (int i = 0; i < v.Length; i++)
        {
            float a = MathF.PI / 2f - i * MathF.PI / points;
            float r = i % 2 == 0 ? outer : inner;
            v[i] = centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        }
        return v;
    }

    public static float Union(float a, float b) => MathF.Min(a, b);

    public static float Subtract(float a, float b) => MathF.Max(a, -b);

    public static float Intersect(float a, float b) => MathF.Max(a, b);
}

/// <summary>Value noise that repeats with its period, for textures that tile without seams.</summary>
internal sealed class TilingNoise
{
    private readonly float[] _lattice;
    private readonly int _period;

    public TilingNoise(int period, int seed)
    {
        _period = period;
        var rng = new Random(seed);
        _lattice = new float[period * period];
        for (int i = 0; i < _lattice.Length; i++) _lattice[i] = (float)rng.NextDouble();
    }

    /// <summary>Noise in 0..1 at texture coordinates u, v in 0..1 (one period over the texture).</summary>
    public float At(float u, float v)
    {
        float x = u * _period, y = v * _period;
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float fx = x - x0, fy = y - y0;
        fx = fx * fx * (3 - 2 * fx);
        fy = fy * fy * (3 - 2 * fy);
        float a = L(x0, y0), b = L(x0 + 1, y0), c = L(x0, y0 + 1), d = L(x0 + 1, y0 + 1);
        return a + (b - a) * fx + (c - a) * fy + (a - b - c + d) * fx * fy;
    }

    private float L(int x, int y) => _lattice[Mod(y, _period) * _period + Mod(x, _period)];

    private static int Mod(int a, int m) => ((a % m) + m) % m;

    /// <summary>Several octaves of noise, each twice as fine, in 0..1.</summary>
    public static float Octaves(TilingNoise[] octaves, float u, float v)
    {
        float sum = 0f, weight = 0f, amp = 1f;
        foreach (var o in octaves)
        {
            sum += o.At(u, v) * amp;
            weight += amp;
            amp *= 0.5f;
        }
        return sum / weight;
    }
}
