using System.Collections;
using System.Reflection;

namespace Curbside.Engine;

/// <summary>
/// A behaviour script. The runtime calls its callbacks at fixed moments of the frame; the order
/// of the frame is written down once, in <see cref="Runtime.RunFrame"/>.
/// </summary>
public abstract class Behaviour : Component
{
    internal bool Started;

    protected GameTime Time => Runtime.Time;

    protected InputState Input => Runtime.Input;

    protected PreferencesStore Prefs => Runtime.Prefs;

    /// <summary>Runs once before the behaviour's first physics step or frame, after every creation callback of its scene.</summary>
    protected virtual void OnStart()
    {
    }

    /// <summary>Runs at each fixed physics step (0.02 s of scaled time), before the world step.</summary>
    protected virtual void OnPhysicsStep()
    {
    }

    /// <summary>Runs once per rendered frame, after the physics steps and their reports.</summary>
    protected virtual void OnFrame()
    {
    }

    /// <summary>Runs once per frame after every per-frame step, scheduled call and timed sequence.</summary>
    protected virtual void OnLateStep()
    {
    }

    /// <summary>Runs when the application gains (true) or loses (false) focus; closing the window counts as losing it.</summary>
    protected virtual void OnFocusChanged(bool hasFocus)
    {
    }

    /// <summary>Runs after the world step when this object's body begins touching another collider.</summary>
    protected virtual void OnContactBegin(Contact contact)
    {
    }

    /// <summary>Runs after the world step when this object's collider enters a trigger volume (or a body enters this trigger).</summary>
    protected virtual void OnTriggerEntered(Collider other)
    {
    }

    /// <summary>Runs at every physics step while the overlap with a trigger volume persists.</summary>
    protected virtual void OnTriggerStay(Collider other)
    {
    }

    /// <summary>Runs when an overlap with a trigger volume ends, also when either side is removed or disabled.</summary>
    protected virtual void OnTriggerLeft(Collider other)
    {
    }

    /// <summary>Runs on a camera's object each time that camera has rendered.</summary>
    protected virtual void OnAfterRender(Camera camera)
    {
    }

    /// <summary>Runs during the immediate-mode interface pass of each rendered frame.</summary>
    protected virtual void OnInterface(ImmediateInterface ui)
    {
    }

    internal void CallStart() => OnStart();
    internal void CallPhysicsStep() => OnPhysicsStep();
    internal void CallFrame() => OnFrame();
    internal void CallLateStep() => OnLateStep();
    internal void CallFocusChanged(bool hasFocus) => OnFocusChanged(hasFocus);
    internal void CallContactBegin(Contact contact) => OnContactBegin(contact);
    internal void CallTriggerEntered(Collider other) => OnTriggerEntered(other);
    internal void CallTriggerStay(Collider other) => OnTriggerStay(other);
    internal void CallTriggerLeft(Collider other) => OnTriggerLeft(other);
    internal void CallAfterRender(Camera camera) => OnAfterRender(camera);
    internal void CallInterface(ImmediateInterface ui) => OnInterface(ui);

    /// <summary>
    /// Starts a timed sequence. Its first part runs at once, up to its first wait. The sequence
    /// ends when it finishes, when it is stopped, or when this object is deactivated or destroyed.
    /// </summary>
    public Sequence StartSequence(IEnumerator routine) => Runtime.Sequences.Start(this, routine);

    public void StopSequence(Sequence? sequence)
    {
        if (sequence is not null && sequence.Owner == this) sequence.Stop();
    }

    public void StopAllSequences() => Runtime.Sequences.StopAll(this);

    /// <summary>Calls the parameterless method <paramref name="methodName"/> after <paramref name="delay"/> seconds of scaled time.</summary>
    public void Schedule(string methodName, float delay) => Runtime.Scheduler.Add(this, methodName, delay, -1f);

    /// <summary>Calls <paramref name="methodName"/> after <paramref name="delay"/> and then every <paramref name="interval"/> seconds of scaled time.</summary>
    public void ScheduleRepeating(string methodName, float delay, float interval)
    {
        if (interval <= 0f) throw new ArgumentOutOfRangeException(nameof(interval), "A repeating call needs an interval above 0; use Schedule for a single call.");
        Runtime.Scheduler.Add(this, methodName, delay, interval);
    }

    public void CancelScheduled(string methodName) => Runtime.Scheduler.Cancel(this, methodName);

    public void CancelAllScheduled() => Runtime.Scheduler.Cancel(this, null);

    public bool IsScheduled(string methodName) => Runtime.Scheduler.IsPending(this, methodName);

    internal MethodInfo? FindOperation(string name) =>
        GetType().GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
}
