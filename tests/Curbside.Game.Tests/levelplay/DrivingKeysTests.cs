/*
 * Drives a fully loaded level 1 through simulated keys, gamepad buttons, pointer and focus
 * changes, then checks the HUD and the state of the game. The constructor boots the level with
 * in-memory preferences, and xUnit creates a new instance for each test case, so a test never
 * inherits another's scene. Input takes effect as frames run, which is why the helpers and tests
 * pair input with frames. Where a key stands in for a screen button, a click listener on that
 * button proves the press went through it.
 */
using System.Numerics;
using Curbside.Engine;

namespace Curbside.Game.Tests;

/// <summary>The level with the keyboard and the gamepad: engine start, quick retry, the end panels, pause on focus loss, key chips.</summary>
public sealed class DrivingKeysTests : IDisposable
{
    private readonly HeadlessHost _host;

    public DrivingKeysTests()
    {
        _host = new HeadlessHost(new RuntimeOptions { Preferences = PreferencesStore.InMemory() });
        GameplayBoot.Load(_host, 1);
        _host.RunFrames(3);
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Looked up again on each use, because a retry or level load replaces the scene. Tests that
    /// expect a reload keep the old Parts in a local and compare it with this.
    /// </summary>
    private GameplayScene.Parts Scene => GameplayScene.Current(_host.Runtime)!;

    private SceneObject StartButton => Scene.Hud.StartEngine.SceneObject;

    private static Vector2 CentreOf(SceneObject o)
    {
        // The midpoint of the two corners: bounds of (100, 40) and (300, 80) give (200, 60).
        var (min, max) = o.GetComponent<LayoutRect>()!.ScreenBounds();
        return (min + max) / 2;
    }

    /// <summary>
    /// The button is down for one frame and up for the next, so two calls in a row count as two
    /// separate presses.
    /// </summary>
    private void Pad(GamepadButton b)
    {
        _host.Input.GamepadConnected = true;
        _host.Input.SetGamepadButton(b, true);
        _host.RunFrame();
        _host.Input.SetGamepadButton(b, false);
        _host.RunFrame();
    }

    [Theory]
    [InlineData(Key.E, null)]
    [InlineData(Key.Enter, null)]
    [InlineData(Key.None, GamepadButton.South)]
    public void TheEngineStartsWithAKeyOrTheSouthButtonThroughTheOnScreenButton(Key key, GamepadButton? pad)
    {
        int clicks = 0;
        // Counts presses of the on-screen button itself; a shortcut that started the engine
        // without it would leave the count at 0.
        Scene.Hud.StartEngine.AddListener(() => clicks++);
        Assert.True(StartButton.ActiveInHierarchy);
        if (pad is { } b) Pad(b);
        else _host.TapKey(key);
        Assert.Equal(1, clicks);
        Assert.False(StartButton.ActiveSelf);
        Assert.Contains("Playing Engine Start", _host.Log.Texts(LogLevel.Info));
    }

    [Fact]
    public void TheEngineKeyDoesNothingWhilePausedAndEnterThenPressesResume()
    {
        _host.TapKey(Key.Escape);
        Assert.True(Scene.General.pausePanel!.ActiveSelf);
        _host.TapKey(Key.E);
        // Enter can also start the engine, but while paused it must go to Resume only, so the
        // start button has to survive this tap.
        _host.TapKey(Key.Enter);
        Assert.False(Scene.General.pausePanel.ActiveSelf);
        Assert.True(StartButton.ActiveInHierarchy); // still waiting for its own key
        _host.TapKey(Key.E);
        Assert.False(StartButton.ActiveSelf);
    }

    [Fact]
    public void GasBeforeTheEngineIsStartedMakesTheButtonPulseWithItsKeyShown()
    {
        var prompt = StartButton.GetComponent<StartEnginePrompt>()!;
        var chip = prompt.chip!;
        // With the gas pedal pressed by the mouse, too: the key shows whatever was used last.
        _host.PointerDown(CentreOf(Scene.Hud.Gas.SceneObject));
        _host.RunFrames(10);
        Assert.True(prompt.Pulsing);
        Assert.True(chip.Shown);
        Assert.NotEqual(Vector3.One, StartButton.Transform.LocalScale);
        _host.PointerUp();
        // The prompt keeps pulsing for lingerSeconds after the pedal is let go; the extra 0.1 s
        // steps past that limit.
        _host.RunSeconds(prompt.lingerSeconds + 0.1f);
        Assert.False(prompt.Pulsing);
        Assert.False(chip.Shown);
        Assert.Equal(Vector3.One, StartButton.Transform.LocalScale);
    }

    [Fact]
    public void KeyChipsNameTheKeyOrTheGamepadButtonOfTheInputUsedLast()
    {
        var chips = Scene.Hud.KeyChips;
        Assert.All(chips, c => Assert.False(c.Shown));
        TurnTheCamera(); // so its re-centre button shows
        // Finds the visible chip that is a direct child of the control. The result is null when
        // none is shown, and two visible chips on one control make SingleOrDefault throw, which
        // fails the test.
        string? Shown(SceneObject control) => chips.SingleOrDefault(c => c.Shown && c.SceneObject.Transform.Parent == control.Transform)?.label!.Content;

        _host.TapKey(Key.C);
        _host.TapKey(Key.C);
        Assert.Equal("W", Shown(Scene.Hud.Gas.SceneObject));
        Assert.Equal("E", Shown(StartButton));
        Assert.Equal("V", Shown(Scene.Hud.CameraReset.SceneObject));

        Pad(GamepadButton.North);
        Pad(GamepadButton.North);
        Assert.Equal("RT", Shown(Scene.Hud.Gas.SceneObject));
        Assert.Equal("A", Shown(StartButton));
        Assert.Equal("R3", Shown(Scene.Hud.CameraReset.SceneObject));
        Assert.Equal("Start", Shown(Scene.Hud.Pause.SceneObject));
        // A long name shrinks to stay on its control.
        foreach (var chip in chips.Where(c => c.Shown))
        {
            var (min, max) = chip.SceneObject.GetComponent<LayoutRect>()!.ScreenBounds();
            var (cmin, cmax) = chip.SceneObject.Transform.Parent!.SceneObject.GetComponent<LayoutRect>()!.ScreenBounds();
            // Half a unit of overhang is tolerated at each end: on a control spanning 100 to 160,
            // a chip from 99.5 to 160.5 still passes.
            Assert.True(min.X >= cmin.X - 0.5f && max.X <= cmax.X + 0.5f, $"{chip.label!.Content} chip {min.X}..{max.X} on {cmin.X}..{cmax.X}");
        }

        _host.TapKey(Key.C);
        Assert.Equal("W", Shown(Scene.Hud.Gas.SceneObject));
        Assert.Contains(chips, c => c.Shown && c.label!.Content == "A/D");
        _host.TapKey(Key.M); // the wheel makes way for tilt: its chip goes with it
        Assert.DoesNotContain(chips, c => c.Shown && c.label!.Content == "A/D");
        _host.Click(new Vector2(640, 400)); // the camera pad
        Assert.All(chips, c => Assert.False(c.Shown));
    }

    [Theory]
    [InlineData(Key.V, null)]
    [InlineData(Key.None, GamepadButton.RightStick)]
    public void TheCameraIsRecentredByVOrTheRightStickThroughItsButton(Key key, GamepadButton? pad)
    {
        TurnTheCamera();
        Assert.True(Scene.Hud.CameraReset.SceneObject.ActiveInHierarchy);
        int clicks = 0;
        Scene.Hud.CameraReset.AddListener(() => clicks++);
        if (pad is { } b) Pad(b);
        else _host.TapKey(key);
        Assert.Equal(1, clicks);
        Assert.Equal(0f, CameraControl.instance!.rotVal);
        Assert.False(Scene.Hud.CameraReset.SceneObject.ActiveInHierarchy);
    }

    private void TurnTheCamera()
    {
        // Setting the angle directly takes the place of a drag; the frame that follows lets the
        // HUD notice it and show the re-centre button.
        CameraControl.instance!.rotVal = 40f;
        _host.RunFrame();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheRetryKeyRestartsAtOnceAndTheCarDrivesWithinASecond(bool crashedFirst)
    {
        var before = Scene;
        if (crashedFirst)
        {
            General.gameOver = true;
            // Lets the crash sequence get under way, so the retry has to cut it short rather than
            // merely precede it.
            _host.RunSeconds(1.5f);
        }
        _host.KeyDown(Key.T);
        _host.RunFrame();
        _host.KeyUp(Key.T);
        _host.RunFrame();
        Assert.NotSame(before, Scene);
        Assert.False(General.gameOver);
        var body = Scene.Car.Body;
        var z = body.Transform.Position.Z;
        // Neither E nor Enter is tapped after the retry, so holding W alone must be enough to move
        // the car.
        _host.KeyDown(Key.W);
        // Within one second of the retry key (two frames of it gone already) the car is moving.
        _host.RunSeconds(1f - 2 * _host.FrameTime);
        Assert.True(Scene.Hud.MainControls.ActiveInHierarchy);
        Assert.True(body.Velocity.Length() > 0.3f, $"speed {body.Velocity.Length()}");
        Assert.NotEqual(z, body.Transform.Position.Z);
    }

    [Fact]
    public void TheRetryKeyWorksFromThePadsRightShoulderAndWhilePaused()
    {
        var before = Scene;
        _host.TapKey(Key.Escape);
        // The reload brings a new pause panel that starts hidden, so the restarted level is not
        // left paused.
        Pad(GamepadButton.RightShoulder);
        Assert.NotSame(before, Scene);
        Assert.False(Scene.General.pausePanel!.ActiveSelf);
    }

    [Fact]
    public void OnTheCrashPanelEnterPressesTryAgainWhichKeepsItsThreeSecondWait()
    {
        General.gameOver = true;
        Assert.True(_host.RunUntil(() => Scene.Hud.RestartButtons[1].SceneObject.ActiveInHierarchy, 600));
        // One more frame lets navigation pick up the newly shown panel; Enter presses Try Again
        // because it is the first candidate.
        _host.RunFrame();
        Assert.Same(Scene.Hud.RestartButtons[1], _host.Runtime.Interface.Navigation.Candidates[0]);
        var before = Scene;
        _host.TapKey(Key.Enter);
        // The button starts a three-second wait. At 2.8 s the old scene must still be there, and
        // 0.3 s more passes the limit.
        _host.RunSeconds(2.8f);
        Assert.Same(before, Scene);
        _host.RunSeconds(0.3f);
        Assert.NotSame(before, Scene);
    }

    [Fact]
    public void OnTheCompletePanelEnterPressesNextLevel()
    {
        General.levelComplete = true;
        Assert.True(_host.RunUntil(() => Scene.Hud.NextLevel.SceneObject.ActiveInHierarchy, 600));
        _host.TapKey(Key.Enter);
        // Finishing level 1 on a fresh store unlocks level 2, which is what Next Level selects;
        // 3.1 s also covers its three-second wait.
        _host.RunSeconds(3.1f);
        Assert.Equal(2, Global_Helper.Instance!.LevelToLoad);
    }

    [Fact]
    public void LosingFocusWhileDrivingPausesAndTheGameStaysPausedWhenFocusReturns()
    {
        _host.KeyDown(Key.W);
        _host.RunFrame();
        _host.Runtime.NotifyFocus(false);
        _host.RunFrame();
        Assert.True(Scene.General.pausePanel!.ActiveSelf);
        // No KeyUp has been sent for W yet, so the pedal must be released by the focus loss and
        // not by the key.
        Assert.False(Scene.General.Accelerate);
        _host.Runtime.NotifyFocus(true);
        _host.RunFrames(3);
        Assert.True(Scene.General.pausePanel.ActiveSelf);
        // Losing it again while paused changes nothing; Esc resumes.
        _host.Runtime.NotifyFocus(false);
        _host.KeyUp(Key.W);
        _host.TapKey(Key.Escape);
        Assert.False(Scene.General.pausePanel.ActiveSelf);
    }

    [Fact]
    public void LosingFocusAfterACrashLeavesTheCrashSequenceAlone()
    {
        General.gameOver = true;
        // Two frames let the game react to the crash before focus goes, so the pause request
        // arrives during the crash sequence.
        _host.RunFrames(2);
        _host.Runtime.NotifyFocus(false);
        _host.RunFrame();
        Assert.False(Scene.General.pausePanel!.ActiveSelf);
    }

    [Fact]
    public void TheAutopilotPressesStartEngineAndShowsItsBadgeWhileItDrives()
    {
        var pilot = _host.Runtime.Build(() => Scene.Car.Car.AddComponent<Autopilot>());
        _host.RunFrames(3);
        Assert.False(StartButton.ActiveSelf);
        Assert.Contains("Playing Engine Start", _host.Log.Texts(LogLevel.Info));
        Assert.True(Scene.Hud.AutopilotBadge.ActiveInHierarchy);
        pilot.Enabled = false;
        // No frame runs after the pilot is disabled, so the badge must be hidden by the disabling
        // itself and not by a later update.
        Assert.False(Scene.Hud.AutopilotBadge.ActiveSelf);
    }
}
