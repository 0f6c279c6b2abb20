/*
 * Checks the window of five slots through which the levels are chosen: the numbers it shows, which
 * slots can be pressed, how their stars are coloured and how far it moves. Make builds the screen
 * from bare objects, sets the progress and runs one frame; the fixture then sums up the five slots
 * as numbers or short strings for comparison. The last test is separate and covers a script that
 * shows one of three panels according to a stored number.
 */
using Curbside.Engine;

namespace Curbside.Game.Tests;

public sealed class LevelSelectionTests
{
    private sealed record Fixture(HeadlessHost Host, LevelSelection Screen, Global_Helper Helper, Menu_Manager Menu)
    {
        public int[] Numbers => Screen.levelsData.Select(s => int.Parse(s.levelNo!.Content)).ToArray();

        /// <summary>
        /// One character per slot, from left to right: 1 can be pressed, 0 cannot.
        /// </summary>
        public string Pressable => string.Concat(Screen.levelsData.Select(s => s.levelButton!.Interactable ? '1' : '0'));

        /// <summary>
        /// 1 for three white stars, 0 for three black ones and ? for any other mix. Yellow stars
        /// also give ?, so this suits only tests that store no earned stars.
        /// </summary>
        public string Lit => string.Concat(Screen.levelsData.Select(s =>
            s.stars.All(st => st!.Color == Color.White) ? '1' : s.stars.All(st => st!.Color == Color.Black) ? '0' : '?'));
    }

    private static Fixture Make(int levelsUnlocked, int totalLevels, PreferencesStore? prefs = null)
    {
        var host = new HeadlessHost(new RuntimeOptions { Preferences = prefs });
        var rt = host.Runtime;
        // An empty scene is enough for the tests that start a level and only look at the active
        // index.
        rt.Scenes.Register(CurbsideGame.GameplayScene, "gameplay", _ => { });
        var f = rt.Build(() =>
        {
            var helper = rt.CreateObject("Global").AddComponent<Global_Helper>();
            helper.totalLevels = totalLevels;
            var menu = rt.CreateObject("Menu").AddComponent<Menu_Manager>();
            menu.levelSelection_Canvas = rt.CreateObject("Level Canvas").AddComponent<Canvas>();
            var screen = menu.levelSelection_Canvas.SceneObject.AddComponent<LevelSelection>();
            screen.menuManager = menu;
            screen.levelsData = Enumerable.Range(0, 5).Select(i => new LevelsUI
            {
                levelNo = rt.CreateObject("Number " + i).AddComponent<Text>(),
                levelButton = rt.CreateObject("Button " + i).AddComponent<Button>(),
                stars = Enumerable.Range(0, 3).Select(s => (Image?)rt.CreateObject("Star").AddComponent<Image>()).ToArray(),
            }).ToArray();
            return new Fixture(host, screen, helper, menu);
        });
        // Set after the build but before the first frame, so the screen starts with this progress
        // and not with what the preferences hold.
        f.Helper._data.LevelsUnlocked = levelsUnlocked;
        host.RunFrame();
        return f;
    }

    /// <summary>
    /// The first number is the newest level minus 4, but at least 1: 12 unlocked gives 8, and 3
    /// unlocked gives 1. The newest level can be pressed but is not lit, as it is not completed
    /// yet. With four levels in total, the fifth slot still carries the number 5.
    /// </summary>
    [Theory]
    [InlineData(1, 30, 1, "10000", "00000")]
    [InlineData(3, 30, 1, "11100", "11000")]
    [InlineData(5, 30, 1, "11111", "11110")]
    [InlineData(6, 30, 2, "11111", "11110")]
    [InlineData(12, 20, 8, "11111", "11110")]
    [InlineData(30, 30, 26, "11111", "11110")]
    [InlineData(3, 4, 1, "11100", "11000")]
    public void TheFirstWindowEndsAtTheNewestUnlockedLevel(int unlocked, int total, int first, string pressable, string lit)
    {
        var f = Make(unlocked, total);
        Assert.Equal(Enumerable.Range(first, 5), f.Numbers);
        Assert.Equal(pressable, f.Pressable);
        Assert.Equal(lit, f.Lit);
    }

