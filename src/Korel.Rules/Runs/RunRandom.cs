namespace Korel.Rules;

/// <summary>
/// The random source of a recorded run: draw k of a stream is a pure function of the seed, the stream and k, so a
/// replay (or a resumed run) reaches any draw without playing the ones before it. The same on every machine.
/// </summary>
public static class RunRandom
{
    /// <summary>64 well-mixed bits for draw <paramref name="index"/> of <paramref name="stream"/>.</summary>
    public static ulong Bits(ulong seed, int stream, long index)
    {
        ulong z = seed ^ ((ulong)(uint)stream * 0xD1B54A32D192ED03UL) ^ ((ulong)index * 0x9E3779B97F4A7C15UL);
        // SplitMix64's finaliser, twice: the inputs differ in few bits.
        for (int i = 0; i < 2; i++)
        {
            z += 0x9E3779B97F4A7C15UL;
            z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
            z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
            z ^= z >> 31;
        }
        return z;
    }

    /// <summary>A whole number in [0, <paramref name="count"/>).</summary>
    public static int Below(ulong seed, int stream, long index, int count) =>
        count <= 1 ? 0 : (int)((Bits(seed, stream, index) >> 11) % (ulong)count);

    /// <summary>A whole number in [min, max], both ends included.</summary>
    public static int Between(ulong seed, int stream, long index, int min, int max) =>
        min + Below(seed, stream, index, max - min + 1);
}
