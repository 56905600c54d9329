namespace Korel.Platform;

public static partial class Synth
{
    private static float[] Buffer(float seconds) => new float[SamplesFor(seconds)];

    /// <summary>A short soft tick for buttons.</summary>
    public static AudioClip Click()
    {
        var buf = Buffer(0.05f);
        AddNoise(buf, 0, 0.05f, 0.005f, 3200f, 1.4f, 1f, seed: 11);
        AddPartial(buf, 0, 1750f, 0.35f, 0.009f, 0.0008f);
        AddPartial(buf, 0, 3100f, 0.12f, 0.005f, 0.0008f);
        return Finish("click", buf, 0.45f);
    }

    /// <summary>A bubble pop: a quick rising blip over a tiny snap.</summary>
    public static AudioClip Pop()
    {
        const float length = 0.14f;
        var buf = Buffer(length);
        double phase = 0;
        for (int i = 0; i < buf.Length; i++)
        {
            float t = i / (float)SampleRate;
            float f = 320f * MathF.Pow(3.6f, MathF.Min(t / 0.06f, 1f));
            float env = MathF.Min(1f, t / 0.0015f) * MathF.Exp(-t / 0.03f);
            buf[i] = MathF.Sin((float)(2 * Math.PI * phase)) * env;
            phase += f / SampleRate;
        }
        AddNoise(buf, 0, 0.02f, 0.003f, 2500f, 1f, 0.4f, seed: 12);
        return Finish("pop", buf, 0.7f);
    }

    /// <summary>A hollow wooden-fish knock: a bright strike over a few inharmonic, fast-decaying body modes.</summary>
    public static AudioClip Knock()
    {
        const float length = 0.6f, f0 = 470f;
        var buf = Buffer(length);
        (float ratio, float amp, float tau)[] modes = { (1f, 1f, 0.16f), (1.59f, 0.55f, 0.085f), (2.46f, 0.3f, 0.05f), (3.93f, 0.16f, 0.028f) };
        foreach (var (ratio, amp, tau) in modes) AddPartial(buf, 0, f0 * ratio, amp, tau, 0.0006f);
        AddNoise(buf, 0, 0.06f, 0.007f, 1400f, 1.8f, 2.2f, seed: 13);
        // Noise rung through a narrow resonance gives the hollow cavity its breathy body.
        var body = Biquad.BandPass(f0, 18f, SampleRate);
        var rng = new Random(14);
        for (int i = 0; i < buf.Length; i++)
        {
            float t = i / (float)SampleRate;
            buf[i] += body.Process((float)(rng.NextDouble() * 2 - 1)) * 3f * MathF.Exp(-t / 0.06f);
        }
        return Finish("knock", buf, 0.85f);
    }

    /// <summary>A bright two-note coin pickup.</summary>
    public static AudioClip Coin()
    {
        var buf = Buffer(0.42f);
        void Note(float at, float f, float tau, float max)
        {
            AddPartial(buf, at, f, 1f, tau, 0.002f, max);
            AddPartial(buf, at, f * 2f, 0.25f, tau * 0.6f, 0.002f, max);
            AddPartial(buf, at, f * 3f, 0.12f, tau * 0.4f, 0.002f, max);
        }
        Note(0f, 987.8f, 0.5f, 0.075f);
        Note(0.07f, 1318.5f, 0.11f, 0.35f);
        return Finish("coin", buf, 0.6f);
    }

    /// <summary>Air rushing past: noise through a band that sweeps up and back down.</summary>
    public static AudioClip Whoosh()
    {
        const float length = 0.45f;
        var buf = Buffer(length);
        var rng = new Random(15);
        var filter = Biquad.BandPass(300f, 1.6f, SampleRate);
        for (int i = 0; i < buf.Length; i++)
        {
            float u = i / (float)buf.Length;
            if ((i & 31) == 0) filter.SetBandPass(260f + 1700f * MathF.Sin(MathF.PI * MathF.Pow(u, 0.8f)), 1.6f, SampleRate);
            float env = MathF.Pow(MathF.Sin(MathF.PI * MathF.Pow(u, 0.7f)), 2f);
            buf[i] = filter.Process((float)(rng.NextDouble() * 2 - 1)) * env;
        }
        return Finish("whoosh", buf, 0.6f);
    }

