/*
 * Checks what the car controller does at start-up and how it turns pedals, steering and gear into
 * wheel torques, wheel angles and sounds. Scenes from CarScene take the input through helpers such
 * as Gas, Brake and Left; frames are then run and the results read from the wheels, the body, the
 * material or the sound sources. Tests that depend on delays or rates fix the frame time at 0.02
 * s, so a number of frames is an exact time. The gear, the wheel angle and the sound switch are
 * static and thus shared beyond a single scene.
 */
using System.Numerics;
using Curbside.Engine;

namespace Curbside.Game.Tests;

/// <summary>The car controller's start-up, controls and brakes, read off the wheels.</summary>
public sealed class CarControllerTests
{
    /// <summary>
    /// Cars 1 to 3 have their own torque and model. A choice outside that range, tried on both
    /// sides with 0 and 4, keeps a torque of 1200 and falls back to the first model.
    /// </summary>
    [Theory]
    [InlineData(1, 1000f, "Cars/1")]
    [InlineData(2, 1500f, "Cars/2")]
    [InlineData(3, 2000f, "Cars/3")]
    [InlineData(4, 1200f, "Cars/1")]
    [InlineData(0, 1200f, "Cars/1")]
    public void StartPicksTheTorqueAndModelOfTheChosenCar(int selectedCar, float torque, string shownModel)
    {
        using var s = CarScene.Make(selectedCar);
        var c = s.Controller;
        Assert.Equal(torque, c.CarAcceleration);
        Assert.Equal(shownModel, c.Model?.Name);
        Assert.Equal(c.Model!.Transform.Parent, s.Car.Chasis);
        bool missing = selectedCar is < 1 or > 3;
        var errors = s.Host.Log.Texts(LogLevel.Error).ToList();
        // Holds in both directions: an error naming the requested model must appear for an unknown
        // car and must not appear for a known one.
        Assert.Equal(missing, errors.Any(e => e.Contains($"Cars/{selectedCar}", StringComparison.Ordinal)));
        if (!missing) Assert.Empty(errors);
        // The rest of start-up ran all the same.
        Assert.True(c.IsEngineOn);
        Assert.Same(c, s.General.thisCarController);
        Assert.Same(c, GetGroundHitScript.CC);
        // The centre of mass comes from the local position of the COM object, carried into world
        // space by the car's transform.
        Assert.Equal(s.Car.Car.Transform.TransformPoint(c.COM!.Transform.LocalPosition), s.Body.WorldCenterOfMass);
        // The brake light is the model's own first material.
        Assert.Same(c.Model.GetComponentInChildren<MeshRenderer>()!.Material, c.carBody_Mat);
    }

    [Fact]
    public void CarStartHandsItselfToTheResetLogicAndTheCameras()
    {
        using var host = new HeadlessHost();
        var rt = host.Runtime;
        var (car, reset, top, driving, crash, win) = rt.Build(() =>
        {
            rt.CreateObject("General").AddComponent<General>();
            var cam = rt.CreateObject("Camera");
            var car = PlayerCar.Build(rt, null, new Vector3(3, 0, 4), Rotation.Euler(0, 30, 0));
            var reset = rt.CreateObject("Reset").AddComponent<ResetCarPosition>();
            var top = cam.AddComponent<TopDownCamera>();
            var driving = cam.AddComponent<CameraControl>();
            var crash = cam.AddComponent<CollisionEffect>();
            var win = cam.AddComponent<WinningCamera>();
            car.Controller.RCP = reset;
            car.Controller.TDC = top;
            car.Controller.CC = driving;
            car.Controller.CollisionCameraScript = crash;
            car.Controller.WinCameraS = win;
            return (car, reset, top, driving, crash, win);
        });
        // Set before the first frame, in which the controller starts, so that the check below
        // proves the start itself puts the car in forward gear.
        CarController.reverse = true;
        host.RunFrame();
        Assert.False(CarController.reverse);
        Assert.Same(car.Controller, reset.CC);
        Assert.Same(car.Car.Transform, reset.CurrentCar);
        Assert.Same(car.Body, reset.RB);
        // The reset logic receives the pose the car was built with, which is why the car is placed
        // away from the origin and turned by 30 degrees.
        Assert.Equal(new Vector3(3, 0, 4), reset.InitialPos);
        Assert.Equal(car.Car.Transform.WorldRotation, reset.InitialRotation);
        Assert.Same(car.Car.Transform, top.Target);
        Assert.Same(car.Car.Transform, driving.DriveableCar);
        Assert.Same(car.Car, crash.Car);
        // The winning camera is linked like the others, but the start leaves it without a target.
        Assert.Null(win.Target);
    }

