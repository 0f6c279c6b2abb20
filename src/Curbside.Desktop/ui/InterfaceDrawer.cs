using System.Numerics;
using Curbside.Engine;
using Raylib_cs;

namespace Curbside.Desktop;

/// <summary>
/// Draws the engine's interface draw list: images (sprites or flat colours with rounded corners,
/// tinted, filled horizontally, vertically or radially, turned with their rectangle), texts in
/// the TTF font (wrapped, aligned, shrunk to fit), masks as scissor clipping, and the
/// immediate-mode buttons.
/// </summary>
internal sealed class InterfaceDrawer : IDisposable
{
    private readonly TextureLibrary _textures;
    private readonly FontSet _fonts;
    private readonly List<string> _lines = new();
    private float _screenHeight;
    private Func<Engine.Color, Engine.Color>? _filter;

    public InterfaceDrawer(TextureLibrary textures, FontSet fonts)
    {
        _textures = textures;
        _fonts = fonts;
    }

    /// <summary>Graphics drawn in the last frame, for tests and the benchmark.</summary>
    public int LastCount { get; private set; }

    public void Draw(IReadOnlyList<InterfaceItem> items, int width, int height, Func<Engine.Color, Engine.Color>? colourFilter = null)
    {
        _filter = colourFilter;
        _screenHeight = height;
        LastCount = 0;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        (Vector2 Min, Vector2 Max)? clip = null;
        bool scissor = false;
        try
        {
            foreach (var item in items)
            {
                if (item.Clip != clip)
                {
                    if (scissor) Raylib.EndScissorMode();
                    scissor = false;
                    clip = item.Clip;
                    if (clip is { } c)
                    {
                        var (x, y, w, h) = Space.ToWindowRect(c.Min, c.Max, height);
                        if (w > 0 && h > 0)
                        {
                            Raylib.BeginScissorMode((int)MathF.Floor(x), (int)MathF.Floor(y), (int)MathF.Ceiling(w), (int)MathF.Ceiling(h));
                            scissor = true;
                        }
                    }
                }
                if (clip is { } cc && (cc.Max.X <= cc.Min.X || cc.Max.Y <= cc.Min.Y)) continue;
                switch (item.Graphic)
                {
                    case Engine.Image image:
                        DrawImage(image, item.Rect);
                        break;
                    case Text text:
                        DrawText(text, item.Rect);
                        break;
                }
                LastCount++;
            }
        }
        finally
        {
            if (scissor) Raylib.EndScissorMode();
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableBackfaceCulling();
        }
    }

    /// <summary>A ring round the button that keys and the gamepad have focused, breathing so the eye finds it.</summary>
    public void DrawFocusRing(FocusNavigator navigation, int height)
    {
        if (!navigation.RingVisible || navigation.Focused is not { } button) return;
        var rect = button.SceneObject.GetComponent<LayoutRect>();
        if (rect is null) return;
        var (min, max) = rect.ScreenBounds();
        float scale = rect.Size.Y > 0 ? (max.Y - min.Y) / rect.Size.Y : 1f;
        float thickness = Math.Max(3f, 5f * scale);
        float pad = thickness + 2f * scale;
        var (x, y, w, h) = Space.ToWindowRect(min - new Vector2(pad), max + new Vector2(pad), height);
        var r = new Rectangle(x, y, w, h);
        float radius = (button.SceneObject.GetComponent<Engine.Image>()?.CornerRadius ?? 0f) * scale + pad;
        float roundness = Math.Clamp(2f * radius / Math.Max(1f, MathF.Min(w, h)), 0f, 1f);
        float breathe = 0.75f + 0.25f * MathF.Sin((float)Raylib.GetTime() * 5f);
        Raylib.DrawRectangleRoundedLinesEx(r, roundness, 10, thickness + 2f, new Raylib_cs.Color(0, 0, 0, (int)(140 * breathe)));
        Raylib.DrawRectangleRoundedLinesEx(r, roundness, 10, thickness, new Raylib_cs.Color(255, 206, 46, (int)(255 * breathe)));
    }

