using System.Diagnostics;
using System.Numerics;
using Curbside.Engine;
using Raylib_cs;

namespace Curbside.Desktop;

/// <summary>
/// Draws the engine's scene and interface with raylib: every enabled camera by depth (into its
/// target texture or onto the window), the sun's shadow map, static geometry in merged batches,
/// the interface from the engine's draw list, then the immediate-mode buttons.
/// </summary>
internal sealed class RaylibRenderer : IRenderBackend, IDisposable
{
    private static readonly Engine.Material s_defaultMaterial = new("default", new Engine.Color(0.8f, 0.8f, 0.8f));

    private readonly LitShaders _shaders;
    private readonly MeshCache _meshes = new();
    private readonly StaticBatches _statics = new();
    private readonly TextureLibrary _textures;
    private readonly InterfaceDrawer _interface;
    private readonly SaveNotice _saveNotice;
    private readonly ShadowMap? _shadow;
    private readonly Dictionary<Engine.RenderTexture, Target> _targets = new(ReferenceEqualityComparer.Instance);
    private readonly ImmediateInterface _immediate = new();
    private readonly List<Engine.Camera> _cameras = new();
    private readonly List<MeshRenderer> _dynamic = new();
    private readonly List<MeshRenderer> _static = new();
    private readonly List<SpriteRenderer> _sprites = new();
    private readonly List<(float Distance, MeshRenderer Renderer, Matrix4x4 World)> _transparent = new();
    private Light? _light;
    private long _collectedFrame = -1;
    private long _shadowFrame = -1;
    private long _frame;
    private bool _inFrame;
    private SceneLighting _lighting;

    public RaylibRenderer(FontSet fonts, int shadowMapSize = 2048)
    {
        if (shadowMapSize > 0)
        {
            _shadow = new ShadowMap(shadowMapSize);
            if (!_shadow.Valid)
            {
                Log.Warning("The shadow map framebuffer could not be made; drawing without shadows.");
                _shadow.Dispose();
                _shadow = null;
            }
        }
        _shaders = new LitShaders(shadowCompare: _shadow?.HardwareCompare ?? false);
        if (!_shaders.Valid) Log.Warning("The lit shader did not compile; surfaces may draw flat.");
        _textures = new TextureLibrary();
        _interface = new InterfaceDrawer(_textures, fonts);
        _saveNotice = new SaveNotice(fonts);
    }

    /// <summary>When set, the next frame is saved to this PNG file (with the interface) and the path cleared.</summary>
    public string? ScreenshotPath { get; set; }

    /// <summary>True once a requested screenshot has been written.</summary>
    public bool ScreenshotSaved { get; private set; }

    /// <summary>Seconds the last <see cref="Render"/> took, presenting the frame included.</summary>
    public double LastDrawSeconds { get; private set; }

    public int DrawCalls { get; private set; }

    public int StaticBatchCount => _statics.Batches.Count;

