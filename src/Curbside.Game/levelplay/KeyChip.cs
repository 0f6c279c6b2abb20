using Curbside.Engine;

namespace Curbside.Game;

/// <summary>
/// A small label on an on-screen control naming its key. It shows while the keyboard was the last
/// input the player used (or while something asks for it, as the START ENGINE prompt does), so a
/// mouse or gamepad player is not shown keys they do not use.
/// </summary>
public sealed class KeyChip : Behaviour
{
    public Image? plate;
    public Text? label;

    /// <summary>The actions whose first keys the chip names ("A/D" for both steering actions); empty keeps the label as built.</summary>
    public DrivingAction[] actions = Array.Empty<DrivingAction>();

    private long _named = -1;

    /// <summary>Shows the chip whatever the last input was, for this frame.</summary>
    public bool forced;

    /// <summary>Whether the chip is drawn now.</summary>
    public bool Shown => plate is { Enabled: true };

    /// <summary>Runs every frame after the per-frame work, when this frame's prompts have had their say.</summary>
    protected override void OnLateStep()
    {
        bool show = forced || Input.LastDevice == InputDevice.Keyboard;
        forced = false;
        if (plate is not null) plate.Enabled = show;
        if (label is not null) label.Enabled = show;
        if (show && actions.Length > 0 && label is not null && GameSettings.Of(Runtime) is { } s && s.Version != _named)
        {
            _named = s.Version;
            label.Content = string.Join("/", actions.Select(a => s.Bindings.Keys(a) is { Count: > 0 } k ? ControlBindings.ChipName(k[0]) : "—"));
        }
    }
}
