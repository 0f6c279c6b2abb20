using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using Curbside.Engine;
using Raylib_cs;

namespace Curbside.Desktop;

/// <summary>
/// Draws the engine's scene and interface with raylib: every enabled camera by depth (into its
/// target texture or onto the window), the sun's shadow map, static geometry in merged batches,
/// the interface from the engine's draw list, then the immediate-mode buttons.
/// </summary>
internal sealed partial class RaylibRenderer : IRenderBackend, IDisposable
{
    private static readonly Engine.Material s_defaultMaterial = new("default", new Engine.Color(0.8f, 0.8f, 0.8f));

    private LitShaders _shaders;
    private readonly MeshCache _meshes = new();
    private readonly StaticBatches _statics = new();
    // A second world shown by a camera of the first (a replay) keeps merged batches of its own, so
    // drawing both in one frame rebuilds neither.
    private readonly StaticBatches _otherStatics = new();
    // Movable renderers that keep still, merged while they do (the main world's only).
    private readonly StillBatches _still = new();
    private bool _mergeStill;
    private Runtime? _staticsRuntime;
    private StaticBatches? _currentStatics;
    private readonly TextureLibrary _textures;
    private readonly InterfaceDrawer _interface;
    private readonly InterfaceCache _interfaceCache = new();
    // CURBSIDE_INTERFACE_CACHE=0 draws every interface graphic anew each frame (to compare the picture with).
    private readonly bool _cacheInterface = Environment.GetEnvironmentVariable("CURBSIDE_INTERFACE_CACHE") != "0";
    private readonly SaveNotice _saveNotice;
    private ShadowMap? _shadow;
    // Every shadow caster's pose when last seen, and whether it has moved since the level began.
    private readonly Dictionary<MeshRenderer, (Matrix4x4 World, long Seen, bool Moves)> _casters = new(ReferenceEqualityComparer.Instance);
    // What the shadow map's still picture holds: its frame and those casters; 0 when it must be drawn anew.
    private int _stillSignature;
    // The texels that the last frame's moving casters covered on the map.
    private TexelBox _movingDrawn = TexelBox.None;
    private RenderTexture2D _scene;
    private bool _toScene;
    private bool _sceneDrawn;
    private EdgeFilter? _edgeFilter;
    private readonly Dictionary<Engine.RenderTexture, Target> _targets = new(ReferenceEqualityComparer.Instance);
    private readonly ImmediateInterface _immediate = new();
    private readonly List<Engine.Camera> _cameras = new();
    private readonly List<InterfaceItem> _drawList = new();
    private readonly List<MeshRenderer> _dynamic = new();
    private readonly List<MeshRenderer> _static = new();
    private readonly List<SpriteRenderer> _sprites = new();
    private readonly List<LineRenderer> _lines = new();
    private Runtime? _collectedRuntime;
    private readonly List<(float Distance, MeshRenderer Renderer, Matrix4x4 World)> _transparent = new();
    private readonly List<(float Distance, MeshRenderer Renderer, Matrix4x4 World)> _opaque = new();
    private Light? _light;
    private SkyBackdrop? _backdrop;
    private long _collectedFrame = -1;
    private long _shadowFrame = -1;
    private long _frame;
    private bool _inFrame;
    // True while no camera has cleared the window in this frame.
    private bool _windowUncleared;
    private readonly FarPlaneShader _sky = new();
    private SceneLighting _lighting;

    public RaylibRenderer(FontSet fonts, int shadowMapSize = 2048)
    {
        // The map first: the surface shader reads it through the depth comparison when the map has one.
        ShadowMapSize = shadowMapSize;
        _shaders = new LitShaders(shadowCompare: _shadow?.HardwareCompare ?? false);
        if (!_shaders.Valid) Log.Warning("The lit shader did not compile; surfaces may draw flat.");
        _textures = new TextureLibrary();
        _interface = new InterfaceDrawer(_textures, fonts);
        _saveNotice = new SaveNotice(fonts);
    }

    /// <summary>The side of the sun's shadow map in texels; 0 draws without shadows. Setting it makes the map anew.</summary>
    public int ShadowMapSize
    {
        get => _shadow?.Size ?? 0;
        set
        {
            if (value == ShadowMapSize) return;
            _shadow?.Dispose();
            _shadow = null;
            _shadowFrame = -1;
            _stillSignature = 0;
            if (value <= 0) return;
            _shadow = new ShadowMap(value);
            if (_shadow.Valid)
            {
                // A new map that is read another way than the last needs the shader that reads it so.
                if (_shaders is not null && _shaders.ShadowCompare != _shadow.HardwareCompare)
                {
                    _shaders.Dispose();
                    _shaders = new LitShaders(shadowCompare: _shadow.HardwareCompare);
                }
                return;
            }
            Log.Warning($"The {value}x{value} shadow map framebuffer could not be made; drawing without shadows.");
            _shadow.Dispose();
            _shadow = null;
        }
    }

