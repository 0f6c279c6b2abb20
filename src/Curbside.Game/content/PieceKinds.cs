/*
 * Ties each kind name allowed in a level file to the keys it accepts and the builder that makes
 * it. LevelReader looks the name up with Find, reads the piece against that kind's Fields and then
 * runs its Check, if there is one. The kind travels on in PieceDefinition.Type, which keeps the
 * Build delegate with the checked values. Static initialisers fill the table once and derive the
 * name index and the name list from it, so both follow when an entry is added to All.
 */
using System.Collections.Frozen;
using System.Numerics;
using Curbside.Engine;

namespace Curbside.Game;

/// <summary>
/// Every kind of course piece, with its keys and its builder: the one table the level reader, the
/// level builder and the format document all use. Fixed when the game is built; nothing adds to it.
/// </summary>
public static class PieceKinds
{
    /// <summary>
    /// Has to stand above All: static fields are initialised in textual order, and the decor entry
    /// reads this array while All is being made. A model added here counts in DecorCheck as
    /// something sized by scale, since only "building" is treated otherwise.
    /// </summary>
    private static readonly string[] s_models = { "tree", "lamp", "building" };

    /// <summary>
    /// The order of entries is the order of Names, and so of the known kinds listed in error
    /// messages. A builder may read only the keys its entry declares, so a key it newly needs has
    /// to be added here first. The plank's ramp and the moving car's toX and toZ are written out as
    /// ContentField because their default depends on the piece: they carry a DefaultText such as
    /// "its own x" and no fixed value.
    /// </summary>
    public static readonly IReadOnlyList<PieceKind> All = Array.AsReadOnly(new[]
    {
        Kind("wall", "A straight wall standing on the ground.", LevelBuilder.Wall,
            Position, Yaw,
            Field.Size("size", "width (x), height (y) and depth (z) before the yaw turns it", new Vector3(10f, 1.1f, 0.4f)),
            Colour(Palette.Concrete, "concrete"),
            Role(PieceRole.Obstacle)),
        Kind("block", "A box standing on the ground: a kerb, a pavement, a painted line, a platform.", LevelBuilder.Block,
            Position, Yaw,
            Field.Size("size", "width (x), height (y) and depth (z) before the yaw turns it", Vector3.One),
            Colour(Palette.Concrete, "concrete"),
            Field.Choice("texture", "surface picture", Surfaces.Names, "concrete"),
            Role(PieceRole.Obstacle)),
        Kind("cone", "A traffic cone; touching it loses the level.", LevelBuilder.Cone,
            Position, Yaw, Colour(Palette.ConeOrange, "orange")),
        Kind("barrel", "An upright barrel; touching it loses the level.", LevelBuilder.Barrel,
            Position, Colour(Palette.BarrelRed, "red")),
        Kind("parkedCar", "A parked car (1.8 x 1.5 x 4.2 m, nose along +z); touching it loses the level.", LevelBuilder.ParkedCar,
            Position, Yaw, Colour(LevelBuilder.ParkedCarBlue, "blue")),
        Kind("bay", "The bay to park in: painted lines, open towards -z. The level is made once the car's whole body lies between the lines (0.25 m of room over each line), anywhere along the bay, nose or tail first; the lines turn amber as the car comes in and green when it counts.", LevelBuilder.Bay,
            Position, Yaw,
            Field.Area("size", "width (x) and length (z) between the lines", new Vector2(3f, 5.5f), "[width, length]")),
        Kind("ramp", "A tilted slab to drive up or down.", LevelBuilder.Ramp,
            Position, Yaw,
            Field.Size("size", "width (x), thickness (y) and length (z)", new Vector3(4f, 0.3f, 6f)),
            Field.Angle("pitch", "tilt about x; negative raises the far (+z) end", -8f, limit: 45f),
            Colour(Palette.Concrete, "concrete"),
            Role(PieceRole.Surface)),
        new PieceKind("decor", "Scenery without a collider: a tree, a street lamp or a building.",
            Section("decor",
                Position, Yaw,
                Field.Choice("model", "what stands there", s_models, "tree"),
                Field.Number("scale", "size of a tree or a lamp (1: a tree about 4 m tall, a lamp 5 m tall)", "", 1f, 0.1f, 10f),
                Field.Size("size", "a building's width (x), height (y) and depth (z)", new Vector3(10f, 6f, 8f)),
                Field.Colour("color", "colour of a tree's crown or a building's walls", fallbackText: "green crown, sand-coloured walls")),
            LevelBuilder.Decor)
        {
            // Decor uses the constructor directly because the Kind helper has no parameter for a
            // Check. It therefore calls Section itself, which still declares the "kind" key.
            Check = DecorCheck,
        },
        Kind("closingBarrier", "A boom gate across the road that swings shut when the car comes near, then opens again; the arm turns about a post on the left.", HazardPieces.ClosingBarrierPiece,
            Position, Yaw,
            Field.Number("width", "width of the opening", "m", 6f, 1f, 50f),
            Field.Number("speed", "how fast the arm turns", "degrees/s", 60f, 1f, 720f),
            Field.Number("trigger", "how far before the gate (along -z) the car sets it going", "m", 7f, 0.1f, 100f),
            Field.Number("triggerDepth", "depth of that trigger along z", "m", 2f, 0.1f, 50f)),
        Kind("floorBarrier", "A block that rises out of the road and sinks back; the position is the middle of its slot.", HazardPieces.FloorBarrierPiece,
            Position, Yaw,
            Field.Size("size", "the block: across (x), height (y), along (z)", new Vector3(3f, 1.5f, 0.8f)),
            Field.Number("speed", "how fast it rises and sinks", "m/s", 0.4f, 0.01f, 20f),
            Field.Number("height", "how far it rises", "m", 1.5f, 0.01f, 50f)),
        Kind("resetPoint", "A point the reset button puts the car back at once it has driven through; the position and yaw are the car's pose after a reset.", HazardPieces.ResetPoint,
            Position, Yaw,
            Field.Size("size", "the volume the car drives through: across (x), height (y), along (z)", new Vector3(5f, 2f, 1.5f)),
            Field.Flag("plankStart", "the point before a plank section: a reset here lets the car touch the ground again")),
        Kind("plank", "A raised plank with a ramp at each end; the car may not touch the ground while on it. The position is the middle of the deck on the ground, the yaw the direction along it.", HazardPieces.Plank,
            Position, Yaw,
            Field.Size("size", "width (x), deck height (y) and deck length (z)", new Vector3(2.6f, 0.45f, 12f)),
            new ContentField("ramp", FieldType.Number, "length of each end ramp")
            {
                Unit = "m", Min = 0.1f, Max = 100f, DefaultText = "a 9 degree slope",
            },
            Colour(HazardPieces.Wood, "wood")),
        Kind("sensorPause", "A volume in which a solid obstacle suspends the car's rear sensors.", HazardPieces.SensorPause,
            Position, Yaw,
            Field.Size("size", "across (x), height (y), along (z)", new Vector3(4f, 2f, 4f))),
        Kind("detector", "A volume that watches for obstacles inside it; the level's danger check polls every detector.", HazardPieces.DetectorPiece,
            Position, Yaw,
            Field.Size("size", "across (x), height (y), along (z)", new Vector3(3f, 2f, 3f))),
        Kind("fallNotice", "The level's own words for the hint shown when the car falls off a plank.", HazardPieces.FallNoticeText,
            Field.Text("text", "the hint", required: true)),
        Kind("movingCar", "A van (1.9 x 2 x 4.6 m) that drives into its own parking spot from the start of the level; touching it loses the level.", HazardPieces.MovingCar,
            Position, Yaw,
            new ContentField("toX", FieldType.Number, "x of the spot it parks at")
            {
                Unit = "m", Min = -ContentLimits.MaxDistance, Max = ContentLimits.MaxDistance, DefaultText = "its own x",
            },
            new ContentField("toZ", FieldType.Number, "z of the spot it parks at")
            {
                Unit = "m", Min = -ContentLimits.MaxDistance, Max = ContentLimits.MaxDistance, DefaultText = "its own z",
            },
            Field.Number("speed", "how fast it drives", "m/s", 1f, 0.01f, 20f),
            Colour(HazardPieces.VanWhite, "white")),
    });

