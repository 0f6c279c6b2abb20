/*
 * Declares, as data, which keys a car model file may hold, with their types, units, ranges and
 * defaults. CarModelReader reads the top of the file against Car and each entry of its "parts"
 * list against Part. Rules that span several keys or entries, such as a lamp needing an emission
 * colour, are only worded here; CarModelReader.Parse enforces them. Static fields initialise in
 * the order they are written, so the word lists must stay above the sections that take them, or
 * Part would be built with null lists.
 */
using System.Numerics;
using Curbside.Engine;

namespace Curbside.Game;

/// <summary>The keys of a car model file (content/Cars/N.json).</summary>
public static class CarModelFormat
{
    /// <summary>Largest size of a part along any axis, in metres.</summary>
    public const float MaxPartSize = 8f;

    /// <summary>Farthest a part may sit from the chassis along any axis, in metres.</summary>
    public const float MaxOffset = 5f;

    /// <summary>
    /// Used both in the help text of "parts" and in the reader's count check: 64 parts pass, 65 are
    /// reported.
    /// </summary>
    public const int MaxParts = 64;

    /// <summary>
    /// CarModelReader.Part turns these words into CarPartShape with a switch whose default is Box,
    /// so a word added here without an arm there would load as a box.
    /// </summary>
    public static readonly IReadOnlyList<string> Shapes = Array.AsReadOnly(new[] { "box", "rounded", "cylinder", "sphere" });

    /// <summary>What a lamp of the car answers to; "none" for a part that is not a lamp.</summary>
    public static readonly IReadOnlyList<string> Lights = Array.AsReadOnly(new[] { "none", "brake", "reverse", "head" });

    /// <summary>
    /// The defaults for width, rim colour and spokes are repeated in CarModelDefinition, and the
    /// rim colour in the reader too; change them together.
    /// </summary>
    public static readonly ContentSection Car = new("car", "The top of a car model file.",
    [
        Field.Text("name", "the model's name, for the log", required: true),
        Field.List("parts", $"the visible parts, 1 to {MaxParts}; the first is the brake light", "part", required: true),
        Field.Number("wheelWidth", "width of the tyres", "m", 0.24f, 0.1f, 0.6f),
        Field.Colour("rimColor", "colour of the rims", new Color(0.74f, 0.76f, 0.79f), "silver"),
        Field.Number("spokes", "spokes of each rim, 3 to 10", "", 5f, 3f, 10f),
    ]);

    /// <summary>
    /// The lower limit of "taper" keeps a divisor in CarModelBuilder.Inside above zero: at the top
    /// face it is 1 + (0.1 - 1) * 1 = 0.1.
    /// </summary>
    public static readonly ContentSection Part = new("part", "One visible part of the car, placed in the chassis's frame (+z is the nose, +y up, the origin on the ground between the wheels).",
    [
        Field.Text("name", "the part's name, for messages", fallback: null),
        Field.Choice("shape", "the mesh; a cylinder's axis is its y; \"rounded\" is a box with rounded edges that may narrow towards its top", Shapes, null),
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
        Field.Number("bevel", "radius of a rounded part's edges", "m", 0.06f, 0f, 1f),
        new ContentField("taper", FieldType.Vector2, "a rounded part's top face as a share of its bottom, across (x) and along (z)")
        {
            Default = Vector2.One, Min = 0.1f, Max = 1f, Form = "[x, z]",
        },
        Field.Number("slant", "how far a rounded part's top face sits forward (+z) of its bottom", "m", 0f, -MaxOffset, MaxOffset),
        Field.Choice("light", "what lights the part: \"brake\" with the brake (the first part always does), \"reverse\" in reverse gear, \"head\" on dim levels; it then needs an \"emission\" colour", Lights, "none"),
        Field.Flag("paint", "the car's paint: a parked car of another colour repaints it"),
        Field.Flag("glass", "tinted glass: it catches the colours of the sky, the more the flatter it is seen"),
    ]);

    public static IEnumerable<ContentSection> Sections => new[] { Car, Part };
}
