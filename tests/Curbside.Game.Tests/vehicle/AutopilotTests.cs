/*
 * Drives a car along a route with the autopilot in a headless host and checks how the run ends.
 * Two tests build a level and run until the static flags General.levelComplete or General.gameOver
 * are set; the third runs a route without a level until the pilot reports that it has parked. Each
 * run has a frame budget, counted at 60 frames a second, so a car that gets stuck fails the test
 * instead of hanging it. Scene objects are created inside rt.Build, and the pilot is given its
 * route there or before the first frame is run.
 */
using System.Numerics;
using Curbside.Engine;
using Xunit.Abstractions;

namespace Curbside.Game.Tests;

/// <summary>The autopilot drives with the player's controls only, so a route it completes is a level a player can complete.</summary>
public sealed class AutopilotTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void DrivesLevelOneIntoTheBay(int controlMode)
    {
        // The control mode is read from the preferences, so it is stored before the host that
        // receives them is made.
        var prefs = PreferencesStore.InMemory();
        prefs.SetInt("Controller", controlMode);
        using var host = new HeadlessHost(new RuntimeOptions { Preferences = prefs });
        var rt = host.Runtime;
        var level = LevelReader.TryLoad(rt.Assets, "Levels/Level_1")!;
        Assert.NotNull(level);
        var pilot = rt.Build(() =>
        {
            rt.CreateObject("General").AddComponent<General>();
            LevelBuilder.Build(rt, level);
            var car = PlayerCar.Build(rt, null, level.Start.Position, level.Start.Rotation);
            var pilot = rt.CreateObject("Autopilot").AddComponent<Autopilot>();
            pilot.car = car.Controller;
            pilot.Drive(level.Route);
            return pilot;
        });
        // A crash ends the run as well as a success, so done alone proves little; the two flags
        // are checked separately below. The budget is 2400 frames, or 40 seconds.
        bool done = host.RunUntil(() => General.levelComplete || General.gameOver, 60 * 40);
        output.WriteLine($"mode {controlMode}: complete {General.levelComplete} after {host.Frames / 60f:F1} s, crashed {General.gameOver}, car at {pilot.car!.Transform.Position}");
        Assert.True(done);
        Assert.True(General.levelComplete);
        Assert.False(General.gameOver);
        // Three further seconds show that the car stays put after completion: no late crash, and a
        // speed of practically zero.
        host.RunSeconds(3f);
        Assert.False(General.gameOver);
        Assert.True(pilot.car.thisrb!.Velocity.Length() < 0.05f);
    }

    [Fact]
    public void WaitsForARisingFloorBlockAndCrossesRightAfterItSinks()
    {
        var prefs = PreferencesStore.InMemory();
        prefs.SetInt("Controller", 1);
        using var host = new HeadlessHost(new RuntimeOptions { Preferences = prefs });
        var rt = host.Runtime;
        // The block rises as the car comes near, whatever speed the route asks for.
        var level = LevelReader.Parse("Levels/Test", """
            {
              "title": "Block", "ground": { "size": [20, 60], "center": [0, 20] }, "start": { "position": [0, 0, 0] },
              "pieces": [
                { "kind": "floorBarrier", "position": [0, 12], "size": [6, 1.2, 0.8], "height": 1.2, "speed": 0.4 },
                { "kind": "bay", "position": [0, 30] }
              ],
              "route": [ { "at": [0, 20], "speed": 4 }, { "at": [0, 30.3], "speed": 1, "park": true } ]
            }
            """);
        var pilot = rt.Build(() =>
        {
            rt.CreateObject("General").AddComponent<General>();
            LevelBuilder.Build(rt, level);
            var car = PlayerCar.Build(rt, null, Vector3.Zero, Quaternion.Identity);
            // The pilot sits on the car itself here and its car field is not set by the test,
            // unlike in the other two tests.
            var pilot = car.Car.AddComponent<Autopilot>();
            pilot.Drive(level.Route);
            return pilot;
        });
        // Starting from the largest float makes the final check fail if the car never passes
        // through the measured stretch.
        float slowest = float.MaxValue;
        bool done = host.RunUntil(() =>
        {
            // While the pilot has no car yet, z counts as 0, which lies outside the measured
            // stretch and keeps the next line from touching a null car.
            var z = pilot.car?.Transform.Position.Z ?? 0f;
            // Speed is sampled between z = 6 and z = 9, clear of the start, where the car also
            // stands still, and short of the block.
            if (z is > 6f and < 9f) slowest = MathF.Min(slowest, pilot.car!.thisrb!.Velocity.Length());
            return General.levelComplete || General.gameOver;
        }, 60 * 60);
        output.WriteLine($"complete {General.levelComplete} after {host.Frames / 60f:F1} s, slowest before the block {slowest:F2} m/s");
        Assert.True(done);
        Assert.True(General.levelComplete);
        Assert.False(General.gameOver);
        Assert.True(slowest < 0.05f, "the car waited at the block");
    }

    [Fact]
    public void ChangesGearAtAStandstillAndStopsOnTheParkPoint()
    {
        using var s = CarScene.Make();
        var pilot = s.Rt.CreateObject("Autopilot").AddComponent<Autopilot>();
        pilot.car = s.Controller;
        // One forward leg to z = 14, then two legs flagged as reverse back to z = 7 and z = 1; the
        // last flag marks the point to park on.
        pilot.Drive(new[]
        {
            new RoutePoint(new Vector3(0, 0, 14), 4f, false, false),
            new RoutePoint(new Vector3(-1.5f, 0, 7), 2f, true, false),
            new RoutePoint(new Vector3(-3, 0, 1), 1f, true, true),
        });
        bool seenReverse = false;
        Assert.True(s.Host.RunUntil(() =>
        {
            // The flag shows the gear of the moment, so it is gathered over every frame of the
            // run.
            seenReverse |= CarController.reverse;
            return pilot.Parked;
        }, 60 * 40));
        var at = s.Car.Car.Transform.Position;
        output.WriteLine($"parked at {at}, facing {s.Car.Car.Transform.EulerAngles.Y:F0}");
        Assert.True(seenReverse);
        Assert.True(CarController.reverse);
        // Height is left out: the distance is measured on the ground plane, and 0.6 is the
        // tolerance around (−3, 1).
        Assert.True(Vector2.Distance(new Vector2(at.X, at.Z), new Vector2(-3, 1)) < 0.6f);
        Assert.False(General.gameOver);
    }
}
