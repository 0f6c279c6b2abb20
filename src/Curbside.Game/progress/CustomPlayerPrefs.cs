/*
 * Keeps the preference keys in one place; changing a string cuts the game off from values already
 * saved under it.
 */
namespace Curbside.Game;

/// <summary>Named preference keys.</summary>
public sealed class CustomPlayerPrefs
{
    private CustomPlayerPrefs()
    {
    }

    public static string CurrectCar => "CurrentCar";

    public static string PlayerStarAmount => "PlayerStarAmount";

    /// <summary>
    /// A prefix: the stars of level 7 are under "StarsOfLevelNo7".
    /// </summary>
    public static string StarsOfLevelNo => "StarsOfLevelNo";

    public static string JeepBuyPref => "JeepBuyPref";

    public static string MustangBuyPref => "MustangBuyPref";

    public static string CentralAdPref => "CentralAdPref";
}
