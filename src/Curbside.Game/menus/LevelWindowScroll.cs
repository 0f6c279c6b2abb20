using Curbside.Engine;

namespace Curbside.Game;

/// <summary>
/// Moves the level selection's window with the mouse wheel (one level a step) and with a sideways
/// drag across the screen (one level for each slot's width dragged), besides the arrow buttons.
/// </summary>
public sealed class LevelWindowScroll : Behaviour
{
    public LevelSelection? selection;
    public Canvas? canvas;

    /// <summary>A panel over the selection (the list of all levels): while it is shown, the wheel and drags are its own.</summary>
    public SceneObject? cover;

    /// <summary>Canvas units of drag that move the window by one level (a slot and its gap).</summary>
    public float slotWidth = 200f;

    private int? _dragId;
    private float _dragged;

    /// <summary>Runs every frame after the pointer events.</summary>
    protected override void OnFrame()
    {
        if (selection is null || canvas is null || !canvas.IsActiveAndEnabled || cover is { ActiveInHierarchy: true })
        {
            _dragId = null;
            return;
        }
        float wheel = Input.MouseWheel;
        if (wheel > 0f) selection.Prev();
        else if (wheel < 0f) selection.Next();

        foreach (var t in Input.Touches)
        {
            switch (t.Phase)
            {
                case TouchPhase.Began when _dragId is null && OnThisScreen(t):
                    _dragId = t.Id;
                    _dragged = 0f;
                    break;
                case TouchPhase.Moved when t.Id == _dragId:
                    // Dragging the row to the right brings the earlier levels in, as dragging a strip of cards would.
                    _dragged += t.Delta.X / Math.Max(0.01f, canvas.ScaleFactor);
                    while (_dragged >= slotWidth)
                    {
                        _dragged -= slotWidth;
                        selection.Prev();
                    }
                    while (_dragged <= -slotWidth)
                    {
                        _dragged += slotWidth;
                        selection.Next();
                    }
                    break;
                case TouchPhase.Ended when t.Id == _dragId:
                    _dragId = null;
                    break;
            }
        }
    }

    private bool OnThisScreen(Touch t)
    {
        var hit = Runtime.Interface.HitTest(t.Position);
        for (var x = hit?.Transform; x is not null; x = x.Parent)
            if (x.SceneObject == canvas!.SceneObject) return true;
        return false;
    }
}
