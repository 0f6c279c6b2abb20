using System.Diagnostics;

namespace Curbside.Desktop.Tests;

/// <summary>
/// The built game run as a process: in a window under Xvfb, and headless. Some drive the window
/// in real time, so the class runs on its own, after the tests that run in parallel.
/// </summary>
[Collection(RealTimeCollection.Name)]
public sealed class SmokeTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("curbside-smoke-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void HelpPrintsTheOptionsAndExitsCleanly()
    {
        var r = DesktopProcess.Run(new[] { "--help" }, window: false);
        Assert.Equal(0, r.ExitCode);
        Assert.Contains("--level N", r.Stdout);
        Assert.Contains("--replay FILE", r.Stdout);
    }

    [Fact]
    public void ABadOptionExitsNonZeroWithTheUsage()
    {
        var r = DesktopProcess.Run(new[] { "--levle", "3" }, window: false);
        Assert.NotEqual(0, r.ExitCode);
        Assert.Contains("unknown option '--levle'", r.Stderr);
        Assert.Contains("usage:", r.Stderr);
    }

    [DisplayFact]
    public void AWindowedRunSavesAScreenshotThatIsNotBlankAndClosesAfterItsFrames()
    {
        string shot = Path.Combine(_dir, "game.png");
        var r = DesktopProcess.Run(new[] { "--frames", "30", "--screenshot", shot, "--data-dir", _dir }, window: true);
        Assert.True(r.ExitCode == 0, r.Stderr);
        var png = Png.Read(shot);
        Assert.Equal((1280, 720), (png.Width, png.Height));
        var colours = new HashSet<(byte, byte, byte)>();
        for (int y = 0; y < png.Height; y += 7)
            for (int x = 0; x < png.Width; x += 7)
                colours.Add(png[x, y]);
        Assert.True(colours.Count > 20, $"only {colours.Count} colours in the screenshot");

        // The terminal shows warnings and errors only (no sound library chatter); the file has it all.
        Assert.DoesNotContain("ALSA lib", r.Stderr);
        Assert.DoesNotContain("[Info]", r.Stderr);
        Assert.DoesNotContain("INFO:", r.Stdout);
        Assert.Contains("[Info] raylib: Initializing raylib", File.ReadAllText(Path.Combine(_dir, DesktopLog.FileName)));
    }

    [DisplayFact]
    public void TheDemoSceneShowsPlusXOnTheRightAndDrawsItsInterface()
    {
        string shot = Path.Combine(_dir, "demo.png");
        var r = DesktopProcess.Run(new[] { "--demo", "--frames", "20", "--screenshot", shot, "--data-dir", _dir }, window: true);
        Assert.True(r.ExitCode == 0, r.Stderr);
        var png = Png.Read(shot);
        int Count(Func<(byte R, byte G, byte B), bool> colour, float x0, float x1)
        {
            int n = 0;
            for (int y = (int)(png.Height * 0.3); y < png.Height * 0.65; y += 2)
                for (int x = (int)(png.Width * x0); x < png.Width * x1; x += 2)
                    if (colour(png[x, y])) n++;
            return n;
        }
        static bool Red((byte R, byte G, byte B) c) => c.R > 140 && c.G < 70 && c.B < 70;
        static bool Blue((byte R, byte G, byte B) c) => c.B > 140 && c.R < 80 && c.G < 110;
        // The red box stands at +X, the blue one at −X, the camera looks along +Z.
        Assert.True(Count(Red, 0.6f, 1f) > 500, "no red box on the right");
        Assert.True(Count(Red, 0f, 0.4f) < 50, "red on the left: the world is mirrored");
        Assert.True(Count(Blue, 0f, 0.4f) > 500, "no blue box on the left");
        // The title panel (dark, rounded) with white text sits at the top centre.
        var title = png[640, 50];
        Assert.True(title.R > 200 || (title.R < 90 && title.B < 110), $"title area is {title}");
    }

    [DisplayFact]
    public void ALevelScreenshotShowsSkyAboveGroundAndTheCarBeforeTheControls()
    {
        string shot = Path.Combine(_dir, "level.png");
        var r = DesktopProcess.Run(new[] { "--level", "1", "--frames", "90", "--screenshot", shot, "--data-dir", _dir }, window: true);
        Assert.True(r.ExitCode is 0 or 1, r.Stderr);
        AssertLevelOneInView(shot);
    }

    // The High preset draws the scene into a picture of its own (shadows kept between frames, the
    // edge filter on the way to the window): the same scene must come out of it.
    [DisplayFact]
    public void OnTheHighPresetTheLevelStillShowsThroughTheEdgeFilter()
    {
        File.WriteAllText(Path.Combine(_dir, "preferences.json"), """
            { "version": 1, "ints": { "Settings.Quality": 2, "Settings.AntiAliasing": 1, "Settings.Shadows": 1,
              "Settings.ShadowResolution": 2, "Settings.Reflections": 1, "Settings.RenderScale": 100 }, "strings": {} }
            """);
        string shot = Path.Combine(_dir, "level-high.png");
        var r = DesktopProcess.Run(new[] { "--level", "1", "--frames", "90", "--screenshot", shot, "--data-dir", _dir }, window: true);
        Assert.True(r.ExitCode is 0 or 1, r.Stderr);
        AssertLevelOneInView(shot);
    }

    // The showroom's floor is checked, and its checks are worked out by the surface's shader, not
    // read from the picture: both kinds of square must show, and no variant may fail to compile.
    [DisplayFact]
    public void TheShowroomsFloorShowsItsChecksOnTheHighPreset()
    {
        File.WriteAllText(Path.Combine(_dir, "preferences.json"), """
            { "version": 1, "ints": { "Settings.Quality": 2, "Settings.AntiAliasing": 1, "Settings.Shadows": 1,
              "Settings.ShadowResolution": 2, "Settings.Reflections": 1, "Settings.RenderScale": 100, "LevelsUnlocked": 30 }, "strings": {} }
            """);
        string shot = Path.Combine(_dir, "showroom.png");
        var r = DesktopProcess.Run(new[] { "--level", "26", "--frames", "90", "--screenshot", shot, "--data-dir", _dir }, window: true);
        Assert.True(r.ExitCode is 0 or 1, r.Stderr);
        Assert.DoesNotContain("did not compile", r.Stdout + r.Stderr);
        var png = Png.Read(shot);
        int light = 0, dark = 0, all = 0;
        // The sunlit floor between the steering wheel and the START ENGINE button, where the
        // light squares are about 150 and the dark ones 110 bright.
        for (int y = (int)(png.Height * 0.78f); y < png.Height * 0.95f; y += 2)
            for (int x = (int)(png.Width * 0.3f); x < png.Width * 0.38f; x += 2)
            {
                var (cr, cg, cb) = png[x, y];
                int lum = (cr * 3 + cg * 6 + cb) / 10;
                if (lum >= 140) light++;
                else if (lum <= 120) dark++;
                all++;
            }
        Assert.True(light > all / 5 && dark > all / 5, $"the floor shows {light} light and {dark} dark pixels of {all}: no checks");
    }

    private static void AssertLevelOneInView(string shot)
    {
        var png = Png.Read(shot);
        int Count(Func<(byte R, byte G, byte B), bool> colour, float x0, float x1, float y0, float y1)
        {
            int n = 0;
            for (int y = (int)(png.Height * y0); y < png.Height * y1; y += 2)
                for (int x = (int)(png.Width * x0); x < png.Width * x1; x += 2)
                    if (colour(png[x, y])) n++;
            return n;
        }
        static bool Sky((byte R, byte G, byte B) c) => c.B > 170 && c.B > c.R + 30;
        static bool Asphalt((byte R, byte G, byte B) c) => c.R < 90 && Math.Abs(c.R - c.B) < 20 && Math.Abs(c.R - c.G) < 20;
        static bool Teal((byte R, byte G, byte B) c) => c.G > 140 && c.B > 120 && c.R < 110; // car 1's paint
        Assert.True(Count(Sky, 0.3f, 0.7f, 0.02f, 0.12f) > 200, "no sky at the top");
        Assert.True(Count(Asphalt, 0.3f, 0.7f, 0.35f, 0.6f) > 500, "no road in the middle");
        Assert.True(Count(Teal, 0.4f, 0.6f, 0.4f, 0.8f) > 500, "no car ahead of the camera");
    }

    [DisplayFact(alsoNeeds: "xdotool")]
    public async Task OnADisplayInRealTime_HoldingTheOnScreenGasPedalDrivesTheCarToTheEndOfTheLevel()
    {
        // Level 1 is straight: the pedal held long enough (in real seconds) carries the car to the bay at its end.
        // On a slow display the frames are long, and a car at full throttle may roll through the bay and reach the
        // wall behind it before a frame looks; either ending shows the pedal drove the car the length of the level.
        string script = Path.Combine(_dir, "gas.sh");
        File.WriteAllText(script, $$"""
            #!/bin/sh
            {{ClickAt("--level 1 --frames 2400", "Gas Pedal")}}
            xdotool mousedown 1
            sleep 14
            xdotool mouseup 1
            kill $game
            wait $game
            cat "$log" >&2
            """);
        var (stdout, stderr) = await RunOnDisplay(script);
        string output = stdout + stderr;
        Assert.True(output.Contains("level 1 complete in") || output.Contains("level 1 lost: obstacle"), output);
    }

    [DisplayFact(alsoNeeds: "xdotool")]
    public async Task OnADisplayInRealTime_AnInstantClickReachesAnInterfaceButtonOnce()
    {
        // Press and release sent back to back (as a touchpad tap is) land between two frames; the button
        // still hears one click, and a second instant click a moment later is a second one, not lost.
        string script = Path.Combine(_dir, "tap.sh");
        File.WriteAllText(script, $$"""
            #!/bin/sh
            {{ClickAt("--demo --frames 400", "Demo Button")}}
            xdotool click 1
            sleep 0.5
            xdotool click 1
            wait $game
            cat "$log" >&2
            """);
        await RunOnDisplay(script);
        string log = File.ReadAllText(Path.Combine(_dir, DesktopLog.FileName));
        Assert.Contains("Demo button clicked (2)", log);
        Assert.DoesNotContain("Demo button clicked (3)", log);
    }

    [DisplayFact(alsoNeeds: "xdotool")]
    public async Task OnADisplayInRealTime_AClickOnTheWindowReachesAnInterfaceButton()
    {
        // A script run on the virtual display: start the game, find its window and the button, press and release on it.
        string script = Path.Combine(_dir, "click.sh");
        File.WriteAllText(script, $$"""
            #!/bin/sh
            {{ClickAt("--demo --frames 400", "Demo Button")}}
            xdotool mousedown 1
            sleep 0.3
            xdotool mouseup 1
            wait $game
            cat "$log" >&2
            """);
        await RunOnDisplay(script);
        // An informational line: it is in the log file, not on the terminal.
        Assert.Contains("Demo button clicked (1)", File.ReadAllText(Path.Combine(_dir, DesktopLog.FileName)));
    }

    [DisplayFact(alsoNeeds: "xdotool")]
    public async Task KeysAloneGoFromTheSplashIntoLevelOneStartTheEngineAndRetry()
    {
        // No mouse at all: Enter on PLAY, NEXT and level 1, then E starts the engine; T retries and E starts it again.
        string script = Path.Combine(_dir, "keys.sh");
        File.WriteAllText(script, $$"""
            #!/bin/sh
            dotnet "{{DesktopProcess.Executable}}" --frames 5000 --data-dir "{{_dir}}" &
            game=$!
            win=$(xdotool search --sync --name '^Curbside$' | head -n 1)
            xdotool windowfocus "$win"
            sleep 9
            for step in 1 2 3; do xdotool key Return; sleep 1.5; done
            sleep 5
            xdotool key e
            sleep 1
            xdotool key t
            sleep 2
            xdotool key e
            sleep 1
            kill $game
            wait $game
            """);
        await RunOnDisplay(script);
        // Informational lines: they are in the log file, not on the terminal.
        string log = File.ReadAllText(Path.Combine(_dir, DesktopLog.FileName));
        Assert.Contains("Loading interstitial ad.", log);
        Assert.Equal(2, log.Split('\n').Count(l => l.Contains("Playing Engine Start")));
    }

    [DisplayFact(alsoNeeds: "xdotool", andNeeds: "import")]
    public async Task OnADisplay_TheSecondMenuStartShowsThePromotionPictureWhoseClickOpensItsLinkAndTheButtonIconKeepsChanging()
    {
        // The first start of the menu shows no picture; it is closed once the menu is up. The second
        // shows one: it is clicked, and the promotion button is photographed once a second.
        string script = Path.Combine(_dir, "promotion.sh");
        File.WriteAllText(script, $$"""
            #!/bin/sh
            first="{{_dir}}/first.log"
            {{WindowLoopHook}}="Promotion Button" dotnet "{{DesktopProcess.Executable}}" --no-browser --data-dir "{{_dir}}" 2> "$first" &
            game=$!
            tries=0
            until grep -qs '^control Promotion Button at ' "$first" || [ $tries -ge 900 ]; do tries=$((tries + 1)); sleep 0.1; done
            kill $game
            wait $game
            {{ClickAt("--no-browser --verbose", "Central Ad Image")}}
            import -window "$win" PNG24:"{{_dir}}/menu.png"
            xdotool mousedown 1
            sleep 0.3
            xdotool mouseup 1
            for i in 1 2 3 4 5 6 7 8 9 10; do sleep 1; import -window "$win" PNG24:"{{_dir}}/button$i.png"; done
            kill $game
            wait $game
            cat "$first" >&2
            echo "----" >&2
            cat "$log" >&2
            """);
        var (_, stderr) = await RunOnDisplay(script, timeoutSeconds: 240);
        string[] runs = stderr.Split("----\n");
        Assert.True(runs.Length == 2, stderr);
        Assert.DoesNotContain("control Central Ad Image", runs[0]);

        // Which of the four pictures is shown, told by its colour, and the link that goes with it.
        var catalogue = Curbside.Game.PromotionCatalogueReader.Load(new Curbside.Engine.AssetStore(Curbside.Engine.AssetStore.DefaultContentRoot()));
        var menu = Png.Read(Path.Combine(_dir, "menu.png"));
        string poster = "promo_poster_" + Nearest(Average(menu, 1000, 96));
        var shown = catalogue.Central.Single(e => e.Picture == poster);
        Assert.Contains($"Opening link {shown.Link}", runs[1]);
        Assert.Contains($"Not opening {shown.Link}: the browser is off (--no-browser).", runs[1]);
        Assert.Single(runs[1].Split('\n'), l => l.StartsWith("[Info] Opening link", StringComparison.Ordinal));

        // The button shows another game's icon every 3 s of game time: over 10 s it changes at least once.
        var icons = Enumerable.Range(1, 10).Select(i => Nearest(Average(Png.Read(Path.Combine(_dir, $"button{i}.png")), 1178, 532))).ToList();
        int changes = icons.Zip(icons.Skip(1), (a, b) => a != b).Count(c => c);
        Assert.True(changes >= 1, "the button's icon did not change: " + string.Join(", ", icons));
        Assert.True(runs[1].Split('\n').Count(l => l == "[Info] working") >= 2, runs[1]);
    }

    /// <summary>The average colour of a 7×7 block around (x, y) of a picture.</summary>
    private static (float R, float G, float B) Average(Png png, int x, int y)
    {
        float r = 0, g = 0, b = 0;
        for (int dy = -3; dy <= 3; dy++)
            for (int dx = -3; dx <= 3; dx++)
            {
                var c = png[x + dx, y + dy];
                r += c.R;
                g += c.G;
                b += c.B;
            }
        return (r / 49, g / 49, b / 49);
    }

    /// <summary>The promoted game whose background colour is nearest.</summary>
    private static string Nearest((float R, float G, float B) c)
    {
        var games = new (string Name, float R, float G, float B)[] { ("towtruck", 250, 158, 51), ("crane", 51, 184, 184), ("bus", 235, 77, 77), ("valet", 115, 82, 217) };
        return games.MinBy(g => (g.R - c.R) * (g.R - c.R) + (g.G - c.G) * (g.G - c.G) + (g.B - c.B) * (g.B - c.B)).Name;
    }

    [Fact]
    public void AHeadlessLevelRunReportsAndARecordedRunReplaysToTheSameEnd()
    {
        string rec = Path.Combine(_dir, "run.jsonl");
        var first = DesktopProcess.Run(new[] { "--headless", "--level", "2", "--frames", "90", "--record", rec, "--data-dir", _dir, "--seed", "5" }, window: false);
        Assert.Equal(1, first.ExitCode);
        Assert.Contains("level 2 unfinished after 90 frames", first.Stdout);
        Assert.Equal(91, File.ReadAllLines(rec).Length);

        var again = DesktopProcess.Run(new[] { "--headless", "--replay", rec, "--frames", "90" }, window: false);
        Assert.Equal(first.ExitCode, again.ExitCode);
        Assert.Equal(first.Stdout, again.Stdout);
    }

    [Fact]
    public void ABrokenReplayIsRefusedNamingTheFileAndLine()
    {
        string rec = Path.Combine(_dir, "broken.jsonl");
        File.WriteAllLines(rec, new[] { "{\"curbside\":\"input\",\"version\":1,\"seed\":1,\"level\":2}", "{\"dt\":0.016}", "{\"dt\":0.016,\"k\":[\"Warp\"]}" });
        var r = DesktopProcess.Run(new[] { "--headless", "--replay", rec }, window: false);
        Assert.Equal(2, r.ExitCode);
        Assert.Contains($"{rec} line 3: \"Warp\" is not a key name", r.Stderr);
    }

    [Fact]
    public void ADataFolderThatIsAFileCostsTheSavingOnlyAndIsToldOnce()
    {
        string notAFolder = Path.Combine(_dir, "curbside");
        File.WriteAllText(notAFolder, "a file where the data folder should be");
        var r = DesktopProcess.Run(new[] { "--headless", "--level", "1", "--autopilot", "--data-dir", notAFolder, "--seed", "3" }, window: false);
        Assert.True(r.ExitCode == 0, r.Stderr); // the level was played and won
        Assert.Contains("level 1 complete", r.Stdout);
        string told = $"Progress can't be saved: {notAFolder}: it is a file, not a folder";
        Assert.Equal(1, r.Stderr.Split('\n').Count(l => l.EndsWith(told, StringComparison.Ordinal)));
        Assert.Equal("a file where the data folder should be", File.ReadAllText(notAFolder));
    }

    [DisplayFact]
    public void WhenProgressCannotBeSavedTheWindowSaysSoAcrossTheTop()
    {
        string notAFolder = Path.Combine(_dir, "curbside");
        File.WriteAllText(notAFolder, "x");
        string shot = Path.Combine(_dir, "notice.png");
        var r = DesktopProcess.Run(new[] { "--frames", "10", "--screenshot", shot, "--data-dir", notAFolder }, window: true);
        Assert.True(r.ExitCode == 0, r.Stderr);
        var png = Png.Read(shot);
        int red = 0, all = 0;
        for (int x = 0; x < png.Width; x += 5, all++)
        {
            var (cr, cg, cb) = png[x, 4];
            if (cr > 120 && cg < 60 && cb < 60) red++;
        }
        Assert.True(red > all * 0.8, $"the top row is not the notice's banner ({red} of {all} samples red)");
    }

    /// <summary>Runs a shell script on the display there is, or on a virtual one; gives its output.</summary>
    /// <summary>
    /// Shell lines that start the game with <paramref name="args"/>, wait until it prints where
    /// <paramref name="control"/> is drawn and move the pointer there; the game's error output
    /// goes to "$log".
    /// </summary>
    private string ClickAt(string args, string control) => $$"""
        log="{{_dir}}/game.log"
        {{WindowLoopHook}}="{{control}}" dotnet "{{DesktopProcess.Executable}}" {{args}} --data-dir "{{_dir}}" 2> "$log" &
        game=$!
        tries=0
        until grep -qs '^control {{control}} at ' "$log" || [ $tries -ge 600 ]; do tries=$((tries + 1)); sleep 0.1; done
        set -- $(grep -s '^control {{control}} at ' "$log" | head -n 1 | sed 's/.* at //')
        win=$(xdotool search --sync --name '^Curbside$' | head -n 1)
        xdotool mousemove --window "$win" "$1" "$2"
        """;

    private const string WindowLoopHook = "CURBSIDE_SHOW_CONTROL";

    private static async Task<(string Stdout, string Stderr)> RunOnDisplay(string script, int timeoutSeconds = 120)
    {
        var psi = new ProcessStartInfo { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            psi.FileName = DesktopProcess.XvfbRun!;
            foreach (var a in new[] { "-a", "-s", "-screen 0 1280x720x24", "sh", script }) psi.ArgumentList.Add(a);
        }
        else
        {
            psi.FileName = "sh";
            psi.ArgumentList.Add(script);
        }
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        var stdout = p.StandardOutput.ReadToEndAsync();
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(timeoutSeconds));
        try
        {
            await p.WaitForExitAsync(timeout.Token);
        }
        catch (OperationCanceledException)
        {
            // The display, the script and the game it started all go with it.
            p.Kill(entireProcessTree: true);
            await p.WaitForExitAsync();
            throw new TimeoutException($"{Path.GetFileName(script)} did not finish in {timeoutSeconds} s:\n{await err}");
        }
        return (await stdout, await err);
    }

    [DisplayTheory]
    [InlineData(0)]
    [InlineData(1)]
    public void TheInterfacesPictureShowsWhatDrawingEveryGraphicAnewShows(int antiAliasing)
    {
        // One run of the main menu, replayed twice at its recorded frame times: once with the
        // still graphics laid from their picture (over the window, or in the edge filter's pass),
        // once with every graphic drawn anew.
        string rec = Path.Combine(_dir, "menu.jsonl");
        var first = DesktopProcess.Run(new[] { "--headless", "--frames", "150", "--record", rec, "--data-dir", Path.Combine(_dir, "rec"), "--seed", "3" }, window: false);
        Assert.True(first.ExitCode == 0, first.Stderr);
        var shots = new List<Png>();
        foreach (var cache in new[] { "1", "0" })
        {
            string dir = Path.Combine(_dir, "cache" + cache), shot = Path.Combine(dir, "menu.png");
            Directory.CreateDirectory(dir);
            File.WriteAllText(Path.Combine(dir, "preferences.json"),
                $$"""{ "version": 1, "ints": { "Settings.Quality": 0, "Settings.AntiAliasing": {{antiAliasing}}, "Settings.Shadows": 0, "Settings.Reflections": 0, "Settings.RenderScale": 100 }, "strings": {} }""");
            var r = DesktopProcess.Run(new[] { "--replay", rec, "--frames", "150", "--seed", "3", "--screenshot", shot, "--data-dir", dir }, window: true,
                env: new Dictionary<string, string> { ["CURBSIDE_INTERFACE_CACHE"] = cache });
            Assert.True(r.ExitCode == 0, r.Stderr);
            shots.Add(Png.Read(shot));
        }
        int off = 0, worst = 0;
        for (int y = 0; y < shots[0].Height; y++)
            for (int x = 0; x < shots[0].Width; x++)
            {
                var (a, b) = (shots[0][x, y], shots[1][x, y]);
                int d = Math.Max(Math.Abs(a.Item1 - b.Item1), Math.Max(Math.Abs(a.Item2 - b.Item2), Math.Abs(a.Item3 - b.Item3)));
                worst = Math.Max(worst, d);
                if (d > 3) off++;
            }
        // The picture holds colours rounded to bytes once more than the window does: a level or two.
        Assert.True(off == 0, $"{off} pixels differ by more than 3 levels (at most {worst})");
    }
}

/// <summary>Tests that run the game against the wall clock: alone, so a busy machine does not change what they see.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class RealTimeCollection
{
    public const string Name = "Real time";
}
