using System.Globalization;
using Curbside.Engine;

namespace Curbside.Game;

/// <summary>
/// The stars and best times kept in the preferences store: "StarsOfLevelNo" + level holds the
/// best star count of that level (never lowered), "PlayerStarAmount" the sum over every level
/// (recomputed, so replaying a level never counts twice), and the game's own key
/// <see cref="BestTimePrefix"/> + level the best time in milliseconds.
/// </summary>
public static class StarBook
{
    /// <summary>Best time of a level, in milliseconds; a key of our own.</summary>
    public const string BestTimePrefix = "Curbside.BestTime";

    public static string StarsKey(int level) => CustomPlayerPrefs.StarsOfLevelNo + level.ToString(CultureInfo.InvariantCulture);

    public static string BestTimeKey(int level) => BestTimePrefix + level.ToString(CultureInfo.InvariantCulture);

    /// <summary>The stored best time under a key made by <see cref="BestTimeKey"/>, in milliseconds, or −1 when there is none.</summary>
    public static int BestMilliseconds(PreferencesStore prefs, string timeKey) => Math.Max(prefs.GetInt(timeKey, -1), -1);

    /// <summary>"Best 24.1 s", or "Best 1:04.2" from a minute on.</summary>
    public static string FormatBest(int milliseconds)
    {
        int tenths = (milliseconds + 50) / 100;
        int minutes = tenths / 600;
        int rest = tenths % 600;
        return minutes > 0
            ? string.Create(CultureInfo.InvariantCulture, $"Best {minutes}:{rest / 10:00}.{rest % 10}")
            : string.Create(CultureInfo.InvariantCulture, $"Best {rest / 10}.{rest % 10} s");
    }

    /// <summary>Stored stars of a level, 0 to 3 (a hand-edited value outside that range is clamped).</summary>
    public static int Stars(PreferencesStore prefs, int level) => Math.Clamp(prefs.GetInt(StarsKey(level)), 0, 3);

    /// <summary>
    /// Stores a completed level's result and returns it marked <see cref="LevelScore.NewBest"/>
    /// when it beats the stored one (more stars, or as many in less time).
    /// </summary>
    public static LevelScore Record(PreferencesStore prefs, LevelScore score, int totalLevels)
    {
        int oldStars = Stars(prefs, score.Level);
        string timeKey = BestTimeKey(score.Level);
        int ms = (int)Math.Clamp(Math.Round(score.Seconds * 1000.0), 0, int.MaxValue);
        bool hadTime = prefs.HasKey(timeKey);
        int oldMs = prefs.GetInt(timeKey, int.MaxValue);
        bool hadResult = oldStars > 0 || hadTime;
        bool better = score.Stars > oldStars || (score.Stars == oldStars && ms < oldMs);

        if (score.Stars > oldStars) prefs.SetInt(StarsKey(score.Level), score.Stars);
        if (!hadTime || ms < oldMs) prefs.SetInt(timeKey, ms);
        prefs.SetInt(CustomPlayerPrefs.PlayerStarAmount, Total(prefs, Math.Max(totalLevels, score.Level)));
        return score with { NewBest = hadResult && better };
    }

    /// <summary>The sum of the stored stars of levels 1 to <paramref name="levels"/>.</summary>
    public static int Total(PreferencesStore prefs, int levels)
    {
        int sum = 0;
        for (int n = 1; n <= levels; n++) sum += Stars(prefs, n);
        return sum;
    }
}
