using System.Numerics;
using Curbside.Engine;
using static Curbside.Game.InterfaceKit;

namespace Curbside.Game;

/// <summary>The driving screen: pedals, arrows, wheel, gear, camera and pause buttons, and the panels of a level.</summary>
public sealed class Hud
{
    public required SceneObject MainControls { get; init; }
    public required SceneObject TouchPadArea { get; init; }
    public required PointerTrigger Gas { get; init; }
    public required PointerTrigger Brake1 { get; init; }
    public required PointerTrigger Brake2 { get; init; }
    public required PointerTrigger Left { get; init; }
    public required PointerTrigger Right { get; init; }
    public required SteeringWheel Wheel { get; init; }
    public required Button Gear { get; init; }
    public required Button Pause { get; init; }
    public required Button CameraButton { get; init; }
    public required Button CameraReset { get; init; }
    public required Button ResetCar { get; init; }
    public required Button StartEngine { get; init; }
    public required SceneObject ReverseSensor { get; init; }
    public required Image LeftBar { get; init; }
    public required Image RightBar { get; init; }
    public required Text LeftDistance { get; init; }
    public required Text RightDistance { get; init; }
    public required TiltGauge TiltGauge { get; init; }
    public required Text LevelTitle { get; init; }
    public required Text Hint { get; init; }
    public required Button Resume { get; init; }
    public required SettingsScreen Settings { get; init; }
    public required Button[] MenuButtons { get; init; }
    public required Button[] RestartButtons { get; init; }
    public required Button NextLevel { get; init; }
    public required SceneObject LevelError { get; init; }
    public required Text LevelErrorText { get; init; }
    public required Button LevelErrorMenu { get; init; }
    public required SceneObject AutopilotBadge { get; init; }

    /// <summary>How the driving controls fit a small canvas; <see cref="HintFit"/> is the level hint's group, whose place a notice may share.</summary>
    public required ScreenFit Fit { get; init; }

    public required ScreenFit.Group HintFit { get; init; }

    /// <summary>The key chips of the on-screen controls, by the key they name.</summary>
    public required IReadOnlyList<KeyChip> KeyChips { get; init; }

