/*
 * Checks WheelCollider suspension, spin, drive and braking on a four-wheeled cart that Cart
 * builds. The tests set motor or brake torque on the wheels, step the PhysicsFixture at 50 steps a
 * second, and compare the body's motion and the wheels' readings with simple mechanics. Wheels 0
 * and 1 are the front pair (z 1.3) and wheels 2 and 3 the rear pair, an order the load check
 * depends on.
 */
using System.Numerics;

namespace Curbside.Engine.Tests;

public sealed class WheelColliderTests
{
    /// <summary>A 1000 kg cart on four wheels whose tops sit 0.5 m above its object's origin.</summary>
    private static (RigidBody Body, WheelCollider[] Wheels) Cart(PhysicsFixture f, Vector3 at, Vector3 centerOfMass = default)
    {
        var rt = f.Rt;
        return rt.Build(() =>
        {
            var root = rt.CreateObject("Cart");
            root.Transform.Position = at;
            var body = root.AddComponent<RigidBody>();
            body.Mass = 1000f;
            // A sleeping body would stand still whatever the wheels did, which would hide the
            // drift these tests look for.
            body.NeverSleep = true;
            body.AngularDrag = 0f;
            body.CenterOfMass = centerOfMass;
            var hull = rt.CreateObject("Hull", root);
            hull.Transform.LocalPosition = new Vector3(0, 0.8f, 0);
            hull.AddComponent<BoxCollider>().Size = new Vector3(1.6f, 0.6f, 3.6f);
            var wheels = new List<WheelCollider>();
            foreach (var (x, z) in new[] { (-0.8f, 1.3f), (0.8f, 1.3f), (-0.8f, -1.3f), (0.8f, -1.3f) })
            {
                var w = rt.CreateObject("Wheel", root);
                w.Transform.LocalPosition = new Vector3(x, 0.5f, z);
                wheels.Add(w.AddComponent<WheelCollider>());
            }
            return (body, wheels.ToArray());
        });
    }

    [Fact]
    public void RestingCartSitsAtTheTargetPositionAndDoesNotDrift()
    {
        using var f = new PhysicsFixture();
        var ground = f.Ground();
        var (body, wheels) = Cart(f, Vector3.Zero, new Vector3(0, 0.3f, 0.4f));
        foreach (var w in wheels) w.BrakeTorque = 500f;
        // The suspension settles first; drift is measured over the 500 steps after that, which are
        // 10 seconds.
        f.Steps(100);
        var start = body.Transform.Position;
        f.Steps(500);
        Assert.True(Vector3.Distance(start, body.Transform.Position) < 0.001f, $"moved {Vector3.Distance(start, body.Transform.Position)}");
        // The front wheels carry more, being nearer the centre of mass.
        Assert.Equal(1000f, wheels.Sum(w => w.SprungMass), 1);
        // With the centre of mass at z 0.4, the front pair carries (1.3 + 0.4) / 2.6 = 65 % of
        // 1000 kg, about 327 kg a wheel against 173 kg at the rear.
        Assert.True(wheels[0].SprungMass > wheels[2].SprungMass + 50f);
        foreach (var w in wheels)
        {
            Assert.True(w.IsGrounded);
            Assert.Equal(0.15f, w.Compression, 3);
            Assert.True(w.GetGroundHit(out var hit));
            Assert.Equal(ground, hit.Collider);
            Assert.InRange(hit.Point.Y, -0.001f, 0.001f);
            Assert.True(MathF.Abs(w.Rpm) < 0.1f);
            w.GetWorldPose(out var centre, out _);
            // The ground is at height 0, so a wheel standing on it has its centre one radius up.
            Assert.Equal(w.Radius, centre.Y, 3);
        }
    }

    [Fact]
    public void RollingWheelTurnsWithTheGroundAndAWheelInTheAirSpinsUpUnderTorque()
    {
        using var f = new PhysicsFixture();
        f.Ground();
        var (body, wheels) = Cart(f, Vector3.Zero);
        f.Steps(50);
        foreach (var w in wheels) w.MotorTorque = 300f;
        f.Steps(50);
        foreach (var w in wheels) w.MotorTorque = 0f;
        // One step without torque lets the wheels roll freely, so that slip from the drive does
        // not blur the comparison.
        f.Steps(1);
        float speed = body.Velocity.Z;
        Assert.True(speed > 1f, $"speed {speed}");
        // Rolling without slip means speed / radius in rad/s; at 1 m/s and a radius of 0.35 that
        // is 2.86 rad/s, or 27.3 rpm.
        foreach (var w in wheels) Assert.Equal(speed / w.Radius * 60f / MathF.Tau, w.Rpm, 0);

        // Lifted off the ground: torque spins the wheel at T / (m r² / 2) and a brake stops it.
        body.Teleport(new Vector3(0, 20, 0), Quaternion.Identity);
        // Frozen in the air, the body cannot fall back to the ground while the wheel spins up.
        body.Constraints = BodyConstraints.FreezeAll;
        var wheel = wheels[0];
        f.Steps(1);
        wheel.MotorTorque = 12.25f;
        // The wheel still turns from the drive on the ground, so the gain is measured from this
        // value.
        float before = wheel.Rpm;
        f.Steps(50);
        Assert.False(wheel.IsGrounded);
        Assert.False(wheel.GetGroundHit(out _));
        // The inertia is 0.5 * 20 * 0.35² = 1.225, so the wheel gains 12.25 / 1.225 = 10 rad/s
        // each second. The 50 steps last one second and add about 95.5 rpm.
        float omega = 12.25f / (0.5f * 20f * 0.35f * 0.35f);
        Assert.Equal(before + omega * 1f * 60f / MathF.Tau, wheel.Rpm, 1);
        wheel.GetWorldPose(out var hanging, out _);
        // With no ground to hold it up, the wheel hangs at the full suspension distance below its
        // object.
        Assert.Equal(wheel.Transform.Position.Y - wheel.SuspensionDistance, hanging.Y, 4);
        wheel.MotorTorque = 0f;
        // Far more than one step needs to stop the wheel, so the brake must end at exactly zero
        // and not turn it backwards.
        wheel.BrakeTorque = 1e6f;
        f.Steps(1);
        Assert.Equal(0f, wheel.Rpm);
    }

    [Fact]
    public void BrakedCartHoldsOnASlope()
    {
        using var f = new PhysicsFixture();
        var ramp = f.Ground(size: 60f);
        ramp.Transform.WorldRotation = Rotation.Euler(-10, 0, 0);
        var (body, wheels) = Cart(f, new Vector3(0, 0, 0));
        // The cart gets the ramp's tilt before the first step, so all four wheels meet the slope
        // evenly.
        body.Transform.WorldRotation = Rotation.Euler(-10, 0, 0);
        foreach (var w in wheels) w.BrakeTorque = 10000f;
        f.Steps(150);
        var start = body.Transform.Position;
        f.Steps(250);
        // The 250 steps last 5 seconds, so the limit of 1 mm/s allows 5 mm of movement in total.
        float creep = Vector3.Distance(start, body.Transform.Position) / 5f;
        Assert.True(creep < 0.001f, $"creep {creep * 1000f} mm/s");
    }
}
