using Curbside.Engine;

namespace Curbside.Game;

/// <summary>
/// The large promotion picture of the main menu. It alternates through the preference
/// "CentralAdPref": the first menu start of a fresh game shows nothing, the second shows a
/// picture drawn at random from the four, the third nothing again, and so on. A click on the
/// picture opens the link that goes with it.
/// </summary>
public sealed class CentralAdManager : Behaviour
{
    public Image? CentralImage;
    public SceneObject? CentralImageObj;

    /// <summary>The four promotion pictures, in the order of <see cref="AdLinks"/>.</summary>
    public Sprite?[] AdSprites = new Sprite?[PromotionCatalogue.CentralCount];

    /// <summary>The maker's four links, from the promotion catalogue.</summary>
    public string[] AdLinks = new string[PromotionCatalogue.CentralCount];

    public Dictionary<Sprite, string> MyDictionary = new();

    /// <summary>Runs when the menu scene first starts: maps the pictures to their links and takes this visit's turn of the alternation.</summary>
    protected override void OnStart()
    {
        MyDictionary = new Dictionary<Sprite, string>();
        for (int i = 0; i < PromotionCatalogue.CentralCount; i++)
        {
            // A missing picture has nothing to map; the draw below warns if it lands on it.
            if (i >= AdSprites.Length || AdSprites[i] is not { } sprite) continue;
            string link = i < AdLinks.Length ? AdLinks[i] ?? "" : "";
            if (!MyDictionary.TryAdd(sprite, link))
                Log.Warning($"Promotion picture '{sprite.Name}' is given twice; it opens the first of its links.");
        }

        switch (Prefs.GetInt(CustomPlayerPrefs.CentralAdPref, 0))
        {
            case 0:
            case 2:
                Prefs.SetInt(CustomPlayerPrefs.CentralAdPref, 1);
                SceneObject.SetActive(false);
                break;
            case 1:
                Prefs.SetInt(CustomPlayerPrefs.CentralAdPref, 2);
                CentralImageObj?.SetActive(true);
                int pick = Runtime.Random.Range(0, AdSprites.Length);
                if (pick < AdSprites.Length && AdSprites[pick] is { } chosen)
                {
                    if (CentralImage is not null) CentralImage.Sprite = chosen;
                }
                else
                {
                    Log.Warning("Null Exception Found On Sprite Array");
                }
                break;
        }
    }

    /// <summary>Opens the link of the picture shown now; a picture that is not one of the four opens nothing.</summary>
    public void GoToAdLink()
    {
        var shown = CentralImage?.Sprite;
        if (shown is null || !MyDictionary.TryGetValue(shown, out var link))
        {
            Log.Warning($"The promotion picture shown ('{shown?.Name ?? "none"}') is not one of the four with a link; nothing is opened.");
            return;
        }
        Runtime.Platform.OpenUrl(link ?? "");
    }
}
