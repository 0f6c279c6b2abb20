using Curbside.Engine;

namespace Curbside.Game;

/// <summary>
/// A page tab of the settings screen: ← and → go along the row of tabs, whatever the page
/// below holds (a value box under a tab would otherwise take the move and keep it).
/// </summary>
public sealed class PageTab : Behaviour, IFocusMoveHandler
{
    public Button? previous;
    public Button? next;

    public bool OnFocusMove(NavigationDirection direction)
    {
        var to = direction switch
        {
            NavigationDirection.Left => previous,
            NavigationDirection.Right => next,
            _ => null,
        };
        if (to is null || !to.Exists()) return direction is NavigationDirection.Left or NavigationDirection.Right; // the row ends here
        Runtime.Interface.Navigation.Focus(to);
        return true;
    }
}
