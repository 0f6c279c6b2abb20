/*
 * Checks how a RigidBody moves and how its pose and its scene object's transform are kept in step,
 * in both directions. The tests build bodies on a PhysicsFixture, advance it with Steps, and
 * compare transforms, velocities and ray hits with values worked out by hand. Fifty steps make one
 * second, so a step lasts 0.02 s. Unit boxes resting on the ground have their centre at y 0.5,
 * which many of the ranges rely on.
 */
using System.Numerics;

namespace Curbside.Engine.Tests;

public sealed class RigidBodyTests
{
    [Fact]
    public void FallingBoxComesToRestOnTheGroundAndItsObjectFollows()
    {
        using var f = new PhysicsFixture();
        f.Ground();
        var box = f.Body("Box", new Vector3(0, 3, 0), Vector3.One);
        f.Steps(150);
        // Half the box's height is 0.5; the range leaves room for a slight sink into the ground.
        Assert.InRange(box.Transform.Position.Y, 0.48f, 0.51f);
        Assert.True(box.Velocity.Length() < 0.01f);
        // A straight drop onto flat ground must not push the box sideways.
        Assert.InRange(MathF.Abs(box.Transform.Position.X) + MathF.Abs(box.Transform.Position.Z), 0f, 0.001f);
    }

    [Fact]
    public void CentreOfMassMovesTheBodyButNotTheObject()
    {
        using var f = new PhysicsFixture();
        f.Ground();
        var box = f.Body("Box", new Vector3(0, 2, 0), new Vector3(2, 1, 2));
        box.CenterOfMass = new Vector3(0.5f, -0.3f, 0);
        f.Steps(150);
        // The box stands flat on its face: the offset centre of mass changes how it balances, not where its object sits.
        Assert.InRange(box.Transform.Position.Y, 0.48f, 0.51f);
        // CenterOfMass is given in the object's local space, so carrying it through the transform
        // must give the world value.
        Assert.True(Vector3.Distance(box.WorldCenterOfMass, box.Transform.TransformPoint(box.CenterOfMass)) < 1e-4f);
        Assert.True(Rotation.Angle(box.Transform.WorldRotation, Quaternion.Identity) < 0.5f);
    }

    /// <summary>
    /// The two numbers serve as flags: the test looks at whether they are zero, not at their size
    /// or sign.
    /// </summary>
    [Theory]
    [InlineData(BodyConstraints.FreezeAll, 0f, 0f)]
    [InlineData(BodyConstraints.FreezePositionX, 0f, -1f)]
    [InlineData(BodyConstraints.FreezePositionY, 1f, 0f)]
    [InlineData(BodyConstraints.None, 1f, -1f)]
    public void FrozenAxesDoNotMove(BodyConstraints constraints, float movesSideways, float falls)
    {
        using var f = new PhysicsFixture();
        var box = f.Body("Box", new Vector3(0, 10, 0), Vector3.One);
        box.Constraints = constraints;
        f.Steps(1);
        // The impulse acts 0.5 above the centre of mass, so it also tries to turn the box. That
        // gives the FreezeAll row a rotation to resist as well as a push.
        box.ApplyImpulse(new Vector3(10f, 0, 0), box.WorldCenterOfMass + new Vector3(0, 0.5f, 0));
        f.Steps(25);
        var p = box.Transform.Position;
        Assert.Equal(movesSideways != 0f, MathF.Abs(p.X) > 0.1f);
        Assert.Equal(falls != 0f, p.Y < 9.5f);
        // With everything frozen the pose must be exactly the starting one, so no tolerance is
        // given.
        if (constraints == BodyConstraints.FreezeAll)
        {
            Assert.Equal(new Vector3(0, 10, 0), p);
            Assert.Equal(Quaternion.Identity, box.Transform.WorldRotation);
        }
    }

    [Fact]
    public void ImpulseChangesVelocityByImpulseOverMassAndGravityCanBeSwitchedOff()
    {
        using var f = new PhysicsFixture();
        var box = f.Body("Box", new Vector3(0, 5, 0), Vector3.One, mass: 4f);
        // Without gravity and angular drag nothing but the impulse should change the motion, so
        // the velocity must hold over the whole run.
        box.UseGravity = false;
        box.AngularDrag = 0f;
        f.Steps(1);
        // An impulse of 8 on a mass of 4 gives 8 / 4 = 2 m/s; the 50 steps that follow last one
        // second and carry the box 2 m.
        box.ApplyImpulse(new Vector3(8, 0, 0));
        Assert.Equal(2f, box.Velocity.X, 3);
        f.Steps(50);
        Assert.Equal(2f, box.Velocity.X, 3);
        Assert.Equal(5f, box.Transform.Position.Y, 4);
        Assert.Equal(2f, box.Transform.Position.X, 2);
    }

    [Fact]
    public void KinematicMoveLandsExactlyAndPushesDynamicBodies()
    {
        using var f = new PhysicsFixture();
        f.Ground();
        var pusher = f.Body("Pusher", new Vector3(-3, 0.5f, 0), Vector3.One, kinematic: true);
        var crate = f.Body("Crate", new Vector3(0, 0.5f, 0), Vector3.One);
        f.Steps(10);
        // The pusher gains 0.04 a step, which is 2 m/s. Its front face starts at -2.5 and meets
        // the crate's back face at -0.5 after 50 steps; the other 50 push.
        for (int i = 1; i <= 100; i++)
        {
            var target = new Vector3(-3 + i * 0.04f, 0.5f, 0);
            pusher.MovePosition(target);
            f.Steps(1);
            // Compared without tolerance after each step: contact with the crate must not hold a
            // kinematic body back.
            Assert.Equal(target, pusher.Transform.Position);
        }
        Assert.True(crate.Transform.Position.X > 1.2f, $"crate at {crate.Transform.Position}");
        // Touching unit boxes have centres 1 apart, so 0.9 allows a small overlap but not the
        // pusher passing through.
        Assert.True(crate.Transform.Position.X > pusher.Transform.Position.X + 0.9f);
    }

