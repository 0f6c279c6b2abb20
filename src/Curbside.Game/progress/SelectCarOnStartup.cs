using Curbside.Engine;

namespace Curbside.Game;

/// <summary>On the garage camera: when the garage starts, the chosen car is on show.</summary>
public sealed class SelectCarOnStartup : Behaviour
{
    public Transform? Tavik;
    public Transform? Jeep;
    public Transform? Mustang;
    public Transform? MustangcameraPoint;
    public SceneObject? SelectTextobj;
    private RotateCameraAround? RCA;

    /// <summary>Runs when the garage first starts: shows the stored choice ("Tavik" when there is none) and frames it.</summary>
    protected override void OnStart()
    {
        RCA = SceneObject.GetComponent<RotateCameraAround>();
        string current = Prefs.GetString(CustomPlayerPrefs.CurrectCar, "None");
        // Activating a car runs its OnEnableGarageCar.
        switch (current)
        {
            case "Tavik":
                Show(Tavik, Tavik, Jeep, Mustang);
                break;
            case "Jeep":
                Show(Jeep, Jeep, Tavik, Mustang);
                break;
            case "Mustang":
                Show(Mustang, MustangcameraPoint, Tavik, Jeep);
                break;
            default:
                Show(Tavik, Tavik, Jeep, Mustang);
                Prefs.SetString(CustomPlayerPrefs.CurrectCar, "Tavik");
                break;
        }
        RCA?.Perofrm();
        SelectTextobj?.SetActive(true);
    }

    private void Show(Transform? car, Transform? target, Transform? other1, Transform? other2)
    {
        car?.SceneObject.SetActive(true);
        if (RCA is not null) RCA.target = target;
        other1?.SceneObject.SetActive(false);
        other2?.SceneObject.SetActive(false);
    }
}
