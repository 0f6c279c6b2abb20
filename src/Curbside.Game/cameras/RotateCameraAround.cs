using System.Numerics;
using Curbside.Engine;

namespace Curbside.Game;

/// <summary>
/// The garage camera: orbits the car on show while the player drags across the screen and keeps
/// settling smoothly once the drag ends. The garage screen's drag control calls
/// <see cref="Perofrm"/> on every drag step and <see cref="AfterMouseUp"/> when the drag ends.
/// </summary>
public sealed class RotateCameraAround : Behaviour
{
    /// <summary>Smoothing rate of the settling after a drag, per second.</summary>
    public const float SettleRate = 2.7f;

    public Transform? target;
    public float distance = 5.6f;
    public float Height = 1f;
    public float xSpeed = 10f;
    public float ySpeed = 10f;
    public float yMinLimit = 5f;
    public float yMaxLimit = 40f;
    public float SlerpRate = 2.7f;
    public float PitchAngle;
    public bool DoAfterRotation;
    public float x;
    public float y;

    /// <summary>Runs once, when the garage camera first starts: the orbit begins at the camera's own yaw and pitch.</summary>
    protected override void OnStart()
    {
        Vector3 e = Transform.EulerAngles;
        x = e.Y;
        y = e.X;
        DoAfterRotation = false;
    }

    /// <summary>Runs every frame: the settling after a drag.</summary>
    protected override void OnFrame()
    {
        if (!DoAfterRotation || !HasTarget) return;
        Follow(Rotation.Euler(y, x, 0f), Time.FrameTime * SettleRate);
    }

    /// <summary>One orbit step from this frame's pointer movement.</summary>
    public void Perofrm()
    {
        Log.Info("PerformCalled");
        DoAfterRotation = false;
        if (!HasTarget) return;
        Quaternion wanted = PointerStep();
        Follow(wanted, Time.FrameTime * SlerpRate);
    }

    /// <summary>The drag has ended: keep settling every frame.</summary>
    public void AfterMouseUp()
    {
        Log.Info("AfterMosuseUpCalled");
        DoAfterRotation = true;
    }

    /// <summary>Puts the camera on the orbit at once, without smoothing.</summary>
    public void SetCamInitial()
    {
        Quaternion wanted = PointerStep();
        if (!HasTarget) return;
        Transform.Position = target!.Position + Vector3.Transform(new Vector3(0f, 0f, -distance), wanted);
        Transform.WorldRotation = wanted;
    }

    /// <summary>Wraps an angle by one turn at most (below -360 or above 360), then clamps it.</summary>
    public static float ClampAngle(float angle, float min, float max)
    {
        if (angle < -360f) angle += 360f;
        if (angle > 360f) angle -= 360f;
        // Limits from the level data may be given the wrong way round: never throw over that.
        if (angle < min) return min;
        if (angle > max) return max;
        return angle;
    }

    private bool HasTarget => target is { SceneObject.IsDestroyed: false };

    private Quaternion PointerStep()
    {
        float mx = Input.GetAxis("Mouse X");
        float my = Input.GetAxis("Mouse Y");
        x += mx * xSpeed * distance * 0.02f;
        y = ClampAngle(y - my * ySpeed * 0.02f, yMinLimit, yMaxLimit);
        return Rotation.Euler(y, x, 0f);
    }

    private void Follow(Quaternion wanted, float fraction)
    {
        Quaternion r = Rotation.Slerp(Transform.WorldRotation, wanted, fraction);
        Transform.Position = target!.Position + Vector3.Transform(new Vector3(0f, Height, -distance), r);
        Vector3 e = Rotation.ToEuler(r);
        Transform.WorldRotation = Rotation.Euler(e.X + PitchAngle, e.Y, e.Z);
    }
}
