/*
 * Follows stars from rating to display. LevelScore turns time, par, heading, centre offset and
 * reset use into one to three stars; StarBook.Record merges a score into the preferences and
 * recomputes the total; SetStars, StarsAmountManage and MakeStarsBlack show the results. The
 * rating tests need no host, while the display tests build small scenes over a filled in-memory
 * store.
 */
using Curbside.Engine;

namespace Curbside.Game.Tests;

/// <summary>How a completed level earns its stars, how they are kept, and the displays that show them.</summary>
public sealed class StarTests
{
    /// <summary>
    /// The limits are inclusive: 30 s on par 30, 5 degrees and 0.30 still earn three stars. Missing
    /// par blocks the third star as well, so 30.01 s gives one star even with perfect parking,
    /// whereas a heading of 5.01 or a reset costs just the third.
    /// </summary>
    [Theory]
    // seconds, par, heading, centre, reset used -> stars
    [InlineData(30.0, 30f, 5f, 0.30f, false, 3)]
    [InlineData(30.01, 30f, 0f, 0f, false, 1)]
    [InlineData(12.0, 30f, 5.01f, 0f, false, 2)]
    [InlineData(12.0, 30f, 0f, 0.301f, false, 2)]
    [InlineData(12.0, 30f, 0f, 0f, true, 2)]
    [InlineData(99.0, 30f, 0f, 0f, false, 1)]
    public void EachStarNeedsTheOneBeforeAndItsOwnRule(double seconds, float par, float heading, float centre, bool reset, int stars)
    {
        var score = new LevelScore(4, seconds, par, heading, centre, reset);
        Assert.Equal(stars, score.Stars);
    }

    [Fact]
    public void TheReasonsCarryTheMeasuredFigures()
    {
        var reasons = new LevelScore(1, 24.07, 32f, 2.1f, 0.123f, false).Reasons();
        // Figures are rounded for display: 24.07 becomes 24.1 and 0.123 becomes 0.12. The dash,
        // degree sign and middle dot are part of the expected text.
        Assert.Equal(new[] { "Parked", "24.1 s \u2014 par 32 s", "2.1\u00b0 \u00b7 0.12 m off centre" }, reasons);
    }

    [Fact]
    public void TheBestIsNeverLoweredAndTheTotalIsRecomputedOnReplay()
    {
        var prefs = PreferencesStore.InMemory();
        // Another level's stars are stored first so that the total has something to add: 3 for
        // level 1 plus these 2 gives 5.
        prefs.SetInt("StarsOfLevelNo2", 2);
        var first = StarBook.Record(prefs, new LevelScore(1, 20, 30, 0, 0, false), 30);
        Assert.False(first.NewBest); // nothing stored to beat
        Assert.Equal((3, 5), (prefs.GetInt("StarsOfLevelNo1"), prefs.GetInt("PlayerStarAmount")));
        // Best times are stored as whole milliseconds, so 20 s is 20000.
        Assert.Equal(20000, prefs.GetInt(StarBook.BestTimeKey(1)));

        // A worse replay keeps the three stars and the time, and counts nothing twice.
        var worse = StarBook.Record(prefs, new LevelScore(1, 40, 30, 0, 0, false), 30);
        Assert.False(worse.NewBest);
        Assert.Equal((3, 5, 20000), (prefs.GetInt("StarsOfLevelNo1"), prefs.GetInt("PlayerStarAmount"), prefs.GetInt(StarBook.BestTimeKey(1))));

        // As many stars, faster: a new best time; more stars on level 2: a new best and a new total.
        Assert.True(StarBook.Record(prefs, new LevelScore(1, 18, 30, 0, 0, false), 30).NewBest);
        Assert.Equal(18000, prefs.GetInt(StarBook.BestTimeKey(1)));
        // 50 s misses par, so this run rates one star against the stored two. Stars reports the
        // run itself, not the best kept, and a first time with none stored is no new best.
        Assert.True(StarBook.Record(prefs, new LevelScore(2, 50, 30, 0, 0, false) with { }, 30) is { NewBest: false, Stars: 1 });
        Assert.True(StarBook.Record(prefs, new LevelScore(2, 10, 30, 0, 0, false), 30).NewBest);
        // Level 2 rises from 2 to 3, and the total is summed anew as 3 + 3 = 6.
        Assert.Equal((3, 6), (prefs.GetInt("StarsOfLevelNo2"), prefs.GetInt("PlayerStarAmount")));
    }

