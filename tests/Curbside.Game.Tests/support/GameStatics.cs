/*
 * Clears static state that would otherwise outlive a test: flags and references are assigned
 * directly, while some classes clear theirs through ResetForTests. Static state added to the game
 * needs a line here too, or it leaks into the next test.
 */
using Curbside.Game;

namespace Curbside.Game.Tests;

/// <summary>Puts the game's static state back to what a fresh run of the game has.</summary>
public static class GameStatics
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
        GetGroundHitScript.CC = null;
        GetGroundHitScript.Stuck = false;
        GetGroundHitScript.Pause = false;
        MidTriggerLogic.ResetForTests();
        AllAdsSettings.Instance = null;
        StartEngine.ResetForTests();
        PlayCarEngineSound.ResetForTests();
        Global_Helper.ResetForTests();
    }
}
