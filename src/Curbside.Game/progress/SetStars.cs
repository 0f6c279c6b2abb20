using Curbside.Engine;

namespace Curbside.Game;

/// <summary>
/// Lights the stars of one level: the star group's parent object is named after the level, and
/// as many of the group's images as the level has stored stars turn yellow.
/// </summary>
public sealed class SetStars : Behaviour
{
    /// <summary>The yellow of an earned star.</summary>
    public static readonly Color Yellow = new(1f, 235f / 255f, 4f / 255f, 1f);

    private string LevelName = "";
    private Image[] StarsInChild = Array.Empty<Image>();

    /// <summary>Runs when the group first starts: reads the level's stars once.</summary>
    protected override void OnStart()
    {
        StarsInChild = SceneObject.GetComponentsInChildren<Image>().ToArray();
        LevelName = Transform.Parent?.SceneObject.Name ?? "";
        int count = Prefs.GetInt(CustomPlayerPrefs.StarsOfLevelNo + LevelName);
        Light(StarsInChild, count);
    }

    /// <summary>Tints the first <paramref name="count"/> images yellow (never more than there are); the others keep their tint.</summary>
    public static void Light(IReadOnlyList<Image?> stars, int count)
    {
        for (int i = 0; i < Math.Min(count, stars.Count); i++)
            if (stars[i] is { } star) star.Color = Yellow;
    }
}
