/*
 * Checks camera framing by geometry instead of by rendering: the corners of the car's body are
 * projected through the live camera and must land inside the screen. Scenes come from CameraRig
 * with the CameraTuning values, so changing a tuned distance, height or angle can make these tests
 * fail. The gameplay tests switch views through the level controller or the scripts' Enabled
 * flags, let simulated time pass and then call AssertFramed. The last two follow the opening glide
 * and compare its end with the rest place computed from the car and the tuning.
 */
using System.Numerics;
using Curbside.Engine;

namespace Curbside.Game.Tests.Cameras;

/// <summary>
/// With the tuned level values, every view shows the whole car, big enough to judge, on a 16:9
/// screen; and the opening glide hands over to the driving camera without a jump.
/// </summary>
public sealed class CameraFramingTests
{
    private const float Aspect = 16f / 9f;

    /// <summary>
    /// Screen x runs from -1 to 1, so the width share is half the span: corners between -0.2 and
    /// 0.1 fill 0.15 of the width. The limit of 0.95 keeps a small margin at the edges, and
    /// minWidth rejects a view that is merely too far away.
    /// </summary>
    private static void AssertFramed(string view, Camera cam, SceneObject car, float minWidth = 0.1f)
    {
        float minX = float.MaxValue, maxX = float.MinValue;
        foreach (var corner in CameraRig.CarCorners(car))
        {
            var (x, y, depth) = CameraRig.Project(cam, Aspect, corner);
            // Depth has to be checked first. Project divides by it, so a point behind the camera
            // comes out mirrored and could still look as if it were on the screen.
            Assert.True(depth > cam.Near, $"{view}: a corner of the car is behind the camera");
            Assert.True(MathF.Abs(x) <= 0.95f && MathF.Abs(y) <= 0.95f, $"{view}: a corner of the car is off the screen at ({x:F2}, {y:F2})");
            minX = MathF.Min(minX, x);
            maxX = MathF.Max(maxX, x);
        }
        Assert.True((maxX - minX) / 2f >= minWidth, $"{view}: the car fills only {(maxX - minX) / 2f:P0} of the width");
    }

    /// <summary>
    /// The car stands away from the origin and is turned by 30 degrees, so a view that mixed up
    /// world and car axes would show.
    /// </summary>
    private static (HeadlessHost Host, CameraRig.Gameplay Rig) Level()
    {
        var host = CameraRig.Host();
        var rig = CameraRig.BuildGameplay(host.Runtime, new Vector3(3, 0.6f, 5), 30f, new Vector3(0, 20, -20));
        return (host, rig);
    }

    [Fact]
    public void EveryGameplayViewShowsTheWholeCar()
    {
        var (host, rig) = Level();
        // Gives the camera time to come down from the opening and settle before the framing is
        // judged; the waits after each switch below serve the same end.
        host.RunSeconds(4f);
        Assert.True(rig.Driving.IsActiveAndEnabled);
        AssertFramed("driving", rig.Camera, rig.Car, 0.15f);

        rig.General.ReverseButton();
        host.RunSeconds(4f);
        AssertFramed("driving in reverse", rig.Camera, rig.Car, 0.15f);
        // Back to the forward gear, so the top-down view is not judged in reverse.
        rig.General.ReverseButton();

        rig.General.ChangeCamera();
        host.RunSeconds(3f);
        Assert.True(rig.TopDown.IsActiveAndEnabled);
        AssertFramed("top-down", rig.Camera, rig.Car, 0.08f);
        rig.General.ChangeCamera();
        host.RunSeconds(3f);

        // The car parks: the driving camera hands over to the parking camera.
        rig.Driving.Enabled = false;
        // Driving goes off before parking comes on, so the two scripts do not both move the one
        // camera.
        rig.Parking.Enabled = true;
        for (int i = 0; i < 20; i++)
        {
            host.RunSeconds(0.5f);
            AssertFramed($"parking after {0.5f * (i + 1)} s", rig.Camera, rig.Car);
        }
    }

    /// <summary>
    /// Setting the static gameOver flag is enough: the level controller switches the crash script
    /// on. The view is sampled each half second up to 6 s, so a corner leaving the screen in
    /// mid-swing is caught too.
    /// </summary>
    [Fact]
    public void TheCrashViewShowsTheWholeCarThroughoutTheSwing()
    {
        var (host, rig) = Level();
        host.RunSeconds(4f);
        General.gameOver = true;
        for (int i = 0; i < 12; i++)
        {
            host.RunSeconds(0.5f);
            Assert.True(rig.Crash.IsActiveAndEnabled);
            AssertFramed($"crash after {0.5f * (i + 1)} s", rig.Camera, rig.Car, 0.15f);
        }
    }

