using System.Collections;
using System.Numerics;
using Curbside.Engine;

namespace Curbside.Game;

/// <summary>
/// A swinging barrier arm. It stands closed until the player's car enters its trigger volume;
/// three seconds later it cycles for good: open (pitch −90°), wait 2.8 s, close, wait 3 s, open
/// again. Touched by the car while closing, it opens again and lets its collider go for 0.4 s.
/// All in scaled game time, so the arm stands still while the game is stopped.
/// </summary>
public sealed class ClosingBarrier : Behaviour
{
    /// <summary>The arm has arrived when it is this close to its target pose, in degrees.</summary>
    public const float ArrivalTolerance = 0.1f;

    public float Speed;
    public Transform? barrier;
    public Quaternion InitialRotation = Quaternion.Identity;
    public Quaternion FinalROtation = Quaternion.Identity;
    public bool Direction = true;
    public bool wait = true;

    /// <summary>Runs once when the barrier is first active: takes the closed pose and works out the open one.</summary>
    protected override void OnCreate()
    {
        if (barrier is null) return;
        InitialRotation = barrier.WorldRotation;
        var e = Rotation.ToEuler(InitialRotation);
        FinalROtation = Rotation.Euler(-90f, e.Y, e.Z);
    }

    /// <summary>Runs every frame: one turning step towards the current target and the arrival test.</summary>
    protected override void OnFrame()
    {
        if (wait || barrier is null) return;
        var target = Direction ? FinalROtation : InitialRotation;
        var current = barrier.WorldRotation;
        float step = Speed * Time.FrameTime;
        var next = step > 0f ? Rotation.RotateTowards(current, target, step) : current;
        // With a kinematic body on the arm the physics moves it there at the next step, pushing what is in the way.
        if (next != current) barrier.WorldRotation = next;
        // The turn changes the pitch only, so the arrival is judged on the whole rotation.
        if (Rotation.Angle(next, target) < ArrivalTolerance)
        {
            wait = true;
            StartSequence(Switch(Direction ? 2.8f : 3f));
        }
    }

    /// <summary>Pauses at an end of the swing, then turns the other way.</summary>
    public IEnumerator Switch(float TimeDuration)
    {
        yield return new WaitScaled(TimeDuration);
        wait = false;
        Direction = !Direction;
    }

    /// <summary>Releases the arm three seconds from now.</summary>
    public IEnumerator StarTimer()
    {
        yield return new WaitScaled(3f);
        wait = false;
    }

    /// <summary>Starts the arm's cycle as the car's arrival does (nothing in the game calls it).</summary>
    public void StartFunctioning() => StartSequence(StarTimer());

    /// <summary>Switches the arm's collider back on 0.4 s after it gave way.</summary>
    public IEnumerator ReEnableCollider()
    {
        yield return new WaitScaled(0.4f);
        var collider = ArmCollider();
        if (collider is not null) collider.Enabled = true;
    }

    /// <summary>Runs when a collider enters the barrier's trigger volume: the player's car releases the arm.</summary>
    protected override void OnTriggerEntered(Collider other)
    {
        if (other.SceneObject.Tag == "Tavik") StartSequence(StarTimer());
    }

    /// <summary>Runs when a body begins touching the barrier (on this object, or reported by the arm).</summary>
    protected override void OnContactBegin(Contact contact) => ArmTouched(contact);

    /// <summary>Gives way to the car while closing: opens again with the collider off for a moment.</summary>
    internal void ArmTouched(Contact contact)
    {
        if (!HazardLayers.IsOn(contact.Collider, HazardLayers.GivesWayTo) || Direction || wait) return;
        var collider = ArmCollider();
        if (collider is not null) collider.Enabled = false;
        Direction = true;
        StartSequence(ReEnableCollider());
    }

    /// <summary>The first collider of the arm: on its object or below it.</summary>
    private Collider? ArmCollider() =>
        (barrier?.SceneObject ?? SceneObject).GetComponentInChildren<Collider>(includeInactive: true);
}
