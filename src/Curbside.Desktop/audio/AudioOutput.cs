/*
 * Connects the engine's audio sources to raylib. Open prepares each synthesised clip once; after
 * that Update runs once per frame, first handling the hub's events and then adjusting or ending
 * the voices still in the table. A voice belongs to one source and holds either a hand-fed stream
 * or a sound alias, while one-shots use small shared pools and are not followed after they start.
 * Dispose must come last, since it releases the voices, the pools and the device.
 */
using Curbside.Engine;
using Raylib_cs;

namespace Curbside.Desktop;

/// <summary>
/// Plays what the engine's <see cref="AudioHub"/> asks for. Each frame it drains the hub's
/// events and follows the playing sources for pitch, volume and stopping. Looping sources (the
/// engine) play from a stream fed from the synthesised loop, so pitch can follow the revs
/// without gaps; everything else plays as sounds. Without an audio device the game runs silent
/// and the output says so once.
/// </summary>
internal sealed unsafe class AudioOutput : IDisposable
{
    private const int StreamChunk = 1024;

    private readonly bool _ready;
    private readonly Dictionary<string, Sound> _sounds = new(StringComparer.Ordinal);
    private readonly Dictionary<string, short[]> _loops = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Sound[]> _oneShots = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _nextOneShot = new(StringComparer.Ordinal);
    /// <summary>
    /// Keyed by object identity, so each source has at most one voice and two sources with equal
    /// settings stay apart.
    /// </summary>
    private readonly Dictionary<AudioSource, Voice> _voices = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<string> _unknown = new(StringComparer.Ordinal);
    private readonly short[] _chunk = new short[StreamChunk];
    private bool _clickPending;

    private AudioOutput(bool ready)
    {
        _ready = ready;
        if (!ready) return;
        foreach (var name in SoundSynth.Lengths.Keys)
        {
            var samples = SoundSynth.Make(name)!;
            _loops[name] = SoundSynth.ToPcm16(samples);
            var wave = Raylib.LoadWaveFromMemory(".wav", SoundSynth.ToWav(samples));
            var sound = Raylib.LoadSoundFromWave(wave);
            Raylib.UnloadWave(wave);
            // A clip that fails to load gets no entry in _sounds, so Known later treats it like an
            // unknown name and it stays silent.
            if (!Raylib.IsSoundValid(sound)) continue;
            _sounds[name] = sound;
            // Aliases share the sample data of the sound but play independently, so one clip can
            // overlap itself up to four times.
            var aliases = new Sound[4];
            for (int i = 0; i < aliases.Length; i++) aliases[i] = Raylib.LoadSoundAlias(sound);
            _oneShots[name] = aliases;
        }
    }

    public bool IsSilent => !_ready;

