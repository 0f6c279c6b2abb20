using Curbside.Engine;
using Curbside.Game;
using Xunit.Abstractions;

namespace Curbside.Game.Tests;

/// <summary>
/// Every shipped level, played in the real gameplay scene by the autopilot (which drives with
/// the player's own controls): it is completed without touching an obstacle, in the time the
/// level gives, with all three stars.
/// </summary>
public sealed class LevelRunTests(ITestOutputHelper output)
{
    /// <summary>Every level, with the steering wheel (the first control mode a player has) and with the arrows.</summary>
    public static TheoryData<int, int> Levels()
    {
        var data = new TheoryData<int, int>();
        for (int n = 1; n <= GameplayScene.TotalLevels; n++)
        {
            data.Add(n, 2);
            data.Add(n, 1);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void TheAutopilotParksInTime(int level, int controlMode)
    {
        var run = LevelDrive.Run(level, controlMode);
        output.WriteLine($"{run} ({(controlMode == 2 ? "wheel" : "arrows")})");
        Assert.True(run.Complete, run.ToString());
        Assert.Null(run.Struck);
        Assert.True(run.Seconds <= run.TimeLimit, run.ToString());
        // Straight, centred and within par: every level's three stars can be earned.
        Assert.Equal(3, run.Score?.Stars);
    }
}
