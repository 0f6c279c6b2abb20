/*
 * Declares which keys a level file may hold, with the default, range and help text of each, as
 * tables that other code reads. LevelReader.Parse checks the top of the file against Level, then
 * the nested objects and each route entry against Ground, Start and RoutePoint. It fetches the
 * values by the same key strings, so a key renamed here has to be renamed there too.
 */
using System.Numerics;

namespace Curbside.Game;

/// <summary>The keys of a level file apart from its pieces (which <see cref="PieceKinds"/> declares).</summary>
public static class LevelFormat
{
    /// <summary>
    /// Only title, hint and timeLimit are taken from the values read with this section; Parse
    /// fetches the four nested keys from the JSON again and checks their contents separately. A
    /// timeLimit left out becomes 120 s.
    /// </summary>
    public static readonly ContentSection Level = new("level", "The top of a level file.",
    [
        Field.Text("title", "the level's name on the banner at its start", required: true),
        Field.Text("hint", "a line of advice shown with the title", fallback: ""),
        Field.Number("timeLimit", "par time: finishing within it earns the second star", "s", 120f, 1f, 3600f),
        Field.Section("ground", "the lot the course stands on", "ground", required: true),
        Field.Section("start", "where the car starts", "start", required: true),
        Field.List("pieces", "what stands on the lot; at least one \"bay\"", "piece", required: true),
        Field.List("route", "the path the autopilot drives to park, in order", "route point"),
    ]);

    /// <summary>
    /// With size and center left out the lot spans -30 to 30 along both x and z.
    /// </summary>
    public static readonly ContentSection Ground = new("ground", "The lot: a flat box whose top is at y = 0, with a lawn around it.",
    [
        Field.Area("size", "extent along x and z", new Vector2(60, 60)),
        Field.Point("center", "middle of the lot, [x, z]", Vector2.Zero),
        Field.Choice("texture", "surface picture", Surfaces.Names, "asphalt"),
        Field.Flag("reflective", "a polished floor that mirrors the course"),
    ]);

    /// <summary>
    /// Parse joins these two into a Pose, whose rotation comes from the yaw alone.
    /// </summary>
    public static readonly ContentSection Start = new("start", "The car's pose when the level begins.",
    [
        Field.Position("position", "the car's origin, on the ground between its wheels", Vector3.Zero),
        Field.Angle("yaw", "heading: 0 along +z, 90 along +x"),
    ]);

    /// <summary>
    /// Read once per route entry. Speed stays between 0.2 and 20, so driving backwards is said with
    /// the reverse flag and not with a negative speed.
    /// </summary>
    public static readonly ContentSection RoutePoint = new("route point", "One point of the autopilot's route.",
    [
        Field.Position("at", "the point to drive to"),
        Field.Number("speed", "speed to drive towards it", "m/s", 3f, 0.2f, 20f),
        Field.Flag("reverse", "drive to it in reverse gear"),
        Field.Flag("park", "the car is parked once it reaches this point (the last point)"),
    ]);

    /// <summary>Every section of a level file, in the order the format document lists them.</summary>
    public static IEnumerable<ContentSection> Sections => new[] { Level, Ground, Start, RoutePoint };
}
