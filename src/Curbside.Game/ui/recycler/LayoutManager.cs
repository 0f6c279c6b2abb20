using System.Collections;
using System.Numerics;
using Curbside.Engine;

namespace Curbside.Game.UI;

public abstract partial class RecyclerView<T>
{
    /// <summary>
    /// The list's geometry and movement: the grid that carries the rows, the drag-scroll panel,
    /// the row measure, the scroll limit, the clamp, the first position, and the programmatic
    /// scrolls (position jump, smooth and fraction scroll).
    /// </summary>
    internal sealed class LayoutManager
    {
        /// <summary>Units a programmatic scroll advances per frame.</summary>
        public const float ScrollSpeed = 50f;

        public Orientation orientation;
        public Vector2 RowDimension;
        public Vector2 RowScale;
        public DragScrollPanel? ScrollPanel;
        public LayoutRect? SelfRect;
        public LayoutRect? GridRect;
        public SceneObject? Grid;
        public float LIMIT_BOTTOM;
        public bool IsCreating;
        public bool isClickDown;
        public RecyclerView<T> recyclerView;

        public LayoutManager(RecyclerView<T> recyclerView, Orientation orientation)
        {
            this.recyclerView = recyclerView;
            this.orientation = orientation;
        }

        private bool Vertical => orientation == Orientation.VERTICAL;

        /// <summary>Vertical normal and horizontal reversed lists: the grid's pivot is on its upper or right edge and its offset runs 0 … L.</summary>
        private bool Positive => Vertical ? !recyclerView.IsReverse : recyclerView.IsReverse;

        private Vector2 ConfigurationPoint => (Vertical, recyclerView.IsReverse) switch
        {
            (true, false) => new Vector2(0.5f, 1f),
            (true, true) => new Vector2(0.5f, 0f),
            (false, false) => new Vector2(0f, 0.5f),
            _ => new Vector2(1f, 0.5f),
        };

        /// <summary>The grid's upper-right offset along the axis (the grid offset, its size there being 0).</summary>
        private float E => GridRect is null ? 0f : Component(GridRect.OffsetMax);

        public void Create()
        {
            var list = recyclerView.SceneObject;
            SelfRect = list.GetComponent<LayoutRect>()
                ?? throw new InvalidOperationException($"The list '{list.Name}' needs a {nameof(LayoutRect)} on its object.");
            // The grid is made in place under the list rather than at the root and moved in: a
            // grid parented from the root keeps its world scale of 1 and so would draw its rows
            // smaller than the rest of the interface whenever the canvas is scaled to the window.
            Grid = recyclerView.Runtime.CreateObject("Grid", list);
            GridRect = Grid.AddComponent<LayoutRect>();
            GridRect.SizeDelta = Vector2.Zero;
            GridRect.AnchorMin = ConfigurationPoint;
            GridRect.AnchorMax = ConfigurationPoint;
            GridRect.Pivot = ConfigurationPoint;
            GridRect.AnchoredPosition = Vector2.Zero;

            ScrollPanel = list.GetComponent<DragScrollPanel>() ?? list.AddComponent<DragScrollPanel>();
            ScrollPanel.Content = GridRect;
            ScrollPanel.ValueChanged += _ => OnScroll();
            ScrollPanel.Viewport = SelfRect;
            ScrollPanel.Movement = PanelMovement.Unrestricted;
            ScrollPanel.Inertia = true;
            ScrollPanel.ScrollSensitivity = 10f;
            ScrollPanel.DecelerationRate = recyclerView.decelerationRate;
            ScrollPanel.Vertical = orientation == Orientation.VERTICAL;
            ScrollPanel.Horizontal = orientation == Orientation.HORIZONTAL;

            if (list.GetComponent<Image>() is null) list.AddComponent<Image>().Color = new Color(0f, 0f, 0f, 0.01f);
            if (list.GetComponent<Mask>() is null) list.AddComponent<Mask>();
            if (list.GetComponent<PointerTrigger>() is not null) return;
            var trigger = list.AddComponent<PointerTrigger>();
            trigger.Add(PointerTriggerKind.Up, () => isClickDown = false);
            trigger.Add(PointerTriggerKind.Down, () => isClickDown = true);
        }

        public Vector2 GetRowSize() => Vertical
            ? new Vector2(0f, RowScale.Y * RowDimension.Y + recyclerView.Spacing.Y)
            : new Vector2(RowScale.X * RowDimension.X + recyclerView.Spacing.X, 0f);