    /// <summary>
    /// Has to follow All, from which it is built. Names in All must differ, as the index holds one
    /// kind per name, and the ordinal comparison makes "Wall" a different name from "wall".
    /// </summary>
    private static readonly FrozenDictionary<string, PieceKind> s_byName = All.ToFrozenDictionary(k => k.Name, StringComparer.Ordinal);

    /// <summary>
    /// Worked out once, after All, and used by the reader for its lists of known kinds and its
    /// spelling suggestions.
    /// </summary>
    public static IReadOnlyList<string> Names { get; } = Array.AsReadOnly(All.Select(k => k.Name).ToArray());

    /// <summary>
    /// An unknown name gives null, which the reader reports as a problem of that entry. A null name
    /// would throw, so the reader tests for a kind that is not a string before calling.
    /// </summary>
    public static PieceKind? Find(string name) => s_byName.GetValueOrDefault(name);

    /// <summary>
    /// For callers that cannot go on without the kind: an unknown name throws instead of giving
    /// null.
    /// </summary>
    public static PieceKind Named(string name) =>
        Find(name) ?? throw new KeyNotFoundException($"no piece kind \"{name}\" (known: {string.Join(", ", Names)})");

    /// <summary>
    /// A property and not a static field, because All's initialiser uses it: a field declared this
    /// far down would still be null at that moment. The same holds for Yaw.
    /// </summary>
    private static ContentField Position => Field.Position("position", "where the piece stands: [x, z] on the ground or [x, y, z]");

