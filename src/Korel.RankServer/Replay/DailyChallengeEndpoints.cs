/*
 * Answers the daily challenge's reads: Today derives the seeds from the UTC date, and Board takes
 * a day's entries straight from the store, not the rank index.
 */
using System.Globalization;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;

namespace Korel.RankServer;

/// <summary>The daily challenge's reads: today's seeds, and a day's board of a game.</summary>
internal static class DailyChallengeEndpoints
{
    public const int BoardCount = 100;

    public static IResult Today(DailySeeds seeds, Games games, TimeProvider clock)
    {
        // Read once, so date, seeds and seconds left agree even if midnight passes meanwhile.
        var now = clock.GetUtcNow();
        var today = DateOnly.FromDateTime(now.UtcDateTime);
        // Seeds go out as decimal text, since a ulong above 2^53 would be rounded by JSON readers
        // that use doubles.
        var list = games.All.Where(g => Replays.HasDailyBoard(g.Id)).OrderBy(g => g.Id)
            .Select(g => new DailyGameAnswer(g.Id, seeds.Seed(g.Id, today).ToString(CultureInfo.InvariantCulture))).ToArray();
        return TypedResults.Json(new DailyAnswer(today.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture), DailySeeds.SecondsLeft(now), list), RankJson.Default.DailyAnswer);
    }

    public static async Task<IResult> Board(GameQuery q, string? date, HttpContext c)
    {
        var services = c.RequestServices;
        // Game suppresses a null for an unknown id, so GameQuery.Check must have refused it first.
        var game = q.Game(services);
        var day = Korel.RankServer.Board.Today(services.GetRequiredService<TimeProvider>());
        // An absent date keeps today; a parsed one overwrites it.
        if (!string.IsNullOrEmpty(date) && !DateOnly.TryParseExact(date, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out day))
            return new Refusal(400, "date must be a day as YYYY-MM-DD", "bad_date").Result();
        var entries = await services.GetRequiredService<IRankStore>().DailyAsync(game.Id, day.DayNumber, BoardCount, c.RequestAborted);
        return new JsonBytes(TopListCache.Write(entries));
    }
}
