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

    /// <summary>The stored ghost of a level, if there is one that fits the level as it is (<paramref name="stamp"/>).</summary>
    public static GhostRun? Load(string dataFolder, int level, string stamp)
    {
        WaitForWrites(); // a retry straight after a win reads the run it just kept
        return Read(dataFolder, level, stamp);
    }

    private static GhostRun? Read(string dataFolder, int level, string stamp)
    {
        string path = PathFor(dataFolder, level);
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

    private static readonly object s_writesLock = new();
    private static Task s_writes = Task.CompletedTask;

    /// <summary>
    /// <see cref="Offer(string, GhostRun)"/> on a writer of its own, one run after another: the frame a level is won
    /// in saves the progress and need not also wait for the ghost's file to reach the disk.
    /// </summary>
    public static Task<bool> OfferInBackground(string dataFolder, GhostRun run, string? whenKept = null)
    {
        lock (s_writesLock)
        {
            var write = s_writes.ContinueWith(_ =>
            {
                bool kept = OfferSafely(dataFolder, run);
                if (kept && whenKept is not null) Log.Info(whenKept);
                return kept;
            }, CancellationToken.None,
                TaskContinuationOptions.None, TaskScheduler.Default);
            s_writes = write;
            return write;
        }
    }

    /// <summary>Waits (at most <paramref name="most"/>, 5 s by default) for the ghosts being written; false when they are not done by then.</summary>
    public static bool WaitForWrites(TimeSpan? most = null)
    {
        Task pending;
        lock (s_writesLock) pending = s_writes;
        if (pending.IsCompleted) return true;
        // Only at a level's start and at closing, and only while a won run is still going to the
        // disk, which takes milliseconds: the frame loop is not otherwise held up.
#pragma warning disable RS0030
        return pending.Wait(most ?? TimeSpan.FromSeconds(5));
#pragma warning restore RS0030
    }

    private static bool OfferSafely(string dataFolder, GhostRun run)
    {
        try
        {
            return Offer(dataFolder, run, waitForWrites: false);
        }
        catch (Exception e)
        {
            Log.Error($"The best run of level {run.Level} could not be kept as a ghost: {e.Message}");
            return false;
        }
    }

    /// <summary>
    /// Keeps <paramref name="run"/> as the level's ghost when it beats the stored one (or the
    /// stored one does not fit any more). True when it was written.
    /// </summary>
    public static bool Offer(string dataFolder, GhostRun run) => Offer(dataFolder, run, waitForWrites: true);

    private static bool Offer(string dataFolder, GhostRun run, bool waitForWrites)
    {
        var best = waitForWrites ? Load(dataFolder, run.Level, run.LevelStamp) : Read(dataFolder, run.Level, run.LevelStamp);
        if (!run.Beats(best)) return false;
        string path = PathFor(dataFolder, run.Level);
        try
        {
            PreferencesStore.WriteAtomically(path, run.ToJson());
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The best run of level {run.Level} could not be kept as a ghost in {path}: {e.Message}");
            return false;
        }
    }
}
