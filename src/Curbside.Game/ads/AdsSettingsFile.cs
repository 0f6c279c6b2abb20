using System.Text.Json;
using Curbside.Engine;

namespace Curbside.Game;

/// <summary>The four ad unit ids of the game, in the order the scheduler replaces them.</summary>
public sealed record AdUnitIds(string App, string Interstitial, string Banner, string Rewarded)
{
    public static readonly AdUnitIds None = new("", "", "", "");
}

/// <summary>
/// The ad unit ids and the test switch, read from the content file Settings/Ads.json so that no
/// id lives in the code. A missing or broken file, or a wrong entry, is reported with the file
/// and the entry; the game then runs with empty ids (adverts simply fail to load).
/// </summary>
public sealed record AdsSettingsFile(bool TestAds, AdUnitIds Ids, AdUnitIds TestIds)
{
    public const string AssetPath = "Settings/Ads";

    public static readonly AdsSettingsFile Defaults = new(false, AdUnitIds.None, AdUnitIds.None);

    /// <summary>Reads the settings; never throws.</summary>
    public static AdsSettingsFile Load(AssetStore assets, string path = AssetPath)
    {
        string file = assets.FileFor(path) ?? path;
        string text;
        try
        {
            text = assets.ReadText(path);
        }
        catch (Exception e) when (e is AssetNotFoundException or IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Ads settings {file} could not be read ({e.Message}); adverts run without unit ids.");
            return Defaults;
        }
        return Parse(text, file);
    }

    /// <summary>Reads the settings from the text of <paramref name="file"/>; never throws.</summary>
    public static AdsSettingsFile Parse(string text, string file)
    {
        try
        {
            using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                Log.Warning($"Ads settings {file}: the file must hold one object; adverts run without unit ids.");
                return Defaults;
            }
            bool testAds = false;
            if (root.TryGetProperty("testAds", out var t))
            {
                if (t.ValueKind is JsonValueKind.True or JsonValueKind.False) testAds = t.GetBoolean();
                else Log.Warning($"Ads settings {file}: entry \"testAds\" must be true or false; test adverts stay off.");
            }
            return new AdsSettingsFile(testAds, ReadIds(root, "ids", file), ReadIds(root, "testIds", file));
        }
        catch (JsonException e)
        {
            Log.Warning($"Ads settings {file} is not valid JSON ({e.Message}); adverts run without unit ids.");
            return Defaults;
        }
    }

    /// <summary>Hands the settings to an ads scheduler before it is created.</summary>
    public void ApplyTo(AllAdsSettings ads)
    {
        ads.TestAds = TestAds;
        ads.appId = Ids.App;
        ads.InterstitialID = Ids.Interstitial;
        ads.BannerID = Ids.Banner;
        ads.AdmobRewardedID = Ids.Rewarded;
        ads.TestUnitIds = TestIds;
    }

    private static AdUnitIds ReadIds(JsonElement root, string entry, string file)
    {
        if (!root.TryGetProperty(entry, out var ids)) return AdUnitIds.None;
        if (ids.ValueKind != JsonValueKind.Object)
        {
            Log.Warning($"Ads settings {file}: entry \"{entry}\" must be an object of unit ids; its ids stay empty.");
            return AdUnitIds.None;
        }
        string Id(string key)
        {
            if (!ids.TryGetProperty(key, out var v)) return "";
            if (v.ValueKind == JsonValueKind.String) return v.GetString() ?? "";
            Log.Warning($"Ads settings {file}: entry \"{entry}.{key}\" must be a text; it stays empty.");
            return "";
        }
        return new AdUnitIds(Id("app"), Id("interstitial"), Id("banner"), Id("rewarded"));
    }
}
