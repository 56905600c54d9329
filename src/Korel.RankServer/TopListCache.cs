using System.Collections.Concurrent;
using System.Text.Json;

namespace Korel.RankServer;

/// <summary>
/// The first page of each current board (all time, today, this week) as ready JSON bytes, read from the rank index at
/// most once per lifetime; a save on this instance that changes a game's all-time list drops that copy, other copies
/// and other instances show it when they expire. Past days and weeks are read each time, so the copies stay a handful.
/// </summary>
internal sealed class TopListCache(Func<Board, CancellationToken, Task<IReadOnlyList<RankEntry>>> firstPage, TimeProvider clock, TimeSpan lifetime)
{
    private sealed record Entry(byte[] Json, long ExpiresAt);

    private readonly ConcurrentDictionary<Board, Entry> _entries = new();
    private readonly ConcurrentDictionary<Board, SemaphoreSlim> _refill = new();
    private readonly long _lifetimeTicks = (long)(lifetime.TotalSeconds * clock.TimestampFrequency);

    public bool IsCurrent(Board board) => board.Period == Period.All || board == Board.For(board.GameId, board.Period, Board.Today(clock));

    public async ValueTask<byte[]> GetAsync(Board board, CancellationToken ct)
    {
        if (!IsCurrent(board)) return Write(await firstPage(board, ct));
        if (_entries.TryGetValue(board, out var e) && clock.GetTimestamp() < e.ExpiresAt) return e.Json;
        // One reader refills; the others wait for it instead of all asking the store at once.
        var gate = _refill.GetOrAdd(board, _ => new SemaphoreSlim(1, 1));
        await gate.WaitAsync(ct);
        try
        {
            if (_entries.TryGetValue(board, out e) && clock.GetTimestamp() < e.ExpiresAt) return e.Json;
            var json = Write(await firstPage(board, ct));
            _entries[board] = new Entry(json, clock.GetTimestamp() + _lifetimeTicks);
            // Yesterday's copy of this board is never asked for again.
            foreach (var old in _entries.Keys)
                if (old.GameId == board.GameId && old.Period == board.Period && old.StartDay != board.StartDay)
                {
                    _entries.TryRemove(old, out _);
                    _refill.TryRemove(old, out _);
                }
            return json;
        }
        finally
        {
            gate.Release();
        }
    }

    /// <summary>Drops a game's copies (every game's when null).</summary>
    public void Invalidate(int? gameId)
    {
        foreach (var board in _entries.Keys)
            if (gameId == null || board.GameId == gameId) _entries.TryRemove(board, out _);
    }

    /// <summary>
    /// Drops a game's all-time copy when a save changed that list. A best score only rises, so a player placed past the
    /// list's end after the save was past it before too; a latest total may fall out of the list, so it always drops
    /// it. A save's place on the day and week boards is not looked up here; their copies show it when they expire.
    /// </summary>
    public void Saved(int gameId, KeepRule rule, bool inList)
    {
        if (rule == KeepRule.Latest || inList) _entries.TryRemove(Board.AllTime(gameId), out _);
    }

    public static byte[] Write(IReadOnlyList<RankEntry> rows)
    {
        var buffer = new System.Buffers.ArrayBufferWriter<byte>(64 + rows.Count * 48);
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartArray();
            foreach (var row in rows)
            {
                w.WriteStartObject();
                w.WriteString("openid", row.OpenId);
                w.WriteNumber("score", row.Score);
                w.WriteEndObject();
            }
            w.WriteEndArray();
        }
        return buffer.WrittenSpan.ToArray();
    }
}
