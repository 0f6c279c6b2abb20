/*
 * Turns the argument list into an immutable DesktopOptions record, or into a one-line reason for
 * refusing it. Parse walks the arguments once from left to right, replaces the record with a
 * changed copy for each option, and stops at the first argument it cannot accept. Rules that
 * involve two options are checked only after the walk, so they hold whatever order the options
 * were typed in. One half of the returned pair is null and the other is set; printing is left to
 * the caller.
 */
using System.Globalization;

namespace Curbside.Desktop;

/// <summary>What the command line asked for.</summary>
internal sealed record DesktopOptions
{
    /// <summary>
    /// Null means the option was not given, which the run modes test for; a value set by Parse is 1
    /// or more.
    /// </summary>
    public int? Level { get; init; }
    /// <summary>
    /// When null, GameSession uses the default folder, or preferences held in memory if a replay is
    /// being played.
    /// </summary>
    public string? DataDir { get; init; }
    public int? Frames { get; init; }
    public string? Screenshot { get; init; }
    public bool Headless { get; init; }
    public bool Autopilot { get; init; }
    public string? Record { get; init; }
    public string? Replay { get; init; }
    /// <summary>
    /// Above 0 and at most 86400 when set by Parse.
    /// </summary>
    public double? BenchSeconds { get; init; }
    public string? Font { get; init; }
    /// <summary>
    /// Zero and negative seeds are accepted. GameSession looks at a replay's own seed first, then
    /// at this one, and draws a random one if neither is there.
    /// </summary>
    public int? Seed { get; init; }
    public bool NoShadows { get; init; }
    public bool Demo { get; init; }
    public bool NoBrowser { get; init; }
    public bool Verbose { get; init; }
    /// <summary>Which demo: null for the renderer's test lot, "list" for the scrolling list.</summary>
    public string? DemoName { get; init; }
    public bool Help { get; init; }

    /// <summary>Set by --check-content: the content folder to check ("" for the game's own).</summary>
    public string? CheckContent { get; init; }

    /// <summary>Set by --write-format-doc: the format document whose field tables to bring up to date.</summary>
    public string? WriteFormatDoc { get; init; }
}

/// <summary>Reads the command line; a bad option gives the reason, and the caller prints the usage.</summary>
internal static class CommandLine
{
    /// <summary>
    /// Parse does not read this text, so a new option has to be added both here and in its switch.
    /// HeadlessLoop also prints it when it has no condition to stop on.
    /// </summary>
    public const string Usage = """
        usage: Curbside [options]

          --level N          start level N directly (the progress object is made, the gameplay scene loads);
                             when it ends, prints "level N complete in T s" or "level N lost: REASON"
          --data-dir DIR     keep the preferences in DIR instead of the user's data folder
          --frames N         stop after N frames
          --screenshot FILE  with --frames: save the last frame, interface included, as a PNG
          --headless         no window: the same frame loop at fixed 1/60 s frames, as fast as it runs;
                             with --level the exit status is 0 when the level is completed, 1 when lost
          --autopilot        let the car drive itself (the game's autopilot)
          --record FILE      write this run's input (pointer, keys, gamepad, tilt, frame times) to FILE
          --replay FILE      play the input recorded in FILE instead of the live input
          --bench SECONDS    run for SECONDS, then print the median and 95th percentile frame time,
                             split into simulation and drawing (in a window, after 20 frames of warm-up)
          --seed N           seed of the game's random numbers
          --font FILE        the TTF font for the interface (also CURBSIDE_FONT; default: fontconfig's sans)
          --no-shadows       draw without the sun's shadow map
          --no-browser       write the links the game would open to the log instead of opening them
          --demo [list]      show the desktop's own test scene instead of the game; "list" shows the
                             scrolling list demo (pictures with names, debug scroll buttons)
          --verbose          show every log line on the terminal, not only warnings and errors
                             (the full log is always in curbside.log in the data folder)
          --check-content [DIR]
                             read every level and car file of the game's content (or of the content
                             folder DIR, which holds Levels/ and Cars/), and its promotion catalogue
                             (Settings/Promotion.json), and list every problem;
                             exit status 0 when there is none, 1 otherwise
          --write-format-doc FILE
                             rewrite the key tables of the format document FILE (content/FORMAT.md)
                             from the game's declarations of the content files' keys
          --help             this text
        """;

