using System.Numerics;
using Curbside.Engine;

namespace Curbside.Game.UI;

public abstract partial class RecyclerView<T>
{
    /// <summary>One item view with the position it shows and the store it was last put in.</summary>
    public abstract class ViewHolder : IViewHolderInfo
    {
        private SceneObject itemView;
        private LayoutRect itemRect;
        private int last_index;
        private int current_index;
        private Status status;

        /// <summary>Which store a holder was last put in.</summary>
        public enum Status
        {
            SCRAP = 0,
            CACHE = 1,
            RECYCLED = 2,
        }

        protected ViewHolder(SceneObject itemView)
        {
            ArgumentNullException.ThrowIfNull(itemView);
            this.itemView = itemView;
            itemRect = itemView.GetComponent<LayoutRect>()
                ?? throw new InvalidOperationException($"Item view '{itemView.Name}' has no {nameof(LayoutRect)}; a list row needs one.");
        }

        /// <summary>The position this holder shows now.</summary>
        public int GetAdapterPosition() => current_index;

        int IViewHolderInfo.LastIndex
        {
            get => last_index;
            set => last_index = value;
        }

        int IViewHolderInfo.CurrentIndex
        {
            get => current_index;
            set => current_index = value;
        }

        SceneObject IViewHolderInfo.ItemView
        {
            get => itemView;
            set => itemView = value;
        }

        LayoutRect IViewHolderInfo.ItemRect
        {
            get => itemRect;
            set => itemRect = value;
        }

        Status IViewHolderInfo.Status
        {
            get => status;
            set => status = value;
        }

        void IViewHolderInfo.Destroy() => itemView.Runtime.Destroy(itemView);

        bool IViewHolderInfo.IsHidden() => !IsVisibleFrom(itemRect);

        /// <summary>The position shown before the holder was last handed to another one.</summary>
        internal int LastIndex => last_index;

        internal Status CurrentStatus => status;

        /// <summary>
        /// Corners of a rectangle that lie on the screen: world corners compared as they are (the
        /// interface's world is the screen in pixels from the lower left) with 0 ≤ x &lt; width
        /// and 0 ≤ y &lt; height.
        /// </summary>
        internal static int CountCornersVisibleFrom(LayoutRect rect)
        {
            Span<Vector3> corners = stackalloc Vector3[4];
            rect.GetWorldCorners(corners);
            var platform = rect.Runtime.Platform;
            int w = platform.ScreenWidth, h = platform.ScreenHeight;
            int visible = 0;
            foreach (var c in corners)
                if (c.X >= 0 && c.X < w && c.Y >= 0 && c.Y < h) visible++;
            return visible;
        }

        internal static bool IsVisibleFrom(LayoutRect rect) => CountCornersVisibleFrom(rect) > 0;
    }

    /// <summary>Parked holders, oldest first, up to a capacity; parking into a full pool hands back the oldest.</summary>
    private sealed class Pool
    {
        public int poolSize;
        public int cacheSize;
        public readonly Queue<T> Scrap = new();

        /// <summary>Parks a holder; returns the holder that no longer fits (to be destroyed), or none.</summary>
        public T? Throw(T holder)
        {
            ((IViewHolderInfo)holder).Status = ViewHolder.Status.RECYCLED;
            // A pool of capacity 0 or less keeps nothing: the holder itself goes.
            if (poolSize < 1) return holder;
            if (Scrap.Count < poolSize)
            {
                Scrap.Enqueue(holder);
                return null;
            }
            var oldest = Scrap.Dequeue();
            Scrap.Enqueue(holder);
            return oldest;
        }

        public T? GetFromPool() => Scrap.Count == 0 ? null : Scrap.Dequeue();

        public bool IsFull() => Scrap.Count >= poolSize;
    }
}

/// <summary>Something whose data can be announced as changed.</summary>
public interface IDataObservable
{
    void NotifyDatasetChanged();
}
