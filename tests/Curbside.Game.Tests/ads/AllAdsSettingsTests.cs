/*
 * Drives the ads component through simulated time, with fake SDKs in place of a real one. Make
 * builds a host, a platform and a wired component; a test then advances the clock and reads the
 * outcome from the SDK's counters, the log, the overlay and the bar. The timings hang together:
 * the object takes over at about 0.3 s, the SDK starts at about 0.8 s, and an interstitial is
 * shown about 4 s after its request. The checks sit just before and just after those moments, so a
 * changed delay in the component needs changed steps here.
 */
using System.Numerics;
using Curbside.Engine;

namespace Curbside.Game.Tests;

public sealed class AllAdsSettingsTests
{
    /// <summary>
    /// These differ from the "live" ids set in Create, so a test can tell from the text alone
    /// whether the swap took place.
    /// </summary>
    private static readonly AdUnitIds s_test = new("test app", "test interstitial", "test banner", "test rewarded");

    private sealed record Fixture(HeadlessHost Host, AllAdsSettings Ads, NullPlatform Platform)
    {
        public Runtime Runtime => Host.Runtime;

        public bool Overlay => Ads.adCanv!.Enabled;

        /// <summary>
        /// Progress is read from the bar's horizontal scale, where 0 is empty and 1 is full.
        /// </summary>
        public float Bar => Ads.load_img!.Transform.LocalScale.X;
    }

    /// <summary>
    /// With no SDK given, the component keeps the one it already has. Frames of 0.02 s are fine
    /// enough for checks a few hundredths of a second either side of a delay: 0.28 s is about 14
    /// frames and 0.32 s about 16.
    /// </summary>
    private static Fixture Make(IAdsSdk? sdk = null, bool internet = true, bool testAds = false)
    {
        var platform = new NullPlatform { InternetReachable = internet };
        var host = new HeadlessHost(new RuntimeOptions { Platform = platform }, frameTime: 0.02f);
        var ads = Create(host.Runtime, sdk, testAds);
        return new Fixture(host, ads, platform);
    }

    /// <summary>
    /// Keep the wiring inside the Build callback. The SDK is assigned after AddComponent, yet the
    /// first test finds it already configured when Make returns, so the component's start-up has to
    /// come after these assignments.
    /// </summary>
    private static AllAdsSettings Create(Runtime rt, IAdsSdk? sdk = null, bool testAds = false) => rt.Build(() =>
    {
        // The canvas starts disabled, so an enabled overlay can only come from a request.
        var canvas = InterfaceKit.Screen(rt, "Ads", 50, enabled: false);
        var ads = canvas.SceneObject.AddComponent<AllAdsSettings>();
        if (sdk is not null) ads.Sdk = sdk;
        ads.TestAds = testAds;
        ads.appId = "live app";
        ads.InterstitialID = "live interstitial";
        ads.BannerID = "live banner";
        ads.AdmobRewardedID = "live rewarded";
        ads.TestUnitIds = s_test;
        ads.adCanv = canvas;
        // The bar starts at half scale, so that reading 0 after a request proves the request reset
        // it.
        ads.load_img = InterfaceKit.Bar(rt, canvas.SceneObject, "Bar", InterfaceKit.Middle, Vector2.Zero, new Vector2(400, 20), Color.White, startScale: 0.5f);
        return ads;
    });

    [Fact]
    public void AtStartTheObjectTakesOverAfterAMomentAndStartsTheSdkAndTheBannerOnce()
    {
        var sdk = new NullAdsSdk();
        var f = Make(sdk);
        Assert.True(f.Platform.NeverSleep);
        Assert.True(sdk.PauseAppInBackground);
        Assert.True(sdk.EventsOnMainThread);
        // The takeover is bracketed: no instance yet at 0.28 s, but there is one at 0.32 s.
        f.Host.RunSeconds(0.28f);
        Assert.Null(AllAdsSettings.Instance);
        f.Host.RunSeconds(0.04f);
        Assert.Same(f.Ads, AllAdsSettings.Instance);
        Assert.True(f.Ads.SceneObject.SurvivesSceneLoads);
        // The clock now stands at 0.76 s, just before the SDK starts; the next step takes it to
        // 0.86 s, just after.
        f.Host.RunSeconds(0.44f);
        Assert.Equal(0, sdk.InitializeCount);
        f.Host.RunSeconds(0.1f);
        Assert.Equal(1, sdk.InitializeCount);
        Assert.True(f.Ads.IsBannerLoaded);
        var banner = sdk.Banners.Single();
        Assert.Equal(("live banner", BannerSize.Standard, AdPosition.Top), (banner.UnitId, banner.Size, banner.Position));
        // The whole log is compared in order, so an extra, missing or moved message fails the
        // test.
        Assert.Equal(new[]
        {
            "Creating banner view.",
            "Banner view created.",
            "Loading banner ad.",
            "Banner view loaded an ad with response : offline advert for unit 'live banner'",
        }, f.Host.Log.Texts());

        // Five more seconds show that the start does not repeat.
        f.Host.RunSeconds(5f);
        Assert.Equal(1, sdk.InitializeCount);
    }

