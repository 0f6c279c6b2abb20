using Curbside.Engine;

namespace Curbside.Game;

/// <summary>On a reset point: set by the car once it has passed the point; never cleared.</summary>
public sealed class RespawnAllowed : Behaviour
{
    public bool AllowRespawn;
}
