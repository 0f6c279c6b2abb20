using System.Numerics;

namespace Curbside.Engine;

/// <summary>A shape that takes part in physics; a trigger reports overlaps instead of colliding.</summary>
public abstract class Collider : Component
{
    public bool IsTrigger { get; set; }

    /// <summary>The body this collider belongs to: on its own object or the nearest above; null for static geometry.</summary>
    public RigidBody? AttachedBody => SceneObject.GetComponentInParent<RigidBody>();

    /// <summary>The point of this collider nearest to <paramref name="point"/> (the point itself when it is inside).</summary>
    public Vector3 ClosestPoint(Vector3 point) => Runtime.Physics.ClosestPoint(this, point);
}

/// <summary>A box, <see cref="Size"/> in full lengths along the object's axes, centred at <see cref="Center"/>.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 Center { get; set; }

    public Vector3 Size { get; set; } = Vector3.One;
}

public sealed class SphereCollider : Collider
{
    public Vector3 Center { get; set; }

    public float Radius { get; set; } = 0.5f;
}

/// <summary>Static triangles (a ramp, a curved kerb), from a mesh.</summary>
public sealed class MeshCollider : Collider
{
    public Mesh? Mesh { get; set; }
}
