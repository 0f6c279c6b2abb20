/*
 * Measures the game against its floors and prints the ratios. Run first has the game write each
 * level's bodies and scene to a temporary folder, which must happen before the rounds because the
 * floor processes read those files. Each round then starts game and floor through Subprocess, and
 * FrameMedian or Sim picks the figure out of the text the child printed. The figures gather per
 * level in LevelFigures, start-up ratios in a separate list, and Report turns both into the table
 * once the rounds are over.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using Curbside.Game;

namespace Curbside.Paired;

/// <summary>
/// Runs the game and its floors in turn, interleaved and repeated, each in a fresh process, and
/// prints per level the ratio of the game to its floor (median, min, max over the rounds):
/// frame time in a window (the game's default graphics against the naive draw of the same
/// renderers), simulation per simulated second (against bare Jitter2 with the same bodies and
/// wheel rays), bytes allocated per simulated second, and start-up to the first frame against
/// a bare window.
/// </summary>
internal static partial class Paired
{
    private static readonly int[] s_defaultLevels = [1, 10, 20, 26, 30];

    /// <summary>
    /// Parses with a point as the decimal mark whatever the machine's culture, and throws on group
    /// separators such as "1,000". The subcommands read their seconds through it too, so it has to
    /// accept what Fmt writes.
    /// </summary>
    public static double Number(string s) => double.Parse(s, NumberStyles.Float, CultureInfo.InvariantCulture);

    /// <summary>
    /// Returns 0 after the report, 1 when the game's dll is missing and 2 after a usage error. A
    /// child run that fails throws out of here instead, after the temporary folder has been
    /// deleted.
    /// </summary>
    public static int Run(string[] args)
    {
        int rounds = 3;
        double frameSeconds = 3, simSeconds = 20;
        var levels = s_defaultLevels.ToList();
        var preset = QualityPreset.High;
        bool frameOnly = false, simOnly = false;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--rounds": rounds = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--levels": levels = args[++i].Split(',').Select(s => int.Parse(s, CultureInfo.InvariantCulture)).ToList(); break;
                case "--frame-seconds": frameSeconds = Number(args[++i]); break;
                case "--sim-seconds": simSeconds = Number(args[++i]); break;
                // The guard takes the value only if it exists, parses in any letter case and isn't
                // Custom; otherwise the argument falls through to the usage message. TryParse
                // overwrites preset even when it fails, which doesn't matter as that path returns
                // 2.
                case "--preset" when i + 1 < args.Length && Enum.TryParse(args[i + 1], true, out preset) && preset != QualityPreset.Custom: i++; break;
                case "--frame-only": frameOnly = true; break;
                case "--sim-only": simOnly = true; break;
                default:
                    Console.Error.WriteLine("usage: Curbside.Paired [--rounds N] [--levels 1,10,...] [--frame-seconds S] [--sim-seconds S] [--preset low|medium|high] [--frame-only | --sim-only]");
                    return 2;
            }
        }

        string self = typeof(Paired).Assembly.Location;
        string game = GameDll();
        if (!File.Exists(game))
        {
            Console.Error.WriteLine($"The game is not built at {game}: dotnet build -c Release src/Curbside.Desktop");
            return 1;
        }
        string work = Path.Combine(Path.GetTempPath(), "curbside-paired-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(work);
        // The levels are the keys here, so they have to be distinct: ToDictionary throws on a
        // repeated one.
        var results = levels.ToDictionary(l => l, _ => new LevelFigures());
        var startup = new List<double>();
        var clock = Stopwatch.StartNew();
        // The floor draws with the anti-aliasing the preset gives the game.
        string floorMsaa = GraphicsPresets.Values(preset)[0] == 1 ? "1" : "0";
        try
        {
            // The dumps come from the game itself: the level's bodies and renderers one second in.
            foreach (int level in levels)
            {
                // The two paths make game-sim write its dumps after its warm-up; the "1" keeps the
                // measured span after that to one second, as its figures aren't used.
                var r = Subprocess(self, ["game-sim", $"{level}", "1", Body(work, level), Scene(work, level)], null);
                if (r.Code != 0) throw new InvalidOperationException($"level {level}: the game-side run failed: {r.Output}");
            }
            for (int round = 0; round < rounds; round++)
            {
                // Who goes first alternates, so slow drift of the machine doesn't always favour
                // the same side. With three rounds the game leads in rounds 0 and 2 and the floor
                // in round 1.
                bool gameFirst = round % 2 == 0;
                foreach (int level in levels)
                {
                    var f = results[level];
                    // A folder per level and round keeps preferences and progress saved by one run
                    // from reaching the next. The graphics must be in it before the game starts.
                    string data = Path.Combine(work, $"data-{level}-{round}");
                    Directory.CreateDirectory(data);
                    WriteGraphics(data, preset);
                    string[] gameFrame = [game, "--level", $"{level}", "--autopilot", "--seed", "1", "--data-dir", data, "--bench", Fmt(frameSeconds)];
                    string[] floorFrame = [self, "floor-draw", Scene(work, level), Fmt(frameSeconds)];
                    // The "-" arguments stand for no dump, so these runs leave the files the
                    // floors read untouched.
                    string[] gameSim = [self, "game-sim", $"{level}", Fmt(simSeconds), "-", "-"];
                    string[] floorSim = [self, "floor-sim", Body(work, level), Fmt(simSeconds)];
                    foreach (var pair in simOnly ? [] : gameFirst ? new[] { (gameFrame, true), (floorFrame, false) } : new[] { (floorFrame, false), (gameFrame, true) })
                    {
                        double ms = FrameMedian(Subprocess(pair.Item1[0], pair.Item1[1..], data, floorMsaa).Output);
                        (pair.Item2 ? f.GameFrame : f.FloorFrame).Add(ms);
                    }
                    if (frameOnly) continue;
                    foreach (var pair in gameFirst ? new[] { (gameSim, true), (floorSim, false) } : new[] { (floorSim, false), (gameSim, true) })
                    {
                        var sim = Sim(Subprocess(pair.Item1[0], pair.Item1[1..], null).Output);
                        if (pair.Item2)
                        {
                            f.GameSim.Add(sim.Ms);
                            f.GameBytes.Add(sim.Bytes);
                            f.GameGen0.Add(sim.Gen0);
                            // Overwritten each round, so the report shows how the last round's
                            // drive ended, while the lists keep a figure per round.
                            f.Outcome = sim.Note;
                        }
                        else
                        {
                            f.FloorSim.Add(sim.Ms);
                            f.FloorBytes.Add(sim.Bytes);
                        }
                    }
                }
                // Progress goes to standard error, which leaves only the report on standard
                // output.
                Console.Error.WriteLine($"round {round + 1}/{rounds} done after {clock.Elapsed.TotalSeconds:0} s");
                if (frameOnly || simOnly) continue;
                // Start-up: process start to the end of the first frame drawn, the game (its first
                // screen) against a window that opens, draws one frame and closes.
                string startData = Path.Combine(work, $"start-{round}");
                Directory.CreateDirectory(startData);
                double gameStart = 0, bareStart = 0;
                for (int k = 0; k < 2; k++)
                {
                    // With gameFirst true the game runs at k = 0; with it false, k = 0 gives the
                    // bare window and k = 1 the game. Seconds lasts until the child has exited, so
                    // closing down counts on both sides.
                    if ((k == 0) == gameFirst) gameStart = Subprocess(game, ["--frames", "1", "--data-dir", startData], startData).Seconds;
                    else bareStart = Subprocess(self, ["bare-window"], null).Seconds;
                }
                startup.Add(gameStart / bareStart);
            }
        }
        finally
        {
            // A file still held open must not cost the run its results, so an IOException leaves
            // the folder behind.
            try { Directory.Delete(work, true); } catch (IOException) { }
        }

        Console.Out.WriteLine(Report(results, startup, rounds, clock.Elapsed.TotalSeconds, preset));
        return 0;
    }

    /// <summary>
    /// Builds a row per level in the order the levels were given. A measurement that was switched
    /// off has empty lists: Triple and Ms print "-" for them, a bare Median prints NaN.
    /// </summary>
    private static string Report(Dictionary<int, LevelFigures> results, List<double> startup, int rounds, double seconds, QualityPreset preset)
    {
        var sb = new StringBuilder();
        sb.AppendLine(CultureInfo.InvariantCulture, $"Curbside paired benchmark: {rounds} rounds, {seconds:0} s, frame on the {preset} preset; ratio = game / floor, median [min–max] over rounds");
        sb.AppendLine("level  frame ratio          (game ms / floor ms)   sim ratio            (game / bare ms per sim s)   alloc KB per sim s (bare)    gen0/drive  drive");
        foreach (var (level, f) in results)
        {
            // Ratios are taken round by round before the median, so the printed ratio need not
            // equal the quotient of the two medians beside it.
            var frame = Ratios(f.GameFrame, f.FloorFrame);
            var sim = Ratios(f.GameSim, f.FloorSim);
            var kb = f.GameBytes.Select(b => b / 1024).ToList();
            sb.AppendLine(CultureInfo.InvariantCulture,
                $"{level,5}  {Triple(frame),-20} ({Ms(f.GameFrame),5} / {Ms(f.FloorFrame),5})       {Triple(sim),-20} ({Median(f.GameSim),6:0.00} / {Median(f.FloorSim),5:0.00})              {Triple(kb, "0.0"),-20} ({Median(f.FloorBytes) / 1024:0.0})  {(f.GameGen0.Count == 0 ? "-" : f.GameGen0.Max().ToString(CultureInfo.InvariantCulture)),5}       {f.Outcome}");
        }
        if (startup.Count > 0) sb.AppendLine(CultureInfo.InvariantCulture, $"start-up ratio (first frame, game / bare window): {Triple(startup)}");
        return sb.ToString();
    }

    private static string Ms(List<double> v) => v.Count == 0 ? "-" : Median(v).ToString("0.00", CultureInfo.InvariantCulture);

    /// <summary>
    /// Pairs the figures by position, so index i must be the same round in both lists; game times 6
    /// and 8 over floor times 3 and 2 give 2 and 4. Zip would silently drop the tail of a longer
    /// list.
    /// </summary>
    private static List<double> Ratios(List<double> a, List<double> b) => a.Zip(b, (x, y) => x / y).ToList();

    private static string Triple(List<double> v, string format = "0.00") => v.Count == 0 ? "-" : string.Format(CultureInfo.InvariantCulture,
        "{0} [{1}–{2}]", Median(v).ToString(format, CultureInfo.InvariantCulture), v.Min().ToString(format, CultureInfo.InvariantCulture), v.Max().ToString(format, CultureInfo.InvariantCulture));

    /// <summary>
    /// Sorts a copy, so the caller's list keeps its round order. 4, 1, 3 gives 3; 1, 2, 3, 10 gives
    /// (2 + 3) / 2 = 2.5; an empty list gives NaN.
    /// </summary>
    private static double Median(List<double> v)
    {
        var s = v.Order().ToArray();
        return s.Length == 0 ? double.NaN : s.Length % 2 == 1 ? s[s.Length / 2] : (s[s.Length / 2 - 1] + s[s.Length / 2]) / 2;
    }

    /// <summary>
    /// The graphics the game's frame is measured with: by default the High preset (shadows,
    /// anti-aliasing and reflections on), as a fresh install starts on the cheapest one, without them.
    /// </summary>
    private static void WriteGraphics(string data, QualityPreset preset)
    {
        var values = GraphicsPresets.Values(preset);
        var ints = new StringBuilder();
        ints.Append(CultureInfo.InvariantCulture, $"    \"{Settings.Quality.Key}\": {(int)preset}");
        // Value i belongs to PresetParts[i], so the two orders must agree. The leading comma is
        // valid JSON because the quality entry has already been written. Keys go in unescaped and
        // so must need no escaping.
        for (int i = 0; i < values.Length; i++) ints.Append(CultureInfo.InvariantCulture, $",\n    \"{Settings.PresetParts[i].Key}\": {values[i]}");
        File.WriteAllText(Path.Combine(data, "preferences.json"), $"{{\n  \"version\": 1,\n  \"ints\": {{\n{ints}\n  }},\n  \"strings\": {{}}\n}}\n");
    }

    /// <summary>
    /// Culture-independent, so 2.5 never reaches a child process as "2,5".
    /// </summary>
    private static string Fmt(double d) => d.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// The dumping run and the floor both get their path from here, which keeps writer and reader
    /// on the same file.
    /// </summary>
    private static string Body(string work, int level) => Path.Combine(work, $"bodies-{level}.bin");

    private static string Scene(string work, int level) => Path.Combine(work, $"scene-{level}.bin");

    private static string GameDll()
    {
        // bench/Curbside.Paired/bin/<Configuration>/net10.0/ → src/Curbside.Desktop/bin/<Configuration>/net10.0/Curbside.dll
        var dir = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        string framework = dir.Name, configuration = dir.Parent!.Name;
        // From net10.0 the five parents are the configuration, bin, Curbside.Paired, bench and the
        // repository root. Moving the project or its output folder breaks this count. Reusing the
        // configuration name sets a Release benchmark against a Release game.
        string repo = dir.Parent!.Parent!.Parent!.Parent!.Parent!.FullName;
        return Path.Combine(repo, "src", "Curbside.Desktop", "bin", configuration, framework, "Curbside.dll");
    }

    /// <summary>
    /// Runs a dll under dotnet and waits for it to end. A null cwd or msaa leaves the inherited
    /// working directory or environment as it is.
    /// </summary>
    private static (int Code, string Output, double Seconds) Subprocess(string dll, string[] args, string? cwd, string? msaa = null)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (msaa is not null) psi.Environment["CURBSIDE_MSAA"] = msaa;
        if (cwd is not null) psi.WorkingDirectory = cwd;
        psi.ArgumentList.Add(dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        // Started before the process is, so launching the runtime is part of the time.
        var watch = Stopwatch.StartNew();
        using var p = Process.Start(psi)!;
        // Standard error is drained in the background while standard output is read. Reading them
        // one after the other could deadlock once the child fills the pipe nobody is reading.
        var err = p.StandardError.ReadToEndAsync();
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        double seconds = watch.Elapsed.TotalSeconds;
        string errors = err.GetAwaiter().GetResult();
        // Only runs given "--level", the game's frame runs, may exit with a non-zero code; for
        // them FrameMedian decides by whether the median line was printed.
        if (p.ExitCode != 0 && !args.Contains("--level"))
            throw new InvalidOperationException($"{Path.GetFileName(dll)} {string.Join(' ', args)} exited with {p.ExitCode}: {errors}{output}");
        return (p.ExitCode, output + errors, seconds);
    }

    [GeneratedRegex(@"frame\s+median\s+([0-9.]+)\s*ms")]
    private static partial Regex FrameLine();

    /// <summary>
    /// Takes the first match: "frame median 4.21 ms" gives 4.21. Output without such a line throws,
    /// so a failed run can't enter the figures as a number.
    /// </summary>
    private static double FrameMedian(string output)
    {
        var m = FrameLine().Match(output);
        if (!m.Success) throw new InvalidOperationException($"no frame median in: {output}");
        return Number(m.Groups[1].Value);
    }

    private static (double Ms, double Bytes, int Gen0, string Note) Sim(string output)
    {
        var line = output.Split('\n').FirstOrDefault(l => l.StartsWith("sim ", StringComparison.Ordinal))
            ?? throw new InvalidOperationException($"no sim line in: {output}");
        // The limit of six keeps an outcome containing spaces whole. "sim 12.5000 2048 0 20.00
        // running" gives 12.5 ms, 2048 bytes, 0 collections and "running"; the simulated seconds
        // in parts[4] are skipped.
        var parts = line.Trim().Split(' ', 6);
        return (Number(parts[1]), Number(parts[2]), int.Parse(parts[3], CultureInfo.InvariantCulture), parts.Length > 5 ? parts[5] : "");
    }

    /// <summary>
    /// One level's figures, added once per round to each list in use, so equal positions mean the
    /// same round. Ratios relies on that.
    /// </summary>
    private sealed class LevelFigures
    {
        public List<double> GameFrame { get; } = new();
        public List<double> FloorFrame { get; } = new();
        public List<double> GameSim { get; } = new();
        public List<double> FloorSim { get; } = new();
        public List<double> GameBytes { get; } = new();
        public List<double> FloorBytes { get; } = new();
        public List<int> GameGen0 { get; } = new();
        public string Outcome { get; set; } = "";
    }
}
