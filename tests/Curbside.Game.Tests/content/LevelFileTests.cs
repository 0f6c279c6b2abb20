/*
 * Checks how level files are read, refused and built into scenes. Shipped files go through
 * LevelReader.TryLoad and LevelBuilder.Build, while the other tests hand short JSON texts to
 * LevelReader.Parse. Most refusal tests start from the good text in Level, swap one fragment for a
 * bad one, and pass the result to Refused, which returns the exception for its entry and problem
 * to be compared. A fragment that no longer matches the good text changes nothing, so no exception
 * comes and the test fails.
 */
using Curbside.Engine;

namespace Curbside.Game.Tests;

// Reads and builds level files only: no shared game state, so it runs alongside the rest.
[Collection("Level files")]
public sealed class LevelFileTests
{
    /// <summary>
    /// Has no route, time limit, yaw or bay size, so it also shows that a level may leave these
    /// out.
    /// </summary>
    private const string Minimal = """
        { "title": "t", "ground": { "size": [20, 20] }, "start": { "position": [0, 0] },
          "pieces": [ { "kind": "bay", "position": [0, 8] } ] }
        """;

    /// <summary>
    /// Yields one test case per level file, so a broken level fails under its own path and a new
    /// file is picked up without a change here.
    /// </summary>
    public static TheoryData<string> LevelPaths()
    {
        var data = new TheoryData<string>();
        foreach (var p in new AssetStore(AssetStore.DefaultContentRoot()).List("Levels")) data.Add(p);
        return data;
    }

    [Theory]
    [MemberData(nameof(LevelPaths))]
    public void EveryShippedLevelReadsAndBuilds(string path)
    {
        var rt = new Runtime();
        var def = LevelReader.TryLoad(rt.Assets, path);
        Assert.NotNull(def);
        var root = LevelBuilder.Build(rt, def!);
        Assert.NotNull(rt.FindWithTag("Col01"));
        // The reader accepts a level without a route, as Minimal shows; that a shipped level has
        // one is demanded here.
        Assert.NotEmpty(def!.Route);
        Assert.True(root.Transform.ChildCount > 3);
    }

    /// <summary>
    /// The entry is "(file)" when the text is not a JSON object. A piece is named with its kind
    /// once that is known, as in "pieces[0] (cone)", and by index alone when the kind itself is
    /// wrong. A missing bay belongs to no single piece, so it is reported on "pieces".
    /// </summary>
    [Theory]
    [InlineData("{ \"title\": 3 }", "title", "must be a text")]
    [InlineData("[]", "(file)", "JSON object")]
    [InlineData("{ nope", "(file)", "not valid JSON")]
    [InlineData("""{ "title": "t", "ground": { "size": [20] }, "start": {}, "pieces": [] }""", "ground.size", "must be a list [x, z], not 1 value")]
    [InlineData("""{ "title": "t", "ground": {}, "start": {}, "pieces": [ { "kind": "tower", "position": [0,0] } ] }""", "pieces[0].kind", "unknown kind \"tower\"")]
    [InlineData("""{ "title": "t", "ground": {}, "start": {}, "pieces": [ { "kind": "cone" } ] }""", "pieces[0] (cone).position", "is missing")]
    [InlineData("""{ "title": "t", "ground": {}, "start": {}, "pieces": [ { "kind": "wall", "position": [0,0] } ] }""", "pieces", "needs a \"bay\"")]
    [InlineData("""{ "title": "t", "ground": {}, "start": {}, "pieces": [ { "kind": "cone", "position": [0,0], "color": "red" } ] }""", "pieces[0] (cone).color", "#rrggbb")]
    [InlineData("""{ "title": "t", "timeLimit": -5, "ground": {}, "start": {}, "pieces": [] }""", "timeLimit", "outside")]
    public void ABrokenLevelNamesTheFileTheEntryAndTheProblem(string json, string entry, string problem)
    {
        var e = Assert.Throws<LevelFormatException>(() => LevelReader.Parse("Levels/Level_99", json));
        Assert.Equal("Levels/Level_99", e.File);
        Assert.Equal(entry, e.Entry);
        // Contains is enough here because the rows give only part of the message; exact wording is
        // compared in later tests.
        Assert.Contains(problem, e.Problem);
    }

    [Fact]
    public void AMinimalLevelHasGroundABayAndItsTwoTriggers()
    {
        var rt = new Runtime();
        var root = LevelBuilder.Build(rt, LevelReader.Parse("Levels/Level_T", Minimal));
        // The root takes the last part of the path as its name: "Levels/Level_T" gives "Level_T".
        Assert.Equal("Level_T", root.Name);
        Assert.Single(rt.FindAllWithTag("Col01"));
        Assert.Single(rt.FindAllWithTag("Col02"));
        Assert.True(rt.FindWithTag("Col01")!.GetComponent<BoxCollider>()!.IsTrigger);
        Assert.NotNull(rt.FindWithTag("Floor")!.GetComponent<BoxCollider>());
    }

