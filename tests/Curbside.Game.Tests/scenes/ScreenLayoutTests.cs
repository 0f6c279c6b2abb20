using System.Numerics;
using Curbside.Engine;

namespace Curbside.Game.Tests;

/// <summary>
/// Every screen of the game laid out at the window sizes a desktop player has, from 800×600 to
/// 2560×1440 in 4:3, 16:10, 16:9 and 21:9: no two visible controls overlap (a control drawn
/// inside its own parent, such as a label on its button, is meant to) and every control lies
/// inside the window, at every interface scale the settings offer.
/// </summary>
public sealed class ScreenLayoutTests
{
    public static readonly TheoryData<int, int> Sizes = new()
    {
        { 800, 600 }, { 1024, 768 }, { 1920, 1440 },   // 4:3
        { 960, 600 }, { 1280, 800 }, { 2304, 1440 },   // 16:10
        { 1067, 600 }, { 1280, 720 }, { 2560, 1440 },  // 16:9
        { 1400, 600 }, { 2560, 1097 },                 // 21:9
    };

    [Theory]
    [MemberData(nameof(Sizes))]
    public void TheDrivingScreenAndItsPanelsLayOutWithoutOverlaps(int width, int height)
    {
        using var host = BootLevel(width, height);
        var s = GameplayScene.Current(host.Runtime)!;
        var g = s.General;
        var problems = new List<string>();

        // Everything the driving screen can show at once: the engine not yet started, the
        // sensors in reverse, the view turned (its reset button), the level's hint.
        void DrivingScreen(string mode, Action apply)
        {
            apply();
            host.RunFrame();
            s.Hud.StartEngine.SceneObject.SetActive(true);
            g.ReverseSensor!.SetActive(true);
            s.Hud.CameraReset.SceneObject.SetActive(true);
            g.CrashInfo!.SetActive(true);
            problems.AddRange(ScreenLayout.CheckAtEveryScale(host.Runtime, $"driving screen ({mode})"));
        }
        DrivingScreen("wheel", g.ControllerChangeSteering);
        DrivingScreen("tilt", g.ControllerChangeTilt);
        DrivingScreen("arrows", g.ControllerChangeButtons);
        // The fall notice takes the hint's place (the hint has long gone when the car falls off a plank).
        g.CrashInfo!.SetActive(false);
        s.Hazards!.FallNotice.SetActive(true);
        problems.AddRange(ScreenLayout.CheckAtEveryScale(host.Runtime, "driving screen (fall notice)"));
        s.Hazards.FallNotice.SetActive(false);

        void Panel(string name, params SceneObject?[] shown)
        {
            s.Hud.MainControls.SetActive(false);
            g.CrashInfo!.SetActive(false);
            foreach (var o in shown) o?.SetActive(true);
            problems.AddRange(ScreenLayout.CheckAtEveryScale(host.Runtime, name));
            foreach (var o in shown) o?.SetActive(false);
        }
        Panel("pause panel", g.pausePanel);
        Panel("crash banner", g.crashedImage);
        Panel("game over panel", g.gameoverPanel, g.gameoverPanel!.GetComponent<OnGameOver>()!.RestartButtons);
        Panel("parked banner", g.successImage);
        Panel("complete panel", g.completePanel);
        Panel("complete panel (replay and a game offered)", g.completePanel, WatchReplay(g.completePanel!), Offer(g.completePanel!));
        Panel("crashed panel (replay and a game offered)", g.gameoverPanel, g.gameoverPanel!.GetComponent<OnGameOver>()!.RestartButtons, WatchReplay(g.gameoverPanel), Offer(g.gameoverPanel));
        Panel("replay bar", s.Replays!.bar);
        Panel("level error panel", s.Hud.LevelError);

        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void TheMenusLayOutWithoutOverlaps(int width, int height)
    {
        var prefs = PreferencesStore.InMemory();
        using var m = MenuHost.Boot(prefs);
        m.Platform.ScreenWidth = width;
        m.Platform.ScreenHeight = height;
        var problems = new List<string>();
        m.Host.RunFrame();
        problems.AddRange(ScreenLayout.CheckAtEveryScale(m.Runtime, "splash"));

        Assert.True(m.Host.RunUntil(() => m.Scene == CurbsideGame.MainMenuScene, 400));
        m.Host.RunSeconds(0.5f);
        problems.AddRange(ScreenLayout.CheckAtEveryScale(m.Runtime, "main menu"));

        m.Menu.GotoQuit();
        m.Host.RunFrame();
        problems.AddRange(ScreenLayout.CheckAtEveryScale(m.Runtime, "quit question"));
        m.Menu.QuitNo();
        m.Host.RunFrame();

        m.Menu.GotoCarSelection();
        m.Host.RunFrame();
        problems.AddRange(ScreenLayout.CheckAtEveryScale(m.Runtime, "car selection"));
        m.Cars.Next(); // the second car is locked at first: its button and notice
        m.Host.RunFrame();
        m.Find("Locked Notice").SetActive(true);
        problems.AddRange(ScreenLayout.CheckAtEveryScale(m.Runtime, "car selection (locked car)"));
        m.Cars.Prev();
        m.Host.RunFrame();

        m.Menu.GotoLevelSelection();
        m.Host.RunFrame();
        problems.AddRange(ScreenLayout.CheckAtEveryScale(m.Runtime, "level selection"));
        m.Find("Locked Level Notice").SetActive(true);
        problems.AddRange(ScreenLayout.CheckAtEveryScale(m.Runtime, "level selection (locked level notice)"));
        m.Find("Locked Level Notice").SetActive(false);

        m.Find("All Levels Button").GetComponent<Button>()!.Click();
        m.Host.RunFrame();
        problems.AddRange(ScreenLayout.CheckAtEveryScale(m.Runtime, "all levels"));
        m.Find("All Levels").SetActive(false);

        m.Menu.BackToCarSel();
        m.Menu.BackToMenu();
        var garage = m.Menu.SceneObject.GetComponent<GarageScreen>()!;
        var parts = MainMenuScene.Garage(m.Runtime)!;
        garage.Open();
        m.Host.RunSeconds(0.5f);
        problems.AddRange(ScreenLayout.CheckAtEveryScale(m.Runtime, "garage"));
        parts.ChangeCar.NextCar(); // a locked car: the padlock, UNLOCK, and what is missing
        m.Host.RunSeconds(0.5f);
        parts.InfoPanel.SetActive(true);
        problems.AddRange(ScreenLayout.CheckAtEveryScale(m.Runtime, "garage (locked car)"));
        garage.Close();
        m.Host.RunFrame();

        var settings = m.Runtime.FindObjectOfType<SettingsScreen>()!;
        settings.Open();
        for (int page = 0; page < settings.pages.Length; page++)
        {
            settings.ShowPage(page);
            m.Host.RunFrame();
            problems.AddRange(ScreenLayout.CheckAtEveryScale(m.Runtime, $"settings ({SettingsScreen.PageNames[page]})"));
        }
        settings.BeginCapture(m.Find("Bind Gas 1").GetComponent<BindingSlot>()!);
        m.Host.RunFrame();
        problems.AddRange(ScreenLayout.CheckAtEveryScale(m.Runtime, "settings (binding a key)"));

        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    /// <summary>
    /// A larger interface scale must make the controls a player presses and reads larger on the
    /// screen (at 1280×720 a canvas of 853×480 units at 150 %, 640×360 at 200 %), not just fit:
    /// every screen's main controls grow by at least 15 %.
    /// </summary>
    [Theory]
    [InlineData(150)]
    [InlineData(200)]
    public void TheControlsGrowWithTheInterfaceScale(int scale)
    {
        const float leastGrowth = 1.15f;
        var problems = new List<string>();
        void Grows(Runtime rt, string screen, params SceneObject[] controls)
        {
            var settings = GameSettings.Of(rt);
            float Height(SceneObject o, int at)
            {
                settings.Set(Settings.InterfaceScale, at);
                rt.Interface.Layout();
                var (min, max) = o.GetComponent<LayoutRect>()!.ScreenBounds();
                return max.Y - min.Y;
            }
            foreach (var c in controls)
            {
                float growth = Height(c, scale) / Height(c, 100);
                if (growth < leastGrowth) problems.Add($"{screen}: '{c.Name}' grows {growth:0.00}× at {scale} %");
            }
        }

        using (var host = BootLevel(1280, 720))
        {
            var s = GameplayScene.Current(host.Runtime)!;
            var h = s.Hud;
            h.MainControls.SetActive(true);
            Grows(host.Runtime, "driving screen", h.Pause.SceneObject, h.Gas.SceneObject, h.Brake1.SceneObject, h.Wheel.SceneObject, h.Gear.SceneObject, h.CameraButton.SceneObject,
                h.StartEngine.SceneObject, h.ReverseSensor, h.LevelTitle.SceneObject);
            Grows(host.Runtime, "pause panel", h.Resume.SceneObject, h.MenuButtons[0].SceneObject);
            Grows(host.Runtime, "complete panel", h.NextLevel.SceneObject, h.RestartButtons[2].SceneObject, WatchReplay(s.General.completePanel!));
            Grows(host.Runtime, "crashed panel", h.RestartButtons[1].SceneObject, s.General.crashReason!.SceneObject);
            Grows(host.Runtime, "banners", s.General.crashedImage!, s.General.successImage!);
            Grows(host.Runtime, "replay bar", s.Replays!.barRect!.SceneObject);
        }

        using var m = MenuHost.Boot(PreferencesStore.InMemory());
        m.Platform.ScreenWidth = 1280;
        m.Platform.ScreenHeight = 720;
        Assert.True(m.Host.RunUntil(() => m.Scene == CurbsideGame.MainMenuScene, 400));
        m.Host.RunFrame();
        Grows(m.Runtime, "main menu", m.Find("Play Button"), m.Find("Quit Button"));
        m.Menu.GotoCarSelection();
        m.Host.RunFrame();
        Grows(m.Runtime, "car selection", m.Find("Next Button"), m.Find("Stats"), m.Find("Prev Car"));
        m.Menu.GotoLevelSelection();
        m.Host.RunFrame();
        Grows(m.Runtime, "level selection", m.Find("Level Slot 1"), m.Find("All Levels Button"), m.Find("Prev Page"));
        m.Find("All Levels").SetActive(true);
        m.Host.RunFrame();
        Grows(m.Runtime, "all levels", m.Find("Close Button"), m.Find("Keys"));
        m.Find("All Levels").SetActive(false);
        m.Menu.BackToCarSel();
        m.Menu.BackToMenu();
        m.Menu.SceneObject.GetComponent<GarageScreen>()!.Open();
        m.Host.RunFrame();
        Grows(m.Runtime, "garage", m.Find("Select Button"), m.Find("Header", MainMenuScene.Garage(m.Runtime)!.Screen), m.Find("Garage Next Car"));
        m.Menu.SceneObject.GetComponent<GarageScreen>()!.Close();
        m.Host.RunFrame();
        m.Menu.GotoQuit();
        m.Host.RunFrame();
        Grows(m.Runtime, "quit question", m.Find("Yes Button"));

        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    // The game on offer beside an end panel's card, when the catalogue has one.
    private static SceneObject? Offer(SceneObject panel) => panel.GetComponentsInChildren<GameplayAds>(includeInactive: true).FirstOrDefault()?.currentAdImage?.SceneObject;

    private static SceneObject WatchReplay(SceneObject panel) => panel.Transform.Find("Watch Replay Place")!.Find("Watch Replay")!.SceneObject;

    private static HeadlessHost BootLevel(int width, int height)
    {
        var platform = new NullPlatform { ScreenWidth = width, ScreenHeight = height };
        var host = new HeadlessHost(new RuntimeOptions { Preferences = PreferencesStore.InMemory(), Platform = platform });
        GameplayBoot.Load(host, 1);
        host.RunFrames(3);
        return host;
    }
}

/// <summary>Finds the controls of the current screen that overlap one another or leave the window.</summary>
internal static class ScreenLayout
{
    // Overlaps and overhangs smaller than this (in pixels) are rounding, not layout.
    private const float Slack = 0.5f;

    /// <summary>The check at every interface scale the settings offer; the scale is left at 100 %.</summary>
    public static List<string> CheckAtEveryScale(Runtime rt, string screen)
    {
        var settings = GameSettings.Of(rt);
        var s = Settings.InterfaceScale;
        var problems = new List<string>();
        for (int scale = s.Min; scale <= s.Max; scale += s.Step)
        {
            settings.Set(s, scale);
            problems.AddRange(Check(rt, $"{screen} at {scale} %"));
        }
        settings.Set(s, 100);
        return problems;
    }

    public static List<string> Check(Runtime rt, string screen)
    {
        rt.Interface.Layout();
        int w = rt.Platform.ScreenWidth, h = rt.Platform.ScreenHeight;
        var items = rt.Interface.DrawList();

        // A graphic that covers the whole window is a backdrop or a shade: what is drawn before
        // it is hidden behind it, and it overlaps everything after it by design.
        int firstShown = 0;
        for (int i = 0; i < items.Count; i++)
            if (Covers(items[i].Rect.ScreenBounds(), w, h)) firstShown = i + 1;

        var controls = new List<(string Name, Transform T, Vector2 Min, Vector2 Max)>();
        for (int i = firstShown; i < items.Count; i++)
        {
            var it = items[i];
            if (!Visible(it.Graphic)) continue;
            var (min, max) = it.Rect.ScreenBounds();
            // What a mask clips away is not drawn: a scrolling list's rows beyond its window.
            if (it.Clip is { } clip)
            {
                min = Vector2.Max(min, clip.Min);
                max = Vector2.Min(max, clip.Max);
                if (max.X - min.X <= Slack || max.Y - min.Y <= Slack) continue;
            }
            controls.Add((Path(it.Graphic.Transform), it.Graphic.Transform, min, max));
        }

        var problems = new List<string>();
        string size = $"{w}x{h}";
        foreach (var c in controls)
            if (c.Min.X < -Slack || c.Min.Y < -Slack || c.Max.X > w + Slack || c.Max.Y > h + Slack)
                problems.Add($"{size} {screen}: '{c.Name}' leaves the window ({Box(c.Min, c.Max)})");
        for (int i = 0; i < controls.Count; i++)
            for (int j = i + 1; j < controls.Count; j++)
            {
                var a = controls[i];
                var b = controls[j];
                if (a.T.IsChildOf(b.T) || b.T.IsChildOf(a.T)) continue;
                // Two parts of one button (its label and its arrow) belong together.
                if (ControlOf(a.T) is { } ca && ca == ControlOf(b.T)) continue;
                float ox = MathF.Min(a.Max.X, b.Max.X) - MathF.Max(a.Min.X, b.Min.X);
                float oy = MathF.Min(a.Max.Y, b.Max.Y) - MathF.Max(a.Min.Y, b.Min.Y);
                if (ox > Slack && oy > Slack)
                    problems.Add($"{size} {screen}: '{a.Name}' ({Box(a.Min, a.Max)}) overlaps '{b.Name}' ({Box(b.Min, b.Max)})");
            }
        return problems;
    }

    // Below a tenth of full opacity a graphic is background texture (the faint bay lines of the
    // level selection), not a control a player reads or presses.
    private static bool Visible(Graphic g) => g switch
    {
        Text t => t.Color.A >= 0.1f && !string.IsNullOrWhiteSpace(t.Content),
        _ => g.Color.A >= 0.1f,
    };

    // Displays drawn in layers by design (a needle that passes over the scale's middle mark).
    private static readonly HashSet<string> s_layeredDisplays = new(StringComparer.Ordinal) { "Tilt Gauge" };

    private static Transform? ControlOf(Transform t)
    {
        for (var x = t; x is not null; x = x.Parent)
            if (x.SceneObject.GetComponent<Button>() is not null || x.SceneObject.GetComponent<PointerTrigger>() is not null
                || s_layeredDisplays.Contains(x.SceneObject.Name)) return x;
        return null;
    }

    private static bool Covers((Vector2 Min, Vector2 Max) b, int w, int h) =>
        b.Min.X <= Slack && b.Min.Y <= Slack && b.Max.X >= w - Slack && b.Max.Y >= h - Slack;

    private static string Path(Transform t)
    {
        var names = new List<string>();
        for (var x = t; x is not null; x = x.Parent) names.Add(x.SceneObject.Name);
        names.Reverse();
        return string.Join("/", names.Skip(1));
    }

    private static string Box(Vector2 min, Vector2 max) => $"{min.X:0},{min.Y:0} to {max.X:0},{max.Y:0}";
}
