using Curbside.Engine;

namespace Curbside.Game;

/// <summary>
/// Opens and closes the garage from the main menu: its screen and its showroom (with the garage
/// camera) take the place of the main menu and the lot. Coming back with a newly chosen car
/// loads the menu again, so its backdrop shows that car.
/// </summary>
public sealed class GarageScreen : Behaviour
{
    public Canvas? menuCanvas;
    public Canvas? garageCanvas;
    public SceneObject? showroom;
    public SceneObject? menuCamera;
    public SceneObject? environment;

    private string _chosenWhenOpened = "";

    public bool IsOpen => showroom is { ActiveSelf: true };

    public void Open()
    {
        _chosenWhenOpened = Prefs.GetString(CustomPlayerPrefs.CurrectCar, "None");
        if (menuCanvas is not null) menuCanvas.Enabled = false;
        if (garageCanvas is not null) garageCanvas.Enabled = true;
        environment?.SetActive(false);
        menuCamera?.SetActive(false);
        showroom?.SetActive(true);
    }

    public void Close()
    {
        if (Prefs.GetString(CustomPlayerPrefs.CurrectCar, "None") != _chosenWhenOpened)
        {
            Runtime.Scenes.Load(CurbsideGame.MainMenuScene);
            return;
        }
        showroom?.SetActive(false);
        menuCamera?.SetActive(true);
        environment?.SetActive(true);
        if (garageCanvas is not null) garageCanvas.Enabled = false;
        if (menuCanvas is not null) menuCanvas.Enabled = true;
    }
}
