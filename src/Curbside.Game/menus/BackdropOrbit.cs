using System.Numerics;
using Curbside.Engine;

namespace Curbside.Game;

/// <summary>Turns the menu camera slowly around the car on show.</summary>
public sealed class BackdropOrbit : Behaviour
{
    public Vector3 centre;
    public Vector3 lookAt = new(0, 0.7f, 0);
    public float radius = 11f;
    public float height = 4.2f;
    public float degreesPerSecond = 4f;
    public float angle = 200f;

    /// <summary>Runs when the menu starts: the camera is in place before the first picture.</summary>
    protected override void OnStart() => Place();

    /// <summary>Runs every frame.</summary>
    protected override void OnFrame()
    {
        if (!GameSettings.ReducedMotion(Runtime)) angle = (angle + degreesPerSecond * Time.FrameTime) % 360f;
        Place();
    }

    private void Place()
    {
        float a = angle * MathF.PI / 180f;
        Transform.Position = centre + new Vector3(MathF.Sin(a) * radius, height, MathF.Cos(a) * radius);
        Transform.LookAt(lookAt);
    }
}