    /// <summary>Draws a frame: cameras, after-render callbacks, the interface, the immediate-mode buttons; then presents it.</summary>
    public void Render(Runtime runtime)
    {
        long start = Stopwatch.GetTimestamp();
        _frame = runtime.Time.FrameCount;
        DrawCalls = 0;
        Raylib.BeginDrawing();
        _inFrame = true;
        try
        {
            Raylib.ClearBackground(Raylib_cs.Color.Black);
            Collect(runtime);
            NullRenderer.CamerasByDepth(runtime, _cameras);
            foreach (var cam in _cameras)
            {
                if (!cam.IsActiveAndEnabled) continue;
                RenderCamera(runtime, cam);
                runtime.RaiseAfterRender(cam);
            }
            runtime.Interface.Layout();
            _interface.Draw(runtime.Interface.DrawList(), Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
            _interface.DrawFocusRing(runtime.Interface.Navigation, Raylib.GetRenderHeight());
            _immediate.Begin(runtime);
            runtime.RunInterfacePass(_immediate);
            _interface.DrawImmediate(_immediate.Buttons);
            _saveNotice.Draw(runtime, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
            if (ScreenshotPath is { } path)
            {
                ScreenshotPath = null;
                SaveScreenshot(path);
            }
        }
        finally
        {
            _inFrame = false;
            Raylib.EndDrawing();
        }
        _meshes.EndFrame();
        SweepTargets();
        LastDrawSeconds = Stopwatch.GetElapsedTime(start).TotalSeconds;
    }

    /// <summary>Draws one camera now: into its target texture, or onto the window while a frame is being drawn.</summary>
    public void RenderCamera(Runtime runtime, Engine.Camera camera)
    {
        if (!camera.Exists()) return;
        Collect(runtime);
        var texture = camera.TargetTexture;
        Target? target = texture is null ? null : TargetFor(texture);
        if (target is null && !_inFrame) return;
        // A planar reflection drawn last frame is drawn again only every other frame: its lag of
        // one frame does not show, and it halves what the mirror costs.
        if (target is { IsReflection: true } && texture!.LastRenderedFrame == Math.Max(1, runtime.Time.FrameCount) - 1) return;
        int w = target?.Texture.Texture.Width ?? Raylib.GetRenderWidth();
        int h = target?.Texture.Texture.Height ?? Raylib.GetRenderHeight();
        if (w <= 0 || h <= 0) return;

        var pos = camera.Transform.Position;
        var rot = camera.Transform.WorldRotation;
        var view = Space.View(pos, rot);
        var proj = Space.Perspective(Math.Clamp(camera.FieldOfView, 1f, 170f), w / (float)h, Math.Max(camera.Near, 0.01f), Math.Max(camera.Far, camera.Near + 1f));
        if (camera.ClipPlane is { } plane) proj = Space.ObliqueClip(proj, view, plane);
        var viewProj = view * proj;
        var frustum = new Frustum(viewProj);
        var forward = camera.Transform.Forward;

        var sunForward = _light.Exists() ? _light!.Transform.Forward : Vector3.Normalize(new Vector3(0.35f, -0.8f, 0.5f));
        bool shadows = texture is null && _shadow is not null && (!_light.Exists() || _light!.Shadows) && sunForward.Y < -0.05f;
        if (shadows && _shadowFrame != _frame) RenderShadows(pos + forward * (_shadow!.Extent * 0.5f), sunForward);

        var (skyTop, horizon) = SkyColours(camera);
        if (target is not null) Raylib.BeginTextureMode(target.Texture);
        if (camera.DrawSky) DrawSky(pos, forward, viewProj, w, h, skyTop, horizon);
        else Raylib.ClearBackground(Colors.ToRaylib(camera.ClearColor));

        _lighting = new SceneLighting
        {
            TowardsSun = -Vector3.Normalize(sunForward),
            SunColor = _light.Exists() ? Scale(_light!.Color, _light.Intensity) : new Engine.Color(1f, 0.97f, 0.9f),
            Ambient = _light.Exists() ? _light!.Ambient : new Engine.Color(0.42f, 0.45f, 0.52f),
            ViewPosition = pos,
            FogColor = horizon,
            FogRange = new Vector2(Math.Min(120f, camera.Far * 0.5f), Math.Min(400f, camera.Far)),
            LightViewProjection = _lightViewProjection,
            NormalOffset = _shadow is null ? 0f : 1.5f * 2f * _shadow.Extent / _shadow.Size,
            ShadowTexel = _shadow is null ? 0f : 1f / _shadow.Size,
            ShadowTexture = _shadow?.DepthTexture ?? default,
            ScreenSize = new Vector2(w, h),
        };
        foreach (var v in _shaders.All) v.SetScene(_lighting);

        Begin3D(view, proj);
        try
        {
            DrawOpaque(camera, texture, frustum, shadows, pos);
            DrawSprites(camera, pos);
            DrawTransparent(camera, texture, shadows, pos);
        }
        finally
        {
            End3D();
        }

        if (target is not null)
        {
            Raylib.EndTextureMode();
            target.LastUsed = _frame;
            texture!.LastRenderedFrame = Math.Max(1, runtime.Time.FrameCount);
        }
    }

    private Matrix4x4 _lightViewProjection = Matrix4x4.Identity;

    private void Collect(Runtime runtime)
    {
        if (_collectedFrame == runtime.Time.FrameCount && _inFrame) return;
        _collectedFrame = runtime.Time.FrameCount;
        _dynamic.Clear();
        _static.Clear();
        var renderers = runtime.ComponentsOfType<MeshRenderer>();
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.IsActiveAndEnabled || r.Mesh is null) continue;
            (r.Static ? _static : _dynamic).Add(r);
        }
        _statics.Update(_static);
        _sprites.Clear();
        var sprites = runtime.ComponentsOfType<SpriteRenderer>();
        for (int i = 0; i < sprites.Count; i++)
            if (sprites[i].IsActiveAndEnabled && sprites[i].Sprite is not null) _sprites.Add(sprites[i]);
        _light = null;
        var lights = runtime.ComponentsOfType<Light>();
        for (int i = 0; i < lights.Count && _light is null; i++)
            if (lights[i].IsActiveAndEnabled) _light = lights[i];
    }

