using System.Numerics;
using Curbside.Engine;

namespace Curbside.Desktop;

/// <summary>
/// Level geometry marked static, merged in world space into one mesh per material, layer,
/// shadow setting and area of the ground, so a level costs a few draws instead of hundreds.
/// The merge is redone whenever the set of static renderers or their materials changes.
/// </summary>
internal sealed class StaticBatches : IDisposable
{
    /// <summary>Side of the square areas that batches are cut into, so the camera can skip those out of view.</summary>
    public const float CellSize = 60f;

    private readonly List<Batch> _batches = new();
    private long _signature = long.MinValue;

    public IReadOnlyList<Batch> Batches => _batches;

    public int RebuildCount { get; private set; }

    /// <summary>Brings the batches in line with the static renderers live this frame.</summary>
    public void Update(IReadOnlyList<MeshRenderer> statics)
    {
        long sig = Signature(statics);
        if (sig == _signature) return;
        _signature = sig;
        Rebuild(statics);
    }

    private static long Signature(IReadOnlyList<MeshRenderer> statics)
    {
        var h = new HashCode();
        h.Add(statics.Count);
        foreach (var r in statics)
        {
            h.Add(r);
            h.Add(r.Mesh?.Id ?? 0);
            h.Add(r.SharedMaterial);
            h.Add(r.SceneObject.Layer);
            h.Add(r.CastShadows);
        }
        return ((long)h.ToHashCode() << 32) ^ statics.Count;
    }

    private void Rebuild(IReadOnlyList<MeshRenderer> statics)
    {
        Clear();
        RebuildCount++;
        var groups = new Dictionary<(Engine.Material?, int, bool, int, int), List<(Engine.Mesh Mesh, Matrix4x4 World)>>();
        foreach (var r in statics)
        {
            if (r.Mesh is not { } mesh) continue;
            var world = r.Transform.LocalToWorld;
            var centre = Vector3.Transform(mesh.Bounds.Center, world);
            var key = (r.SharedMaterial, r.SceneObject.Layer, r.CastShadows, (int)MathF.Floor(centre.X / CellSize), (int)MathF.Floor(centre.Z / CellSize));
            if (!groups.TryGetValue(key, out var list)) groups[key] = list = new();
            list.Add((mesh, world));
        }
        foreach (var ((material, layer, shadows, _, _), items) in groups)
        {
            var (v, n, t, c, i) = Merge(items);
            if (i.Length == 0) continue;
            _batches.Add(new Batch(material, layer, shadows, GpuMesh.Upload(v, n, t, i, c)));
        }
        // Smaller things first, the ground and the lawn under everything last: what stands on
        // them (a building, a tree) has then already claimed its pixels, and the ground behind
        // it fails the depth test before it is shaded.
        var bySize = _batches.OrderBy(b => b.Mesh.Bounds.Size.LengthSquared()).ToList();
        _batches.Clear();
        _batches.AddRange(bySize);
    }

    /// <summary>
    /// Concatenates meshes moved into world space (normals by the inverse transpose); vertex colours
    /// come along when any of them has some, white for those that have none.
    /// </summary>
    internal static (Vector3[] V, Vector3[] N, Vector2[] T, Engine.Color[]? C, int[] I) Merge(IReadOnlyList<(Engine.Mesh Mesh, Matrix4x4 World)> items)
    {
        int vc = items.Sum(x => x.Mesh.Vertices.Length), ic = items.Sum(x => x.Mesh.Indices.Length);
        var v = new Vector3[vc];
        var n = new Vector3[vc];
        var t = new Vector2[vc];
        var c = items.Any(x => x.Mesh.Colors is not null) ? new Engine.Color[vc] : null;
        var idx = new int[ic];
        int vo = 0, io = 0;
        foreach (var (mesh, world) in items)
        {
            Matrix4x4.Invert(world, out var inv);
            var normalMatrix = Matrix4x4.Transpose(inv);
            bool mirrored = world.GetDeterminant() < 0;
            for (int k = 0; k < mesh.Vertices.Length; k++)
            {
                v[vo + k] = Vector3.Transform(mesh.Vertices[k], world);
                var nn = Vector3.TransformNormal(mesh.Normals[k], normalMatrix);
                n[vo + k] = nn.LengthSquared() > 1e-12f ? Vector3.Normalize(nn) : Vector3.UnitY;
                t[vo + k] = mesh.Uvs[k];
                if (c is not null) c[vo + k] = mesh.Colors?[k] ?? Engine.Color.White;
            }
            for (int k = 0; k < mesh.Indices.Length; k += 3)
            {
                // A negative scale turns the winding over; keep faces facing out.
                idx[io + k] = mesh.Indices[k] + vo;
                idx[io + k + 1] = mesh.Indices[mirrored ? k + 2 : k + 1] + vo;
                idx[io + k + 2] = mesh.Indices[mirrored ? k + 1 : k + 2] + vo;
            }
            vo += mesh.Vertices.Length;
            io += mesh.Indices.Length;
        }
        return (v, n, t, c, idx);
    }

    private void Clear()
    {
        foreach (var b in _batches) b.Mesh.Dispose();
        _batches.Clear();
    }

    public void Dispose() => Clear();

    internal sealed record Batch(Engine.Material? Material, int Layer, bool CastShadows, GpuMesh Mesh);
}