    /// <summary>A level that reads, with <paramref name="edit"/> applied to its text.</summary>
    private static string Level(Func<string, string>? edit = null)
    {
        // Expected entries refer to these pieces by index: 0 bay, 1 wall, 2 cone, 3 decor, 4
        // closingBarrier. Keep that order, and keep each replaced fragment unique, or one edit
        // will cause several problems.
        const string good = """
            {
              "title": "t", "timeLimit": 60,
              "ground": { "size": [30, 30], "texture": "asphalt" },
              "start": { "position": [0, 0], "yaw": 0 },
              "pieces": [
                { "kind": "bay", "position": [0, 10], "size": [3, 5.5] },
                { "kind": "wall", "position": [5, 5], "size": [0.4, 1.1, 10], "color": "#b9b4a8", "role": "kerb" },
                { "kind": "cone", "position": [1, 5], "color": "#ff8800" },
                { "kind": "decor", "position": [-8, 4], "model": "lamp" },
                { "kind": "closingBarrier", "position": [0, 4], "width": 6, "speed": 60 }
              ],
              "route": [ { "at": [0, 10], "speed": 2, "park": true } ]
            }
            """;
        return edit is null ? good : edit(good);
    }

    /// <summary>
    /// The path is just a label for messages, since Parse works on the text it is given.
    /// Assert.Throws accepts this exact exception type, not a derived one.
    /// </summary>
    private static LevelFormatException Refused(string json) =>
        Assert.Throws<LevelFormatException>(() => LevelReader.Parse("Levels/Level_9", json));

    /// <summary>
    /// The fragments carry their values where a key occurs more than once: "color" stands on both
    /// the wall and the cone, and only the cone's is meant. "Park" shows that keys are
    /// case-sensitive.
    /// </summary>
    [Theory]
    [InlineData("\"timeLimit\"", "\"timeLimt\"", "(top level)", "timeLimt", "timeLimit")]
    [InlineData("\"texture\": \"asphalt\"", "\"textur\": \"asphalt\"", "ground", "textur", "texture")]
    [InlineData("\"yaw\": 0 }", "\"yav\": 0 }", "start", "yav", "yaw")]
    [InlineData("\"color\": \"#ff8800\"", "\"colour\": \"#ff8800\"", "pieces[2] (cone)", "colour", "color")]
    [InlineData("\"width\": 6", "\"widht\": 6", "pieces[4] (closingBarrier)", "widht", "width")]
    [InlineData("\"park\": true", "\"Park\": true", "route[0]", "Park", "park")]
    public void AMisspeltKeyAtAnyLevelIsRefusedWithTheKeyItProbablyMeant(string key, string typo, string entry, string typed, string meant)
    {
        var e = Refused(Level(j => j.Replace(key, typo, StringComparison.Ordinal)));
        Assert.Equal(entry, e.Entry);
        Assert.Equal($"unknown key \"{typed}\" — did you mean \"{meant}\"?", e.Problem);
        // A misspelt key must not also cause a second problem about the correct key being absent.
        Assert.Single(e.Problems);
    }

    [Fact]
    public void AKeyOfAnotherKindIsRefusedAndAFarOffKeyListsTheKnownOnes()
    {
        // "role" belongs to walls and blocks, not to cones; "sparkle" is near nothing.
        var e = Refused(Level(j => j.Replace("\"color\": \"#ff8800\"", "\"role\": \"kerb\", \"sparkle\": 1", StringComparison.Ordinal)));
        // Reading goes on after the first unknown key of a piece. Neither key is close enough to a
        // known one for a suggestion, so the known keys are listed instead.
        Assert.Equal(2, e.Problems.Count);
        Assert.All(e.Problems, p => Assert.Equal("pieces[2] (cone)", p.Entry));
        Assert.StartsWith("unknown key \"role\" (known: kind, position, yaw, color)", e.Problems[0].Problem);
        Assert.StartsWith("unknown key \"sparkle\" (known:", e.Problems[1].Problem);
    }