    [Fact]
    public void InTestModeAllFourIdsAreReplacedBeforeTheSdkStarts()
    {
        var sdk = new NullAdsSdk();
        var f = Make(sdk, testAds: true);
        // At 0.35 s the takeover is over but the SDK has not started, so the ids are seen already
        // replaced before they are used.
        f.Host.RunSeconds(0.35f);
        Assert.Equal(s_test, new AdUnitIds(f.Ads.appId, f.Ads.InterstitialID, f.Ads.BannerID, f.Ads.AdmobRewardedID));
        f.Host.RunSeconds(0.5f);
        Assert.Equal("test banner", sdk.Banners.Single().UnitId);
    }

    [Fact]
    public void OfflineAtStartTheSdkIsNeverStartedButInterstitialsAreStillAskedFor()
    {
        var sdk = new NullAdsSdk { FailLoadsWith = "offline" };
        var f = Make(sdk, internet: false);
        f.Host.RunSeconds(1f);
        // The connection returns only after the moment for starting the SDK has passed. The count
        // stays 0, so the component does not try again later.
        f.Platform.InternetReachable = true;
        f.Host.RunSeconds(5f);
        Assert.Equal(0, sdk.InitializeCount);
        Assert.Empty(sdk.Banners);

        // This request reaches the SDK although it was never initialised; the failed load is
        // logged and leaves no advert held.
        f.Ads.RequestInterstitial();
        Assert.Equal(new[] { "live interstitial" }, sdk.InterstitialLoads);
        Assert.Contains("Interstitial ad failed to load an ad with error : offline", f.Host.Log.Texts(LogLevel.Error));
        Assert.Null(f.Ads.interstitial);
    }

    [Fact]
    public void AFailedStartIsLoggedAndNoBannerIsMade()
    {
        var sdk = new NullAdsSdk { FailInitialization = true };
        var f = Make(sdk);
        f.Host.RunSeconds(1f);
        Assert.Equal(1, sdk.InitializeCount);
        Assert.Contains("Ads SDK initialisation failed.", f.Host.Log.Texts(LogLevel.Error));
        Assert.Empty(sdk.Banners);
    }

    [Fact]
    public void ShowingTheBannerBeforeItHasLoadedOnlyMarksItShown()
    {
        var sdk = new NullAdsSdk();
        var f = Make(sdk);
        f.Ads.IsBannerHided = true;
        // No time has passed, so there is no banner to show yet and the call only clears the
        // hidden flag.
        f.Ads.ShowBanner();
        Assert.False(f.Ads.IsBannerHided);
        Assert.Empty(sdk.Banners);

        f.Host.RunSeconds(1f);
        f.Ads.ShowBanner();
        Assert.Equal(1, sdk.Banners.Single().ShowCount);
    }

