using Curbside.Engine;

namespace Curbside.Game;

/// <summary>The game's sounds by name; the desktop synthesises each one when the game starts.</summary>
public static class Sounds
{
    public static readonly AudioClip EngineStart = new("engine_start", 1.2f);
    public static readonly AudioClip EngineLoop = new("engine_loop", 1f);
    public static readonly AudioClip ReverseBeep = new("reverse_beep", 1f);
    public static readonly AudioClip Crash = new("crash", 1.1f);
    public static readonly AudioClip Success = new("success", 1.6f);
    public static readonly AudioClip SensorTone = new("sensor_tone", 0.07f);
    public static readonly AudioClip Click = new("click", 0.08f);
    public static readonly AudioClip Star = new("star", 0.35f);
    public static readonly AudioClip Unlock = new("unlock", 1.3f);

    /// <summary>Which volume setting a sound follows: the engine's own, the interface's, or the effects'.</summary>
    public static Setting VolumeOf(string clip) => clip switch
    {
        "engine_start" or "engine_loop" => Settings.EngineVolume,
        "click" or "star" or "unlock" => Settings.InterfaceVolume,
        _ => Settings.EffectsVolume,
    };
}
