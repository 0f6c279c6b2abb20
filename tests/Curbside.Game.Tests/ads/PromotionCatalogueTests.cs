/*
 * Covers the promotion catalogue from its JSON text to the pictures a player clicks. Reader tests
 * parse a small catalogue, whole or with one fragment swapped, and compare links or reported
 * problems. Scene tests boot a headless game, click the promotion and read the opened addresses
 * from the platform, or compare screen rectangles to see that nothing is covered. A refused
 * catalogue is an exception at the reader but only a warning in the running game, where the
 * promotion is left out and the menu carries on.
 */
using Curbside.Engine;

namespace Curbside.Game.Tests;

/// <summary>The promotion catalogue file, and the promotion the menu and the end panels build from it.</summary>
public sealed class PromotionCatalogueTests : IDisposable
{
    /// <summary>
    /// Within this class the name hides System.IO.File, which is why the file calls below are
    /// written out in full.
    /// </summary>
    private const string File = "content/Settings/Promotion.json";

    /// <summary>
    /// The smallest catalogue the tests read, with one central entry for each way of forming a
    /// link: plain package, untracked, with a language, and a direct link. The refusal rows find
    /// fragments of this text literally, spaces included, so reformatting an entry means changing
    /// the rows that quote it.
    /// </summary>
    private const string Minimal = """
        {
          "storeHost": "https://store.example",
          "source": "curbside",
          "central": [
            { "picture": "p_a", "package": "com.example.a" },
            { "picture": "p_b", "package": "com.example.b", "tracked": false },
            { "picture": "p_c", "package": "com.example.c", "language": "en" },
            { "picture": "p_d", "link": "https://maker.example/games" }
          ],
          "button": [ { "picture": "i_a", "package": "com.example.a" } ],
          "banner": { "delay": 3, "default": { "package": "com.example.d" }, "entries": [ { "picture": "b_a", "package": "com.example.a" } ] },
          "inLevel": [ { "picture": "i_b", "package": "com.example.b" } ]
        }
        """;

    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so the GUID gives each case its
    /// own folder. Only ContentWith creates it, hence the existence check in Dispose.
    /// </summary>
    private readonly string _content = Path.Combine(Path.GetTempPath(), "curbside-promo-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_content)) Directory.Delete(_content, true);
    }

    [Fact]
    public void StoreLinksAreBuiltFromTheHostThePackageAndTheGamesOwnSource()
    {
        var c = PromotionCatalogueReader.Parse(File, Minimal);
        // The referral is added unless "tracked" is false, a language is appended after it as
        // "&hl=", and a direct "link" is passed through unchanged.
        Assert.Equal(new[]
        {
            "https://store.example/store/apps/details?id=com.example.a&referrer=utm_source=curbside",
            "https://store.example/store/apps/details?id=com.example.b",
            "https://store.example/store/apps/details?id=com.example.c&referrer=utm_source=curbside&hl=en",
            "https://maker.example/games",
        }, c.Central.Select(e => e.Link));
        Assert.Equal("https://store.example/store/apps/details?id=com.example.d&referrer=utm_source=curbside", c.BannerDefaultLink);
        Assert.Equal(3f, c.BannerDelay);
        // An in-level entry keeps its picture and package beside the finished link, so the whole
        // record is compared.
        Assert.Equal(new PromotedGame("i_b", "com.example.b", "https://store.example/store/apps/details?id=com.example.b&referrer=utm_source=curbside"), c.InLevel.Single());
    }

