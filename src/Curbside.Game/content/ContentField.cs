using System.Numerics;
using Curbside.Engine;

namespace Curbside.Game;

/// <summary>What a key of a content file holds.</summary>
public enum FieldType
{
    Text,
    Flag,
    Number,
    /// <summary>Two numbers, [x, z] on the ground unless <see cref="ContentField.Form"/> says otherwise.</summary>
    Vector2,
    /// <summary>Three numbers, [x, y, z] unless <see cref="ContentField.Form"/> says otherwise.</summary>
    Vector3,
    /// <summary>A point written [x, z] on the ground (y = 0) or [x, y, z].</summary>
    Position,
    Colour,
    /// <summary>One of the names in <see cref="ContentField.Choices"/>.</summary>
    Choice,
    /// <summary>An object with keys of its own, declared by another section.</summary>
    Section,
    /// <summary>A list of objects, declared by another section.</summary>
    List,
}

/// <summary>
/// One key of a content file, declared once: the reader checks it, the builders read it and the
/// format document lists it, all from this declaration.
/// </summary>
public sealed record ContentField(string Key, FieldType Type, string Meaning)
{
    public bool Required { get; init; }

    /// <summary>The value a file that leaves the key out gets; null when there is none (the key is required or optional without a value).</summary>
    public object? Default { get; init; }

    /// <summary>How the default reads in the format document, when it is not a plain value.</summary>
    public string? DefaultText { get; init; }

    /// <summary>Smallest and largest value of a number, or of every number of a vector.</summary>
    public float Min { get; init; } = float.NegativeInfinity;

    public float Max { get; init; } = float.PositiveInfinity;

    public string Unit { get; init; } = "";

    public IReadOnlyList<string> Choices { get; init; } = [];

    /// <summary>How the value is written, when it is more than its type says ("[across, height, along]").</summary>
    public string? Form { get; init; }

    /// <summary>The section that declares the keys of an object or of each entry of a list.</summary>
    public string? Of { get; init; }
}

/// <summary>The keys of one object of a content file: the top of a level, its ground, each kind of piece, ...</summary>
public sealed record ContentSection(string Name, string Meaning, IReadOnlyList<ContentField> Fields)
{
    public ContentField? Find(string key)
    {
        foreach (var f in Fields)
            if (f.Key == key) return f;
        return null;
    }
}

/// <summary>The bounds every level number is held to, so that no value can reach the physics as nonsense.</summary>
public static class ContentLimits
{
    /// <summary>Smallest size of anything, in metres.</summary>
    public const float MinSize = 0.01f;

    /// <summary>Largest size of anything, in metres.</summary>
    public const float MaxSize = 500f;

    /// <summary>Farthest a position may lie from the origin along each axis, in metres.</summary>
    public const float MaxDistance = 5000f;

    /// <summary>Largest angle either way, in degrees.</summary>
    public const float MaxAngle = 360f;
}

/// <summary>Short ways to declare the usual kinds of key.</summary>
public static class Field
{
    public static ContentField Text(string key, string meaning, bool required = false, string? fallback = null) =>
        new(key, FieldType.Text, meaning) { Required = required, Default = fallback };

    public static ContentField Flag(string key, string meaning) =>
        new(key, FieldType.Flag, meaning) { Default = false };

    public static ContentField Number(string key, string meaning, string unit, float fallback, float min, float max) =>
        new(key, FieldType.Number, meaning) { Unit = unit, Default = fallback, Min = min, Max = max };

    public static ContentField Angle(string key, string meaning, float fallback = 0f, float limit = ContentLimits.MaxAngle) =>
        new(key, FieldType.Number, meaning) { Unit = "degrees", Default = fallback, Min = -limit, Max = limit };

    public static ContentField Position(string key, string meaning, Vector3? fallback = null) =>
        new(key, FieldType.Position, meaning)
        {
            Unit = "m", Required = fallback is null, Default = fallback, Min = -ContentLimits.MaxDistance, Max = ContentLimits.MaxDistance,
        };

    public static ContentField Point(string key, string meaning, Vector2 fallback) =>
        new(key, FieldType.Vector2, meaning) { Unit = "m", Default = fallback, Min = -ContentLimits.MaxDistance, Max = ContentLimits.MaxDistance };

    public static ContentField Size(string key, string meaning, Vector3 fallback, string form = "[x, y, z]") =>
        new(key, FieldType.Vector3, meaning) { Unit = "m", Default = fallback, Min = ContentLimits.MinSize, Max = ContentLimits.MaxSize, Form = form };

    public static ContentField Area(string key, string meaning, Vector2 fallback, string form = "[x, z]") =>
        new(key, FieldType.Vector2, meaning) { Unit = "m", Default = fallback, Min = ContentLimits.MinSize, Max = ContentLimits.MaxSize, Form = form };

    public static ContentField Colour(string key, string meaning, Color? fallback = null, string? fallbackText = null) =>
        new(key, FieldType.Colour, meaning) { Default = fallback, DefaultText = fallbackText };

    public static ContentField Choice(string key, string meaning, IReadOnlyList<string> choices, string? fallback) =>
        new(key, FieldType.Choice, meaning) { Choices = choices, Default = fallback, Required = fallback is null };

    public static ContentField Section(string key, string meaning, string of, bool required = false) =>
        new(key, FieldType.Section, meaning) { Of = of, Required = required };

    public static ContentField List(string key, string meaning, string of, bool required = false) =>
        new(key, FieldType.List, meaning) { Of = of, Required = required };
}
