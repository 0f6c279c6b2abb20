/*
 * Pins down the order in which a frame calls scripts: start, physics, frame, scheduled calls,
 * sequences, late step and end of frame. Small scripts write a word per callback into a list, and
 * the tests compare that list after one or more RunFrame calls. Further tests cover deferred
 * creation and destruction, time scale, the number of physics steps, and scripts that throw. The
 * second class adds trigger and contact reports to the same order.
 */
using System.Collections;

namespace Curbside.Engine.Tests;

public sealed class FrameOrderTests
{
    /// <summary>
    /// Records its callbacks in the order they come. The repeating call and the sequence are
    /// started from inside callbacks, so their words also show when newly started work first runs.
    /// </summary>
    private sealed class Recorder : Behaviour
    {
        public readonly List<string> Calls = new();
        private bool _sequenceStarted;

        protected override void OnCreate() => Calls.Add("create");

        protected override void OnEnabled() => Calls.Add("enable");

        protected override void OnDisabled() => Calls.Add("disable");

        protected override void OnStart()
        {
            Calls.Add("start");
            // The interval is far shorter than a frame, yet the expected lists hold one
            // "scheduled" per frame: missed repeats are not made up for. With no delay, the first
            // call falls in the same frame as the start.
            ScheduleRepeating(nameof(Scheduled), 0f, 0.001f);
        }

        protected override void OnPhysicsStep() => Calls.Add("physics");

        protected override void OnFrame()
        {
            Calls.Add("frame");
            // One sequence is enough; without the flag every frame would start another and
            // "sequence" would pile up.
            if (!_sequenceStarted)
            {
                _sequenceStarted = true;
                StartSequence(Seq());
            }
        }

        protected override void OnLateStep() => Calls.Add("late");

        protected override void OnDestroyed() => Calls.Add("destroy");

        public void Scheduled() => Calls.Add("scheduled");

        private IEnumerator Seq()
        {
            while (true)
            {
                // Waits for the next frame, so the frame that starts the sequence gets no word
                // from it.
                yield return null;
                Calls.Add("sequence");
                // Resumes after the late step of the same frame, which puts "end of frame" last.
                yield return WaitEndOfFrame.Instance;
                Calls.Add("end of frame");
            }
        }
    }

    [Fact]
    public void OneFrameRunsEveryMomentInTheDocumentedOrder()
    {
        var rt = new Runtime();
        var rec = rt.Build(() => rt.CreateObject("r").AddComponent<Recorder>());
        Assert.Equal(new[] { "create", "enable" }, rec.Calls);

        rec.Calls.Clear();
        rt.RunFrame(0.02f); // exactly one physics step
        Assert.Equal(new[] { "start", "physics", "frame", "scheduled", "late" }, rec.Calls);

        // Cleared so that the second frame stands alone; it has no "start", and the sequence begun
        // in the first frame now speaks.
        rec.Calls.Clear();
        rt.RunFrame(0.02f);
        Assert.Equal(new[] { "physics", "frame", "scheduled", "sequence", "late", "end of frame" }, rec.Calls);
    }

    [Fact]
    public void CreationWaitsForTheWholeBuildSoSceneDataIsInPlace()
    {
        var rt = new Runtime();
        Recorder? seen = null;
        string? nameAtCreate = null;
        rt.Build(() =>
        {
            var o = rt.CreateObject("first");
            seen = o.AddComponent<Recorder>();
            // Inside the callback neither create nor enable has run; both are there once Build
            // returns.
            Assert.Empty(seen.Calls);
            o.Name = "wired";
            nameAtCreate = o.Name;
        });
        Assert.Equal("wired", nameAtCreate);
        Assert.Equal(new[] { "create", "enable" }, seen!.Calls);
    }

    [Fact]
    public void TimeScaleZeroStopsPhysicsStepsButFramesGoOn()
    {
        var rt = new Runtime();
        var rec = rt.Build(() => rt.CreateObject("r").AddComponent<Recorder>());
        rt.Time.TimeScale = 0f;
        // At normal speed these ten frames, about 0.167 s, would hold eight physics steps of 0.02
        // s.
        for (int i = 0; i < 10; i++) rt.RunFrame(1f / 60f);
        Assert.DoesNotContain("physics", rec.Calls);
        Assert.Equal(10, rec.Calls.Count(c => c == "frame"));
    }

