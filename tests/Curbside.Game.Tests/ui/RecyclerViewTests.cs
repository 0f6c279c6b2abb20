/*
 * Checks how a recycling list picks, places, reuses and destroys its row views while its grid
 * scrolls. A test builds a ListRig, moves the grid through it or calls the list's own scroll
 * methods, runs frames, and compares the offset, the attached positions and the debug text with
 * worked values. With the rig's default rows of 100 on a 720-high canvas, n is 7, so a window away
 * from the ends holds nine rows, first − 1 to first + 7. A row leaving the window goes to the
 * cache, from there to the pool, and is destroyed when the pool overflows.
 */
using System.Numerics;
using Curbside.Engine;
using Curbside.Game.UI;

namespace Curbside.Game.Tests;

public sealed class RecyclerViewTests
{
    /// <summary>
    /// Pairs of vertical and reverse. The offset grows positive for (true, false) and (false, true)
    /// and negative for the other two, so the tests multiply their distances by a sign.
    /// </summary>
    public static TheoryData<bool, bool> Configurations => new()
    {
        { true, false },
        { true, true },
        { false, false },
        { false, true },
    };

    [Theory]
    [MemberData(nameof(Configurations))]
    public void TheScrollLimitAndTheFirstPositionFollowTheRowMeasure(bool vertical, bool reverse)
    {
        using var rig = ListRig.Make(100, r: 100, length: 800, vertical: vertical, reverse: reverse);
        // The limit is the length of the rows less the length of the list: 100 × 100 − 800 = 9200.
        // It is positive even where the grid itself moves to negative offsets.
        Assert.Equal(9200f, rig.Layout.LIMIT_BOTTOM);
        float sign = rig.Positive ? 1 : -1;
        rig.MoveTo(250 * sign);
        Assert.Equal(250 * sign, rig.G);
        Assert.Equal(2, rig.Layout.GetFirstPosition()); // 2.5 goes to the even 2
        rig.MoveTo(350 * sign);
        Assert.Equal(4, rig.Layout.GetFirstPosition()); // 3.5 goes to the even 4
        // first − 1 … first + n, n being the rows that fit the screen (7 of its 720 pixels, 12 of its 1280)
        Assert.Equal(Enumerable.Range(3, rig.Layout.GetScreenListSize() + 2), rig.Attached);
    }

    [Theory]
    [MemberData(nameof(Configurations))]
    public void ScrollingToAndFroKeepsTheWindowPlacedAndTheViewsFew(bool vertical, bool reverse)
    {
        using var rig = ListRig.Make(300, r: 100, length: 800, vertical: vertical, reverse: reverse);
        int n = rig.Layout.GetScreenListSize();
        float sign = rig.Positive ? 1 : -1;
        // Steps of 37 do not divide the row measure, so the window changes at varying offsets. The
        // run goes out to 7400, short of the limit of 29200, and comes back to 0.
        for (int step = 0; step < 400; step++)
        {
            rig.MoveBy(sign * (step < 200 ? 37 : -37));
            int first = rig.Layout.GetFirstPosition();
            // The window is clipped to the list: at first = 0 it would begin at −1, so one row
            // fewer is attached there.
            var expected = Enumerable.Range(first - 1, n + 2).Where(p => p >= 0 && p < 300);
            Assert.Equal(expected, rig.Attached);
            foreach (var h in rig.List.AttachedScrap)
            {
                float ri = 100 * h.GetAdapterPosition();
                // Rows run away from the anchored edge: down or right in a plain list, up or left
                // in a reversed one. Row 3 of a plain vertical list thus sits at y = −300.
                float along = vertical ? (reverse ? ri : -ri) : (reverse ? -ri : ri);
                var expectedPlace = vertical ? new Vector3(0, along, 0) : new Vector3(along, 0, 0);
                Assert.Equal(expectedPlace, h.View.Transform.LocalPosition);
                Assert.True(h.View.ActiveSelf);
            }
        }
        // New views may be made only until the window and both stores are full: 7 + 2 + 3 + 3 = 15
        // in a vertical list, 12 + 2 + 3 + 3 = 20 in a horizontal one.
        Assert.True(rig.List.ViewsCreated <= n + 2 + rig.List.CacheSize + rig.List.PoolSize, $"{rig.List.ViewsCreated} views made");
    }

