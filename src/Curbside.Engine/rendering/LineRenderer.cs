using System.Numerics;

namespace Curbside.Engine;

/// <summary>One line of a <see cref="LineRenderer"/>: points in world space joined in order, in one colour.</summary>
public sealed class LineStrip
{
    public List<Vector3> Points { get; } = new();

    public Color Color { get; set; } = Color.White;
}

/// <summary>
/// Flat lines lying on the ground (their width across, in the horizontal plane), drawn unlit over
/// the surfaces: paths, marks and other aids that a behaviour rebuilds as it likes.
/// </summary>
public sealed class LineRenderer : Component
{
    /// <summary>Width of every line in world units.</summary>
    public float Width { get; set; } = 0.08f;

    public List<LineStrip> Strips { get; } = new();
}
