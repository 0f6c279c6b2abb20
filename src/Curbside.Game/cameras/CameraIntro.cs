using System.Numerics;
using Curbside.Engine;

namespace Curbside.Game;

/// <summary>
/// The gameplay camera's opening move (its animator): while enabled, a short glide that swings
/// down from high above and to one side of the car to the driving camera's rest place behind it.
/// The glide keeps the rest distance and changes only height and yaw, the two things the driving
/// camera damps, so when the level play controller switches the intro off (as early as the frame
/// after the level starts) the driving camera carries the same swing on without a jump.
/// </summary>
public sealed class CameraIntro : Behaviour
{
    /// <summary>What the glide looks at; the driving camera's pivot when not set.</summary>
    public Transform? Target;

    /// <summary>Height above the target where the glide starts.</summary>
    public float startHeight = 12f;

    /// <summary>How far round from straight behind the glide starts, degrees.</summary>
    public float startYawOffset = 45f;

    /// <summary>Rest place used when there is no driving camera to take it from.</summary>
    public float restHeight = 3f;
    public float restDistance = 7f;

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

        float height = restHeight, distance = restDistance;
        if (driving is not null && (driving.backCameraDistance != 0 || driving.backCameraHeight != 0))
        {
            height = driving.backCameraHeight;
            distance = driving.backCameraDistance;
        }

        float p = GameSettings.ReducedMotion(Runtime) ? 1f : Progress; // no swing in from above
        float eased = p * p * (3f - 2f * p);
        float h = startHeight + (height - startHeight) * eased;
        float yaw = look.EulerAngles.Y + startYawOffset * (1f - eased);

        Vector3 pivot = look.Position;
        Vector3 pos = pivot - Vector3.Transform(Rotation.Forward, Rotation.Euler(0f, yaw, 0f)) * distance;
        pos.Y = pivot.Y + h;
        Transform.Position = pos;
        Transform.LookAt(pivot);
        _elapsed += Time.FrameTime;
    }
}
