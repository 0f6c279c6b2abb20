using Curbside.Engine;

namespace Curbside.Game;

/// <summary>
/// A sensor-pause volume: while a solid body on layer 9 stays inside, the rear sensors are
/// suspended (both bars full); when it leaves they measure again. It reaches the sensors only
/// through its two static events.
/// </summary>
public sealed class MidTriggerLogic : Behaviour
{
    public delegate void DisableDefautlSensors();

    public delegate void ReEnableSensors();

    /// <summary>Raised at every physics step while a solid layer-9 body stays inside a volume.</summary>
    public static event DisableDefautlSensors? DisableSensors;

    /// <summary>Raised when a solid layer-9 body leaves a volume.</summary>
    public static event ReEnableSensors? ReEnableSensorsNow;

    /// <summary>Runs at every physics step while a collider overlaps this volume.</summary>
    protected override void OnTriggerStay(Collider other)
    {
        if (Counts(other)) DisableSensors?.Invoke();
    }

    /// <summary>Runs when a collider stops overlapping this volume.</summary>
    protected override void OnTriggerLeft(Collider other)
    {
        if (Counts(other)) ReEnableSensorsNow?.Invoke();
    }

    private static bool Counts(Collider other) => !other.IsTrigger && other.SceneObject.Layer == HazardLayers.Solid;

    /// <summary>Both events' handlers, taken and put back whole when another game world runs for a while (a replay).</summary>
    internal static (DisableDefautlSensors? Disable, ReEnableSensors? ReEnable) Handlers
    {
        get => (DisableSensors, ReEnableSensorsNow);
        set => (DisableSensors, ReEnableSensorsNow) = value;
    }

    /// <summary>Drops every handler, as a freshly started game has none.</summary>
    internal static void DropHandlers()
    {
        DisableSensors = null;
        ReEnableSensorsNow = null;
    }
}
