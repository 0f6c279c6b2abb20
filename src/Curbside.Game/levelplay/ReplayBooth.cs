using Curbside.Engine;

namespace Curbside.Game;

/// <summary>
/// A replay the host plays: the level's recorded run repeated from its input through a world of
/// its own (<see cref="World"/>), which the game shows while the player watches.
/// </summary>
public interface IReplayPlayback
{
    /// <summary>The replay's own world: its level, its car, its physics.</summary>
    Runtime World { get; }

    /// <summary>Game seconds of the recording played so far.</summary>
    double Seconds { get; }

    /// <summary>Game seconds the recording lasts.</summary>
    double Length { get; }

    /// <summary>True once every recorded frame has been played.</summary>
    bool Ended { get; }

    /// <summary>How the replayed run ended, once it has.</summary>
    LevelOutcome? Outcome { get; }
}

/// <summary>
/// Where the game and the host meet over replays, one per game run (in the runtime's context):
/// the host says which levels have a last run to watch and opens the one asked for; the game's
/// replay screen asks, and sets the pause, the speed, a restart and the close.
/// </summary>
public sealed class ReplayBooth
{
    /// <summary>The speeds the replay screen offers.</summary>
    public static readonly float[] Speeds = { 0.5f, 1f, 2f };

    /// <summary>Set by the host: whether the last run of a level can be watched. Null: no replays (tests, a run that keeps no files).</summary>
    public Func<int, bool>? HasReplay { get; set; }

    /// <summary>The level whose last run the player asked to watch, until the host opens it.</summary>
    public int? Requested { get; set; }

    /// <summary>The replay being watched; set by the host once it is open, null when none is.</summary>
    public IReplayPlayback? Playback { get; set; }

    /// <summary>Why the last request could not be opened, as the player is told it; null when it could.</summary>
    public string? Problem { get; set; }

    public bool Paused { get; set; }

    public float Speed { get; set; } = 1f;

    /// <summary>Asks the host to play the replay again from its start.</summary>
    public bool RestartRequested { get; set; }

    /// <summary>Asks the host to close the replay.</summary>
    public bool CloseRequested { get; set; }

    public bool CanWatch(int level) => level >= 1 && HasReplay is { } has && has(level);

    /// <summary>Asks for the last run of <paramref name="level"/>, from the start, at 1×.</summary>
    public void Request(int level)
    {
        Requested = level;
        Problem = null;
        Paused = false;
        Speed = 1f;
        RestartRequested = false;
        CloseRequested = false;
    }
}
