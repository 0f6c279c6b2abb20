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
        var seen = new List<string>();
        using var log = Log.Capture();
        var platform = new DesktopPlatform(seen.Add);
        platform.OpenUrl(url);
        Assert.Equal(opened ? new[] { url } : Array.Empty<string>(), seen);
        if (!opened) Assert.Contains(log.Texts(LogLevel.Warning), t => t.Contains("only http and https"));
    }

    [Fact]
    public void QuitAsksTheLoopToStopAndNothingIsInstalledOrOnline()
    {
        var p = new DesktopPlatform(_ => { });
        Assert.False(p.QuitRequested);
        p.Quit();
        Assert.True(p.QuitRequested);
        Assert.False(p.InternetReachable);
        Assert.False(p.IsAppInstalled("com.example.other"));
    }

    [Fact]
    public void TheFontSettingWinsThenFontconfigsSans()
    {
        string file = Path.GetTempFileName();
        try
        {
            var asked = new List<string>();
            string? Match(string pattern)
            {
                asked.Add(pattern);
                return pattern.StartsWith("sans") ? file : null;
            }
            Assert.Equal((file, file), FontLocator.Find(file, Match));
            Assert.Empty(asked);
            Assert.Equal((file, file), FontLocator.Find("No Such Font", Match));
            Assert.Equal(new[] { "No Such Font", "sans", "sans:bold" }, asked);
            Assert.Equal((null, null), FontLocator.Find(null, _ => "/no/such/file.ttf"));
        }
        finally
        {
            File.Delete(file);
        }
    }
}
