/*
 * Tests the list of all levels on the main menu: what its rows show, how it scrolls, and how it
 * shares input with the menu beneath. Open stores the progress first, boots the menu, goes through
 * car and level selection and opens the list at its start. Rows are reused while scrolling, so the
 * tests find them by adapter position through Row, and only among the rows attached at that
 * moment.
 */
using System.Numerics;
using Curbside.Engine;
using Curbside.Game.UI;

namespace Curbside.Game.Tests;

public sealed class LevelsScrollTests
{
    /// <summary>The main menu with four levels unlocked, stars and best times stored, and the list of all levels open at its start.</summary>
    private static (MenuHost Menu, LevelsScroll List) Open(int unlocked = 4)
    {
        var prefs = PreferencesStore.InMemory();
        prefs.SetInt("LevelsUnlocked", unlocked);
        prefs.SetInt("StarsOfLevelNo1", 3);
        prefs.SetInt("StarsOfLevelNo2", 1);
        // Best times are stored in milliseconds and shown in seconds with one decimal: 24130 reads
        // "24.1 s" and 31460 reads "31.5 s".
        prefs.SetInt("Curbside.BestTime1", 24130);
        prefs.SetInt("Curbside.BestTime2", 31460);
        var m = MenuHost.BootToMenu(prefs);
        m.Menu.GotoCarSelection();
        m.Menu.GotoLevelSelection();
        m.Host.RunFrame();
        m.Click("All Levels Button");
        m.Host.RunFrames(2);
        var list = m.Runtime.FindObjectOfType<LevelsScroll>()!;
        // Home puts level 1 at the top whatever place the list opened at, so that Row finds the
        // first levels.
        m.Host.TapKey(Key.Home);
        m.Host.RunFrames(2);
        return (m, list);
    }

    /// <summary>
    /// Levels count from 1 and positions from 0. Single throws if the row is not attached, so
    /// scroll the level near the view before asking for it.
    /// </summary>
    private static LevelsScroll.Holder Row(LevelsScroll list, int level) =>
        list.AttachedScrap.Single(h => h.GetAdapterPosition() == level - 1);

    [Fact]
    public void EveryLevelHasARowWithItsNumberTitleLockStarsAndBestTime()
    {
        var (m, list) = Open();
        using var _ = m;
        Assert.Equal(30, list.GetItemCount());
        var yellow = LevelsScroll.Earned;
        var one = Row(list, 1);
        Assert.Equal("1", one.number.Content);
        Assert.Equal("First steps", one.title.Content);
        Assert.Equal("Best 24.1 s", one.note.Content);
        Assert.All(one.stars, s => Assert.Equal(yellow, s.Color));

        var two = Row(list, 2);
        Assert.Equal("Best 31.5 s", two.note.Content);
        // A completed level shows its missing stars in white; a level without a result shows all
        // three in black, as level 4 does below.
        Assert.Equal(new[] { yellow, Color.White, Color.White }, two.stars.Select(s => s.Color));

        var four = Row(list, 4); // the newest unlocked level: playable, not yet completed
        Assert.True(four.button.Interactable);
        Assert.False(four.lockIcon.ActiveSelf);
        Assert.Equal("Not parked yet", four.note.Content);
        Assert.All(four.stars, s => Assert.Equal(Color.Black, s.Color));

        var five = Row(list, 5);
        Assert.False(five.button.Interactable);
        Assert.True(five.lockIcon.ActiveSelf);
        Assert.Equal("Finish level 4 to unlock", five.note.Content);
    }

    [Fact]
    public void AnUnlockedRowPlaysItsLevelAndALockedOneDoesNothing()
    {
        var (m, list) = Open();
        using var _ = m;
        m.Host.Click(Row(list, 5).ItemRect());
        // Waits long enough for a load started by mistake to show as a change of scene.
        m.Host.RunSeconds(3.5f);
        Assert.Equal(CurbsideGame.MainMenuScene, m.Scene);

        m.Host.Click(Row(list, 2).ItemRect());
        // The level is chosen at the click, while the scene changes later, so the load gets up to
        // 400 frames.
        Assert.Equal(2, m.Helper.LevelToLoad);
        Assert.True(m.Host.RunUntil(() => m.Scene == CurbsideGame.GameplayScene, 400));
    }