    /// <summary>A dull landing: a low, falling thump with a muffled scuff.</summary>
    public static AudioClip Thud()
    {
        const float length = 0.35f;
        var buf = Buffer(length);
        double phase = 0;
        for (int i = 0; i < buf.Length; i++)
        {
            float t = i / (float)SampleRate;
            float f = 45f + 70f * MathF.Exp(-t / 0.04f);
            buf[i] = MathF.Sin((float)(2 * Math.PI * phase)) * MathF.Min(1f, t / 0.002f) * MathF.Exp(-t / 0.08f);
            phase += f / SampleRate;
        }
        var low = Biquad.LowPass(420f, 0.7f, SampleRate);
        var rng = new Random(16);
        for (int i = 0; i < buf.Length; i++)
        {
            float t = i / (float)SampleRate;
            buf[i] += low.Process((float)(rng.NextDouble() * 2 - 1)) * 0.9f * MathF.Exp(-t / 0.025f);
        }
        return Finish("thud", buf, 0.9f);
    }

    /// <summary>A small two-note bell.</summary>
    public static AudioClip Chime()
    {
        var buf = Buffer(1.4f);
        (float ratio, float amp, float tau)[] partials = { (1f, 1f, 0.55f), (2.0f, 0.35f, 0.32f), (2.76f, 0.22f, 0.2f), (5.4f, 0.08f, 0.09f) };
        foreach (var (at, f) in new[] { (0f, 1046.5f), (0.09f, 1568f) })
            foreach (var (ratio, amp, tau) in partials) AddPartial(buf, at, f * ratio, amp, tau, 0.0015f);
        return Finish("chime", buf, 0.55f);
    }

    /// <summary>A soft falling two-tone buzz for a refused action.</summary>
    public static AudioClip Error()
    {
        var buf = Buffer(0.36f);
        foreach (var (at, f) in new[] { (0f, 330f), (0.16f, 247f) })
        {
            const float dur = 0.16f;
            int start = (int)(at * SampleRate), n = (int)(dur * SampleRate);
            double phase = 0;
            for (int i = 0; i < n && start + i < buf.Length; i++)
            {
                float t = i / (float)SampleRate;
                float env = MathF.Min(1f, t / 0.006f) * MathF.Min(1f, (dur - t) / 0.03f);
                float p = (float)(2 * Math.PI * phase);
                buf[start + i] += (MathF.Sin(p) + 0.3f * MathF.Sin(2 * p) + 0.15f * MathF.Sin(3 * p)) * env;
                phase += f / SampleRate;
            }
        }
        return Finish("error", buf, 0.55f);
    }

    /// <summary>A piano note: slightly stretched harmonics, brighter and shorter up high, over a felt-hammer thump.</summary>
    public static AudioClip PianoNote(int midi)
    {
        midi = Math.Clamp(midi, 21, 108);
        float f = MidiToHz(midi);
        const float length = 1.8f;
        var buf = Buffer(length);
        float tau1 = Math.Clamp(1.3f * MathF.Sqrt(261.6f / f), 0.35f, 2.5f);
        const float inharmonicity = 0.0004f;
        for (int n = 1; n <= 12; n++)
        {
            float fn = n * f * MathF.Sqrt(1f + inharmonicity * n * n);
            if (fn > SampleRate * 0.4f) break;
            // A hammer striking an eighth of the way along the string damps the harmonics near the eighth.
            float amp = MathF.Abs(MathF.Sin(MathF.PI * n / 8f)) / (MathF.Sin(MathF.PI / 8f) * MathF.Pow(n, 1.6f));
            float tau = tau1 / (1f + 0.45f * (n - 1));
            // Two detuned strings per note, and a fast first decay over a slower tail.
            AddPartial(buf, 0, fn, amp * 0.45f, tau * 0.3f, 0.002f, length);
            AddPartial(buf, 0, fn * 1.0007f, amp * 0.3f, tau, 0.002f, length);
            AddPartial(buf, 0, fn * 0.9995f, amp * 0.25f, tau * 1.2f, 0.002f, length);
        }
        AddNoise(buf, 0, 0.03f, 0.006f, MathF.Min(2f * f, 3000f), 0.7f, 0.35f, seed: midi);
        int fade = SampleRate / 10;
        for (int i = 0; i < fade; i++) buf[buf.Length - 1 - i] *= i / (float)fade;
        return Finish($"piano {midi}", buf, 0.7f);
    }

