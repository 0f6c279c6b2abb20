using System.Collections;
using System.Numerics;
using Curbside.Engine;

namespace Curbside.Game;

/// <summary>
/// A block that rises out of the floor and sinks back, from the start of the level: rise by
/// <see cref="Height"/>, wait 3 s, sink, wait 3 s, rise again. On layer 12 (seen by the rear
/// sensors) while it moves or stands raised, on layer 0 while it rests lowered. Touched by the
/// car while rising, it sinks at once with its collider off for 0.1 s.
/// </summary>
public sealed class FloorBarrier : Behaviour
{
    public float Speed = 0.4f;
    public float Height = 1.5f;
    public Vector3 InitialPosition;
    public Vector3 FinalPosition;
    public bool Direction = true;
    public bool wait;

    /// <summary>Runs once when the block is first active: its lowered and raised positions.</summary>
    protected override void OnCreate()
    {
        InitialPosition = Transform.Position;
        FinalPosition = InitialPosition + new Vector3(0f, Height, 0f);
    }

    /// <summary>Runs every frame: one step towards the current target and the arrival test.</summary>
    protected override void OnFrame()
    {
        if (wait) return;
        SceneObject.Layer = HazardLayers.MovingFloor;
        var target = Direction ? FinalPosition : InitialPosition;
        var next = StepTowards(Transform.Position, target, Speed * Time.FrameTime);
        // With a kinematic body the physics moves it there at the next step, pushing what is in the way.
        Transform.Position = next;
        if (Vector3.DistanceSquared(next, target) < 9.9999994e-11f)
        {
            wait = true;
            StartSequence(Switch());
        }
    }

    private static Vector3 StepTowards(Vector3 current, Vector3 target, float maxDistance)
    {
        if (current == target) return target;
        Vector3 d = target - current;
        float sq = d.LengthSquared();
        if (maxDistance >= 0f && sq <= maxDistance * maxDistance) return target;
        return current + d / MathF.Sqrt(sq) * maxDistance;
    }

    /// <summary>Pauses at the top or the bottom (lowered, the block drops to layer 0), then moves the other way.</summary>
    public IEnumerator Switch()
    {
        Log.Info("Waiting at stage " + (Direction ? "True" : "False"));
        if (!Direction) SceneObject.Layer = 0;
        yield return new WaitScaled(3f);
        wait = false;
        Direction = !Direction;
    }

    /// <summary>Switches the box collider back on 0.1 s after the block gave way.</summary>
    public IEnumerator ReEnableCollider()
    {
        yield return new WaitScaled(0.1f);
        var box = SceneObject.GetComponent<BoxCollider>();
        if (box is not null) box.Enabled = true;
    }

    /// <summary>Runs when a body begins touching the block: the car makes a rising block sink again.</summary>
    protected override void OnContactBegin(Contact contact)
    {
        if (!HazardLayers.IsOn(contact.Collider, HazardLayers.GivesWayTo) || !Direction || wait) return;
        var box = SceneObject.GetComponent<BoxCollider>();
        if (box is not null) box.Enabled = false;
        Direction = false;
        StartSequence(ReEnableCollider());
    }
}
