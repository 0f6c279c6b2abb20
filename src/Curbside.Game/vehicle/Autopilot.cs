using System.Numerics;
using Curbside.Engine;

namespace Curbside.Game;

/// <summary>
/// Drives the player's car along a route with nothing but the player's own controls: the gas,
/// brake, arrow and reverse buttons of the level play controller, and the steering wheel in
/// wheel mode (the device tilt in tilt mode). It steers by pure pursuit along the line to the
/// next route point, holds each point's speed with the gas, changes gear at a standstill, waits
/// for moving barriers, and stops on the route's last point (or the one marked "park"). Tests,
/// benchmarks and the desktop's autopilot use it; put on the car without a route, it drives the
/// loaded level's.
/// </summary>
public sealed class Autopilot : Behaviour
{
    public CarController? car;
    public List<RoutePoint> route = new();

    /// <summary>A route point counts as reached within this distance, in metres.</summary>
    public float arriveRadius = 1.5f;

    /// <summary>Deceleration the autopilot plans with when it must slow down for a point, m/s².</summary>
    public float plannedBraking = 2.5f;

    /// <summary>Distance from the park point at which the car is stopped, in metres.</summary>
    public float parkTolerance = 0.2f;

    /// <summary>How far ahead along the route the car aims, in metres (at least; more when faster).</summary>
    public float lookahead = 3f;

    private bool _gas;
    private bool _brake;
    private bool _left;
    private bool _right;
    private Vector3? _segmentStart;
    private bool _sawItUp;
    private bool _crossing;
    private bool _lookedUp;
    private StartEngine? _startEngine;
    private AutopilotBadge? _badge;

    /// <summary>Index of the route point driven to.</summary>
    public int CurrentIndex { get; private set; }

    /// <summary>True once the car has stopped on the park point.</summary>
    public bool Parked { get; private set; }

    /// <summary>Sets a new route and starts it from its first point.</summary>
    public void Drive(IEnumerable<RoutePoint> points)
    {
        route = points.ToList();
        CurrentIndex = 0;
        Parked = false;
        _segmentStart = null;
    }

    /// <summary>Runs every frame, after the physics steps: reads the car and sets the controls for the next steps.</summary>
    protected override void OnFrame()
    {
        var general = General.Instance;
        // Put on the car without a route (the desktop's autopilot), it drives the level's own.
        car ??= SceneObject.GetComponent<CarController>();
        if (route.Count == 0 && Runtime.FindObjectOfType<LevelManager>()?.Definition is { } level) Drive(level.Route);
        if (car is null || car.thisrb is null || general is null || route.Count == 0) return;
        PressStartEngine();
        if (Parked) return;
        if (General.gameOver || General.levelComplete)
        {
            Stop(general);
            return;
        }

        var body = car.thisrb;
        var pos = Flat(car.Transform.Position);
        _segmentStart ??= pos;
        var target = route[Math.Min(CurrentIndex, route.Count - 1)];
        var forward = Flat(car.Transform.Forward);
        if (forward.LengthSquared() < 1e-6f) return;
        forward = Vector3.Normalize(forward);
        float along = Vector3.Dot(body.Velocity, forward);

        // A change of gear waits for a standstill.
        if (target.Reverse != CarController.reverse)
        {
            Set(general, gas: false, brake: true);
            Steer(general, 0f);
            if (MathF.Abs(along) < 0.1f) general.ReverseButton();
            return;
        }

        // Follow the line from the last point to this one: aim at a point a little ahead on it
        // (past its end on the way in), so the car lines up with the line as it arrives.
        var a = _segmentStart.Value;
        var b = Flat(target.Position);
        var line = b - a;
        float length = line.Length();
        var dir = length > 1e-3f ? line / length : forward;
        float done = Vector3.Dot(pos - a, dir);
        float remaining = length - done;
        bool last = CurrentIndex >= route.Count - 1 || target.Park;
        if (!last && remaining < arriveRadius)
        {
            _segmentStart = b;
            CurrentIndex++;
            return;
        }

        float speed = CarController.reverse ? -along : along;
        if (last && remaining < parkTolerance)
        {
            Stop(general);
            if (MathF.Abs(along) < 0.05f) Parked = true;
            return;
        }

        var travel = CarController.reverse ? -forward : forward;
        if (MustWait(travel, speed))
        {
            Set(general, gas: false, brake: true);
            return;
        }

        // Speed: each point's speed, slowed in time for the next point's (or for the stop).
        float wanted = target.Speed;
        if (last) wanted = MathF.Min(wanted, MathF.Sqrt(2f * plannedBraking * MathF.Max(0f, remaining - parkTolerance)) + 0.2f);
        else
        {
            float next = route[CurrentIndex + 1].Speed;
            if (next < wanted) wanted = MathF.Min(wanted, MathF.Sqrt(next * next + 2f * plannedBraking * MathF.Max(0f, remaining - arriveRadius)));
        }
        Set(general, gas: speed < wanted, brake: speed > wanted + 1.5f);

        // Pure pursuit; reversing, the rear leads and the steering turns over.
        float reach = MathF.Max(lookahead, MathF.Abs(along));
        var carrot = a + dir * (MathF.Max(done, 0f) + reach);
        var toCarrot = carrot - pos;
        float alpha = MathF.Atan2(Vector3.Dot(Vector3.Cross(travel, toCarrot), Vector3.UnitY), Vector3.Dot(travel, toCarrot));
        float steer = MathF.Atan(2f * PlayerCar.Wheelbase * MathF.Sin(alpha) / MathF.Max(toCarrot.Length(), 1f)) * Rotation.Rad2Deg;
        if (CarController.reverse) steer = -steer;
        Steer(general, Math.Clamp(steer, -40f, 40f));
    }

