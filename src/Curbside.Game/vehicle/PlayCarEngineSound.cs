using Curbside.Engine;

namespace Curbside.Game;

/// <summary>
/// On the object with the engine start sound: answers the start-engine button once, plays the
/// start sound and tells the car and the engine loop that the car has started.
/// </summary>
public sealed class PlayCarEngineSound : Behaviour
{
    public delegate void StartCar();

    private static StartCar? s_startCarNow;

    /// <summary>Raised once the start sound plays; the engine loop and the car controller answer it once each.</summary>
    public static event StartCar StartCarNow
    {
        add => s_startCarNow += value;
        remove => s_startCarNow -= value;
    }

    internal static int HandlerCount => s_startCarNow?.GetInvocationList().Length ?? 0;

    /// <summary>Runs once before the first frame: waits for the start-engine button.</summary>
    protected override void OnStart() => StartEngine.PlayEngineSoundNow += PlayEngine;

    private void PlayEngine()
    {
        StartEngine.PlayEngineSoundNow -= PlayEngine;
        if (!SceneObject.ActiveInHierarchy) return;
        Log.Info("Playing Engine Start");
        SceneObject.GetComponent<AudioSource>()?.Play();
        s_startCarNow?.Invoke();
    }

    /// <summary>Runs when the object goes away with its scene: the static event must not keep it.</summary>
    protected override void OnDestroyed() => StartEngine.PlayEngineSoundNow -= PlayEngine;

    /// <summary>The handlers, taken and put back whole when another game world runs for a while (a replay).</summary>
    internal static StartCar? Handlers
    {
        get => s_startCarNow;
        set => s_startCarNow = value;
    }

    /// <summary>Forgets every handler, as a freshly started game has none.</summary>
    internal static void DropHandlers() => s_startCarNow = null;
}
