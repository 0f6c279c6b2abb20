using System.Numerics;
using Curbside.Engine;

namespace Curbside.Game;

/// <summary>
/// The gameplay camera's opening move (its animator): while enabled, a short glide from high above
/// and far behind the car down to the driving camera's rest place behind it. The level play
/// controller switches it off as the level starts; the driving camera's damping then carries the
/// view on from wherever the glide left it, so stopping it at any moment looks smooth.
/// </summary>
public sealed class CameraIntro : Behaviour
{
    /// <summary>What the glide looks at; the driving camera's pivot when not set.</summary>
    public Transform? Target;

    /// <summary>Where the glide starts, relative to the target along its heading: height above and distance behind.</summary>
    public float startHeight = 14f;
    public float startDistance = 18f;

    /// <summary>Where it ends when there is no driving camera to take the place from.</summary>
    public float endHeight = 3f;
    public float endDistance = 7f;

    /// <summary>Length of the glide in seconds.</summary>
    public float duration = 2f;

    private float _elapsed;

    public float Progress => duration <= 0f ? 1f : Math.Clamp(_elapsed / duration, 0f, 1f);

    /// <summary>Runs each time the animator is switched on: the glide starts from the top.</summary>
    protected override void OnEnabled() => _elapsed = 0f;

    /// <summary>Runs every frame while enabled, after all per-frame work.</summary>
    protected override void OnLateStep()
    {
        var driving = SceneObject.GetComponent<CameraControl>();
        if (driving is not null && driving.IsActiveAndEnabled) return; // the driving camera has the view
        var look = Target is { SceneObject.IsDestroyed: false } ? Target : driving?.target;
        if (look is not { SceneObject.IsDestroyed: false }) return;

        float endH = endHeight, endD = endDistance;
        if (driving is not null && (driving.backCameraDistance != 0 || driving.backCameraHeight != 0))
        {
            endH = driving.backCameraHeight;
            endD = driving.backCameraDistance;
        }

        float p = Progress;
        float eased = p * p * (3f - 2f * p);
        float h = startHeight + (endH - startHeight) * eased;
        float d = startDistance + (endD - startDistance) * eased;

        Vector3 heading = Vector3.Transform(Rotation.Forward, Rotation.Euler(0f, look.EulerAngles.Y, 0f));
        Vector3 pivot = look.Position;
        Transform.Position = pivot - heading * d + Vector3.UnitY * h;
        Transform.LookAt(pivot);
        _elapsed += Time.FrameTime;
    }
}
