/*
 * Keeps a list of delayed or repeating calls, whose methods are looked up by name when added and
 * invoked once scaled game time reaches their due time. RunDue works through a snapshot of the due
 * entries, reschedules or cancels each one before invoking it, then sweeps the cancelled ones out.
 * Cancel only sets a flag, so a called method may cancel entries while the snapshot is being
 * walked.
 */
using System.Reflection;

namespace Curbside.Engine;

/// <summary>Calls of a behaviour's operations by name, after a delay or at an interval, in scaled time.</summary>
public sealed class Scheduler
{
    private readonly Runtime _runtime;
    private readonly List<Entry> _entries = new();

    internal Scheduler(Runtime runtime)
    {
        _runtime = runtime;
    }

    public int Count => _entries.Count(e => !e.Cancelled);

    internal void Add(Behaviour owner, string methodName, float delay, float interval)
    {
        MethodInfo method = owner.FindOperation(methodName) ?? throw new ArgumentException(
            $"{owner.GetType().Name} has no parameterless operation named '{methodName}'; pass nameof(...) of one.", nameof(methodName));
        _entries.Add(new Entry(owner, methodName, method, _runtime.Time.Time + Math.Max(0f, delay), interval));
    }

    internal void Cancel(Behaviour owner, string? methodName)
    {
        foreach (var e in _entries)
            if (e.Owner == owner && (methodName is null || e.Name == methodName)) e.Cancelled = true;
    }

    internal bool IsPending(Behaviour owner, string methodName) =>
        _entries.Any(e => !e.Cancelled && e.Owner == owner && e.Name == methodName);

    /// <summary>Runs every call that is due, in the order the calls fall due.</summary>
    internal void RunDue()
    {
        double now = _runtime.Time.Time;
        if (!AnyDue(now)) return;
        // The sort is stable, so equal due times run in the order added. Calls added by a running
        // method wait for the next RunDue.
        var due = _entries.Where(e => !e.Cancelled && e.Due <= now + 1e-6).OrderBy(e => e.Due).ToList();
        foreach (var e in due)
        {
            if (e.Cancelled) continue;
            if (e.Owner.IsDestroyed)
            {
                e.Cancelled = true;
                continue;
            }
            // Counts from the old due time, not from now, so intervals don't drift. An entry runs
            // once per pass: due at 1.0 with interval 0.1 and now 1.35, it runs, becomes due at
            // 1.1 and catches up in later passes.
            if (e.Interval > 0f) e.Due += e.Interval;
            else e.Cancelled = true;
            _runtime.Guard(e.Owner, e.Name, () => e.Method.Invoke(e.Owner, null));
        }
        _entries.RemoveAll(e => e.Cancelled);
    }

    /// <summary>
    /// Cancelled entries count as well, so RunDue still reaches its sweep when no call is due.
    /// </summary>
    private bool AnyDue(double now)
    {
        foreach (var e in _entries)
            if (e.Cancelled || e.Due <= now + 1e-6) return true;
        return false;
    }

    internal void DropOwner(Behaviour owner) => Cancel(owner, null);

    private sealed class Entry(Behaviour owner, string name, MethodInfo method, double due, float interval)
    {
        public Behaviour Owner { get; } = owner;
        public string Name { get; } = name;
        public MethodInfo Method { get; } = method;
        public double Due { get; set; } = due;
        public float Interval { get; } = interval;
        public bool Cancelled { get; set; }
    }
}
