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
        cam.ClearColor = InterfaceKit.Ink;

        var screen = InterfaceKit.Screen(rt, "Splash Canvas", 0, enabled: true).SceneObject;
        InterfaceKit.Fill(rt, screen, "Background", InterfaceKit.Ink);

        // A parking bay seen from above, with the title parked in it.
        var bay = InterfaceKit.Rect(rt, screen, "Bay", InterfaceKit.Middle, new Vector2(0, 40), new Vector2(700, 250), InterfaceKit.Middle).SceneObject;
        // The side lines hang from the back line's ends, under its rounded corners, so the bay's corners close.
        var back = InterfaceKit.Panel(rt, bay, "Line Back", InterfaceKit.TopMiddle, Vector2.Zero, new Vector2(700, 14), InterfaceKit.Accent, 4, InterfaceKit.TopMiddle).SceneObject;
        InterfaceKit.Panel(rt, back, "Line Left", InterfaceKit.TopLeft, Vector2.Zero, new Vector2(14, 250), InterfaceKit.Accent, 4, InterfaceKit.TopLeft);
        InterfaceKit.Panel(rt, back, "Line Right", InterfaceKit.TopRight, Vector2.Zero, new Vector2(14, 250), InterfaceKit.Accent, 4, InterfaceKit.TopRight);
        InterfaceKit.Label(rt, bay, "Title", "Curbside", InterfaceKit.Middle, new Vector2(0, -10), new Vector2(660, 170), 150, Color.White, bold: true);
        InterfaceKit.Label(rt, screen, "Tagline", "Park it. Don't scratch it.", InterfaceKit.Middle, new Vector2(0, -150), new Vector2(900, 50), 34, InterfaceKit.Muted);

        var bar = InterfaceKit.Bar(rt, screen, "Splash Progress", InterfaceKit.BottomMiddle, new Vector2(0, 80), new Vector2(360, 10), InterfaceKit.Accent, pivot: InterfaceKit.BottomMiddle);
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

        var adCanv = InterfaceKit.Screen(rt, "AllAdsSettings", 50, enabled: false);
        var ads = adCanv.SceneObject.AddComponent<AllAdsSettings>();
        AdsSettingsFile.Load(rt.Assets).ApplyTo(ads);
        ads.adCanv = adCanv;
        var overlay = adCanv.SceneObject;
        InterfaceKit.Fill(rt, overlay, "Shade", new Color(0, 0, 0, 0.72f)); // also keeps clicks off the screen below
        var card = InterfaceKit.Panel(rt, overlay, "Card", InterfaceKit.Middle, Vector2.Zero, new Vector2(520, 170), InterfaceKit.PanelDark, 26, InterfaceKit.Middle).SceneObject;
        InterfaceKit.Label(rt, card, "Loading", "Loading...", InterfaceKit.TopMiddle, new Vector2(0, -28), new Vector2(480, 56), 40, Color.White, bold: true, pivot: InterfaceKit.TopMiddle);
        ads.load_img = InterfaceKit.Bar(rt, card, "Loading Bar", InterfaceKit.BottomMiddle, new Vector2(0, 40), new Vector2(420, 18), InterfaceKit.Accent, pivot: InterfaceKit.BottomMiddle);
    }
}
