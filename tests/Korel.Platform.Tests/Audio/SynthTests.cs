/*
 * Checks the synthesised sounds by measuring their samples, without playing anything. A table of
 * names and length limits feeds one general test through Make, and further tests look at decay,
 * pitch, looping and envelopes. Rms measures loudness over a range of samples and PowerAt measures
 * energy at one frequency. Both give numbers that are only compared with each other or with a low
 * floor, so the sounds can be retuned without breaking exact values.
 */
using Korel.Platform;

namespace Korel.Platform.Tests.Audio;

public sealed class SynthTests
{
    /// <summary>
    /// Name, shortest and longest length in seconds. Each name needs a case in Make, which throws
    /// for one it doesn't know.
    /// </summary>
    public static TheoryData<string, float, float> Sounds => new()
    {
        { "click", 0.02f, 0.1f },
        { "pop", 0.05f, 0.3f },
        { "knock", 0.2f, 1f },
        { "coin", 0.2f, 0.8f },
        { "whoosh", 0.2f, 1f },
        { "thud", 0.1f, 0.6f },
        { "chime", 0.5f, 2f },
        { "error", 0.2f, 0.6f },
        { "piano", 0.8f, 3f },
        { "tune", 4f, 30f },
    };

    private static AudioClip Make(string name) => name switch
    {
        "click" => Synth.Click(),
        "pop" => Synth.Pop(),
        "knock" => Synth.Knock(),
        "coin" => Synth.Coin(),
        "whoosh" => Synth.Whoosh(),
        "thud" => Synth.Thud(),
        "chime" => Synth.Chime(),
        "error" => Synth.Error(),
        "piano" => Synth.PianoNote(60),
        "tune" => Synth.Tune(),
        _ => throw new ArgumentException(name),
    };

    /// <summary>
    /// Root mean square over from (inclusive) to to (exclusive). The Max keeps an empty range from
    /// dividing by zero, so it yields 0 and not NaN.
    /// </summary>
    private static double Rms(float[] s, int from, int to)
    {
        double sum = 0;
        for (int i = from; i < to; i++) sum += s[i] * (double)s[i];
        return Math.Sqrt(sum / Math.Max(1, to - from));
    }

    [Theory]
    [MemberData(nameof(Sounds))]
    public void ClipsAreAudibleBoundedAndOfSensibleLength(string name, float minSeconds, float maxSeconds)
    {
        var clip = Make(name);
        Assert.Equal(44100, clip.SampleRate);
        Assert.InRange(clip.Length, minSeconds, maxSeconds);
        Assert.All(clip.Samples, s => Assert.InRange(s, -1f, 1f));
        Assert.True(clip.Samples.Max(MathF.Abs) > 0.2f, $"{name} is nearly silent");
        Assert.True(Rms(clip.Samples, 0, clip.SampleCount) > 0.01, $"{name} has almost no energy");
        // No DC offset: a sound that sits off zero thumps when it starts and stops.
        Assert.InRange(clip.Samples.Average(s => (double)s), -0.02, 0.02);
    }

    [Theory]
    [InlineData("click")]
    [InlineData("knock")]
    [InlineData("pop")]
    [InlineData("thud")]
    public void PercussiveSoundsDecay(string name)
    {
        var s = Make(name).Samples;
        // Comparing the first and last tenth makes the check independent of the clip's length.
        int tenth = s.Length / 10;
        double start = Rms(s, 0, tenth), end = Rms(s, s.Length - tenth, s.Length);
        Assert.True(end < start * 0.05, $"{name}: end {end:0.0000} vs start {start:0.0000}");
    }

    [Fact]
    public void PianoNoteFadesOut()
    {
        var s = Synth.PianoNote(60).Samples;
        int tenth = s.Length / 10;
        Assert.True(Rms(s, s.Length - tenth, s.Length) < Rms(s, 0, tenth) * 0.3);
        // The very last sample must be exactly zero, or the cut to silence would be heard as a
        // click.
        Assert.Equal(0f, s[^1]);
    }

    /// <summary>
    /// Expects 44100 Hz samples and at least count of them. The result is not normalised and grows
    /// with count, so compare only calls that use the same count.
    /// </summary>
    private static double PowerAt(float[] s, float hz, int count)
    {
        // Goertzel: the signal's energy at one frequency.
        double w = 2 * Math.PI * hz / 44100, k = 2 * Math.Cos(w), s1 = 0, s2 = 0;
        for (int i = 0; i < count; i++)
        {
            double s0 = s[i] + k * s1 - s2;
            s2 = s1;
            s1 = s0;
        }
        return s1 * s1 + s2 * s2 - k * s1 * s2;
    }

    [Theory]
    [InlineData(60)]
    [InlineData(69)]
    [InlineData(84)]
    public void PianoNoteSoundsAtItsPitch(int midi)
    {
        var s = Synth.PianoNote(midi).Samples;
        float f = Synth.MidiToHz(midi);
        double fundamental = PowerAt(s, f, 22050);
        // 1.5 f lies midway between the fundamental and the second harmonic at 2 f, where a clean
        // harmonic tone has little energy.
        Assert.True(fundamental > 20 * PowerAt(s, f * 1.5f, 22050), "between harmonics should be quiet");
        Assert.True(fundamental > 20 * PowerAt(s, f / 2, 22050), "nothing an octave below");
    }

    [Fact]
    public void TuneLoopsWithoutASeamAndIsRepeatable()
    {
        var tune = Synth.Tune(bpm: 90, variant: 2);
        var s = tune.Samples;
        // Sixteen beats of 60/90 s each, about 10.67 s.
        Assert.Equal(4 * 4 * 60f / 90f, tune.Length, 2);
        // When the clip loops, the first sample follows the last one, so a large jump between them
        // would click.
        Assert.True(MathF.Abs(s[^1] - s[0]) < 0.05f);
        Assert.Equal(s, Synth.Tune(bpm: 90, variant: 2).Samples);
        Assert.NotEqual(s, Synth.Tune(bpm: 90, variant: 3).Samples);
    }

    [Fact]
    public void EnvelopeShapesATone()
    {
        // The values below show the shape for a 1 s tone: up to 1 in 0.1 s, down to 0.5 in another
        // 0.1 s, held, then released over the last 0.2 s. At 0.9 s the release is half done, so
        // 0.5 has become 0.25.
        var env = new Envelope(0.1f, 0.1f, 0.5f, 0.2f);
        Assert.Equal(0f, env.At(0f, 1f));
        Assert.Equal(1f, env.At(0.1f, 1f), 3);
        Assert.Equal(0.5f, env.At(0.5f, 1f), 3);
        Assert.Equal(0.25f, env.At(0.9f, 1f), 3);
        Assert.Equal(0f, env.At(1f, 1f));

        var tone = Synth.Tone(440f, 1f, env, Wave.Triangle);
        // The first 2205 samples are 50 ms, still inside the rise; 22050 to 26460 is 0.5 to 0.6 s,
        // on the held level.
        Assert.True(Rms(tone.Samples, 0, 2205) < Rms(tone.Samples, 22050, 26460));
        var mix = Synth.Mix("both", 0.9f, (Synth.Click(), 0f, 1f), (Synth.Pop(), 0.5f, 0.5f));
        // Pop starts at 0.5 s and ends last, so it sets the length of the mix.
        Assert.Equal(0.5f + Synth.Pop().Length, mix.Length, 2);
    }
}