    /// <summary>
    /// Barrels and fall notices do not declare this key, so reading PieceDefinition.Yaw or Pose on
    /// one of them throws.
    /// </summary>
    private static ContentField Yaw => Field.Angle("yaw", "heading: 0 along +z, 90 along +x");

    /// <summary>
    /// The name goes only into the help text, so it has to be changed together with the fallback
    /// colour.
    /// </summary>
    private static ContentField Colour(Color fallback, string name) => Field.Colour("color", $"colour (default: {name})", fallback);

    /// <summary>
    /// The file holds the role's name, and PieceDefinition.Role turns it back into a PieceRole.
    /// Walls, blocks and ramps alone declare it; on other kinds that property throws.
    /// </summary>
    private static ContentField Role(PieceRole fallback) => Field.Choice("role", "what touching it means (see Roles)", PieceRole.Names, fallback.Name);

    /// <summary>
    /// Wraps the fields in a section of the same name and leaves Check null, so only the single
    /// keys are checked.
    /// </summary>
    private static PieceKind Kind(string name, string meaning, Action<LevelBuildContext, PieceDefinition> build, params ContentField[] fields) =>
        new(name, meaning, Section(name, fields), build);

    /// <summary>
    /// Puts "kind" in front of the given fields. The reader refuses keys a section does not
    /// declare, so without it every piece would fail on the key that chose its section. A cone's
    /// section thus holds kind, position, yaw and color.
    /// </summary>
    private static ContentSection Section(string name, params ContentField[] fields) =>
        new(name, "", [Field.Text("kind", $"\"{name}\"", required: true), .. fields]);

    /// <summary>
    /// Keeps a decor piece from giving keys its model would not use. It relies on Has telling keys
    /// written in the file from defaults filled in: scale and size both have defaults, so if those
    /// counted, every decor piece would be refused.
    /// </summary>
    private static (string Key, string Problem)? DecorCheck(FieldValues v)
    {
        // One of s_models by now, since the reader calls this only after the single keys passed.
        // With no model given it is "tree", so a piece with just a size is told that a tree has no
        // size.
        string model = v.Text("model");
        if (model == "building" && v.Has("scale")) return ("scale", "a building has no scale: give its size");
        if (model != "building" && v.Has("size")) return ("size", $"a {model} has no size: give its scale");
        // The first conflict found is the one returned: a lamp with both size and color hears of
        // the size alone, and of the color once the size is gone. Trees and buildings may both
        // give a color.
        if (model == "lamp" && v.Has("color")) return ("color", "a lamp has no colour of its own");
        return null;
    }
}
