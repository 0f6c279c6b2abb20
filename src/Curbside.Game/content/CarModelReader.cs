/*
 * Turns the JSON text of a car model into a CarModelDefinition. TryLoad fetches the text and hands
 * it to Parse, which reads the top level, then each part through Part, then checks the rules that
 * span parts. One ContentReader is shared by all these steps and gathers the problems, so a single
 * load can report several mistakes. Only when it holds none is the definition built; otherwise the
 * exception carries them to TryLoad, which logs them and returns null.
 */
using System.Text.Json;
using Curbside.Engine;

namespace Curbside.Game;

/// <summary>Reads and checks car model files (content/Cars/N.json) against <see cref="CarModelFormat"/>.</summary>
public static class CarModelReader
{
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
            foreach (var p in e.Problems) Log.Error($"Car model rejected: {p}");
        }
        catch (IOException e)
        {
            Log.Error($"Car model '{path}' could not be read: {e.Message}");
        }
        // Reached only after one of the catches above; an exception of another type passes on to
        // the caller.
        return null;
    }

    /// <summary>Reads a car model from its text; throws <see cref="CarModelFormatException"/> with every problem found.</summary>
    public static CarModelDefinition Parse(string file, string json)
    {
        var doc = ContentReader.ParseObject(file, json, "the model must be a JSON object { ... }", static (f, entry, problem) => new CarModelFormatException(f, entry, problem));
        // The document is disposed on leaving this block, so the definition must keep plain values
        // and strings, never a JsonElement.
        using (doc)
        {
            var root = doc.RootElement;
            var r = new ContentReader(file);
            var top = r.Read(root, CarModelFormat.Car, ContentReader.TopLevel);
            var parts = new List<CarPartDefinition>();
            if (root.TryGetProperty("parts", out var partsEl))
            {
                if (partsEl.ValueKind != JsonValueKind.Array) r.Problem("parts", "must be a list [ ... ]");
                else
                {
                    int i = 0;
                    // The index is passed before it is raised, so the first entry gets 0, which
                    // Part treats as the brake light.
                    foreach (var p in partsEl.EnumerateArray()) parts.Add(Part(r, p, i++));
                    if (parts.Count == 0) r.Problem("parts", "a model needs at least one part");
                    if (parts.Count > CarModelFormat.MaxParts) r.Problem("parts", $"{parts.Count} parts; at most {CarModelFormat.MaxParts}");
                    if (parts.Count > 0 && parts[0].Emission is null)
                        r.Problem($"parts[0] ({parts[0].Name})", "the first part is the brake light and needs an \"emission\" colour");
                    // Starts at 1 because Part makes entry 0 a brake lamp whatever its "light"
                    // says; from 0, a missing emission there would be reported twice.
                    for (int k = 1; k < parts.Count; k++)
                        if (parts[k].Light != CarLight.None && parts[k].Emission is null)
                            r.Problem($"parts[{k}] ({parts[k].Name})", "a lamp (\"light\") needs an \"emission\" colour");
                }
            }
            r.ThrowIfAny(problems => new CarModelFormatException(problems));
            // Spokes are read as a number and rounded, halves to the even side: 4.6 gives 5, 4.5
            // gives 4. The limits 3 and 10 are whole, so rounding cannot leave the range.
            return new CarModelDefinition(file, top.Text("name"), parts)
            {
                WheelWidth = top.Number("wheelWidth"),
                RimColor = top.Colour("rimColor") ?? new Color(0.74f, 0.76f, 0.79f),
                Spokes = (int)MathF.Round(top.Number("spokes")),
            };
        }
    }

    private static CarPartDefinition Part(ContentReader r, JsonElement p, int index)
    {
        // The name is worked out before the section is read because it labels that part's
        // problems. The kind is tested first, as TryGetProperty throws on anything but an object.
        // A third entry with a blank name becomes "part 2", labelled "parts[2] (part 2)".
        string name = p.ValueKind == JsonValueKind.Object && p.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String
            && !string.IsNullOrWhiteSpace(n.GetString()) ? n.GetString()! : $"part {index}";
        var v = r.Read(p, CarModelFormat.Part, $"parts[{index}] ({name})");
        var shape = v.OptionalText("shape") switch
        {
            "cylinder" => CarPartShape.Cylinder,
            "rounded" => CarPartShape.Rounded,
            "sphere" => CarPartShape.Sphere,
            _ => CarPartShape.Box,
        };
        return new CarPartDefinition(name, shape, v.Vector3("size"), v.Vector3("offset"), v.Vector3("rotation"),
            v.Colour("color") ?? Color.Black, v.Colour("emission"), v.Number("gloss"))
        {
            Bevel = v.Number("bevel"),
            Taper = v.Vector2("taper"),
            Slant = v.Number("slant"),
            Light = index == 0 ? CarLight.Brake : v.OptionalText("light") switch
            {
                "brake" => CarLight.Brake,
                "reverse" => CarLight.Reverse,
                "head" => CarLight.Head,
                _ => CarLight.None,
            },
            Paint = v.Flag("paint"),
            Glass = v.Flag("glass"),
        };
    }
}
