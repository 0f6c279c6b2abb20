using System.Numerics;
using Curbside.Engine;
using Curbside.Game;

namespace Curbside.Desktop.Tests;

/// <summary>
/// The level runs a session records and their replays. These drive the game's scripts (and so its
/// shared state), so they run one after another, in the collection of such classes.
/// </summary>
[Collection(GameScriptsCollection.Name)]
public sealed class LevelReplayTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "curbside-replays-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        SharedState.Reset();
        try
        {
            Directory.Delete(_dir, recursive: true);
        }
        catch (DirectoryNotFoundException)
        {
        }
    }

    // Frame times that do not divide the physics step, as a real display gives them.
    private static readonly float[] FrameTimes = { 1f / 60f, 0.0213f, 1f / 75f, 0.0188f, 1f / 30f };

    /// <summary>The player's input in frame <paramref name="n"/> of a run: start the engine, hold the gas, steer when asked.</summary>
    private static InputFrame Drive(int n, bool steerRight)
    {
        var keys = new List<Key>();
        if (n is >= 30 and < 33) keys.Add(Key.E);
        if (n >= 60) keys.Add(Key.W);
        if (steerRight && n is >= 90 and < 150) keys.Add(Key.D);
        return new InputFrame { FrameTime = FrameTimes[n % FrameTimes.Length], Keys = keys };
    }

    [Theory]
    [InlineData(false, LevelResult.Complete)]
    [InlineData(true, LevelResult.Obstacle)]
    public void AReplayOfARecordedRunEndsWithTheSameOutcomeAndTime(bool steerRight, LevelResult expected)
    {
        // The second run of the session is the one to replay: it starts after a first run, a
        // restart and the gas held through the reload, not from a fresh start.
        var session = GameSession.Create(new DesktopOptions { Level = 1, DataDir = _dir, Seed = 11 }, new NullPlatform());
        LevelOutcome? second = null;
        Vector3 parkedAt = default;
        try
        {
            int runs = 0, n = 0, loads = -1, ended = 0;
            double restartAt = -1;
            for (int frame = 0; frame < 60 * 200 && second is null; frame++)
            {
                var input = Drive(n, steerRight && runs == 2);
                // Through the wait before the reload, the gas stays down.
                if (runs == 1 && session.Outcome is not null) input = input with { Keys = new[] { Key.W } };
                session.Step(input);
                n++;
                if (session.Runtime.Scenes.LoadCount != loads)
                {
                    loads = session.Runtime.Scenes.LoadCount;
                    runs++;
                    n = 1;
                }
                if (session.Outcomes != ended && session.Outcome is { } o)
                {
                    ended = session.Outcomes;
                    if (runs == 1) restartAt = session.Runtime.Time.Time + 1.0;
                    else
                    {
                        second = o;
                        parkedAt = session.Runtime.FindObjectOfType<CarController>()!.Transform.Position;
                    }
                }
                if (restartAt > 0 && session.Runtime.Time.Time >= restartAt)
                {
                    restartAt = -1;
                    General.Instance!.RestartButton();
                }
            }
            Assert.NotNull(second);
            Assert.Equal(expected, second.Value.Result);
            // The recording keeps a little after the end.
            for (int i = 0; i < 180; i++) session.Step(new InputFrame());
        }
        finally
        {
            session.Finish();
        }

        var player = new ReplayPlayer(LevelReplays.PathFor(_dir, 1));
        while (player.Outcome is null && !player.Ended) player.StepFrame();
        Assert.NotNull(player.Outcome);
        Assert.Equal(second.Value.Result, player.Outcome.Value.Result);
        Assert.Equal(second.Value.Seconds, player.Outcome.Value.Seconds, 6);
        // Not just the same moment: the same place, to the width of a hair.
        var replayedAt = player.World.FindObjectOfType<CarController>()!.Transform.Position;
        Assert.True(Vector3.Distance(parkedAt, replayedAt) < 1e-4f, $"the replayed car ended at {replayedAt}, the run's at {parkedAt}");
        player.RunToEnd();

        // Played again from the start, slowly, it ends the same way.
        player.Restart();
        while (!player.Ended) player.Advance(1f / 120f);
        Assert.Equal(second.Value.Seconds, player.Outcome!.Value.Seconds, 6);
    }

    [Fact]
    public void ARunDrivenWithARemappedKeyReplaysWithThatBinding()
    {
        using (var prefs = PreferencesStore.Open(_dir))
        {
            GameSettings.Of(new Runtime(new RuntimeOptions { Preferences = prefs })).Bindings.BindKey(DrivingAction.Gas, 0, Key.G);
            prefs.Flush();
        }
        var session = GameSession.Create(new DesktopOptions { Level = 1, DataDir = _dir, Seed = 5 }, new NullPlatform());
        LevelOutcome? run = null;
        try
        {
            for (int n = 0; n < 60 * 60 && run is null; n++)
            {
                var keys = n is >= 30 and < 33 ? new[] { Key.E } : n >= 60 ? new[] { Key.G } : Array.Empty<Key>();
                session.Step(new InputFrame { FrameTime = FrameTimes[n % FrameTimes.Length], Keys = keys });
                run = session.Outcome;
            }
            for (int i = 0; i < 180; i++) session.Step(new InputFrame());
        }
        finally
        {
            session.Finish();
        }
        Assert.Equal(LevelResult.Complete, run?.Result);

        var player = new ReplayPlayer(LevelReplays.PathFor(_dir, 1));
        while (player.Outcome is null && !player.Ended) player.StepFrame();
        Assert.Equal(LevelResult.Complete, player.Outcome?.Result);
        Assert.Equal(run!.Value.Seconds, player.Outcome!.Value.Seconds, 6);
    }

    [Fact]
    public void ReplayWorldsLeaveTheGamesOwnStateAlone()
    {
        // A game sitting at its crashed panel, and a replay of a run that parks.
        var session = GameSession.Create(new DesktopOptions { Level = 1, DataDir = _dir, Seed = 3 }, new NullPlatform());
        try
        {
            for (int n = 0; n < 60 * 60 && session.Outcome is null; n++) session.Step(Drive(n, steerRight: false));
            for (int i = 0; i < 180; i++) session.Step(new InputFrame());
            var live = General.Instance;
            bool complete = General.levelComplete;
            Assert.True(complete);
            General.gameOver = true;

            var booth = session.Runtime.Context.Get<ReplayBooth>();
            Assert.True(booth.CanWatch(1));
            booth.Request(1);
            session.Step(new InputFrame());
            var playback = Assert.IsAssignableFrom<IReplayPlayback>(booth.Playback);
            booth.Speed = 2f;
            for (int i = 0; i < 60 * 40 && !playback.Ended; i++) session.Step(new InputFrame());

            Assert.True(playback.Ended);
            Assert.True(playback.Outcome?.Won);
            Assert.Same(live, General.Instance);
            Assert.True(General.gameOver);
            Assert.Equal(complete, General.levelComplete);

            booth.CloseRequested = true;
            session.Step(new InputFrame());
            Assert.Null(booth.Playback);
        }
        finally
        {
            session.Finish();
        }
    }

    [Fact]
    public void ADamagedReplayIsRefusedWithTheFileNamedAndTheGamePlaysOn()
    {
        var session = GameSession.Create(new DesktopOptions { Level = 1, DataDir = _dir, Seed = 3 }, new NullPlatform());
        using var log = Log.Capture();
        try
        {
            session.Step(new InputFrame());
            // The run being recorded now is cut short and damaged on the disk.
            string path = LevelReplays.PathFor(_dir, 1);
            File.WriteAllText(path, "{\"curbside\":\"input\",\"version\":1}\n{\"dt\":");
            var booth = session.Runtime.Context.Get<ReplayBooth>();
            booth.Request(1);
            session.Step(new InputFrame());
            Assert.Null(booth.Playback);
            Assert.NotNull(booth.Problem);
            Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains(path, StringComparison.Ordinal));
            session.Step(new InputFrame());
        }
        finally
        {
            session.Finish();
        }
    }
}
