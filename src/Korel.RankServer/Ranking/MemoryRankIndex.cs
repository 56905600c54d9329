using System.Collections.Concurrent;

namespace Korel.RankServer.Ranking;

/// <summary>
/// The rank index of one machine: an <see cref="OrderStatisticTree"/> per board, read from the store on first use
/// and kept up to date by the saves of this process. Each board has its own lock; an operation holds it for a
/// few microseconds. A board nobody asked for in ten minutes (yesterday's, a past week someone looked up) is let go
/// and read again if asked for, so memory holds the boards in use, not every day there ever was. Only right while
/// this process makes every change: several instances share a Redis index instead.
/// </summary>
internal sealed class MemoryRankIndex(IBoardSource source, TimeProvider? clock = null) : IRankIndex
{
    private sealed class Held(OrderStatisticTree tree)
    {
        public readonly OrderStatisticTree Tree = tree;
        public readonly Lock Gate = new();
        public long LastUsed;
    }

    private readonly ConcurrentDictionary<Board, Lazy<Task<Held>>> _boards = new();
    private readonly TimeProvider _clock = clock ?? TimeProvider.System;
    private int _seed = 0x2545F491;
    private long _lastSweep;

    public static readonly TimeSpan IdleLimit = TimeSpan.FromMinutes(10);

    public async ValueTask<long> SetAsync(Board board, IndexEntry entry, KeepRule rule, CancellationToken ct)
    {
        var b = await BoardAsync(board, ct);
        lock (b.Gate) return b.Tree.Set(entry, rule) + 1;
    }

    public async ValueTask<bool> RemoveAsync(Board board, string openId, CancellationToken ct)
    {
        var b = await BoardAsync(board, ct);
        lock (b.Gate) return b.Tree.Remove(openId);
    }

    public async ValueTask<long?> RankAsync(Board board, string openId, CancellationToken ct)
    {
        var b = await BoardAsync(board, ct);
        long r;
        lock (b.Gate) r = b.Tree.Rank(openId);
        return r < 0 ? null : r + 1;
    }

    public async ValueTask<IReadOnlyList<IndexEntry>> RangeAsync(Board board, long offset, int count, CancellationToken ct)
    {
        var b = await BoardAsync(board, ct);
        var rows = new List<IndexEntry>(Math.Clamp(count, 0, 1000));
        lock (b.Gate) b.Tree.CopyRange(offset, count, rows);
        return rows;
    }

    public async ValueTask<long> CountAsync(Board board, CancellationToken ct)
    {
        var b = await BoardAsync(board, ct);
        lock (b.Gate) return b.Tree.Count;
    }

    public async ValueTask<Neighbourhood?> AroundAsync(Board board, string openId, int count, CancellationToken ct)
    {
        var b = await BoardAsync(board, ct);
        count = Math.Max(count, 0);
        var rows = new List<IndexEntry>(2 * count + 1);
        long rank;
        lock (b.Gate)
        {
            rank = b.Tree.Rank(openId);
            if (rank < 0) return null;
            b.Tree.CopyRange(Math.Max(0, rank - count), (int)Math.Min(rank, count) + 1 + count, rows);
        }
        return Split(rank, count, rows);
    }

    /// <summary>Cuts a run of rows around a player (at 0-based <paramref name="rank"/>) into the player and either side.</summary>
    internal static Neighbourhood Split(long rank, int count, List<IndexEntry> rows)
    {
        int at = (int)Math.Min(rank, count);
        return new Neighbourhood(rank + 1, rows[at], rows.GetRange(0, at), rows.GetRange(at + 1, rows.Count - at - 1));
    }

    public async ValueTask<long> PlaceOfAsync(Board board, IndexEntry entry, CancellationToken ct)
    {
        var b = await BoardAsync(board, ct);
        lock (b.Gate) return b.Tree.CountAbove(entry) + 1;
    }

