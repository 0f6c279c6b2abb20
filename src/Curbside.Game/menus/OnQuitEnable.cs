using Curbside.Engine;

namespace Curbside.Game;

/// <summary>Sits on the quit question: the main-menu promotion is hidden while the question is shown.</summary>
public sealed class OnQuitEnable : Behaviour
{
    public SceneObject? MainMenuInHouseAd;

    /// <summary>Runs each time the quit question is shown.</summary>
    protected override void OnEnabled() => MainMenuInHouseAd?.SetActive(false);

    /// <summary>Runs each time the quit question is hidden.</summary>
    protected override void OnDisabled()
    {
        if (MainMenuInHouseAd.Exists()) MainMenuInHouseAd!.SetActive(true);
    }
}
