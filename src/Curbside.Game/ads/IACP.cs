using Curbside.Engine;

namespace Curbside.Game;

/// <summary>
/// The promotion button of the main menu: every 3 seconds of game time it shows the icon of
/// another of the maker's games, drawn at random, and a click opens that game's link.
/// </summary>
public sealed class IACP : Behaviour
{
    public const float ChangeInterval = 3f;

    public Button? iAPButton;
    public Sprite?[] gameIcons = Array.Empty<Sprite?>();
    public string[] gameLinks = Array.Empty<string>();
    public int gameIndex = 0;
    public int tempIndex;

    private bool _toldFewIcons;

    /// <summary>Runs when the menu first starts: the first icon is chosen at once, then one every 3 s.</summary>
    protected override void OnStart() => ScheduleRepeating(nameof(UpdateInAppPromtion), 0f, ChangeInterval);

    public void UpdateInAppPromtion()
    {
        Log.Info("working");
        int count = gameIcons.Length;
        if (count < 2)
        {
            // A draw that must differ from the icon shown has nowhere to go with fewer than two icons.
            if (!_toldFewIcons)
            {
                _toldFewIcons = true;
                Log.Warning(count == 0
                    ? "The promotion button has no icons; it stays as it is."
                    : "The promotion button has one icon; it keeps showing it.");
            }
            if (count == 0) return;
            tempIndex = gameIndex = 0;
            ShowIcon();
            return;
        }
        int draw;
        do draw = Runtime.Random.Range(0, count);
        while (draw == gameIndex);
        tempIndex = draw;
        gameIndex = draw;
        ShowIcon();
    }

    /// <summary>Opens the link of the game whose icon is shown.</summary>
    public void InAppPromotion()
    {
        string link = gameIndex >= 0 && gameIndex < gameLinks.Length ? gameLinks[gameIndex] ?? "" : "";
        Runtime.Platform.OpenUrl(link);
    }

    private void ShowIcon()
    {
        var image = iAPButton?.SceneObject.GetComponent<Image>();
        if (image is not null) image.Sprite = gameIcons[gameIndex];
    }
}
