using Curbside.Engine;

namespace Curbside.Game;

/// <summary>One key slot (0 or 1) or the gamepad button (<see cref="PadSlot"/>) of a driving action on the settings screen.</summary>
public sealed class BindingSlot : Behaviour
{
    public const int PadSlot = -1;

    public DrivingAction action;
    public int slot;
    public Text? label;

    public bool IsPad => slot == PadSlot;

    public void Refresh()
    {
        if (label is null) return;
        var b = GameSettings.Of(Runtime).Bindings;
        label.Content = IsPad ? ControlBindings.ButtonName(b.ButtonFor(action)) : ControlBindings.KeyName(b.KeyAt(action, slot));
    }
}
