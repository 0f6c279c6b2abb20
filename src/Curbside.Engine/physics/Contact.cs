using System.Numerics;

namespace Curbside.Engine;

/// <summary>The start of a touch between this object's body and another collider.</summary>
public sealed class Contact(Collider other, Vector3 point, Vector3 normal)
{
    /// <summary>The collider touched.</summary>
    public Collider Collider { get; } = other;

    public SceneObject SceneObject => Collider.SceneObject;

    public Vector3 Point { get; } = point;

    public Vector3 Normal { get; } = normal;
}
