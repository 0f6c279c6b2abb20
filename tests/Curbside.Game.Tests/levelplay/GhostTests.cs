/*
 * Checks how a level's best run is kept on disk and driven again as a ghost. The storage tests
 * hand small invented runs to GhostStore.Offer, which answers whether a run was taken, and read
 * the result back with Load. The last test instead drives level 1 headlessly three times over one
 * data folder, so the run won first is what the later attempts replay. A log sink gathers warnings
 * throughout, which lets a test check the reported reason as well as the outcome.
 */
using System.Numerics;
using System.Text;
using Curbside.Engine;

namespace Curbside.Game.Tests;

public sealed class GhostTests : IDisposable
{
    /// <summary>
    /// The random name keeps tests apart. The folder is not created here, so storing into a missing
    /// folder is covered too.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "curbside-ghosts-" + Guid.NewGuid().ToString("N"));
    private readonly List<string> _warnings = new();
    private readonly IDisposable _sink;

    public GhostTests()
    {
        _sink = Log.AddSink(l =>
        {
            // Warnings may come from a thread other than the test's when a ghost is written off
            // the frame, hence the lock. Other log levels are dropped, so an empty list says
            // nothing about errors.
            if (l.Level == LogLevel.Warning) lock (_warnings) _warnings.Add(l.Text);
        });
    }

    public void Dispose()
    {
        _sink.Dispose();
        try
        {
            // A test that stored nothing leaves no folder to delete, and that case alone is
            // swallowed; another failure to clean up still surfaces.
            Directory.Delete(_dir, recursive: true);
        }
        catch (DirectoryNotFoundException)
        {
        }
    }

    /// <summary>
    /// Builds a run on level 2 with two poses one step apart, moving from z = 0 to z = 1 while
    /// turning by 0.5 rad. The x value marks a run, so a test can tell whose poses were kept.
    /// </summary>
    private static GhostRun Run(string stamp, int stars, double seconds, float x = 0f) =>
        new(2, stamp, stars, seconds, GhostRun.DefaultStep, new[]
        {
            new GhostPose(new Vector3(x, 0, 0), Quaternion.Identity),
            new GhostPose(new Vector3(x, 0, 1), Quaternion.CreateFromYawPitchRoll(0.5f, 0, 0)),
        });

    [Fact]
    public void TheBestRunIsKeptMostStarsFirstThenTheShortestTime()
    {
        Assert.True(GhostStore.Offer(_dir, Run("A", 2, 20)));
        Assert.False(GhostStore.Offer(_dir, Run("A", 1, 10)));  // fewer stars, however quick
        Assert.False(GhostStore.Offer(_dir, Run("A", 2, 25)));  // as many stars, slower
        Assert.True(GhostStore.Offer(_dir, Run("A", 2, 18)));
        // Three stars in 40 s beat two in 18 s: time counts only between runs with equal stars.
        Assert.True(GhostStore.Offer(_dir, Run("A", 3, 40)));
        var kept = GhostStore.Load(_dir, 2, "A")!;
        Assert.Equal((3, 40.0), (kept.Stars, kept.Seconds));
        // Half a step in lies midway between the two poses, so z is interpolated to 0.5.
        Assert.Equal(new Vector3(0, 0, 0.5f), kept.PoseAt(GhostRun.DefaultStep / 2).Position);
        Assert.Empty(_warnings);
        // Written whole: no temporary file stays beside it.
        Assert.Single(Directory.GetFiles(Path.Combine(_dir, GhostStore.FolderName)));
    }

    [Fact]
    public void AGhostWrittenOffTheFrameIsWhatTheNextOfferAndTheNextLoadSee()
    {
        using var files = new FileWriter();
        Assert.True(GhostStore.Offer(_dir, Run("A", 2, 20), files));
        // Decided against the run still being written, not against the empty folder.
        Assert.False(GhostStore.Offer(_dir, Run("A", 2, 25), files));
        Assert.True(GhostStore.Offer(_dir, Run("A", 3, 30, x: 4f), files));
        // Load gets the same writer as the offers, so it can see a run whose file may not be
        // finished yet.
        var kept = GhostStore.Load(_dir, 2, "A", files)!;
        Assert.Equal((3, 30.0, 4f), (kept.Stars, kept.Seconds, kept.PoseAt(0).Position.X));
        Assert.Empty(_warnings);
    }

    [Fact]
    public void AGhostThatCannotBeWrittenOffTheFrameIsStillReported()
    {
        Directory.CreateDirectory(_dir);
        // A plain file under the folder's name makes it impossible to create the folder, so the
        // write must fail.
        File.WriteAllText(Path.Combine(_dir, GhostStore.FolderName), "a file where the ghosts' folder should be");
        using var files = new FileWriter();
        Assert.True(GhostStore.Offer(_dir, Run("A", 2, 20), files));
        // Offer has already answered true, since it reports the decision and not the write. The
        // failure is known once the writer is done, so the check has to wait for it.
        files.WaitUntilWritten();
        Assert.Contains(_warnings, w => w.Contains("best run of level 2 could not be kept", StringComparison.Ordinal));
    }

    [Fact]
    public void AGhostOfAChangedLevelIsRefusedAndTheNextRunReplacesIt()
    {
        // Three stars in 10 s would beat the later one star in 30 s if the stamps were equal, so
        // accepting that later run proves the stamp is compared first.
        Assert.True(GhostStore.Offer(_dir, Run("before", 3, 10)));
        Assert.Null(GhostStore.Load(_dir, 2, "after"));
        Assert.Contains(_warnings, w => w.Contains("earlier version of level 2", StringComparison.Ordinal));

        // A slower, poorer run on the level as it is now still takes the place of the old one.
        Assert.True(GhostStore.Offer(_dir, Run("after", 1, 30)));
        Assert.Equal(1, GhostStore.Load(_dir, 2, "after")!.Stars);
    }

