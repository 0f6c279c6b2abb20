/*
 * Drives the settings screen through simulated input and checks both what it shows and what
 * GameSettings then holds. Most tests start with OpenFromMenu, which walks from the main menu to
 * the screen by keys; the pause test loads a level instead. Controls are found by scene object
 * name, such as "Value Quality" or "Bind Gas 1", so renaming an object breaks these tests.
 */
using Curbside.Engine;

namespace Curbside.Game.Tests;

/// <summary>The settings screen as the player uses it: keys and the gamepad, the mouse, binding keys.</summary>
public sealed class SettingsScreenTests
{
    /// <summary>
    /// Gives the name of the focused button's object, or null when nothing has the focus.
    /// </summary>
    private static string? Focused(MenuHost m) => m.Runtime.Interface.Navigation.Focused?.SceneObject.Name;

    private static SettingsScreen Screen(MenuHost m) => m.Runtime.FindObjectOfType<SettingsScreen>()!;

    /// <summary>
    /// Boots to the main menu and opens the settings by keys alone, so the focus ring is already in
    /// use when a test begins. The caller disposes the returned host.
    /// </summary>
    private static MenuHost OpenFromMenu(PreferencesStore? prefs = null)
    {
        var m = MenuHost.BootToMenu(prefs);
        m.Host.TapKey(Key.Down); // the first arrow shows the ring
        m.Host.TapKey(Key.Down);
        m.Host.TapKey(Key.Down); // past the garage
        Assert.Equal("Settings Button", Focused(m));
        m.Host.TapKey(Key.Enter);
        Assert.True(Screen(m).IsShown);
        return m;
    }

    [Fact]
    public void KeysAloneChangeASettingAndEscGoesBackToTheMenu()
    {
        using var m = OpenFromMenu();
        Assert.Equal("Tab SOUND", Focused(m));
        m.Host.TapKey(Key.Down);
        Assert.Equal("Value Master volume", Focused(m));
        m.Host.TapKey(Key.Left);
        m.Host.TapKey(Key.Left);
        // Two steps of 10 down from the default of 100.
        Assert.Equal(80, GameSettings.Of(m.Runtime).Get(Settings.MasterVolume));
        Assert.Equal(80, m.Runtime.Prefs.GetInt("Settings.MasterVolume")); // kept at once
        Assert.Equal("Value Master volume", Focused(m)); // ← and → change the value, not the focus
        m.Host.TapKey(Key.Down);
        Assert.Equal("Value Effects", Focused(m));
        // The first Up returns to the master volume, the second leaves the rows for the tabs.
        m.Host.TapKey(Key.Up);
        m.Host.TapKey(Key.Up);
        Assert.Equal("Tab SOUND", Focused(m)); // the page's own tab, not the one above the box

        m.Host.TapKey(Key.Escape);
        Assert.False(Screen(m).IsShown);
        // Closing must bring the menu's canvas back and return the focus to the button that opened
        // the screen.
        Assert.True(m.Menu.menu_Canvas!.Enabled);
        Assert.Equal("Settings Button", Focused(m));
    }

    /// <summary>
    /// Walks the focus outwards from each page's tab, as a breadth-first search with the four
    /// arrows as edges, and fails with the names of the shown buttons it never met.
    /// </summary>
    [Fact]
    public void EveryButtonOfEveryPageCanBeReachedWithTheArrows()
    {
        using var m = OpenFromMenu();
        var screen = Screen(m);
        var nav = m.Runtime.Interface.Navigation;
        for (int page = 0; page < screen.pages.Length; page++)
        {
            screen.ShowPage(page);
            nav.Focus(screen.tabs[page]);
            // A frame has to pass before the candidates are those of the page just shown.
            m.Host.RunFrame();
            var shown = nav.Candidates.ToHashSet();
            var reached = new HashSet<Button> { nav.Focused! };
            // Every button one arrow away from a reached one, until nothing new turns up. ← and → on a
            // value box change the value instead, so rows are walked from their other buttons.
            var todo = new Queue<Button>(reached);
            while (todo.TryDequeue(out var from))
                foreach (var key in new[] { Key.Up, Key.Down, Key.Left, Key.Right })
                {
                    // The focus is put back before each key, because the previous arrow may have
                    // moved it.
                    nav.Focus(from);
                    m.Host.TapKey(key);
                    if (nav.Focused is { } to && reached.Add(to)) todo.Enqueue(to);
                }
            // Reached may hold buttons that are not in the shown set; only shown ones that were
            // missed count as a failure.
            var missed = shown.Except(reached).Select(b => b.SceneObject.Name).ToList();
            Assert.True(missed.Count == 0, $"page {SettingsScreen.PageNames[page]}: not reached: {string.Join(", ", missed)}");
        }
    }

