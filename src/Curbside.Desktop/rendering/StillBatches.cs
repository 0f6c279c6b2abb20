using System.Numerics;
using Curbside.Engine;

namespace Curbside.Desktop;

/// <summary>
/// Renderers that are not marked static but stand still all the same (cones, walls, barrels,
/// bay lines: built movable so that a knock can move them and a blink can swap their material),
/// merged in world space like the static ones while they keep still. Surfaces that differ only in
/// colour share a batch, their colour carried by the vertices, so a row of cones in two colours
/// costs two draws instead of a dozen. A renderer that moves, changes material or goes out leaves
/// its batch at once; one that has changed comes back only after a longer calm, so a blinking
/// obstacle or a cone still rocking does not merge the batches anew every few frames.
/// </summary>
internal sealed class StillBatches : IDisposable
{
    // Frames a renderer must keep still before it is merged: the first time, and after a change.
    private const int FirstSettle = 30;
    private const int LaterSettle = 240;

    private readonly Dictionary<MeshRenderer, Track> _tracks = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<MeshRenderer> _members = new(ReferenceEqualityComparer.Instance);
    private readonly List<MeshRenderer> _eligible = new();
    private readonly List<StaticBatches.Batch> _batches = new();
    private int _signature;

    public IReadOnlyList<StaticBatches.Batch> Batches => _batches;

    public int RebuildCount { get; private set; }

    /// <summary>True when <paramref name="r"/> is drawn as part of a batch this frame.</summary>
    public bool Holds(MeshRenderer r) => _members.Contains(r);

    /// <summary>Follows this frame's movable renderers and merges anew when the still ones changed.</summary>
    public void Update(IReadOnlyList<MeshRenderer> movable, long frame)
    {
        _eligible.Clear();
        var sig = new HashCode();
        foreach (var r in movable)
        {
            var m = r.SharedMaterial;
            var world = r.Transform.LocalToWorld;
            // A lamp that flashes or a colour that pulses counts as a change, as a move does.
            var look = m is null ? default : new Surface(m.Color, m.EmissionOn ? m.Emission : Engine.Color.Black, m.Gloss, m.Texture, m.TextureTiling, m.SkyReflection, r.CastShadows, r.SceneObject.Layer);
            if (!_tracks.TryGetValue(r, out var t))
            {
                _tracks[r] = t = new Track { World = world, Material = m, Mesh = r.Mesh, Look = look, Since = frame };
            }
            else if (t.World != world || !ReferenceEquals(t.Material, m) || !ReferenceEquals(t.Mesh, r.Mesh) || t.Look != look)
            {
                t.World = world;
                t.Material = m;
                t.Mesh = r.Mesh;
                t.Look = look;
                t.Since = frame;
                t.Changed = true;
            }
            t.Seen = frame;
            if (!Mergeable(r) || frame - t.Since < (t.Changed ? LaterSettle : FirstSettle)) continue;
            _eligible.Add(r);
            sig.Add(r);
            sig.Add(look);
        }
        sig.Add(_eligible.Count);
        int signature = sig.ToHashCode();
        if (frame % 300 == 0) Forget(frame);
        if (signature == _signature && _eligible.Count == _members.Count) return;
        _signature = signature;
        Rebuild();
    }

    /// <summary>
    /// Opaque surfaces without a planar reflection or a lighter far mesh (whose switch with the
    /// distance a batch could not follow), in colours a vertex can carry, whose gloss and glow are
    /// their material's.
    /// </summary>
    private static bool Mergeable(MeshRenderer r)
    {
        if (r.Mesh is null || r.Mesh.Finishes is not null || r.FarMesh is not null || r.SharedMaterial is not { } m) return false;
        var c = m.Color;
        return m.Reflection is null && c.A >= 0.999f && c.R <= 1f && c.G <= 1f && c.B <= 1f && c.R >= 0f && c.G >= 0f && c.B >= 0f;
    }

    private void Rebuild()
    {
        Clear();
        RebuildCount++;
        PhaseTimes.Count("still movable renderers merged");
        var groups = new Dictionary<Look, List<(Engine.Mesh Mesh, Matrix4x4 World, Engine.Color Tint)>>();
        foreach (var r in _eligible)
        {
            var m = r.SharedMaterial!;
            var world = r.Transform.LocalToWorld;
            var centre = Vector3.Transform(r.Mesh!.Bounds.Center, world);
            var key = new Look(m.Texture, m.TextureTiling, m.Gloss, m.EmissionOn ? m.Emission : Engine.Color.Black, m.SkyReflection,
                r.SceneObject.Layer, r.CastShadows, (int)MathF.Floor(centre.X / StaticBatches.CellSize), (int)MathF.Floor(centre.Z / StaticBatches.CellSize));
            if (!groups.TryGetValue(key, out var list)) groups[key] = list = new();
            list.Add((r.Mesh, world, m.Color));
            _members.Add(r);
        }
        foreach (var (key, items) in groups)
        {
            var (v, n, t, c, i) = StaticBatches.Merge(items.Select(x => (x.Mesh, x.World)).ToList());
            if (i.Length == 0) continue;
            // Each surface's colour rides on its vertices, times the light baked into them.
            c ??= Enumerable.Repeat(Engine.Color.White, v.Length).ToArray();
            int at = 0;
            foreach (var (mesh, _, tint) in items)
            {
                for (int k = 0; k < mesh.Vertices.Length; k++) c[at + k] = Colors.Multiply(c[at + k], tint);
                at += mesh.Vertices.Length;
            }
            var material = new Engine.Material("still batch", Engine.Color.White)
            {
                Texture = key.Texture,
                TextureTiling = key.Tiling,
                Gloss = key.Gloss,
                Emission = key.Emission,
                SkyReflection = key.SkyReflection,
            };
            if (key.Emission != Engine.Color.Black) material.EnableKeyword(Engine.Material.EmissionKeyword);
            _batches.Add(new StaticBatches.Batch(material, key.Layer, key.CastShadows, GpuMesh.Upload(v, n, t, i, c)));
        }
    }

    /// <summary>Drops the renderers not seen for a while (a level left behind).</summary>
    private void Forget(long frame)
    {
        List<MeshRenderer>? gone = null;
        foreach (var (r, t) in _tracks)
            if (frame - t.Seen > 120) (gone ??= new()).Add(r);
        if (gone is not null) foreach (var r in gone) _tracks.Remove(r);
    }

    private void Clear()
    {
        foreach (var b in _batches) b.Mesh.Dispose();
        _batches.Clear();
        _members.Clear();
    }

    public void Dispose() => Clear();

    private sealed class Track
    {
        public Matrix4x4 World;
        public Engine.Material? Material;
        public Engine.Mesh? Mesh;
        public Surface Look;
        public long Since;
        public long Seen;
        public bool Changed;
    }

    private readonly record struct Surface(Engine.Color Color, Engine.Color Emission, float Gloss, string? Texture, float Tiling, float SkyReflection, bool CastShadows, int Layer);

    private readonly record struct Look(string? Texture, float Tiling, float Gloss, Engine.Color Emission, float SkyReflection, int Layer, bool CastShadows, int CellX, int CellZ);
}
