/*
 * Runs the promotion components on a headless host and checks which picture each one shows and
 * which address it opens. A test makes a host with Host, lets a scene builder such as Central,
 * Button, Banner or InLevel set up one component inside Runtime.Build, then runs frames or
 * simulated seconds before it asserts. Opened addresses are read from NullPlatform.OpenedUrls and
 * messages from host.Log. The builders number pictures and links alike, so a test can work out the
 * expected link from the picture or index it finds. Repeated visits to the menu are played by new
 * hosts that share one PreferencesStore.
 */
using System.Numerics;
using Curbside.Engine;

namespace Curbside.Game.Tests;

/// <summary>The five promotion scripts, each on a small scene of its own.</summary>
public sealed class PromotionTests
{
    /// <summary>
    /// Posters and s_links pair up by position: the click test looks a sprite up here and uses that
    /// index in s_links. Both arrays must keep the same length and order.
    /// </summary>
    private static readonly Sprite[] s_posters = new[] { "a", "b", "c", "d" }.Select(n => Sprite.Of("poster_" + n)).ToArray();
    private static readonly string[] s_links = ["https://s.example/1", "https://s.example/2", "https://s.example/3", "https://s.example/4"];

    /// <summary>
    /// A frame lasts 0.05 s, so 20 frames make one second of game time. Without a store passed in,
    /// each host gets its own empty one; pass the same store to carry preferences from one host to
    /// the next. The caller disposes the host.
    /// </summary>
    private static (HeadlessHost Host, NullPlatform Platform) Host(PreferencesStore? prefs = null, bool internet = true, int seed = 1)
    {
        var platform = new NullPlatform { InternetReachable = internet };
        var host = new HeadlessHost(new RuntimeOptions { Platform = platform, Preferences = prefs ?? PreferencesStore.InMemory(), RandomSeed = seed }, frameTime: 0.05f);
        return (host, platform);
    }

    /// <summary>
    /// The manager sits on the outer object and the picture on an inner frame, because the tests
    /// tell apart "the whole promotion is switched off" and "only the frame is hidden".
    /// </summary>
    private static CentralAdManager Central(Runtime rt, Sprite?[]? sprites = null) => rt.Build(() =>
    {
        var canvas = InterfaceKit.Canvas(rt, "Menu");
        var root = InterfaceKit.Rect(rt, canvas, "Central Ad", InterfaceKit.Middle, Vector2.Zero, new Vector2(400, 300)).SceneObject;
        var manager = root.AddComponent<CentralAdManager>();
        var frame = InterfaceKit.Rect(rt, root, "Frame", InterfaceKit.Middle, Vector2.Zero, new Vector2(400, 300)).SceneObject;
        manager.CentralImage = InterfaceKit.Picture(rt, frame, "Picture", "panel", InterfaceKit.Middle, Vector2.Zero, new Vector2(400, 225));
        // The frame starts hidden, so a test that finds it active knows the manager switched it
        // on.
        frame.SetActive(false);
        manager.CentralImageObj = frame;
        // A fresh array is handed over here and for the links, so nothing the component does to
        // its arrays can leak into the static ones that other tests share.
        manager.AdSprites = sprites ?? s_posters.Cast<Sprite?>().ToArray();
        manager.AdLinks = s_links.ToArray();
        return manager;
    });

    /// <summary>
    /// Starting from an empty store, the stored value runs 1, 2, 1, 2 over four visits, and the
    /// picture shows on the visits that leave a 2 behind.
    /// </summary>
    [Fact]
    public void TheMenuPictureShowsOnEverySecondVisitStartingWithTheSecond()
    {
        var prefs = PreferencesStore.InMemory();
        var seen = new List<(int Pref, bool Shown)>();
        for (int visit = 1; visit <= 4; visit++)
        {
            // The seed differs per visit while the store is shared, so the alternation has to come
            // from the stored value and not from the random draw.
            var (host, _) = Host(prefs, seed: visit);
            using (host)
            {
                var m = Central(host.Runtime);
                host.RunFrame();
                // Both objects must be active for the picture to be visible. On a visit without a
                // picture the outer object itself is switched off, which the else branch below
                // checks.
                bool shown = m.SceneObject.ActiveSelf && m.CentralImageObj!.ActiveSelf;
                // The default of -1 makes a value that was never written stand out from the
                // expected 1 and 2.
                seen.Add((prefs.GetInt(CustomPlayerPrefs.CentralAdPref, -1), shown));
                if (shown) Assert.Contains(m.CentralImage!.Sprite, s_posters);
                else Assert.False(m.SceneObject.ActiveSelf);
            }
        }
        Assert.Equal(new[] { (1, false), (2, true), (1, false), (2, true) }, seen);
    }

