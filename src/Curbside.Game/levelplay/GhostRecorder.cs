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

    /// <summary>The won run on its way to the ghost store: true once it was kept as the ghost.</summary>
    public Task<bool>? Kept { get; private set; }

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

    /// <summary>Runs each frame: the frame the level is won, the run goes to the store.</summary>
    protected override void OnFrame()
    {
        if (_done || general is not { Score: { } score } || dataFolder is null) return;
        _done = true;
        if (score.Level < 1 || _poses.Count == 0) return;
        _poses.Add(new GhostPose(Transform.Position, Transform.WorldRotation));
        var run = new GhostRun(level, levelStamp, score.Stars, score.Seconds, GhostRun.DefaultStep, _poses.ToArray());
        Kept = GhostStore.OfferInBackground(dataFolder, run, $"Level {level}: this run is the new ghost ({score.Stars} stars in {score.Seconds:0.0} s).");
    }
}
