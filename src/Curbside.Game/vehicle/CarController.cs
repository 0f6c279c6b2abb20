using System.Collections;
using System.Globalization;
using System.Numerics;
using Curbside.Engine;

namespace Curbside.Game;

/// <summary>
/// The player's car: builds its model, drives, steers and brakes from the driving controls,
/// plays the reverse beep and shapes the engine sound, and decides the two outcomes of a level
/// (an obstacle touched, the parking bay reached).
/// </summary>
public sealed class CarController : Behaviour
{
    /// <summary>Car models live at this path followed by the car number.</summary>
    public const string CarPathPrefix = "Cars/";

    public enum ControllerType
    {
        buttons = 0,
        steering = 1,
        tilt = 2,
    }

    /// <summary>The gear: true while reverse is engaged.</summary>
    public static bool reverse;

    /// <summary>The renderer of the obstacle struck last.</summary>
    public static MeshRenderer? collisionObject;

    public float CarAcceleration = 1200f;
    private bool EngineOn;
    public float topspeed;
    public float VelocityLimit;
    public AudioSource? engineSound;
    public AudioSource? crashSound;
    public AudioSource? reverseBeep;
    public RigidBody? thisrb;
    public ResetCarPosition? RCP;
    public ControllerType thisController;
    public WheelCollider? frontWheel;
    public WheelCollider? frontWheel2;
    public WheelCollider? rearWheel;
    public WheelCollider? rearWheel2;
    public Material? otherMaterial;

    /// <summary>Whether braking lights the car body through its emission keyword (set by the scene data).</summary>
    internal bool isEmissionBrake;

    // How many of the car's body parts overlap each parking trigger (each part reports on its
    // own, so one part leaving does not take the car out), and the bay of the last one entered.
    private readonly Dictionary<Collider, int> _inParking = new();
    private ParkingBay? _bay;
    private bool col01 => _inParking.Count > 0;
    private float currentSpeed;
    private float engineSoundPitch;
    public SceneObject? COM;
    public bool Invlunerable;
    public TopDownCamera? TDC;
    public CameraControl? CC;
    public CollisionEffect? CollisionCameraScript;
    public WinningCamera? WinCameraS;
    public bool AllowedToTouchGround = true;
    private WaitScaled? delay1;

    /// <summary>Parent and pose of the car model (set by the scene data).</summary>
    internal Transform? chasis;

    /// <summary>The car body's material; replaced at start by the loaded model's (set by the scene data).</summary>
    internal Material? carBody_Mat;

    private SceneObject? temp;

    // The delayed holding brake still waiting, so that the gas can cancel it. Coasting steps in a
    // row share one: a second one would only set the same torques at a later frame, after the
    // steps that use them.
    private Sequence? _pendingBrake;

    /// <summary>Drive torque of the car in the record (1 to 3); any other car keeps the torque it has.</summary>
    public static float? TorqueFor(int selectedCar) => selectedCar switch
    {
        1 => 1000f,
        2 => 1500f,
        3 => 2000f,
        _ => null,
    };

    internal bool IsEngineOn => EngineOn;

    internal bool InParkingTrigger => col01;

    /// <summary>The bay of the parking trigger the car is in (null outside one, or for a bare trigger).</summary>
    internal ParkingBay? Bay => col01 ? _bay : null;

    /// <summary>True while the car is in the parking trigger and, where the trigger marks a bay, lies wholly inside it.</summary>
    internal bool IsParked => col01 && (_bay is null || _bay.Holds(SceneObject));

    internal float CurrentSpeed => currentSpeed;

    internal float EngineSoundPitch => engineSoundPitch;

    /// <summary>The loaded car model.</summary>
    internal SceneObject? Model => temp;

    internal int PendingBrakes => _pendingBrake is { IsRunning: true } ? 1 : 0;

    private WheelSet Wheels => new(frontWheel, frontWheel2, rearWheel, rearWheel2);

