/*
 * Pins which screens each Menu_Manager operation switches and when a chosen level replaces the
 * menu scene. The theory calls each listed operation by reflection and compares five flags with a
 * pattern string; Set, Get and the pattern share one order, so a change to one must be made in all
 * three. The other tests boot a menu host, act on the menu and then advance simulated time or
 * inspect the ad objects.
 */
namespace Curbside.Game.Tests;

public sealed class MenuManagerTests
{
    // Expected after the operation: main, car selection, level selection, quit, surroundings; "-" unchanged.
    [Theory]
    [InlineData(nameof(Menu_Manager.GotoCarSelection), "01---")]
    [InlineData(nameof(Menu_Manager.GotoLevelSelection), "0-1-0")]
    [InlineData(nameof(Menu_Manager.GotoQuit), "0--1-")]
    [InlineData(nameof(Menu_Manager.QuitNo), "1--0-")]
    [InlineData(nameof(Menu_Manager.BackToCarSel), "-10-1")]
    [InlineData(nameof(Menu_Manager.BackToMenu), "10---")]
    public void EachOperationSwitchesOnlyItsScreens(string operation, string expected)
    {
        using var m = MenuHost.Boot(scene: CurbsideGame.MainMenuScene);
        var menu = m.Menu;
        // Two opposite starts make "-" checkable: a flag that the operation wrongly forces would
        // match one start but differ from the other.
        foreach (bool start in new[] { true, false })
        {
            Set(menu, start);
            typeof(Menu_Manager).GetMethod(operation)!.Invoke(menu, null);
            var now = Get(menu);
            for (int i = 0; i < 5; i++)
            {
                // With "0-1-0", entries 0 and 4 must end off and entry 2 on, while entries 1 and 3
                // must still equal the start value.
                bool want = expected[i] == '-' ? start : expected[i] == '1';
                Assert.True(want == now[i], $"{operation} from all {(start ? "on" : "off")}: entry {i} is {now[i]}");
            }
        }
    }

    [Fact]
    public void AChosenLevelLoadsThreeSecondsLaterWhateverIsPressedMeanwhile()
    {
        using var m = MenuHost.BootToMenu();
        m.Menu.GotoCarSelection();
        m.Menu.GotoLevelSelection();
        m.Menu.LoadLevel();
        Assert.False(m.Menu.levelSelection_Canvas!.Enabled);
        m.Menu.BackToCarSel();
        m.Menu.BackToMenu();
        m.Menu.GotoQuit();
        // The presses above took no simulated time, so 2.95 s is still inside the wait and 3.05 s
        // is past it; a press that cancelled or restarted the load would fail one of the two
        // checks.
        m.Host.RunSeconds(2.95f);
        Assert.Equal(CurbsideGame.MainMenuScene, m.Scene);
        m.Host.RunSeconds(0.1f);
        Assert.Equal(CurbsideGame.GameplayScene, m.Scene);
    }

    [Fact]
    public void WithoutAnAdsObjectALevelStillStarts()
    {
        using var m = MenuHost.Boot(scene: CurbsideGame.MainMenuScene);
        m.Host.RunFrame();
        // Both the scene objects and the static reference go, so LoadLevel can reach no ads object
        // by either route.
        foreach (var ads in m.Runtime.FindObjectsOfType<AllAdsSettings>(true)) m.Runtime.Destroy(ads.SceneObject);
        AllAdsSettings.Instance = null;
        m.Menu.LoadLevel();
        m.Host.RunSeconds(3.1f);
        Assert.Equal(CurbsideGame.GameplayScene, m.Scene);
    }

    [Fact]
    public void TheMainMenuShowsTheBannerWhenItStarts()
    {
        using var m = MenuHost.BootToMenu();
        var banner = m.Sdk.Banners.Single();
        Assert.Equal(1, banner.ShowCount);
        Assert.False(m.Ads.IsBannerHided);
    }

    private static bool[] Get(Menu_Manager m) => new[]
    {
        m.menu_Canvas!.Enabled, m.carSel_Canvas!.Enabled, m.levelSelection_Canvas!.Enabled, m.quit_Canvas!.Enabled, m.environmet!.ActiveSelf,
    };

    private static void Set(Menu_Manager m, bool on)
    {
        m.menu_Canvas!.Enabled = on;
        m.carSel_Canvas!.Enabled = on;
        m.levelSelection_Canvas!.Enabled = on;
        m.quit_Canvas!.Enabled = on;
        m.environmet!.SetActive(on);
    }
}
