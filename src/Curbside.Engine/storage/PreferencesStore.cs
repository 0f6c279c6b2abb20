using System.Text;
using System.Text.Json;

namespace Curbside.Engine;

/// <summary>
/// Integer and string values under string keys, kept across runs in one file. Changes reach the
/// disk at the end of the frame in which they were made (and at once on <see cref="Flush"/>), by
/// writing a temporary file, flushing it to the disk and renaming it over the old one, so a crash
/// never leaves half a file. A file that cannot be read is set aside and the game starts from
/// defaults.
/// </summary>
public sealed class PreferencesStore
{
    public const string FileName = "preferences.json";

    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _strings = new(StringComparer.Ordinal);
    private bool _dirty;

    private PreferencesStore(string? path)
    {
        FilePath = path;
    }

    /// <summary>The file behind the store; null for a store that lives in memory only.</summary>
    public string? FilePath { get; }

    /// <summary>Number of times the file has been written.</summary>
    public int WriteCount { get; private set; }

    public static PreferencesStore InMemory() => new(null);

    /// <summary>Opens (or starts) the store in <paramref name="folder"/>.</summary>
    public static PreferencesStore Open(string folder)
    {
        Directory.CreateDirectory(folder);
        var store = new PreferencesStore(Path.Combine(folder, FileName));
        store.Load();
        return store;
    }

    /// <summary>
    /// The user's data folder: CURBSIDE_DATA_DIR if set, else $XDG_DATA_HOME/curbside, else
    /// ~/.local/share/curbside.
    /// </summary>
    public static string DefaultFolder()
    {
        string? own = Environment.GetEnvironmentVariable("CURBSIDE_DATA_DIR");
        if (!string.IsNullOrWhiteSpace(own)) return own;
        string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "curbside");
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, ".local", "share", "curbside");
    }

    public bool HasKey(string key) => _ints.ContainsKey(key) || _strings.ContainsKey(key);

    /// <summary>The integer under <paramref name="key"/>, or <paramref name="absent"/> when there is none.</summary>
    public int GetInt(string key, int absent = 0) => _ints.TryGetValue(key, out int v) ? v : absent;

    public string GetString(string key, string absent = "") => _strings.TryGetValue(key, out var v) ? v : absent;

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        _strings.Remove(key);
        if (_ints.TryGetValue(key, out int old) && old == value) return;
        _ints[key] = value;
        _dirty = true;
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        _ints.Remove(key);
        if (_strings.TryGetValue(key, out var old) && old == value) return;
        _strings[key] = value;
        _dirty = true;
    }

    internal void FlushIfChanged()
    {
        if (_dirty) Flush();
    }

    /// <summary>Writes the store to its file now, atomically. Failures are logged; the values stay in memory.</summary>
    public void Flush()
    {
        _dirty = false;
        if (FilePath is null) return;
        string tmp = FilePath + ".tmp";
        try
        {
            byte[] bytes = Serialize();
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            File.Move(tmp, FilePath, overwrite: true);
            WriteCount++;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _dirty = true;
            Log.Error($"Could not save preferences to {FilePath}: {e.Message}");
        }
    }

    private byte[] Serialize()
    {
        var doc = new StoredPreferences
        {
            Version = 1,
            Ints = new SortedDictionary<string, int>(_ints, StringComparer.Ordinal),
            Strings = new SortedDictionary<string, string>(_strings, StringComparer.Ordinal),
        };
        return JsonSerializer.SerializeToUtf8Bytes(doc, StoredPreferencesContext.Default.StoredPreferences);
    }

    private void Load()
    {
        if (FilePath is null || !File.Exists(FilePath)) return;
        try
        {
            byte[] bytes = File.ReadAllBytes(FilePath);
            var doc = JsonSerializer.Deserialize(bytes, StoredPreferencesContext.Default.StoredPreferences)
                ?? throw new JsonException("the file is empty");
            if (doc.Ints is null || doc.Strings is null) throw new JsonException("the file lacks its \"ints\" or \"strings\" table");
            foreach (var (k, v) in doc.Ints) _ints[k] = v;
            foreach (var (k, v) in doc.Strings)
            {
                if (v is null) throw new JsonException($"the string under \"{k}\" is null");
                _strings[k] = v;
            }
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or DecoderFallbackException)
        {
            _ints.Clear();
            _strings.Clear();
            string aside = SetAside(FilePath);
            Log.Warning($"Preferences file {FilePath} could not be read ({e.Message}); it was kept as {aside} and the game starts from defaults.");
        }
    }

    private static string SetAside(string path)
    {
        for (int i = 1; ; i++)
        {
            string aside = $"{path}.corrupt-{i}";
            if (File.Exists(aside)) continue;
            try
            {
                File.Move(path, aside);
            }
            catch (IOException)
            {
                return "(could not be moved)";
            }
            return aside;
        }
    }
}
