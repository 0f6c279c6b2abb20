/*
 * Tests `ResetCarPosition` alone, on a hand-made scene without the level builder or HUD. `Make`
 * builds the car, the reset points, the fade panel and the button, and runs one frame. Each test
 * then calls `ResetToPredefined` directly and checks where the car went, with later checks at the
 * times when the fade, the body's freeze and the wheel watch end. Runs after a reset add up, so
 * the order of the waits matters.
 */
using System.Numerics;
using Curbside.Engine;

namespace Curbside.Game.Tests;

public sealed class ResetTests
{
    private sealed record Rig(HeadlessHost Host, ResetCarPosition Reset, SceneObject Car, RigidBody Body, CarController Controller,
        SceneObject Fade, SceneObject Button, SceneObject[] Points);

    /// <summary>
    /// Differs from every reset point used here, so a car found at this position can only have been
    /// sent to its start.
    /// </summary>
    private static readonly Vector3 Start = new(0, 0, -10);

    /// <summary>A car at <paramref name="carAt"/> and reset points (name, position, passed) in the order the scene search finds them.</summary>
    private static Rig Make(Vector3 carAt, params (string Name, Vector3 At, bool Passed)[] points)
    {
        // An empty store, so a `FallTutorial` key found later was written by the reset itself.
        var host = new HeadlessHost(new RuntimeOptions { Preferences = PreferencesStore.InMemory() }, frameTime: 0.02f);
        var rt = host.Runtime;
        var rig = rt.Build(() =>
        {
            var ps = points.Select(p =>
            {
                var o = rt.CreateObject(p.Name);
                o.Tag = "ResetPoint";
                o.Transform.Position = p.At;
                // Points face 90 degrees and the starting pose 180, so the car's rotation also
                // tells which pose was taken.
                o.Transform.WorldRotation = Rotation.Euler(0, 90, 0);
                o.AddComponent<RespawnAllowed>().AllowRespawn = p.Passed;
                return o;
            }).ToArray();
            var car = rt.CreateObject("Car");
            car.Transform.Position = carAt;
            var body = car.AddComponent<RigidBody>();
            // The controller is only the holder of the car's leave to touch the ground here.
            var controller = car.AddComponent<CarController>();
            controller.Enabled = false;
            var fade = rt.CreateObject("Screen Fade");
            fade.SetActive(false);
            var button = rt.CreateObject("Reset Car Button");
            var reset = rt.CreateObject("Reset Car Position").AddComponent<ResetCarPosition>();
            reset.CurrentCar = car.Transform;
            reset.RB = body;
            reset.CC = controller;
            reset.InitialPos = Start;
            reset.InitialRotation = Rotation.Euler(0, 180, 0);
            reset.ScrenFadePanel = fade;
            reset.ResetButton = button;
            return new Rig(host, reset, car, body, controller, fade, button, ps);
        });
        // By the time `Make` returns the component has looked for its points, and has put itself
        // and the button away if it found none.
        host.RunFrame();
        return rig;
    }

    [Fact]
    public void TheCarGoesToTheNearestPassedPointAndTiesKeepTheFirstFound()
    {
        var r = Make(new Vector3(0, 0, 0),
            ("Far", new Vector3(0, 0, 30), true),
            ("Tie A", new Vector3(5, 0, 0), true),
            ("Tie B", new Vector3(-5, 0, 0), true));
        r.Reset.ResetToPredefined();
        // The distances are 30, 5 and 5. A later point must be strictly nearer to replace the
        // current best, so the first of the two fives stays.
        Assert.Same(r.Points[1], r.Reset.MinDistanceObj);
        Assert.Equal(5f, r.Reset.MinimumDistance);
        Assert.Equal(new Vector3(5, 0, 0), r.Car.Transform.Position);
        // Measures the angle between the rotations, which tolerates rounding.
        Assert.True(Rotation.Angle(Rotation.Euler(0, 90, 0), r.Car.Transform.WorldRotation) < 0.01f);
    }