    /// <summary>
    /// The share of the window's width and height the scene is drawn at (0.25 to 1); below 1 the
    /// scene is drawn into a smaller picture and stretched over the window, the interface stays sharp.
    /// </summary>
    public float RenderScale { get; set; } = 1f;

    /// <summary>
    /// Smooths the edges of the 3D picture: it is drawn into a texture and copied to the window
    /// through the edge filter. The interface is drawn after it, sharp.
    /// </summary>
    public bool AntiAliasing { get; set; }

    /// <summary>When set, the next frame is saved to this PNG file (with the interface) and the path cleared.</summary>
    public string? ScreenshotPath { get; set; }

    /// <summary>True once a requested screenshot has been written.</summary>
    public bool ScreenshotSaved { get; private set; }

    /// <summary>Seconds the last <see cref="Render"/> took, presenting the frame included.</summary>
    public double LastDrawSeconds { get; private set; }

    public int DrawCalls { get; private set; }

    /// <summary>Triangles the last frame drew, every pass counted.</summary>
    public int Triangles { get; private set; }

    public int StaticBatchCount => (_currentStatics ?? _statics).Batches.Count;

    /// <summary>Draws a frame: cameras, after-render callbacks, the interface, the immediate-mode buttons; then presents it.</summary>
    public void Render(Runtime runtime)
    {
        long start = Stopwatch.GetTimestamp();
        _frame = runtime.Time.FrameCount;
        DrawCalls = 0;
        Triangles = 0;
        PhaseTimes.Mark("begin + clear");
        Raylib.BeginDrawing();
        _inFrame = true;
        try
        {
            Collect(runtime);
            _toScene = PrepareSceneTarget();
            _sceneDrawn = false;
            // The filtered picture covers the window with opaque pixels: clearing the window first would be paid for nothing.
            // A camera drawing onto the window clears it in its own colour; it is cleared here only if none did.
            _windowUncleared = !_toScene || !AntiAliasing;
            NullRenderer.CamerasByDepth(runtime, _cameras);
            foreach (var cam in _cameras)
            {
                if (!cam.IsActiveAndEnabled) continue;
                RenderCamera(runtime, cam);
                runtime.RaiseAfterRender(cam);
            }
            if (_windowUncleared) Raylib.ClearBackground(Raylib_cs.Color.Black);
            _windowUncleared = false;
            PhaseTimes.Mark("interface layout");
            runtime.Interface.Layout();
            runtime.Interface.DrawList(_drawList);
            int width = Raylib.GetRenderWidth(), height = Raylib.GetRenderHeight();
            // The interface's still graphics are kept in a picture, drawn anew only when they change.
            // The edge filter writes every pixel of the window: the picture rides along in that pass.
            // Without it the picture is laid over the window where it covers, one read per pixel
            // instead of every graphic's own.
            PhaseTimes.Mark("interface picture");
            bool cached = _cacheInterface && _interfaceCache.Prepare(_drawList, _frame, width, height, _interface, runtime.Interface.ColourFilter);
            bool overlay = cached && _toScene && _sceneDrawn && AntiAliasing && _edgeFilter is { Valid: true };
            PhaseTimes.Mark("picture to window (edge filter)");
            if (_toScene) DrawSceneTarget(overlay ? _interfaceCache : null);
            _toScene = false;
            PhaseTimes.Mark("interface draw");
            if (cached && !overlay) _interfaceCache.LayOver(width, height);
            _interface.Draw(cached ? _interfaceCache.Live : _drawList, width, height, runtime.Interface.ColourFilter);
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
            PhaseTimes.Mark("end drawing (resolve, swap)");
            Raylib.EndDrawing();
            PhaseTimes.Mark("outside drawing");
            PhaseTimes.EndFrame(_frame);
        }
        _meshes.EndFrame();
        SweepTargets();
        LastDrawSeconds = Stopwatch.GetElapsedTime(start).TotalSeconds;
    }

