namespace Curbside.Game;

/// <summary>
/// The state the game's scripts share through their classes rather than through a run: the
/// play-state flags, the single instances, the gear, the wheel angle, the wheel marks and the
/// static events. It outlives scenes (and runtimes) by design; <see cref="Reset"/> gives it the
/// values a freshly started game has. Everything else the game keeps lives on the runtime.
/// </summary>
public static class SharedState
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
        AllAdsSettings.Instance = null;
        Global_Helper.ForgetInstance();
        MidTriggerLogic.DropHandlers();
        StartEngine.DropHandlers();
        PlayCarEngineSound.DropHandlers();
    }
}
