namespace Curbside.Engine;

/// <summary>How a surface looks: a colour, an optional texture, an emission colour shown while the "_EMISSION" keyword is on.</summary>
public sealed class Material
{
    public const string EmissionKeyword = "_EMISSION";

    private readonly HashSet<string> _keywords = new(StringComparer.Ordinal);

    public Material(string name, Color color)
    {
        Name = name;
        Color = color;
    }

    public string Name { get; set; }

    public Color Color { get; set; }

    /// <summary>Name of a texture the renderer knows (drawn in code or read from the content).</summary>
    public string? Texture { get; set; }

    public Color Emission { get; set; } = Color.Black;

    /// <summary>0 matte to 1 mirror-like; the renderer's specular highlight.</summary>
    public float Gloss { get; set; } = 0.2f;

    /// <summary>Texture scale in world units per repeat (0: stretch once over the mesh).</summary>
    public float TextureTiling { get; set; }

    /// <summary>The planar reflection drawn into this surface, if any.</summary>
    public RenderTexture? Reflection { get; set; }

    /// <summary>Strength of the reflection blended into the surface (0 to 1).</summary>
    public float ReflectionStrength { get; set; } = 0.35f;

    /// <summary>How much of the sky's colours the surface shows at a glancing angle, as tinted glass does (0: none, 1: a mirror's edge).</summary>
    public float SkyReflection { get; set; }

    public IReadOnlyCollection<string> Keywords => _keywords;

    public void EnableKeyword(string keyword) => _keywords.Add(keyword);

    public void DisableKeyword(string keyword) => _keywords.Remove(keyword);

    public bool IsKeywordEnabled(string keyword) => _keywords.Contains(keyword);

    public bool EmissionOn => _keywords.Contains(EmissionKeyword);

    public Material Clone()
    {
        var m = new Material(Name, Color)
        {
            Texture = Texture,
            Emission = Emission,
            Gloss = Gloss,
            TextureTiling = TextureTiling,
            Reflection = Reflection,
            ReflectionStrength = ReflectionStrength,
            SkyReflection = SkyReflection,
        };
        foreach (var k in _keywords) m._keywords.Add(k);
        return m;
    }

    public override string ToString() => Name;
}
