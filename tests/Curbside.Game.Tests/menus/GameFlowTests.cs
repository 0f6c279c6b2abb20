/*
 * Walks through the booted game across scenes, mostly by clicking buttons by name, and checks
 * which scene, screens and stored progress result. MenuHost starts the game at the splash, or
 * waits there until the main menu is up, and gives access to the objects the scenes create. Time
 * moves only when a test runs frames or seconds, so delays are checked just before and just after
 * they end. Progress lives in the helper's data and reaches the preferences when the game saves
 * it.
 */
using Curbside.Engine;

namespace Curbside.Game.Tests;

/// <summary>The game as a player goes through it: splash, main menu, car and level selection, into a level and back.</summary>
public sealed class GameFlowTests
{
    [Fact]
    public void TheSplashShowsTheTitleForFiveSecondsThenTheMenu()
    {
        using var m = MenuHost.Boot();
        Assert.Equal(CurbsideGame.SplashScene, m.Scene);
        Assert.Contains(m.Runtime.Interface.DrawList(), i => i.Graphic is Text { Content: "Curbside" });

        // Just short of the five seconds, so a splash that ends early is caught here.
        m.Host.RunSeconds(4.9f);
        Assert.Equal(CurbsideGame.SplashScene, m.Scene);
        Assert.True(m.Host.RunUntil(() => m.Scene == CurbsideGame.MainMenuScene, 20));
        Assert.InRange(m.Runtime.Time.Time, 5.0, 5.1);
        Assert.True(m.Menu.menu_Canvas!.Enabled);
    }

    [Fact]
    public void TheSplashsPersistentObjectsLiveOnAndTheMenusCopiesRemoveThemselves()
    {
        using var m = MenuHost.Boot();
        m.Host.RunSeconds(1f);
        // Taken during the splash, so that the menu's instances can later be compared with these
        // very objects.
        var helper = m.Helper;
        var ads = m.Ads;
        Assert.Equal(30, helper.totalLevels);

        Assert.True(m.Host.RunUntil(() => m.Scene == CurbsideGame.MainMenuScene, 400));
        // Gives the menu's own copies time to remove themselves before they are counted.
        m.Host.RunSeconds(0.5f);
        Assert.Same(helper, Global_Helper.Instance);
        Assert.Same(ads, AllAdsSettings.Instance);
        Assert.Single(m.Runtime.FindObjectsOfType<Global_Helper>(true));
        Assert.Single(m.Runtime.FindObjectsOfType<AllAdsSettings>(true));
        // A second initialisation would mean that the menu's copy had started the SDK again before
        // it went.
        Assert.Equal(1, m.Sdk.InitializeCount);
    }

    [Fact]
    public void ChoosingALevelAsksForAnAdvertAndStartsTheLevelThreeSecondsLater()
    {
        using var m = MenuHost.BootToMenu();
        int clicks = m.Runtime.Audio.OneShotCount;
        m.Click("Play Button");
        Assert.Equal(clicks + 1, m.Runtime.Audio.OneShotCount);
        m.Click("Next Button");
        // Cleared so that the message looked for below can only come from the click on the level.
        m.Host.Log.Clear();
        m.Click("Level Slot 1");

        Assert.Equal(1, m.Helper.LevelToLoad);
        Assert.Contains("Loading interstitial ad.", m.Host.Log.Texts(LogLevel.Info));
        Assert.False(m.Menu.levelSelection_Canvas!.Enabled);
        Assert.True(m.Ads.adCanv!.Enabled);

        // 2.9 s is just before the three-second delay ends, and the further 0.2 s takes it just
        // past.
        m.Host.RunSeconds(2.9f);
        Assert.Equal(CurbsideGame.MainMenuScene, m.Scene);
        m.Host.RunSeconds(0.2f);
        Assert.Equal(CurbsideGame.GameplayScene, m.Scene);

        // The overlay stays until the advert is shown, just after the level has appeared.
        Assert.True(m.Ads.adCanv.Enabled);
        m.Host.RunSeconds(1f);
        Assert.False(m.Ads.adCanv.Enabled);
        // Single also fails if more than one interstitial was created on the way.
        Assert.Equal(1, m.Sdk.Interstitials.Single().ShowCount);
    }

    [Fact]
    public void ALockedLevelCannotBeStarted()
    {
        using var m = MenuHost.BootToMenu();
        m.Menu.GotoCarSelection();
        m.Menu.GotoLevelSelection();
        m.Click("Level Slot 2");
        // Longer than the three-second start delay, so a level start that was wrongly scheduled
        // would have happened by now.
        m.Host.RunSeconds(3.5f);
        Assert.Equal(0, m.Helper.LevelToLoad);
        Assert.Equal(CurbsideGame.MainMenuScene, m.Scene);
        Assert.True(SlotLock(m, 2).ActiveSelf);
        Assert.False(SlotLock(m, 1).ActiveSelf);
    }

    /// <summary>
    /// With two levels unlocked, level 1 counts as completed and level 2 as the newest: white
    /// stars, black stars. The menu is loaded again because the slots must be set up from the
    /// changed progress.
    /// </summary>
    [Fact]
    public void CompletingTheNewestLevelLightsItAndUnlocksTheNextSlotBackInTheMenu()
    {
        using var m = MenuHost.BootToMenu();
        m.Helper.LevelToLoad = 1;
        // What the level-complete sequence does when level 1 was the newest one.
        m.Helper._data.LevelsUnlocked++;
        m.Runtime.Scenes.Load(CurbsideGame.MainMenuScene);
        m.Host.RunFrames(2);

        var slots = m.Levels.levelsData;
        Assert.True(slots[0].levelButton!.Interactable);
        Assert.All(slots[0].stars, s => Assert.Equal(Color.White, s!.Color));
        Assert.True(slots[1].levelButton!.Interactable);
        Assert.All(slots[1].stars, s => Assert.Equal(Color.Black, s!.Color));
        Assert.False(slots[2].levelButton!.Interactable);
        Assert.False(SlotLock(m, 2).ActiveSelf);
        Assert.True(SlotLock(m, 3).ActiveSelf);
    }

