/*
 * Checks what the level builder makes of hazard pieces written as level JSON. Every test passes
 * its pieces to `Build`, which wraps them in a small valid level, parses it and builds it into a
 * fresh headless runtime. The tests then look the results up by tag, component or downward ray,
 * and one runs time forward to watch a piece move.
 */
using System.Numerics;
using Curbside.Engine;

namespace Curbside.Game.Tests;

/// <summary>The level pieces that move or watch, as the level builder makes them from a level file.</summary>
public sealed class HazardPieceTests
{
    /// <summary>
    /// Puts a bay ahead of the given pieces, so the first piece of a test is `pieces[1]` in error
    /// messages.
    /// </summary>
    private static (HeadlessHost Host, SceneObject Root) Build(params string[] pieces)
    {
        var host = new HeadlessHost(frameTime: 0.02f);
        // With two dollar signs single braces are plain JSON, and only doubled braces insert a
        // value.
        var json = $$"""
            { "title": "t", "ground": { "size": [60, 60] }, "start": { "position": [0, -20] },
              "pieces": [ { "kind": "bay", "position": [20, 20] }, {{string.Join(", ", pieces)}} ] }
            """;
        return (host, LevelBuilder.Build(host.Runtime, LevelReader.Parse("Levels/Level_Test", json)));
    }

    [Fact]
    public void ABadHazardValueRefusesTheLevelNamingEveryPieceAndKey()
    {
        var e = Assert.Throws<LevelFormatException>(() => Build("""{ "kind": "floorBarrier", "position": [0, 0], "speed": -1 }""",
            """{ "kind": "fallNotice" }"""));
        // The whole list is compared, so both problems must be gathered before the refusal, in
        // piece order and with this wording.
        Assert.Equal(new[]
        {
            "Levels/Level_Test: pieces[1] (floorBarrier).speed: -1 is outside 0.01 to 20 m/s",
            "Levels/Level_Test: pieces[2] (fallNotice).text: is missing",
        }, e.Problems.Select(p => p.ToString()).ToArray());
    }

    [Fact]
    public void AResetPointIsOneTaggedVolumeWithItsMarkerAndName()
    {
        var (host, _) = Build("""{ "kind": "resetPoint", "position": [2, 0, 5], "yaw": 90, "plankStart": true }""",
            """{ "kind": "resetPoint", "position": [2, 0, 15] }""");
        var points = host.Runtime.FindAllWithTag("ResetPoint");
        // The piece with `plankStart` takes the name that `ResetCarPosition` treats specially. The
        // other is numbered by its place among the reset points, hence 2 and not 1.
        Assert.Equal(new[] { "InitialPoint", "Reset point 2" }, points.Select(p => p.Name).ToArray());
        Assert.All(points, p => Assert.NotNull(p.GetComponent<RespawnAllowed>()));
        Assert.True(points[0].GetComponent<BoxCollider>()!.IsTrigger);
        Assert.Equal(90f, points[0].Transform.EulerAngles.Y, 2);
        // The piece gives height 0, yet the point stands at the car's rest height, ready to be
        // copied as a car position.
        Assert.Equal(HazardPieces.CarRestHeight, points[0].Transform.Position.Y, 3);
    }

    [Fact]
    public void APlankHasADeckRampsAndItsTwoTriggersInDrivingOrder()
    {
        // Two numbers in a position are x and z. A 12 m deck centred on z = 10 runs from 4 to 16,
        // so each trigger is sought in its own half.
        var (host, _) = Build("""{ "kind": "plank", "position": [0, 10], "size": [2.6, 0.6, 12] }""");
        var start = host.Runtime.FindWithTag("PlankStart")!;
        var leave = host.Runtime.FindWithTag("PlankLeave")!;
        Assert.InRange(start.Transform.Position.Z, 4f, 10f);
        Assert.InRange(leave.Transform.Position.Z, 10f, 16f);
        // A ray down onto the middle of the deck and onto each ramp finds them at their heights.
        var physics = host.Runtime.Physics;
        Assert.True(physics.Raycast(new Vector3(0, 5, 10), -Vector3.UnitY, out var deck));
        Assert.Equal(0.6f, deck.Point.Y, 2);
        Assert.NotEqual("Floor", deck.SceneObject.Tag);
        // A 9 degree slope climbing 0.6 m is about 3.79 m long. Halfway along, 1.89 m beyond the
        // deck's end, its surface is at 0.3 m.
        float rampLength = 0.6f / MathF.Tan(9f * Rotation.Deg2Rad);
        Assert.True(physics.Raycast(new Vector3(0, 5, 4 - rampLength / 2), -Vector3.UnitY, out var up));
        Assert.Equal(0.3f, up.Point.Y, 1);
        Assert.True(physics.Raycast(new Vector3(0, 5, 16 + rampLength / 2), -Vector3.UnitY, out var down));
        Assert.Equal(0.3f, down.Point.Y, 1);
    }

    [Fact]
    public void AMovingCarDrivesToItsSpotAtItsSpeedAndStaysThere()
    {
        var (host, _) = Build("""{ "kind": "movingCar", "position": [-10, 0, 5], "yaw": 90, "toX": 6, "toZ": 5, "speed": 2 }""");
        var van = host.Runtime.FindObjectOfType<MoveTowardsParking>()!;
        host.RunSeconds(4f);
        // Four seconds at 2 m/s carry it 8 m from x = -10 to -2, compared in whole metres.
        Assert.Equal(-2f, van.Transform.Position.X, 0);
        host.RunSeconds(6f);
        // The 16 m trip takes 8 s, so by now the van has stood on its spot for about 2 s without
        // overshooting.
        Assert.Equal(6f, van.Transform.Position.X, 3);
        Assert.Equal(5f, van.Transform.Position.Z, 3);
        // This is the tag that a Detector reacts to.
        Assert.Equal("Obstacles", van.SceneObject.Tag);
    }

    [Fact]
    public void EveryDetectorOfALevelIsPolledByOneDangerCheck()
    {
        var (host, _) = Build("""{ "kind": "detector", "position": [0, 0] }""", """{ "kind": "detector", "position": [5, 0] }""");
        var check = Assert.Single(host.Runtime.FindObjectsOfType<CheckDanger>());
        // Both detectors must land in the one array, since the check polls only what it holds.
        Assert.Equal(2, check.Detectors.Length);
    }
}
