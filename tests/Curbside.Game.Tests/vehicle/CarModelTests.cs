using Curbside.Engine;

namespace Curbside.Game.Tests;

/// <summary>The car model files and their reader.</summary>
// Reads and builds car files only: no shared game state, so it runs alongside the rest.
[Collection("Car files")]
public sealed class CarModelTests
{
    private static readonly AssetStore s_content = new(AssetStore.DefaultContentRoot());

    [Fact]
    public void TheThreeCarsLoadAndLookDifferent()
    {
        var models = new[] { "Cars/1", "Cars/2", "Cars/3" }.Select(p => CarModelReader.Parse(p, s_content.ReadText(p))).ToArray();
        Assert.Equal(new[] { "Tavik", "Jeep", "Mustang" }, models.Select(m => m.Name));
        Assert.All(models, m => Assert.NotNull(m.Parts[0].Emission));
        Assert.Equal(3, models.Select(m => m.Parts[1].Color).Distinct().Count());
        Assert.Equal(3, models.Select(m => m.Parts.Max(p => p.Offset.Y + p.Size.Y / 2)).Distinct().Count());
        Assert.Contains(models[1].Parts, p => p.Shape == CarPartShape.Cylinder);
    }

    [Fact]
    public void BuiltModelHangsUnderTheChassisWithOwnMaterials()
    {
        using var host = new HeadlessHost();
        var rt = host.Runtime;
        var chassis = rt.CreateObject("chasis");
        chassis.Transform.Position = new System.Numerics.Vector3(1, 0, 2);
        var model = CarModelReader.Parse("Cars/1", s_content.ReadText("Cars/1"));
        var root = CarModelBuilder.Build(rt, model, chassis.Transform);
        Assert.Equal("Cars/1", root.Name);
        Assert.Same(chassis.Transform, root.Transform.Parent);
        Assert.Equal(chassis.Transform.Position, root.Transform.Position);
        var renderers = root.GetComponentsInChildren<MeshRenderer>();
        Assert.Equal(model.Parts.Count, renderers.Count);
        Assert.Equal(renderers.Count, renderers.Select(r => r.SharedMaterial).Distinct().Count());
        Assert.Equal(model.Parts[0].Emission, renderers[0].SharedMaterial!.Emission);
    }

    [Theory]
    [InlineData("{ not json", "(file)", "not valid JSON")]
    [InlineData("{ \"name\": \"x\" }", "parts", "is missing")]
    [InlineData("{ \"name\": \"x\", \"parts\": [] }", "parts", "at least one part")]
    [InlineData("{ \"name\": \"x\", \"parts\": [ { \"name\": \"lamp\", \"shape\": \"cone\", \"size\": [1,1,1], \"color\": \"#ffffff\", \"emission\": \"#ff0000\" } ] }", "parts[0] (lamp).shape", "unknown shape \"cone\"")]
    [InlineData("{ \"name\": \"x\", \"parts\": [ { \"name\": \"lamp\", \"shape\": \"box\", \"size\": [1,0,1], \"color\": \"#ffffff\", \"emission\": \"#ff0000\" } ] }", "parts[0] (lamp).size", "0 (the second value) is outside 0.01 to 8 m")]
    [InlineData("{ \"name\": \"x\", \"parts\": [ { \"name\": \"lamp\", \"shape\": \"box\", \"size\": [1,1,1], \"offset\": [0,9,0], \"color\": \"#ffffff\", \"emission\": \"#ff0000\" } ] }", "parts[0] (lamp).offset", "outside -5 to 5 m")]
    [InlineData("{ \"name\": \"x\", \"parts\": [ { \"name\": \"lamp\", \"shape\": \"box\", \"size\": [1,1,1], \"colour\": \"#ffffff\" } ] }", "parts[0] (lamp)", "unknown key \"colour\" — did you mean \"color\"?")]
    [InlineData("{ \"name\": \"x\", \"parts\": [ { \"name\": \"lamp\", \"shape\": \"box\", \"size\": [1,1,1], \"color\": \"red\", \"emission\": \"#ff0000\" } ] }", "parts[0] (lamp).color", "not a colour")]
    [InlineData("{ \"name\": \"x\", \"parts\": [ { \"name\": \"body\", \"shape\": \"box\", \"size\": [1,1,1], \"color\": \"#ffffff\" } ] }", "parts[0] (body)", "brake light")]
    [InlineData("{ \"name\": \"x\", \"parts\": [ { \"name\": \"lamp\", \"shape\": \"box\", \"size\": [1,1,1], \"color\": \"#ffffff\", \"emission\": \"#ff0000\", \"gloss\": 2 } ] }", "parts[0] (lamp).gloss", "2 is outside 0 to 1")]
    public void BrokenModelFilesAreRejectedNamingFileEntryAndProblem(string json, string entry, string problem)
    {
        var e = Assert.Throws<CarModelFormatException>(() => CarModelReader.Parse("Cars/9", json));
        Assert.Equal("Cars/9", e.File);
        Assert.Equal(entry, e.Entry);
        Assert.Contains(problem, e.Problem, StringComparison.Ordinal);
    }

    [Fact]
    public void MissingOrBrokenModelIsLoggedWithItsPath()
    {
        var dir = Directory.CreateTempSubdirectory("curbside-cars-");
        try
        {
            Directory.CreateDirectory(Path.Combine(dir.FullName, "Cars"));
            File.WriteAllText(Path.Combine(dir.FullName, "Cars", "2.json"), "{ \"name\": \"x\", \"parts\": 3 }");
            using var log = Log.Capture();
            var store = new AssetStore(dir.FullName);
            Assert.Null(CarModelReader.TryLoad(store, "Cars/7"));
            Assert.Null(CarModelReader.TryLoad(store, "Cars/2"));
            var errors = log.Texts(LogLevel.Error).ToList();
            Assert.Contains(errors, e => e.Contains("Cars/7", StringComparison.Ordinal));
            Assert.Contains(errors, e => e.Contains("Cars/2: parts: must be a list", StringComparison.Ordinal));
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }
}
