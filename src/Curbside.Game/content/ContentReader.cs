using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Curbside.Engine;

namespace Curbside.Game;

/// <summary>
/// Reads the objects of one content file against their declared sections. Every problem is
/// noted with the file and the entry and reading goes on with the key's default, so that one
/// pass names everything wrong with the file; <see cref="ThrowIfAny"/> ends the read.
/// </summary>
public sealed class ContentReader
{
    /// <summary>Entry name of problems that concern the top of the file.</summary>
    public const string TopLevel = "(top level)";

    private readonly List<ContentProblem> _problems = new();

    public ContentReader(string file)
    {
        File = file;
    }

    public string File { get; }

    public IReadOnlyList<ContentProblem> Problems => _problems;

    public static JsonDocumentOptions JsonOptions => new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>
    /// Parses a content file that must hold one JSON object; text that is not JSON, or JSON of
    /// another shape (<paramref name="shape"/> says what it must be), throws the reader's own error
    /// from <paramref name="fail"/>. The caller disposes the document.
    /// </summary>
    public static JsonDocument ParseObject(string file, string json, string shape, Func<string, string, string, Exception> fail)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, JsonOptions);
        }
        catch (JsonException e)
        {
            throw fail(file, "(file)", $"not valid JSON ({e.Message})");
        }
        if (doc.RootElement.ValueKind != JsonValueKind.Object)
        {
            doc.Dispose();
            throw fail(file, "(file)", shape);
        }
        return doc;
    }

    public void Problem(string entry, string problem) => _problems.Add(new ContentProblem(File, entry, problem));

    /// <summary>Throws the exception <paramref name="make"/> builds from the problems noted so far, if any.</summary>
    public void ThrowIfAny(Func<IReadOnlyList<ContentProblem>, Exception> make)
    {
        if (_problems.Count > 0) throw make(_problems.ToArray());
    }

    /// <summary>
    /// The values of <paramref name="obj"/> as <paramref name="section"/> declares them. Keys the
    /// section does not know are problems (with the key it probably meant); objects and lists are
    /// left to the caller.
    /// </summary>
    public FieldValues Read(JsonElement obj, ContentSection section, string entry)
    {
        var values = new Dictionary<string, object?>(StringComparer.Ordinal);
        var written = new HashSet<string>(StringComparer.Ordinal);
        foreach (var f in section.Fields) values[f.Key] = f.Default;
        // An object the file leaves out reads as its defaults; the parent's required keys say whether that is allowed.
        if (obj.ValueKind == JsonValueKind.Undefined) return new FieldValues(section, values, written);
        if (obj.ValueKind != JsonValueKind.Object)
        {
            Problem(entry, "must be an object { ... }");
            return new FieldValues(section, values, written);
        }
        foreach (var prop in obj.EnumerateObject())
        {
            var field = section.Find(prop.Name);
            if (field is null)
            {
                Problem(entry, UnknownKey(prop.Name, section.Fields.Select(f => f.Key)));
                continue;
            }
            written.Add(prop.Name);
            if (field.Type is FieldType.Section or FieldType.List) continue;
            string at = entry == TopLevel ? prop.Name : $"{entry}.{prop.Name}";
            if (Value(prop.Value, field, at) is { } v) values[field.Key] = v;
        }
        foreach (var f in section.Fields)
            if (f.Required && !written.Contains(f.Key))
                Problem(entry == TopLevel ? f.Key : $"{entry}.{f.Key}", "is missing");
        return new FieldValues(section, values, written);
    }

    /// <summary>The problem text for a key that is not declared, with the closest declared key when one is near.</summary>
    public static string UnknownKey(string key, IEnumerable<string> known)
    {
        var list = known.ToList();
        return Suggestion.Closest(key, list) is { } near
            ? $"unknown key \"{key}\" — did you mean \"{near}\"?"
            : $"unknown key \"{key}\" (known: {string.Join(", ", list)})";
    }

    private object? Value(JsonElement v, ContentField field, string at)
    {
        switch (field.Type)
        {
            case FieldType.Text:
                if (v.ValueKind != JsonValueKind.String) return Fail(at, "must be a text in quotes");
                string text = v.GetString()!;
                if (field.Required && string.IsNullOrWhiteSpace(text)) return Fail(at, "must not be empty");
                return text;
            case FieldType.Flag:
                if (v.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) return Fail(at, "must be true or false");
                return v.GetBoolean();
            case FieldType.Number:
                return Number(v, field, at) is { } n ? n : null;
            case FieldType.Vector2:
                return Numbers(v, field, at, 2) is { } n2 ? new Vector2(n2[0], n2[1]) : null;
            case FieldType.Vector3:
                return Numbers(v, field, at, 3) is { } n3 ? new Vector3(n3[0], n3[1], n3[2]) : null;
            case FieldType.Position:
                var p = Numbers(v, field, at, 2, 3);
                if (p is null) return null;
                return p.Length == 2 ? new Vector3(p[0], 0, p[1]) : new Vector3(p[0], p[1], p[2]);
            case FieldType.Colour:
                if (v.ValueKind != JsonValueKind.String) return Fail(at, "must be a colour text such as \"#2a9d8f\"");
                try
                {
                    return Color.FromHex(v.GetString()!);
                }
                catch (FormatException e)
                {
                    return Fail(at, e.Message);
                }
            case FieldType.Choice:
                if (v.ValueKind != JsonValueKind.String) return Fail(at, $"must be one of {Names(field.Choices)}");
                string name = v.GetString()!;
                if (field.Choices.Contains(name, StringComparer.Ordinal)) return name;
                return Fail(at, Suggestion.Closest(name, field.Choices) is { } near
                    ? $"unknown {field.Key} \"{name}\" — did you mean \"{near}\"? (known: {Names(field.Choices)})"
                    : $"unknown {field.Key} \"{name}\" (known: {Names(field.Choices)})");
            default:
                return null;
        }
    }

    private float? Number(JsonElement v, ContentField field, string at)
    {
        if (v.ValueKind != JsonValueKind.Number)
        {
            Problem(at, "must be a number");
            return null;
        }
        return InRange(v, field, at, at);
    }

    private float[]? Numbers(JsonElement v, ContentField field, string at, params int[] counts)
    {
        string shape = field.Form ?? string.Join(" or ", counts.Select(c => $"{c} numbers"));
        if (v.ValueKind != JsonValueKind.Array)
        {
            Problem(at, $"must be a list {shape}");
            return null;
        }
        int count = v.GetArrayLength();
        if (!counts.Contains(count))
        {
            Problem(at, $"must be a list {shape}, not {count} {(count == 1 ? "value" : "values")}");
            return null;
        }
        var n = new float[count];
        int i = 0;
        foreach (var e in v.EnumerateArray())
        {
            if (e.ValueKind != JsonValueKind.Number)
            {
                Problem(at, "must hold numbers only");
                return null;
            }
            if (InRange(e, field, at, $"{at}[{i}]") is not { } f) return null;
            n[i++] = f;
        }
        return n;
    }

    private float? InRange(JsonElement v, ContentField field, string at, string what)
    {
        // A number too large for a float reads as infinity, which is refused with the rest.
        if (!v.TryGetDouble(out double d)) d = double.PositiveInfinity;
        float f = (float)d;
        string which = what == at ? "" : $" (the {Ordinal(what)} value)";
        if (!double.IsFinite(d) || !float.IsFinite(f))
        {
            Problem(at, $"{v.GetRawText()}{which} is not a usable number{RangeText(field)}");
            return null;
        }
        if (f < field.Min || f > field.Max)
        {
            Problem(at, $"{v.GetRawText()}{which} is outside {Range(field)}");
            return null;
        }
        return f;
    }

    private static string Ordinal(string indexed) => indexed[(indexed.LastIndexOf('[') + 1)..^1] switch
    {
        "0" => "first",
        "1" => "second",
        _ => "third",
    };

    private object? Fail(string at, string problem)
    {
        Problem(at, problem);
        return null;
    }

    private static string RangeText(ContentField field) =>
        float.IsFinite(field.Min) || float.IsFinite(field.Max) ? $"; allowed {Range(field)}" : "";

    /// <summary>The range of a field as the format document and the messages write it ("0.01 to 500 m").</summary>
    public static string Range(ContentField field)
    {
        string unit = field.Unit.Length == 0 ? "" : " " + field.Unit;
        return (float.IsFinite(field.Min), float.IsFinite(field.Max)) switch
        {
            (true, true) => $"{Show(field.Min)} to {Show(field.Max)}{unit}",
            (true, false) => $"at least {Show(field.Min)}{unit}",
            (false, true) => $"at most {Show(field.Max)}{unit}",
            _ => "",
        };
    }

    public static string Show(float f) => f.ToString("0.###", CultureInfo.InvariantCulture);

    private static string Names(IEnumerable<string> names) => string.Join(", ", names);
}
