/*
 * Drives timed sequences written as iterators, each holding a stack of enumerators of which the
 * top one runs. Start runs a routine at once up to its first wait; after that, the two resume
 * passes look at what each sequence last yielded and call Advance when that wait is over. Stopping
 * only marks a sequence, and the passes drop marked ones from the list at their end. Both passes
 * share one scratch list, so neither may run inside the other.
 */
using System.Collections;

namespace Curbside.Engine;

/// <summary>A running timed sequence. Yielding it from another sequence waits until it ends.</summary>
public sealed class Sequence
{
    internal readonly Stack<IEnumerator> Frames = new();
    internal object? Current;
    /// <summary>
    /// Read against the real clock for a WaitReal and against the scaled clock for other waits.
    /// </summary>
    internal double WaitStart;
    internal long WaitFrame;

    internal Sequence(Behaviour owner, IEnumerator routine)
    {
        Owner = owner;
        Frames.Push(routine);
    }

    public Behaviour Owner { get; }

    public bool IsRunning { get; private set; } = true;

    /// <summary>True when the sequence ran to its end rather than being stopped.</summary>
    public bool Completed { get; private set; }

    /// <summary>
    /// Completed stays false, yet a sequence waiting on this one still resumes, since it tests only
    /// IsRunning.
    /// </summary>
    public void Stop()
    {
        IsRunning = false;
        Frames.Clear();
        Current = null;
    }

    internal void Finish()
    {
        Completed = true;
        IsRunning = false;
        Frames.Clear();
    }
}

/// <summary>Runs every timed sequence of the runtime.</summary>
public sealed class SequenceRunner
{
    private readonly Runtime _runtime;
    private readonly List<Sequence> _running = new();
    private readonly List<Sequence> _walk = new();

    internal SequenceRunner(Runtime runtime)
    {
        _runtime = runtime;
    }

    public int Count => _running.Count(s => s.IsRunning);

    internal Sequence Start(Behaviour owner, IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var seq = new Sequence(owner, routine);
        if (owner.IsDestroyed || !owner.SceneObject.ActiveInHierarchy)
        {
            Log.Warning($"Sequence of {owner} not started: its object '{owner.SceneObject.Name}' is inactive.");
            seq.Stop();
            return seq;
        }
        // Listed before its first step, so a StopAll made from inside the routine reaches it.
        _running.Add(seq);
        Advance(seq);
        return seq;
    }

    internal void StopAll(Behaviour owner)
    {
        foreach (var s in _running)
            if (s.Owner == owner) s.Stop();
    }

    /// <summary>Resumes the sequences whose frame, scaled or real waits are over.</summary>
    internal void ResumeFrameWaits()
    {
        var time = _runtime.Time;
        // A sequence may start others as it advances: walk a copy, kept from frame to frame.
        _walk.Clear();
        _walk.AddRange(_running);
        foreach (var seq in _walk)
        {
            if (!seq.IsRunning || seq.Current is WaitEndOfFrame) continue;
            // Timed waits last at least one frame, even for 0 seconds. A WaitScaled of 0.5 yielded
            // at time 2.0 resumes on the first later frame whose time reaches 2.5, less the small
            // tolerance for rounding. A yielded value of an unknown kind is due at the next pass.
            bool due = seq.Current switch
            {
                null => time.FrameCount > seq.WaitFrame,
                WaitNextFrame => time.FrameCount > seq.WaitFrame,
                WaitScaled w => time.FrameCount > seq.WaitFrame && time.Time >= seq.WaitStart + w.Seconds - 1e-6,
                WaitReal w => time.FrameCount > seq.WaitFrame && time.RealTime >= seq.WaitStart + w.Seconds - 1e-6,
                WaitUntil w => SafeCondition(w),
                Sequence other => !other.IsRunning,
                _ => true,
            };
            if (due) Advance(seq);
        }
        _walk.Clear();
        _running.RemoveAll(s => !s.IsRunning);
    }

    internal void ResumeEndOfFrameWaits()
    {
        _walk.Clear();
        _walk.AddRange(_running);
        foreach (var seq in _walk)
            if (seq.IsRunning && seq.Current is WaitEndOfFrame && seq.WaitFrame <= _runtime.Time.FrameCount) Advance(seq);
        _walk.Clear();
        _running.RemoveAll(s => !s.IsRunning);
    }

    private void Advance(Sequence seq)
    {
        while (seq.IsRunning)
        {
            if (seq.Owner.IsDestroyed || !seq.Owner.SceneObject.ActiveInHierarchy)
            {
                seq.Stop();
                return;
            }
            var top = seq.Frames.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                Log.Error($"Sequence of {seq.Owner} failed: {e}");
                seq.Stop();
                return;
            }
            // Stop has emptied the stack, so going on to the Pop below would throw.
            if (!seq.IsRunning) return; // stopped from inside
            if (!moved)
            {
                seq.Frames.Pop();
                if (seq.Frames.Count == 0)
                {
                    seq.Finish();
                    return;
                }
                continue;
            }
            object? yielded = top.Current;
            // A nested routine starts at once, and when it ends the loop returns to the outer one
            // without waiting a frame.
            if (yielded is IEnumerator nested)
            {
                seq.Frames.Push(nested);
                continue;
            }
            seq.Current = yielded;
            seq.WaitFrame = _runtime.Time.FrameCount;
            seq.WaitStart = yielded is WaitReal ? _runtime.Time.RealTime : _runtime.Time.Time;
            // Yielded during the end-of-frame phase of frame 10, the wait is stamped 11 and so
            // skips frame 10; yielded earlier in frame 10, it resumes at that frame's end.
            if (yielded is WaitEndOfFrame && _runtime.Phase == FramePhase.EndOfFrame)
                seq.WaitFrame = _runtime.Time.FrameCount + 1;
            return;
        }
    }

    /// <summary>
    /// A condition that throws counts as met, so the sequence moves on instead of failing again at
    /// each pass.
    /// </summary>
    private static bool SafeCondition(WaitUntil u)
    {
        try
        {
            return u.Condition();
        }
        catch (Exception e)
        {
            Log.Error($"Wait condition failed: {e.Message}");
            return true;
        }
    }
}
