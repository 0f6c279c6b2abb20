namespace Curbside.Game;

/// <summary>The progress record: the highest unlocked level, the car driven in levels, which cars may be chosen.</summary>
public sealed class DataToSave
{
    public int LevelsUnlocked;
    public int Sel_Car;

    /// <summary>Entry k: car k+1 may be chosen. The first car is always available.</summary>
    public bool[] c_unlock = { true, false, false };
}
