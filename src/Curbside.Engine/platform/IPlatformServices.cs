namespace Curbside.Engine;

/// <summary>What the game asks of the machine it runs on. The desktop provides it; headless runs use <see cref="NullPlatform"/>.</summary>
public interface IPlatformServices
{
    /// <summary>Opens a web address in the user's browser.</summary>
    void OpenUrl(string url);

    bool InternetReachable { get; }

    /// <summary>Asks the application to close after this frame.</summary>
    void Quit();

    int ScreenWidth { get; }

    int ScreenHeight { get; }

    /// <summary>Whether the screen may dim while the game runs; the desktop ignores it.</summary>
    bool NeverSleep { get; set; }

    /// <summary>Whether another application with this package id is installed (on the desktop: has a desktop entry).</summary>
    bool IsAppInstalled(string packageId);
}

/// <summary>Platform services that do nothing and remember what they were asked.</summary>
public sealed class NullPlatform : IPlatformServices
{
    public List<string> OpenedUrls { get; } = new();

    public bool QuitRequested { get; private set; }

    public bool InternetReachable { get; set; }

    public int ScreenWidth { get; set; } = 1280;

    public int ScreenHeight { get; set; } = 720;

    public bool NeverSleep { get; set; }

    /// <summary>The package ids that count as installed.</summary>
    public HashSet<string> InstalledApps { get; } = new(StringComparer.Ordinal);

    public void OpenUrl(string url) => OpenedUrls.Add(url);

    public void Quit() => QuitRequested = true;

    public bool IsAppInstalled(string packageId) => InstalledApps.Contains(packageId);
}
