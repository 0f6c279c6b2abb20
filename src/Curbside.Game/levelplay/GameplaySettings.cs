using Curbside.Engine;

namespace Curbside.Game;

/// <summary>
/// Brings the player's settings to the level as it is played: the driving camera's distance,
/// height and field of view, how fast the released wheel returns, and the camera that comes back
/// behind the car by itself a while after the player orbited it. A change made on the settings
/// screen over the pause panel shows as soon as the screen closes.
/// </summary>
public sealed class GameplaySettings : Behaviour
{
    public CameraControl? driving;
    public Camera? camera;
    public SteeringWheel? wheel;

    /// <summary>Seconds the view stays turned after the player lets go of the orbit before it recentres (when that is on).</summary>
    public float recentreAfter = 2.5f;

    private long _applied = -1;
    private float _idle;

    /// <summary>Runs when the level starts: the settings as they are.</summary>
    protected override void OnStart() => Apply(force: true);

    /// <summary>Runs every frame: a changed setting is applied; a turned camera left alone recentres.</summary>
    protected override void OnFrame()
    {
        Apply(force: false);
        Recentre();
    }

    private void Apply(bool force)
    {
        var s = GameSettings.Of(Runtime);
        if (!force && s.Version == _applied) return;
        _applied = s.Version;
        if (driving.Exists())
        {
            driving!.backCameraDistance = s.Get(Settings.ChaseDistance);
            driving.backCameraHeight = s.Get(Settings.ChaseHeight);
        }
        // Only when it changed: the pinch and the mouse wheel zoom from there.
        if (camera.Exists() && (force || camera!.FieldOfView != s.Get(Settings.FieldOfView))) camera!.FieldOfView = s.Get(Settings.FieldOfView);
        if (wheel.Exists()) wheel!.returnToCenterSpeed = s.Get(Settings.WheelReturnSpeed);
    }

    private void Recentre()
    {
        if (!driving.Exists() || !driving!.IsActiveAndEnabled || !GameSettings.Of(Runtime).IsOn(Settings.AutoRecentre)) return;
        bool reverse = General.Instance is { } g && g.reverseGear;
        bool atRest = reverse ? driving.rotVal == 180f : driving.rotVal == 0f;
        if (atRest || driving.rotatingCamera)
        {
            _idle = 0f;
            return;
        }
        _idle += Time.FrameTime;
        if (_idle < recentreAfter) return;
        _idle = 0f;
        driving.ResetCam();
    }
}
