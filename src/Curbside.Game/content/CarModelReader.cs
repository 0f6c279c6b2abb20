using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Curbside.Engine;

namespace Curbside.Game;

/// <summary>Reads and checks car model files (content/Cars/N.json).</summary>
public static class CarModelReader
{
    /// <summary>Largest size of a part along any axis, in metres.</summary>
    public const float MaxPartSize = 8f;

    /// <summary>Farthest a part may sit from the chassis along any axis, in metres.</summary>
    public const float MaxOffset = 5f;

    public const int MaxParts = 64;

    private static readonly string[] s_partFields = { "name", "shape", "size", "offset", "rotation", "color", "emission", "gloss" };

    /// <summary>Loads a car model asset; a missing or broken file is logged (naming the path and the problem) and gives null.</summary>
    public static CarModelDefinition? TryLoad(AssetStore assets, string path)
    {
        try
        {
            return Parse(path, assets.ReadText(path));
        }
        catch (AssetNotFoundException e)
        {
            Log.Error($"Car model missing: {e.Message}");
        }
        catch (CarModelFormatException e)
        {
            Log.Error($"Car model rejected: {e.Message}");
        }
        catch (IOException e)
        {
            Log.Error($"Car model '{path}' could not be read: {e.Message}");
        }
        return null;
    }

    public static CarModelDefinition Parse(string file, string json)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            throw new CarModelFormatException(file, "(file)", $"not valid JSON ({e.Message})");
        }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new CarModelFormatException(file, "(file)", "the model must be a JSON object");
            foreach (var prop in root.EnumerateObject())
                if (prop.Name is not ("name" or "parts"))
                    throw new CarModelFormatException(file, prop.Name, "unknown field (known: name, parts)");
            string name = Text(file, root, "name", "name") ?? throw new CarModelFormatException(file, "name", "is missing");
            if (!root.TryGetProperty("parts", out var partsEl)) throw new CarModelFormatException(file, "parts", "is missing");
            if (partsEl.ValueKind != JsonValueKind.Array) throw new CarModelFormatException(file, "parts", "must be a list");
            var parts = new List<CarPartDefinition>();
            int i = 0;
            foreach (var p in partsEl.EnumerateArray()) parts.Add(Part(file, p, i++));
            if (parts.Count == 0) throw new CarModelFormatException(file, "parts", "a model needs at least one part");
            if (parts.Count > MaxParts) throw new CarModelFormatException(file, "parts", $"{parts.Count} parts; at most {MaxParts}");
            if (parts[0].Emission is null)
                throw new CarModelFormatException(file, $"parts[0] ({parts[0].Name})", "the first part is the brake light and needs an \"emission\" colour");
            return new CarModelDefinition(file, name, parts);
        }
    }

    private static CarPartDefinition Part(string file, JsonElement p, int index)
    {
        string entry = $"parts[{index}]";
        if (p.ValueKind != JsonValueKind.Object) throw new CarModelFormatException(file, entry, "must be an object");
        string name = Text(file, p, "name", entry + ".name") ?? $"part {index}";
        entry = $"parts[{index}] ({name})";
        foreach (var prop in p.EnumerateObject())
            if (Array.IndexOf(s_partFields, prop.Name) < 0)
                throw new CarModelFormatException(file, $"{entry}.{prop.Name}", $"unknown field (known: {string.Join(", ", s_partFields)})");
        string shapeText = Text(file, p, "shape", entry + ".shape") ?? throw new CarModelFormatException(file, entry + ".shape", "is missing");
        var shape = shapeText switch
        {
            "box" => CarPartShape.Box,
            "cylinder" => CarPartShape.Cylinder,
            "sphere" => CarPartShape.Sphere,
            _ => throw new CarModelFormatException(file, entry + ".shape", $"unknown shape \"{shapeText}\" (known: box, cylinder, sphere)"),
        };
        var size = Vector(file, p, "size", entry + ".size", null);
        if (size.X <= 0 || size.Y <= 0 || size.Z <= 0 || size.X > MaxPartSize || size.Y > MaxPartSize || size.Z > MaxPartSize)
            throw new CarModelFormatException(file, entry + ".size", $"every size must be above 0 and at most {MaxPartSize.ToString(CultureInfo.InvariantCulture)} m");
        var offset = Vector(file, p, "offset", entry + ".offset", Vector3.Zero);
        if (MathF.Abs(offset.X) > MaxOffset || MathF.Abs(offset.Y) > MaxOffset || MathF.Abs(offset.Z) > MaxOffset)
            throw new CarModelFormatException(file, entry + ".offset", $"a part sits at most {MaxOffset.ToString(CultureInfo.InvariantCulture)} m from the chassis along each axis");
        var rotation = Vector(file, p, "rotation", entry + ".rotation", Vector3.Zero);
        var color = Colour(file, p, "color", entry + ".color") ?? throw new CarModelFormatException(file, entry + ".color", "is missing");
        var emission = Colour(file, p, "emission", entry + ".emission");
        float gloss = 0.4f;
        if (p.TryGetProperty("gloss", out var g))
        {
            if (g.ValueKind != JsonValueKind.Number || !g.TryGetSingle(out gloss) || !float.IsFinite(gloss))
                throw new CarModelFormatException(file, entry + ".gloss", "must be a number");
            if (gloss is < 0f or > 1f) throw new CarModelFormatException(file, entry + ".gloss", $"{gloss.ToString(CultureInfo.InvariantCulture)} is outside 0..1");
        }
        return new CarPartDefinition(name, shape, size, offset, rotation, color, emission, gloss);
    }

    private static string? Text(string file, JsonElement parent, string name, string entry)
    {
        if (!parent.TryGetProperty(name, out var v)) return null;
        if (v.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(v.GetString()))
            throw new CarModelFormatException(file, entry, "must be a text that is not empty");
        return v.GetString();
    }

    private static Vector3 Vector(string file, JsonElement parent, string name, string entry, Vector3? fallback)
    {
        if (!parent.TryGetProperty(name, out var v))
            return fallback ?? throw new CarModelFormatException(file, entry, "is missing");
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != 3)
            throw new CarModelFormatException(file, entry, "must be a list of 3 numbers");
        var n = new float[3];
        int i = 0;
        foreach (var e in v.EnumerateArray())
        {
            if (e.ValueKind != JsonValueKind.Number || !e.TryGetSingle(out n[i]) || !float.IsFinite(n[i]))
                throw new CarModelFormatException(file, entry, "must hold numbers only");
            i++;
        }
        return new Vector3(n[0], n[1], n[2]);
    }

    private static Color? Colour(string file, JsonElement parent, string name, string entry)
    {
        if (!parent.TryGetProperty(name, out var v)) return null;
        if (v.ValueKind != JsonValueKind.String) throw new CarModelFormatException(file, entry, "must be a colour text such as \"#2a9d8f\"");
        try
        {
            return Color.FromHex(v.GetString()!);
        }
        catch (FormatException e)
        {
            throw new CarModelFormatException(file, entry, e.Message);
        }
    }
}
