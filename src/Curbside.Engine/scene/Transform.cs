using System.Numerics;

namespace Curbside.Engine;

/// <summary>
/// Position, rotation and scale of a scene object relative to its parent, and the tree of
/// parents and children. World values are derived from the chain of parents on demand.
/// </summary>
public sealed class Transform
{
    private readonly List<Transform> _children = new();
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;

    internal Transform(SceneObject owner)
    {
        SceneObject = owner;
    }

    public SceneObject SceneObject { get; }

    public Transform? Parent { get; private set; }

    public IReadOnlyList<Transform> Children => _children;

    public int ChildCount => _children.Count;

    /// <summary>When this pose was last written, on the runtime's count of pose writes.</summary>
    internal long PoseStamp { get; private set; }

    /// <summary>The latest pose write of this transform and its parents: unchanged means the world pose is unchanged.</summary>
    internal long ChainStamp
    {
        get
        {
            long stamp = PoseStamp;
            for (var p = Parent; p is not null; p = p.Parent)
                if (p.PoseStamp > stamp) stamp = p.PoseStamp;
            return stamp;
        }
    }

    private void Touch() => PoseStamp = SceneObject.Runtime.NextPoseStamp();

    // A write of the very same bits leaves every pose worked out from it as it was: the caches
    // (here and in the physics) keep it, as for a wheel's camber set again every frame.
    private static bool Same(float a, float b) => BitConverter.SingleToInt32Bits(a) == BitConverter.SingleToInt32Bits(b);

    private static bool Same(Vector3 a, Vector3 b) => Same(a.X, b.X) && Same(a.Y, b.Y) && Same(a.Z, b.Z);

    private static bool Same(Quaternion a, Quaternion b) => Same(a.X, b.X) && Same(a.Y, b.Y) && Same(a.Z, b.Z) && Same(a.W, b.W);