    /// <summary>Draws one camera now: into its target texture, or onto the window while a frame is being drawn.</summary>
    public void RenderCamera(Runtime runtime, Engine.Camera camera)
    {
        if (!camera.Exists()) return;
        var world = camera.ShowsWorldOf ?? runtime;
        Collect(world);
        var texture = camera.TargetTexture;
        Target? target = texture is null ? null : TargetFor(texture);
        if (target is null && !_inFrame) return;
        // A planar reflection drawn last frame is drawn again only every other frame: its lag of
        // one frame does not show, and it halves what the mirror costs.
        if (target is { IsReflection: true } && texture!.LastRenderedFrame == Math.Max(1, runtime.Time.FrameCount) - 1) return;
        bool scaled = target is null && _toScene;
        int w = target?.Texture.Texture.Width ?? (scaled ? _scene.Texture.Width : Raylib.GetRenderWidth());
        int h = target?.Texture.Texture.Height ?? (scaled ? _scene.Texture.Height : Raylib.GetRenderHeight());
        if (w <= 0 || h <= 0) return;

        var pos = camera.Transform.Position + camera.ViewOffset;
        var rot = camera.Transform.WorldRotation;
        var view = Space.View(pos, rot);
        var proj = Space.Perspective(Math.Clamp(camera.FieldOfView, 1f, 170f), w / (float)h, Math.Max(camera.Near, 0.01f), Math.Max(camera.Far, camera.Near + 1f));
        if (camera.ClipPlane is { } plane) proj = Space.ObliqueClip(proj, view, plane);
        var viewProj = view * proj;
        var frustum = new Frustum(viewProj);
        // A narrower view shows far things bigger: the lighter meshes wait until they look as
        // small as they would at the driving camera's field of view at their distance, on the window.
        float zoom = MathF.Tan(Math.Clamp(camera.FieldOfView, 1f, 170f) * MathF.PI / 360f) / MathF.Tan(ReferenceFieldOfView * MathF.PI / 360f);
        // So does a picture smaller than the window (the floor's mirror, at half size): there a
        // thing covers as few pixels as it would at twice the distance on the window.
        if (target is not null && h < Raylib.GetRenderHeight()) zoom *= Raylib.GetRenderHeight() / (float)h;
        _farZoomSquared = zoom * zoom;
        var forward = camera.Transform.Forward;

        var sunForward = _light.Exists() ? _light!.Transform.Forward : Vector3.Normalize(new Vector3(0.35f, -0.8f, 0.5f));
        bool shadows = texture is null && _shadow is not null && (!_light.Exists() || _light!.Shadows) && sunForward.Y < -0.05f;
        string tag = target is null ? "" : "mirror ";
        PhaseTimes.Mark(tag + "setup");
        if (shadows && _shadowFrame != _frame)
        {
            PhaseTimes.Mark("shadow pass");
            RenderShadows(pos + forward * (_shadow!.Extent * 0.5f), sunForward);
        }
        PhaseTimes.Mark(tag + "clear");

        var (skyTop, horizon) = SkyColours(camera);
        if (target is not null) Raylib.BeginTextureMode(target.Texture);
        else if (scaled)
        {
            Raylib.BeginTextureMode(_scene);
            _sceneDrawn = true;
        }
        if (target is null && !scaled) _windowUncleared = false;
        // The sky's gradient and what hangs in it are painted after the solid surfaces, over only
        // what they left empty; below the horizon the clear's colour is the sky.
        // A floor's mirror is read only where the floor shows, below the horizon, and there its
        // sky is the clear's colour: the sky's gradient lies above the horizon, where no floor
        // reads it, and what hangs in the sky would show only faintly, where the walls leave sky
        // to reflect. So a mirror paints no sky.
        bool sky = camera.DrawSky && target is not { IsReflection: true };
        bool skyBehind = sky && _sky.Valid;
        Raylib.ClearBackground(Colors.ToRaylib(camera.DrawSky ? horizon : camera.ClearColor));
        if (sky && !skyBehind) PaintSky(pos, forward, viewProj, w, h, skyTop, horizon, -sunForward);

        _lighting = new SceneLighting
        {
            TowardsSun = -Vector3.Normalize(sunForward),
            SunColor = _light.Exists() ? Scale(_light!.Color, _light.Intensity) : new Engine.Color(1f, 0.97f, 0.9f),
            Ambient = _light.Exists() ? _light!.Ambient : new Engine.Color(0.42f, 0.45f, 0.52f),
            ViewPosition = pos,
            FogColor = horizon,
            SkyTop = skyTop,
            FogRange = new Vector2(Math.Min(120f, camera.Far * 0.5f), Math.Min(400f, camera.Far)),
            LightViewProjection = _lightViewProjection,
            NormalOffset = _shadow is null ? 0f : 1.5f * 2f * _shadow.Extent / _shadow.Size,
            ShadowTexel = _shadow is null ? 0f : 1f / _shadow.Size,
            ShadowTexture = _shadow?.DepthTexture ?? default,
            ScreenSize = new Vector2(w, h),
        };
        _shaders.SetScene(_lighting);

        PhaseTimes.Mark(tag + "setup");
        Begin3D(view, proj);
        try
        {
            PhaseTimes.Mark(tag + "opaque");
            DrawOpaque(camera, texture, frustum, shadows, pos);
            if (skyBehind)
            {
                PhaseTimes.Mark(tag + "sky");
                End3D();
                DrawSkyBehind(pos, forward, viewProj, w, h, skyTop, horizon, -sunForward);
                Begin3D(view, proj);
            }
            PhaseTimes.Mark(tag + "lines, sprites, glass");
            DrawLines(camera);
            DrawSprites(camera, pos);
            DrawTransparent(camera, texture, shadows, pos);
        }
        finally
        {
            End3D();
        }

        if (scaled) Raylib.EndTextureMode();
        if (target is not null)
        {
            Raylib.EndTextureMode();
            target.LastUsed = _frame;
            texture!.LastRenderedFrame = Math.Max(1, runtime.Time.FrameCount);
        }
        PhaseTimes.Mark("cameras, other");
    }

