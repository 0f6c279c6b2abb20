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
    }
}
