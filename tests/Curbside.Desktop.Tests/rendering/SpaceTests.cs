/*
 * Checks how world, canvas and window positions are turned into one another, and which way shapes
 * face once they have been. The projection tests build a view matrix and a perspective matrix,
 * multiply them, and look at where points land in a 1280 by 720 window whose y grows downwards.
 * The canvas tests cover the flip from a y that grows upwards, for points, rectangles and a turned
 * interface element laid out in a headless host. The last test works in clip space, where a tilted
 * clip plane decides what is drawn.
 */
using System.Numerics;
using Curbside.Engine;

namespace Curbside.Desktop.Tests;

public sealed class SpaceTests
{
    /// <summary>
    /// Both are floats, so W / H is about 1.78; whole numbers would divide to 1.
    /// </summary>
    private const float W = 1280, H = 720;

    /// <summary>
    /// Euler takes pitch before yaw, the reverse of this method's parameters. A null from
    /// WorldToWindow becomes a test failure here, so callers can use the position directly.
    /// </summary>
    private static Vector2 Project(Vector3 camera, float yaw, float pitch, Vector3 point)
    {
        var vp = Space.View(camera, Rotation.Euler(pitch, yaw, 0)) * Space.Perspective(60, W / H, 0.3f, 1000);
        return Space.WorldToWindow(point, vp, W, H) ?? throw new Xunit.Sdk.XunitException("the point is behind the camera");
    }

    [Theory]
    // camera yaw, world point, expected side (+1 right of centre, −1 left)
    [InlineData(0f, 2f, 0f, 10f, 1)]
    [InlineData(0f, -2f, 0f, 10f, -1)]
    [InlineData(90f, 10f, 0f, -2f, 1)] // looking along +X, right is −Z
    [InlineData(90f, 10f, 0f, 2f, -1)]
    [InlineData(180f, 2f, 0f, -10f, -1)]
    public void PointsToTheCamerasRightShowRightOfCentre(float yaw, float x, float y, float z, int side)
    {
        // With yaw 180 the camera looks along −Z and its right is −X, so the point at x = 2 must
        // land left of column 640.
        var p = Project(Vector3.Zero, yaw, 0, new Vector3(x, y, z));
        Assert.Equal(side, Math.Sign(p.X - W / 2));
        Assert.Equal(H / 2, p.Y, 1f);
    }

    [Fact]
    public void UpIsUpAndAPitchedDownCameraSeesTheGroundBelowCentre()
    {
        Assert.True(Project(Vector3.Zero, 0, 0, new Vector3(0, 2, 10)).Y < H / 2);
        // Positive pitch looks down: the point straight ahead at camera height moves above centre.
        Assert.True(Project(new Vector3(0, 3, 0), 0, 20, new Vector3(0, 3, 20)).Y < H / 2);
        // The point lies atan(3/8), about 20.6 degrees, below the horizontal and the camera is
        // pitched down 20, so it shows only just below the centre.
        Assert.True(Project(new Vector3(0, 3, 0), 0, 20, new Vector3(0, 0, 8)).Y > H / 2 - 1);
    }

