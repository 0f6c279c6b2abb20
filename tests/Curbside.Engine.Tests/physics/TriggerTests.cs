/*
 * Checks which enter, stay and exit reports a trigger overlap produces, who receives them and
 * when. Cart builds a moving body and Gate a static trigger, both with PhysicsRecorder components
 * that keep the reports as text such as "enter Hull". The tests move or remove one side, step the
 * PhysicsFixture, then count the recorded events or compare their order. Recorders are attached
 * before the first step, since a later one would miss the opening enter.
 */
using System.Numerics;

namespace Curbside.Engine.Tests;

public sealed class TriggerTests
{
    /// <summary>A kinematic cart whose collider sits on a child object, both with recorders.</summary>
    private static (RigidBody Body, PhysicsRecorder Root, PhysicsRecorder Hull, BoxCollider Collider) Cart(PhysicsFixture f, Vector3 at, bool kinematic = true)
    {
        var rt = f.Rt;
        return rt.Build(() =>
        {
            // Body and collider sit on different objects so that the tests can check that both
            // hear a report. The other side is told the collider's object, "Hull", not "Cart".
            var root = rt.CreateObject("Cart");
            root.Transform.Position = at;
            var body = root.AddComponent<RigidBody>();
            body.IsKinematic = kinematic;
            var rootRec = root.AddComponent<PhysicsRecorder>();
            var hull = rt.CreateObject("Hull", root);
            var col = hull.AddComponent<BoxCollider>();
            var hullRec = hull.AddComponent<PhysicsRecorder>();
            return (body, rootRec, hullRec, col);
        });
    }

    private static (BoxCollider Trigger, PhysicsRecorder Recorder) Gate(PhysicsFixture f, Vector3 at, Vector3 size, string name = "Gate")
    {
        var c = f.StaticBox(name, at, size, trigger: true);
        return (c, c.SceneObject.AddComponent<PhysicsRecorder>());
    }

    [Fact]
    public void PassingThroughReportsOneEnterAStayEveryStepAndOneExitToEverySide()
    {
        using var f = new PhysicsFixture();
        var (_, gateRec) = Gate(f, new Vector3(0, 0.5f, 0), new Vector3(1, 2, 1));
        var cart = Cart(f, new Vector3(-3, 0.5f, 0));
        int insideSteps = 0;
        for (int i = 1; i <= 60; i++)
        {
            var x = -3f + i * 0.1f;
            cart.Body.MovePosition(new Vector3(x, 0.5f, 0));
            f.Steps(1);
            // Gate and hull both reach 0.5 along x, so they overlap while |x| is under 1. The
            // limit of 0.999 keeps the two steps at x = -1 and x = 1, where the faces just touch,
            // out of the count despite float rounding.
            if (MathF.Abs(x) < 0.999f) insideSteps++;
        }
        Assert.True(insideSteps > 10);
        foreach (var (rec, other) in new[] { (gateRec, "Hull"), (cart.Root, "Gate"), (cart.Hull, "Gate") })
        {
            Assert.Equal(1, rec.Count("enter"));
            Assert.Equal(1, rec.Count("exit"));
            // The first step inside reports enter instead of stay. From x = -0.9 to 0.9 there are
            // 19 steps inside, giving one enter and 18 stays.
            Assert.Equal(insideSteps - 1, rec.Count("stay"));
            Assert.Equal("enter " + other, rec.Events[0]);
            Assert.Equal("exit " + other, rec.Events[^1]);
        }
    }

    [Fact]
    public void SleepingBodyInsideATriggerKeepsStaying()
    {
        using var f = new PhysicsFixture();
        f.Ground();
        // The gate spans y 0 to 2 and the box starts inside it, so the overlap begins on the first
        // step.
        var (_, gateRec) = Gate(f, new Vector3(0, 1, 0), new Vector3(3, 2, 3));
        var box = f.Body("Box", new Vector3(0, 0.5f, 0), Vector3.One);
        f.Steps(200);
        Assert.True(box.IsSleeping);
        Assert.Equal(1, gateRec.Count("enter"));
        Assert.Equal(0, gateRec.Count("exit"));
        // One enter and 199 stays account for all 200 steps, including those in which the box
        // slept.
        Assert.Equal(199, gateRec.Count("stay"));
    }

