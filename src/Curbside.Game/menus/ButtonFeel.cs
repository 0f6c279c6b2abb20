using System.Numerics;
using Curbside.Engine;

namespace Curbside.Game;

/// <summary>
/// How a button answers the pointer: it swells a little while the mouse is over it and sinks
/// while pressed (the button's own tint darkens it too).
/// </summary>
public sealed class ButtonFeel : Behaviour
{
    public float hoverScale = 1.05f;
    public float pressedScale = 0.94f;

    private Button? _button;
    private LayoutRect? _rect;
    private float _scale = 1f;

    /// <summary>True while the pointer is over the button.</summary>
    public bool Hovered { get; private set; }

    /// <summary>Runs when first started: finds its button.</summary>
    protected override void OnStart()
    {
        _button = SceneObject.GetComponent<Button>();
        _rect = SceneObject.GetComponent<LayoutRect>();
    }

    /// <summary>Runs every frame: eases towards the look of the pointer's state.</summary>
    protected override void OnFrame()
    {
        if (_button is null || _rect is null) return;
        Hovered = false;
        if (_button.Interactable && Runtime.Input.PointerPosition is { } p)
        {
            var (min, max) = _rect.ScreenBounds();
            Hovered = p.X >= min.X && p.X <= max.X && p.Y >= min.Y && p.Y <= max.Y;
        }
        float target = _button.IsPressed ? pressedScale : Hovered ? hoverScale : 1f;
        if (MathF.Abs(target - _scale) < 1e-4f) return;
        float k = Math.Clamp(Time.UnscaledFrameTime * 18f, 0f, 1f);
        _scale += (target - _scale) * k;
        if (MathF.Abs(target - _scale) < 0.002f) _scale = target;
        _rect.Transform.LocalScale = new Vector3(_scale, _scale, 1f);
    }

    /// <summary>Runs when the button is hidden: it comes back at rest.</summary>
    protected override void OnDisabled()
    {
        _scale = 1f;
        Hovered = false;
        if (_rect is not null) _rect.Transform.LocalScale = Vector3.One;
    }
}
