using System.Numerics;

namespace Curbside.Engine;

/// <summary>
/// The root of a screen-space interface. It is laid out at a reference resolution of 1280×720 and
/// scaled to the window by the smaller of the width and height ratios, so the canvas is never
/// narrower than 1280 nor lower than 720 units: a screen laid out for 1280×720 fits every window
/// shape, and the spare room of a wider or taller window goes between the anchors. World
/// positions of its elements are screen pixels from the lower-left corner.
/// </summary>
public sealed class Canvas : Component
{
    public static readonly Vector2 ReferenceResolution = new(1280, 720);

    /// <summary>Canvases draw and take pointers in order of this number, higher on top.</summary>
    public int SortOrder { get; set; }

    public float ScaleFactor { get; private set; } = 1f;

    /// <summary>Fits the canvas to a screen of the given pixel size.</summary>
    internal void Fit(int screenWidth, int screenHeight)
    {
        if (screenWidth <= 0 || screenHeight <= 0) return;
        float sx = screenWidth / ReferenceResolution.X, sy = screenHeight / ReferenceResolution.Y;
        ScaleFactor = MathF.Min(sx, sy);
        var rect = SceneObject.GetComponent<LayoutRect>() ?? SceneObject.AddComponent<LayoutRect>();
        if (Transform.Parent is not null) return;
        rect.Pivot = Vector2.Zero;
        rect.SizeDelta = new Vector2(screenWidth, screenHeight) / ScaleFactor;
        Transform.LocalPosition = Vector3.Zero;
        Transform.LocalScale = new Vector3(ScaleFactor, ScaleFactor, 1);
    }
}
