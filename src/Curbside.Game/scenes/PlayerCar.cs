using System.Numerics;
using Curbside.Engine;

namespace Curbside.Game;

/// <summary>References into a built player car, for the gameplay scene to wire its cameras, reset logic and sensors.</summary>
public sealed record PlayerCarParts(
    SceneObject Car,
    CarController Controller,
    RigidBody Body,
    ChildWheels ChildWheels,
    IReadOnlyList<WheelCollider> Wheels,
    IReadOnlyList<HoldPosition> WheelVisuals,
    Transform CameraPoint,
    Transform Chasis,
    SceneObject BackSensor,
    SceneObject BackSensor1,
    SceneObject BackSensor2,
    AudioSource EngineSound,
    AudioSource EngineStart,
    AudioSource CrashSound,
    AudioSource ReverseBeep)
{
    public WheelCollider FrontLeft => Wheels[0];

    public WheelCollider FrontRight => Wheels[1];

    public WheelCollider RearLeft => Wheels[2];

    public WheelCollider RearRight => Wheels[3];
}

/// <summary>
/// The player's car as it sits in the gameplay scene: a 1200 kg body on four ray-cast wheels,
/// a chassis box with bumpers, the car controller with its designer values, the wheel visuals,
/// the engine, crash and reverse sounds, the rear sensor anchors and the camera pivot. Its
/// object's origin is on the ground between the wheels. The ground watch on each wheel and the
/// rear sensors come with the level's hazard wiring.
/// </summary>
public static class PlayerCar
{
    /// <summary>The car's layer: moving barriers give way to bodies on it.</summary>
    public const int CarLayer = 10;

    public const float Mass = 1200f;

    /// <summary>Highest speed in m/s (16 km/h): a parking game, and a stop within 2.5 m when the gas is let go.</summary>
    public const float VelocityLimit = 4.5f;

    /// <summary>Speed in km/h at which the engine loop plays at its own pitch: the speed limit.</summary>
    public const float TopSpeed = VelocityLimit * 3.6f;

    public const float WheelRadius = 0.35f;
    public const float SuspensionTravel = 0.3f;
    public const float Spring = 35000f;
    public const float Damper = 4500f;

    /// <summary>
    /// Wheel speed up to which the motor pulls with the car's full torque (0.45 m/s of road
    /// speed). Above it the pull falls with speed, in proportion to the torque: the strongest car
    /// (2000 N·m) still settles on the speed limit without overshooting it, and the weakest
    /// (1000 N·m) reaches it in about two seconds.
    /// </summary>
    public const float MotorRatedRpm = 0.45f / WheelRadius * 60f / MathF.Tau;

    /// <summary>Grip along the tyre: braking and pulling, up to 1.2 times the load.</summary>
    public static readonly WheelFriction ForwardGrip = new(Stiffness: 1f, PeakGrip: 1.2f, SlideGrip: 0.9f);

    /// <summary>
    /// Grip across the tyre. A rolling tyre drifts a little into a corner (10 times its load per
    /// radian of slip), which lets the two front wheels, steered to the same angle, roll round
    /// one circle together: at full lock the car turns a circle of about 9 m, forwards and backwards alike.
    /// </summary>
    public static readonly WheelFriction SidewaysGrip = new(Stiffness: 1f, PeakGrip: 1.2f, SlideGrip: 0.9f, SlipStiffness: 10f);

    public const float Wheelbase = 3.0f;

    /// <summary>Length of the car over its bumpers.</summary>
    public const float Length = 4.44f;

    public const float Width = 1.8f;
    public const float Track = 1.6f;

    /// <summary>Height of the wheel tops (the top of the suspension travel) above the ground at rest.</summary>
    public const float WheelTop = WheelRadius + SuspensionTravel * 0.5f;

    // Low and well forward: the front wheels carry most of the weight, so the locked front
    // brakes of a car let go of the gas stop it short, forwards and backwards.
    private static readonly Vector3 s_centerOfMass = new(0f, 0.4f, 0.6f);