    /// <summary>The options, or the reason the command line is wrong.</summary>
    public static (DesktopOptions? Options, string? Error) Parse(IReadOnlyList<string> args)
    {
        // A repeated option overwrites the earlier value: "--level 2 --level 5" ends with Level 5.
        var o = new DesktopOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            // Takes the argument after the current option and moves the loop's own i past it, so
            // call it only once per option. It returns null, leaving i alone, at the end of the
            // list or before another "--" word. A single dash is let through, which is how "--seed
            // -5" reads as -5.
            string? Value()
            {
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal)) return null;
                return args[++i];
            }
            switch (a)
            {
                case "--help" or "-h":
                    o = o with { Help = true };
                    break;
                case "--headless":
                    o = o with { Headless = true };
                    break;
                case "--autopilot":
                    o = o with { Autopilot = true };
                    break;
                case "--no-shadows":
                    o = o with { NoShadows = true };
                    break;
                case "--demo":
                {
                    // Only the exact word "list" is consumed. In "--demo foo" the foo stays for
                    // the next pass, which refuses it as an unexpected argument.
                    string? name = i + 1 < args.Count && args[i + 1] == "list" ? args[++i] : null;
                    o = o with { Demo = true, DemoName = name };
                    break;
                }
                case "--no-browser":
                    o = o with { NoBrowser = true };
                    break;
                case "--check-content":
                    // The folder is optional, so a missing one is stored as a non-null value and
                    // the check still counts as asked for.
                    o = o with { CheckContent = Value() ?? "" };
                    break;
                case "--verbose":
                    o = o with { Verbose = true };
                    break;
                case "--level":
                {
                    // A missing value arrives as null, fails the parse and gives the same message
                    // as a word or a zero.
                    if (!PositiveInt(Value(), out int n)) return (null, "--level needs a level number (1 or more)");
                    o = o with { Level = n };
                    break;
                }
                case "--frames":
                {
                    if (!PositiveInt(Value(), out int n)) return (null, "--frames needs a number of frames (1 or more)");
                    o = o with { Frames = n };
                    break;
                }
                case "--seed":
                {
                    string? v = Value();
                    // A number outside the int range fails the parse too, so it is refused rather
                    // than wrapped.
                    if (v is null || !int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n)) return (null, "--seed needs a whole number");
                    o = o with { Seed = n };
                    break;
                }
                case "--bench":
                {
                    string? v = Value();
                    // "NaN" parses as a double, and !(s > 0) refuses it where s <= 0 would let it
                    // pass. The upper bound also keeps out infinity. The invariant culture makes
                    // "0.5" read the same under any locale.
                    if (v is null || !double.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out double s) || !(s > 0) || s > 86400)
                        return (null, "--bench needs a number of seconds above 0");
                    o = o with { BenchSeconds = s };
                    break;
                }
                case "--data-dir" or "--screenshot" or "--record" or "--replay" or "--font" or "--write-format-doc":
                {
                    string? v = Value();
                    if (string.IsNullOrWhiteSpace(v)) return (null, $"{a} needs a path");
                    // The last arm stands for --font. An option added to the case label above
                    // needs its own arm here, or its path would end up in Font.
                    o = a switch
                    {
                        "--data-dir" => o with { DataDir = v },
                        "--screenshot" => o with { Screenshot = v },
                        "--record" => o with { Record = v },
                        "--replay" => o with { Replay = v },
                        "--write-format-doc" => o with { WriteFormatDoc = v },
                        _ => o with { Font = v },
                    };
                    break;
                }
                default:
                    // Short forms other than -h land here as unknown options; a word without a
                    // dash is one that no option before it took.
                    return (null, a.StartsWith('-') ? $"unknown option '{a}'" : $"unexpected argument '{a}'");
            }
        }
        // Help skips the pair checks below, so "--help --demo --level 3" still succeeds. A bad
        // argument anywhere in the list has already returned its error by now.
        if (o.Help) return (o, null);
        // The picture is taken of the last frame, so the run must know which frame that is.
        if (o.Screenshot is not null && o.Frames is null) return (null, "--screenshot needs --frames N (the frame to save)");
        if (o.Screenshot is not null && o.Headless) return (null, "--screenshot needs a window; it cannot be used with --headless");
        if (o.Demo && o.Level is not null) return (null, "--demo and --level cannot be used together");
        if (o.Record is not null && o.Replay is not null) return (null, "--record and --replay cannot be used together");
        // Both options write their file, so they must not share one. The null test on Record
        // matters because two unset paths would compare as equal. The paths are compared as typed.
        if (o.Record is not null && o.Replay is null && o.Record == o.Screenshot) return (null, "--record and --screenshot name the same file");
        return (o, null);
    }

    /// <summary>
    /// Null, text and overflow leave n at 0 and return false; "0" and "-3" parse but fail the lower
    /// bound. Callers use n only after true.
    /// </summary>
    private static bool PositiveInt(string? s, out int n) =>
        int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out n) && n >= 1;
}
