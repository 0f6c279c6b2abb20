using System.Numerics;

namespace Curbside.Game;

/// <summary>The keys of a car model file (content/Cars/N.json).</summary>
public static class CarModelFormat
{
    /// <summary>Largest size of a part along any axis, in metres.</summary>
    public const float MaxPartSize = 8f;

    /// <summary>Farthest a part may sit from the chassis along any axis, in metres.</summary>
    public const float MaxOffset = 5f;

    public const int MaxParts = 64;

    public static readonly IReadOnlyList<string> Shapes = Array.AsReadOnly(new[] { "box", "cylinder", "sphere" });

    public static readonly ContentSection Car = new("car", "The top of a car model file.",
    [
        Field.Text("name", "the model's name, for the log", required: true),
        Field.List("parts", $"the visible parts, 1 to {MaxParts}; the first is the brake light", "part", required: true),
    ]);

    public static readonly ContentSection Part = new("part", "One visible part of the car, placed in the chassis's frame (+z is the nose, +y up, the origin on the ground between the wheels).",
    [
        Field.Text("name", "the part's name, for messages", fallback: null),
        Field.Choice("shape", "the mesh; a cylinder's axis is its y", Shapes, null),
        new ContentField("size", FieldType.Vector3, "full lengths along x, y, z")
        {
            Unit = "m", Required = true, Min = ContentLimits.MinSize, Max = MaxPartSize, Form = "[x, y, z]",
        },
        new ContentField("offset", FieldType.Vector3, "the part's middle, from the chassis origin")
        {
            Unit = "m", Default = Vector3.Zero, Min = -MaxOffset, Max = MaxOffset, Form = "[x, y, z]",
        },
        new ContentField("rotation", FieldType.Vector3, "turn of the part: pitch (about x), yaw (about y), roll (about z)")
        {
            Unit = "degrees", Default = Vector3.Zero, Min = -ContentLimits.MaxAngle, Max = ContentLimits.MaxAngle, Form = "[pitch, yaw, roll]",
        },
        Field.Colour("color", "paint") with { Required = true },
        Field.Colour("emission", "light given off while the brake light is on (the first part needs one)"),
        Field.Number("gloss", "shine, from matt to mirror", "", 0.4f, 0f, 1f),
    ]);

    public static IEnumerable<ContentSection> Sections => new[] { Car, Part };
}