    [Fact]
    public void KinematicBodyMovedThroughItsTransformAlsoPushes()
    {
        using var f = new PhysicsFixture();
        f.Ground();
        var pusher = f.Body("Pusher", new Vector3(-3, 0.5f, 0), Vector3.One, kinematic: true);
        var crate = f.Body("Crate", new Vector3(0, 0.5f, 0), Vector3.One);
        f.Steps(10);
        for (int i = 1; i <= 100; i++)
        {
            // The same path as with MovePosition, but written to the transform. The crate must
            // still be pushed rather than left overlapped.
            pusher.Transform.Position = new Vector3(-3 + i * 0.04f, 0.5f, 0);
            f.Steps(1);
        }
        Assert.Equal(new Vector3(1f, 0.5f, 0), pusher.Transform.Position);
        Assert.True(crate.Transform.Position.X > 1.5f, $"crate at {crate.Transform.Position}");
    }

    [Fact]
    public void TeleportAndScriptMovesKeepObjectAndBodyInStep()
    {
        using var f = new PhysicsFixture();
        f.Ground();
        var box = f.Body("Box", new Vector3(0, 0.5f, 0), Vector3.One);
        f.Steps(20);
        box.Teleport(new Vector3(10, 0.5f, 5), Rotation.Euler(0, 90, 0));
        // No step has run since the teleport, so the body's own pose must change at once.
        Assert.True(Vector3.Distance(box.WorldCenterOfMass, new Vector3(10, 0.5f, 5)) < 1e-5f);
        f.Steps(20);
        Assert.True(Vector3.Distance(box.Transform.Position, new Vector3(10, 0.5f, 5)) < 0.02f);
        // The ray shows that the collider moved too: it must meet the box before it reaches the
        // ground below.
        Assert.True(Physics(f).Raycast(new Vector3(10, 3, 5), -Vector3.UnitY, out var hit));
        Assert.Equal(box.SceneObject, hit.SceneObject);

        // A script moving the object moves the body before the next step, keeping its velocity.
        box.Transform.Position = new Vector3(-8, 3, 0);
        box.Velocity = new Vector3(1, 0, 0);
        f.Steps(1);
        // One step at 1 m/s covers 0.02, from -8 to -7.98. Had the body kept its old pose, x would
        // be near 10 instead.
        Assert.InRange(box.Transform.Position.X, -7.99f, -7.97f);
        Assert.True(box.Transform.Position.Y < 3f);

        static PhysicsWorld Physics(PhysicsFixture f) => f.Physics;
    }

    [Fact]
    public void ChildCollidersAreOneCompoundBodyAndStaticCollidersFollowTheirObject()
    {
        using var f = new PhysicsFixture();
        var ground = f.Ground();
        var rt = f.Rt;
        var car = rt.Build(() =>
        {
            var root = rt.CreateObject("Cart");
            root.Transform.Position = new Vector3(0, 2, 0);
            // The body sits on the root while the colliders sit on its children, so the legs must
            // be gathered into this one body.
            var b = root.AddComponent<RigidBody>();
            b.Mass = 50f;
            foreach (float x in new[] { -1.5f, 1.5f })
            {
                var leg = rt.CreateObject(x < 0 ? "Left" : "Right", root);
                leg.Transform.LocalPosition = new Vector3(x, 0, 0);
                leg.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 1f, 0.5f);
            }
            return b;
        });
        f.Steps(120);
        // Two legs with a gap between them: the body stands on both and a ray through the gap reaches the ground.
        Assert.InRange(car.Transform.Position.Y, 0.48f, 0.51f);
        // The legs cover x from 1.25 to 1.75 on either side, leaving x 0 open. A hull or bounding
        // box around both would stop this ray.
        Assert.True(f.Physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, out var gap));
        Assert.Equal(ground, gap.Collider);
        Assert.True(f.Physics.Raycast(new Vector3(1.5f, 5, 0), -Vector3.UnitY, out var leg));
        // A hit names the child object that holds the collider, while its Body is the one on the
        // root.
        Assert.Equal("Right", leg.SceneObject.Name);
        Assert.Equal(car, leg.Body);

        // Raising the ground (a lift) carries the body up with it.
        for (int i = 0; i < 50; i++)
        {
            // Fifty moves of 0.01 raise the ground by 0.5, so the root should end near 0.5 + 0.5 =
            // 1.
            ground.Transform.Position += new Vector3(0, 0.01f, 0);
            f.Steps(1);
        }
        f.Steps(30);
        Assert.InRange(car.Transform.Position.Y, 0.97f, 1.01f);
    }

    [Fact]
    public void OnlyBodiesThatMayRestFallAsleep()
    {
        using var f = new PhysicsFixture();
        f.Ground();
        var sleeper = f.Body("Sleeper", new Vector3(-2, 0.5f, 0), Vector3.One);
        var awake = f.Body("Awake", new Vector3(2, 0.5f, 0), Vector3.One);
        // The two boxes differ in nothing but this flag and their place, so it alone explains why
        // one is still awake after 200 steps.
        awake.NeverSleep = true;
        f.Steps(200);
        Assert.True(sleeper.IsSleeping);
        Assert.False(awake.IsSleeping);
    }
}
