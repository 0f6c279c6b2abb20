using System.Numerics;
using Curbside.Engine;

namespace Curbside.Game;

/// <summary>A level layout as read from its file: checked at load, never changed afterwards.</summary>
public sealed record LevelDefinition(
    string Path,
    string Title,
    string Hint,
    float TimeLimit,
    GroundDefinition Ground,
    Pose Start,
    IReadOnlyList<PieceDefinition> Pieces,
    IReadOnlyList<RoutePoint> Route);

/// <summary>A position on the course and a heading (yaw in degrees, 0 along +Z).</summary>
public readonly record struct Pose(Vector3 Position, float Yaw)
{
    public Quaternion Rotation => Engine.Rotation.Euler(0, Yaw, 0);
}

public sealed record GroundDefinition(Vector2 Size, Vector2 Center, string Texture, bool Reflective);

/// <summary>
/// One piece of the course. <see cref="Kind"/> picks how it is built; the other values are the
/// ones every kind may use, and <see cref="Extra"/> holds the values only some kinds read.
/// </summary>
public sealed record PieceDefinition(
    string Kind,
    int Index,
    Vector3 Position,
    float Yaw,
    Vector3 Size,
    Color? Color,
    string? Tag,
    int? Layer,
    IReadOnlyDictionary<string, float> Extra,
    IReadOnlyDictionary<string, string> Words)
{
    public float Get(string key, float fallback) => Extra.TryGetValue(key, out float v) ? v : fallback;

    public string Get(string key, string fallback) => Words.TryGetValue(key, out var v) ? v : fallback;

    public Pose Pose => new(Position, Yaw);
}

/// <summary>A point of the route that the autopilot drives: where, how fast (m/s), in which gear.</summary>
public readonly record struct RoutePoint(Vector3 Position, float Speed, bool Reverse, bool Park);

/// <summary>A level file that cannot be used, with the file, the entry and the problem.</summary>
public sealed class LevelFormatException(string file, string entry, string problem)
    : Exception($"{file}: {entry}: {problem}")
{
    public string File { get; } = file;

    public string Entry { get; } = entry;

    public string Problem { get; } = problem;
}
