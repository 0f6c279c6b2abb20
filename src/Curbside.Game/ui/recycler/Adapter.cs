using System.Numerics;

namespace Curbside.Game.UI;

public abstract partial class RecyclerView<T>
{
    /// <summary>
    /// The base of every concrete list: a recycler view with the operations a screen uses to
    /// announce new data and to scroll the list from code.
    /// </summary>
    public abstract class Adapter : RecyclerView<T>, IDataObservable
    {
        /// <summary>Rebuilds the list at 0 at once.</summary>
        public virtual void NotifyDatasetChanged() => OnDataChange(0);

        /// <summary>Fraction scroll: the axis component of <paramref name="pos"/> is a share of the scroll limit (0 start, 1 far end).</summary>
        public void ScrollBy(Vector2 pos) => Layout?.ScrollTo(pos);

        /// <summary>Position jump: makes <paramref name="position"/> the first item shown.</summary>
        public void ScrollTo(int position) => Layout?.ScrollTo(position);

        /// <summary>Smooth scroll towards <paramref name="position"/>, 50 units a frame.</summary>
        public void SmothScrollTo(int position) => Layout?.SmothScrollTo(position);
    }
}
