using System.Numerics;
using Curbside.Engine;
using static Curbside.Game.InterfaceKit;

namespace Curbside.Game;

/// <summary>
/// Where the maker's other games are advertised, built from the promotion catalogue: on the
/// main screen of the menu the large picture (top right, every second visit), the rotating
/// banner and the promotion button (bottom right), all clear of the menu's column of buttons;
/// on the end panels of a level a game not installed yet, beside the panel's card.
/// </summary>
public static class Promotions
{
    /// <summary>Size of the main menu's large picture (16:9).</summary>
    public static readonly Vector2 CentralSize = new(544, 306);

    /// <summary>Size of the banner (4:1).</summary>
    public static readonly Vector2 BannerSize = new(440, 110);

    public const float ButtonSize = 132f;

    public const float InLevelSize = 250f;

    /// <summary>References into what was built, for tests and tools.</summary>
    public sealed record MenuParts(CentralAdManager Central, Button CentralButton, IACP Promotion, UTM_Handler Banner, Button BannerButton);

    /// <summary>The promotion built into the main menu last, if the catalogue allowed one.</summary>
    public static MenuParts? Menu(Runtime rt) => rt.Context.Find<MenuParts>();

    /// <summary>
    /// Adds the menu's promotion to <paramref name="screen"/> (the main screen's canvas), right
    /// of <paramref name="column"/> (the menu's own buttons) in every window;
    /// <paramref name="wire"/> binds a button to an operation with the menu's click sound.
    /// Nothing is built when the catalogue is missing or broken.
    /// </summary>
    public static void BuildMainMenu(Runtime rt, SceneObject screen, LayoutRect column, Action<Button, Action> wire)
    {
        var catalogue = PromotionCatalogue.For(rt);
        if (!catalogue.Enabled) return;
        var room = screen.AddComponent<PromotionRoom>();

        // The large picture: the manager's object is switched off on the visits without it.
        var centralPlace = Rect(rt, screen, "Central Ad Place", TopRight, new Vector2(-36, -36), CentralSize + new Vector2(0, 44), TopRight);
        room.pieces.Add(new PromotionRoom.Piece(centralPlace, column));
        var centralRoot = Fill(rt, centralPlace.SceneObject, "Central Ad").SceneObject;
        var central = centralRoot.AddComponent<CentralAdManager>();
        var shown = Rect(rt, centralRoot, "Central Ad Frame", TopLeft, Vector2.Zero, CentralSize + new Vector2(0, 44), TopLeft).SceneObject;
        var tag = Panel(rt, shown, "Caption", TopMiddle, Vector2.Zero, new Vector2(330, 36), PanelDark, 18f, TopMiddle);
        tag.RaycastTarget = false;
        Label(rt, tag.SceneObject, "Text", "MORE FROM OUR GARAGE", Middle, Vector2.Zero, new Vector2(320, 32), 22f, Accent, bold: true);
        var picture = Picture(rt, shown, "Central Ad Image", "panel", BottomMiddle, Vector2.Zero, CentralSize, pivot: BottomMiddle);
        picture.PreserveAspect = false;
        var centralButton = picture.SceneObject.AddComponent<Button>();
        wire(centralButton, central.GoToAdLink);
        shown.SetActive(false);
        central.CentralImage = picture;
        central.CentralImageObj = shown;
        central.AdSprites = catalogue.Central.Select(e => (Sprite?)Sprite.Of(e.Picture)).ToArray();
        central.AdLinks = catalogue.Central.Select(e => e.Link).ToArray();

        // The promotion button, its icon changing every 3 s.
        var promoButtonImage = Picture(rt, screen, "Promotion Button", catalogue.Button[0].Picture, BottomRight, new Vector2(-36, 66), new Vector2(ButtonSize, ButtonSize), pivot: BottomRight);
        var promoButton = promoButtonImage.SceneObject.AddComponent<Button>();
        var promoLabel = Label(rt, screen, "Promotion Label", "MORE GAMES", BottomRight, new Vector2(-16, 28), new Vector2(ButtonSize + 40, 32), 22f, Color.White, bold: true, pivot: BottomRight);
        var iacp = promoButtonImage.SceneObject.AddComponent<IACP>();
        iacp.iAPButton = promoButton;
        iacp.gameIcons = catalogue.Button.Select(e => (Sprite?)Sprite.Of(e.Picture)).ToArray();
        iacp.gameLinks = catalogue.Button.Select(e => e.Link).ToArray();
        wire(promoButton, iacp.InAppPromotion);

        // The banner, left of the button.
        var bannerPlace = Rect(rt, screen, "Promotion Banner Place", BottomRight, new Vector2(-36 - ButtonSize - 36, 40), BannerSize, BottomRight);
        room.pieces.Add(new PromotionRoom.Piece(bannerPlace, column));
        var bannerImage = Picture(rt, bannerPlace.SceneObject, "Promotion Banner", catalogue.Banner[0].Picture, Middle, Vector2.Zero, BannerSize, pivot: Middle);
        bannerImage.PreserveAspect = false;
        var bannerButton = bannerImage.SceneObject.AddComponent<Button>();
        var banner = bannerImage.SceneObject.AddComponent<UTM_Handler>();
        banner.img = bannerImage;
        banner.delay = catalogue.BannerDelay;
        banner.defaultLink = catalogue.BannerDefaultLink;
        banner.ad_list = catalogue.Banner.Select(e => (UTM_Handler.Data?)new UTM_Handler.Data { ad_icon = Sprite.Of(e.Picture), link = e.Link }).ToArray();
        wire(bannerButton, banner.OpenLink);

        // On a small canvas the pieces shrink with the menu's own column; the room keeps them clear of it as well.
        var fit = ScreenFit.Of(screen);
        void Piece(LayoutRect place) => fit.Add(place, ownScale: RoomBeside(place, column), put: (at, scale) =>
        {
            place.AnchoredPosition = at;
            room.fit = scale;
        });
        Piece(centralPlace);
        Piece(bannerPlace);
        fit.Arranged += room.Arrange;
        fit.Add(promoButtonImage.SceneObject.GetComponent<LayoutRect>()!);
        fit.Add(promoLabel.SceneObject.GetComponent<LayoutRect>()!);
        rt.Context.Set(new MenuParts(central, centralButton, iacp, banner, bannerButton));
    }

