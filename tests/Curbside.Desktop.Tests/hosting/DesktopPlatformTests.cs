/*
 * Checks what the desktop platform asks of the system: opening links, quitting, looking for a
 * network route and for installed games, and finding fonts. The system is replaced at each point:
 * a list takes the opened addresses, a temporary Folder plays the routing tables or the XDG
 * folders, and lambdas answer for environment variables and font matches. The tests therefore give
 * the same result whatever the machine has installed or connected.
 */
using Curbside.Engine;

namespace Curbside.Desktop.Tests;

public sealed class DesktopPlatformTests
{
    [Theory]
    [InlineData("https://example.org/store/apps/details?id=com.example.game&referrer=utm_source=x", true)]
    [InlineData("http://example.org/a b", true)]
    [InlineData("https://example.org/$(reboot);`ls`", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("/usr/bin/xterm", false)]
    [InlineData("--help", false)]
    [InlineData("", false)]
    [InlineData("https://example.org/\nsecond", false)]
    public void OnlyWebAddressesAreOpenedAndEachAsOneArgument(string url, bool opened)
    {
        // The platform's opener is this list's Add, so no browser starts and the list shows
        // exactly what would have been opened.
        var seen = new List<string>();
        using var log = Log.Capture();
        var platform = new DesktopPlatform(seen.Add);
        platform.OpenUrl(url);
        // Shell characters and spaces do not disqualify a web address, and it must arrive
        // unchanged. A line break does, even after https.
        Assert.Equal(opened ? new[] { url } : Array.Empty<string>(), seen);
        if (!opened) Assert.Contains(log.Texts(LogLevel.Warning), t => t.Contains("only http and https"));
    }

    [Theory]
    [InlineData("https://example.org/store/apps/details?id=com.example.game&referrer=utm_source=x")]
    [InlineData("https://example.org/a b;$(reboot) `ls` | sh")]
    public void TheBrowserIsStartedWithoutAShellAndTheLinkAsItsOneArgument(string url)
    {
        var psi = DesktopPlatform.BrowserCommand(url);
        Assert.Equal("xdg-open", psi.FileName);
        Assert.False(psi.UseShellExecute);
        // ProcessStartInfo takes its arguments either as one string or as a list. The string has
        // to stay empty so that the list is used, where a link with spaces remains a single
        // argument.
        Assert.Equal("", psi.Arguments);
        Assert.Equal(new[] { url }, psi.ArgumentList);
    }

    [Fact]
    public void QuitAsksTheLoopToStop()
    {
        var p = new DesktopPlatform(_ => { });
        Assert.False(p.QuitRequested);
        p.Quit();
        Assert.True(p.QuitRequested);
    }

    private sealed class Folder : IDisposable
    {
        /// <summary>
        /// This property hides System.IO.Path inside the class, which is why the methods below
        /// write that name in full.
        /// </summary>
        public string Path { get; } = Directory.CreateTempSubdirectory("curbside-platform-").FullName;

        public string Write(string relative, string text)
        {
            string f = System.IO.Path.Combine(Path, relative);
            // Creates the folders in between, so callers can pass nested paths such as
            // "home/applications/x.desktop".
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(f)!);
            File.WriteAllText(f, text);
            return f;
        }

        public void Dispose() => Directory.Delete(Path, recursive: true);
    }

    /// <summary>
    /// These rows follow the layout of Linux's /proc/net/route and /proc/net/ipv6_route. The IPv4
    /// table starts with a header row, the IPv6 table has none.
    /// </summary>
    private const string RouteHeader = "Iface\tDestination\tGateway \tFlags\tRefCnt\tUse\tMetric\tMask\t\tMTU\tWindow\tIRTT\n";
    private const string LocalOnly4 = "eth0\t000200C0\t00000000\t0001\t0\t0\t0\t00FFFFFF\t0\t0\t0\n";
    private const string Default4 = "eth0\t00000000\t010200C0\t0003\t0\t0\t0\t00000000\t0\t0\t0\n";
    /// <summary>
    /// Same row as Default4 but with flags 0002 instead of 0003: the "up" bit, 1, is missing, so
    /// the route must not count.
    /// </summary>
    private const string DownDefault4 = "eth0\t00000000\t010200C0\t0002\t0\t0\t0\t00000000\t0\t0\t0\n";
    private const string Default6 = "00000000000000000000000000000000 00 00000000000000000000000000000000 00 fd000000000000000000000000000001 00000400 00000002 00000000 00000003     eth0\n";
    /// <summary>
    /// The destination and prefix length are zero as in Default6, but this is a reject route on lo.
    /// Matching the destination alone would wrongly report a network.
    /// </summary>
    private const string RejectDefault6 = "00000000000000000000000000000000 00 00000000000000000000000000000000 00 00000000000000000000000000000000 ffffffff 00000001 00000000 00200200       lo\n";
    private const string Local6 = "fe800000000000000000000000000000 40 00000000000000000000000000000000 00 00000000000000000000000000000000 00000100 00000002 00000000 00000001     eth0\n";

