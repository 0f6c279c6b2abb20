namespace Curbside.Engine;

/// <summary>
/// Plays a clip. The engine keeps the playing state (a clip that does not loop ends after its
/// length in real time); the desktop's audio output follows it through <see cref="AudioHub"/>.
/// </summary>
public sealed class AudioSource : Component
{
    private float _pitch = 1f;

    public AudioClip? Clip { get; set; }

    public bool Loop { get; set; }

    public float Volume { get; set; } = 1f;

    public bool PlayOnEnable { get; set; }

    public float Pitch
    {
        get => _pitch;
        set => _pitch = float.IsFinite(value) ? value : 0f;
    }

    public bool IsPlaying { get; internal set; }

    /// <summary>Seconds of the clip played so far.</summary>
    public float PlaybackTime { get; internal set; }

    /// <summary>Number of times the clip has been started, for tests.</summary>
    public int PlayCount { get; private set; }

    public void Play()
    {
        if (Clip is null || !IsActiveAndEnabled) return;
        IsPlaying = true;
        PlaybackTime = 0f;
        PlayCount++;
        Runtime.Audio.Track(this);
        Runtime.Audio.Post(new AudioEvent(AudioEventKind.Play, this, Clip));
    }

    public void Stop()
    {
        if (!IsPlaying) return;
        IsPlaying = false;
        Runtime.Audio.Post(new AudioEvent(AudioEventKind.Stop, this, Clip));
    }

    /// <summary>Plays a clip once over whatever this source plays.</summary>
    public void PlayOneShot(AudioClip? clip)
    {
        if (clip is null || !IsActiveAndEnabled) return;
        Runtime.Audio.Post(new AudioEvent(AudioEventKind.OneShot, this, clip));
    }

    protected override void OnEnabled()
    {
        if (PlayOnEnable) Play();
    }

    protected override void OnDisabled() => Stop();
}
