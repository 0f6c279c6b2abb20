using Curbside.Game;

namespace Curbside.Desktop.Tests;

/// <summary>Puts the game's static state that these tests touch back to a fresh run's.</summary>
public static class GameState
{
    public static void Reset()
    {
        General.gameOver = false;
        General.levelComplete = false;
        General.soundsOff = false;
        General.Instance = null;
        CarController.reverse = false;
        CarController.collisionObject = null;
        SteeringWheel.wheelAngle = 0f;
        CameraControl.instance = null;
        GetGroundHitScript.Stuck = false;
        GetGroundHitScript.Pause = false;
    }
}
