using System.Text;
using System.Text.Json;

namespace Curbside.Engine;

/// <summary>
/// Integer and string values under string keys, kept across runs in one file in the data folder.
/// <para>
/// Changes reach the disk at the end of the frame in which they were made (and at once on
/// <see cref="Flush"/>): a new temporary file of this process is written and flushed, renamed over
/// the old one and the folder is synced, so a crash or a kill leaves either the old file or the new
/// one, never an empty or torn one. One process writes a folder at a time, holding an advisory lock
/// on <see cref="LockFileName"/>; a second game on the same folder reads the progress and plays on
/// without saving.
/// </para>
/// <para>
/// A value that does not read falls back alone, with a warning naming it; a file that does not read
/// at all is set aside and the game starts from defaults; either way the file as it was is kept
/// under a new name. A file that cannot be opened, or a folder that cannot be written, costs the
/// run its saving but never the player's file: the reason is in <see cref="SaveProblem"/> for the
/// screen and in the log once, failed writes are retried with a growing pause and the changes stay
/// in memory until one succeeds.
/// </para>
/// </summary>
public sealed class PreferencesStore : IDisposable
{
    public const string FileName = "preferences.json";
    public const string LockFileName = "preferences.lock";

    /// <summary>Pauses between failed writes, in seconds of real time; the last one repeats.</summary>
    private static readonly double[] s_retryPauses = { 1, 2, 4, 8, 15, 30, 60 };

    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _strings = new(StringComparer.Ordinal);
    private readonly StorageFiles _files;
    private readonly string? _folder;
    private IDisposable? _lock;
    private bool _dirty;
    private bool _disposed;

    // Why this run never writes the file (another window owns the folder, the file cannot be
    // read, a damaged file could not be kept aside); null while writing may work.
    private string? _readOnlyReason;

    // The file as it was read (null: there was none), to tell whether another game changed it
    // before this one managed to take the lock.
    private byte[]? _loaded;
    private string? _problemReason;
    private double _now;
    private double _nextAttempt;
    private int _failures;

    private PreferencesStore(string? folder, StorageFiles files)
    {
        _folder = folder;
        _files = files;
        FilePath = folder is null ? null : Path.Combine(folder, FileName);
    }

    /// <summary>The file behind the store; null for a store that lives in memory only.</summary>
    public string? FilePath { get; }

    /// <summary>The data folder the store keeps its file in; null for a store in memory.</summary>
    public string? Folder => _folder;

    /// <summary>Number of times the file has been written.</summary>
    public int WriteCount { get; private set; }

    /// <summary>
    /// Why progress cannot be saved, as the player is told it ("Progress can't be saved: DIR:
    /// reason"); null while saving works.
    /// </summary>
    public string? SaveProblem { get; private set; }

    /// <summary>How many times saving has started to fail, so a notice can show each problem once.</summary>
    public int ProblemCount { get; private set; }

    /// <summary>True when this run will not write the file at all.</summary>
    public bool IsReadOnly => _readOnlyReason is not null;

    /// <summary>True while changes wait for a write that has not succeeded yet.</summary>
    public bool HasUnsavedChanges => _dirty;

    /// <summary>The temporary file this process writes before renaming it over the real one.</summary>
    internal string? TempPath => FilePath is null ? null : $"{FilePath}.{Environment.ProcessId}.tmp";

    public static PreferencesStore InMemory() => new(null, StorageFiles.Real);

    /// <summary>Opens (or starts) the store in <paramref name="folder"/>. Never throws: problems are logged and kept in <see cref="SaveProblem"/>.</summary>
    public static PreferencesStore Open(string folder) => Open(folder, StorageFiles.Real);

    internal static PreferencesStore Open(string folder, StorageFiles files)
    {
        string full;
        try
        {
            full = Path.GetFullPath(folder);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            full = folder;
        }
        var store = new PreferencesStore(full, files);
        store.OpenFolder();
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

    /// <summary>The keys that hold whole numbers.</summary>
    public IEnumerable<string> IntKeys => _ints.Keys;

    /// <summary>The keys that hold texts.</summary>
    public IEnumerable<string> StringKeys => _strings.Keys;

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

    /// <summary>Called at the end of every frame with the real time: writes when something changed and a retry is due.</summary>
    internal void FlushIfChanged(double realTime)
    {
        _now = realTime;
        if (_dirty && realTime >= _nextAttempt) Flush();
    }

    /// <summary>
    /// Writes the store to its file now, atomically. A failure is reported once (log and
    /// <see cref="SaveProblem"/>); the values stay in memory and the end of a later frame tries
    /// again after a pause.
    /// </summary>
    public void Flush()
    {
        if (FilePath is null)
        {
            _dirty = false;
            return;
        }
        if (_disposed || _readOnlyReason is not null) return;
        if (_lock is null && !TryTakeLock(out string? why))
        {
            if (_readOnlyReason is null) Failed(why);
            return;
        }
        try
        {
            Write();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Failed(e.Message);
            return;
        }
        _dirty = false;
        WriteCount++;
        _failures = 0;
        _nextAttempt = 0;
        if (SaveProblem is not null)
        {
            SaveProblem = null;
            _problemReason = null;
            Log.Info($"Progress is saved again in {_folder}.");
        }
    }

    /// <summary>Lets go of the folder's writer lock. Changes made afterwards stay in memory.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (_dirty && FilePath is not null)
            Log.Error($"Progress of this run was not saved in {_folder}: {_readOnlyReason ?? _problemReason ?? "the game closed before it could be written"}.");
        _lock?.Dispose();
        _lock = null;
    }

