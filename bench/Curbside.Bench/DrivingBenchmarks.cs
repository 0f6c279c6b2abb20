using System.Globalization;
using System.Text;
using BenchmarkDotNet.Attributes;
using Curbside.Engine;
using Curbside.Game;

namespace Curbside.Bench;

/// <summary>
/// One simulated second (60 frames, 50 physics steps) of the player's car driving circles on a
/// lot with 200 static boxes: physics, wheels, triggers and every behaviour of the gameplay
/// scene, headless.
/// </summary>
[MemoryDiagnoser]
public class DrivingBenchmarks
{
    private HeadlessHost _host = null!;
    private string _content = null!;

    [GlobalSetup]
    public void Setup()
    {
        _content = Path.Combine(Path.GetTempPath(), "curbside-bench-course-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(_content, "Levels"));
        foreach (var car in Directory.EnumerateFiles(Path.Combine(AssetStore.DefaultContentRoot(), "Cars")))
        {
            Directory.CreateDirectory(Path.Combine(_content, "Cars"));
            File.Copy(car, Path.Combine(_content, "Cars", Path.GetFileName(car)));
        }
        File.WriteAllText(Path.Combine(_content, "Levels", "Level_1.json"), Course());

        _host = new HeadlessHost(new RuntimeOptions { ContentRoot = _content, Preferences = PreferencesStore.InMemory() });
        CurbsideGame.Register(_host.Runtime);
        _host.Runtime.Prefs.SetInt("Controller", 1); // arrows
        LevelRun.Boot(_host.Runtime, 1);
        _host.RunFrames(3);
        General.Instance!.ToogleAccelerate(true);
        General.Instance.ToogleRight(true); // full lock: the car drives circles in the open middle
        _host.RunFrames(120); // past the first-step warm-up
    }

    /// <summary>A 120 m lot: 200 crates on a ring around an open middle, the bay far off.</summary>
    private static string Course()
    {
        var sb = new StringBuilder();
        sb.Append("""{ "title": "Bench", "ground": { "size": [120, 120] }, "start": {}, "pieces": [ { "kind": "bay", "position": [0, 55] }""");
        for (int i = 0; i < 200; i++)
        {
            double a = i / 200.0 * Math.Tau;
            double r = 20 + (i % 4) * 6;
            sb.Append(CultureInfo.InvariantCulture, $$""", { "kind": "block", "position": [{{Math.Sin(a) * r:0.00}}, {{Math.Cos(a) * r:0.00}}], "size": [1, 1, 1] }""");
        }
        sb.Append("] }");
        return sb.ToString();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Dispose();
        Directory.Delete(_content, true);
    }

    [Benchmark]
    public void OneSecondOfDriving() => _host.RunFrames(60);
}
