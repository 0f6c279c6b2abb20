using Curbside.Engine;

namespace Curbside.Game;

/// <summary>The layers the hazards of a course sort bodies by.</summary>
public static class HazardLayers
{
    /// <summary>Solid bodies the rear sensors measure; inside a sensor-pause volume they suspend the sensors.</summary>
    public const int Solid = 9;

    /// <summary>Bodies a moving barrier gives way to (the player's car).</summary>
    public const int GivesWayTo = 10;

    /// <summary>A floor barrier while it moves or stands raised; the rear sensors measure it.</summary>
    public const int MovingFloor = 12;

    /// <summary>Layers 9 and 12: what the rear sensors see.</summary>
    public const int SensedMask = (1 << Solid) | (1 << MovingFloor);

    /// <summary>True when the collider's object, or the object of the body it belongs to, is on <paramref name="layer"/>.</summary>
    public static bool IsOn(Collider collider, int layer)
    {
        if (collider.SceneObject.Layer == layer) return true;
        var body = collider.AttachedBody;
        return body is not null && body.SceneObject.Layer == layer;
    }
}
