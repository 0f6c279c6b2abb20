using Curbside.Engine;
using Curbside.Game;

namespace Curbside.Desktop;

/// <summary>
/// One run of the game as the command line set it up: the runtime with the game's scenes, the
/// level started directly or the splash, the input (live or replayed, recorded if asked), the
/// autopilot, and the level's outcome. The window and the headless loop both drive it.
/// </summary>
internal sealed class GameSession : IDisposable
{
    private readonly List<InputFrame>? _replay;
    private readonly RecordingWriter? _recorder;
    private readonly LevelReplays? _levels;
    private int _replayIndex;
    private bool _finished;

    private GameSession(Runtime runtime, LevelRun watcher, List<InputFrame>? replay, RecordingWriter? recorder, bool autopilot, LevelReplays? levels)
    {
        Runtime = runtime;
        Watcher = watcher;
        _replay = replay;
        _recorder = recorder;
        Autopilot = autopilot;
        _levels = levels;
    }

    /// <summary>The level runs recorded into the data folder and the replay being watched; null when this run keeps no files (a replay, a store in memory).</summary>
    public LevelReplays? Levels => _levels;

    public Runtime Runtime { get; }

    public LevelRun Watcher { get; }

    public bool Autopilot { get; }

    public bool Replaying => _replay is not null;

    /// <summary>True once every recorded frame has been played.</summary>
    public bool ReplayEnded => _replay is not null && _replayIndex >= _replay.Count;

    /// <summary>The level's outcome, once known (the last one, when the session played several runs).</summary>
    public LevelOutcome? Outcome { get; private set; }

    /// <summary>Runs of a level that have ended in this session.</summary>
    public int Outcomes { get; private set; }

    /// <summary>Frames played so far.</summary>
    public long Frames { get; private set; }

    /// <summary>Sets the run up; a replay file that cannot be used throws <see cref="RecordingFormatException"/>.</summary>
    public static GameSession Create(DesktopOptions o, IPlatformServices platform)
    {
        RecordingHeader? replayHeader = null;
        List<InputFrame>? replay = null;
        if (o.Replay is { } path)
        {
            (replayHeader, replay) = InputRecording.Read(path);
            if (o.Level is int l && replayHeader.Level is int rl && l != rl)
                throw new RecordingFormatException($"{path}: it was recorded on level {rl}, not level {l}");
        }
        int seed = replayHeader?.Seed ?? o.Seed ?? Random.Shared.Next();
        int? level = replayHeader?.Level ?? o.Level;
        bool autopilot = replayHeader?.Autopilot ?? o.Autopilot;

        var prefs = o.DataDir is not null || replay is null
            ? PreferencesStore.Open(o.DataDir ?? PreferencesStore.DefaultFolder())
            : PreferencesStore.InMemory();
        if (replayHeader is not null)
            replayHeader.ApplyTo(prefs);

        var runtime = new Runtime(new RuntimeOptions { Preferences = prefs, RandomSeed = seed, Platform = platform });
        CurbsideGame.Register(runtime);
        // A level run recorded in the middle of a session starts from the input held then.
        if (replayHeader?.Held is { } held)
        {
            if (held.Screen is { } hs) SetScreen(platform, hs.Width, hs.Height);
            held.ApplyTo(runtime.Input);
            runtime.Input.Prime();
        }
        LevelRun watcher;
        if (level is int n) watcher = LevelRun.Boot(runtime, n);
        else
        {
            watcher = LevelRun.Watch(runtime);
            if (o.Demo && o.DemoName == "list")
            {
                DemoListScene.Register(runtime);
                runtime.Scenes.Load(DemoListScene.BuildIndex);
            }
            else if (o.Demo)
            {
                DemoScene.Register(runtime);
                runtime.Scenes.Load(DemoScene.BuildIndex);
            }
            else
            {
                runtime.Scenes.Load(CurbsideGame.SplashScene);
            }
        }

        RecordingWriter? recorder = null;
        if (o.Record is { } recordPath)
        {
            recorder = new RecordingWriter(recordPath, new RecordingHeader(seed, level, RecordingHeader.KeptPreferences(prefs), autopilot, TextPreferences: RecordingHeader.KeptTextPreferences(prefs)));
        }
        // A replayed session plays what was recorded; it does not overwrite the player's last runs.
        var levels = replay is null && prefs.Folder is { } folder ? new LevelReplays(folder, autopilot) : null;
        return new GameSession(runtime, watcher, replay, recorder, autopilot, levels);
    }

    /// <summary>The input for the next frame: the recorded one when replaying (at rest once it runs out), else the live one.</summary>
    public InputFrame NextInput(Func<InputFrame> live)
    {
        if (_replay is null) return live();
        if (_replayIndex < _replay.Count) return _replay[_replayIndex++];
        return new InputFrame { FrameTime = 1f / 60f, Pointer = null };
    }

    /// <summary>Plays one frame with the given input.</summary>
    public void Step(InputFrame frame)
    {
        _recorder?.Write(frame);
        _levels?.BeforeFrame(Runtime, frame);
        if (frame.Screen is { } s && Runtime.Platform is { } platform) SetScreen(platform, s.Width, s.Height);
        if (frame.Focus is bool focus) Runtime.NotifyFocus(focus);
        frame.ApplyTo(Runtime.Input);
        Runtime.RunFrame(frame.FrameTime);
        Frames++;
        if (Autopilot) AttachAutopilot();
        var polled = Watcher.Poll();
        if (polled is { } outcome)
        {
            Outcome = outcome;
            Outcomes++;
            Console.Out.WriteLine(outcome.ToString());
            Console.Out.Flush();
        }
        _levels?.AfterFrame(Runtime, frame, polled);
    }

    private static void SetScreen(IPlatformServices platform, int w, int h)
    {
        switch (platform)
        {
            case DesktopPlatform d:
                d.ScreenWidth = w;
                d.ScreenHeight = h;
                break;
            case NullPlatform n:
                n.ScreenWidth = w;
                n.ScreenHeight = h;
                break;
        }
    }

    private void AttachAutopilot()
    {
        var car = Runtime.FindObjectOfType<CarController>();
        if (car is null) return;
        // Put on the car without a route, the autopilot drives the loaded level's own.
        if (car.SceneObject.GetComponent<Autopilot>() is null) car.SceneObject.AddComponent<Autopilot>();
    }

    /// <summary>Ends the run as closing the window does: the game loses focus (and saves), the recording is closed.</summary>
    public void Finish()
    {
        if (_finished) return;
        _finished = true;
        Runtime.NotifyFocus(false);
        Runtime.Files.Dispose();
        Runtime.Prefs.Dispose();
        _recorder?.Dispose();
        _levels?.Dispose();
    }

    public void Dispose() => Finish();
}
