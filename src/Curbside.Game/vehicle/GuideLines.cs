using System.Numerics;
using Curbside.Engine;

namespace Curbside.Game;

/// <summary>
/// Parking guide lines, as a rear-view camera draws them: while reversing (and, if the player
/// wants, while creeping forward) two lines on the ground show where the car's two rear (or
/// front) corners will go over the next five metres at the front wheels' current angle, with
/// marks across at one, two and three metres. The path comes from the car itself: the wheels'
/// positions give the wheelbase, their steer angle the turn, and the car turns about the point
/// level with its rear axle (the bicycle model). The lines take the colour of the nearest
/// obstacle the rear sensors measure.
/// </summary>
public sealed class GuideLines : Behaviour
{
    /// <summary>The setting: -1 (absent) on for levels 1 to 10 only, 0 off, 1 on.</summary>
    public const string SettingKey = "Settings.GuideLines";

    /// <summary>The setting for lines while driving forward slowly: 1 on, anything else off.</summary>
    public const string ForwardSettingKey = "Settings.GuideLinesForward";

    /// <summary>Levels up to this one show the lines unless the player says otherwise.</summary>
    public const int DefaultLastLevel = 10;

    public const float Reach = 5f;
    public static readonly float[] Marks = { 1f, 2f, 3f };

    /// <summary>Below this speed (m/s) a car in forward gear counts as creeping.</summary>
    public const float CreepSpeed = 1.5f;

    private const float SampleStep = 0.25f;
    private const float Lift = 0.04f;

    public WheelCollider? frontWheel;
    public WheelCollider? frontWheel2;
    public WheelCollider? rearWheel;
    public WheelCollider? rearWheel2;
    public RigidBody? body;
    public SphereDetection? sensors;
    public TopDownCamera? topDown;
    public CameraControl? chase;
    public LineRenderer? lines;

    /// <summary>Half the car's width, and where its rear and front bumpers are along it (car frame, metres).</summary>
    public float halfWidth = 0.9f;
    public float rearZ = -2.22f;
    public float frontZ = 2.22f;

    /// <summary>The level played (for the default of the setting).</summary>
    public int level;

    /// <summary>Whether the lines are drawn this frame.</summary>
    public bool Showing { get; private set; }

    /// <summary>Whether the setting lets the lines show on a level.</summary>
    public static bool Wanted(PreferencesStore prefs, int level)
    {
        int setting = prefs.HasKey(SettingKey) ? prefs.GetInt(SettingKey) : -1;
        return setting switch
        {
            0 => false,
            1 => true,
            _ => level is >= 1 and <= DefaultLastLevel,
        };
    }

    /// <summary>
    /// The colour of the lines for the fuller of the two sensor bars: red when a bar is full (nearer
    /// than half a metre), amber at the middle step, green otherwise. The lines follow the bars the
    /// player sees rather than the sensors' last distances, which an empty box leaves as they were.
    /// </summary>
    public static Color ColorFor(float fullestBar)
    {
        if (fullestBar >= 0.99f) return InterfaceKit.Stop;
        if (fullestBar >= 0.59f) return InterfaceKit.Accent;
        return InterfaceKit.Go;
    }

    /// <summary>
    /// How sharply the car turns (1 / the turning radius at the rear axle's middle, positive to
    /// the right) with front wheels at <paramref name="frontX"/> across the car, steered to
    /// <paramref name="steerDegrees"/>, <paramref name="wheelbase"/> ahead of the rear axle. The
    /// turning centre lies level with the rear axle. Both front wheels steer to the same angle, so
    /// no single centre suits both: the car turns about the one at which the inner wheel's drift
    /// and the outer wheel's drift cancel.
    /// </summary>
    public static float Curvature(ReadOnlySpan<float> frontX, ReadOnlySpan<float> steerDegrees, float wheelbase)
    {
        if (frontX.Length == 0 || wheelbase <= 0f) return 0f;
        float target = 0f, widest = 0f;
        for (int i = 0; i < frontX.Length; i++)
        {
            target += steerDegrees[i] * Rotation.Deg2Rad;
            widest = MathF.Max(widest, MathF.Abs(frontX[i]));
        }
        if (MathF.Abs(target) < 1e-5f) return 0f;
        // The summed angle the wheels would need rises with the curvature: halve the interval.
        float lo = -0.999f / MathF.Max(widest, 1e-3f), hi = -lo;
        for (int k = 0; k < 50; k++)
        {
            float mid = (lo + hi) * 0.5f;
            float need = 0f;
            for (int i = 0; i < frontX.Length; i++) need += MathF.Atan2(wheelbase * mid, 1f - frontX[i] * mid);
            if (need < target) lo = mid;
            else hi = mid;
        }
        return (lo + hi) * 0.5f;
    }

    /// <summary>
    /// Where a point of the car (car frame, x across, z along) is after the car has travelled
    /// <paramref name="travel"/> metres (negative: backwards) turning with <paramref name="curvature"/>
    /// about a centre level with the rear axle at <paramref name="rearAxleZ"/>. The answer is in
    /// the car frame of the start.
    /// </summary>
    public static Vector2 Sweep(Vector2 point, float travel, float curvature, float rearAxleZ)
    {
        if (MathF.Abs(curvature) < 1e-5f) return point + new Vector2(0f, travel);
        float radius = 1f / curvature;
        var centre = new Vector2(radius, rearAxleZ);
        // The rear axle's middle travels on the circle of radius |R|; the car turns by travel / R.
        float angle = travel * curvature;
        var v = point - centre;
        float c = MathF.Cos(angle), s = MathF.Sin(angle);
        // A positive yaw turns +Z towards +X.
        return centre + new Vector2(v.X * c + v.Y * s, v.Y * c - v.X * s);
    }