    [Fact]
    public void TheListScrollsByWheelByDragAndByKeys()
    {
        var (m, list) = Open();
        using var _ = m;
        var lm = list.Layout!;
        var grid = lm.GridRect!;
        var (min, max) = list.SceneObject.GetComponent<LayoutRect>()!.ScreenBounds();
        var middle = (min + max) * 0.5f;

        m.Host.Input.SetPointer(0, middle, false);
        m.Host.Input.AddMouseWheel(-3);
        m.Host.RunFrame();
        // Three notches towards the user move the content by three wheel steps; a larger
        // OffsetMax.Y means further down the list.
        Assert.Equal(3 * DragScrollPanel.WheelStep * 10, grid.OffsetMax.Y, 0.01f);

        m.Host.PointerDown(middle);
        // Drags up by 200 in ten moves. The many small moves give the panel a speed to go on with
        // after the release.
        for (int i = 1; i <= 10; i++) m.Host.PointerMove(middle + new Vector2(0, 20 * i));
        m.Host.PointerUp();
        float released = grid.OffsetMax.Y;
        m.Host.RunFrames(30);
        Assert.True(grid.OffsetMax.Y > released + 50, "the list glides on after the release");

        m.Host.TapKey(Key.End);
        m.Host.RunFrames(3);
        Assert.Equal(lm.LIMIT_BOTTOM, grid.OffsetMax.Y);
        // Position 29 is the last of the 30 levels.
        Assert.Contains(list.AttachedScrap, h => h.GetAdapterPosition() == 29);

        m.Host.TapKey(Key.Home);
        m.Host.RunFrames(3);
        Assert.Equal(0f, grid.OffsetMax.Y);
    }

    [Fact]
    public void MovingTheKeyboardFocusDownTheRowsScrollsEachIntoView()
    {
        var (m, list) = Open(unlocked: 12);
        using var _ = m;
        var nav = m.Runtime.Interface.Navigation;
        var (listMin, listMax) = list.SceneObject.GetComponent<LayoutRect>()!.ScreenBounds();
        nav.Focus(Row(list, 1).button);
        // From level 1 to level 12 takes 11 presses, or 12 if the first only shows the ring. The
        // surplus ones must leave the focus on the last unlocked row.
        for (int i = 0; i < 14; i++) m.Host.TapKey(Key.Down); // the first press may only show the focus ring
        int focused = list.AttachedScrap.Single(h => h.button == nav.Focused).GetAdapterPosition();
        Assert.Equal(11, focused); // level 12, the newest unlocked: the locked rows below cannot take the focus
        Assert.True(list.Layout!.GridRect!.OffsetMax.Y > 600, "the list scrolled down with the focus");
        var (min, max) = list.AttachedScrap.Single(h => h.button == nav.Focused).ItemRect().ScreenBounds();
        // The bounds are compared with a small tolerance, so a row flush with the list's edge
        // counts as shown.
        Assert.True(min.Y >= listMin.Y - 0.01f && max.Y <= listMax.Y + 0.01f, "the focused row is wholly shown");
        // As many presses up as the focused position, 11, lead back to position 0, and the list
        // must be at its very start again.
        for (int i = 0; i < focused; i++) m.Host.TapKey(Key.Up);
        Assert.Equal(0, list.AttachedScrap.Single(h => h.button == nav.Focused).GetAdapterPosition());
        Assert.Equal(0f, list.Layout!.GridRect!.OffsetMax.Y);
    }