    [Fact]
    public void TheShippedCatalogueReadsCleanAndEveryLinkIsAStoreLinkWithTheGamesSource()
    {
        using var log = Log.Capture();
        var c = PromotionCatalogueReader.Load(new AssetStore(AssetStore.DefaultContentRoot()));
        Assert.Empty(log.Texts(LogLevel.Warning));
        Assert.True(c.Enabled);
        Assert.Equal(PromotionCatalogue.CentralCount, c.Central.Count);
        // Links from all the sections are gathered into one sequence, the banner's default
        // included, so that one pattern checks them together.
        var links = c.Central.Concat(c.Button).Concat(c.Banner).Select(e => e.Link).Concat(c.InLevel.Select(g => g.Link)).Append(c.BannerDefaultLink);
        // The pattern is anchored at both ends, so nothing may follow the referral but an optional
        // "&hl=en". It also allows only lower-case letters and dots in a package id, so shipping a
        // game with a digit in its id means widening it.
        Assert.All(links, l => Assert.Matches(@"^https://[a-z.]+/store/apps/details\?id=[a-z.]+&referrer=utm_source=curbside(&hl=en)?$", l));
    }

    /// <summary>
    /// A row gives the fragment to find, its replacement, the entry blamed and part of the message.
    /// Entries are paths with indexes from zero, so the fourth central game's address is
    /// "central[3].link". A misspelt key is reported against the object that holds it, as
    /// "button[0]" or "(top level)", while a missing section is reported under its own name.
    /// </summary>
    [Theory]
    [InlineData("\"link\": \"https://maker.example/games\"", "\"link\": \"javascript:alert(1)\"", "central[3].link", "is not an http or https address")]
    [InlineData("\"link\": \"https://maker.example/games\"", "\"link\": \"file:///etc/passwd\"", "central[3].link", "is not an http or https address")]
    [InlineData("\"link\": \"https://maker.example/games\"", "\"link\": \"https://maker.example/$(reboot)\"", "central[3].link", "holds characters a link does not need")]
    [InlineData("\"link\": \"https://maker.example/games\"", "\"link\": \"https://maker.example/a;rm -rf ~\"", "central[3].link", "holds characters a link does not need")]
    [InlineData("\"link\": \"https://maker.example/games\"", "\"link\": \"https://maker.example/`id`\"", "central[3].link", "holds characters a link does not need")]
    [InlineData("\"storeHost\": \"https://store.example\"", "\"storeHost\": \"ftp://store.example\"", "storeHost", "must be the store's http or https address alone")]
    [InlineData("\"storeHost\": \"https://store.example\"", "\"storeHost\": \"https://store.example/x?y=1\"", "storeHost", "must be the store's http or https address alone")]
    [InlineData("\"link\": \"https://maker.example/games\" }", "\"link\": \"https://maker.example/games\" }, { \"picture\": \"p_e\", \"package\": \"com.example.e\" }", "central", "holds 5 entries")]
    [InlineData("{ \"picture\": \"p_b\"", "{ \"picture\": \"p_a\"", "central[1].picture", "is the picture of an earlier entry too")]
    [InlineData("\"inLevel\": [ { \"picture\": \"i_b\", \"package\": \"com.example.b\" } ]", "\"inLevel\": [ { \"picture\": \"i_b\", \"package\": \"../../etc/passwd\" } ]", "inLevel[0].package", "is not a package id")]
    [InlineData("\"inLevel\": [ { \"picture\": \"i_b\", \"package\": \"com.example.b\" } ]", "\"inLevel\": [ { \"picture\": \"i_b\", \"link\": \"https://x.example/\" } ]", "inLevel[0]", "needs a \"package\"")]
    [InlineData("\"delay\": 3", "\"delay\": 0", "banner.delay", "is outside 0.5 to 600 s")]
    [InlineData("\"source\": \"curbside\"", "\"source\": \"curb side\"", "source", "must be this game's name in store referrals")]
    [InlineData("\"source\": \"curbside\"", "\"sorce\": \"curbside\"", "(top level)", "unknown key \"sorce\" — did you mean \"source\"?")]
    [InlineData("{ \"picture\": \"i_a\",", "{ \"pictur\": \"i_a\",", "button[0]", "unknown key \"pictur\" — did you mean \"picture\"?")]
    [InlineData("{ \"picture\": \"p_c\", \"package\": \"com.example.c\", \"language\": \"en\" }", "{ \"picture\": \"p_c\", \"package\": \"com.example.c\", \"language\": \"english\" }", "central[2].language", "is not a language code")]
    [InlineData("\"button\": [ { \"picture\": \"i_a\", \"package\": \"com.example.a\" } ]", "\"button\": []", "button", "holds 0 entries")]
    [InlineData("\"button\": [ { \"picture\": \"i_a\", \"package\": \"com.example.a\" } ],", "", "button", "is missing")]
    public void ABrokenCatalogueIsRefusedNamingTheEntryAndTheProblem(string find, string replace, string entry, string problem)
    {
        // Replace returns the text unchanged when it finds nothing, so without this check a stale
        // row would fail as a missing exception and hide the real cause.
        Assert.Contains(find, Minimal);
        var e = Assert.Throws<PromotionFormatException>(() => PromotionCatalogueReader.Parse(File, Minimal.Replace(find, replace)));
        // One matching problem is enough, since a single change can cause several: misspelling
        // "source" as "sorce" also leaves the real key absent.
        Assert.Contains(e.Problems, p => p.File == File && p.Entry == entry && p.Problem.Contains(problem));
    }