    /// <summary>
    /// The same alternation through the game's own main menu scene instead of the small one built
    /// here. Three visits from an empty store end on 1, since the value goes 1, 2, 1.
    /// </summary>
    [Fact]
    public void ThePreferenceAlternatesAcrossRealMenuStarts()
    {
        var prefs = PreferencesStore.InMemory();
        var shown = new List<bool>();
        for (int visit = 0; visit < 3; visit++)
        {
            using var m = MenuHost.Boot(prefs, CurbsideGame.MainMenuScene);
            m.Host.RunFrame();
            shown.Add(m.Runtime.FindByName("Central Ad Image") is not null);
        }
        Assert.Equal(new[] { false, true, false }, shown);
        Assert.Equal(1, prefs.GetInt(CustomPlayerPrefs.CentralAdPref));
    }

    /// <summary>
    /// Both values lie outside the 1 and 2 that the alternation uses. The manager must then leave
    /// the scene untouched and write nothing back: the outer object stays on, the frame stays off,
    /// and the stored number survives.
    /// </summary>
    [Theory]
    [InlineData(7)]
    [InlineData(-1)]
    public void AnUnknownPreferenceLeavesTheMenuPictureAsTheSceneHasIt(int stored)
    {
        var prefs = PreferencesStore.InMemory();
        prefs.SetInt(CustomPlayerPrefs.CentralAdPref, stored);
        var (host, _) = Host(prefs);
        using var _h = host;
        var m = Central(host.Runtime);
        host.RunFrame();
        Assert.True(m.SceneObject.ActiveSelf);
        Assert.False(m.CentralImageObj!.ActiveSelf);
        Assert.Equal(stored, prefs.GetInt(CustomPlayerPrefs.CentralAdPref));
    }

    /// <summary>
    /// Eight seeds vary the random choice of picture, and the opened link has to follow that choice
    /// each time. Storing 1 beforehand makes this a visit that shows the picture, so one frame is
    /// enough.
    /// </summary>
    [Fact]
    public void AClickOnTheMenuPictureOpensTheLinkOfThePictureShown()
    {
        for (int seed = 1; seed <= 8; seed++)
        {
            var prefs = PreferencesStore.InMemory();
            prefs.SetInt(CustomPlayerPrefs.CentralAdPref, 1);
            var (host, platform) = Host(prefs, seed: seed);
            using var _h = host;
            var m = Central(host.Runtime);
            host.RunFrame();
            m.GoToAdLink();
            // IndexOf gives -1 for a sprite that is not a poster, and indexing s_links with it
            // would throw, so an unexpected picture fails the test as well.
            int shown = Array.IndexOf(s_posters, m.CentralImage!.Sprite);
            Assert.Equal(new[] { s_links[shown] }, platform.OpenedUrls);
        }
    }

    /// <summary>
    /// With four null sprites, whichever is drawn is missing. The frame is still switched on, the
    /// picture keeps its "panel" sprite, and a click then finds no matching entry to take a link
    /// from.
    /// </summary>
    [Fact]
    public void AMissingPictureIsOnlyWarnedAboutAndAPictureWithoutALinkOpensNothing()
    {
        var prefs = PreferencesStore.InMemory();
        prefs.SetInt(CustomPlayerPrefs.CentralAdPref, 1);
        var (host, platform) = Host(prefs);
        using var _h = host;
        var m = Central(host.Runtime, new Sprite?[] { null, null, null, null });
        host.RunFrame();
        Assert.Contains("Null Exception Found On Sprite Array", host.Log.Texts(LogLevel.Warning));
        Assert.True(m.CentralImageObj!.ActiveSelf);

        // The scene's own placeholder picture is not one of the four: a warning, and nothing opens.
        m.GoToAdLink();
        Assert.Empty(platform.OpenedUrls);
        Assert.Contains(host.Log.Texts(LogLevel.Warning), t => t.Contains("not one of the four") && t.Contains("nothing is opened"));
    }

