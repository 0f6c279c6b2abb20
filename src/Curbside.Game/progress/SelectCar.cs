using System.Globalization;
using Curbside.Engine;

namespace Curbside.Game;

/// <summary>The garage's select control and the unlock with stars: 40 for "Jeep", 80 for "Mustang".</summary>
public sealed class SelectCar : Behaviour
{
    public RotateCameraAround? RotateCam;
    public ManageCarBought? MCB;
    public SceneObject? SelectTextobj;
    public string CurrentCar = "";
    public SceneObject? CarInfoPanel;
    public Text? InfoText;
    public SceneObject? GUI;
    public Animator? LockPanelAnimator;
    public SceneObject? UnlockFire;
    public AudioSource? SpinSource;
    public AudioClip? SpinClip;

    /// <summary>Makes the car on show the garage's chosen car.</summary>
    public void SelectCurrentCar()
    {
        if (RotateCam?.target is { SceneObject.IsDestroyed: false } target)
            Prefs.SetString(CustomPlayerPrefs.CurrectCar, target.SceneObject.Tag);
        SelectTextobj?.SetActive(true);
    }

    /// <summary>Stars still missing for a car (not clamped: a surplus gives 0 or less); −1 for a car that is not for stars.</summary>
    public int CalculateNeededStars(string Car)
    {
        int stars = Prefs.GetInt(CustomPlayerPrefs.PlayerStarAmount);
        return Car switch
        {
            "Jeep" => 40 - stars,
            "Mustang" => 80 - stars,
            _ => -1,
        };
    }

    /// <summary>The unlock request on a locked car: unlocks the car shown last if enough stars are held, else says how many are missing.</summary>
    public void CheckLockedCarInfo()
    {
        string key;
        switch (CurrentCar)
        {
            case "Jeep": key = CustomPlayerPrefs.JeepBuyPref; break;
            case "Mustang": key = CustomPlayerPrefs.MustangBuyPref; break;
            default: return;
        }
        int needed = CalculateNeededStars(CurrentCar);
        if (needed > 0)
        {
            CarInfoPanel?.SetActive(true);
            if (InfoText is not null) InfoText.Content = "Need " + needed.ToString(CultureInfo.InvariantCulture) + " MORE";
            return;
        }
        if (SpinSource is not null)
        {
            SpinSource.Clip = SpinClip;
            SpinSource.Play();
        }
        GUI?.SetActive(false);
        if (LockPanelAnimator is not null)
        {
            LockPanelAnimator.Enabled = true;
            LockPanelAnimator.Play("UnlockAnim", -1, 0f);
        }
        UnlockFire?.SetActive(true);

        Prefs.SetInt(key, 1);
        MCB?.CheckForBoughtCars();
        MCB?.CheckIfBought(CurrentCar);
        SelectCurrentCar();
    }
}
