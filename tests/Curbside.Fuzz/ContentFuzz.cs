/*
 * Loads the good sample files, damages one copy per case with FileDamage and hands it to the
 * reader for its format. Run goes through the formats in turn, Check runs each case on a worker
 * with a time limit, and Read turns what the reader did into an outcome and an optional fault.
 * Preferences go through a real store in a temporary folder, while the other formats are parsed
 * from text in memory. Cases run one after another because they share that folder, and a hang ends
 * the run.
 */
using System.Text;
using Curbside.Engine;
using Curbside.Game;

namespace Curbside.Fuzz;

/// <summary>What became of one damaged file.</summary>
public readonly record struct FuzzCase(int Index, string Format, string Sample, string Damage, string Outcome, string? Fault)
{
    /// <summary>
    /// A null Fault means the case passed. Outcome alone does not tell, as a "rejected" case still
    /// carries a fault when its message lacks the file name.
    /// </summary>
    public override string ToString() => $"case {Index}: {Format} {Sample}, {Damage}: {Fault ?? Outcome}";
}

/// <summary>
/// Feeds damaged copies of the level, car, ads, promotion and preferences files to their readers. Every case
/// must end in a valid load or in a clear message that names the file; an unhandled exception or a
/// reader that does not come back within a few seconds is a fault.
/// </summary>
public static class ContentFuzz
{
    /// <summary>
    /// Each name here needs an entry with at least one file in the samples that Run builds, and a
    /// branch in Read, whose default takes anything else as preferences.
    /// </summary>
    public static readonly string[] Formats = { "level", "car", "ads", "promotion", "preferences" };

    private static readonly TimeSpan s_limit = TimeSpan.FromSeconds(10);

