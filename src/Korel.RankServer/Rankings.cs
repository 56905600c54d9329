using Korel.RankServer.Ranking;
using Microsoft.Extensions.Options;

namespace Korel.RankServer;

/// <summary>
/// The one place the endpoints ask for lists, places and ranks, and through which every save and every operator's
/// change passes. The store keeps the rows; ranks, pages and places come from the rank index, so none of them costs
/// more than a logarithm of the board's size.
/// </summary>
internal sealed class Rankings
{
    private readonly IRankStore _store;
    private readonly IRankIndex _index;
    private readonly TimeProvider _clock;
    private readonly TopListCache _lists;

    public Rankings(IRankStore store, IRankIndex index, TimeProvider clock, IOptions<RankServerOptions> options)
    {
        _store = store;
        _index = index;
        _clock = clock;
        TopCount = options.Value.TopCount;
        _lists = new TopListCache((board, ct) => PageAsync(board, 0, TopCount, ct), clock, options.Value.TopCacheLifetime);
    }

    public int TopCount { get; }

    /// <summary>Saves a score on the game's all-time, today's and this week's boards; answers the all-time outcome.</summary>
    public async Task<SaveOutcome> SaveAsync(GameSettings game, string openId, int score, CancellationToken ct)
    {
        var today = Board.Today(_clock);
        var (all, day, week) = (Board.AllTime(game.Id), Board.For(game.Id, Period.Day, today), Board.For(game.Id, Period.Week, today));
        var rows = await _store.SaveScoreAsync(game.Id, openId, score, game.Keep, day.StartDay, week.StartDay, ct);
        long rank;
        if (rows.Visible)
        {
            // The boards at once: one round trip's wait on Redis, not three.
            var onDay = rows.Day is { } d ? _index.SetAsync(day, d, game.Keep, ct).AsTask() : Task.CompletedTask;
            var onWeek = rows.Week is { } w ? _index.SetAsync(week, w, game.Keep, ct).AsTask() : Task.CompletedTask;
            rank = await _index.SetAsync(all, rows.All, game.Keep, ct);
            await Task.WhenAll(onDay, onWeek);
        }
        else
        {
            // A hidden entry stays off every board; its player still hears where the score would stand.
            rank = await _index.PlaceOfAsync(all, rows.All, ct);
        }
        _lists.Saved(game.Id, game.Keep, rank <= TopCount);
        return new SaveOutcome(rows.All.Score, rank);
    }

    /// <summary>The first <see cref="TopCount"/> entries of a board as the JSON array the app reads.</summary>
    public ValueTask<byte[]> TopJsonAsync(Board board, CancellationToken ct) => _lists.GetAsync(board, ct);

    /// <summary><paramref name="count"/> entries of a board from place <paramref name="offset"/> + 1, best first, earlier first among equals.</summary>
    public async Task<IReadOnlyList<RankEntry>> PageAsync(Board board, int offset, int count, CancellationToken ct)
    {
        var rows = await _index.RangeAsync(board, offset, count, ct);
        return rows.Select(r => new RankEntry(r.OpenId, r.Score)).ToArray();
    }

    /// <summary>A player's place on a board with up to <paramref name="count"/> entries on each side; null when they have none there.</summary>
    public async Task<Place?> PlaceAsync(Board board, string openId, int count, CancellationToken ct)
    {
        var n = await _index.AroundAsync(board, openId, count, ct);
        return n == null
            ? null
            : new Place(openId, n.Player.Score, n.Rank, n.Above.Select(r => new RankEntry(r.OpenId, r.Score)).ToArray(),
                n.Below.Select(r => new RankEntry(r.OpenId, r.Score)).ToArray());
    }

    /// <summary>
    /// An operator hid an entry (of one game) or banned a player (every game, <paramref name="gameId"/> null): the
    /// player leaves the boards at once.
    /// </summary>
    public async Task RemovedAsync(int? gameId, string openId, CancellationToken ct)
    {
        await _index.RemoveEverywhereAsync(gameId, openId, ct);
        _lists.Invalidate(gameId);
    }

    /// <summary>An entry was shown again or a ban lifted: the boards of that game (every game when null) are read from the store again.</summary>
    public async Task RestoredAsync(int? gameId, CancellationToken ct)
    {
        await _index.ResetAsync(gameId, ct);
        _lists.Invalidate(gameId);
    }
}
