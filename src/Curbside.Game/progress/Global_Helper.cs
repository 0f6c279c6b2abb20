using Curbside.Engine;

namespace Curbside.Game;

/// <summary>
/// The persistent progress object: survives every scene load, loads the progress record once
/// when it is created and writes it back whenever the application loses focus.
/// </summary>
public sealed class Global_Helper : Behaviour
{
    public static Global_Helper? Instance { get; private set; }

    public DataToSave _data = new();
    public int LevelToLoad;
    public int totalLevels;

    /// <summary>Runs when the object is created: keeps the first copy, writes first-run defaults, loads the record.</summary>
    protected override void OnCreate()
    {
        if (Instance is not null && Instance != this && !Instance.IsDestroyed && Instance.Runtime == Runtime)
        {
            Runtime.Destroy(SceneObject);
        }
        else
        {
            Instance = this;
            Runtime.KeepAcrossScenes(SceneObject);
        }

        if (!Prefs.HasKey("LevelsUnlocked")) Prefs.SetInt("LevelsUnlocked", 1);
        if (!Prefs.HasKey("Sel_Car")) Prefs.SetInt("Sel_Car", 1);
        if (!Prefs.HasKey("c2_unlock")) Prefs.SetInt("c2_unlock", 0);
        if (!Prefs.HasKey("c3_unlock")) Prefs.SetInt("c3_unlock", 0);
        LoadData();
    }

    protected override void OnFocusChanged(bool hasFocus)
    {
        if (!hasFocus) SaveData();
    }

    /// <summary>Writes the record and sends the store to the disk now (a level has just been won).</summary>
    internal void SaveNow()
    {
        SaveData();
        Prefs.Flush();
    }

    private void LoadData()
    {
        EnsureUnlockEntries();
        // A count the game could not have written (a hand-edited or damaged file) is clamped:
        // 0 would lock every level. A car number out of range is caught where the car is shown.
        _data.LevelsUnlocked = ReadWithin("LevelsUnlocked", 1, totalLevels > 0 ? totalLevels : int.MaxValue);
        _data.Sel_Car = Prefs.GetInt("Sel_Car");
        _data.c_unlock[1] = Prefs.GetInt("c2_unlock") == 1;
        _data.c_unlock[2] = Prefs.GetInt("c3_unlock") == 1;
    }

    private int ReadWithin(string key, int min, int max)
    {
        int stored = Prefs.GetInt(key);
        if (stored >= min && stored <= max) return stored;
        int read = Math.Clamp(stored, min, max);
        string range = max == int.MaxValue ? $"below {min}" : $"outside {min}..{max}";
        Log.Warning($"Saved progress: \"{key}\" holds {stored}, {range}; it is read as {read}.");
        return read;
    }

    private void SaveData()
    {
        EnsureUnlockEntries();
        Prefs.SetInt("LevelsUnlocked", _data.LevelsUnlocked);
        Prefs.SetInt("Sel_Car", _data.Sel_Car);
        Prefs.SetInt("c2_unlock", _data.c_unlock[1] ? 1 : 0);
        Prefs.SetInt("c3_unlock", _data.c_unlock[2] ? 1 : 0);
    }

    // Scene data may hand over a shorter list; the record always has room for the three cars.
    private void EnsureUnlockEntries()
    {
        if (_data.c_unlock.Length >= 3) return;
        var grown = new bool[3];
        grown[0] = true;
        _data.c_unlock.CopyTo(grown, 0);
        _data.c_unlock = grown;
    }

    /// <summary>Forgets the live instance, as a freshly started game has none.</summary>
    internal static void ForgetInstance() => Instance = null;

    internal static void PutBackInstance(Global_Helper? helper) => Instance = helper;
}
