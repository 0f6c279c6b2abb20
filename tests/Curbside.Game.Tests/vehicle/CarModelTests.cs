/*
 * Follows a car from its JSON text through CarModelReader to a model, and from there through
 * CarModelBuilder to renderers, materials and meshes. Other tests call the mesh makers directly
 * and check size, winding and triangle counts, sharing AssertFacesOutwards. Driven and parked
 * builds are checked separately because they order and merge their renderers differently. The last
 * tests feed broken text to the reader, which throws from Parse but logs and returns null from
 * TryLoad.
 */
using Curbside.Engine;

namespace Curbside.Game.Tests;

/// <summary>The car model files and their reader.</summary>
// Reads and builds car files only: no shared game state, so it runs alongside the rest.
[Collection("Car files")]
public sealed class CarModelTests
{
    /// <summary>
    /// Shared by the tests, which only read from it; the test for missing files makes its own store
    /// in a temporary folder.
    /// </summary>
    private static readonly AssetStore s_content = new(AssetStore.DefaultContentRoot());

    [Fact]
    public void TheThreeCarsLoadAndLookDifferent()
    {
        var models = new[] { "Cars/1", "Cars/2", "Cars/3" }.Select(p => CarModelReader.Parse(p, s_content.ReadText(p))).ToArray();
        Assert.Equal(new[] { "Tavik", "Jeep", "Mustang" }, models.Select(m => m.Name));
        // The first part has to glow, because it becomes the first renderer, the one used as the
        // brake light.
        Assert.All(models, m => Assert.NotNull(m.Parts[0].Emission));
        Assert.Equal(3, models.Select(m => m.Parts[1].Color).Distinct().Count());
        // The highest point of a car is the largest offset plus half height over its parts, so
        // this asks for three different roof heights.
        Assert.Equal(3, models.Select(m => m.Parts.Max(p => p.Offset.Y + p.Size.Y / 2)).Distinct().Count());
        Assert.Contains(models[1].Parts, p => p.Shape == CarPartShape.Cylinder);
    }

    [Fact]
    public void BuiltModelHangsUnderTheChassisWithOwnMaterials()
    {
        using var host = new HeadlessHost();
        var rt = host.Runtime;
        var chassis = rt.CreateObject("chasis");
        // Away from the origin, so a root left at world zero would fail the position check below.
        chassis.Transform.Position = new System.Numerics.Vector3(1, 0, 2);
        var model = CarModelReader.Parse("Cars/1", s_content.ReadText("Cars/1"));
        var root = CarModelBuilder.Build(rt, model, chassis.Transform);
        Assert.Equal("Cars/1", root.Name);
        Assert.Same(chassis.Transform, root.Transform.Parent);
        Assert.Equal(chassis.Transform.Position, root.Transform.Position);
        var renderers = root.GetComponentsInChildren<MeshRenderer>();
        // Parts that look alike are one mesh: a car is a handful of draws, not one per part.
        int looks = model.Parts.Select(p => (p.Color, p.Emission, p.Gloss, p.Light, p.Paint)).Distinct().Count();
        // Parts count as alike only when colour, emission, gloss, lamp kind and paint flag all
        // match; a difference in one of them costs another renderer.
        Assert.Equal(looks, renderers.Count);
        // No two renderers share a material, so lighting or recolouring one leaves the others as
        // they were.
        Assert.Equal(renderers.Count, renderers.Select(r => r.SharedMaterial).Distinct().Count());
        Assert.Equal(model.Parts[0].Emission, renderers[0].SharedMaterial!.Emission);
        // Both brake lamps sit in the first renderer, the one the car controller lights.
        var brakeMesh = renderers[0].Mesh!;
        Assert.True(brakeMesh.Bounds.Size.X > 1f, $"the brake renderer spans {brakeMesh.Bounds.Size.X} m across");
    }

