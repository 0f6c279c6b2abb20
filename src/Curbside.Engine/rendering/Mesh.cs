using System.Numerics;

namespace Curbside.Engine;

/// <summary>
/// Triangles with normals, texture coordinates and, optionally, a colour per vertex that tints the
/// surface (light baked into static geometry: darker where things meet the ground), and a
/// <see cref="Finish"/> per vertex for a mesh that carries several looks in one draw. Meshes are
/// treated as immutable once built.
/// </summary>
public sealed class Mesh
{
    private static int s_nextId;

    public Mesh(string name, Vector3[] vertices, Vector3[] normals, Vector2[] uvs, int[] indices, Color[]? colors = null, Finish[]? finishes = null)
    {
        if (normals.Length != vertices.Length || uvs.Length != vertices.Length)
            throw new ArgumentException($"Mesh '{name}': every vertex needs one normal and one texture coordinate.");
        if (colors is not null && colors.Length != vertices.Length)
            throw new ArgumentException($"Mesh '{name}': {colors.Length} vertex colours for {vertices.Length} vertices; give one per vertex or none.");
        if (finishes is not null && finishes.Length != vertices.Length)
            throw new ArgumentException($"Mesh '{name}': {finishes.Length} finishes for {vertices.Length} vertices; give one per vertex or none.");
        if (indices.Length % 3 != 0) throw new ArgumentException($"Mesh '{name}': indices come in triangles.");
        foreach (int i in indices)
            if (i < 0 || i >= vertices.Length) throw new ArgumentException($"Mesh '{name}': index {i} is outside the {vertices.Length} vertices.");
        Name = name;
        Vertices = vertices;
        Normals = normals;
        Uvs = uvs;
        Indices = indices;
        Colors = colors;
        Finishes = finishes;
        Id = Interlocked.Increment(ref s_nextId);
        Bounds = Bounds3.Of(vertices);
    }

    /// <summary>Unique per mesh, so a renderer can cache what it uploaded.</summary>
    public int Id { get; }

    public string Name { get; }

    public Vector3[] Vertices { get; }

    public Vector3[] Normals { get; }

    public Vector2[] Uvs { get; }

    public int[] Indices { get; }

    /// <summary>One tint per vertex, or null for an untinted (white) mesh.</summary>
    public Color[]? Colors { get; }

    /// <summary>
    /// One finish per vertex, or null: the surface's gloss and glow then come from the material.
    /// With finishes, the material's gloss and emission are not used.
    /// </summary>
    public Finish[]? Finishes { get; }

    /// <summary>The same triangles with a colour per vertex worked out from its position and normal.</summary>
    public Mesh Tinted(string name, Func<Vector3, Vector3, Color> tint)
    {
        var colors = new Color[Vertices.Length];
        for (int i = 0; i < colors.Length; i++) colors[i] = tint(Vertices[i], Normals[i]);
        return new Mesh(name, Vertices, Normals, Uvs, Indices, colors, Finishes);
    }

    public Bounds3 Bounds { get; }

    public int TriangleCount => Indices.Length / 3;
}

/// <summary>
/// How a vertex's surface takes the light, where one mesh carries several looks (the trim, lamps
/// and wheels of a parked car in one draw): its gloss (0 matte to 1 mirror-like) and the light it
/// gives off (black for none).
/// </summary>
public readonly record struct Finish(float Gloss, Color Emission);

/// <summary>An axis-aligned box.</summary>
public readonly record struct Bounds3(Vector3 Min, Vector3 Max)
{
    public Vector3 Center => (Min + Max) * 0.5f;

    public Vector3 Size => Max - Min;

    public static Bounds3 Of(IReadOnlyList<Vector3> points)
    {
        if (points.Count == 0) return new Bounds3(Vector3.Zero, Vector3.Zero);
        Vector3 min = points[0], max = points[0];
        foreach (var p in points)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        return new Bounds3(min, max);
    }
}
