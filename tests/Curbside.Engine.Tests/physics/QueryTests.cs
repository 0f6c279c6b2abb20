/*
 * Checks ray casts, box overlaps and closest-point queries against small scenes whose answers can
 * be worked out by hand. The ray test and the first overlap test share the row of boxes that Lane
 * builds, while the others place their own colliders. Each test owns a PhysicsFixture and disposes
 * it at the end, and queries run straight after the scene is built, with no simulation step
 * between.
 */
using System.Numerics;

namespace Curbside.Engine.Tests;

public sealed class QueryTests
{
    /// <summary>
    /// The creation order (trigger at z 2, far at 10, near at 5) differs from the order along z on
    /// purpose: the overlap test can then tell creation order from distance order.
    /// </summary>
    private static PhysicsFixture Lane(out BoxCollider near, out BoxCollider far, out BoxCollider trigger)
    {
        var f = new PhysicsFixture();
        trigger = f.StaticBox("Mist", new Vector3(0, 0, 2), Vector3.One, trigger: true);
        far = f.StaticBox("Far", new Vector3(0, 0, 10), Vector3.One, layer: 3);
        near = f.StaticBox("Near", new Vector3(0, 0, 5), Vector3.One);
        return f;
    }

    /// <summary>
    /// Unit boxes reach 0.5 either way, so Near's front face is at 5 - 0.5 = 4.5. A limit of 4
    /// stops short of it, and a ray starting at z 5, inside Near, passes on to Far at 9.5 - 5 =
    /// 4.5. Layer -1 stands for every layer.
    /// </summary>
    [Theory]
    [InlineData(0f, float.PositiveInfinity, -1, false, "Near", 4.5f)]
    [InlineData(0f, float.PositiveInfinity, 3, false, "Far", 9.5f)]
    [InlineData(0f, float.PositiveInfinity, -1, true, "Mist", 1.5f)]
    [InlineData(0f, 4f, -1, false, null, 0f)]
    [InlineData(5f, float.PositiveInfinity, -1, false, "Far", 4.5f)]
    public void RayFindsTheFirstColliderOnItsLayersAndTriggersOnlyWhenAsked(float startZ, float maxDistance, int layer, bool triggers, string? expected, float distance)
    {
        using var f = Lane(out _, out _, out _);
        var mask = layer < 0 ? LayerMask.Everything : LayerMask.Of(layer);
        // The direction has length 2, yet distances are expected in world units. Were the limit
        // scaled by that length, 4 would become 8 and wrongly reach Near.
        bool hit = f.Physics.Raycast(new Vector3(0, 0, startZ), new Vector3(0, 0, 2), out var h, maxDistance, mask,
            triggers ? TriggerQuery.Collide : TriggerQuery.Ignore);
        Assert.Equal(expected is not null, hit);
        if (expected is null) return;
        Assert.Equal(expected, h.SceneObject.Name);
        Assert.Equal(distance, h.Distance, 3);
        Assert.True(Vector3.Distance(new Vector3(0, 0, startZ + distance), h.Point) < 1e-3f);
        Assert.True(Vector3.Distance(new Vector3(0, 0, -1), h.Normal) < 1e-3f, $"normal {h.Normal}");
    }

    [Fact]
    public void OverlapBoxListsCollidersInCreationOrderWithMaskAndTriggers()
    {
        using var f = Lane(out var near, out var far, out var trigger);
        // The second vector holds half extents: the box spans z 0 to 12 and covers the whole row.
        // Read as a full size it would end at z 9 and miss Far.
        var all = f.Physics.OverlapBox(new Vector3(0, 0, 6), new Vector3(1, 1, 6), Quaternion.Identity);
        Assert.Equal(new Collider[] { far, near }, all);
        var withTriggers = f.Physics.OverlapBox(new Vector3(0, 0, 6), new Vector3(1, 1, 6), Quaternion.Identity, triggers: TriggerQuery.Collide);
        Assert.Equal(new Collider[] { trigger, far, near }, withTriggers);
        Assert.Equal(new Collider[] { far }, f.Physics.OverlapBox(new Vector3(0, 0, 6), new Vector3(1, 1, 6), Quaternion.Identity, LayerMask.Of(3)));

        // A filter keeps the others out of the list, triggers included.
        var kept = new List<Collider>();
        f.Physics.OverlapBox(new Vector3(0, 0, 6), new Vector3(1, 1, 6), Quaternion.Identity, kept, triggers: TriggerQuery.Collide, only: c => c != far);
        Assert.Equal(new Collider[] { trigger, near }, kept);
    }

    [Fact]
    public void OverlapBoxIsOrientedNotItsBoundingBox()
    {
        using var f = new PhysicsFixture();
        var onDiagonal = f.StaticBox("On", new Vector3(2, 0, 2), new Vector3(0.2f, 0.2f, 0.2f));
        f.StaticBox("Corner", new Vector3(2.5f, 0, -2.5f), new Vector3(0.2f, 0.2f, 0.2f));
        // Turned 45 degrees, the slab's long axis runs through (2, 0, 2). Its bounding box reaches
        // (0.3 + 4) * 0.707 = 3.04 along x and z, so it would take in Corner at 2.5, which the
        // slab itself misses.
        var slab = f.Physics.OverlapBox(Vector3.Zero, new Vector3(0.3f, 1f, 4f), Rotation.Euler(0, 45, 0));
        Assert.Equal(new Collider[] { onDiagonal }, slab);
    }

    [Fact]
    public void ClosestPointIsOnTheSurfaceOrThePointItselfInside()
    {
        using var f = new PhysicsFixture();
        var box = f.StaticBox("Box", new Vector3(0, 0, 0), new Vector3(2, 2, 2));
        // A cube turned by 90 degrees fills the same space, so the expected points stay easy to
        // read, but an answer left in the box's local axes would come out wrong.
        box.Transform.WorldRotation = Rotation.Euler(0, 90, 0);
        Assert.Equal(new Vector3(0.3f, 0.2f, -0.5f), box.ClosestPoint(new Vector3(0.3f, 0.2f, -0.5f)));
        Assert.True(Vector3.Distance(new Vector3(1, 0.5f, 0), box.ClosestPoint(new Vector3(4, 0.5f, 0))) < 1e-4f);
        Assert.True(Vector3.Distance(new Vector3(1, 1, 1), box.ClosestPoint(new Vector3(3, 3, 3))) < 1e-4f);

        var ball = f.Rt.CreateObject("Ball");
        ball.Transform.Position = new Vector3(10, 0, 0);
        var sphere = ball.AddComponent<SphereCollider>();
        Assert.True(Vector3.Distance(new Vector3(10, 0.5f, 0), sphere.ClosestPoint(new Vector3(10, 5, 0))) < 1e-4f);

        var floor = f.Rt.CreateObject("Floor");
        floor.Transform.Position = new Vector3(0, -5, 0);
        var mesh = floor.AddComponent<MeshCollider>();
        mesh.Mesh = ContactTests.Grid(4);
        Assert.True(Vector3.Distance(new Vector3(1.2f, -5, 0.7f), mesh.ClosestPoint(new Vector3(1.2f, -3, 0.7f))) < 1e-3f);
    }
}
