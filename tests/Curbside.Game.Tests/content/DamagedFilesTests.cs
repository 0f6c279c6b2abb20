using Curbside.Fuzz;

namespace Curbside.Game.Tests;

/// <summary>
/// Damaged level, car, ads and preferences files: each ends in a valid load or a message naming
/// the file, never an unhandled exception or a hang. A few hundred cases here; CURBSIDE_FUZZ_CASES
/// asks for more, and tests/Curbside.Fuzz runs thousands with any seed.
/// </summary>
public sealed class DamagedFilesTests
{
    [Fact]
    public void EveryDamagedFileIsLoadedOrRejectedWithAMessageNamingIt()
    {
        int cases = int.TryParse(Environment.GetEnvironmentVariable("CURBSIDE_FUZZ_CASES"), out int n) && n > 0 ? n : 400;
        var results = ContentFuzz.Run(cases, seed: 13);

        Assert.Equal(cases, results.Count);
        Assert.Empty(results.Where(r => r.Fault is not null).Select(r => r.ToString()));
        // The damage reaches every reader, in every way, and some of it is rejected.
        foreach (string format in ContentFuzz.Formats) Assert.Contains(results, r => r.Format == format);
        foreach (string damage in FileDamage.Kinds) Assert.Contains(results, r => r.Damage == damage);
        Assert.Contains(results, r => r.Outcome == "rejected");
    }
}