    private Matrix4x4 _lightViewProjection = Matrix4x4.Identity;

    /// <summary>Makes (or remakes, for a new window size) the smaller picture the scene is drawn into; false when the scene goes straight to the window.</summary>
    private bool PrepareSceneTarget()
    {
        float scale = Math.Clamp(RenderScale, 0.25f, 1f);
        int ww = Raylib.GetRenderWidth(), wh = Raylib.GetRenderHeight();
        int w = Math.Max(1, (int)MathF.Round(ww * scale)), h = Math.Max(1, (int)MathF.Round(wh * scale));
        if (AntiAliasing && _edgeFilter is null)
        {
            _edgeFilter = new EdgeFilter();
            if (!_edgeFilter.Valid) Log.Warning("The edge filter's shader did not compile; drawing without anti-aliasing.");
        }
        if (AntiAliasing && _edgeFilter is { Valid: false }) AntiAliasing = false;
        if ((scale >= 0.999f && !AntiAliasing) || ww <= 0 || wh <= 0)
        {
            FreeSceneTarget();
            return false;
        }
        if (_scene.Id != 0 && _scene.Texture.Width == w && _scene.Texture.Height == h) return true;
        FreeSceneTarget();
        _scene = Raylib.LoadRenderTexture(w, h);
        if (_scene.Id == 0)
        {
            Log.Warning($"Could not make a {w}x{h} picture for the render scale; drawing at full size.");
            RenderScale = 1f;
            return false;
        }
        Raylib.SetTextureFilter(_scene.Texture, Raylib_cs.TextureFilter.Bilinear);
        // Stretched or filtered, the picture's edge rows blend with themselves, not with the opposite edge.
        Raylib.SetTextureWrap(_scene.Texture, TextureWrap.Clamp);
        return true;
    }

