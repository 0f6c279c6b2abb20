using Curbside.Engine;

namespace Curbside.Game;

/// <summary>The driving camera: follows a pivot on the car.</summary>
public sealed class CameraControl : Behaviour
{
    public static CameraControl? instance;

    public SteeringWheel? Steering;
    public Transform? target;
    public Transform? cameraPoint;
    public Transform? DriveableCar;
    public float rotVal;
}
