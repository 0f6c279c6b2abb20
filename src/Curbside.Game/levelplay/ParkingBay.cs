using System.Numerics;
using Curbside.Engine;

namespace Curbside.Game;

/// <summary>How a car lies in a bay: how far it sits off the centre line and how crooked it is.</summary>
public readonly record struct BayFit(bool Inside, bool Touching, float CentreOffset, float HeadingError, float Overhang);

/// <summary>
/// On the parking trigger of a bay. The trigger's box is the painted bay widened by
/// <see cref="tolerance"/> on every side, so a car counts as parked only when its whole body
/// lies inside the lines (or no more than the tolerance over one), wherever it stops along the
/// bay. While a car overlaps the bay, the lines show how close it is: white, amber while part
/// of it is inside, green once it counts.
/// </summary>
public sealed class ParkingBay : Behaviour
{
    /// <summary>How far over a painted line the body may reach and still count as inside, in metres.</summary>
    public const float DefaultTolerance = 0.25f;

    public static readonly Color LineWhite = Palette.Paint;
    public static readonly Color LineAmber = new(1f, 0.62f, 0.1f);
    public static readonly Color LineGreen = new(0.25f, 0.85f, 0.35f);

    /// <summary>Width of the painted bay (between the side lines' centres).</summary>
    public float width = 3f;

    /// <summary>Length of the painted bay along its axis (the bay's forward direction).</summary>
    public float length = 5.5f;

    public float tolerance = DefaultTolerance;

    /// <summary>The painted lines, tinted by how the car lies.</summary>
    public Material? lineMaterial;

    private readonly HashSet<Collider> _touching = new();
    private MeasureKey _measuredKey;
    private BayFit _measuredFit;
    private bool _measuredOnce;
    private readonly List<BoxCollider> _boxes = new();
    private RigidBody? _car;

    /// <summary>The bay's own pose: its centre on the ground and its axis.</summary>
    public Transform? bay;

    // Everything a measurement reads, apart from the parts' own poses under the car (fixed once it
    // is built). Compared field by field: the generic equality of a record would be compiled the
    // first time a car reached the bay, which is the hitch this cache is meant to spare.
    private readonly struct MeasureKey(SceneObject car, long frame, long step, long components, long activity,
        Vector3 carPosition, Quaternion carRotation, Vector3 bayPosition, Quaternion bayRotation, bool touching, float width, float length, float tolerance)
    {
        private readonly SceneObject _car = car;
        private readonly long _frame = frame, _step = step, _components = components, _activity = activity;
        private readonly Vector3 _carPosition = carPosition, _bayPosition = bayPosition;
        private readonly Quaternion _carRotation = carRotation, _bayRotation = bayRotation;
        private readonly bool _touching = touching;
        private readonly float _width = width, _length = length, _tolerance = tolerance;

        public bool Matches(in MeasureKey o) =>
            ReferenceEquals(_car, o._car) && _frame == o._frame && _step == o._step && _components == o._components && _activity == o._activity
            && _carPosition == o._carPosition && _carRotation == o._carRotation && _bayPosition == o._bayPosition && _bayRotation == o._bayRotation
            && _touching == o._touching && _width == o._width && _length == o._length && _tolerance == o._tolerance;
    }

    /// <summary>How the last car to touch the bay lies in it, as of the last frame.</summary>
    public BayFit LastFit { get; private set; }

    /// <summary>
    /// Measures a car against the bay from its solid box colliders. Asked again in the same frame
    /// with nothing changed (the car and the bay where they were, no part added, removed, shown or
    /// hidden), it answers as before without measuring: the bay and the car's own check both ask
    /// every frame the car is in it.
    /// </summary>
    public BayFit Measure(SceneObject car)
    {
        var frame = bay ?? Transform;
        var key = new MeasureKey(car, Runtime.Time.FrameCount, Runtime.Physics.StepCount, Runtime.ComponentVersion, Runtime.ActivityVersion,
            car.Transform.Position, car.Transform.WorldRotation, frame.Position, frame.WorldRotation, _touching.Count > 0, width, length, tolerance);
        if (_measuredOnce && _measuredKey.Matches(in key)) return _measuredFit;
        _measuredFit = MeasureNow(car, frame);
        _measuredKey = key;
        _measuredOnce = true;
        return _measuredFit;
    }

    private BayFit MeasureNow(SceneObject car, Transform frame)
    {
        var inverse = Quaternion.Inverse(frame.WorldRotation);
        var origin = frame.Position;
        float halfW = width * 0.5f + tolerance, halfL = length * 0.5f + tolerance;
        float overhang = float.NegativeInfinity;
        bool any = false;
        // Measured every frame the car is in the bay: the list is kept, not made anew.
        car.GetComponentsInChildren(_boxes);
        foreach (var box in _boxes)
        {
            if (box.IsTrigger || !box.IsActiveAndEnabled) continue;
            var t = box.Transform;
            var half = box.Size * 0.5f;
            for (int i = 0; i < 4; i++)
            {
                var corner = new Vector3((i & 1) == 0 ? -half.X : half.X, 0, (i & 2) == 0 ? -half.Z : half.Z) + box.Center;
                var local = Vector3.Transform(t.TransformPoint(corner) - origin, inverse);
                overhang = MathF.Max(overhang, MathF.Max(MathF.Abs(local.X) - halfW, MathF.Abs(local.Z) - halfL));
                any = true;
            }
        }
        var carLocal = Vector3.Transform(car.Transform.Position - origin, inverse);
        var forward = Vector3.Transform(car.Transform.Forward, inverse);
        float heading = MathF.Abs(MathF.Atan2(forward.X, forward.Z) * Rotation.Rad2Deg);
        // Nose in or backed in are both straight.
        if (heading > 90f) heading = 180f - heading;
        return new BayFit(any && overhang <= 0f, _touching.Count > 0, MathF.Abs(carLocal.X), heading, any ? MathF.Max(overhang, 0f) : float.PositiveInfinity);
    }

    /// <summary>True when the whole body of <paramref name="car"/> lies inside the bay.</summary>
    public bool Holds(SceneObject car) => Measure(car).Inside;

    /// <summary>Runs when a collider enters the trigger: the car's body parts are counted.</summary>
    protected override void OnTriggerEntered(Collider other)
    {
        if (other.AttachedBody is not { } body || body.SceneObject.GetComponent<CarController>() is null) return;
        _touching.Add(other);
        _car = body;
    }

    protected override void OnTriggerLeft(Collider other) => _touching.Remove(other);

    /// <summary>Runs every frame after the physics steps: tints the lines.</summary>
    protected override void OnFrame()
    {
        _touching.RemoveWhere(c => c.IsDestroyed);
        if (_touching.Count == 0 || !_car.Exists())
        {
            Tint(LineWhite);
            return;
        }
        LastFit = Measure(_car!.SceneObject);
        Tint(LastFit.Inside ? LineGreen : LineAmber);
    }

    private void Tint(Color color)
    {
        // With the colour-blind palette, "it counts" is blue rather than a green that amber could pass for.
        if (GameSettings.Of(Runtime).IsOn(Settings.ColourBlind)) color = InterfacePalette.ColourBlind(color);
        if (lineMaterial is not null && lineMaterial.Color != color) lineMaterial.Color = color;
    }
}