    [Fact]
    public void AnInterstitialIsFetchedUnderTheOverlayAndShownFourSecondsLater()
    {
        var sdk = new NullAdsSdk();
        var f = Make(sdk);
        f.Host.RunSeconds(1f);
        // Dropping the start-up messages lets the next log comparison be exact.
        f.Host.Log.Clear();

        f.Ads.RequestInterstitial();
        Assert.True(f.Overlay);
        Assert.Equal(0f, f.Bar);
        // The fake SDK answers within the call, so the advert is already held when
        // RequestInterstitial returns.
        Assert.Equal(new[] { "Loading interstitial ad.", "Interstitial ad loaded with response : offline advert for unit 'live interstitial'" }, f.Host.Log.Texts());
        Assert.Same(sdk.Interstitials.Single(), f.Ads.interstitial);

        // The bar is sampled part way, at 1.5 s, with a loose range; by 3.05 s it must be exactly
        // full.
        f.Host.RunSeconds(1.5f);
        Assert.InRange(f.Bar, 0.6f, 0.9f);
        f.Host.RunSeconds(1.55f);
        Assert.Equal(1f, f.Bar);
        // This brings the time since the request to 3.95 s, with the overlay still up and nothing
        // shown; 0.1 s more crosses the 4 s mark.
        f.Host.RunSeconds(0.9f);
        Assert.True(f.Overlay);
        Assert.Equal(0, sdk.Interstitials[0].ShowCount);
        f.Host.RunSeconds(0.1f);
        Assert.False(f.Overlay);
        Assert.Equal(1, sdk.Interstitials[0].ShowCount);
    }

    [Fact]
    public void TwoRequestsWithinFourSecondsReplaceTheFirstAdvertAndBothShowsRun()
    {
        var sdk = new NullAdsSdk();
        var f = Make(sdk);
        f.Host.RunSeconds(1f);
        f.Ads.RequestInterstitial();
        f.Host.RunSeconds(2f);
        f.Ads.RequestInterstitial();
        Assert.Equal(0f, f.Bar);
        // The second load destroys the advert it replaces, so the first can no longer be shown or
        // leak.
        Assert.True(sdk.Interstitials[0].Destroyed);
        Assert.False(sdk.Interstitials[1].Destroyed);
        Assert.Same(sdk.Interstitials[1], f.Ads.interstitial);

        // It is now 4.05 s after the first request and 2.05 s after the second. The first
        // scheduled show runs and uses the advert held now, which is the second one.
        f.Host.RunSeconds(2.05f);
        Assert.False(f.Overlay);
        Assert.Equal(1, sdk.Interstitials[1].ShowCount);
        Assert.True(f.Ads.IsScheduled(nameof(AllAdsSettings.showAdmobInterstitial)));

        // At 6.05 s the second scheduled show has run as well, without showing the same advert
        // twice.
        f.Host.RunSeconds(2f);
        Assert.False(f.Ads.IsScheduled(nameof(AllAdsSettings.showAdmobInterstitial)));
        Assert.False(f.Overlay);
        Assert.Equal(1, sdk.Interstitials[1].ShowCount);
        Assert.Equal(0, sdk.Interstitials[0].ShowCount);
    }

    [Fact]
    public void ALoadWithNeitherAdvertNorErrorIsLoggedAsUnexpected()
    {
        var f = Make(new OddSdk { Answer = (null, null) });
        f.Ads.RequestInterstitial();
        Assert.Contains("Unexpected error: Interstitial load event fired with null ad and null error.", f.Host.Log.Texts(LogLevel.Error));
        Assert.Null(f.Ads.interstitial);
        // The show scheduled by the request still runs without an advert, and it is what takes the
        // overlay down.
        f.Host.RunSeconds(4.05f);
        Assert.False(f.Overlay);
    }

    [Fact]
    public void ARequestThatFailsIsLoggedAndDoesNotLeaveTheOverlayOverTheNextScene()
    {
        // The exception is thrown inside the load call. It must be caught there, because the
        // caller carries on with its scene change, and both the overlay and the pending show must
        // be undone.
        var f = Make(new OddSdk { Throw = new InvalidOperationException("SDK not ready") });
        f.Ads.RequestInterstitial(); // returns: the caller goes on to change the scene
        Assert.Contains("SDK not ready", f.Host.Log.Texts(LogLevel.Error));
        Assert.False(f.Overlay);
        Assert.False(f.Ads.IsScheduled(nameof(AllAdsSettings.showAdmobInterstitial)));
    }

    [Fact]
    public void AShowThatFailsIsLoggedAndGoesNoFurther()
    {
        var f = Make(new OddSdk { Answer = (new ThrowingAd(), null) });
        f.Ads.RequestInterstitial();
        f.Host.RunSeconds(4.05f);
        Assert.False(f.Overlay);
        Assert.Contains("cannot show now", f.Host.Log.Texts(LogLevel.Error));
    }

