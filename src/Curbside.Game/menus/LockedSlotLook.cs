using Curbside.Engine;

namespace Curbside.Game;

/// <summary>Makes a level slot look locked (grey card, padlock, faded number) while its button cannot be pressed.</summary>
public sealed class LockedSlotLook : Behaviour
{
    public Button? button;
    public Image? card;
    public Text? number;
    public SceneObject? lockIcon;

    /// <summary>The invisible button over a locked card that says what opens the level.</summary>
    public SceneObject? lockedInfo;
    public Color unlockedColor = InterfaceKit.Calm;
    public Color lockedColor = InterfaceKit.Locked;

    /// <summary>Runs every frame after the level selection has redrawn its slots.</summary>
    protected override void OnLateStep()
    {
        if (button is null) return;
        bool locked = !button.Interactable;
        lockIcon?.SetActive(locked);
        lockedInfo?.SetActive(locked);
        if (card is not null) card.Color = locked ? lockedColor : unlockedColor;
        if (number is not null) number.Color = locked ? new Color(1, 1, 1, 0.45f) : Color.White;
    }
}
