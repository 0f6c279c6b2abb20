namespace Curbside.Game;

/// <summary>
/// The ads SDK of a build without an ads network: no network work, callbacks delivered at once
/// and the same way every time. A load succeeds unless its unit id is empty or
/// <see cref="FailLoadsWith"/> is set; nothing is ever drawn. It remembers what it was asked.
/// </summary>
public sealed class NullAdsSdk : IAdsSdk
{
    public const string NoUnitIdError = "No ad unit id is set.";

    public bool PauseAppInBackground { get; private set; }

    public bool EventsOnMainThread { get; private set; }

    /// <summary>When true, initialisation reports failure (no status).</summary>
    public bool FailInitialization { get; set; }

    /// <summary>When set, every load fails with this error text.</summary>
    public string? FailLoadsWith { get; set; }

    public int InitializeCount { get; private set; }

    public List<Banner> Banners { get; } = new();

    public List<Interstitial> Interstitials { get; } = new();

    /// <summary>Unit ids of every interstitial load asked for, in order.</summary>
    public List<string> InterstitialLoads { get; } = new();

    public void SetPauseAppInBackground(bool pause) => PauseAppInBackground = pause;

    public void SetEventsOnMainThread(bool mainThread) => EventsOnMainThread = mainThread;

    public void Initialize(Action<AdsInitStatus?> completed)
    {
        InitializeCount++;
        completed(FailInitialization ? null : new AdsInitStatus("no ads network in this build"));
    }

    public IBannerView CreateBanner(string unitId, BannerSize size, AdPosition position)
    {
        var banner = new Banner(this, unitId, size, position);
        Banners.Add(banner);
        return banner;
    }

    public void LoadInterstitial(string unitId, AdRequest request, Action<IInterstitialAd?, AdLoadError?> loaded)
    {
        InterstitialLoads.Add(unitId);
        if (LoadError(unitId) is { } error)
        {
            loaded(null, error);
            return;
        }
        var ad = new Interstitial(unitId);
        Interstitials.Add(ad);
        loaded(ad, null);
    }

    private AdLoadError? LoadError(string unitId) =>
        FailLoadsWith is { } text ? new AdLoadError(text)
        : string.IsNullOrWhiteSpace(unitId) ? new AdLoadError(NoUnitIdError)
        : null;

    private static AdResponseInfo Response(string unitId) => new($"offline advert for unit '{unitId}'");

    public sealed class Banner(NullAdsSdk sdk, string unitId, BannerSize size, AdPosition position) : IBannerView
    {
        public string UnitId { get; } = unitId;

        public BannerSize Size { get; } = size;

        public AdPosition Position { get; } = position;

        public int LoadCount { get; private set; }

        public int ShowCount { get; private set; }

        public bool Destroyed { get; private set; }

        public bool HasAd { get; private set; }

        public event Action? Loaded;

        public void Load(AdRequest request)
        {
            LoadCount++;
            if (Destroyed || sdk.LoadError(UnitId) is not null) return;
            HasAd = true;
            Loaded?.Invoke();
        }

        public void Show()
        {
            if (!Destroyed) ShowCount++;
        }

        public void Destroy() => Destroyed = true;

        public AdResponseInfo? GetResponseInfo() => HasAd ? Response(UnitId) : null;
    }

    public sealed class Interstitial(string unitId) : IInterstitialAd
    {
        public string UnitId { get; } = unitId;

        public int ShowCount { get; private set; }

        public bool Destroyed { get; private set; }

        public bool CanShow() => !Destroyed && ShowCount == 0;

        public void Show()
        {
            if (CanShow()) ShowCount++;
        }

        public void Destroy() => Destroyed = true;

        public AdResponseInfo? GetResponseInfo() => Response(UnitId);
    }
}
