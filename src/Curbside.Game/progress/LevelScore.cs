using System.Globalization;

namespace Curbside.Game;

/// <summary>
/// The result of a completed level, decided in the frame it completes: one star for parking,
/// a second for doing it within the level's par time, a third for also parking straight and
/// centred without having used a reset point.
/// </summary>
public sealed record LevelScore(int Level, double Seconds, float Par, float HeadingError, float CentreOffset, bool ResetUsed)
{
    /// <summary>Largest angle between the car and the bay's axis that still counts as straight, in degrees.</summary>
    public const float HeadingTolerance = 5f;

    /// <summary>Largest distance of the car's centre from the bay's centre line that still counts as centred, in metres.</summary>
    public const float CentreTolerance = 0.30f;

    public bool InTime => Seconds <= Par;

    public bool Neat => HeadingError <= HeadingTolerance && CentreOffset <= CentreTolerance && !ResetUsed;

    /// <summary>Stars earned: 1 to 3; a later star needs the earlier ones.</summary>
    public int Stars => !InTime ? 1 : Neat ? 3 : 2;

    /// <summary>Set by the progress record: this result beats the one stored before.</summary>
    public bool NewBest { get; init; }

    /// <summary>The reason and figure of each star, in order: parked, time, neatness.</summary>
    public string[] Reasons() => new[]
    {
        "Parked",
        string.Create(CultureInfo.InvariantCulture, $"{Seconds:0.0} s \u2014 par {Par:0} s"),
        ResetUsed
            ? string.Create(CultureInfo.InvariantCulture, $"{HeadingError:0.0}\u00b0 \u00b7 {CentreOffset:0.00} m off centre \u00b7 reset used")
            : string.Create(CultureInfo.InvariantCulture, $"{HeadingError:0.0}\u00b0 \u00b7 {CentreOffset:0.00} m off centre"),
    };
}
