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
        var definition = _preloaded is { } p && p.Number == n ? p.Definition : Load(Runtime.Assets, n);
        if (definition is null) return;
        Definition = definition;
        currentLevel = LevelBuilder.Build(Runtime, definition);
        currentLevel.Transform.Position = System.Numerics.Vector3.Zero;
        currentLevel.Transform.WorldRotation = System.Numerics.Quaternion.Identity;
    }

    private (int Number, LevelDefinition? Definition)? _preloaded;

    /// <summary>
    /// Hands over a layout the scene already read (to place the car on its start line), so the
    /// file is read once; it is used only if it is the level this loader is to build.
    /// </summary>
    public void Preload(int number, LevelDefinition? definition) => _preloaded = (number, definition);

    /// <summary>Reads level <paramref name="n"/>; one that cannot be read is logged and level 1 stands in for it.</summary>
    public static LevelDefinition? Load(AssetStore assets, int n)
    {
        string path = LevelPathPrefix + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var definition = LevelReader.TryLoad(assets, path);
        if (definition is null && n != 1)
        {
            // A level that cannot be read must not leave the player in an empty world.
            Log.Warning($"Level {n} is not available; level 1 is built instead.");
            definition = LevelReader.TryLoad(assets, LevelPathPrefix + "1");
        }
        return definition;
    }
}
