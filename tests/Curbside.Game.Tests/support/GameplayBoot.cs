using Curbside.Engine;

namespace Curbside.Game.Tests;

/// <summary>The game as it starts a level: registered on the host, the global helper set to the level, the gameplay scene loading.</summary>
internal static class GameplayBoot
{
    /// <summary>Starts loading the gameplay scene for <paramref name="level"/>; the caller runs the frames it needs.</summary>
    public static void Load(HeadlessHost host, int level)
    {
        var rt = host.Runtime;
        CurbsideGame.Register(rt);
        var helper = rt.Build(() => rt.CreateObject("Global").AddComponent<Global_Helper>());
        helper.totalLevels = GameplayScene.TotalLevels;
        helper.LevelToLoad = level;
        rt.Scenes.Load(CurbsideGame.GameplayScene);
    }
}
