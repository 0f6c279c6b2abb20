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
        GameplayAds.instance = null;
        Global_Helper.ForgetInstance();
        MidTriggerLogic.DropHandlers();
        StartEngine.DropHandlers();
        PlayCarEngineSound.DropHandlers();
    }

    /// <summary>Everything <see cref="Reset"/> clears, as it stands now.</summary>
    public static Snapshot Capture() => new()
    {
        GameOver = General.gameOver,
        LevelComplete = General.levelComplete,
        SoundsOff = General.soundsOff,
        General = General.Instance,
        Reverse = CarController.reverse,
        CollisionObject = CarController.collisionObject,
        WheelAngle = SteeringWheel.wheelAngle,
        Camera = CameraControl.instance,
        StuckCar = GetGroundHitScript.CC,
        Stuck = GetGroundHitScript.Stuck,
        Pause = GetGroundHitScript.Pause,
        Ads = AllAdsSettings.Instance,
        Helper = Global_Helper.Instance,
        SensorHandlers = MidTriggerLogic.Handlers,
        EngineSoundHandlers = StartEngine.Handlers,
        StartCarHandlers = PlayCarEngineSound.Handlers,
    };

    /// <summary>Puts back what <see cref="Capture"/> took (a fresh <see cref="Snapshot"/> is the state after <see cref="Reset"/>).</summary>
    public static void Restore(Snapshot s)
    {
        General.gameOver = s.GameOver;
        General.levelComplete = s.LevelComplete;
        General.soundsOff = s.SoundsOff;
        General.Instance = s.General;
        CarController.reverse = s.Reverse;
        CarController.collisionObject = s.CollisionObject;
        SteeringWheel.wheelAngle = s.WheelAngle;
        CameraControl.instance = s.Camera;
        GetGroundHitScript.CC = s.StuckCar;
        GetGroundHitScript.Stuck = s.Stuck;
        GetGroundHitScript.Pause = s.Pause;
        AllAdsSettings.Instance = s.Ads;
        Global_Helper.PutBackInstance(s.Helper);
        MidTriggerLogic.Handlers = s.SensorHandlers;
        StartEngine.Handlers = s.EngineSoundHandlers;
        PlayCarEngineSound.Handlers = s.StartCarHandlers;
    }

    /// <summary>
    /// The shared state of one game world. Two worlds in one process (the game and a replay of
    /// its last run) each keep theirs in a snapshot and swap it in while they run a frame.
    /// </summary>
    public sealed class Snapshot
    {
        internal bool GameOver, LevelComplete, SoundsOff, Reverse, Stuck, Pause;
        internal float WheelAngle;
        internal General? General;
        internal Engine.MeshRenderer? CollisionObject;
        internal CameraControl? Camera;
        internal CarController? StuckCar;
        internal AllAdsSettings? Ads;
        internal Global_Helper? Helper;
        internal (MidTriggerLogic.DisableDefautlSensors?, MidTriggerLogic.ReEnableSensors?) SensorHandlers;
        internal StartEngine.PlayEngineSound? EngineSoundHandlers;
        internal PlayCarEngineSound.StartCar? StartCarHandlers;
    }
}
