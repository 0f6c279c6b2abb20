using Curbside.Engine;
using Curbside.Game;

namespace Curbside.Game.Tests;

public sealed class SensorTests
{
    private sealed record Rig(HeadlessHost Host, General General, SphereDetection Sensors, SceneObject Display, Image Left, Image Right);

    private static Rig Make()
    {
        GameStatics.Reset();
        var host = new HeadlessHost(frameTime: 0.02f);
        var rt = host.Runtime;
        var rig = rt.Build(() =>
        {
            var general = rt.CreateObject("General").AddComponent<General>();
            var canvas = rt.CreateObject("canvas");
            canvas.AddComponent<Canvas>();
            var display = rt.CreateObject("Reverse Sensor", canvas);
            var left = rt.CreateObject("LeftBar", display).AddComponent<Image>();
            var right = rt.CreateObject("RightBar", display).AddComponent<Image>();
            display.SetActive(false);
            var car = rt.CreateObject("Car");
            var back = rt.CreateObject("BackSensor", car);
            var sensors = rt.CreateObject("Rear Sensors", car).AddComponent<SphereDetection>();
            sensors.BackSensor = back;
            sensors.BackSensor1 = back;
            sensors.BackSensor2 = back;
            sensors.SensorObj = display;
            sensors.LeftBar = left;
            sensors.RightBar = right;
            sensors.x_r = 2;
            sensors.y_r = 1;
            sensors.z_r = 3;
            return new Rig(host, general, sensors, display, left, right);
        });
        host.RunFrame();
        return rig;
    }

    [Fact]
    public void TheSmallestValueOfAListWithZeroForAnEmptyOne()
    {
        Assert.Equal(0f, FindMinListVal.GetMinValueFloat(new List<float>()));
        Assert.Equal(0.2f, FindMinListVal.GetMinValueFloat(new List<float> { 3f, 0.2f, 1f, 0.2f, 5f }));
        Assert.Equal(-1f, FindMinListVal.GetMinValueFloat(new List<float> { 2f, -1f }));
    }

    [Theory]
    [InlineData(2.5f, 0.3f)]
    [InlineData(1.0f, 0.3f)]
    [InlineData(0.99f, 0.6f)]
    [InlineData(0.5f, 0.6f)]
    [InlineData(0.49f, 1.0f)]
    [InlineData(0f, 1.0f)]
    [InlineData(float.PositiveInfinity, 0f)]
    public void ADistanceFillsItsBarInThreeSteps(float distance, float fill)
    {
        var r = Make();
        r.Left.FillAmount = 0.77f;
        r.Sensors.ProcessLeftAndRight(distance, float.NaN);
        // The first sensor drives the right bar; not a number leaves the left bar alone.
        Assert.Equal(fill, r.Right.FillAmount);
        Assert.Equal(0.77f, r.Left.FillAmount);
        r.Sensors.ProcessLeftAndRight(float.NaN, distance);
        Assert.Equal(fill, r.Left.FillAmount);
    }

    [Fact]
    public void ForwardGearHidesTheDisplayAndEmptiesTheBarsEvenWhileSuspended()
    {
        var r = Make();
        r.General.reverseGear = true;
        r.Host.RunFrame();
        Assert.True(r.Display.ActiveSelf);
        // Nothing in the box behind the car: both bars empty.
        Assert.Equal(0f, r.Left.FillAmount);

        r.General.reverseGear = false;
        r.Host.RunFrame();
        Assert.False(r.Display.ActiveSelf);

        // A suspension that begins in forward gear fills both bars until the next forward step.
        r.Sensors.DisableSensorsNow();
        Assert.Equal(1f, r.Left.FillAmount);
        Assert.Equal(1f, r.Right.FillAmount);
        r.Host.RunFrame();
        Assert.Equal(0f, r.Left.FillAmount);
        Assert.Equal(0f, r.Right.FillAmount);
        Assert.False(r.Sensors.SensorsEnabled);

        // Suspended in reverse: the display shows, the bars stay as the suspension left them.
        r.Sensors.DisableSensorsNow();
        r.General.reverseGear = true;
        r.Host.RunFrames(3);
        Assert.True(r.Display.ActiveSelf);
        Assert.Equal(1f, r.Right.FillAmount);
        r.Sensors.ReEnableSensors();
        r.Host.RunFrame();
        Assert.Equal(0f, r.Right.FillAmount);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AfterTheLevelEndsTheGearNoLongerReachesTheBars(bool crashed)
    {
        var r = Make();
        r.General.reverseGear = true;
        r.Host.RunFrame();
        r.Sensors.ProcessLeftAndRight(0.7f, 0.2f);
        if (crashed) General.gameOver = true;
        else General.levelComplete = true;
        r.Host.RunFrame();
        Assert.False(r.Display.ActiveSelf);
        r.General.reverseGear = false;
        r.Host.RunFrames(2);
        r.General.reverseGear = true;
        r.Host.RunFrames(2);
        Assert.False(r.Display.ActiveSelf);
        Assert.Equal(0.6f, r.Right.FillAmount);
        Assert.Equal(1f, r.Left.FillAmount);
    }
}
