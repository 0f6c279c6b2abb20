namespace Curbside.Engine;

public enum AudioEventKind
{
    Play,
    Stop,
    OneShot,
}

public readonly record struct AudioEvent(AudioEventKind Kind, AudioSource Source, AudioClip? Clip);

/// <summary>
/// Keeps the playing state of sources in time and queues what the audio output must do. An event
/// that no output has drained by the end of the frame after it was asked is dropped, so a run
/// without sound (headless, no device) never keeps old scenes alive through their sources.
/// </summary>
public sealed class AudioHub
{
    private readonly List<AudioEvent> _events = new();
    private readonly List<AudioSource> _playing = new();

    // Events already queued at the last end of frame: the next end of frame drops them.
    private int _carried;

    /// <summary>Everything asked since the last <see cref="Drain"/>.</summary>
    public IReadOnlyList<AudioEvent> Pending => _events;

    /// <summary>Sources that are playing (for the output to follow pitch and volume).</summary>
    public IReadOnlyList<AudioSource> Playing => _playing;

    /// <summary>The share of its own volume a clip plays at, by clip name (the player's volume settings); null plays every clip as asked.</summary>
    public Func<string, float>? Mix { get; set; }

    /// <summary>What the output multiplies a clip's volume by, from 0 to 1.</summary>
    public float Gain(string clip) => Mix is null ? 1f : Math.Clamp(Mix(clip), 0f, 1f);

    /// <summary>Total one-shots asked for, for tests.</summary>
    public int OneShotCount { get; private set; }

    public List<AudioEvent> Drain()
    {
        var list = _events.ToList();
        _events.Clear();
        _carried = 0;
        return list;
    }

    internal void Post(AudioEvent e)
    {
        if (e.Kind == AudioEventKind.OneShot) OneShotCount++;
        _events.Add(e);
        if (_events.Count > 4096) // a flood within one frame
        {
            _events.RemoveRange(0, 2048);
            _carried = Math.Max(0, _carried - 2048);
        }
    }

    internal void Track(AudioSource s)
    {
        if (!_playing.Contains(s)) _playing.Add(s);
    }

    internal void Advance(float realSeconds)
    {
        if (_carried > 0) _events.RemoveRange(0, Math.Min(_carried, _events.Count));
        _carried = _events.Count;
        for (int i = _playing.Count - 1; i >= 0; i--)
        {
            var s = _playing[i];
            if (s.IsDestroyed || !s.IsPlaying)
            {
                _playing.RemoveAt(i);
                continue;
            }
            s.PlaybackTime += realSeconds * Math.Max(0.01f, Math.Abs(s.Pitch));
            if (!s.Loop && s.Clip is { } c && s.PlaybackTime >= c.Length)
            {
                s.IsPlaying = false;
                _playing.RemoveAt(i);
            }
        }
    }
}
