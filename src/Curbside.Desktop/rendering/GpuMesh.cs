using System.Numerics;
using Raylib_cs;

namespace Curbside.Desktop;

/// <summary>
/// A mesh on the GPU: one or more raylib meshes (raylib indexes with 16 bits, so a mesh of more
/// than 65,535 vertices is split), with its bounds in the space its vertices are in.
/// </summary>
internal sealed class GpuMesh : IDisposable
{
    public const int MaxVertices = 65535;

    private readonly Raylib_cs.Mesh[] _parts;

    private GpuMesh(Raylib_cs.Mesh[] parts, Engine.Bounds3 bounds, bool tinted, bool finished)
    {
        _parts = parts;
        Bounds = bounds;
        Tinted = tinted;
        Finished = finished;
    }

    /// <summary>True when the mesh came with colours of its own; one without is drawn by a shader that skips them.</summary>
    public bool Tinted { get; }

    /// <summary>True when each vertex carries its gloss and glow (in the tangent attribute), which the shader then reads instead of the material's.</summary>
    public bool Finished { get; }

    public Engine.Bounds3 Bounds { get; }

    public IReadOnlyList<Raylib_cs.Mesh> Parts => _parts;

    public int VertexCount => _parts.Sum(p => p.VertexCount);

    public static GpuMesh Upload(Vector3[] vertices, Vector3[] normals, Vector2[] uvs, int[] indices, Engine.Color[]? colors = null, Engine.Finish[]? finishes = null)
    {
        // A finished mesh is tinted: its looks differ in colour too, and the colour rides on the vertices.
        if (finishes is not null && colors is null) colors = Enumerable.Repeat(Engine.Color.White, vertices.Length).ToArray();
        var parts = new List<Raylib_cs.Mesh>();
        foreach (var (v, n, t, c, f, i) in Split(vertices, normals, uvs, colors, finishes, indices)) parts.Add(UploadPart(v, n, t, c, f, i));
        return new GpuMesh(parts.ToArray(), Engine.Bounds3.Of(vertices), colors is not null, finishes is not null);
    }

    /// <summary>Cuts a triangle list into pieces of at most <see cref="MaxVertices"/> vertices, re-indexed.</summary>
    internal static IEnumerable<(Vector3[] V, Vector3[] N, Vector2[] T, Engine.Color[]? C, Engine.Finish[]? F, int[] I)> Split(Vector3[] vertices, Vector3[] normals, Vector2[] uvs, Engine.Color[]? colors, Engine.Finish[]? finishes, int[] indices)
    {
        if (vertices.Length <= MaxVertices)
        {
            yield return (vertices, normals, uvs, colors, finishes, indices);
            yield break;
        }
        var map = new Dictionary<int, int>();
        var v = new List<Vector3>();
        var n = new List<Vector3>();
        var t = new List<Vector2>();
        var c = new List<Engine.Color>();
        var f = new List<Engine.Finish>();
        var idx = new List<int>();
        for (int tri = 0; tri < indices.Length; tri += 3)
        {
            int fresh = 0;
            for (int k = 0; k < 3; k++)
                if (!map.ContainsKey(indices[tri + k])) fresh++;
            if (v.Count + fresh > MaxVertices)
            {
                yield return (v.ToArray(), n.ToArray(), t.ToArray(), colors is null ? null : c.ToArray(), finishes is null ? null : f.ToArray(), idx.ToArray());
                map.Clear(); v.Clear(); n.Clear(); t.Clear(); c.Clear(); f.Clear(); idx.Clear();
            }
            for (int k = 0; k < 3; k++)
            {
                int src = indices[tri + k];
                if (!map.TryGetValue(src, out int dst))
                {
                    dst = v.Count;
                    map[src] = dst;
                    v.Add(vertices[src]); n.Add(normals[src]); t.Add(uvs[src]);
                    if (colors is not null) c.Add(colors[src]);
                    if (finishes is not null) f.Add(finishes[src]);
                }
                idx.Add(dst);
            }
        }
        if (idx.Count > 0) yield return (v.ToArray(), n.ToArray(), t.ToArray(), colors is null ? null : c.ToArray(), finishes is null ? null : f.ToArray(), idx.ToArray());
    }

    private static unsafe Raylib_cs.Mesh UploadPart(Vector3[] v, Vector3[] n, Vector2[] t, Engine.Color[]? c, Engine.Finish[]? f, int[] idx)
    {
        var mesh = new Raylib_cs.Mesh(v.Length, idx.Length / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocIndices();
        // Every mesh carries colours, white when it has none: the shader reads them, and a
        // missing attribute would read whatever value the driver last left there.
        mesh.AllocColors();
        var col = mesh.ColorsAs<Raylib_cs.Color>();
        if (c is null) col.Fill(Raylib_cs.Color.White);
        else for (int i = 0; i < c.Length; i++) col[i] = Colors.ToRaylib(c[i]);
        if (f is not null)
        {
            // The finish in the tangent slot, which nothing else here uses: the glow's colour, then the gloss.
            mesh.AllocTangents();
            var finish = mesh.TangentsAs<Vector4>();
            for (int i = 0; i < f.Length; i++) finish[i] = new Vector4(f[i].Emission.R, f[i].Emission.G, f[i].Emission.B, Math.Clamp(f[i].Gloss, 0f, 1f));
        }
        var pos = mesh.VerticesAs<Vector3>();
        var nor = mesh.NormalsAs<Vector3>();
        var tex = mesh.TexCoordsAs<Vector2>();
        var ind = mesh.IndicesAs<ushort>();
        v.CopyTo(pos);
        n.CopyTo(nor);
        for (int i = 0; i < t.Length; i++) tex[i] = new Vector2(t[i].X, 1f - t[i].Y); // images are stored top row first
        for (int i = 0; i < idx.Length; i++) ind[i] = (ushort)idx[i];
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    public void Dispose()
    {
        for (int i = 0; i < _parts.Length; i++)
        {
            if (_parts[i].VaoId != 0 || _parts[i].VertexCount > 0) Raylib.UnloadMesh(_parts[i]);
            _parts[i] = default;
        }
    }
}
