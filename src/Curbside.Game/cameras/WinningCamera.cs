using Curbside.Engine;

namespace Curbside.Game;

/// <summary>The parking camera: rises, then circles the car.</summary>
public sealed class WinningCamera : Behaviour
{
    public Transform? Target;
}