    /// <summary>The shipped content with another catalogue (or none).</summary>
    private string ContentWith(string? catalogue)
    {
        // Copies the shipped JSON into the test's own folder, so the shipped files are never
        // altered. Call it once per test, because File.Copy refuses to overwrite a file that is
        // already there.
        string shipped = AssetStore.DefaultContentRoot();
        foreach (var folder in new[] { "Levels", "Cars", "Settings" })
        {
            Directory.CreateDirectory(Path.Combine(_content, folder));
            foreach (var f in Directory.GetFiles(Path.Combine(shipped, folder), "*.json"))
                System.IO.File.Copy(f, Path.Combine(_content, folder, Path.GetFileName(f)));
        }
        string promo = Path.Combine(_content, "Settings", "Promotion.json");
        // A null catalogue removes the copied file, which gives the missing-file case; any other
        // text replaces it as it stands, valid or not.
        if (catalogue is null) System.IO.File.Delete(promo);
        else System.IO.File.WriteAllText(promo, catalogue);
        return _content;
    }

    /// <summary>
    /// Boots the main menu with a chosen content folder and preferences, and runs one frame before
    /// handing it over. Preferences must be filled in before the call, as the menu is built here.
    /// The caller disposes of the returned host.
    /// </summary>
    private static MenuHost Menu(string? content, PreferencesStore? prefs = null)
    {
        var platform = new NullPlatform { InternetReachable = true };
        var host = new HeadlessHost(new RuntimeOptions { Preferences = prefs ?? PreferencesStore.InMemory(), Platform = platform, ContentRoot = content });
        CurbsideGame.Register(host.Runtime);
        host.Runtime.Scenes.Load(CurbsideGame.MainMenuScene);
        host.RunFrame();
        return MenuHost.Wrap(host, platform);
    }

    /// <summary>
    /// The three rows fail at different stages: the first is valid JSON with a key the reader does
    /// not know, the second is not JSON, and the third has no file to read.
    /// </summary>
    [Theory]
    [InlineData("{ \"storeHost\": \"https://store.example\", \"bogus\": 1 }", "unknown key \"bogus\"")]
    [InlineData("not json at all", "not valid JSON")]
    [InlineData(null, "could not be read")]
    public void ABrokenOrMissingCatalogueTurnsThePromotionOffAndTheMenuWorksOn(string? catalogue, string said)
    {
        using var m = Menu(ContentWith(catalogue));
        Assert.Null(Promotions.Menu(m.Runtime));
        Assert.DoesNotContain(m.Runtime.Objects, o => o.Name is "Central Ad" or "Promotion Button" or "Promotion Banner");
        Assert.Contains(m.Host.Log.Texts(LogLevel.Warning), t => t.Contains("Promotion.json") && t.Contains(said));
        Assert.Contains(m.Host.Log.Texts(LogLevel.Warning), t => t.Contains("the other games are not advertised"));
        // The click shows that the rest of the menu still responds: Play must lead on to the car
        // selection.
        m.Click("Play Button");
        Assert.True(m.Menu.carSel_Canvas!.Enabled);
    }

