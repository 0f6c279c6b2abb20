using System.Diagnostics;
using Curbside.Engine;
using Curbside.Game;

namespace Curbside.Paired;

/// <summary>
/// The game's side of the simulation pair: a level driven by the autopilot, headless, at 1/60 s
/// frames. After a warm-up second it measures wall time, bytes allocated and gen-0 collections
/// until the level ends or the measured span is used up; it also dumps the level's bodies and
/// scene for the floors.
/// </summary>
internal static class GameSim
{
    public const float FrameTime = 1f / 60f;

    public static int Run(int level, double seconds, string? physicsDump, string? sceneDump)
    {
        string data = Path.Combine(Path.GetTempPath(), "curbside-paired-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        Runtime? runtime = null;
        try
        {
            runtime = new Runtime(new RuntimeOptions { Preferences = PreferencesStore.Open(data), RandomSeed = 1 });
            CurbsideGame.Register(runtime);
            var watcher = LevelRun.Boot(runtime, level);
            int warm = 120;
            for (int i = 0; i < warm; i++) Frame(runtime, watcher);

            if (physicsDump is not null) PhysicsDump.Write(runtime.Physics.Snapshot(), physicsDump);
            if (sceneDump is not null) SceneDump.Take(runtime).Write(sceneDump);

            using var trace = Environment.GetEnvironmentVariable("CURBSIDE_ALLOC_TRACE") == "1" ? new AllocationTrace() : null;
            trace?.Start();
            int frames = (int)Math.Round(seconds / FrameTime);
            int gen0 = GC.CollectionCount(0);
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            int played = 0;
            LevelOutcome? outcome = null;
            for (; played < frames && outcome is null; played++) outcome = Frame(runtime, watcher);
            double wall = Stopwatch.GetElapsedTime(start).TotalSeconds;
            long allocated = GC.GetAllocatedBytesForCurrentThread() - bytes;
            int collections = GC.CollectionCount(0) - gen0;
            double simulated = played * FrameTime;
            trace?.Print();
            // One line the driver reads: ms per simulated second, bytes per simulated second, gen-0 collections, simulated seconds.
            Console.Out.WriteLine(FormattableString.Invariant(
                $"sim {wall * 1000 / simulated:0.0000} {allocated / simulated:0} {collections} {simulated:0.00} {outcome?.ToString() ?? "running"}"));
            return 0;
        }
        finally
        {
            // The level's best run may still be on its way to the disk.
            runtime?.Files.Dispose();
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }

    private static bool s_driving;

    private static LevelOutcome? Frame(Runtime runtime, LevelRun watcher)
    {
        runtime.RunFrame(FrameTime);
        if (!s_driving && runtime.FindObjectOfType<CarController>() is { } car)
        {
            // Put on the car without a route, the autopilot drives the loaded level's own (as --autopilot does).
            if (car.SceneObject.GetComponent<Autopilot>() is null) car.SceneObject.AddComponent<Autopilot>();
            s_driving = true;
        }
        return watcher.Poll();
    }
}
