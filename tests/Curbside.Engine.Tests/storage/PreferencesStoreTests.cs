using System.Diagnostics;
using System.Text.Json;

namespace Curbside.Engine.Tests;

public sealed class PreferencesStoreTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "curbside-prefs-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    [Fact]
    public void ValuesSurviveReopeningAndAbsentKeysReadTheirDefault()
    {
        var a = PreferencesStore.Open(_dir);
        a.SetInt("LevelsUnlocked", 7);
        a.SetString("CurrentCar", "Jeep");
        a.Flush();

        var b = PreferencesStore.Open(_dir);
        Assert.Equal(7, b.GetInt("LevelsUnlocked"));
        Assert.Equal("Jeep", b.GetString("CurrentCar", "None"));
        Assert.Equal(0, b.GetInt("Nothing"));
        Assert.Equal("None", b.GetString("Nothing", "None"));
        Assert.True(b.HasKey("CurrentCar"));
        Assert.False(b.HasKey("Nothing"));
    }

    [Fact]
    public void ChangesReachTheDiskAtTheEndOfTheFrame()
    {
        var store = PreferencesStore.Open(_dir);
        var rt = new Runtime(new RuntimeOptions { Preferences = store });
        store.SetInt("Controller", 3);
        Assert.False(File.Exists(store.FilePath));
        rt.RunFrame(1f / 60f);
        Assert.Equal(3, PreferencesStore.Open(_dir).GetInt("Controller"));
        int writes = store.WriteCount;
        rt.RunFrame(1f / 60f);
        Assert.Equal(writes, store.WriteCount); // nothing changed, nothing written
    }

    [Theory]
    [InlineData("{ this is not json")]
    [InlineData("")]
    [InlineData("{\"version\":1,\"ints\":{\"a\":\"text\"},\"strings\":{}}")]
    [InlineData("{\"version\":1}")]
    public void ACorruptFileIsKeptAsideLoggedAndTheGameStartsFromDefaults(string content)
    {
        Directory.CreateDirectory(_dir);
        string file = Path.Combine(_dir, PreferencesStore.FileName);
        File.WriteAllText(file, content);
        using var log = Log.Capture();

        var store = PreferencesStore.Open(_dir);

        Assert.False(store.HasKey("a"));
        Assert.Equal(content, File.ReadAllText(file + ".corrupt-1"));
        var warning = Assert.Single(log.Lines, l => l.Level == LogLevel.Warning);
        Assert.Contains(file, warning.Text);
        store.SetInt("LevelsUnlocked", 1);
        store.Flush();
        Assert.Equal(1, PreferencesStore.Open(_dir).GetInt("LevelsUnlocked"));
    }

    [Fact]
    public void AnIntegerAndAStringUnderOneKeyReplaceEachOther()
    {
        var s = PreferencesStore.InMemory();
        s.SetInt("k", 1);
        s.SetString("k", "one");
        Assert.Equal(0, s.GetInt("k"));
        Assert.Equal("one", s.GetString("k"));
    }

    [Fact]
    public void AProcessKilledWhileWritingNeverLeavesAHalfWrittenFile()
    {
        string writer = Path.Combine(AppContext.BaseDirectory, "Curbside.PrefsWriter.dll");
        Assert.True(File.Exists(writer), $"missing {writer}");
        string file = Path.Combine(_dir, PreferencesStore.FileName);
        var rng = new Random(7);
        for (int kill = 0; kill < 12; kill++)
        {
            using var p = Process.Start(new ProcessStartInfo("dotnet", new[] { writer, _dir })
            {
                RedirectStandardOutput = true,
                UseShellExecute = false,
            })!;
            Assert.Equal("ready", p.StandardOutput.ReadLine());
            // The first writer gets to finish one file however busy the machine is, so that
            // every later kill lands on a file being replaced.
            for (int wait = 0; kill == 0 && !File.Exists(file) && wait < 2000; wait++) Thread.Sleep(5);
            Thread.Sleep(20 + rng.Next(60));
            p.Kill(); // SIGKILL on Linux: no chance to tidy up
            p.WaitForExit();

            if (!File.Exists(file)) continue; // killed before the first rename
            using var doc = JsonDocument.Parse(File.ReadAllBytes(file));
            var ints = doc.RootElement.GetProperty("ints");
            var strings = doc.RootElement.GetProperty("strings");
            int round = ints.GetProperty("key0").GetInt32();
            Assert.Equal(40, ints.EnumerateObject().Count());
            Assert.All(ints.EnumerateObject(), v => Assert.Equal(round, v.Value.GetInt32()));
            Assert.All(strings.EnumerateObject(), v => Assert.EndsWith("x" + round, v.Value.GetString()));
            // The store itself reads it back whole.
            Assert.Equal(round, PreferencesStore.Open(_dir).GetInt("key39"));
        }
        Assert.True(File.Exists(file));
    }
}