    public static List<FuzzCase> Run(int cases, int seed, Action<FuzzCase>? seen = null)
    {
        var content = AssetStore.DefaultContentRoot();
        var samples = new Dictionary<string, (string Name, byte[] Bytes)[]>
        {
            ["level"] = Load(Path.Combine(content, "Levels")),
            ["car"] = Load(Path.Combine(content, "Cars")),
            ["ads"] = Load(Path.Combine(content, "Settings")).Where(f => f.Name == "Ads.json").ToArray(),
            ["promotion"] = Load(Path.Combine(content, "Settings")).Where(f => f.Name == "Promotion.json").ToArray(),
            ["preferences"] = new[] { ("preferences.json", GoodPreferences()) },
        };
        string dir = Path.Combine(Path.GetTempPath(), $"curbside-fuzz-{Environment.ProcessId}-{seed}");
        var results = new List<FuzzCase>();
        try
        {
            for (int i = 0; i < cases; i++)
            {
                var rng = new Random(HashCode.Combine(seed, i));
                // Formats take turns, so case 7 is 7 % 5 = 2, "ads", and preferences first come up
                // at case 4.
                string format = Formats[i % Formats.Length];
                var pool = samples[format];
                var (name, good) = pool[rng.Next(pool.Length)];
                var (damage, bytes) = FileDamage.Damage(good, rng);
                var result = Check(i, format, name, damage, bytes, dir);
                results.Add(result);
                seen?.Invoke(result);
                // The timed-out worker is not cancelled and may still be using the folder, so a
                // further case could collide with it.
                if (result.Outcome == "hang") break; // the stuck reader still runs; stop here
            }
        }
        finally
        {
            // A run with no preferences case never makes the folder. The exception for a missing
            // directory is an IOException too, so it is swallowed here along with files still in
            // use.
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
        return results;
    }

    /// <summary>One case, on a worker so that a reader that never returns is caught.</summary>
    public static FuzzCase Check(int index, string format, string sample, string damage, byte[] bytes, string dir)
    {
        // Read turns exceptions into a "crash" result, so reading work.Result below gives a tuple
        // instead of rethrowing a reader's error.
        var work = Task.Run(() => Read(format, sample, bytes, dir));
        if (!work.Wait(s_limit)) return new FuzzCase(index, format, sample, damage, "hang", $"no answer within {s_limit.TotalSeconds} s");
        var (outcome, fault) = work.Result;
        return new FuzzCase(index, format, sample, damage, outcome, fault);
    }

    private static (string Outcome, string? Fault) Read(string format, string sample, byte[] bytes, string dir)
    {
        string file = $"fuzz/{sample}";
        // Bytes that are not valid UTF-8 become replacement characters instead of throwing, so
        // binary damage still reaches the text readers. Preferences get the raw bytes.
        string text = Encoding.UTF8.GetString(bytes);
        try
        {
            switch (format)
            {
                case "level":
                    try
                    {
                        LevelReader.Parse(file, text);
                        return ("loaded", null);
                    }
                    catch (LevelFormatException e)
                    {
                        return Named(e.Message, file);
                    }
                case "car":
                    try
                    {
                        CarModelReader.Parse(file, text);
                        return ("loaded", null);
                    }
                    catch (CarModelFormatException e)
                    {
                        return Named(e.Message, file);
                    }
                case "ads":
                    // No exception type counts as a rejection here: this reader has to return for
                    // damaged text, and whatever it throws ends up as a crash below.
                    AdsSettingsFile.Parse(text, file);
                    return ("loaded", null);
                case "promotion":
                    try
                    {
                        PromotionCatalogueReader.Parse(file, text);
                        return ("loaded", null);
                    }
                    catch (PromotionFormatException e)
                    {
                        return Named(e.Message, file);
                    }
                default:
                    return Preferences(bytes, dir);
            }
        }
        catch (Exception e)
        {
            // The inner catches take each reader's own format exception first, so what arrives
            // here is an exception the reader did not turn into a message.
            return ("crash", $"unhandled {e.GetType().Name}: {e.Message}");
        }
    }

    private static (string, string?) Named(string message, string file) =>
        message.Contains(file, StringComparison.Ordinal) ? ("rejected", null) : ("rejected", $"the message does not name the file: {message}");

    /// <summary>The store opens whatever is in the file, keeps playing, and its next save reads back whole.</summary>
    private static (string, string?) Preferences(byte[] bytes, string dir)
    {
        // Starts from an empty folder, or a set-aside file from an earlier case would make this
        // one look rejected.
        if (Directory.Exists(dir)) Directory.Delete(dir, true);
        Directory.CreateDirectory(dir);
        File.WriteAllBytes(Path.Combine(dir, PreferencesStore.FileName), bytes);
        bool setAside;
        using (var store = PreferencesStore.Open(dir))
        {
            if (store.SaveProblem is { } p) return ("crash", $"a damaged file cost the saving: {p}");
            // Looked up before the new save, so it reflects only what opening the damaged file
            // did.
            setAside = Directory.GetFiles(dir, "*.corrupt-*").Length > 0;
            store.SetInt("FuzzCheck", 42);
            store.Flush();
            if (store.SaveProblem is { } q) return ("crash", $"the save after a damaged file failed: {q}");
        }
        // The first store is disposed by now, so 42 can only come from what was written to disk.
        using var again = PreferencesStore.Open(dir);
        if (again.GetInt("FuzzCheck") != 42) return ("crash", "the save after a damaged file did not read back");
        return (setAside ? "rejected" : "loaded", null);
    }

    /// <summary>
    /// Sorted by ordinal name because the file system promises no order, and the random index into
    /// this list would otherwise pick different files on different machines.
    /// </summary>
    private static (string Name, byte[] Bytes)[] Load(string folder) =>
        Directory.GetFiles(folder, "*.json").OrderBy(f => f, StringComparer.Ordinal)
            .Select(f => (Path.GetFileName(f), File.ReadAllBytes(f))).ToArray();

    /// <summary>
    /// The sample is written by the store itself, so it follows the store's current format. It
    /// holds both numbers and strings, which gives the damage kinds that look for either a target.
    /// </summary>
    private static byte[] GoodPreferences()
    {
        string dir = Path.Combine(Path.GetTempPath(), $"curbside-fuzz-sample-{Environment.ProcessId}");
        try
        {
            using (var s = PreferencesStore.Open(dir))
            {
                s.SetInt("LevelsUnlocked", 12);
                s.SetInt("Sel_Car", 2);
                s.SetInt("c2_unlock", 1);
                s.SetInt("c3_unlock", 0);
                s.SetInt("Controller", 2);
                s.SetInt("StarsOfLevelNoLevel 3", 3);
                s.SetString("CurrentCar", "Jeep");
                s.SetString("Settings.Font", "DejaVu Sans");
                s.Flush();
            }
            // Read only after the using block has closed the store, and before the finally removes
            // the folder.
            return File.ReadAllBytes(Path.Combine(dir, PreferencesStore.FileName));
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
