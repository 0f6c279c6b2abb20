namespace Curbside.Engine;

/// <summary>
/// The clock of the frame loop. Frame time is the measured frame time capped at 1/3 s and scaled
/// by the time scale; real time counts the uncapped, unscaled clock. Inside a physics step the
/// frame time reads as the physics step.
/// </summary>
public sealed class GameTime
{
    /// <summary>Length of one physics step in seconds of scaled time.</summary>
    public const float PhysicsStep = 0.02f;

    /// <summary>Longest frame the simulation accepts; slower frames are simulated as this long.</summary>
    public const float MaxFrameTime = 1f / 3f;

    private float _timeScale = 1f;
    private float _frameTime;

    /// <summary>Scaled seconds of this frame (the physics step while one runs).</summary>
    public float FrameTime => InPhysicsStep ? PhysicsStep : _frameTime;

    /// <summary>Unscaled, uncapped seconds of this frame.</summary>
    public float UnscaledFrameTime { get; private set; }

    /// <summary>Scaled seconds since the runtime started, as of this frame.</summary>
    public double Time { get; private set; }

    /// <summary>Real seconds since the runtime started, as of this frame.</summary>
    public double RealTime { get; private set; }

    public long FrameCount { get; private set; }

    public bool InPhysicsStep { get; internal set; }

    /// <summary>Multiplier of game time; 0 stops physics steps and scaled waits.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set
        {
            if (float.IsNaN(value) || value < 0f) throw new ArgumentOutOfRangeException(nameof(value), value, "The time scale is 0 or more.");
            _timeScale = value;
        }
    }

    /// <summary>Frames per second the host should aim for; -1 means as fast as it can.</summary>
    public int TargetFrameRate { get; set; } = -1;

    internal void BeginFrame(float measuredSeconds)
    {
        if (float.IsNaN(measuredSeconds) || measuredSeconds < 0f) measuredSeconds = 0f;
        UnscaledFrameTime = measuredSeconds;
        _frameTime = Math.Min(measuredSeconds, MaxFrameTime) * _timeScale;
        Time += _frameTime;
        RealTime += measuredSeconds;
        FrameCount++;
    }
}
