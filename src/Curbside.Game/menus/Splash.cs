using System.Collections;
using Curbside.Engine;

namespace Curbside.Game;

/// <summary>The splash screen: moves on to the main menu five seconds after it starts.</summary>
public sealed class Splash : Behaviour
{
    /// <summary>Runs when the splash first starts.</summary>
    protected override void OnStart() => StartSequence(WaitAndLoad());

    private IEnumerator WaitAndLoad()
    {
        yield return new WaitScaled(5f);
        Runtime.Scenes.Load(CurbsideGame.MainMenuScene);
    }
}
