using Curbside.Engine;

namespace Curbside.Game;

/// <summary>The notice the level selection shows when a locked level is chosen: what opens it.</summary>
public sealed class LockedLevelNotice : Behaviour
{
    public LevelSelection? selection;
    public SceneObject? panel;
    public Text? message;

    /// <summary>Shows the notice for level <paramref name="level"/> (showing it again restarts its time on screen).</summary>
    public void Show(int level)
    {
        int unlocked = selection?.LevelsUnlocked ?? 1;
        if (message is not null) message.Content = Why(level, unlocked);
        if (panel is null) return;
        panel.SetActive(false);
        panel.SetActive(true);
    }

    /// <summary>Levels open one after the other: finishing the newest open level opens the next.</summary>
    public static string Why(int level, int unlocked) =>
        level - 1 <= unlocked
            ? $"Level {level} is locked: finish level {level - 1} to open it."
            : $"Level {level} is locked: finish levels {unlocked} to {level - 1} to open it.";
}
