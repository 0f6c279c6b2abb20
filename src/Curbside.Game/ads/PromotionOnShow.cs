using Curbside.Engine;

namespace Curbside.Game;

/// <summary>Sits on a level's end panel: each time the panel is shown, the in-level promotion offers a game.</summary>
public sealed class PromotionOnShow : Behaviour
{
    public GameplayAds? promotion;

    /// <summary>Runs each time the panel is shown.</summary>
    protected override void OnEnabled()
    {
        if (promotion.Exists()) promotion!.ShowOurGameAd();
    }
}
