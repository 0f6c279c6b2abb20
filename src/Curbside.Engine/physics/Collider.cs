namespace Curbside.Engine;

/// <summary>A shape that takes part in physics; a trigger reports overlaps instead of colliding.</summary>
public abstract class Collider : Component
{
    public bool IsTrigger { get; set; }
}
