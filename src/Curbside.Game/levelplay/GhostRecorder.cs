using Curbside.Engine;

namespace Curbside.Game;

/// <summary>
/// On the player's car: notes where the car is every other physics step from the level's first
/// step, and once the level is won offers the run as the level's ghost (kept when it beats the
/// stored best). A lost run is let go.
/// </summary>
public sealed class GhostRecorder : Behaviour
{
    public General? general;
    public int level;
    public string levelStamp = "";
    public string? dataFolder;

    private readonly List<GhostPose> _poses = new();
    private int _steps;
    private bool _done;

    /// <summary>Whether the last won run was kept as the ghost (it is written off the frame; a failed write is logged).</summary>
    public bool Kept { get; private set; }

    /// <summary>Runs once before the first step: the file writer is made ready for the run's end.</summary>
    protected override void OnStart() => Runtime.Files.Prepare();

    /// <summary>Runs at every physics step, before the world moves: the pose the last step left.</summary>
    protected override void OnPhysicsStep()
    {
        if (_done) return;
        if (General.gameOver)
        {
            _done = true;
            _poses.Clear();
            return;
        }
        if (_steps++ % 2 == 0) _poses.Add(new GhostPose(Transform.Position, Transform.WorldRotation));
    }

    /// <summary>
    /// Runs each frame: the frame the level is won, the run goes to the store, which turns it into
    /// its file and writes that on the runtime's file writer rather than in this frame.
    /// </summary>
    protected override void OnFrame()
    {
        if (_done || general is not { Score: { } score } || dataFolder is null) return;
        _done = true;
        if (score.Level < 1 || _poses.Count == 0) return;
        _poses.Add(new GhostPose(Transform.Position, Transform.WorldRotation));
        Kept = GhostStore.Offer(dataFolder, new GhostRun(level, levelStamp, score.Stars, score.Seconds, GhostRun.DefaultStep, _poses.ToArray()), Runtime.Files);
        if (Kept) Log.Info($"Level {level}: this run is the new ghost ({score.Stars} stars in {score.Seconds:0.0} s).");
    }
}
