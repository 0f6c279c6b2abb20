using Xunit.Abstractions;

namespace Curbside.Game.Tests;

/// <summary>
/// A level asks for the skill its hint names: driven with the gas held and no steering, forwards
/// or backwards, only the levels laid out as straight runs can be completed.
/// </summary>
public sealed class StraightRunTests(ITestOutputHelper output)
{
    /// <summary>
    /// The levels meant to be driven straight, (level, in reverse gear): the first drive, the
    /// first reverse into the bay behind, the plank, the long way back down the alley, the ramp.
    /// </summary>
    private static readonly HashSet<(int, bool)> s_straightRuns = new() { (1, false), (3, true), (6, false), (15, true), (18, false) };

    public static TheoryData<int, bool> Runs()
    {
        var data = new TheoryData<int, bool>();
        for (int n = 1; n <= GameplayScene.TotalLevels; n++)
        {
            data.Add(n, false);
            data.Add(n, true);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Runs))]
    public void OnlyStraightRunLevelsCanBeDrivenStraight(int level, bool reverse)
    {
        var run = LevelDrive.Straight(level, reverse);
        output.WriteLine($"{run} ({(reverse ? "reverse" : "forward")})");
        bool straight = s_straightRuns.Contains((level, reverse));
        Assert.True(run.Complete == straight, $"{run} driving straight {(reverse ? "backwards" : "forwards")}");
    }

    /// <summary>A slalom is closed on the far side of every cone: going straight ends on a cone, not on whatever lies past the slalom.</summary>
    [Theory]
    [InlineData(12, false)]
    [InlineData(29, true)]
    [InlineData(30, false)]
    public void ASlalomCannotBeDrivenStraightThrough(int level, bool reverse)
    {
        var run = LevelDrive.Straight(level, reverse);
        output.WriteLine(run.ToString());
        Assert.True(run.Crashed, run.ToString());
        Assert.StartsWith("Cone ", run.Struck);
    }
}