    [Fact]
    public void AParkedCarIsRepaintedAndBlinksItsPaint()
    {
        using var host = new HeadlessHost();
        var rt = host.Runtime;
        var chassis = rt.CreateObject("chasis");
        var model = CarModelReader.Parse("Cars/2", s_content.ReadText("Cars/2"));
        var paint = new Color(0.9f, 0.8f, 0.1f);
        // Passing a paint also changes the order: the paint comes first here, where the build
        // without one starts with the brake lamps.
        var root = CarModelBuilder.Build(rt, model, chassis.Transform, paint);
        var first = root.GetComponentsInChildren<MeshRenderer>()[0].SharedMaterial!;
        Assert.Equal(paint, first.Color);
        // Parts[1] carries the body colour from the file; no renderer may still show it after
        // repainting.
        Assert.DoesNotContain(root.GetComponentsInChildren<MeshRenderer>(), r => r.SharedMaterial!.Color == model.Parts[1].Color);
    }

    /// <summary>
    /// The cases are a plain bevel, a bevel with taper and backward slant, and a bevel of zero,
    /// which must still give a valid closed shape.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 1f, 1f, 0f)]
    [InlineData(0.15f, 0.8f, 0.6f, -0.3f)]
    [InlineData(0f, 1f, 1f, 0f)]
    public void RoundedShellsKeepTheirSizeAndFaceOutwards(float bevel, float taperX, float taperZ, float slant)
    {
        var size = new System.Numerics.Vector3(1.6f, 0.6f, 2.4f);
        var mesh = CarMeshes.Rounded(size, bevel, new System.Numerics.Vector2(taperX, taperZ), slant);
        Assert.Equal(size.Y, mesh.Bounds.Size.Y, 3);
        // The taper may narrow the shell but not widen it: with 0.8 on a 1.6 m shell the width
        // must lie between 1.28 and 1.6 m.
        Assert.InRange(mesh.Bounds.Size.X, size.X * taperX - 1e-3f, size.X + 1e-3f);
        // A slant shifts the top along z and can push it past the base: 2.4 m with a slant of -0.3
        // may reach 2.7 m, while a taper of 0.6 sets the lower bound of 1.44 m.
        Assert.InRange(mesh.Bounds.Size.Z, size.Z * taperZ - 1e-3f, size.Z + MathF.Abs(slant) + 1e-3f);
        AssertFacesOutwards(mesh);
        var top = mesh.Vertices.Where(v => v.Y > size.Y / 2 - 1e-3f).ToArray();
        // The vertices within a millimetre of the top must be no wider than the tapered width; the
        // lower bound of zero leaves room for the bevel to narrow them further.
        Assert.InRange(top.Max(v => v.X) - top.Min(v => v.X), 0f, size.X * taperX + 1e-3f);
    }

    [Fact]
    public void ShellsRoundedAboutOneAxisFillTheirBox()
    {
        var size = new System.Numerics.Vector3(1.6f, 0.6f, 2.4f);
        // No taper and no slant, so the bounds should equal the requested box exactly.
        foreach (var mesh in new[] { CarMeshes.RoundedInPlan(size, 0.16f, System.Numerics.Vector2.One, 0f), CarMeshes.RoundedFace(size, 0.16f) })
        {
            Assert.True(System.Numerics.Vector3.Distance(size, mesh.Bounds.Size) < 1e-3f, $"{mesh.Name}: {mesh.Bounds.Size}");
            // Rounding about one axis only is worth having because it costs fewer triangles than
            // rounding all the edges with the same bevel.
            Assert.True(mesh.TriangleCount < CarMeshes.Rounded(size, 0.16f, System.Numerics.Vector2.One, 0f).TriangleCount);
        }
    }

    [Fact]
    public void TyresAndRimsAreClosedAroundTheAxle()
    {
        var tyre = CarMeshes.Tyre(PlayerCar.WheelRadius, 0.24f);
        var rim = CarMeshes.Rim(PlayerCar.WheelRadius, 0.24f, 5);
        Assert.Equal(PlayerCar.WheelRadius * 2, tyre.Bounds.Size.Y, 3);
        Assert.Equal(0.24f, tyre.Bounds.Size.X, 3);
        // The rim has to fit inside the tyre.
        Assert.True(rim.Bounds.Size.Y < tyre.Bounds.Size.Y);
        // The tread has blocks and grooves: two outer radii.
        var radii = tyre.Vertices.Select(v => MathF.Round(MathF.Sqrt(v.Y * v.Y + v.Z * v.Z), 3)).Where(r => r > PlayerCar.WheelRadius * 0.9f).Distinct().Count();
        // The radii are distances from the x axis, the axle, rounded to a millimetre so that float
        // noise does not count as a second radius. Vertices inside 90 % of the wheel radius are
        // left out, as they do not belong to the tread.
        Assert.True(radii >= 2, "the tread shows blocks and grooves");
    }

