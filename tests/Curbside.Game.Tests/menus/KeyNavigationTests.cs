/*
 * Drives the menus with key taps and checks the focused button, the screens shown and the position
 * of the level window. Each test boots to the main menu through MenuHost, taps keys or moves the
 * pointer through the host, and compares the name of the focused object with the one expected. One
 * test explores the buttons as a graph, with the arrow keys as its edges, to show that none is out
 * of reach. The window's page number counts from 0 and is one less than the first level it shows.
 */
using System.Numerics;
using Curbside.Engine;

namespace Curbside.Game.Tests;

/// <summary>The menus with the keyboard alone: the focus, Enter, Esc and the level window.</summary>
public sealed class KeyNavigationTests
{
    /// <summary>
    /// Null when nothing has the focus.
    /// </summary>
    private static string? Focused(MenuHost m) => m.Runtime.Interface.Navigation.Focused?.SceneObject.Name;

    [Fact]
    public void EnterAloneGoesFromTheMenuThroughTheCarToLevelOne()
    {
        using var m = MenuHost.BootToMenu();
        // No arrow is needed first: Enter acts on the menu's way on even before a button has been
        // chosen.
        m.Host.TapKey(Key.Enter);
        Assert.True(m.Menu.carSel_Canvas!.Enabled);
        // The ring lands on the way on, not on the back arrow.
        Assert.Equal("Next Button", Focused(m));
        m.Host.TapKey(Key.Enter);
        Assert.True(m.Menu.levelSelection_Canvas!.Enabled);
        Assert.Equal("Level Slot 1", Focused(m));
        m.Host.TapKey(Key.Enter);
        Assert.Equal(1, m.Helper.LevelToLoad);
        Assert.True(m.Host.RunUntil(() => m.Scene == CurbsideGame.GameplayScene, 200));
    }

    [Fact]
    public void EscGoesBackScreenByScreenAndOnTheMainMenuAsksBeforeQuitting()
    {
        using var m = MenuHost.BootToMenu();
        m.Host.TapKey(Key.Enter);
        m.Host.TapKey(Key.Enter);
        Assert.True(m.Menu.levelSelection_Canvas!.Enabled);
        m.Host.TapKey(Key.Escape);
        Assert.False(m.Menu.levelSelection_Canvas.Enabled);
        Assert.True(m.Menu.carSel_Canvas!.Enabled);
        m.Host.TapKey(Key.Escape);
        Assert.True(m.Menu.menu_Canvas!.Enabled);
        m.Host.TapKey(Key.Escape);
        Assert.True(m.Menu.quit_Canvas!.Enabled);
        // The focus starts on the harmless answer, so a second Enter by mistake does not leave the
        // game.
        Assert.Equal("No Button", Focused(m));
        Assert.False(m.Platform.QuitRequested);
        // Esc on the question counts as NO and leads back to the main menu.
        m.Host.TapKey(Key.Escape);
        Assert.False(m.Menu.quit_Canvas.Enabled);
        Assert.True(m.Menu.menu_Canvas.Enabled);
        // Down past the garage and the settings and Enter on the main menu: the quit question, and Left to YES quits.
        m.Host.TapKey(Key.Down);
        Assert.Equal("Garage Button", Focused(m));
        m.Host.TapKey(Key.Down);
        Assert.Equal("Settings Button", Focused(m));
        m.Host.TapKey(Key.Down);
        Assert.Equal("Quit Button", Focused(m));
        m.Host.TapKey(Key.Enter);
        m.Host.TapKey(Key.Left);
        Assert.Equal("Yes Button", Focused(m));
        m.Host.TapKey(Key.Enter);
        Assert.True(m.Platform.QuitRequested);
    }

