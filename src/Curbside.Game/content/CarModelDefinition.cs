using System.Numerics;
using Curbside.Engine;

namespace Curbside.Game;

/// <summary>The meshes a car model is made of.</summary>
public enum CarPartShape
{
    Box,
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
    float Gloss);

/// <summary>
/// A car model as read from its file (content/Cars/N.json): checked at load, never changed
/// afterwards. The first part is the brake light: the car lights it when braking.
/// </summary>
public sealed record CarModelDefinition(string Path, string Name, IReadOnlyList<CarPartDefinition> Parts);