    [Fact]
    public void LettingGoOfTheGasBrakesTheRearAtOnceAndAllFourAfterAShortDelay()
    {
        // At 0.02 s a frame, the 0.15 s delay of the front brakes lies between the seventh and the
        // eighth frame.
        using var s = CarScene.Make(frameTime: 0.02f);
        var car = s.Car;
        s.Gas(true);
        s.Seconds(1f);
        Assert.All(car.Wheels, w => Assert.Equal(1000f, w.MotorTorque));
        Assert.All(car.Wheels, w => Assert.Equal(0f, w.BrakeTorque));

        s.Gas(false);
        s.Frames(1);
        // The first stage is light and acts on the rear wheels within one frame; the front wheels
        // wait for the delayed stage.
        Assert.Equal(300f, car.RearLeft.BrakeTorque);
        Assert.Equal(300f, car.RearRight.BrakeTorque);
        Assert.Equal(0f, car.FrontLeft.BrakeTorque);
        // The drive torque stays on the wheels after the gas is let go.
        Assert.All(car.Wheels, w => Assert.Equal(1000f, w.MotorTorque));

        // Gas again within 0.15 s: every pending delayed brake is cancelled.
        s.Frames(5);
        Assert.Equal(0f, car.FrontLeft.BrakeTorque);
        Assert.True(s.Controller.PendingBrakes > 0);
        s.Gas(true);
        s.Frames(1);
        Assert.Equal(0, s.Controller.PendingBrakes);
        // Twice the delay passes, so a brake that had escaped the cancelling would have shown by
        // now.
        s.Seconds(0.3f);
        Assert.All(car.Wheels, w => Assert.Equal(0f, w.BrakeTorque));

        s.Gas(false);
        // This time the gas stays off for 0.2 s, past the delay, and the strong second stage of
        // 10000 reaches the front wheels.
        s.Seconds(0.2f);
        Assert.Equal(10000f, car.FrontLeft.BrakeTorque);
        Assert.Equal(10000f, car.FrontRight.BrakeTorque);
    }

    [Fact]
    public void BothPedalsBrakeHardWhileDrivingAndLightTheBrakeLight()
    {
        using var s = CarScene.Make();
        var light = s.Controller.carBody_Mat!;
        s.Gas(true);
        s.Brake(true);
        s.Seconds(1f);
        // With both pedals down the drive torque of 1000 stays on the wheels, but a brake torque
        // of 300000 outweighs it and the car does not get away.
        Assert.All(s.Car.Wheels, w => Assert.Equal(300000f, w.BrakeTorque));
        Assert.All(s.Car.Wheels, w => Assert.Equal(1000f, w.MotorTorque));
        Assert.Equal(0, s.Controller.PendingBrakes);
        Assert.True(light.IsKeywordEnabled(Material.EmissionKeyword));
        Assert.True(s.Speed < 0.05f);
        s.Brake(false);
        s.Frames(2);
        // The light follows the brake pedal alone: it goes out here although the gas is still
        // held, and comes on below without any gas.
        Assert.False(light.IsKeywordEnabled(Material.EmissionKeyword));
        s.Gas(false);
        s.Brake(true);
        s.Frames(2);
        Assert.True(light.IsKeywordEnabled(Material.EmissionKeyword));
        s.Brake(false);
        s.Frames(2);
        Assert.False(light.IsKeywordEnabled(Material.EmissionKeyword));
    }

