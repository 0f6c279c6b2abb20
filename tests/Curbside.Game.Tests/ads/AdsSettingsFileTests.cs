/*
 * Checks how the ads settings JSON becomes a settings object and how that object is copied onto
 * the ads component. Some tests load through an asset store and others parse a text directly; on
 * both paths bad input ends in a warning and usable settings instead of an exception. Where
 * warnings are examined, the log is captured before the read, so that they land in the capture.
 */
using Curbside.Engine;

namespace Curbside.Game.Tests;

public sealed class AdsSettingsFileTests
{
    [Fact]
    public void TheShippedSettingsTurnOnTestAdvertsWithTheNetworksTestIds()
    {
        using var log = Log.Capture();
        var settings = AdsSettingsFile.Load(new AssetStore(AssetStore.DefaultContentRoot()));
        Assert.Empty(log.Texts(LogLevel.Warning));
        Assert.True(settings.TestAds);
        Assert.All(new[] { settings.TestIds.App, settings.TestIds.Interstitial, settings.TestIds.Banner, settings.TestIds.Rewarded },
            id => Assert.StartsWith("ca-app-pub-", id));
    }

    /// <summary>
    /// A row pairs a broken text with words its warning must hold. Nested entries are named by a
    /// dotted path, so the number 5 under "banner" inside "ids" is reported as "ids.banner".
    /// </summary>
    [Theory]
    [InlineData("{ not json", "is not valid JSON")]
    [InlineData("[1, 2]", "must hold one object")]
    [InlineData("{ \"testAds\": \"yes\" }", "entry \"testAds\" must be true or false")]
    [InlineData("{ \"ids\": [] }", "entry \"ids\" must be an object")]
    [InlineData("{ \"ids\": { \"banner\": 5, \"interstitial\": \"unit 1\" } }", "entry \"ids.banner\" must be a text")]
    public void ABrokenFileIsReportedWithTheFileAndTheEntryAndAdvertsRunWithout(string text, string problem)
    {
        using var log = Log.Capture();
        var settings = AdsSettingsFile.Parse(text, "content/Settings/Ads.json");
        // Single also fails on a second warning, so one bad file may give only one.
        var warning = Assert.Single(log.Texts(LogLevel.Warning));
        Assert.Contains("content/Settings/Ads.json", warning);
        Assert.Contains(problem, warning);
        Assert.False(settings.TestAds);
        Assert.Equal("", settings.Ids.Banner);
    }

    [Fact]
    public void AMissingFileIsReportedAndAdvertsRunWithout()
    {
        using var log = Log.Capture();
        // The folder is never created and the GUID keeps its name unique, so the read has nothing
        // to find.
        var dir = Path.Combine(Path.GetTempPath(), "curbside-no-content-" + Guid.NewGuid().ToString("N"));
        var settings = AdsSettingsFile.Load(new AssetStore(dir));
        Assert.Equal(AdsSettingsFile.Defaults, settings);
        Assert.Contains("Ads.json", Assert.Single(log.Texts(LogLevel.Warning)));
    }

    [Fact]
    public void TheSettingsReachTheAdsObject()
    {
        // The ids all differ, so a value copied to the wrong property fails the comparison.
        var settings = AdsSettingsFile.Parse("{ \"testAds\": true, \"ids\": { \"app\": \"a\", \"interstitial\": \"i\", \"banner\": \"b\", \"rewarded\": \"r\" }, \"testIds\": { \"banner\": \"tb\" } }", "Ads.json");
        var host = new HeadlessHost();
        var ads = host.Runtime.CreateObject("Ads").AddComponent<AllAdsSettings>();
        settings.ApplyTo(ads);
        Assert.Equal((true, "a", "i", "b", "r", "tb"), (ads.TestAds, ads.appId, ads.InterstitialID, ads.BannerID, ads.AdmobRewardedID, ads.TestUnitIds.Banner));
    }
}
