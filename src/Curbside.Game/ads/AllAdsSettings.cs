using System.Collections;
using Curbside.Engine;

namespace Curbside.Game;

/// <summary>
/// The one object that talks to the ads SDK: it survives every scene load, starts the SDK once
/// shortly after start, keeps a banner at the top of the screen, and fetches and shows an
/// interstitial whenever the player moves between the menu and a level, with a loading overlay
/// whose bar fills in three seconds. A later copy removes itself.
/// </summary>
public sealed class AllAdsSettings : Behaviour
{
    public enum BannerType
    {
        SmallBanner = 0,
        LargeBanner = 1,
    }

    public delegate void OnAdSuccess();

    public static AllAdsSettings? Instance;

    public bool TestAds;
    public string appId = "";
    public string InterstitialID = "";
    public string BannerID = "";
    public string AdmobRewardedID = "";

    /// <summary>The ad network's published test ids, put in place of the four ids above when <see cref="TestAds"/> is on.</summary>
    public AdUnitIds TestUnitIds = AdUnitIds.None;

    public IBannerView? bannerView;
    public IBannerView? largeBannerView;
    public IInterstitialAd? interstitial;
    public IInterstitialAd? secondInterstitial;
    public IRewardedAd? rewardedAd;
    public bool AllPluginsInitialized;
    public bool IsBannerHided;
    public int rewardIndex;
    public bool RewardReadyToClaim;
    public BannerType CurrentBanner;
    public bool IsLargeBannerLoaded;
    public bool IsLargeBannerHided;
    public Canvas? adCanv;
    public LayoutRect? load_img;

    // Switches of the original build that nothing turns on; kept so every path stays as it was.
    private bool isAdsDisabled = false;
    private bool isAdmobDisabled = false;

    // Part of the rewarded-advert flow, which the game never requests: declared, never raised.
#pragma warning disable CS0067
    public event OnAdSuccess? onAdSuccess;
#pragma warning restore CS0067

    /// <summary>The ads SDK this object talks to; scene data may hand over another before creation.</summary>
    public IAdsSdk Sdk { get; set; } = new NullAdsSdk();

    public bool IsBannerLoaded { get; private set; }

    /// <summary>Runs when the object is created: keeps the screen awake, sets the SDK options, starts the start-up sequence.</summary>
    protected override void OnCreate()
    {
        Runtime.Platform.NeverSleep = true;
        Sdk.SetPauseAppInBackground(true);
        Sdk.SetEventsOnMainThread(true);
        StartSequence(LateStart());
    }

    private IEnumerator LateStart()
    {
        yield return new WaitScaled(0.3f);
        if (Instance.Exists() && Instance != this && Instance!.Runtime == Runtime)
        {
            Runtime.Destroy(SceneObject);
            yield break;
        }
        Instance = this;
        Runtime.KeepAcrossScenes(SceneObject);
        AllPluginsInitialized = false;
        if (TestAds)
        {
            appId = TestUnitIds.App;
            InterstitialID = TestUnitIds.Interstitial;
            BannerID = TestUnitIds.Banner;
            AdmobRewardedID = TestUnitIds.Rewarded;
        }
        StartSequence(InitializeEveryAd());
    }

    private IEnumerator InitializeEveryAd()
    {
        yield return new WaitScaled(0.5f);
        if (!CheckInternet() || AllPluginsInitialized || isAdsDisabled) yield break;
        AllPluginsInitialized = true;
        if (!isAdmobDisabled) InitializeAdmobPlugin();
    }

    private void InitializeAdmobPlugin()
    {
        Sdk.Initialize(status =>
        {
            if (status is null)
            {
                Log.Error("Ads SDK initialisation failed.");
                return;
            }
            RequestForAllAds();
        });
    }

    private void RequestForAllAds() => RequestBanner();

    /// <summary>True when adverts are on and the platform reports any internet reachability.</summary>
    public bool CheckInternet() => !isAdsDisabled && Runtime.Platform.InternetReachable;