    /// <summary>
    /// A gentle looping background tune: a mallet melody over soft chords and a bass, four bars of I-vi-IV-V
    /// per repeat. Tails wrap around so the loop has no seam. <paramref name="variant"/> picks the melody.
    /// </summary>
    public static AudioClip Tune(int bpm = 84, int rootMidi = 60, int variant = 0, int bars = 4)
    {
        bpm = Math.Clamp(bpm, 40, 200);
        bars = Math.Clamp(bars, 1, 16);
        float beat = 60f / bpm;
        var buf = new float[(int)(bars * 4 * beat * SampleRate)];
        int[][] chords = { new[] { 0, 4, 7 }, new[] { 9, 12, 16 }, new[] { 5, 9, 12 }, new[] { 7, 11, 14 } };
        int[] scale = { 0, 2, 4, 7, 9, 12, 14, 16 }; // major pentatonic over two octaves
        var rng = new Random(variant * 7919 + 17);
        int degree = 2;
        for (int bar = 0; bar < bars; bar++)
        {
            var chord = chords[bar % chords.Length];
            float barStart = bar * 4 * beat;
            foreach (int tone in chord)
                AddPartial(buf, barStart, MidiToHz(rootMidi - 12 + tone), 0.12f, 4 * beat * 0.6f, 0.25f, 4 * beat * 1.2f, wrap: true);
            for (int b = 0; b < 4; b += 2)
            {
                float at = barStart + b * beat, bass = MidiToHz(rootMidi - 24 + chord[0] % 12);
                AddPartial(buf, at, bass, 0.35f, 0.5f, 0.01f, 2 * beat, wrap: true);
                AddPartial(buf, at, bass * 2, 0.08f, 0.25f, 0.01f, 2 * beat, wrap: true);
            }
            for (int step = 0; step < 8; step++)
            {
                // Rests on some off-beats keep the line from chattering; strong beats land on chord tones.
                if (step % 2 == 1 && rng.NextDouble() < 0.45) continue;
                degree = Math.Clamp(degree + rng.Next(-2, 3), 0, scale.Length - 1);
                int note = rootMidi + 12 + scale[degree];
                if (step % 4 == 0) note = Nearest(rootMidi + 12, chord, note);
                float at = barStart + step * beat / 2f, hz = MidiToHz(note);
                AddPartial(buf, at, hz, 0.3f, 0.32f, 0.004f, beat * 2, wrap: true);
                AddPartial(buf, at, hz * 4f, 0.05f, 0.05f, 0.002f, beat, wrap: true);
            }
        }
        return Finish($"tune {variant}", buf, 0.5f);
    }

    private static int Nearest(int baseMidi, int[] chord, int note)
    {
        int best = note, bestDistance = int.MaxValue;
        foreach (int tone in chord)
            for (int octave = -12; octave <= 12; octave += 12)
            {
                int candidate = baseMidi + tone % 12 + octave;
                int d = Math.Abs(candidate - note);
                if (d < bestDistance) { bestDistance = d; best = candidate; }
            }
        return best;
    }
}
