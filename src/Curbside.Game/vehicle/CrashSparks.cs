using System.Numerics;
using Curbside.Engine;

namespace Curbside.Game;

/// <summary>On the player's car: sparks and dust fly from the spot where the crash happened.</summary>
public sealed class CrashSparks : Behaviour
{
    private Vector3? _point;
    private Vector3 _away;
    private bool _shown;

    /// <summary>Runs when a physics contact begins: remembers where the car first struck an obstacle.</summary>
    protected override void OnContactBegin(Contact contact)
    {
        if (_point is not null || General.gameOver || General.levelComplete) return;
        if (!contact.SceneObject.CompareTag("Obstacles") && !contact.SceneObject.CompareTag("Blinking")) return;
        _point = contact.Point;
        var away = Transform.Position - contact.Point;
        _away = new Vector3(away.X, 0, away.Z);
    }

    /// <summary>Runs every frame: once the crash ends the level, the sparks fly.</summary>
    protected override void OnFrame()
    {
        if (_shown || !General.gameOver || _point is not { } at) return;
        _shown = true;
        Burst.Sparks(Runtime, at, _away);
    }
}
