/*
 * Measures what a scrolling list costs per frame and how far that depends on its length. Run warms
 * both sizes, times them in separate runs (Compare, through Drag) and in alternating slices with
 * both alive (Interleaved, through DragRig), then repeats Drag and LevelList with and without the
 * list, so that the difference in allocated bytes is the list's own share. The drags hold one
 * pointer down, move it a fixed step before each frame and turn round near the ends. Results are
 * printed to the console and not checked against a threshold.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Curbside.Engine;
using Curbside.Game;
using Curbside.Game.UI;

namespace Curbside.Bench;

/// <summary>
/// The scrolling list's cost against its length: a vertical list of rows 100 high dragged at
/// 10 000 rows per second for 5 simulated seconds (frames of 1/4000 s, 2.5 rows a frame, the drag
/// turning round at either end), with 100 and with 100 000 items, measured side by side in
/// interleaved rounds. Also counts the item views ever made and the bytes allocated per frame
/// once warm, against the same scene whose panel drags a still picture instead of a list; and
/// the same for the level list scrolled to and fro.
/// </summary>
/// <remarks>dotnet run -c Release --project bench/Curbside.Bench -- recycler</remarks>
public static class RecyclerBenchmark
{
    /// <summary>
    /// Sets the height of the rows and also converts travelled units to rows, so both uses must
    /// keep the same value.
    /// </summary>
    private const float RowHeight = 100f;
    private const float RowsPerSecond = 10_000f;
    private const float SimulatedSeconds = 5f;
    private const float FrameTime = 1f / 4000f;
    private const int Rounds = 7;

    public static void Run()
    {
        // 5 s at 1/4000 s a frame is 20 000 frames. Rounding before the cast keeps a quotient just
        // below the whole number from being cut to 19 999.
        int frames = (int)MathF.Round(SimulatedSeconds / FrameTime);
        // 10 000 rows/s × 100 units × 1/4000 s is 250 units, which is 2.5 rows a frame.
        float step = RowsPerSecond * RowHeight * FrameTime;
        Console.WriteLine($"drag {RowsPerSecond} rows/s for {SimulatedSeconds} s: {frames} frames of {FrameTime * 1000:0.###} ms, {step} units a frame");

        // Warm the JIT on both before measuring.
        Drag(100, frames / 4, step);
        Drag(100_000, frames / 4, step);


        // A span of 100 rows holds both lists to at most 100 × 100 − 600 = 9400 units, so the long
        // list turns within its first rows just as the short one does, and the lengths differ
        // while the journey does not.
        Compare("the same drag, to and fro over the first 100 rows", frames, step, span: 100);
        // int.MaxValue leaves the item count as the bound. The long list has about 10 000 000
        // units to travel and 20 000 frames cover 5 000 000, so it does not turn, while the short
        // list turns again and again.
        Compare("each list dragged over its whole length (100 000 items: straight on)", frames, step, span: int.MaxValue);
        Interleaved("both lists alive, 5 s each in 40 alternating slices of 500 frames, same drag", frames, step, span: 100);
        Interleaved("both lists alive, alternating slices, each over its whole length", frames, step, span: int.MaxValue);


        var big = Drag(100_000, frames, step, measureAllocation: true);
        var still = Drag(100_000, frames, step, measureAllocation: true, withList: false);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"views ever made: {big.Views} (bound n + 2 + CacheSize + PoolSize = {big.Bound})"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"allocated per frame once warm: with the list {big.BytesPerFrame:0.0} B, the same frame without it {still.BytesPerFrame:0.0} B, the list's share {big.BytesPerFrame - still.BytesPerFrame:0.0} B"));

        var levels = LevelList(measureAllocation: true);
        var levelsStill = LevelList(measureAllocation: true, withList: false);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"level list scrolled to and fro: {levels.Bindings} bindings, views made {levels.Views}; allocated per frame {levels.BytesPerFrame:0.0} B, without the list {levelsStill.BytesPerFrame:0.0} B, the list's share {levels.BytesPerFrame - levelsStill.BytesPerFrame:0.0} B; one binding of a level row {levels.BytesPerBinding:0.00} B"));
    }

    /// <summary>
    /// Times both lengths in each round, each in a fresh host, and keeps the ratio of that pair.
    /// Slow drift of the machine mostly cancels within a pair, and the median over the rounds is
    /// barely moved by a single disturbed one.
    /// </summary>
    private static void Compare(string what, int frames, float step, int span)
    {
        Console.WriteLine(what + ":");
        var ratios = new List<double>();
        var small = new List<double>();
        var large = new List<double>();
        for (int round = 0; round < Rounds; round++)
        {
            // Alternate which one goes first, so drift on a shared machine falls on both.
            bool smallFirst = round % 2 == 0;
            var a = Drag(smallFirst ? 100 : 100_000, frames, step, span: span);
            var b = Drag(smallFirst ? 100_000 : 100, frames, step, span: span);
            // Puts the pair back in the order small, large whichever ran first, so the ratio is
            // large over small: above 1 means the long list costs more.
            var (s, l) = smallFirst ? (a, b) : (b, a);
            small.Add(s.MicrosPerFrame);
            large.Add(l.MicrosPerFrame);
            ratios.Add(l.MicrosPerFrame / s.MicrosPerFrame);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  round {round + 1}: 100 items {s.MicrosPerFrame:0.00} µs/frame, 100000 items {l.MicrosPerFrame:0.00} µs/frame, ratio {l.MicrosPerFrame / s.MicrosPerFrame:0.000}; views made {s.Views} / {l.Views} (bound {s.Bound}), rows passed {s.RowsPassed:0} / {l.RowsPassed:0}"));
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  frame cost 100000 ÷ 100 items: min {ratios.Min():0.000}, median {Median(ratios):0.000}, max {ratios.Max():0.000}; µs per frame median {Median(small):0.00} / {Median(large):0.00}"));
    }

    /// <summary>Both lists built side by side and dragged in alternating slices, so drift of a shared machine falls on both alike.</summary>
    private static void Interleaved(string what, int frames, float step, int span)
    {
        const int slices = 40;
        var small = new DragRig(100, step, span);
        var large = new DragRig(100_000, step, span);
        // A quarter of the frames, 5000 for each list, runs before the totals start, so the first
        // frames of a new list stay out of the slices.
        small.Step(frames / 4);
        large.Step(frames / 4);
        double ts = 0, tl = 0;
        var ratios = new List<double>();
        // 20 000 frames in 40 slices is 500 each. Integer division drops any remainder, so the
        // averages below divide by per * slices, the frames really timed, and not by frames.
        int per = frames / slices;
        for (int i = 0; i < slices; i++)
        {
            double a, b;
            if (i % 2 == 0)
            {
                a = small.Step(per);
                b = large.Step(per);
            }
            else
            {
                b = large.Step(per);
                a = small.Step(per);
            }
            ts += a;
            tl += b;
            ratios.Add(b / a);
        }
        Console.WriteLine(what + ":");
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  µs per frame 100 items {ts * 1000 / (per * slices):0.00}, 100000 items {tl * 1000 / (per * slices):0.00}; whole ratio {tl / ts:0.000}; slice ratios min {ratios.Min():0.000}, median {Median(ratios):0.000}, max {ratios.Max():0.000}; views made {small.Views} / {large.Views}"));
        small.Dispose();
        large.Dispose();
    }

    /// <summary>A list in its own runtime, dragged on from where the last slice left it.</summary>
    private sealed class DragRig : IDisposable
    {
        private readonly HeadlessHost _host;
        private readonly BenchList _list;
        private readonly float _step;
        private readonly float _limit;
        /// <summary>
        /// Kept across calls of Step and not lifted between them, so a slice continues the drag of
        /// the one before. Y runs far beyond the screen height as the drag goes on.
        /// </summary>
        private Vector2 _pointer = new(640, 400);
        private float _direction = 1f;

        /// <summary>
        /// Builds the host and the list and leaves the pointer pressed, ready for Step. The host
        /// lives as long as the rig, so the caller must dispose it.
        /// </summary>
        public DragRig(int count, float step, int span)
        {
            _step = step;
            _host = new HeadlessHost(new RuntimeOptions { Platform = new NullPlatform { ScreenWidth = 1280, ScreenHeight = 720 } }, FrameTime);
            var rt = _host.Runtime;
            BenchList list = null!;
            rt.Build(() =>
            {
                var canvas = rt.CreateObject("canvas");
                canvas.AddComponent<LayoutRect>();
                canvas.AddComponent<Canvas>();
                var o = rt.CreateObject("list", canvas);
                o.AddComponent<LayoutRect>().Place(new Vector2(0.5f, 1), Vector2.Zero, new Vector2(400, 600), new Vector2(0.5f, 1));
                list = o.AddComponent<BenchList>();
                list.Names = Names(count);
            });
            // The order counts: the objects are laid out first, then the item count is set and
            // announced, and only then is the scroll limit read from the list's layout.
            rt.Interface.Layout();
            list.Count = count;
            list.NotifyDatasetChanged();
            _list = list;
            // Takes the nearer of the list's own limit and the span's end. 600 is the height of
            // the visible area: 100 rows are 10 000 units long, so their last screenful begins at
            // 9400.
            _limit = MathF.Min(list.Layout!.LIMIT_BOTTOM, (float)Math.Min(span, count) * RowHeight - 600);
            // The press gets a frame of its own with the pointer at rest, so the first Step moves
            // a pointer that is already down.
            _host.Input.SetPointer(0, _pointer, true);
            _host.RunFrame();
        }

        public int Views => _list.ViewsCreated;

        /// <summary>Runs <paramref name="frames"/> frames of the drag; the milliseconds they took.</summary>
        public double Step(int frames)
        {
            var grid = _list.Layout!.GridRect!;
            var clock = Stopwatch.StartNew();
            for (int f = 0; f < frames; f++)
            {
                float g = grid.OffsetMax.Y;
                // Turns one step before the end so that the next move does not overshoot. With a
                // limit of 9400 and a step of 250 it turns back from 9150 upwards, and forward
                // again from 250 downwards.
                if (_direction > 0 && g >= _limit - _step) _direction = -1f;
                else if (_direction < 0 && g <= _step) _direction = 1f;
                _pointer.Y += _direction * _step;
                _host.Input.SetPointer(0, _pointer, true);
                _host.RunFrame();
            }
            return clock.Elapsed.TotalMilliseconds;
        }

        public void Dispose() => _host.Dispose();
    }

    /// <summary>
    /// Sorts a copy, so the caller's list keeps its order. Seven rounds give the element at index
    /// 3; forty slices give the mean of those at 19 and 20. The list must not be empty.
    /// </summary>
    private static double Median(List<double> xs)
    {
        var s = xs.Order().ToList();
        return s.Count % 2 == 1 ? s[s.Count / 2] : (s[s.Count / 2 - 1] + s[s.Count / 2]) / 2;
    }

    /// <summary>
    /// Views is 0 in a run without the list, BytesPerFrame is 0 unless allocation was measured, and
    /// RowsPassed includes the warm-up frames that the other per-frame figures leave out.
    /// </summary>
    private readonly record struct Result(double MicrosPerFrame, int Views, int Bound, double BytesPerFrame, double RowsPassed);

    /// <summary>
    /// Runs one whole drag in a host of its own and disposes it, so no list state passes from one
    /// measurement to the next. Both variants end up with a panel and its content, which lets a
    /// single loop drive either.
    /// </summary>
    private static Result Drag(int count, int frames, float step, bool measureAllocation = false, bool withList = true, int span = int.MaxValue)
    {
        using var host = new HeadlessHost(new RuntimeOptions { Platform = new NullPlatform { ScreenWidth = 1280, ScreenHeight = 720 } }, FrameTime);
        var rt = host.Runtime;
        BenchList? list = null;
        DragScrollPanel panel = null!;
        LayoutRect content = null!;
        rt.Build(() =>
        {
            var canvas = rt.CreateObject("canvas");
            canvas.AddComponent<LayoutRect>();
            canvas.AddComponent<Canvas>();
            var o = rt.CreateObject("list", canvas);
            o.AddComponent<LayoutRect>().Place(new Vector2(0.5f, 1), Vector2.Zero, new Vector2(400, 600), new Vector2(0.5f, 1));
            if (withList)
            {
                list = o.AddComponent<BenchList>();
                list.Names = Names(count);
            }
            else
            {
                // The same panel dragging one still picture, and an idle behaviour in the list's
                // place (the runtime's per-behaviour cost of a frame is not the list's): the
                // frame's cost without the list.
                o.AddComponent<Idle>();
                o.AddComponent<Image>();
                o.AddComponent<Mask>();
                panel = o.AddComponent<DragScrollPanel>();
                var c = rt.CreateObject("content", o);
                content = c.AddComponent<LayoutRect>();
                content.Place(new Vector2(0.5f, 1), Vector2.Zero, new Vector2(400, 0), new Vector2(0.5f, 1));
                c.AddComponent<Image>();
                panel.Content = content;
                panel.Movement = PanelMovement.Unrestricted;
                panel.Horizontal = false;
            }
        });
        rt.Interface.Layout();
        if (list is not null)
        {
            list.Count = count;
            list.NotifyDatasetChanged();
            panel = list.Layout!.ScrollPanel!;
            content = list.Layout.GridRect!;
        }
        // The fallback after ?? is the whole of count * RowHeight - 600, so the still picture gets
        // the range that a list of that many rows would fill.
        float limit = MathF.Min(list?.Layout!.LIMIT_BOTTOM ?? count * RowHeight - 600, (float)Math.Min(span, count) * RowHeight - 600);
        var pointer = new Vector2(640, 400);
        host.Input.SetPointer(0, pointer, true);
        host.RunFrame();
        float direction = 1f;
        double rows = 0;
        long bytesBefore = 0;
        // When allocation is measured, a fifth more frames (4000 for 20 000) run first, so views
        // made and buffers grown early are not counted. Otherwise this is 0 and the counters are
        // reset on the very first frame.
        int warm = measureAllocation ? frames / 5 : 0;
        var clock = Stopwatch.StartNew();
        for (int f = 0; f < frames + warm; f++)
        {
            if (f == warm)
            {
                // This counter covers the calling thread only, which is the thread that runs the
                // frames.
                bytesBefore = GC.GetAllocatedBytesForCurrentThread();
                clock.Restart();
            }
            float g = content.OffsetMax.Y;
            if (direction > 0 && g >= limit - step) direction = -1f;
            else if (direction < 0 && g <= step) direction = 1f;
            pointer.Y += direction * step;
            host.Input.SetPointer(0, pointer, true);
            host.RunFrame();
            // Uses the distance the content really moved and not the step asked for, so a drag
            // that the panel did not follow shows as fewer rows.
            rows += MathF.Abs(content.OffsetMax.Y - g) / RowHeight;
        }
        clock.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
        int n = list?.Layout!.GetScreenListSize() ?? 0;
        // Milliseconds × 1000 over the frames gives microseconds: 400 ms for 20 000 frames is 20
        // µs a frame.
        return new Result(
            clock.Elapsed.TotalMilliseconds * 1000 / frames,
            list?.ViewsCreated ?? 0,
            n + 2 + (list?.CacheSize ?? 0) + (list?.PoolSize ?? 0),
            measureAllocation ? (double)bytes / frames : 0,
            rows);
    }

    /// <summary>
    /// Made before the drag starts, so that binding a row hands over an existing string and formats
    /// none.
    /// </summary>
    private static string[] Names(int count)
    {
        var names = new string[count];
        for (int i = 0; i < count; i++) names[i] = "Row " + i.ToString(CultureInfo.InvariantCulture);
        return names;
    }

    private readonly record struct LevelResult(int Bindings, int Views, double BytesPerFrame, double BytesPerBinding);

    /// <summary>The game's level list in the real main menu, dragged to and fro over its whole length for 4 000 frames of 1/60 s.</summary>
    private static LevelResult LevelList(bool measureAllocation, bool withList = true)
    {
        using var host = new HeadlessHost(new RuntimeOptions { Platform = new NullPlatform { ScreenWidth = 1280, ScreenHeight = 720 } });
        var rt = host.Runtime;
        CurbsideGame.Register(rt);
        rt.Scenes.Load(CurbsideGame.MainMenuScene);
        host.RunFrames(5);
        // Inactive objects are searched too, because the panel that holds the list is switched on
        // only further down.
        var list = rt.FindObjectOfType<LevelsScroll>(includeInactive: true)!;
        var panelObject = list.SceneObject.Transform.Parent!.SceneObject;
        if (!withList)
        {
            // The list is disabled and not removed, and this happens before its panel is switched
            // on, so the rest of the menu still takes part in the frames.
            list.Enabled = false;
            list.SceneObject.AddComponent<Idle>();
        }
        panelObject.SetActive(true);
        rt.Interface.Layout();
        host.RunFrames(5);
        var grid = withList ? list.Layout!.GridRect! : null;
        var panel = list.SceneObject.GetComponent<DragScrollPanel>();
        // Without the list there is no grid to read, so a fixed range stands for its limit and the
        // steps summed in travelled stand for its position.
        float limit = withList ? list.Layout!.LIMIT_BOTTOM : 2900f;
        var pointer = new Vector2(640, 300);
        host.Input.SetPointer(0, pointer, true);
        host.RunFrame();
        float direction = 1f, step = 40f, travelled = 0f;
        const int frames = 4000;
        int warm = frames / 4;
        long before = 0;
        for (int f = 0; f < frames + warm; f++)
        {
            if (f == warm) before = GC.GetAllocatedBytesForCurrentThread();
            float g = grid?.OffsetMax.Y ?? travelled;
            // In the run without the list, steps of 40 reach 2880 after 72 frames, the first value
            // at or past 2900 − 40, and the drag turns there.
            if (direction > 0 && g >= limit - step) direction = -1f;
            else if (direction < 0 && g <= step) direction = 1f;
            travelled += direction * step;
            pointer.Y += direction * step;
            host.Input.SetPointer(0, pointer, true);
            host.RunFrame();
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        double perBinding = 0;
        if (withList)
        {
            // Binding alone, every laid-out row bound again and again to every level.
            var rows = list.AttachedScrap.ToArray();
            // Binds each of the 30 levels once before counting, so whatever a first binding
            // creates stays out of the figure. It needs at least one attached row.
            for (int i = 0; i < 30; i++) list.OnBindViewHolder(rows[0], i);
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            int binds = 0;
            for (int k = 0; k < 1000; k++)
                foreach (var row in rows)
                {
                    // The remainder keeps the index within 0 to 29 while both counters grow: k = 5
                    // with binds = 30 gives 65 % 30 = 5.
                    list.OnBindViewHolder(row, (k * 7 + binds) % 30);
                    binds++;
                }
            perBinding = (double)(GC.GetAllocatedBytesForCurrentThread() - b0) / binds;
        }
        return new LevelResult(withList ? list.BindCount : 0, withList ? list.ViewsCreated : 0, measureAllocation ? (double)bytes / frames : 0, perBinding);
    }

    /// <summary>A behaviour that does nothing: it stands in for the list in the frames measured without it.</summary>
    private sealed class Idle : Behaviour
    {
    }

    /// <summary>Rows of a text and a tinted picture; binding sets both from data made beforehand.</summary>
    private sealed class BenchList : RecyclerView<BenchList.Row>.Adapter
    {
        private static readonly Color[] s_tints =
        {
            new(1, 0.3f, 0.3f), new(0.3f, 1, 0.3f), new(0.3f, 0.3f, 1), new(1, 1, 0.3f),
        };

        /// <summary>
        /// Must not exceed Names.Length, since binding indexes Names without a check. It stays 0
        /// until the first layout pass is done.
        /// </summary>
        public int Count;
        public string[] Names = Array.Empty<string>();

        public sealed class Row : RecyclerView<Row>.ViewHolder
        {
            public readonly Text Label;
            public readonly Image Picture;

            /// <summary>
            /// Looks its components up once, so binding does no searching. It relies on
            /// OnCreateViewHolder having made a child called "Text" and put the picture on the row
            /// itself.
            /// </summary>
            public Row(SceneObject itemView)
                : base(itemView)
            {
                Label = itemView.Transform.Find("Text")!.SceneObject.GetComponent<Text>()!;
                Picture = itemView.GetComponent<Image>()!;
            }
        }

        public override int GetItemCount() => Count;

        public override SceneObject OnCreateViewHolder()
        {
            var o = Runtime.CreateObject("row", SceneObject);
            o.AddComponent<LayoutRect>().Place(new Vector2(0.5f, 1), Vector2.Zero, new Vector2(380, RowHeight), new Vector2(0.5f, 1));
            o.AddComponent<Image>();
            var t = Runtime.CreateObject("Text", o);
            t.AddComponent<LayoutRect>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(360, 60));
            t.AddComponent<Text>();
            return o;
        }

        public override void OnBindViewHolder(Row holder, int i)
        {
            holder.Label.Content = Names[i];
            // For these indices i & 3 equals i % 4, so row 5 gets tint 1. The mask fits only while
            // the table has exactly four entries.
            holder.Picture.Color = s_tints[i & 3];
        }
    }
}