    /// <summary>
    /// Puts the IACP, its button and the image on one object. Icon i and link i carry the same
    /// number; with zero icons both arrays are empty but not null.
    /// </summary>
    private static IACP Button(Runtime rt, int icons) => rt.Build(() =>
    {
        var canvas = InterfaceKit.Canvas(rt, "Menu");
        var image = InterfaceKit.Picture(rt, canvas, "Promotion Button", "panel", InterfaceKit.Middle, Vector2.Zero, new Vector2(100, 100));
        var iacp = image.SceneObject.AddComponent<IACP>();
        iacp.iAPButton = image.SceneObject.AddComponent<Button>();
        iacp.gameIcons = Enumerable.Range(0, icons).Select(i => (Sprite?)Sprite.Of("icon_" + i)).ToArray();
        iacp.gameLinks = Enumerable.Range(0, icons).Select(i => "https://s.example/icon/" + i).ToArray();
        return iacp;
    });

    /// <summary>
    /// Reads the sprite from the image beside the button, so the tests judge what is on screen and
    /// not only the component's index.
    /// </summary>
    private static Sprite? Icon(IACP iacp) => iacp.iAPButton!.SceneObject.GetComponent<Image>()!.Sprite;

    /// <summary>
    /// The first icon is drawn within the first frame, and later draws follow at three-second
    /// steps. The click at the end must open the link of the icon shown at that moment.
    /// </summary>
    [Fact]
    public void TheButtonIconChangesAtOnceAndThenEveryThreeSecondsOfGameTimeToAnotherGame()
    {
        var (host, platform) = Host();
        using var _h = host;
        var iacp = Button(host.Runtime, 3);
        host.RunFrame();
        Assert.Equal(Sprite.Of("icon_" + iacp.gameIndex), Icon(iacp));
        Assert.NotEqual(0, iacp.gameIndex); // the first draw already differs from the default 0
        Assert.Single(host.Log.Texts(LogLevel.Info), "working");

        var changes = new List<double>();
        int last = iacp.gameIndex;
        // 200 frames of 0.05 s are 10 s, which holds the changes at about 3, 6 and 9 s after the
        // first draw but not the one at 12 s.
        for (int i = 0; i < 200; i++)
        {
            host.RunFrame();
            // Watching the index is enough to catch a draw only because a draw never repeats the
            // icon already shown.
            if (iacp.gameIndex == last) continue;
            Assert.Equal(iacp.gameIndex, iacp.tempIndex);
            changes.Add(host.Runtime.Time.Time);
            last = iacp.gameIndex;
        }
        // Every call draws a game other than the one shown, so each call is a change.
        Assert.Equal(3, changes.Count);
        // The tolerance of 0.01 s is smaller than one 0.05 s frame, so a change that comes a
        // single frame early or late fails.
        Assert.All(changes.Zip(changes.Skip(1), (a, b) => b - a), gap => Assert.InRange(gap, 2.99, 3.01));
        // Four messages: one for the draw at the start and one for each of the three changes.
        Assert.Equal(4, host.Log.Texts(LogLevel.Info).Count(t => t == "working"));

        iacp.InAppPromotion();
        Assert.Equal(new[] { "https://s.example/icon/" + iacp.gameIndex }, platform.OpenedUrls);
    }

