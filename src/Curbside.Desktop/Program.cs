using Curbside.Engine;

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
        // A replay without --data-dir keeps off the player's folder (its preferences stay in memory), and so does its log.
        string? logFolder = options.DataDir ?? (options.Replay is null ? PreferencesStore.DefaultFolder() : null);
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
}