    public async ValueTask RemoveEverywhereAsync(int? gameId, string openId, CancellationToken ct)
    {
        foreach (var (key, lazy) in _boards)
        {
            if (gameId != null && key.GameId != gameId) continue;
            if (lazy.IsValueCreated && lazy.Value.IsCompletedSuccessfully)
            {
                var b = await lazy.Value;
                lock (b.Gate) b.Tree.Remove(openId);
            }
            else
            {
                // Still being read: that read may predate the change, so the board is read again.
                _boards.TryRemove(new KeyValuePair<Board, Lazy<Task<Held>>>(key, lazy));
            }
        }
    }

    public ValueTask ResetAsync(int? gameId, CancellationToken ct)
    {
        foreach (var key in _boards.Keys)
            if (gameId == null || key.GameId == gameId) _boards.TryRemove(key, out _);
        return ValueTask.CompletedTask;
    }

    public async ValueTask LoadAsync(Board board, CancellationToken ct) => await BoardAsync(board, ct);

    private ValueTask<Held> BoardAsync(Board key, CancellationToken ct)
    {
        long now = _clock.GetTimestamp();
        if (_clock.GetElapsedTime(Volatile.Read(ref _lastSweep), now) > TimeSpan.FromMinutes(1)) Sweep(now);
        var lazy = _boards.GetOrAdd(key, k => new Lazy<Task<Held>>(() => ReadAsync(k)));
        var task = lazy.Value;
        if (!task.IsCompletedSuccessfully) return Awaited(key, lazy, ct);
        var held = task.Result;
        Volatile.Write(ref held.LastUsed, now);
        return new ValueTask<Held>(held);
    }

    // A board let go while a save was applying to it loses nothing: the save's row was in the store before the save
    // asked for the board, so the next read of the board has it.
    private void Sweep(long now)
    {
        Volatile.Write(ref _lastSweep, now);
        foreach (var (key, lazy) in _boards)
            if (lazy.IsValueCreated && lazy.Value.IsCompletedSuccessfully
                && _clock.GetElapsedTime(Volatile.Read(ref lazy.Value.Result.LastUsed), now) > IdleLimit)
                _boards.TryRemove(new KeyValuePair<Board, Lazy<Task<Held>>>(key, lazy));
    }

    private async ValueTask<Held> Awaited(Board key, Lazy<Task<Held>> lazy, CancellationToken ct)
    {
        try
        {
            var held = await lazy.Value.WaitAsync(ct);
            Volatile.Write(ref held.LastUsed, _clock.GetTimestamp());
            return held;
        }
        catch when (lazy.Value.IsFaulted || lazy.Value.IsCanceled)
        {
            // A failed read is not remembered: the next use asks the store again.
            _boards.TryRemove(new KeyValuePair<Board, Lazy<Task<Held>>>(key, lazy));
            throw;
        }
    }

    // Read without the caller's token: other callers may be waiting on the same read.
    private async Task<Held> ReadAsync(Board key)
    {
        var rows = new List<IndexEntry>();
        await foreach (var row in source.ReadBoardAsync(key, CancellationToken.None)) rows.Add(row);
        return new Held(Build(rows, (uint)Interlocked.Increment(ref _seed)));
    }

    /// <summary>A tree of a board's rows in any order: sorted first when the store did not, one row per player.</summary>
    internal static OrderStatisticTree Build(List<IndexEntry> rows, uint seed)
    {
        bool sorted = true;
        for (int i = 1; i < rows.Count && sorted; i++) sorted = BoardOrder.Compare(rows[i - 1], rows[i]) < 0;
        if (sorted) return OrderStatisticTree.FromSorted(rows, seed);
        rows.Sort(BoardOrder.Comparer);
        var unique = new HashSet<string>(rows.Count, StringComparer.Ordinal);
        var kept = new List<IndexEntry>(rows.Count);
        // A store never gives one player twice; if one did, the better row stands.
        foreach (var row in rows)
            if (unique.Add(row.OpenId)) kept.Add(row);
        return OrderStatisticTree.FromSorted(kept, seed);
    }

    public ValueTask DisposeAsync()
    {
        _boards.Clear();
        return ValueTask.CompletedTask;
    }
}