        private float R => Component(GetRowSize());

        /// <summary>Rows that fit the whole screen in pixels (not the list's rectangle).</summary>
        public int GetScreenListSize()
        {
            float r = R;
            // A row of no size (nothing measured yet, or an empty template) fits no whole number of
            // times: the window is then only the first position and its neighbours.
            if (!(r > 0f)) return 0;
            var platform = recyclerView.Runtime.Platform;
            float screen = Vertical ? platform.ScreenHeight : platform.ScreenWidth;
            return (int)MathF.Floor(screen / r);
        }

        /// <summary>The position at the start edge: the grid offset, clamped to its range, in rows, halves to even.</summary>
        public int GetFirstPosition()
        {
            if (GridRect is null) return 0;
            float g = Component(GridRect.OffsetMin);
            float l = LIMIT_BOTTOM;
            if (Positive)
            {
                if (g < 0) g = 0;
                else if (g > l) g = l;
            }
            else
            {
                if (g < -l) g = -l;
                else if (g > 0) g = 0;
            }
            float r = R;
            if (!(r > 0f)) return 0;
            int first = (int)MathF.Round(g / r, MidpointRounding.ToEven);
            return Positive ? first : Math.Abs(first);
        }

        public void SetPivot(LayoutRect rect) => rect.Pivot = ConfigurationPoint;

        public void SetPositionViewHolder(T holder)
        {
            IViewHolderInfo info = holder;
            float ri = R * info.CurrentIndex;
            var local = (Vertical, recyclerView.IsReverse) switch
            {
                (true, false) => new Vector3(0, -ri, 0),
                (true, true) => new Vector3(0, ri, 0),
                (false, false) => new Vector3(ri, 0, 0),
                _ => new Vector3(-ri, 0, 0),
            };
            info.ItemView.Transform.LocalPosition = local;
        }

        public void AttachToGrid(T holder, bool up)
        {
            IViewHolderInfo info = holder;
            var view = info.ItemView;
            view.Transform.SetParentKeepingWorldPlacement(Grid!.Transform);
            if (up) view.Transform.SetAsLastSibling();
            else view.Transform.SetAsFirstSibling();
            view.SetNameNumber(info.CurrentIndex);
            view.SetActive(true);
            SetPivot(info.ItemRect);
            SetPositionViewHolder(holder);
        }

        /// <summary>Measures the row from <paramref name="view"/>, computes the scroll limit and moves the grid so that <paramref name="pos"/> sits at the start edge.</summary>
        public void OnDataChange(SceneObject view, int pos)
        {
            var rect = view.GetComponent<LayoutRect>()!;
            RowDimension = rect.Size;
            var scale = view.Transform.LocalScale;
            RowScale = new Vector2(scale.X, scale.Y);
            float r = R;
            int count = recyclerView.GetItemCount();
            var self = SelfRect!.Size;
            LIMIT_BOTTOM = Vertical
                ? r * count - self.Y - recyclerView.Spacing.Y
                : r * count - self.X - recyclerView.Spacing.X;

            float v = r * pos;
            switch (Vertical, recyclerView.IsReverse)
            {
                case (true, false):
                case (false, true):
                    GridMove(v);
                    break;
                case (false, false):
                    WriteLocal(-v);
                    GridMove(-v);
                    break;
                default:
                    // The grid move alone leaves a bottom-anchored grid in place; the jump moves it
                    // through its local position, as the horizontal normal jump does, so that a
                    // jump in an upward list lands where it was asked to.
                    WriteLocal(-v);
                    GridMove(-v);
                    break;
            }
        }

        /// <summary>Pulls the grid back into its range; the clamp is hard (the panel itself applies no limits).</summary>
        public void ClampList()
        {
            if (GridRect is null) return;
            float e = E, l = LIMIT_BOTTOM;
            if (Positive)
            {
                if (e < 0) GridMove(0);
                else if (e > l) GridMove(l);
            }
            else
            {
                // The local-position write equals the grid offset when the list's pivot lies on the
                // edge where the grid is anchored; the game's lists are built that way.
                if (e > 0)
                {
                    WriteLocal(0);
                    GridMove(0);
                }
                else if (e < -l)
                {
                    WriteLocal(-l);
                    GridMove(-l);
                }
            }
        }