    [Fact]
    public void TheMouseStepsAValueWithTheArrowsAndTheBox()
    {
        using var m = OpenFromMenu();
        var s = GameSettings.Of(m.Runtime);
        m.Click("Tab GRAPHICS");
        Assert.Equal(1, Screen(m).Page);
        var quality = m.Find("Row Quality");
        // Starts from Medium so that one press of More has a preset above it to go to.
        s.Set(Settings.Quality, (int)QualityPreset.Medium);
        // "More" is looked for among the children of the Quality row rather than in the whole
        // scene, and Single fails if the row has none or two.
        m.Host.Click(quality.Transform.Children.Select(c => c.SceneObject).Single(o => o.Name == "More").GetComponent<LayoutRect>()!);
        Assert.Equal(QualityPreset.High, s.Preset);
        m.Click("Value Quality"); // a click goes round: High → Custom → Low
        m.Click("Value Quality");
        Assert.Equal(QualityPreset.Low, s.Preset);
        Assert.False(s.IsOn(Settings.Shadows));
        Assert.Equal("Low", m.Find("Value Quality").GetComponentInChildren<Text>()!.Content);
    }

    /// <summary>
    /// Covers the three outcomes of capturing: a key in use is first only reported, Esc drops the
    /// attempt, and the same key pressed again swaps the two owners. A free key binds at the first
    /// press.
    /// </summary>
    [Fact]
    public void BindingAKeyInUseOffersASwapAndEscCancels()
    {
        using var m = OpenFromMenu();
        var b = GameSettings.Of(m.Runtime).Bindings;
        m.Click("Tab KEYS");
        m.Click("Bind Gas 1");
        Assert.True(Screen(m).IsCapturing);

        m.Host.TapKey(Key.S); // the brake's
        Assert.True(Screen(m).IsCapturing);
        Assert.Contains("Brake", Screen(m).captureText!.Content);
        // The first press of a taken key changes no binding; it only names the owner in the
        // prompt.
        Assert.Equal(Key.W, b.KeyAt(DrivingAction.Gas, 0));
        m.Host.TapKey(Key.Escape);
        Assert.False(Screen(m).IsCapturing);
        Assert.True(Screen(m).IsShown); // Esc cancelled the binding, not the screen
        Assert.Equal(Key.W, b.KeyAt(DrivingAction.Gas, 0));
        Assert.Equal(Key.S, b.KeyAt(DrivingAction.Brake, 0));

        m.Click("Bind Gas 1");
        m.Host.TapKey(Key.S);
        m.Host.TapKey(Key.S); // again: swap
        Assert.Equal(Key.S, b.KeyAt(DrivingAction.Gas, 0));
        Assert.Equal(Key.W, b.KeyAt(DrivingAction.Brake, 0));
        Assert.Equal("S", m.Find("Bind Gas 1").GetComponentInChildren<Text>()!.Content);

        // Button names count slots from 1 and KeyAt from 0, so "Bind Camera 2" is slot 1.
        m.Click("Bind Camera 2");
        m.Host.TapKey(Key.G); // free: bound at once
        Assert.Equal(Key.G, b.KeyAt(DrivingAction.Camera, 1));

        m.Click("Bind Pause Pad");
        m.Host.TapButton(GamepadButton.North); // the camera's
        m.Host.TapButton(GamepadButton.North);
        // The swap works for gamepad buttons too: Camera gets Start, which Pause gave up.
        Assert.Equal(GamepadButton.North, b.ButtonFor(DrivingAction.Pause));
        Assert.Equal(GamepadButton.Start, b.ButtonFor(DrivingAction.Camera));
    }