    /// <summary>
    /// Twelve yaw steps of 30 degrees at each pitch, with the car itself turned by 200 degrees.
    /// </summary>
    [Theory]
    [InlineData(5f)]
    [InlineData(20f)]
    [InlineData(40f)]
    public void TheGarageOrbitShowsTheWholeCarAtEveryPitch(float pitch)
    {
        var host = CameraRig.Host();
        var rt = host.Runtime;
        var (car, orbit) = rt.Build(() =>
        {
            var (car, pivot) = CameraRig.Car(rt, new Vector3(0, 0.6f, 0), 200f);
            var camObj = CameraRig.Camera(rt, new Vector3(0, 3, -7), pivot.Position);
            camObj.GetComponent<Camera>()!.FieldOfView = 60f;
            var orbit = camObj.AddComponent<RotateCameraAround>();
            orbit.target = pivot;
            orbit.distance = CameraTuning.GarageDistance;
            orbit.Height = CameraTuning.GarageHeight;
            orbit.PitchAngle = CameraTuning.GaragePitchAngle;
            return (car, orbit);
        });
        host.RunFrame();
        for (float yaw = 0f; yaw < 360f; yaw += 30f)
        {
            orbit.x = yaw;
            orbit.y = pitch;
            orbit.AfterMouseUp();
            // Three seconds let the orbit reach the new angles, so the view is judged at rest.
            host.RunSeconds(3f);
            AssertFramed($"garage at yaw {yaw}, pitch {pitch}", orbit.SceneObject.GetComponent<Camera>()!, car, 0.15f);
        }
    }

    /// <summary>
    /// Follows 300 frames one by one across the handover. A step of 0.75 or more counts as a jump,
    /// and the height may rise only by the rounding allowance of 1e-4.
    /// </summary>
    [Fact]
    public void TheOpeningGlideHandsOverToTheDrivingCameraWithoutAJump()
    {
        var (host, rig) = Level();
        host.RunFrame(); // the intro puts the camera high above and to the side
        Assert.Equal(rig.Pivot.Position.Y + rig.Intro.startHeight, rig.Camera.Transform.Position.Y, 3);
        Assert.True(rig.Intro.Enabled);

        var last = rig.Camera.Transform.Position;
        float lastHeight = last.Y;
        for (int i = 0; i < 300; i++)
        {
            host.RunFrame();
            var now = rig.Camera.Transform.Position;
            Assert.True(Vector3.Distance(last, now) < 0.75f, $"the camera jumped {Vector3.Distance(last, now):F2} in frame {host.Frames}");
            Assert.True(now.Y <= lastHeight + 1e-4f, "the camera only comes down");
            last = now;
            lastHeight = now.Y;
        }
        Assert.False(rig.Intro.Enabled); // the level controller switched it off on the second frame
        Assert.True(rig.Driving.IsActiveAndEnabled);
        // The rest place is behind the car along its forward direction and above the pivot, by the
        // tuned distance and height.
        var rest = rig.Pivot.Position - rig.Car.Transform.Forward * CameraTuning.BackCameraDistance + Vector3.UnitY * CameraTuning.BackCameraHeight;
        CameraRig.Near(rest, rig.Camera.Transform.Position, 0.01f);
    }

    /// <summary>
    /// Destroying the level controller leaves nothing to switch the intro off early, so it runs its
    /// full duration; the extra 0.1 s makes sure the last step is past. It must end at the same
    /// place and looking at the pivot, or a later handover would jump.
    /// </summary>
    [Fact]
    public void LeftOnItsOwnTheOpeningGlideEndsAtTheDrivingCamerasRestPlace()
    {
        var (host, rig) = Level();
        host.Runtime.Destroy(rig.General.SceneObject);
        host.RunSeconds(rig.Intro.duration + 0.1f);
        Assert.Equal(1f, rig.Intro.Progress);
        var rest = rig.Pivot.Position - rig.Car.Transform.Forward * CameraTuning.BackCameraDistance + Vector3.UnitY * CameraTuning.BackCameraHeight;
        CameraRig.Near(rest, rig.Camera.Transform.Position, 0.01f);
        CameraRig.Near(Vector3.Normalize(rig.Pivot.Position - rest), rig.Camera.Transform.Forward);
    }
}