    private void Write() => WriteReplacing(_files, _folder!, FilePath!, TempPath!, Serialize());

    /// <summary>
    /// Writes <paramref name="bytes"/> to <paramref name="path"/> the way the store writes itself:
    /// into a new temporary file beside it, flushed, then renamed over the old file, so a crash or
    /// a kill leaves either the old file or the new one, never half of one. Throws
    /// <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/> when it cannot.
    /// </summary>
    public static void WriteAtomically(string path, byte[] bytes)
    {
        string full = Path.GetFullPath(path);
        string folder = Path.GetDirectoryName(full) ?? ".";
        StorageFiles.Real.CreateFolder(folder);
        WriteReplacing(StorageFiles.Real, folder, full, $"{full}.{Environment.ProcessId}.tmp", bytes);
    }

    private static void WriteReplacing(StorageFiles files, string folder, string path, string tmp, byte[] bytes)
    {
        try
        {
            // Left by an earlier process of the same number, or planted: the entry itself goes (a
            // link is removed, never followed) and the file is created anew, exclusively.
            if (files.Exists(tmp) || IsLink(tmp)) files.Delete(tmp);
            files.WriteNew(tmp, bytes);
            files.Replace(tmp, path);
        }
        catch
        {
            TryDelete(files, tmp); // a disk that filled up mid-write leaves no partial file behind
            throw;
        }
        try
        {
            files.SyncFolder(folder);
        }
        catch (IOException e)
        {
            Log.Warning($"{path} was written but the folder could not be synced: {e.Message}");
        }
    }

    private void Failed(string? reason)
    {
        _nextAttempt = _now + s_retryPauses[Math.Min(_failures, s_retryPauses.Length - 1)];
        _failures++;
        Problem(reason ?? "the file could not be written");
    }

    private void Problem(string reason)
    {
        if (SaveProblem is not null) return; // told once per problem
        _problemReason = reason;
        SaveProblem = $"Progress can't be saved: {_folder}: {reason}";
        ProblemCount++;
        Log.Error(SaveProblem);
    }

    private void ReadOnly(string reason)
    {
        _readOnlyReason = reason;
        _lock?.Dispose();
        _lock = null;
        Problem(reason);
    }

