using System.Numerics;
using Curbside.Engine;

namespace Curbside.Game;

/// <summary>Confetti bursts over the bay the moment the car is parked.</summary>
public sealed class WinConfetti : Behaviour
{
    public Transform? car;

    private bool _shown;

    /// <summary>Runs every frame: the first frame of a completed level shoots the confetti.</summary>
    protected override void OnFrame()
    {
        if (_shown || !General.levelComplete || General.gameOver || car is null) return;
        _shown = true;
        Burst.Confetti(Runtime, car.Position + new Vector3(0, 2.2f, 0));
    }
}