        public bool IsStateValid()
        {
            if (recyclerView.GetItemCount() == 0) return true;
            foreach (IViewHolderInfo h in recyclerView.AttachedScrap)
                if (!h.IsHidden()) return true;
            return false;
        }

        public void Invalidate()
        {
            float e = E, l = LIMIT_BOTTOM;
            bool beyond = Positive ? e > l : e < -l;
            recyclerView.OnDataChange(beyond ? recyclerView.GetItemCount() - 1 : 0);
        }

        /// <summary>The scroll handler: after every movement of the grid.</summary>
        public void OnScroll()
        {
            if (IsCreating) return;
            if (!IsStateValid())
            {
                Invalidate();
                return;
            }
            recyclerView.UpdateScrap();
            ClampList();
        }

        /// <summary>Destroys every row view on the grid.</summary>
        public void Clear()
        {
            if (Grid is null) return;
            var rt = recyclerView.Runtime;
            // Backwards: outside a frame a destroyed child leaves the list at once.
            var children = Grid.Transform.Children;
            for (int i = children.Count - 1; i >= 0; i--) rt.Destroy(children[i].SceneObject);
        }

        public bool IsVerticalOrientation() => orientation == Orientation.VERTICAL;

        public void ScrollTo(Vector2 dir) => recyclerView.StartSequence(IScrollTo(dir, ScrollSpeed));

        public void ScrollTo(int position) => recyclerView.StartSequence(INotifyDatasetChanged(position));

        public void SmothScrollTo(int position)
        {
            // A list that cannot scroll (L ≤ 0) has no fraction to aim at: it aims at the start.
            float l = LIMIT_BOTTOM;
            float f = l > 0f ? R * position / l : 0f;
            var dir = IsVerticalOrientation() ? new Vector2(0, f) : new Vector2(f, 0);
            recyclerView.StartSequence(IScrollTo(dir, ScrollSpeed));
        }

        private IEnumerator INotifyDatasetChanged(int position)
        {
            SetInertia(false);
            recyclerView.OnDataChange(position);
            yield return WaitEndOfFrame.Instance;
            OnScroll();
            SetInertia(true);
        }

        private IEnumerator IScrollTo(Vector2 dir, float speed)
        {
            SetInertia(false);
            float l = LIMIT_BOTTOM;
            // Targets are kept within 0 … L: a target before the start would never be reached
            // (the clamp holds the grid at 0) and the scroll would run until a press. In upward
            // and rightward-from-the-left lists (negative offsets) the target and the writes are
            // mirrored, so these scrolls move those lists too.
            float v = Math.Clamp(Component(dir) * l, 0f, MathF.Max(l, 0f));
            if (!Positive) v = -v;
            bool goUp = E > v;
            float y = E;
            while (true)
            {
                if ((goUp && !(E > v)) || (!goUp && !(E < v))) break;
                y = goUp ? y - speed : y + speed;
                if (Positive && y > l)
                {
                    Write(l);
                    OnScroll();
                    break;
                }
                if (!Positive && y < -l)
                {
                    Write(-l);
                    OnScroll();
                    break;
                }
                Write(y);
                OnScroll();
                yield return WaitEndOfFrame.Instance;
                if (isClickDown) break;
            }
            SetInertia(true);
        }

        private void Write(float y)
        {
            if (!Positive) WriteLocal(y);
            GridMove(y);
        }

        private void SetInertia(bool on)
        {
            if (ScrollPanel is not null) ScrollPanel.Inertia = on;
        }

        /// <summary>Sets the grid's upper-right offset along the axis to <paramref name="v"/>, then its size there to 0.</summary>
        private void GridMove(float v)
        {
            var rect = GridRect!;
            var max = rect.OffsetMax;
            rect.OffsetMax = Vertical ? new Vector2(max.X, v) : new Vector2(v, max.Y);
            var size = rect.SizeDelta;
            rect.SizeDelta = Vertical ? new Vector2(size.X, 0) : new Vector2(0, size.Y);
        }

        /// <summary>Writes the grid's local position along the axis (z = 0, the other component kept).</summary>
        private void WriteLocal(float v)
        {
            var t = Grid!.Transform;
            var lp = t.LocalPosition;
            t.LocalPosition = Vertical ? new Vector3(lp.X, v, 0) : new Vector3(v, lp.Y, 0);
        }

        private float Component(Vector2 v) => Vertical ? v.Y : v.X;
    }
}