    /// <summary>
    /// Mode 2 maps the wheel angle, 540 giving the full 40 degrees; mode 3 multiplies the tilt by
    /// 50, so 0.5 gives 25; mode 1 uses the buttons, where right wins if both are held. With no
    /// button held, mode 1 returns to the centre at 150 degrees a second, faster than the 80 it
    /// turns out with.
    /// </summary>
    [Theory]
    [InlineData(2, 200f, 0f, false, false, 200f / 540f * 40f, 150f)]
    [InlineData(2, 540f, 0f, false, false, 40f, 150f)]
    [InlineData(3, 0f, 0.5f, false, false, 25f, 100f)]
    [InlineData(3, 0f, -0.2f, false, false, -10f, 100f)]
    [InlineData(1, 0f, 0f, true, false, -40f, 80f)]
    [InlineData(1, 0f, 0f, false, true, 40f, 80f)]
    [InlineData(1, 0f, 0f, true, true, 40f, 80f)]
    [InlineData(1, 0f, 0f, false, false, 0f, 150f)]
    public void FrontWheelsTurnTowardsTheTargetOfTheControlMode(int mode, float wheel, float tilt, bool left, bool right, float target, float rate)
    {
        using var s = CarScene.Make(controller: mode, frameTime: 0.02f);
        var front = s.Car.FrontLeft;
        // Start from the other side of the target, so the rate shows on the way there.
        foreach (var w in new[] { s.Car.FrontLeft, s.Car.FrontRight }) w.SteerAngle = target > 0 ? -5f : 5f;
        float start = front.SteerAngle;
        s.Left(left);
        s.Right(right);
        s.Host.Input.Acceleration = new Vector3(tilt, 0, 0);
        // The wheel script is not in this scene, so the angle stays where it is put.
        SteeringWheel.wheelAngle = wheel;
        s.Frames(1);
        // One frame covers rate × 0.02 degrees: at a rate of 150, a wheel starting from −5 stands
        // at −2.
        Assert.Equal(start + MathF.Sign(target - start) * rate * 0.02f, front.SteerAngle, 3);
        // The longest way, 45 degrees at 80 a second, takes under 0.6 s, so two seconds reach the
        // target and also show that the wheel does not swing past it.
        s.Seconds(2f);
        Assert.Equal(target, front.SteerAngle, 3);
        Assert.Equal(target, s.Car.FrontRight.SteerAngle, 3);
        Assert.Equal(0f, s.Car.RearLeft.SteerAngle);
    }

    [Fact]
    public void EngineSoundFollowsTheSpeedAndTheBeepTheGearUntilSoundsAreOff()
    {
        using var s = CarScene.Make();
        var engine = s.Car.EngineSound;
        // The test has to start the loop itself, because the car only changes its pitch and stops
        // it.
        engine.Play();
        s.Gas(true);
        s.Seconds(4f);
        // The body's speed is in metres a second; the factor 3.6 turns it into kilometres an hour.
        Assert.Equal(s.Speed * 3.6f, s.Controller.CurrentSpeed, 2);
        Assert.Equal(s.Controller.CurrentSpeed / s.Controller.topspeed, engine.Pitch, 3);
        // After four seconds of gas the car runs at about its top speed, where the pitch, speed
        // over top speed, is about 1.
        Assert.InRange(engine.Pitch, 0.99f, 1.01f);
        Assert.False(s.Car.ReverseBeep.IsPlaying);
        s.General.ReverseButton();
        s.Frames(1);
        Assert.True(s.Car.ReverseBeep.IsPlaying);
        General.soundsOff = true;
        s.Frames(1);
        Assert.False(s.Car.ReverseBeep.IsPlaying);
        Assert.False(engine.IsPlaying);
        General.soundsOff = false;
        s.Frames(1);
        // The beep is decided afresh from gear and sound switch, so it returns by itself while the
        // car is still in reverse.
        Assert.True(s.Car.ReverseBeep.IsPlaying);
        // The car never starts the engine loop itself.
        Assert.False(engine.IsPlaying);
        // The button toggles the gear, so this second press puts the car back in forward and ends
        // the beep.
        s.General.ReverseButton();
        s.Frames(1);
        Assert.False(s.Car.ReverseBeep.IsPlaying);
    }
}
