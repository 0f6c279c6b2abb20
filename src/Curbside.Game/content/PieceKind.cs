namespace Curbside.Game;

/// <summary>
/// One kind of course piece: its name in a level file, its keys (checked by the reader, read by
/// its builder, listed by the format document) and the builder that makes its scene objects.
/// </summary>
public sealed record PieceKind(string Name, string Meaning, ContentSection Fields, Action<LevelBuildContext, PieceDefinition> Build)
{
    /// <summary>A rule between the piece's keys that single keys cannot say; gives the key and the problem, or null.</summary>
    public Func<FieldValues, (string Key, string Problem)?>? Check { get; init; }
}
