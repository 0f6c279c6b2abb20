using System.Numerics;
using Curbside.Engine;
using Curbside.Game.UI;

namespace Curbside.Game.Tests;

/// <summary>A list of numbered rows for the recycler tests: it counts the views it makes and records every binding.</summary>
internal sealed class NumberList : RecyclerView<NumberList.Row>.Adapter
{
    public int Count;
    public Vector2 RowSize = new(200, 100);
    public readonly List<int> Bound = new();

    public sealed class Row : UI.RecyclerView<Row>.ViewHolder
    {
        public Row(SceneObject itemView)
            : base(itemView)
        {
            View = itemView;
        }

        public SceneObject View { get; }
    }

    public override int GetItemCount() => Count;

    public override SceneObject OnCreateViewHolder()
    {
        var o = Runtime.CreateObject("row", SceneObject);
        o.AddComponent<LayoutRect>().SizeDelta = RowSize;
        o.AddComponent<Image>();
        return o;
    }

    public override void OnBindViewHolder(Row holder, int i) => Bound.Add(i);
}

/// <summary>
/// A canvas of 1280×720 with one list placed at the edge where its grid is anchored (top, bottom,
/// left or right), so the grid offset and the grid's local position agree in every configuration.
/// </summary>
internal sealed class ListRig : IDisposable
{
    private ListRig(HeadlessHost host, NumberList list, bool vertical, bool reverse)
    {
        Host = host;
        List = list;
        Vertical = vertical;
        Reverse = reverse;
    }

    public HeadlessHost Host { get; }

    public NumberList List { get; }

    public bool Vertical { get; }

    public bool Reverse { get; }

    public bool Positive => Vertical != Reverse;

    public Runtime Runtime => Host.Runtime;

    public RecyclerView<NumberList.Row>.LayoutManager Layout => List.Layout!;

    public LayoutRect Grid => Layout.GridRect!;

    public DragScrollPanel Panel => Layout.ScrollPanel!;

    /// <summary>The grid offset along the scroll axis.</summary>
    public float G => Vertical ? Grid.OffsetMax.Y : Grid.OffsetMax.X;

    /// <summary>Positions of the laid-out holders, in list order.</summary>
    public int[] Attached => List.AttachedScrap.Select(h => h.GetAdapterPosition()).ToArray();

    public static ListRig Make(int count, float r = 100, float length = 800, bool vertical = true, bool reverse = false,
        int cache = 3, int pool = 3, float spacing = 0, float across = 200, int screenWidth = 1280, int screenHeight = 720)
    {
        var host = new HeadlessHost(new RuntimeOptions { Platform = new NullPlatform { ScreenWidth = screenWidth, ScreenHeight = screenHeight } });
        var rt = host.Runtime;
        Vector2 point = (vertical, reverse) switch
        {
            (true, false) => new Vector2(0.5f, 1),
            (true, true) => new Vector2(0.5f, 0),
            (false, false) => new Vector2(0, 0.5f),
            _ => new Vector2(1, 0.5f),
        };
        NumberList list = null!;
        rt.Build(() =>
        {
            var canvas = rt.CreateObject("Canvas");
            canvas.AddComponent<LayoutRect>();
            canvas.AddComponent<Canvas>();
            var o = rt.CreateObject("List", canvas);
            o.AddComponent<LayoutRect>().Place(point, Vector2.Zero, vertical ? new Vector2(400, length) : new Vector2(length, 300), point);
            list = o.AddComponent<NumberList>();
            list.orientation = vertical ? RecyclerView<NumberList.Row>.Orientation.VERTICAL : RecyclerView<NumberList.Row>.Orientation.HORIZONTAL;
            list.IsReverse = reverse;
            list.CacheSize = cache;
            list.PoolSize = pool;
            list.Spacing = vertical ? new Vector2(0, spacing) : new Vector2(spacing, 0);
            list.RowSize = vertical ? new Vector2(across, r) : new Vector2(r, across);
        });
        rt.Interface.Layout();
        list.Count = count;
        list.NotifyDatasetChanged();
        host.RunFrame();
        return new ListRig(host, list, vertical, reverse);
    }

    /// <summary>Moves the grid by <paramref name="d"/> along the axis through the panel, then runs the frame that reports it.</summary>
    public void MoveBy(float d)
    {
        Panel.MoveContent(Vertical ? new Vector2(0, d) : new Vector2(d, 0));
        Host.RunFrame();
    }

    /// <summary>Moves the grid to offset <paramref name="g"/> and runs a frame.</summary>
    public void MoveTo(float g) => MoveBy(g - G);

    /// <summary>Moves the grid to <paramref name="g"/> in steps of at most 100, a frame each, as a drag would (a jump of a whole window would rebuild the list).</summary>
    public void StepTo(float g)
    {
        while (MathF.Abs(g - G) > 100) MoveBy(MathF.CopySign(100, g - G));
        MoveTo(g);
    }

    public void Dispose() => Host.Dispose();
}
