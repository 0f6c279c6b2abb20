namespace Curbside.Game;

/// <summary>The pages of the settings screen.</summary>
public enum SettingGroup
{
    Sound,
    Graphics,
    Controls,
    Camera,
    Accessibility,
}

/// <summary>
/// One setting the player can change: a whole number under its own key in the preferences store,
/// with a default and a range. Choices name the values from <see cref="Min"/> up (on/off
/// settings are Off and On for 0 and 1, stored as 1 and 0 like every flag of the game).
/// </summary>
public sealed record Setting(string Key, SettingGroup Group, string Label, int Default, int Min, int Max, int Step = 1, string[]? Choices = null, string Unit = "")
{
    public static readonly string[] OnOff = { "Off", "On" };

    /// <summary>Whether a value read from the store can be used as it stands.</summary>
    public bool Accepts(int value) => value >= Min && value <= Max && (Choices is not null || (value - Min) % Step == 0 || value == Max);

    /// <summary>The next value up or down, staying within the range; <paramref name="wrap"/> goes round from the end.</summary>
    public int Stepped(int value, int direction, bool wrap)
    {
        int next = value + direction * Step;
        if (next > Max) return wrap ? Min : Max;
        if (next < Min) return wrap ? Max : Min;
        return next;
    }

    /// <summary>The value as the screen shows it.</summary>
    public string Show(int value)
    {
        if (Choices is not null && value - Min >= 0 && value - Min < Choices.Length) return Choices[value - Min];
        return Unit.Length == 0 ? value.ToString(System.Globalization.CultureInfo.InvariantCulture) : $"{value.ToString(System.Globalization.CultureInfo.InvariantCulture)} {Unit}";
    }
}
