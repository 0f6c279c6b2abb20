using Curbside.Engine;

namespace Curbside.Game;

/// <summary>On the car: turns the wheel watch's stuck mark into game over, and stops the wheel models once the car is parked.</summary>
public sealed class ChildWheels : Behaviour
{
    private bool Complete;

    /// <summary>True once the stuck mark has been turned into game over.</summary>
    internal bool IsComplete => Complete;

    /// <summary>Runs every frame.</summary>
    protected override void OnFrame()
    {
        if (Complete) return;
        if (GetGroundHitScript.Stuck)
        {
            Complete = true;
            if (!General.gameOver) General.gameOver = true;
        }
        if (General.levelComplete)
        {
            foreach (var wheel in SceneObject.GetComponentsInChildren<HoldPosition>())
                if (wheel.IsActiveAndEnabled) wheel.Enabled = false;
        }
    }
}