    [Theory]
    [InlineData(1f / 60f, 60, 50)]
    [InlineData(1f / 30f, 30, 50)]
    [InlineData(0.02f, 50, 50)]
    [InlineData(1f, 3, 50)] // frames are capped at 1/3 s: three frames make one second of game time
    public void PhysicsStepsFollowScaledTime(float frameTime, int frames, int expectedSteps)
    {
        var rt = new Runtime();
        var rec = rt.Build(() => rt.CreateObject("r").AddComponent<Recorder>());
        for (int i = 0; i < frames; i++) rt.RunFrame(frameTime);
        // One second holds 50 steps of 0.02 s. One fewer is accepted, because the summed frame
        // times are rounded and may fall just short of the last step.
        Assert.InRange(rec.Calls.Count(c => c == "physics"), expectedSteps - 1, expectedSteps);
    }

    [Fact]
    public void DestroyTakesEffectAtTheEndOfThePhase()
    {
        var rt = new Runtime();
        var a = rt.Build(() => rt.CreateObject("a").AddComponent<Recorder>());
        var killer = rt.Build(() => rt.CreateObject("k").AddComponent<Killer>());
        killer.Victim = a.SceneObject;
        rt.RunFrame(1f / 60f);
        Assert.True(killer.VictimAliveRightAfterDestroy);
        Assert.True(a.SceneObject.IsDestroyed);
        // The last two words show that the script is disabled before it is destroyed.
        Assert.Equal(new[] { "disable", "destroy" }, a.Calls.Skip(a.Calls.Count - 2));
    }

    /// <summary>
    /// Destroys its victim from a frame callback and notes at once, within that callback, whether
    /// it is still alive.
    /// </summary>
    private sealed class Killer : Behaviour
    {
        public SceneObject? Victim;
        public bool VictimAliveRightAfterDestroy;

        protected override void OnFrame()
        {
            // Covers the time before a victim is set and the frames after it has gone.
            if (Victim is null || Victim.IsDestroyed) return;
            Runtime.Destroy(Victim);
            VictimAliveRightAfterDestroy = !Victim.IsDestroyed;
        }
    }

    [Fact]
    public void StartsMadeByAnotherStartRunBeforeTheFirstFrame()
    {
        var rt = new Runtime();
        var spawner = rt.Build(() => rt.CreateObject("s").AddComponent<Spawner>());
        rt.RunFrame(1f / 60f);
        Assert.NotNull(spawner.Child);
        // The child goes from creation to its late step within one frame. There is no "physics",
        // because 1/60 s is shorter than a step of 0.02 s.
        Assert.Equal(new[] { "create", "enable", "start", "frame", "scheduled", "late" }, spawner.Child!.Calls.Take(6));
    }

    /// <summary>
    /// Builds another script from within its own start, so a new start turns up while starts are
    /// being run.
    /// </summary>
    private sealed class Spawner : Behaviour
    {
        public Recorder? Child;

        protected override void OnStart() =>
            Child = Runtime.Build(() => Runtime.CreateObject("layout").AddComponent<Recorder>());
    }

    // Callbacks overridden higher up a script's family still run, and every moment keeps
    // creation order across scripts that react to different moments.
    [Fact]
    public void InheritedCallbacksRunAndEachMomentKeepsCreationOrder()
    {
        var rt = new Runtime();
        var calls = new List<string>();
        rt.Build(() =>
        {
            // The three scripts share one list, set in place of their own, so that the order
            // between objects can be seen.
            rt.CreateObject("a").AddComponent<LateOnly>().Calls = calls;
            rt.CreateObject("b").AddComponent<FrameAndLate>().Calls = calls;
            rt.CreateObject("c").AddComponent<FrameOnly>().Calls = calls;
            rt.CreateObject("d").AddComponent<Quiet>();
        });
        rt.RunFrame(0.02f);
        // The order goes by moment first and by creation within it: b comes before c in the frame,
        // a before b in the late step.
        Assert.Equal(new[] { "b frame", "c frame", "a late", "b late" }, calls);
    }

    private class FrameOnly : Behaviour
    {
        public List<string> Calls = new();

        protected override void OnFrame() => Calls.Add(SceneObject.Name + " frame");
    }