    [Fact]
    public void TheOpenListKeepsTheWheelAndTheKeysToItselfAndEscClosesIt()
    {
        var (m, list) = Open(unlocked: 2);
        using var _ = m;
        var selection = m.Runtime.FindObjectOfType<LevelSelection>()!;
        int page = selection.pageNo;
        var (min, max) = list.SceneObject.GetComponent<LayoutRect>()!.ScreenBounds();
        m.Host.Input.SetPointer(0, (min + max) * 0.5f, false);
        m.Host.Input.AddMouseWheel(-6);
        m.Host.RunFrames(3);
        Assert.Equal(page, selection.pageNo); // the level selection under the list stays where it was
        // A row may still be attached when it is out of view, so being in AttachedScrap is not
        // enough and Visible compares the bounds. Positions 0 and 1 are the two unlocked levels.
        Assert.DoesNotContain(list.AttachedScrap, h => h.GetAdapterPosition() < 2 && h.ItemRect().SceneObject.ActiveSelf && Visible(list, h));

        // The unlocked rows are out of view, so nothing in the list can take the focus: the arrows scroll it back.
        float before = list.Layout!.GridRect!.OffsetMax.Y;
        for (int i = 0; i < 3; i++) m.Host.TapKey(Key.Up);
        m.Host.RunFrames(30);
        Assert.True(list.Layout!.GridRect!.OffsetMax.Y < before, "the up arrow scrolled the list");

        m.Host.TapKey(Key.Escape);
        m.Host.RunFrames(2);
        // Esc closes just the list; the main menu scene stays.
        Assert.False(list.SceneObject.ActiveInHierarchy);
        Assert.Equal(CurbsideGame.MainMenuScene, m.Scene);
    }

    /// <summary>
    /// Compares heights only, and strictly: a row whose edge merely touches the list's edge counts
    /// as hidden.
    /// </summary>
    private static bool Visible(LevelsScroll list, LevelsScroll.Holder h)
    {
        var (lMin, lMax) = list.SceneObject.GetComponent<LayoutRect>()!.ScreenBounds();
        var (min, max) = h.ItemRect().ScreenBounds();
        return max.Y > lMin.Y && min.Y < lMax.Y;
    }

    [Fact]
    public void RowsOutsideTheListAreClippedAndCannotBePressed()
    {
        var (m, list) = Open();
        using var _ = m;
        var (min, _) = list.SceneObject.GetComponent<LayoutRect>()!.ScreenBounds();
        var items = m.Runtime.Interface.DrawList();
        // Row objects are named by position, so "4" is the row of level 5.
        var rowCards = items.Where(i => i.Graphic.SceneObject.Name is "0" or "1" or "2" or "3" or "4" or "5").ToList();
        Assert.NotEmpty(rowCards);
        Assert.All(rowCards, i => Assert.Equal(min.Y, i.Clip!.Value.Min.Y, 0.01f));
        // The fifth row hangs over the list's lower edge: below the edge it is neither drawn nor pressed.
        var five = Row(list, 5).ItemRect().ScreenBounds();
        // Makes sure the fifth row really crosses the lower edge; otherwise the two points below
        // would not lie on either side of it.
        Assert.True(five.Min.Y < min.Y && five.Max.Y > min.Y);
        // Y grows upwards. This point is halfway between the row's lower edge and the list's, so
        // inside the row but outside the list; the next is halfway between the list's edge and the
        // row's upper edge, inside both.
        var below = new Vector2((five.Min.X + five.Max.X) / 2, (five.Min.Y + min.Y) / 2);
        var above = new Vector2(below.X, (min.Y + five.Max.Y) / 2);
        Assert.Equal("4", m.Runtime.Interface.HitTest(above)?.SceneObject.Name);
        Assert.NotEqual("4", m.Runtime.Interface.HitTest(below)?.SceneObject.Name);
    }
}

internal static class HolderExtensions
{
    /// <summary>
    /// The button sits on the row's own object, so its rectangle is that of the whole row.
    /// </summary>
    public static LayoutRect ItemRect(this LevelsScroll.Holder h) => h.button.SceneObject.GetComponent<LayoutRect>()!;
}
