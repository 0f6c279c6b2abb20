using Curbside.Engine;

namespace Curbside.Game;

/// <summary>Writes the level's number, title and hint on the driving screen once the layout is built.</summary>
public sealed class LevelBanner : Behaviour
{
    public LevelManager? levelManager;
    public Text? title;
    public Text? hint;

    protected override void OnStart()
    {
        var def = levelManager?.Definition;
        if (def is null) return;
        int n = levelManager!.customLevel ? levelManager.levelIndex : levelManager.LevelNo;
        if (title is not null) title.Content = n > 0 ? $"Level {n} · {def.Title}" : def.Title;
        if (hint is not null) hint.Content = def.Hint;
    }
}