    /// <summary>Builds the screen on <paramref name="canvas"/> and wires it to <paramref name="g"/>.</summary>
    public static Hud Build(Runtime rt, SceneObject canvas, General g)
    {
        var controls = Fill(rt, canvas, "Main Controls").SceneObject;
        controls.SetActive(false);
        g.mainControls = controls;

        // The orbit pad sits under every other control, so the controls take their own presses.
        var pad = Fill(rt, controls, "Camera Pad");
        pad.Stretch(0, 300, 0, 110);
        pad.SceneObject.AddComponent<Image>().Color = Color.Clear;

        // The controls stand in groups at the corners, so that on a small canvas (a large interface
        // scale) each corner's group can shrink towards its corner and the middle stays clear.
        var pausePlace = Rect(rt, controls, "Pause Place", TopLeft, new Vector2(24, -24), new Vector2(68, 68)).SceneObject;
        var pause = IconButton(rt, pausePlace, "Pause Button", "pause_icon", TopLeft, Vector2.Zero, 68, g.PauseGameButton);
        var title = Label(rt, controls, "Level Title", "", TopLeft, new Vector2(108, -26), new Vector2(560, 36), 30f, Color.White, TextAlign.Left, bold: true);
        var topRight = Rect(rt, controls, "Top Right", TopRight, Vector2.Zero, new Vector2(172, 172)).SceneObject;
        var cameraButton = IconButton(rt, topRight, "Camera Button", "camera_icon", TopRight, new Vector2(-24, -24), 68, g.ChangeCamera);
        var cameraReset = IconButton(rt, topRight, "Camera Reset Button", "restart_icon", TopRight, new Vector2(-24, -104), 68);
        g.CameraResetButton = cameraReset.SceneObject;
        var resetCar = IconButton(rt, topRight, "Reset Car Button", "car_icon", TopRight, new Vector2(-104, -24), 68, backing: new Color(0.45f, 0.2f, 0.15f, 0.88f));

        // The one mode button shown offers the next mode: the current mode's icon, then where it leads.
        var modePlace = Rect(rt, controls, "Mode Place", TopRight, new Vector2(-184, -28), new Vector2(270, 60)).SceneObject;
        var toWheel = ModeButton(rt, modePlace, "Mode Wheel", "buttons_icon", "SWITCH TO WHEEL", g.ControllerChangeSteering);
        var toTilt = ModeButton(rt, modePlace, "Mode Tilt", "wheel_icon", "SWITCH TO TILT", g.ControllerChangeTilt);
        var toButtons = ModeButton(rt, modePlace, "Mode Buttons", "tilt_icon", "SWITCH TO ARROWS", g.ControllerChangeButtons);
        g.steeringControllsButton = toWheel.SceneObject;
        g.tiltControlsButton = toTilt.SceneObject;
        g.buttonControlsButton = toButtons.SceneObject;

        var bottomRight = Rect(rt, controls, "Bottom Right", BottomRight, Vector2.Zero, new Vector2(480, 250)).SceneObject;
        var bottomLeft = Rect(rt, controls, "Bottom Left", BottomLeft, Vector2.Zero, new Vector2(334, 284)).SceneObject;
        var gas = HoldControl(rt, bottomRight, "Gas Pedal", "gas_pedal", BottomRight, new Vector2(-36, 28), new Vector2(118, 196), g.ToogleAccelerate);
        var brake1 = HoldControl(rt, bottomRight, "Brake Pedal", "brake_pedal", BottomRight, new Vector2(-172, 28), new Vector2(142, 142), g.ToogleBrake);
        var brake2 = HoldControl(rt, bottomLeft, "Brake Pedal Left", "brake_pedal", BottomLeft, new Vector2(40, 28), new Vector2(150, 150), g.ToogleBrake);
        g.Brake1 = brake1.SceneObject;
        g.Brake2 = brake2.SceneObject;
        brake2.SceneObject.SetActive(false);

        var left = HoldControl(rt, bottomLeft, "Left Arrow", "arrow_left", BottomLeft, new Vector2(36, 36), new Vector2(138, 138), g.Toogleft);
        var right = HoldControl(rt, bottomLeft, "Right Arrow", "arrow_right", BottomLeft, new Vector2(196, 36), new Vector2(138, 138), g.ToogleRight);
        g.leftButton = left.SceneObject;
        g.rightButton = right.SceneObject;

        var wheelBase = Picture(rt, bottomLeft, "Steering Wheel Base", "ring", BottomLeft, new Vector2(30, 22), new Vector2(262, 262), new Color(1, 1, 1, 0.5f));
        wheelBase.RaycastTarget = false;
        var wheelImage = Picture(rt, wheelBase.SceneObject, "Steering Wheel", "steering_wheel", Middle, Vector2.Zero, new Vector2(240, 240), pivot: Middle);
        var wheel = wheelImage.SceneObject.AddComponent<SteeringWheel>();
        wheel.steeringWheelGraphic = wheelImage;
        // A wheel of one and a half turns each way reaches the front wheels' full lock.
        wheel.maximumSteeringAngle = 540f;
        var wheelTrigger = wheelImage.SceneObject.AddComponent<PointerTrigger>();
        wheelTrigger.Add(PointerTriggerKind.Down, wheel.PressEvent);
        wheelTrigger.Add(PointerTriggerKind.Drag, wheel.DragEvent);
        wheelTrigger.Add(PointerTriggerKind.Up, wheel.ReleaseEvent);
        g.steeringWheel = wheelImage;
        g.steeringWheelParent = wheelBase;

        var gearPlate = Picture(rt, bottomRight, "Gear Plate", "gear_plate", BottomRight, new Vector2(-405, 140), new Vector2(150, 220), pivot: Middle);
        var gear = gearPlate.SceneObject.AddComponent<Button>();
        gear.AddListener(g.ReverseButton);
        // The lever travels 54 above and below the middle, 30 left of its box's centre: the box sits
        // 30 right of the slot so the knob runs in the slot.
        var gearBox = Rect(rt, gearPlate.SceneObject, "Gear Box", Middle, new Vector2(30, 0), new Vector2(150, 220), Middle);
        var lever = Picture(rt, gearBox.SceneObject, "Gear Lever", "gear_lever", Middle, new Vector2(-30, 54), new Vector2(64, 64), pivot: Middle);
        lever.RaycastTarget = false;
        g.gearLever = lever.SceneObject;

        var enginePlace = Rect(rt, controls, "Start Engine Place", BottomMiddle, new Vector2(0, 40), new Vector2(300, 74)).SceneObject;
        var startEngine = TextButton(rt, enginePlace, "Start Engine", "START ENGINE", BottomMiddle, Vector2.Zero, new Vector2(300, 74), Go, null, 30f);

        // The driving screen's buttons have keys of their own; the arrow keys steer instead of moving a focus.
        foreach (var b in new[] { pause, cameraButton, cameraReset, resetCar, toWheel, toTilt, toButtons, gear, startEngine }) b.Navigable = false;

        // Gamepad names as the common pads print them: A south, X west, Y north, the shoulders and triggers.
        var chips = new List<KeyChip>
        {
            Chip(rt, gas.SceneObject, "W", "RT", DrivingAction.Gas), Chip(rt, brake1.SceneObject, "S", "LT", DrivingAction.Brake), Chip(rt, brake2.SceneObject, "S", "LT", DrivingAction.Brake),
            Chip(rt, left.SceneObject, "A", "LS", DrivingAction.SteerLeft), Chip(rt, right.SceneObject, "D", "LS", DrivingAction.SteerRight),
            Chip(rt, wheelBase.SceneObject, "A/D", "LS", DrivingAction.SteerLeft, DrivingAction.SteerRight),
            Chip(rt, gearPlate.SceneObject, "R", "X", DrivingAction.Reverse), Chip(rt, cameraButton.SceneObject, "C", "Y", DrivingAction.Camera), Chip(rt, pause.SceneObject, "Esc", "Start", DrivingAction.Pause),
            Chip(rt, resetCar.SceneObject, "Bksp", "Select", DrivingAction.ResetCar), Chip(rt, cameraReset.SceneObject, "V", "R3", DrivingAction.RecentreCamera),
            Chip(rt, toWheel.SceneObject, "M", "LB", DrivingAction.SwitchMode), Chip(rt, toTilt.SceneObject, "M", "LB", DrivingAction.SwitchMode), Chip(rt, toButtons.SceneObject, "M", "LB", DrivingAction.SwitchMode),
        };
        var engineChip = Chip(rt, startEngine.SceneObject, "E", "A", DrivingAction.StartEngine);
        chips.Add(engineChip);
        startEngine.SceneObject.AddComponent<StartEnginePrompt>().chip = engineChip;

        var badgePlace = Rect(rt, controls, "Autopilot Badge Place", TopLeft, new Vector2(108, -70), new Vector2(190, 38)).SceneObject;
        var badge = Panel(rt, badgePlace, "Autopilot Badge", TopLeft, Vector2.Zero, new Vector2(190, 38), new Color(0.22f, 0.5f, 0.86f, 0.92f), 19f);
        badge.RaycastTarget = false;
        Label(rt, badge.SceneObject, "Text", "AUTOPILOT", Middle, Vector2.Zero, new Vector2(180, 34), 22f, Color.White, bold: true);
        badge.SceneObject.AddComponent<AutopilotBadge>();
        badge.SceneObject.SetActive(false);

        // Rear sensor display: two bars that fill as something gets close behind the car, each with
        // its distance beside it. The display shows in reverse only, when both driving views look
        // back over the car: the car's right rear corner is then on the left of the screen, so the
        // bar of the right-hand sensor (RightBar) is drawn on the left, and LeftBar on the right.
        var sensor = Panel(rt, controls, "Reverse Sensor", TopMiddle, new Vector2(0, -104), new Vector2(560, 84), PanelDark, 18f).SceneObject;
        var (rightBar, rightDistance) = SensorBar(rt, sensor, "RightBar", onLeft: true);
        var (leftBar, leftDistance) = SensorBar(rt, sensor, "LeftBar", onLeft: false);
        sensor.SetActive(false);
        g.ReverseSensor = sensor;

        // Tilt mode's gauge: how far the tilt (on the desktop: the mouse's distance from the
        // window's middle, or the stick) turns the wheels.
        var gaugeHolder = Rect(rt, controls, "Tilt Gauge Holder", BottomMiddle, new Vector2(0, 134), new Vector2(300, 40), BottomMiddle);
        var gauge = Panel(rt, gaugeHolder.SceneObject, "Tilt Gauge", Middle, Vector2.Zero, new Vector2(300, 40), new Color(0.32f, 0.35f, 0.42f, 0.92f), 20f, Middle);
        gauge.RaycastTarget = false;
        var mark = Panel(rt, gauge.SceneObject, "Centre Mark", Middle, Vector2.Zero, new Vector2(4, 26), new Color(1, 1, 1, 0.85f), 2f, Middle);
        mark.RaycastTarget = false;
        var needle = Panel(rt, gauge.SceneObject, "Needle", Middle, Vector2.Zero, new Vector2(30, 30), Accent, 15f, Middle);
        needle.RaycastTarget = false;
        var tiltGauge = gaugeHolder.SceneObject.AddComponent<TiltGauge>();
        tiltGauge.gauge = gauge.SceneObject;
        tiltGauge.needle = needle.SceneObject.GetComponent<LayoutRect>();
        tiltGauge.travel = 300f / 2 - 20f;
        gauge.SceneObject.SetActive(false);

        // Notice with the level's hint; hidden when the level ends and while paused.
        var info = Panel(rt, canvas, "Crash Info", TopMiddle, new Vector2(0, -200), new Vector2(760, 64), new Color(0.07f, 0.09f, 0.13f, 0.75f), 16f).SceneObject;
        var hint = Label(rt, info, "Hint", "", Middle, Vector2.Zero, new Vector2(730, 56), 24f, Color.White);
        info.AddComponent<AutoDisableCrashNotice>(); // the hint steps aside after a few seconds
        g.CrashInfo = info;

        // The banners stand high on the screen, clear of the car in the middle.
        var crashed = Panel(rt, canvas, "Crashed Image", TopMiddle, new Vector2(0, -150), new Vector2(520, 120), new Color(0.86f, 0.2f, 0.16f, 0.95f), 30f).SceneObject;
        Label(rt, crashed, "Text", "CRASH!", Middle, Vector2.Zero, new Vector2(500, 110), 80f, Color.White, bold: true);
        crashed.AddComponent<PanelEntrance>().slide = new Vector2(0, 40f);
        crashed.SetActive(false);
        g.crashedImage = crashed;

        var success = Panel(rt, canvas, "Success Image", TopMiddle, new Vector2(0, -150), new Vector2(520, 120), new Color(0.22f, 0.7f, 0.36f, 0.95f), 30f).SceneObject;
        Label(rt, success, "Text", "PARKED!", Middle, Vector2.Zero, new Vector2(500, 110), 80f, Color.White, bold: true);
        success.AddComponent<PanelEntrance>().slide = new Vector2(0, 40f);
        success.SetActive(false);
        g.successImage = success;

        var (pausePanel, pauseCard) = Modal(rt, canvas, "Pause Panel", "Paused", Ink, new Vector2(520, 530));
        var resume = TextButton(rt, pauseCard, "Resume", "RESUME", Middle, new Vector2(0, 80), new Vector2(360, 76), Go, g.ResumeGameButton);
        resume.GoesBack = true;
        var settingsP = TextButton(rt, pauseCard, "Settings", "SETTINGS", Middle, new Vector2(0, -5), new Vector2(360, 76), Calm);
        var restartP = TextButton(rt, pauseCard, "Restart", "RESTART", Middle, new Vector2(0, -90), new Vector2(360, 76), Calm, g.RestartButton);
        var menuP = TextButton(rt, pauseCard, "Main Menu", "MAIN MENU", Middle, new Vector2(0, -175), new Vector2(360, 76), new Color(0.4f, 0.42f, 0.48f), g.MainMenuButton);
        // On a low canvas the card is shorter, its buttons closer.
        ScreenFit.Of(pausePanel).Prepare += (room, k, tight) =>
        {
            bool low = tight && room.Y / k < 530 + 2 * ScreenFit.Margin;
            pauseCard.GetComponent<LayoutRect>()!.Size = new Vector2(520, low ? 440 : 530);
            var size = new Vector2(360, low ? 68 : 76);
            Move(resume.SceneObject, new Vector2(0, low ? 60 : 80), size);
            Move(settingsP.SceneObject, new Vector2(0, low ? -16 : -5), size);
            Move(restartP.SceneObject, new Vector2(0, low ? -92 : -90), size);
            Move(menuP.SceneObject, new Vector2(0, low ? -168 : -175), size);
        };
        var settingsScreen = SettingsScreen.Build(rt, 20);
        settingsP.AddListener(() => settingsScreen.Open(settingsP));
        g.pausePanel = pausePanel;

        var (overPanel, overCard) = Modal(rt, canvas, "Game Over Panel", "Crashed", Stop, new Vector2(460, 420), aside: true);
        g.crashReason = Label(rt, overCard, "Why", "Every touch counts. Try again!", Middle, new Vector2(0, 50), new Vector2(420, 40), 24f, Ink);
        // The way out appears a moment after the panel, so a tap meant for the pedals cannot restart by accident.
        var overButtons = Fill(rt, overCard, "Restart Buttons").SceneObject;
        var restartO = TextButton(rt, overButtons, "Restart", "TRY AGAIN", Middle, new Vector2(0, -40), new Vector2(360, 76), Go, g.RestartButton);
        var menuO = TextButton(rt, overButtons, "Main Menu", "MAIN MENU", Middle, new Vector2(0, -130), new Vector2(360, 76), new Color(0.4f, 0.42f, 0.48f), g.MainMenuButton);
        menuO.GoesBack = true;
        overButtons.SetActive(false);
        overPanel.AddComponent<OnGameOver>().RestartButtons = overButtons;
        Promotions.BuildEndPanel(rt, overPanel, overCard);
        g.gameoverPanel = overPanel;

        var (donePanel, doneCard) = Modal(rt, canvas, "Complete Panel", "Level complete", Go, new Vector2(460, 640), aside: true);
        var winStars = donePanel.AddComponent<WinStars>();
        winStars.general = g;
        winStars.audioSource = donePanel.AddComponent<AudioSource>();
        winStars.starClip = Sounds.Star;
        winStars.rows = new SceneObject?[3];
        winStars.stars = new Image?[3];
        winStars.reasons = new Text?[3];
        for (int i = 0; i < 3; i++)
        {
            // One line per star: the star and why it was (or was not) earned.
            var row = Panel(rt, doneCard, "Star Row " + (i + 1), Middle, new Vector2(0, 190 - i * 58), new Vector2(420, 50), PanelDark, 25f, Middle);
            winStars.rows[i] = row.SceneObject;
            winStars.stars[i] = Picture(rt, row.SceneObject, "Star", "star", new Vector2(0, 0.5f), new Vector2(14, 0), new Vector2(38, 38), pivot: new Vector2(0, 0.5f));
            winStars.reasons[i] = Label(rt, row.SceneObject, "Reason", "", new Vector2(0, 0.5f), new Vector2(62, 0), new Vector2(346, 44), 22f, Color.White, TextAlign.Left, pivot: new Vector2(0, 0.5f));
        }
        // Each showing of the panel starts from unlit stars.
        donePanel.AddComponent<MakeStarsBlack>().starimages = winStars.stars;
        winStars.newBest = Label(rt, doneCard, "New Best", "New best", Middle, new Vector2(0, 24), new Vector2(400, 40), 30f, Accent, bold: true).SceneObject;
        var next = TextButton(rt, doneCard, "Next Level", "NEXT LEVEL", Middle, new Vector2(0, -52), new Vector2(360, 76), Go, g.NextLevelButton);
        var restartC = TextButton(rt, doneCard, "Restart", "PLAY AGAIN", Middle, new Vector2(0, -140), new Vector2(360, 76), Calm, g.RestartButton);
        var menuC = TextButton(rt, doneCard, "Main Menu", "MAIN MENU", Middle, new Vector2(0, -228), new Vector2(360, 76), new Color(0.4f, 0.42f, 0.48f), g.MainMenuButton);
        menuC.GoesBack = true;
        g.completePanel = donePanel;
        // On a low canvas the card is shorter: the rows and the buttons closer, the buttons lower.
        ScreenFit.Of(donePanel).Prepare += (room, k, tight) =>
        {
            bool low = tight && room.Y / k < 640 + 2 * ScreenFit.Margin;
            doneCard.GetComponent<LayoutRect>()!.Size = new Vector2(460, low ? 540 : 640);
            Move(doneCard.Transform.Find("Title")!.SceneObject, new Vector2(0, low ? -20 : -28), new Vector2(420, 70));
            for (int i = 0; i < 3; i++) Move(winStars.rows[i]!, new Vector2(0, low ? 158 - i * 50 : 190 - i * 58), new Vector2(420, low ? 44 : 50));
            Move(winStars.newBest, new Vector2(0, low ? 12 : 24), new Vector2(400, 40));
            var size = new Vector2(360, 76);
            Move(next.SceneObject, new Vector2(0, -52), size);
            Move(restartC.SceneObject, new Vector2(0, low ? -134 : -140), size);
            Move(menuC.SceneObject, new Vector2(0, low ? -216 : -228), size);
        };
        Promotions.BuildEndPanel(rt, donePanel, doneCard);

        // Shown instead of the level when its file is missing or broken: the reason and the way back.
        var (errorPanel, errorCard) = Modal(rt, canvas, "Level Error Panel", "Can't open this level", Stop, new Vector2(720, 420));
        var errorText = Label(rt, errorCard, "Reason", "", Middle, new Vector2(0, 40), new Vector2(640, 130), 24f, Ink);
        var errorMenu = TextButton(rt, errorCard, "Main Menu", "MAIN MENU", Middle, new Vector2(0, -110), new Vector2(360, 76), Calm, g.MainMenuButton);
        errorMenu.GoesBack = true;

        var fit = DrivingFit(controls, pausePlace, title, topRight, modePlace, badgePlace, bottomLeft, bottomRight, enginePlace, gaugeHolder, sensor, info);
        ScreenFit.Of(crashed).AddCard(crashed.GetComponent<LayoutRect>()!);
        ScreenFit.Of(success).AddCard(success.GetComponent<LayoutRect>()!);

        return new Hud
        {
            Fit = fit, HintFit = fit.Groups[^1],
            LevelError = errorPanel, LevelErrorText = errorText, LevelErrorMenu = errorMenu,
            MainControls = controls, TouchPadArea = pad.SceneObject, Gas = gas, Brake1 = brake1, Brake2 = brake2, Left = left, Right = right,
            Wheel = wheel, Gear = gear, Pause = pause, CameraButton = cameraButton, CameraReset = cameraReset, ResetCar = resetCar,
            StartEngine = startEngine, ReverseSensor = sensor, LeftBar = leftBar, RightBar = rightBar,
            LeftDistance = leftDistance, RightDistance = rightDistance, TiltGauge = tiltGauge, LevelTitle = title, Hint = hint,
            AutopilotBadge = badge.SceneObject, KeyChips = chips,
            Resume = resume, Settings = settingsScreen, MenuButtons = new[] { menuP, menuO, menuC }, RestartButtons = new[] { restartP, restartO, restartC }, NextLevel = next,
        };
    }

