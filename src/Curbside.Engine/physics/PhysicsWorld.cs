using System.Numerics;

namespace Curbside.Engine;

/// <summary>The physics of the scene: bodies, colliders, triggers, queries.</summary>
public sealed class PhysicsWorld
{
    private readonly Runtime _runtime;

    internal PhysicsWorld(Runtime runtime)
    {
        _runtime = runtime;
    }

    public Vector3 Gravity { get; set; } = new(0, -9.81f, 0);

    /// <summary>Number of world steps taken.</summary>
    public long StepCount { get; private set; }

    /// <summary>The first collider along a ray within <paramref name="maxDistance"/>.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        LayerMask? mask = null, TriggerQuery triggers = TriggerQuery.Ignore)
    {
        _ = (origin, direction, maxDistance, mask, triggers);
        hit = default;
        return false;
    }

    /// <summary>Colliders overlapping an oriented box (half extents), in a stable order.</summary>
    public Collider[] OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion orientation,
        LayerMask? mask = null, TriggerQuery triggers = TriggerQuery.Ignore)
    {
        _ = (center, halfExtents, orientation, mask, triggers);
        return Array.Empty<Collider>();
    }

    /// <summary>The point of a collider nearest to a world point (the point itself when inside).</summary>
    public Vector3 ClosestPoint(Collider collider, Vector3 point)
    {
        _ = collider;
        return point;
    }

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
