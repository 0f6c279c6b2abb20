using System.Globalization;
using Curbside.Engine;

namespace Curbside.Game;

/// <summary>Shows the name of the car on the car selection screen and where it stands in the line-up ("2 / 3").</summary>
public sealed class CarNameLabel : Behaviour
{
    public CarSelection? carSelection;
    public Text? nameText;
    public Text? countText;

    /// <summary>Runs every frame after the screen's buttons have done their work.</summary>
    protected override void OnLateStep()
    {
        if (carSelection is null) return;
        int i = carSelection.index;
        if (nameText is not null && i >= 0 && i < carSelection.s_val.Length) nameText.Content = carSelection.s_val[i].name;
        if (countText is not null)
            countText.Content = string.Create(CultureInfo.InvariantCulture, $"{i + 1} / {carSelection.c_GO.Length}");
    }
}