    private void RequestBanner()
    {
        if (bannerView is null) CreateBannerView();
        Log.Info("Loading banner ad.");
        bannerView?.Load(new AdRequest());
    }

    /// <summary>Replaces the banner view by a new one at the top of the screen.</summary>
    public void CreateBannerView()
    {
        Log.Info("Creating banner view.");
        if (bannerView is not null)
        {
            bannerView.Destroy();
            bannerView = null;
        }
        bannerView = Sdk.CreateBanner(BannerID, BannerSize.Standard, AdPosition.Top);
        ListenToBannerAdEvents();
        Log.Info("Banner view created.");
    }

    private void ListenToBannerAdEvents()
    {
        if (bannerView is null) return;
        var view = bannerView;
        view.Loaded += () =>
        {
            Log.Info("Banner view loaded an ad with response : " + view.GetResponseInfo());
            IsBannerLoaded = true;
        };
    }

    /// <summary>Banner-loaded handler with the SDK's event signature; nothing subscribes it.</summary>
    public void HandleOnAdLoaded(object? sender, EventArgs args) => IsBannerLoaded = true;

    /// <summary>Called by the main menu when it starts.</summary>
    public void ShowBanner()
    {
        if (isAdsDisabled || isAdmobDisabled) return;
        if (IsBannerLoaded) bannerView?.Show();
        IsBannerHided = false;
    }

    /// <summary>Bound in the scene data; nothing in the code calls it.</summary>
    public void DestroySmallBanner()
    {
        if (IsBannerLoaded || !isAdmobDisabled) bannerView?.Destroy();
    }

    /// <summary>
    /// Shows the loading overlay, fetches a fresh interstitial and shows it 4 s later (scaled
    /// time). Returns at once; nothing of the SDK escapes to the caller.
    /// </summary>
    public void RequestInterstitial()
    {
        try
        {
            if (load_img is not null) Tween.ScaleX(load_img.Transform, 0f, 0f);
            if (adCanv is not null) adCanv.Enabled = true;
            if (load_img is not null) Tween.ScaleX(load_img.Transform, 1f, 3f);
            if (interstitial is not null)
            {
                interstitial.Destroy();
                interstitial = null;
            }
            Log.Info("Loading interstitial ad.");
            Sdk.LoadInterstitial(InterstitialID, new AdRequest(), OnInterstitialLoaded);
            Schedule(nameof(showAdmobInterstitial), 4f);
        }
        catch (Exception e)
        {
            Log.Error(e.Message);
            // No show is scheduled now, and the show is what hides the overlay: hide it here,
            // or it would cover the next scene for good.
            if (adCanv is not null) adCanv.Enabled = false;
        }
    }

    private void OnInterstitialLoaded(IInterstitialAd? ad, AdLoadError? error)
    {
        if (error is not null)
        {
            Log.Error("Interstitial ad failed to load an ad with error : " + error);
            return;
        }
        if (ad is null)
        {
            Log.Error("Unexpected error: Interstitial load event fired with null ad and null error.");
            return;
        }
        Log.Info("Interstitial ad loaded with response : " + ad.GetResponseInfo());
        interstitial = ad;
    }

    /// <summary>Scheduled by <see cref="RequestInterstitial"/>: hides the overlay and shows the advert that loaded, if any.</summary>
    public void showAdmobInterstitial()
    {
        if (adCanv is not null) adCanv.Enabled = false;
        if (isAdsDisabled || isAdmobDisabled || interstitial is null) return;
        try
        {
            if (interstitial.CanShow()) interstitial.Show();
        }
        catch (Exception e)
        {
            Log.Error(e.Message);
        }
    }

    /// <summary>Runs when the object is destroyed: lets go of a held interstitial.</summary>
    protected override void OnDestroyed()
    {
        if (isAdsDisabled || !AllPluginsInitialized || isAdmobDisabled || interstitial is null) return;
        try
        {
            interstitial.Destroy();
        }
        catch (Exception)
        {
            // The object is going away; an SDK that fails to let go has nothing left to report to.
        }
    }
}
