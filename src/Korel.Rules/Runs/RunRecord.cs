namespace Korel.Rules;

/// <summary>
/// The envelope of a recorded run: which game, the version of its body, the seed of its random source and, for a
/// daily challenge, the UTC day whose seed it played. The body is the game's own (its inputs in its rules' terms).
/// Layout: 'K', the version, the game id, the seed (8 bytes), flags, the day (varint, when daily), the body.
/// </summary>
public sealed record RunRecord(int GameId, ulong Seed, int? DailyDay, byte[] Body)
{
    public const byte Magic = (byte)'K';
    public const byte Version = 1;
    /// <summary>The largest record either side accepts: far beyond a day of play of any ranked game.</summary>
    public const int MaxBytes = 192 * 1024;

    private const byte DailyFlag = 1;

    public bool IsDaily => DailyDay != null;

    public byte[] Encode()
    {
        var w = new RecordWriter(Body.Length + 16);
        w.Byte(Magic);
        w.Byte(Version);
        w.Byte((byte)GameId);
        w.UInt64(Seed);
        w.Byte(DailyDay != null ? DailyFlag : (byte)0);
        if (DailyDay is { } day) w.VarUInt((ulong)day);
        var bytes = w.ToArray();
        var all = new byte[bytes.Length + Body.Length];
        bytes.CopyTo(all, 0);
        Body.CopyTo(all, bytes.Length);
        return all;
    }

    public string ToBase64() => Convert.ToBase64String(Encode());

    /// <summary>The record in <paramref name="bytes"/>, or null with the reason it is not one this program writes.</summary>
    public static RunRecord? Decode(ReadOnlySpan<byte> bytes, out string? problem)
    {
        problem = null;
        if (bytes.Length > MaxBytes) return Fail($"record of {bytes.Length} bytes is over {MaxBytes}", out problem);
        if (bytes.Length < 12) return Fail("record is truncated", out problem);
        if (bytes[0] != Magic) return Fail("not a run record", out problem);
        if (bytes[1] != Version) return Fail($"record version {bytes[1]} is not known", out problem);
        var r = new RecordReader(bytes.ToArray());
        r.Byte();
        r.Byte();
        int game = r.Byte();
        ulong seed = r.UInt64();
        byte flags = r.Byte();
        if ((flags & ~DailyFlag) != 0) return Fail($"record flags {flags} are not known", out problem);
        int? day = null;
        if ((flags & DailyFlag) != 0)
        {
            ulong d = r.VarUInt();
            if (d > (ulong)DateOnly.MaxValue.DayNumber) return Fail("record day is out of range", out problem);
            day = (int)d;
        }
        if (r.Truncated) return Fail("record is truncated", out problem);
        return new RunRecord(game, seed, day, bytes[r.Position..].ToArray());
    }

    public static RunRecord? FromBase64(string? text, out string? problem)
    {
        problem = null;
        if (string.IsNullOrEmpty(text)) return Fail("no record", out problem);
        if (text.Length > (MaxBytes + 2) / 3 * 4) return Fail("record is too long", out problem);
        var buffer = new byte[text.Length * 3 / 4 + 3];
        if (!Convert.TryFromBase64String(text, buffer, out int n)) return Fail("record is not base64", out problem);
        return Decode(buffer.AsSpan(0, n), out problem);
    }

    /// <summary>The record of game <paramref name="gameId"/> in the text, or null with the reason.</summary>
    public static RunRecord? FromBase64(string? text, int gameId, out string? problem)
    {
        var record = FromBase64(text, out problem);
        if (record == null || record.GameId == gameId) return record;
        problem = $"record is of game {record.GameId}, not {gameId}";
        return null;
    }

    /// <summary>
    /// The body of a record of <paramref name="gameId"/>, positioned after its count of moves (at most
    /// <paramref name="max"/>); null with the reason when the record is another game's or its count is out of range.
    /// </summary>
    public RecordReader? ReadBody(int gameId, long max, out int count, out string? problem)
    {
        count = 0;
        problem = null;
        if (GameId != gameId)
        {
            problem = $"record is of game {GameId}, not {gameId}";
            return null;
        }
        var r = new RecordReader(Body);
        if (r.Count(max, out count)) return r;
        problem = r.Truncated ? "record is truncated" : "record holds too many moves";
        return null;
    }

    /// <summary>
    /// A resumed run: the record replayed up to the last move after which <paramref name="isSaved"/> holds (a process
    /// killed between writing the record and the save recorded more than the save saw); null when none does.
    /// <paramref name="replay"/> replays the record, showing the run after the start (0) and after each move.
    /// </summary>
    public static TRun? Resume<TRun>(Func<Func<TRun, int, bool>, TRun?> replay, Func<TRun, bool> isSaved) where TRun : class
    {
        int match = -1;
        replay((run, n) =>
        {
            if (isSaved(run)) match = n;
            return true;
        });
        return match < 0 ? null : replay((_, n) => n < match);
    }

    private static RunRecord? Fail(string why, out string? problem)
    {
        problem = why;
        return null;
    }
}

/// <summary>What replaying a record gave: the best score it reached, whether the run ended, and the fault, if any.</summary>
public readonly record struct ReplayResult(int Score, bool Finished, string? Problem)
{
    public bool Ok => Problem == null;

    public static ReplayResult Fault(string problem, int score = 0) => new(score, false, problem);
}
