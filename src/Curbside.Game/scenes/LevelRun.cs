using Curbside.Engine;

namespace Curbside.Game;

/// <summary>How a level played from the command line ended.</summary>
public enum LevelResult
{
    Complete,
    Obstacle,
    Stuck,
    Timeout,
    /// <summary>The level's file is missing or broken.</summary>
    Unplayable,
}

/// <summary>The end of one level: what happened and after how many seconds of game time.</summary>
public readonly record struct LevelOutcome(int Level, LevelResult Result, double Seconds, int Stars = 0)
{
    public bool Won => Result == LevelResult.Complete;

    /// <summary>The line the command line prints, e.g. "level 3 complete in 24.6 s, 3 stars" or "level 3 lost: obstacle".</summary>
    public override string ToString() => Result switch
    {
        LevelResult.Complete => FormattableString.Invariant($"level {Level} complete in {Seconds:0.0} s, {Stars} {(Stars == 1 ? "star" : "stars")}"),
        LevelResult.Obstacle => $"level {Level} lost: obstacle",
        LevelResult.Stuck => $"level {Level} lost: stuck",
        LevelResult.Unplayable => $"level {Level} lost: the level could not be loaded",
        _ => $"level {Level} lost: timeout",
    };
}

/// <summary>
/// Starts a level straight away (the progress object is made if no splash made it) and watches
/// the gameplay scene for its outcome: complete, lost on an obstacle, lost stuck, or neither
/// within the time limit.
/// </summary>
public sealed class LevelRun
{
    /// <summary>Game seconds a level may take before it counts as lost.</summary>
    public const double TimeLimit = 300.0;

    private readonly Runtime _runtime;
    private double _startTime = -1;
    private bool _reported;
    private LevelToPlay? _level;

    private LevelRun(Runtime runtime)
    {
        _runtime = runtime;
        runtime.Scenes.Loaded += OnSceneLoaded;
    }

    /// <summary>Level being played, as of the last gameplay scene load.</summary>
    public int Level { get; private set; }

    /// <summary>Game seconds since the gameplay scene was loaded; 0 outside it.</summary>
    public double Elapsed => _startTime < 0 ? 0 : _runtime.Time.Time - _startTime;

    /// <summary>Makes the progress object if needed, sets the level to load and asks for the gameplay scene.</summary>
    public static LevelRun Boot(Runtime runtime, int level)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(level, 1);
        var helper = Global_Helper.Instance;
        int total = Math.Max(level, runtime.Assets.List("Levels").Count());
        if (!helper.Exists() || helper!.Runtime != runtime)
        {
            // Built as one piece, so the record is loaded knowing the number of levels.
            helper = runtime.Build(() =>
            {
                var made = runtime.CreateObject("Global_Helper").AddComponent<Global_Helper>();
                made.totalLevels = total;
                return made;
            });
        }
        if (helper.totalLevels < level) helper.totalLevels = total;
        helper.LevelToLoad = level;
        var run = new LevelRun(runtime);
        runtime.Scenes.Load(CurbsideGame.GameplayScene);
        return run;
    }

    /// <summary>Watches a runtime whose scenes the player moves through on their own.</summary>
    public static LevelRun Watch(Runtime runtime) => new(runtime);

    /// <summary>
    /// Called after each frame: the outcome of the level once, in the frame it is known; null
    /// otherwise. A completion is told only once the level has stored its result (and the
    /// progress has reached the disk), never before.
    /// </summary>
    public LevelOutcome? Poll()
    {
        if (_startTime < 0 || _reported) return null;
        if (_runtime.Scenes.ActiveIndex != CurbsideGame.GameplayScene) return null;
        LevelOutcome? outcome = null;
        if (_level?.Error is not null) outcome = new LevelOutcome(Level, LevelResult.Unplayable, Elapsed);
        else if (General.Instance?.Score is { } score) outcome = new LevelOutcome(Level, LevelResult.Complete, score.Seconds, score.Stars);
        else if (General.gameOver) outcome = new LevelOutcome(Level, GetGroundHitScript.Stuck ? LevelResult.Stuck : LevelResult.Obstacle, Elapsed);
        else if (Elapsed >= TimeLimit) outcome = new LevelOutcome(Level, LevelResult.Timeout, Elapsed);
        if (outcome is null) return null;
        _reported = true;
        return outcome;
    }

    private void OnSceneLoaded(int index)
    {
        if (index != CurbsideGame.GameplayScene)
        {
            _startTime = -1;
            return;
        }
        // The scene has just been built, with the level it read.
        _level = GameplayScene.Current(_runtime)?.Level;
        Level = _level?.Number ?? 0;
        // The load happens at the start of a frame whose time has already been counted.
        _startTime = _runtime.Time.Time;
        _reported = false;
    }
}
