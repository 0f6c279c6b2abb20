using Curbside.Engine;

namespace Curbside.Game;

/// <summary>Makes a send button pressable when its bound call arrives.</summary>
public sealed class MakeSencInteractable : Behaviour
{
    public SceneObject? SendButton;

    /// <summary>Bound in the scene data.</summary>
    public void MakeActive()
    {
        if (SendButton?.GetComponent<Button>() is { } button) button.Interactable = true;
    }
}
