using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Curbside.Desktop;

/// <summary>
/// The sun's depth map: a framebuffer with only a depth texture (raylib's render textures have
/// none), rendered from an orthographic view along the sun over the area around the camera.
/// </summary>
internal sealed partial class ShadowMap : IDisposable
{
    private const uint GlTexture2D = 0x0DE1;
    private const uint GlTextureCompareMode = 0x884C;
    private const uint GlTextureCompareFunc = 0x884D;
    private const int GlCompareRefToTexture = 0x884E;
    private const int GlLessOrEqual = 0x0203;
    private const uint GlTextureMagFilter = 0x2800;
    private const uint GlTextureMinFilter = 0x2801;
    private const uint GlTextureWrapS = 0x2802;
    private const uint GlTextureWrapT = 0x2803;
    private const int GlLinear = 0x2601;
    private const int GlClampToEdge = 0x812F;

    private RenderTexture2D _target;

    // raylib's GL layer has no call for the depth comparison; the GL library has, for the bound context.
    [LibraryImport("libGL.so.1", EntryPoint = "glTexParameteri")]
    private static partial void GlTexParameteri(uint target, uint name, int value);

    [LibraryImport("libGL.so.1", EntryPoint = "glCopyImageSubData")]
    private static partial void GlCopyImageSubData(uint source, uint sourceTarget, int sourceLevel, int sourceX, int sourceY, int sourceZ,
        uint destination, uint destinationTarget, int destinationLevel, int destinationX, int destinationY, int destinationZ, int width, int height, int depth);

    [LibraryImport("libGL.so.1", EntryPoint = "glGetIntegerv")]
    private static partial void GlGetIntegerv(uint name, out int value);

    private const uint GlMajorVersion = 0x821B;
    private const uint GlMinorVersion = 0x821C;

