namespace Curbside.Engine;

/// <summary>
/// Draws the runtime's scene and interface. The desktop provides one; headless runs use
/// <see cref="NullRenderer"/>, which draws nothing but still runs the after-render callbacks and
/// the interface pass, so the game behaves the same with or without a window.
/// </summary>
public interface IRenderBackend
{
    /// <summary>Draws a frame: every enabled camera by depth, after-render callbacks, then the interface.</summary>
    void Render(Runtime runtime);

    /// <summary>Draws one camera now, into its target texture or onto the screen.</summary>
    void RenderCamera(Runtime runtime, Camera camera);
}

public sealed class NullRenderer : IRenderBackend
{
    public static readonly NullRenderer Instance = new();

    private readonly ImmediateInterface _ui = new();

    // One shared renderer may serve runtimes on several threads (tests): each thread sorts its own cameras.
    [ThreadStatic]
    private static List<Camera>? t_cameras;

    public void Render(Runtime runtime)
    {
        var cameras = t_cameras ??= new List<Camera>();
        CamerasByDepth(runtime, cameras);
        foreach (var cam in cameras)
        {
            RenderCamera(runtime, cam);
            runtime.RaiseAfterRender(cam);
        }
        cameras.Clear();
        _ui.BeginFrame(runtime);
        runtime.RunInterfacePass(_ui);
    }

    public void RenderCamera(Runtime runtime, Camera camera)
    {
        if (camera.TargetTexture is { } t) t.LastRenderedFrame = runtime.Time.FrameCount;
    }

    /// <summary>The enabled cameras, by depth (equal depths in creation order), into <paramref name="into"/>.</summary>
    public static void CamerasByDepth(Runtime runtime, List<Camera> into)
    {
        into.Clear();
        var cameras = runtime.ComponentsOfType<Camera>();
        for (int k = 0; k < cameras.Count; k++)
        {
            var c = cameras[k];
            if (!c.IsActiveAndEnabled) continue;
            int i = into.Count;
            while (i > 0 && into[i - 1].Depth > c.Depth) i--;
            into.Insert(i, c);
        }
    }
}
