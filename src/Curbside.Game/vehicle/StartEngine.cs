using Curbside.Engine;

namespace Curbside.Game;

/// <summary>On the start-engine button: pressing it asks for the engine start sound and hides the button.</summary>
public sealed class StartEngine : Behaviour
{
    public delegate void PlayEngineSound();

    private static PlayEngineSound? s_playEngineSoundNow;

    /// <summary>Raised when the start-engine button is pressed; handlers remove themselves when they run.</summary>
    public static event PlayEngineSound PlayEngineSoundNow
    {
        add => s_playEngineSoundNow += value;
        remove => s_playEngineSoundNow -= value;
    }

    /// <summary>Handlers waiting for the button (tests check that a scene leaves none behind).</summary>
    internal static int HandlerCount => s_playEngineSoundNow?.GetInvocationList().Length ?? 0;

    /// <summary>Called by the start-engine button.</summary>
    public void P_EngineSound()
    {
        s_playEngineSoundNow?.Invoke();
        SceneObject.SetActive(false);
    }

    /// <summary>The handlers, taken and put back whole when another game world runs for a while (a replay).</summary>
    internal static PlayEngineSound? Handlers
    {
        get => s_playEngineSoundNow;
        set => s_playEngineSoundNow = value;
    }

    /// <summary>Forgets every handler, as a freshly started game has none.</summary>
    internal static void DropHandlers() => s_playEngineSoundNow = null;
}