    [Fact]
    public void AHandEditedCountOutsideZeroToThreeCountsAsItsNearestInTheTotal()
    {
        var prefs = PreferencesStore.InMemory();
        prefs.SetInt("StarsOfLevelNo3", 99);
        prefs.SetInt("StarsOfLevelNo4", -5);
        StarBook.Record(prefs, new LevelScore(1, 10, 30, 0, 0, false), 30);
        // 99 counts as 3 and -5 as 0, so with the 3 just earned the total is 3 + 3 + 0 = 6.
        Assert.Equal(6, prefs.GetInt("PlayerStarAmount"));
    }

    /// <summary>
    /// Fills the store before the host is created, so display scripts find the values when they
    /// start.
    /// </summary>
    private static (HeadlessHost Host, PreferencesStore Prefs) Host(Action<PreferencesStore>? fill = null)
    {
        var prefs = PreferencesStore.InMemory();
        fill?.Invoke(prefs);
        return (new HeadlessHost(new RuntimeOptions { Preferences = prefs }), prefs);
    }

    [Theory]
    [InlineData(null, "WWW")]
    [InlineData(2, "YYW")]
    [InlineData(3, "YYY")]
    [InlineData(7, "YYY")]
    public void SetStarsLightsTheStoredCountOfTheLevelItsParentIsNamedAfter(int? stored, string look)
    {
        var (host, _) = Host(p =>
        {
            if (stored is int n) p.SetInt("StarsOfLevelNo7", n);
            // A neighbouring level has full stars, so reading the wrong level's key would light
            // images in the first two cases.
            p.SetInt("StarsOfLevelNo8", 3);
        });
        var rt = host.Runtime;
        var images = rt.Build(() =>
        {
            var level = rt.CreateObject("7");
            var group = rt.CreateObject("Stars", level);
            // The script sits on the group and takes the level number from the parent's name, "7".
            // It is added before its images exist, so it must find them after the build.
            group.AddComponent<SetStars>();
            return Enumerable.Range(0, 3).Select(i => rt.CreateObject("Star " + i, group).AddComponent<Image>()).ToArray();
        });
        host.RunFrame();
        // Any colour other than the two expected becomes "?" and fails the comparison. A stored 7
        // lights just the three images there are.
        Assert.Equal(look, string.Concat(images.Select(i => i.Color == SetStars.Yellow ? 'Y' : i.Color == Color.White ? 'W' : '?')));
    }

    [Theory]
    [InlineData(null, " 0")]
    [InlineData(41, " 41")]
    public void TheStarTotalShowsAfterASpace(int? stored, string shown)
    {
        // A null leaves the key unset, and a missing total must read as 0.
        var (host, _) = Host(p => { if (stored is int n) p.SetInt("PlayerStarAmount", n); });
        var text = host.Runtime.Build(() =>
        {
            var o = host.Runtime.CreateObject("Total");
            o.AddComponent<StarsAmountManage>();
            return o.AddComponent<Text>();
        });
        host.RunFrame();
        Assert.Equal(shown, text.Content);
    }

    [Fact]
    public void MakeStarsBlackPutsTheImagesBackToWhiteEveryTimeItIsShown()
    {
        var (host, _) = Host();
        var rt = host.Runtime;
        var (group, images) = rt.Build(() =>
        {
            var g = rt.CreateObject("Group");
            var imgs = Enumerable.Range(0, 3).Select(i => rt.CreateObject("Star", g).AddComponent<Image>()).ToArray();
            g.AddComponent<MakeStarsBlack>().starimages = imgs;
            return (g, imgs);
        });
        // The second round shows that the reset happens at each showing and not just the first. No
        // frame runs between showing and checking, so the images must be white as soon as the
        // group is active.
        for (int round = 0; round < 2; round++)
        {
            foreach (var i in images) i.Color = SetStars.Yellow;
            group.SetActive(false);
            group.SetActive(true);
            Assert.All(images, i => Assert.Equal(Color.White, i.Color));
        }
    }
}
