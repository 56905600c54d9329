using Microsoft.Extensions.Options;

namespace Korel.RankServer;

/// <summary>
/// The one place the endpoints ask for lists, places and ranks, and through which every save and every operator's
/// change passes, so what answers them (the store's own queries today) can change without touching an endpoint.
/// </summary>
internal sealed class Rankings(IRankStore store, TimeProvider clock, IOptions<RankServerOptions> options)
{
    private readonly TopListCache _lists = new(store, clock, options.Value.TopCount, options.Value.TopCacheLifetime);

    public int TopCount => options.Value.TopCount;

    /// <summary>Saves a score on the game's all-time, today's and this week's boards; answers the all-time outcome.</summary>
    public async Task<SaveOutcome> SaveAsync(GameSettings game, string openId, int score, CancellationToken ct)
    {
        var today = Board.Today(clock);
        var outcome = await store.SaveScoreAsync(game.Id, openId, score, game.Keep, today.DayNumber, Board.WeekStart(today).DayNumber, ct);
        _lists.Saved(game.Id, game.Keep, outcome.Rank);
        return outcome;
    }

    /// <summary>The first <see cref="TopCount"/> entries of a board as the JSON array the app reads.</summary>
    public ValueTask<byte[]> TopJsonAsync(Board board, CancellationToken ct) => _lists.GetAsync(board, ct);

    public Task<IReadOnlyList<RankEntry>> PageAsync(Board board, int offset, int count, CancellationToken ct) => store.PageAsync(board, offset, count, ct);

    public Task<Place?> PlaceAsync(Board board, string openId, int count, CancellationToken ct) => store.PlaceAsync(board, openId, count, ct);

    /// <summary>
    /// A player's entry in a game was hidden or shown (<paramref name="gameId"/> set), or the player banned or let back
    /// (every game): the lists change.
    /// </summary>
    public void ModerationChanged(int? gameId, string openId) => _lists.Invalidate(gameId);
}