    [Fact]
    public void EveryButtonOfEveryMenuScreenCanBeReachedWithTheArrows()
    {
        using var m = MenuHost.BootToMenu();
        var nav = m.Runtime.Interface.Navigation;
        // The steps build on each other: each starts from the screen the one before left open, so
        // their order matters. They show the main menu, car selection, level selection, quit
        // question and garage.
        var garage = m.Menu.SceneObject.GetComponent<GarageScreen>()!;
        foreach (var show in new Action[] { () => { }, m.Menu.GotoCarSelection, m.Menu.GotoLevelSelection, () => { m.Menu.BackToCarSel(); m.Menu.BackToMenu(); m.Menu.GotoQuit(); },
            () => { m.Menu.QuitNo(); garage.Open(); } })
        {
            show();
            // Puts the focus on some button, which the walk needs as its start.
            m.Host.TapKey(Key.Down);
            // A copy, because the keys tapped below can change the candidates, for instance by
            // moving the level window.
            var shown = nav.Candidates.ToHashSet();
            Assert.NotEmpty(shown);
            var reached = new HashSet<Button>();
            // A walk over every direction from every button reached so far.
            var frontier = new Queue<Button>(new[] { nav.Focused! });
            while (frontier.TryDequeue(out var b))
            {
                if (!reached.Add(b)) continue;
                foreach (var key in new[] { Key.Up, Key.Down, Key.Left, Key.Right })
                {
                    // The previous key may have moved the focus, so it is put back to let each
                    // direction start from the same button.
                    nav.Focus(b);
                    m.Host.TapKey(key);
                    if (nav.Focused is { } next && !reached.Contains(next)) frontier.Enqueue(next);
                }
            }
            // The first argument is the larger set: each button shown must be among those reached,
            // while extra ones reached on the way are allowed.
            Assert.Subset(reached, shown);
        }
    }

    [Fact]
    public void TheLevelWindowMovesWithTheArrowsTheWheelAndADragAndALockedLevelSaysWhatOpensIt()
    {
        using var m = MenuHost.BootToMenu();
        // The menu is loaded again after this change so that its window opens at level 12.
        m.Helper._data.LevelsUnlocked = 12;
        m.Runtime.Scenes.Load(CurbsideGame.MainMenuScene);
        m.Host.RunFrames(2);
        m.Menu.GotoCarSelection();
        m.Menu.GotoLevelSelection();
        m.Host.TapKey(Key.Down);
        var levels = m.Levels;
        Assert.Equal(7, levels.pageNo); // 8 to 12
        Assert.Equal("Level Slot 5", Focused(m)); // the newest open level

        m.Host.TapKey(Key.Right); // past the last slot: the window moves, the focus stays
        Assert.Equal(8, levels.pageNo);
        // The last slot now shows locked level 13, and the focus passes to its info button on the
        // next frame.
        m.Host.RunFrame();
        Assert.Equal("Locked Info", Focused(m));
        m.Host.TapKey(Key.Enter);
        Assert.Equal(0, m.Helper.LevelToLoad);
        var notice = m.Find("Locked Level Notice");
        Assert.True(notice.ActiveSelf);
        Assert.Equal("Level 13 is locked: finish level 12 to open it.", notice.GetComponentInChildren<Text>()!.Content);

        // Four steps go from the fifth slot to the first without moving the window; only the fifth
        // step, past the edge, moves it.
        for (int i = 0; i < 4; i++) m.Host.TapKey(Key.Left);
        Assert.Equal(8, levels.pageNo);
        m.Host.TapKey(Key.Left);
        Assert.Equal(7, levels.pageNo);

        // A negative turn goes on to later levels, a positive one back.
        m.Host.Input.AddMouseWheel(-1);
        m.Host.RunFrame();
        Assert.Equal(8, levels.pageNo);
        m.Host.Input.AddMouseWheel(1);
        m.Host.RunFrame();
        Assert.Equal(7, levels.pageNo);

        // Dragging the row to the left by two slots' widths, starting on a card, brings two later levels in and starts nothing.
        var start = new Vector2(640, 370);
        m.Host.PointerDown(start);
        // Nine moves of 50 add up to 450 to the left, which takes the page number from 7 to 9.
        for (int i = 1; i <= 9; i++) m.Host.PointerMove(start - new Vector2(i * 50, 0));
        m.Host.PointerUp();
        Assert.Equal(9, levels.pageNo);
        // Outlasts the three-second start delay, to show that the drag did not count as a click on
        // the card.
        m.Host.RunSeconds(3.5f);
        Assert.Equal(CurbsideGame.MainMenuScene, m.Scene);
        Assert.Equal(0, m.Helper.LevelToLoad);

        // Runs from the newest open level to the one before the locked level; for level 13 above
        // that was level 12 alone.
        Assert.Equal("Level 15 is locked: finish levels 12 to 14 to open it.", LockedLevelNotice.Why(15, 12));
    }
}