    [Fact]
    public void ASmoothScrollAdvancesFiftyAFrameAndStopsPastItsTarget()
    {
        // 20 rows of 120 in a 400-high list: L = 2000; position 3 is at 360.
        using var rig = ListRig.Make(20, r: 120, length: 400);
        Assert.Equal(2000f, rig.Layout.LIMIT_BOTTOM);
        var written = new List<float>();
        rig.List.SmothScrollTo(3);
        // Read before a frame has run, this must already be 50: the call itself takes the first
        // step.
        written.Add(rig.G);
        Assert.False(rig.Panel.Inertia);
        // Seven more steps reach 400, so the remaining frames prove that the grid has come to
        // rest. Only changed offsets are recorded, which keeps the resting frames out of the list.
        for (int frame = 0; frame < 12; frame++)
        {
            rig.Host.RunFrame();
            if (rig.G != written[^1]) written.Add(rig.G);
        }
        // At 350 the target of 360 is not yet reached, so one more whole step is taken and the
        // scroll ends at 400 instead of being pulled back.
        Assert.Equal(new float[] { 50, 100, 150, 200, 250, 300, 350, 400 }, written);
        Assert.True(rig.Panel.Inertia);
    }

    [Theory]
    [InlineData(1f, 2000f)]
    [InlineData(0.5f, 1000f)]
    [InlineData(-0.5f, 0f)] // a target before the start is held at the start, and the scroll ends there
    public void AFractionScrollStopsAtItsTargetOrExactlyAtTheLimit(float fraction, float end)
    {
        using var rig = ListRig.Make(20, r: 120, length: 400);
        // The fraction is taken of the scroll limit, so 0.5 aims at 0.5 × 2000 = 1000.
        rig.List.ScrollBy(new Vector2(0, fraction));
        // Sixty frames of 50 cover 3000, more than the longest scroll here needs.
        rig.Host.RunFrames(60);
        // A target inside the list may be overshot by up to one step; the limit may not, hence the
        // exact check for a fraction of 1.
        Assert.InRange(rig.G, end, end + 50);
        if (fraction == 1f) Assert.Equal(2000f, rig.G);
        Assert.True(rig.Panel.Inertia);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void SmoothScrollsMoveTheListsThatRunUpwardsOrLeftwardsToo(bool vertical)
    {
        // Passing vertical as reverse too gives the two negative configurations: a vertical list
        // that is reversed and a horizontal one that is not.
        using var rig = ListRig.Make(20, r: 120, length: 400, vertical: vertical, reverse: vertical);
        Assert.False(rig.Positive);
        rig.List.SmothScrollTo(3);
        rig.Host.RunFrames(20);
        Assert.Equal(-400f, rig.G);
        // 400 / 120 = 3.33 rounds to 3, so the overshoot still leaves the wanted row first.
        Assert.Equal(3, rig.Layout.GetFirstPosition());
    }

    [Fact]
    public void APressOnTheListStopsASmoothScrollAtTheEndOfThatFrame()
    {
        // Rows 200 wide in a 400-wide list leave the list's own background to press.
        using var rig = ListRig.Make(100, r: 100, length: 800);
        // Row 50 lies at 5000, a hundred steps away, so the scroll is still under way when the
        // press comes and would move 500 further in the ten frames after it.
        rig.List.SmothScrollTo(50);
        rig.Host.RunFrames(3);
        float before = rig.G;
        rig.Runtime.Interface.Layout();
        var (min, max) = rig.List.SceneObject.GetComponent<LayoutRect>()!.ScreenBounds();
        // The rows are centred with 100 free on either side, so 20 in from the left edge hits the
        // list and not a row.
        rig.Host.PointerDown(new Vector2(min.X + 20, 400));
        float stopped = rig.G;
        Assert.Equal(before, stopped);
        rig.Host.RunFrames(10);
        Assert.Equal(stopped, rig.G);
        Assert.True(rig.Panel.Inertia);
    }

    [Fact]
    public void AFlingBeyondTheFarEndRebuildsAtTheLastPositionAndTheNextScrollFillsTheWindow()
    {
        using var rig = ListRig.Make(100, r: 100, length: 800);
        rig.MoveBy(25000);
        // The jump skips the whole window, so the list is rebuilt from position 99 alone, while
        // the offset is held at the limit.
        Assert.Equal(new[] { 99 }, rig.Attached);
        Assert.Equal(9200f, rig.G);
        rig.MoveBy(-1);
        // 9199 / 100 rounds to 92, so the window is 91 … 99 and ends exactly at the last row.
        Assert.Equal(Enumerable.Range(91, 9), rig.Attached);
    }

    [Fact]
    public void AJumpBeforeTheStartRebuildsAtTheStart()
    {
        using var rig = ListRig.Make(100, r: 100, length: 800);
        rig.MoveTo(5000);
        rig.MoveBy(-25000);
        Assert.Equal(0f, rig.G);
        // The window −1 … 7 loses its first position, which leaves eight rows.
        Assert.Equal(Enumerable.Range(0, 8), rig.Attached);
    }

    [Fact]
    public void AnEmptyListClearsEveryViewAndLaysOutNothing()
    {
        using var rig = ListRig.Make(30);
        // The views are copied out first because the rebuild empties the attached store they are
        // read from.
        var views = rig.List.AttachedScrap.Select(h => h.View).ToList();
        rig.List.Count = 0;
        rig.List.NotifyDatasetChanged();
        rig.Host.RunFrame();
        Assert.All(views, v => Assert.True(v.IsDestroyed));
        Assert.Equal(0, rig.Layout.Grid!.Transform.ChildCount);
        Assert.Equal("Attached: {} Cache: {} Pool: {}", rig.List.ToString());
        rig.MoveBy(300);
        Assert.Empty(rig.Attached);
    }

    /// <summary>
    /// Position 100, equal to the count, is not among these cases: a jump there is accepted and
    /// lands on the last row, as a later test shows.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(101)]
    public void ARebuildOutsideTheListIsIgnoredAndScrollingGoesOn(int position)
    {
        using var rig = ListRig.Make(100);
        rig.MoveTo(300);
        string before = rig.List.ToString();
        var views = rig.List.AttachedScrap.Select(h => h.View).ToList();
        rig.List.OnDataChange(position);
        Assert.Equal(before, rig.List.ToString());
        Assert.Equal(views, rig.List.AttachedScrap.Select(h => h.View));
        // Small steps keep part of the window attached from frame to frame, so this goes through
        // ordinary scrolling and not through a rebuild. It ends at first = 15, window 14 … 22.
        rig.StepTo(1500);
        Assert.Equal(Enumerable.Range(14, 9), rig.Attached);
    }

    [Fact]
    public void AJumpToTheCountLandsOnTheLastPositionWithoutBindingPastTheEnd()
    {
        using var rig = ListRig.Make(100);
        rig.List.ScrollTo(100);
        rig.Host.RunFrames(2);
        Assert.Equal(9200f, rig.G);
        // Bound holds every position bound since the rig was made, so a passing bind of row 100
        // would show even if a later frame corrected it.
        Assert.All(rig.List.Bound, p => Assert.InRange(p, 0, 99));
        Assert.Contains(99, rig.Attached);
    }

    [Fact]
    public void AJumpMakesItsPositionTheFirstShown()
    {
        using var rig = ListRig.Make(100);
        rig.List.ScrollTo(15);
        rig.Host.RunFrames(2);
        Assert.Equal(15, rig.Layout.GetFirstPosition());
        Assert.Equal(Enumerable.Range(14, 9), rig.Attached);
        Assert.True(rig.Panel.Inertia);
    }

    [Fact]
    public void ACachedRowComesBackWithoutBindingAndAParkedOneIsRebound()
    {
        using var rig = ListRig.Make(100);
        var zero = rig.List.AttachedScrap.Single(h => h.GetAdapterPosition() == 0);
        rig.MoveTo(200); // window 1 … 9: row 0 is cached, still in place
        Assert.Contains(zero, rig.List.Cache);
        Assert.True(zero.View.ActiveSelf);
        int binds = rig.List.Bound.Count;
        rig.MoveTo(0);
        // Going back to window 0 … 7 needs row 0 alone, and the cache still holds it under its
        // position, so no bind is added.
        Assert.Equal(binds, rig.List.Bound.Count);
        Assert.Same(zero, rig.List.AttachedScrap[0]);
        // The holder keeps the status of the store it came from, even though it is attached again.
        Assert.Equal(RecyclerView<NumberList.Row>.ViewHolder.Status.CACHE, zero.CurrentStatus);
    }

    [Fact]
    public void WithoutACacheALeavingRowIsParkedAtOnce()
    {
        using var rig = ListRig.Make(100, cache: 0);
        var zero = rig.List.AttachedScrap.Single(h => h.GetAdapterPosition() == 0);
        rig.MoveTo(200);
        Assert.Empty(rig.List.Cache);
        Assert.False(zero.View.ActiveSelf);
        Assert.False(zero.View.IsDestroyed);
        Assert.Equal(RecyclerView<NumberList.Row>.ViewHolder.Status.RECYCLED, zero.CurrentStatus);
        Assert.Equal("Attached: {1,2,3,4,5,6,7,8,9,} Cache: {} Pool: {0,}", rig.List.ToString());
    }

    [Fact]
    public void ParkedRowsAreReusedOldestFirstAndTheFourthParkedDestroysTheFirst()
    {
        using var rig = ListRig.Make(100, cache: 0);
        var zero = rig.List.AttachedScrap.Single(h => h.GetAdapterPosition() == 0);
        rig.MoveTo(400); // first 4: window 3 … 11; rows 0 … 2 are parked
        // Rows 8 … 11 came in during this move, yet all three leaving rows are still in the pool:
        // entering rows took new views and not those parked by the same move.
        Assert.Equal("Attached: {3,4,5,6,7,8,9,10,11,} Cache: {} Pool: {0,1,2,}", rig.List.ToString());

        rig.MoveTo(500); // the oldest parked row, last showing 0, now shows 12 and is bound again
        Assert.Equal("Attached: {4,5,6,7,8,9,10,11,12,} Cache: {} Pool: {1,2,3,}", rig.List.ToString());
        Assert.Equal(12, zero.GetAdapterPosition());
        // LastIndex keeps the position the view showed before it was reused.
        Assert.Equal(0, zero.LastIndex);
        Assert.Equal(RecyclerView<NumberList.Row>.ViewHolder.Status.SCRAP, zero.CurrentStatus);
        Assert.Equal(12, rig.List.Bound[^1]);
        Assert.True(zero.View.ActiveSelf);

        var nine = rig.List.AttachedScrap.Single(h => h.GetAdapterPosition() == 9);
        // Rows 0 … 3 enter but the pool holds three views, so a fourth is made. Row 9 is parked
        // first and is therefore the one pushed out by 12.
        rig.MoveTo(100); // window 0 … 8 takes three rows from the pool; 9 … 12 go into a pool of three
        Assert.True(nine.View.IsDestroyed);
        Assert.Equal("Attached: {0,1,2,3,4,5,6,7,8,} Cache: {} Pool: {10,11,12,}", rig.List.ToString());
    }

    [Fact]
    public void TheDebugTextListsTheThreeStores()
    {
        using var rig = ListRig.Make(20, r: 200, length: 800, cache: 3);
        // Rows of 200 make n = 3, so a full window holds five rows.
        rig.StepTo(400); // first 2: window 1 … 5, row 0 cached
        rig.StepTo(1000); // first 5: window 4 … 8; rows 1 … 3 cached, row 0 pushed out to the pool
        Assert.Equal("Attached: {4,5,6,7,8,} Cache: {1,2,3,} Pool: {0,}", rig.List.ToString());
        // The store is changed directly to show that the text is built from its present contents.
        rig.List.Cache.RemoveAt(0);
        Assert.Equal("Attached: {4,5,6,7,8,} Cache: {2,3,} Pool: {0,}", rig.List.ToString());
    }

    [Fact]
    public void AListTooShortToScrollStaysAtItsStart()
    {
        // Five rows of 100 in an 800-high list: L = −300.
        using var rig = ListRig.Make(5);
        Assert.Equal(-300f, rig.Layout.LIMIT_BOTTOM);
        rig.MoveBy(120);
        // The limit is below zero here: an offset of 120 exceeds −300 and is set to it. The next
        // move gives −350, which is below 0 and is set to 0.
        Assert.Equal(-300f, rig.G);
        rig.MoveBy(-50);
        Assert.Equal(0f, rig.G);
        Assert.Equal(Enumerable.Range(0, 5), rig.Attached);
    }

    [Fact]
    public void RowsGrowWithTheCanvasInALargerWindow()
    {
        // A 1920×1080 window scales the 1280×720 canvas by 1.5: rows are drawn 150 pixels high, like the rest of the interface.
        using var rig = ListRig.Make(100, screenWidth: 1920, screenHeight: 1080);
        rig.Runtime.Interface.Layout();
        var (min, max) = rig.List.AttachedScrap[0].View.GetComponent<LayoutRect>()!.ScreenBounds();
        Assert.Equal(150f, max.Y - min.Y, 0.01f);
        // Screen y grows upwards, so the first row's top edge lies at the full window height.
        Assert.Equal(1080f, max.Y, 0.01f);
    }

    [Fact]
    public void APoolOfNoRoomDestroysWhatWouldBeParked()
    {
        using var rig = ListRig.Make(100, cache: 0, pool: 0);
        var zero = rig.List.AttachedScrap.Single(h => h.GetAdapterPosition() == 0);
        rig.MoveTo(200);
        rig.Host.RunFrame();
        Assert.True(zero.View.IsDestroyed);
        Assert.Equal("Attached: {1,2,3,4,5,6,7,8,9,} Cache: {} Pool: {}", rig.List.ToString());
    }
}