    /// <summary>Runs once before the first physics step: builds the car and hands it to the cameras, the reset logic and the level.</summary>
    protected override void OnStart()
    {
        int selected = Global_Helper.Instance is { } helper ? helper._data.Sel_Car : 1;
        if (TorqueFor(selected) is { } torque) CarAcceleration = torque;

        LoadModel(selected);
        if (temp is not null && temp.GetComponentInChildren<MeshRenderer>() is { } firstRenderer)
            carBody_Mat = firstRenderer.Material;

        EngineOn = true;
        PlayCarEngineSound.StartCarNow += TurnOnEngine;
        GetGroundHitScript.CC = this;
        if (RCP is not null) RCP.CC = this;
        if (thisrb is not null && COM is not null) thisrb.CenterOfMass = COM.Transform.LocalPosition;
        if (General.Instance is { } general) general.thisCarController = this;
        if (TDC is not null) TDC.Target = Transform;
        if (CC is not null) CC.DriveableCar = Transform;
        if (CollisionCameraScript is not null) CollisionCameraScript.Car = SceneObject;
        Invlunerable = false;
        if (RCP is not null)
        {
            RCP.CurrentCar = Transform;
            RCP.InitialRotation = Transform.WorldRotation;
            RCP.InitialPos = Transform.Position;
            RCP.RB = SceneObject.GetComponent<RigidBody>();
        }
        reverse = false;
        delay1 = new WaitScaled(0.15f);
    }

    // A car whose model file is missing or broken still drives: it shows car 1 instead.
    private void LoadModel(int selected)
    {
        if (chasis is null) return;
        string path = CarPathPrefix + selected.ToString(CultureInfo.InvariantCulture);
        var model = CarModelReader.TryLoad(Runtime.Assets, path);
        if (model is null && path != "Cars/1")
        {
            Log.Error($"Car model '{path}' could not be used; the car shows model 'Cars/1' instead.");
            model = CarModelReader.TryLoad(Runtime.Assets, "Cars/1");
        }
        if (model is null) return;
        temp = CarModelBuilder.Build(Runtime, model, chasis, followGear: true);
        var wheelModels = new[] { frontWheel, frontWheel2, rearWheel, rearWheel2 }.Select(w => w?.SceneObject.GetComponent<HoldPosition>()?.wheelModel).OfType<Transform>();
        CarModelBuilder.DressWheels(Runtime, model, wheelModels);
    }

    /// <summary>Runs every physics step: speed limit, drive, steering, brakes and the brake light.</summary>
    protected override void OnPhysicsStep()
    {
        if (!EngineOn) return;
        var general = General.Instance;
        bool accelerate = general?.Accelerate ?? false;
        bool brake = general?.Brake ?? false;

        if (thisrb is not null)
        {
            var v = thisrb.Velocity;
            float speed = v.Length();
            if (speed > VelocityLimit)
                thisrb.Velocity = speed > 1e-5f ? v / speed * VelocityLimit : Vector3.Zero;
        }

        if (accelerate)
        {
            CancelDelayedBrakes();
            float torque = reverse ? -CarAcceleration : CarAcceleration;
            foreach (var w in Wheels) w.MotorTorque = torque;
        }
        else
        {
            if (_pendingBrake is not { IsRunning: true }) _pendingBrake = StartSequence(ApplyBrake());
        }

        Steer(general);

        if (brake)
        {
            foreach (var w in Wheels) w.BrakeTorque = 300000f;
            if (isEmissionBrake) carBody_Mat?.EnableKeyword(Material.EmissionKeyword);
        }
        else if (accelerate)
        {
            foreach (var w in Wheels) w.BrakeTorque = 0f;
            if (isEmissionBrake) carBody_Mat?.DisableKeyword(Material.EmissionKeyword);
        }
        else
        {
            if (rearWheel is not null) rearWheel.BrakeTorque = 300f;
            if (rearWheel2 is not null) rearWheel2.BrakeTorque = 300f;
            if (isEmissionBrake) carBody_Mat?.DisableKeyword(Material.EmissionKeyword);
        }
    }

