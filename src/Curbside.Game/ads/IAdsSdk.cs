namespace Curbside.Game;

/// <summary>
/// The mobile ads SDK as the ads scheduler uses it. The desktop has no ads network, so the game
/// runs on <see cref="NullAdsSdk"/>; an implementation delivers every callback on the main thread.
/// </summary>
public interface IAdsSdk
{
    /// <summary>Whether the app pauses while it is in the background (an iOS option); set before initialisation.</summary>
    void SetPauseAppInBackground(bool pause);

    /// <summary>Whether the SDK's events arrive on the main thread; set before initialisation.</summary>
    void SetEventsOnMainThread(bool mainThread);

    /// <summary>Starts the SDK; <paramref name="completed"/> gets the status, or null when initialisation failed.</summary>
    void Initialize(Action<AdsInitStatus?> completed);

    IBannerView CreateBanner(string unitId, BannerSize size, AdPosition position);

    /// <summary>Fetches an interstitial; <paramref name="loaded"/> gets the advert or the error (or, in a fault of the SDK, neither).</summary>
    void LoadInterstitial(string unitId, AdRequest request, Action<IInterstitialAd?, AdLoadError?> loaded);
}

/// <summary>A request for an advert; the game sends empty ones.</summary>
public sealed record AdRequest;

/// <summary>What initialisation reports when it worked.</summary>
public sealed record AdsInitStatus(string Text)
{
    public override string ToString() => Text;
}

/// <summary>Why an advert did not load.</summary>
public sealed record AdLoadError(string Message)
{
    public override string ToString() => Message;
}

/// <summary>The SDK's account of where an advert came from, for the log.</summary>
public sealed record AdResponseInfo(string Text)
{
    public override string ToString() => Text;
}

public enum BannerSize
{
    /// <summary>The standard banner size.</summary>
    Standard,
    Large,
}

public enum AdPosition
{
    Top,
    Bottom,
}
