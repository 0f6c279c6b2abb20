/*
 * Reads a value, changes what it depends on and reads it again, so that a stale kept copy would
 * show. The tests cover world poses down a parent chain, component lists by type, static colliders
 * as rays find them, and a caller's own list that is refilled. The reads between the changes
 * matter: without them nothing would have been kept that could go stale.
 */
using System.Numerics;

namespace Curbside.Engine.Tests;

/// <summary>What the runtime keeps between changes (world poses, component lists, static bodies) must follow every change.</summary>
public sealed class CachedLookupTests
{
    [Fact]
    public void AWorldPoseFollowsAWriteAnywhereUpTheChain()
    {
        var rt = new Runtime();
        var root = rt.CreateObject("root");
        var mid = rt.CreateObject("mid", root);
        var leaf = rt.CreateObject("leaf", mid);
        leaf.Transform.LocalPosition = new Vector3(0, 0, 1);
        Assert.Equal(new Vector3(0, 0, 1), leaf.Transform.Position);

        root.Transform.Position = new Vector3(5, 0, 0);
        Assert.Equal(new Vector3(5, 0, 1), leaf.Transform.Position);

        // The leaf's offset (0, 0, 1) becomes (1, 0, 0), so its world X is 5 + 1 = 6.
        mid.Transform.LocalRotation = Rotation.AngleAxis(90f, Vector3.UnitY); // +Z turns to +X
        Assert.Equal(6f, leaf.Transform.Position.X, 4);
        Assert.Equal(6f, leaf.Transform.LocalToWorld.Translation.X, 4);

        var other = rt.CreateObject("other");
        other.Transform.Position = new Vector3(0, 10, 0);
        // Without keepWorldPose the local pose of mid stays as it is and now counts from the new
        // parent, which puts the leaf at (1, 10, 0).
        mid.Transform.SetParent(other.Transform, keepWorldPose: false);
        Assert.Equal(10f, leaf.Transform.Position.Y, 4);
        Assert.Equal(Quaternion.Identity, other.Transform.WorldRotation);

        // The same pose written again changes nothing; a write that differs only in the sign of a zero is kept.
        var before = leaf.Transform.Position;
        mid.Transform.LocalRotation = mid.Transform.LocalRotation;
        other.Transform.LocalPosition = other.Transform.LocalPosition;
        Assert.Equal(before, leaf.Transform.Position);
        // -0f equals 0f in a plain comparison, so a shortcut that skips equal writes would lose
        // the sign.
        other.Transform.LocalPosition = new Vector3(-0f, 10, 0);
        Assert.True(float.IsNegative(other.Transform.LocalPosition.X));
        other.Transform.LocalPosition = new Vector3(1, 10, 0);
        Assert.Equal(before.X + 1f, leaf.Transform.Position.X, 4);
    }

    [Fact]
    public void TheComponentListOfATypeFollowsAddsAndDestroys()
    {
        var rt = new Runtime();
        var a = rt.CreateObject("a").AddComponent<Camera>();
        Assert.Equal(new[] { a }, rt.ComponentsOfType<Camera>());
        var b = rt.CreateObject("b").AddComponent<Camera>();
        Assert.Equal(new[] { a, b }, rt.ComponentsOfType<Camera>());
        // Called outside a frame, and the very next read must already leave this camera out.
        rt.Destroy(a.SceneObject);
        Assert.Equal(new[] { b }, rt.ComponentsOfType<Camera>());
    }

    [Fact]
    public void AStaticColliderMovedThroughItsParentIsWhereRaysFindIt()
    {
        using var f = new PhysicsFixture();
        var holder = f.Rt.CreateObject("holder");
        var wall = f.Rt.CreateObject("wall", holder);
        wall.AddComponent<BoxCollider>().Size = Vector3.One;
        f.Steps(2);
        // Shows that the wall stands at the origin before the move, so the later miss there means
        // something.
        Assert.True(f.Physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, out _, 10f));

        // Only the parent is written; the wall's own local pose stays the same.
        holder.Transform.Position = new Vector3(20, 0, 0);
        f.Steps(1);
        Assert.False(f.Physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, out _, 10f));
        Assert.True(f.Physics.Raycast(new Vector3(20, 5, 0), -Vector3.UnitY, out var hit, 10f));
        // The ray starts at height 5 and the unit cube's top is at 0.5, which leaves 4.5.
        Assert.Equal(4.5f, hit.Distance, 3);
    }

    [Fact]
    public void AKeptListOfChildComponentsIsRefilledLikeANewOne()
    {
        var rt = new Runtime();
        var root = rt.CreateObject("root");
        var a = rt.CreateObject("a", root);
        var off = rt.CreateObject("off", a);
        var under = rt.CreateObject("under off", off);
        var b = rt.CreateObject("b", root);
        // The array follows the tree depth first, parent before child, and that is the order the
        // search must give.
        var cams = new[] { root, a, off, under, b }.Select(o => o.AddComponent<Camera>()).ToArray();
        off.SetActive(false);

        // Starts with two stale entries, which the first fill has to remove rather than add to.
        var kept = new List<Camera> { cams[4], cams[4] };
        foreach (bool inactive in new[] { false, true })
        {
            root.GetComponentsInChildren(kept, inactive);
            Assert.Equal(root.GetComponentsInChildren<Camera>(inactive), kept);
            // Without inactive objects, "off" and everything below it drop out, leaving root, a
            // and b.
            Assert.Equal(inactive ? cams : new[] { cams[0], cams[1], cams[4] }, kept);
        }
        // Below an inactive object there is nothing to find unless inactive ones are asked for.
        under.GetComponentsInChildren(kept);
        Assert.Empty(kept);
        under.GetComponentsInChildren(kept, includeInactive: true);
        // The search includes the object it starts from, so "under off" finds its own camera.
        Assert.Equal(new[] { cams[3] }, kept);
    }
}