    [Fact]
    public void EarnedStarsShineYellowAndACompletedLevelsOthersStayWhite()
    {
        var prefs = PreferencesStore.InMemory();
        prefs.SetInt("StarsOfLevelNo1", 3);
        prefs.SetInt("StarsOfLevelNo2", 1);
        prefs.SetInt("StarsOfLevelNo5", 2); // not reached yet: a stray value lights nothing
        var f = Make(3, 30, prefs);
        // Reads the variable f at each call, so after f is assigned again below it looks at the
        // new screen.
        string Look(int slot) => string.Concat(f.Screen.levelsData[slot].stars.Select(st =>
            st!.Color == SetStars.Yellow ? 'Y' : st.Color == Color.White ? 'W' : st.Color == Color.Black ? 'B' : '?'));
        Assert.Equal(new[] { "YYY", "YWW", "BBB", "BBB", "BBB" }, Enumerable.Range(0, 5).Select(Look));

        // The last level stays the newest once made; its stars still show.
        prefs.SetInt("StarsOfLevelNo30", 2);
        f = Make(30, 30, prefs);
        Assert.Equal("YYB", Look(4));
    }

    [Fact]
    public void TheArrowsMoveTheWindowOneLevelAndStopAtBothEnds()
    {
        var f = Make(12, 20);
        // The window moves from 8 to 12 to 7 to 11, all below the newest level 12 and so all lit.
        f.Screen.Prev();
        Assert.Equal(Enumerable.Range(7, 5), f.Numbers);
        Assert.Equal("11111", f.Lit);

        // Nine steps reach the end at 16 to 20; the rest must change nothing. In the same way, 30
        // steps back are more than the 15 needed.
        for (int i = 0; i < 20; i++) f.Screen.Next();
        Assert.Equal(Enumerable.Range(16, 5), f.Numbers);
        Assert.Equal("00000", f.Pressable);

        for (int i = 0; i < 30; i++) f.Screen.Prev();
        Assert.Equal(Enumerable.Range(1, 5), f.Numbers);
        Assert.Equal(0, f.Screen.pageNo);
    }

    [Theory]
    [InlineData(5)]
    [InlineData(3)]
    public void WithFiveLevelsOrFewerTheWindowNeverMoves(int total)
    {
        var f = Make(total, total);
        f.Screen.Next();
        f.Screen.Next();
        Assert.Equal(Enumerable.Range(1, 5), f.Numbers);
        // With three levels this is 11100: the slots beyond the total keep their numbers but
        // cannot be pressed.
        Assert.Equal(new string('1', total).PadRight(5, '0'), f.Pressable);
    }

    [Fact]
    public void PressingTheSlotThatShowsNineStartsLevelNine()
    {
        var f = Make(12, 20);
        // The window shows 8 to 12 and slots count from 0, so slot 1 holds level 9.
        Assert.Equal(9, f.Numbers[1]);
        f.Screen.OnButtonClick(1);
        Assert.Equal(9, f.Helper.LevelToLoad);
        Assert.False(f.Menu.levelSelection_Canvas!.Enabled);
        f.Host.RunSeconds(2.9f);
        // The fixture loads no scene, so the index stays at -1 until the delayed start loads the
        // level.
        Assert.Equal(-1, f.Host.Runtime.Scenes.ActiveIndex);
        f.Host.RunSeconds(0.2f);
        Assert.Equal(CurbsideGame.GameplayScene, f.Host.Runtime.Scenes.ActiveIndex);
    }

    /// <summary>
    /// The cases sit on both sides of the limits: below 20 the first panel, from 20 to 39 the
    /// second, from 40 on the third. Negative and missing numbers fall to the first.
    /// </summary>
    [Theory]
    [InlineData(null, 0)]
    [InlineData(-3, 0)]
    [InlineData(19, 0)]
    [InlineData(20, 1)]
    [InlineData(39, 1)]
    [InlineData(40, 2)]
    [InlineData(400, 2)]
    public void TheStoredLevelNumberPicksOneOfThreePanels(int? levelNumber, int shown)
    {
        var prefs = PreferencesStore.InMemory();
        // For null the key is left out altogether, which tests a store without the number.
        if (levelNumber is int n) prefs.SetInt("LevelNumber", n);
        var host = new HeadlessHost(new RuntimeOptions { Preferences = prefs });
        var rt = host.Runtime;
        var panels = rt.Build(() =>
        {
            var script = rt.CreateObject("Panels").AddComponent<AutoEnablePanel>();
            script.ThreePanels = Enumerable.Range(0, 3).Select(i => (SceneObject?)rt.CreateObject("Panel " + i)).ToArray();
            return script.ThreePanels;
        });
        host.RunFrame();
        // Compares all three panels, so the chosen one must be active and the other two switched
        // off.
        Assert.Equal(Enumerable.Range(0, 3).Select(i => i == shown), panels.Select(p => p!.ActiveSelf));
    }
}
