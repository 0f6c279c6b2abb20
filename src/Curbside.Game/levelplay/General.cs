using System.Collections;
using System.Numerics;
using Curbside.Engine;

namespace Curbside.Game;

/// <summary>
/// Runs one level of the gameplay scene: the play-state flags, the driving controls, the end
/// sequences with the progress update, the pause and end panels and the camera toggle.
/// </summary>
public sealed class General : Behaviour
{
    // Play-state flags: they belong to the class and outlive scenes until the next level starts.
    public static bool gameOver;
    public static bool levelComplete;
    public static bool soundsOff;

    public static General? Instance;

    public CarController? thisCarController;
    public CameraControl? thisCameraController;
    public CollisionEffect? CE;
    public TopDownCamera? TDC;
    public SceneObject? mainControls;
    public SceneObject? pausePanel;
    public SceneObject? gameoverPanel;
    public SceneObject? completePanel;
    public SceneObject? gearLever;
    public SceneObject? leftButton;
    public SceneObject? rightButton;
    public SceneObject? steeringControllsButton;
    public SceneObject? tiltControlsButton;
    public SceneObject? buttonControlsButton;
    public SceneObject? crashedImage;
    public SceneObject? successImage;
    public SceneObject? CrashInfo;
    public Image? steeringWheel;
    public Image? steeringWheelParent;
    public SceneObject? ReverseSensor;
    public bool reverseGear;
    public SceneObject? Brake2;
    public SceneObject? Brake1;
    public SceneObject?[] PointersStuff = Array.Empty<SceneObject?>();
    private bool once;
    public Material? originalMaterial;
    public Material? otherMaterial;
    public bool Accelerate;
    public bool Brake;
    public bool Left;
    public bool Right;
    public Camera? topCamera;
    public SceneObject? CameraResetButton;
    public bool isGUIButtonPressed;
    public bool isRightButtonPressed;
    public bool isGasPressed;
    public bool isBrakePressed;

    /// <summary>Plays the success sound (set by the scene data).</summary>
    internal AudioSource? audio_Source;

    /// <summary>The success sound (set by the scene data).</summary>
    internal AudioClip? success_Clip;

    /// <summary>The level's layout, for its par time and the names of what the car struck (set by the scene data).</summary>
    internal LevelManager? levelManager;

    /// <summary>The car reset: using it costs the third star (set by the scene data).</summary>
    internal ResetCarPosition? carReset;

    /// <summary>The game-over panel's line that says what was hit (set by the scene data).</summary>
    internal Text? crashReason;

    private double _startTime;

    /// <summary>Whether an end sequence has started in this scene.</summary>
    public bool EndSequenceStarted => once;

    /// <summary>The completed level's result, stored in the frame the completion was seen; null before.</summary>
    public LevelScore? Score { get; private set; }

    /// <summary>Why the level was lost, as the game-over panel says it; null before.</summary>
    public string? CrashReason { get; private set; }

    protected override void OnCreate()
    {
        Instance = this;
        Time.TargetFrameRate = 60;
    }

    protected override void OnStart()
    {
        Time.TimeScale = 1f;
        soundsOff = false;
        gameOver = false;
        levelComplete = false;
        _startTime = Time.Time;
        if (Global_Helper.Instance is { LevelToLoad: >= 1 } helper) Prefs.SetInt("LevelNumber", helper.LevelToLoad);
        StartSequence(cam_Enable(0f));
    }

    private IEnumerator cam_Enable(float delay)
    {
        yield return new WaitScaled(delay);
        if (topCamera is not null)
        {
            var animator = topCamera.SceneObject.GetComponent<CameraIntro>();
            if (animator is not null) animator.Enabled = false;
        }
        mainControls?.SetActive(true);
        var driving = topCamera?.SceneObject.GetComponent<CameraControl>();
        if (driving is not null) driving.Enabled = true;
        SetInitialControllers();
    }

    protected override void OnFrame()
    {
        MoveGearLever();
        if (gameOver && !once)
        {
            CrashInfo?.SetActive(false);
            soundsOff = true;
            CrashReason = DescribeCrash();
            if (crashReason is not null) crashReason.Content = CrashReason;
            StartSequence(GameOverScreen());
            once = true;
        }
        else if (levelComplete && !once)
        {
            CrashInfo?.SetActive(false);
            soundsOff = true;
            // The progress reaches the disk now, before the end sequence (or anything else) shows
            // the completion: a crash or a kill right after it loses nothing.
            RecordCompletion();
            StartSequence(LevelCompleteScreen());
            once = true;
        }
    }

    private void SetWheelImages(bool enabled)
    {
        if (steeringWheel is not null) steeringWheel.Enabled = enabled;
        if (steeringWheelParent is not null) steeringWheelParent.Enabled = enabled;
    }

