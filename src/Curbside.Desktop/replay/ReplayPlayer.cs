using Curbside.Engine;
using Curbside.Game;

namespace Curbside.Desktop;

/// <summary>
/// Plays a recorded level run again in a world of its own: a fresh runtime started as the run
/// was (its seed, its level, its preferences, the input held when it began), fed the recorded
/// frames one by one at their recorded frame times, so it ends the way the run did. The game's
/// shared state is swapped in and out around every frame, so the replay and the game it is shown
/// in never see each other's flags. Its preferences live in memory: a replay saves nothing.
/// </summary>
internal sealed class ReplayPlayer : IReplayPlayback
{
    private readonly RecordingHeader _header;
    private readonly List<InputFrame> _frames;
    private readonly string? _contentRoot;
    private SharedState.Snapshot _state = new();
    private NullPlatform _platform = new();
    private LevelRun _watch = null!;
    private int _index;
    private double _owed;

    public ReplayPlayer(string path, string? contentRoot = null)
    {
        Path = path;
        (_header, _frames) = InputRecording.Read(path);
        if (_header.Level is not int level) throw new RecordingFormatException($"{path}: it is not the recording of one level (the header names no level)");
        Level = level;
        _contentRoot = contentRoot;
        Length = _frames.Sum(f => (double)f.FrameTime);
        Build();
    }

    public string Path { get; }

    public int Level { get; }

    public Runtime World { get; private set; } = null!;

    public double Seconds { get; private set; }

    public double Length { get; }

    public bool Ended => _index >= _frames.Count;

    public LevelOutcome? Outcome { get; private set; }

    /// <summary>Plays as many recorded frames as fit in <paramref name="seconds"/> more of watching.</summary>
    public void Advance(double seconds)
    {
        _owed += seconds;
        while (_index < _frames.Count && _owed >= _frames[_index].FrameTime)
        {
            _owed -= _frames[_index].FrameTime;
            StepOne();
        }
        if (Ended) _owed = 0;
    }

    /// <summary>Plays the next recorded frame, if there is one left.</summary>
    public void StepFrame()
    {
        if (!Ended) StepOne();
    }

    /// <summary>Plays every frame that is left.</summary>
    public void RunToEnd()
    {
        while (!Ended) StepOne();
    }

    /// <summary>Starts again from the first frame, in a new world.</summary>
    public void Restart() => Build();

    private void Build()
    {
        _index = 0;
        _owed = 0;
        Seconds = 0;
        Outcome = null;
        _state = new SharedState.Snapshot();
        _platform = new NullPlatform();
        InWorld(() =>
        {
            var prefs = PreferencesStore.InMemory();
            _header.ApplyTo(prefs);
            World = new Runtime(new RuntimeOptions { Preferences = prefs, RandomSeed = _header.Seed, Platform = _platform, ContentRoot = _contentRoot });
            CurbsideGame.Register(World);
            _watch = LevelRun.Boot(World, Level);
            if (_header.Held is { } held)
            {
                ApplyScreen(held);
                held.ApplyTo(World.Input);
                World.Input.Prime();
            }
        });
    }

    private void StepOne()
    {
        var frame = _frames[_index++];
        InWorld(() =>
        {
            ApplyScreen(frame);
            if (frame.Focus is bool focus) World.NotifyFocus(focus);
            frame.ApplyTo(World.Input);
            World.RunFrame(frame.FrameTime);
            // A replay plays silently: its sounds are let go rather than left to pile up.
            World.Audio.Drain();
            if (_header.Autopilot && World.FindObjectOfType<CarController>() is { } car && car.SceneObject.GetComponent<Autopilot>() is null)
                car.SceneObject.AddComponent<Autopilot>();
            Outcome ??= _watch.Poll();
        });
        Seconds += frame.FrameTime;
    }

    private void ApplyScreen(InputFrame frame)
    {
        if (frame.Screen is not { } s) return;
        _platform.ScreenWidth = s.Width;
        _platform.ScreenHeight = s.Height;
    }

    private void InWorld(Action work)
    {
        var outside = SharedState.Capture();
        SharedState.Restore(_state);
        try
        {
            work();
        }
        finally
        {
            _state = SharedState.Capture();
            SharedState.Restore(outside);
        }
    }
}
