using Curbside.Engine;

namespace Curbside.Game;

/// <summary>Schedules the banner and the interstitials around scene changes.</summary>
public sealed class AllAdsSettings : Behaviour
{
    public static AllAdsSettings? Instance;

    public void RequestInterstitial()
    {
    }
}
