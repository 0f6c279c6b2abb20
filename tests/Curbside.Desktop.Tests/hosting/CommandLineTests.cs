/*
 * Checks how the desktop program reads its arguments, and what it returns and prints for a content
 * check or a bad option. Parsing gives a pair: options with a null error, or null options with a
 * reason, so most tests look at both halves. Two tests go further and run the program's own entry
 * points, reading exit codes and captured text. The last covers the percentile calculation used
 * for frame statistics.
 */
namespace Curbside.Desktop.Tests;

public sealed class CommandLineTests
{
    [Fact]
    public void EveryOptionIsRead()
    {
        var (o, error) = CommandLine.Parse(new[]
        {
            "--level", "3", "--data-dir", "/tmp/d", "--frames", "30", "--screenshot", "s.png", "--autopilot",
            "--record", "r.jsonl", "--bench", "2.5", "--seed", "-7", "--font", "f.ttf", "--no-shadows", "--verbose",
        });
        Assert.Null(error);
        Assert.Equal(new DesktopOptions
        {
            Level = 3, DataDir = "/tmp/d", Frames = 30, Screenshot = "s.png", Autopilot = true, Record = "r.jsonl",
            BenchSeconds = 2.5, Seed = -7, Font = "f.ttf", NoShadows = true, Verbose = true,
        }, o);
        // Headless is tried on its own because the list above asks for a screenshot, which is
        // refused together with it.
        Assert.True(CommandLine.Parse(new[] { "--headless", "--replay", "x" }).Options!.Headless);
    }

    [Fact]
    public void CheckContentTakesAnOptionalFolder()
    {
        // An empty string means the check was asked for without a folder, while null means it was
        // not asked for. The third case shows that a following option is not swallowed as the
        // folder name.
        Assert.Equal("", CommandLine.Parse(new[] { "--check-content" }).Options!.CheckContent);
        Assert.Equal("my/content", CommandLine.Parse(new[] { "--check-content", "my/content" }).Options!.CheckContent);
        Assert.Equal("", CommandLine.Parse(new[] { "--check-content", "--headless" }).Options!.CheckContent);
        Assert.Null(CommandLine.Parse(new[] { "--level", "2" }).Options!.CheckContent);
    }

    [Fact]
    public void CheckContentExitsZeroOnTheShippedContentAndOneOnATypo()
    {
        var clean = new StringWriter();
        Assert.Equal(0, Program.CheckContent("", clean));
        Assert.EndsWith("no problems.", clean.ToString().TrimEnd());

        // The random suffix gives each run its own folder, so the recursive delete in the finally
        // block removes only what this test wrote.
        string dir = Path.Combine(Path.GetTempPath(), "curbside-cli-check-" + Guid.NewGuid().ToString("N"));
        try
        {
            Directory.CreateDirectory(Path.Combine(dir, "Levels"));
            // The misspelt "yaww" is the one mistake planted here; anything else the checker
            // objected to would break the "1 problem." ending expected below.
            File.WriteAllText(Path.Combine(dir, "Levels", "Level_1.json"), """
                { "title": "t", "ground": {}, "start": {}, "pieces": [ { "kind": "bay", "position": [0, 8], "yaww": 90 } ] }
                """);
            var output = new StringWriter();
            Assert.Equal(1, Program.CheckContent(dir, output));
            Assert.StartsWith($"{dir}/Levels/Level_1.json: pieces[0] (bay): unknown key \"yaww\" — did you mean \"yaw\"?", output.ToString());
            Assert.EndsWith("1 problem.", output.ToString().TrimEnd());
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Theory]
    [InlineData(new[] { "--demo" }, null)]
    [InlineData(new[] { "--demo", "list" }, "list")]
    [InlineData(new[] { "--demo", "--frames", "3" }, null)]
    [InlineData(new[] { "--demo", "list", "--frames", "3" }, "list")]
    public void TheDemoOptionNamesWhichDemo(string[] args, string? name)
    {
        var (o, error) = CommandLine.Parse(args);
        Assert.Null(error);
        Assert.True(o!.Demo);
        Assert.Equal(name, o.DemoName);
    }

    /// <summary>
    /// Cases cover unknown words, missing or out-of-range values, and options that clash or lack a
    /// partner: a screenshot needs a frame count, and "lists" fails where "list" is accepted.
    /// </summary>
    [Theory]
    [InlineData("--write-format-doc")]
    [InlineData("--bogus")]
    [InlineData("stray")]
    [InlineData("--level")]
    [InlineData("--level", "0")]
    [InlineData("--level", "three")]
    [InlineData("--frames", "-2")]
    [InlineData("--bench", "0")]
    [InlineData("--bench", "NaN")]
    [InlineData("--data-dir")]
    [InlineData("--data-dir", "--headless")]
    [InlineData("--screenshot", "a.png")]
    [InlineData("--screenshot", "a.png", "--frames", "3", "--headless")]
    [InlineData("--record", "a", "--replay", "b")]
    [InlineData("--demo", "--level", "2")]
    [InlineData("--demo", "lists")]
    public void ABadCommandLineIsRefusedWithTheReason(params string[] args)
    {
        var (o, error) = CommandLine.Parse(args);
        Assert.Null(o);
        Assert.False(string.IsNullOrWhiteSpace(error));
    }

    [Fact]
    public void ABadOptionPrintsTheUsageAndExitsNonZero()
    {
        var err = new StringWriter();
        // The error stream belongs to the whole process, so the old writer is kept and put back
        // even if the call throws; otherwise later output would land in this test's buffer.
        var old = Console.Error;
        Console.SetError(err);
        int code;
        try
        {
            code = Program.Main(new[] { "--fly" });
        }
        finally
        {
            Console.SetError(old);
        }
        Assert.NotEqual(0, code);
        Assert.Contains("unknown option '--fly'", err.ToString());
        Assert.Contains("usage: Curbside", err.ToString());
    }

    /// <summary>
    /// The rank is the fraction times the count, rounded up, in sorted order. Five values at 0.5
    /// give 2.5, so the third smallest, 3; taking the third as listed would give 2. Twenty values
    /// at 0.95 give rank 19, so the outlier 100 is not picked.
    /// </summary>
    [Theory]
    [InlineData(new[] { 5.0, 1, 2, 3, 4 }, 0.5, 3.0)]
    [InlineData(new[] { 1.0, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14, 15, 16, 17, 18, 19, 100 }, 0.95, 19.0)]
    [InlineData(new[] { 7.0 }, 0.95, 7.0)]
    public void PercentilesTakeTheNearestRank(double[] values, double fraction, double expected) =>
        Assert.Equal(expected, FrameStats.Percentile(values, fraction));
}
