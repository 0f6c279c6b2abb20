using Curbside.Engine;

namespace Curbside.Game;

/// <summary>The game's scenes by build index: 0 splash, 1 main menu, 2 gameplay.</summary>
public static class CurbsideGame
{
    public const int SplashScene = 0;
    public const int MainMenuScene = 1;
    public const int GameplayScene = 2;

    /// <summary>Registers the three scenes with a runtime.</summary>
    public static void Register(Runtime runtime)
    {
        runtime.Scenes.Register(SplashScene, "Splash", Game.SplashScene.Build);
        runtime.Scenes.Register(MainMenuScene, "MainMenu", Game.MainMenuScene.Build);
        runtime.Scenes.Register(GameplayScene, "Gameplay", Game.GameplayScene.Build);
        GameSettings.Of(runtime); // read once at start: the interface takes its scale and palette from the first frame
    }
}
