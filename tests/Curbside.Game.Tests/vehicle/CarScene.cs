using System.Numerics;
using Curbside.Engine;

namespace Curbside.Game.Tests;

/// <summary>
/// A minimal driving scene: flat ground (or a ramp), the level play controller, the progress
/// object with the chosen car, and the player's car as the gameplay scene builds it.
/// </summary>
internal sealed class CarScene : IDisposable
{
    private CarScene(HeadlessHost host, General general, PlayerCarParts car, SceneObject ground)
    {
        Host = host;
        General = general;
        Car = car;
        Ground = ground;
    }

    public HeadlessHost Host { get; }

    public Runtime Rt => Host.Runtime;

    public General General { get; }

    public PlayerCarParts Car { get; }

    public CarController Controller => Car.Controller;

    public RigidBody Body => Car.Body;

    public SceneObject Ground { get; }

    /// <summary>The car's speed in m/s.</summary>
    public float Speed => Body.Velocity.Length();

    /// <summary>Position of the car on the ground plane.</summary>
    public Vector2 Flat => new(Car.Car.Transform.Position.X, Car.Car.Transform.Position.Z);

    /// <param name="selectedCar">The record's Sel_Car.</param>
    /// <param name="controller">Stored control mode: 1 buttons, 2 steering wheel, 3 tilt.</param>
    /// <param name="slope">Pitch of the ground in degrees; the car faces up it.</param>
    public static CarScene Make(int selectedCar = 1, int controller = 1, float slope = 0f, float frameTime = 1f / 60f, Action<PlayerCarParts>? tune = null)
    {
        var prefs = PreferencesStore.InMemory();
        prefs.SetInt("Sel_Car", selectedCar);
        prefs.SetInt("Controller", controller);
        var host = new HeadlessHost(new RuntimeOptions { Preferences = prefs }, frameTime);
        var rt = host.Runtime;
        var tilt = Rotation.Euler(-slope, 0, 0);
        var (general, car, ground) = rt.Build(() =>
        {
            rt.CreateObject("Global Helper").AddComponent<Global_Helper>().totalLevels = 30;
            var g = rt.CreateObject("Ground");
            g.Tag = "Floor";
            g.Transform.WorldRotation = tilt;
            g.Transform.Position = Vector3.Transform(new Vector3(0, -0.5f, 0), tilt);
            g.AddComponent<BoxCollider>().Size = new Vector3(400, 1, 400);
            var general = rt.CreateObject("General").AddComponent<General>();
            var car = PlayerCar.Build(rt, null, Vector3.Zero, tilt);
            tune?.Invoke(car);
            return (general, car, g);
        });
        var scene = new CarScene(host, general, car, ground);
        scene.Seconds(1f);
        return scene;
    }

    public void Seconds(float s) => Host.RunSeconds(s);

    public void Frames(int n) => Host.RunFrames(n);

    public void Gas(bool on) => General.ToogleAccelerate(on);

    public void Brake(bool on) => General.ToogleBrake(on);

    public void Left(bool on) => General.Toogleft(on);

    public void Right(bool on) => General.ToogleRight(on);

    /// <summary>Runs frames until the condition holds; the seconds it took, or null when <paramref name="limit"/> ran out.</summary>
    public float? SecondsUntil(Func<bool> condition, float limit)
    {
        int frames = 0;
        int max = (int)MathF.Ceiling(limit / Host.FrameTime);
        while (!condition())
        {
            if (frames++ >= max) return null;
            Host.RunFrame();
        }
        return frames * Host.FrameTime;
    }

    /// <summary>A static box tagged "Obstacles" with a visible child, the way a level builds its walls.</summary>
    public (BoxCollider Collider, MeshRenderer Renderer) Obstacle(Vector3 center, Vector3 size, string tag = "Obstacles")
    {
        return Rt.Build(() =>
        {
            var o = Rt.CreateObject("Wall");
            o.Tag = tag;
            o.Layer = 9;
            o.Transform.Position = center;
            var col = o.AddComponent<BoxCollider>();
            col.Size = size;
            var look = Rt.CreateObject("Wall mesh", o);
            look.Tag = tag;
            look.Transform.LocalScale = size;
            var mr = look.AddComponent<MeshRenderer>();
            mr.Mesh = MeshShapes.Cube;
            mr.SharedMaterial = new Material("concrete", Color.Gray);
            return (col, mr);
        });
    }

    public BoxCollider Trigger(string tag, Vector3 center, Vector3 size)
    {
        return Rt.Build(() =>
        {
            var o = Rt.CreateObject(tag + " trigger");
            o.Tag = tag;
            o.Transform.Position = center;
            var col = o.AddComponent<BoxCollider>();
            col.Size = size;
            col.IsTrigger = true;
            return col;
        });
    }

    public void Dispose() => Host.Dispose();
}
