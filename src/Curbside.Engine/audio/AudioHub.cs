namespace Curbside.Engine;

public enum AudioEventKind
{
    Play,
    Stop,
    OneShot,
}

public readonly record struct AudioEvent(AudioEventKind Kind, AudioSource Source, AudioClip? Clip);

/// <summary>Keeps the playing state of sources in time and queues what the audio output must do.</summary>
public sealed class AudioHub
{
    private readonly List<AudioEvent> _events = new();
    private readonly List<AudioSource> _playing = new();

    /// <summary>Everything asked since the last <see cref="Drain"/>.</summary>
    public IReadOnlyList<AudioEvent> Pending => _events;

    /// <summary>Sources that are playing (for the output to follow pitch and volume).</summary>
    public IReadOnlyList<AudioSource> Playing => _playing;

    /// <summary>Total one-shots asked for, for tests.</summary>
    public int OneShotCount { get; private set; }

    public List<AudioEvent> Drain()
    {
        var list = _events.ToList();
        _events.Clear();
        return list;
    }

    internal void Post(AudioEvent e)
    {
        if (e.Kind == AudioEventKind.OneShot) OneShotCount++;
        _events.Add(e);
        if (_events.Count > 4096) _events.RemoveRange(0, 2048); // nobody is listening
    }

    internal void Track(AudioSource s)
    {
        if (!_playing.Contains(s)) _playing.Add(s);
    }

    internal void Advance(float realSeconds)
    {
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
