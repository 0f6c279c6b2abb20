/*
 * Computes the sound clips from formulas, so no audio files are read. Each generator sizes its
 * array from Lengths, adds up sines, filtered noise and envelopes sample by sample, and lets
 * Normalise set the final peak. Make picks the generator by name, and ToPcm16 and ToWav convert
 * the floats for playback. The noise generators use fixed seeds, so a clip does not change from
 * one call to the next. A new clip needs an entry in Lengths as well as a case in Make.
 */
namespace Curbside.Desktop;

/// <summary>
/// The game's sounds, synthesised when the game starts, by clip name. Samples are mono floats
/// from −1 to 1 at <see cref="SampleRate"/>. The engine loop is an exact whole number of
/// periods of everything in it, so it repeats without a click.
/// </summary>
internal static class SoundSynth
{
    public const int SampleRate = 22050;

    /// <summary>Clip names and their lengths in seconds.</summary>
    public static readonly IReadOnlyDictionary<string, float> Lengths = new Dictionary<string, float>(StringComparer.Ordinal)
    {
        ["engine_start"] = 1.2f,
        ["engine_loop"] = 0.4f,
        ["reverse_beep"] = 0.6f,
        ["sensor_tone"] = 0.07f,
        ["crash"] = 1.0f,
        ["success"] = 1.4f,
        ["click"] = 0.06f,
        ["star"] = 0.35f,
        ["unlock"] = 1.3f,
    };

    /// <summary>
    /// Returns a newly computed array on each call, or null for a name it does not know. Names are
    /// case-sensitive.
    /// </summary>
    public static float[]? Make(string name) => name switch
    {
        "engine_start" => EngineStart(),
        "engine_loop" => EngineLoop(),
        "reverse_beep" => ReverseBeep(),
        "sensor_tone" => SensorTone(),
        "crash" => Crash(),
        "success" => Success(),
        "click" => Click(),
        "star" => Star(),
        "unlock" => Unlock(),
        _ => null,
    };

    /// <summary>
    /// The length in samples: 0.4 s gives 8820 and 0.06 s gives 1323. Samples a generator does not
    /// write stay 0, which is silence.
    /// </summary>
    private static float[] Buffer(string name) => new float[(int)MathF.Round(Lengths[name] * SampleRate)];

    private static float[] EngineLoop()
    {
        var s = Buffer("engine_loop");
        int n = s.Length;
        // 0.4 s holds whole periods of 22.5 Hz firing and the 45 Hz harmonics.
        var rng = new Random(11);
        // 8820 / 8 gives 1102 samples, about 50 ms. The noise is made that much longer than the
        // clip to have material for the blend.
        int fade = n / 8;
        var raw = new float[n + fade];
        float lp = 0f;
        for (int i = 0; i < raw.Length; i++)
        {
            // A one-pole low-pass: each step moves 8% of the way to a new random value between −1
            // and 1, which dulls the hiss to a rumble. A larger factor sounds brighter.
            lp += ((float)rng.NextDouble() * 2f - 1f - lp) * 0.08f;
            raw[i] = lp;
        }
        // Cross-fade the start with what follows the end, so the noise runs on across the loop point.
        var noise = new float[n];
        for (int i = 0; i < n; i++)
        {
            float k = i < fade ? i / (float)fade : 1f;
            // At i = 0 the weight k is 0, so the clip starts with raw[n], the sample that directly
            // follows its last one, raw[n − 1]. By the end of the fade it is back on its own
            // noise.
            noise[i] = raw[i] * k + (i < fade ? raw[n + i] * (1 - k) : 0f);
        }
        for (int i = 0; i < n; i++)
        {
            // In 0.4 s the firing runs 9 periods and the tones 18, 36, 54 and 72. A length of 0.5
            // s would give 11.25 firing periods and break the seam, so length and frequencies must
            // change together.
            double t = i / (double)SampleRate;
            // Only the positive half of the sine counts, so the loudness pulses between 0.6 and 1
            // and rests at 0.6 for half of each period.
            double firing = 0.6 + 0.4 * Math.Max(0, Math.Sin(2 * Math.PI * 22.5 * t));
            double tone = 0.5 * Math.Sin(2 * Math.PI * 45 * t) + 0.3 * Math.Sin(2 * Math.PI * 90 * t + 0.5)
                + 0.15 * Math.Sin(2 * Math.PI * 135 * t + 1.1) + 0.08 * Math.Sin(2 * Math.PI * 180 * t + 2.0);
            s[i] = (float)(0.55 * (tone * firing + noise[i] * 1.2));
        }
        return Normalise(s, 0.7f);
    }

