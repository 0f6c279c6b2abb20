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
        using var log = DesktopLog.Start(options.DataDir ?? PreferencesStore.DefaultFolder(), options.Verbose);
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
