namespace Curbside.Engine;

/// <summary>Draws a mesh with a material at its object's pose.</summary>
public sealed class MeshRenderer : Component
{
    private Material? _material;

    public Mesh? Mesh { get; set; }

    /// <summary>
    /// A lighter mesh of the same thing, drawn instead of <see cref="Mesh"/> where the object is
    /// at least <see cref="FarDistance"/> metres from the camera (and in the sun's shadow pass,
    /// whose soft edges blur the difference); null draws <see cref="Mesh"/> at every distance.
    /// </summary>
    public Mesh? FarMesh { get; set; }

    /// <summary>Distance from the camera, in metres, from which <see cref="FarMesh"/> is drawn.</summary>
    public float FarDistance { get; set; } = 20f;

    /// <summary>The material as shared with other renderers; setting it drops this renderer's own copy.</summary>
    public Material? SharedMaterial
    {
        get => _material;
        set
        {
            _material = value;
            OwnsMaterial = false;
        }
    }

    /// <summary>This renderer's own material: the first read makes a copy, so its changes affect this renderer only.</summary>
    public Material? Material
    {
        get
        {
            if (_material is not null && !OwnsMaterial)
            {
                _material = _material.Clone();
                OwnsMaterial = true;
            }
            return _material;
        }
        set
        {
            _material = value;
            OwnsMaterial = value is not null;
        }
    }

    internal bool OwnsMaterial { get; private set; }

    public bool CastShadows { get; set; } = true;

    /// <summary>True for geometry that never moves; the renderer may merge it with others of its kind.</summary>
    public bool Static { get; set; }
}
