using System.Numerics;
using Curbside.Engine;

namespace Curbside.Game;

/// <summary>
/// The values of one object of a content file as its section declares them, with the section's
/// defaults for keys the file leaves out. Asking for a key the section does not declare is a fault
/// of the code, not of the file, and throws.
/// </summary>
public sealed class FieldValues
{
    private readonly IReadOnlyDictionary<string, object?> _values;
    private readonly IReadOnlySet<string> _written;

    public FieldValues(ContentSection section, IReadOnlyDictionary<string, object?> values, IReadOnlySet<string> written)
    {
        Section = section;
        _values = values;
        _written = written;
    }

    public ContentSection Section { get; }

    /// <summary>True when the file itself wrote the key (rather than leaving it to its default).</summary>
    public bool Has(string key)
    {
        Declared(key);
        return _written.Contains(key);
    }

    public float Number(string key) => Get<float>(key);

    public bool Flag(string key) => Get<bool>(key);

    public Vector2 Vector2(string key) => Get<Vector2>(key);

    public Vector3 Vector3(string key) => Get<Vector3>(key);

    public string Text(string key) => Get<string>(key);

    /// <summary>A text the file may leave out, and that has no default.</summary>
    public string? OptionalText(string key) => _values.TryGetValue(Declared(key).Key, out var v) ? v as string : null;

    /// <summary>A colour, or null when the file leaves it out and the section gives no default.</summary>
    public Color? Colour(string key) => _values.TryGetValue(Declared(key).Key, out var v) && v is Color c ? c : null;

    private T Get<T>(string key)
    {
        var field = Declared(key);
        if (_values.TryGetValue(key, out var v) && v is T t) return t;
        // A required key without a value is a problem the reader has noted already; the read ends in an error.
        if (field.Required) return default!;
        throw new InvalidOperationException($"\"{key}\" of {Section.Name} has no value of type {typeof(T).Name}: give {nameof(ContentField)} {field.Key} a default or read it with the matching getter.");
    }

    private ContentField Declared(string key) =>
        Section.Find(key) ?? throw new KeyNotFoundException($"{Section.Name} declares no key \"{key}\": add it to the section's fields before reading it.");
}
