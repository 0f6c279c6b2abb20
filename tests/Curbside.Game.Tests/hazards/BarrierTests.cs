/*
 * Tests the two moving hazards, FloorBarrier and ClosingBarrier, by stepping a headless host and
 * reading their positions, flags, layers and log lines. The first tests build a bare barrier with
 * Block or Gate and check its timing and its behaviour at time scale zero. The later ones build
 * real level pieces through BuildPiece and place a Crate in the way to see when a barrier gives
 * way. Both barriers show their state in wait, set during a pause, and Direction, which during a
 * pause still holds the direction of the move just finished.
 */
using System.Numerics;
using Curbside.Engine;

namespace Curbside.Game.Tests;

public sealed class BarrierTests
{
    private static HeadlessHost Host()
    {
        // The expected distances and times depend on this step: 50 frames make a second.
        return new HeadlessHost(frameTime: 0.02f);
    }

    private static FloorBarrier Block(HeadlessHost host, float speed = 0.4f)
    {
        var rt = host.Runtime;
        return rt.Build(() =>
        {
            var o = rt.CreateObject("Floor barrier");
            o.Transform.Position = new Vector3(2, -0.735f, 5);
            var b = o.AddComponent<FloorBarrier>();
            b.Speed = speed;
            return b;
        });
    }

    /// <summary>A gate as the level builds it: the arm lies across the road along its local +Z.</summary>
    private static ClosingBarrier Gate(HeadlessHost host, float speed = 90f, float yaw = 30f)
    {
        var rt = host.Runtime;
        return rt.Build(() =>
        {
            var gate = rt.CreateObject("Closing barrier");
            gate.Transform.WorldRotation = Rotation.Euler(0, yaw, 0);
            var arm = rt.CreateObject("Barrier arm", gate);
            arm.Transform.LocalPosition = new Vector3(-3, 1, 0);
            arm.Transform.LocalRotation = Rotation.Euler(0, 90, 0);
            var b = gate.AddComponent<ClosingBarrier>();
            b.Speed = speed;
            b.barrier = arm.Transform;
            return b;
        });
    }

    /// <summary>
    /// Measures from this call, not from the start of the test, so callers account for time already
    /// run. The limit becomes a number of frames: 5 s at 0.02 s is 250.
    /// </summary>
    private static float SecondsUntil(HeadlessHost host, Func<bool> condition, float limit)
    {
        double start = host.Runtime.Time.Time;
        Assert.True(host.RunUntil(condition, (int)(limit / host.FrameTime)), "the condition never held");
        return (float)(host.Runtime.Time.Time - start);
    }

    [Fact]
    public void AFloorBarrierRisesPausesSinksAndRestsOnLayerZero()
    {
        using var host = Host();
        var block = Block(host);
        float bottom = block.Transform.Position.Y;
        // One frame at 0.4 per second lifts the block by 0.008. That frame is the 0.02 s added to
        // the measured rise below, which should total 1.5 / 0.4 = 3.75 s.
        host.RunFrame();
        Assert.Equal(HazardLayers.MovingFloor, block.SceneObject.Layer);
        Assert.Equal(bottom + 0.008f, block.Transform.Position.Y, 4);

        // 1.5 up at 0.4 per second.
        Assert.Equal(3.75f, SecondsUntil(host, () => host.Log.Contains("Waiting at stage True"), 5) + 0.02f, 1);
        Assert.Equal(block.FinalPosition, block.Transform.Position);
        // Stops just short of the 3 s pause, so the block must still be raised and on its moving
        // layer.
        host.RunSeconds(2.9f);
        Assert.Equal(block.FinalPosition, block.Transform.Position);
        Assert.Equal(HazardLayers.MovingFloor, block.SceneObject.Layer);

        // Pause and descent take 3 + 3.75 = 6.75 s, of which 2.9 s have already run, leaving about
        // 3.85 s to measure.
        Assert.Equal(3f + 3.75f, SecondsUntil(host, () => host.Log.Contains("Waiting at stage False"), 8) + 2.9f, 1);
        Assert.Equal(block.InitialPosition, block.Transform.Position);
        Assert.Equal(0, block.SceneObject.Layer);
        host.RunSeconds(2.9f);
        Assert.Equal(0, block.SceneObject.Layer);
        // Takes the rest to 3.1 s, past the 3 s pause, so the block is rising again and back on
        // its moving layer.
        host.RunSeconds(0.2f);
        Assert.Equal(HazardLayers.MovingFloor, block.SceneObject.Layer);
        Assert.True(block.Transform.Position.Y > bottom);
        // A pause lasts many frames but must be logged once, when it begins.
        Assert.Equal(1, host.Log.Count("Waiting at stage True"));
        Assert.Equal(1, host.Log.Count("Waiting at stage False"));
    }