    [Fact]
    public void TheMenusPromotionOpensItsLinksWhenClickedAndCoversNoButtonOfTheMenu()
    {
        var prefs = PreferencesStore.InMemory();
        // The preference is set before the menu is built so that the central advert takes part;
        // the lookup of its image below confirms that it does.
        prefs.SetInt(CustomPlayerPrefs.CentralAdPref, 1);
        using var m = Menu(null, prefs);
        var catalogue = PromotionCatalogue.For(m.Runtime);
        var parts = Promotions.Menu(m.Runtime)!;
        Assert.NotNull(m.Runtime.FindByName("Central Ad Image"));

        m.Click("Central Ad Image");
        m.Click("Promotion Banner");
        m.Click("Promotion Button");
        // Which central game is on show is not fixed by the test, so it is worked out from the
        // picture: the sprite's name is looked up among the catalogue's pictures, and its index
        // picks the expected link.
        int shown = catalogue.Central.Select(e => e.Picture).ToList().IndexOf(parts.Central.CentralImage!.Sprite!.Name);
        // The addresses are compared in click order: central image, banner, button. The banner is
        // expected to open its default link here.
        Assert.Equal(new[] { catalogue.Central[shown].Link, catalogue.BannerDefaultLink, catalogue.Button[parts.Promotion.gameIndex].Link }, m.Platform.OpenedUrls);

        var promotion = new[] { "Central Ad Image", "Promotion Button", "Promotion Banner" }.Select(n => Bounds(m.Find(n))).ToArray();
        var menuButtons = m.Runtime.FindObjectsOfType<Button>().Where(b => b.Transform.IsChildOf(m.Menu.menu_Canvas!.Transform) && b != parts.CentralButton && b != parts.BannerButton && b != parts.Promotion.iAPButton).ToList();
        // Without this an empty list would let the loops below pass having compared nothing.
        Assert.NotEmpty(menuButtons);
        foreach (var b in menuButtons)
            foreach (var p in promotion)
                Assert.False(Overlap(Bounds(b.SceneObject), p), $"{b.SceneObject.Name} lies under the promotion");
    }

    /// <summary>Window shapes from wide to narrow: the promotion sits beside the menu's column and the end panels' cards in each.</summary>
    public static TheoryData<int, int> Windows => new() { { 1280, 720 }, { 1920, 1080 }, { 1280, 600 }, { 1024, 768 }, { 900, 720 }, { 640, 720 }, { 400, 720 } };

