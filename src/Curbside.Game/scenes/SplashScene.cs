using System.Numerics;
using Curbside.Engine;

namespace Curbside.Game;

/// <summary>
/// Scene 0: the game's title for five seconds, then the main menu. The persistent objects (the
/// progress record and the ads scheduler) are made here and live on from then on.
/// </summary>
public static class SplashScene
{
    /// <summary>Number of levels of the game, handed to the progress object.</summary>
    public const int TotalLevels = 30;

    public static void Build(Runtime rt)
    {
        BuildPersistentObjects(rt);

        var cam = rt.CreateObject("Main Camera").AddComponent<Camera>();
        cam.DrawSky = false;
        cam.ClearColor = MenuKit.Ink;

        var screen = MenuKit.Screen(rt, "Splash Canvas", 0, enabled: true).SceneObject;
        MenuKit.Fill(rt, screen, "Background", MenuKit.Ink);

        // A parking bay seen from above, with the title parked in it.
        var bay = MenuKit.Rect(rt, screen, "Bay", MenuKit.Middle, new Vector2(0, 40), new Vector2(700, 250), MenuKit.Middle).SceneObject;
        MenuKit.Panel(rt, bay, "Line Left", MenuKit.Left, Vector2.Zero, new Vector2(14, 250), MenuKit.Accent, 4, MenuKit.Left);
        MenuKit.Panel(rt, bay, "Line Right", MenuKit.Right, Vector2.Zero, new Vector2(14, 250), MenuKit.Accent, 4, MenuKit.Right);
        MenuKit.Panel(rt, bay, "Line Back", MenuKit.TopMiddle, Vector2.Zero, new Vector2(700 - 2 * 14, 14), MenuKit.Accent, 4, MenuKit.TopMiddle); // between the side lines
        MenuKit.Label(rt, bay, "Title", "Curbside", MenuKit.Middle, new Vector2(0, -10), new Vector2(660, 170), 150, Color.White, bold: true);
        MenuKit.Label(rt, screen, "Tagline", "Park it. Don't scratch it.", MenuKit.Middle, new Vector2(0, -150), new Vector2(900, 50), 34, MenuKit.Muted);

        var bar = MenuKit.Bar(rt, screen, "Splash Progress", MenuKit.BottomMiddle, new Vector2(0, 80), new Vector2(360, 10), MenuKit.Accent, pivot: MenuKit.BottomMiddle);
        Tween.ScaleX(bar.Transform, 1f, 5f, Ease.Linear);

        rt.CreateObject("Splash").AddComponent<Splash>();
    }

    /// <summary>
    /// The progress object and the ads scheduler with its loading overlay. Every scene that can be
    /// the first one carries them; in a later scene these copies remove themselves.
    /// </summary>
    internal static void BuildPersistentObjects(Runtime rt)
    {
        rt.CreateObject("Global_Helper").AddComponent<Global_Helper>().totalLevels = TotalLevels;

        var adCanv = MenuKit.Screen(rt, "AllAdsSettings", 50, enabled: false);
        var ads = adCanv.SceneObject.AddComponent<AllAdsSettings>();
        AdsSettingsFile.Load(rt.Assets).ApplyTo(ads);
        ads.adCanv = adCanv;
        var overlay = adCanv.SceneObject;
        MenuKit.Fill(rt, overlay, "Shade", new Color(0, 0, 0, 0.72f)); // also keeps clicks off the screen below
        var card = MenuKit.Panel(rt, overlay, "Card", MenuKit.Middle, Vector2.Zero, new Vector2(520, 170), MenuKit.PanelDark, 26, MenuKit.Middle).SceneObject;
        MenuKit.Label(rt, card, "Loading", "Loading...", MenuKit.TopMiddle, new Vector2(0, -28), new Vector2(480, 56), 40, Color.White, bold: true, pivot: MenuKit.TopMiddle);
        ads.load_img = MenuKit.Bar(rt, card, "Loading Bar", MenuKit.BottomMiddle, new Vector2(0, 40), new Vector2(420, 18), MenuKit.Accent, pivot: MenuKit.BottomMiddle);
    }
}
