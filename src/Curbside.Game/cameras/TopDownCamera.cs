using System.Numerics;
using Curbside.Engine;

namespace Curbside.Game;

/// <summary>
/// The top-down driving view: looks straight down on the car from <see cref="height"/> above,
/// turned with the car so that its heading points up the screen (its rear in reverse gear), and
/// offset by <see cref="distance"/> along the heading.
/// </summary>
public sealed class TopDownCamera : Behaviour
{
    public Transform? Target;
    public float height = 10f;
    public float distance = 5f;
    public bool ForwardModeCheck = true;
    public float TurnSpeed;

    /// <summary>Runs every frame while enabled, after all per-frame work.</summary>
    protected override void OnLateStep()
    {
        if (Target is not { SceneObject.IsDestroyed: false }) return;
        if (ForwardModeCheck) ForwardMode();
        else ReverseMode();
    }

    /// <summary>One smoothing step towards the forward-gear view.</summary>
    public void ForwardMode() => Step(0f);

    /// <summary>One smoothing step towards the reverse-gear view, turned half a turn.</summary>
    public void ReverseMode() => Step(180f);

    private void Step(float extraYaw)
    {
        if (Target is not { SceneObject.IsDestroyed: false }) return;
        float t = Math.Clamp(Time.FrameTime * TurnSpeed, 0f, 1f);
        float yaw = Target.EulerAngles.Y;
        Quaternion heading = Rotation.Euler(0f, yaw, 0f);

        Quaternion wanted = Rotation.Euler(90f, yaw + extraYaw, 0f);
        Transform.WorldRotation = Rotation.Nlerp(Transform.WorldRotation, wanted, t);

        Vector3 wantedPos = Target.Position + Vector3.Transform(new Vector3(0f, height, distance), heading);
        Vector3 current = Transform.Position;
        Transform.Position = current + (wantedPos - current) * t;
    }
}
