using Curbside.Engine;

namespace Curbside.Game;

/// <summary>One key slot (0 or 1) or the gamepad button (<see cref="PadSlot"/>) of a driving action on the settings screen.</summary>
public sealed class BindingSlot : Behaviour
{
    public const int PadSlot = -1;

    public DrivingAction action;
    public int slot;
    public Text? label;

    /// <summary>The name's letter size when it fits; a longer name ("right stick pressed in (R3)") gets smaller letters.</summary>
    public float fontSize = 19f;

    /// <summary>How wide the name may be, in canvas units.</summary>
    public float room = 175f;

    public bool IsPad => slot == PadSlot;

    public void Refresh()
    {
        if (label is null) return;
        var b = GameSettings.Of(Runtime).Bindings;
        label.Content = IsPad ? ControlBindings.ShortButtonName(b.ButtonFor(action)) : ControlBindings.KeyName(b.KeyAt(action, slot));
        // Bold letters of the interface font are about 0.62 of their size wide.
        float wanted = 0.62f * fontSize * label.Content.Length;
        label.FontSize = wanted <= room ? fontSize : MathF.Max(11f, fontSize * room / wanted);
    }
}