    [Theory]
    [MemberData(nameof(Windows))]
    public void InAnyWindowTheMenusPromotionStaysClearOfTheColumnAndIsFullSizeWhenThereIsRoom(int width, int height)
    {
        var prefs = PreferencesStore.InMemory();
        prefs.SetInt(CustomPlayerPrefs.CentralAdPref, 1);
        using var m = Menu(null, prefs);
        // The window is resized after the menu is up, so two frames and an explicit layout pass
        // come before any rectangle is read; otherwise the bounds could belong to the former size.
        m.Platform.ScreenWidth = width;
        m.Platform.ScreenHeight = height;
        m.Host.RunFrames(2);
        m.Runtime.Interface.Layout();

        var column = Bounds(m.Find("Column"));
        var pieces = new[] { "Central Ad Image", "Promotion Banner" }.Select(n => m.Find(n)).ToList();
        // A piece hidden for want of room cannot cover the column, so only active ones are
        // compared. The last check stops this from excusing a piece hidden in a wide window.
        foreach (var piece in pieces.Where(p => p.ActiveInHierarchy))
            Assert.False(Overlap(column, Bounds(piece)), $"{piece.Name} lies over the menu's column in a {width}x{height} window");
        // The focus never lands on a piece that is hidden for want of room.
        Assert.DoesNotContain(m.Runtime.Interface.Navigation.Candidates, b => !b.SceneObject.ActiveInHierarchy);
        // Sizes in the layout are in canvas units while Bounds is in screen pixels, so the
        // expected width is multiplied by the canvas scale. Half a pixel is allowed for rounding.
        float units = m.Menu.menu_Canvas!.ScaleFactor;
        // Compares the window with 16:9 in whole numbers. 1280x720 gives 11520 on both sides and
        // counts as wide enough; 1024x768 gives 9216 against 12288, so there a piece may shrink or
        // hide.
        if (width * 9 >= height * 16)
            foreach (var p in pieces)
                Assert.True(p.ActiveInHierarchy && Bounds(p).Max.X - Bounds(p).Min.X >= p.GetComponent<LayoutRect>()!.SizeDelta.X * units - 0.5f, $"{p.Name} is not full size in a {width}x{height} window");
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void AnEndPanelOffersAGameBesideItsCardAndOpensItsStorePage(int width, int height)
    {
        using var m = MenuHost.Boot(scene: CurbsideGame.MainMenuScene);
        m.Platform.ScreenWidth = width;
        m.Platform.ScreenHeight = height;
        // The level and the window size are set before the gameplay scene loads, so that it is
        // built with both.
        m.Helper.LevelToLoad = 1;
        m.Runtime.Scenes.Load(CurbsideGame.GameplayScene);
        m.Host.RunFrames(2);
        var general = GameplayScene.Current(m.Runtime)!.General;
        var catalogue = PromotionCatalogue.For(m.Runtime);
        foreach (var panel in new[] { general.gameoverPanel!, general.completePanel! })
        {
            // Both end panels hold an object of this name, so the search is narrowed to the
            // children of one panel; by name alone Single would throw.
            var offer = m.Runtime.Objects.Single(o => o.Name == "In-Level Ad Image" && o.Transform.IsChildOf(panel.Transform));
            Assert.False(offer.ActiveSelf);
            panel.SetActive(true);
            // The frame lets the opened panel decide whether its offer fits. Until then the offer
            // is inactive, as checked above.
            m.Host.RunFrame();
            var card = panel.Transform.Children.Select(c => c.SceneObject).Single(o => o.Name == "Card");
            if (!offer.ActiveInHierarchy)
            {
                // Too narrow a window for anything beside the card: no offer rather than one over it.
                Assert.True(width * 9 < height * 16, $"no offer in a {width}x{height} window");
                // The panel is closed on this path too, so that it is not still open when the next
                // one is tested.
                panel.SetActive(false);
                continue;
            }
            Assert.False(Overlap(Bounds(card), Bounds(offer)));
            // Both panels share one platform, so the list is emptied to let Single count this
            // click alone.
            m.Platform.OpenedUrls.Clear();
            m.Host.Click(offer.GetComponent<LayoutRect>()!);
            var link = Assert.Single(m.Platform.OpenedUrls);
            // The test does not fix which game is offered, so any link of the in-level list is
            // accepted.
            Assert.Contains(link, catalogue.InLevel.Select(g => g.Link));
            panel.SetActive(false);
        }
    }

    /// <summary>
    /// Screen bounds put objects from different canvases into the same coordinates, so they can be
    /// compared directly. The object must have a LayoutRect.
    /// </summary>
    private static (System.Numerics.Vector2 Min, System.Numerics.Vector2 Max) Bounds(SceneObject o) => o.GetComponent<LayoutRect>()!.ScreenBounds();

    /// <summary>
    /// Rectangles overlap only if their ranges cross on both axes. The comparisons are strict, so
    /// touching edges do not count: ranges of 0 to 100 and 100 to 200 fail on 100 &lt; 100.
    /// </summary>
    private static bool Overlap((System.Numerics.Vector2 Min, System.Numerics.Vector2 Max) a, (System.Numerics.Vector2 Min, System.Numerics.Vector2 Max) b) =>
        a.Min.X < b.Max.X && b.Min.X < a.Max.X && a.Min.Y < b.Max.Y && b.Min.Y < a.Max.Y;
}
