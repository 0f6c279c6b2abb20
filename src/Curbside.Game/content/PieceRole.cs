namespace Curbside.Game;

/// <summary>
/// What a solid piece means to the car, written by name in a level file ("role"); the builder turns
/// it into the tag and the layer the game's scripts sort bodies by.
/// </summary>
public sealed record PieceRole(string Name, string Tag, int Layer, string Meaning)
{
    public static readonly PieceRole Obstacle = new("obstacle", "Obstacles", HazardLayers.Solid,
        "touching it loses the level; the rear sensors see it");

    public static readonly PieceRole Kerb = new("kerb", Engine.SceneObject.Untagged, HazardLayers.Solid,
        "may be touched; the rear sensors see it");

    public static readonly PieceRole Surface = new("surface", Engine.SceneObject.Untagged, 0,
        "may be touched and driven on; the rear sensors do not see it (markings, pavements, ramps)");

    public static readonly PieceRole Floor = new("floor", "Floor", 0,
        "ground below a plank: a car that lands on it from the plank has fallen off");

    public static readonly IReadOnlyList<PieceRole> All = Array.AsReadOnly(new[] { Obstacle, Kerb, Surface, Floor });

    public static IReadOnlyList<string> Names { get; } = Array.AsReadOnly(All.Select(r => r.Name).ToArray());

    public static PieceRole Named(string name) => All.First(r => r.Name == name);
}
