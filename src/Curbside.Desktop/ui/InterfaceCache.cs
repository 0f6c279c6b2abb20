using System.Numerics;
using Curbside.Engine;
using Raylib_cs;

namespace Curbside.Desktop;

/// <summary>
/// The interface's still graphics kept in a picture of the window's size, so that a frame whose
/// interface has not changed does not draw them again: the edge filter lays the picture over the
/// 3D scene in the pass it makes anyway (without that pass it is laid over the window where it
/// covers), and only the graphics that changed lately (a turning
/// wheel, a pressed pedal, a running clock) are drawn over the window, as every graphic was
/// before. A still graphic drawn after one of those and overlapping it is drawn with them, so
/// what lies on top stays on top. Each interface draw costs the software GL's main thread a draw
/// call per texture change; laying a picture over pixels the filter writes anyway costs one read.
/// </summary>
internal sealed class InterfaceCache : IDisposable
{
    // A graphic counts as still once it has looked the same for this many frames (a clock that
    // ticks every second stays live instead of redrawing the picture twice a second).
    internal const int SettleFrames = 90;
    // Fewer still graphics than this are not worth the read per pixel.
    private const int FewestStill = 3;
    // How far past its rectangle a graphic may draw (a text's glyphs, a soft edge), in pixels.
    private const float Margin = 8f;

    private readonly Dictionary<Graphic, (Look Look, long Changed)> _seen = new(ReferenceEqualityComparer.Instance);
    private readonly List<InterfaceItem> _still = new();
    private readonly List<InterfaceItem> _live = new();
    private readonly List<(Vector2 Min, Vector2 Max)> _liveBounds = new();
    // What the picture holds: the still graphics as they looked when it was drawn, in order.
    private readonly List<(Graphic Graphic, Look Look)> _held = new();
    private readonly List<(Graphic Graphic, Look Look)> _wanted = new();
    private Func<Engine.Color, Engine.Color>? _heldFilter;
    private RenderTexture2D _picture;
    private long _sweptFrame;

    /// <summary>The graphics to draw over the window this frame, in drawing order.</summary>
    public IReadOnlyList<InterfaceItem> Live => _live;

    /// <summary>The picture of the still graphics, its colours multiplied by their cover (premultiplied).</summary>
    public Texture2D Picture => _picture.Texture;

    /// <summary>Times the picture was drawn anew, for tests and the benchmark.</summary>
    public int Redraws { get; private set; }

    /// <summary>
    /// Sorts this frame's graphics into still and live, and draws the picture anew if the still ones
    /// changed. False when the picture is not worth using this frame (too few still graphics, or it
    /// could not be made): then <see cref="Live"/> holds every graphic.
    /// </summary>
    public bool Prepare(IReadOnlyList<InterfaceItem> items, long frame, int width, int height, InterfaceDrawer drawer, Func<Engine.Color, Engine.Color>? filter)
    {
        Sort(items, frame);
        if (_still.Count < FewestStill || width <= 0 || height <= 0 || !MakePicture(width, height))
        {
            _live.Clear();
            _live.AddRange(items);
            return false;
        }
        if (!Holds(filter)) Redraw(drawer, width, height, filter);
        return true;
    }

    /// <summary>The graphics that go into the picture this frame, in drawing order.</summary>
    internal IReadOnlyList<InterfaceItem> Still => _still;

    /// <summary>Sorts this frame's graphics into <see cref="Still"/> and <see cref="Live"/> (no drawing).</summary>
    internal void Sort(IReadOnlyList<InterfaceItem> items, long frame)
    {
        _still.Clear();
        _live.Clear();
        _liveBounds.Clear();
        _wanted.Clear();
        foreach (var item in items)
        {
            var look = Look.Of(item);
            // A graphic seen for the first time counts as still until it changes.
            long changed = !_seen.TryGetValue(item.Graphic, out var seen) ? frame - SettleFrames : seen.Look == look ? seen.Changed : frame;
            _seen[item.Graphic] = (look, changed);
            var bounds = Bounds(item);
            bool live = frame - changed < SettleFrames || CoversLive(bounds);
            if (live)
            {
                _live.Add(item);
                _liveBounds.Add(bounds);
            }
            else
            {
                _still.Add(item);
                _wanted.Add((item.Graphic, look));
            }
        }
        if (frame - _sweptFrame > 600) Sweep(frame);
    }

    private bool CoversLive((Vector2 Min, Vector2 Max) b)
    {
        foreach (var l in _liveBounds)
            if (b.Min.X < l.Max.X && l.Min.X < b.Max.X && b.Min.Y < l.Max.Y && l.Min.Y < b.Max.Y) return true;
        return false;
    }

    /// <summary>Where a graphic can draw, in screen pixels (lower left origin), clipped by its mask.</summary>
    private static (Vector2 Min, Vector2 Max) Bounds(InterfaceItem item)
    {
        var (min, max) = item.Rect.ScreenBounds();
        // Text shrinks to fit its rectangle but a long word can still reach past it.
        var pad = item.Graphic is Text ? new Vector2(Margin, Margin + 0.5f * (max.Y - min.Y)) : new Vector2(Margin);
        min -= pad;
        max += pad;
        if (item.Clip is { } c)
        {
            min = Vector2.Max(min, c.Min);
            max = Vector2.Min(max, c.Max);
        }
        return (min, max);
    }

    private bool Holds(Func<Engine.Color, Engine.Color>? filter)
    {
        if (!ReferenceEquals(filter, _heldFilter) || _held.Count != _wanted.Count) return false;
        for (int i = 0; i < _held.Count; i++)
            if (!ReferenceEquals(_held[i].Graphic, _wanted[i].Graphic) || _held[i].Look != _wanted[i].Look) return false;
        return true;
    }

