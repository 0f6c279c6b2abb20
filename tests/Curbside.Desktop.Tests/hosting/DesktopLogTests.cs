/*
 * Checks the desktop log from two sides: which levels reach the terminal, and how the log file
 * rolls over into a previous file at its byte bound. Each test works in a temporary folder of its
 * own, which Dispose deletes with everything written there.
 */
using Curbside.Engine;

namespace Curbside.Desktop.Tests;

public sealed class DesktopLogTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("curbside-log-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Theory]
    [InlineData(LogLevel.Info, false, false)]
    [InlineData(LogLevel.Warning, false, true)]
    [InlineData(LogLevel.Error, false, true)]
    [InlineData(LogLevel.Info, true, true)]
    public void TheTerminalShowsWarningsAndErrorsUnlessVerbose(LogLevel level, bool verbose, bool shown) =>
        Assert.Equal(shown, DesktopLog.ForTerminal(level, verbose));

    [Fact]
    public void TheLogFileKeepsEveryLineAndNeverGrowsPastTwiceItsBound()
    {
        // The "sub" folder does not exist yet, so the log file has to create it.
        string path = Path.Combine(_dir, "sub", DesktopLog.FileName);
        using (var file = new LogFile(path, maxBytes: 4096))
        {
            // A thousand lines of over 40 characters are many times 4096 bytes, so the file rolls
            // over repeatedly.
            for (int i = 0; i < 1000; i++) file.Write(new LogLine(LogLevel.Info, $"line {i} " + new string('x', 40)));
            Assert.True(new FileInfo(path).Length <= 4096);
            Assert.True(new FileInfo(file.PreviousPath).Length <= 4096);
        }
        // The newest lines are in the file, the ones just before them in the previous one.
        string[] current = File.ReadAllLines(path);
        Assert.EndsWith("[Info] line 999 " + new string('x', 40), current[^1]);
        string[] previous = File.ReadAllLines(path + ".1");
        // The number is the fifth word because two words stand before "[Info]" and "line". Finding
        // the number just below it at the end of the previous file shows that no line was lost in
        // the rollover.
        int firstNow = int.Parse(current[0].Split(' ')[4]);
        Assert.EndsWith($"line {firstNow - 1} " + new string('x', 40), previous[^1]);

        // A file left at its bound by an earlier run starts over, keeping that run's as the previous file.
        File.WriteAllText(path, new string('y', 5000));
        using (var again = new LogFile(path, maxBytes: 4096))
            again.Write(new LogLine(LogLevel.Warning, "fresh"));
        Assert.Single(File.ReadAllLines(path));
        Assert.Equal(5000, new FileInfo(path + ".1").Length);
    }
}
