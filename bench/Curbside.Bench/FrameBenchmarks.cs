/*
 * Measures one headless frame of the gameplay scene and, separately, one preference change
 * followed by a flush to disk. Each class holds its prepared objects in fields: the setup fills
 * them, the benchmark method reuses them on each call, and the cleanup disposes or deletes them.
 */
using BenchmarkDotNet.Attributes;
using Curbside.Engine;
using Curbside.Game;

namespace Curbside.Bench;

/// <summary>Simulation cost of one frame of the gameplay scene, without drawing.</summary>
[MemoryDiagnoser]
public class FrameBenchmarks
{
    private HeadlessHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(new RuntimeOptions { Preferences = PreferencesStore.InMemory() });
        CurbsideGame.Register(_host.Runtime);
        // The level to load is set on this helper before the scene is loaded.
        var helper = _host.Runtime.Build(() => _host.Runtime.CreateObject("Global").AddComponent<Global_Helper>());
        helper.totalLevels = GameplayScene.TotalLevels;
        helper.LevelToLoad = 1;
        _host.Runtime.Scenes.Load(CurbsideGame.GameplayScene);
        _host.RunFrames(120); // past the first-step warm-up
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void GameplayFrame() => _host.RunFrame();
}

/// <summary>Cost of writing the preferences file atomically.</summary>
[MemoryDiagnoser]
public class PreferencesBenchmarks
{
    private PreferencesStore _store = null!;
    private string _dir = null!;
    private int _n;

    [GlobalSetup]
    public void Setup()
    {
        // The GUID gives the run a directory of its own, so the recursive delete in Cleanup
        // removes nothing else.
        _dir = Path.Combine(Path.GetTempPath(), "curbside-bench-" + Guid.NewGuid().ToString("N"));
        _store = PreferencesStore.Open(_dir);
        for (int i = 0; i < 20; i++) _store.SetInt("key" + i, i);
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(_dir, true);

    [Benchmark]
    public void SetAndFlush()
    {
        // Counting up stores a new value on each call, so the flush has a change to write.
        _store.SetInt("LevelsUnlocked", ++_n);
        _store.Flush();
    }
}
