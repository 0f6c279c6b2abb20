using System.Numerics;
using Curbside.Engine;

namespace Curbside.Game;

/// <summary>
/// A small label on an on-screen control naming its key, or its gamepad button while the gamepad
/// was the last input the player used. It shows while the keyboard or the gamepad was used last
/// (or while something asks for it, as the START ENGINE prompt does), so a mouse player is not
/// shown keys they do not use.
/// </summary>
public sealed class KeyChip : Behaviour
{
    public Image? plate;
    public Text? label;

    /// <summary>The key's name, as the chip shows it.</summary>
    public string key = "";

    /// <summary>The gamepad button's name; null when the control has none (the chip then hides for a gamepad player).</summary>
    public string? button;

    /// <summary>Widest the chip may grow: the control it sits on, less a margin.</summary>
    public float maxWidth = 96f;

    public float fontSize = 19f;

    /// <summary>The control's own picture: while it is switched off (the wheel in another mode) the chip hides with it.</summary>
    public Graphic? control;

    /// <summary>The actions whose first keys (and gamepad button) the chip names ("A/D" for both steering actions); empty keeps the names as built.</summary>
    public DrivingAction[] actions = Array.Empty<DrivingAction>();

    private long _named = -1;

    /// <summary>Shows the chip whatever the last input was, for this frame.</summary>
    public bool forced;

    /// <summary>Whether the chip is drawn now.</summary>
    public bool Shown => plate is { IsActiveAndEnabled: true };

    /// <summary>Runs every frame after the per-frame work, when this frame's prompts have had their say.</summary>
    protected override void OnLateStep()
    {
        if (actions.Length > 0 && GameSettings.Of(Runtime) is { } s && s.Version != _named) Rename(s);
        var device = Input.LastDevice;
        string? text = device == InputDevice.Gamepad ? button : key;
        bool show = text is not null && (forced || device is InputDevice.Keyboard or InputDevice.Gamepad) && control is not { Enabled: false };
        forced = false;
        if (show && label is not null && label.Content != text) Fit(text!);
        if (plate is not null) plate.Enabled = show;
        if (label is not null) label.Enabled = show;
    }

    /// <summary>The names follow the player's bindings; a trigger or stick (no bindable button) keeps its own.</summary>
    private void Rename(GameSettings s)
    {
        _named = s.Version;
        key = string.Join("/", actions.Select(a => s.Bindings.Keys(a) is { Count: > 0 } k ? ControlBindings.ChipName(k[0]) : "—"));
        if (ControlBindings.DefaultButton(actions[0]) is not null)
            button = s.Bindings.ButtonFor(actions[0]) is { } pad ? ControlBindings.ChipName(pad) : null;
    }

    /// <summary>Sizes the plate to the name, shrinking the letters when a long name meets a small control.</summary>
    private void Fit(string text)
    {
        label!.Content = text;
        float wanted = WidthFor(text, fontSize);
        float width = MathF.Min(wanted, maxWidth);
        label.FontSize = wanted <= maxWidth ? fontSize : MathF.Max(11f, fontSize * (width - 18f) / (wanted - 18f));
        if (plate?.SceneObject.GetComponent<LayoutRect>() is { } r) r.Size = new Vector2(width, r.Size.Y);
        if (label.SceneObject.GetComponent<LayoutRect>() is { } l) l.Size = new Vector2(width - 4f, l.Size.Y);
    }

    /// <summary>The plate's width for a name at a font size: a margin and about two thirds of the size per letter.</summary>
    public static float WidthFor(string text, float fontSize) => 18f + fontSize * 0.68f * text.Length;
}
