/*
 * Tests a script that draws a mirrored view of the scene into a texture and gives that texture to
 * a floor material. Scene builds the main camera, the plane and the material, and leaves the first
 * frame to the test. When the main camera has been rendered, the script poses a second, disabled
 * camera as its mirror image and has it rendered off screen. EchoingRenderer counts those renders
 * and raises the after-render event again inside them, which shows whether the script guards
 * against re-entry.
 */
using System.Numerics;
using Curbside.Engine;

namespace Curbside.Game.Tests.Cameras;

public sealed class ReflectionTests
{
    /// <summary>
    /// A renderer that counts off-screen renders and, like a careless backend might, reports the
    /// frame camera's after-render again from inside each off-screen render.
    /// </summary>
    private sealed class EchoingRenderer : IRenderBackend
    {
        /// <summary>
        /// How many echoed after-render calls are nested at the moment; it goes back to 0 once the
        /// outermost one returns.
        /// </summary>
        private int _depth;
        /// <summary>
        /// The camera Render is working on, kept so that an off-screen render can report it again.
        /// It is null until Render meets an enabled camera.
        /// </summary>
        private Camera? _frameCamera;

        public int OffscreenRenders;

        public void Render(Runtime runtime)
        {
            // Disabled cameras are left out, so the mirror camera is drawn only when something
            // calls RenderCamera for it.
            foreach (var cam in runtime.FindObjectsOfType<Camera>().Where(c => c.IsActiveAndEnabled).OrderBy(c => c.Depth))
            {
                _frameCamera = cam;
                RenderCamera(runtime, cam);
                runtime.RaiseAfterRender(cam);
            }
        }

        public void RenderCamera(Runtime runtime, Camera camera)
        {
            // A camera without a texture draws to the screen, so the main camera's own pass adds
            // nothing to the count.
            if (camera.TargetTexture is not { } t) return;
            // Counted before the depth check so that a runaway shows in the total: if every echo
            // started another render, one frame would count 6 instead of 1.
            OffscreenRenders++;
            t.LastRenderedFrame = runtime.Time.FrameCount;
            if (_depth > 4 || _frameCamera is null) return; // keeps a broken guard from recursing for ever
            _depth++;
            runtime.RaiseAfterRender(_frameCamera);
            _depth--;
        }
    }

    private static (HeadlessHost Host, ReflectionManager Reflection, Camera Main, SceneObject Plane, Material Mat) Scene(
        int screenWidth = 1280, int screenHeight = 720, IRenderBackend? renderer = null, Vector3? planeAt = null, Quaternion? planeTurn = null)
    {
        var host = new HeadlessHost(new RuntimeOptions
        {
            Platform = new NullPlatform { ScreenWidth = screenWidth, ScreenHeight = screenHeight },
            Renderer = renderer,
        });
        var rt = host.Runtime;
        GameSettings.Of(rt).Set(Settings.Reflections, 1); // off on the Low preset
        var mat = new Material("Floor", Color.White);
        var (reflection, main, plane) = rt.Build(() =>
        {
            var camObj = CameraRig.Camera(rt, new Vector3(1, 5, -8), new Vector3(0, 1, 0));
            var main = camObj.GetComponent<Camera>()!;
            // A set value, so that a test can check that the mirror camera takes over the main
            // camera's field of view.
            main.FieldOfView = 50f;
            var plane = rt.CreateObject("Floor");
            plane.Transform.Position = planeAt ?? Vector3.Zero;
            plane.Transform.WorldRotation = planeTurn ?? Quaternion.Identity;
            var reflection = camObj.AddComponent<ReflectionManager>();
            reflection.MainCamera = main;
            reflection.PlaneSurface = plane;
            reflection.Mat = mat;
            return (reflection, main, plane);
        });
        return (host, reflection, main, plane, mat);
    }

    [Theory]
    [InlineData(1080, 2340, 540, 1170)]
    [InlineData(1081, 2340, 540, 1170)]
    [InlineData(1280, 721, 640, 360)]
    public void TheReflectionTextureIsHalfTheScreenTruncated(int w, int h, int tw, int th)
    {
        var (host, reflection, _, _, _) = Scene(w, h);
        host.RunFrame();
        // The texture exists after one frame. Odd sizes lose the half pixel: 1081 / 2 is 540.5 and
        // gives 540, and 721 gives 360.
        var t = reflection.m_rendertexture!;
        Assert.Equal((tw, th), (t.Width, t.Height));
        Assert.Equal(24, t.DepthBits);
        Assert.Equal(0, t.AnisotropicLevel);
        Assert.Equal(TextureFilter.Point, t.Filter);
        Assert.True(t.MipMaps);
        Assert.True(t.AutoGenerateMips);
    }

    [Fact]
    public void TheTextureKeepsItsSizeWhenTheScreenChanges()
    {
        var (host, reflection, _, _, _) = Scene(1280, 720);
        host.RunFrame();
        ((NullPlatform)host.Runtime.Platform).ScreenWidth = 1920;
        host.RunFrames(2);
        // Half of the new width would be 960, so 640 shows that the texture from the first frame
        // is still in use.
        Assert.Equal(640, reflection.m_rendertexture!.Width);
    }

