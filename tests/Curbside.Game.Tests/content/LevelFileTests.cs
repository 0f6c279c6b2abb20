using Curbside.Engine;

namespace Curbside.Game.Tests;

// Reads and builds level files only: no shared game state, so it runs alongside the rest.
[Collection("Level files")]
public sealed class LevelFileTests
{
    private const string Minimal = """
        { "title": "t", "ground": { "size": [20, 20] }, "start": { "position": [0, 0] },
          "pieces": [ { "kind": "bay", "position": [0, 8] } ] }
        """;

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
        Assert.NotEmpty(def!.Route);
        Assert.True(root.Transform.ChildCount > 3);
    }

    [Theory]
    [InlineData("{ \"title\": 3 }", "title", "must be a text")]
    [InlineData("[]", "(file)", "JSON object")]
    [InlineData("{ nope", "(file)", "not valid JSON")]
    [InlineData("""{ "title": "t", "ground": { "size": [20] }, "start": {}, "pieces": [] }""", "ground.size", "2 numbers")]
    [InlineData("""{ "title": "t", "ground": {}, "start": {}, "pieces": [ { "kind": "tower", "position": [0,0] } ] }""", "pieces[0].kind", "unknown kind \"tower\"")]
    [InlineData("""{ "title": "t", "ground": {}, "start": {}, "pieces": [ { "kind": "cone" } ] }""", "pieces[0] (cone).position", "is missing")]
    [InlineData("""{ "title": "t", "ground": {}, "start": {}, "pieces": [ { "kind": "wall", "position": [0,0] } ] }""", "pieces", "needs a \"bay\"")]
    [InlineData("""{ "title": "t", "ground": {}, "start": {}, "pieces": [ { "kind": "bay", "position": [0,0], "color": "red" } ] }""", "pieces[0] (bay).color", "#rrggbb")]
    [InlineData("""{ "title": "t", "timeLimit": -5, "ground": {}, "start": {}, "pieces": [] }""", "timeLimit", "outside")]
    public void ABrokenLevelNamesTheFileTheEntryAndTheProblem(string json, string entry, string problem)
    {
        var e = Assert.Throws<LevelFormatException>(() => LevelReader.Parse("Levels/Level_99", json));
        Assert.Equal("Levels/Level_99", e.File);
        Assert.Equal(entry, e.Entry);
        Assert.Contains(problem, e.Problem);
    }

    [Fact]
    public void AMinimalLevelHasGroundABayAndItsTwoTriggers()
    {
        var rt = new Runtime();
        var root = LevelBuilder.Build(rt, LevelReader.Parse("Levels/Level_T", Minimal));
        Assert.Equal("Level_T", root.Name);
        Assert.Single(rt.FindAllWithTag("Col01"));
        Assert.Single(rt.FindAllWithTag("Col02"));
        Assert.True(rt.FindWithTag("Col01")!.GetComponent<BoxCollider>()!.IsTrigger);
        Assert.NotNull(rt.FindWithTag("Floor")!.GetComponent<BoxCollider>());
    }
}
