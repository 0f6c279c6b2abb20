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
        string path = LevelPathPrefix + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var definition = LevelReader.TryLoad(Runtime.Assets, path);
        if (definition is null && n != 1)
        {
            // A level that cannot be read must not leave the player in an empty world.
            Log.Warning($"Level {n} is not available; level 1 is built instead.");
            definition = LevelReader.TryLoad(Runtime.Assets, LevelPathPrefix + "1");
        }
        if (definition is null) return;
        Definition = definition;
        currentLevel = LevelBuilder.Build(Runtime, definition);
        currentLevel.Transform.Position = System.Numerics.Vector3.Zero;
        currentLevel.Transform.WorldRotation = System.Numerics.Quaternion.Identity;
    }
}
