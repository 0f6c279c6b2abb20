/*
 * Shapes the preferences JSON as a version number and two maps, which stay null when the JSON
 * leaves them out; the source-generated context writes it indented, with keys in sorted order.
 */
using System.Text.Json.Serialization;

namespace Curbside.Engine;

/// <summary>The preferences file as it sits on the disk.</summary>
internal sealed class StoredPreferences
{
    [JsonPropertyName("version")]
    public int Version { get; set; }

    [JsonPropertyName("ints")]
    public SortedDictionary<string, int>? Ints { get; set; }

    [JsonPropertyName("strings")]
    public SortedDictionary<string, string>? Strings { get; set; }
}

[JsonSerializable(typeof(StoredPreferences))]
[JsonSourceGenerationOptions(WriteIndented = true)]
internal sealed partial class StoredPreferencesContext : JsonSerializerContext
{
}
