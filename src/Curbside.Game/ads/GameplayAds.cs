using Curbside.Engine;

namespace Curbside.Game;

/// <summary>
/// The promotion at the end of a level: one of the maker's games that is not installed on this
/// machine, drawn at random, whose store page a click opens. Games found installed are dropped
/// for the rest of the object's life; offline, nothing is offered.
/// </summary>
public sealed class GameplayAds : Behaviour
{
    public static GameplayAds? instance;

    public List<string> gamesLinks = new();
    public List<string> gameBundleIds = new();
    public List<Sprite?> adsImages = new();
    public byte rand;
    public byte totalGamesNotInstalled;
    public Image? currentAdImage;

    /// <summary>Runs when the level scene first starts: the first promotion of the run is the single instance.</summary>
    protected override void OnStart()
    {
        if (!instance.Exists() || instance!.Runtime != Runtime) instance = this;
    }

    /// <summary>Offers a game when the machine has a network connection.</summary>
    public void ShowOurGameAd()
    {
        if (Runtime.Platform.InternetReachable) ShowCustomAd();
    }

    /// <summary>Opens the store page of the game offered.</summary>
    public void OpenLink()
    {
        string link = rand < gamesLinks.Count ? gamesLinks[rand] ?? "" : "";
        Runtime.Platform.OpenUrl(link);
    }

    /// <summary>True when a game with this package id is installed; any failure to tell counts as not installed.</summary>
    public bool CheckAppInstallation(string bundleId)
    {
        try
        {
            return Runtime.Platform.IsAppInstalled(bundleId);
        }
        catch (Exception e)
        {
            Log.Warning($"Could not tell whether {bundleId} is installed ({e.Message}); it counts as not installed.");
            return false;
        }
    }

    private void ShowCustomAd()
    {
        totalGamesNotInstalled = (byte)Math.Min(gameBundleIds.Count, byte.MaxValue);
        RemoveInstalledGames();
        if (totalGamesNotInstalled == 0) return;
        currentAdImage?.SceneObject.SetActive(true);
        rand = (byte)Runtime.Random.Range(0, totalGamesNotInstalled);
        if (currentAdImage is not null) currentAdImage.Sprite = rand < adsImages.Count ? adsImages[rand] : null;
    }

    private void RemoveInstalledGames()
    {
        for (int i = totalGamesNotInstalled - 1; i >= 0; i--)
        {
            if (!CheckAppInstallation(gameBundleIds[i])) continue;
            // The three lists stay parallel: an entry goes from all of them at once.
            gameBundleIds.RemoveAt(i);
            if (i < adsImages.Count) adsImages.RemoveAt(i);
            if (i < gamesLinks.Count) gamesLinks.RemoveAt(i);
            totalGamesNotInstalled = (byte)Math.Min(adsImages.Count, byte.MaxValue);
        }
    }
}