    [Fact]
    public void AParkedCarHasLighterMeshesOfTheSameSizeForTheDistanceAndThePlayersOnlyForTheSun()
    {
        using var host = new HeadlessHost();
        var rt = host.Runtime;
        foreach (var path in new[] { "Cars/1", "Cars/2", "Cars/3" })
        {
            var model = CarModelReader.Parse(path, s_content.ReadText(path));
            var parked = rt.CreateObject("parked");
            CarModelBuilder.BuildParked(rt, model, parked.Transform, new Color(0.2f, 0.4f, 0.8f), headlightsOn: false);
            var player = rt.CreateObject("player");
            CarModelBuilder.Build(rt, model, player.Transform);
            // The player's car is the one the cameras look at: its lighter shells are for the sun.
            Assert.All(player.GetComponentsInChildren<MeshRenderer>(), r => Assert.True(r.FarMesh is null || r.FarDistance >= CarModelBuilder.FarDrivenDistance));

            // Mesh bounds ignore the transform, so only renderers at unit scale can be compared by
            // their bounds directly.
            var merged = parked.GetComponentsInChildren<MeshRenderer>().Where(r => r.Transform.LocalScale == System.Numerics.Vector3.One).ToList();
            Assert.Contains(merged, r => r.SceneObject.Name == "Trim");
            foreach (var r in merged)
            {
                var far = r.FarMesh;
                Assert.NotNull(far);
                // A single part may stay as heavy as it was; the sum over the whole car, checked
                // after the loop, has to drop.
                Assert.True(far.Indices.Length <= r.Mesh!.Indices.Length, $"{path} {r.SceneObject.Name}: the far mesh is no heavier");
                // Swapping one for the other must not make the car jump or shrink.
                Assert.True(System.Numerics.Vector3.Distance(far.Bounds.Center, r.Mesh.Bounds.Center) < 0.05f, $"{path} {r.SceneObject.Name} moves");
                // A plain box fills the corners a rounded one cuts, so it may reach a bevel further out.
                var grow = far.Bounds.Size - r.Mesh.Bounds.Size;
                // The smallest axis change guards against shrinking by more than 1 cm, the largest
                // against growing by 25 cm or more, so one bad axis is enough to fail.
                Assert.True(MathF.Min(grow.X, MathF.Min(grow.Y, grow.Z)) > -0.01f && MathF.Max(grow.X, MathF.Max(grow.Y, grow.Z)) < 0.25f, $"{path} {r.SceneObject.Name} changes size: {r.Mesh.Bounds.Size} vs {far.Bounds.Size}");
            }
            Assert.True(merged.Sum(r => r.FarMesh!.Indices.Length) < merged.Sum(r => r.Mesh!.Indices.Length), $"{path}: far away a parked car costs fewer triangles");
        }
    }

