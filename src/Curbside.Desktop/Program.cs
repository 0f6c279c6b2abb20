/*
 * Turns the command line into one run of the program and its exit code. Main parses the arguments,
 * answers help, content checks and format-doc updates directly, and otherwise starts the log and
 * hands over to the headless or the window loop. Exit code 0 means success for the direct modes, 1
 * a failed check or update, and 2 a bad command line or an unreadable recording.
 */
using Curbside.Engine;
using Curbside.Game;

namespace Curbside.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        var (options, error) = CommandLine.Parse(args);
        if (options is null)
        {
            Console.Error.WriteLine($"Curbside: {error}");
            Console.Error.WriteLine(CommandLine.Usage);
            return 2;
        }
        if (options.Help)
        {
            Console.Out.WriteLine(CommandLine.Usage);
            return 0;
        }
        // Tested against null, not for emptiness, because "" is a valid request: CheckContent
        // turns it into the default content root.
        if (options.CheckContent is not null) return CheckContent(options.CheckContent, Console.Out);
        if (options.WriteFormatDoc is not null) return WriteFormatDoc(options.WriteFormatDoc);
        // A replay without --data-dir keeps off the player's folder (its preferences stay in memory), and so does its log.
        string? logFolder = options.DataDir ?? (options.Replay is null ? PreferencesStore.DefaultFolder() : null);
        // Started only after the direct modes have returned, so they open no log. The using keeps
        // it open until the chosen loop has ended, even when that loop throws.
        using var log = DesktopLog.Start(logFolder, options.Verbose);
        try
        {
            return options.Headless ? HeadlessLoop.Run(options) : WindowLoop.Run(options);
        }
        catch (RecordingFormatException e)
        {
            Console.Error.WriteLine($"Curbside: {e.Message}");
            return 2;
        }
    }

    /// <summary>Lists every problem of the content folder <paramref name="dir"/> ("" for the game's own); 0 when there is none.</summary>
    internal static int CheckContent(string dir, TextWriter output)
    {
        string root = dir.Length == 0 ? AssetStore.DefaultContentRoot() : dir;
        var report = ContentCheck.Run(root);
        foreach (var p in report.Problems) output.WriteLine(p);
        var read = new List<string> { $"{report.Levels} level {(report.Levels == 1 ? "file" : "files")}", $"{report.Cars} car {(report.Cars == 1 ? "file" : "files")}" };
        if (report.Settings > 0) read.Add("the promotion catalogue");
        // Joins all but the last entry with commas: "3 level files, 1 car file and the promotion
        // catalogue in …", or "3 level files and 1 car file in …" without settings.
        string files = $"{string.Join(", ", read.SkipLast(1))} and {read[^1]} in {root}";
        output.WriteLine(report.Clean
            ? $"Checked {files}: no problems."
            : $"Checked {files}: {report.Problems.Count} {(report.Problems.Count == 1 ? "problem" : "problems")}.");
        return report.Clean ? 0 : 1;
    }

    private static int WriteFormatDoc(string file)
    {
        try
        {
            string old = File.ReadAllText(file);
            string fresh = FormatDoc.Update(old);
            // Writes only when the text differs, so an up-to-date file is left untouched.
            if (fresh != old) File.WriteAllText(file, fresh);
            Console.Out.WriteLine(fresh == old ? $"{file} is up to date." : $"{file}: key tables rewritten.");
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
        {
            Console.Error.WriteLine($"Curbside: {file}: {e.Message}");
            return 1;
        }
    }
}
