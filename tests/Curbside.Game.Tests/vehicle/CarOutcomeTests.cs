/*
 * Brings the car together with walls and tagged trigger volumes and checks the flags that decide
 * the level: the static General.gameOver and General.levelComplete, and the controller's own
 * state. In most tests the car drives into the object under gas. Where the exact physics step
 * matters, StepScript moves the objects onto the car instead, with a frame time chosen to hold one
 * or two steps.
 */
using System.Numerics;
using Curbside.Engine;

namespace Curbside.Game.Tests;

/// <summary>How a level ends for the car: an obstacle touched, the parking bay reached, and the other trigger volumes.</summary>
public sealed class CarOutcomeTests
{
    /// <summary>Runs one queued action at each physics step, before the world step (a script moving the level).</summary>
    private sealed class StepScript : Behaviour
    {
        /// <summary>
        /// Filled between frames. Entries are used one per physics step, so two of them land in the
        /// same frame only if that frame holds two steps.
        /// </summary>
        public readonly Queue<Action> Steps = new();

        protected override void OnPhysicsStep()
        {
            if (Steps.Count > 0) Steps.Dequeue()();
        }
    }

    [Fact]
    public void FirstObstacleTouchedEndsTheLevelFreezesTheCarAndBlinksTheObstacleTenTimes()
    {
        using var s = CarScene.Make();
        var (wall, look) = s.Obstacle(new Vector3(0, 0.6f, 5f), new Vector3(6, 1.2f, 0.4f));
        // Kept to show that blinking gives back the same material instance, not a look-alike.
        var original = look.SharedMaterial;
        s.Gas(true);
        Assert.NotNull(s.SecondsUntil(() => General.gameOver, 5f));
        var at = s.Car.Car.Transform.Position;
        Assert.Equal(BodyConstraints.FreezeAll, s.Body.Constraints);
        Assert.Same(look, CarController.collisionObject);
        Assert.Equal(1, s.Car.CrashSound.PlayCount);
        Assert.True(s.Controller.Invlunerable);

        int flashes = 0;
        bool lit = false;
        bool taggedWhileBlinking = true;
        for (int i = 0; i < 60 * 6; i++)
        {
            s.Frames(1);
            bool now = look.SharedMaterial == s.Controller.otherMaterial;
            // Counts only the change from normal to blinking material, so a flash lasting several
            // frames is one: normal, lit, lit, normal, lit makes two.
            if (now && !lit) flashes++;
            lit = now;
            // The tag is checked for the first 240 of the 360 frames only; by the end blinking is
            // over and the tag must be back.
            if (i < 60 * 4 && look.SceneObject.Tag != "Blinking") taggedWhileBlinking = false;
        }
        Assert.Equal(10, flashes);
        Assert.True(taggedWhileBlinking);
        Assert.Equal("Obstacles", look.SceneObject.Tag);
        Assert.Same(original, look.SharedMaterial);
        // It was set at the moment of the crash and has to be cleared once the blinking is over.
        Assert.False(s.Controller.Invlunerable);
        // Frozen in place although the gas is still held.
        Assert.True(Vector3.Distance(at, s.Car.Car.Transform.Position) < 1e-4f);
        Assert.Equal(1, s.Car.CrashSound.PlayCount);
        Assert.Equal("Obstacles", wall.SceneObject.Tag);
    }

    /// <summary>
    /// The rows are an obstacle already blinking, an obstacle without a renderer, and a plain wall,
    /// which may stop the car but must not end the level.
    /// </summary>
    [Theory]
    [InlineData("Blinking", true, true)]
    [InlineData("Obstacles", false, true)]
    [InlineData("Untagged", true, false)]
    public void AnythingTaggedAsAnObstacleEndsTheLevel(string tag, bool withRenderer, bool ends)
    {
        using var s = CarScene.Make();
        var (wall, look) = s.Obstacle(new Vector3(0, 0.6f, 5f), new Vector3(6, 1.2f, 0.4f), tag);
        // Only the renderer goes; the wall itself can still be hit.
        if (!withRenderer) s.Rt.Destroy(look);
        s.Gas(true);
        s.Seconds(3f);
        Assert.Equal(ends, General.gameOver);
        if (!ends) return;
        // A renderer already blinking (or none at all) does not blink again.
        Assert.Equal(withRenderer ? look : null, CarController.collisionObject);
        s.Seconds(1f);
        Assert.NotSame(s.Controller.otherMaterial, look.SharedMaterial);
        Assert.Equal(tag, wall.SceneObject.Tag);
    }

    [Fact]
    public void InsideTheParkingTriggerAtAFrameCompletesTheLevelAndSwitchesToTheParkingCamera()
    {
        using var s = CarScene.Make();
        var cam = s.Rt.CreateObject("Camera");
        var driving = cam.AddComponent<CameraControl>();
        var win = cam.AddComponent<WinningCamera>();
        // Starts disabled, so finding it enabled later proves that the switch happened.
        win.Enabled = false;
        s.Controller.CC = driving;
        s.Controller.WinCameraS = win;
        s.Trigger("Col01", new Vector3(0, 0.6f, 6f), new Vector3(0.6f, 1.2f, 0.3f));
        s.Gas(true);
        Assert.NotNull(s.SecondsUntil(() => s.Controller.InParkingTrigger, 5f));
        // The frame whose physics step entered the bay completes the level.
        Assert.True(General.levelComplete);
        Assert.False(driving.Enabled);
        Assert.True(win.Enabled);
        Assert.False(General.gameOver);
    }

