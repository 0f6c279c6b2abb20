using Curbside.Engine;
using Curbside.Game;

namespace Curbside.Game.Tests;

public sealed class WheelWatchTests
{
    /// <summary>A wheel hanging in the air, far from any ground.</summary>
    private static (HeadlessHost Host, GetGroundHitScript Watch) Airborne()
    {
        GameStatics.Reset();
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
        host.RunSeconds(0.2f);
        Assert.True(GetGroundHitScript.Stuck);
    }

    [Fact]
    public void AfterACrashNewStuckDelaysEndAtOnce()
    {
        var (host, _) = Airborne();
        General.gameOver = true;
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
        Assert.Equal(1, host.Runtime.Sequences.Count);
        host.RunSeconds(0.4f);
        Assert.True(GetGroundHitScript.Stuck);
        Assert.Equal(0, host.Runtime.Sequences.Count);
    }
}
