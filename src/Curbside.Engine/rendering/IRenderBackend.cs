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

    public void Render(Runtime runtime)
    {
        foreach (var cam in runtime.FindObjectsOfType<Camera>().Where(c => c.IsActiveAndEnabled).OrderBy(c => c.Depth))
        {
            RenderCamera(runtime, cam);
            runtime.RaiseAfterRender(cam);
        }
        _ui.BeginFrame(runtime);
        runtime.RunInterfacePass(_ui);
    }

    public void RenderCamera(Runtime runtime, Camera camera)
    {
        if (camera.TargetTexture is { } t) t.LastRenderedFrame = runtime.Time.FrameCount;
    }
}
