using Curbside.Engine;

namespace Curbside.Game;

/// <summary>The parking camera: once the car is in the bay it rises by <see cref="HeightToMove"/>, then circles the car, always looking at it.</summary>
public sealed class WinningCamera : Behaviour
{
    /// <summary>How close to the wanted height the rise counts as done.</summary>
    public const float RiseTolerance = 0.7f;

    public Transform? Target;
    public float Speed;
    public float RotateSpeed;
    public float HeightToMove;
    public bool MoveUp;
    public float Y_PointoMove;

    /// <summary>Runs each time the parking camera is switched on: the rise starts again from the current height.</summary>
    protected override void OnEnabled()
    {
        MoveUp = true;
        Y_PointoMove = Transform.Position.Y + HeightToMove;
    }

    /// <summary>Runs every frame while enabled, after all per-frame work: rise, then circle.</summary>
    protected override void OnLateStep()
    {
        if (MoveUp)
        {
            var pos = Transform.Position;
            // A rise of exactly the tolerance must count as done despite float rounding of y + HeightToMove.
            if (MathF.Abs(pos.Y - Y_PointoMove) <= RiseTolerance + 1e-4f)
            {
                MoveUp = false;
                return;
            }
            float s = Math.Clamp(Time.FrameTime * Speed, 0f, 1f);
            pos.Y += (Y_PointoMove - pos.Y) * s;
            Transform.Position = pos;
        }

        if (Target is not { SceneObject.IsDestroyed: false }) return;
        if (!MoveUp && !GameSettings.ReducedMotion(Runtime)) Transform.RotateAround(Target.Position, Target.Up, RotateSpeed * Time.FrameTime);
        Transform.LookAt(Target.Position);
    }
}