    /// <summary>
    /// Ten seconds at scale zero would hold three changes if the timer ignored the time scale.
    /// </summary>
    [Fact]
    public void AtTimeScaleZeroTheButtonIconStays()
    {
        var (host, _) = Host();
        using var _h = host;
        var iacp = Button(host.Runtime, 4);
        host.RunFrame();
        var first = Icon(iacp);
        host.Runtime.Time.TimeScale = 0f;
        host.RunSeconds(10f);
        Assert.Equal(first, Icon(iacp));
        host.Runtime.Time.TimeScale = 1f;
        // Just over one interval, so one change happens. With a second change the icon could
        // return to the first one and the comparison would prove nothing.
        host.RunSeconds(3.1f);
        Assert.NotEqual(first, Icon(iacp));
    }

    /// <summary>
    /// Ten seconds span several intervals, so finding a single warning shows that it is not
    /// repeated at each one. With one icon the image moves from "panel" to icon 0; with none it
    /// keeps "panel". The index stays 0 in both cases.
    /// </summary>
    [Theory]
    [InlineData(1, "one icon; it keeps showing it")]
    [InlineData(0, "no icons; it stays as it is")]
    public void WithFewerThanTwoIconsTheButtonKeepsWhatItHasAndSaysSoOnce(int icons, string said)
    {
        var (host, platform) = Host();
        using var _h = host;
        var iacp = Button(host.Runtime, icons);
        host.RunSeconds(10f);
        Assert.Equal(icons == 1 ? Sprite.Of("icon_0") : Sprite.Of("panel"), Icon(iacp));
        Assert.Equal(0, iacp.gameIndex);
        Assert.Single(host.Log.Texts(LogLevel.Warning), t => t.Contains(said));
        Assert.Empty(host.Log.Texts(LogLevel.Error));
        iacp.InAppPromotion();
        Assert.Equal(new[] { icons == 1 ? "https://s.example/icon/0" : "" }, platform.OpenedUrls);
    }

    /// <summary>
    /// The image starts with the sprite of entry 0, so the first change is expected to go to entry
    /// 1. Entry i holds banner_i and link i; zero entries give an empty array.
    /// </summary>
    private static UTM_Handler Banner(Runtime rt, int entries, float delay = 2f) => rt.Build(() =>
    {
        var canvas = InterfaceKit.Canvas(rt, "Menu");
        var image = InterfaceKit.Picture(rt, canvas, "Banner", "banner_0", InterfaceKit.Middle, Vector2.Zero, new Vector2(400, 100));
        var banner = image.SceneObject.AddComponent<UTM_Handler>();
        banner.img = image;
        banner.delay = delay;
        banner.defaultLink = "https://s.example/default";
        banner.ad_list = Enumerable.Range(0, entries).Select(i => (UTM_Handler.Data?)new UTM_Handler.Data { ad_icon = Sprite.Of("banner_" + i), link = "https://s.example/banner/" + i }).ToArray();
        return banner;
    });

    /// <summary>
    /// Before the first change a click opens the default link; afterwards the index, the sprite and
    /// the stored link must move together. Three entries give the order 1, 2, 0, 1.
    /// </summary>
    [Fact]
    public void TheBannerMovesOnEveryDelayFromEntryOneAndComesBackToEntryZeroAfterACycle()
    {
        var (host, platform) = Host();
        using var _h = host;
        var banner = Banner(host.Runtime, 3);
        host.RunFrame();
        Assert.Equal(3, banner.count);
        banner.OpenLink();
        Assert.Equal("https://s.example/default", platform.OpenedUrls.Single());

        var shown = new List<int>();
        for (int change = 0; change < 4; change++)
        {
            host.RunSeconds(1.9f);
            Assert.Equal(change, shown.Count);
            // Completes one 2 s delay together with the 1.9 s above, so the index advances by one
            // step per round.
            host.RunSeconds(0.1f);
            shown.Add(banner.index);
            Assert.Equal(Sprite.Of("banner_" + banner.index), banner.img!.Sprite);
            Assert.Equal("https://s.example/banner/" + banner.index, banner.temp);
        }
        Assert.Equal(new[] { 1, 2, 0, 1 }, shown);
    }