    /// <summary>
    /// The driving screen's groups on a small canvas: the corners' controls shrink towards their
    /// corners and the notices in the middle with them; the level title takes the room left
    /// between the pause button and the buttons of the upper right.
    /// </summary>
    private static ScreenFit DrivingFit(SceneObject controls, SceneObject pause, Text title, SceneObject topRight, SceneObject modePlace, SceneObject badge, SceneObject bottomLeft,
        SceneObject bottomRight, SceneObject enginePlace, LayoutRect gauge, SceneObject sensor, SceneObject hint)
    {
        const float titleAt = 108f, titleWidth = 560f, rightGroups = 454f, shortestTitle = 190f;
        var fit = ScreenFit.Of(controls);
        var titleRect = title.SceneObject.GetComponent<LayoutRect>()!;
        var hintRect = hint.GetComponent<LayoutRect>()!;
        var hintText = hint.Transform.Children[0].SceneObject.GetComponent<LayoutRect>()!;
        fit.Prepare = (room, k, tight) =>
        {
            float width = tight ? Math.Clamp(room.X / k - rightGroups - 12f - titleAt, shortestTitle, titleWidth) : titleWidth;
            titleRect.Size = new Vector2(width, titleRect.Size.Y);
            hintRect.Size = new Vector2(tight ? NarrowNotice : 760f, hintRect.Size.Y);
            hintText.Size = hintRect.Size - new Vector2(30, 8);
        };
        foreach (var o in new[] { pause, title.SceneObject, topRight, modePlace, badge, bottomLeft, bottomRight })
            fit.Add(o.GetComponent<LayoutRect>()!);
        // The middle of a small canvas has no room for a row of its own: the start prompt and the
        // tilt gauge stand over the pedals, right of the narrower hint.
        var engine = enginePlace.GetComponent<LayoutRect>()!;
        fit.Add(engine, tight: (room, k) => new ScreenFit.Place(BottomRight, BottomRight, new Vector2(-24 * k, 258 * k)));
        fit.Add(gauge, tight: (room, k) => new ScreenFit.Place(BottomRight, BottomRight, new Vector2(-24 * k, (258 + 74 + 8) * k)));
        // The sensor display steps down below the autopilot's badge, which the middle's narrower room brings over it.
        fit.Add(sensor.GetComponent<LayoutRect>()!, tight: (room, k) => new ScreenFit.Place(TopMiddle, TopMiddle, new Vector2(0, -112 * k)));
        fit.Add(hint.GetComponent<LayoutRect>()!);
        return fit;
    }

