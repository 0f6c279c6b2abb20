namespace Curbside.Desktop.Tests;

/// <summary>
/// The desktop test classes that drive the game's scripts in this process, and so share their
/// class-level state (play-state flags, single instances): they run one after another, never
/// beside each other.
/// </summary>
[CollectionDefinition(Name)]
public sealed class GameScriptsCollection
{
    public const string Name = "Game scripts";
}
