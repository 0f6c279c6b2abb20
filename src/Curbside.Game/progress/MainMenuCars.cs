using Curbside.Engine;

namespace Curbside.Game;

/// <summary>In the main menu: the garage's chosen car stands in the backdrop.</summary>
public sealed class MainMenuCars : Behaviour
{
    public SceneObject? Mustang;
    public SceneObject? Tavik;
    public SceneObject? Jeep;

    /// <summary>Runs when the menu is created: shows the chosen car ("Tavik" for none or an unknown name).</summary>
    protected override void OnCreate()
    {
        string current = Prefs.GetString(CustomPlayerPrefs.CurrectCar, "None");
        var car = current switch
        {
            "Jeep" => Jeep,
            "Mustang" => Mustang,
            _ => Tavik,
        };
        car?.SetActive(true);
    }
}
