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

    /// <summary>
    /// The smallest canvas, in units, this screen is laid out to fit. The player's interface scale
    /// above 100 % makes the canvas smaller (everything on it bigger) only down to this size, so
    /// the layout still fits; a screen laid out for the reference resolution alone does not grow.
    /// </summary>
    public Vector2 SmallestLayout { get; set; } = ReferenceResolution;

    public float ScaleFactor { get; private set; } = 1f;

    /// <summary>
    /// The scale factor the window alone gives (the player's interface scale left out): for figures
    /// that follow the window's size rather than the size of the controls, such as how far a drag
    /// must go to turn the camera.
    /// </summary>
    public float WindowScale { get; private set; } = 1f;

    /// <summary>The canvas's size in units as last fitted to the screen: the room its screen is laid out in.</summary>
    public Vector2 Size { get; private set; } = ReferenceResolution;

    /// <summary>
    /// Raised by the layout pass when the canvas's size in units changes (a new window size or
    /// interface scale), and at its first fitting, before the rectangles below it are placed: a
    /// screen rearranges itself here for the room it has.
    /// </summary>
    public event Action<Vector2>? Resized;

    private bool _fitted;

    /// <summary>The scale factor a canvas gets on a screen of this size with the player's interface scale (1 = 100 %).</summary>
    public static float ScaleFor(int screenWidth, int screenHeight, float interfaceScale, Vector2 smallestLayout)
    {
        float sx = screenWidth / ReferenceResolution.X, sy = screenHeight / ReferenceResolution.Y;
        float fitted = MathF.Min(sx, sy);
        if (interfaceScale <= 1f) return fitted * Math.Max(interfaceScale, 0.1f);
        float most = MathF.Min(screenWidth / Math.Max(1f, smallestLayout.X), screenHeight / Math.Max(1f, smallestLayout.Y));
        return MathF.Max(fitted, MathF.Min(fitted * interfaceScale, most));
    }

    /// <summary>Fits the canvas to a screen of the given pixel size.</summary>
    internal void Fit(int screenWidth, int screenHeight, float interfaceScale = 1f)
    {
        if (screenWidth <= 0 || screenHeight <= 0) return;
        ScaleFactor = ScaleFor(screenWidth, screenHeight, interfaceScale, SmallestLayout);
        WindowScale = ScaleFor(screenWidth, screenHeight, 1f, SmallestLayout);
        var rect = SceneObject.GetComponent<LayoutRect>() ?? SceneObject.AddComponent<LayoutRect>();
        if (Transform.Parent is not null) return;
        rect.Pivot = Vector2.Zero;
        var size = new Vector2(screenWidth, screenHeight) / ScaleFactor;
        rect.SizeDelta = size;
        Transform.LocalPosition = Vector3.Zero;
        Transform.LocalScale = new Vector3(ScaleFactor, ScaleFactor, 1);
        if (_fitted && size == Size) return;
        _fitted = true;
        Size = size;
        Resized?.Invoke(size);
    }
}