    /// <summary>How large a piece can be on a small canvas beside the control it stays right of, as its room will make it.</summary>
    private static Func<Vector2, float, float> RoomBeside(LayoutRect place, LayoutRect control)
    {
        Vector2 anchor = place.AnchorMin, at = place.AnchoredPosition, size = place.SizeDelta;
        Vector2 cAnchor = control.AnchorMin, cAt = control.AnchoredPosition, cSize = control.SizeDelta, cPivot = control.Pivot;
        return (room, k) => PromotionRoom.ScaleIn(room, k, anchor, at, size, cAnchor, cAt, cSize, cPivot);
    }

    /// <summary>
    /// Adds the in-level promotion to an end panel (<paramref name="overlay"/>, the panel's
    /// full-screen layer): right of its <paramref name="card"/> in every window, shown each time
    /// the panel is, when a game is left to offer.
    /// </summary>
    public static GameplayAds? BuildEndPanel(Runtime rt, SceneObject overlay, SceneObject card)
    {
        var catalogue = PromotionCatalogue.For(rt);
        if (!catalogue.Enabled) return null;
        // Tall enough for the caption above the picture and GET IT below it, so what keeps clear of the place keeps clear of them.
        var place = Rect(rt, overlay, "In-Level Ad Place", Right, new Vector2(-48, 0), new Vector2(InLevelSize, InLevelSize + 2 * 68), Right);
        if (card.GetComponent<LayoutRect>() is { } cardRect)
        {
            var room = overlay.AddComponent<PromotionRoom>();
            room.pieces.Add(new PromotionRoom.Piece(place, cardRect));
            // On a small canvas it shrinks with the card; the room keeps it clear of the card as well.
            var fit = ScreenFit.Of(overlay);
            fit.Add(place, ownScale: RoomBeside(place, cardRect), put: (at, scale) =>
            {
                place.AnchoredPosition = at;
                room.fit = scale;
            });
            fit.Arranged += room.Arrange;
        }
        var root = Fill(rt, place.SceneObject, "In-Level Ad").SceneObject;
        var ads = root.AddComponent<GameplayAds>();
        var offer = Picture(rt, root, "In-Level Ad Image", "panel", Middle, Vector2.Zero, new Vector2(InLevelSize, InLevelSize), pivot: Middle);
        var tag2 = Panel(rt, offer.SceneObject, "Caption", TopMiddle, new Vector2(0, 48), new Vector2(InLevelSize, 36), PanelDark, 18f, TopMiddle);
        tag2.RaycastTarget = false;
        Label(rt, tag2.SceneObject, "Text", "TRY OUR OTHER GAME", Middle, Vector2.Zero, new Vector2(InLevelSize - 10, 32), 20f, Accent, bold: true);
        var open = offer.SceneObject.AddComponent<Button>();
        open.AddListener(ads.OpenLink);
        // The panel's buttons show a few seconds after the advert: an Enter pressed for TRY AGAIN
        // meanwhile must not open the store.
        open.FocusPriority = -1;
        TextButton(rt, offer.SceneObject, "Get It", "GET IT", BottomMiddle, new Vector2(0, -12), new Vector2(180, 56), Go, ads.OpenLink, 26f, pivot: TopMiddle).FocusPriority = -1;
        offer.SceneObject.SetActive(false);
        ads.currentAdImage = offer;
        ads.gamesLinks = catalogue.InLevel.Select(g => g.Link).ToList();
        ads.gameBundleIds = catalogue.InLevel.Select(g => g.PackageId).ToList();
        ads.adsImages = catalogue.InLevel.Select(g => (Sprite?)Sprite.Of(g.Picture)).ToList();
        overlay.AddComponent<PromotionOnShow>().promotion = ads;
        return ads;
    }
}