    [Theory]
    [InlineData("Cars/1")]
    [InlineData("Cars/2")]
    [InlineData("Cars/3")]
    public void AParkedCarIsItsPaintItsGlassAndTheRestInOneMeshThatCarriesEachLook(string path)
    {
        using var host = new HeadlessHost();
        var rt = host.Runtime;
        var model = CarModelReader.Parse(path, s_content.ReadText(path));
        var paint = new Color(0.2f, 0.4f, 0.8f);
        // Each pass builds a new car, so the unlit and the lit build are compared with the same
        // model and paint.
        foreach (bool lit in new[] { false, true })
        {
            var parked = rt.CreateObject("parked");
            CarModelBuilder.BuildParked(rt, model, parked.Transform, paint, headlightsOn: lit);
            var renderers = parked.GetComponentsInChildren<MeshRenderer>().ToList();
            // A struck car blinks its first renderer: the paint, alone.
            Assert.Equal(paint, renderers[0].SharedMaterial!.Color);
            Assert.Null(renderers[0].Mesh!.Finishes);
            // Assert.Single also fails on a second match, so a car split into two trims is caught
            // here.
            var trim = Assert.Single(renderers, r => r.SceneObject.Name == "Trim");
            // What is neither paint nor trim must be glass, so a look that failed to merge into
            // the trim shows up here as a leftover renderer.
            Assert.All(renderers.Where(r => r != trim && r != renderers[0]), r => Assert.True(r.SharedMaterial!.SkyReflection > 0f, $"{r.SceneObject.Name} is not glass"));

            // Every other look is in the trim, by its colour and gloss, near and far alike; the
            // wheels too. Only the headlamps glow, and only on a dim level.
            var looks = model.Parts.Where(p => !p.Paint && !p.Glass).ToList();
            foreach (var mesh in new[] { trim.Mesh!, trim.FarMesh! })
            {
                // Colours and finishes are parallel lists. Zipping them gives the pairs the mesh
                // really carries, so a right colour with a wrong gloss does not pass.
                var carried = mesh.Colors!.Zip(mesh.Finishes!).ToHashSet();
                foreach (var p in looks)
                {
                    // Parts that glow in the file, such as the brake lamps, are expected dark on a
                    // parked car. A head lamp must have an emission in the file, or reading its
                    // value throws.
                    var glow = p.Light == CarLight.Head && lit ? p.Emission!.Value : Color.Black;
                    Assert.Contains((p.Color, new Finish(p.Gloss, glow)), carried);
                }
                // Tyres and rims are not among the model's parts, so they are looked up by colour
                // alone.
                Assert.Contains(carried, c => c.First == CarModelBuilder.TyreColor);
                Assert.Contains(carried, c => c.First == model.RimColor);
                Assert.Equal(lit, mesh.Finishes!.Any(f => f.Emission != Color.Black));
            }
        }
    }

    /// <summary>
    /// The test cases are the dictionary's keys, so a new entry below is tested without further
    /// changes. As a property it is evaluated when asked for, after the static fields are set,
    /// although it stands above them.
    /// </summary>
    public static TheoryData<string> KitMeshes => new(s_kitMeshes.Keys);

    /// <summary>
    /// The values are functions, so a mesh is made when its own case runs and a failing maker does
    /// not break the others. Left-hand variants are listed separately because mirroring a mesh
    /// along one axis reverses its winding unless the indices are swapped as well.
    /// </summary>
    private static readonly Dictionary<string, Func<Mesh>> s_kitMeshes = new()
    {
        ["unit cylinder"] = () => MeshShapes.UnitCylinder,
        ["unit sphere"] = () => MeshShapes.UnitSphere,
        ["kit cylinder"] = () => CarMeshes.KitCylinder(new System.Numerics.Vector3(0.74f, 0.22f, 0.74f)),
        ["kit disc"] = () => CarMeshes.KitCylinder(new System.Numerics.Vector3(0.84f, 0.02f, 0.84f)),
        ["tyre right"] = () => CarMeshes.Tyre(PlayerCar.WheelRadius, 0.24f),
        ["tyre left"] = () => CarMeshes.Tyre(PlayerCar.WheelRadius, 0.24f, side: -1f),
        ["parked tyre left"] = () => CarMeshes.Tyre(PlayerCar.WheelRadius, 0.24f, simple: true, side: -1f),
        ["rim left"] = () => CarMeshes.Rim(PlayerCar.WheelRadius, 0.24f, 5, side: -1f),
        ["parked rim"] = () => CarMeshes.Rim(PlayerCar.WheelRadius, 0.24f, 6, simple: true),
        ["far tyre left"] = () => CarMeshes.FarTyre(PlayerCar.WheelRadius, 0.24f, -1f),
        ["shell rounded in plan"] = () => CarMeshes.RoundedInPlan(new System.Numerics.Vector3(1.8f, 0.6f, 4f), 0.16f, new System.Numerics.Vector2(0.9f, 0.8f), -0.2f),
        ["lamp rounded face on"] = () => CarMeshes.RoundedFace(new System.Numerics.Vector3(0.34f, 0.16f, 0.06f), 0.03f),
        ["tree crown"] = () => LevelMeshes.TreeCrown,
        ["tree trunk"] = () => LevelMeshes.Trunk,
        ["cone"] = () => LevelMeshes.Cone,
        ["cone bands"] = () => LevelMeshes.ConeBands,
        ["cone foot"] = () => LevelMeshes.ConeFoot,
        ["lamp stand"] = () => LevelMeshes.LampStand,
        ["lamp head"] = () => LevelMeshes.LampHead,
        ["lamp lens"] = () => LevelMeshes.LampLens,
    };

