namespace Korel.Rules;

/// <summary>Writes the bytes of a run record: whole numbers as LEB128 varints, so small ones take one byte.</summary>
public sealed class RecordWriter
{
    private readonly List<byte> _bytes;

    public RecordWriter(int capacity = 64) => _bytes = new List<byte>(capacity);

    public int Length => _bytes.Count;

    public void Byte(byte b) => _bytes.Add(b);

    public void VarUInt(ulong v)
    {
        while (v >= 0x80)
        {
            _bytes.Add((byte)(v | 0x80));
            v >>= 7;
        }
        _bytes.Add((byte)v);
    }

    /// <summary>A signed number, zigzagged so that small negative numbers stay short.</summary>
    public void VarInt(long v) => VarUInt((ulong)((v << 1) ^ (v >> 63)));

    public void UInt64(ulong v)
    {
        for (int i = 0; i < 8; i++) _bytes.Add((byte)(v >> (8 * i)));
    }

    public byte[] ToArray() => _bytes.ToArray();
}

/// <summary>
/// Reads a run record. Every read checks the length: a short record sets <see cref="Truncated"/> and reads zeros,
/// so a decoder reads on and reports the record as truncated once, rather than throwing.
/// </summary>
public sealed class RecordReader(ReadOnlyMemory<byte> bytes)
{
    private int _at;

    public bool Truncated { get; private set; }
    public int Position => _at;
    public int Remaining => bytes.Length - _at;
    public bool AtEnd => _at >= bytes.Length;

    public byte Byte()
    {
        if (_at >= bytes.Length)
        {
            Truncated = true;
            return 0;
        }
        return bytes.Span[_at++];
    }

    /// <summary>A varint; one that runs past 64 bits or past the end marks the record truncated.</summary>
    public ulong VarUInt()
    {
        ulong v = 0;
        for (int shift = 0; shift < 64; shift += 7)
        {
            if (_at >= bytes.Length)
            {
                Truncated = true;
                return 0;
            }
            byte b = bytes.Span[_at++];
            v |= (ulong)(b & 0x7F) << shift;
            if (b < 0x80) return v;
        }
        Truncated = true;
        return 0;
    }

    public long VarInt()
    {
        ulong u = VarUInt();
        return (long)(u >> 1) ^ -(long)(u & 1);
    }

    public ulong UInt64()
    {
        ulong v = 0;
        for (int i = 0; i < 8; i++) v |= (ulong)Byte() << (8 * i);
        return v;
    }

    /// <summary>A count that is at most <paramref name="max"/>; a larger one is a fault the caller reports.</summary>
    public bool Count(long max, out int count)
    {
        ulong v = VarUInt();
        count = v <= (ulong)max ? (int)v : -1;
        return count >= 0;
    }
}