    public ShadowMap(int size)
    {
        Size = size;
        _target = new RenderTexture2D { Id = Rlgl.LoadFramebuffer() };
        Rlgl.EnableFramebuffer(_target.Id);
        uint depth = Rlgl.LoadTextureDepth(size, size, false);
        // 16 bits of depth are plenty for the sun's short box (the comparison's bias is fifty steps)
        // and halve what every shaded pixel reads from the map.
        _depth16 = Depth16(depth, size);
        Rlgl.FramebufferAttach(_target.Id, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        Valid = Rlgl.FramebufferComplete(_target.Id);
        if (!Valid && _depth16)
        {
            // A GL that cannot draw into it: back to the depth raylib makes.
            Rlgl.UnloadTexture(depth);
            depth = Rlgl.LoadTextureDepth(size, size, false);
            _depth16 = false;
            Rlgl.FramebufferAttach(_target.Id, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
            Valid = Rlgl.FramebufferComplete(_target.Id);
        }
        Rlgl.DisableFramebuffer();
        // The viewport of a texture mode comes from the colour texture's size.
        _target.Texture = new Texture2D { Id = 0, Width = size, Height = size, Mipmaps = 1 };
        _target.Depth = new Texture2D { Id = depth, Width = size, Height = size, Mipmaps = 1, Format = (PixelFormat)19 };
        HardwareCompare = Valid && EnableComparison(depth);
        if (Valid && CanCopy())
        {
            _still = Rlgl.LoadTextureDepth(size, size, false);
            // The copy must hold depth as the map does.
            if (_still != 0 && _depth16 && !Depth16(_still, size))
            {
                Rlgl.UnloadTexture(_still);
                _still = 0;
            }
            if (_still == 0) Engine.Log.Warning("The shadow map's copy of its still casters could not be made; every caster is drawn every frame.");
            // With 16-bit depths the moving casters are drawn on the CPU over a copy of the still
            // texels: a pass of the GL's own into the map would make the next pass wait for it.
            else DrawsMovingOnCpu = _depth16 && CanReadBack();
        }
    }

    // A copy of the map with only the casters that stand still, to wipe moving casters off the map.
    private uint _still;

    /// <summary>
    /// True when the map keeps a copy of its still casters: moving casters can then be drawn over
    /// it every frame and wiped off again, instead of the whole map being drawn anew.
    /// </summary>
    public bool KeepsStill => _still != 0;

    /// <summary>Saves the whole map as the picture of what stands still.</summary>
    public void KeepStill() => Copy(_target.Depth.Id, _still, 0, 0, Size, Size);

    /// <summary>
    /// True when the moving casters are drawn on the CPU over the still picture's texels (a 16-bit
    /// map with a still copy); false when the GL draws them.
    /// </summary>
    public bool DrawsMovingOnCpu { get; }

    /// <summary>Reads a rectangle of the still picture's depths, row by row from its bottom.</summary>
    public unsafe void ReadStill(int x, int y, int width, int height, Span<ushort> into)
    {
        Rlgl.DrawRenderBatchActive();
        int alignment = RowsOfShorts(GlPackAlignment);
        fixed (ushort* p = into) GlGetTextureSubImage(_still, 0, x, y, 0, width, height, 1, GlDepthComponent, GlUnsignedShort, width * height * 2, (nint)p);
        GlPixelStorei(GlPackAlignment, alignment);
    }

    /// <summary>Writes a rectangle of drawn depths into the map.</summary>
    public unsafe void Upload(CasterDepths depths)
    {
        Rlgl.DrawRenderBatchActive();
        int alignment = RowsOfShorts(GlUnpackAlignment);
        Rlgl.EnableTexture(_target.Depth.Id);
        fixed (ushort* p = depths.Texels) GlTexSubImage2D(GlTexture2D, 0, depths.X0, depths.Y0, depths.Width, depths.Height, GlDepthComponent, GlUnsignedShort, (nint)p);
        Rlgl.DisableTexture();
        GlPixelStorei(GlUnpackAlignment, alignment);
    }

    // Rows of 16-bit depths start on any even byte: sets the alignment for one transfer and
    // returns the one before, to put back after it.
    private static int RowsOfShorts(uint which)
    {
        GlGetIntegerv(which, out int before);
        GlPixelStorei(which, 2);
        return before;
    }

    [LibraryImport("libGL.so.1", EntryPoint = "glTexSubImage2D")]
    private static partial void GlTexSubImage2D(uint target, int level, int x, int y, int width, int height, uint format, uint type, nint data);

    [LibraryImport("libGL.so.1", EntryPoint = "glGetTextureSubImage")]
    private static partial void GlGetTextureSubImage(uint texture, int level, int x, int y, int z, int width, int height, int depth, uint format, uint type, int bufSize, nint data);

    [LibraryImport("libGL.so.1", EntryPoint = "glPixelStorei")]
    private static partial void GlPixelStorei(uint name, int value);

    private const uint GlUnpackAlignment = 0x0CF5, GlPackAlignment = 0x0D05;

    /// <summary>Puts back the still picture over a rectangle of texels, wiping what moved there.</summary>
    public void RestoreStill(int x0, int y0, int x1, int y1)
    {
        x0 = Math.Max(0, x0);
        y0 = Math.Max(0, y0);
        x1 = Math.Min(Size, x1);
        y1 = Math.Min(Size, y1);
        if (x1 > x0 && y1 > y0) Copy(_still, _target.Depth.Id, x0, y0, x1 - x0, y1 - y0);
    }

    private static void Copy(uint from, uint to, int x, int y, int w, int h)
    {
        Rlgl.DrawRenderBatchActive();
        GlCopyImageSubData(from, GlTexture2D, 0, x, y, 0, to, GlTexture2D, 0, x, y, 0, w, h, 1);
    }

    /// <summary>Copying between textures is core from GL 4.3 on.</summary>
    private static bool CanCopy() => Environment.GetEnvironmentVariable("CURBSIDE_SHADOW_COPY") != "0" && GlAtLeast(4, 3);

    /// <summary>Reading a rectangle of a texture back is core from GL 4.5 on.</summary>
    private static bool CanReadBack() => Environment.GetEnvironmentVariable("CURBSIDE_SHADOW_CPU") != "0" && GlAtLeast(4, 5);

    private static bool GlAtLeast(int wantMajor, int wantMinor)
    {
        try
        {
            GlGetIntegerv(GlMajorVersion, out int major);
            GlGetIntegerv(GlMinorVersion, out int minor);
            return major > wantMajor || (major == wantMajor && minor >= wantMinor);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    /// <summary>
    /// True when the map compares depths as it is sampled, with a linear filter: one read gives
    /// a filtered shadow where the plain map needs a loop of reads.
    /// </summary>
    public bool HardwareCompare { get; }

    [LibraryImport("libGL.so.1", EntryPoint = "glTexImage2D")]
    private static partial void GlTexImage2D(uint target, int level, int internalFormat, int width, int height, int border, uint format, uint type, nint data);

    private const int GlDepthComponent16 = 0x81A5;
    private const uint GlDepthComponent = 0x1902, GlUnsignedShort = 0x1403;

    // Whether the map holds 16-bit depth (its copy must hold the same).
    private readonly bool _depth16;

    /// <summary>Gives the depth texture <paramref name="id"/> 16-bit storage; false when the GL's own calls are not to be had.</summary>
    private static bool Depth16(uint id, int size)
    {
        if (Environment.GetEnvironmentVariable("CURBSIDE_SHADOW_DEPTH16") == "0") return false;
        try
        {
            Rlgl.EnableTexture(id);
            GlTexImage2D(GlTexture2D, 0, GlDepthComponent16, size, size, 0, GlDepthComponent, GlUnsignedShort, 0);
            Rlgl.DisableTexture();
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            Rlgl.DisableTexture();
            return false;
        }
    }

    private static bool EnableComparison(uint depth)
    {
        if (Environment.GetEnvironmentVariable("CURBSIDE_SHADOW_COMPARE") == "0") return false;
        try
        {
            Rlgl.EnableTexture(depth);
            GlTexParameteri(GlTexture2D, GlTextureCompareMode, GlCompareRefToTexture);
            GlTexParameteri(GlTexture2D, GlTextureCompareFunc, GlLessOrEqual);
            GlTexParameteri(GlTexture2D, GlTextureMagFilter, GlLinear);
            GlTexParameteri(GlTexture2D, GlTextureMinFilter, GlLinear);
            GlTexParameteri(GlTexture2D, GlTextureWrapS, GlClampToEdge);
            GlTexParameteri(GlTexture2D, GlTextureWrapT, GlClampToEdge);
            Rlgl.DisableTexture();
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    public int Size { get; }

    public bool Valid { get; }

    public RenderTexture2D Target => _target;

    public Texture2D DepthTexture => _target.Depth;

    /// <summary>Half the side of the square the map covers, in metres.</summary>
    public float Extent { get; set; } = 32f;

    /// <summary>
    /// The sun's view and projection for an area centred near <paramref name="focus"/>. The
    /// centre is snapped to a grid of <paramref name="step"/> texels across the sun and eight
    /// metres along it, so shadow edges do not crawl while the camera moves, and (with a coarse
    /// step) the frame stays exactly the same while the camera moves a little.
    /// </summary>
    public (Matrix4x4 View, Matrix4x4 Projection) Frame(Vector3 focus, Vector3 sunForward, int step = 1) => Frame(focus, sunForward, Extent, Size, step);

    /// <summary>The frame of a map of <paramref name="size"/> texels covering twice <paramref name="extent"/> metres a side.</summary>
    public static (Matrix4x4 View, Matrix4x4 Projection) Frame(Vector3 focus, Vector3 sunForward, float extent, int size, int step)
    {
        var rotation = SunRotation(sunForward);
        // Snapped in the sun's own axes, measured from the world's origin.
        var axes = Space.View(Vector3.Zero, rotation);
        var f = Vector3.Transform(focus, axes);
        float grid = Math.Max(1, step) * 2f * extent / size;
        const float depthGrid = 8f;
        var snapped = new Vector3(MathF.Round(f.X / grid) * grid, MathF.Round(f.Y / grid) * grid, MathF.Round(f.Z / depthGrid) * depthGrid);
        Matrix4x4.Invert(axes, out var toWorld);
        var centre = Vector3.Transform(snapped, toWorld);
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        var view = Space.View(centre - forward * Back, rotation);
        return (view, Space.Orthographic(-extent, extent, -extent, extent, 1f, Back * 2f));
    }

    /// <summary>The sun's rotation for a light shining along <paramref name="sunForward"/>.</summary>
    public static Quaternion SunRotation(Vector3 sunForward)
    {
        var forward = Vector3.Normalize(sunForward);
        var up = MathF.Abs(forward.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        return Engine.Rotation.LookRotation(forward, up);
    }

    private const float Back = 120f;

    public void Dispose()
    {
        if (_target.Depth.Id != 0) Rlgl.UnloadTexture(_target.Depth.Id);
        if (_still != 0) Rlgl.UnloadTexture(_still);
        _still = 0;
        if (_target.Id != 0) Rlgl.UnloadFramebuffer(_target.Id);
        _target = default;
    }
}
