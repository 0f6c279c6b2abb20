using Curbside.Engine;
using Xunit.Abstractions;

namespace Curbside.Game.Tests;

/// <summary>
/// A level started from the command line and watched for its outcome; and every shipped level,
/// played in the real gameplay scene by the autopilot (which drives with the player's own
/// controls): it is completed without touching an obstacle, in the time the level gives, with all three stars.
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

    [Fact]
    public void BootMakesTheProgressObjectSetsTheLevelAndLoadsTheGameplayScene()
    {
        using var host = new HeadlessHost();
        CurbsideGame.Register(host.Runtime);
        var run = LevelRun.Boot(host.Runtime, 7);
        host.RunFrame();
        Assert.Equal(CurbsideGame.GameplayScene, host.Runtime.Scenes.ActiveIndex);
        var helper = host.Runtime.FindObjectOfType<Global_Helper>();
        Assert.NotNull(helper);
        Assert.Equal(7, helper!.LevelToLoad);
        Assert.True(helper.totalLevels >= 7);
        Assert.Equal(7, run.Level);
        Assert.Null(run.Poll());
    }

    [Fact]
    public void ALevelWithoutAFileIsLostAtOnceWithItsLine()
    {
        using var host = new HeadlessHost(new RuntimeOptions { ContentRoot = Path.GetTempPath() });
        CurbsideGame.Register(host.Runtime);
        var run = LevelRun.Boot(host.Runtime, 7);
        host.RunFrames(2);
        Assert.Equal("level 7 lost: the level could not be loaded", run.Poll()?.ToString());
    }

    [Theory]
    [InlineData("complete", "level 4 complete in 2.0 s, 3 stars")]
    [InlineData("crash", "level 4 lost: obstacle")]
    [InlineData("stuck", "level 4 lost: stuck")]
    public void TheOutcomeIsReportedOnceWithItsLine(string what, string line)
    {
        using var host = new HeadlessHost();
        CurbsideGame.Register(host.Runtime);
        var run = LevelRun.Boot(host.Runtime, 4);
        host.RunFrame();
        host.RunSeconds(2f);
        switch (what)
        {
            case "complete": General.levelComplete = true; break;
            case "crash": General.gameOver = true; break;
            default: GetGroundHitScript.Stuck = true; General.gameOver = true; break;
        }
        // A completion is told once the level has stored its result, in the next frame's work.
        if (what == "complete")
        {
            Assert.Null(run.Poll());
            host.RunFrame();
        }
        var outcome = run.Poll();
        Assert.Equal(line, outcome?.ToString());
        Assert.Equal(what == "complete", outcome!.Value.Won);
        host.RunFrame();
        Assert.Null(run.Poll());
    }

    [Fact]
    public void ALevelThatNeverEndsIsLostAfterFiveMinutesOfGameTime()
    {
        // A car that stands still on a plain lot, far from its bay.
        string content = Path.Combine(Path.GetTempPath(), "curbside-idle-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(content, "Levels"));
        File.WriteAllText(Path.Combine(content, "Levels", "Level_2.json"), """
            { "title": "Idle", "ground": { "size": [40, 40] }, "start": {},
              "pieces": [ { "kind": "bay", "position": [0, 15] } ] }
            """);
        using var host = new HeadlessHost(new RuntimeOptions { ContentRoot = content }, frameTime: 1f / 3f);
        CurbsideGame.Register(host.Runtime);
        var run = LevelRun.Boot(host.Runtime, 2);
        LevelOutcome? outcome = null;
        Assert.True(host.RunUntil(() => (outcome ??= run.Poll()) is not null, 2000));
        Assert.Equal(LevelResult.Timeout, outcome!.Value.Result);
        Assert.InRange(outcome.Value.Seconds, 299.9, 301);
        Assert.Equal("level 2 lost: timeout", outcome.Value.ToString());
    }
}
