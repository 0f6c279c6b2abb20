namespace Curbside.Game;

/// <summary>What the car selection screen shows for one car: its statistics and, while it is locked, its price.</summary>
public sealed class Stats
{
    public string name = "";

    /// <summary>The first three entries feed the three bars.</summary>
    public S_Items[] list = Array.Empty<S_Items>();

    public string price = "";
}
