/*
 * Tests the rules of General (start, crash, completion, pause, gear and steering mode) on a small
 * hand-built scene instead of a real level. Make creates the Global_Helper, registers a menu scene
 * that only counts its loads and a gameplay scene made of bare objects, loads the latter and runs
 * one frame. Tests usually run a second frame to get the controls shown, then set a static flag or
 * call a button method and step time past the expected delays. The gameOver, levelComplete and
 * soundsOff flags are static and are cleared when a level starts.
 */
using Curbside.Engine;

namespace Curbside.Game.Tests;

public sealed class GeneralTests
{
    private sealed class Level
    {
        public required HeadlessHost Host;
        public required General General;
        public required Global_Helper Helper;
        public required SceneObject Controls, Pause, GameOver, Complete, Crashed, Success, CrashInfo, Sensor;
        public required int[] Loads; // [menu, gameplay]

        public int MenuLoads => Loads[0];

        public int GameplayLoads => Loads[1];
    }

    private static Level Make(int levelsUnlocked = 1, int levelToLoad = 1, int totalLevels = 30)
    {
        var host = new HeadlessHost(new RuntimeOptions { Preferences = PreferencesStore.InMemory() });
        var rt = host.Runtime;
        Level? level = null;
        // Created outside the scene builders, so the counts carry on across reloads. Make's own
        // load already counts, which is why tests expect 1 before a reload and 2 after it.
        int[] loads = new int[2];
        var helper = rt.Build(() =>
        {
            var h = rt.CreateObject("Global").AddComponent<Global_Helper>();
            h.totalLevels = totalLevels;
            return h;
        });
        // Progress is filled in before the scene loads, so General finds these values from its
        // first frame.
        helper._data.LevelsUnlocked = levelsUnlocked;
        helper.LevelToLoad = levelToLoad;

        // Runs again on each load of scene 2 and builds a new General. A Level that Make has
        // already returned keeps pointing at the first scene's objects, so after a reload only its
        // counters and helper are of use.
        void Gameplay(Runtime r)
        {
            SceneObject Obj(string n, bool active)
            {
                var o = r.CreateObject(n);
                o.SetActive(active);
                return o;
            }
            var g = r.CreateObject("General").AddComponent<General>();
            g.mainControls = Obj("controls", false);
            g.pausePanel = Obj("pause", false);
            g.gameoverPanel = Obj("gameover", false);
            g.completePanel = Obj("complete", false);
            g.crashedImage = Obj("crashed", false);
            g.successImage = Obj("success", false);
            g.CrashInfo = Obj("crash info", true);
            g.ReverseSensor = Obj("sensor", true);
            var canvas = r.CreateObject("canvas");
            canvas.AddComponent<Canvas>();
            // Wheel and base hang under their own canvas and not under the controls object, so
            // hiding the controls does not hide them.
            g.steeringWheel = r.CreateObject("wheel", canvas).AddComponent<Image>();
            g.steeringWheelParent = r.CreateObject("wheel base", canvas).AddComponent<Image>();
            g.audio_Source = g.SceneObject.AddComponent<AudioSource>();
            g.success_Clip = new AudioClip("success", 1.5f);
            level = new Level
            {
                Host = host, General = g, Helper = helper,
                Controls = g.mainControls, Pause = g.pausePanel, GameOver = g.gameoverPanel, Complete = g.completePanel,
                Crashed = g.crashedImage, Success = g.successImage, CrashInfo = g.CrashInfo, Sensor = g.ReverseSensor,
                Loads = loads,
            };
        }
        rt.Scenes.Register(1, "menu", _ => loads[0]++);
        rt.Scenes.Register(2, "gameplay", r => { loads[1]++; Gameplay(r); });
        rt.Scenes.Load(2);
        // Starts the scene but stops one frame short of the controls being shown, which lets a
        // test look at the state in between.
        host.RunFrame();
        return level!;
    }

    [Fact]
    public void TheLevelStartsWithClearedFlagsAndShowsTheControlsOneFrameLater()
    {
        // Set before Make to act as leftovers of a previous level; static fields survive the
        // creation of a new host.
        General.gameOver = true;
        General.levelComplete = true;
        General.soundsOff = true;
        var l = Make();
        // The flags of the previous level are cleared before any per-frame work of the new one.
        Assert.False(General.gameOver || General.levelComplete || General.soundsOff);
        Assert.Equal(1f, l.Host.Runtime.Time.TimeScale);
        Assert.Equal(60, l.Host.Runtime.Time.TargetFrameRate);
        Assert.False(l.Controls.ActiveSelf);
        l.Host.RunFrame();
        Assert.True(l.Controls.ActiveSelf);
        // The preferences began empty, so mode 2, the steering wheel, is the default applied at
        // level start.
        Assert.Equal(2, l.Host.Runtime.Prefs.GetInt("Controller"));
    }

