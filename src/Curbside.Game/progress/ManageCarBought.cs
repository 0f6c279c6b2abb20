using Curbside.Engine;

namespace Curbside.Game;

/// <summary>Which of the two lockable cars are unlocked, and the lock overlay and buttons for the car on show.</summary>
public sealed class ManageCarBought : Behaviour
{
    private bool JeepStatus;
    private bool MustangStatus;
    public SceneObject? LockPanel;
    public SceneObject? SelectCarButton;
    public SceneObject? BuyCarButton;
    public SceneObject? CarInfo;

    internal bool JeepUnlocked => JeepStatus;

    internal bool MustangUnlocked => MustangStatus;

    /// <summary>Runs when the garage is created: reads which cars are unlocked.</summary>
    protected override void OnCreate()
    {
        JeepStatus = false;
        MustangStatus = false;
        CheckForBoughtCars();
    }

    /// <summary>Reloads the two lock states from the store (only a stored 1 unlocks).</summary>
    public void CheckForBoughtCars()
    {
        JeepStatus = Prefs.GetInt(CustomPlayerPrefs.JeepBuyPref) == 1;
        MustangStatus = Prefs.GetInt(CustomPlayerPrefs.MustangBuyPref) == 1;
    }

    /// <summary>Sets the lock overlay and the buttons for the named car.</summary>
    public void CheckIfBought(string CarName)
    {
        CarInfo?.SetActive(false);
        switch (CarName)
        {
            case "Tavik":
                LockPanel?.SetActive(false);
                SelectCarButton?.SetActive(false);
                BuyCarButton?.SetActive(false);
                break;
            case "Jeep" or "Mustang":
                bool locked = !(CarName == "Jeep" ? JeepStatus : MustangStatus);
                LockPanel?.SetActive(locked);
                SelectCarButton?.SetActive(false);
                BuyCarButton?.SetActive(locked);
                break;
        }
    }
}
