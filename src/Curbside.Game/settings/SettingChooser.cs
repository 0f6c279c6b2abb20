using Curbside.Engine;

namespace Curbside.Game;

/// <summary>
/// The value box of one setting on the settings screen: ← and → (or the small arrows beside it)
/// step the value, a click or Enter steps it up and goes round from the end. Every change is
/// kept at once.
/// </summary>
public sealed class SettingChooser : Behaviour, IFocusMoveHandler
{
    public Setting? setting;
    public Text? valueText;

    /// <summary>The bar under a percentage, its local X scale the share of the range.</summary>
    public Transform? bar;

    /// <summary>Moves up or down; the focus leaves sideways only when the setting cannot take the move.</summary>
    public bool OnFocusMove(NavigationDirection direction)
    {
        if (setting is null) return false;
        if (direction is NavigationDirection.Up or NavigationDirection.Down) return false;
        Step(direction == NavigationDirection.Right ? 1 : -1, wrap: false);
        return true;
    }

    /// <summary>One step up (+1) or down (−1).</summary>
    public void Step(int direction, bool wrap)
    {
        if (setting is null) return;
        var settings = GameSettings.Of(Runtime);
        settings.Set(setting, setting.Stepped(settings.Get(setting), direction, wrap));
        Refresh();
    }

    public void Refresh()
    {
        if (setting is null) return;
        int v = GameSettings.Of(Runtime).Get(setting);
        if (valueText is not null) valueText.Content = setting.Show(v);
        if (bar is not null) bar.LocalScale = new System.Numerics.Vector3(setting.Max == setting.Min ? 1f : (v - setting.Min) / (float)(setting.Max - setting.Min), 1f, 1f);
    }
}
