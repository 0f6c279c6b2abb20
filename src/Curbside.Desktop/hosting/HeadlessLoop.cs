using System.Diagnostics;
using Curbside.Engine;

namespace Curbside.Desktop;

/// <summary>
/// The game without a window: the same frame loop at fixed 1/60 s frames (or the recorded
/// frame times of a replay), as fast as it runs. Under --level it stops once the level has ended
/// and its end sequence has had time to record the progress.
/// </summary>
internal static class HeadlessLoop
{
    private const float FrameTime = 1f / 60f;

    /// <summary>Game seconds played on after the outcome, so the level-complete sequence can advance the progress.</summary>
    private const double SettleSeconds = 5.0;

    public static int Run(DesktopOptions o)
    {
        if (o.Level is null && o.Frames is null && o.Replay is null && o.BenchSeconds is null)
        {
            Console.Error.WriteLine("Curbside: --headless needs --level N, --frames N, --replay FILE or --bench SECONDS to know when to stop");
            Console.Error.WriteLine(CommandLine.Usage);
            return 2;
        }
        var platform = new NullPlatform();
        using var session = GameSession.Create(o, platform);
        var stats = o.BenchSeconds is not null ? new FrameStats() : null;
        var wall = Stopwatch.StartNew();
        double? settleUntil = null;
        var rest = new InputFrame { FrameTime = FrameTime };
        bool levelMode = session.Watcher is not null && (o.Level is not null || session.Replaying && session.Watcher.Level > 0);

        while (true)
        {
            var frame = session.NextInput(() => rest);
            long start = Stopwatch.GetTimestamp();
            session.Step(frame);
            stats?.Add(Stopwatch.GetElapsedTime(start).TotalSeconds, 0);

            if (session.Outcome is not null && settleUntil is null) settleUntil = session.Runtime.Time.Time + SettleSeconds;
            if (settleUntil is double until && session.Runtime.Time.Time >= until) break;
            if (o.Frames is int limit && session.Frames >= limit) break;
            if (platform.QuitRequested) break;
            if (o.BenchSeconds is double b && wall.Elapsed.TotalSeconds >= b) break;
            if (session.ReplayEnded && o.Level is null && session.Watcher!.Level == 0 && session.Outcome is null) break;
            // A replay that has run out keeps going at rest until the level ends (or times out).
        }
        session.Finish();
        if (stats is not null) Console.Out.WriteLine(stats.Report("headless"));
        bool level = o.Level is not null || session.Watcher!.Level > 0;
        if (!level) return 0;
        if (session.Outcome is { } outcome) return outcome.Won ? 0 : 1;
        Console.Out.WriteLine($"level {session.Watcher!.Level} unfinished after {session.Frames} frames");
        return 1;
    }
}
