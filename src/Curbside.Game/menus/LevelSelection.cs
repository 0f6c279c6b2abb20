using System.Globalization;
using Curbside.Engine;

namespace Curbside.Game;

/// <summary>
/// The level selection screen: five consecutive levels at a time. Levels up to the highest
/// unlocked one can be pressed, completed levels show their stars lit (the earned ones yellow), the arrows move the
/// window by one level.
/// </summary>
public sealed class LevelSelection : Behaviour
{
    public const int SlotCount = 5;

    private static readonly Color Lit = new(1, 1, 1, 1);
    private static readonly Color Unlit = new(0, 0, 0, 1);

    public LevelsUI[] levelsData = Array.Empty<LevelsUI>();
    public int LevelsUnlocked;
    public int pageNo;
    public Menu_Manager? menuManager;

    /// <summary>Runs when the screen first starts: the window ends at the newest unlocked level once that is level 5 or later.</summary>
    protected override void OnStart()
    {
        LevelsUnlocked = Global_Helper.Instance?._data.LevelsUnlocked ?? 1;
        pageNo = LevelsUnlocked < 6 ? 0 : LevelsUnlocked - 5;
        LoadPage(pageNo);
    }

    public void Next()
    {
        int totalLevels = Global_Helper.Instance?.totalLevels ?? 0;
        if (pageNo >= totalLevels - SlotCount) return;
        pageNo++;
        LoadPage(pageNo);
    }

    public void Prev()
    {
        if (pageNo <= 0) return;
        pageNo--;
        LoadPage(pageNo);
    }

    /// <summary>Plays the level shown on slot <paramref name="id"/> (0 to 4).</summary>
    public void OnButtonClick(int id)
    {
        if (id < 0 || id >= levelsData.Length || levelsData[id].levelNo is not { } label) return;
        if (!int.TryParse(label.Content, NumberStyles.Integer, CultureInfo.InvariantCulture, out int level)) return;
        if (Global_Helper.Instance is { } helper) helper.LevelToLoad = level;
        menuManager?.LoadLevel();
    }

    /// <summary>Redraws the five slots from <see cref="pageNo"/>; the argument is not used.</summary>
    public void LoadPage(int index)
    {
        for (int i = 0; i < SlotCount && i < levelsData.Length; i++)
        {
            var slot = levelsData[i];
            if (slot.levelNo is not null) slot.levelNo.Content = (pageNo + i + 1).ToString(CultureInfo.InvariantCulture);
            if (slot.levelButton is not null) slot.levelButton.Interactable = false;
            Tint(slot, Unlit);

            // The slot's number lives only in its label.
            if (slot.levelNo is null || !int.TryParse(slot.levelNo.Content, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n)) continue;
            if (n > LevelsUnlocked) continue;
            if (slot.levelButton is not null) slot.levelButton.Interactable = true;
            if (n < LevelsUnlocked) Tint(slot, Lit);
            // The stars earned light up yellow (also on the last level, which stays the newest).
            SetStars.Light(slot.stars, Prefs.GetInt(StarBook.StarsKey(n)));
        }
    }

    private static void Tint(LevelsUI slot, Color color)
    {
        foreach (var star in slot.stars)
            if (star is not null) star.Color = color;
    }
}
