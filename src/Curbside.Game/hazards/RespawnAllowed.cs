using Curbside.Engine;

namespace Curbside.Game;

/// <summary>On a reset point: set once the car has passed it.</summary>
public sealed class RespawnAllowed : Behaviour
{
    public bool AllowRespawn;
}