    /// <summary>
    /// The sprite is set back to "panel" after each change. Without that, showing entry 0 again
    /// could not be told from doing nothing, as the index stays 0 throughout.
    /// </summary>
    [Fact]
    public void ABannerOfOneEntryShowsEntryZeroAtEveryChange()
    {
        var (host, _) = Host();
        using var _h = host;
        var banner = Banner(host.Runtime, 1);
        banner.img!.Sprite = Sprite.Of("panel");
        for (int change = 0; change < 3; change++)
        {
            host.RunSeconds(2f);
            Assert.Equal(0, banner.index);
            Assert.Equal(Sprite.Of("banner_0"), banner.img.Sprite);
            banner.img.Sprite = Sprite.Of("panel");
        }
    }

    /// <summary>
    /// Covers both ways of stopping the banner: deactivating its object and disabling the
    /// component.
    /// </summary>
    [Fact]
    public void AHiddenBannerStopsChangingAndStartsItsDelayAfreshWhenShownAgain()
    {
        var (host, _) = Host();
        using var _h = host;
        var banner = Banner(host.Runtime, 3);
        host.RunSeconds(2.05f);
        Assert.Equal(1, banner.index);
        banner.SceneObject.SetActive(false);
        host.RunSeconds(10f);
        Assert.Equal(1, banner.index);
        // The repeating call is cancelled while the object is inactive, not merely skipped when it
        // comes due.
        Assert.False(banner.IsScheduled(nameof(UTM_Handler.ChangeAD)));
        banner.SceneObject.SetActive(true);
        // No change by 1.9 s and one by 2.1 s after reactivation: the delay counts in full from
        // the moment the banner is shown again.
        host.RunSeconds(1.9f);
        Assert.Equal(1, banner.index);
        host.RunSeconds(0.2f);
        Assert.Equal(2, banner.index);

        banner.Enabled = false;
        // Six seconds would hold three changes if disabling the component left the timer running.
        host.RunSeconds(6f);
        Assert.Equal(2, banner.index);
    }

    /// <summary>
    /// Seven seconds pass three 2 s delays. An empty list must not log an error, move the index or
    /// touch the sprite, and the link stays the default one.
    /// </summary>
    [Fact]
    public void ABannerWithoutEntriesDoesNothingAtItsChanges()
    {
        var (host, platform) = Host();
        using var _h = host;
        var banner = Banner(host.Runtime, 0);
        host.RunSeconds(7f);
        Assert.Equal(0, banner.index);
        Assert.Equal(Sprite.Of("banner_0"), banner.img!.Sprite);
        Assert.Empty(host.Log.Texts(LogLevel.Error));
        banner.OpenLink();
        Assert.Equal("https://s.example/default", platform.OpenedUrls.Single());
    }

    /// <summary>
    /// The source of all three lists in InLevel, which belong together by position.
    /// </summary>
    private static readonly string[] s_packages = ["com.example.zero", "com.example.one", "com.example.two"];

    /// <summary>
    /// Builds the end-of-level offer with its picture hidden, so an active picture means the
    /// component showed it. ToList makes new lists for each scene, which matters because the
    /// component removes entries from them.
    /// </summary>
    private static GameplayAds InLevel(Runtime rt) => rt.Build(() =>
    {
        var canvas = InterfaceKit.Canvas(rt, "Level");
        var ads = canvas.AddComponent<GameplayAds>();
        ads.currentAdImage = InterfaceKit.Picture(rt, canvas, "Offer", "panel", InterfaceKit.Middle, Vector2.Zero, new Vector2(200, 200));
        ads.currentAdImage.SceneObject.SetActive(false);
        ads.gameBundleIds = s_packages.ToList();
        ads.adsImages = s_packages.Select(p => (Sprite?)Sprite.Of("icon_" + p)).ToList();
        ads.gamesLinks = s_packages.Select(p => "https://s.example/store?id=" + p).ToList();
        return ads;
    });

