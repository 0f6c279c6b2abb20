namespace Curbside.Game;

/// <summary>A loaded full-screen advert of the SDK.</summary>
public interface IInterstitialAd
{
    bool CanShow();

    void Show();

    void Destroy();

    AdResponseInfo? GetResponseInfo();
}

/// <summary>A rewarded advert of the SDK; the game declares a handle but never requests one.</summary>
public interface IRewardedAd
{
    void Destroy();
}
