namespace Curbside.Desktop;

/// <summary>
/// Uploaded meshes by <see cref="Engine.Mesh.Id"/>. Engine meshes are immutable, so one upload
/// serves every renderer of a mesh; a mesh the game has let go of is unloaded on a later sweep.
/// </summary>
internal sealed class MeshCache : IDisposable
{
    private readonly Dictionary<int, Entry> _entries = new();
    private long _frame;

    public int Count => _entries.Count;

    public GpuMesh Get(Engine.Mesh mesh)
    {
        if (_entries.TryGetValue(mesh.Id, out var e))
        {
            e.LastUsed = _frame;
            return e.Gpu;
        }
        var gpu = GpuMesh.Upload(mesh.Vertices, mesh.Normals, mesh.Uvs, mesh.Indices, mesh.Colors, mesh.Finishes);
        _entries[mesh.Id] = new Entry(new WeakReference<Engine.Mesh>(mesh), gpu) { LastUsed = _frame };
        return gpu;
    }

    /// <summary>Called once per frame: frees meshes that are gone, or unused for a long while.</summary>
    public void EndFrame()
    {
        _frame++;
        if (_frame % 300 != 0) return;
        foreach (var (id, e) in _entries.ToArray())
        {
            if (e.Mesh.TryGetTarget(out _) && _frame - e.LastUsed < 1800) continue;
            e.Gpu.Dispose();
            _entries.Remove(id);
        }
    }

    public void Dispose()
    {
        foreach (var e in _entries.Values) e.Gpu.Dispose();
        _entries.Clear();
    }

    private sealed class Entry(WeakReference<Engine.Mesh> mesh, GpuMesh gpu)
    {
        public WeakReference<Engine.Mesh> Mesh { get; } = mesh;
        public GpuMesh Gpu { get; } = gpu;
        public long LastUsed { get; set; }
    }
}