    /// <summary>
    /// The installed game is the middle one, so removing it shifts the last entry. All three lists
    /// must shift alike, or a picture would lead to another game's link. With two games left, rand
    /// may only be 0 or 1.
    /// </summary>
    [Fact]
    public void TheEndOfALevelOffersOnlyGamesNotInstalledAndDropsTheOthersFromAllThreeLists()
    {
        var (host, platform) = Host();
        using var _h = host;
        platform.InstalledApps.Add("com.example.one");
        var ads = InLevel(host.Runtime);
        host.RunFrame();
        // The static instance is set by the time the first frame has run.
        Assert.Same(ads, GameplayAds.instance);

        ads.ShowOurGameAd();
        Assert.True(ads.currentAdImage!.SceneObject.ActiveSelf);
        Assert.Equal(new[] { "com.example.zero", "com.example.two" }, ads.gameBundleIds);
        Assert.Equal(2, ads.totalGamesNotInstalled);
        Assert.Equal(ads.gameBundleIds.Select(p => (Sprite?)Sprite.Of("icon_" + p)), ads.adsImages);
        Assert.Equal(ads.gameBundleIds.Select(p => "https://s.example/store?id=" + p), ads.gamesLinks);
        Assert.InRange(ads.rand, 0, 1);
        Assert.Equal(ads.adsImages[ads.rand], ads.currentAdImage.Sprite);
        ads.OpenLink();
        Assert.Equal(new[] { ads.gamesLinks[ads.rand] }, platform.OpenedUrls);
    }

    /// <summary>
    /// Two separate reasons to hide the offer. With each game installed the lists end up empty and
    /// the count is 0; offline the lists keep their three entries, so no filtering took place.
    /// </summary>
    [Fact]
    public void WithEveryGameInstalledOrOfflineTheOfferStaysHidden()
    {
        var (host, platform) = Host();
        using var _h = host;
        foreach (var p in s_packages) platform.InstalledApps.Add(p);
        var ads = InLevel(host.Runtime);
        host.RunFrame();
        ads.ShowOurGameAd();
        Assert.False(ads.currentAdImage!.SceneObject.ActiveSelf);
        Assert.Empty(ads.gameBundleIds);
        Assert.Equal(0, ads.totalGamesNotInstalled);

        var (offline, _) = Host(internet: false);
        using var _o = offline;
        var other = InLevel(offline.Runtime);
        offline.RunFrame();
        other.ShowOurGameAd();
        Assert.False(other.currentAdImage!.SceneObject.ActiveSelf);
        Assert.Equal(3, other.gameBundleIds.Count);
    }

    /// <summary>
    /// An exception from the platform must not break the end of the level. Each of the three games
    /// stays on offer and the failure appears only as a warning.
    /// </summary>
    [Fact]
    public void AnInstallationCheckThatFailsCountsAsNotInstalled()
    {
        var platform = new ThrowingPlatform();
        using var host = new HeadlessHost(new RuntimeOptions { Platform = platform });
        var ads = InLevel(host.Runtime);
        host.RunFrame();
        ads.ShowOurGameAd();
        Assert.True(ads.currentAdImage!.SceneObject.ActiveSelf);
        Assert.Equal(3, ads.gameBundleIds.Count);
        Assert.Contains(host.Log.Texts(LogLevel.Warning), t => t.Contains("counts as not installed"));
    }

    [Fact]
    public void OpenLinkOpensTheLinkItIsGiven()
    {
        var (host, platform) = Host();
        using var _h = host;
        var link = host.Runtime.Build(() => host.Runtime.CreateObject("Link").AddComponent<OpenLink>());
        link.OpenURL("https://s.example/page");
        Assert.Equal(new[] { "https://s.example/page" }, platform.OpenedUrls);
    }

    /// <summary>
    /// Stands in for a device whose installation check fails. It reports internet access because an
    /// offline host hides the offer without dropping games from the lists.
    /// </summary>
    private sealed class ThrowingPlatform : IPlatformServices
    {
        public bool InternetReachable => true;

        public int ScreenWidth => 1280;

        public int ScreenHeight => 720;

        public bool NeverSleep { get; set; }

        public void OpenUrl(string url)
        {
        }

        public void Quit()
        {
        }

        public bool IsAppInstalled(string packageId) => throw new InvalidOperationException("no package manager");
    }
}
