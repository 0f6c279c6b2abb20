/*
 * Checks generated sounds by measuring their samples, not by comparing them with stored
 * recordings. Each test makes its own clip, then examines length and loudness, the loop's seam, an
 * unknown name or the WAV bytes.
 */
namespace Curbside.Desktop.Tests;

public sealed class SoundSynthTests
{
    [Theory]
    [InlineData("engine_start")]
    [InlineData("engine_loop")]
    [InlineData("reverse_beep")]
    [InlineData("sensor_tone")]
    [InlineData("crash")]
    [InlineData("success")]
    [InlineData("click")]
    [InlineData("star")]
    [InlineData("unlock")]
    public void EveryClipIsAudibleWithinRangeAndOfItsLength(string name)
    {
        var s = SoundSynth.Make(name)!;
        Assert.Equal((int)MathF.Round(SoundSynth.Lengths[name] * SoundSynth.SampleRate), s.Length);
        float peak = s.Max(MathF.Abs);
        Assert.InRange(peak, 0.2f, 1f);
        Assert.All(s, x => Assert.True(float.IsFinite(x)));
    }

    [Fact]
    public void TheEngineLoopJoinsItsEndToItsStartWithoutAClick()
    {
        var s = SoundSynth.Make("engine_loop")!;
        float maxStep = 0;
        for (int i = 1; i < s.Length; i++) maxStep = MathF.Max(maxStep, MathF.Abs(s[i] - s[i - 1]));
        // Played in a loop, the last sample is followed by the first, so that jump is held to 1.5
        // times the largest step inside the clip: with a largest step of 0.1, a jump of 0.14
        // passes and 0.2 fails.
        Assert.True(MathF.Abs(s[0] - s[^1]) <= maxStep * 1.5f, $"wrap step {MathF.Abs(s[0] - s[^1])}, largest step {maxStep}");
    }

    [Fact]
    public void UnknownClipsHaveNoSound() => Assert.Null(SoundSynth.Make("siren_of_doom"));

    [Fact]
    public void TheWavFileCarriesEverySample()
    {
        var samples = SoundSynth.Make("click")!;
        var wav = SoundSynth.ToWav(samples);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(wav, 0, 4));
        // A 44-byte header, then two bytes a sample: 100 samples give 244 bytes, and the size at
        // offset 40 reads 200.
        Assert.Equal(44 + samples.Length * 2, wav.Length);
        Assert.Equal(samples.Length * 2, BitConverter.ToInt32(wav, 40));
    }
}
