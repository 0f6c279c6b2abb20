/*
 * Follows promotion links from the catalogue through the main menu to the desktop platform, whose
 * process start is replaced by a list. Two tests write a changed catalogue with
 * ContentWithButtonLink and pass that folder to ClickEveryPromotion, which runs the menu headless
 * and returns what would have been opened. The last test sets links directly on a script, so their
 * handling does not depend on the catalogue being read.
 */
using Curbside.Engine;
using Curbside.Game;

namespace Curbside.Desktop.Tests;

/// <summary>
/// Links of the promotion catalogue on their way from the file to the process that opens them.
/// The main menu's scripts run here, so the class keeps to the collection of such classes.
/// </summary>
[Collection(GameScriptsCollection.Name)]
public sealed class PromotionLinkTests : IDisposable
{
    private readonly string _content = Directory.CreateTempSubdirectory("curbside-links-").FullName;

    public void Dispose()
    {
        // This state outlives the host, so it is reset before another class of the collection
        // runs.
        SharedState.Reset();
        Directory.Delete(_content, recursive: true);
    }

    /// <summary>The game's content with the shipped catalogue, every link of its button replaced by <paramref name="link"/>.</summary>
    private string ContentWithButtonLink(string link)
    {
        // The shipped files are copied and only the copy is edited, so the real content stays as
        // it is.
        string shipped = AssetStore.DefaultContentRoot();
        foreach (var folder in new[] { "Levels", "Cars", "Settings" })
        {
            Directory.CreateDirectory(Path.Combine(_content, folder));
            foreach (var f in Directory.GetFiles(Path.Combine(shipped, folder), "*.json"))
                File.Copy(f, Path.Combine(_content, folder, Path.GetFileName(f)), overwrite: true);
        }
        string file = Path.Combine(_content, "Settings", "Promotion.json");
        string text = File.ReadAllText(file);
        // The catalogue is edited as text: the slice runs from the "button" key to the first
        // closing bracket after it, leaving the other lists untouched. This relies on no entry of
        // the button list containing a bracket.
        int start = text.IndexOf("\"button\"", StringComparison.Ordinal);
        int end = text.IndexOf(']', start);
        string button = text[start..end];
        // Each "package" pair in the slice becomes a "link" pair. Serializing the link adds the
        // quotes and escapes, so the JSON stays valid whatever characters the link has.
        var lines = button.Split('\n').Select(l => System.Text.RegularExpressions.Regex.Replace(l, "\"package\": \"[^\"]*\"", "\"link\": " + System.Text.Json.JsonSerializer.Serialize(link)));
        File.WriteAllText(file, text[..start] + string.Join('\n', lines) + text[end..]);
        return _content;
    }

    /// <summary>Opens the main menu on the desktop platform, clicks every promotion control there is and gives what reached the process start.</summary>
    private List<string> ClickEveryPromotion(string content)
    {
        var started = new List<string>();
        var prefs = PreferencesStore.InMemory();
        prefs.SetInt(CustomPlayerPrefs.CentralAdPref, 1);
        var host = new HeadlessHost(new RuntimeOptions { Preferences = prefs, ContentRoot = content, Platform = new DesktopPlatform(started.Add) });
        using (host)
        {
            CurbsideGame.Register(host.Runtime);
            host.Runtime.Scenes.Load(CurbsideGame.MainMenuScene);
            host.RunFrames(2);
            foreach (var name in new[] { "Central Ad Image", "Promotion Button", "Promotion Banner" })
                if (host.Runtime.FindByName(name)?.GetComponent<LayoutRect>() is { } rect) host.Click(rect);
            // Calls the scripts directly with every index, so each link is tried whichever one the
            // menu was showing.
            foreach (var iacp in host.Runtime.FindObjectsOfType<IACP>(true))
                for (int i = 0; i < iacp.gameLinks.Length; i++)
                {
                    iacp.gameIndex = i;
                    iacp.InAppPromotion();
                }
        }
        return started;
    }

    [Theory]
    [InlineData("javascript:alert(document.cookie)")]
    [InlineData("file:///etc/passwd")]
    [InlineData("xterm -e sh")]
    [InlineData("--help")]
    [InlineData("https://maker.example/$(reboot)")]
    [InlineData("https://maker.example/`touch /tmp/pwned`")]
    [InlineData("https://maker.example/a;rm -rf ~")]
    [InlineData("https://maker.example/a|sh")]
    [InlineData("https://maker.example/a' b")]
    public void ACatalogueLinkOfAnotherSchemeOrWithShellCharactersNeverReachesTheProcessStart(string link)
    {
        using var log = Log.Capture();
        var started = ClickEveryPromotion(ContentWithButtonLink(link));
        Assert.Empty(started);
        // The warning has to name the file and the entry, so that whoever edits the catalogue can
        // find the refused link.
        Assert.Contains(log.Texts(LogLevel.Warning), t => t.Contains("Promotion.json") && t.Contains("button[0].link"));
    }

    [Fact]
    public void APlainWebLinkReachesTheProcessStartWholeAsOneAddress()
    {
        const string link = "https://maker.example/games?from=curbside&x=1";
        var started = ClickEveryPromotion(ContentWithButtonLink(link));
        // Contains, not equality: a click and the loop over the scripts can both open the same
        // link, and other entries may open theirs.
        Assert.Contains(link, started);
        Assert.All(started, s => Assert.True(WebAddress.IsPlain(s), s));
    }

    [Fact]
    public void ALinkPutOnAScriptAtRunTimeIsStillOnlyOpenedWhenItIsAWebAddress()
    {
        var started = new List<string>();
        using var host = new HeadlessHost(new RuntimeOptions { Platform = new DesktopPlatform(started.Add) });
        var iacp = host.Runtime.Build(() => host.Runtime.CreateObject("Button").AddComponent<IACP>());
        iacp.gameLinks = ["file:///etc/shadow", "https://maker.example/ok"];
        // The index is still at its start here, so this call tries the file link, which must leave
        // the list empty.
        iacp.InAppPromotion();
        iacp.gameIndex = 1;
        iacp.InAppPromotion();
        Assert.Equal(new[] { "https://maker.example/ok" }, started);
    }
}
