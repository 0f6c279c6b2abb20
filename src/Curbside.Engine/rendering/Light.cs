namespace Curbside.Engine;

/// <summary>The sun: a directional light along its object's forward, with ambient light for the shade.</summary>
public sealed class Light : Component
{
    public Color Color { get; set; } = new(1f, 0.97f, 0.9f);

    public float Intensity { get; set; } = 1f;

    public Color Ambient { get; set; } = new(0.42f, 0.45f, 0.52f);

    public bool Shadows { get; set; } = true;
}
