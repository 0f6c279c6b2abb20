using System.Diagnostics;
using System.Globalization;
using Curbside.Engine;
using Curbside.Game;

namespace Curbside.Desktop;

/// <summary>
/// The machine as the game sees it on the desktop: the window's size, quitting, web links
/// opened in the user's browser through xdg-open (the address is one argument, never a shell
/// line), whether the machine has a network route, and which of the maker's games are installed.
/// </summary>
internal sealed class DesktopPlatform : IPlatformServices
{
    /// <summary>Opens a validated link; replaced in tests and by --no-browser.</summary>
    private readonly Action<string> _open;

    private readonly Func<string, string?> _environment;
    private readonly string _procNet;

    /// <param name="open">What opening a link does; xdg-open when null.</param>
    /// <param name="environment">Reads an environment variable (the XDG folders); the process's own when null.</param>
    /// <param name="procNet">The folder of the kernel's routing tables.</param>
    public DesktopPlatform(Action<string>? open = null, Func<string, string?>? environment = null, string procNet = "/proc/net")
    {
        _open = open ?? XdgOpen;
        _environment = environment ?? Environment.GetEnvironmentVariable;
        _procNet = procNet;
    }

    public int ScreenWidth { get; set; } = 1280;

    public int ScreenHeight { get; set; } = 720;

    public bool QuitRequested { get; private set; }

    public bool NeverSleep { get; set; }

    /// <summary>
    /// True when the kernel has a default route (IPv4 or IPv6) on an interface other than
    /// loopback. Read from the routing tables: nothing is sent to find out.
    /// </summary>
    public bool InternetReachable => HasDefaultRoute4() || HasDefaultRoute6();

    public void Quit() => QuitRequested = true;

    /// <summary>
    /// True when a desktop entry named after the package id (<c>ID.desktop</c>) is in one of the
    /// XDG application folders: <c>$XDG_DATA_HOME/applications</c> (or ~/.local/share/applications)
    /// and <c>applications</c> under each of <c>$XDG_DATA_DIRS</c> (or /usr/local/share, /usr/share).
    /// An id that is not a package id, or any failure to look, counts as not installed.
    /// </summary>
    public bool IsAppInstalled(string packageId)
    {
        if (!PromotionCatalogueReader.IsPackageId(packageId)) return false;
        try
        {
            foreach (var folder in DataFolders())
                if (File.Exists(Path.Combine(folder, "applications", packageId + ".desktop"))) return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Warning($"Could not look for {packageId} among the installed applications ({e.Message}); it counts as not installed.");
        }
        return false;
    }

    /// <summary>Opens web addresses only (http and https); anything else is logged and ignored.</summary>
    public void OpenUrl(string url)
    {
        if (!IsWebAddress(url))
        {
            Log.Warning($"Not opening '{url}': only http and https links are opened.");
            return;
        }
        Log.Info($"Opening link {url}");
        _open(url);
    }

    internal static bool IsWebAddress(string? url) => WebAddress.IsWeb(url);

    /// <summary>The XDG data folders, the user's first; relative paths are ignored, as the XDG rules ask.</summary>
    private IEnumerable<string> DataFolders()
    {
        string? home = _environment("XDG_DATA_HOME");
        if (string.IsNullOrEmpty(home) || !Path.IsPathRooted(home))
        {
            string? user = _environment("HOME");
            home = string.IsNullOrEmpty(user) || !Path.IsPathRooted(user) ? null : Path.Combine(user, ".local", "share");
        }
        if (home is not null) yield return home;
        string? dirs = _environment("XDG_DATA_DIRS");
        if (string.IsNullOrEmpty(dirs)) dirs = "/usr/local/share/:/usr/share/";
        foreach (var d in dirs.Split(':', StringSplitOptions.RemoveEmptyEntries))
            if (Path.IsPathRooted(d)) yield return d;
    }

    private bool HasDefaultRoute4()
    {
        // Iface Destination Gateway Flags RefCnt Use Metric Mask ...; a default route has destination and mask 0 and is up.
        foreach (var f in RouteLines("route"))
        {
            if (f.Length < 8 || f[0] == "lo" || f[1] != "00000000" || f[7] != "00000000") continue;
            if (int.TryParse(f[3], NumberStyles.HexNumber, CultureInfo.InvariantCulture, out int flags) && (flags & RouteUp) != 0 && (flags & RouteReject) == 0) return true;
        }
        return false;
    }

    private bool HasDefaultRoute6()
    {
        // Destination, prefix length, source, source prefix, next hop, metric, refs, use, flags, iface; the default route is ::/0.
        foreach (var f in RouteLines("ipv6_route"))
        {
            if (f.Length < 10 || f[9] == "lo" || f[1] != "00" || f[0].Any(c => c != '0')) continue;
            if (int.TryParse(f[8], NumberStyles.HexNumber, CultureInfo.InvariantCulture, out int flags) && (flags & RouteUp) != 0 && (flags & RouteReject) == 0) return true;
        }
        return false;
    }

    private const int RouteUp = 0x0001;
    private const int RouteReject = 0x0200;

    private IEnumerable<string[]> RouteLines(string table)
    {
        string[] lines;
        try
        {
            lines = File.ReadAllLines(Path.Combine(_procNet, table));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return [];
        }
        return lines.Select(l => l.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries));
    }

    /// <summary>How the browser is started for a link: xdg-open with the link as its one argument, no shell between.</summary>
    internal static ProcessStartInfo BrowserCommand(string url)
    {
        var psi = new ProcessStartInfo("xdg-open") { UseShellExecute = false };
        psi.ArgumentList.Add(url);
        return psi;
    }

    private static void XdgOpen(string url)
    {
        try
        {
            using var p = Process.Start(BrowserCommand(url));
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Log.Warning($"Could not open {url}: {e.Message}");
        }
    }
}
