/*
 * Builds the game's sound clips from synthesised parts. The first read of a property makes its
 * clip and stores it in a static field, so later reads return the same instance without mixing
 * again.
 */
using Korel.Platform;

namespace Korel.Games.GoldMiner;

/// <summary>The gold miner's four clips, made once from code.</summary>
internal static class GoldMinerSounds
{
    private static AudioClip? _blast, _coin, _grab, _haul;

    public static AudioClip Blast => _blast ??= Synth.Mix("gm-blast", 0.9f,
        (Synth.Thud(), 0f, 1f), (Synth.NoiseBurst(0.7f, 0.2f, 420f, 0.6f, 0.9f, 3), 0f, 1f),
        (Synth.Sweep(180f, 50f, 0.5f, Envelope.Pluck, Wave.Triangle), 0f, 0.6f));

    public static AudioClip Coin => _coin ??= Synth.Coin();

    public static AudioClip Grab => _grab ??= Synth.Mix("gm-grab", 0.8f,
        (Synth.Click(), 0f, 1f), (Synth.Tone(1320f, 0.14f, Envelope.Pluck, Wave.Triangle), 0f, 0.5f),
        (Synth.Tone(1980f, 0.1f, Envelope.Pluck), 0.01f, 0.25f));

    /// <summary>The ratchet of the winch: a run of clicks that slows down a little.</summary>
    public static AudioClip Haul => _haul ??= BuildHaul();

    private static AudioClip BuildHaul()
    {
        var click = Synth.Click();
        var knock = Synth.Tone(240f, 0.05f, Envelope.Pluck, Wave.Square, 0.4f);
        var parts = new List<(AudioClip, float, float)>();
        float t = 0;
        for (int i = 0; i < 16; i++)
        {
            parts.Add((click, t, 0.8f));
            parts.Add((knock, t, 0.35f));
            // The gap widens by 0.002 each pass, from 0.09 after the first click to 0.118 before
            // the last, which puts the sixteenth click at 1.56.
            t += 0.09f + i * 0.002f;
        }
        return Synth.Mix("gm-haul", 0.55f, parts.ToArray());
    }
}
