/*
 * Drives a simulated car through a fresh CarScene in each test: inputs are pressed, simulated time
 * is run, then position, speed, yaw and wheel state are read back. Steady states are reached first
 * and measured afterwards, so settling or acceleration does not count against the limits. The
 * measured figures go to the test output ahead of the assertions that judge them, which keeps the
 * numbers visible when a limit is missed.
 */
using System.Numerics;
using Xunit.Abstractions;

namespace Curbside.Game.Tests;

/// <summary>How the player's car drives with its designer values, on flat ground and on a ramp.</summary>
public sealed class CarDrivingTests(ITestOutputHelper output)
{
    [Fact]
    public void CarAtRestStaysPut()
    {
        using var s = CarScene.Make();
        // One second lets the springs settle, so the drop onto them is not counted as drift.
        s.Seconds(1f);
        var start = s.Car.Car.Transform.Position;
        s.Seconds(10f);
        float moved = Vector3.Distance(start, s.Car.Car.Transform.Position);
        output.WriteLine($"moved {moved * 1000f:F4} mm in 10 s");
        Assert.True(moved < 0.001f, $"moved {moved * 1000f} mm");
        // At rest every spring sits at half its travel, compared to three decimals.
        foreach (var w in s.Car.Wheels) Assert.Equal(0.5f * PlayerCar.SuspensionTravel, w.Compression, 3);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void BrakedCarHoldsOnATenDegreeRamp(bool brakePedal)
    {
        using var s = CarScene.Make(slope: 10f);
        // The other case presses nothing at all, so the car has to hold the slope without the
        // pedal.
        if (brakePedal) s.Brake(true);
        s.Seconds(2f);
        var start = s.Car.Car.Transform.Position;
        s.Seconds(5f);
        // This is an average over five seconds, so the 1 mm/s limit allows 5 mm of net movement.
        float creep = Vector3.Distance(start, s.Car.Car.Transform.Position) / 5f;
        output.WriteLine($"creep {creep * 1000f:F4} mm/s");
        Assert.True(creep < 0.001f, $"creep {creep * 1000f} mm/s");
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(2, false)]
    [InlineData(3, false)]
    [InlineData(1, true)]
    [InlineData(3, true)]
    public void GasReachesTheSpeedLimitWithinThreeSecondsAndHoldsIt(int selectedCar, bool reverseGear)
    {
        using var s = CarScene.Make(selectedCar);
        if (reverseGear) s.General.ReverseButton();
        // Read after the gear is chosen, so the test uses whatever limit the controller holds in
        // that gear.
        float limit = s.Controller.VelocityLimit;
        s.Gas(true);
        // Null means the three seconds ran out before 99.9 % of the limit was reached.
        float? reached = s.SecondsUntil(() => s.Speed >= limit * 0.999f, 3f);
        float top = 0f;
        for (int i = 0; i < 300; i++)
        {
            s.Frames(1);
            top = MathF.Max(top, s.Speed);
        }
        // Speed along the car's nose, with its sign: reversing at the limit gives about minus the
        // limit, which plain speed could not tell from driving forward.
        float heading = Vector3.Dot(s.Body.Velocity, s.Car.Car.Transform.Forward);
        output.WriteLine($"car {selectedCar} reverse {reverseGear}: limit {limit} reached after {reached:F2} s, top {top:F4} m/s ({(top / limit - 1f) * 100f:F2} % over)");
        Assert.NotNull(reached);
        Assert.True(top <= limit * 1.01f, $"top speed {top}");
        Assert.True(reverseGear ? heading < -limit * 0.99f : heading > limit * 0.99f);
        if (reverseGear) Assert.True(s.Car.ReverseBeep.IsPlaying);
        else Assert.False(s.Car.ReverseBeep.IsPlaying);
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(3, false)]
    [InlineData(1, true)]
    [InlineData(3, true)]
    public void LettingGoOfTheGasAtTheLimitStopsWithinTwoAndAHalfMetres(int selectedCar, bool reverseGear)
    {
        using var s = CarScene.Make(selectedCar);
        if (reverseGear) s.General.ReverseButton();
        s.Gas(true);
        s.Seconds(4f);
        // The stopping distance only means something if the car really starts from its limit.
        Assert.True(s.Speed > s.Controller.VelocityLimit * 0.99f);
        var from = s.Car.Car.Transform.Position;
        s.Gas(false);
        float? stopped = s.SecondsUntil(() => s.Speed < 0.01f, 3f);
        // The extra second adds any late creep to the distance and catches a car that moves off
        // again after stopping.
        s.Seconds(1f);
        float distance = Vector3.Distance(from, s.Car.Car.Transform.Position);
        output.WriteLine($"car {selectedCar} reverse {reverseGear}: stopped after {stopped:F2} s in {distance:F3} m");
        Assert.NotNull(stopped);
        Assert.True(distance < 2.5f, $"stopped in {distance} m");
        Assert.True(s.Speed < 0.01f);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void FullLockAtThreeMetresPerSecondDrivesACircleOfEightToThirteenMetres(bool right, bool reverseGear)
    {
        using var s = CarScene.Make();
        s.Controller.VelocityLimit = 3f;
        if (reverseGear) s.General.ReverseButton();
        if (right) s.Right(true);
        else s.Left(true);
        s.Gas(true);
        // The car gets up to speed and into its steady circle before the extents are recorded.
        s.Seconds(4f);
        Assert.True(s.Speed > 2.95f);
        float minX = float.MaxValue, maxX = float.MinValue, minZ = float.MaxValue, maxZ = float.MinValue;
        float yaw0 = s.Car.Car.Transform.EulerAngles.Y;
        float turned = 0f, last = yaw0;
        // At 60 frames a second this is 14 s. At 3 m/s that is 42 m of travel, just more than the
        // 40.8 m round a 13 m circle, so even the widest allowed circle is closed.
        for (int i = 0; i < 60 * 14; i++)
        {
            s.Frames(1);
            var p = s.Body.WorldCenterOfMass;
            minX = MathF.Min(minX, p.X);
            maxX = MathF.Max(maxX, p.X);
            minZ = MathF.Min(minZ, p.Z);
            maxZ = MathF.Max(maxZ, p.Z);
            float yaw = s.Car.Car.Transform.EulerAngles.Y;
            float d = yaw - last;
            // Yaw wraps at 360: going from 359 to 1 gives -358, which becomes +2. This holds while
            // the car turns less than 180 degrees in a frame.
            if (d > 180f) d -= 360f;
            if (d < -180f) d += 360f;
            turned += d;
            last = yaw;
        }
        // After a full turn both extents equal the diameter, and their mean evens out small
        // differences.
        float diameter = ((maxX - minX) + (maxZ - minZ)) * 0.5f;
        output.WriteLine($"right {right} reverse {reverseGear}: diameter {diameter:F2} m (x {maxX - minX:F2}, z {maxZ - minZ:F2}), turned {turned:F0} degrees, roll {s.Car.Car.Transform.EulerAngles.Z:F1}");
        Assert.True(MathF.Abs(turned) > 360f, $"turned {turned} degrees");
        // Forward to the right (or backwards to the left) the car turns clockwise seen from above.
        Assert.Equal(right != reverseGear, turned > 0f);
        Assert.InRange(diameter, 8f, 13f);
    }
}
