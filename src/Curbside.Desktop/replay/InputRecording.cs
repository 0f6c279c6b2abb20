/*
 * Turns a run's starting conditions and per-frame input into JSON lines and reads them back for a
 * replay. RecordingWriter's constructor puts down the header line, then Write adds one line per
 * frame; both get their text from InputRecording, which keeps no state of its own. Read loads a
 * file, Parse checks it line by line, and bad content is reported as a RecordingFormatException
 * that names the line. RecordingHeader gathers the preferences worth keeping, and ApplyTo puts
 * them into the replay's store. WriteFrame and ParseFrame are two halves of one format, so a field
 * added to one needs its counterpart in the other.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;
using Curbside.Engine;

namespace Curbside.Desktop;

/// <summary>A recording or replay file that cannot be used: the message names the file and the line.</summary>
internal sealed class RecordingFormatException(string message) : Exception(message);

/// <summary>
/// What a recording starts from: the random seed, the level started directly, the preferences that
/// shape play, and (for a level run recorded in the middle of a session) the input held when it began.
/// </summary>
internal sealed record RecordingHeader(int Seed, int? Level, IReadOnlyDictionary<string, int> Preferences, bool Autopilot = false, InputFrame? Held = null,
    IReadOnlyDictionary<string, string>? TextPreferences = null)
{
    /// <summary>
    /// The reader accepts this number and no other, so raising it makes recordings written under
    /// the old number unreadable.
    /// </summary>
    public const int Version = 1;

    /// <summary>Integer preferences that change how a run plays (control mode, car, progress).</summary>
    public static readonly string[] PreferenceKeys = { "Controller", "Sel_Car", "LevelsUnlocked", "c2_unlock", "c3_unlock", "CurrentCar" };

    /// <summary>The player's settings (a prefix of the game's own) go with them: they may change how the car answers.</summary>
    public const string SettingsPrefix = "Settings.";

    /// <summary>The integer preferences of <paramref name="prefs"/> that a recording keeps.</summary>
    public static Dictionary<string, int> KeptPreferences(PreferencesStore prefs)
    {
        // HasKey leaves out preferences that were never set, so the recording doesn't turn "not
        // set" into a stored value.
        var kept = PreferenceKeys.Where(prefs.HasKey).ToDictionary(k => k, k => prefs.GetInt(k), StringComparer.Ordinal);
        // Settings are found by prefix rather than listed, so a new integer setting under
        // "Settings." is recorded without a change here.
        foreach (string k in prefs.IntKeys)
            if (k.StartsWith(SettingsPrefix, StringComparison.Ordinal)) kept[k] = prefs.GetInt(k);
        return kept;
    }

    /// <summary>The text settings of <paramref name="prefs"/> that a recording keeps: the key and button bindings, without which a remapped key would not drive in the replay.</summary>
    public static Dictionary<string, string> KeptTextPreferences(PreferencesStore prefs) =>
        prefs.StringKeys.Where(k => k.StartsWith(SettingsPrefix, StringComparison.Ordinal)).ToDictionary(k => k, k => prefs.GetString(k), StringComparer.Ordinal);

    /// <summary>Puts the recorded preferences into the store a replay plays with.</summary>
    public void ApplyTo(PreferencesStore prefs)
    {
        // This sets only the recorded keys. A key already in the store but absent from the
        // recording keeps its value, so what the replay starts from also depends on the store
        // passed in.
        foreach (var (k, v) in Preferences) prefs.SetInt(k, v);
        if (TextPreferences is not null)
            foreach (var (k, v) in TextPreferences) prefs.SetString(k, v);
    }
}

/// <summary>
/// The input of a run as JSON lines: a header line, then one line per frame with only what is
/// not at rest (for example <c>{"dt":0.016666668,"p":[640,360,1],"k":["W"]}</c>). Numbers are
/// written so they read back to the same bits, so a replay repeats the run exactly.
/// </summary>
internal static class InputRecording
{
    // ---- writing ----

    public static string HeaderLine(RecordingHeader h)
    {
        using var ms = new MemoryStream();
        // The inner block disposes the JSON writer before the stream is read. The writer buffers
        // its output, so taking the bytes any earlier could give a cut-off line.
        using (var w = new Utf8JsonWriter(ms))
        {
            w.WriteStartObject();
            w.WriteString("curbside", "input");
            w.WriteNumber("version", RecordingHeader.Version);
            w.WriteNumber("seed", h.Seed);
            // A null level is left out altogether, and ParseHeader turns the missing field back
            // into null.
            if (h.Level is int level) w.WriteNumber("level", level);
            if (h.Autopilot) w.WriteBoolean("autopilot", true);
            w.WriteStartObject("prefs");
            // Ordinal sorting makes the line independent of the dictionary's order and of the
            // machine's culture, so equal preferences give equal text.
            foreach (var (k, v) in h.Preferences.OrderBy(p => p.Key, StringComparer.Ordinal)) w.WriteNumber(k, v);
            w.WriteEndObject();
            // Null and empty are both written as no field. Reading gives back an empty dictionary
            // in either case, which ApplyTo treats the same way as null.
            if (h.TextPreferences is { Count: > 0 } texts)
            {
                w.WriteStartObject("prefsText");
                foreach (var (k, v) in texts.OrderBy(p => p.Key, StringComparer.Ordinal)) w.WriteString(k, v);
                w.WriteEndObject();
            }
            // The held input is nested in the frame format itself, so it goes through WriteFrame
            // here and the element overload of ParseFrame on reading.
            if (h.Held is { } held)
            {
                w.WritePropertyName("held");
                WriteFrame(w, held);
            }
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(ms.ToArray());
    }

    public static string FrameLine(InputFrame f)
    {
        using var ms = new MemoryStream();
        // Without a block, the using still disposes the JSON writer at the end of this statement,
        // so the stream is complete when the next line reads it.
        using (var w = new Utf8JsonWriter(ms)) WriteFrame(w, f);
        return Encoding.UTF8.GetString(ms.ToArray());
    }

    /// <summary>
    /// Writes one frame object into a writer the caller owns, so the same code serves a whole frame
    /// line and the "held" field inside the header. Apart from "dt", a field at rest is left out,
    /// and the defaults in ParseFrame must stand for the same resting values.
    /// </summary>
    private static void WriteFrame(Utf8JsonWriter w, InputFrame f)
    {
        {
            w.WriteStartObject();
            // The frame time is the one field written unconditionally, since ParseFrame refuses a
            // frame without it. The JSON writer throws on NaN or infinity, so the value must be
            // finite.
            w.WriteNumber("dt", f.FrameTime);
            if (f.Screen is { } s)
            {
                w.WriteStartArray("s");
                w.WriteNumberValue(s.Width);
                w.WriteNumberValue(s.Height);
                w.WriteEndArray();
            }
            // The button state travels as the third entry of the pointer. With no pointer there is
            // nowhere to put it, and the frame reads back as button up.
            if (f.Pointer is { } p)
            {
                w.WriteStartArray("p");
                w.WriteNumberValue(p.X);
                w.WriteNumberValue(p.Y);
                w.WriteNumberValue(f.PointerDown ? 1 : 0);
                w.WriteEndArray();
            }
            if (f.Keys.Count > 0)
            {
                w.WriteStartArray("k");
                // Keys are stored by enum name, not number, so reordering the enum leaves old
                // recordings valid, while renaming a member makes lines that use it unreadable.
                foreach (var k in f.Keys) w.WriteStringValue(k.ToString());
                w.WriteEndArray();
            }
            // The array has exactly four entries: stick, left trigger, right trigger, then a
            // nested list of buttons. The list is written even when empty, because the reader
            // insists on four.
            if (f.Gamepad is { } g)
            {
                w.WriteStartArray("g");
                w.WriteNumberValue(g.LeftStickX);
                w.WriteNumberValue(g.LeftTrigger);
                w.WriteNumberValue(g.RightTrigger);
                w.WriteStartArray();
                foreach (var b in g.Buttons) w.WriteStringValue(b.ToString());
                w.WriteEndArray();
                w.WriteEndArray();
            }
            if (f.Wheel != 0f) w.WriteNumber("w", f.Wheel);
            if (f.Tilt is { } t)
            {
                w.WriteStartArray("t");
                w.WriteNumberValue(t.X);
                w.WriteNumberValue(t.Y);
                w.WriteNumberValue(t.Z);
                w.WriteEndArray();
            }
            // Focus has three states: 1 for gained, 0 for lost, and no field when the frame
            // carries no focus change. Writing null as 0 would replay as a loss of focus.
            if (f.Focus is bool focus) w.WriteNumber("f", focus ? 1 : 0);
            w.WriteEndObject();
        }
    }

    // ---- reading ----

    public static (RecordingHeader Header, List<InputFrame> Frames) Read(string path)
    {
        string text;
        try
        {
            text = File.ReadAllText(path, new UTF8Encoding(false));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new RecordingFormatException($"{path}: cannot be read ({e.Message})");
        }
        // Splitting "header\nframe\n" gives three pieces, the last one empty. Parse skips blank
        // pieces, so a properly finished file yields no extra frame.
        var lines = text.Split('\n');
        // Every line the writer finishes ends with a newline, so the piece after the last one is
        // either empty or a line cut short when the run was killed.
        bool torn = lines.Length > 1 && lines[^1].Length > 0;
        // The flag only permits dropping the last line if it fails to parse. A complete last line
        // that merely lacks its newline is still kept as a frame.
        return Parse(path, lines, lastLineMayBeTorn: torn);
    }

    /// <summary>
    /// Reads the lines of a recording. With <paramref name="lastLineMayBeTorn"/>, a last frame line
    /// that does not read (the run was killed while writing it) is left out with a warning, so the
    /// replay runs up to the moment of the kill.
    /// </summary>
    public static (RecordingHeader Header, List<InputFrame> Frames) Parse(string name, IReadOnlyList<string> lines, bool lastLineMayBeTorn = false)
    {
        // The header is required before anything else is read, and the torn-line allowance doesn't
        // cover it: a damaged header makes the recording unusable.
        if (lines.Count == 0 || string.IsNullOrWhiteSpace(lines[0])) throw new RecordingFormatException($"{name} line 1: the file is empty; it should start with a header line {{\"curbside\":\"input\",...}}");
        var header = ParseHeader(name, lines[0].TrimEnd('\r'));
        var frames = new List<InputFrame>(lines.Count);
        for (int i = 1; i < lines.Count; i++)
        {
            // Lines were split on the newline alone, so a file saved with Windows line endings
            // still has a carriage return here.
            string line = lines[i].TrimEnd('\r');
            if (string.IsNullOrWhiteSpace(line)) continue;
            try
            {
                // The list index starts at 0 and reported lines at 1. Blank lines are skipped but
                // still counted, so the number matches what an editor shows.
                frames.Add(ParseFrame(name, i + 1, line));
            }
            catch (RecordingFormatException e) when (lastLineMayBeTorn && i == lines.Count - 1)
            {
                // The exception's message already begins with this same "name line n: " text from
                // Problem. It is stripped so that the warning names the place once.
                string where = $"{name} line {i + 1}: ";
                string why = e.Message.StartsWith(where, StringComparison.Ordinal) ? e.Message[where.Length..] : e.Message;
                Log.Warning($"{where}the last line is cut short ({why}); the replay ends with the frame before it.");
            }
        }
        return (header, frames);
    }

    private static RecordingHeader ParseHeader(string name, string line)
    {
        using var doc = Json(name, 1, line);
        var root = doc.RootElement;
        // The kind is tested before GetString because that call throws on a number or an object.
        // This check comes first so that an unrelated JSON file is reported as such, not as one
        // lacking a version.
        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("curbside", out var kind) || kind.ValueKind != JsonValueKind.String || kind.GetString() != "input")
            throw Problem(name, 1, "this is not a Curbside input recording (the header needs \"curbside\":\"input\")");
        // The version is settled before the other fields are looked at, so a recording of another
        // version is refused for that reason and not for a field this reader doesn't know.
        int version = Int(name, 1, root, "version", required: true)!.Value;
        if (version != RecordingHeader.Version) throw Problem(name, 1, $"version {version} is not supported (this build reads version {RecordingHeader.Version})");
        int seed = Int(name, 1, root, "seed", required: true)!.Value;
        int? level = Int(name, 1, root, "level", required: false);
        // A null level doesn't match this pattern, so a missing level passes while 0 and negative
        // numbers are refused.
        if (level is < 1) throw Problem(name, 1, $"level {level} is not a level number (1 or more)");
        bool autopilot = false;
        if (root.TryGetProperty("autopilot", out var ap))
        {
            if (ap.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) throw Problem(name, 1, "\"autopilot\" must be true or false");
            autopilot = ap.GetBoolean();
        }
        var prefs = new Dictionary<string, int>(StringComparer.Ordinal);
        if (root.TryGetProperty("prefs", out var p))
        {
            if (p.ValueKind != JsonValueKind.Object) throw Problem(name, 1, "\"prefs\" must be an object of whole numbers");
            foreach (var entry in p.EnumerateObject())
            {
                if (entry.Value.ValueKind != JsonValueKind.Number || !entry.Value.TryGetInt32(out int v))
                    throw Problem(name, 1, $"preference \"{entry.Name}\" must be a whole number");
                // Assigning by index lets a repeated name pass, with the later value winning; Add
                // would throw an ArgumentException instead of a format error.
                prefs[entry.Name] = v;
            }
        }
        var texts = new Dictionary<string, string>(StringComparer.Ordinal);
        if (root.TryGetProperty("prefsText", out var pt))
        {
            if (pt.ValueKind != JsonValueKind.Object) throw Problem(name, 1, "\"prefsText\" must be an object of texts");
            foreach (var entry in pt.EnumerateObject())
            {
                if (entry.Value.ValueKind != JsonValueKind.String) throw Problem(name, 1, $"preference \"{entry.Name}\" must be a text");
                texts[entry.Name] = entry.Value.GetString()!;
            }
        }
        InputFrame? held = null;
        if (root.TryGetProperty("held", out var h))
        {
            if (h.ValueKind != JsonValueKind.Object) throw Problem(name, 1, "\"held\" must be a frame object");
            held = ParseFrame(name, 1, h);
        }
        // Unknown names are refused rather than ignored, so a misspelt optional field can't
        // quietly change the replay. A new header field has to be added to this list as well as
        // read above.
        foreach (var prop in root.EnumerateObject())
            if (prop.Name is not ("curbside" or "version" or "seed" or "level" or "prefs" or "prefsText" or "autopilot" or "held"))
                throw Problem(name, 1, $"unknown field \"{prop.Name}\" in the header");
        return new RecordingHeader(seed, level, prefs, autopilot, held, texts);
    }

    private static InputFrame ParseFrame(string name, int n, string line)
    {
        using var doc = Json(name, n, line);
        // The document is disposed on return, so the frame must hold plain values only. Keeping a
        // JsonElement in it would fail when used later.
        return ParseFrame(name, n, doc.RootElement);
    }

    private static InputFrame ParseFrame(string name, int n, JsonElement root)
    {
        if (root.ValueKind != JsonValueKind.Object) throw Problem(name, n, "a frame must be a JSON object");
        // NaN means "not seen yet". Number refuses values that aren't finite, so NaN after the
        // loop can only mean that "dt" was missing.
        float dt = float.NaN;
        (int, int)? screen = null;
        Vector2? pointer = null;
        bool down = false;
        var keys = new List<Key>();
        GamepadFrame? pad = null;
        float wheel = 0f;
        Vector3? tilt = null;
        bool? focus = null;
        // Fields may come in any order. If one is repeated, the later value replaces the earlier,
        // except for "k", whose keys add up in the same list.
        foreach (var prop in root.EnumerateObject())
        {
            var v = prop.Value;
            switch (prop.Name)
            {
                case "dt":
                    dt = Number(name, n, v, "dt");
                    // Both ends are allowed, so 0 and 1 pass while -0.01 and 1.5 are refused.
                    if (dt < 0f || dt > 1f) throw Problem(name, n, $"frame time {dt.ToString(CultureInfo.InvariantCulture)} s is outside 0 to 1 s");
                    break;
                case "s":
                {
                    var a = Array(name, n, v, "s", 2);
                    if (!a[0].TryGetInt32(out int w) || !a[1].TryGetInt32(out int h) || w <= 0 || h <= 0)
                        throw Problem(name, n, "\"s\" must be [width, height] in whole pixels above 0");
                    screen = (w, h);
                    break;
                }
                case "p":
                {
                    var a = Array(name, n, v, "p", 3);
                    pointer = new Vector2(Number(name, n, a[0], "p"), Number(name, n, a[1], "p"));
                    float d = Number(name, n, a[2], "p");
                    if (d is not (0f or 1f)) throw Problem(name, n, "the third entry of \"p\" is 1 (button down) or 0 (up)");
                    down = d == 1f;
                    break;
                }
                case "k":
                    if (v.ValueKind != JsonValueKind.Array) throw Problem(name, n, "\"k\" must be a list of key names");
                    foreach (var k in v.EnumerateArray())
                    {
                        string? kn = k.ValueKind == JsonValueKind.String ? k.GetString() : null;
                        // Enum.TryParse also takes numeric text, so "5" would pass as whichever
                        // key has that value; the int.TryParse test shuts that out. Case must
                        // match, so "w" is refused where "W" is read.
                        if (kn is null || !Enum.TryParse<Key>(kn, ignoreCase: false, out var key) || key == Key.None || int.TryParse(kn, out _))
                            throw Problem(name, n, $"\"{k}\" is not a key name (for example \"W\", \"Left\", \"Escape\")");
                        keys.Add(key);
                    }
                    break;
                case "g":
                {
                    var a = Array(name, n, v, "g", 4);
                    var buttons = new List<GamepadButton>();
                    // This has to come before the loop, since EnumerateArray throws its own
                    // exception on anything but an array.
                    if (a[3].ValueKind != JsonValueKind.Array) throw Problem(name, n, "the fourth entry of \"g\" must be a list of button names");
                    foreach (var b in a[3].EnumerateArray())
                    {
                        string? bn = b.ValueKind == JsonValueKind.String ? b.GetString() : null;
                        if (bn is null || !Enum.TryParse<GamepadButton>(bn, ignoreCase: false, out var button) || int.TryParse(bn, out _))
                            throw Problem(name, n, $"\"{b}\" is not a gamepad button name (for example \"South\", \"Start\")");
                        buttons.Add(button);
                    }
                    pad = new GamepadFrame(Number(name, n, a[0], "g"), Number(name, n, a[1], "g"), Number(name, n, a[2], "g"), buttons);
                    break;
                }
                case "w":
                    wheel = Number(name, n, v, "w");
                    break;
                case "t":
                {
                    var a = Array(name, n, v, "t", 3);
                    tilt = new Vector3(Number(name, n, a[0], "t"), Number(name, n, a[1], "t"), Number(name, n, a[2], "t"));
                    break;
                }
                case "f":
                {
                    float f = Number(name, n, v, "f");
                    if (f is not (0f or 1f)) throw Problem(name, n, "\"f\" is 1 (focus gained) or 0 (focus lost)");
                    focus = f == 1f;
                    break;
                }
                default:
                    throw Problem(name, n, $"unknown field \"{prop.Name}\"");
            }
        }
        if (float.IsNaN(dt)) throw Problem(name, n, "the frame has no frame time \"dt\"");
        return new InputFrame
        {
            FrameTime = dt,
            Screen = screen,
            Pointer = pointer,
            PointerDown = down,
            Keys = keys,
            Gamepad = pad,
            Wheel = wheel,
            Tilt = tilt,
            Focus = focus,
        };
    }

    private static JsonDocument Json(string name, int n, string line)
    {
        try
        {
            // The caller owns the returned document and must dispose it once the values have been
            // copied out.
            return JsonDocument.Parse(line);
        }
        catch (JsonException e)
        {
            throw Problem(name, n, $"not valid JSON ({e.Message})");
        }
    }

    /// <summary>
    /// Builds the exception without throwing it. Callers write "throw Problem(...)", which lets the
    /// compiler see that the path ends there. Parse strips this exact prefix from its warning, so
    /// the two must change together.
    /// </summary>
    private static RecordingFormatException Problem(string name, int line, string what) => new($"{name} line {line}: {what}");

    private static float Number(string name, int n, JsonElement e, string field)
    {
        // The finite check catches overflow: 1e39 is valid JSON but too large for a float, and can
        // come back as infinity rather than as a failed read.
        if (e.ValueKind != JsonValueKind.Number || !e.TryGetSingle(out float f) || !float.IsFinite(f))
            throw Problem(name, n, $"\"{field}\" holds {e.GetRawText()}, which is not a finite number");
        return f;
    }

    /// <summary>
    /// Demands the exact number of entries, so callers can index the result without checking its
    /// length. The elements still belong to the open document.
    /// </summary>
    private static JsonElement[] Array(string name, int n, JsonElement e, string field, int count)
    {
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != count)
            throw Problem(name, n, $"\"{field}\" must be a list of {count} entries");
        return e.EnumerateArray().ToArray();
    }

    /// <summary>
    /// Null comes back only for an optional field that is absent, which is why callers passing
    /// required: true can take Value directly. A field that is present must fit an int, so 1.5,
    /// 3000000000 and a JSON null are refused.
    /// </summary>
    private static int? Int(string name, int n, JsonElement root, string field, bool required)
    {
        if (!root.TryGetProperty(field, out var e))
        {
            if (required) throw Problem(name, n, $"the header has no \"{field}\"");
            return null;
        }
        if (e.ValueKind != JsonValueKind.Number || !e.TryGetInt32(out int v)) throw Problem(name, n, $"\"{field}\" must be a whole number");
        return v;
    }
}

/// <summary>
/// Writes a recording line by line as the run goes, each frame handed to the system as it is
/// written, so a run killed at any moment leaves every frame played before the kill and at most
/// one cut-short last line, which the reader skips.
/// </summary>
internal sealed class RecordingWriter : IDisposable
{
    private readonly StreamWriter _writer;
    /// <summary>
    /// The window size of the latest frame passed to Write. It starts as null, so the first frame
    /// that has a size gets it written.
    /// </summary>
    private (int, int)? _lastScreen;

    public RecordingWriter(string path, RecordingHeader header)
    {
        Path = path;
        // The full path is taken first so that a bare file name resolves to the current directory.
        // System.IO is spelled out because Path here means the property below.
        string? dir = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path));
        if (dir is not null) Directory.CreateDirectory(dir);
        // An existing file at this path is overwritten. The newline is fixed because the reader
        // splits on it, and no byte order mark is written ahead of the header.
        _writer = new StreamWriter(path, append: false, new UTF8Encoding(false)) { NewLine = "\n" };
        _writer.WriteLine(InputRecording.HeaderLine(header));
        _writer.Flush();
    }

    public string Path { get; }

    public int Frames { get; private set; }

    /// <summary>
    /// For sizes 1280x720, 1280x720 and 1920x1080, only the first and third lines carry "s", so a
    /// null Screen read back means "as before" and the replay has to carry the last size forward. A
    /// frame without a size clears the remembered one, and the next size is then written even if it
    /// hasn't changed. Frames must therefore arrive in playing order.
    /// </summary>
    public void Write(InputFrame frame)
    {
        // The window size is written only when it changes.
        if (frame.Screen == _lastScreen) frame = frame with { Screen = null };
        else _lastScreen = frame.Screen;
        _writer.WriteLine(InputRecording.FrameLine(frame));
        _writer.Flush();
        // Counted after the flush, so a write that throws isn't included.
        Frames++;
    }

    /// <summary>
    /// Closes the file. Write can't be called after this.
    /// </summary>
    public void Dispose() => _writer.Dispose();
}