    [Theory]
    [InlineData(RouteHeader + LocalOnly4 + Default4, Local6, true)]
    [InlineData(RouteHeader + LocalOnly4, Local6 + Default6, true)]
    [InlineData(RouteHeader + LocalOnly4, Local6 + RejectDefault6, false)]
    [InlineData(RouteHeader + DownDefault4, "", false)]
    [InlineData(RouteHeader, null, false)]
    [InlineData(null, null, false)]
    public void TheNetworkCountsAsReachableWhenTheRoutingTablesHaveADefaultRoute(string? route, string? ipv6Route, bool reachable)
    {
        using var net = new Folder();
        // A null table is not written at all, which covers a system where the file is missing;
        // that has to read as unreachable and not throw.
        if (route is not null) net.Write("route", route);
        if (ipv6Route is not null) net.Write("ipv6_route", ipv6Route);
        Assert.Equal(reachable, new DesktopPlatform(_ => { }, procNet: net.Path).InternetReachable);
    }

    [Theory]
    [InlineData("home", "com.example.game", true)]
    [InlineData("second", "com.example.game", true)]
    [InlineData(null, "com.example.game", false)]
    [InlineData("home", "com.example.other", false)]
    [InlineData("home", "../home/applications/com.example.game", false)]
    [InlineData("home", "com.example.game.desktop/../com.example.game", false)]
    [InlineData("home", "/etc/passwd", false)]
    [InlineData("home", "", false)]
    public void AGameCountsAsInstalledWhenAnXdgApplicationFolderHasItsDesktopEntry(string? where, string asked, bool installed)
    {
        using var data = new Folder();
        // The entry is written under the one folder the case names; with null there is none
        // anywhere.
        if (where is not null) data.Write(Path.Combine(where, "applications", "com.example.game.desktop"), "[Desktop Entry]\nName=Game\n");
        // Stands in for the environment. The "first" folder is never created, so the "second" case
        // passes only if the search goes on past a missing folder.
        string? Env(string name) => name switch
        {
            "XDG_DATA_HOME" => Path.Combine(data.Path, "home"),
            // A relative folder is not an XDG folder and is skipped.
            "XDG_DATA_DIRS" => $"relative/dir:{Path.Combine(data.Path, "first")}:{Path.Combine(data.Path, "second")}",
            _ => null,
        };
        // Ids containing path separators must be refused even though the "home" folder does hold
        // an entry for the game.
        Assert.Equal(installed, new DesktopPlatform(_ => { }, Env).IsAppInstalled(asked));
    }

    [Fact]
    public void WithoutXdgVariablesTheUsersFolderUnderHomeIsLookedIn()
    {
        using var data = new Folder();
        data.Write(".local/share/applications/com.example.game.desktop", "[Desktop Entry]\n");
        // Only HOME has a value here, so the lookup has to fall back to .local/share below it.
        var p = new DesktopPlatform(_ => { }, name => name == "HOME" ? data.Path : null);
        Assert.True(p.IsAppInstalled("com.example.game"));
        Assert.False(p.IsAppInstalled("com.example.none"));
    }

    [Fact]
    public void TheFontSettingWinsThenFontconfigsSans()
    {
        string file = Path.GetTempFileName();
        try
        {
            var asked = new List<string>();
            // Plays the font matcher: it records each pattern in order and knows only those
            // starting with "sans".
            string? Match(string pattern)
            {
                asked.Add(pattern);
                return pattern.StartsWith("sans") ? file : null;
            }
            // A setting that is the path of an existing file serves for both fonts, and the
            // matcher is not asked.
            Assert.Equal((file, file), FontLocator.Find(file, Match));
            Assert.Empty(asked);
            // This setting is no file, so it is tried as a pattern first. The matcher gives null
            // for it, and the search moves on to "sans" and "sans:bold".
            Assert.Equal((file, file), FontLocator.Find("No Such Font", Match));
            Assert.Equal(new[] { "No Such Font", "sans", "sans:bold" }, asked);
            // A matched path still has to exist on the disk, otherwise no font is reported.
            Assert.Equal((null, null), FontLocator.Find(null, _ => "/no/such/file.ttf"));
        }
        finally
        {
            File.Delete(file);
        }
    }
}
