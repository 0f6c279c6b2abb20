using Curbside.Engine;
using Curbside.Game;

namespace Curbside.Desktop;

/// <summary>
/// Every level run of a session recorded as it is played, into the data folder's replays/ (the
/// last run of each level, one file per level, in the format of --record), and the replays the
/// game asks for through its <see cref="ReplayBooth"/>. A recording starts in the frame the
/// gameplay scene loads, with a seed of its own, and stops a little after the level's outcome.
/// </summary>
internal sealed class LevelReplays : IDisposable
{
    public const string FolderName = "replays";

    /// <summary>Game seconds recorded after the outcome, so the replay shows the car come to rest.</summary>
    public const double TailSeconds = 2.0;

    private readonly string _dataFolder;
    private readonly bool _autopilot;
    private readonly Dictionary<int, bool> _known = new();
    private RecordingWriter? _writer;
    private int _level;
    private double? _closeAt;
    private InputFrame? _previous;

    public LevelReplays(string dataFolder, bool autopilot)
    {
        _dataFolder = dataFolder;
        _autopilot = autopilot;
    }

    /// <summary>The replay being watched, if any.</summary>
    public ReplayPlayer? Playing { get; private set; }

    /// <summary>The level whose run is being recorded now (0: none).</summary>
    public int Recording => _writer is null ? 0 : _level;

    public static string PathFor(string dataFolder, int level) => Path.Combine(dataFolder, FolderName, $"Level_{level}.jsonl");

    /// <summary>Before a frame runs: a gameplay scene about to load starts a new recording; the frame is written.</summary>
    public void BeforeFrame(Runtime rt, InputFrame frame)
    {
        if (rt.Scenes.PendingIndex == CurbsideGame.GameplayScene && Global_Helper.Instance is { LevelToLoad: >= 1 } helper && helper.Runtime == rt)
            Start(rt, helper, frame);
        if (_writer is null) return;
        try
        {
            _writer.Write(frame);
        }
        catch (IOException e)
        {
            Log.Warning($"The replay {_writer.Path} could not be written any further ({e.Message}); the run goes on unrecorded.");
            Close();
        }
    }

    /// <summary>After a frame: the recording ends a little after the outcome; the replay being watched moves on.</summary>
    public void AfterFrame(Runtime rt, InputFrame frame, LevelOutcome? outcome)
    {
        _previous = frame;
        if (_writer is not null)
        {
            if (outcome is not null) _closeAt ??= rt.Time.Time + TailSeconds;
            if (rt.Scenes.ActiveIndex != CurbsideGame.GameplayScene || rt.Time.Time >= _closeAt) Close();
        }
        Pump(rt, frame.FrameTime);
    }

    private void Start(Runtime rt, Global_Helper helper, InputFrame frame)
    {
        Close();
        int level = helper.LevelToLoad;
        int seed = Random.Shared.Next();
        // The level starts from this seed, so its replay can start from it too.
        rt.Random.Reseed(seed);
        var prefs = RecordingHeader.KeptPreferences(rt.Prefs);
        // The progress record in memory, which reaches the store only when the game loses focus.
        prefs["LevelsUnlocked"] = helper._data.LevelsUnlocked;
        prefs["Sel_Car"] = helper._data.Sel_Car;
        if (helper._data.c_unlock.Length >= 3)
        {
            prefs["c2_unlock"] = helper._data.c_unlock[1] ? 1 : 0;
            prefs["c3_unlock"] = helper._data.c_unlock[2] ? 1 : 0;
        }
        string path = PathFor(_dataFolder, level);
        try
        {
            _writer = new RecordingWriter(path, new RecordingHeader(seed, level, prefs, _autopilot, _previous, RecordingHeader.KeptTextPreferences(rt.Prefs)));
            _level = level;
            _closeAt = null;
            _known[level] = true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The replay of level {level} cannot be kept: {path}: {e.Message}");
            _writer = null;
        }
    }

    private void Close()
    {
        _writer?.Dispose();
        _writer = null;
        _closeAt = null;
    }

    private bool HasReplay(int level)
    {
        if (!_known.TryGetValue(level, out bool has)) _known[level] = has = File.Exists(PathFor(_dataFolder, level));
        return has;
    }

    private void Pump(Runtime rt, float frameTime)
    {
        var booth = rt.Context.Get<ReplayBooth>();
        booth.HasReplay ??= HasReplay;
        if (booth.Requested is int level)
        {
            booth.Requested = null;
            Open(booth, level);
        }
        if (Playing is null) return;
        if (booth.CloseRequested || !ReferenceEquals(booth.Playback, Playing))
        {
            booth.CloseRequested = false;
            booth.Playback = null;
            Playing = null;
            return;
        }
        if (booth.RestartRequested)
        {
            booth.RestartRequested = false;
            Playing.Restart();
        }
        else if (!booth.Paused)
        {
            Playing.Advance(frameTime * booth.Speed);
        }
    }

    private void Open(ReplayBooth booth, int level)
    {
        // The run just played may still be writing its last seconds.
        if (_writer is not null && _level == level) Close();
        string path = PathFor(_dataFolder, level);
        try
        {
            Playing = new ReplayPlayer(path);
            booth.Playback = Playing;
        }
        catch (RecordingFormatException e)
        {
            Log.Warning($"The replay cannot be played: {e.Message}");
            booth.Problem = "This replay can't be played (the log says why).";
            Playing = null;
        }
    }

    public void Dispose()
    {
        Close();
        Playing = null;
    }
}
