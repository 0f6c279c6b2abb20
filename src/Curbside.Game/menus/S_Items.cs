namespace Curbside.Game;

/// <summary>One statistic of a car: a label and the length of its bar (the bar's local X scale).</summary>
public sealed class S_Items
{
    public string name = "";
    public float val;
}
