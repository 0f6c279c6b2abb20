using Curbside.Engine;

namespace Curbside.Game;

/// <summary>Turns a car model definition into scene objects with mesh renderers.</summary>
public static class CarModelBuilder
{
    /// <summary>
    /// Builds the model at the pose of <paramref name="chasis"/>, as its child. Every part gets its
    /// own material, so that lighting one car's brake light leaves other cars dark.
    /// </summary>
    public static SceneObject Build(Runtime runtime, CarModelDefinition model, Transform chasis) => runtime.Build(() =>
    {
        var root = runtime.CreateObject(model.Path, chasis.SceneObject);
        root.Layer = chasis.SceneObject.Layer;
        root.Transform.Position = chasis.Position;
        root.Transform.WorldRotation = chasis.WorldRotation;
        foreach (var part in model.Parts)
        {
            var o = runtime.CreateObject(part.Name, root);
            o.Layer = root.Layer;
            o.Transform.LocalPosition = part.Offset;
            o.Transform.LocalRotation = Rotation.Euler(part.Rotation);
            o.Transform.LocalScale = part.Size;
            var mr = o.AddComponent<MeshRenderer>();
            mr.Mesh = part.Shape switch
            {
                CarPartShape.Cylinder => MeshShapes.UnitCylinder,
                CarPartShape.Sphere => MeshShapes.UnitSphere,
                _ => MeshShapes.Cube,
            };
            mr.Material = new Material($"{model.Name} {part.Name}", part.Color)
            {
                Emission = part.Emission ?? Color.Black,
                Gloss = part.Gloss,
            };
        }
        return root;
    });
}