    [Fact]
    public void CrashAndParkingInOneStepRunOnlyTheGameOverSequence()
    {
        var l = Make(levelsUnlocked: 1, levelToLoad: 1);
        l.Host.RunFrame();
        General.levelComplete = true;
        // Both flags are up before the next frame, so General sees them together and has to let
        // the crash win.
        General.gameOver = true;
        // Longer than either sequence: the crash panel is due after about 3 s and the complete
        // panel after about 4 s, so a completion running alongside would have shown itself.
        l.Host.RunSeconds(6f);
        Assert.True(l.GameOver.ActiveSelf);
        Assert.False(l.Complete.ActiveSelf);
        Assert.False(l.Success.ActiveSelf);
        Assert.Equal(1, l.Helper._data.LevelsUnlocked);
        Assert.False(l.CrashInfo.ActiveSelf);
        Assert.True(General.soundsOff);
    }

    [Fact]
    public void TheGameOverSequenceCountsRealTime()
    {
        var l = Make();
        l.Host.RunFrame();
        General.gameOver = true;
        l.Host.RunFrame();
        Assert.False(l.Controls.ActiveSelf);
        // The crash image comes one second after the crash and gives way to the panel two seconds
        // later; 0.05 s is the margin for frame steps.
        l.Host.RunSeconds(1.05f);
        Assert.True(l.Crashed.ActiveSelf);
        l.Host.RunSeconds(2f);
        Assert.False(l.Crashed.ActiveSelf);
        Assert.True(l.GameOver.ActiveSelf);
    }

    /// <summary>
    /// Columns are played, unlocked, total, expected unlocked, car 2 and car 3. Playing 10 with 10
    /// unlocked gives 11, which unlocks car 2; 25 gives 26, which unlocks car 3 alone, because this
    /// fresh data never took the step to 11. Playing 4 with 9 unlocked is not the newest level, and
    /// 30 of 30 has no next one.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 30, 2, false, false)]
    [InlineData(10, 10, 30, 11, true, false)]
    [InlineData(25, 25, 30, 26, false, true)]
    [InlineData(4, 9, 30, 9, false, false)]   // an older level replayed changes nothing
    [InlineData(30, 30, 30, 30, false, false)] // the last level changes nothing
    public void CompletingTheNewestLevelUnlocksTheNextAndCarsAtElevenAndTwentySix(
        int played, int unlocked, int total, int expectedUnlocked, bool car2, bool car3)
    {
        var l = Make(levelsUnlocked: unlocked, levelToLoad: played, totalLevels: total);
        l.Host.RunFrame();
        General.levelComplete = true;
        l.Host.RunFrame();
        // The success sound must play in the very frame that notices the completion, well before
        // the success image.
        Assert.Equal(1, l.Host.Runtime.Audio.OneShotCount);
        Assert.False(l.Controls.ActiveSelf);
        // The image and the unlock are checked after two seconds, the complete panel after two
        // more, when the image has to be gone.
        l.Host.RunSeconds(2.05f);
        Assert.True(l.Success.ActiveSelf);
        Assert.Equal(expectedUnlocked, l.Helper._data.LevelsUnlocked);
        Assert.Equal(car2, l.Helper._data.c_unlock[1]);
        Assert.Equal(car3, l.Helper._data.c_unlock[2]);
        l.Host.RunSeconds(2.05f);
        Assert.True(l.Complete.ActiveSelf);
        Assert.False(l.Success.ActiveSelf);
        // A second complete frame starts nothing more.
        l.Host.RunSeconds(3f);
        Assert.Equal(expectedUnlocked, l.Helper._data.LevelsUnlocked);
    }

    [Fact]
    public void NextLevelLoadsTheHighestUnlockedLevelThreeSecondsLater()
    {
        var l = Make(levelsUnlocked: 9, levelToLoad: 4);
        l.Host.RunFrame();
        l.General.NextLevelButton();
        // The target changes at once, from 4 to the highest unlocked 9, while the load itself
        // waits: nothing at 2.9 s, done at 3.1 s.
        Assert.Equal(9, l.Helper.LevelToLoad);
        l.Host.RunSeconds(2.9f);
        Assert.Equal(1, l.GameplayLoads);
        l.Host.RunSeconds(0.2f);
        Assert.Equal(2, l.GameplayLoads);
    }

    [Fact]
    public void RestartPressedTwiceWithinThreeSecondsLoadsOnce()
    {
        var l = Make();
        l.Host.RunFrame();
        l.General.RestartButton();
        l.Host.RunSeconds(1f);
        l.General.RestartButton();
        // The first press is due at 3 s and the second at 4 s; running to 4.5 s passes both, so a
        // surviving second load would make the count 3.
        l.Host.RunSeconds(3.5f);
        // The first load replaces the scene, which ends the second pending load with it.
        Assert.Equal(2, l.GameplayLoads);
        l.Host.RunSeconds(3f);
        Assert.Equal(2, l.GameplayLoads);
    }

