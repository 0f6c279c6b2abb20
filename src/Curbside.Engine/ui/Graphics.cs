namespace Curbside.Engine;

/// <summary>Something the interface draws in its rectangle; it can take pointer events.</summary>
public abstract class Graphic : Component
{
    public Color Color { get; set; } = Color.White;

    /// <summary>Whether pointers hit this graphic (and reach the handlers on it or above it).</summary>
    public bool RaycastTarget { get; set; } = true;
}

public enum ImageFill
{
    /// <summary>The whole picture.</summary>
    Simple,
    /// <summary>Shown from the left up to the fill amount.</summary>
    Horizontal,
    /// <summary>Shown from the bottom up to the fill amount.</summary>
    Vertical,
    /// <summary>Shown as a pie slice clockwise from the top.</summary>
    Radial,
}

/// <summary>A picture or a flat colour filling its rectangle.</summary>
public sealed class Image : Graphic
{
    private float _fillAmount = 1f;

    public Sprite? Sprite { get; set; }

    public ImageFill Fill { get; set; } = ImageFill.Simple;

    /// <summary>Corner radius in canvas units for flat-colour panels and buttons.</summary>
    public float CornerRadius { get; set; }

    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = Math.Clamp(value, 0f, 1f);
    }

    public bool PreserveAspect { get; set; }

    /// <summary>A horizontal or vertical fill grows from the right or top edge instead of the left or bottom.</summary>
    public bool FillFromEnd { get; set; }
}

public enum TextAlign
{
    Left,
    Center,
    Right,
}

/// <summary>A line or block of text in its rectangle.</summary>
public sealed class Text : Graphic
{
    public Text()
    {
        RaycastTarget = false;
    }

    public string Content { get; set; } = string.Empty;

    /// <summary>Size in canvas units.</summary>
    public float FontSize { get; set; } = 28f;

    public TextAlign Align { get; set; } = TextAlign.Center;

    public bool Bold { get; set; }
}

/// <summary>Clips the drawing and the pointer hits of everything below it to its rectangle.</summary>
public sealed class Mask : Component
{
    /// <summary>Whether the mask's own graphic is drawn.</summary>
    public bool ShowGraphic { get; set; } = true;
}
