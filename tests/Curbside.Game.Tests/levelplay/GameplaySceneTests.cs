/*
 * Boots the real gameplay scene and checks that the level, the HUD and the controls are wired
 * together. Boot loads a chosen level through GameplayBoot and returns the host with the scene's
 * parts; the tests then press actual screen positions, so layout and hit testing are exercised
 * along with the handlers. The reflective floor test instead writes its own level file to a
 * temporary content folder and does the registration, settings and scene load itself, in that
 * order.
 */
using System.Numerics;
using Curbside.Engine;

namespace Curbside.Game.Tests;

public sealed class GameplaySceneTests
{
    private static (HeadlessHost Host, GameplayScene.Parts Scene) Boot(int level = 1)
    {
        var host = new HeadlessHost(new RuntimeOptions { Preferences = PreferencesStore.InMemory() });
        GameplayBoot.Load(host, level);
        host.RunFrames(3); // scene start, controls shown, controls started
        return (host, GameplayScene.Current(host.Runtime)!);
    }

    private static Vector2 CentreOf(SceneObject o)
    {
        var (min, max) = o.GetComponent<LayoutRect>()!.ScreenBounds();
        return (min + max) / 2;
    }

    [Fact]
    public void TheLevelIsBuiltAndTheDrivingScreenShowsTheStoredMode()
    {
        var (host, s) = Boot();
        Assert.Equal("Level_1", s.LevelManager.currentLevel!.Name);
        Assert.True(s.Hud.MainControls.ActiveInHierarchy);
        Assert.StartsWith("Level 1 · ", s.Hud.LevelTitle.Content);
        // Wheel mode by default: the wheel is shown, the arrows hidden, the next mode offered is tilt.
        Assert.True(s.General.steeringWheel!.Enabled);
        Assert.False(s.Hud.Left.SceneObject.ActiveSelf);
        Assert.True(s.General.tiltControlsButton!.ActiveSelf);
        Assert.Single(host.Runtime.FindObjectsOfType<Global_Helper>());
    }

    [Fact]
    public void TheBannerAndTheMirrorStartBeforeTheLevelManagerYetShowTheLevel()
    {
        var (host, s) = Boot(3);
        // The position in this list stands for the order in which behaviours start. Banner and
        // mirror come before the level manager, so they cannot rely on its having run, yet the
        // texts below must already match the level.
        var behaviours = host.Runtime.FindObjectsOfType<Behaviour>(includeInactive: true);
        int manager = behaviours.IndexOf(s.LevelManager);
        Assert.True(behaviours.IndexOf(s.General.SceneObject.GetComponent<LevelBanner>()!) < manager);
        Assert.True(behaviours.IndexOf(s.General.SceneObject.GetComponent<ReflectiveFloor>()!) < manager);
        Assert.Equal($"Level 3 · {s.Level.Definition!.Title}", s.Hud.LevelTitle.Content);
        Assert.Equal(s.Level.Definition.Hint, s.Hud.Hint.Content);
        Assert.Same(s.Level.Definition, s.LevelManager.Definition);
    }

    [Fact]
    public void HoldingThePedalsOnScreenDrivesTheButtonStates()
    {
        var (host, s) = Boot();
        host.PointerDown(CentreOf(s.Hud.Gas.SceneObject));
        Assert.True(s.General.Accelerate);
        Assert.True(s.General.isGasPressed);
        host.PointerUp();
        Assert.False(s.General.Accelerate);

        // A second pointer id acts as another finger; the release has to name the same id, or the
        // brake would stay held.
        host.PointerDown(CentreOf(s.Hud.Brake1.SceneObject), id: 1);
        Assert.True(s.General.Brake);
        host.PointerUp(id: 1);
        Assert.False(s.General.Brake);
    }

    [Fact]
    public void TheModeButtonsCycleWheelTiltArrows()
    {
        var (host, s) = Boot();
        // The stored values are 1 for arrows, 2 for wheel and 3 for tilt. Starting from the
        // default 2, each click uses the button that offers the next mode, so the store goes 3, 1
        // and back to 2.
        host.Click(s.General.tiltControlsButton!.GetComponent<LayoutRect>()!);
        Assert.Equal(3, host.Runtime.Prefs.GetInt("Controller"));
        Assert.True(s.General.Brake2!.ActiveSelf);
        host.Click(s.General.buttonControlsButton!.GetComponent<LayoutRect>()!);
        Assert.Equal(1, host.Runtime.Prefs.GetInt("Controller"));
        Assert.True(s.Hud.Left.SceneObject.ActiveSelf);
        host.Click(s.General.steeringControllsButton!.GetComponent<LayoutRect>()!);
        Assert.Equal(2, host.Runtime.Prefs.GetInt("Controller"));
    }

