namespace Korel.RankServer.Ranking;

/// <summary>
/// One player's row on a board. Order: higher score first; among equal scores whoever reached it first
/// (<see cref="Reached"/>, microseconds of the store's clock); then the openid in ordinal order, as the store sorts.
/// </summary>
internal readonly record struct IndexEntry(string OpenId, int Score, long Reached);

/// <summary>A player's place and the players just above (best first) and just below them.</summary>
internal sealed record Neighbourhood(long Rank, IndexEntry Player, IReadOnlyList<IndexEntry> Above, IReadOnlyList<IndexEntry> Below);

/// <summary>Where an index reads a board it does not hold yet: the store, which stays the source of truth.</summary>
internal interface IBoardSource
{
    /// <summary>Every row of the board, each player once; in board order when the store can (the index sorts otherwise).</summary>
    IAsyncEnumerable<IndexEntry> ReadBoardAsync(Board board, CancellationToken ct);
}

/// <summary>
/// Ranks in a logarithm of the board's size. A board the index does not hold is read from its
/// <see cref="IBoardSource"/> on first use. Every change is applied under the board's keep rule, so a change that
/// arrives late (after a newer one, or after the board was read from the store) never undoes a newer value: a best
/// score only rises, a latest score only gives way to a later one. Ranks count from 1.
/// </summary>
internal interface IRankIndex : IAsyncDisposable
{
    /// <summary>Records a row the store kept; answers the rank of the row the board then holds for that player.</summary>
    ValueTask<long> SetAsync(Board board, IndexEntry entry, KeepRule rule, CancellationToken ct);

    /// <summary>Takes a player off a board; false when they were not on it.</summary>
    ValueTask<bool> RemoveAsync(Board board, string openId, CancellationToken ct);

    /// <summary>The player's rank, or null when they are not on the board.</summary>
    ValueTask<long?> RankAsync(Board board, string openId, CancellationToken ct);

    /// <summary>Up to <paramref name="count"/> rows from the 0-based <paramref name="offset"/>, best first.</summary>
    ValueTask<IReadOnlyList<IndexEntry>> RangeAsync(Board board, long offset, int count, CancellationToken ct);

    /// <summary>How many players the board holds.</summary>
    ValueTask<long> CountAsync(Board board, CancellationToken ct);

    /// <summary>The player's rank and up to <paramref name="count"/> players either side, or null when they are not on the board.</summary>
    ValueTask<Neighbourhood?> AroundAsync(Board board, string openId, int count, CancellationToken ct);

    /// <summary>The rank a row would have on the board, without putting it there (a hidden entry's save answers it).</summary>
    ValueTask<long> PlaceOfAsync(Board board, IndexEntry entry, CancellationToken ct);

    /// <summary>Takes a player off every board the index holds, of one game or (null) of all.</summary>
    ValueTask RemoveEverywhereAsync(int? gameId, string openId, CancellationToken ct);

    /// <summary>Forgets every board of one game or (null) of all, so each is read from the store again on its next use.</summary>
    ValueTask ResetAsync(int? gameId, CancellationToken ct);

    /// <summary>Reads a board from the store now rather than on its first use (at start, for the current boards).</summary>
    ValueTask LoadAsync(Board board, CancellationToken ct);
}

/// <summary>The order of a board, shared by every index so they all agree with the store.</summary>
internal static class BoardOrder
{
    /// <summary>Negative when <paramref name="a"/> ranks above <paramref name="b"/>.</summary>
    public static int Compare(int scoreA, long reachedA, string idA, int scoreB, long reachedB, string idB)
    {
        if (scoreA != scoreB) return scoreA > scoreB ? -1 : 1;
        if (reachedA != reachedB) return reachedA < reachedB ? -1 : 1;
        return string.CompareOrdinal(idA, idB);
    }

    public static int Compare(in IndexEntry a, in IndexEntry b) => Compare(a.Score, a.Reached, a.OpenId, b.Score, b.Reached, b.OpenId);

    public static readonly Comparer<IndexEntry> Comparer = Comparer<IndexEntry>.Create((a, b) => Compare(a, b));

    /// <summary>
    /// Whether a row the store kept replaces the one the index holds. Best: only a higher score (the store keeps the
    /// first to reach a score, so a later equal one changes nothing). Latest: any row the store wrote later.
    /// </summary>
    public static bool Replaces(KeepRule rule, int oldScore, long oldReached, int newScore, long newReached) => rule == KeepRule.Best
        ? newScore > oldScore
        : newReached > oldReached;
}
