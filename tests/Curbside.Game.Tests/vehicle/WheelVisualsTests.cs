/*
 * Checks that the visible wheel models follow the wheel colliders, and that the car's watch reacts
 * to the end of a level. The pose tests let the physics settle, then compare each model's position
 * or rotation with values worked out from the wheel. The watch tests set the static flags on
 * `General` and `GetGroundHitScript` directly and run one frame, after which `ChildWheels` must
 * have switched the wheel scripts off, ended the game or completed.
 */
using System.Numerics;
using Curbside.Engine;

namespace Curbside.Game.Tests;

/// <summary>The wheel models (HoldPosition) and the car's watch over them (ChildWheels).</summary>
public sealed class WheelVisualsTests
{
    [Fact]
    public void RestingWheelSitsHalfCompressedAndAWheelInTheAirHangsBelow()
    {
        using var s = CarScene.Make();
        s.Seconds(1f);
        foreach (var hold in s.Car.WheelVisuals)
        {
            var t = hold.Transform;
            Assert.Equal(0.5f, hold.compression, 2);
            var expected = t.Position - t.Up * (0.5f * PlayerCar.SuspensionTravel);
            Assert.True(Vector3.Distance(expected, hold.wheelModel!.Position) < 0.005f);
        }

        // Lifted and held in the air: the target is the suspension distance itself (0.3).
        s.Body.Teleport(new Vector3(0, 5, 0), Quaternion.Identity);
        // Without the freeze the car would fall during the next half second and the wheels could
        // touch the ground again.
        s.Body.Constraints = BodyConstraints.FreezeAll;
        s.Seconds(0.5f);
        foreach (var hold in s.Car.WheelVisuals)
        {
            Assert.False(hold.SceneObject.GetComponent<WheelCollider>()!.IsGrounded);
            Assert.Equal(0.3f, hold.compression, 3);
            Assert.Equal(hold.Transform.Position.Y - 0.21f, hold.wheelModel!.Position.Y, 3);
        }
    }

    [Fact]
    public void ModelTurnsWithTheWheelsRevolutionsTenDegreesAFrameAtOneHundredRpm()
    {
        // The limit is the road speed at which a wheel makes 100 turns a minute: turns per second
        // times the circumference. It is set while the scene is built, before the car first runs.
        using var s = CarScene.Make(tune: car => car.Controller.VelocityLimit = 100f / 60f * MathF.Tau * PlayerCar.WheelRadius);
        var hold = s.Car.WheelVisuals[2];
        var wheel = s.Car.RearLeft;
        s.Gas(true);
        s.Seconds(4f);
        for (int i = 0; i < 30; i++)
        {
            float before = hold.WheelRotation;
            s.Frames(1);
            // Rpm times 6 is degrees per second, so 100 rpm is 600 degrees a second, or 10 in a
            // frame of 1/60 s.
            Assert.Equal(wheel.Rpm * 6f / 60f, hold.WheelRotation - before, 3);
            Assert.InRange(hold.WheelRotation - before, 9.9f, 10.1f);
        }
        var rot = hold.Transform.WorldRotation;
        var expected = rot * Rotation.Euler(hold.WheelRotation, wheel.SteerAngle, rot.Z);
        Assert.True(Rotation.Angle(expected, hold.wheelModel!.WorldRotation) < 0.01f);
    }

    [Fact]
    public void ParkedCarFreezesItsWheelModelsAndAStuckCarLosesTheLevel()
    {
        using var s = CarScene.Make();
        s.Gas(true);
        s.Seconds(1f);
        General.levelComplete = true;
        s.Frames(1);
        Assert.All(s.Car.WheelVisuals, h => Assert.False(h.Enabled));
        // The models are part of the car: they ride along but stop turning and springing.
        var frozen = s.Car.WheelVisuals.Select(h => (h.wheelModel!.LocalPosition, h.wheelModel.LocalRotation)).ToArray();
        s.Seconds(0.5f);
        // The gas is still on, so the car is moving while the local poses stay the same; a
        // standing car would prove nothing.
        Assert.True(s.Speed > 1f);
        Assert.Equal(frozen, s.Car.WheelVisuals.Select(h => (h.wheelModel!.LocalPosition, h.wheelModel.LocalRotation)).ToArray());
        Assert.False(General.gameOver);

        // Parking alone has not ended the game, as the check above shows; getting stuck afterwards
        // turns the finished level into a loss and completes the watch.
        GetGroundHitScript.Stuck = true;
        s.Frames(1);
        Assert.True(General.gameOver);
        Assert.True(s.Car.ChildWheels.IsComplete);
    }

    [Fact]
    public void StuckAfterACrashOnlyCompletesTheWatch()
    {
        using var s = CarScene.Make();
        General.gameOver = true;
        GetGroundHitScript.Stuck = true;
        s.Frames(1);
        Assert.True(s.Car.ChildWheels.IsComplete);
        Assert.True(General.gameOver);
        // Once complete the watch does nothing more, not even for a parked car.
        General.levelComplete = true;
        s.Frames(1);
        // In the test above, `levelComplete` switched these scripts off within one frame; here
        // they stay on because the watch was already complete.
        Assert.All(s.Car.WheelVisuals, h => Assert.True(h.Enabled));
    }

    [Fact]
    public void WheelWithoutAModelSwitchesItsScriptOff()
    {
        using var s = CarScene.Make();
        var hold = s.Car.WheelVisuals[0];
        // The model is taken away from a wheel that has already been running, and the script has
        // to notice on its next frame.
        hold.wheelModel = null;
        s.Frames(1);
        Assert.False(hold.Enabled);
    }
}
