/*
 * Checks GetGroundHitScript, which marks the car stuck after ten seconds without ground contact
 * and shows a hint for a fall onto the floor. Airborne builds a lone wheel over nothing, while
 * OverTheFloor builds a held car that Land lowers onto a tagged floor. Time moves in frames of
 * 0.02 s, only when a test runs them. Stuck, Pause, CC and General.gameOver are static, so tests
 * set the flags they need after the wheel is built.
 */
using System.Numerics;
using Curbside.Engine;

namespace Curbside.Game.Tests;

public sealed class WheelWatchTests
{
    /// <summary>A wheel hanging in the air, far from any ground.</summary>
    private static (HeadlessHost Host, GetGroundHitScript Watch) Airborne()
    {
        var host = new HeadlessHost(frameTime: 0.02f);
        var rt = host.Runtime;
        var watch = rt.Build(() =>
        {
            var wheel = rt.CreateObject("Wheel");
            wheel.Transform.Position = new System.Numerics.Vector3(0, 50, 0);
            wheel.AddComponent<WheelCollider>();
            return wheel.AddComponent<GetGroundHitScript>();
        });
        return (host, watch);
    }

    [Fact]
    public void TenSecondsInTheAirMarkTheCarStuckAndNineNineDoNot()
    {
        var (host, watch) = Airborne();
        GetGroundHitScript.Stuck = true; // left over from another level: the wheel's start clears it
        host.RunSeconds(9.9f);
        Assert.False(GetGroundHitScript.Stuck);
        Assert.False(watch.incontact);
        // Brings the total to 10.1 s, so the ten-second limit is pinned from both sides.
        host.RunSeconds(0.2f);
        Assert.True(GetGroundHitScript.Stuck);
    }

    [Fact]
    public void AfterACrashNewStuckDelaysEndAtOnce()
    {
        var (host, _) = Airborne();
        General.gameOver = true;
        // 10.5 s is long enough to mark an uncrashed car stuck, so the clear flag must come from
        // gameOver.
        host.RunSeconds(10.5f);
        Assert.False(GetGroundHitScript.Stuck);
        Assert.Equal(0, host.Runtime.Sequences.Count);
    }

    [Fact]
    public void DuringAResetTheWatchRestsButADelayStartedBeforeItStillRunsOut()
    {
        var (host, _) = Airborne();
        host.RunFrame();
        GetGroundHitScript.Pause = true;
        host.RunSeconds(9.8f);
        // One frame plus 9.8 s makes 9.82 s, so the delay begun in the first frame is still
        // pending, and Pause has not added a second one. The next 0.4 s reaches 10.22 s.
        Assert.Equal(1, host.Runtime.Sequences.Count);
        host.RunSeconds(0.4f);
        Assert.True(GetGroundHitScript.Stuck);
        Assert.Equal(0, host.Runtime.Sequences.Count);
    }

    private sealed record Grounded(HeadlessHost Host, SceneObject Car, GetGroundHitScript Watch, CarController Controller, SceneObject Notice);

    /// <summary>A car body held 5 m above a floor tagged "Floor", with one wheel and the fall hint.</summary>
    private static Grounded OverTheFloor()
    {
        var host = new HeadlessHost(new RuntimeOptions { Preferences = PreferencesStore.InMemory() }, frameTime: 0.02f);
        var rt = host.Runtime;
        return rt.Build(() =>
        {
            var floor = rt.CreateObject("Ground");
            floor.Tag = "Floor";
            floor.Transform.Position = new Vector3(0, -0.5f, 0);
            // A height of 1 centred at y = -0.5 puts the floor's top at y = 0, so car heights read
            // directly as metres above it.
            floor.AddComponent<BoxCollider>().Size = new Vector3(40, 1, 40);
            var car = rt.CreateObject("Car");
            car.Transform.Position = new Vector3(0, 5, 0);
            var body = car.AddComponent<RigidBody>();
            // Kinematic and without gravity, the body stays where a test puts it; a falling one
            // would land long before ten seconds.
            body.IsKinematic = true;
            body.UseGravity = false;
            car.AddComponent<BoxCollider>().Size = new Vector3(1.6f, 0.4f, 3f);
            var controller = car.AddComponent<CarController>();
            controller.Enabled = false;
            var wheel = rt.CreateObject("Wheel", car);
            wheel.Transform.LocalPosition = new Vector3(0.8f, 0f, 1.2f);
            wheel.AddComponent<WheelCollider>();
            var notice = rt.CreateObject("Fall Tutorial");
            notice.SetActive(false);
            var watch = wheel.AddComponent<GetGroundHitScript>();
            watch.FellTutorial = notice;
            GetGroundHitScript.CC = controller;
            return new Grounded(host, car, watch, controller, notice);
        });
    }

    private static void Land(Grounded g, float height = 0.45f)
    {
        g.Car.Transform.Position = new Vector3(0, height, 0);
        g.Host.RunFrames(3);
    }

    [Fact]
    public void AWheelThatTouchesGroundOnceBeforeTenSecondsDoesNotMarkTheCarStuck()
    {
        var g = OverTheFloor();
        g.Host.RunSeconds(9.8f);
        Assert.False(g.Watch.incontact);
        Land(g);
        Assert.True(g.Watch.incontact);
        // Three landing frames put the contact at about 9.86 s. It must end the pending delay, and
        // the 5 s that follow run well past the ten-second mark.
        Assert.Equal(0, g.Host.Runtime.Sequences.Count);
        g.Host.RunSeconds(5f);
        Assert.False(GetGroundHitScript.Stuck);
        // Driving on the floor normally shows no hint.
        Assert.False(g.Notice.ActiveSelf);
        Assert.False(g.Host.Runtime.Prefs.HasKey("FallTutorial"));
    }

    [Fact]
    public void TheFirstLandingOnTheFloorFromAPlankShowsTheHintOnceForGood()
    {
        var g = OverTheFloor();
        g.Controller.AllowedToTouchGround = false;
        g.Host.RunFrames(5);
        Land(g);
        Assert.True(g.Notice.ActiveSelf);
        Assert.Equal(1, g.Host.Runtime.Prefs.GetInt("FallTutorial"));

        // Hiding the notice by hand and lifting the car for five frames makes the next landing a
        // new contact. With the key already stored as 1, the notice must stay hidden.
        g.Notice.SetActive(false);
        g.Car.Transform.Position = new Vector3(0, 5, 0);
        g.Host.RunFrames(5);
        Land(g);
        Assert.False(g.Notice.ActiveSelf);
    }
}