    private void DrawSceneTarget(InterfaceCache? overlay)
    {
        var tex = _scene.Texture;
        var window = new Rectangle(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        if (!_sceneDrawn)
        {
            // No camera drew this frame: what the picture holds is an old frame.
            if (AntiAliasing) Raylib.ClearBackground(Raylib_cs.Color.Black);
            return;
        }
        if (AntiAliasing && _edgeFilter is { Valid: true } filter) filter.Draw(tex, window, overlay?.Picture, overlay?.Covered, overlay?.Columns ?? 0);
        // Render textures are stored bottom row first: the source rectangle flips them.
        else Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, -tex.Height), window, Vector2.Zero, 0f, Raylib_cs.Color.White);
    }

    private void FreeSceneTarget()
    {
        if (_scene.Id != 0) Raylib.UnloadRenderTexture(_scene);
        _scene = default;
    }

    private void Collect(Runtime runtime)
    {
        if (_collectedFrame == runtime.Time.FrameCount && ReferenceEquals(_collectedRuntime, runtime) && _inFrame) return;
        _collectedFrame = runtime.Time.FrameCount;
        _collectedRuntime = runtime;
        _dynamic.Clear();
        _static.Clear();
        var renderers = runtime.ComponentsOfType<MeshRenderer>();
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.IsActiveAndEnabled || r.Mesh is null) continue;
            // A mesh whose vertices carry their own finish draws on its own: a batch takes its look from one material.
            (r.Static && r.Mesh.Finishes is null ? _static : _dynamic).Add(r);
        }
        _staticsRuntime ??= runtime;
        _currentStatics = ReferenceEquals(_staticsRuntime, runtime) ? _statics : _otherStatics;
        _currentStatics.Update(_static);
        _mergeStill = ReferenceEquals(_currentStatics, _statics);
        if (_mergeStill) _still.Update(_dynamic, runtime.Time.FrameCount);
        _sprites.Clear();
        var sprites = runtime.ComponentsOfType<SpriteRenderer>();
        for (int i = 0; i < sprites.Count; i++)
            if (sprites[i].IsActiveAndEnabled && sprites[i].Sprite is not null) _sprites.Add(sprites[i]);
        _lines.Clear();
        var lines = runtime.ComponentsOfType<LineRenderer>();
        for (int i = 0; i < lines.Count; i++)
            if (lines[i].IsActiveAndEnabled && lines[i].Strips.Count > 0) _lines.Add(lines[i]);
        _light = null;
        var lights = runtime.ComponentsOfType<Light>();
        for (int i = 0; i < lights.Count && _light is null; i++)
            if (lights[i].IsActiveAndEnabled) _light = lights[i];
        _backdrop = null;
        var backdrops = runtime.ComponentsOfType<SkyBackdrop>();
        for (int i = 0; i < backdrops.Count && _backdrop is null; i++)
            if (backdrops[i].IsActiveAndEnabled) _backdrop = backdrops[i];
    }

    // ---- shadows ----

    /// <summary>
    /// The sun's shadow map. The level's merged geometry and every caster that has not moved are
    /// drawn into it and kept in a copy; its frame is snapped to a coarse grid, so it stays the
    /// same while the camera moves a few metres, and the still casters are drawn again only when
    /// the frame or those casters change. What moves (the player's car, traffic, something knocked
    /// over) is drawn over it every frame, after the copy has wiped the last frame's moving
    /// casters off the texels they covered.
    /// </summary>
    private void RenderShadows(Vector3 focus, Vector3 sunForward)
    {
        _shadowFrame = _frame;
        var shadow = _shadow!;
        bool keep = shadow.KeepsStill;
        var (view, proj) = shadow.Frame(focus, sunForward, keep ? 64 : 1);
        _lightViewProjection = view * proj;
        var frustum = new Frustum(_lightViewProjection);

        // Sort the casters into those that stand still and those that move, and find the texels that
        // the moving ones cover.
        var still = new HashCode();
        still.Add(_lightViewProjection);
        still.Add(_currentStatics);
        still.Add(_currentStatics!.RebuildCount);
        float half = shadow.Size * 0.5f;
        float texelsPerMetre = half / shadow.Extent;
        var covered = TexelBox.None;
        foreach (var r in _dynamic)
        {
            if (!r.CastShadows || IsTransparent(r.SharedMaterial)) continue;
            var world = r.Transform.LocalToWorld;
            bool moves = _casters.TryGetValue(r, out var seen) && (seen.Moves || seen.World != world);
            _casters[r] = (world, _frame, moves);
            if (!moves)
            {
                still.Add(r);
                still.Add((r.FarMesh ?? r.Mesh!).Id);
                continue;
            }
            var (c, radius) = Frustum.Sphere(_meshes.Get(r.FarMesh ?? r.Mesh!).Bounds, world);
            var ndc = Vector4.Transform(new Vector4(c, 1f), _lightViewProjection);
            float x = (ndc.X + 1f) * half, y = (ndc.Y + 1f) * half, reach = radius * texelsPerMetre + 2f;
            covered = covered.Union(new TexelBox((int)MathF.Floor(x - reach), (int)MathF.Floor(y - reach), (int)MathF.Ceiling(x + reach), (int)MathF.Ceiling(y + reach)));
        }
        if (_frame % 300 == 0) ForgetCasters();

        int signature = keep ? still.ToHashCode() | 1 : 0;
        bool onCpu = keep && shadow.DrawsMovingOnCpu;
        var wipe = _movingDrawn;
        if (signature == 0 || signature != _stillSignature)
        {
            _stillSignature = signature;
            PhaseTimes.Count("still shadow casters drawn");
            DrawCasters(shadow, view, proj, frustum, still: true, moving: !keep, clear: true);
            if (keep) shadow.KeepStill();
            wipe = TexelBox.None;
        }
        else if (!_movingDrawn.Empty && !onCpu)
        {
            shadow.RestoreStill(_movingDrawn.X0, _movingDrawn.Y0, _movingDrawn.X1, _movingDrawn.Y1);
        }
        _movingDrawn = keep ? covered : TexelBox.None;
        if (onCpu) DrawMovingCastersOnCpu(shadow, frustum, covered.Union(wipe));
        else if (keep && !covered.Empty) DrawCasters(shadow, view, proj, frustum, still: false, moving: true, clear: false);
    }

    private readonly CasterDepths _casterDepths = new();

    // The moving casters over the still picture, on the CPU, across the texels they cover now and
    // those they covered last frame (wiped back to the still picture), sent to the map in one go.
    private void DrawMovingCastersOnCpu(ShadowMap map, Frustum frustum, TexelBox region)
    {
        int x0 = Math.Max(0, region.X0), y0 = Math.Max(0, region.Y0), x1 = Math.Min(map.Size, region.X1), y1 = Math.Min(map.Size, region.Y1);
        if (x1 <= x0 || y1 <= y0) return;
        _casterDepths.Begin(x0, y0, x1, y1);
        map.ReadStill(x0, y0, x1 - x0, y1 - y0, _casterDepths.Texels);

        foreach (var r in _dynamic)
        {
            if (!IsMovingCaster(r)) continue;
            var mesh = r.FarMesh ?? r.Mesh!;
            var world = r.Transform.LocalToWorld;
            var (centre, radius) = Frustum.Sphere(_meshes.Get(mesh).Bounds, world);
            if (!frustum.Sees(centre, radius)) continue;
            _casterDepths.Draw(mesh, world * _lightViewProjection, map.Size);
        }
        map.Upload(_casterDepths);
    }

    private bool IsMovingCaster(MeshRenderer r) =>
        r.CastShadows && !IsTransparent(r.SharedMaterial) && _casters.TryGetValue(r, out var seen) && seen.Moves;

    private void DrawCasters(ShadowMap map, Matrix4x4 view, Matrix4x4 proj, Frustum frustum, bool still, bool moving, bool clear)
    {
        Raylib.BeginTextureMode(map.Target);
        if (clear) Rlgl.ClearScreenBuffers();
        Begin3D(view, proj);
        Rlgl.DisableBackfaceCulling();
        try
        {
            if (still)
            {
                foreach (var b in _currentStatics!.Batches)
                {
                    if (!b.CastShadows || IsTransparent(b.Material)) continue;
                    if (!frustum.Sees(b.Mesh.Bounds.Center, (b.Mesh.Bounds.Size * 0.5f).Length())) continue;
                    foreach (var part in b.Mesh.Parts) Draw(part, _shaders.DepthMaterial, Matrix4x4.Identity);
                }
            }
            foreach (var r in _dynamic)
            {
                if (!r.CastShadows || IsTransparent(r.SharedMaterial)) continue;
                if (IsMovingCaster(r) ? !moving : !still) continue;
                var gpu = _meshes.Get(r.FarMesh ?? r.Mesh!);
                var world = r.Transform.LocalToWorld;
                var (centre, radius) = Frustum.Sphere(gpu.Bounds, world);
                if (!frustum.Sees(centre, radius)) continue;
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

    /// <summary>Drops the casters not seen for a while (a level left behind).</summary>
    private void ForgetCasters()
    {
        List<MeshRenderer>? gone = null;
        foreach (var (r, seen) in _casters)
            if (_frame - seen.Seen > 120) (gone ??= new()).Add(r);
        if (gone is not null) foreach (var r in gone) _casters.Remove(r);
    }

    /// <summary>A rectangle of texels, from (X0, Y0) up to but not including (X1, Y1).</summary>
    private readonly record struct TexelBox(int X0, int Y0, int X1, int Y1)
    {
        public static readonly TexelBox None = new(int.MaxValue, int.MaxValue, int.MinValue, int.MinValue);

        public bool Empty => X1 <= X0 || Y1 <= Y0;

        public TexelBox Union(TexelBox o) => new(Math.Min(X0, o.X0), Math.Min(Y0, o.Y0), Math.Max(X1, o.X1), Math.Max(Y1, o.Y1));
    }

    // ---- surfaces ----

    private void DrawOpaque(Engine.Camera camera, Engine.RenderTexture? into, Frustum frustum, bool shadows, Vector3 eye)
    {
        _transparent.Clear();
        _opaque.Clear();
        foreach (var r in _dynamic)
        {
            if (!camera.CullingMask.Contains(r.SceneObject.Layer)) continue;
            if (_mergeStill && _still.Holds(r)) continue;
            var m = r.SharedMaterial ?? s_defaultMaterial;
            if (into is not null && ReferenceEquals(m.Reflection, into)) continue;
            var gpu = _meshes.Get(r.Mesh!);
            var world = r.Transform.LocalToWorld;
            var (c, radius) = Frustum.Sphere(gpu.Bounds, world);
            if (!frustum.Sees(c, radius)) continue;
            float distance = Vector3.DistanceSquared(c, eye);
            if (IsTransparent(m))
            {
                _transparent.Add((distance, r, world));
                continue;
            }
            _opaque.Add((distance, r, world));
        }
        // Nearest first, the level's merged geometry (the ground above all) after: what a nearer
        // surface hides fails the depth test before it is shaded.
        _opaque.Sort((a, b) => a.Distance.CompareTo(b.Distance));
        // Solid surfaces cover what lies behind them: blending would read every pixel back only to
        // keep none of it.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        // A software GL starts shading only what it has been handed: handing it the nearer half of
        // the picture's solid draws lets its threads shade those while this one sends the rest,
        // where they would wait idle until the edge filter asks for the whole picture.
        _flushAfter = into is null ? (_opaque.Count + (_mergeStill ? _still.Batches.Count : 0) + _currentStatics!.Batches.Count) / 2 : 0;
        try
        {
            foreach (var (distance, r, world) in _opaque)
            {
                var gpu = r.FarMesh is { } far && DrawsFar(r, distance) ? _meshes.Get(far) : _meshes.Get(r.Mesh!);
                DrawRenderer(gpu, r.SharedMaterial ?? s_defaultMaterial, world, shadows, into);
                CountTowardsFlush();
            }
            if (_mergeStill) DrawBatches(_still.Batches, camera, into, frustum, shadows);
            DrawBatches(_currentStatics!.Batches, camera, into, frustum, shadows);
        }
        finally
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableColorBlend();
        }
    }

    private void DrawBatches(IReadOnlyList<StaticBatches.Batch> batches, Engine.Camera camera, Engine.RenderTexture? into, Frustum frustum, bool shadows)
    {
        foreach (var b in batches)
        {
            if (!camera.CullingMask.Contains(b.Layer)) continue;
            var m = b.Material ?? s_defaultMaterial;
            if (into is not null && ReferenceEquals(m.Reflection, into)) continue;
            if (!frustum.Sees(b.Mesh.Bounds.Center, (b.Mesh.Bounds.Size * 0.5f).Length())) continue;
            var variant = Prepare(m, shadows, into, b.Mesh.Tinted, b.Mesh.Finished);
            foreach (var part in b.Mesh.Parts) Draw(part, variant.Material, Matrix4x4.Identity);
            CountTowardsFlush();
        }
    }

    // Draws of the solid pass left before it is handed to the GL; none when zero.
    private int _flushAfter;
    private static bool s_canFlush = true;

    private void CountTowardsFlush()
    {
        if (_flushAfter <= 0 || --_flushAfter > 0 || !s_canFlush) return;
        Rlgl.DrawRenderBatchActive();
        try
        {
            GlFlush();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            s_canFlush = false;
        }
    }

    [LibraryImport("libGL.so.1", EntryPoint = "glFlush")]
    private static partial void GlFlush();

    private void DrawTransparent(Engine.Camera camera, Engine.RenderTexture? into, bool shadows, Vector3 eye)
    {
        if (_transparent.Count == 0) return;
        _transparent.Sort((a, b) => b.Distance.CompareTo(a.Distance));
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        try
        {
            foreach (var (_, r, world) in _transparent)
                if (r.Mesh is { } mesh) DrawRenderer(_meshes.Get(Far(r, world, eye) ?? mesh), r.SharedMaterial ?? s_defaultMaterial, world, shadows, into);
        }
        finally
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthMask();
        }
    }

    private Engine.Mesh? Far(MeshRenderer r, Matrix4x4 world, Vector3 eye) =>
        r.FarMesh is { } far && DrawsFar(r, Vector3.DistanceSquared(Vector3.Transform(far.Bounds.Center, world), eye)) ? far : null;

    /// <summary>Whether a renderer this far from the camera (squared), under this pass's field of view, draws its lighter mesh.</summary>
    private bool DrawsFar(MeshRenderer r, float distanceSquared) => distanceSquared * _farZoomSquared >= r.FarDistance * r.FarDistance;

    // The field of view the lighter meshes' distances are chosen for (the driving camera's).
    private const float ReferenceFieldOfView = 55f;
    private float _farZoomSquared = 1f;

    private void DrawRenderer(GpuMesh gpu, Engine.Material m, Matrix4x4 world, bool shadows, Engine.RenderTexture? into)
    {
        var variant = Prepare(m, shadows, into, gpu.Tinted, gpu.Finished);
        bool mirrored = world.GetDeterminant() < 0f;
        if (mirrored) Rlgl.SetCullFace(0);
        foreach (var part in gpu.Parts) Draw(part, variant.Material, world);
        if (mirrored) Rlgl.SetCullFace(1);
    }

    private LitVariant Prepare(Engine.Material m, bool shadows, Engine.RenderTexture? into, bool tinted, bool finished)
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
        var albedo = _textures.Get(m.Texture);
        var variant = _shaders.Get(shadows, reflect, albedo is not null, glass: m.SkyReflection > 0f, tinted, finished, PictureBook.PatternOf(m.Texture));
        variant.SetSurface(m, albedo ?? TextureLibrary.White, reflection);
        return variant;
    }

    private void Draw(Raylib_cs.Mesh part, Raylib_cs.Material material, Matrix4x4 world)
    {
        Raylib.DrawMesh(part, material, Space.ToRaylib(world));
        DrawCalls++;
        Triangles += part.TriangleCount;
    }

    private static bool IsTransparent(Engine.Material? m) => m is not null && m.Color.A < 0.999f;

    // ---- lines on the ground ----

    private void DrawLines(Engine.Camera camera)
    {
        if (_lines.Count == 0) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        // First faintly through whatever stands in front (the car's own body hides the lines
        // behind it from the chase view), then fully where the ground is in sight.
        Rlgl.DisableDepthTest();
        DrawLineQuads(camera, 0.3f);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
        DrawLineQuads(camera, 1f);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    private void DrawLineQuads(Engine.Camera camera, float opacity)
    {
        foreach (var l in _lines)
        {
            if (!camera.CullingMask.Contains(l.SceneObject.Layer)) continue;
            float half = l.Width * 0.5f;
            foreach (var strip in l.Strips)
            {
                var pts = strip.Points;
                if (pts.Count < 2) continue;
                var col = Colors.ToRaylib(strip.Color.WithAlpha(strip.Color.A * opacity));
                Rlgl.Begin(DrawMode.Quads);
                Rlgl.Color4ub(col.R, col.G, col.B, col.A);
                for (int i = 0; i + 1 < pts.Count; i++)
                {
                    var a = pts[i];
                    var b = pts[i + 1];
                    var along = new Vector3(b.X - a.X, 0f, b.Z - a.Z);
                    if (along.LengthSquared() < 1e-10f) continue;
                    along = Vector3.Normalize(along);
                    // Across the line in the ground plane; each quad reaches half a width into its neighbours so the joins have no gaps.
                    var across = new Vector3(-along.Z, 0f, along.X) * half;
                    var a0 = a - along * half;
                    var b0 = b + along * half;
                    Rlgl.Vertex3f(a0.X - across.X, a0.Y, a0.Z - across.Z);
                    Rlgl.Vertex3f(a0.X + across.X, a0.Y, a0.Z + across.Z);
                    Rlgl.Vertex3f(b0.X + across.X, b0.Y, b0.Z + across.Z);
                    Rlgl.Vertex3f(b0.X - across.X, b0.Y, b0.Z - across.Z);
                }
                Rlgl.End();
            }
        }
    }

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

    /// <summary>
    /// The sky's gradient down to the horizon, then the sun, clouds and skyline, all at the far
    /// plane and tested against the depth the solid surfaces left: the sky is shaded only where
    /// nothing stands in front of it, and nothing is drawn twice.
    /// </summary>
    private void DrawSkyBehind(Vector3 eye, Vector3 forward, Matrix4x4 viewProj, int w, int h, Engine.Color top, Engine.Color horizon, Vector3 towardsSun)
    {
        Raylib.BeginShaderMode(_sky.Shader);
        Rlgl.EnableDepthTest();
        Rlgl.DisableDepthMask();
        try
        {
            PaintSky(eye, forward, viewProj, w, h, top, horizon, towardsSun);
            Rlgl.DrawRenderBatchActive();
        }
        finally
        {
            Raylib.EndShaderMode();
            Rlgl.EnableDepthMask();
            Rlgl.DisableDepthTest();
        }
    }

    private void PaintSky(Vector3 eye, Vector3 forward, Matrix4x4 viewProj, int w, int h, Engine.Color top, Engine.Color horizon, Vector3 towardsSun)
    {
        var flat = new Vector3(forward.X, 0f, forward.Z);
        float horizonY;
        if (flat.LengthSquared() < 1e-6f) horizonY = forward.Y < 0 ? -1f : h + 1f;
        else horizonY = Space.WorldToWindow(eye + Vector3.Normalize(flat) * 5000f, viewProj, w, h)?.Y ?? (forward.Y < 0 ? -1f : h + 1f);
        // Where the sky's shader cannot be had, this is drawn before the solid surfaces, under them.
        if (horizonY > 0f) Raylib.DrawRectangleGradientV(0, 0, w, (int)MathF.Min(horizonY, h), Colors.ToRaylib(top), Colors.ToRaylib(horizon));
        SkyDecor.Draw(eye, viewProj, w, h, towardsSun, horizon, _backdrop);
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
        _otherStatics.Dispose();
        _still.Dispose();
        _meshes.Dispose();
        foreach (var t in _targets.Values) Raylib.UnloadRenderTexture(t.Texture);
        _targets.Clear();
        FreeSceneTarget();
        _edgeFilter?.Dispose();
        _shadow?.Dispose();
        _interfaceCache.Dispose();
        _interface.Dispose();
        _textures.Dispose();
        _shaders.Dispose();
        _sky.Dispose();
    }

    private sealed class Target(RenderTexture2D texture)
    {
        public RenderTexture2D Texture { get; } = texture;
        public long LastUsed { get; set; }

        /// <summary>True once a material has shown this texture as its reflection.</summary>
        public bool IsReflection { get; set; }
    }
}