    /// <summary>Width of the hint and the notices in its place on a small canvas: their text takes two lines there.</summary>
    public const float NarrowNotice = 360f;

    private static Button ModeButton(Runtime rt, SceneObject place, string name, string currentIcon, string label, Action onClick)
    {
        var img = Panel(rt, place, name, TopRight, Vector2.Zero, new Vector2(270, 60), PanelDark, 22f);
        var b = img.SceneObject.AddComponent<Button>();
        b.AddListener(onClick);
        Picture(rt, img.SceneObject, "Icon", currentIcon, new Vector2(0, 0.5f), new Vector2(14, 0), new Vector2(40, 40), pivot: new Vector2(0, 0.5f)).RaycastTarget = false;
        Label(rt, img.SceneObject, "Label", label, new Vector2(0, 0.5f), new Vector2(64, 0), new Vector2(196, 56), 19f, Color.White, TextAlign.Center, bold: true, pivot: new Vector2(0, 0.5f))
            .RaycastTarget = false;
        return b;
    }

    /// <summary>One sensor bar on its half of the display: a track that the bar fills from the outer end, the distance further out.</summary>
    private static (Image Bar, Text Distance) SensorBar(Runtime rt, SceneObject display, string name, bool onLeft)
    {
        var side = onLeft ? new Vector2(0, 0.5f) : new Vector2(1, 0.5f);
        float dir = onLeft ? 1f : -1f;
        var distance = Label(rt, display, name + " Distance", "", side, new Vector2(dir * 14, 0), new Vector2(92, 44), 24f, Color.White,
            onLeft ? TextAlign.Right : TextAlign.Left, bold: true, pivot: side);
        var track = Panel(rt, display, name + " Track", side, new Vector2(dir * 114, 0), new Vector2(150, 48), new Color(1, 1, 1, 0.14f), 10f, side);
        track.RaycastTarget = false;
        var bar = Panel(rt, track.SceneObject, name, side, Vector2.Zero, new Vector2(150, 48), Go, 10f, side);
        bar.RaycastTarget = false;
        bar.Fill = ImageFill.Horizontal;
        bar.FillFromEnd = !onLeft;
        bar.FillAmount = 0f;
        return (bar, distance);
    }

    /// <summary>A key chip in the upper-left corner of a control, inside its rectangle; it names the gamepad button while the pad was used last.</summary>
    private static KeyChip Chip(Runtime rt, SceneObject control, string key, string? button, params DrivingAction[] actions)
    {
        float room = control.GetComponent<LayoutRect>()?.Size.X ?? 100f;
        float width = MathF.Min(KeyChip.WidthFor(key, 19f), room - 4f);
        var plate = Panel(rt, control, "Key " + key, TopLeft, new Vector2(2, -2), new Vector2(width, 28), Accent, 7f);
        plate.RaycastTarget = false;
        var text = Label(rt, plate.SceneObject, "Key", key, Middle, Vector2.Zero, new Vector2(width - 4, 26), 19f, Ink, bold: true);
        var chip = plate.SceneObject.AddComponent<KeyChip>();
        chip.actions = actions;
        chip.plate = plate;
        chip.label = text;
        chip.key = key;
        chip.button = button;
        chip.maxWidth = room - 4f;
        chip.control = control.GetComponent<Image>();
        plate.Enabled = false;
        text.Enabled = false;
        return chip;
    }
}
