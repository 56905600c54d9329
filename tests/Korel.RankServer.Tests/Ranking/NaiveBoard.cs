using Korel.RankServer.Ranking;

namespace Korel.RankServer.Tests.Ranking;

/// <summary>The obvious board to check an index against: a list kept sorted by re-sorting after every change.</summary>
internal sealed class NaiveBoard
{
    private readonly List<IndexEntry> _rows = [];

    public IReadOnlyList<IndexEntry> Rows => _rows;

    public long Set(IndexEntry e, KeepRule rule)
    {
        int at = _rows.FindIndex(r => r.OpenId == e.OpenId);
        if (at >= 0)
        {
            var old = _rows[at];
            bool replace = rule == KeepRule.Best ? e.Score > old.Score : e.Reached > old.Reached;
            if (!replace) return at;
            _rows.RemoveAt(at);
        }
        _rows.Add(e);
        _rows.Sort((a, b) => a.Score != b.Score ? b.Score.CompareTo(a.Score)
            : a.Reached != b.Reached ? a.Reached.CompareTo(b.Reached)
            : string.CompareOrdinal(a.OpenId, b.OpenId));
        return _rows.FindIndex(r => r.OpenId == e.OpenId);
    }

    public bool Remove(string id) => _rows.RemoveAll(r => r.OpenId == id) > 0;

    public long Rank(string id) => _rows.FindIndex(r => r.OpenId == id);
}

/// <summary>A store's board as a test gives it: rows in whatever order the test lists them.</summary>
internal sealed class ListSource : IBoardSource
{
    public Dictionary<Board, List<IndexEntry>> Boards { get; } = [];
    public int Reads;

    public async IAsyncEnumerable<IndexEntry> ReadBoardAsync(Board board, [System.Runtime.CompilerServices.EnumeratorCancellation] CancellationToken ct)
    {
        Interlocked.Increment(ref Reads);
        await Task.Yield();
        if (!Boards.TryGetValue(board, out var rows)) yield break;
        foreach (var r in rows.ToArray()) yield return r;
    }
}
