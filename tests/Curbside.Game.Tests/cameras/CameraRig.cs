using System.Numerics;
using Curbside.Engine;

namespace Curbside.Game.Tests.Cameras;

/// <summary>Small scenes for the camera tests: a host, a car shaped like the game's with its camera pivot, a gameplay camera.</summary>
internal static class CameraRig
{
    /// <summary>The car's body: centre at the car's origin, 0.6 above the ground; 4.2 long, 1.8 wide.</summary>
    public static readonly Vector3 CarHalfSize = new(0.9f, 0.7f, 2.1f);

    public static HeadlessHost Host(int screenWidth = 1280, int screenHeight = 720, PreferencesStore? prefs = null)
    {
        return new HeadlessHost(new RuntimeOptions
        {
            Platform = new NullPlatform { ScreenWidth = screenWidth, ScreenHeight = screenHeight },
            Preferences = prefs ?? PreferencesStore.InMemory(),
        });
    }

    /// <summary>A car at <paramref name="position"/> (its origin, the body centre) turned by <paramref name="yaw"/>, with the pivot "CameraPoint" at its origin.</summary>
    public static (SceneObject Car, Transform Pivot) Car(Runtime rt, Vector3 position, float yaw = 0f)
    {
        var car = rt.CreateObject("Car");
        car.Transform.Position = position;
        car.Transform.WorldRotation = Rotation.Euler(0f, yaw, 0f);
        var pivot = rt.CreateObject("CameraPoint", car);
        return (car, pivot.Transform);
    }

    public static SceneObject Camera(Runtime rt, Vector3 position, Vector3? lookAt = null)
    {
        var o = rt.CreateObject("Main Camera");
        o.AddComponent<Camera>();
        o.Transform.Position = position;
        if (lookAt is { } p) o.Transform.LookAt(p);
        return o;
    }

    public static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>Angle in degrees between two rotations.</summary>
    public static void Near(Quaternion expected, Quaternion actual, float degrees = 0.05f) =>
        Assert.True(Rotation.Angle(expected, actual) <= degrees, $"rotations differ by {Rotation.Angle(expected, actual)} degrees");

    /// <summary>Signed difference b − a of two angles, in (−180, 180].</summary>
    public static float DeltaAngle(float a, float b)
    {
        float d = Rotation.Wrap360(b - a);
        return d > 180f ? d - 360f : d;
    }

    /// <summary>
    /// Where a world point lands on a screen of the given aspect for a camera (vertical field of
    /// view): x and y from −1 (left, bottom) to 1 (right, top), and its depth in front of the camera.
    /// </summary>
    public static (float X, float Y, float Depth) Project(Camera cam, float aspect, Vector3 world)
    {
        Vector3 c = cam.Transform.InverseTransformDirection(world - cam.Transform.Position);
        float tan = MathF.Tan(cam.FieldOfView * 0.5f * Rotation.Deg2Rad);
        return (c.X / (c.Z * tan * aspect), c.Y / (c.Z * tan), c.Z);
    }

    /// <summary>The eight corners of the car's body.</summary>
    public static IEnumerable<Vector3> CarCorners(SceneObject car)
    {
        foreach (int sx in new[] { -1, 1 })
            foreach (int sy in new[] { -1, 1 })
                foreach (int sz in new[] { -1, 1 })
                    yield return car.Transform.TransformPoint(new Vector3(sx, sy, sz) * CarHalfSize);
    }

    /// <summary>The gameplay camera as the scene builds it, with the level controller that switches its scripts.</summary>
    public sealed class Gameplay
    {
        public required SceneObject Car;
        public required Transform Pivot;
        public required Camera Camera;
        public required CameraIntro Intro;
        public required CameraControl Driving;
        public required TopDownCamera TopDown;
        public required WinningCamera Parking;
        public required CollisionEffect Crash;
        public required General General;
    }

    /// <summary>
    /// Builds the car and the gameplay camera with the tuned values: the intro on at first, the
    /// other camera scripts off, the driving camera switched on by the level controller.
    /// </summary>
    public static Gameplay BuildGameplay(Runtime rt, Vector3 carAt, float carYaw, Vector3 cameraAt)
    {
        return rt.Build(() =>
        {
            var (car, pivot) = Car(rt, carAt, carYaw);
            var camObj = Camera(rt, cameraAt, carAt);
            var cam = camObj.GetComponent<Camera>()!;
            cam.FieldOfView = CameraTuning.FieldOfView;
            var intro = camObj.AddComponent<CameraIntro>();
            var driving = camObj.AddComponent<CameraControl>();
            driving.Enabled = false;
            driving.DriveableCar = car.Transform;
            driving.backCameraDistance = CameraTuning.BackCameraDistance;
            driving.backCameraHeight = CameraTuning.BackCameraHeight;
            var topDown = camObj.AddComponent<TopDownCamera>();
            topDown.Enabled = false;
            topDown.Target = car.Transform;
            topDown.height = CameraTuning.TopDownHeight;
            topDown.TurnSpeed = CameraTuning.TopDownTurnSpeed;
            var parking = camObj.AddComponent<WinningCamera>();
            parking.Enabled = false;
            parking.Speed = CameraTuning.ParkingSpeed;
            parking.RotateSpeed = CameraTuning.ParkingRotateSpeed;
            parking.HeightToMove = CameraTuning.ParkingHeightToMove;
            var crash = camObj.AddComponent<CollisionEffect>();
            crash.Enabled = false;
            crash.Car = car;
            crash.cam = cam;
            crash.Distance = CameraTuning.CrashDistance;
            crash.Height = CameraTuning.CrashHeight;
            var points = pivot.SceneObject.AddComponent<SetCamerPoints>();
            points.MainCam = driving;
            points.WinCamScript = parking;
            var general = rt.CreateObject("General").AddComponent<General>();
            general.topCamera = cam;
            general.thisCameraController = driving;
            general.TDC = topDown;
            general.CE = crash;
            return new Gameplay
            {
                Car = car, Pivot = pivot, Camera = cam, Intro = intro, Driving = driving, TopDown = topDown,
                Parking = parking, Crash = crash, General = general,
            };
        });
    }
}