    private void Steer(General? general)
    {
        float dt = Time.FrameTime;
        switch (thisController)
        {
            case ControllerType.steering:
                TurnFrontWheels(SteeringWheel.wheelAngle / 540f * 40f, 150f, dt);
                break;
            case ControllerType.tilt:
                // The tilt is read anew for each wheel.
                if (frontWheel is not null) frontWheel.SteerAngle = Rotation.MoveTowards(frontWheel.SteerAngle, Input.Acceleration.X * 50f, 100f * dt);
                if (frontWheel2 is not null) frontWheel2.SteerAngle = Rotation.MoveTowards(frontWheel2.SteerAngle, Input.Acceleration.X * 50f, 100f * dt);
                break;
            default:
                bool right = general?.Right ?? false;
                bool left = general?.Left ?? false;
                if (right) TurnFrontWheels(40f, 80f, dt);
                else if (left) TurnFrontWheels(-40f, 80f, dt);
                else TurnFrontWheels(0f, 150f, dt);
                break;
        }
    }

    private void TurnFrontWheels(float target, float rate, float dt)
    {
        if (frontWheel is not null) frontWheel.SteerAngle = Rotation.MoveTowards(frontWheel.SteerAngle, target, rate * dt);
        if (frontWheel2 is not null) frontWheel2.SteerAngle = Rotation.MoveTowards(frontWheel2.SteerAngle, target, rate * dt);
    }

    private void CancelDelayedBrakes()
    {
        if (_pendingBrake is { } s) StopSequence(s);
        _pendingBrake = null;
    }

    /// <summary>The delayed holding brake: 0.15 s after the gas is let go, all four wheels hold.</summary>
    private IEnumerator ApplyBrake()
    {
        yield return delay1;
        foreach (var w in Wheels) w.BrakeTorque = 10000f;
    }

    /// <summary>Runs every frame: the parking check, the reverse beep and the engine sound's pitch.</summary>
    protected override void OnFrame()
    {
        if (!EngineOn) return;
        if (IsParked)
        {
            // The parking camera takes over the moment the bay is made.
            if (!General.levelComplete && (TDC is null || !TDC.Enabled))
            {
                if (CC is not null) CC.Enabled = false;
                if (WinCameraS is not null) WinCameraS.Enabled = true;
            }
            General.levelComplete = true;
        }

        if (reverseBeep is not null)
        {
            if (reverse)
            {
                if (General.soundsOff) reverseBeep.Stop();
                else if (!reverseBeep.IsPlaying) reverseBeep.Play();
            }
            else if (reverseBeep.IsPlaying)
            {
                reverseBeep.Stop();
            }
        }

        currentSpeed = (thisrb?.Velocity.Length() ?? 0f) * 3.6f;
        if (General.soundsOff)
        {
            engineSound?.Stop();
            return;
        }
        engineSoundPitch = currentSpeed / topspeed;
        if (engineSound is not null) engineSound.Pitch = engineSoundPitch;
    }

    /// <summary>Runs when the car begins touching something: the first obstacle ends the level.</summary>
    protected override void OnContactBegin(Contact contact)
    {
        var struck = contact.SceneObject;
        if (struck.Tag is not ("Obstacles" or "Blinking")) return;
        if (General.levelComplete || General.gameOver || Invlunerable) return;
        crashSound?.Play();
        collisionObject = struck.GetComponent<MeshRenderer>() ?? struck.GetComponentInChildren<MeshRenderer>();
        Invlunerable = true;
        StartSequence(InvulnerableTimer());
        StartSequence(Blink(collisionObject));
        if (thisrb is not null) thisrb.Constraints = BodyConstraints.FreezeAll;
        General.gameOver = true;
    }

    private IEnumerator InvulnerableTimer()
    {
        yield return new WaitScaled(2f);
        Invlunerable = false;
    }

