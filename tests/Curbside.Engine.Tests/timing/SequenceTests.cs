/*
 * Tests sequences, which are iterators that a Behaviour runs across frames, and calls scheduled by
 * method name. Make builds a headless host with one Script on an object and runs a frame. A test
 * then starts sequences or schedules Ping, moves time on through the host, and looks at the Marks
 * the script has collected. Run times are often a little longer than the wait under test, so that
 * a result does not hang on the exact frame.
 */
using System.Collections;

namespace Curbside.Engine.Tests;

public sealed class SequenceTests
{
    private sealed class Script : Behaviour
    {
        public readonly List<string> Marks = new();

        /// <summary>
        /// The begin mark is added during StartSequence itself, because the iterator runs up to its
        /// first yield at once. The end mark shows that the wait has finished.
        /// </summary>
        public IEnumerator Waits(Wait wait, string name)
        {
            Marks.Add(name + " begin");
            yield return wait;
            Marks.Add(name + " end");
        }

        /// <summary>
        /// Yields the same object twice, which works only if the elapsed time of the first wait
        /// does not carry over into the second.
        /// </summary>
        public IEnumerator Twice(WaitScaled shared)
        {
            yield return shared;
            Marks.Add("one");
            yield return shared;
            Marks.Add("two");
        }

        public void Ping() => Marks.Add("ping");
    }

    private static (HeadlessHost Host, Script Script) Make()
    {
        var host = new HeadlessHost();
        var s = host.Runtime.Build(() => host.Runtime.CreateObject("s").AddComponent<Script>());
        // One frame passes before the tests begin, so what they measure does not include the
        // object's first frame.
        host.RunFrame();
        return (host, s);
    }

    /// <summary>
    /// With TimeScale at 0, two seconds of frames finish the one-second real wait and leave the
    /// scaled one where it was. It then needs its full second, hence 1.1.
    /// </summary>
    [Fact]
    public void ScaledWaitsStopAtTimeScaleZeroRealWaitsDoNot()
    {
        var (host, s) = Make();
        s.StartSequence(s.Waits(new WaitScaled(1f), "scaled"));
        s.StartSequence(s.Waits(new WaitReal(1f), "real"));
        host.Runtime.Time.TimeScale = 0f;
        host.RunSeconds(2f);
        Assert.Contains("real end", s.Marks);
        Assert.DoesNotContain("scaled end", s.Marks);
        host.Runtime.Time.TimeScale = 1f;
        host.RunSeconds(1.1f);
        Assert.Contains("scaled end", s.Marks);
    }

    /// <summary>
    /// Even a wait of no length gives up the rest of the current frame.
    /// </summary>
    [Fact]
    public void AScaledWaitOfZeroResumesOnTheNextFrame()
    {
        var (host, s) = Make();
        s.StartSequence(s.Waits(new WaitScaled(0f), "zero"));
        Assert.Equal(new[] { "zero begin" }, s.Marks);
        host.RunFrame();
        Assert.Equal(new[] { "zero begin", "zero end" }, s.Marks);
    }

    /// <summary>
    /// The frame count is length over frame time: 0.1 / 0.02 = 5, so the end mark must be missing
    /// after 4 frames and present after the 5th.
    /// </summary>
    [Theory]
    [InlineData(0.02f, 0.1f, 5)]
    [InlineData(1f / 60f, 0.1f, 6)]
    [InlineData(0.02f, 1f, 50)]
    public void AScaledWaitTakesTheFramesItsLengthCovers(float frameTime, float seconds, int frames)
    {
        // Frame times are floats; their sum must not make a wait miss the frame it is due in.
        var (host, s) = Make();
        host.FrameTime = frameTime;
        s.StartSequence(s.Waits(new WaitScaled(seconds), "w"));
        host.RunFrames(frames - 1);
        Assert.DoesNotContain("w end", s.Marks);
        host.RunFrame();
        Assert.Contains("w end", s.Marks);
    }