    // ---- shadows ----

    private void RenderShadows(Vector3 focus, Vector3 sunForward)
    {
        _shadowFrame = _frame;
        var (view, proj) = _shadow!.Frame(focus, sunForward);
        _lightViewProjection = view * proj;
        var frustum = new Frustum(_lightViewProjection);
        Raylib.BeginTextureMode(_shadow.Target);
        Rlgl.ClearScreenBuffers();
        Begin3D(view, proj);
        Rlgl.DisableBackfaceCulling();
        try
        {
            foreach (var b in _statics.Batches)
            {
                if (!b.CastShadows || IsTransparent(b.Material)) continue;
                if (!frustum.Sees(b.Mesh.Bounds.Center, (b.Mesh.Bounds.Size * 0.5f).Length())) continue;
                foreach (var part in b.Mesh.Parts) Draw(part, _shaders.DepthMaterial, Matrix4x4.Identity);
            }
            foreach (var r in _dynamic)
            {
                if (!r.CastShadows || IsTransparent(r.SharedMaterial)) continue;
                var gpu = _meshes.Get(r.Mesh!);
                var world = r.Transform.LocalToWorld;
                var (c, radius) = Frustum.Sphere(gpu.Bounds, world);
                if (!frustum.Sees(c, radius)) continue;
                foreach (var part in gpu.Parts) Draw(part, _shaders.DepthMaterial, world);
            }
        }
        finally
        {
            Rlgl.EnableBackfaceCulling();
            End3D();
            Raylib.EndTextureMode();
        }
    }

    // ---- surfaces ----

    private void DrawOpaque(Engine.Camera camera, Engine.RenderTexture? into, Frustum frustum, bool shadows, Vector3 eye)
    {
        _transparent.Clear();
        foreach (var b in _statics.Batches)
        {
            if (!camera.CullingMask.Contains(b.Layer)) continue;
            var m = b.Material ?? s_defaultMaterial;
            if (into is not null && ReferenceEquals(m.Reflection, into)) continue;
            if (!frustum.Sees(b.Mesh.Bounds.Center, (b.Mesh.Bounds.Size * 0.5f).Length())) continue;
            var variant = Prepare(m, shadows, into);
            foreach (var part in b.Mesh.Parts) Draw(part, variant.Material, Matrix4x4.Identity);
        }
        foreach (var r in _dynamic)
        {
            if (!camera.CullingMask.Contains(r.SceneObject.Layer)) continue;
            var m = r.SharedMaterial ?? s_defaultMaterial;
            if (into is not null && ReferenceEquals(m.Reflection, into)) continue;
            var gpu = _meshes.Get(r.Mesh!);
            var world = r.Transform.LocalToWorld;
            var (c, radius) = Frustum.Sphere(gpu.Bounds, world);
            if (!frustum.Sees(c, radius)) continue;
            if (IsTransparent(m))
            {
                _transparent.Add((Vector3.DistanceSquared(c, eye), r, world));
                continue;
            }
            DrawRenderer(gpu, m, world, shadows, into);
        }
    }

