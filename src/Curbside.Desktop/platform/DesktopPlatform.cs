using System.Diagnostics;
using Curbside.Engine;

namespace Curbside.Desktop;

/// <summary>
/// The machine as the game sees it on the desktop: the window's size, quitting, and web links
/// opened in the user's browser through xdg-open (the address is one argument, never a shell line).
/// </summary>
internal sealed class DesktopPlatform : IPlatformServices
{
    /// <summary>Opens a validated link; replaced in tests.</summary>
    private readonly Action<string> _open;

    public DesktopPlatform(Action<string>? open = null)
    {
        _open = open ?? XdgOpen;
    }

    public int ScreenWidth { get; set; } = 1280;

    public int ScreenHeight { get; set; } = 720;

    public bool QuitRequested { get; private set; }

    public bool NeverSleep { get; set; }

    /// <summary>Not known cheaply on the desktop; the game treats the network as absent.</summary>
    public bool InternetReachable => false;

    public void Quit() => QuitRequested = true;

    public bool IsAppInstalled(string packageId) => false;

    /// <summary>Opens web addresses only (http and https); anything else is logged and ignored.</summary>
    public void OpenUrl(string url)
    {
        if (!IsWebAddress(url))
        {
            Log.Warning($"Not opening '{url}': only http and https links are opened.");
            return;
        }
        _open(url);
    }

    internal static bool IsWebAddress(string? url) =>
        !string.IsNullOrWhiteSpace(url)
        && Uri.TryCreate(url, UriKind.Absolute, out var uri)
        && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
        && !url.Any(char.IsControl);

    private static void XdgOpen(string url)
    {
        try
        {
            var psi = new ProcessStartInfo("xdg-open") { UseShellExecute = false };
            psi.ArgumentList.Add(url);
            using var p = Process.Start(psi);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Log.Warning($"Could not open {url}: {e.Message}");
        }
    }
}