    /// <summary>The struck obstacle flashes ten times; while it does, it carries the tag "Blinking".</summary>
    private IEnumerator Blink(MeshRenderer? MR)
    {
        if (MR is null || MR.SceneObject.Tag == "Blinking") yield break;
        var flash = new WaitScaled(0.25f);
        bool steady = GameSettings.ReducedMotion(Runtime); // the struck obstacle is marked for as long, without flashing
        Material? kept = null;
        for (int i = 0; i < 10; i++)
        {
            if (!MR.Exists()) continue;
            MR.SceneObject.Tag = "Blinking";
            var remembered = steady && kept is not null ? kept : MR.SharedMaterial;
            kept = remembered;
            MR.SharedMaterial = otherMaterial;
            yield return flash;
            if (MR.Exists() && (!steady || i == 9)) MR.SharedMaterial = remembered;
            yield return flash;
        }
        if (MR.Exists()) MR.SceneObject.Tag = "Obstacles";
    }

    /// <summary>Runs when the car enters a trigger volume of the level.</summary>
    protected override void OnTriggerEntered(Collider other)
    {
        var volume = other.SceneObject;
        switch (volume.Tag)
        {
            case "Col01":
                if (General.gameOver) return;
                // (TryGetValue rather than GetValueOrDefault: that one is compiled on the spot the first time the car reaches a bay.)
                _inParking.TryGetValue(other, out int parts);
                _inParking[other] = parts + 1;
                _bay = volume.GetComponent<ParkingBay>();
                break;
            case "Col02":
                if (General.levelComplete && thisrb is not null) thisrb.Constraints = BodyConstraints.FreezeAll;
                break;
            case "ResetPoint":
                if (volume.GetComponent<RespawnAllowed>() is { } point) point.AllowRespawn = true;
                break;
            case "PlankStart":
                AllowedToTouchGround = false;
                break;
            case "PlankLeave":
                AllowedToTouchGround = true;
                break;
        }
    }

    /// <summary>Runs when the car leaves a trigger volume: leaving the bay undoes being in it.</summary>
    protected override void OnTriggerLeft(Collider other)
    {
        if (other.SceneObject.Tag != "Col01" || !_inParking.TryGetValue(other, out int parts)) return;
        if (parts <= 1) _inParking.Remove(other);
        else _inParking[other] = parts - 1;
    }

    /// <summary>Handler of the car-start event: the engine chain has run.</summary>
    public void TurnOnEngine()
    {
        PlayCarEngineSound.StartCarNow -= TurnOnEngine;
        EngineOn = true;
        Log.Info("Engine has been turned on");
    }

    /// <summary>Frees the body from its constraints after 3 s (nothing in the game starts it; scene data may).</summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE0051", Justification = "Kept for scene data that starts it by name.")]
    private IEnumerator RemoveConstrainsts()
    {
        yield return new WaitScaled(3f);
        if (thisrb is not null) thisrb.Constraints = BodyConstraints.None;
    }

    /// <summary>Runs when the car goes away with its scene: the static event must not keep it.</summary>
    protected override void OnDestroyed() => PlayCarEngineSound.StartCarNow -= TurnOnEngine;
}

/// <summary>The car's wheels that are set, walked without an allocation.</summary>
internal readonly struct WheelSet
{
    private readonly WheelCollider? _a, _b, _c, _d;

    public WheelSet(WheelCollider? a, WheelCollider? b, WheelCollider? c, WheelCollider? d)
    {
        _a = a;
        _b = b;
        _c = c;
        _d = d;
    }

    private WheelCollider? At(int i) => i switch
    {
        0 => _a,
        1 => _b,
        2 => _c,
        _ => _d,
    };

    public Enumerator GetEnumerator() => new(this);

    public struct Enumerator(WheelSet set)
    {
        private int _i = -1;

        public readonly WheelCollider Current => set.At(_i)!;

        public bool MoveNext()
        {
            while (++_i < 4)
                if (set.At(_i) is not null) return true;
            return false;
        }
    }
}
