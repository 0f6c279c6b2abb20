using System.Numerics;
using Curbside.Engine;

namespace Curbside.Game;

/// <summary>
/// The rear parking sensors of the player's car. In reverse gear, each physics step, it finds the
/// solid colliders in a box behind the car, measures how far each of two rear sensor points is
/// from them and fills the two bars of the driving screen in three steps.
/// </summary>
public sealed class SphereDetection : Behaviour
{
    /// <summary>What a sensor reports when none of its rays met a surface: the bar stays empty.</summary>
    public const float NothingSeen = float.PositiveInfinity;

    public SceneObject? BackSensor;
    public SceneObject? BackSensor1;
    public SceneObject? BackSensor2;
    public SceneObject? SensorObj;
    public Image? LeftBar;
    public Image? RightBar;
    public float x_r;
    public float y_r;
    public float z_r;
    public float minleftval = -1f;
    public float minrightval = -1f;
    public List<float>? LeftDistancesList;
    public List<float>? RightDistancesList;
    public bool SensorsEnabled = true;

    /// <summary>Runs once before the first physics step: listens to the sensor-pause volumes and makes the two lists.</summary>
    protected override void OnStart()
    {
        MidTriggerLogic.DisableSensors += DisableSensorsNow;
        MidTriggerLogic.ReEnableSensorsNow += ReEnableSensors;
        LeftDistancesList = new List<float>();
        RightDistancesList = new List<float>();
    }

    /// <summary>Runs when the script is disabled; it stops listening (and only a first start listens again).</summary>
    protected override void OnDisabled() => Unsubscribe();

    /// <summary>Runs when the script is destroyed.</summary>
    protected override void OnDestroyed() => Unsubscribe();

    private void Unsubscribe()
    {
        MidTriggerLogic.DisableSensors -= DisableSensorsNow;
        MidTriggerLogic.ReEnableSensorsNow -= ReEnableSensors;
    }

    /// <summary>Runs at every physics step: the end of the level, the gear, then forward or reverse mode.</summary>
    protected override void OnPhysicsStep()
    {
        if (CheckLevelComplete()) return;
        if (General.Instance is { reverseGear: true }) ReverseMode();
        else NormalMode();
    }

    /// <summary>True once the level is over; the display is then hidden and the bars keep their fill.</summary>
    public bool CheckLevelComplete()
    {
        if (!General.gameOver && !General.levelComplete) return false;
        SensorObj?.SetActive(false);
        return true;
    }

    /// <summary>Forward gear: no display, empty bars.</summary>
    public void NormalMode()
    {
        if (SensorObj is not null && SensorObj.ActiveSelf) SensorObj.SetActive(false);
        SetFill(LeftBar, 0f);
        SetFill(RightBar, 0f);
    }

    /// <summary>Reverse gear: shows the display and, unless suspended, measures what is in the box behind the car.</summary>
    public void ReverseMode()
    {
        if (SensorObj is not null && !SensorObj.ActiveSelf) SensorObj.SetActive(true);
        if (!SensorsEnabled) return;
        if (BackSensor is null) return;
        var orientation = Transform.Parent?.WorldRotation ?? Quaternion.Identity;
        var halfExtents = new Vector3(x_r * 0.5f, y_r * 0.5f, z_r * 0.5f);
        var hitColliders = Runtime.Physics.OverlapBox(BackSensor.Transform.Position, halfExtents, orientation,
            HazardLayers.SensedMask, TriggerQuery.Ignore);
        if (hitColliders.Length == 0)
        {
            SetFill(LeftBar, 0f);
            SetFill(RightBar, 0f);
            return;
        }
        FindMinimumDistance(hitColliders);
    }

    /// <summary>
    /// Measures both sensors against every collider found and passes, for each sensor, the
    /// smallest distance over all of them (<see cref="NothingSeen"/> when none of its rays hit).
    /// </summary>
    public void FindMinimumDistance(Collider[] hitColliders)
    {
        LeftDistancesList ??= new List<float>();
        RightDistancesList ??= new List<float>();
        foreach (var collider in hitColliders)
        {
            Measure(BackSensor1, collider, LeftDistancesList);
            Measure(BackSensor2, collider, RightDistancesList);
        }
        // Each sensor takes the nearest surface over the whole box; a sensor that saw nothing
        // stays empty rather than warning of a wall that is not there.
        minleftval = LeftDistancesList.Count == 0 ? NothingSeen : FindMinListVal.GetMinValueFloat(LeftDistancesList);
        minrightval = RightDistancesList.Count == 0 ? NothingSeen : FindMinListVal.GetMinValueFloat(RightDistancesList);
        LeftDistancesList.Clear();
        RightDistancesList.Clear();
        ProcessLeftAndRight(minleftval, minrightval);
    }

    private void Measure(SceneObject? sensor, Collider collider, List<float> into)
    {
        if (sensor is null || !collider.Exists()) return;
        Vector3 from = sensor.Transform.Position;
        Vector3 toward = collider.ClosestPoint(from) - from;
        if (toward.LengthSquared() < 1e-12f)
        {
            // The sensor point is inside the collider (or on its surface): it is touching.
            into.Add(0f);
            return;
        }
        if (Runtime.Physics.Raycast(from, toward, out var hit, float.PositiveInfinity, HazardLayers.SensedMask, TriggerQuery.Ignore))
            into.Add(hit.Distance);
    }

    /// <summary>The first sensor's distance fills <see cref="RightBar"/>, the second's <see cref="LeftBar"/>.</summary>
    public void ProcessLeftAndRight(float minleft, float minright)
    {
        SetLevel(RightBar, minleft);
        SetLevel(LeftBar, minright);
    }

    /// <summary>The fill of a bar for a distance: 0.3 from 1 unit away, 0.6 from 0.5, full nearer; empty when nothing was seen; NaN leaves the bar as it is.</summary>
    public static float BarLevel(float distance)
    {
        if (float.IsNaN(distance)) return float.NaN;
        if (float.IsPositiveInfinity(distance)) return 0f;
        if (distance >= 1.0f) return 0.3f;
        if (distance >= 0.5f) return 0.6f;
        return 1.0f;
    }

    private static void SetLevel(Image? bar, float distance)
    {
        float level = BarLevel(distance);
        if (!float.IsNaN(level)) SetFill(bar, level);
    }

    private static void SetFill(Image? bar, float fill)
    {
        if (bar is not null) bar.FillAmount = fill;
    }

    /// <summary>Handler of <see cref="MidTriggerLogic.DisableSensors"/>: suspends measuring, both bars full.</summary>
    public void DisableSensorsNow()
    {
        SensorsEnabled = false;
        SetFill(LeftBar, 1f);
        SetFill(RightBar, 1f);
    }

    /// <summary>Handler of <see cref="MidTriggerLogic.ReEnableSensorsNow"/>: the next reverse step measures again.</summary>
    public void ReEnableSensors() => SensorsEnabled = true;
}
