/*
 * Checks that preferences on disk stay whole when the process saving them is killed. Writer starts
 * a separate process that saves in a loop and prints "ready" and "saved" lines; the tests wait for
 * the first, kill it after a random delay, and pass the file to AssertWhole. One test compares the
 * file with the last save reported, the other runs two processes on one folder while a thread
 * keeps reading. Rounds share a folder, so each process starts from what the last kill left.
 */
using System.Diagnostics;
using System.Text.Json;

namespace Curbside.Engine.Tests;

/// <summary>
/// Processes that save in a loop, killed with SIGKILL at random moments. The default run kills a
/// few dozen times; CURBSIDE_KILL_ROUNDS=200 (or more) asks for a longer one.
/// </summary>
public sealed class PreferencesKillTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "curbside-kill-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Text that is not a number, zero and negative values all fall back to the default.
    /// </summary>
    private static int Rounds(int byDefault) =>
        int.TryParse(Environment.GetEnvironmentVariable("CURBSIDE_KILL_ROUNDS"), out int n) && n > 0 ? n : byDefault;

    private string File_ => Path.Combine(_dir, PreferencesStore.FileName);

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    [Fact]
    public void AKilledWriterLeavesAWholeFileThatHoldsEveryLevelItReportedSaved()
    {
        // A fixed seed repeats the delays, though where in a save the kill lands still varies from
        // run to run.
        var rng = new Random(7);
        int rounds = Rounds(16), killedMidRun = 0;
        for (int kill = 0; kill < rounds; kill++)
        {
            using var writer = Writer.Start(_dir);
            Assert.StartsWith("ready writer", writer.WaitReady());
            writer.KillAfter(rng.Next(1, 60));
            // Read after the kill, when the output has been drained, so no reported save is
            // missed.
            int saved = writer.LastSaved();

            // A missing file is acceptable only if the process had not reported any save.
            if (!File.Exists(File_)) { Assert.Equal(0, saved); continue; }
            int round = AssertWhole(File.ReadAllBytes(File_));
            // The file may be ahead of the report, as the kill can fall between the save and its
            // printed line, but it may not be behind.
            Assert.True(round >= saved, $"kill {kill}: the game reported level {saved} saved, the file holds {round}");
            if (saved > 0) killedMidRun++;
            // A kill can leave one temporary file. More than one would mean that later processes
            // do not clear up after earlier ones.
            Assert.True(Directory.GetFiles(_dir, "*.tmp").Length <= 1, "temporary files pile up");
        }
        // Guards the test itself: with 16 rounds at least 9 kills must come after a save, or the
        // checks above would prove little.
        Assert.True(killedMidRun > rounds / 2, $"only {killedMidRun} of {rounds} kills landed while it was saving");
        using var store = PreferencesStore.Open(_dir);
        Assert.Null(store.SaveProblem);
        // No file may have been set aside as corrupt in any of the rounds.
        Assert.Empty(Directory.GetFiles(_dir, "*.corrupt-*"));
    }

    [Fact]
    public void TwoGamesOnOneFolderKilledTogetherNeverLeaveAnEmptyOrTornFile()
    {
        var rng = new Random(11);
        int rounds = Math.Max(4, Rounds(16) / 2);
        using var stop = new CancellationTokenSource();
        int reads = 0;
        // A failed assertion on the reader thread would not fail the test by itself, so its
        // message is kept here and checked after the thread has ended.
        string? readerFault = null;
        var reader = new Thread(() =>
        {
            // Another reader of the folder (a backup, a second game starting): it must never see an empty file.
            while (!stop.IsCancellationRequested)
            {
                try
                {
                    AssertWhole(File.ReadAllBytes(File_));
                    reads++;
                }
                catch (FileNotFoundException) { }
                catch (DirectoryNotFoundException) { }
                catch (Exception e) when (readerFault is null)
                {
                    readerFault = e.Message;
                }
            }
        });
        reader.Start();
        try
        {
            for (int kill = 0; kill < rounds; kill++)
            {
                using var a = Writer.Start(_dir);
                using var b = Writer.Start(_dir);
                string ra = a.WaitReady(), rb = b.WaitReady();
                // Both processes print a line starting with "ready", but just one of them may be
                // the writer of the folder.
                Assert.Single(new[] { ra, rb }, r => r.StartsWith("ready writer"));
                int first = rng.Next(1, 50);
                a.KillAfter(first);
                // The second delay counts from the first kill, so the other process runs on alone
                // for up to 19 ms.
                b.KillAfter(rng.Next(0, 20));
                Assert.NotEqual(0, new FileInfo(File_).Length);
                AssertWhole(File.ReadAllBytes(File_));
            }
        }
        finally
        {
            // The reader is stopped even when a round fails, and joined before its results are
            // read.
            stop.Cancel();
            reader.Join();
        }
        Assert.Null(readerFault);
        Assert.True(reads > 0);
    }

    /// <summary>Checks that a file is one writer's whole round; returns the round.</summary>
    private static int AssertWhole(byte[] bytes)
    {
        Assert.NotEmpty(bytes);
        using var doc = JsonDocument.Parse(bytes);
        var ints = doc.RootElement.GetProperty("ints");
        var strings = doc.RootElement.GetProperty("strings");
        int round = ints.GetProperty("LevelsUnlocked").GetInt32();
        // LevelsUnlocked and 40 more numbers hold the same round, and 40 strings end in it. In
        // round 7 every number is 7 and every string ends in "x7", so a mix of two rounds fails;
        // the "x" keeps 17 from passing as 7.
        Assert.Equal(41, ints.EnumerateObject().Count());
        Assert.All(ints.EnumerateObject(), v => Assert.Equal(round, v.Value.GetInt32()));
        Assert.Equal(40, strings.EnumerateObject().Count());
        Assert.All(strings.EnumerateObject(), v => Assert.EndsWith("x" + round, v.Value.GetString()));
        return round;
    }

    /// <summary>The writer process, with its output read as it comes.</summary>
    private sealed class Writer : IDisposable
    {
        private readonly Process _p;
        private readonly List<string> _lines = new();
        private readonly ManualResetEventSlim _ready = new();

        private Writer(Process p)
        {
            _p = p;
            p.OutputDataReceived += (_, e) =>
            {
                if (e.Data is null) return;
                // Output arrives on another thread, hence the lock. The line is stored before the
                // event is set, so WaitReady is sure to find it.
                lock (_lines) _lines.Add(e.Data);
                if (e.Data.StartsWith("ready")) _ready.Set();
            };
            p.BeginOutputReadLine();
        }

        public static Writer Start(string dir)
        {
            string dll = Path.Combine(AppContext.BaseDirectory, "Curbside.PrefsWriter.dll");
            Assert.True(File.Exists(dll), $"missing {dll}");
            var p = Process.Start(new ProcessStartInfo("dotnet", new[] { dll, dir })
            {
                RedirectStandardOutput = true,
                UseShellExecute = false,
            })!;
            return new Writer(p);
        }

        public string WaitReady()
        {
            Assert.True(_ready.Wait(TimeSpan.FromSeconds(30)), "the writer did not start");
            lock (_lines) return _lines.First(l => l.StartsWith("ready"));
        }

        public void KillAfter(int milliseconds)
        {
            if (milliseconds > 0) Thread.Sleep(milliseconds);
            _p.Kill(); // SIGKILL on Linux: no chance to tidy up
            // Without a time limit this also waits for the redirected output to be read to its
            // end, which LastSaved relies on.
            _p.WaitForExit();
        }

        /// <summary>The last round the writer reported saved before it died; 0 if none.</summary>
        public int LastSaved()
        {
            // The number follows the six characters of "saved ", so "saved 12" gives 12.
            lock (_lines)
                return _lines.Where(l => l.StartsWith("saved ")).Select(l => int.Parse(l.AsSpan(6))).LastOrDefault();
        }

        public void Dispose()
        {
            // Reached with a live process when an assertion fails before the kill; it must not
            // outlive the test.
            if (!_p.HasExited) _p.Kill();
            _p.Dispose();
            _ready.Dispose();
        }
    }
}
