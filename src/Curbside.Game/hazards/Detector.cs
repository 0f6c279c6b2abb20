using Curbside.Engine;

namespace Curbside.Game;

/// <summary>On a trigger volume: notes whether an obstacle is inside it.</summary>
public sealed class Detector : Behaviour
{
    public bool InContact;

    /// <summary>Runs at every physics step while a collider overlaps the volume.</summary>
    protected override void OnTriggerStay(Collider other)
    {
        if (other.SceneObject.Tag == "Obstacles") InContact = true;
    }

    /// <summary>Runs when any collider leaves the volume, whatever its tag.</summary>
    protected override void OnTriggerLeft(Collider other) => InContact = false;
}
