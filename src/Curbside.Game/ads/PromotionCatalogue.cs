using Curbside.Engine;

namespace Curbside.Game;

/// <summary>A promotion picture and the web address it opens.</summary>
public sealed record PromotedLink(string Picture, string Link);

/// <summary>A game offered at the end of a level while it is not installed: its picture, package id and store page.</summary>
public sealed record PromotedGame(string Picture, string PackageId, string Link);

/// <summary>
/// The maker's other games as the menu and the levels advertise them, read from
/// content/Settings/Promotion.json: the four pictures of the main menu with their links, the
/// promotion button's icons, the rotating banner, and the games the end of a level offers.
/// A catalogue that cannot be used is <see cref="None"/>: nothing is advertised.
/// </summary>
public sealed record PromotionCatalogue(
    IReadOnlyList<PromotedLink> Central,
    IReadOnlyList<PromotedLink> Button,
    float BannerDelay,
    string BannerDefaultLink,
    IReadOnlyList<PromotedLink> Banner,
    IReadOnlyList<PromotedGame> InLevel)
{
    public const string AssetPath = "Settings/Promotion";

    /// <summary>Pictures the main menu's promotion always has, one for each of its four links.</summary>
    public const int CentralCount = 4;

    public static readonly PromotionCatalogue None = new([], [], 0f, "", [], []) { Enabled = false };

    /// <summary>False when the catalogue was missing or broken: no promotion is built.</summary>
    public bool Enabled { get; init; } = true;

    /// <summary>The run's catalogue, read (and any problem logged) the first time it is asked for.</summary>
    public static PromotionCatalogue For(Runtime rt)
    {
        if (rt.Context.Find<PromotionCatalogue>() is { } known) return known;
        var read = PromotionCatalogueReader.Load(rt.Assets);
        rt.Context.Set(read);
        return read;
    }
}