    [Fact]
    public void TheFadeHidesTheMoveTheCarDrivesAfterHalfASecondAndTheWheelWatchResumesAfterThree()
    {
        var r = Make(Vector3.Zero, ("A", new Vector3(0, 0, 3), true));
        r.Reset.ResetToPredefined();
        Assert.True(r.Fade.ActiveSelf);
        Assert.True(GetGroundHitScript.Pause);
        // The body is frozen so that physics cannot carry the car off while the screen is covered.
        Assert.Equal(BodyConstraints.FreezeAll, r.Body.Constraints);
        Assert.True(r.Host.Runtime.Prefs.HasKey("FallTutorial"));

        // The waits add up: 0.46 s is just before the half second, and 0.06 s more is just after
        // it.
        r.Host.RunSeconds(0.46f);
        Assert.True(r.Fade.ActiveSelf);
        r.Host.RunSeconds(0.06f);
        Assert.False(r.Fade.ActiveSelf);
        Assert.Equal(BodyConstraints.None, r.Body.Constraints);
        Assert.True(GetGroundHitScript.Pause);
        // The target is not yet recorded as the previous point, though the car can already move.
        Assert.Null(r.Reset.PreviousPoint);

        // About 2.92 s in total, still under three seconds; the next 0.2 s crosses it.
        r.Host.RunSeconds(2.4f);
        Assert.True(GetGroundHitScript.Pause);
        r.Host.RunSeconds(0.2f);
        Assert.False(GetGroundHitScript.Pause);
        Assert.Same(r.Points[0], r.Reset.PreviousPoint);
    }

    [Fact]
    public void ANearestPointNotYetPassedSendsTheCarToThePreviousTargetElseToItsStart()
    {
        // The passed point is about 40.3 m away and the unpassed one 3 m. The nearest is chosen
        // first and only then checked, so the search does not go on to the nearest passed point.
        var r = Make(new Vector3(0, 0, 5),
            ("Passed far away", new Vector3(40, 0, 0), true),
            ("Ahead", new Vector3(0, 0, 8), false));

        // No reset yet: back to the starting pose.
        r.Reset.ResetToPredefined();
        Assert.Equal(Start, r.Car.Transform.Position);
        Assert.True(Rotation.Angle(Rotation.Euler(0, 180, 0), r.Car.Transform.WorldRotation) < 0.01f);
        // Waits out the full three seconds, because `PreviousPoint` is recorded only at the end of
        // the sequence.
        r.Host.RunSeconds(3.1f);
        // The starting pose has an object of its own, so it can serve as a previous target like
        // any point.
        Assert.Same(r.Reset.StartCarObject, r.Reset.PreviousPoint);

        // Reset once to the far point; from near the point ahead, the car goes back to the far one.
        r.Car.Transform.Position = new Vector3(39, 0, 0);
        r.Reset.ResetToPredefined();
        r.Host.RunSeconds(3.1f);
        Assert.Same(r.Points[0], r.Reset.PreviousPoint);
        // One metre from the unpassed point, so the fallback is used again, this time with a
        // recorded target.
        r.Car.Transform.Position = new Vector3(0, 0, 7);
        r.Reset.ResetToPredefined();
        Assert.Equal(new Vector3(40, 0, 0), r.Car.Transform.Position);
    }

    [Theory]
    [InlineData("InitialPoint", true)]
    [InlineData("Reset point 4", false)]
    public void OnlyAPointNamedInitialPointGivesBackTheLeaveToTouchTheGround(string name, bool allowed)
    {
        var r = Make(Vector3.Zero, (name, new Vector3(0, 0, 2), true));
        // Withdrawn first, so a true value afterwards can only come from the reset.
        r.Controller.AllowedToTouchGround = false;
        r.Reset.ResetToPredefined();
        Assert.Equal(allowed, r.Controller.AllowedToTouchGround);
    }

    [Fact]
    public void ALevelWithoutResetPointsPutsTheResetAwayAndAPressOnlyStoresTheHint()
    {
        var r = Make(new Vector3(1, 0, 1));
        Assert.False(r.Reset.SceneObject.ActiveSelf);
        Assert.False(r.Button.ActiveSelf);
        // The direct call still runs on the inactive object. With no point to go to it stops after
        // storing the hint: no pause, no move.
        r.Reset.ResetToPredefined();
        Assert.True(r.Host.Runtime.Prefs.HasKey("FallTutorial"));
        Assert.False(GetGroundHitScript.Pause);
        Assert.Equal(new Vector3(1, 0, 1), r.Car.Transform.Position);
    }
}
