using System.Numerics;
using Curbside.Engine;

namespace Curbside.Game;

/// <summary>Puts the car back at a reset point it has passed.</summary>
public sealed class ResetCarPosition : Behaviour
{
    public CarController? CC;
    public Transform? CurrentCar;
    public Vector3 InitialPos;
    public Quaternion InitialRotation = Quaternion.Identity;
    public RigidBody? RB;
}