    [Fact]
    public void LeavingTheParkingTriggerBeforeTheFrameDoesNotComplete()
    {
        // A 0.04 s frame holds two physics steps of 0.02 s, which lets the bay come and go between
        // two frame updates.
        using var s = CarScene.Make(frameTime: 0.04f);
        var trigger = s.Trigger("Col01", new Vector3(0, 0.6f, 30f), new Vector3(0.6f, 1.2f, 0.3f));
        var script = s.Rt.CreateObject("Level script").AddComponent<StepScript>();
        s.Frames(1);
        // Two physics steps in one frame: the bay comes over the car, then goes again.
        script.Steps.Enqueue(() => trigger.Transform.Position = new Vector3(0, 0.6f, 0));
        script.Steps.Enqueue(() => trigger.Transform.Position = new Vector3(0, 0.6f, 30f));
        s.Frames(1);
        Assert.False(s.Controller.InParkingTrigger);
        // Two more frames show that the short visit does not complete the level late.
        s.Frames(2);
        Assert.False(General.levelComplete);

        // Staying over a frame does complete.
        script.Steps.Enqueue(() => trigger.Transform.Position = new Vector3(0, 0.6f, 0));
        // With a single entry queued nothing moves the bay away again, so it is still there when
        // the frame update looks.
        s.Frames(2);
        Assert.True(General.levelComplete);
    }

    [Fact]
    public void CrashAndParkingInOneStepEndInGameOverOnly()
    {
        // One physics step per frame, so the queued action and its effects can be checked frame by
        // frame.
        using var s = CarScene.Make(frameTime: 0.02f);
        var crashed = s.Rt.CreateObject("crashed image");
        var success = s.Rt.CreateObject("success image");
        // Both images start hidden, so the one showing at the end was put there by the outcome.
        crashed.SetActive(false);
        success.SetActive(false);
        s.General.crashedImage = crashed;
        s.General.successImage = success;
        var trigger = s.Trigger("Col01", new Vector3(0, 0.6f, 30f), new Vector3(0.6f, 1.2f, 0.3f));
        var (wall, _) = s.Obstacle(new Vector3(0, 0.6f, 40f), new Vector3(3, 1.2f, 0.4f));
        var script = s.Rt.CreateObject("Level script").AddComponent<StepScript>();
        s.Frames(1);
        // In one step the bay arrives around the car and a wall against its nose.
        script.Steps.Enqueue(() =>
        {
            trigger.Transform.Position = new Vector3(0, 0.6f, 0);
            // The wall is 0.4 m deep, so its near face comes to z = 2.15.
            wall.Transform.Position = new Vector3(0, 0.6f, 2.35f);
        });
        s.Frames(1);
        Assert.True(s.Controller.InParkingTrigger);
        Assert.True(General.gameOver);
        s.Frames(1);
        // The level still counts as complete one frame after the crash, so both flags are true
        // together. Code that shows the result has to let gameOver win, which the images confirm
        // below.
        Assert.True(General.levelComplete);
        s.Seconds(2.5f);
        Assert.True(crashed.ActiveSelf);
        Assert.False(success.ActiveSelf);
    }

    [Fact]
    public void OtherVolumesStopTheParkedCarAllowRespawnAndMarkPlanks()
    {
        using var s = CarScene.Make();
        var reset = s.Trigger("ResetPoint", new Vector3(0, 0.6f, 5f), new Vector3(3, 1.2f, 0.5f));
        var respawn = reset.SceneObject.AddComponent<RespawnAllowed>();
        s.Trigger("PlankStart", new Vector3(0, 0.6f, 8f), new Vector3(3, 1.2f, 0.5f));
        s.Gas(true);
        // The reset volume lies at 5 m and the plank at 8 m, so once the plank has reacted the car
        // has already gone through the reset volume.
        Assert.NotNull(s.SecondsUntil(() => !s.Controller.AllowedToTouchGround, 5f));
        Assert.True(respawn.AllowRespawn);
        // Placed relative to the car, since how far it has driven by now depends on its
        // acceleration.
        s.Trigger("PlankLeave", new Vector3(0, 0.6f, s.Car.Car.Transform.Position.Z + 6f), new Vector3(3, 1.2f, 0.5f));
        Assert.NotNull(s.SecondsUntil(() => s.Controller.AllowedToTouchGround, 5f));

        // A stop volume holds the car only once the level is complete.
        s.Trigger("Col02", new Vector3(0, 0.6f, s.Car.Car.Transform.Position.Z + 6f), new Vector3(3, 1.2f, 0.5f));
        s.Seconds(2.5f);
        Assert.Equal(BodyConstraints.None, s.Body.Constraints);
        // The flag is set by hand, and a further volume ahead gives the car a new one to enter
        // with the flag already true.
        General.levelComplete = true;
        s.Trigger("Col02", new Vector3(0, 0.6f, s.Car.Car.Transform.Position.Z + 6f), new Vector3(3, 1.2f, 0.5f));
        Assert.NotNull(s.SecondsUntil(() => s.Body.Constraints == BodyConstraints.FreezeAll, 3f));
    }

    [Fact]
    public void AfterACrashTheParkingTriggerIsIgnored()
    {
        using var s = CarScene.Make();
        // Set by hand before any time runs and with the bay already over the car, so the very
        // first contact has to be ignored.
        General.gameOver = true;
        s.Trigger("Col01", new Vector3(0, 0.6f, 0f), new Vector3(3f, 1.2f, 3f));
        s.Seconds(0.5f);
        Assert.False(s.Controller.InParkingTrigger);
        Assert.False(General.levelComplete);
    }
}
