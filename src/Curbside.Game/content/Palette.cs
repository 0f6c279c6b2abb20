using Curbside.Engine;

namespace Curbside.Game;

/// <summary>The game's shared materials and colours, so a course reads the same from level to level.</summary>
public static class Palette
{
    public static readonly Color Asphalt = new(0.24f, 0.25f, 0.27f);
    public static readonly Color Concrete = new(0.72f, 0.71f, 0.68f);
    public static readonly Color Grass = new(0.33f, 0.55f, 0.25f);
    public static readonly Color ConeOrange = new(1f, 0.42f, 0.08f);
    public static readonly Color Paint = new(0.95f, 0.95f, 0.92f);
    public static readonly Color BayYellow = new(1f, 0.82f, 0.15f);
    public static readonly Color BarrelRed = new(0.8f, 0.15f, 0.12f);
    public static readonly Color Trunk = new(0.4f, 0.27f, 0.15f);
    public static readonly Color Leaves = new(0.2f, 0.45f, 0.2f);

    /// <summary>
    /// A material shared by every piece of one look in this run (static geometry then merges into
    /// few draws). Behaviours may change a material they were given (a reflection, a glow), so each
    /// runtime has its own set.
    /// </summary>
    public static Material Shared(Runtime rt, string name, Color color, string? texture = null, float gloss = 0.15f, float tiling = 0f)
    {
        var cache = rt.Context.Get<SharedMaterials>().ByKey;
        string key = $"{name}|{color}|{texture}|{tiling}";
        if (!cache.TryGetValue(key, out var m))
        {
            m = new Material(name, color) { Texture = texture, Gloss = gloss, TextureTiling = tiling };
            cache[key] = m;
        }
        return m;
    }

    private sealed class SharedMaterials
    {
        public Dictionary<string, Material> ByKey { get; } = new(StringComparer.Ordinal);
    }
}