    private void Redraw(InterfaceDrawer drawer, int width, int height, Func<Engine.Color, Engine.Color>? filter)
    {
        Raylib.BeginTextureMode(_picture);
        Raylib.ClearBackground(Raylib_cs.Color.Blank);
        // Colour blended as on the window, cover added up: the picture holds premultiplied colour
        // and how much of what lies below it lets through, as the window would have shown it.
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        drawer.Draw(_still, width, height, filter);
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
        _held.Clear();
        _held.AddRange(_wanted);
        _heldFilter = filter;
        MarkTiles(width, height, filter);
        Redraws++;
        PhaseTimes.Count("interface picture drawn anew");
    }

    /// <summary>The window's tiles the picture covers (row by row from the top; <see cref="Columns"/> to a row).</summary>
    public bool[] Covered { get; private set; } = Array.Empty<bool>();

    public int Columns { get; private set; }

    private void MarkTiles(int width, int height, Func<Engine.Color, Engine.Color>? filter)
    {
        const int tile = EdgeFilter.OverlayTile;
        int columns = (width + tile - 1) / tile, rows = (height + tile - 1) / tile;
        if (Covered.Length != columns * rows) Covered = new bool[columns * rows];
        else Array.Clear(Covered);
        Columns = columns;
        foreach (var item in _still)
        {
            if (InterfaceDrawer.DrawsNothing(item, filter)) continue;
            var (min, max) = Bounds(item);
            // Screen rows count from the bottom, the window's from the top.
            int c0 = Math.Max(0, (int)MathF.Floor(min.X / tile)), c1 = Math.Min(columns - 1, (int)MathF.Floor(max.X / tile));
            int r0 = Math.Max(0, (int)MathF.Floor((height - max.Y) / tile)), r1 = Math.Min(rows - 1, (int)MathF.Floor((height - min.Y) / tile));
            for (int r = r0; r <= r1; r++)
                for (int c = c0; c <= c1; c++) Covered[r * columns + c] = true;
        }
    }

    /// <summary>
    /// Lays the picture over the tiles of the window it covers, premultiplied: the window then shows
    /// what drawing the still graphics over it would have left. For frames the edge filter does not
    /// draw; the picture's texels are the window's pixels, read one for one.
    /// </summary>
    public void LayOver(int width, int height)
    {
        if (_picture.Id == 0 || Columns <= 0) return;
        const int tile = EdgeFilter.OverlayTile;
        var picture = _picture.Texture;
        Rlgl.DrawRenderBatchActive();
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        foreach (var (row, first, end) in new TileRuns(Covered, Columns, marked: true))
        {
            float x = first * tile, y = row * tile;
            float w = MathF.Min((end - first) * tile, width - x), h = MathF.Min(tile, height - y);
            // The picture is stored bottom row first: the window's top is its last row.
            if (w > 0f && h > 0f)
                Raylib.DrawTexturePro(picture, new Rectangle(x, height - y - h, w, -h), new Rectangle(x, y, w, h), Vector2.Zero, 0f, Raylib_cs.Color.White);
        }
        Raylib.EndBlendMode();
    }

    private const int GlOne = 1, GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlFuncAdd = 0x8006;

    private bool MakePicture(int width, int height)
    {
        if (_picture.Id != 0 && _picture.Texture.Width == width && _picture.Texture.Height == height) return true;
        Free();
        _picture = Raylib.LoadRenderTexture(width, height);
        if (_picture.Id == 0) return false;
        Raylib.SetTextureFilter(_picture.Texture, Raylib_cs.TextureFilter.Point);
        return true;
    }

    /// <summary>Forgets graphics not drawn for a while (a screen left behind).</summary>
    private void Sweep(long frame)
    {
        _sweptFrame = frame;
        List<Graphic>? gone = null;
        foreach (var (g, _) in _seen)
            if (!g.Exists()) (gone ??= new()).Add(g);
        if (gone is not null) foreach (var g in gone) _seen.Remove(g);
    }

    private void Free()
    {
        if (_picture.Id != 0) Raylib.UnloadRenderTexture(_picture);
        _picture = default;
        _held.Clear();
    }

    public void Dispose() => Free();

    /// <summary>Everything about a graphic that shows on the window.</summary>
    private readonly record struct Look(
        Vector3 C0, Vector3 C1, Vector3 C2, Vector3 C3, float Height, Engine.Color Color, Engine.Color ButtonTint,
        Sprite? Sprite, ImageFill Fill, float FillAmount, bool FillFromEnd, float CornerRadius, bool PreserveAspect,
        string? Content, float FontSize, TextAlign Align, bool Bold, (Vector2 Min, Vector2 Max)? Clip)
    {
        public static Look Of(InterfaceItem item)
        {
            Span<Vector3> c = stackalloc Vector3[4];
            item.Rect.GetWorldCorners(c);
            var g = item.Graphic;
            return g switch
            {
                Engine.Image i => new Look(c[0], c[1], c[2], c[3], item.Rect.Size.Y, i.Color,
                    i.SceneObject.GetComponent<Engine.Button>()?.CurrentTint ?? Engine.Color.White,
                    i.Sprite, i.Fill, i.FillAmount, i.FillFromEnd, i.CornerRadius, i.PreserveAspect, null, 0f, default, false, item.Clip),
                Text t => new Look(c[0], c[1], c[2], c[3], item.Rect.Size.Y, t.Color, Engine.Color.White,
                    null, default, 0f, false, 0f, false, t.Content, t.FontSize, t.Align, t.Bold, item.Clip),
                _ => new Look(c[0], c[1], c[2], c[3], item.Rect.Size.Y, g.Color, Engine.Color.White,
                    null, default, 0f, false, 0f, false, null, 0f, default, false, item.Clip),
            };
        }
    }
}
