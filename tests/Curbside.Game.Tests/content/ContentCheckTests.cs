/*
 * Runs ContentCheck over the shipped content and over spoiled copies of it, and compares the
 * reported problems. The spoiling tests call CopyOfShippedContent, damage a file or two below the
 * returned folder and then run the check there. Paths in the expected problems are built from that
 * same folder. Dispose removes the copy after each test, so the shipped files are read but not
 * changed.
 */
using Curbside.Engine;

namespace Curbside.Game.Tests;

[Collection("Content check")]
public sealed class ContentCheckTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test, so the Guid gives every test its own folder. The
    /// folder does not exist until a test creates it.
    /// </summary>
    private readonly string _copy = Path.Combine(Path.GetTempPath(), "curbside-check-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The test of the shipped content creates no copy, and Directory.Delete would throw on a
        // missing folder.
        if (Directory.Exists(_copy)) Directory.Delete(_copy, true);
    }

    /// <summary>A copy of the shipped levels and cars to spoil.</summary>
    private string CopyOfShippedContent()
    {
        // Copies just the level and car files, not Settings. A test that needs Settings adds it
        // itself, and the others rely on its absence not being reported.
        string shipped = AssetStore.DefaultContentRoot();
        foreach (var folder in new[] { ContentCheck.LevelFolder, ContentCheck.CarFolder })
        {
            Directory.CreateDirectory(Path.Combine(_copy, folder));
            foreach (var f in Directory.GetFiles(Path.Combine(shipped, folder), "*.json"))
                File.Copy(f, Path.Combine(_copy, folder, Path.GetFileName(f)));
        }
        return _copy;
    }

    [Fact]
    public void TheShippedContentHasNoProblem()
    {
        var report = ContentCheck.Run(AssetStore.DefaultContentRoot());
        Assert.True(report.Clean, string.Join("\n", report.Problems));
        // These counts follow the shipped files, so adding a level, car or settings file means
        // changing them here.
        Assert.Equal(30, report.Levels);
        Assert.Equal(3, report.Cars);
        Assert.Equal(1, report.Settings);
    }

    [Fact]
    public void ABrokenPromotionCatalogueIsFoundWithTheLevelsAndCars()
    {
        string dir = CopyOfShippedContent();
        Directory.CreateDirectory(Path.Combine(dir, "Settings"));
        string file = Path.Combine(dir, "Settings", "Promotion.json");
        string text = File.ReadAllText(Path.Combine(AssetStore.DefaultContentRoot(), "Settings", "Promotion.json"));
        // Replace leaves the text unchanged when a fragment is not found, so the fragments must
        // match the shipped file down to its spaces and line breaks. Otherwise the expected
        // problems do not appear.
        File.WriteAllText(file, text.Replace("\"delay\": 4", "\"dealy\": 4").Replace("\"package\": \"com.curbside.nightvalet\" }\n  ]\n}", "\"link\": \"file:///etc/passwd\" }\n  ]\n}"));

        var report = ContentCheck.Run(dir);
        Assert.Equal(1, report.Settings);
        Assert.Equal(new[]
        {
            $"{file}: banner: unknown key \"dealy\" — did you mean \"delay\"?",
            $"{file}: inLevel[3].link: \"file:///etc/passwd\" is not an http or https address: only web links are opened",
        }, report.Problems.Select(p => p.ToString()).ToArray());
    }

    [Fact]
    public void OneTypoInACopyIsFoundNamingTheFileTheEntryAndTheKey()
    {
        string dir = CopyOfShippedContent();
        string file = Path.Combine(dir, "Levels", "Level_4.json");
        string text = File.ReadAllText(file);
        // Spoils the first occurrence and leaves later ones alone, so exactly one problem is
        // expected.
        int at = text.IndexOf("\"color\"", StringComparison.Ordinal);
        File.WriteAllText(file, text[..at] + "\"colour\"" + text[(at + "\"color\"".Length)..]);

        var report = ContentCheck.Run(dir);
        var problem = Assert.Single(report.Problems);
        Assert.Equal(file, problem.File);
        // The pattern leaves the piece's index and kind open, so the level can be rearranged
        // without breaking this test.
        Assert.Matches(@"^pieces\[\d+\] \(\w+\)$", problem.Entry);
        Assert.Equal("unknown key \"colour\" — did you mean \"color\"?", problem.Problem);
    }

    [Fact]
    public void ProblemsOfEveryFileAreListedAndAMisnamedFileIsOne()
    {
        string dir = CopyOfShippedContent();
        File.WriteAllText(Path.Combine(dir, "Cars", "2.json"), "{ \"name\": \"x\", \"parts\": [], \"colour\": 1 }");
        // The exact list below also shows that the rename is reported once, as a misnamed file,
        // with no second problem for an absent Level_30. Level problems come before car problems.
        File.Move(Path.Combine(dir, "Levels", "Level_30.json"), Path.Combine(dir, "Levels", "level_30.json"));

        var report = ContentCheck.Run(dir);
        Assert.Equal(new[]
        {
            $"{dir}/Levels/level_30.json: (file): the game never loads it: level files are named Level_N.json (N = 1, 2, ...)",
            $"{dir}/Cars/2.json: (top level): unknown key \"colour\" (known: name, parts, wheelWidth, rimColor, spokes)",
            $"{dir}/Cars/2.json: parts: a model needs at least one part",
        }, report.Problems.Select(p => p.ToString()).ToArray());
    }

    [Fact]
    public void AFolderWithoutContentIsAProblem()
    {
        Directory.CreateDirectory(_copy);
        // An empty folder and one that does not exist both have to give a report with a problem,
        // not an exception.
        Assert.False(ContentCheck.Run(_copy).Clean);
        Assert.False(ContentCheck.Run(Path.Combine(_copy, "nowhere")).Clean);
    }
}