    /// <summary>The turning radius of a point of the car (infinity when going straight).</summary>
    public static float RadiusOf(Vector2 point, float curvature, float rearAxleZ)
    {
        if (MathF.Abs(curvature) < 1e-5f) return float.PositiveInfinity;
        return Vector2.Distance(point, new Vector2(1f / curvature, rearAxleZ));
    }

    /// <summary>The front wheels' steer angle now (their mean), in degrees.</summary>
    public float SteerAngle
    {
        get
        {
            if (frontWheel is null || frontWheel2 is null) return frontWheel?.SteerAngle ?? frontWheel2?.SteerAngle ?? 0f;
            return (frontWheel.SteerAngle + frontWheel2.SteerAngle) * 0.5f;
        }
    }

    /// <summary>Runs once before the first physics step: a line renderer of its own unless one was handed over.</summary>
    protected override void OnStart()
    {
        lines ??= SceneObject.AddComponent<LineRenderer>();
        lines.Width = 0.12f;
        Clear();
    }

    /// <summary>Runs in the late step, after the car has moved and the cameras have been chosen.</summary>
    protected override void OnLateStep()
    {
        if (lines is null) return;
        bool show = ShouldShow(out bool backwards);
        Showing = show;
        if (!show)
        {
            Clear();
            return;
        }
        Rebuild(backwards);
    }

    private bool ShouldShow(out bool backwards)
    {
        backwards = General.Instance is { reverseGear: true } || CarController.reverse;
        if (General.gameOver || General.levelComplete) return false;
        if (!Wanted(Prefs, level)) return false;
        // The driving views only: not the intro, the crash or the parking camera.
        bool view = (topDown is not null && topDown.IsActiveAndEnabled) || (chase is not null && chase.IsActiveAndEnabled);
        if (!view) return false;
        if (General.Instance is { } g && g.pausePanel is { ActiveSelf: true }) return false;
        if (backwards) return true;
        if (Prefs.GetInt(ForwardSettingKey) != 1) return false;
        float speed = body is null ? 0f : body.Velocity.Length();
        return speed < CreepSpeed;
    }

    private void Clear()
    {
        lines?.Strips.Clear();
    }

    private void Rebuild(bool backwards)
    {
        var strips = lines!.Strips;
        while (strips.Count < 2 + Marks.Length) strips.Add(new LineStrip());
        while (strips.Count > 2 + Marks.Length) strips.RemoveAt(strips.Count - 1);

        var (curvature, rearAxle) = Geometry();
        float end = backwards ? rearZ : frontZ;
        float sign = backwards ? -1f : 1f;
        Span<Vector2> corners = stackalloc Vector2[] { new(-halfWidth, end), new(halfWidth, end) };
        // Flat on the ground under the car: its heading, not its pitch or roll, so the lines do not dip into the ground or lift off it.
        var toWorld = Matrix4x4.CreateRotationY(Transform.EulerAngles.Y * Rotation.Deg2Rad) * Matrix4x4.CreateTranslation(Transform.Position);
        var color = ColorFor(FullestBar()).WithAlpha(0.9f);

        for (int side = 0; side < 2; side++)
        {
            var strip = strips[side];
            strip.Color = color;
            strip.Points.Clear();
            for (float s = 0f; s <= Reach + 1e-4f; s += SampleStep)
                strip.Points.Add(World(toWorld, Sweep(corners[side], sign * s, curvature, rearAxle)));
        }
        for (int m = 0; m < Marks.Length; m++)
        {
            var strip = strips[2 + m];
            strip.Color = color;
            strip.Points.Clear();
            strip.Points.Add(World(toWorld, Sweep(corners[0], sign * Marks[m], curvature, rearAxle)));
            strip.Points.Add(World(toWorld, Sweep(corners[1], sign * Marks[m], curvature, rearAxle)));
        }
    }

    private float FullestBar()
    {
        // The bars measure behind the car only, and only in reverse gear.
        if (sensors is null || !(General.Instance is { reverseGear: true })) return 0f;
        return MathF.Max(sensors.LeftBar?.FillAmount ?? 0f, sensors.RightBar?.FillAmount ?? 0f);
    }

    /// <summary>The car's turn now, from where its wheels sit and how the front ones are steered; and where its rear axle is.</summary>
    public (float Curvature, float RearAxleZ) Geometry()
    {
        Matrix4x4.Invert(Transform.LocalToWorld, out var toLocal);
        float rearAxle = 0f;
        int rears = 0;
        AddRear(rearWheel);
        AddRear(rearWheel2);
        rearAxle = rears == 0 ? -1.5f : rearAxle / rears;
        Span<float> x = stackalloc float[2];
        Span<float> steer = stackalloc float[2];
        float frontAxle = 0f;
        int fronts = 0;
        AddFront(frontWheel, x, steer);
        AddFront(frontWheel2, x, steer);
        if (fronts == 0) return (0f, rearAxle);
        frontAxle /= fronts;
        return (Curvature(x[..fronts], steer[..fronts], frontAxle - rearAxle), rearAxle);

        void AddRear(WheelCollider? w)
        {
            if (w is null) return;
            rearAxle += Vector3.Transform(w.Transform.Position, toLocal).Z;
            rears++;
        }

        void AddFront(WheelCollider? w, Span<float> across, Span<float> angles)
        {
            if (w is null) return;
            var local = Vector3.Transform(w.Transform.Position, toLocal);
            across[fronts] = local.X;
            angles[fronts] = w.SteerAngle;
            frontAxle += local.Z;
            fronts++;
        }
    }

    private static Vector3 World(Matrix4x4 toWorld, Vector2 p) => Vector3.Transform(new Vector3(p.X, Lift, p.Y), toWorld);
}
