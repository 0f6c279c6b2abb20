/*
 * Checks that LevelManager loads the layout it is asked for, and that a failed load leaves a
 * reason behind. The constructor fills a temporary content folder with three good levels, one with
 * broken JSON and one with an enormous wall. Make starts a host on that folder and runs one frame,
 * after which the level or its error can be read. The clock test stands apart, with a host of its
 * own that does not use the folder.
 */
using Curbside.Engine;

namespace Curbside.Game.Tests;

public sealed class LevelLoadingTests : IDisposable
{
    private readonly string _content = Path.Combine(Path.GetTempPath(), "curbside-content-" + Guid.NewGuid().ToString("N"));

    public LevelLoadingTests()
    {
        Directory.CreateDirectory(Path.Combine(_content, "Levels"));
        // In these raw strings the doubled braces insert the number, while single braces are plain
        // JSON.
        foreach (int n in new[] { 1, 3, 12 })
            File.WriteAllText(Path.Combine(_content, "Levels", $"Level_{n}.json"), $$"""
                { "title": "Level {{n}}", "ground": { "size": [20, 20] }, "start": {},
                  "pieces": [ { "kind": "bay", "position": [0, 8] } ] }
                """);
        File.WriteAllText(Path.Combine(_content, "Levels", "Level_5.json"), "{ broken");
        // A wall this size once took the whole program down inside the physics library.
        File.WriteAllText(Path.Combine(_content, "Levels", "Level_7.json"), """
            { "title": "Huge", "ground": {}, "start": {},
              "pieces": [ { "kind": "bay", "position": [0, 8] }, { "kind": "wall", "position": [0, 0], "size": [1e18, 1, 1] } ] }
            """);
    }

    public void Dispose() => Directory.Delete(_content, true);

    private (HeadlessHost Host, LevelManager Manager) Make(int levelToLoad, bool custom = false, int index = 0)
    {
        var host = new HeadlessHost(new RuntimeOptions { ContentRoot = _content });
        var rt = host.Runtime;
        // The progress object and its LevelToLoad are in place before the manager is created,
        // because the manager reads them when choosing a layout.
        var helper = rt.Build(() => rt.CreateObject("Global").AddComponent<Global_Helper>());
        helper.LevelToLoad = levelToLoad;
        var lm = rt.Build(() =>
        {
            var m = rt.CreateObject("LevelManager").AddComponent<LevelManager>();
            m.customLevel = custom;
            m.levelIndex = index;
            return m;
        });
        host.RunFrame();
        return (host, lm);
    }

    [Fact]
    public void TheLayoutOfLevelToLoadIsCreatedAtTheOrigin()
    {
        var (_, lm) = Make(12);
        Assert.Equal("Level_12", lm.currentLevel!.Name);
        Assert.Equal(System.Numerics.Vector3.Zero, lm.currentLevel.Transform.Position);
        Assert.Equal(12, lm.LevelNo);
    }

    [Fact]
    public void ACustomLevelIgnoresTheProgressObject()
    {
        // Level 12 is requested but index 3 is loaded, and LevelNo stays 0 because a custom level
        // is not part of the progress.
        var (_, lm) = Make(12, custom: true, index: 3);
        Assert.Equal("Level_3", lm.currentLevel!.Name);
        Assert.Equal(0, lm.LevelNo);
    }

    /// <summary>
    /// Three stages of failure: no file, a file that does not parse, and one that parses but holds
    /// a size out of range. The last reason must name the piece and the field.
    /// </summary>
    [Theory]
    [InlineData(0, "Levels/Level_0", "no level file")]
    [InlineData(5, "Level_5", "not valid JSON")]
    [InlineData(7, "Level_7: pieces[1] (wall).size", "1e18 (the first value) is outside 0.01 to 500 m")]
    public void AMissingOrBrokenLayoutIsLoggedAndItsReasonKeptForThePlayer(int level, string named, string reason)
    {
        var (host, lm) = Make(level);
        Assert.Contains(host.Log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains(named));
        Assert.Null(lm.currentLevel);
        Assert.Contains(named, lm.LoadError);
        Assert.Contains(reason, lm.LoadError);
    }

    [Fact]
    public void TheClockShowsForThreeScaledSecondsThenHides()
    {
        var host = new HeadlessHost();
        var clock = host.Runtime.Build(() => host.Runtime.CreateObject("clock").AddComponent<ClockScript>());
        host.RunFrame();
        // Active when created, the clock must hide itself by the end of its first frame.
        Assert.False(clock.SceneObject.ActiveSelf);
        clock.SetUpClock();
        host.RunSeconds(1f);
        Assert.True(clock.SceneObject.ActiveSelf);
        Assert.Contains("Start Rotating Now", host.Log.Texts());
        Assert.NotEqual(0f, clock.Transform.LocalEulerAngles.Z);
        // Brings the total to 3.05 s, just past the three seconds the clock stays visible.
        host.RunSeconds(2.05f);
        Assert.False(clock.SceneObject.ActiveSelf);
    }
}
