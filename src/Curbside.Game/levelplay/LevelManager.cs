using Curbside.Engine;

namespace Curbside.Game;

/// <summary>Creates the chosen level's layout in the gameplay scene when the scene starts.</summary>
public sealed class LevelManager : Behaviour
{
    public const string LevelPathPrefix = "Levels/Level_";

    public bool customLevel;
    public int levelIndex;
    public SceneObject? currentLevel;
    private int levelNo;

    /// <summary>The level number taken from the progress object.</summary>
    public int LevelNo => levelNo;

    /// <summary>The definition of the layout that was built, if any.</summary>
    public LevelDefinition? Definition { get; private set; }

    protected override void OnStart()
    {
        int n;
        if (customLevel)
        {
            n = levelIndex;
        }
        else
        {
            levelNo = Global_Helper.Instance?.LevelToLoad ?? 0;
            n = levelNo;
        }
        string? error = null;
        var definition = _preloaded is { } p && p.Number == n ? p.Definition : Load(Runtime.Assets, n, out error);
        if (_preloaded is { } q && q.Number == n) error = q.Error;
        LoadError = definition is null ? error ?? $"Level {n} could not be loaded." : null;
        if (definition is null) return;
        Definition = definition;
        currentLevel = LevelBuilder.Build(Runtime, definition);
        currentLevel.Transform.Position = System.Numerics.Vector3.Zero;
        currentLevel.Transform.WorldRotation = System.Numerics.Quaternion.Identity;
    }

    /// <summary>Why no layout was built (a missing or broken level file), for the player; null once a layout stands.</summary>
    public string? LoadError { get; private set; }

    private (int Number, LevelDefinition? Definition, string? Error)? _preloaded;

    /// <summary>
    /// Hands over a layout the scene already read (to place the car on its start line), so the
    /// file is read once; it is used only if it is the level this loader is to build.
    /// </summary>
    public void Preload(int number, LevelDefinition? definition, string? error) => _preloaded = (number, definition, error);

    /// <summary>Reads level <paramref name="n"/>; a missing or broken file is logged and gives null with the reason.</summary>
    public static LevelDefinition? Load(AssetStore assets, int n, out string? error) =>
        LevelReader.TryLoad(assets, LevelPathPrefix + n.ToString(System.Globalization.CultureInfo.InvariantCulture), out error);
}
