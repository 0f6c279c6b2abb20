using System.Globalization;
using System.Reflection;
using System.Text;
using Curbside.Engine;

namespace Curbside.Game.UI;

/// <summary>
/// A scrolling list of positions 0 … count − 1 in one column or one row that keeps item views
/// only for the positions around the visible window. A view whose position leaves the window is
/// first kept in place (the cache), then switched off and parked (the pool), and finally handed
/// to a position that scrolls in. The adapter subclass supplies the count, makes views and binds
/// them; the layout manager places them on the moving grid.
/// </summary>
/// <typeparam name="T">The adapter's own holder class.</typeparam>
public abstract partial class RecyclerView<T> : Behaviour, RecyclerView<T>.IAdapter
    where T : RecyclerView<T>.ViewHolder
{
    public float decelerationRate = 0.5f;
    public Orientation orientation = Orientation.VERTICAL;
    public System.Numerics.Vector2 Spacing = System.Numerics.Vector2.Zero;
    public bool IsReverse;
    public int PoolSize = 3;
    public int CacheSize = 3;
    private Pool? pool;
    public List<T> AttachedScrap = new();
    public List<T> Cache = new();
    private LayoutManager? layoutManager;

    // The recycling pass collects the window's holders here; kept so that a pass allocates nothing.
    private readonly List<T> _collected = new();
    private ConstructorInfo? _holderConstructor;
    private readonly object[] _constructorArgument = new object[1];

    /// <summary>Scroll axis of a list.</summary>
    public enum Orientation
    {
        VERTICAL = 0,
        HORIZONTAL = 1,
    }

    /// <summary>The three operations a concrete list provides.</summary>
    public interface IAdapter
    {
        int GetItemCount();

        SceneObject OnCreateViewHolder();

        void OnBindViewHolder(T holder, int i);
    }

    /// <summary>The list's access to a holder; holders expose these only through this interface.</summary>
    private interface IViewHolderInfo
    {
        int LastIndex { get; set; }

        int CurrentIndex { get; set; }

        SceneObject ItemView { get; set; }

        LayoutRect ItemRect { get; set; }

        ViewHolder.Status Status { get; set; }

        void Destroy();

        bool IsHidden();
    }

    /// <summary>Number of item views made so far (for tests and the benchmark: it should stay small).</summary>
    public int ViewsCreated { get; private set; }

    /// <summary>Number of <see cref="OnBindViewHolder"/> calls so far.</summary>
    public int BindCount { get; private set; }

    internal int ParkedCount => pool?.Scrap.Count ?? 0;

    /// <summary>Debug text of the three stores: the current position of every holder in each, in store order.</summary>
    public override string ToString()
    {
        var sb = new StringBuilder("Attached: {");
        foreach (var h in AttachedScrap) sb.Append(Info(h).CurrentIndex.ToString(CultureInfo.InvariantCulture)).Append(',');
        sb.Append("} Cache: {");
        foreach (var h in Cache) sb.Append(Info(h).CurrentIndex.ToString(CultureInfo.InvariantCulture)).Append(',');
        sb.Append("} Pool: {");
        if (pool is not null)
            foreach (var h in pool.Scrap) sb.Append(Info(h).CurrentIndex.ToString(CultureInfo.InvariantCulture)).Append(',');
        sb.Append('}');
        return sb.ToString();
    }

    public abstract SceneObject OnCreateViewHolder();

    public abstract void OnBindViewHolder(T holder, int i);

    public abstract int GetItemCount();

    /// <summary>Runs when the list's object is created, before its first frame: grid, panel, and a rebuild at 0 (usually empty: the adapter loads its data later).</summary>
    protected override void OnCreate()
    {
        layoutManager = new LayoutManager(this, orientation);
        var children = Transform.Children;
        for (int i = children.Count - 1; i >= 0; i--) Runtime.Destroy(children[i].SceneObject);
        layoutManager.Create();
        OnDataChange(0);
    }

    /// <summary>Rebuilds the list with <paramref name="pos"/> at the start edge; a position outside 0 … count is ignored.</summary>
    internal void OnDataChange(int pos)
    {
        if (layoutManager is null) return;
        int count = GetItemCount();
        if (pos < 0 || pos > count) return;
        // A rebuild at the count itself (the position jump passes its caller's position through)
        // is turned into one at the last position, so no adapter is ever asked to bind a position
        // outside 0 … count − 1 and the jump still lands at the end.
        if (pos == count && count > 0) pos = count - 1;
        layoutManager.IsCreating = true;
        try
        {
            Clear();
            if (PoolSize < 1) Log.Warning($"{SceneObject.Name}: a pool size of {PoolSize} keeps nothing; parked rows are destroyed at once.");
            pool = new Pool { poolSize = PoolSize, cacheSize = CacheSize };
            if (GetItemCount() > 0)
            {
                var first = MakeHolder(pos);
                AddToAttachedScrap(first, true);
                layoutManager.SetPositionViewHolder(first);
                Bind(first, pos);
                layoutManager.OnDataChange(Info(first).ItemView, pos);
                int n = layoutManager.GetScreenListSize();
                for (int i = pos + 1; i <= pos + n; i++)
                {
                    if (i >= GetItemCount()) continue;
                    var h = MakeHolder(i);
                    AddToAttachedScrap(h, true);
                    layoutManager.SetPositionViewHolder(h);
                    Bind(h, i);
                }
                layoutManager.ClampList();
            }
        }
        finally
        {
            layoutManager.IsCreating = false;
        }
    }

    /// <summary>The recycling pass after a movement of the grid: the window's holders, reclaimed or reused, in position order.</summary>
    private void UpdateScrap()
    {
        var lm = layoutManager!;
        int first = lm.GetFirstPosition();
        int n = lm.GetScreenListSize();
        _collected.Clear();
        for (int p = first - 1; p <= first + n; p++)
        {
            var h = TryGetViewHolderForPosition(p);
            if (h is not null) _collected.Add(h);
        }
        ThrowAttachedScrapToCache();
        AttachedScrap.Clear();
        AttachedScrap.AddRange(_collected);
        _collected.Clear();
    }

    private T? TryGetViewHolderForPosition(int position)
    {
        if (position < 0 || position >= GetItemCount()) return null;
        for (int i = 0; i < AttachedScrap.Count; i++)
        {
            if (Info(AttachedScrap[i]).CurrentIndex != position) continue;
            var h = AttachedScrap[i];
            AttachedScrap.RemoveAt(i);
            return h;
        }
        for (int i = 0; i < Cache.Count; i++)
        {
            if (Info(Cache[i]).CurrentIndex != position) continue;
            // Still in place and still showing this position: no binding, no move.
            var h = Cache[i];
            Cache.RemoveAt(i);
            return h;
        }
        var holder = pool?.GetFromPool();
        if (holder is not null)
        {
            var info = Info(holder);
            info.Status = ViewHolder.Status.SCRAP;
            info.LastIndex = info.CurrentIndex;
            info.CurrentIndex = position;
        }
        else
        {
            holder = MakeHolder(position);
        }
        layoutManager!.AttachToGrid(holder, true);
        Bind(holder, position);
        return holder;
    }

    private void AddToAttachedScrap(T holder, bool up)
    {
        layoutManager!.AttachToGrid(holder, up);
        Info(holder).ItemView.SetActive(true);
        AttachedScrap.Add(holder);
    }

    private void ThrowAttachedScrapToCache()
    {
        for (int i = 0; i < AttachedScrap.Count; i++) ThrowToCache(AttachedScrap[i]);
    }

    private void ThrowToCache(T holder)
    {
        Info(holder).Status = ViewHolder.Status.CACHE;
        Cache.Add(holder);
        if (Cache.Count > CacheSize)
        {
            var oldest = Cache[0];
            ThrowToPool(oldest);
            Cache.RemoveAt(0);
        }
    }

    private void ThrowToPool(T holder)
    {
        var info = Info(holder);
        info.Status = ViewHolder.Status.RECYCLED;
        info.ItemView.SetActive(false);
        var evicted = pool!.Throw(holder);
        if (evicted is not null) Info(evicted).Destroy();
    }

    /// <summary>Destroys every item view (attached, cached and parked) and empties the stores.</summary>
    private void Clear()
    {
        layoutManager?.Clear();
        AttachedScrap.Clear();
        Cache.Clear();
        pool = null;
    }

    private T MakeHolder(int position)
    {
        var view = OnCreateViewHolder() ?? throw new InvalidOperationException($"{GetType().Name}.{nameof(OnCreateViewHolder)} returned no item view.");
        ViewsCreated++;
        var holder = NewHolder(view);
        var info = Info(holder);
        info.CurrentIndex = position;
        info.LastIndex = position;
        info.Status = ViewHolder.Status.SCRAP;
        return holder;
    }

    /// <summary>
    /// A holder of the adapter's type for a new item view: by default its public constructor that
    /// takes the item view. An adapter may make its holders itself instead.
    /// </summary>
    protected virtual T NewHolder(SceneObject itemView)
    {
        _holderConstructor ??= typeof(T).GetConstructor(new[] { typeof(SceneObject) })
            ?? throw new InvalidOperationException($"{typeof(T).Name} needs a public constructor taking the item view ({nameof(SceneObject)}).");
        _constructorArgument[0] = itemView;
        try
        {
            return (T)_holderConstructor.Invoke(_constructorArgument);
        }
        catch (TargetInvocationException e) when (e.InnerException is not null)
        {
            throw e.InnerException;
        }
    }

    private void Bind(T holder, int position)
    {
        BindCount++;
        OnBindViewHolder(holder, position);
    }

    private static IViewHolderInfo Info(T holder) => holder;

    /// <summary>The layout manager's position now at the start edge (key scrolling reads it).</summary>
    protected int FirstVisiblePosition => layoutManager?.GetFirstPosition() ?? 0;

    internal LayoutManager? Layout => layoutManager;
}
