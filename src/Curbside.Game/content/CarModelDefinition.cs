using System.Numerics;
using Curbside.Engine;

namespace Curbside.Game;

/// <summary>The meshes a car model is made of.</summary>
public enum CarPartShape
{
    Box,
    Rounded,
    Cylinder,
    Sphere,
}

/// <summary>
/// One visible part of a car model: a mesh of <see cref="Size"/> (full lengths; a cylinder's axis is
/// its Y) at <see cref="Offset"/> from the car's chassis, turned by <see cref="Rotation"/> (pitch,
/// yaw, roll in degrees), with a colour, an emission colour shown while the brake light is on, and
/// a gloss.
/// </summary>
public sealed record CarPartDefinition(
    string Name,
    CarPartShape Shape,
    Vector3 Size,
    Vector3 Offset,
    Vector3 Rotation,
    Color Color,
    Color? Emission,
    float Gloss)
{
    /// <summary>Radius of a rounded part's edges, in metres.</summary>
    public float Bevel { get; init; }

    /// <summary>A rounded part's top face as a share of its bottom (x across, y along).</summary>
    public Vector2 Taper { get; init; } = Vector2.One;

    /// <summary>How far a rounded part's top face sits forward of its bottom, in metres.</summary>
    public float Slant { get; init; }

    public CarLight Light { get; init; }

    /// <summary>True for the car's paint, which a parked car of another colour replaces.</summary>
    public bool Paint { get; init; }

    /// <summary>True for tinted glass, which catches the sky's colours at a glancing angle.</summary>
    public bool Glass { get; init; }
}

/// <summary>What lights a lamp of the car.</summary>
public enum CarLight
{
    None,
    Brake,
    Reverse,
    Head,
}

/// <summary>
/// A car model as read from its file (content/Cars/N.json): checked at load, never changed
/// afterwards. The first part is the brake light: the car lights it when braking.
/// </summary>
public sealed record CarModelDefinition(string Path, string Name, IReadOnlyList<CarPartDefinition> Parts)
{
    public float WheelWidth { get; init; } = 0.24f;

    public Color RimColor { get; init; } = new(0.74f, 0.76f, 0.79f);

    public int Spokes { get; init; } = 5;

    /// <summary>Length over the parts along z, in metres.</summary>
    public float Length => Parts.Count == 0 ? 0f : Parts.Max(p => p.Offset.Z + p.Size.Z / 2) - Parts.Min(p => p.Offset.Z - p.Size.Z / 2);
}
