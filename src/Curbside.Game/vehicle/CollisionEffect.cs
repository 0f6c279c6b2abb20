using Curbside.Engine;

namespace Curbside.Game;

/// <summary>The crash camera: swings half a turn around the car after a crash.</summary>
public sealed class CollisionEffect : Behaviour
{
    public SceneObject? Car;
    public Camera? cam;
}
