using Curbside.Engine;

namespace Curbside.Game;

/// <summary>On the unlock control of a locked car: while it is shown, the select control stays hidden.</summary>
public sealed class OnBuyEnable : Behaviour
{
    public SceneObject? SelectButton;

    /// <summary>Runs every frame while the unlock control is shown.</summary>
    protected override void OnFrame() => SelectButton?.SetActive(false);
}
