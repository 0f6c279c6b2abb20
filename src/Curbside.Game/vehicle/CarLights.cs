using Curbside.Engine;

namespace Curbside.Game;

/// <summary>
/// On a car model: the white reversing lamps that light while reverse gear is engaged, and the
/// headlamps, lit on dim (indoor) levels. The brake lamps are the car controller's, through the
/// first renderer's "_EMISSION" keyword.
/// </summary>
public sealed class CarLights : Behaviour
{
    public readonly List<Material> reverseLights = new();
    public readonly List<Material> headLights = new();

    /// <summary>True on the driven car: the reversing lamps follow the gear.</summary>
    public bool followGear;

    /// <summary>Lights the headlamps; taken from the level when the car first starts.</summary>
    public bool headlightsOn;

    private bool? _reverseShown;

    /// <summary>Runs when first started: a car in a dim level drives with its headlamps on.</summary>
    protected override void OnStart()
    {
        if (GameplayScene.Current(Runtime)?.Level.Definition?.Ground.Reflective == true) headlightsOn = true;
        foreach (var m in headLights) Switch(m, headlightsOn);
    }

    /// <summary>Runs every frame: the reversing lamps follow the gear.</summary>
    protected override void OnFrame()
    {
        bool on = followGear && CarController.reverse && !General.gameOver;
        if (_reverseShown == on) return;
        _reverseShown = on;
        foreach (var m in reverseLights) Switch(m, on);
    }

    private static void Switch(Material m, bool on)
    {
        if (on) m.EnableKeyword(Material.EmissionKeyword);
        else m.DisableKeyword(Material.EmissionKeyword);
    }
}
