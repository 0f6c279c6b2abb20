using Curbside.Engine;

namespace Curbside.Game;

/// <summary>Writes the level's number, title and hint on the driving screen when the scene starts.</summary>
public sealed class LevelBanner : Behaviour
{
    /// <summary>The level of this scene, handed over when the scene is built.</summary>
    public LevelToPlay? level;
    public Text? title;
    public Text? hint;

    protected override void OnStart()
    {
        if (level?.Definition is not { } def) return;
        int n = level.Number;
        if (title is not null) title.Content = n > 0 ? $"Level {n} · {def.Title}" : def.Title;
        if (hint is not null) hint.Content = def.Hint;
    }
}
