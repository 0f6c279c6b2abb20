/*
 * Regenerates the marked tables of a Markdown document and leaves the text around them as it is,
 * apart from line endings. BuildTables maps marker names to functions once, when the class is
 * initialised; Update walks the document from marker to marker, calls the function for the name it
 * finds and puts the result in place of the old body. The row builders take their cells from
 * Value, Default and Allowed, which turn a field declaration into text. Nothing is written to disk
 * here: the caller gets the new document as a string.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Curbside.Engine;

namespace Curbside.Game;

/// <summary>
/// Writes the key tables of content/FORMAT.md from the declarations the readers use, so that the
/// document cannot say one thing while the game reads another. A table sits between
/// <c>&lt;!-- keys: NAME --&gt;</c> and <c>&lt;!-- end keys --&gt;</c>; NAME is a section
/// ("level", "ground", "start", "route point", "car", "part", "promotion", "promotion banner",
/// "promotion entry"), "piece NAME" for a kind of piece,
/// or "roles".
/// </summary>
public static class FormatDoc
{
    private const string Open = "<!-- keys: ";
    private const string Close = "<!-- end keys -->";

    /// <summary>Every table the document must hold, by marker name.</summary>
    public static IReadOnlyDictionary<string, Func<string>> Tables { get; } = BuildTables();

    /// <summary>
    /// The document with every marked table rewritten. Throws <see cref="FormatException"/> for a
    /// marker naming no table, a marker left open, or a table the document leaves out.
    /// </summary>
    public static string Update(string markdown)
    {
        // The generated rows end in a bare \n, so the input is brought to the same ending; the
        // result has no \r\n even if the input did.
        var text = markdown.Replace("\r\n", "\n", StringComparison.Ordinal);
        var sb = new StringBuilder();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        // Everything before this position has been copied to the output or deliberately skipped.
        int at = 0;
        while (true)
        {
            int open = text.IndexOf(Open, at, StringComparison.Ordinal);
            if (open < 0) break;
            int nameEnd = text.IndexOf("-->", open, StringComparison.Ordinal);
            if (nameEnd < 0) throw new FormatException($"a \"{Open}\" marker is not closed with \"-->\"");
            string name = text[(open + Open.Length)..nameEnd].Trim();
            if (!Tables.TryGetValue(name, out var table))
                throw new FormatException($"the marker \"{name}\" names no table (known: {string.Join(", ", Tables.Keys)})");
            int close = text.IndexOf(Close, nameEnd, StringComparison.Ordinal);
            if (close < 0) throw new FormatException($"the table \"{name}\" has no \"{Close}\"");
            seen.Add(name);
            // Steps over the three characters of "-->", so the opening marker is copied whole and
            // the old body starts right after it.
            int bodyStart = nameEnd + 3;
            sb.Append(text, at, bodyStart - at).Append('\n').Append(table()).Append('\n');
            // Jumping to the closing marker drops the old body. The marker itself goes out with
            // the next chunk or the tail, which is why a second run over the result changes
            // nothing while the declarations stay the same.
            at = close;
        }
        sb.Append(text, at, text.Length - at);
        // Checked only after the whole walk, so that one error names all the absent tables. A
        // table marked twice is simply written twice.
        var missing = Tables.Keys.Where(k => !seen.Contains(k)).ToArray();
        if (missing.Length > 0)
            throw new FormatException($"the document leaves out the tables {string.Join(", ", missing.Select(m => $"\"{m}\""))}: add \"{Open}NAME -->\" ... \"{Close}\" for each");
        return sb.ToString();
    }

    private static Dictionary<string, Func<string>> BuildTables()
    {
        // Names are matched by exact case. Assigning through the indexer means a name that occurs
        // again replaces the earlier table instead of throwing.
        var tables = new Dictionary<string, Func<string>>(StringComparer.Ordinal);
        foreach (var s in LevelFormat.Sections) tables[s.Name] = () => Table(s);
        // The prefix keeps a piece kind apart from a section of the same name.
        foreach (var k in PieceKinds.All) tables["piece " + k.Name] = () => Table(k.Fields);
        foreach (var s in CarModelFormat.Sections) tables[s.Name] = () => Table(s);
        foreach (var s in PromotionFormat.Sections) tables[s.Name] = () => Table(s);
        tables["roles"] = Roles;
        tables["kinds"] = Kinds;
        return tables;
    }

    private static string Table(ContentSection section)
    {
        var sb = new StringBuilder();
        sb.Append("| key | value | default | allowed | meaning |\n");
        sb.Append("|---|---|---|---|---|\n");
        foreach (var f in section.Fields)
            sb.Append(CultureInfo.InvariantCulture, $"| `{f.Key}` | {Value(f)} | {Default(f)} | {Allowed(f)} | {f.Meaning} |\n");
        // Update adds the line break before the closing marker itself, so the last one is removed
        // here to avoid a blank line.
        return sb.ToString().TrimEnd('\n');
    }

    private static string Roles()
    {
        var sb = new StringBuilder("| role | meaning |\n|---|---|\n");
        foreach (var r in PieceRole.All) sb.Append(CultureInfo.InvariantCulture, $"| `{r.Name}` | {r.Meaning} |\n");
        return sb.ToString().TrimEnd('\n');
    }

    private static string Kinds()
    {
        var sb = new StringBuilder("| kind | what it is |\n|---|---|\n");
        // The link target is the lower-cased kind name, so it works only where the document has an
        // anchor spelled that way.
        foreach (var k in PieceKinds.All) sb.Append(CultureInfo.InvariantCulture, $"| [`{k.Name}`](#{k.Name.ToLowerInvariant()}) | {k.Meaning} |\n");
        return sb.ToString().TrimEnd('\n');
    }

    /// <summary>
    /// Form replaces the usual axis names for the two vector types only; a position shows both of
    /// its accepted shapes whatever its Form.
    /// </summary>
    private static string Value(ContentField f) => f.Type switch
    {
        FieldType.Text => "text",
        FieldType.Flag => "`true` / `false`",
        FieldType.Number => f.Unit.Length == 0 ? "number" : $"number ({f.Unit})",
        FieldType.Vector2 => $"`{f.Form ?? "[x, z]"}`{Unit(f)}",
        FieldType.Vector3 => $"`{f.Form ?? "[x, y, z]"}`{Unit(f)}",
        FieldType.Position => $"`[x, z]` or `[x, y, z]`{Unit(f)}",
        FieldType.Colour => "colour `\"#rrggbb\"`",
        FieldType.Choice => "name",
        FieldType.Section => $"object: see *{f.Of}*",
        FieldType.List => $"list of *{f.Of}*",
        _ => f.Type.ToString(),
    };

    private static string Unit(ContentField f) => f.Unit.Length == 0 ? "" : $" ({f.Unit})";

    /// <summary>
    /// The order decides: required wins over any default, then a hand-written DefaultText wins over
    /// the value. The value is matched by its runtime type, so a default of 0.5 held as a float
    /// reads 0.5, while an empty string reads "empty".
    /// </summary>
    private static string Default(ContentField f)
    {
        if (f.Required) return "required";
        if (f.DefaultText is { } t) return t;
        return f.Default switch
        {
            null => f.Type is FieldType.List ? "none" : "not set",
            float n => ContentReader.Show(n),
            bool b => b ? "`true`" : "`false`",
            string s => s.Length == 0 ? "empty" : $"`\"{s}\"`",
            Vector2 v => $"`[{ContentReader.Show(v.X)}, {ContentReader.Show(v.Y)}]`",
            Vector3 v => $"`[{ContentReader.Show(v.X)}, {ContentReader.Show(v.Y)}, {ContentReader.Show(v.Z)}]`",
            Color c => $"`\"{Hex(c)}\"`",
            var o => o.ToString() ?? "",
        };
    }

    /// <summary>
    /// The limits of a vector or position apply to its single numbers, hence "each": a size reads
    /// "each 0.01 to 500 m", an angle with the usual limit "-360 to 360 degrees". Types without a
    /// range or choices leave the cell blank.
    /// </summary>
    private static string Allowed(ContentField f) => f.Type switch
    {
        FieldType.Choice => string.Join(", ", f.Choices.Select(c => $"`{c}`")),
        FieldType.Number or FieldType.Vector2 or FieldType.Vector3 or FieldType.Position => f.Type == FieldType.Number ? ContentReader.Range(f) : "each " + ContentReader.Range(f),
        _ => "",
    };

    /// <summary>A colour as a level file writes it.</summary>
    public static string Hex(Color c)
    {
        // Channels run from 0 to 1 and are clamped first, so that each fits two hex digits: 0.2
        // becomes 51 and is written 33, and 1.4 is written ff.
        static int B(float v) => (int)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);
        return FormattableString.Invariant($"#{B(c.R):x2}{B(c.G):x2}{B(c.B):x2}");
    }
}