    public void DrawImmediate(IReadOnlyList<(ScreenRect Rect, string Label)> buttons)
    {
        foreach (var (r, label) in buttons)
        {
            var rect = new Rectangle(r.X, r.Y, r.Width, r.Height);
            DrawRounded(rect, 0.125f * MathF.Min(rect.Width, rect.Height), new Raylib_cs.Color(30, 34, 40, 215));
            Raylib.DrawRectangleRoundedLinesEx(rect, 0.25f, 6, 1.5f, new Raylib_cs.Color(255, 255, 255, 120));
            float size = Math.Clamp(r.Height * 0.5f, 10f, 40f);
            var font = _fonts.Pick(false, size);
            float spacing = Spacing(size);
            var m = Raylib.MeasureTextEx(font, label, size, spacing);
            Raylib.DrawTextEx(font, label, new Vector2(r.X + (r.Width - m.X) * 0.5f, r.Y + (r.Height - m.Y) * 0.5f), size, spacing, Raylib_cs.Color.White);
        }
    }

    /// <summary>True when drawing <paramref name="item"/> would leave the window as it is (see the early outs below).</summary>
    public static bool DrawsNothing(InterfaceItem item, Func<Engine.Color, Engine.Color>? colourFilter)
    {
        switch (item.Graphic)
        {
            case Engine.Image image:
            {
                var tint = colourFilter is { } f ? f(image.Color) : image.Color;
                if (image.SceneObject.GetComponent<Engine.Button>() is { } button) tint = Colors.Multiply(tint, button.CurrentTint);
                return tint.A <= 0.001f || (image.Fill != ImageFill.Simple && image.FillAmount <= 0f);
            }
            case Text text:
                return string.IsNullOrEmpty(text.Content) || text.Color.A <= 0.001f;
            default:
                return true;
        }
    }

    // ---- images ----

    private void DrawImage(Engine.Image image, LayoutRect rect)
    {
        var tint = _filter is { } f ? f(image.Color) : image.Color;
        if (image.SceneObject.GetComponent<Engine.Button>() is { } button) tint = Colors.Multiply(tint, button.CurrentTint);
        if (tint.A <= 0.001f) return;
        var corners = rect.GetWorldCorners();
        var q = Space.CanvasQuad(corners, _screenHeight);
        var origin = q.BottomLeft;
        var u = q.BottomRight - q.BottomLeft;
        var v = q.TopLeft - q.BottomLeft;
        if (u.LengthSquared() < 0.01f || v.LengthSquared() < 0.01f) return;

        var sprite = image.Sprite;
        Texture2D? texture = sprite is null ? null : _textures.Get(sprite.Texture);
        var uv = sprite is null ? new UvRect(0, 0, 1, 1) : new UvRect(sprite.U0, sprite.V0, sprite.U1, sprite.V1);
        if (image.PreserveAspect && texture is { } t)
        {
            float picture = t.Width * MathF.Abs(uv.U1 - uv.U0) / Math.Max(1e-3f, t.Height * MathF.Abs(uv.V1 - uv.V0));
            float box = u.Length() / v.Length();
            if (picture > box)
            {
                float k = box / picture;
                origin += v * (1 - k) * 0.5f;
                v *= k;
            }
            else
            {
                float k = picture / box;
                origin += u * (1 - k) * 0.5f;
                u *= k;
            }
        }

        var colour = Colors.ToRaylib(tint);
        float fill = image.Fill == ImageFill.Simple ? 1f : image.FillAmount;
        if (fill <= 0f) return;
        var quad = new Quad(origin, u, v);
        if (image.Fill == ImageFill.Radial && fill < 1f)
        {
            DrawRadial(quad, fill, texture, uv, colour);
            return;
        }
        float s1 = image.Fill == ImageFill.Horizontal ? fill : 1f;
        float t1 = image.Fill == ImageFill.Vertical ? fill : 1f;
        float s0 = 0f, t0 = 0f;
        if (image.FillFromEnd)
        {
            // The same share of the picture, anchored at the far edge.
            (s0, s1) = (1f - s1, 1f);
            (t0, t1) = (1f - t1, 1f);
        }
        bool upright = MathF.Abs(u.Y) < 0.01f && MathF.Abs(v.X) < 0.01f && u.X > 0 && v.Y < 0;
        if (texture is null && image.CornerRadius > 0f && upright)
        {
            float scale = v.Length() / Math.Max(1e-3f, rect.Size.Y);
            var r = new Rectangle(origin.X + u.X * s0, origin.Y + v.Y * t1, u.X * (s1 - s0), -v.Y * (t1 - t0));
            DrawRounded(r, image.CornerRadius * scale, colour);
            return;
        }
        DrawQuad(quad, s0, s1, t0, t1, texture, uv, colour, texture is { } tx ? _textures.Coverage(tx) : null);
    }

