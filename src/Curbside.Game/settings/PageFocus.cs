using Curbside.Engine;

namespace Curbside.Game;

/// <summary>
/// On a page of the settings screen: ↑ from the page's top row goes back to the page's own tab,
/// not to whichever tab happens to stand above the focused box.
/// </summary>
public sealed class PageFocus : Behaviour, IFocusMoveHandler
{
    public Button? tab;

    public bool OnFocusMove(NavigationDirection direction)
    {
        var nav = Runtime.Interface.Navigation;
        if (direction != NavigationDirection.Up || !tab.Exists() || nav.Focused is not { } focused) return false;
        float top = Top(focused);
        foreach (var b in SceneObject.GetComponentsInChildren<Button>())
            if (b != focused && b.Navigable && Top(b) > top + 1f) return false; // a row above on this page
        nav.Focus(tab);
        return true;
    }

    private static float Top(Button b) => b.SceneObject.GetComponent<LayoutRect>() is { } r ? r.ScreenBounds().Max.Y : float.MinValue;
}