    [Fact]
    public void MainMenuLeavesWithoutAnAdsObject()
    {
        var l = Make();
        l.Host.RunFrame();
        l.General.MainMenuButton();
        // The scene has no ads object, and the menu must still load once the three-second wait is
        // over.
        l.Host.RunSeconds(3.1f);
        Assert.Equal(1, l.MenuLoads);
    }

    [Fact]
    public void PauseKeepsTimeScaleAndPedalsAndResumeShowsTheControlsAgain()
    {
        var l = Make();
        l.Host.RunFrame();
        l.General.ToogleAccelerate(true);
        l.General.PauseGameButton();
        // Pausing does not stop the clock: it hides the controls and silences sounds, and a pedal
        // held at that moment stays held.
        Assert.Equal(1f, l.Host.Runtime.Time.TimeScale);
        Assert.True(l.General.Accelerate);
        Assert.True(General.soundsOff);
        Assert.True(l.Pause.ActiveSelf);
        Assert.False(l.Controls.ActiveSelf);
        Assert.False(l.Sensor.ActiveSelf);
        Assert.False(l.CrashInfo.ActiveSelf);
        Assert.False(l.General.steeringWheel!.Enabled);

        l.General.ResumeGameButton();
        Assert.False(General.soundsOff);
        Assert.True(l.Controls.ActiveSelf);
        Assert.False(l.Pause.ActiveSelf);
        Assert.True(l.CrashInfo.ActiveSelf);
        Assert.False(l.Sensor.ActiveSelf); // the sensor display is not shown again here
        Assert.True(l.General.steeringWheel.Enabled); // stored mode 2
    }

    [Fact]
    public void ReversePressedTwiceRestoresForwardAndTheLeverSlidesBack()
    {
        var l = Make();
        var lever = l.Host.Runtime.CreateObject("lever");
        lever.Transform.LocalPosition = new System.Numerics.Vector3(-30, 54, 0);
        l.General.gearLever = lever;
        l.Host.RunFrame();
        l.General.ReverseButton();
        Assert.True(CarController.reverse);
        Assert.True(l.General.reverseGear);
        // The lever moves at most 25 per frame. From 54 to -54 is 108, so four full steps leave 8
        // and the fifth frame ends exactly on the target without overshooting.
        l.Host.RunFrames(5);
        Assert.Equal(new System.Numerics.Vector3(-30, -54, 0), lever.Transform.LocalPosition);
        l.General.ReverseButton();
        Assert.False(CarController.reverse);
        l.Host.RunFrame();
        Assert.Equal(-54f + 25f, lever.Transform.LocalPosition.Y, 3);
        // After the first step to -29 the lever passes -4, 21 and 46, and the last frame covers
        // the remaining 8 to 54.
        l.Host.RunFrames(4);
        Assert.Equal(new System.Numerics.Vector3(-30, 54, 0), lever.Transform.LocalPosition);
    }

    [Theory]
    [InlineData(1, CarController.ControllerType.buttons, true, false)]
    [InlineData(2, CarController.ControllerType.steering, false, true)]
    [InlineData(3, CarController.ControllerType.tilt, false, false)]
    public void TheStoredModeIsApplied(int stored, CarController.ControllerType expected, bool arrows, bool wheel)
    {
        var l = Make();
        var car = l.Host.Runtime.CreateObject("car").AddComponent<CarController>();
        var left = l.Host.Runtime.CreateObject("left");
        l.General.thisCarController = car;
        l.General.leftButton = left;
        // Storing the mode and calling SetInitialControllers directly replaces a reload; the car
        // and arrow button were attached after the level had started.
        l.Host.Runtime.Prefs.SetInt("Controller", stored);
        l.General.SetInitialControllers();
        Assert.Equal(expected, car.thisController);
        Assert.Equal(arrows, left.ActiveSelf);
        Assert.Equal(wheel, l.General.steeringWheel!.Enabled);
    }

    [Fact]
    public void AnUnknownStoredModeAppliesNothing()
    {
        var l = Make();
        var car = l.Host.Runtime.CreateObject("car").AddComponent<CarController>();
        // Tilt differs from the default steering mode, so a fallback to that default would be
        // noticed. The stored 7 must also stay as it is and not be replaced by a valid mode.
        car.thisController = CarController.ControllerType.tilt;
        l.General.thisCarController = car;
        l.Host.Runtime.Prefs.SetInt("Controller", 7);
        l.General.SetInitialControllers();
        Assert.Equal(CarController.ControllerType.tilt, car.thisController);
        Assert.Equal(7, l.Host.Runtime.Prefs.GetInt("Controller"));
    }
}