    /// <summary>
    /// A filled rounded rectangle with smooth curves: the flat cross between the corners, and each
    /// corner a quarter disc from a picture with a soft edge (the window has no multisampling to
    /// smooth polygon edges).
    /// </summary>
    private void DrawRounded(Rectangle r, float radius, Raylib_cs.Color c)
    {
        radius = Math.Clamp(radius, 0f, MathF.Min(r.Width, r.Height) * 0.5f);
        if (radius < 1f)
        {
            Raylib.DrawRectangleRec(r, c);
            return;
        }
        float x0 = r.X, y0 = r.Y, x1 = r.X + r.Width, y1 = r.Y + r.Height;
        _corner ??= CornerTexture();
        // The flat parts and the corners from the one picture, so a small panel is a single draw
        // and panels in a row share one. A large panel's flat parts take raylib's plain white
        // texel instead, the same white: reading the mipmapped picture costs a software GL about
        // as much again per pixel, more than the second draw.
        bool plain = (r.Width - 2f * radius) * r.Height + 2f * radius * (r.Height - 2f * radius) >= PlainFlatArea;
        if (plain)
        {
            Rlgl.Begin(DrawMode.Quads);
            Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
            Rlgl.Color4ub(c.R, c.G, c.B, c.A);
            Flat(x0 + radius, y0, x1 - radius, y1, 0f, 0f);
            Flat(x0, y0 + radius, x0 + radius, y1 - radius, 0f, 0f);
            Flat(x1 - radius, y0 + radius, x1, y1 - radius, 0f, 0f);
            Rlgl.End();
        }
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.SetTexture(_corner.Value.Id);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        if (!plain)
        {
            Flat(x0 + radius, y0, x1 - radius, y1, CornerWhiteU, CornerWhiteV);
            Flat(x0, y0 + radius, x0 + radius, y1 - radius, CornerWhiteU, CornerWhiteV);
            Flat(x1 - radius, y0 + radius, x1, y1 - radius, CornerWhiteU, CornerWhiteV);
        }
        Corner(x0 + radius, y0 + radius, -radius, -radius);
        Corner(x0 + radius, y1 - radius, -radius, radius);
        Corner(x1 - radius, y1 - radius, radius, radius);
        Corner(x1 - radius, y0 + radius, radius, -radius);
        Rlgl.End();
        Rlgl.SetTexture(0);

        // A rectangle of solid white, read at (u, v) of the bound texture.
        static void Flat(float ax, float ay, float bx, float by, float u, float v)
        {
            if (bx - ax <= 0f || by - ay <= 0f) return;
            Rlgl.TexCoord2f(u, v);
            Rlgl.Vertex2f(ax, ay);
            Rlgl.TexCoord2f(u, v);
            Rlgl.Vertex2f(ax, by);
            Rlgl.TexCoord2f(u, v);
            Rlgl.Vertex2f(bx, by);
            Rlgl.TexCoord2f(u, v);
            Rlgl.Vertex2f(bx, ay);
        }

        // The corner's quarter disc about (cx, cy), reaching dx and dy away; the picture's disc is
        // centred on its lower left corner (u 0, v 1).
        static void Corner(float cx, float cy, float dx, float dy)
        {
            Rlgl.TexCoord2f(0f, 1f);
            Rlgl.Vertex2f(cx, cy);
            Rlgl.TexCoord2f(0f, 0f);
            Rlgl.Vertex2f(cx, cy + dy);
            Rlgl.TexCoord2f(1f, 0f);
            Rlgl.Vertex2f(cx + dx, cy + dy);
            Rlgl.TexCoord2f(1f, 1f);
            Rlgl.Vertex2f(cx + dx, cy);
        }
    }

