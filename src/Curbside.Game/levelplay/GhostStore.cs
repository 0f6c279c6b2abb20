using Curbside.Engine;

namespace Curbside.Game;

/// <summary>
/// The best run of each level, kept as ghosts/Level_N.json in the data folder (the preferences
/// store's folder) and written the way the store writes itself, atomically. A ghost that cannot
/// be read, or that was driven on a level that has changed since, is ignored with a warning, and
/// the next completed run takes its place.
/// </summary>
public static class GhostStore
{
    public const string FolderName = "ghosts";

    /// <summary>The setting: 0 hides the ghost; absent or anything else shows it.</summary>
    public const string SettingKey = "Settings.Ghost";

    public static bool Wanted(PreferencesStore prefs) => prefs.GetInt(SettingKey, 1) != 0;

    public static string PathFor(string dataFolder, int level) => Path.Combine(dataFolder, FolderName, $"Level_{level}.json");

    /// <summary>The stamp of the level file as it is now; null when the file cannot be read.</summary>
    public static string? StampOf(AssetStore assets, int level)
    {
        try
        {
            return GhostRun.StampOf(assets.ReadText(LevelManager.LevelPathPrefix + level));
        }
        catch (Exception e) when (e is AssetNotFoundException or IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>
    /// The stored ghost of a level, if there is one that fits the level as it is (<paramref name="stamp"/>).
    /// A ghost that <paramref name="files"/> is still writing is waited for, so the run just won is the one read.
    /// </summary>
    public static GhostRun? Load(string dataFolder, int level, string stamp, FileWriter? files = null)
    {
        string path = PathFor(dataFolder, level);
        if (files is not null && files.IsWritingPath(path)) files.WaitUntilWritten();
        byte[] bytes;
        try
        {
            if (!File.Exists(path)) return null; // no best run yet: nothing to say
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The ghost {path} cannot be read ({e.Message}); it is not shown, and the next completed run replaces it.");
            return null;
        }
        GhostRun ghost;
        try
        {
            ghost = GhostRun.Parse(bytes);
        }
        catch (FormatException e)
        {
            Log.Warning($"The ghost {path} is damaged: {e.Message}; it is not shown, and the next completed run replaces it.");
            return null;
        }
        if (ghost.Level != level)
        {
            Log.Warning($"The ghost {path} is of level {ghost.Level}, not level {level}; it is not shown, and the next completed run replaces it.");
            return null;
        }
        if (!string.Equals(ghost.LevelStamp, stamp, StringComparison.OrdinalIgnoreCase))
        {
            Log.Warning($"The ghost {path} was driven on an earlier version of level {level}; it is not shown, and the next completed run replaces it.");
            return null;
        }
        return ghost;
    }

    /// <summary>
    /// Keeps <paramref name="run"/> as the level's ghost when it beats the stored one (or the
    /// stored one does not fit any more). Without <paramref name="files"/> it is written at once
    /// and true means it was; with them it is made and written off the frame, true means it was
    /// chosen, and a write that fails is logged as a warning just the same.
    /// </summary>
    public static bool Offer(string dataFolder, GhostRun run, FileWriter? files = null)
    {
        var best = Load(dataFolder, run.Level, run.LevelStamp, files);
        if (!run.Beats(best)) return false;
        string path = PathFor(dataFolder, run.Level);
        if (files is not null)
        {
            files.Write(path, run.ToJson, e => WriteFailed(run, path, e));
            return true;
        }
        try
        {
            PreferencesStore.WriteAtomically(path, run.ToJson());
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            WriteFailed(run, path, e);
            return false;
        }
    }

    private static void WriteFailed(GhostRun run, string path, Exception e) =>
        Log.Warning($"The best run of level {run.Level} could not be kept as a ghost in {path}: {e.Message}");
}
