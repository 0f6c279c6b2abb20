using System.Numerics;
using Curbside.Engine;
using static Curbside.Game.InterfaceKit;

namespace Curbside.Game;

/// <summary>
/// The gameplay scene (build index 2), used for every level: the level loader, the sun, the
/// gameplay camera with its camera scripts, the player's car, the level play controller and the
/// driving screen with its panels.
/// </summary>
public static class GameplayScene
{
    /// <summary>Number of levels of the game (content/Levels/Level_1 .. Level_30).</summary>
    public const int TotalLevels = 30;

    /// <summary>References into the built scene, for tests and tools.</summary>
    public sealed record Parts
    {
        public required General General { get; init; }
        public required LevelManager LevelManager { get; init; }
        public required LevelToPlay Level { get; init; }
        public required Camera Camera { get; init; }
        public required SceneObject Canvas { get; init; }
        public required Hud Hud { get; init; }
        public required PlayerCarParts Car { get; init; }
        public HazardWiring.Parts? Hazards { get; init; }
        public GuideLines? GuideLines { get; init; }
        public ReplayViewer? Replays { get; init; }
        public GhostRecorder? GhostRecorder { get; init; }
        public GhostCar? Ghost { get; init; }
    }

    /// <summary>The gameplay scene built last in this run (it exists once at a time).</summary>
    public static Parts? Current(Runtime rt) => rt.Context.Find<Parts>();