    private Texture2D? _corner;
    private const int CornerSize = 64;

    // The corner picture's solid white: the middle of the texel at the disc's centre.
    private const float CornerWhiteU = 0.5f / CornerSize, CornerWhiteV = 1f - 0.5f / CornerSize;

    // Flat parts of at least this many pixels (a 64-pixel square) are drawn with the plain white texel.
    private const float PlainFlatArea = 4096f;

    /// <summary>
    /// A white quarter disc, centred on the lower left corner and reaching the far edges, with a
    /// soft edge. Its smaller sizes are made here, not by the GL: a software GL compiles its
    /// own mipmap shaders on first use, which would hold up the game's first frame.
    /// </summary>
    private static unsafe Texture2D CornerTexture()
    {
        var p = new Pixels(CornerSize, CornerSize);
        p.Clear(new Vector4(1f, 1f, 1f, 0f));
        p.Fill(q => Vector2.Distance(q, new Vector2(-1f, -1f)) - 2f, Vector4.One);
        var image = Raylib.GenImageColor(p.Width, p.Height, Raylib_cs.Color.Blank);
        byte[] rgba = p.ToRgba();
        System.Runtime.InteropServices.Marshal.Copy(rgba, 0, (nint)image.Data, rgba.Length);
        Raylib.ImageMipmaps(ref image);
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(texture, Raylib_cs.TextureFilter.Trilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        return texture;
    }

    /// <summary>
    /// The part (s0..s1, t0..t1) of a quad. A large picture with clear parts is drawn as the rows
    /// of a grid, each row as the runs of its cells that have something to show: a cell is left
    /// out only when every texel its filtering could read, at the mipmap levels its size on the
    /// window calls for, is fully clear, so the window looks exactly as with the whole quad.
    /// </summary>
    private static void DrawQuad(Quad q, float s0, float s1, float t0, float t1, Texture2D? texture, UvRect uv, Raylib_cs.Color c, AlphaCoverage? coverage = null)
    {
        // Begin first: a change of draw mode starts a draw with the default texture.
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.SetTexture(texture?.Id ?? Rlgl.GetTextureIdDefault());
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        // Only an upright picture: the software GL fills an upright rectangle without testing its
        // edges, but a turned one (the steering wheel while it turns) cut into cells costs more
        // in edges than the clear cells save.
        bool upright = MathF.Abs(q.U.Y) < 0.01f && MathF.Abs(q.V.X) < 0.01f;
        int cells = coverage is null || !upright ? 1 : GridCells(q, s1 - s0, t1 - t0);
        if (cells <= 1)
        {
            Vertex(q, s0, t1, uv);
            Vertex(q, s0, t0, uv);
            Vertex(q, s1, t0, uv);
            Vertex(q, s1, t1, uv);
        }
        else
        {
            int margin = FilterMargin(q, uv, coverage!);
            for (int j = 0; j < cells; j++)
            {
                float ta = t0 + (t1 - t0) * j / cells, tb = t0 + (t1 - t0) * (j + 1) / cells;
                int run = -1;
                for (int i = 0; i <= cells; i++)
                {
                    bool shows = i < cells && !Clear(coverage!, uv, s0 + (s1 - s0) * i / cells, s0 + (s1 - s0) * (i + 1) / cells, ta, tb, margin);
                    if (shows && run < 0) run = i;
                    if (shows || run < 0) continue;
                    float sa = s0 + (s1 - s0) * run / cells, sb = s0 + (s1 - s0) * i / cells;
                    Vertex(q, sa, tb, uv);
                    Vertex(q, sa, ta, uv);
                    Vertex(q, sb, ta, uv);
                    Vertex(q, sb, tb, uv);
                    run = -1;
                }
            }
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    // Cells of about 16 pixels, at most 24 a side: pictures of a few dozen pixels stay one quad.
    private static int GridCells(Quad q, float ds, float dt)
    {
        float pixels = MathF.Min(q.U.Length() * MathF.Abs(ds), q.V.Length() * MathF.Abs(dt));
        return Math.Clamp((int)(pixels / 16f), 1, 24);
    }

    /// <summary>
    /// How many texels of the full-size picture around a cell its filtering may reach: a texel of
    /// mipmap level L stands for 2^L of them, and the linear filter reads its neighbours on the
    /// coarser of the two levels the quad's size on the window picks (rounded up generously, as
    /// the GL estimates the level rather than computing it exactly).
    /// </summary>
    internal static int FilterMargin(Quad q, UvRect uv, AlphaCoverage coverage)
    {
        float acrossU = MathF.Abs(uv.U1 - uv.U0) * coverage.Width / Math.Max(1e-3f, q.U.Length());
        float acrossV = MathF.Abs(uv.V1 - uv.V0) * coverage.Height / Math.Max(1e-3f, q.V.Length());
        float lod = MathF.Log2(Math.Max(1e-6f, MathF.Max(acrossU, acrossV)));
        int level = lod > -0.25f ? (int)MathF.Ceiling(lod + 0.25f) : 0;
        return (1 << Math.Min(level + 1, 20)) + 1;
    }

    /// <summary>True when the part (sa..sb, ta..tb) of a picture, and the texels within <paramref name="margin"/> of it, are all fully clear.</summary>
    internal static bool Clear(AlphaCoverage coverage, UvRect uv, float sa, float sb, float ta, float tb, int margin)
    {
        float ua = uv.U0 + (uv.U1 - uv.U0) * sa, ub = uv.U0 + (uv.U1 - uv.U0) * sb;
        // Pictures are stored top row first; t runs upwards.
        float va = 1f - (uv.V0 + (uv.V1 - uv.V0) * ta), vb = 1f - (uv.V0 + (uv.V1 - uv.V0) * tb);
        int x0 = (int)MathF.Floor(MathF.Min(ua, ub) * coverage.Width) - margin, x1 = (int)MathF.Ceiling(MathF.Max(ua, ub) * coverage.Width) + margin;
        int y0 = (int)MathF.Floor(MathF.Min(va, vb) * coverage.Height) - margin, y1 = (int)MathF.Ceiling(MathF.Max(va, vb) * coverage.Height) + margin;
        return coverage.Clear(x0, y0, x1, y1);
    }

    /// <summary>A pie slice clockwise from the top, as a fan of triangles inside the rectangle.</summary>
    private static void DrawRadial(Quad q, float fill, Texture2D? texture, UvRect uv, Raylib_cs.Color c)
    {
        float end = fill * 360f;
        var angles = new List<float> { 0f };
        for (float a = 5f; a < end; a += 5f) angles.Add(a);
        foreach (float corner in new[] { 45f, 135f, 225f, 315f })
            if (corner < end) angles.Add(corner);
        angles.Add(end);
        angles.Sort();
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.SetTexture(texture?.Id ?? Rlgl.GetTextureIdDefault());
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        for (int i = 0; i + 1 < angles.Count; i++)
        {
            var a = Edge(angles[i]);
            var b = Edge(angles[i + 1]);
            Vertex(q, 0.5f, 0.5f, uv);
            Vertex(q, a.X, a.Y, uv);
            Vertex(q, b.X, b.Y, uv);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);

        static Vector2 Edge(float degrees)
        {
            float r = degrees * MathF.PI / 180f;
            var d = new Vector2(MathF.Sin(r), MathF.Cos(r));
            float k = 0.5f / MathF.Max(MathF.Abs(d.X), MathF.Abs(d.Y));
            return new Vector2(0.5f, 0.5f) + d * k;
        }
    }

    private static void Vertex(Quad q, float s, float t, UvRect uv)
    {
        var p = q.At(s, t);
        Rlgl.TexCoord2f(uv.U0 + (uv.U1 - uv.U0) * s, 1f - (uv.V0 + (uv.V1 - uv.V0) * t));
        Rlgl.Vertex2f(p.X, p.Y);
    }

    // ---- text ----

    private void DrawText(Text text, LayoutRect rect)
    {
        if (string.IsNullOrEmpty(text.Content) || text.Color.A <= 0.001f) return;
        var corners = rect.GetWorldCorners();
        var q = Space.CanvasQuad(corners, _screenHeight);
        float width = Vector2.Distance(q.BottomLeft, q.BottomRight);
        float height = Vector2.Distance(q.BottomLeft, q.TopLeft);
        if (width < 1f || height < 1f) return;
        float scale = rect.Size.Y > 0 ? height / rect.Size.Y : 1f;
        var (size, lines, widths) = Layout(text.Content, text.Bold, Math.Max(1f, text.FontSize * scale), width, height);
        var font = _fonts.Pick(text.Bold, size);
        float lineHeight = size * LineHeight;
        float top = -lines.Length * lineHeight * 0.5f + (lineHeight - size) * 0.5f;
        var centre = (q.TopLeft + q.BottomRight) * 0.5f;
        float rotation = Space.WindowRotation(corners);
        var colour = Colors.ToRaylib(_filter is { } f ? f(text.Color) : text.Color);
        float spacing = Spacing(size);
        for (int i = 0; i < lines.Length; i++)
        {
            float lw = widths[i];
            float x = text.Align switch
            {
                TextAlign.Left => -width * 0.5f,
                TextAlign.Right => width * 0.5f - lw,
                _ => -lw * 0.5f,
            };
            var offset = new Vector2(x, top + i * lineHeight);
            Raylib.DrawTextPro(font, lines[i], centre, -offset, rotation, size, spacing, colour);
        }
    }

    /// <summary>
    /// A text's lines at the size that fits its box (shrunk from <paramref name="size"/>), with
    /// their widths, kept from the frame before while the text and its box stay the same:
    /// measuring every candidate line looks up each glyph again, every frame, for every text.
    /// </summary>
    private (float Size, string[] Lines, float[] Widths) Layout(string content, bool bold, float size, float width, float height)
    {
        var key = (content, bold, size, width, height);
        if (_layouts.TryGetValue(key, out var laid)) return laid;
        for (int attempt = 0; ; attempt++)
        {
            var font = _fonts.Pick(bold, size);
            Wrap(content, font, size, width);
            float widest = _lines.Max(l => Measure(font, l, size));
            if ((_lines.Count * size * LineHeight <= height * 1.05f && widest <= width * 1.02f) || size <= 6f || attempt >= 10)
            {
                laid = (size, _lines.ToArray(), _lines.Select(l => Measure(font, l, size)).ToArray());
                break;
            }
            size *= 0.9f;
        }
        // Texts that change every frame (a clock) would pile up: start afresh now and then.
        if (_layouts.Count >= 512) _layouts.Clear();
        _layouts[key] = laid;
        return laid;
    }

    private readonly Dictionary<(string Content, bool Bold, float Size, float Width, float Height), (float Size, string[] Lines, float[] Widths)> _layouts = new();

    private const float LineHeight = 1.18f;

    private float Spacing(float size) => _fonts.IsBuiltIn ? size / 10f : 0f;

    private float Measure(Font font, string s, float size) => s.Length == 0 ? 0f : Raylib.MeasureTextEx(font, s, size, Spacing(size)).X;

    /// <summary>Breaks text into lines at its line breaks and between words to fit a width.</summary>
    private void Wrap(string content, Font font, float size, float width)
    {
        _lines.Clear();
        foreach (var paragraph in content.Replace("\r", "").Split('\n'))
        {
            var words = paragraph.Split(' ');
            string line = "";
            foreach (var w in words)
            {
                string candidate = line.Length == 0 ? w : line + " " + w;
                if (line.Length > 0 && Measure(font, candidate, size) > width)
                {
                    _lines.Add(line);
                    line = w;
                }
                else
                {
                    line = candidate;
                }
            }
            _lines.Add(line);
        }
    }

    public void Dispose()
    {
        if (_corner is { } corner) Raylib.UnloadTexture(corner);
        _corner = null;
    }

    internal readonly record struct UvRect(float U0, float V0, float U1, float V1);

    /// <summary>A parallelogram on the window: a corner and two sides, with (s, t) from 0 to 1 across it (t upwards).</summary>
    internal readonly record struct Quad(Vector2 Origin, Vector2 U, Vector2 V)
    {
        public Vector2 At(float s, float t) => Origin + U * s + V * t;
    }
}
