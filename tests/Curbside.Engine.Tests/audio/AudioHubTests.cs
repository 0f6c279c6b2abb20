/*
 * Checks how long the audio queue holds on to sound events when nobody drains it. One test plays a
 * sound in each of two frames and drains once, the other destroys a noisy object and looks for it
 * through a weak reference.
 */
using System.Runtime.CompilerServices;

namespace Curbside.Engine.Tests;

public sealed class AudioHubTests
{
    [Fact]
    public void AnOutputSeesEveryEventOfTheFrameItDrainsAfter()
    {
        var rt = new Runtime();
        var source = rt.CreateObject("speaker").AddComponent<AudioSource>();
        source.PlayOneShot(new AudioClip("click", 0.1f));
        rt.RunFrame(1f / 60f);
        source.PlayOneShot(new AudioClip("click", 0.1f));
        rt.RunFrame(1f / 60f);

        // Nothing drained after the first frame: only the second frame's event is still there.
        var events = rt.Audio.Drain();
        Assert.Single(events);
        Assert.Equal(AudioEventKind.OneShot, events[0].Kind);
        // The counter covers both frames, although the first event has left the queue.
        Assert.Equal(2, rt.Audio.OneShotCount);
    }

    [Fact]
    public void WithoutAnOutputDestroyedScenesAreNotKeptAliveByTheirSounds()
    {
        var rt = new Runtime();
        var gone = MakeNoisyObjectAndDestroyIt(rt);
        rt.RunFrame(1f / 60f);
        // The events of a frame are still queued right after it, so a second frame is needed to
        // push them out.
        rt.RunFrame(1f / 60f);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        // The second collection takes what was only waiting for its finalizer.
        GC.Collect();
        Assert.False(gone.TryGetTarget(out _), "the audio queue still holds a destroyed object");
    }

    /// <summary>
    /// Kept out of line so that no local of the caller, which stays on the stack during the
    /// collection, refers to the object.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference<SceneObject> MakeNoisyObjectAndDestroyIt(Runtime rt)
    {
        var obj = rt.CreateObject("engine");
        var source = obj.AddComponent<AudioSource>();
        source.Clip = new AudioClip("idle", 1f);
        for (int i = 0; i < 100; i++)
        {
            source.Play();
            source.PlayOneShot(source.Clip);
        }
        rt.Destroy(obj);
        return new WeakReference<SceneObject>(obj);
    }
}
