using Curbside.Engine;

namespace Curbside.Game;

/// <summary>The player's car: drive, steer, brake, and the two outcomes of a level.</summary>
public sealed class CarController : Behaviour
{
    public enum ControllerType
    {
        buttons = 0,
        steering = 1,
        tilt = 2,
    }

    /// <summary>The gear: true while reverse is engaged.</summary>
    public static bool reverse;

    /// <summary>The renderer of the obstacle struck last.</summary>
    public static MeshRenderer? collisionObject;

    public ControllerType thisController;

    public ResetCarPosition? RCP;

    public bool AllowedToTouchGround = true;
}