    /// <summary>Raised whenever the pose of this transform is written (not when a parent moves).</summary>
    internal event Action? Changed;

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            if (!Same(value, _localPosition))
            {
                _localPosition = value;
                Touch();
            }
            Changed?.Invoke();
        }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            var normalized = Quaternion.Normalize(value);
            if (!Same(normalized, _localRotation))
            {
                _localRotation = normalized;
                Touch();
            }
            Changed?.Invoke();
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            if (!Same(value, _localScale))
            {
                _localScale = value;
                Touch();
            }
            Changed?.Invoke();
        }
    }

    /// <summary>Local Euler angles (pitch, yaw, roll) in degrees, read back in [0, 360).</summary>
    public Vector3 LocalEulerAngles
    {
        get => Rotation.ToEuler(_localRotation);
        set => LocalRotation = Rotation.Euler(value);
    }

    public Vector3 Position
    {
        get
        {
            if (Parent is null) return _localPosition;
            long stamp = ChainStamp;
            if (stamp != _positionStamp)
            {
                _position = Parent.TransformPoint(_localPosition);
                _positionStamp = stamp;
            }
            return _position;
        }
        set => LocalPosition = Parent is null ? value : Parent.InverseTransformPoint(value);
    }

    public Quaternion WorldRotation
    {
        get
        {
            if (Parent is null) return _localRotation;
            long stamp = ChainStamp;
            if (stamp != _rotationStamp)
            {
                _rotation = Quaternion.Normalize(Parent.WorldRotation * _localRotation);
                _rotationStamp = stamp;
            }
            return _rotation;
        }
        set => LocalRotation = Parent is null ? value : Quaternion.Inverse(Parent.WorldRotation) * value;
    }

    // World pose as last worked out, with the chain's stamp it was worked out at: nothing in the
    // chain written since means it still holds, so a deep hierarchy is walked once per change.
    private Vector3 _position;
    private Quaternion _rotation;
    private Matrix4x4 _localToWorld;
    private long _positionStamp = -1;
    private long _rotationStamp = -1;
    private long _matrixStamp = -1;

    /// <summary>World Euler angles (pitch, yaw, roll) in degrees, each in [0, 360).</summary>
    public Vector3 EulerAngles
    {
        get => Rotation.ToEuler(WorldRotation);
        set => WorldRotation = Rotation.Euler(value);
    }

    /// <summary>The product of the scales up the chain of parents (exact without rotation between them).</summary>
    public Vector3 LossyScale => Parent is null ? _localScale : Parent.LossyScale * _localScale;

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, WorldRotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, WorldRotation);

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, WorldRotation);

    /// <summary>Local-to-world matrix (row-vector convention of System.Numerics).</summary>
    public Matrix4x4 LocalToWorld
    {
        get
        {
            long stamp = ChainStamp;
            if (stamp == _matrixStamp) return _localToWorld;
            var local = Matrix4x4.CreateScale(_localScale)
                * Matrix4x4.CreateFromQuaternion(_localRotation)
                * Matrix4x4.CreateTranslation(_localPosition);
            _localToWorld = Parent is null ? local : local * Parent.LocalToWorld;
            _matrixStamp = stamp;
            return _localToWorld;
        }
    }

    public Vector3 TransformPoint(Vector3 local)
    {
        Vector3 p = Vector3.Transform(local * _localScale, _localRotation) + _localPosition;
        return Parent is null ? p : Parent.TransformPoint(p);
    }

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Vector3 inParent = Parent is null ? world : Parent.InverseTransformPoint(world);
        return SafeDivide(Vector3.Transform(inParent - _localPosition, Quaternion.Inverse(_localRotation)), _localScale);
    }

    /// <summary>A direction turned into world space by rotation only.</summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, WorldRotation);

    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(WorldRotation));

    /// <summary>A vector turned into world space by rotation and scale, without translation.</summary>
    public Vector3 TransformVector(Vector3 local)
    {
        Vector3 v = Vector3.Transform(local * _localScale, _localRotation);
        return Parent is null ? v : Parent.TransformVector(v);
    }

    public Vector3 InverseTransformVector(Vector3 world)
    {
        Vector3 inParent = Parent is null ? world : Parent.InverseTransformVector(world);
        return SafeDivide(Vector3.Transform(inParent, Quaternion.Inverse(_localRotation)), _localScale);
    }

    /// <summary>Turns so that forward points at <paramref name="worldPoint"/>, with <paramref name="up"/> as up (world Y by default).</summary>
    public void LookAt(Vector3 worldPoint, Vector3? up = null)
    {
        Vector3 dir = worldPoint - Position;
        if (dir.LengthSquared() < 1e-12f) return;
        WorldRotation = Rotation.LookRotation(dir, up ?? Vector3.UnitY);
    }

    /// <summary>Turns by <paramref name="degrees"/> about a world axis through this object's position.</summary>
    public void Rotate(Vector3 worldAxis, float degrees) =>
        WorldRotation = Rotation.AngleAxis(degrees, worldAxis) * WorldRotation;

    /// <summary>Turns by Euler angles in the object's own frame.</summary>
    public void RotateLocal(Vector3 eulerDegrees) => LocalRotation = _localRotation * Rotation.Euler(eulerDegrees);

    /// <summary>Moves and turns about a world axis through <paramref name="point"/>.</summary>
    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        Quaternion q = Rotation.AngleAxis(degrees, axis);
        Position = point + Vector3.Transform(Position - point, q);
        WorldRotation = q * WorldRotation;
    }

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        WorldRotation = rotation;
    }

    /// <summary>Reparents; with <paramref name="keepWorldPose"/> the world pose stays as it was.</summary>
    public void SetParent(Transform? parent, bool keepWorldPose = true)
    {
        if (parent == this) throw new InvalidOperationException("A transform cannot be its own parent.");
        for (var p = parent; p is not null; p = p.Parent)
            if (p == this) throw new InvalidOperationException("A transform cannot be parented below itself.");
        Vector3 pos = Position;
        Quaternion rot = WorldRotation;
        bool wasActive = SceneObject.ActiveInHierarchy;
        Parent?._children.Remove(this);
        Parent = parent;
        parent?._children.Add(this);
        Touch();
        SceneObject.Runtime.Interface.LayoutChanged();
        if (keepWorldPose)
        {
            Position = pos;
            WorldRotation = rot;
        }
        else
        {
            Changed?.Invoke();
        }
        SceneObject.OnHierarchyActivityMaybeChanged(wasActive);
    }

    /// <summary>
    /// Reparents keeping the world position, rotation and scale: the new local scale is the old
    /// world scale divided by the new parent's (exact without rotation between them).
    /// </summary>
    public void SetParentKeepingWorldPlacement(Transform? parent)
    {
        Vector3 scale = LossyScale;
        SetParent(parent, keepWorldPose: true);
        LocalScale = parent is null ? scale : SafeDivide(scale, parent.LossyScale);
    }

    /// <summary>Index among the parent's children (drawing order: later siblings are drawn over earlier ones); 0 for a root.</summary>
    public int SiblingIndex => Parent is null ? 0 : Parent._children.IndexOf(this);

    /// <summary>Moves this object to the first place among its siblings, so it is drawn below them.</summary>
    public void SetAsFirstSibling() => MoveAmongSiblings(0);

    /// <summary>Moves this object to the last place among its siblings, so it is drawn over them.</summary>
    public void SetAsLastSibling() => MoveAmongSiblings(int.MaxValue);

    private void MoveAmongSiblings(int index)
    {
        if (Parent is null) return;
        var list = Parent._children;
        int at = list.IndexOf(this);
        int to = Math.Min(index, list.Count - 1);
        if (at == to) return;
        list.RemoveAt(at);
        list.Insert(to, this);
    }

    public Transform? Find(string childName)
    {
        foreach (var c in _children)
            if (c.SceneObject.Name == childName) return c;
        return null;
    }

    public Transform Root => Parent is null ? this : Parent.Root;

    public bool IsChildOf(Transform other)
    {
        for (var p = this; p is not null; p = p.Parent)
            if (p == other) return true;
        return false;
    }

    internal void DetachFromParentOnDestroy()
    {
        Parent?._children.Remove(this);
        Parent = null;
        Touch();
    }

    private static Vector3 SafeDivide(Vector3 v, Vector3 s) => new(
        s.X == 0 ? 0 : v.X / s.X,
        s.Y == 0 ? 0 : v.Y / s.Y,
        s.Z == 0 ? 0 : v.Z / s.Z);
}
