/*
 * Turns the text of a level file into a LevelDefinition, or into a report of what is wrong with
 * it. TryLoad fetches the text from the asset store and hands it to Parse, and turns the expected
 * failures into log entries, a message and null. Parse passes the top keys, ground, start, pieces
 * and route through one ContentReader, which gathers problems as it goes, and throws them together
 * at the end. Until that last check, the values it holds may come from a faulty file.
 */
using System.Text.Json;
using Curbside.Engine;

namespace Curbside.Game;

/// <summary>
/// Reads and checks level files (content/Levels/Level_N.json) against <see cref="LevelFormat"/>
/// and <see cref="PieceKinds"/>: unknown keys, numbers out of range and unknown names are refused,
/// each naming the file, the entry and the key.
/// </summary>
public static class LevelReader
{
    /// <summary>Loads a level asset; a missing or broken file is logged (naming the file and the problem) and gives null.</summary>
    public static LevelDefinition? TryLoad(AssetStore assets, string path) => TryLoad(assets, path, out _);

    /// <summary>As <see cref="TryLoad(AssetStore, string)"/>, handing back the message for the player as well.</summary>
    public static LevelDefinition? TryLoad(AssetStore assets, string path, out string? error)
    {
        // Three kinds of exception end as null with an error text; any other passes through to the
        // caller.
        try
        {
            error = null;
            return Parse(path, assets.ReadText(path));
        }
        catch (AssetNotFoundException e)
        {
            error = $"There is no level file for {path}.";
            Log.Error($"Level layout missing: {e.Message}");
        }
        catch (LevelFormatException e)
        {
            error = e.Message;
            // The log gets one line per problem, while the caller gets the exception's single
            // message.
            foreach (var p in e.Problems) Log.Error($"Level layout rejected: {p}");
        }
        catch (IOException e)
        {
            error = $"The level file {path} could not be read.";
            Log.Error($"Level layout '{path}' could not be read: {e.Message}");
        }
        return null;
    }

    /// <summary>Reads a level from its text; throws <see cref="LevelFormatException"/> with every problem found.</summary>
    public static LevelDefinition Parse(string file, string json)
    {
        // The factory makes the shared reader fail with this format's own exception, the type that
        // TryLoad catches.
        var doc = ContentReader.ParseObject(file, json, "the level must be a JSON object { ... }", static (f, entry, problem) => new LevelFormatException(f, entry, problem));
        using (doc)
        {
            // JSON elements are views of doc and unusable once it is disposed, so the walk through
            // them has to end inside this block.
            var root = doc.RootElement;
            var r = new ContentReader(file);
            var top = r.Read(root, LevelFormat.Level, ContentReader.TopLevel);

            var g = r.Read(Member(root, "ground"), LevelFormat.Ground, "ground");
            var ground = new GroundDefinition(g.Vector2("size"), g.Vector2("center"), g.Text("texture"), g.Flag("reflective"));
            var s = r.Read(Member(root, "start"), LevelFormat.Start, "start");
            var start = new Pose(s.Vector3("position"), s.Number("yaw"));

            var pieces = new List<PieceDefinition>();
            // The length is compared with pieces.Count below: four entries but three pieces mean
            // one was refused, and the bay rule is skipped. An empty list passes that comparison
            // and is told it needs a bay.
            var pieceEntries = List(r, root, "pieces").ToArray();
            // Counts refused entries too, so an index matches the place in the file: if pieces[1]
            // is refused, the next one is still pieces[2].
            int i = 0;
            foreach (var p in pieceEntries)
                if (Piece(r, p, i++) is { } piece) pieces.Add(piece);
            // A piece whose kind is unknown may be the bay; its own problem says enough.
            if (root.TryGetProperty("pieces", out _) && pieces.Count == pieceEntries.Length && !pieces.Any(p => p.Kind == "bay"))
                r.Problem("pieces", "a level needs a \"bay\" to park in");

            var route = new List<RoutePoint>();
            i = 0;
            foreach (var p in List(r, root, "route"))
            {
                var v = r.Read(p, LevelFormat.RoutePoint, $"route[{i++}]");
                route.Add(new RoutePoint(v.Vector3("at"), v.Number("speed"), v.Flag("reverse"), v.Flag("park")));
            }

            // Has to stay ahead of the return, or a level with recorded problems would be handed
            // out.
            r.ThrowIfAny(problems => new LevelFormatException(problems));
            return new LevelDefinition(file, top.Text("title"), top.Text("hint"), top.Number("timeLimit"), ground, start, pieces, route);
        }
    }

    /// <summary>
    /// An absent key gives an element of kind Undefined instead of an exception.
    /// </summary>
    private static JsonElement Member(JsonElement root, string key) =>
        root.TryGetProperty(key, out var v) ? v : default;

    /// <summary>
    /// An absent key gives an empty list without a problem here, as LevelFormat.Level says which
    /// lists are required. Any other value that is not an array, JSON null included, is reported.
    /// </summary>
    private static IEnumerable<JsonElement> List(ContentReader r, JsonElement root, string key)
    {
        if (!root.TryGetProperty(key, out var v)) return [];
        if (v.ValueKind == JsonValueKind.Array) return v.EnumerateArray().ToArray();
        r.Problem(key, "must be a list [ ... ]");
        return [];
    }

    /// <summary>
    /// Gives null only when the kind cannot be settled. A known kind with bad values still yields a
    /// piece, so a faulty bay does not also cause a complaint that the bay is missing.
    /// </summary>
    private static PieceDefinition? Piece(ContentReader r, JsonElement p, int index)
    {
        string entry = $"pieces[{index}]";
        if (p.ValueKind != JsonValueKind.Object)
        {
            r.Problem(entry, "must be an object { ... }");
            return null;
        }
        if (!p.TryGetProperty("kind", out var kindEl))
        {
            r.Problem(entry + ".kind", $"is missing (known kinds: {string.Join(", ", PieceKinds.Names)})");
            return null;
        }
        string? name = kindEl.ValueKind == JsonValueKind.String ? kindEl.GetString() : null;
        var kind = name is null ? null : PieceKinds.Find(name);
        if (kind is null)
        {
            // Raw text lets a kind that is not a string be quoted as written: 7 is reported as
            // unknown kind "7".
            string typed = name ?? kindEl.GetRawText();
            r.Problem(entry + ".kind", Suggestion.Closest(typed, PieceKinds.Names) is { } near
                ? $"unknown kind \"{typed}\" — did you mean \"{near}\"? (known: {string.Join(", ", PieceKinds.Names)})"
                : $"unknown kind \"{typed}\" (known: {string.Join(", ", PieceKinds.Names)})");
            return null;
        }
        entry = $"pieces[{index}] ({kind.Name})";
        // The rule between keys runs only if reading this piece added no problem, so it judges
        // values that passed their own checks. Problems of earlier pieces do not hold it back.
        int before = r.Problems.Count;
        var values = r.Read(p, kind.Fields, entry);
        if (r.Problems.Count == before && kind.Check?.Invoke(values) is { } bad) r.Problem($"{entry}.{bad.Key}", bad.Problem);
        return new PieceDefinition(kind, index, values);
    }
}