    /// <summary>
    /// In order: an empty file, one cut off inside a pose, another kind of file, an unknown
    /// version, seven stars, text for a coordinate, a rotation of length zero, a step of zero, and
    /// a ghost of level 5 stored under level 2.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{\"curbside\":\"ghost\",\"version\":1,\"level\":2,\"levelStamp\":\"A\",\"stars\":3,\"seconds\":12,\"step\":0.04,\"poses\":[[0,0,0,0,0,0,1],[0,0")]
    [InlineData("{\"curbside\":\"input\",\"version\":1}")]
    [InlineData("{\"curbside\":\"ghost\",\"version\":9,\"level\":2,\"levelStamp\":\"A\",\"stars\":3,\"seconds\":12,\"step\":0.04,\"poses\":[[0,0,0,0,0,0,1]]}")]
    [InlineData("{\"curbside\":\"ghost\",\"version\":1,\"level\":2,\"levelStamp\":\"A\",\"stars\":7,\"seconds\":12,\"step\":0.04,\"poses\":[[0,0,0,0,0,0,1]]}")]
    [InlineData("{\"curbside\":\"ghost\",\"version\":1,\"level\":2,\"levelStamp\":\"A\",\"stars\":3,\"seconds\":12,\"step\":0.04,\"poses\":[[0,0,\"x\",0,0,0,1]]}")]
    [InlineData("{\"curbside\":\"ghost\",\"version\":1,\"level\":2,\"levelStamp\":\"A\",\"stars\":3,\"seconds\":12,\"step\":0.04,\"poses\":[[0,0,0,0,0,0,0]]}")]
    [InlineData("{\"curbside\":\"ghost\",\"version\":1,\"level\":2,\"levelStamp\":\"A\",\"stars\":3,\"seconds\":12,\"step\":0,\"poses\":[[0,0,0,0,0,0,1]]}")]
    [InlineData("{\"curbside\":\"ghost\",\"version\":1,\"level\":5,\"levelStamp\":\"A\",\"stars\":3,\"seconds\":12,\"step\":0.04,\"poses\":[[0,0,0,0,0,0,1]]}")]
    public void ACorruptGhostIsIgnoredWithAWarningAndReplaced(string content)
    {
        string path = GhostStore.PathFor(_dir, 2);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, content, new UTF8Encoding(false));

        Assert.Null(GhostStore.Load(_dir, 2, "A"));
        Assert.Contains(_warnings, w => w.Contains(path, StringComparison.Ordinal) && w.Contains("replaces it", StringComparison.Ordinal));
        // One star in 99 s would lose to the three stars in 12 s that several of these files
        // claim, so a refused file must not take part in the comparison.
        Assert.True(GhostStore.Offer(_dir, Run("A", 1, 99)));
        Assert.NotNull(GhostStore.Load(_dir, 2, "A"));
    }

    [Fact]
    public void AWonRunBecomesTheGhostThatDrivesItsLineInTheNextAttempt()
    {
        var first = Play(withGhost: false, out _, out _);
        Assert.True(File.Exists(GhostStore.PathFor(_dir, 1)));

        // The same drive again: frame by frame the ghost is where the car of the first run was.
        Play(withGhost: true, out var ghostPath, out bool ghostShown);
        Assert.True(ghostShown);
        // Zip stops at the shorter list without complaint, so equal lengths are checked before
        // distances are compared.
        Assert.Equal(first.Count, ghostPath.Count);
        float worst = first.Zip(ghostPath, Vector3.Distance).Max();
        Assert.True(worst < 0.02f, $"the ghost strays {worst} m from the line it recorded");

        // With the setting off it is not drawn.
        Play(withGhost: true, out _, out ghostShown, setting: 0);
        // Play has already asserted that the ghost exists, so the setting hides it rather than
        // keeping it from being created.
        Assert.False(ghostShown);
    }

    /// <summary>Level 1, gas held from the start, in a data folder of its own; the car's path (and the ghost's) step by step.</summary>
    private List<Vector3> Play(bool withGhost, out List<Vector3> ghostPath, out bool ghostShown, int? setting = null)
    {
        // Preferences open on the test's one folder, so a ghost or setting stored by an earlier
        // call is still there.
        var prefs = PreferencesStore.Open(_dir);
        if (setting is int s) prefs.SetInt(GhostStore.SettingKey, s);
        using var host = new HeadlessHost(new RuntimeOptions { Preferences = prefs });
        var rt = host.Runtime;
        GameplayBoot.Load(host, 1);
        var path = new List<Vector3>();
        ghostPath = new List<Vector3>();
        ghostShown = false;
        host.RunFrames(1);
        var scene = GameplayScene.Current(rt)!;
        Assert.Equal(withGhost, scene.Ghost is not null);
        scene.General.ToogleAccelerate(true);
        // Ends at the first frame with a score. The limit of 60 * 40 = 2400 frames stops a car
        // that never parks from hanging the test; the score assertion below then fails.
        for (int i = 0; i < 60 * 40 && scene.General.Score is null; i++)
        {
            host.RunFrame();
            path.Add(scene.Car.Car.Transform.Position);
            if (scene.Ghost is { } g)
            {
                ghostPath.Add(g.Transform.Position);
                ghostShown |= g.Shown;
            }
        }
        Assert.NotNull(scene.General.Score);
        host.RunFrames(2);
        prefs.Dispose();
        // One test calls Play three times, so shared state is reset before the next drive begins.
        SharedState.Reset();
        return path;
    }
}
