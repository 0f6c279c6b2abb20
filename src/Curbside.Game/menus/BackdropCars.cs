using Curbside.Engine;

namespace Curbside.Game;

/// <summary>
/// Which line-up stands in the menu's yellow bay: the car selection's own while that screen is
/// up (it shows the car driven in levels), the garage's chosen car otherwise.
/// </summary>
public sealed class BackdropCars : Behaviour
{
    public Canvas? carSelection;
    public SceneObject? selectionCars;
    public SceneObject? menuCars;

    protected override void OnStart() => Follow();

    /// <summary>Runs every frame after the buttons have switched the screens.</summary>
    protected override void OnLateStep() => Follow();

    private void Follow()
    {
        bool choosing = carSelection is { Enabled: true };
        if (selectionCars is not null && selectionCars.ActiveSelf != choosing) selectionCars.SetActive(choosing);
        if (menuCars is not null && menuCars.ActiveSelf == choosing) menuCars.SetActive(!choosing);
    }
}