    /// <summary>Runs when the autopilot is switched off or removed: the badge goes.</summary>
    protected override void OnDisabled() => _badge?.Show(false);

    /// <summary>
    /// Presses START ENGINE once it is shown, as a player would, and shows the AUTOPILOT badge.
    /// Both are looked up once: a scene without them (a test's) is driven all the same.
    /// </summary>
    private void PressStartEngine()
    {
        if (!_lookedUp)
        {
            _lookedUp = true;
            _startEngine = Runtime.FindObjectOfType<StartEngine>(includeInactive: true);
            _badge = Runtime.FindObjectOfType<AutopilotBadge>(includeInactive: true);
        }
        if (_badge is not null && !_badge.SceneObject.ActiveSelf) _badge.Show(true);
        if (_startEngine is null || !_startEngine.SceneObject.ActiveInHierarchy) return;
        if (_startEngine.SceneObject.GetComponent<Button>() is { } button) button.Click();
        else _startEngine.P_EngineSound();
        _startEngine = null;
    }

    /// <summary>
    /// Whether to wait before going on. Something that moves (a barrier arm, a risen floor block,
    /// a passing car) in the path within stopping distance means wait. A floor block lying low in
    /// the path is crossed only right after it has been seen to sink, so that it cannot rise
    /// under the car.
    /// </summary>
    private bool MustWait(Vector3 travel, float speed)
    {
        bool up = MovingBodyInPath(travel, speed, 0.2f, 1.6f);
        if (up)
        {
            _sawItUp = true;
            _crossing = false;
            return true;
        }
        bool low = MovingBodyInPath(travel, speed, -0.4f, 0.2f);
        if (!low)
        {
            _sawItUp = false;
            _crossing = false;
            return false;
        }
        if (_crossing) return false;
        if (!_sawItUp) return true;
        _crossing = true;
        return false;
    }

    /// <summary>True when a collider of a kinematic body is in the car's path, between two heights above the road.</summary>
    private readonly List<Collider> _overlaps = new();

    private bool MovingBodyInPath(Vector3 travel, float speed, float bottom, float top)
    {
        // Most levels have nothing that moves on its own: then nothing can be in the way.
        if (!AnyKinematicBody()) return false;
        var t = car!.Transform;
        float reach = 1.2f + MathF.Max(speed, 0f) * MathF.Max(speed, 0f) / (2f * plannedBraking);
        var center = t.Position + travel * (PlayerCar.Length / 2f + reach / 2f) + t.Up * ((bottom + top) / 2f);
        var half = new Vector3(PlayerCar.Width / 2f + 0.1f, (top - bottom) / 2f, reach / 2f);
        Runtime.Physics.OverlapBox(center, half, t.WorldRotation, _overlaps, only: _movingBody ??= MovingBody);
        return _overlaps.Count > 0;
    }

    private Func<Collider, bool>? _movingBody;

    private bool MovingBody(Collider c) => c.AttachedBody is { IsKinematic: true } body && body != car!.thisrb;

    private bool AnyKinematicBody()
    {
        var bodies = Runtime.ComponentsOfType<RigidBody>();
        for (int i = 0; i < bodies.Count; i++)
            if (bodies[i].IsKinematic && bodies[i] != car!.thisrb) return true;
        return false;
    }

    private void Stop(General general)
    {
        Set(general, gas: false, brake: true);
        Steer(general, 0f);
    }

    private void Set(General general, bool gas, bool brake)
    {
        if (gas != _gas) general.ToogleAccelerate(gas);
        if (brake != _brake) general.ToogleBrake(brake);
        _gas = gas;
        _brake = brake;
    }

    private void Steer(General general, float degrees)
    {
        switch (car!.thisController)
        {
            case CarController.ControllerType.steering:
                // The wheel is held at the angle that asks the front wheels for these degrees.
                var wheel = general.steeringWheel?.SceneObject.GetComponent<SteeringWheel>() ?? Runtime.FindObjectOfType<SteeringWheel>();
                float wanted = degrees / 40f * 540f;
                if (wheel is not null) wheel.TurnBy(Math.Clamp(wanted, -wheel.maximumSteeringAngle, wheel.maximumSteeringAngle) - SteeringWheel.wheelAngle, held: degrees != 0f);
                else SteeringWheel.wheelAngle = Math.Clamp(wanted, -200f, 200f);
                Arrows(general, false, false);
                break;
            case CarController.ControllerType.tilt:
                var a = Input.Acceleration;
                Input.Acceleration = new Vector3(degrees / 50f, a.Y, a.Z);
                Arrows(general, false, false);
                break;
            default:
                // The arrows turn the wheels at 80°/s and letting go returns them at 150°/s: take
                // whichever of right, left or neither brings the wheels nearest the wanted angle.
                float now = car.frontWheel?.SteerAngle ?? 0f;
                float step = MathF.Max(Time.FrameTime, GameTime.PhysicsStep);
                float none = MathF.Abs(Rotation.MoveTowards(now, 0f, 150f * step) - degrees);
                float toRight = MathF.Abs(Rotation.MoveTowards(now, 40f, 80f * step) - degrees);
                float toLeft = MathF.Abs(Rotation.MoveTowards(now, -40f, 80f * step) - degrees);
                bool right = toRight < none && toRight <= toLeft;
                bool left = !right && toLeft < none;
                Arrows(general, left, right);
                break;
        }
    }

    private void Arrows(General general, bool left, bool right)
    {
        if (left != _left) general.Toogleft(left);
        if (right != _right) general.ToogleRight(right);
        _left = left;
        _right = right;
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
