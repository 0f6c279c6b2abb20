namespace Curbside.Game;

/// <summary>
/// The level-data values the gameplay and garage cameras are tuned with, for the game's car
/// (4.2 long, 1.8 wide, origin at the body centre 0.6 above the ground, camera pivot at the
/// origin) on a 16:9 screen. Scene code sets them on the camera scripts; the framing tests check
/// that each view shows the whole car with these values.
/// </summary>
public static class CameraTuning
{
    /// <summary>Initial vertical field of view of the gameplay camera, degrees (the pinch keeps it within 20 to 60).</summary>
    public const float FieldOfView = 55f;

    /// <summary>Driving camera: distance behind and height above the pivot.</summary>
    public const int BackCameraDistance = 7;
    public const int BackCameraHeight = 3;

    /// <summary>Top-down camera: height above the car, and how fast it follows (per second).</summary>
    public const float TopDownHeight = 10f;
    public const float TopDownTurnSpeed = 5f;

    /// <summary>Parking camera: rise rate per second, circling speed in degrees per second, rise.</summary>
    public const float ParkingSpeed = 1.5f;
    public const float ParkingRotateSpeed = 20f;
    public const float ParkingHeightToMove = 3f;

    /// <summary>
    /// Crash camera: distance and height in the camera's own frame. The camera keeps the driving
    /// view's downward pitch, so a small height still leaves it well above the car; the script's
    /// own defaults (5 and 3) put the car below the bottom of the screen.
    /// </summary>
    public const float CrashDistance = 7f;
    public const float CrashHeight = 0.5f;

    /// <summary>
    /// Garage orbit: distance and extra height. The pitch added to the camera must stay 0: the
    /// smoothing starts from the already pitched camera each frame, so any added pitch piles up
    /// to many times its value where the settling comes to rest.
    /// </summary>
    public const float GarageDistance = 6.5f;
    public const float GarageHeight = 0.5f;
    public const float GaragePitchAngle = 0f;
}