    public static void Build(Runtime rt)
    {
        // A copy of the progress object, for a gameplay scene opened on its own; it removes
        // itself when the one from the splash scene is alive.
        var global = rt.CreateObject("Global Helper").AddComponent<Global_Helper>();
        global.totalLevels = TotalLevels;

        // The level is read once, here, and handed to everything that needs it; the car waits
        // on its start line. Nothing below depends on which of its scripts starts first: the
        // layout announces itself when the level manager has built it.
        var level = LevelToPlay.Read(rt.Assets, Global_Helper.Instance?.LevelToLoad ?? 0);
        var start = level.Definition?.Start ?? new Pose(Vector3.Zero, 0f);

        var sun = rt.CreateObject("Sun");
        sun.Transform.WorldRotation = Rotation.Euler(52, -35, 0);
        sun.AddComponent<Light>();

        var camObj = rt.CreateObject("Main Camera");
        camObj.Tag = "MainCamera";
        var camera = camObj.AddComponent<Camera>();
        camera.FieldOfView = CameraTuning.FieldOfView;
        camObj.AddComponent<CameraIntro>();
        var driving = camObj.AddComponent<CameraControl>();
        driving.Enabled = false;
        var topDown = camObj.AddComponent<TopDownCamera>();
        topDown.Enabled = false;
        var crash = camObj.AddComponent<CollisionEffect>();
        crash.cam = camera;
        crash.Distance = CameraTuning.CrashDistance;
        crash.Height = CameraTuning.CrashHeight;
        crash.Enabled = false;
        var winning = camObj.AddComponent<WinningCamera>();
        winning.Enabled = false;

        var generalObj = rt.CreateObject("General");
        var general = generalObj.AddComponent<General>();
        general.topCamera = camera;
        general.thisCameraController = driving;
        general.CE = crash;
        general.TDC = topDown;
        general.audio_Source = generalObj.AddComponent<AudioSource>();
        general.success_Clip = Sounds.Success;
        general.otherMaterial = new Material("blink", new Color(1f, 0.2f, 0.15f)) { Emission = new Color(1f, 0.1f, 0.05f) };

        var canvas = Canvas(rt, "Driving Screen");
        canvas.GetComponent<Canvas>()!.SmallestLayout = SmallestFittedLayout; // its groups fit themselves to the room
        var hud = Hud.Build(rt, canvas, general);
        var follow = generalObj.AddComponent<GameplaySettings>();
        follow.driving = driving;
        follow.camera = camera;
        follow.wheel = hud.Wheel;
        driving.backCameraDistance = CameraTuning.BackCameraDistance;
        driving.backCameraHeight = CameraTuning.BackCameraHeight;
        driving.Steering = hud.Wheel;
        driving.CameraResetButton = hud.CameraReset.SceneObject;
        hud.CameraReset.AddListener(driving.ResetCam);
        topDown.height = CameraTuning.TopDownHeight;
        topDown.TurnSpeed = CameraTuning.TopDownTurnSpeed;
        winning.Speed = CameraTuning.ParkingSpeed;
        winning.RotateSpeed = CameraTuning.ParkingRotateSpeed;
        winning.HeightToMove = CameraTuning.ParkingHeightToMove;
        var pad = hud.TouchPadArea.AddComponent<TouchPad>();
        pad.Pressed += driving.EnableCameraRotation;
        pad.Held += driving.Perform;
        pad.Released += driving.DisableCameraRotation;

        var keys = generalObj.AddComponent<KeyboardDriving>();
        keys.gasPedal = hud.Gas.SceneObject;
        keys.brakePedal = hud.Brake1.SceneObject;
        keys.startEngineButton = hud.StartEngine;
        keys.cameraResetButton = hud.CameraReset;
        keys.wheelTurnSpeed = 480f; // full lock of the 540-degree wheel in just over a second

        var mirror = generalObj.AddComponent<ReflectiveFloor>();
        mirror.mainCamera = camera;
        var banner = generalObj.AddComponent<LevelBanner>();
        banner.level = level;
        banner.title = hud.LevelTitle;
        banner.hint = hud.Hint;

        var car = PlayerCar.Build(rt, null, start.Position, start.Rotation);
        // The moments: sparks and a shake at a crash, confetti over the bay at a win.
        car.Car.AddComponent<CrashSparks>();
        camObj.AddComponent<CameraShake>().cam = camera;
        generalObj.AddComponent<WinConfetti>().car = car.Car.Transform;
        car.Controller.TDC = topDown;
        car.Controller.CC = driving;
        car.Controller.CollisionCameraScript = crash;
        car.Controller.WinCameraS = winning;
        var points = car.CameraPoint.SceneObject.AddComponent<SetCamerPoints>();
        points.MainCam = driving;
        points.WinCamScript = winning;
        var startEngine = hud.StartEngine.SceneObject.AddComponent<StartEngine>();
        hud.StartEngine.AddListener(startEngine.P_EngineSound);

        var levelManager = rt.CreateObject("Level Manager").AddComponent<LevelManager>();
        levelManager.level = level;
        mirror.levelManager = levelManager;

        var unplayable = generalObj.AddComponent<LevelErrorScreen>();
        unplayable.level = level;
        unplayable.panel = hud.LevelError;
        unplayable.message = hud.LevelErrorText;
        unplayable.carBody = car.Body;

        var parts = new Parts { General = general, LevelManager = levelManager, Level = level, Camera = camera, Canvas = canvas, Hud = hud, Car = car };
        var hazards = HazardWiring.Wire(rt, parts, car.Car);
        general.levelManager = levelManager;
        general.carReset = hazards.Reset;
        parts = parts with { Hazards = hazards };

        var guides = car.Car.AddComponent<GuideLines>();
        guides.frontWheel = car.FrontLeft;
        guides.frontWheel2 = car.FrontRight;
        guides.rearWheel = car.RearLeft;
        guides.rearWheel2 = car.RearRight;
        guides.body = car.Body;
        guides.sensors = hazards.Sensors;
        guides.topDown = topDown;
        guides.chase = driving;
        guides.halfWidth = PlayerCar.Width * 0.5f;
        guides.rearZ = -PlayerCar.Length * 0.5f;
        guides.frontZ = PlayerCar.Length * 0.5f;
        guides.level = level.Number;
        var replays = ReplayScreen.Build(rt, canvas, general, hud, level.Number);
        var (recorder, ghost) = WireGhost(rt, level, general, car);
        rt.Context.Set(parts with { GuideLines = guides, Replays = replays, GhostRecorder = recorder, Ghost = ghost });
    }

    /// <summary>The best run of the level, driving beside the player, and the recorder that may make this run the next one.</summary>
    private static (GhostRecorder?, GhostCar?) WireGhost(Runtime rt, LevelToPlay level, General general, PlayerCarParts car)
    {
        // A store in memory (a test, a replay) keeps no ghosts.
        if (rt.Prefs.Folder is not { } folder || level.Definition is null) return (null, null);
        if (GhostStore.StampOf(rt.Assets, level.Number) is not { } stamp) return (null, null);
        var recorder = car.Car.AddComponent<GhostRecorder>();
        recorder.general = general;
        recorder.level = level.Number;
        recorder.levelStamp = stamp;
        recorder.dataFolder = folder;
        if (GhostStore.Load(folder, level.Number, stamp, rt.Files) is not { } best) return (recorder, null);
        var ghost = rt.CreateObject("Ghost Car").AddComponent<GhostCar>();
        ghost.run = best;
        ghost.source = car.Car;
        return (recorder, ghost);
    }
}