    private IEnumerator GameOverScreen()
    {
        mainControls?.SetActive(false);
        SetWheelImages(false);
        if (thisCameraController is not null) thisCameraController.Enabled = false;
        if (CE is not null) CE.Enabled = true;
        yield return new WaitReal(1f);
        crashedImage?.SetActive(true);
        yield return new WaitReal(2f);
        crashedImage?.SetActive(false);
        gameoverPanel?.SetActive(true);
    }

    private IEnumerator LevelCompleteScreen()
    {
        if (audio_Source is not null && success_Clip is not null) audio_Source.PlayOneShot(success_Clip);
        mainControls?.SetActive(false);
        yield return new WaitScaled(2f);
        successImage?.SetActive(true);
        SetWheelImages(false);
        // (The progress was recorded when the completion was seen.)
        yield return new WaitReal(2f);
        successImage?.SetActive(false);
        completePanel?.SetActive(true);
        yield return new WaitScaled(1f);
        var driving = topCamera?.SceneObject.GetComponent<CameraControl>();
        if (driving is not null) driving.Enabled = false;
    }

    /// <summary>
    /// The level has just been made: rates it, advances the progress record (the next level; a
    /// car at level 11 and level 26), stores the stars and writes it all to the disk at once.
    /// </summary>
    private void RecordCompletion()
    {
        var helper = Global_Helper.Instance;
        int level = helper?.LevelToLoad ?? 0;
        float par = levelManager?.Definition?.TimeLimit ?? float.PositiveInfinity;
        var fit = thisCarController?.Bay is { } bay && thisCarController is not null ? bay.Measure(thisCarController.SceneObject) : default;
        bool resetUsed = carReset is { TimesUsed: > 0 };
        var score = new LevelScore(level, Time.Time - _startTime, par, fit.HeadingError, fit.CentreOffset, resetUsed);
        if (helper is null)
        {
            Score = score;
            return;
        }
        var data = helper._data;
        if (helper.LevelToLoad == data.LevelsUnlocked && data.LevelsUnlocked < helper.totalLevels)
        {
            data.LevelsUnlocked++;
            if (data.LevelsUnlocked == 11) data.c_unlock[1] = true;
            if (data.LevelsUnlocked == 26) data.c_unlock[2] = true;
        }
        if (level >= 1) score = StarBook.Record(Prefs, score, helper.totalLevels);
        Score = score;
        helper.SaveNow();
    }

    /// <summary>What the car struck, in the player's words.</summary>
    private string DescribeCrash()
    {
        if (GetGroundHitScript.Stuck) return "A wheel was off the ground for too long.";
        var struck = CarController.collisionObject?.SceneObject;
        if (struck is null) return "You touched an obstacle.";
        // The piece of the course the struck part belongs to (a cone, a wall, a parked car ...).
        var root = levelManager?.currentLevel?.Transform;
        var piece = struck.Transform;
        while (piece.Parent is { } parent && parent != root && root is not null) piece = parent;
        string name = piece.SceneObject.Name;
        int cut = name.Length;
        while (cut > 0 && (char.IsDigit(name[cut - 1]) || name[cut - 1] == ' ')) cut--;
        name = name[..cut].Replace(" mesh", "", StringComparison.Ordinal).Trim().ToLowerInvariant();
        if (name.Length == 0) return "You touched an obstacle.";
        string article = "aeiou".Contains(name[0]) ? "an" : "a";
        return $"You touched {article} {name}.";
    }

    public void PauseGameButton() => StartSequence(PauseCustom());

    private IEnumerator PauseCustom()
    {
        ReverseSensor?.SetActive(false);
        if (CrashInfo is not null && CrashInfo.ActiveSelf) CrashInfo.SetActive(false);
        soundsOff = true;
        mainControls?.SetActive(false);
        pausePanel?.SetActive(true);
        SetWheelImages(false);
        yield break;
    }

    public void ResumeGameButton()
    {
        CrashInfo?.SetActive(true);
        foreach (var p in PointersStuff) p?.SetActive(true);
        soundsOff = false;
        mainControls?.SetActive(true);
        pausePanel?.SetActive(false);
        if (Prefs.GetInt("Controller") == 2) SetWheelImages(true);
    }

    public void MainMenuButton() => Leave(CurbsideGame.MainMenuScene);

    public void RestartButton() => Leave(CurbsideGame.GameplayScene);

    public void NextLevelButton()
    {
        if (Global_Helper.Instance is { } helper) helper.LevelToLoad = helper._data.LevelsUnlocked;
        RestartButton();
    }

    private void Leave(int sceneIndex)
    {
        if (AllAdsSettings.Instance.Exists()) AllAdsSettings.Instance!.RequestInterstitial();
        Time.TimeScale = 1f;
        StartSequence(LoadLevel(sceneIndex));
    }

