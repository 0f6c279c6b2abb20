using Curbside.Engine;

namespace Curbside.Game;

/// <summary>The level a gameplay scene plays: its number and its layout as read, or why it could not be read.</summary>
public sealed record LevelToPlay(int Number, LevelDefinition? Definition, string? Error)
{
    /// <summary>Reads level <paramref name="number"/>; a missing or broken file gives no layout and the reason.</summary>
    public static LevelToPlay Read(AssetStore assets, int number)
    {
        var definition = LevelManager.Load(assets, number, out string? error);
        return new LevelToPlay(number, definition, definition is null ? error ?? $"Level {number} could not be loaded." : null);
    }
}

/// <summary>
/// Creates the chosen level's layout in the gameplay scene when the scene starts, and tells
/// whoever waits for the layout once it stands.
/// </summary>
public sealed class LevelManager : Behaviour
{
    public const string LevelPathPrefix = "Levels/Level_";

    public bool customLevel;
    public int levelIndex;
    public SceneObject? currentLevel;
    private int levelNo;

    /// <summary>
    /// The level as the scene read it when it was built; without one (scene data that hands
    /// none) the manager reads the level itself when it starts.
    /// </summary>
    public LevelToPlay? level;

    private readonly List<Action<LevelManager>> _waiting = new();
    private bool _settled;

    /// <summary>The level number taken from the progress object.</summary>
    public int LevelNo => levelNo;

    /// <summary>The definition of the layout that was built, if any.</summary>
    public LevelDefinition? Definition { get; private set; }

    /// <summary>Why no layout was built (a missing or broken level file), for the player; null once a layout stands.</summary>
    public string? LoadError { get; private set; }

    protected override void OnStart()
    {
        int n;
        if (customLevel)
        {
            n = levelIndex;
        }
        else
        {
            levelNo = level?.Number ?? Global_Helper.Instance?.LevelToLoad ?? 0;
            n = levelNo;
        }
        var chosen = level is { } handed && handed.Number == n ? handed : LevelToPlay.Read(Runtime.Assets, n);
        LoadError = chosen.Error;
        if (chosen.Definition is { } definition)
        {
            Definition = definition;
            currentLevel = LevelBuilder.Build(Runtime, definition);
            currentLevel.Transform.Position = System.Numerics.Vector3.Zero;
            currentLevel.Transform.WorldRotation = System.Numerics.Quaternion.Identity;
        }
        _settled = true;
        foreach (var callback in _waiting.ToArray()) callback(this);
        _waiting.Clear();
    }

    /// <summary>
    /// Calls <paramref name="callback"/> once the manager has built the layout (or found it cannot):
    /// at once if that has happened, otherwise when it does, whichever of the two starts first.
    /// </summary>
    public void WhenLayoutSettled(Action<LevelManager> callback)
    {
        if (_settled) callback(this);
        else _waiting.Add(callback);
    }

    /// <summary>Reads level <paramref name="n"/>; a missing or broken file is logged and gives null with the reason.</summary>
    public static LevelDefinition? Load(AssetStore assets, int n, out string? error) =>
        LevelReader.TryLoad(assets, LevelPathPrefix + n.ToString(System.Globalization.CultureInfo.InvariantCulture), out error);
}
