using System.Globalization;
using Curbside.Engine;

namespace Curbside.Game;

/// <summary>Shows the player's stored star total in the text on its own object.</summary>
public sealed class StarsAmountManage : Behaviour
{
    /// <summary>Runs when first started: reads the total once.</summary>
    protected override void OnStart()
    {
        if (SceneObject.GetComponent<Text>() is { } text)
            text.Content = " " + Prefs.GetInt(CustomPlayerPrefs.PlayerStarAmount).ToString(CultureInfo.InvariantCulture);
    }
}
