using System.Numerics;

namespace Curbside.Engine;

/// <summary>
/// The root of a screen-space interface. It is laid out at a reference resolution of 1280×720 and
/// scaled to the window (the geometric mean of the width and height ratios), so world positions
/// of its elements are screen pixels from the lower-left corner.
/// </summary>
public sealed class Canvas : Component
{
    public static readonly Vector2 ReferenceResolution = new(1280, 720);

    /// <summary>Canvases draw and take pointers in order of this number, higher on top.</summary>
    public int SortOrder { get; set; }

    /// <summary>
    /// The smallest canvas the screens are laid out for: a larger interface scale stops growing
    /// where the canvas would get narrower or lower than this, so every layout still fits.
    /// </summary>
    public static readonly Vector2 MinimumSize = new(1024, 576);

    public float ScaleFactor { get; private set; } = 1f;

    /// <summary>The scale factor a canvas gets on a screen of this size with the player's interface scale (1 = 100 %).</summary>
    public static float ScaleFor(int screenWidth, int screenHeight, float interfaceScale = 1f)
    {
        float sx = screenWidth / ReferenceResolution.X, sy = screenHeight / ReferenceResolution.Y;
        float fitted = MathF.Sqrt(sx * sy);
        if (interfaceScale <= 1f) return fitted * Math.Max(interfaceScale, 0.1f);
        float most = MathF.Min(screenWidth / MinimumSize.X, screenHeight / MinimumSize.Y);
        return MathF.Max(fitted, MathF.Min(fitted * interfaceScale, most));
    }

    /// <summary>Fits the canvas to a screen of the given pixel size.</summary>
    internal void Fit(int screenWidth, int screenHeight, float interfaceScale = 1f)
    {
        if (screenWidth <= 0 || screenHeight <= 0) return;
        ScaleFactor = ScaleFor(screenWidth, screenHeight, interfaceScale);
        var rect = SceneObject.GetComponent<LayoutRect>() ?? SceneObject.AddComponent<LayoutRect>();
        if (Transform.Parent is not null) return;
        rect.Pivot = Vector2.Zero;
        rect.SizeDelta = new Vector2(screenWidth, screenHeight) / ScaleFactor;
        Transform.LocalPosition = Vector3.Zero;
        Transform.LocalScale = new Vector3(ScaleFactor, ScaleFactor, 1);
    }
}
