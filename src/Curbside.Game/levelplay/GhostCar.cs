using System.Numerics;
using Curbside.Engine;

namespace Curbside.Game;

/// <summary>
/// A see-through copy of the player's car that drives the level's best run alongside the player,
/// on the same clock (the physics steps since the level began). It has no body: nothing touches
/// it and the sensors do not see it. The ghost setting hides it at any moment.
/// </summary>
public sealed class GhostCar : Behaviour
{
    public static readonly Color Tint = new(0.7f, 0.88f, 1f, 0.38f);

    public GhostRun? run;

    /// <summary>The car whose looks the ghost copies, once its model stands.</summary>
    public SceneObject? source;

    private readonly List<MeshRenderer> _renderers = new();
    private int _steps;
    private bool _built;
    private bool _shown = true;

    /// <summary>Whether the ghost is drawn now.</summary>
    public bool Shown => _built && _shown;

    /// <summary>Runs at every physics step, before the world moves: the ghost goes where the best run was once this step is done.</summary>
    protected override void OnPhysicsStep()
    {
        if (run is null) return;
        var pose = run.PoseAt(++_steps * GameTime.PhysicsStep);
        Transform.SetPositionAndRotation(pose.Position, pose.Rotation);
    }

    /// <summary>Runs in the late step: copies the car's looks once they exist; follows the setting.</summary>
    protected override void OnLateStep()
    {
        if (!_built) Build();
        bool wanted = GhostStore.Wanted(Prefs);
        if (wanted == _shown) return;
        _shown = wanted;
        foreach (var r in _renderers) r.Enabled = wanted;
    }

    private void Build()
    {
        if (source is null || run is null) return;
        var parts = source.GetComponentsInChildren<MeshRenderer>();
        if (parts.Count == 0) return;
        _built = true;
        var material = new Material("ghost", Tint) { Gloss = 0.6f };
        Matrix4x4.Invert(source.Transform.LocalToWorld, out var toCar);
        foreach (var part in parts)
        {
            if (part.Mesh is null || !part.IsActiveAndEnabled) continue;
            var o = Runtime.CreateObject("Ghost " + part.SceneObject.Name, SceneObject);
            if (!Matrix4x4.Decompose(part.Transform.LocalToWorld * toCar, out var scale, out var rotation, out var position)) continue;
            o.Transform.LocalPosition = position;
            o.Transform.LocalRotation = rotation;
            o.Transform.LocalScale = scale;
            var r = o.AddComponent<MeshRenderer>();
            r.Mesh = part.Mesh;
            r.FarMesh = part.FarMesh;
            r.FarDistance = part.FarDistance;
            r.SharedMaterial = material;
            r.CastShadows = false;
            _renderers.Add(r);
        }
        _shown = true;
    }
}