    [Fact]
    public void ALockedCarIsShownWithItsPriceButTheUnlockedCarStaysTheOneDriven()
    {
        using var m = MenuHost.BootToMenu();
        m.Click("Play Button");
        Assert.True(m.Find("Next Button").ActiveSelf);

        m.Click("Next Car");
        Assert.Equal(1, m.Cars.index);
        Assert.False(m.Find("Next Button").ActiveSelf);
        Assert.True(m.Find("Locked Button").ActiveSelf);
        Assert.Equal("Finish level 10 to unlock", m.Cars.buyInfo_txt!.Content);
        Assert.True(m.Find("Car 2").ActiveSelf);
        Assert.False(m.Find("Car 1").ActiveSelf);

        m.Click("Locked Button");
        Assert.True(m.Find("Locked Notice").ActiveSelf);
        // Several screens have a button of this name, and the lookup insists on exactly one match,
        // so the canvas has to be given.
        m.Click("Back Button", m.Menu.carSel_Canvas);
        Assert.True(m.Menu.menu_Canvas!.Enabled);
        Assert.Equal(1, m.Helper._data.Sel_Car);
    }

    [Fact]
    public void TheScreensFollowThePlayersWayThroughTheMenuAndBack()
    {
        using var m = MenuHost.BootToMenu();
        var menu = m.Menu;
        (bool, bool, bool, bool, bool) State() => (menu.menu_Canvas!.Enabled, menu.carSel_Canvas!.Enabled,
            menu.levelSelection_Canvas!.Enabled, menu.quit_Canvas!.Enabled, menu.environmet!.ActiveSelf);

        Assert.Equal((true, false, false, false, true), State());
        m.Click("Play Button");
        Assert.Equal((false, true, false, false, true), State());
        m.Click("Next Button");
        // The car screen stays enabled under the level selection; only the scenery is switched
        // off.
        Assert.Equal((false, true, true, false, false), State());
        m.Click("Next Page");
        m.Click("Back Button", menu.levelSelection_Canvas);
        Assert.Equal((false, true, false, false, true), State());
        m.Click("Back Button", menu.carSel_Canvas);
        Assert.Equal((true, false, false, false, true), State());
        m.Click("Quit Button");
        Assert.Equal((false, false, false, true, true), State());
        m.Click("No Button");
        Assert.Equal((true, false, false, false, true), State());
        Assert.False(m.Platform.QuitRequested);
    }

    [Fact]
    public void QuittingSavesTheProgressAndLeavesTheGame()
    {
        // The store is made here so that the test can read it after the game has written to it.
        var prefs = PreferencesStore.InMemory();
        using var m = MenuHost.BootToMenu(prefs);
        m.Helper._data.LevelsUnlocked = 4;
        m.Click("Quit Button");
        m.Click("Yes Button");
        Assert.True(m.Platform.QuitRequested);
        Assert.Equal(4, prefs.GetInt("LevelsUnlocked"));
    }

    [Fact]
    public void ProgressSurvivesARestartOfTheGame()
    {
        // A unique folder keeps parallel or repeated runs from seeing each other's progress.
        string dir = Path.Combine(Path.GetTempPath(), "curbside-menu-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The block ends the first game before the second opens the same folder, so the
            // progress must come from disk.
            using (var first = MenuHost.BootToMenu(PreferencesStore.Open(dir)))
            {
                first.Helper._data.LevelsUnlocked = 2;
                // No quit button is pressed: losing the focus is the event that should have the
                // progress saved.
                first.Runtime.NotifyFocus(false);
            }

            using var again = MenuHost.BootToMenu(PreferencesStore.Open(dir));
            var slots = again.Levels.levelsData;
            Assert.True(slots[1].levelButton!.Interactable);
            Assert.All(slots[0].stars, s => Assert.Equal(Color.White, s!.Color));
            Assert.False(slots[2].levelButton!.Interactable);
        }
        finally
        {
            // The second game is declared inside the try block, so it is disposed before its
            // folder is deleted.
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void TheMenuEnteredFromAPausedGameRunsAtNormalSpeed()
    {
        using var m = MenuHost.BootToMenu();
        // Stands for a pause left on when the player goes to the menu; a scale of 0 stops game
        // time.
        m.Runtime.Time.TimeScale = 0f;
        m.Runtime.Scenes.Load(CurbsideGame.MainMenuScene);
        m.Host.RunFrame();
        Assert.Equal(1f, m.Runtime.Time.TimeScale);

        // Starting a level depends on a three-second delay, which must run out after the pause as
        // well.
        m.Menu.LoadLevel();
        m.Host.RunSeconds(3.1f);
        Assert.Equal(CurbsideGame.GameplayScene, m.Scene);
    }

    /// <summary>
    /// Walks down from the canvas because each slot has a child named Lock, so a search by that
    /// name alone would find several. Slot numbers count from 1.
    /// </summary>
    private static SceneObject SlotLock(MenuHost m, int slotNumber) =>
        m.Menu.levelSelection_Canvas!.Transform.Find("Level Slots")!.Find("Level Slot " + slotNumber)!.Find("Lock")!.SceneObject;
}
