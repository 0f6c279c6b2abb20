/*
 * Fixes the rotation conventions by worked cases: which way positive angles turn, the order in
 * which Euler angles combine, and the range they read back in. Later tests carry the same
 * conventions into transforms through LookAt, parent and child poses, and RotateAround. Vectors
 * are compared through Near, rotations mostly by the angle between them.
 */
using System.Numerics;

namespace Curbside.Engine.Tests;

public sealed class RotationTests
{
    /// <summary>
    /// Compares by distance, since sines and cosines leave small rounding errors that exact
    /// equality would reject.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tol = 1e-3f)
    {
        Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");
    }

    [Fact]
    public void PositiveYawTurnsForwardToTheRight()
    {
        Near(Vector3.UnitX, Vector3.Transform(Vector3.UnitZ, Rotation.Euler(0, 90, 0)));
        // Positive pitch tips the nose down, positive roll lifts +X up.
        Near(-Vector3.UnitY, Vector3.Transform(Vector3.UnitZ, Rotation.Euler(90, 0, 0)));
        Near(Vector3.UnitY, Vector3.Transform(Vector3.UnitX, Rotation.Euler(0, 0, 90)));
    }

    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(350, 200, 5)]
    [InlineData(0, 359.5f, 0)]
    [InlineData(45, 0, 180)]
    [InlineData(300, 120, 270)]
    public void EulerAnglesReadBackInZeroTo360(float pitch, float yaw, float roll)
    {
        var e = Rotation.ToEuler(Rotation.Euler(pitch, yaw, roll));
        // The upper bound lies just under 360, so a full turn has to read back as 0.
        Assert.All(new[] { e.X, e.Y, e.Z }, a => Assert.InRange(a, 0f, 359.9999f));
        // Same rotation, whatever the representation chosen.
        Assert.True(Rotation.Angle(Rotation.Euler(pitch, yaw, roll), Rotation.Euler(e)) < 0.01f);
    }

    [Fact]
    public void RollIsAppliedFirstThenPitchThenYaw()
    {
        var q = Rotation.Euler(30, 60, 45);
        // In a quaternion product the right factor acts first, so roll stands last and yaw first.
        var manual = Rotation.AngleAxis(60, Vector3.UnitY) * Rotation.AngleAxis(30, Vector3.UnitX) * Rotation.AngleAxis(45, Vector3.UnitZ);
        Assert.True(Rotation.Angle(q, manual) < 0.01f);
    }

    [Fact]
    public void NegativeAnglesWrapIntoRange()
    {
        Assert.Equal(350f, Rotation.ToEuler(Rotation.Euler(0, -10, 0)).Y, 2);
        // Adding 360 to -1e-7 rounds to exactly 360 in a float, which is outside the range and so
        // must become 0.
        Assert.Equal(0f, Rotation.Wrap360(-1e-7f));
        Assert.Equal(0f, Rotation.Wrap360(360f));
    }

    [Fact]
    public void LookAtAndRotateTowards()
    {
        var rt = new Runtime();
        var o = rt.CreateObject("cam");
        o.Transform.Position = new Vector3(0, 0, -5);
        // The target is 5 units along +X at the same height, which makes a yaw of 90 degrees.
        o.Transform.LookAt(new Vector3(5, 0, -5));
        Assert.Equal(90f, o.Transform.EulerAngles.Y, 2);
        Near(Vector3.UnitX, o.Transform.Forward);

        var from = Quaternion.Identity;
        var to = Rotation.Euler(0, 90, 0);
        Assert.Equal(30f, Rotation.Angle(from, Rotation.RotateTowards(from, to, 30)), 2);
        // The step of 100 degrees is more than the 90 left, so the result is the target itself,
        // with no overshoot.
        Assert.Equal(to, Rotation.RotateTowards(from, to, 100));
        Assert.Equal(45f, Rotation.Angle(from, Rotation.Slerp(from, to, 0.5f)), 2);
        Assert.Equal(45f, Rotation.Angle(from, Rotation.Nlerp(from, to, 0.5f)), 1);
    }

    [Fact]
    public void ChildPosesFollowTheParent()
    {
        var rt = new Runtime();
        var parent = rt.CreateObject("p");
        var child = rt.CreateObject("c", parent);
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.WorldRotation = Rotation.Euler(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        child.Transform.LocalPosition = new Vector3(0, 0, 1);
        // The offset (0, 0, 1) is doubled by the scale, turned to (2, 0, 0) by the yaw and added
        // to the parent's 10.
        Near(new Vector3(12, 0, 0), child.Transform.Position);
        // A transform's own position is zero in its own space, so only the added vector remains.
        Near(new Vector3(0, 0, 1), child.Transform.InverseTransformPoint(child.Transform.Position) + new Vector3(0, 0, 1));
        child.Transform.Position = new Vector3(10, 4, 0);
        // The child is 4 above the parent, and the scale of 2 halves that in local terms.
        Near(new Vector3(0, 2, 0), child.Transform.LocalPosition);
        Assert.Equal(90f, child.Transform.EulerAngles.Y, 2);

        // By default the world pose is kept when the parent goes, so position and yaw must not
        // jump.
        child.Transform.SetParent(null);
        Near(new Vector3(10, 4, 0), child.Transform.Position);
        Assert.Equal(90f, child.Transform.EulerAngles.Y, 2);
    }

    [Fact]
    public void RotateAroundMovesAndTurns()
    {
        var rt = new Runtime();
        var o = rt.CreateObject("o");
        o.Transform.Position = new Vector3(0, 5, -10);
        o.Transform.RotateAround(Vector3.Zero, Vector3.UnitY, 90);
        // The height stays, as the axis is vertical, and -10 along Z swings round to -10 along X.
        Near(new Vector3(-10, 5, 0), o.Transform.Position);
        Assert.Equal(90f, o.Transform.EulerAngles.Y, 2);
    }
}
