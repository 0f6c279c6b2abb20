using System.Numerics;
using Curbside.Engine;

namespace Curbside.Game;

/// <summary>
/// The driving camera: follows a pivot on the car from behind with damped yaw and height, swings
/// around the car from the touch pad, comes back behind it with the reset button and zooms with a
/// two-finger pinch.
/// </summary>
public sealed class CameraControl : Behaviour
{
    /// <summary>The first live driving camera of the scene.</summary>
    public static CameraControl? instance;

    public SteeringWheel? Steering;
    public Transform? target;
    public Transform? cameraPoint;
    public Transform? DriveableCar;
    public int backCameraDistance;
    public int backCameraHeight;
    public float distance = 10f;
    public float height = 5f;
    public float heightDamping = 2f;
    public float rotationDamping = 3f;
    public float perspectiveZoomSpeed = 0.1f;
    public float m_XSpeed = 80f;
    public float rotVal;
    public bool rotatingCamera;
    public SceneObject? CameraResetButton;
    public SceneObject? second_level_tutorial;

    /// <summary>
    /// Screen rows at or below this height, in screen pixels from the bottom, belong to the driving
    /// controls: a pinch there does not zoom. The line stays at 400 pixels on every screen size.
    /// </summary>
    public const float PinchFloor = 400f;

    public const float MinFieldOfView = 20f;
    public const float MaxFieldOfView = 60f;

    private Camera? _camera;

    /// <summary>Runs once when the camera object first exists: registers the scene's driving camera.</summary>
    protected override void OnCreate()
    {
        // The single instance is static and outlives the scene; a copy left over from an
        // unloaded scene is dead and must give way to this scene's camera.
        if (!instance.Exists()) instance = this;
        _camera = SceneObject.GetComponent<Camera>();
    }

    private Camera? ViewCamera => _camera.Exists() ? _camera : _camera = SceneObject.GetComponent<Camera>();

    private bool ReverseGear => General.Instance is { } g && g.reverseGear;

    /// <summary>Runs every frame while enabled, before the late step: the pinch zoom.</summary>
    protected override void OnFrame()
    {
        if (ZoomBlocked()) return;
        PinchZoom();
    }

    private bool ZoomBlocked()
    {
        if (Steering is not null && Steering.isSteeringPressed) return true;
        if (General.Instance is { } g && (g.isGUIButtonPressed || g.isRightButtonPressed || g.isGasPressed || g.isBrakePressed)) return true;
        return false;
    }

    private void PinchZoom()
    {
        Touch first = default, second = default;
        int down = 0;
        foreach (var t in Input.Touches)
        {
            if (t.Phase == TouchPhase.Ended) continue;
            if (down == 0) first = t;
            else if (down == 1) second = t;
            down++;
        }
        if (down != 2) return;

        rotatingCamera = false;
        if (first.Position.Y <= PinchFloor || second.Position.Y <= PinchFloor) return;

        Vector2 prevFirst = first.Position - first.Delta;
        Vector2 prevSecond = second.Position - second.Delta;
        float prevGap = Vector2.Distance(prevFirst, prevSecond);
        float gap = Vector2.Distance(first.Position, second.Position);
        ChangeFieldOfView((prevGap - gap) * perspectiveZoomSpeed);
    }

    private void ChangeFieldOfView(float by)
    {
        var cam = ViewCamera;
        if (cam is null) return;
        cam.FieldOfView = Math.Clamp(cam.FieldOfView + by, MinFieldOfView, MaxFieldOfView);
    }

    /// <summary>Runs every frame while enabled, after all per-frame work: the follow step.</summary>
    protected override void OnLateStep()
    {
        if (target is not { SceneObject.IsDestroyed: false }) return;
        distance = backCameraDistance;
        height = backCameraHeight;

        Vector3 targetPos = target.Position;
        float wantedYaw = target.EulerAngles.Y;
        float wantedHeight = targetPos.Y + height;
        float currentYaw = Transform.EulerAngles.Y;
        float currentHeight = Transform.Position.Y;

        float t = Math.Clamp(rotationDamping * Time.FrameTime, 0f, 1f);
        float d = wantedYaw - currentYaw;
        d = Math.Clamp(d - MathF.Floor(d / 360f) * 360f, 0f, 360f);
        if (d > 180f) d -= 360f;
        float yaw = currentYaw + d * t;

        float s = Math.Clamp(heightDamping * Time.FrameTime, 0f, 1f);
        float newHeight = currentHeight + (wantedHeight - currentHeight) * s;

        Vector3 back = Vector3.Transform(Rotation.Forward, Rotation.Euler(0f, yaw, 0f)) * distance;
        Vector3 pos = targetPos - back;
        pos.Y = newHeight;
        Transform.Position = pos;
        Transform.LookAt(targetPos);

        HideShowResetButton();
    }

    /// <summary>Shows the reset button while the view is turned away from its rest angle (180 in reverse, 0 forward).</summary>
    public void HideShowResetButton()
    {
        if (CameraResetButton is null) return;
        bool atRest = ReverseGear ? rotVal == 180f : rotVal == 0f;
        CameraResetButton.SetActive(!atRest);
    }

    /// <summary>One touch-pad orbit step from the pad's horizontal axis; the pad calls it every frame it is held.</summary>
    public void Perform()
    {
        if (!rotatingCamera) return;
        float h = Input.GetAxis("Touchpad0");
        rotVal += m_XSpeed * h * -0.008f;
        if (cameraPoint is { SceneObject.IsDestroyed: false }) cameraPoint.LocalRotation = Rotation.Euler(0f, rotVal, 0f);
        if (Prefs.GetInt("LevelNumber") == 1 && second_level_tutorial is not null && second_level_tutorial.ActiveSelf)
            Schedule(nameof(disable_tutorial), 2f);
    }

    public void EnableCameraRotation() => rotatingCamera = true;

    public void DisableCameraRotation() => rotatingCamera = false;

    /// <summary>Turns the pivot back to its rest orientation behind the car (in reverse: over the car towards its rear).</summary>
    public void ResetCam()
    {
        if (!IsActiveAndEnabled) return;
        if (cameraPoint is not { SceneObject.IsDestroyed: false } || DriveableCar is not { SceneObject.IsDestroyed: false }) return;
        if (ReverseGear)
        {
            Vector3 e = DriveableCar.EulerAngles;
            cameraPoint.WorldRotation = Rotation.Euler(e.X, e.Y + 180f, e.Z);
            rotVal = 180f;
        }
        else
        {
            cameraPoint.WorldRotation = DriveableCar.WorldRotation;
            rotVal = 0f;
        }
    }

    /// <summary>Hides the touch-pad tutorial hint (scheduled by a touch-pad drag).</summary>
    public void disable_tutorial() => second_level_tutorial?.SetActive(false);
}