    private static float[] EngineStart()
    {
        var s = Buffer("engine_start");
        var rng = new Random(5);
        double phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            double t = i / (double)SampleRate;
            double sample;
            if (t < 0.55)
            {
                // The starter: a whine chopped by the compression strokes.
                double chop = 0.5 + 0.5 * Math.Sin(2 * Math.PI * 11 * t);
                sample = (0.4 * Math.Sin(2 * Math.PI * 160 * t) + 0.25 * (rng.NextDouble() * 2 - 1)) * chop * 0.6;
            }
            else
            {
                // The engine catches, revs and settles towards idle.
                double k = t - 0.55;
                // Starts at 45 Hz, peaks near 95 Hz after 1/12 s and has fallen to about 50 Hz
                // when the clip ends.
                double f = 45 + 70 * Math.Exp(-k * 4) * Math.Min(1, k * 12);
                // Adds up the phase step by step because the frequency changes; computing
                // sin(2πft) from the current f would make the pitch run wrong.
                phase += 2 * Math.PI * f / SampleRate;
                // Rises from 0 in 50 ms, so the engine fades in, then sinks slowly towards 0.7.
                double env = Math.Min(1, k * 20) * (0.7 + 0.3 * Math.Exp(-k * 3));
                sample = env * (0.5 * Math.Sin(phase) + 0.3 * Math.Sin(2 * phase) + 0.15 * Math.Sin(3 * phase) + 0.15 * (rng.NextDouble() * 2 - 1));
            }
            s[i] = (float)sample;
        }
        return Normalise(s, 0.75f);
    }

    private static float[] ReverseBeep()
    {
        var s = Buffer("reverse_beep");
        for (int i = 0; i < s.Length; i++)
        {
            double t = i / (double)SampleRate;
            // The second half of the 0.6 s buffer stays silent, so a looped play alternates 0.3 s
            // of tone with 0.3 s of pause.
            if (t >= 0.3) break;
            // Ramps of 5 ms at both ends keep the tone from clicking as it starts and stops.
            double env = Math.Min(1, t * 200) * Math.Min(1, (0.3 - t) * 200);
            s[i] = (float)(env * (0.6 * Math.Sin(2 * Math.PI * 1000 * t) + 0.2 * Math.Sin(2 * Math.PI * 2000 * t)));
        }
        return Normalise(s, 0.5f);
    }

    // The parking sensors' pip: higher and much shorter than the reverse beep, so the two never blur.
    private static float[] SensorTone()
    {
        var s = Buffer("sensor_tone");
        // Taken from the rounded sample count, not from Lengths, so the fade-out closes exactly at
        // the end of the buffer.
        double length = s.Length / (double)SampleRate;
        for (int i = 0; i < s.Length; i++)
        {
            double t = i / (double)SampleRate;
            double env = Math.Min(1, t * 400) * Math.Min(1, (length - t) * 300);
            s[i] = (float)(env * (0.7 * Math.Sin(2 * Math.PI * 2400 * t) + 0.15 * Math.Sin(2 * Math.PI * 4800 * t)));
        }
        return Normalise(s, 0.45f);
    }

    private static float[] Crash()
    {
        var s = Buffer("crash");
        var rng = new Random(3);
        float lp = 0f;
        var partials = new[] { 820.0, 1310.0, 1975.0, 2740.0 };
        for (int i = 0; i < s.Length; i++)
        {
            double t = i / (double)SampleRate;
            lp += ((float)rng.NextDouble() * 2f - 1f - lp) * 0.35f;
            // Because t also multiplies the falling term, the heard frequency is 70 − 60t: the
            // thump drops from 70 Hz towards 10 Hz over the second.
            double thump = Math.Sin(2 * Math.PI * (70 - 30 * t) * t) * Math.Exp(-t * 9);
            double noise = lp * Math.Exp(-t * 6);
            double ring = 0;
            // Higher partials fade faster, as in struck metal: the decay rate is about 6 at 820 Hz
            // and 8.4 at 2740 Hz.
            foreach (var f in partials) ring += Math.Sin(2 * Math.PI * f * t) * Math.Exp(-t * (5 + f / 800));
            s[i] = (float)(0.9 * thump + 0.8 * noise + 0.12 * ring);
        }
        return Normalise(s, 0.9f);
    }

    private static float[] Success()
    {
        var s = Buffer("success");
        double[] notes = { 523.25, 659.25, 783.99, 1046.5 };
        for (int i = 0; i < s.Length; i++)
        {
            double t = i / (double)SampleRate;
            double sum = 0;
            for (int k = 0; k < notes.Length; k++)
            {
                // The notes enter at 0, 0.13, 0.26 and 0.39 s and ring over each other. The last
                // one decays at 2.2 instead of 5, so it carries the ending.
                double start = k * 0.13;
                if (t < start) continue;
                double u = t - start;
                double env = Math.Min(1, u * 80) * Math.Exp(-u * (k == notes.Length - 1 ? 2.2 : 5));
                sum += env * (Math.Sin(2 * Math.PI * notes[k] * u) + 0.3 * Math.Sin(4 * Math.PI * notes[k] * u));
            }
            s[i] = (float)sum;
        }
        return Normalise(s, 0.7f);
    }

    private static float[] Click()
    {
        var s = Buffer("click");
        var rng = new Random(9);
        for (int i = 0; i < s.Length; i++)
        {
            double t = i / (double)SampleRate;
            // The decay of 90 leaves less than 1% at the end of the 0.06 s, so the cut-off is not
            // heard.
            s[i] = (float)((0.7 * Math.Sin(2 * Math.PI * 1800 * t) + 0.3 * (rng.NextDouble() * 2 - 1)) * Math.Exp(-t * 90));
        }
        return Normalise(s, 0.5f);
    }

    /// <summary>A bright chime for a star that arrives.</summary>
    private static float[] Star()
    {
        var s = Buffer("star");
        for (int i = 0; i < s.Length; i++)
        {
            double t = i / (double)SampleRate;
            // A 5 ms attack avoids a click at the start; the decay then leaves about 4% when the
            // buffer ends.
            double env = Math.Min(1, t * 200) * Math.Exp(-t * 9);
            s[i] = (float)(env * (Math.Sin(2 * Math.PI * 1318.5 * t) + 0.5 * Math.Sin(2 * Math.PI * 1975.5 * t)));
        }
        return Normalise(s, 0.6f);
    }

    /// <summary>A rising sweep and a bell: a car leaves its lock.</summary>
    private static float[] Unlock()
    {
        var s = Buffer("unlock");
        double phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            double t = i / (double)SampleRate;
            // Climbs from 220 to 880 Hz in 0.7 s. As in EngineStart, the phase is accumulated
            // because the frequency moves.
            double f = 220 + 660 * Math.Min(1, t / 0.7);
            phase += 2 * Math.PI * f / SampleRate;
            double sweep = t < 0.7 ? Math.Min(1, t * 20) * 0.5 * Math.Sin(phase) : 0;
            // The bell has its own clock from 0.7 s on, so its sines start at zero just as the
            // sweep stops.
            double u = t - 0.7;
            double bell = u > 0 ? Math.Exp(-u * 4) * (Math.Sin(2 * Math.PI * 1046.5 * u) + 0.4 * Math.Sin(2 * Math.PI * 1568 * u)) : 0;
            s[i] = (float)(sweep + bell);
        }
        return Normalise(s, 0.7f);
    }

    /// <summary>
    /// Scales the array in place and returns that same array. With a loudest sample of 1.6 and a
    /// peak of 0.7, a sample of 0.8 becomes 0.35. The generators' overall factors therefore do not
    /// affect loudness, only the ratios within them do. The tiny starting maximum avoids dividing
    /// by zero on silence.
    /// </summary>
    private static float[] Normalise(float[] s, float peak)
    {
        float max = 1e-6f;
        foreach (var x in s) max = MathF.Max(max, MathF.Abs(x));
        for (int i = 0; i < s.Length; i++) s[i] = s[i] / max * peak;
        return s;
    }

    /// <summary>16-bit PCM samples.</summary>
    public static short[] ToPcm16(float[] samples)
    {
        var pcm = new short[samples.Length];
        // Limited while still an int, since a direct cast would wrap: 1.2 gives 39320 and is held
        // at 32767 instead of turning negative.
        for (int i = 0; i < samples.Length; i++) pcm[i] = (short)Math.Clamp((int)MathF.Round(samples[i] * 32767f), short.MinValue, short.MaxValue);
        return pcm;
    }

    /// <summary>A complete WAV file (16-bit mono) of the samples.</summary>
    public static byte[] ToWav(float[] samples)
    {
        var pcm = ToPcm16(samples);
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        int dataBytes = pcm.Length * 2;
        w.Write("RIFF"u8);
        // The RIFF size leaves out the first 8 bytes of the 44-byte header. A click of 1323
        // samples has 2646 data bytes, so 2682 is written here and the file is 2690 bytes long.
        w.Write(36 + dataBytes);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        // The format block: 16 bytes long, format 1 for plain PCM, one channel, the sample rate,
        // bytes per second, bytes per frame and bits per sample. These depend on each other, so
        // another channel count or sample width changes several of them and dataBytes.
        // BinaryWriter writes little-endian, as WAV requires.
        w.Write(16);
        w.Write((short)1);
        w.Write((short)1);
        w.Write(SampleRate);
        w.Write(SampleRate * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(dataBytes);
        foreach (var x in pcm) w.Write(x);
        w.Flush();
        return ms.ToArray();
    }
}