    private void DrawTransparent(Engine.Camera camera, Engine.RenderTexture? into, bool shadows, Vector3 eye)
    {
        if (_transparent.Count == 0) return;
        _transparent.Sort((a, b) => b.Distance.CompareTo(a.Distance));
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        try
        {
            foreach (var (_, r, world) in _transparent)
                if (r.Mesh is { } mesh) DrawRenderer(_meshes.Get(mesh), r.SharedMaterial ?? s_defaultMaterial, world, shadows, into);
        }
        finally
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthMask();
        }
    }

    private void DrawRenderer(GpuMesh gpu, Engine.Material m, Matrix4x4 world, bool shadows, Engine.RenderTexture? into)
    {
        var variant = Prepare(m, shadows, into);
        bool mirrored = world.GetDeterminant() < 0f;
        if (mirrored) Rlgl.SetCullFace(0);
        foreach (var part in gpu.Parts) Draw(part, variant.Material, world);
        if (mirrored) Rlgl.SetCullFace(1);
    }

    private LitVariant Prepare(Engine.Material m, bool shadows, Engine.RenderTexture? into)
    {
        Texture2D reflection = default;
        bool reflect = false;
        if (m.Reflection is { } r && !ReferenceEquals(r, into) && r.LastRenderedFrame > 0 && _targets.TryGetValue(r, out var t))
        {
            reflection = t.Texture.Texture;
            reflect = true;
            t.LastUsed = _frame;
            t.IsReflection = true;
        }
        var variant = _shaders.Get(shadows, reflect);
        variant.SetSurface(m, _textures.Get(m.Texture) ?? TextureLibrary.White, reflection);
        return variant;
    }

    private void Draw(Raylib_cs.Mesh part, Raylib_cs.Material material, Matrix4x4 world)
    {
        Raylib.DrawMesh(part, material, Space.ToRaylib(world));
        DrawCalls++;
    }

    private static bool IsTransparent(Engine.Material? m) => m is not null && m.Color.A < 0.999f;

    // ---- sprites in the world ----

    private void DrawSprites(Engine.Camera camera, Vector3 eye)
    {
        if (_sprites.Count == 0) return;
        var right = camera.Transform.Right;
        var up = camera.Transform.Up;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        foreach (var s in _sprites.OrderByDescending(s => Vector3.DistanceSquared(s.Transform.Position, eye)))
        {
            if (!camera.CullingMask.Contains(s.SceneObject.Layer)) continue;
            var sprite = s.Sprite!;
            var tex = _textures.Get(sprite.Texture) ?? TextureLibrary.White;
            var c = s.Transform.Position;
            var hr = right * (s.Size * 0.5f);
            var hu = up * (s.Size * 0.5f);
            var col = Colors.ToRaylib(s.Color);
            Rlgl.Begin(DrawMode.Quads);
            Rlgl.SetTexture(tex.Id);
            Rlgl.Color4ub(col.R, col.G, col.B, col.A);
            Vertex(c - hr + hu, sprite.U0, 1f - sprite.V1);
            Vertex(c - hr - hu, sprite.U0, 1f - sprite.V0);
            Vertex(c + hr - hu, sprite.U1, 1f - sprite.V0);
            Vertex(c + hr + hu, sprite.U1, 1f - sprite.V1);
            Rlgl.End();
            Rlgl.SetTexture(0);
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();

        static void Vertex(Vector3 p, float u, float v)
        {
            Rlgl.TexCoord2f(u, v);
            Rlgl.Vertex3f(p.X, p.Y, p.Z);
        }
    }

    // ---- sky ----

    private static (Engine.Color Top, Engine.Color Horizon) SkyColours(Engine.Camera camera)
    {
        var c = camera.ClearColor;
        var top = new Engine.Color(c.R * 0.72f, c.G * 0.8f, Math.Min(1f, c.B * 0.98f));
        var horizon = Engine.Color.Lerp(c, Engine.Color.White, 0.45f);
        return (top, horizon);
    }

    private static void DrawSky(Vector3 eye, Vector3 forward, Matrix4x4 viewProj, int w, int h, Engine.Color top, Engine.Color horizon)
    {
        Raylib.ClearBackground(Colors.ToRaylib(horizon));
        var flat = new Vector3(forward.X, 0f, forward.Z);
        float horizonY;
        if (flat.LengthSquared() < 1e-6f) horizonY = forward.Y < 0 ? -1f : h + 1f;
        else horizonY = Space.WorldToWindow(eye + Vector3.Normalize(flat) * 5000f, viewProj, w, h)?.Y ?? (forward.Y < 0 ? -1f : h + 1f);
        if (horizonY <= 0f) return;
        int y = (int)MathF.Min(horizonY, h);
        Raylib.DrawRectangleGradientV(0, 0, w, y, Colors.ToRaylib(top), Colors.ToRaylib(horizon));
    }

    // ---- matrices ----

    private static void Begin3D(Matrix4x4 view, Matrix4x4 projection)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(Space.ToRaylib(projection));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(Space.ToRaylib(view));
        Rlgl.EnableDepthTest();
    }

    private static void End3D()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableDepthTest();
    }

    private static Engine.Color Scale(Engine.Color c, float k) => new(c.R * k, c.G * k, c.B * k, c.A);

    // ---- render targets ----

    private Target? TargetFor(Engine.RenderTexture texture)
    {
        if (_targets.TryGetValue(texture, out var t)) return t;
        int w = Math.Clamp(texture.Width, 1, 8192), h = Math.Clamp(texture.Height, 1, 8192);
        var rt = Raylib.LoadRenderTexture(w, h);
        if (rt.Id == 0)
        {
            Log.Warning($"Could not make a {w}x{h} render texture; that camera draws nothing.");
            return null;
        }
        Raylib.SetTextureFilter(rt.Texture, texture.Filter == Engine.TextureFilter.Point ? Raylib_cs.TextureFilter.Point : Raylib_cs.TextureFilter.Bilinear);
        Raylib.SetTextureWrap(rt.Texture, TextureWrap.Clamp);
        t = new Target(rt) { LastUsed = _frame };
        _targets[texture] = t;
        return t;
    }

    private void SweepTargets()
    {
        if (_frame % 120 != 0) return;
        foreach (var (key, t) in _targets.ToArray())
        {
            if (_frame - t.LastUsed < 240) continue;
            Raylib.UnloadRenderTexture(t.Texture);
            _targets.Remove(key);
        }
    }

    private void SaveScreenshot(string path)
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            string? dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (dir is not null) Directory.CreateDirectory(dir);
            ScreenshotSaved = Raylib.ExportImage(image, path);
            if (!ScreenshotSaved) Log.Error($"Could not write the screenshot {path}.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Could not write the screenshot {path}: {e.Message}");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    public void Dispose()
    {
        _statics.Dispose();
        _meshes.Dispose();
        foreach (var t in _targets.Values) Raylib.UnloadRenderTexture(t.Texture);
        _targets.Clear();
        _shadow?.Dispose();
        _interface.Dispose();
        _textures.Dispose();
        _shaders.Dispose();
    }

    private sealed class Target(RenderTexture2D texture)
    {
        public RenderTexture2D Texture { get; } = texture;
        public long LastUsed { get; set; }

        /// <summary>True once a material has shown this texture as its reflection.</summary>
        public bool IsReflection { get; set; }
    }
}