    [Fact]
    public void TriggerOnAKinematicBodyMeetsStaticGeometryButStaticPairsStaySilent()
    {
        using var f = new PhysicsFixture();
        var wall = f.StaticBox("Wall", new Vector3(0, 0.5f, 0), Vector3.One);
        var wallRec = wall.SceneObject.AddComponent<PhysicsRecorder>();
        // The gate surrounds the wall, so these two static colliders overlap during the whole run
        // and would have something to report if static pairs did.
        var (_, gateRec) = Gate(f, new Vector3(0, 0.5f, 0), new Vector3(2, 2, 2));
        var cart = Cart(f, new Vector3(-3, 0.5f, 0));
        // With its hull a trigger, the cart meets a solid wall and another trigger on the same
        // path; both kinds of pair must report.
        cart.Collider.IsTrigger = true;
        for (int i = 1; i <= 60; i++)
        {
            cart.Body.MovePosition(new Vector3(-3f + i * 0.1f, 0.5f, 0));
            f.Steps(1);
        }
        Assert.Equal(1, cart.Hull.Count("enter Wall"));
        Assert.Equal(1, cart.Hull.Count("exit Wall"));
        Assert.Equal(1, wallRec.Count("enter Hull"));
        Assert.Equal(1, cart.Hull.Count("enter Gate"));
        Assert.DoesNotContain(gateRec.Events, e => e.EndsWith("Wall", StringComparison.Ordinal));
        Assert.DoesNotContain(wallRec.Events, e => e.EndsWith("Gate", StringComparison.Ordinal));
    }

    /// <summary>
    /// The flag picks which recorder is checked. When the gate itself is disabled or destroyed, the
    /// cart's recorders are read instead; disabling the body has its own branch that reads both
    /// sides.
    /// </summary>
    [Theory]
    [InlineData("disable the collider", true)]
    [InlineData("deactivate the cart", true)]
    [InlineData("destroy the cart", true)]
    [InlineData("disable the body", false)]
    [InlineData("disable the trigger", false)]
    [InlineData("destroy the trigger", false)]
    public void RemovingEitherSideEndsTheOverlapWithOneExit(string action, bool gateHearsIt)
    {
        using var f = new PhysicsFixture();
        var (gate, gateRec) = Gate(f, new Vector3(0, 0.5f, 0), new Vector3(2, 2, 2));
        var cart = Cart(f, new Vector3(0, 0.5f, 0));
        // The overlap must be under way before anything is removed, otherwise there would be no
        // exit to wait for.
        f.Steps(5);
        Assert.Equal(1, gateRec.Count("enter"));
        switch (action)
        {
            case "disable the collider": cart.Collider.Enabled = false; break;
            case "deactivate the cart": cart.Body.SceneObject.SetActive(false); break;
            case "destroy the cart": f.Rt.Destroy(cart.Body.SceneObject); break;
            case "disable the body": cart.Body.Enabled = false; break;
            case "disable the trigger": gate.Enabled = false; break;
            case "destroy the trigger": f.Rt.Destroy(gate.SceneObject); break;
        }
        // Several steps are run so that an exit repeated on later steps would also break the count
        // of one.
        f.Steps(5);
        if (gateHearsIt)
        {
            Assert.Equal(1, gateRec.Count("exit Hull"));
        }
        else if (action == "disable the body")
        {
            // Without its body the hull is static geometry, and static pairs do not report.
            Assert.Equal(1, gateRec.Count("exit Hull"));
            Assert.Equal(1, cart.Hull.Count("exit Gate"));
        }
        else
        {
            Assert.Equal(1, cart.Hull.Count("exit Gate"));
            Assert.Equal(1, cart.Root.Count("exit Gate"));
        }
    }

    [Fact]
    public void TriggerReportsOfAStepComeBeforeItsContacts()
    {
        using var f = new PhysicsFixture();
        f.Ground();
        // The bay begins just past where the cart first touches the cone.
        Gate(f, new Vector3(1.06f, 0.5f, 0), new Vector3(2.88f, 1, 3), "Bay");
        var cone = f.Body("Cone", new Vector3(0, 0.5f, 0), Vector3.One);
        var cart = Cart(f, new Vector3(-10, 0.5f, 0));
        f.Steps(5);
        // This puts the cart's nose at -0.9 + 0.5 = -0.4: past the cone's face but short of the
        // bay, and nothing is reported in this step.
        cart.Body.MovePosition(new Vector3(-0.9f, 0.5f, 0));
        f.Steps(1);
        Assert.Empty(cart.Root.Events);
        // In this step the touch begins and the cart's nose reaches the bay.
        cart.Body.MovePosition(new Vector3(-0.85f, 0.5f, 0));
        f.Steps(1);
        Assert.Equal(new[] { "enter Bay", "contact Cone" }, cart.Root.Events);
        f.Steps(5);
        // The cone being pushed along shows that the contact was a real collision and not just a
        // report.
        Assert.True(cone.Transform.Position.X > 0.01f);
    }
}
