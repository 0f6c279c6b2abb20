using Curbside.Engine;

namespace Curbside.Game;

/// <summary>Watches a wheel's ground contact; a wheel in the air too long marks the car stuck.</summary>
public sealed class GetGroundHitScript : Behaviour
{
    public static CarController? CC;
    public static bool Stuck;
    public static bool Pause;
}
