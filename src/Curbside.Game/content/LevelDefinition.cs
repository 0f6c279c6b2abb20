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
/// One piece of the course: its kind and the values of the keys that kind declares, defaults
/// filled in. Reading a key the kind does not declare throws, so a builder cannot use a value the
/// reader never checked.
/// </summary>
public sealed record PieceDefinition(PieceKind Type, int Index, FieldValues Values)
{
    public string Kind => Type.Name;

    public Vector3 Position => Values.Vector3("position");

    public float Yaw => Values.Number("yaw");

    public Pose Pose => new(Position, Yaw);

    public Vector3 Size => Values.Vector3("size");

    /// <summary>The piece's colour, or null for a kind whose colour depends on other keys and that the file leaves out.</summary>
    public Color? Color => Values.Colour("color");

    public PieceRole Role => PieceRole.Named(Values.Text("role"));

    public float Number(string key) => Values.Number(key);

    public string Text(string key) => Values.Text(key);

    public bool Flag(string key) => Values.Flag(key);

    public bool Has(string key) => Values.Has(key);
}

/// <summary>A point of the route that the autopilot drives: where, how fast (m/s), in which gear.</summary>
public readonly record struct RoutePoint(Vector3 Position, float Speed, bool Reverse, bool Park);
