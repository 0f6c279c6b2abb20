using System.Numerics;
using Curbside.Engine;

namespace Curbside.Game;

/// <summary>
/// The reflective floor: after the camera it sits on has rendered, the scene is rendered once more
/// from a mirrored camera into a half-size texture, which the floor's material <see cref="Mat"/>
/// blends in by screen position.
/// </summary>
/// <remarks>
/// The mirrored camera keeps a rotation (its up is mirrored too, so it is rolled half a turn
/// rather than reflected): triangle winding is unchanged, and the picture it takes is the
/// reflection seen from the main camera mirrored left to right. The floor samples it at
/// (1 − u, v) of its screen position.
/// </remarks>
public sealed class ReflectionManager : Behaviour
{
    public Camera? MainCamera;
    public SceneObject? PlaneSurface;
    public Material? Mat;
    public SceneObject? ReflectionCamera;
    public RenderTexture? m_rendertexture;

    /// <summary>Never created: the reflection reaches the screen through <see cref="Mat"/> instead.</summary>
    public RenderTexture? Final;

    private Camera? _mirror;
    private bool _rendering;

    /// <summary>Runs once, when the script first starts: makes the mirrored camera and its texture (sized for the screen as it is now).</summary>
    protected override void OnStart()
    {
        ReflectionCamera = Runtime.CreateObject("ReflectionCamera");
        _mirror = ReflectionCamera.AddComponent<Camera>();
        _mirror.Enabled = false; // renders only when asked
        m_rendertexture = new RenderTexture((int)(Runtime.Platform.ScreenWidth * 0.5f), (int)(Runtime.Platform.ScreenHeight * 0.5f))
        {
            DepthBits = 24,
            AnisotropicLevel = 0,
            Filter = TextureFilter.Point,
            MipMaps = true,
            AutoGenerateMips = true,
        };
    }

    /// <summary>Runs each time the camera on this object has rendered.</summary>
    protected override void OnAfterRender(Camera camera)
    {
        // The mirrored camera's own render must never start another reflection.
        if (_rendering || camera == _mirror) return;
        // Reflections switched off in the settings: the floor draws plain, and the mirror pass is saved.
        if (!GameSettings.Of(Runtime).IsOn(Settings.Reflections))
        {
            if (Mat is not null) Mat.Reflection = null;
            return;
        }
        RenderReflection();
    }

    /// <summary>Renders the mirrored view into <see cref="m_rendertexture"/> and hands it to the floor's material.</summary>
    public void RenderReflection()
    {
        if (_rendering) return;
        if (!MainCamera.Exists() || !PlaneSurface.Exists() || !_mirror.Exists() || m_rendertexture is null) return;
        _rendering = true;
        try
        {
            _mirror!.CopyFrom(MainCamera!);

            var main = MainCamera!.Transform;
            var plane = PlaneSurface!.Transform;
            Vector3 up = Mirror(plane, main.Up);
            Vector3 forward = Mirror(plane, main.Forward);
            Vector3 position = Mirror(plane, main.Position);

            // Keep only what lies above the mirror plane (through the origin, like the mirror itself),
            // so nothing under the floor shows in the reflection.
            _mirror.ClipPlane = new Vector4(Vector3.Normalize(plane.Up), 0f);

            var mirrorTransform = _mirror.Transform;
            mirrorTransform.Position = position;
            mirrorTransform.LookAt(position + forward, up);

            _mirror.TargetTexture = m_rendertexture;
            _mirror.Render();

            // The material draws the texture into the floor, blended by its reflection strength;
            // there is no separate final picture to copy to the screen.
            if (Mat is not null) Mat.Reflection = m_rendertexture;
        }
        finally
        {
            _rendering = false;
        }
    }

    /// <summary>
    /// Mirrors a vector through the plane object's orientation: into its local frame as a
    /// direction, local Y negated, and back. Positions go through the same path, so the mirror
    /// passes through the world origin whatever the plane's own position.
    /// </summary>
    public static Vector3 Mirror(Transform plane, Vector3 v)
    {
        // Rotation alone: the plane's scale would cancel out on the way back anyway, and a floor
        // flattened to a Y scale of 0 would otherwise lose the very component being mirrored.
        Vector3 local = plane.InverseTransformDirection(v);
        local.Y = -local.Y;
        return plane.TransformDirection(local);
    }
}