    /// <summary>Opens the audio device; without one, a silent output that only drains the hub.</summary>
    public static AudioOutput Open()
    {
        // Set before any stream is loaded, because the default applies to streams created
        // afterwards. It matches the size of _chunk, so one update supplies one buffer of about 46
        // ms at 22050 Hz and normal pitch.
        Raylib.SetAudioStreamBufferSizeDefault(StreamChunk);
        DesktopLog.QuietAlsa();
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            Log.Warning("No audio device could be opened: the game runs without sound.");
            return new AudioOutput(false);
        }
        return new AudioOutput(true);
    }

    /// <summary>An output that plays nothing (headless runs).</summary>
    public static AudioOutput Silent() => new(false);

    /// <summary>Runs once per frame after the engine's frame.</summary>
    public void Update(AudioHub hub)
    {
        // Drained before the silent check, so events do not pile up in the hub when there is no
        // device.
        var events = hub.Drain();
        if (!_ready) return;
        foreach (var e in events)
        {
            switch (e.Kind)
            {
                // A Play event without a clip matches no case and is ignored, which leaves a voice
                // the source already has running.
                case AudioEventKind.Play when e.Clip is { } clip:
                    Start(e.Source, clip);
                    break;
                case AudioEventKind.Stop:
                    StopVoice(e.Source);
                    break;
                case AudioEventKind.OneShot when e.Clip is { } shot:
                    PlayOneShot(shot.Name, e.Source.Volume * hub.Gain(shot.Name));
                    // A screen that plays its own click for a button (the menus do) gets it once.
                    if (shot.Name == "click") _clickPending = false;
                    break;
            }
        }
        // Checked after all events, so a click that came through the hub in this frame has already
        // cleared the flag and is not doubled.
        if (_clickPending)
        {
            _clickPending = false;
            PlayOneShot("click", hub.Gain("click"));
        }
        // Loops over a copy, because StopVoice removes entries from _voices.
        foreach (var (source, voice) in _voices.ToArray())
        {
            // Catches sources that ended without a Stop event, for instance by being destroyed or
            // switched off; their voices would otherwise play on and hold their raylib resources.
            if (source.IsDestroyed || !source.IsPlaying || !source.IsActiveAndEnabled)
            {
                StopVoice(source);
                continue;
            }
            // Raylib gets a positive pitch: −0.5 plays forwards at 0.5, and 0 becomes 0.05.
            float pitch = Math.Clamp(MathF.Abs(source.Pitch), 0.05f, 4f);
            // The source volume is limited before the gain is applied: volume 1.5 with gain 0.5
            // gives 0.5. A one-shot limits the product instead and would give 0.75.
            float volume = Math.Clamp(source.Volume, 0f, 1f) * hub.Gain(voice.Clip);
            if (voice.Stream is { } stream)
            {
                Raylib.SetAudioStreamPitch(stream, pitch);
                Raylib.SetAudioStreamVolume(stream, volume);
                Feed(voice);
            }
            else if (voice.Sound is { } sound)
            {
                Raylib.SetSoundPitch(sound, pitch);
                Raylib.SetSoundVolume(sound, volume);
            }
        }
    }

    /// <summary>A click reached a button: its sound plays with the next update.</summary>
    public void OnButtonClicked(Engine.Button button)
    {
        if (_ready) _clickPending = true;
    }

    private bool Known(string name)
    {
        if (_sounds.ContainsKey(name)) return true;
        // Add returns false for a name already in the set, so each missing sound is warned about
        // once.
        if (_unknown.Add(name)) Log.Warning($"No sound named '{name}': it plays as silence.");
        return false;
    }

    private void Start(AudioSource source, AudioClip clip)
    {
        // Ends the source's previous voice first; overwriting its entry later would lose the
        // handle needed to unload it.
        StopVoice(source);
        if (!Known(clip.Name)) return;
        var voice = new Voice(clip.Name);
        if (source.Loop)
        {
            var stream = Raylib.LoadAudioStream(SoundSynth.SampleRate, 16, 1);
            if (!Raylib.IsAudioStreamValid(stream)) return;
            voice.Stream = stream;
            voice.Samples = _loops[clip.Name];
            // Filled before playback starts, so the first thing heard is the loop and not an empty
            // buffer.
            Feed(voice);
            Raylib.PlayAudioStream(stream);
        }
        else
        {
            // An alias of its own lets this source change pitch and volume without touching others
            // that play the same clip.
            var alias = Raylib.LoadSoundAlias(_sounds[clip.Name]);
            if (!Raylib.IsSoundValid(alias)) return;
            voice.Sound = alias;
            Raylib.PlaySound(alias);
        }
        // Reached only when the stream or alias is valid, so each entry in the table has something
        // to adjust and unload.
        _voices[source] = voice;
    }

    /// <summary>Tops up a looping stream: each processed buffer gets the next piece of the loop.</summary>
    private void Feed(Voice voice)
    {
        if (voice.Stream is not { } stream || voice.Samples is not { } loop) return;
        // A raylib stream has two buffers, so two rounds are enough to refill it and the guard
        // bounds the work per frame.
        for (int guard = 0; guard < 2 && Raylib.IsAudioStreamProcessed(stream); guard++)
        {
            for (int i = 0; i < _chunk.Length; i++)
            {
                _chunk[i] = loop[voice.Position];
                // Wraps inside a buffer when needed: with 8820 loop samples the ninth buffer takes
                // the last 628, then 396 from the start, and the next one continues at 396.
                voice.Position = (voice.Position + 1) % loop.Length;
            }
            fixed (short* p = _chunk) Raylib.UpdateAudioStream(stream, p, _chunk.Length);
        }
    }

    private void PlayOneShot(string name, float volume)
    {
        if (!Known(name) || !_oneShots.TryGetValue(name, out var aliases)) return;
        int i = _nextOneShot.GetValueOrDefault(name);
        // Takes the aliases in turn, 0, 1, 2, 3, 0, so a fifth quick play reuses the oldest. The
        // index moves on before the validity check, so one bad alias does not block the others.
        _nextOneShot[name] = (i + 1) % aliases.Length;
        var s = aliases[i];
        if (!Raylib.IsSoundValid(s)) return;
        Raylib.SetSoundVolume(s, Math.Clamp(volume, 0f, 1f));
        Raylib.PlaySound(s);
    }

    private void StopVoice(AudioSource source)
    {
        // Removing the entry first makes a repeated or needless stop do nothing and prevents a
        // double unload.
        if (!_voices.Remove(source, out var voice)) return;
        if (voice.Stream is { } stream)
        {
            Raylib.StopAudioStream(stream);
            Raylib.UnloadAudioStream(stream);
        }
        if (voice.Sound is { } sound)
        {
            Raylib.StopSound(sound);
            Raylib.UnloadSoundAlias(sound);
        }
    }

    public void Dispose()
    {
        if (!_ready) return;
        // The order matters: voices and pool aliases borrow the sample data of the base sounds, so
        // they go first, then the sounds, and the device last.
        foreach (var source in _voices.Keys.ToArray()) StopVoice(source);
        foreach (var aliases in _oneShots.Values)
            foreach (var a in aliases)
                if (Raylib.IsSoundValid(a)) Raylib.UnloadSoundAlias(a);
        foreach (var s in _sounds.Values) Raylib.UnloadSound(s);
        _sounds.Clear();
        Raylib.CloseAudioDevice();
    }

    /// <summary>
    /// Start fills in either Stream, together with Samples, or Sound. Position is the index of the
    /// next loop sample to feed and has no use for a plain sound.
    /// </summary>
    private sealed class Voice(string clip)
    {
        public string Clip { get; } = clip;
        public Sound? Sound { get; set; }
        public AudioStream? Stream { get; set; }
        public short[]? Samples { get; set; }
        public int Position { get; set; }
    }
}