    /// <summary>
    /// Takes its frame callback from the base class and overrides only the late step, so the
    /// runtime has to look for callbacks beyond the class itself.
    /// </summary>
    private sealed class FrameAndLate : FrameOnly
    {
        protected override void OnLateStep() => Calls.Add(SceneObject.Name + " late");
    }

    private sealed class LateOnly : Behaviour
    {
        public List<string> Calls = new();

        protected override void OnLateStep() => Calls.Add(SceneObject.Name + " late");
    }

    /// <summary>
    /// Overrides nothing, and must leave no trace in the order.
    /// </summary>
    private sealed class Quiet : Behaviour
    {
    }

    [Fact]
    public void AThrowingScriptIsLoggedAndTheFrameGoesOn()
    {
        using var log = Log.Capture();
        var rt = new Runtime();
        // Built before the recorder, so the fault comes first and the recorder's "frame" proves
        // that the loop went on.
        rt.Build(() => rt.CreateObject("bad").AddComponent<Thrower>());
        var rec = rt.Build(() => rt.CreateObject("r").AddComponent<Recorder>());
        rt.RunFrame(1f / 60f);
        Assert.Contains("frame", rec.Calls);
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("boom"));
    }

    private sealed class Thrower : Behaviour
    {
        protected override void OnFrame() => throw new InvalidOperationException("boom");
    }
}

public sealed class FrameOrderWithPhysicsTests
{
    /// <summary>
    /// Like the recorder above, but with physics reports, a call scheduled only once and a sequence
    /// that ends after one word.
    /// </summary>
    private sealed class Log2 : Behaviour
    {
        public readonly List<string> Calls = new();

        /// <summary>
        /// Due at once, yet it runs after the frame callbacks of the first frame, and being a
        /// single call it is missing from the second.
        /// </summary>
        protected override void OnStart() => Schedule(nameof(Scheduled), 0f);

        protected override void OnPhysicsStep() => Calls.Add("physics");

        protected override void OnTriggerEntered(Collider other) => Calls.Add("trigger");

        protected override void OnContactBegin(Contact contact) => Calls.Add("contact");

        protected override void OnFrame()
        {
            Calls.Add("frame");
            // The word was added just above, so the count is 1 on the first frame only.
            if (Calls.Count(c => c == "frame") == 1) StartSequence(Seq());
        }

        protected override void OnLateStep() => Calls.Add("late");

        public void Scheduled() => Calls.Add("scheduled");

        private System.Collections.IEnumerator Seq()
        {
            // Even a wait of zero seconds gives up the rest of this frame, so "sequence" appears
            // in the second.
            yield return new WaitScaled(0f);
            Calls.Add("sequence");
        }
    }

    [Fact]
    public void TriggerReportsComeBeforeContactsAndBothBeforeTheFrame()
    {
        var rt = new Runtime();
        var rec = rt.Build(() =>
        {
            var ground = rt.CreateObject("Ground");
            ground.Transform.Position = new System.Numerics.Vector3(0, -0.5f, 0);
            ground.AddComponent<BoxCollider>().Size = new System.Numerics.Vector3(20, 1, 20);
            var gate = rt.CreateObject("Gate");
            // The gate reaches from -1 to 2 in height, so the box is inside it from the first step
            // and also on the ground, whose top is at 0.
            gate.Transform.Position = new System.Numerics.Vector3(0, 0.5f, 0);
            var trigger = gate.AddComponent<BoxCollider>();
            trigger.Size = new System.Numerics.Vector3(3, 3, 3);
            trigger.IsTrigger = true;
            var box = rt.CreateObject("Box");
            box.Transform.Position = new System.Numerics.Vector3(0, 0.49f, 0); // resting on the ground, inside the gate
            box.AddComponent<RigidBody>().Mass = 10;
            box.AddComponent<BoxCollider>();
            return box.AddComponent<Log2>();
        });
        rt.RunFrame(0.02f);
        rt.RunFrame(0.02f);
        // Both reports come once, in the first frame; the touches that last into the second are
        // not announced again.
        Assert.Equal(new[] { "physics", "trigger", "contact", "frame", "scheduled", "late", "physics", "frame", "sequence", "late" }, rec.Calls);
    }
}
