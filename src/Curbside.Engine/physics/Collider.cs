using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Curbside.Engine;

/// <summary>
/// A shape that takes part in physics; a trigger reports overlaps instead of colliding. A collider
/// belongs to the nearest live <see cref="RigidBody"/> on its object or above it; without one it is
/// static geometry, and moving its object moves it.
/// </summary>
public abstract class Collider : Component
{
    private bool _isTrigger;

    internal RigidBody? Owner;
    internal Jitter2.Dynamics.RigidBody? StaticBody;
    internal readonly List<RigidBodyShape> Shapes = new();
    internal Vector3 SyncedPosition;

    /// <summary>The transform chain's pose stamp when the static body was last placed (0: never).</summary>
    internal long SyncedStamp;
    internal Quaternion SyncedRotation = Quaternion.Identity;
    internal Vector3 SyncedScale = Vector3.One;
    internal bool Registered;
    internal bool NeedsRebuild;

    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            GeometryChanged();
        }
    }

    /// <summary>The body this collider belongs to: on its own object or the nearest above; null for static geometry.</summary>
    public RigidBody? AttachedBody => SceneObject.GetComponentInParent<RigidBody>();

    /// <summary>The point of this collider nearest to <paramref name="point"/> (the point itself when it is inside).</summary>
    public Vector3 ClosestPoint(Vector3 point) => Runtime.Physics.ClosestPoint(this, point);

    /// <summary>Registers the collider with the physics world when it becomes live.</summary>
    protected override void OnEnabled() => Runtime.Physics.Add(this);

    /// <summary>Takes the collider out of the physics world; overlaps with triggers end at the next step.</summary>
    protected override void OnDisabled() => Runtime.Physics.Remove(this);

    /// <summary>Call when size, centre or kind changes, so the world rebuilds the collider's shapes.</summary>
    protected void GeometryChanged()
    {
        if (Registered) Runtime.Physics.MarkDirty(this);
    }

    /// <summary>Jitter shapes of this collider, placed in a body frame given in world space.</summary>
    internal abstract void CreateShapes(List<RigidBodyShape> into, Vector3 framePosition, Quaternion frameRotation);

    /// <summary>The collider as a simple volume in world space (triggers and analytic queries).</summary>
    internal abstract ColliderVolume WorldVolume();

    internal static Vector3 AbsScale(Transform t)
    {
        var s = t.LossyScale;
        return new Vector3(MathF.Abs(s.X), MathF.Abs(s.Y), MathF.Abs(s.Z));
    }

    /// <summary>Wraps a shape so that it sits at a world pose relative to a body frame.</summary>
    internal static RigidBodyShape Place(RigidBodyShape shape, Vector3 worldCenter, Quaternion worldRotation, Vector3 framePosition, Quaternion frameRotation)
    {
        var inv = Quaternion.Inverse(frameRotation);
        var offset = Vector3.Transform(worldCenter - framePosition, inv);
        var local = Quaternion.Normalize(inv * worldRotation);
        bool turned = MathF.Abs(MathF.Abs(local.W) - 1f) > 1e-6f;
        if (!turned && offset.LengthSquared() < 1e-12f) return shape;
        return turned ? new TransformedShape(shape, offset.ToJ(), local.ToMatrix()) : new TransformedShape(shape, offset.ToJ());
    }
}

/// <summary>A box, <see cref="Size"/> in full lengths along the object's axes, centred at <see cref="Center"/>.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _center;
    private Vector3 _size = Vector3.One;

    public Vector3 Center
    {
        get => _center;
        set
        {
            _center = value;
            GeometryChanged();
        }
    }

    public Vector3 Size
    {
        get => _size;
        set
        {
            _size = value;
            GeometryChanged();
        }
    }

    internal override void CreateShapes(List<RigidBodyShape> into, Vector3 framePosition, Quaternion frameRotation)
    {
        var v = WorldVolume();
        var full = Vector3.Max(v.HalfExtents * 2f, new Vector3(1e-3f));
        into.Add(Place(new BoxShape(full.X, full.Y, full.Z), v.Center, v.Rotation, framePosition, frameRotation));
    }

    internal override ColliderVolume WorldVolume() => ColliderVolume.Box(
        Transform.TransformPoint(_center), Transform.WorldRotation, _size * AbsScale(Transform) * 0.5f);
}

/// <summary>A ball of <see cref="Radius"/> (scaled by the largest axis of the object's scale) at <see cref="Center"/>.</summary>
public sealed class SphereCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;

    public Vector3 Center
    {
        get => _center;
        set
        {
            _center = value;
            GeometryChanged();
        }
    }

    public float Radius
    {
        get => _radius;
        set
        {
            _radius = value;
            GeometryChanged();
        }
    }

    internal override void CreateShapes(List<RigidBodyShape> into, Vector3 framePosition, Quaternion frameRotation)
    {
        var v = WorldVolume();
        into.Add(Place(new SphereShape(MathF.Max(v.Radius, 1e-3f)), v.Center, frameRotation, framePosition, frameRotation));
    }

    internal override ColliderVolume WorldVolume()
    {
        var s = AbsScale(Transform);
        return ColliderVolume.Sphere(Transform.TransformPoint(_center), _radius * MathF.Max(s.X, MathF.Max(s.Y, s.Z)));
    }
}

/// <summary>Triangles from a mesh: static ground such as a ramp or a kerb (not for bodies that fall or roll).</summary>
public sealed class MeshCollider : Collider
{
    private Mesh? _mesh;

    public Mesh? Mesh
    {
        get => _mesh;
        set
        {
            _mesh = value;
            GeometryChanged();
        }
    }

    internal override void CreateShapes(List<RigidBodyShape> into, Vector3 framePosition, Quaternion frameRotation)
    {
        if (_mesh is null || _mesh.TriangleCount == 0) return;
        var inv = Quaternion.Inverse(frameRotation);
        var vertices = new JVector[_mesh.Vertices.Length];
        for (int i = 0; i < vertices.Length; i++)
            vertices[i] = Vector3.Transform(Transform.TransformPoint(_mesh.Vertices[i]) - framePosition, inv).ToJ();
        // Jitter's rays see only the front of a triangle: wind every triangle so that its front
        // faces the way the mesh's own normals point.
        var idx = (int[])_mesh.Indices.Clone();
        var rot = Transform.WorldRotation;
        for (int t = 0; t < idx.Length; t += 3)
        {
            var a = vertices[idx[t]].ToN();
            var b = vertices[idx[t + 1]].ToN();
            var c = vertices[idx[t + 2]].ToN();
            var n = Vector3.Cross(b - a, c - a);
            var meshNormal = Vector3.Transform(_mesh.Normals[idx[t]] + _mesh.Normals[idx[t + 1]] + _mesh.Normals[idx[t + 2]], inv * rot);
            if (Vector3.Dot(n, meshNormal) < 0) (idx[t + 1], idx[t + 2]) = (idx[t + 2], idx[t + 1]);
        }
        var tm = new TriangleMesh(vertices, idx, true);
        into.AddRange(TriangleShape.CreateAllShapes(tm));
    }

    internal override ColliderVolume WorldVolume()
    {
        var b = _mesh?.Bounds ?? new Bounds3(Vector3.Zero, Vector3.Zero);
        return ColliderVolume.Box(Transform.TransformPoint(b.Center), Transform.WorldRotation, b.Size * AbsScale(Transform) * 0.5f);
    }
}
