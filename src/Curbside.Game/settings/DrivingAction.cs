namespace Curbside.Game;

/// <summary>What a key or a gamepad button does while driving.</summary>
public enum DrivingAction
{
    StartEngine,
    Gas,
    Brake,
    SteerLeft,
    SteerRight,
    Reverse,
    Camera,
    RecentreCamera,
    SwitchMode,
    Pause,
    ResetCar,
    QuickRetry,
}