    [Theory]
    [MemberData(nameof(KitMeshes))]
    public void KitMeshesFaceOutwards(string name) => AssertFacesOutwards(s_kitMeshes[name]());

    [Fact]
    public void AWheelShowsItsRimOnTheFaceAwayFromTheCar()
    {
        var right = CarMeshes.Rim(PlayerCar.WheelRadius, 0.24f, 5, side: 1f);
        var left = CarMeshes.Rim(PlayerCar.WheelRadius, 0.24f, 5, side: -1f);
        // Bounds.Min is the innermost point of the rim, so the whole rim, not just its centre,
        // must lie on the outer side.
        Assert.True(right.Bounds.Min.X > 0f, "a right wheel's rim stands on its +x face");
        Assert.True(left.Bounds.Max.X < 0f, "a left wheel's rim stands on its -x face");
        // The tyre's dark well, set into its face, is on the rim's side only.
        var tyre = CarMeshes.Tyre(PlayerCar.WheelRadius, 0.24f, side: -1f);
        // (The steps of the tread between its two rows face sideways too, in the middle.)
        var well = tyre.Vertices.Where((v, i) => MathF.Abs(tyre.Normals[i].X) > 0.99f && MathF.Abs(v.X) is > 0.01f and < 0.06f).ToList();
        // The well is found by faces looking sideways between 1 and 6 cm from the middle; half the
        // tyre's width is 12 cm, so its outer walls fall outside that band. An empty list would
        // make the next check pass without testing anything.
        Assert.NotEmpty(well);
        Assert.All(well, v => Assert.True(v.X < 0f));
    }

    [Fact]
    public void GlassCatchesTheSkyAndHiddenFacesAreLeftOut()
    {
        using var host = new HeadlessHost();
        var rt = host.Runtime;
        foreach (var path in new[] { "Cars/1", "Cars/2", "Cars/3" })
        {
            var model = CarModelReader.Parse(path, s_content.ReadText(path));
            var car = rt.CreateObject("car");
            var renderers = CarModelBuilder.Build(rt, model, car.Transform).GetComponentsInChildren<MeshRenderer>();
            Assert.Contains(renderers, r => r.SharedMaterial!.SkyReflection > 0f);
            // Single throws unless the model has exactly one glass part, so a car file with a
            // second one fails here.
            Assert.All(renderers.Where(r => r.SharedMaterial!.SkyReflection > 0f), r => Assert.True(model.Parts.Single(p => p.Glass).Color == r.SharedMaterial!.Color));
            // The paint's shells sit on each other: the faces inside the body are gone, the outline stays.
            var paint = model.Parts.Where(p => p.Paint).ToList();
            // The reference mesh puts the paint's parts together whole, with the hidden faces
            // still in. Parts that are not rounded are taken as boxes.
            var full = CarMeshes.Merge("full", paint.Select(p => (p.Shape == CarPartShape.Rounded ? CarMeshes.Rounded(p.Size, p.Bevel, p.Taper, p.Slant, 1) : MeshShapes.Box(p.Size), System.Numerics.Matrix4x4.CreateTranslation(p.Offset))).ToList());
            // The merged paint renderer carries the name of the first paint part.
            var built = renderers.First(r => r.SceneObject.Name == paint[0].Name).Mesh!;
            Assert.True(built.TriangleCount < full.TriangleCount, $"{path}: {built.TriangleCount} of {full.TriangleCount} triangles drawn");
            // Fewer triangles alone would also be met by losing a visible part; keeping the
            // overall size within 5 cm rules out one that shapes the outline.
            Assert.True(System.Numerics.Vector3.Distance(built.Bounds.Size, full.Bounds.Size) < 0.05f, $"{path}: the paint's outline changed");
        }
    }