    /// <summary>
    /// 1e18 fits a float and is merely out of range, while 1e39 exceeds the largest float, about
    /// 3.4e38, and counts as unusable, as does 1e400. Numbers are quoted as the file writes them.
    /// In a list the message says which value is wrong; a position may have three values, but a
    /// bay's size must have two.
    /// </summary>
    [Theory]
    [InlineData("\"size\": [0.4, 1.1, 10]", "\"size\": [1e18, 1.1, 10]", "pieces[1] (wall).size", "1e18 (the first value) is outside 0.01 to 500 m")]
    [InlineData("\"size\": [0.4, 1.1, 10]", "\"size\": [0.4, -1, 10]", "pieces[1] (wall).size", "-1 (the second value) is outside 0.01 to 500 m")]
    [InlineData("\"size\": [0.4, 1.1, 10]", "\"size\": [0.4, 1.1, 1e400]", "pieces[1] (wall).size", "1e400 (the third value) is not a usable number; allowed 0.01 to 500 m")]
    [InlineData("\"position\": [1, 5]", "\"position\": [1, 0, 9000]", "pieces[2] (cone).position", "9000 (the third value) is outside -5000 to 5000 m")]
    [InlineData("\"timeLimit\": 60", "\"timeLimit\": -5", "timeLimit", "-5 is outside 1 to 3600 s")]
    [InlineData("\"speed\": 2", "\"speed\": 1e39", "route[0].speed", "1e39 is not a usable number; allowed 0.2 to 20 m/s")]
    [InlineData("\"speed\": 60", "\"speed\": 0", "pieces[4] (closingBarrier).speed", "0 is outside 1 to 720 degrees/s")]
    [InlineData("\"yaw\": 0", "\"yaw\": 1000", "start.yaw", "1000 is outside -360 to 360 degrees")]
    [InlineData("\"size\": [30, 30]", "\"size\": [30, \"30\"]", "ground.size", "must hold numbers only")]
    [InlineData("\"size\": [3, 5.5]", "\"size\": [3, 0, 5.5]", "pieces[0] (bay).size", "must be a list [width, length], not 3 values")]
    public void ANumberOutOfRangeIsRefusedWithItsEntryAndTheAllowedRange(string good, string bad, string entry, string problem)
    {
        var e = Refused(Level(j => j.Replace(good, bad, StringComparison.Ordinal)));
        Assert.Equal(entry, e.Entry);
        Assert.Equal(problem, e.Problem);
    }

    [Fact]
    public void NaNAndInfinityAreNotNumbersAFileCanHold()
    {
        foreach (var word in new[] { "NaN", "Infinity", "-Infinity" })
        {
            var e = Refused(Level(j => j.Replace("\"timeLimit\": 60", $"\"timeLimit\": {word}", StringComparison.Ordinal)));
            // These words are not JSON, so parsing stops before any key is looked at and the entry
            // is the whole file instead of "timeLimit".
            Assert.Equal("(file)", e.Entry);
            Assert.StartsWith("not valid JSON", e.Problem);
        }
    }

    /// <summary>
    /// A near miss gets a suggestion, a distant name such as "Untagged" just the known ones. In the
    /// last row the key is valid for decor, but the chosen model does not take it.
    /// </summary>
    [Theory]
    [InlineData("\"model\": \"lamp\"", "\"model\": \"lampp\"", "pieces[3] (decor).model", "unknown model \"lampp\" — did you mean \"lamp\"? (known: tree, lamp, building)")]
    [InlineData("\"texture\": \"asphalt\"", "\"texture\": \"asfalt\"", "ground.texture", "unknown texture \"asfalt\" — did you mean \"asphalt\"?")]
    [InlineData("\"role\": \"kerb\"", "\"role\": \"Untagged\"", "pieces[1] (wall).role", "unknown role \"Untagged\" (known: obstacle, kerb, surface, floor)")]
    [InlineData("\"kind\": \"cone\"", "\"kind\": \"cones\"", "pieces[2].kind", "unknown kind \"cones\" — did you mean \"cone\"?")]
    [InlineData("\"model\": \"lamp\"", "\"model\": \"lamp\", \"color\": \"#ffffff\"", "pieces[3] (decor).color", "a lamp has no colour of its own")]
    public void AnUnknownNameIsRefusedWhereItIsWritten(string good, string bad, string entry, string problem)
    {
        var e = Refused(Level(j => j.Replace(good, bad, StringComparison.Ordinal)));
        Assert.Equal(entry, e.Entry);
        Assert.StartsWith(problem, e.Problem);
    }

    [Fact]
    public void EveryProblemOfAFileIsReportedInOneRead()
    {
        var e = Refused(Level(j => j
            .Replace("\"timeLimit\"", "\"timelimit\"", StringComparison.Ordinal)
            .Replace("\"size\": [0.4, 1.1, 10]", "\"size\": [0.4, 1.1, 1e18]", StringComparison.Ordinal)
            .Replace("\"model\": \"lamp\"", "\"model\": \"lampp\"", StringComparison.Ordinal)));
        // The problems follow the order of the file. The message spells out one of the three and
        // counts the other two.
        Assert.Equal(new[] { "(top level)", "pieces[1] (wall).size", "pieces[3] (decor).model" }, e.Problems.Select(p => p.Entry).ToArray());
        Assert.EndsWith("(and 2 more problems)", e.Message);
    }

    [Fact]
    public void TheDefaultsOfAKindComeFromItsDeclaration()
    {
        // The barrier's text has no "trigger", so 7 comes from the declaration. The wall does
        // write its role, so Kerb wins over the declared default, Obstacle.
        var level = LevelReader.Parse("Levels/Level_9", Level());
        var barrier = level.Pieces[4];
        Assert.Equal(7f, barrier.Number("trigger"));
        Assert.Equal(PieceRole.Kerb, level.Pieces[1].Role);
        Assert.Equal(PieceRole.Obstacle.Name, PieceKinds.Named("wall").Fields.Find("role")!.Default);
        // A builder cannot read a key its kind does not declare.
        Assert.Throws<KeyNotFoundException>(() => level.Pieces[2].Number("speed"));
    }
}
