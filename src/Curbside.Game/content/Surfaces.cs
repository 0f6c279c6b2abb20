namespace Curbside.Game;

/// <summary>
/// The tiling surface pictures a level may name for its ground and blocks. The desktop paints one
/// picture for each of these names; a test holds it to that.
/// </summary>
public static class Surfaces
{
    public static readonly IReadOnlyList<string> Names = Array.AsReadOnly(new[]
    {
        "asphalt", "grass", "concrete", "stripes", "checker", "brick", "metal", "wood", "sand",
    });

    public static bool Contains(string name) => Names.Contains(name, StringComparer.Ordinal);
}