    [Fact]
    public void ThePausePanelOpensTheScreenAndEscLeavesTheLevelPaused()
    {
        var host = new HeadlessHost(new RuntimeOptions { Preferences = PreferencesStore.InMemory() });
        GameplayBoot.Load(host, 1);
        // The scene loads over frames, so Current is asked for only after a few have run.
        host.RunFrames(3);
        var scene = GameplayScene.Current(host.Runtime)!;

        host.TapKey(Key.Escape);
        Assert.True(scene.General.pausePanel!.ActiveSelf);
        host.Click(host.Runtime.FindByName("Settings")!.GetComponent<LayoutRect>()!);
        Assert.True(scene.Hud.Settings.IsShown);
        host.TapKey(Key.T); // the quick retry's key does nothing here
        // The same scene object means that the level was not loaded again.
        Assert.Same(scene, GameplayScene.Current(host.Runtime));

        // The chase distance changed here is the driving camera's once play goes on.
        GameSettings.Of(host.Runtime).Set(Settings.ChaseDistance, 11);
        // Each Esc closes one layer: this one the settings, the next one the pause panel.
        host.TapKey(Key.Escape);
        Assert.False(scene.Hud.Settings.IsShown);
        Assert.True(scene.General.pausePanel.ActiveSelf);
        host.TapKey(Key.Escape);
        Assert.False(scene.General.pausePanel.ActiveSelf);
        host.RunFrames(2);
        Assert.Equal(11, scene.General.thisCameraController!.backCameraDistance);
    }

    /// <summary>Every shown button of every page lies on the screen and clear of the others, at every interface scale.</summary>
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1024, 600)]
    [InlineData(1920, 1080)]
    [InlineData(2560, 1080)]
    public void EveryPageFitsTheScreenAtEveryInterfaceScale(int w, int h)
    {
        // The window is resized after the screen is open, so the layout has to follow a change of
        // size as well as of scale.
        using var m = OpenFromMenu();
        m.Platform.ScreenWidth = w;
        m.Platform.ScreenHeight = h;
        var screen = Screen(m);
        var settings = GameSettings.Of(m.Runtime);
        for (int scale = Settings.InterfaceScale.Min; scale <= Settings.InterfaceScale.Max; scale += Settings.InterfaceScale.Step)
        {
            settings.Set(Settings.InterfaceScale, scale);
            for (int page = 0; page < screen.pages.Length; page++)
            {
                screen.ShowPage(page);
                // Lets the new scale and page be laid out before the bounds are read.
                m.Host.RunFrame();
                // Buttons of the hidden pages are left out; they would be reported as overlapping
                // though nobody sees them.
                var boxes = screen.SceneObject.GetComponentsInChildren<Button>()
                    .Where(b => b.SceneObject.ActiveInHierarchy)
                    .Select(b => (b.SceneObject.Name, Bounds: b.SceneObject.GetComponent<LayoutRect>()!.ScreenBounds()))
                    .ToList();
                string where = $"{w}x{h} at {scale} %, page {SettingsScreen.PageNames[page]}";
                // Half a pixel of slack on each side allows for rounding in the layout.
                foreach (var (name, (min, max)) in boxes)
                    Assert.True(min.X >= -0.5f && min.Y >= -0.5f && max.X <= w + 0.5f && max.Y <= h + 0.5f, $"{where}: {name} runs off the screen ({min} to {max})");
                for (int i = 0; i < boxes.Count; i++)
                    for (int j = i + 1; j < boxes.Count; j++)
                    {
                        var (a, b) = (boxes[i].Bounds, boxes[j].Bounds);
                        // The shared width is the smaller right edge minus the larger left edge:
                        // spans 10 to 50 and 40 to 90 share 10, while 10 to 50 and 60 to 90 give
                        // -10, a gap. Buttons overlap only if width and height are both above half
                        // a pixel, so touching edges pass.
                        float ox = MathF.Min(a.Max.X, b.Max.X) - MathF.Max(a.Min.X, b.Min.X);
                        float oy = MathF.Min(a.Max.Y, b.Max.Y) - MathF.Max(a.Min.Y, b.Min.Y);
                        Assert.False(ox > 0.5f && oy > 0.5f, $"{where}: {boxes[i].Name} and {boxes[j].Name} overlap");
                    }
            }
        }
    }
}