    [Fact]
    public void AWaitObjectCanBeYieldedAgainAndAgain()
    {
        var (host, s) = Make();
        var shared = new WaitScaled(0.5f);
        s.StartSequence(s.Twice(shared));
        // The first wait ends near 0.5 and the second near 1.0, so stops at 0.55 and 1.05 seconds
        // fall clearly after each.
        host.RunSeconds(0.55f);
        Assert.Equal(new[] { "one" }, s.Marks);
        host.RunSeconds(0.5f);
        Assert.Equal(new[] { "one", "two" }, s.Marks);
    }

    [Fact]
    public void ASequenceEndsWithItsObjectDeactivatedOrDestroyed()
    {
        var (host, s) = Make();
        var seq = s.StartSequence(s.Waits(new WaitScaled(0.2f), "a"));
        s.SceneObject.SetActive(false);
        Assert.False(seq.IsRunning);
        // Activating the object again does not bring the ended sequence back.
        s.SceneObject.SetActive(true);
        host.RunSeconds(0.5f);
        Assert.DoesNotContain("a end", s.Marks);

        var seq2 = s.StartSequence(s.Waits(new WaitScaled(0.2f), "b"));
        host.Runtime.Destroy(s.SceneObject);
        host.RunSeconds(0.5f);
        Assert.False(seq2.IsRunning);
        Assert.DoesNotContain("b end", s.Marks);
    }

    /// <summary>
    /// Disabling only the script differs from deactivating its object, which ends the sequences.
    /// </summary>
    [Fact]
    public void DisablingTheScriptLeavesItsSequencesRunning()
    {
        var (host, s) = Make();
        s.StartSequence(s.Waits(new WaitScaled(0.1f), "a"));
        s.Enabled = false;
        host.RunSeconds(0.2f);
        Assert.Contains("a end", s.Marks);
    }

    [Fact]
    public void AScriptStopsOneOrAllOfItsOwnSequences()
    {
        var (host, s) = Make();
        var a = s.StartSequence(s.Waits(new WaitScaled(0.1f), "a"));
        s.StartSequence(s.Waits(new WaitScaled(0.1f), "b"));
        s.StopSequence(a);
        host.RunSeconds(0.2f);
        // The exact list shows that stopping "a" left "b" alone, although both were due at the
        // same time.
        Assert.Equal(new[] { "a begin", "b begin", "b end" }, s.Marks);

        s.StartSequence(s.Waits(new WaitScaled(0.1f), "c"));
        // One scaled and one real wait, so StopAllSequences has to cover both kinds.
        s.StartSequence(s.Waits(new WaitReal(0.1f), "d"));
        s.StopAllSequences();
        host.RunSeconds(0.2f);
        Assert.DoesNotContain("c end", s.Marks);
        Assert.DoesNotContain("d end", s.Marks);
    }

    [Fact]
    public void ScheduledCallsRunInScaledTimeAndCancelByName()
    {
        var (host, s) = Make();
        s.Schedule(nameof(Script.Ping), 0.5f);
        host.Runtime.Time.TimeScale = 0f;
        host.RunSeconds(1f);
        Assert.Empty(s.Marks);
        host.Runtime.Time.TimeScale = 1f;
        host.RunSeconds(0.55f);
        Assert.Equal(new[] { "ping" }, s.Marks);

        s.Marks.Clear();
        s.ScheduleRepeating(nameof(Script.Ping), 0.1f, 0.25f);
        host.RunSeconds(1.02f); // calls at 0.1, 0.35, 0.6, 0.85
        // The fifth call would come at 1.1 seconds, after the 1.02 run here.
        Assert.Equal(4, s.Marks.Count);
        s.CancelScheduled(nameof(Script.Ping));
        host.RunSeconds(1f);
        Assert.Equal(4, s.Marks.Count);
        Assert.False(s.IsScheduled(nameof(Script.Ping)));
    }

    /// <summary>
    /// A wrong name fails at the Schedule call, not a second later when the call would be due, and
    /// the message points to nameof.
    /// </summary>
    [Fact]
    public void SchedulingAnUnknownOperationFailsWithTheFix()
    {
        var (_, s) = Make();
        var e = Assert.Throws<ArgumentException>(() => s.Schedule("NoSuchThing", 1f));
        Assert.Contains("nameof", e.Message);
    }
}
