namespace Curbside.Engine;

/// <summary>A picture for the interface or the world, by texture name and a sub-rectangle of it (0..1).</summary>
public sealed record Sprite(string Name, string Texture, float U0 = 0, float V0 = 0, float U1 = 1, float V1 = 1)
{
    /// <summary>A sprite that is a whole texture.</summary>
    public static Sprite Of(string texture) => new(texture, texture);
}

/// <summary>Draws a sprite as a flat picture facing the camera at its object's pose.</summary>
public sealed class SpriteRenderer : Component
{
    public Sprite? Sprite { get; set; }

    public Color Color { get; set; } = Color.White;

    /// <summary>Size in world units.</summary>
    public float Size { get; set; } = 1f;
}
