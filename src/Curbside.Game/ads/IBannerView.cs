namespace Curbside.Game;

/// <summary>A banner advert of the SDK.</summary>
public interface IBannerView
{
    /// <summary>Raised when the banner has received an advert.</summary>
    event Action? Loaded;

    void Load(AdRequest request);

    void Show();

    void Destroy();

    /// <summary>Where the shown advert came from; null when the SDK has nothing to say.</summary>
    AdResponseInfo? GetResponseInfo();
}
