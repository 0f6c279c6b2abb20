/*
 * Runs the real game as a separate process, kills it shortly after it reports level 1 complete,
 * and reads the preferences file left behind. PlayAndKill does one such run and returns null or a
 * description of what was wrong; the test repeats it with different delays and reports all
 * problems together.
 */
using System.Diagnostics;
using System.Text.Json;
using Curbside.Engine;

namespace Curbside.Desktop.Tests;

/// <summary>A won level is on the disk by the time the game says so, whatever happens next.</summary>
public sealed class ProgressOnDiskTests
{
    private const int Tries = 50;

    [Fact]
    public void AProcessKilledJustAfterLevelOneCompleteHasSavedTheNextLevelAndTheStars()
    {
        var failures = new List<string>();
        // A few at a time: each run is a whole game process playing level 1 headless.
        Parallel.For(0, Tries, new ParallelOptions { MaxDegreeOfParallelism = 4 }, attempt =>
        {
            // Every run gets its own data folder, so parallel games cannot see each other's
            // progress.
            string dir = Path.Combine(Path.GetTempPath(), "curbside-kill-" + Guid.NewGuid().ToString("N"));
            try
            {
                // Spreads the kills evenly from 0 to 50 ms: try 0 waits 0, try 10 waits 500 / 49 =
                // 10, and try 49 waits 50.
                string? problem = PlayAndKill(dir, delayMs: attempt * 50 / (Tries - 1));
                // The runs share this list across threads, hence the lock.
                if (problem is not null) lock (failures) failures.Add($"try {attempt}: {problem}");
            }
            finally
            {
                if (Directory.Exists(dir)) Directory.Delete(dir, true);
            }
        });
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    /// <summary>Plays level 1 with the autopilot, kills the process (SIGKILL) a moment after its "complete" line; null when the file is right.</summary>
    private static string? PlayAndKill(string dir, int delayMs)
    {
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { DesktopProcess.Executable, "--headless", "--level", "1", "--autopilot", "--data-dir", dir }) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Keeps emptying the error pipe; if it filled up, the game would block on writing and
        // never reach its line.
        _ = p.StandardError.ReadToEndAsync();
        string? line;
        while ((line = p.StandardOutput.ReadLine()) is not null && !line.StartsWith("level 1 complete", StringComparison.Ordinal))
        {
        }
        // Null means the output ended, so the game exited before finishing the level.
        if (line is null)
        {
            p.WaitForExit();
            return "the game never said level 1 was complete";
        }
        var clock = Stopwatch.StartNew();
        while (clock.ElapsedMilliseconds < delayMs) Thread.SpinWait(1000);
        if (!p.HasExited) p.Kill();
        // Kill only asks for the end; the file is read once the process is really gone.
        p.WaitForExit();

        string file = Path.Combine(dir, PreferencesStore.FileName);
        if (!File.Exists(file)) return $"no preferences file after a kill {delayMs} ms after \"{line}\"";
        using var doc = JsonDocument.Parse(File.ReadAllBytes(file));
        var ints = doc.RootElement.GetProperty("ints");
        // A missing key reads as 0, so it shows up in the message below instead of throwing.
        int Get(string key) => ints.TryGetProperty(key, out var v) ? v.GetInt32() : 0;
        if (Get("LevelsUnlocked") != 2 || Get("StarsOfLevelNo1") != 3 || Get("PlayerStarAmount") != 3)
            return $"after \"{line}\" and {delayMs} ms the file holds LevelsUnlocked {Get("LevelsUnlocked")}, StarsOfLevelNo1 {Get("StarsOfLevelNo1")}, PlayerStarAmount {Get("PlayerStarAmount")}";
        return null;
    }
}
