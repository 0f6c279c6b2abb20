using Curbside.Engine;

namespace Curbside.Game;

/// <summary>On the object with the engine loop sound: starts the loop once the car has started.</summary>
public sealed class TurnLoopEngine : Behaviour
{
    /// <summary>Runs once before the first frame: waits for the car to start.</summary>
    protected override void OnStart() => PlayCarEngineSound.StartCarNow += TurnLoopEngineON;

    private void TurnLoopEngineON()
    {
        PlayCarEngineSound.StartCarNow -= TurnLoopEngineON;
        SceneObject.GetComponent<AudioSource>()?.Play();
    }

    /// <summary>Runs when the script or its object is switched off: a loop that was not wanted then never starts.</summary>
    protected override void OnDisabled() => PlayCarEngineSound.StartCarNow -= TurnLoopEngineON;

    /// <summary>Runs when the object goes away with its scene.</summary>
    protected override void OnDestroyed() => PlayCarEngineSound.StartCarNow -= TurnLoopEngineON;
}
