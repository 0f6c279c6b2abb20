using System.Diagnostics;
using Curbside.Game;
using Raylib_cs;

namespace Curbside.Desktop;

/// <summary>The game in a window: live input (or a replay), drawing, sound, focus and fullscreen.</summary>
internal static class WindowLoop
{
    /// <summary>Frames left out of the --bench figures.</summary>
    private const int WarmUpFrames = 20;

    public static int Run(DesktopOptions o)
    {
        // The font files are looked for while the game and the window get ready.
        var fontFiles = FontSet.Locate(o.Font);
        var platform = new DesktopPlatform(o.NoBrowser ? url => Engine.Log.Info($"Not opening {url}: the browser is off (--no-browser).") : null);
        using var session = GameSession.Create(o, platform);
        var runtime = session.Runtime;

        // raylib's log joins the game's (it would otherwise print to standard output, where the level outcome line goes).
        DesktopLog.RouteRaylib();
        var settings = GameSettings.Of(runtime);
        string? msaaVariable = Environment.GetEnvironmentVariable(DisplaySettings.MsaaVariable);
        var display = DisplaySettings.Of(settings, o.NoShadows, msaaVariable);
        var flags = ConfigFlags.ResizableWindow;
        if (display.VSync) flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(1280, 720, "Curbside");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("Curbside: could not open a window (is there a display? try --headless).");
            return 1;
        }
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(320, 200);

        var fonts = FontSet.Load(fontFiles);
        var renderer = new RaylibRenderer(fonts, display.ShadowMapSize);
        var window = new WindowState();
        long settingsSeen = -1;
        runtime.Renderer = renderer;
        var audio = AudioOutput.Open();
        runtime.Interface.ButtonClicked += audio.OnButtonClicked;
        using var input = new DesktopInput();
        var stats = o.BenchSeconds is not null ? new FrameStats() : null;
        if (stats is not null) Raylib.SetTargetFPS(0); // a benchmark runs as fast as it can

