using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Curbside.Engine;

namespace Curbside.Game;

/// <summary>Reads and checks level files (content/Levels/Level_N.json).</summary>
public static class LevelReader
{
    /// <summary>Every kind of piece the level builder knows.</summary>
    public static readonly IReadOnlySet<string> Kinds = new HashSet<string>(StringComparer.Ordinal)
    {
        "wall", "block", "cone", "barrel", "parkedCar", "bay", "ramp", "decor", "light",
        "closingBarrier", "floorBarrier", "resetPoint", "plank", "sensorPause", "detector", "fallNotice", "movingCar",
    };

    /// <summary>Loads a level asset; a missing or broken file is logged (naming the file and the problem) and gives null.</summary>
    public static LevelDefinition? TryLoad(AssetStore assets, string path) => TryLoad(assets, path, out _);

    /// <summary>As <see cref="TryLoad(AssetStore, string)"/>, handing back the message for the player as well.</summary>
    public static LevelDefinition? TryLoad(AssetStore assets, string path, out string? error)
    {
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
            Log.Error($"Level layout rejected: {e.Message}");
        }
        return null;
    }

    public static LevelDefinition Parse(string file, string json)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            throw new LevelFormatException(file, "(file)", $"not valid JSON ({e.Message})");
        }
        using (doc)
        {
            var root = doc.RootElement;
            var r = new Fields(file);
            if (root.ValueKind != JsonValueKind.Object) throw new LevelFormatException(file, "(file)", "the level must be a JSON object");
            string title = r.String(root, "title", "title", required: true)!;
            string hint = r.String(root, "hint", "hint") ?? string.Empty;
            float timeLimit = r.Number(root, "timeLimit", "timeLimit", 120f, min: 1f);

            var groundEl = r.Object(root, "ground", "ground");
            var ground = new GroundDefinition(
                r.Vector2(groundEl, "size", "ground.size", new Vector2(60, 60), min: 1f),
                r.Vector2(groundEl, "center", "ground.center", Vector2.Zero),
                r.String(groundEl, "texture", "ground.texture") ?? "asphalt",
                r.Bool(groundEl, "reflective", "ground.reflective", false));

            var startEl = r.Object(root, "start", "start");
            var start = new Pose(r.Position(startEl, "position", "start.position", Vector3.Zero), r.Number(startEl, "yaw", "start.yaw", 0f));

            var pieces = new List<PieceDefinition>();
            if (root.TryGetProperty("pieces", out var piecesEl))
            {
                if (piecesEl.ValueKind != JsonValueKind.Array) throw new LevelFormatException(file, "pieces", "must be a list");
                int i = 0;
                foreach (var p in piecesEl.EnumerateArray()) pieces.Add(Piece(r, p, i++));
            }
            if (!pieces.Any(p => p.Kind == "bay")) throw new LevelFormatException(file, "pieces", "a level needs a \"bay\" to park in");

            var route = new List<RoutePoint>();
            if (root.TryGetProperty("route", out var routeEl))
            {
                if (routeEl.ValueKind != JsonValueKind.Array) throw new LevelFormatException(file, "route", "must be a list");
                int i = 0;
                foreach (var p in routeEl.EnumerateArray())
                {
                    string entry = $"route[{i++}]";
                    if (p.ValueKind != JsonValueKind.Object) throw new LevelFormatException(file, entry, "must be an object");
                    route.Add(new RoutePoint(
                        r.Position(p, "at", entry + ".at", null),
                        r.Number(p, "speed", entry + ".speed", 3f, min: 0.2f, max: 20f),
                        r.Bool(p, "reverse", entry + ".reverse", false),
                        r.Bool(p, "park", entry + ".park", false)));
                }
            }
            return new LevelDefinition(file, title, hint, timeLimit, ground, start, pieces, route);
        }
    }

    private static PieceDefinition Piece(Fields r, JsonElement p, int index)
    {
        string entry = $"pieces[{index}]";
        if (p.ValueKind != JsonValueKind.Object) throw new LevelFormatException(r.File, entry, "must be an object");
        string kind = r.String(p, "kind", entry + ".kind", required: true)!;
        if (!Kinds.Contains(kind))
            throw new LevelFormatException(r.File, entry + ".kind", $"unknown kind \"{kind}\" (known: {string.Join(", ", Kinds.Order())})");
        entry = $"pieces[{index}] ({kind})";
        var extra = new Dictionary<string, float>(StringComparer.Ordinal);
        var words = new Dictionary<string, string>(StringComparer.Ordinal);
        Color? color = null;
        foreach (var prop in p.EnumerateObject())
        {
            switch (prop.Name)
            {
                case "kind" or "position" or "yaw" or "size" or "tag" or "layer":
                    break;
                case "color":
                    string hex = prop.Value.ValueKind == JsonValueKind.String ? prop.Value.GetString()! : "";
                    try
                    {
                        color = Engine.Color.FromHex(hex);
                    }
                    catch (FormatException e)
                    {
                        throw new LevelFormatException(r.File, entry + ".color", e.Message);
                    }
                    break;
                default:
                    if (prop.Value.ValueKind == JsonValueKind.Number && prop.Value.TryGetSingle(out float f) && float.IsFinite(f)) extra[prop.Name] = f;
                    else if (prop.Value.ValueKind == JsonValueKind.String) words[prop.Name] = prop.Value.GetString()!;
                    else if (prop.Value.ValueKind is JsonValueKind.True or JsonValueKind.False) extra[prop.Name] = prop.Value.GetBoolean() ? 1 : 0;
                    else throw new LevelFormatException(r.File, $"{entry}.{prop.Name}", "must be a number, a text or true/false");
                    break;
            }
        }
        int? layer = p.TryGetProperty("layer", out _) ? (int)r.Number(p, "layer", entry + ".layer", 0, min: 0, max: 31) : null;
        return new PieceDefinition(
            kind, index,
            r.Position(p, "position", entry + ".position", null),
            r.Number(p, "yaw", entry + ".yaw", 0f),
            r.Vector3(p, "size", entry + ".size", Vector3.Zero, min: 0f),
            color,
            r.String(p, "tag", entry + ".tag"),
            layer,
            extra,
            words);
    }

    /// <summary>Field reading with errors that name the file, the entry and the problem.</summary>
    private readonly struct Fields(string file)
    {
        public string File { get; } = file;

        public JsonElement Object(JsonElement parent, string name, string entry)
        {
            if (!parent.TryGetProperty(name, out var v)) throw new LevelFormatException(File, entry, "is missing");
            if (v.ValueKind != JsonValueKind.Object) throw new LevelFormatException(File, entry, "must be an object");
            return v;
        }

        public string? String(JsonElement parent, string name, string entry, bool required = false)
        {
            if (!parent.TryGetProperty(name, out var v))
            {
                if (required) throw new LevelFormatException(File, entry, "is missing");
                return null;
            }
            if (v.ValueKind != JsonValueKind.String) throw new LevelFormatException(File, entry, "must be a text");
            return v.GetString();
        }

        public bool Bool(JsonElement parent, string name, string entry, bool fallback)
        {
            if (!parent.TryGetProperty(name, out var v)) return fallback;
            if (v.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) throw new LevelFormatException(File, entry, "must be true or false");
            return v.GetBoolean();
        }

        public float Number(JsonElement parent, string name, string entry, float fallback, float min = float.NegativeInfinity, float max = float.PositiveInfinity)
        {
            if (!parent.TryGetProperty(name, out var v)) return fallback;
            if (v.ValueKind != JsonValueKind.Number || !v.TryGetSingle(out float f) || !float.IsFinite(f))
                throw new LevelFormatException(File, entry, "must be a number");
            if (f < min || f > max)
                throw new LevelFormatException(File, entry, $"{f.ToString(CultureInfo.InvariantCulture)} is outside {min.ToString(CultureInfo.InvariantCulture)}..{max.ToString(CultureInfo.InvariantCulture)}");
            return f;
        }

        private float[] Numbers(JsonElement v, string entry, params int[] counts)
        {
            if (v.ValueKind != JsonValueKind.Array) throw new LevelFormatException(File, entry, $"must be a list of {string.Join(" or ", counts)} numbers");
            var list = new List<float>();
            foreach (var e in v.EnumerateArray())
            {
                if (e.ValueKind != JsonValueKind.Number || !e.TryGetSingle(out float f) || !float.IsFinite(f))
                    throw new LevelFormatException(File, entry, "must hold numbers only");
                list.Add(f);
            }
            if (!counts.Contains(list.Count)) throw new LevelFormatException(File, entry, $"must be a list of {string.Join(" or ", counts)} numbers, not {list.Count}");
            return list.ToArray();
        }

        public Vector2 Vector2(JsonElement parent, string name, string entry, Vector2 fallback, float min = float.NegativeInfinity)
        {
            if (!parent.TryGetProperty(name, out var v)) return fallback;
            var n = Numbers(v, entry, 2);
            if (n.Any(x => x < min)) throw new LevelFormatException(File, entry, $"values must be at least {min.ToString(CultureInfo.InvariantCulture)}");
            return new Vector2(n[0], n[1]);
        }

        public Vector3 Vector3(JsonElement parent, string name, string entry, Vector3 fallback, float min = float.NegativeInfinity)
        {
            if (!parent.TryGetProperty(name, out var v)) return fallback;
            var n = Numbers(v, entry, 3);
            if (n.Any(x => x < min)) throw new LevelFormatException(File, entry, $"values must be at least {min.ToString(CultureInfo.InvariantCulture)}");
            return new Vector3(n[0], n[1], n[2]);
        }

        /// <summary>A point written [x, z] on the ground or [x, y, z].</summary>
        public Vector3 Position(JsonElement parent, string name, string entry, Vector3? fallback)
        {
            if (!parent.TryGetProperty(name, out var v))
            {
                if (fallback is { } f) return f;
                throw new LevelFormatException(File, entry, "is missing");
            }
            var n = Numbers(v, entry, 2, 3);
            return n.Length == 2 ? new Vector3(n[0], 0, n[1]) : new Vector3(n[0], n[1], n[2]);
        }
    }
}
