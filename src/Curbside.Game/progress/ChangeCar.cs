/*
 * Cycles the garage through its three cars without keeping an index: the tag of the orbit camera's
 * target tells which car is on show. NextCar and PreviousCar both ask BeginSwitch for that tag and
 * the stored choice, hide the old car, bring in the new one through Show, then call the camera
 * script's Perofrm. With no live target or an unknown tag no car changes, though the unlock effect
 * still ends and Perofrm still runs.
 */
using Curbside.Engine;

namespace Curbside.Game;

/// <summary>The garage's arrows: the next or previous car goes on show ("Tavik", "Jeep", "Mustang", round again).</summary>
public sealed class ChangeCar : Behaviour
{
    public RotateCameraAround? RotateCamScript;
    public Transform? Tavik;
    public Transform? Jeep;
    public Transform? Mustang;
    public SceneObject? UnlockEffect;
    public Animator? Anim;
    public Transform? MustangcameraPoint;
    public SceneObject? SelectTextobj;
    public SceneObject? SelectCarButton;

    public void NextCar()
    {
        string? tag = BeginSwitch(out string pref);
        switch (tag)
        {
            case "Tavik":
                Tavik?.SceneObject.SetActive(false);
                ChangeToJeep(pref);
                break;
            case "Jeep":
                Jeep?.SceneObject.SetActive(false);
                ChangetoMustang(pref);
                break;
            case "Mustang":
                Log.Info("Disabling Mustang Now");
                Mustang?.SceneObject.SetActive(false);
                ChangeToTavik(pref);
                break;
        }
        RotateCamScript?.Perofrm();
    }

    public void PreviousCar()
    {
        string? tag = BeginSwitch(out string pref);
        switch (tag)
        {
            case "Tavik":
                Tavik?.SceneObject.SetActive(false);
                ChangetoMustang(pref);
                break;
            case "Jeep":
                Jeep?.SceneObject.SetActive(false);
                ChangeToTavik(pref);
                break;
            case "Mustang":
                Log.Info("Disabling Mustang Now");
                Mustang?.SceneObject.SetActive(false);
                ChangeToJeep(pref);
                break;
        }
        RotateCamScript?.Perofrm();
    }

    // The unlock show ends with any switch; the car on show is the orbit's target.
    private string? BeginSwitch(out string pref)
    {
        if (Anim is not null) Anim.Enabled = false;
        UnlockEffect?.SetActive(false);
        pref = Prefs.GetString(CustomPlayerPrefs.CurrectCar, "None");
        // The Mustang is framed through MustangcameraPoint, so that point must itself carry the
        // tag "Mustang"; otherwise neither arrow finds a matching case from there.
        return RotateCamScript?.target is { SceneObject.IsDestroyed: false } t ? t.SceneObject.Tag : null;
    }

    public void ChangeToTavik(string pref) => Show(Tavik, Tavik, "Tavik", pref);

    public void ChangeToJeep(string pref) => Show(Jeep, Jeep, "Jeep", pref);

    public void ChangetoMustang(string pref) => Show(Mustang, MustangcameraPoint, "Mustang", pref);

    private void Show(Transform? car, Transform? target, string name, string pref)
    {
        // Its OnEnableGarageCar runs at once.
        car?.SceneObject.SetActive(true);
        if (RotateCamScript is not null) RotateCamScript.target = target;
        if (pref == name)
        {
            // The select button stays as CheckIfBought left it, hidden, since this car is already
            // the chosen one.
            SelectTextobj?.SetActive(true);
        }
        else
        {
            SelectTextobj?.SetActive(false);
            // Has to come after the activation above, which leads to CheckIfBought hiding this
            // button; on a locked car OnBuyEnable hides it again every frame.
            SelectCarButton?.SetActive(true);
        }
    }
}