    [Fact]
    public void PauseAndResumeByTheButtons()
    {
        var (host, s) = Boot();
        host.Click(s.Hud.Pause.SceneObject.GetComponent<LayoutRect>()!);
        Assert.True(s.General.pausePanel!.ActiveSelf);
        Assert.False(s.Hud.MainControls.ActiveSelf);
        host.Click(s.Hud.Resume.SceneObject.GetComponent<LayoutRect>()!);
        Assert.False(s.General.pausePanel.ActiveSelf);
        Assert.True(s.Hud.MainControls.ActiveSelf);
    }

    [Fact]
    public void ALevelWithoutAFileShowsWhyAndTheWayBack()
    {
        // There is no file for level 99, so the load has to end in the error panel instead of a
        // built level.
        var (host, s) = Boot(level: 99);
        Assert.True(s.Hud.LevelError.ActiveInHierarchy);
        Assert.Contains("Levels/Level_99", s.Hud.LevelErrorText.Content);
        var y = s.Car.Car.Transform.Position.Y;
        host.RunSeconds(2f);
        Assert.Equal(y, s.Car.Car.Transform.Position.Y, 3); // held, not falling through an empty world
        host.Click(s.Hud.LevelErrorMenu.SceneObject.GetComponent<LayoutRect>()!);
        // Leaving for the menu waits three seconds, so 3.2 s is enough for the menu scene to
        // become active.
        host.RunSeconds(3.2f);
        Assert.Equal(CurbsideGame.MainMenuScene, host.Runtime.Scenes.ActiveIndex);
    }

    [Fact]
    public void DraggingTheWheelTurnsIt()
    {
        var (host, s) = Boot();
        var c = s.Hud.Wheel.CenterPoint;
        // Confirms first that the wheel is what a press at this point reaches; a control lying
        // over it would otherwise show up only as a wrong angle.
        var hit = host.Runtime.Interface.HitTest(c + new Vector2(0, 100));
        Assert.True(hit is not null, $"nothing hit at {c}");
        Assert.Equal("Steering Wheel", hit!.SceneObject.Name);
        host.PointerDown(c + new Vector2(0, 100));
        // Both points lie 100 from the centre, one on each axis, so the drag covers a quarter
        // circle and must read as 90 degrees.
        host.PointerMove(c + new Vector2(100, 0));
        Assert.Equal(90f, SteeringWheel.wheelAngle, 1);
        host.PointerUp();
        // After release the wheel turns back by itself over several frames and must settle at
        // exactly 0 within these 20.
        host.RunFrames(20);
        Assert.Equal(0f, SteeringWheel.wheelAngle);
    }
}

public sealed class ReflectiveFloorTests
{
    [Fact]
    public void AReflectiveFloorGetsTheReflectionInItsOwnMaterial()
    {
        // The random suffix gives each run its own folder, so runs side by side cannot overwrite
        // each other's level; the finally block removes it even when an assertion fails.
        string content = Path.Combine(Path.GetTempPath(), "curbside-mirror-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(content, "Levels"));
        File.WriteAllText(Path.Combine(content, "Levels", "Level_1.json"), """
            { "title": "Showroom", "ground": { "size": [30, 30], "reflective": true }, "start": {},
              "pieces": [ { "kind": "bay", "position": [0, 10] } ] }
            """);
        try
        {
            var host = new HeadlessHost(new RuntimeOptions { ContentRoot = content, Preferences = PreferencesStore.InMemory() });
            CurbsideGame.Register(host.Runtime);
            GameSettings.Of(host.Runtime).Set(Settings.Reflections, 1); // off on the Low preset
            // The helper and its LevelToLoad must exist before the scene loads, since they decide
            // that Level_1.json from the temporary folder is built.
            var helper = host.Runtime.Build(() => host.Runtime.CreateObject("Global").AddComponent<Global_Helper>());
            helper.LevelToLoad = 1;
            host.Runtime.Scenes.Load(CurbsideGame.GameplayScene);
            host.RunFrames(3);

            var reflection = host.Runtime.FindObjectOfType<ReflectionManager>();
            Assert.NotNull(reflection);
            Assert.Equal(LevelBuilder.ReflectiveFloorName, reflection!.PlaneSurface!.Name);
            // The texture the manager renders into must be the very one the floor's material
            // shows; an equal copy would never receive the picture.
            Assert.Same(reflection.m_rendertexture, reflection.Mat!.Reflection);
            Assert.Equal((640, 360), (reflection.m_rendertexture!.Width, reflection.m_rendertexture.Height));
            // The shared ground material of ordinary levels never carries a reflection.
            Assert.Null(Palette.Shared(host.Runtime, "ground asphalt", Palette.Asphalt, "asphalt", 0.1f, 4f).Reflection);
        }
        finally
        {
            Directory.Delete(content, true);
        }
    }
}