    [Fact]
    public void AFloorBarrierWhoseStepPassesItsTargetLandsOnItAndPauses()
    {
        using var host = Host();
        // One step would be 200 * 0.02 = 4, well past the 1.5 of travel, so the block has to stop
        // at its target instead of overshooting.
        var block = Block(host, speed: 200f);
        host.RunFrame();
        Assert.Equal(block.FinalPosition, block.Transform.Position);
        Assert.True(block.wait);
        Assert.True(host.Log.Contains("Waiting at stage True"));
    }

    [Fact]
    public void AClosingBarrierStandsUntilReleasedThenOpensFullyClosesAndOpensAgain()
    {
        using var host = Host();
        var gate = Gate(host);
        var arm = gate.barrier!;
        var closed = arm.WorldRotation;
        // Longer than the 3 s hold that follows a release, so the arm is seen to stand still for
        // want of StartFunctioning and not because of the hold.
        host.RunSeconds(5);
        Assert.Equal(closed, arm.WorldRotation);

        gate.StartFunctioning();
        // Uses up 2.9 s of the hold. The opening measured next then takes the remaining 0.1 s plus
        // 90 / 90 = 1 s, hence 1.1.
        host.RunSeconds(2.9f);
        Assert.Equal(closed, arm.WorldRotation);

        // Released after 3 s; 90° at 90°/s. Open, the arm points straight up.
        Assert.Equal(1.1f, SecondsUntil(host, () => gate.wait && gate.Direction && Rotation.Angle(arm.WorldRotation, closed) > 89f, 3), 1);
        Assert.Equal(1f, Vector3.Dot(arm.Forward, Vector3.UnitY), 3);
        Assert.True(Rotation.Angle(arm.WorldRotation, gate.FinalROtation) < ClosingBarrier.ArrivalTolerance);

        // 2.8 s open, then 1 s closing back to the starting pose.
        float openToClosed = SecondsUntil(host, () => gate.wait && !gate.Direction, 6);
        Assert.Equal(3.8f, openToClosed, 1);
        Assert.True(Rotation.Angle(arm.WorldRotation, closed) < ClosingBarrier.ArrivalTolerance);

        // 3 s closed, then opening again.
        host.RunSeconds(2.9f);
        Assert.True(Rotation.Angle(arm.WorldRotation, closed) < ClosingBarrier.ArrivalTolerance);
        // At 3.5 s the arm has been opening for about 0.5 s, which is 45 degrees at 90 degrees per
        // second; the range allows for frame rounding.
        host.RunSeconds(0.6f);
        Assert.InRange(Rotation.Angle(arm.WorldRotation, closed), 30f, 60f);
    }

    [Fact]
    public void AtTimeScaleZeroNeitherBarrierMovesNorDoesAPauseRunDown()
    {
        using var host = Host();
        // At this speed the block is already paused at the top after one frame. The gate's wait is
        // cleared by hand so that it is not simply standing in a pause when time stops.
        var block = Block(host, speed: 200f);
        var gate = Gate(host);
        gate.wait = false;
        host.RunFrame();
        Assert.True(block.wait);
        var armPose = gate.barrier!.WorldRotation;

        host.Runtime.Time.TimeScale = 0f;
        // Far longer than the 3 s pause, so a pause that ignored the time scale would end here.
        host.RunSeconds(10);
        Assert.Equal(block.FinalPosition, block.Transform.Position);
        Assert.True(block.wait);
        Assert.Equal(armPose, gate.barrier.WorldRotation);

        host.Runtime.Time.TimeScale = 1f;
        // The whole 3 s pause is still left, then a single large step takes the block down.
        host.RunSeconds(3.1f);
        Assert.False(block.Direction);
        Assert.Equal(block.InitialPosition, block.Transform.Position);
    }

    // ---- with the level pieces and the physics ----

    /// <summary>A level holding one piece (a bay is the least a level has), built as the game builds it.</summary>
    private static SceneObject BuildPiece(HeadlessHost host, string piece)
    {
        // With two dollar signs single braces are plain JSON and {{piece}} is filled in. The bay
        // and the start lie well away from the origin, where the tests put their piece.
        var json = $$"""
            { "title": "t", "ground": { "size": [40, 40] }, "start": { "position": [0, -15] },
              "pieces": [ { "kind": "bay", "position": [15, 15] }, {{piece}} ] }
            """;
        return LevelBuilder.Build(host.Runtime, LevelReader.Parse("Levels/Level_Test", json));
    }

    /// <summary>A dynamic box on a layer, held in the air (no gravity) where it is put.</summary>
    private static RigidBody Crate(HeadlessHost host, Vector3 at, int layer, string tag = "Untagged", Vector3? size = null)
    {
        var rt = host.Runtime;
        return rt.Build(() =>
        {
            var o = rt.CreateObject("Crate");
            o.Layer = layer;
            o.Tag = tag;
            o.Transform.Position = at;
            var body = o.AddComponent<RigidBody>();
            body.Mass = 50f;
            // Without gravity the crate stays at its height until something touches it, so the
            // moment of contact depends on the barrier's movement.
            body.UseGravity = false;
            o.AddComponent<BoxCollider>().Size = size ?? new Vector3(1.6f, 0.6f, 1.6f);
            return body;
        });
    }

