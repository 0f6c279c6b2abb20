namespace Curbside.Engine;

/// <summary>
/// What the sky behind a scene shows besides its gradient, the sun and the clouds: a town on the
/// horizon, the same one for the same seed. A scene without one shows the open sky.
/// </summary>
public sealed class SkyBackdrop : Component
{
    /// <summary>Whether a distant skyline stands on the horizon (outdoors).</summary>
    public bool Skyline { get; set; } = true;

    /// <summary>Picks the skyline's buildings.</summary>
    public int Seed { get; set; }
}