    /// <summary>Builds the car below <paramref name="parent"/> at a world pose, as one piece of scene data.</summary>
    public static PlayerCarParts Build(Runtime rt, SceneObject? parent, Vector3 position, Quaternion rotation) => rt.Build(() =>
    {
        var car = rt.CreateObject("Player Car", parent);
        car.Layer = CarLayer;
        car.Transform.Position = position;
        car.Transform.WorldRotation = rotation;

        var body = car.AddComponent<RigidBody>();
        body.Mass = Mass;
        body.Drag = 0f;
        body.AngularDrag = 0.05f;
        body.NeverSleep = true;

        Collider(rt, car, "Body", new Vector3(0, 0.92f, 0), new Vector3(1.8f, 1.2f, 4.2f));
        Collider(rt, car, "Front bumper", new Vector3(0, 0.5f, 2.12f), new Vector3(1.72f, 0.26f, 0.2f));
        Collider(rt, car, "Rear bumper", new Vector3(0, 0.5f, -2.12f), new Vector3(1.72f, 0.26f, 0.2f));

        var com = Child(rt, car, "COM", s_centerOfMass);
        var chasis = Child(rt, car, "chasis", Vector3.Zero);

        var wheels = new List<WheelCollider>();
        var visuals = new List<HoldPosition>();
        foreach (var (name, x, z) in new[] { ("FL", -Track / 2, Wheelbase / 2), ("FR", Track / 2, Wheelbase / 2), ("RL", -Track / 2, -Wheelbase / 2), ("RR", Track / 2, -Wheelbase / 2) })
        {
            var wheelObj = Child(rt, car, "Wheel " + name, new Vector3(x, WheelTop, z));
            var wheel = wheelObj.AddComponent<WheelCollider>();
            wheel.Radius = WheelRadius;
            wheel.SuspensionDistance = SuspensionTravel;
            wheel.Spring = Spring;
            wheel.Damper = Damper;
            wheel.TargetPosition = 0.5f;
            wheel.ForwardFriction = ForwardGrip;
            wheel.SidewaysFriction = SidewaysGrip;
            wheel.MotorRatedRpm = MotorRatedRpm;
            var hold = wheelObj.AddComponent<HoldPosition>();
            hold.camber = 0f;
            hold.wheelModel = WheelModel(rt, car, "Wheel " + name + " model", wheelObj.Transform.Position, rotation).Transform;
            wheels.Add(wheel);
            visuals.Add(hold);
        }

        var engineSound = Sound(rt, car, "Engine sound", Sounds.EngineLoop, loop: true);
        engineSound.SceneObject.AddComponent<TurnLoopEngine>();
        var engineStart = Sound(rt, car, "Engine start", Sounds.EngineStart, loop: false);
        engineStart.SceneObject.AddComponent<PlayCarEngineSound>();
        var crashSound = Sound(rt, car, "Crash sound", Sounds.Crash, loop: false);
        var reverseBeep = Sound(rt, car, "Reverse beep", Sounds.ReverseBeep, loop: true);

        // Rear sensor anchors: the centre of a search box 3.2 m long just behind the rear bumper,
        // and the two ray origins on the bumper's corners.
        var backSensor = Child(rt, car, "BackSensor", new Vector3(0, 0.6f, -3.85f));
        var backSensor1 = Child(rt, car, "BackSensor1", new Vector3(0.62f, 0.55f, -2.23f));
        var backSensor2 = Child(rt, car, "BackSensor2", new Vector3(-0.62f, 0.55f, -2.23f));
        var cameraPoint = Child(rt, car, "CameraPoint", new Vector3(0, 1.1f, 0));

        var controller = car.AddComponent<CarController>();
        controller.topspeed = TopSpeed;
        controller.VelocityLimit = VelocityLimit;
        controller.engineSound = engineSound;
        controller.crashSound = crashSound;
        controller.reverseBeep = reverseBeep;
        controller.thisrb = body;
        controller.thisController = CarController.ControllerType.steering;
        controller.frontWheel = wheels[0];
        controller.frontWheel2 = wheels[1];
        controller.rearWheel = wheels[2];
        controller.rearWheel2 = wheels[3];
        controller.otherMaterial = new Material("crash flash", new Color(1f, 0.2f, 0.15f)) { Emission = new Color(1f, 0.1f, 0.05f) };
        controller.isEmissionBrake = true;
        controller.COM = com;
        controller.chasis = chasis.Transform;
        var childWheels = car.AddComponent<ChildWheels>();

        return new PlayerCarParts(car, controller, body, childWheels, wheels, visuals, cameraPoint.Transform, chasis.Transform,
            backSensor, backSensor1, backSensor2, engineSound, engineStart, crashSound, reverseBeep);
    });

    private static SceneObject Child(Runtime rt, SceneObject parent, string name, Vector3 localPosition)
    {
        var o = rt.CreateObject(name, parent);
        o.Layer = CarLayer;
        o.Transform.LocalPosition = localPosition;
        return o;
    }

    private static void Collider(Runtime rt, SceneObject car, string name, Vector3 center, Vector3 size)
    {
        var o = Child(rt, car, name, center);
        // Barriers and triggers of the level recognise the player's car by this tag.
        o.Tag = "Tavik";
        o.AddComponent<BoxCollider>().Size = size;
    }

    private static AudioSource Sound(Runtime rt, SceneObject car, string name, AudioClip clip, bool loop)
    {
        var source = Child(rt, car, name, Vector3.Zero).AddComponent<AudioSource>();
        source.Clip = clip;
        source.Loop = loop;
        return source;
    }

    /// <summary>A treaded tyre and a spoked rim, axle along X; the wheel script moves it every frame and the car's model dresses it.</summary>
    private static SceneObject WheelModel(Runtime rt, SceneObject car, string name, Vector3 position, Quaternion rotation)
    {
        var model = Child(rt, car, name, Vector3.Zero);
        model.Transform.Position = position - Vector3.Transform(new Vector3(0, SuspensionTravel * 0.5f, 0), rotation);
        var tyre = Palette.Shared(rt, "tyre", CarModelBuilder.TyreColor, null, 0.12f);
        var rim = Palette.Shared(rt, "rim", CarModelBuilder.DefaultRim, null, 0.85f);
        float side = CarModelBuilder.WheelSide(model.Transform);
        Part(rt, model, CarModelBuilder.WheelTyre, CarMeshes.Tyre(WheelRadius, 0.24f, side: side), Vector3.One, Quaternion.Identity, tyre);
        Part(rt, model, CarModelBuilder.WheelRim, CarMeshes.Rim(WheelRadius, 0.24f, 5, side: side), Vector3.One, Quaternion.Identity, rim);
        return model;
    }

    private static void Part(Runtime rt, SceneObject parent, string name, Mesh mesh, Vector3 scale, Quaternion rotation, Material material)
    {
        var o = Child(rt, parent, name, Vector3.Zero);
        o.Transform.LocalRotation = rotation;
        o.Transform.LocalScale = scale;
        var mr = o.AddComponent<MeshRenderer>();
        mr.Mesh = mesh;
        mr.SharedMaterial = material;
    }
}