    private void OpenFolder()
    {
        string folder = _folder!;
        try
        {
            _files.CreateFolder(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            string reason = _files.Exists(folder) ? "it is a file, not a folder" : e.Message;
            Problem(reason);
            return; // nothing to read; writes try again later
        }

        if (!TryTakeLock(out string? lockProblem, checkUnchanged: false) && _readOnlyReason is null) Problem(lockProblem!);
        Load();
    }

    /// <summary>Takes the writer lock; false with the reason when it cannot be had.</summary>
    private bool TryTakeLock(out string? problem, bool checkUnchanged = true)
    {
        problem = null;
        string folder = _folder!;
        try
        {
            _files.CreateFolder(folder);
            _lock = _files.TryLock(Path.Combine(folder, LockFileName));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problem = _files.Exists(folder) ? "it is a file, not a folder" : e.Message;
            return false;
        }
        if (_lock is null)
        {
            ReadOnly("another Curbside window is using this folder; this one plays on without saving");
            return false;
        }
        if (checkUnchanged && !FileIsAsLoaded())
        {
            ReadOnly("another Curbside window saved progress here in the meantime; this one plays on without saving");
            return false;
        }
        // Only the lock holder writes, so temporary files still lying about are from killed runs.
        try
        {
            foreach (string stale in _files.Files(folder, FileName + "*.tmp")) TryDelete(stale);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
        return true;
    }

    private bool FileIsAsLoaded()
    {
        try
        {
            bool exists = _files.Exists(FilePath!);
            if (!exists) return _loaded is null;
            return _loaded is not null && _files.Read(FilePath!).AsSpan().SequenceEqual(_loaded);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    private void Load()
    {
        string path = FilePath!;
        byte[] bytes;
        try
        {
            if (!_files.Exists(path)) return;
            bytes = _files.Read(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Not the same as a damaged file: the player's progress may be fine, so it is neither
            // set aside nor written over.
            ReadOnly($"{FileName} cannot be read ({e.Message}); it is left as it is");
            return;
        }
        _loaded = bytes;

        var bad = new List<string>();
        string? broken = null;
        try
        {
            Read(bytes, bad);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or DecoderFallbackException)
        {
            broken = e.Message;
        }
        if (broken is null && bad.Count == 0) return;

        if (broken is not null)
        {
            _ints.Clear();
            _strings.Clear();
            if (KeepAside(move: true) is { } aside)
                Log.Warning($"Preferences file {path} could not be read ({broken}); it was kept as {aside} and the game starts from defaults.");
            else
                Log.Warning($"Preferences file {path} could not be read ({broken}); the game starts from defaults and leaves the file as it is.");
            return;
        }

        string? copy = KeepAside(move: false);
        string kept = copy is null ? "the file is left as it is" : $"the file as it was is kept as {copy}";
        foreach (string problem in bad)
            Log.Warning($"Preferences file {path}: {problem}; it falls back to its default ({kept}).");
    }

    /// <summary>Reads the file's values, collecting the entries that do not read; throws when the file as a whole does not.</summary>
    private void Read(byte[] bytes, List<string> bad)
    {
        ReadOnlyMemory<byte> json = bytes;
        if (bytes.AsSpan().StartsWith("\uFEFF"u8)) json = json[3..];
        using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { MaxDepth = 16 });
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new JsonException($"the file holds {Describe(root)}, not an object");
        bool hasInts = root.TryGetProperty("ints", out var ints);
        bool hasStrings = root.TryGetProperty("strings", out var strings);
        if (!hasInts && !hasStrings) throw new JsonException("the file has neither an \"ints\" nor a \"strings\" table");

        if (hasInts && ints.ValueKind != JsonValueKind.Object) bad.Add($"the \"ints\" table is {Describe(ints)}, not an object, so every whole number");
        else if (hasInts)
        {
            foreach (var p in ints.EnumerateObject())
            {
                if (p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out int v)) _ints[p.Name] = v;
                else bad.Add($"\"{p.Name}\" holds {Describe(p.Value)}, not a whole number within ±2147483647");
            }
        }
        if (hasStrings && strings.ValueKind != JsonValueKind.Object) bad.Add($"the \"strings\" table is {Describe(strings)}, not an object, so every text");
        else if (hasStrings)
        {
            foreach (var p in strings.EnumerateObject())
            {
                if (_ints.ContainsKey(p.Name)) bad.Add($"\"{p.Name}\" is both a whole number and a text; the text");
                else if (p.Value.ValueKind == JsonValueKind.String) _strings[p.Name] = p.Value.GetString()!;
                else bad.Add($"\"{p.Name}\" holds {Describe(p.Value)}, not a text,");
            }
        }
    }

    private static string Describe(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "a list",
        JsonValueKind.String => "a text",
        JsonValueKind.Number => Shorten(e.GetRawText()),
        JsonValueKind.True or JsonValueKind.False => "true/false",
        _ => "null",
    };

    private static string Shorten(string s) => s.Length <= 24 ? s : s[..21] + "...";

    /// <summary>
    /// Keeps the file under a free ".corrupt-N" name (moving it, or copying it when the good values
    /// are kept). Null when that cannot be done, in which case the run never writes over the file.
    /// </summary>
    private string? KeepAside(bool move)
    {
        string path = FilePath!;
        if (_lock is null)
        {
            // Without the lock the file belongs to another window, or the folder cannot be written.
            ReadOnly($"{FileName} is damaged and cannot be set aside now; it is left as it is");
            return null;
        }
        for (int i = 1; i < 1000; i++)
        {
            string aside = $"{path}.corrupt-{i}";
            if (_files.Exists(aside)) continue;
            try
            {
                if (move) _files.Move(path, aside);
                else _files.Copy(path, aside);
                return aside;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                if (_files.Exists(aside) && !move) continue; // taken in the meantime
                ReadOnly($"{FileName} is damaged and cannot be set aside ({e.Message}); it is left as it is");
                return null;
            }
        }
        ReadOnly($"{FileName} is damaged and there are too many set-aside copies already; it is left as it is");
        return null;
    }

    private static bool IsLink(string path)
    {
        try
        {
            return new FileInfo(path).LinkTarget is not null;
        }
        catch (IOException)
        {
            return false;
        }
    }

    private void TryDelete(string path) => TryDelete(_files, path);

    private static void TryDelete(StorageFiles files, string path)
    {
        try
        {
            files.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }

    /// <summary>
    /// The file's text: the version, then the ints and the strings sorted by key, indented. Written
    /// straight to a JSON writer: the first save of a run (often in the first frame) need not
    /// prepare a whole serializer.
    /// </summary>
    private byte[] Serialize()
    {
        var buffer = new System.Buffers.ArrayBufferWriter<byte>(256 + 48 * (_ints.Count + _strings.Count));
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("version", 1);
            w.WriteStartObject("ints");
            foreach (var key in SortedKeys(_ints.Keys)) w.WriteNumber(key, _ints[key]);
            w.WriteEndObject();
            w.WriteStartObject("strings");
            foreach (var key in SortedKeys(_strings.Keys)) w.WriteString(key, _strings[key]);
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return buffer.WrittenSpan.ToArray();
    }

    private static string[] SortedKeys(IEnumerable<string> keys)
    {
        var sorted = keys.ToArray();
        Array.Sort(sorted, StringComparer.Ordinal);
        return sorted;
    }
}
