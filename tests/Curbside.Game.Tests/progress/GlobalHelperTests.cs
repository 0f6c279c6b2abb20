/*
 * Covers how Global_Helper loads the saved record from preferences, when it writes it back, and
 * how one instance stays in charge across scenes. Make builds the helper on a host over a given
 * store; tests then compare the in-memory _data with the stored keys, which may differ until focus
 * is lost. Building a second helper over the same store plays the part of a restart.
 */
using Curbside.Engine;

namespace Curbside.Game.Tests;

public sealed class GlobalHelperTests
{
    /// <summary>
    /// The record is loaded during the build, so callers can read _data without running a frame.
    /// The store is passed in so that a test can fill it before and inspect it after.
    /// </summary>
    private static (HeadlessHost Host, Global_Helper Helper) Make(PreferencesStore prefs)
    {
        var host = new HeadlessHost(new RuntimeOptions { Preferences = prefs });
        var helper = host.Runtime.Build(() => host.Runtime.CreateObject("Global").AddComponent<Global_Helper>());
        return (host, helper);
    }

    [Fact]
    public void AnEmptyStoreGetsTheFirstRunDefaults()
    {
        var prefs = PreferencesStore.InMemory();
        var (_, h) = Make(prefs);
        // The defaults must be written to the store, not just held in memory. c2_unlock belongs to
        // c_unlock[1] and c3_unlock to c_unlock[2], so key number and index differ by one.
        Assert.Equal((1, 1, 0, 0), (prefs.GetInt("LevelsUnlocked"), prefs.GetInt("Sel_Car"), prefs.GetInt("c2_unlock"), prefs.GetInt("c3_unlock")));
        Assert.Equal(1, h._data.LevelsUnlocked);
        Assert.Equal(1, h._data.Sel_Car);
        Assert.False(h._data.c_unlock[1]);
        Assert.False(h._data.c_unlock[2]);
        Assert.Same(h, Global_Helper.Instance);
        Assert.True(h.SceneObject.SurvivesSceneLoads);
    }

    /// <summary>
    /// Unlocking is an exact comparison with 1, not a test for non-zero: 2 and -1 leave the car
    /// locked.
    /// </summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(2, false)]
    [InlineData(0, false)]
    [InlineData(-1, false)]
    public void OnlyAStoredOneUnlocksACar(int stored, bool unlocked)
    {
        var prefs = PreferencesStore.InMemory();
        prefs.SetInt("LevelsUnlocked", 7);
        prefs.SetInt("c2_unlock", stored);
        var (_, h) = Make(prefs);
        Assert.Equal(unlocked, h._data.c_unlock[1]);
        Assert.Equal(7, h._data.LevelsUnlocked);
        Assert.Equal(7, prefs.GetInt("LevelsUnlocked"));
    }

    [Fact]
    public void TheRecordIsWrittenOnlyWhenFocusIsLost()
    {
        var prefs = PreferencesStore.InMemory();
        var (host, h) = Make(prefs);
        h._data.LevelsUnlocked = 5;
        h._data.c_unlock[2] = true;
        // Neither passing frames nor gaining focus may save; the store still holds the default 1
        // until the focus loss below.
        host.RunFrames(3);
        host.Runtime.NotifyFocus(true);
        Assert.Equal(1, prefs.GetInt("LevelsUnlocked"));
        host.Runtime.NotifyFocus(false);
        Assert.Equal(5, prefs.GetInt("LevelsUnlocked"));
        Assert.Equal(1, prefs.GetInt("c3_unlock"));
        // A second loss in a row must be harmless and leave the same values.
        host.Runtime.NotifyFocus(false);
        Assert.Equal(5, prefs.GetInt("LevelsUnlocked"));
    }

    [Fact]
    public void ASecondCopyInALaterSceneRemovesItselfAndLeavesTheFirstAlone()
    {
        var prefs = PreferencesStore.InMemory();
        var (host, first) = Make(prefs);
        // Both values differ from what a freshly loaded helper would hold, so a copy that took
        // over or reloaded the record would be noticed: the store still says 1 level.
        first.LevelToLoad = 4;
        first._data.LevelsUnlocked = 9; // not saved yet
        host.Runtime.Scenes.Register(1, "menu", rt => rt.CreateObject("Global copy").AddComponent<Global_Helper>());
        host.Runtime.Scenes.Load(1);
        host.RunFrames(2);
        Assert.Same(first, Global_Helper.Instance);
        Assert.Equal(4, first.LevelToLoad);
        Assert.Equal(9, first._data.LevelsUnlocked);
        Assert.Single(host.Runtime.FindObjectsOfType<Global_Helper>());
    }

    [Fact]
    public void ProgressSurvivesARestartOfTheGame()
    {
        // A unique directory keeps parallel or repeated runs from sharing progress; the finally
        // block removes it even when a check fails.
        string dir = Path.Combine(Path.GetTempPath(), "curbside-restart-" + Guid.NewGuid().ToString("N"));
        try
        {
            var (host, h) = Make(PreferencesStore.Open(dir));
            h._data.LevelsUnlocked = 2;
            host.Runtime.NotifyFocus(false); // closing the window counts as losing focus

            // A second store opened on the same directory can know the 2 only from disk, so losing
            // focus must have written through to the file.
            var (_, again) = Make(PreferencesStore.Open(dir));
            Assert.Equal(2, again._data.LevelsUnlocked);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(-4, 1)]
    [InlineData(31, 30)]
    [InlineData(30, 30)]
    public void AStoredLevelCountOutsideTheGameIsClampedWithAWarning(int stored, int read)
    {
        var prefs = PreferencesStore.InMemory();
        prefs.SetInt("LevelsUnlocked", stored);
        prefs.SetInt("Sel_Car", 2);
        prefs.SetInt("c2_unlock", 1);
        using var host = new HeadlessHost(new RuntimeOptions { Preferences = prefs });
        var h = host.Runtime.Build(() =>
        {
            var made = host.Runtime.CreateObject("Global").AddComponent<Global_Helper>();
            // Set inside the build callback so that the upper bound is in place when the stored
            // count is checked.
            made.totalLevels = 30;
            return made;
        });

        Assert.Equal(read, h._data.LevelsUnlocked);
        Assert.Equal(2, h._data.Sel_Car); // the other values are kept
        Assert.True(h._data.c_unlock[1]);
        // Filtered by the quoted key so that unrelated warnings do not disturb the count. 30 is
        // the inclusive limit and must pass silently, while 31 is read as 30 with exactly one
        // warning.
        var warnings = host.Log.Texts(LogLevel.Warning).Where(t => t.Contains("\"LevelsUnlocked\"")).ToList();
        if (stored == read) Assert.Empty(warnings);
        else Assert.Equal($"Saved progress: \"LevelsUnlocked\" holds {stored}, outside 1..30; it is read as {read}.", Assert.Single(warnings));
    }
}