    // Every triangle winds the way its normals face (the renderer culls the other side).
    private static void AssertFacesOutwards(Mesh mesh)
    {
        // Three indices make one triangle.
        for (int i = 0; i < mesh.Indices.Length; i += 3)
        {
            var a = mesh.Vertices[mesh.Indices[i]];
            var b = mesh.Vertices[mesh.Indices[i + 1]];
            var c = mesh.Vertices[mesh.Indices[i + 2]];
            // The order expected is clockwise seen from outside, so this product points inwards.
            // For a floor facing up, a (0,0,0), b (1,0,0), c (0,0,1) gives (0,-1,0), and its dot
            // product with an up normal is negative, as required; swapping b and c fails.
            var face = System.Numerics.Vector3.Cross(b - a, c - a);
            // Slivers with almost no area, as where points meet at a pole, have no dependable
            // direction.
            if (face.LengthSquared() < 1e-12f) continue;
            // On smooth meshes the corner normals differ, so their sum stands for the face; only
            // the sign of the dot product matters, so it is not normalised.
            var n = mesh.Normals[mesh.Indices[i]] + mesh.Normals[mesh.Indices[i + 1]] + mesh.Normals[mesh.Indices[i + 2]];
            Assert.True(System.Numerics.Vector3.Dot(face, n) < 0f, $"{mesh.Name}: triangle {i / 3} at {a} {b} {c} winds against its normals {n}");
        }
    }

    /// <summary>
    /// Each row gives the text, the entry to be blamed and a piece of the message. The entry is
    /// "(file)" when the text cannot be parsed, otherwise a key path with the part's name. The row
    /// with "colour" also lacks a colour and an emission, so it fixes that the unknown key is
    /// reported before missing ones.
    /// </summary>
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
        // The path only labels the error, as the text is passed in directly; no such file is
        // needed.
        var e = Assert.Throws<CarModelFormatException>(() => CarModelReader.Parse("Cars/9", json));
        Assert.Equal("Cars/9", e.File);
        Assert.Equal(entry, e.Entry);
        // Only part of the message is compared, so its wording may grow, while file and entry must
        // match exactly.
        Assert.Contains(problem, e.Problem, StringComparison.Ordinal);
    }

    [Fact]
    public void MissingOrBrokenModelIsLoggedWithItsPath()
    {
        var dir = Directory.CreateTempSubdirectory("curbside-cars-");
        try
        {
            Directory.CreateDirectory(Path.Combine(dir.FullName, "Cars"));
            // Valid JSON with the wrong type for parts, so the failure comes from the reader's own
            // checks. The asset path "Cars/2" maps to this file, and "Cars/7" is left unwritten to
            // be the missing one.
            File.WriteAllText(Path.Combine(dir.FullName, "Cars", "2.json"), "{ \"name\": \"x\", \"parts\": 3 }");
            // Capturing has to start before the loads, or their errors would be missed.
            using var log = Log.Capture();
            var store = new AssetStore(dir.FullName);
            Assert.Null(CarModelReader.TryLoad(store, "Cars/7"));
            Assert.Null(CarModelReader.TryLoad(store, "Cars/2"));
            var errors = log.Texts(LogLevel.Error).ToList();
            Assert.Contains(errors, e => e.Contains("Cars/7", StringComparison.Ordinal));
            // The logged line joins file, entry and problem, so it points to the place without a
            // stack trace.
            Assert.Contains(errors, e => e.Contains("Cars/2: parts: must be a list", StringComparison.Ordinal));
        }
        finally
        {
            // Runs after a failed assertion too, so no folder is left behind.
            dir.Delete(recursive: true);
        }
    }
}