        // A test hook: the window position of a named control, printed once it is laid out, so a
        // script that clicks on the window need not guess where the control is drawn.
        string? controlToShow = Environment.GetEnvironmentVariable(ShowControlVariable);
        if (string.IsNullOrEmpty(controlToShow)) controlToShow = null;
        string? benchTitle = null;
        var clock = Stopwatch.StartNew();
        double last = clock.Elapsed.TotalSeconds;
        bool first = true;
        double benchFrom = 0;
        try
        {
            while (!Raylib.WindowShouldClose())
            {
                double now = clock.Elapsed.TotalSeconds;
                float dt = first ? 1f / 60f : (float)(now - last);
                last = now;
                first = false;

                int w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();
                platform.ScreenWidth = w;
                platform.ScreenHeight = h;
                var live = input.Capture(dt, w, h);
                // F11 and Alt+Enter switch between a window and the whole screen, and the choice is kept like any other.
                if (input.FullscreenRequested) settings.Set(Settings.WindowMode, settings.Get(Settings.WindowMode) == 0 ? 1 : 0);
                if (settings.Version != settingsSeen)
                {
                    settingsSeen = settings.Version;
                    display = DisplaySettings.Of(settings, o.NoShadows, msaaVariable);
                    renderer.ShadowMapSize = display.ShadowMapSize;
                    renderer.RenderScale = display.RenderScale;
                    renderer.AntiAliasing = display.AntiAliasing;
                    if (!session.Replaying) window.Apply(display.WindowMode);
                    if (display.VSync) Raylib.SetWindowState(ConfigFlags.VSyncHint);
                    else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
                    if (stats is null) Raylib.SetTargetFPS(display.FrameCap);
                }
                var frame = session.NextInput(() => live);
                if (session.Replaying && frame.Screen is { } s && (s.Width != w || s.Height != h)) Raylib.SetWindowSize(s.Width, s.Height);

                bool lastFrame = o.Frames is int limit && session.Frames + 1 >= limit;
                if (lastFrame && o.Screenshot is { } shot) renderer.ScreenshotPath = shot;

                long start = Stopwatch.GetTimestamp();
                session.Step(frame);
                audio.Update(runtime.Audio);
                // The first frames load the scene and compile shaders: the figures start after them.
                if (session.Frames > WarmUpFrames) stats?.Add(Stopwatch.GetElapsedTime(start).TotalSeconds, renderer.LastDrawSeconds);

                if (controlToShow is not null && ShowControl(runtime, controlToShow, h)) controlToShow = null;

                if (lastFrame || platform.QuitRequested) break;
                if (session.Frames == WarmUpFrames) benchFrom = clock.Elapsed.TotalSeconds;
                if (o.BenchSeconds is double b && session.Frames > WarmUpFrames && clock.Elapsed.TotalSeconds - benchFrom >= b) break;
            }
        }
        finally
        {
            benchTitle = FormattableString.Invariant($"window {platform.ScreenWidth}x{platform.ScreenHeight}, {SettingsLine(settings, display)}, {renderer.DrawCalls} draws ({renderer.Triangles / 1000} k triangles) in the last frame ({renderer.StaticBatchCount} static batches)");
            // Closing the window counts as losing focus: the progress is saved.
            session.Finish();
            runtime.Interface.ButtonClicked -= audio.OnButtonClicked;
            audio.Dispose();
            renderer.Dispose();
            fonts.Dispose();
            Raylib.CloseWindow();
        }
        if (stats is not null)
        {
            Console.Out.WriteLine(stats.Report(benchTitle!));
            if (PhaseTimes.On) Console.Out.WriteLine(PhaseTimes.Report());
        }
        if (o.Screenshot is { } path && !renderer.ScreenshotSaved)
        {
            Console.Error.WriteLine($"Curbside: the screenshot {path} was not written.");
            return 1;
        }
        return 0;
    }

    private static string SettingsLine(GameSettings s, DisplaySettings d) => FormattableString.Invariant(
        $"quality {Settings.Quality.Show(s.Get(Settings.Quality))} (anti-aliasing {(d.AntiAliasing ? "edge filter" : "off")}, shadows {(d.ShadowMapSize > 0 ? d.ShadowMapSize.ToString(System.Globalization.CultureInfo.InvariantCulture) : "off")}, reflections {(s.IsOn(Settings.Reflections) ? "on" : "off")}, render scale {d.RenderScale * 100:0} %)");

    /// <summary>Puts the window in the mode the settings ask for: a window, the whole screen without borders, or full screen.</summary>
    private sealed class WindowState
    {
        private int _windowW = 1280, _windowH = 720;

        public void Apply(int mode)
        {
            int now = Raylib.IsWindowFullscreen() ? 2 : Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) ? 1 : 0;
            if (now == mode) return;
            if (now == 0)
            {
                _windowW = Raylib.GetScreenWidth();
                _windowH = Raylib.GetScreenHeight();
            }
            if (now == 1) Raylib.ToggleBorderlessWindowed();
            else if (now == 2)
            {
                Raylib.ToggleFullscreen();
                Raylib.SetWindowSize(_windowW, _windowH);
            }
            if (mode == 1) Raylib.ToggleBorderlessWindowed();
            else if (mode == 2)
            {
                // Full screen at the monitor's own size, not at the window's.
                int m = Raylib.GetCurrentMonitor();
                Raylib.SetWindowSize(Raylib.GetMonitorWidth(m), Raylib.GetMonitorHeight(m));
                Raylib.ToggleFullscreen();
            }
        }
    }

    /// <summary>Names a control whose centre the window prints (as "control NAME at X Y", window pixels from the top left).</summary>
    public const string ShowControlVariable = "CURBSIDE_SHOW_CONTROL";

    private static bool ShowControl(Engine.Runtime runtime, string name, int windowHeight)
    {
        var rect = runtime.FindByName(name)?.GetComponent<Engine.LayoutRect>();
        if (rect is null) return false;
        var (min, max) = rect.ScreenBounds();
        var centre = (min + max) / 2;
        Console.Error.WriteLine(FormattableString.Invariant($"control {name} at {MathF.Round(centre.X)} {MathF.Round(windowHeight - centre.Y)}"));
        Console.Error.Flush();
        return true;
    }
}
