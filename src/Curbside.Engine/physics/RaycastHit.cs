using System.Numerics;

namespace Curbside.Engine;

/// <summary>What a ray hit first.</summary>
public readonly record struct RaycastHit(Collider Collider, Vector3 Point, Vector3 Normal, float Distance)
{
    public SceneObject SceneObject => Collider.SceneObject;

    public RigidBody? Body => Collider.AttachedBody;
}

/// <summary>Whether a query sees trigger volumes.</summary>
public enum TriggerQuery
{
    Ignore,
    Collide,
}