    [Fact]
    public void TheScheduledShowStillRunsAfterTheSceneHasChanged()
    {
        var sdk = new NullAdsSdk();
        var f = Make(sdk);
        f.Runtime.Scenes.Register(2, "next", rt => rt.CreateObject("Level"));
        f.Host.RunSeconds(1f);
        f.Ads.RequestInterstitial();
        f.Host.RunSeconds(3f);
        // The scene changes 3 s into the wait; the 1.05 s that follow take the total to 4.05 s, so
        // the schedule must survive the load along with its object.
        f.Runtime.Scenes.Load(2);
        f.Host.RunSeconds(1.05f);
        Assert.Equal(2, f.Runtime.Scenes.ActiveIndex);
        Assert.False(f.Overlay);
        Assert.Equal(1, sdk.Interstitials.Single().ShowCount);
    }

    [Fact]
    public void ADuplicateInALaterSceneRemovesItselfWithoutTouchingTheSdk()
    {
        var first = new NullAdsSdk();
        var f = Make(first);
        f.Host.RunSeconds(1f);
        var second = new NullAdsSdk();
        AllAdsSettings? copy = null;
        // The builder runs when scene 1 is loaded and stores the duplicate in copy, which stays
        // null until then.
        f.Runtime.Scenes.Register(1, "menu", rt => copy = Create(rt, second, testAds: true));
        f.Runtime.Scenes.Load(1);
        // After 0.2 s the duplicate has not reached its own takeover moment, so both objects still
        // exist.
        f.Host.RunSeconds(0.2f);
        Assert.Equal(2, f.Runtime.FindObjectsOfType<AllAdsSettings>().Count);
        Assert.Same(f.Ads, AllAdsSettings.Instance);
        f.Host.RunSeconds(1f);
        Assert.True(copy!.IsDestroyed);
        Assert.Same(f.Ads, AllAdsSettings.Instance);
        // The duplicate was built in test mode, so a live id here shows it did not rewrite the
        // survivor's ids.
        Assert.Equal("live banner", f.Ads.BannerID);
        Assert.Equal((1, 0), (first.InitializeCount, second.InitializeCount));
        Assert.Empty(second.Banners);
    }

    [Fact]
    public void DestroyingTheObjectLetsGoOfAHeldAdvert()
    {
        var sdk = new NullAdsSdk();
        var f = Make(sdk);
        f.Host.RunSeconds(1f);
        f.Ads.RequestInterstitial();
        f.Runtime.Destroy(f.Ads.SceneObject);
        Assert.True(sdk.Interstitials.Single().Destroyed);
    }

    /// <summary>An SDK that answers interstitial loads with whatever it is told, or throws.</summary>
    private sealed class OddSdk : IAdsSdk
    {
        /// <summary>
        /// Throw wins over Answer: when it is set, the load callback is never called.
        /// </summary>
        public (IInterstitialAd?, AdLoadError?) Answer;
        public Exception? Throw;

        public void SetPauseAppInBackground(bool pause)
        {
        }

        public void SetEventsOnMainThread(bool mainThread)
        {
        }

        public void Initialize(Action<AdsInitStatus?> completed) => completed(new AdsInitStatus("ok"));

        /// <summary>
        /// A new fake SDK is made for the one call, so the banner works but is not recorded
        /// anywhere a test could count it.
        /// </summary>
        public IBannerView CreateBanner(string unitId, BannerSize size, AdPosition position) => new NullAdsSdk().CreateBanner(unitId, size, position);

        public void LoadInterstitial(string unitId, AdRequest request, Action<IInterstitialAd?, AdLoadError?> loaded)
        {
            if (Throw is not null) throw Throw;
            loaded(Answer.Item1, Answer.Item2);
        }
    }

    private sealed class ThrowingAd : IInterstitialAd
    {
        /// <summary>
        /// Answering true lets the caller get as far as Show, which is where the failure is wanted.
        /// </summary>
        public bool CanShow() => true;

        public void Show() => throw new InvalidOperationException("cannot show now");

        public void Destroy()
        {
        }

        public AdResponseInfo? GetResponseInfo() => null;
    }
}