    [Fact]
    public void ARisingBlockTouchedByTheCarSinksAtOnceWithoutItsRaisedPause()
    {
        using var host = Host();
        BuildPiece(host, """{ "kind": "floorBarrier", "position": [0, 0], "size": [3, 1.5, 0.8] }""");
        var block = host.Runtime.FindObjectOfType<FloorBarrier>()!;
        var box = block.SceneObject.GetComponent<BoxCollider>()!;
        // The crate spans y 0.45 to 1.05, in the path of the rising block, which meets it before
        // reaching full height.
        Crate(host, new Vector3(0, 0.75f, 0), HazardLayers.GivesWayTo);

        Assert.True(host.RunUntil(() => !block.Direction, 200), "the block never gave way");
        // The collider goes off at the moment of contact and is on again within 0.12 s, six frames
        // later, while the block keeps sinking.
        Assert.False(box.Enabled);
        Assert.False(block.wait);
        host.RunSeconds(0.12f);
        Assert.True(box.Enabled);
        Assert.True(host.RunUntil(() => block.wait, 200));
        Assert.Equal(block.InitialPosition, block.Transform.Position);
        // With no "True" line in the log, the raised pause was skipped and not merely cut short.
        Assert.Equal(new[] { "Waiting at stage False" }, host.Log.Texts().Where(t => t.StartsWith("Waiting at stage")).ToArray());
        Assert.Equal(0, block.SceneObject.Layer);
    }

    [Fact]
    public void ABlockTouchedWhileSinkingOrByAnotherLayerKeepsItsCourse()
    {
        using var host = Host();
        BuildPiece(host, """{ "kind": "floorBarrier", "position": [0, 0], "size": [3, 1.5, 0.8], "speed": 3 }""");
        var block = host.Runtime.FindObjectOfType<FloorBarrier>()!;
        // The crate is where it was in the test above but on another layer, so the block must
        // complete its rise: 1.5 at 3 per second takes 0.5 s, well within 100 frames.
        Crate(host, new Vector3(0, 0.75f, 0), HazardLayers.Solid);
        Assert.True(host.RunUntil(() => block.wait, 100));
        Assert.True(block.Direction);
        Assert.Equal(block.FinalPosition, block.Transform.Position);
    }

    [Fact]
    public void TheArmLiftsOnlyForTheTaggedCarAndGivesWayWhileClosing()
    {
        using var host = Host();
        BuildPiece(host, """{ "kind": "closingBarrier", "position": [0, 0], "width": 6, "speed": 90, "trigger": 6 }""");
        var gate = host.Runtime.FindObjectOfType<ClosingBarrier>()!;
        var armBox = gate.barrier!.SceneObject.GetComponent<BoxCollider>()!;
        var closed = gate.InitialRotation;

        // Another car in the trigger: nothing happens.
        var stranger = Crate(host, new Vector3(0, 1, -6), HazardLayers.GivesWayTo, "Untagged");
        host.RunSeconds(4);
        Assert.True(gate.wait);
        stranger.Transform.Position = new Vector3(20, 1, -6);

        var car = Crate(host, new Vector3(0, 1, -6), HazardLayers.GivesWayTo, "Tavik");
        host.RunSeconds(3.2f);
        Assert.False(gate.wait);
        // Moving the car away leaves the arm's path clear, and the opening must finish without it.
        car.Transform.Position = new Vector3(-20, 1, -6);
        Assert.True(host.RunUntil(() => gate.wait, 100));
        Assert.True(Rotation.Angle(gate.barrier.WorldRotation, gate.FinalROtation) < ClosingBarrier.ArrivalTolerance);

        // Something of the car's layer in the arm's way as it comes down.
        Assert.True(host.RunUntil(() => !gate.wait, 200));
        Crate(host, new Vector3(1, 3f, 0), HazardLayers.GivesWayTo, size: new Vector3(0.8f, 0.4f, 0.8f));
        Assert.True(host.RunUntil(() => gate.Direction, 100), "the arm never gave way");
        Assert.False(armBox.Enabled);
        // Open is 90 degrees from closed, so the arm was more than halfway down when it met the
        // crate and turned back.
        Assert.InRange(Rotation.Angle(gate.barrier.WorldRotation, closed), 20f, 45f);
        // The arm's collider also comes back after a short time, here within 0.42 s, while the arm
        // is lifting.
        host.RunSeconds(0.42f);
        Assert.True(armBox.Enabled);
        Assert.True(host.RunUntil(() => gate.wait, 100));
        Assert.True(gate.Direction);
        // Open again: it pauses 2.8 s before closing.
        host.RunSeconds(2.7f);
        Assert.True(gate.wait);
        host.RunSeconds(0.2f);
        Assert.False(gate.wait);
        Assert.False(gate.Direction);
    }
}
