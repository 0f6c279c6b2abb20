/*
 * Exercises three hazard behaviours on a headless runtime stepped at 0.02 s a frame: the timed
 * danger watch, the mover that drives a body to a spot, and the trigger detector. Each test builds
 * its scene inside `rt.Build`, changes flags or positions by hand, runs frames and then checks
 * what the components did. Distances and times are picked so that the expected counts follow from
 * the frame length.
 */
using System.Numerics;
using Curbside.Engine;

namespace Curbside.Game.Tests;

public sealed class DangerTests
{
    [Fact]
    public void TheWatchLogsOneLinePerDetectorInContactEverySecondAndStopsWithTime()
    {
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
        // The log holds a "True" for a detector in contact, so none may appear while all three
        // flags are down.
        Assert.Equal(0, host.Log.Count("True"));
        Assert.False(check.CheckContacts());

        detectors[0].InContact = true;
        detectors[2].InContact = true;
        host.Log.Clear();
        host.RunSeconds(3.01f);
        // Turns come 1.02 s apart, so the 3.01 s window that opens at 5.5 s holds those at about
        // 6.12, 7.14 and 8.16 s. Three turns times two detectors in contact gives 6 lines.
        Assert.Equal(6, host.Log.Count("True"));

        // The flags stay up, so only the stopped game time can silence the watch; the host still
        // runs its frames.
        rt.Time.TimeScale = 0f;
        host.Log.Clear();
        host.RunSeconds(5);
        Assert.Equal(0, host.Log.Count("True"));
    }

    [Fact]
    public void TheSpotMoverStepsAtMostItsSpeedPerPhysicsStepAndLandsOnTheSpot()
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        var rt = host.Runtime;
        var mover = rt.Build(() =>
        {
            var spot = rt.CreateObject("Spot");
            spot.Transform.Position = new Vector3(0, 0, 1);
            var van = rt.CreateObject("Van");
            var body = van.AddComponent<RigidBody>();
            // Kinematic and without gravity, so nothing but the mover changes the van's position.
            body.IsKinematic = true;
            body.UseGravity = false;
            var m = van.AddComponent<MoveTowardsParking>();
            m.ParkingSpot = spot;
            m.Speed = 2f;
            return m;
        });
        host.RunFrames(10);
        Assert.NotNull(mover.ThisRB);
        // At 2 m/s a step of 0.02 s covers 0.04 m, so ten steps reach 0.4 m.
        Assert.Equal(0.4f, mover.Transform.Position.Z, 3);
        host.RunFrames(30);
        // The metre needs 25 steps and 40 have run. Unclamped steps would end at 1.6 m, so exact
        // equality proves the last one stops on the spot.
        Assert.Equal(new Vector3(0, 0, 1), mover.Transform.Position);
    }

    [Fact]
    public void ADetectorSeesObstaclesOnlyAndAnyLeavingBodyClearsItUntilTheNextStayReport()
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        var rt = host.Runtime;
        var (detector, obstacle, stranger) = rt.Build(() =>
        {
            var o = rt.CreateObject("Detector");
            var v = o.AddComponent<BoxCollider>();
            v.IsTrigger = true;
            v.Size = new Vector3(4, 2, 4);
            var d = o.AddComponent<Detector>();
            // Must be added after the Detector: the probe has to hear the exit second to read the
            // flag the detector has just changed.
            o.AddComponent<LeaveProbe>().Detector = d;
            return (d, Box(rt, "Obstacles"), Box(rt, "Untagged"));
        });
        var probe = detector.SceneObject.GetComponent<LeaveProbe>()!;
        stranger.Transform.Position = new Vector3(1, 0, 0);
        host.RunFrames(3);
        Assert.False(detector.InContact);

        obstacle.Transform.Position = new Vector3(-1, 0, 0);
        host.RunFrames(2);
        Assert.True(detector.InContact);

        // The stranger leaves: the flag drops, and the obstacle's stay report of the same step
        // (reports of a step come exits first) sets it again.
        stranger.Transform.Position = new Vector3(30, 0, 0);
        host.RunFrame();
        // Exactly one entry: one body left, and the flag was already down when the probe looked.
        Assert.Equal(new[] { false }, probe.Seen);
        Assert.True(detector.InContact);

        obstacle.Transform.Position = new Vector3(-30, 0, 0);
        host.RunFrames(2);
        // No stay report follows this exit, so the flag stays down.
        Assert.False(detector.InContact);
    }

    /// <summary>Looks at the detector's flag right after the detector heard a collider leave.</summary>
    private sealed class LeaveProbe : Behaviour
    {
        public Detector? Detector;
        public readonly List<bool> Seen = new();

        protected override void OnTriggerLeft(Collider other) => Seen.Add(Detector!.InContact);
    }

    private static SceneObject Box(Runtime rt, string tag)
    {
        var o = rt.CreateObject(tag);
        o.Tag = tag;
        // Parked far outside the 4 m wide trigger volume until a test moves it in.
        o.Transform.Position = new Vector3(-30, 0, 0);
        var body = o.AddComponent<RigidBody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        o.AddComponent<BoxCollider>().Size = Vector3.One;
        return o;
    }
}
