using Curbside.Engine;

namespace Curbside.Game;

/// <summary>Sits on the car's camera pivot and hands that pivot to the driving camera and the parking camera.</summary>
public sealed class SetCamerPoints : Behaviour
{
    public CameraControl? MainCam;
    public WinningCamera? WinCamScript;

    /// <summary>Runs once, when the car's pivot first starts.</summary>
    protected override void OnStart()
    {
        if (WinCamScript is not null) WinCamScript.Target = Transform;
        if (MainCam is not null)
        {
            MainCam.cameraPoint = Transform;
            MainCam.target = Transform;
        }
    }
}
