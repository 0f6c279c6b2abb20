/*
 * Drives the fully assembled gameplay scene to check that hazards, HUD and player car are
 * connected to one another. `Boot` loads a numbered level and hands back its parts, and `Drive`
 * puts an autopilot on the car so that it reverses, climbs or falls under real physics. The tests
 * then read the HUD, the stored preferences and the static game state.
 */
using System.Numerics;
using Curbside.Engine;

namespace Curbside.Game.Tests;

/// <summary>The sensors, the reset and the fall hint as the gameplay scene wires them to the player's car.</summary>
public sealed class HazardWiringTests
{
    private static (HeadlessHost Host, GameplayScene.Parts Scene) Boot(int level)
    {
        // A fresh in-memory store means the `FallTutorial` key is absent at the start, so the fall
        // hint can still show.
        var host = new HeadlessHost(new RuntimeOptions { Preferences = PreferencesStore.InMemory() });
        var rt = host.Runtime;
        GameplayBoot.Load(host, level);
        host.RunFrames(3);
        return (host, GameplayScene.Current(rt)!);
    }

    /// <summary>
    /// Returns the pilot so that a test can destroy it when the car must stop following the route.
    /// </summary>
    private static Autopilot Drive(GameplayScene.Parts s, params RoutePoint[] route)
    {
        var pilot = s.Car.Car.AddComponent<Autopilot>();
        pilot.car = s.Car.Controller;
        pilot.Drive(route);
        return pilot;
    }

    [Fact]
    public void TheResetButtonShowsOnlyWhereTheLevelHasResetPoints()
    {
        var (_, flat) = Boot(1);
        Assert.False(flat.Hud.ResetCar.SceneObject.ActiveSelf);
        // The hazard parts exist even on a level without reset points; only the reset object is
        // inactive.
        Assert.False(flat.Hazards!.Reset.SceneObject.ActiveSelf);

        var (_, planks) = Boot(6);
        Assert.True(planks.Hud.ResetCar.SceneObject.ActiveSelf);
        Assert.Single(planks.Hazards!.Reset.ZeroPoint);
        Assert.Equal("InitialPoint", planks.Hazards.Reset.ZeroPoint[0].Name);
        Assert.Same(planks.Car.Car.Transform, planks.Hazards.Reset.CurrentCar);
        // All wheels share one hint panel, so whichever wheel lands shows the same object.
        Assert.All(planks.Hazards.Wheels, w => Assert.Same(planks.Hazards.FallNotice, w.FellTutorial));
    }

    [Fact]
    public void BackingTowardsTheWallFillsTheBarsAndTheDisplayGoesOnceParked()
    {
        var (host, s) = Boot(3);
        host.RunFrames(2);
        Assert.False(s.Hud.ReverseSensor.ActiveSelf);
        var fills = new List<float>();
        Drive(s, new RoutePoint(new Vector3(0, 0, -10.2f), 1.2f, Reverse: true, Park: true));
        Assert.True(host.RunUntil(() =>
        {
            // The condition doubles as a sampler on each check. Fills are recorded only while the
            // display is visible, so values held by hidden bars do not count.
            if (s.Hud.ReverseSensor.ActiveInHierarchy) fills.Add(s.Hud.LeftBar.FillAmount);
            return General.levelComplete;
        }, 60 * 30));
        // The level is made as soon as the whole car is between the lines, still a metre and
        // more from the wall: the bars have shown it coming, not yet close.
        Assert.Contains(0f, fills);
        // 0.3 is the step for a distance of a metre or more; 0 before it means nothing was in
        // range yet.
        Assert.Contains(0.3f, fills);
        // The display goes at the next physics step (a 1/60 s frame may hold none).
        host.RunFrames(2);
        Assert.False(s.Hud.ReverseSensor.ActiveSelf);
    }

    [Fact]
    public void ACarThatFallsOffThePlankShowsTheHintOnceAndTheResetPutsItBeforeThePlank()
    {
        var (host, s) = Boot(6);
        var car = s.Car;
        // Up the plank, then off its right edge.
        var pilot = Drive(s,
            new RoutePoint(new Vector3(0, 0, 12), 2.5f, false, false),
            new RoutePoint(new Vector3(0, 0, 18), 2f, false, false),
            new RoutePoint(new Vector3(2.2f, 0, 22), 1.5f, false, true));
        Assert.True(host.RunUntil(() => s.Hazards!.FallNotice.ActiveSelf, 60 * 20), "the car never landed on the floor");
        Assert.False(car.Controller.AllowedToTouchGround);
        Assert.True(host.Runtime.Prefs.HasKey("FallTutorial"));
        // A fall off the plank shows the hint and does not end the game.
        Assert.False(General.gameOver);

        // The pilot would steer the car away from the reset point, and an open throttle would do
        // the same, so both go and the brake is held before the reset.
        host.Runtime.Destroy(pilot);
        s.General.ToogleAccelerate(false);
        s.General.ToogleBrake(true);
        // Goes through the real HUD button, which also proves that the button reaches the reset.
        host.Click(s.Hud.ResetCar.SceneObject.GetComponent<LayoutRect>()!);
        Assert.True(s.Hazards!.FadePanel.ActiveSelf);
        Assert.True(GetGroundHitScript.Pause);
        // Leave returns because this level's only reset point is named `InitialPoint`.
        Assert.True(car.Controller.AllowedToTouchGround);
        Assert.Equal(8f, car.Car.Transform.Position.Z, 1);
        // Just past the three seconds after which the wheel watch resumes.
        host.RunSeconds(3.1f);
        Assert.False(s.Hazards.FadePanel.ActiveSelf);
        Assert.False(GetGroundHitScript.Pause);
        Assert.Equal(BodyConstraints.None, car.Body.Constraints);
        Assert.False(General.gameOver);
        // Compared in whole metres now, because physics has held the car since it was released.
        Assert.Equal(8f, car.Car.Transform.Position.Z, 0);
        Assert.True(car.Car.Transform.Position.Y < 0.1f);
    }
}
