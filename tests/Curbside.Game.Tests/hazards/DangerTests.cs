using System.Numerics;
using Curbside.Engine;
using Curbside.Game;

namespace Curbside.Game.Tests;

public sealed class DangerTests
{
    [Fact]
    public void TheWatchLogsOneLinePerDetectorInContactEverySecondAndStopsWithTime()
    {
        GameStatics.Reset();
        using var host = new HeadlessHost(frameTime: 0.02f);
        var rt = host.Runtime;
        var (check, detectors) = rt.Build(() =>
        {
            var ds = Enumerable.Range(0, 3).Select(i => rt.CreateObject($"Detector {i}").AddComponent<Detector>()).ToArray();
            var c = rt.CreateObject("Danger check").AddComponent<CheckDanger>();
            c.Detectors = ds;
            return (c, ds);
        });

        // Nobody in contact: nothing logged, and each turn takes a second and a frame.
        host.RunSeconds(5.5f);
        Assert.Equal(0, host.Log.Count("True"));
        Assert.False(check.CheckContacts());

        detectors[0].InContact = true;
        detectors[2].InContact = true;
        host.Log.Clear();
        host.RunSeconds(3.01f);
        Assert.Equal(6, host.Log.Count("True"));

        rt.Time.TimeScale = 0f;
        host.Log.Clear();
        host.RunSeconds(5);
        Assert.Equal(0, host.Log.Count("True"));
    }

    [Fact]
    public void TheSpotMoverStepsAtMostItsSpeedPerPhysicsStepAndLandsOnTheSpot()
    {
        GameStatics.Reset();
        using var host = new HeadlessHost(frameTime: 0.02f);
        var rt = host.Runtime;
        var mover = rt.Build(() =>
        {
            var spot = rt.CreateObject("Spot");
            spot.Transform.Position = new Vector3(0, 0, 1);
            var van = rt.CreateObject("Van");
            var body = van.AddComponent<RigidBody>();
            body.IsKinematic = true;
            body.UseGravity = false;
            var m = van.AddComponent<MoveTowardsParking>();
            m.ParkingSpot = spot;
            m.Speed = 2f;
            return m;
        });
        host.RunFrames(10);
        Assert.NotNull(mover.ThisRB);
        Assert.Equal(0.4f, mover.Transform.Position.Z, 3);
        host.RunFrames(30);
        Assert.Equal(new Vector3(0, 0, 1), mover.Transform.Position);
    }
}
