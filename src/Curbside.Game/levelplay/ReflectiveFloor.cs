using Curbside.Engine;

namespace Curbside.Game;

/// <summary>
/// Once the level manager has built the layout (whichever of the two starts first): when the level has a reflective floor, puts the planar reflection on
/// the gameplay camera, mirroring in the floor's own material.
/// </summary>
public sealed class ReflectiveFloor : Behaviour
{
    public LevelManager? levelManager;
    public Camera? mainCamera;

    /// <summary>The reflection made for this level, if it has a reflective floor.</summary>
    public ReflectionManager? Reflection { get; private set; }

    protected override void OnStart() => levelManager?.WhenLayoutSettled(Attach);

    private void Attach(LevelManager manager)
    {
        if (IsDestroyed || manager.Definition is not { Ground.Reflective: true } || mainCamera is null) return;
        var floor = manager.currentLevel?.GetComponentsInChildren<MeshRenderer>()
            .FirstOrDefault(r => r.SceneObject.Name == LevelBuilder.ReflectiveFloorName);
        if (floor is null) return;
        var reflection = mainCamera.SceneObject.AddComponent<ReflectionManager>();
        reflection.MainCamera = mainCamera;
        reflection.PlaneSurface = floor.SceneObject;
        reflection.Mat = floor.SharedMaterial;
        Reflection = reflection;
    }
}