    private IEnumerator LoadLevel(int levelIndex)
    {
        yield return new WaitScaled(3f);
        Runtime.Scenes.Load(levelIndex);
    }

    public void ChangeCamera()
    {
        if (TDC is not null && TDC.Enabled)
        {
            TDC.Enabled = false;
            if (thisCameraController is not null) thisCameraController.Enabled = true;
            CameraResetButton?.SetActive(true);
        }
        else
        {
            if (thisCameraController is not null) thisCameraController.Enabled = false;
            if (TDC is not null)
            {
                TDC.Enabled = true;
                TDC.distance = TDC.ForwardModeCheck ? 1.15f : -1.15f;
            }
            CameraResetButton?.SetActive(false);
        }
    }

    public IEnumerator Blink()
    {
        bool steady = GameSettings.ReducedMotion(Runtime); // marked for as long, without flashing
        for (int i = 0; i < 10; i++)
        {
            var mr = CarController.collisionObject;
            if (!mr.Exists()) continue;
            if (!steady || i == 0) originalMaterial = mr!.SharedMaterial;
            mr!.SharedMaterial = otherMaterial;
            yield return new WaitScaled(0.25f);
            if (mr.Exists() && (!steady || i == 9)) mr.SharedMaterial = originalMaterial;
            yield return new WaitScaled(0.25f);
        }
    }

    // ---- driving controls ----

    public void SetInitialControllers()
    {
        if (!Prefs.HasKey("Controller")) Prefs.SetInt("Controller", 2);
        switch (Prefs.GetInt("Controller"))
        {
            case 1: ControllerChangeButtons(); break;
            case 2: ControllerChangeSteering(); break;
            case 3: ControllerChangeTilt(); break;
        }
    }

    public void ControllerChangeButtons() =>
        ApplyMode(1, CarController.ControllerType.buttons, arrows: true, wheel: false, steeringBtn: true, tiltBtn: false, buttonsBtn: false, brake1: true);

    public void ControllerChangeSteering() =>
        ApplyMode(2, CarController.ControllerType.steering, arrows: false, wheel: true, steeringBtn: false, tiltBtn: true, buttonsBtn: false, brake1: true);

    public void ControllerChangeTilt() =>
        ApplyMode(3, CarController.ControllerType.tilt, arrows: false, wheel: false, steeringBtn: false, tiltBtn: false, buttonsBtn: true, brake1: false);

    private void ApplyMode(int stored, CarController.ControllerType type, bool arrows, bool wheel, bool steeringBtn, bool tiltBtn, bool buttonsBtn, bool brake1)
    {
        Prefs.SetInt("Controller", stored);
        if (thisCarController is not null) thisCarController.thisController = type;
        leftButton?.SetActive(arrows);
        rightButton?.SetActive(arrows);
        SetWheelImages(wheel);
        steeringControllsButton?.SetActive(steeringBtn);
        tiltControlsButton?.SetActive(tiltBtn);
        buttonControlsButton?.SetActive(buttonsBtn);
        Brake1?.SetActive(brake1);
        Brake2?.SetActive(!brake1);
    }

    public void ToogleAccelerate(bool flag)
    {
        isGasPressed = flag;
        Accelerate = flag;
    }

    public void ToogleBrake(bool flag)
    {
        isBrakePressed = flag;
        Brake = flag;
    }

    public void Toogleft(bool flag)
    {
        isGUIButtonPressed = flag;
        Left = flag;
    }

    public void ToogleRight(bool flag)
    {
        isRightButtonPressed = flag;
        Right = flag;
    }

    public void ReverseButton()
    {
        CarController.reverse = !CarController.reverse;
        reverseGear = !reverseGear;
        // In reverse the views turn round so the player looks over the car towards its rear.
        bool back = CarController.reverse;
        float yaw = back ? 180f : 0f;
        if (TDC is not null)
        {
            TDC.ForwardModeCheck = !back;
            TDC.distance = back ? -1.15f : 1.15f;
        }
        var pivot = thisCameraController?.target;
        if (pivot is not null) pivot.LocalRotation = Rotation.Euler(0, yaw, 0);
        if (CameraControl.instance is not null) CameraControl.instance.rotVal = yaw;
    }

    private void MoveGearLever()
    {
        if (gearLever is null) return;
        var target = CarController.reverse ? new Vector3(-30, -54, 0) : new Vector3(-30, 54, 0);
        var pos = gearLever.Transform.LocalPosition;
        float sq = Vector3.DistanceSquared(pos, target);
        gearLever.Transform.LocalPosition = sq <= 625f ? target : pos + Vector3.Normalize(target - pos) * 25f;
    }
}
