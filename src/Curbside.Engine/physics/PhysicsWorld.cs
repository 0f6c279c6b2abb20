namespace Curbside.Engine;

/// <summary>The physics of the scene (to be built on Jitter2): bodies, colliders, triggers, queries.</summary>
public sealed class PhysicsWorld
{
    private readonly Runtime _runtime;

    internal PhysicsWorld(Runtime runtime)
    {
        _runtime = runtime;
    }

    /// <summary>Number of world steps taken.</summary>
    public long StepCount { get; private set; }

    internal void Step(float dt)
    {
        _ = _runtime;
        _ = dt;
        StepCount++;
    }

    internal void DispatchReports()
    {
    }
}