    [Fact]
    public void TheFacesOfACubeTurnedToTheCameraWindCounterClockwiseOnScreen()
    {
        // GL draws counter-clockwise triangles (in window coordinates, y up) as front faces;
        // the flip from the game's frame must keep the faces the camera sees facing it.
        var cube = MeshShapes.Cube;
        // The cube reaches 0.5 from the origin, so from here the +X, +Y and −Z faces are in view.
        var cam = new Vector3(1.5f, 2f, -4f);
        var rot = Rotation.LookRotation(-cam);
        var vp = Space.View(cam, rot) * Space.Perspective(60, W / H, 0.3f, 100);
        int facing = 0;
        for (int t = 0; t < cube.Indices.Length; t += 3)
        {
            var n = cube.Normals[cube.Indices[t]];
            var a = Up(cube.Vertices[cube.Indices[t]]);
            var b = Up(cube.Vertices[cube.Indices[t + 1]]);
            var c = Up(cube.Vertices[cube.Indices[t + 2]]);
            // Twice the signed area of the triangle: positive when a, b, c run counter-clockwise
            // with y up.
            float area = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
            bool towardsCamera = Vector3.Dot(n, cam - cube.Vertices[cube.Indices[t]]) > 0;
            if (towardsCamera) facing++;
            // Comparing the two flags also requires triangles turned away from the camera to wind
            // clockwise.
            Assert.Equal(towardsCamera, area > 0);
        }
        // Three visible faces of two triangles each make 6; without this count, a loop that found
        // none facing would still pass.
        Assert.True(facing >= 6);

        Vector2 Up(Vector3 p)
        {
            var s = Space.WorldToWindow(p, vp, W, H)!.Value;
            return new Vector2(s.X, H - s.Y);
        }
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 720f)]
    [InlineData(0f, 720f, 0f, 0f)]
    [InlineData(100f, 650f, 100f, 70f)]
    public void CanvasPointsFromTheLowerLeftMeetWindowPointsFromTheUpperLeft(float cx, float cy, float wx, float wy)
    {
        // 720 − 650 = 70; the same subtraction undoes itself, which the next line checks.
        Assert.Equal(new Vector2(wx, wy), Space.FlipY(new Vector2(cx, cy), H));
        Assert.Equal(new Vector2(cx, cy), Space.FlipY(Space.FlipY(new Vector2(cx, cy), H), H));
    }

    [Fact]
    public void ARectangleNearTheTopOfTheCanvasIsNearTheTopOfTheWindow()
    {
        // The window's top edge comes from the larger canvas y: 720 − 700 = 20.
        var (x, y, w, h) = Space.ToWindowRect(new Vector2(10, 600), new Vector2(110, 700), H);
        Assert.Equal((10f, 20f, 100f, 100f), (x, y, w, h));
    }

    [Fact]
    public void AnInterfaceRectangleTurnedClockwiseInTheGameTurnsClockwiseOnTheWindow()
    {
        // The steering wheel turns right with a negative roll (clockwise seen on the screen).
        using var host = new HeadlessHost();
        var canvas = host.Runtime.CreateObject("Canvas");
        canvas.AddComponent<LayoutRect>();
        canvas.AddComponent<Canvas>();
        var wheel = host.Runtime.CreateObject("Wheel", canvas);
        var rect = wheel.AddComponent<LayoutRect>();
        rect.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 100));
        wheel.Transform.LocalRotation = Rotation.Euler(0, 0, -30);
        // No frame is run in this test, so the layout is asked for directly before the corners are
        // read.
        host.Runtime.Interface.Layout();
        var corners = rect.GetWorldCorners();
        Assert.Equal(30f, Space.WindowRotation(corners), 2f);
        var q = Space.CanvasQuad(corners, H);
        // Turned clockwise, the top edge falls towards the right (window y grows downwards).
        Assert.True(q.TopLeft.Y < q.TopRight.Y);
        Assert.True(q.BottomLeft.Y > q.TopLeft.Y);
    }

    [Fact]
    public void AnObliqueClipPlaneDropsWhatLiesBelowAFloorAndKeepsWhatIsAbove()
    {
        // A reflection camera below the floor y = 0, looking up at the scene.
        var cam = new Vector3(0, -3, -8);
        var rot = Rotation.LookRotation(new Vector3(0, 0.35f, 1));
        var view = Space.View(cam, rot);
        // The plane (0, 1, 0, 0) gives a point's height y, so the positive side is above the
        // floor.
        var proj = Space.ObliqueClip(Space.Perspective(60, W / H, 0.3f, 500), view, new Vector4(0, 1, 0, 0));
        var vp = view * proj;
        bool Kept(Vector3 p)
        {
            var c = Vector4.Transform(new Vector4(p, 1), vp);
            // Only depth is tested, against GL's range of −w to w, so a point off to the side
            // still counts as kept.
            return c.W > 0 && c.Z >= -c.W && c.Z <= c.W;
        }
        Assert.True(Kept(new Vector3(0, 0.5f, 10)));
        Assert.True(Kept(new Vector3(1, 2f, 20)));
        Assert.False(Kept(new Vector3(0, -0.5f, 10)));
        Assert.False(Kept(new Vector3(0, -1.5f, 2)));
    }
}
