/*
 * Compares the parking guide lines with the path the simulated car really takes, and checks when
 * they are shown. The circle test settles the car at full lock, derives curvature and rear axle
 * position from the four wheels, predicts a corner's path with `GuideLines.Sweep` and then records
 * that corner while driving on. The prediction has to be made first, because it starts from the
 * car's pose at that moment. The other tests cover the stored setting together with the level
 * number, and the strips drawn in a booted level as gear, view, setting and game state change.
 */
using System.Numerics;
using Curbside.Engine;
using Xunit.Abstractions;

namespace Curbside.Game.Tests;

public sealed class GuideLinesTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData(true, true, 1.5f)]
    [InlineData(false, true, 1.5f)]
    [InlineData(true, false, 1.5f)]
    [InlineData(true, true, 3f)]
    // Parking speeds (the car's limit is 4.5 m/s). The drawn lines come from the wheels alone; the
    // tyres' drift makes the driven circle a few per cent wider than that at these speeds.
    public void TheLinesFollowTheCircleTheCornersDriveAtFullLock(bool right, bool reverseGear, float speed)
    {
        using var s = CarScene.Make();
        s.Controller.VelocityLimit = speed;
        if (reverseGear) s.General.ReverseButton();
        if (right) s.Right(true);
        else s.Left(true);
        s.Gas(true);
        // Four seconds let steering and speed settle, so that the car is on a steady circle when
        // the geometry is read; the 40 degree check below confirms the lock.
        s.Seconds(4f);

        var car = s.Car.Car.Transform;
        Assert.Equal(right ? 40f : -40f, s.Car.FrontLeft.SteerAngle, 2);
        var guides = s.Car.Car.AddComponent<GuideLines>();
        guides.frontWheel = s.Car.FrontLeft;
        guides.frontWheel2 = s.Car.FrontRight;
        guides.rearWheel = s.Car.RearLeft;
        guides.rearWheel2 = s.Car.RearRight;
        var (curvature, rearAxle) = guides.Geometry();
        // The rear axle is given as an offset along the car from its origin, so half a wheelbase
        // behind comes out negative.
        Assert.Equal(-PlayerCar.Wheelbase * 0.5f, rearAxle, 2);
        float end = reverseGear ? -PlayerCar.Length * 0.5f : PlayerCar.Length * 0.5f;
        // The outer corner: the one that swings wide.
        var corner = new Vector2(right == reverseGear ? PlayerCar.Width * 0.5f : -PlayerCar.Width * 0.5f, end);
        // Distance along the path is signed: the 21 points are 0.25 m apart and run from 0 to 5 m
        // ahead, or from 0 to -5 m in reverse.
        float sign = reverseGear ? -1f : 1f;

        // The lines drawn now, in the world.
        var start = car.LocalToWorld;
        var predicted = Enumerable.Range(0, 21).Select(i => Flat(Vector3.Transform(Lift(GuideLines.Sweep(corner, sign * i * 0.25f, curvature, rearAxle)), start))).ToList();

        // Where that corner then goes, over a whole circle.
        var driven = new List<Vector2>();
        // The frame count stands for 50 m of driving at any speed: 2000 frames at 1.5 m/s, 1000 at
        // 3 m/s.
        for (int i = 0; i < (int)(60 * 50 / speed); i++)
        {
            s.Frames(1);
            driven.Add(Flat(Vector3.Transform(Lift(corner), car.LocalToWorld)));
        }
        // The mean of points spread evenly round the circle estimates its centre, and the mean
        // distance to it gives the radius.
        var centre = driven.Aggregate(Vector2.Zero, (a, p) => a + p) / driven.Count;
        float measured = driven.Average(p => Vector2.Distance(p, centre));
        float geometric = GuideLines.RadiusOf(corner, curvature, rearAxle);
        // How far each point of the drawn 5 m lies from the path the corner really drove.
        float worst = predicted.Max(p => driven.Take((int)(60 * 8 / speed)).Min(d => Vector2.Distance(p, d)));
        output.WriteLine($"right {right} reverse {reverseGear} at {speed} m/s: corner circle measured {measured:F2} m, from the geometry {geometric:F2} m ({(geometric / measured - 1) * 100:F1} %); the drawn 5 m strays up to {worst:F3} m from the driven path");
        Assert.InRange(geometric / measured, 0.9f, 1.1f);
        // Only the first 8 m driven are searched (320 frames at 1.5 m/s), enough to cover the 5 m
        // line without matching it to a later part of the drive.
        Assert.True(worst < 0.6f, $"the drawn line strays {worst} m from the driven path");
    }

    /// <summary>
    /// An absent setting and -1 both leave the choice to the level number, with 10 the last level
    /// that shows the lines. A stored 0 hides them even on level 3, and 1 shows them even on level
    /// 20.
    /// </summary>
    [Theory]
    [InlineData(null, 3, true)]
    [InlineData(null, 10, true)]
    [InlineData(null, 11, false)]
    [InlineData(-1, 11, false)]
    [InlineData(0, 3, false)]
    [InlineData(1, 20, true)]
    public void TheSettingShowsTheLinesOnTheFirstTenLevelsUnlessThePlayerChooses(int? setting, int level, bool shown)
    {
        var prefs = PreferencesStore.InMemory();
        if (setting is int v) prefs.SetInt(GuideLines.SettingKey, v);
        Assert.Equal(shown, GuideLines.Wanted(prefs, level));
    }

    [Fact]
    public void InALevelTheLinesShowInReverseInTheDrivingViewsAndNotAfterTheEnd()
    {
        var host = new HeadlessHost(new RuntimeOptions { Preferences = PreferencesStore.InMemory() });
        CurbsideGame.Register(host.Runtime);
        // Level 3 with empty preferences is a case where the lines are wanted by default, so at
        // first only the forward gear keeps them hidden.
        LevelRun.Boot(host.Runtime, 3);
        host.RunFrames(3);
        var scene = GameplayScene.Current(host.Runtime)!;
        var guides = scene.GuideLines!;
        var lines = scene.Car.Car.GetComponent<LineRenderer>()!;
        Assert.False(guides.Showing);
        Assert.Empty(lines.Strips);

        scene.General.ReverseButton();
        host.RunFrames(2);
        Assert.True(guides.Showing);
        // Two corner lines of 5 m and three marks across them.
        Assert.Equal(5, lines.Strips.Count);
        var rear = scene.Car.Car.Transform.Position - scene.Car.Car.Transform.Forward * (PlayerCar.Length * 0.5f);
        // This is the straight distance between the ends of the strip. The wheels are not steered
        // here, so it comes close to the full 5 m; a curved line would measure less.
        float reach = Vector3.Distance(lines.Strips[0].Points[^1], lines.Strips[0].Points[0]);
        Assert.InRange(reach, 4.9f, 5.01f);
        // The strip begins at a rear corner, half a car's width from the middle of the rear edge.
        // Height is zeroed on both sides so that only the ground distance counts.
        Assert.InRange(Vector3.Distance(lines.Strips[0].Points[0] with { Y = 0 }, rear with { Y = 0 }), 0.85f, 0.95f);

        scene.General.ChangeCamera(); // the top-down view shows them too
        host.RunFrames(2);
        Assert.True(guides.Showing);

        host.Runtime.Prefs.SetInt(GuideLines.SettingKey, 0);
        host.RunFrames(1);
        Assert.False(guides.Showing);
        Assert.Empty(lines.Strips);

        // The setting goes back to 1 first, so that the end of the game is the only thing left to
        // hide the lines.
        host.Runtime.Prefs.SetInt(GuideLines.SettingKey, 1);
        General.gameOver = true;
        host.RunFrames(1);
        Assert.False(guides.Showing);
        host.Dispose();
    }

    private static Vector3 Lift(Vector2 p) => new(p.X, 0f, p.Y);

    private static Vector2 Flat(Vector3 p) => new(p.X, p.Z);
}
