using Curbside.Engine;

namespace Curbside.Game;

/// <summary>The top-down driving view.</summary>
public sealed class TopDownCamera : Behaviour
{
    public Transform? Target;
    public float height = 10f;
    public float distance = 5f;
    public bool ForwardModeCheck = true;
    public float TurnSpeed;
}
