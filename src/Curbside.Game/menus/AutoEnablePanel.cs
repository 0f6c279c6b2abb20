using Curbside.Engine;

namespace Curbside.Game;

/// <summary>Shows one of three panels, chosen by the stored "LevelNumber": up to 19, 20 to 39, 40 and above.</summary>
public sealed class AutoEnablePanel : Behaviour
{
    public SceneObject?[] ThreePanels = new SceneObject?[3];

    /// <summary>Runs when the panel first starts.</summary>
    protected override void OnStart()
    {
        int level = Prefs.GetInt("LevelNumber");
        int shown = level <= 19 ? 0 : level <= 39 ? 1 : 2;
        for (int i = 0; i < ThreePanels.Length; i++) ThreePanels[i]?.SetActive(i == shown);
    }
}
