using System.Text.Json;

namespace Korel.RankServer;

/// <summary>
/// Each game's national list as ready JSON bytes, read from the store at most once per lifetime; a save on this
/// instance that changes a list drops its game's copy, other instances see it when theirs expires.
/// </summary>
public sealed class TopListCache(IRankStore store, int topCount, TimeSpan lifetime)
{
    private sealed record Entry(byte[] Json, long ExpiresAt);

    private readonly Entry?[] _entries = new Entry?[GameIds.Count + 1];
    private readonly SemaphoreSlim[] _refill = Enumerable.Range(0, GameIds.Count + 1).Select(_ => new SemaphoreSlim(1, 1)).ToArray();
    private readonly long _lifetimeTicks = (long)(lifetime.TotalSeconds * System.Diagnostics.Stopwatch.Frequency);

    public async ValueTask<byte[]> GetAsync(int gameId, CancellationToken ct)
    {
        var e = Volatile.Read(ref _entries[gameId]);
        if (e != null && System.Diagnostics.Stopwatch.GetTimestamp() < e.ExpiresAt) return e.Json;
        // One reader refills; the others wait for it instead of all asking the store at once.
        await _refill[gameId].WaitAsync(ct);
        try
        {
            e = Volatile.Read(ref _entries[gameId]);
            if (e != null && System.Diagnostics.Stopwatch.GetTimestamp() < e.ExpiresAt) return e.Json;
            var rows = await store.TopAsync(gameId, topCount, ct);
            var json = Write(rows);
            Volatile.Write(ref _entries[gameId], new Entry(json, System.Diagnostics.Stopwatch.GetTimestamp() + _lifetimeTicks));
            return json;
        }
        finally
        {
            _refill[gameId].Release();
        }
    }

    private void Invalidate(int gameId) => Volatile.Write(ref _entries[gameId], null);

    /// <summary>
    /// Drops a game's copy when a save changed its list. A best score only rises, so a player placed past the list's
    /// end after the save was past it before too; a latest total may fall out of the list, so it always drops it.
    /// </summary>
    public void Saved(int gameId, KeepRule rule, long rank)
    {
        if (rule == KeepRule.Latest || rank <= topCount) Invalidate(gameId);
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
