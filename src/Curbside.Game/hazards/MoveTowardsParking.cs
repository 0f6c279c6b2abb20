using System.Numerics;
using Curbside.Engine;

namespace Curbside.Game;

/// <summary>Moves its body kinematically towards a parking spot, at most <see cref="Speed"/> units per second.</summary>
public sealed class MoveTowardsParking : Behaviour
{
    public RigidBody? ThisRB;
    public SceneObject? ParkingSpot;
    public float Speed;

    /// <summary>Runs once before the first physics step: takes the body on this object.</summary>
    protected override void OnStart() => ThisRB = SceneObject.GetComponent<RigidBody>();

    /// <summary>Runs at every physics step: one kinematic move, landing exactly on the spot once it is near.</summary>
    protected override void OnPhysicsStep()
    {
        if (!ThisRB.Exists() || !ParkingSpot.Exists()) return;
        Vector3 from = ThisRB!.Transform.Position;
        Vector3 to = ParkingSpot!.Transform.Position;
        ThisRB.MovePosition(Rotation.MoveTowards(from, to, Math.Max(0f, Speed) * Time.FrameTime));
    }
}
