using System.Collections;
using Curbside.Engine;

namespace Curbside.Game;

/// <summary>
/// A short message in the middle of the screen: it hides itself after 1.8 s of game time, and
/// whenever it is hidden it gives the screen back (the drag panel takes touches again, the
/// controls reappear).
/// </summary>
public sealed class MidTextHandler : Behaviour
{
    private static readonly WaitScaled s_wait = new(1.8f);

    public SceneObject? GUI;
    public Image? DragPanelImage;

    /// <summary>Runs each time the message is shown.</summary>
    protected override void OnEnabled() => StartSequence(DisableAuto());

    /// <summary>Runs each time the message is hidden, by its own sequence or otherwise.</summary>
    protected override void OnDisabled()
    {
        if (DragPanelImage.Exists()) DragPanelImage!.RaycastTarget = true;
        if (GUI.Exists()) GUI!.SetActive(true);
    }

    private IEnumerator DisableAuto()
    {
        yield return s_wait;
        SceneObject.SetActive(false);
    }
}
