using System.Globalization;
using Curbside.Engine;

namespace Curbside.Game;

/// <summary>
/// On a level slot of the level selection: with the keys or the d-pad, moving the focus past the
/// first or the last slot moves the window of levels instead, so the focus stays on the row.
/// The newest unlocked level is where the focus lands when the screen appears.
/// </summary>
public sealed class LevelSlotKeys : Behaviour, IFocusMoveHandler
{
    public LevelSelection? selection;
    public int slot;

    public bool OnFocusMove(NavigationDirection direction)
    {
        if (selection is null) return false;
        int before = selection.pageNo;
        if (direction == NavigationDirection.Left && slot == 0) selection.Prev();
        else if (direction == NavigationDirection.Right && slot == selection.levelsData.Length - 1) selection.Next();
        return selection.pageNo != before;
    }

    /// <summary>Runs every frame after the slots have been redrawn.</summary>
    protected override void OnLateStep()
    {
        if (selection is null || slot >= selection.levelsData.Length) return;
        var data = selection.levelsData[slot];
        if (data.levelButton is null || data.levelNo is null) return;
        bool newest = int.TryParse(data.levelNo.Content, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) && n == selection.LevelsUnlocked;
        data.levelButton.FocusPriority = newest ? 2 : 1;
    }
}