    [Fact]
    public void ThePlanesHeightDoesNotMoveTheMirrorOffTheWorldOrigin()
    {
        var (host, reflection, main, _, mat) = Scene(planeAt: new Vector3(0, 2, 0));
        host.RunFrame();
        var mirrorObj = reflection.ReflectionCamera!;
        Assert.Equal("ReflectionCamera", mirrorObj.Name);
        var mirror = mirrorObj.GetComponent<Camera>()!;
        Assert.False(mirror.Enabled); // it renders only when asked

        // The camera's height of 5 becomes -5, a reflection in the plane through the origin.
        // Mirroring at the plane's own height of 2 would give -1.
        CameraRig.Near(new Vector3(1, -5, -8), mirror.Transform.Position);
        var f = main.Transform.Forward;
        var u = main.Transform.Up;
        // Forward and up are both reflected. A rotation cannot also reflect the right-hand axis,
        // so that one comes out reversed, which is why the picture is swapped left to right.
        CameraRig.Near(f with { Y = -f.Y }, mirror.Transform.Forward);
        CameraRig.Near(u with { Y = -u.Y }, mirror.Transform.Up);
        Assert.Equal(50f, mirror.FieldOfView);

        Assert.Same(reflection.m_rendertexture, mirror.TargetTexture);
        // Equal frame numbers mean the mirror was drawn during this very frame, not left over from
        // an earlier one.
        Assert.Equal(host.Frames, reflection.m_rendertexture!.LastRenderedFrame);
        Assert.Same(reflection.m_rendertexture, mat.Reflection);
        // The main camera must keep drawing to the screen; only the mirror camera gets the
        // texture.
        Assert.Null(main.TargetTexture);
    }

    [Fact]
    public void ATurnedPlaneMirrorsThroughTheOriginAlongItsOwnUp()
    {
        // Turned a quarter turn about Z, the plane's up is world −X: a wall through the origin.
        var (host, reflection, _, _, _) = Scene(planeAt: new Vector3(4, 0, 0), planeTurn: Rotation.Euler(0, 0, 90));
        host.RunFrame();
        // Only x changes sign, from 1 to -1. A wall at the plane's own x of 4 would put the mirror
        // at 7.
        CameraRig.Near(new Vector3(-1, 5, -8), reflection.ReflectionCamera!.Transform.Position);
    }

    [Fact]
    public void TheMirroredPictureIsTheReflectionSwappedLeftToRight()
    {
        // What the floor relies on: a point P shows in the mirrored camera where its reflection P'
        // shows in the main camera, with x negated (the floor samples the texture at 1 − u).
        var (host, reflection, main, _, _) = Scene();
        host.RunFrame();
        var mirror = reflection.ReflectionCamera!.GetComponent<Camera>()!;
        foreach (var p in new[] { new Vector3(2, 1, 3), new Vector3(-1.5f, 0.4f, 0), new Vector3(0.3f, 2, 6) })
        {
            // The floor here lies at height 0, so negating Y gives the reflected point: (2, 1, 3)
            // becomes (2, -1, 3). The aspect ratio matches the 1280 by 720 screen.
            var seenInMain = CameraRig.Project(main, 16f / 9f, p with { Y = -p.Y });
            var seenInMirror = CameraRig.Project(mirror, 16f / 9f, p);
            Assert.Equal(-seenInMain.X, seenInMirror.X, 4);
            Assert.Equal(seenInMain.Y, seenInMirror.Y, 4);
            Assert.Equal(seenInMain.Depth, seenInMirror.Depth, 4);
        }
    }

    [Fact]
    public void TheMirroredRenderNeverStartsAnotherReflection()
    {
        var renderer = new EchoingRenderer();
        var (host, _, _, _, _) = Scene(renderer: renderer);
        host.RunFrames(3);
        // One render per frame, although each of them raises the main camera's event again from
        // inside.
        Assert.Equal(3, renderer.OffscreenRenders);
        Assert.Empty(host.Log.Texts(LogLevel.Error));
    }

    [Fact]
    public void WithoutItsCameraOrPlaneTheReflectionIsSkipped()
    {
        var (host, reflection, _, _, mat) = Scene();
        // Cleared before the first frame, so the material has never been given a picture.
        reflection.PlaneSurface = null;
        host.RunFrames(2);
        Assert.Null(mat.Reflection);
        // The texture is still created without a plane; a last frame of 0 shows that nothing was
        // drawn into it.
        Assert.Equal(0, reflection.m_rendertexture!.LastRenderedFrame);
        Assert.Empty(host.Log.Texts(LogLevel.Error));
    }

    [Fact]
    public void ReflectionsSwitchedOffSkipTheMirrorPassAndComeBackWhenOn()
    {
        var renderer = new EchoingRenderer();
        var (host, _, _, _, mat) = Scene(renderer: renderer);
        host.RunFrames(2);
        Assert.Equal(2, renderer.OffscreenRenders);
        Assert.NotNull(mat.Reflection);

        var settings = GameSettings.Of(host.Runtime);
        settings.Set(Settings.Reflections, 0);
        host.RunFrames(3);
        // The count stays at 2 over three frames, so the mirror pass itself is skipped and not
        // just its result hidden.
        Assert.Equal(2, renderer.OffscreenRenders);
        Assert.Null(mat.Reflection); // the floor draws plain, not last frame's picture

        settings.Set(Settings.Reflections, 1);
        // A single frame is enough to bring the picture back, because the setting is followed
        // while the game runs.
        host.RunFrames(1);
        Assert.Equal(3, renderer.OffscreenRenders);
        Assert.NotNull(mat.Reflection);
    }
}
