using System.Globalization;
using Curbside.Engine;

namespace Curbside.Game;

/// <summary>
/// The best time of each level, under a key of the game's own: "Curbside.BestTime" followed by
/// the level number. The value is whole milliseconds as an integer; a text value is read as
/// seconds ("24.13"), so a time written either way shows.
/// </summary>
public static class BestTimes
{
    public const string KeyPrefix = "Curbside.BestTime";

    public static string Key(int level) => KeyPrefix + level.ToString(CultureInfo.InvariantCulture);

    /// <summary>The stored best time under <paramref name="key"/> in milliseconds, or −1 when there is none (or it does not read as a time).</summary>
    public static int ReadMilliseconds(PreferencesStore prefs, string key)
    {
        int ms = prefs.GetInt(key, -1);
        if (ms >= 0) return ms;
        string text = prefs.GetString(key, "");
        if (text.Length > 0 && double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double s) && s >= 0 && s < 1e6)
            return (int)Math.Round(s * 1000);
        return -1;
    }

    /// <summary>"Best 24.1 s", or "Best 1:04.2" from a minute on.</summary>
    public static string Format(int milliseconds)
    {
        int tenths = (milliseconds + 50) / 100;
        int minutes = tenths / 600;
        int rest = tenths % 600;
        return minutes > 0
            ? string.Create(CultureInfo.InvariantCulture, $"Best {minutes}:{rest / 10:00}.{rest % 10}")
            : string.Create(CultureInfo.InvariantCulture, $"Best {rest / 10}.{rest % 10} s");
    }
}
