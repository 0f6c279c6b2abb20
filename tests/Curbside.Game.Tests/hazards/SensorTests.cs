/*
 * Tests the rear parking sensors, from measured distance to bar fill, and the volumes that suspend
 * them. `Make` builds a car with a search box behind it, two measuring points on the bumper and a
 * display with two bars. Tests set `reverseGear`, place walls or move bodies, run frames and read
 * the bars. The first sensor feeds the right bar and the second the left, a crossing that the
 * expected values rely on. A suspension comes from a direct call or from a body inside a
 * `MidTriggerLogic` volume.
 */
using System.Numerics;
using Curbside.Engine;

namespace Curbside.Game.Tests;

public sealed class SensorTests
{
    private sealed record Rig(HeadlessHost Host, General General, SphereDetection Sensors, SceneObject Display, Image Left, Image Right);

    private static Rig Make()
    {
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
            // Starts hidden, so a visible display proves that reverse gear turned it on.
            display.SetActive(false);
            // The car faces +Z; its sensor points sit on the rear bumper, the search box behind it.
            var car = rt.CreateObject("Car");
            var back = Anchor(rt, car, "BackSensor", new Vector3(0, 0.5f, -3.6f));
            var sensors = rt.CreateObject("Rear Sensors", car).AddComponent<SphereDetection>();
            // This point places the search box; distances are measured from the two points below,
            // at z = -2.1.
            sensors.BackSensor = back;
            sensors.BackSensor1 = Anchor(rt, car, "BackSensor1", new Vector3(-0.7f, 0.5f, -2.1f));
            sensors.BackSensor2 = Anchor(rt, car, "BackSensor2", new Vector3(0.7f, 0.5f, -2.1f));
            sensors.SensorObj = display;
            sensors.LeftBar = left;
            sensors.RightBar = right;
            sensors.x_r = 2.6f;
            sensors.y_r = 1.4f;
            sensors.z_r = 3.2f;
            return new Rig(host, general, sensors, display, left, right);
        });
        host.RunFrame();
        return rig;
    }

    private static SceneObject Anchor(Runtime rt, SceneObject car, string name, Vector3 at)
    {
        var o = rt.CreateObject(name, car);
        // The car stays at the origin, so these local offsets can be compared directly with the
        // walls' world positions.
        o.Transform.LocalPosition = at;
        return o;
    }

    /// <summary>
    /// The wall is 0.2 m thick, so the face towards the car is at z + 0.1. The collider is returned
    /// so that a caller can turn it into a trigger.
    /// </summary>
    private static BoxCollider Wall(Runtime rt, float z, int layer, float x = 0f, float width = 3f)
    {
        var o = rt.CreateObject($"Wall at {z}");
        o.Layer = layer;
        o.Transform.Position = new Vector3(x, 0.5f, z);
        var box = o.AddComponent<BoxCollider>();
        box.Size = new Vector3(width, 1f, 0.2f);
        return box;
    }

    [Fact]
    public void TheSmallestValueOfAListWithZeroForAnEmptyOne()
    {
        // An empty list gives 0, which read as a distance would mean contact, so callers must
        // treat "no hits" separately.
        Assert.Equal(0f, FindMinListVal.GetMinValueFloat(new List<float>()));
        Assert.Equal(0.2f, FindMinListVal.GetMinValueFloat(new List<float> { 3f, 0.2f, 1f, 0.2f, 5f }));
        Assert.Equal(-1f, FindMinListVal.GetMinValueFloat(new List<float> { 2f, -1f }));
    }

    /// <summary>
    /// The rows sit on both sides of each limit: 1 m and more gives 0.3, from 0.5 up to 1 m gives
    /// 0.6, and anything less gives 1. Infinity, meaning nothing there, gives an empty bar.
    /// </summary>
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
        // None of the steps yields 0.77, so finding it afterwards proves that the bar was not
        // written.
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
        // The forward step emptied the bars but did not lift the suspension.
        Assert.False(r.Sensors.SensorsEnabled);

        // Suspended in reverse: the display shows, the bars stay as the suspension left them.
        r.Sensors.DisableSensorsNow();
        r.General.reverseGear = true;
        r.Host.RunFrames(3);
        Assert.True(r.Display.ActiveSelf);
        Assert.Equal(1f, r.Right.FillAmount);
        // Measuring resumes only after this call. The box is empty, so the next step takes the
        // bars from 1 to 0.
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
        // Written by hand to give the bars distinct values: 0.7 m fills the right to 0.6 and 0.2 m
        // fills the left to 1.
        r.Sensors.ProcessLeftAndRight(0.7f, 0.2f);
        if (crashed) General.gameOver = true;
        else General.levelComplete = true;
        r.Host.RunFrame();
        Assert.False(r.Display.ActiveSelf);
        // While a level runs, forward gear would empty the bars and reverse would measure an empty
        // box, also giving 0. Bars still at 0.6 and 1 show that neither happened.
        r.General.reverseGear = false;
        r.Host.RunFrames(2);
        r.General.reverseGear = true;
        r.Host.RunFrames(2);
        Assert.False(r.Display.ActiveSelf);
        Assert.Equal(0.6f, r.Right.FillAmount);
        Assert.Equal(1f, r.Left.FillAmount);
    }

    [Fact]
    public void EachBarShowsTheNearestSolidBehindTheCarOverEveryColliderInTheBox()
    {
        var r = Make();
        var rt = r.Host.Runtime;
        // The near wall comes first in the box, a raised floor block (layer 12) behind it; the
        // plain wall on layer 0 is not measured, nor is the trigger.
        Wall(rt, -2.9f, HazardLayers.Solid);
        Wall(rt, -4.6f, HazardLayers.MovingFloor);
        Wall(rt, -2.3f, 0);
        Wall(rt, -2.2f, HazardLayers.Solid).IsTrigger = true;
        r.General.reverseGear = true;
        r.Host.RunFrames(2);
        Assert.True(r.Display.ActiveSelf);
        // The near wall's face is at -2.8, 0.7 m from the sensors, which gives 0.6. Taking the
        // farther block at 2.4 m would give 0.3, and counting the plain wall or the trigger would
        // give 1, so each mistake would show.
        Assert.Equal(0.6f, r.Right.FillAmount);
        Assert.Equal(0.6f, r.Left.FillAmount);
        Assert.Equal(0.7f, r.Sensors.minleftval, 2);
        Assert.Equal(0.7f, r.Sensors.minrightval, 2);

        // A wall only behind the left sensor point: each bar follows its own (crossed) sensor.
        var rt2 = Make();
        // `rt2` holds a whole rig, not a runtime. This wall spans x from -1.2 to -0.4, in front of
        // the first sensor only, with its face 0.25 m away.
        Wall(rt2.Host.Runtime, -2.45f, HazardLayers.Solid, x: -0.8f, width: 0.8f);
        // Starts at x = 0.7, level with the second sensor, and its face is 1.1 m away, so the left
        // bar shows 0.3.
        Wall(rt2.Host.Runtime, -3.3f, HazardLayers.Solid, x: 1f, width: 0.6f);
        rt2.General.reverseGear = true;
        rt2.Host.RunFrames(2);
        Assert.Equal(1f, rt2.Right.FillAmount);
        Assert.Equal(0.3f, rt2.Left.FillAmount);
    }

    [Fact]
    public void ASensorWhoseRaysAllMissShowsAnEmptyBar()
    {
        var r = Make();
        var rt = r.Host.Runtime;
        // A one-sided surface seen from behind: in the box, but no ray meets it.
        var sheet = rt.CreateObject("Sheet");
        sheet.Layer = HazardLayers.Solid;
        // Lies above the sensor points, which are at height 0.5, so their rays can only approach
        // it from its back side.
        sheet.Transform.Position = new Vector3(0, 1.1f, -3.6f);
        sheet.Transform.LocalScale = new Vector3(2f, 1f, 2f);
        sheet.AddComponent<MeshCollider>().Mesh = MeshShapes.UnitPlane;
        r.General.reverseGear = true;
        r.Host.RunFrames(2);
        Assert.True(r.Display.ActiveSelf);
        Assert.Equal(0f, r.Right.FillAmount);
        Assert.Equal(0f, r.Left.FillAmount);
        // A sensor without hits keeps this marker instead of the 0 that the minimum of an empty
        // list gives, which would fill the bar completely.
        Assert.Equal(SphereDetection.NothingSeen, r.Sensors.minleftval);
    }

    [Fact]
    public void ASolidBodyOnLayerNineInsideASensorPauseSuspendsTheSensorsAndLeavingResumesThem()
    {
        var r = Make();
        var rt = r.Host.Runtime;
        var (pause, solid, trigger, other) = rt.Build(() =>
        {
            var p = rt.CreateObject("Sensor pause");
            // Well away from the box behind the car, so bodies moved here affect the bars only
            // through the pause and are never measured.
            p.Transform.Position = new Vector3(0, 1, 20);
            var v = p.AddComponent<BoxCollider>();
            v.IsTrigger = true;
            v.Size = new Vector3(4, 2, 4);
            p.AddComponent<MidTriggerLogic>();
            return (p, Mover(rt, "Solid", HazardLayers.Solid, false), Mover(rt, "Trigger", HazardLayers.Solid, true), Mover(rt, "Car", HazardLayers.GivesWayTo, false));
        });
        r.General.reverseGear = true;
        r.Host.RunFrames(2);

        // A trigger on layer 9 and a solid body on another layer change nothing.
        trigger.Transform.Position = pause.Transform.Position;
        // Offset sideways so that the bodies in the volume do not sit on the same spot.
        other.Transform.Position = pause.Transform.Position + new Vector3(1, 0, 0);
        r.Host.RunFrames(3);
        Assert.True(r.Sensors.SensorsEnabled);
        Assert.Equal(0f, r.Left.FillAmount);

        solid.Transform.Position = pause.Transform.Position + new Vector3(-1, 0, 0);
        r.Host.RunFrames(3);
        Assert.False(r.Sensors.SensorsEnabled);
        // Full bars here come from the suspension, as nothing stands behind the car.
        Assert.Equal(1f, r.Left.FillAmount);
        Assert.Equal(1f, r.Right.FillAmount);

        // Once the solid body leaves, measuring starts again and finds the box empty, so the bars
        // drop to 0.
        solid.Transform.Position = new Vector3(30, 1, 0);
        r.Host.RunFrames(3);
        Assert.True(r.Sensors.SensorsEnabled);
        Assert.Equal(0f, r.Left.FillAmount);
    }

    [Fact]
    public void ADisabledSensorNoLongerHearsTheSensorPause()
    {
        var r = Make();
        var rt = r.Host.Runtime;
        var pause = rt.Build(() =>
        {
            var p = rt.CreateObject("Sensor pause");
            var v = p.AddComponent<BoxCollider>();
            v.IsTrigger = true;
            v.Size = new Vector3(4, 2, 4);
            p.AddComponent<MidTriggerLogic>();
            return p;
        });
        var solid = rt.Build(() => Mover(rt, "Solid", HazardLayers.Solid, false));
        // Disabling cuts the sensor's link to the pause, and enabling it again does not restore
        // it. The solid body then enters the volume unheard, and `SensorsEnabled` stays true.
        r.Sensors.Enabled = false;
        r.Sensors.Enabled = true;
        solid.Transform.Position = pause.Transform.Position;
        r.Host.RunFrames(3);
        Assert.True(r.Sensors.SensorsEnabled);
    }

    /// <summary>A kinematic box far away, moved in by the test.</summary>
    private static SceneObject Mover(Runtime rt, string name, int layer, bool trigger)
    {
        var o = rt.CreateObject(name);
        o.Layer = layer;
        // Outside both the pause volume and the search box until the test moves it.
        o.Transform.Position = new Vector3(-30, 1, 0);
        var body = o.AddComponent<RigidBody>();
        // Kinematic without gravity, so the body stays exactly where the test puts it over several
        // frames.
        body.IsKinematic = true;
        body.UseGravity = false;
        var box = o.AddComponent<BoxCollider>();
        box.Size = new Vector3(1, 1, 1);
        box.IsTrigger = trigger;
        return o;
    }
}
