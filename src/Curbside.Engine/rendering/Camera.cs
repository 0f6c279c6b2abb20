namespace Curbside.Engine;

/// <summary>A view of the scene. Enabled cameras render in order of depth; one with a target texture renders into it.</summary>
public sealed class Camera : Component
{
    public float FieldOfView { get; set; } = 60f;

    public float Near { get; set; } = 0.3f;

    public float Far { get; set; } = 1000f;

    public Color ClearColor { get; set; } = new(0.53f, 0.72f, 0.9f);

    /// <summary>Clears to the sky when true, to <see cref="ClearColor"/> otherwise.</summary>
    public bool DrawSky { get; set; } = true;

    public float Depth { get; set; }

    public RenderTexture? TargetTexture { get; set; }

    /// <summary>Layers this camera draws.</summary>
    public LayerMask CullingMask { get; set; } = LayerMask.Everything;

    /// <summary>
    /// A world plane (normal x, y, z and offset w: points p with dot(normal, p) + w above 0 are
    /// kept) that replaces the near plane; a reflection camera below a floor sets it to the
    /// floor so nothing beneath the floor shows in the mirror. Null: the ordinary near plane.
    /// </summary>
    public System.Numerics.Vector4? ClipPlane { get; set; }

    /// <summary>
    /// A shift of the viewpoint that the renderer adds to the camera's position (a shake, say)
    /// without moving its transform, so the camera scripts never see it.
    /// </summary>
    public System.Numerics.Vector3 ViewOffset { get; set; }

    /// <summary>
    /// Another runtime whose world this camera shows instead of its own (a replay played in a
    /// runtime of its own); null shows this camera's own world.
    /// </summary>
    public Runtime? ShowsWorldOf { get; set; }

    /// <summary>Asks the renderer to draw this camera once now (a disabled camera renders only like this).</summary>
    public void Render() => Runtime.Renderer.RenderCamera(Runtime, this);

    /// <summary>Takes every setting of another camera (not the pose, not the enabled flag).</summary>
    public void CopyFrom(Camera other)
    {
        FieldOfView = other.FieldOfView;
        Near = other.Near;
        Far = other.Far;
        ClearColor = other.ClearColor;
        DrawSky = other.DrawSky;
        Depth = other.Depth;
        TargetTexture = other.TargetTexture;
        CullingMask = other.CullingMask;
        ClipPlane = other.ClipPlane;
    }
}

public enum TextureFilter
{
    Point,
    Bilinear,
}

/// <summary>An off-screen picture a camera can render into.</summary>
public sealed class RenderTexture(int width, int height)
{
    public int Width { get; } = width;

    public int Height { get; } = height;

    public int DepthBits { get; init; } = 24;

    public int AnisotropicLevel { get; init; }

    public TextureFilter Filter { get; init; } = TextureFilter.Bilinear;

    public bool MipMaps { get; init; }

    public bool AutoGenerateMips { get; init; }

    /// <summary>Frame in which a camera last rendered into it; 0 for never.</summary>
    public long LastRenderedFrame { get; set; }
}

/// <summary>A set of layers, one bit per layer.</summary>
public readonly record struct LayerMask(int Bits)
{
    public static readonly LayerMask Everything = new(~0);
    public static readonly LayerMask Nothing = new(0);

    public bool Contains(int layer) => (Bits & (1 << layer)) != 0;

    public static LayerMask Of(params int[] layers) => new(layers.Aggregate(0, (m, l) => m | (1 << l)));

    public static implicit operator LayerMask(int bits) => new(bits);
}
