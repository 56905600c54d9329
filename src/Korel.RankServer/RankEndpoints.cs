using System.Security.Claims;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.HttpResults;
using Microsoft.AspNetCore.Mvc;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.Logging;

namespace Korel.RankServer;

/// <summary>
/// The paths under /backend: the app's national lists and saves, players and login codes, boards per period, a
/// player's place, and the operators' moderation. Every answer is JSON; a refused request answers ProblemDetails with
/// an "error" field, changes nothing and leaves one warning in the log (never a token, code or query).
/// </summary>
internal static class RankEndpoints
{
    public static void Map(IEndpointRouteBuilder app)
    {
        var backend = app.MapGroup("/backend").AddEndpointFilter<CheckFilter>();

        var rank = backend.MapGroup("/rank").WithTags("rank");
        rank.MapGet("/national", National).WithName("national")
            .WithSummary("A board's first entries (the top list), or a page of it by offset and count")
            .Produces<EntryAnswer[]>(contentType: "application/json").WithMetadata(new QueryParameters(ListQuery.Parameters));
        rank.MapGet("/around", Around).WithName("around").WithSummary("A player's place on a board and the entries around it")
            .WithMetadata(new QueryParameters(BoardQuery.Parameters));
        rank.MapPost("/saveUserScore", ([AsParameters] GameQuery q, [FromBody] SaveScoreRequest body, ClaimsPrincipal user, HttpContext c, SaveServices s) =>
                Save(q, body, user, c, s, KeepRule.Best))
            .WithName("saveUserScore").WithSummary("Saves a score of a game that keeps each player's best, once its record replays to it")
            .RequireAuthorization(RankClaims.PlayerPolicy)
            .WithMetadata(new RequestSizeLimitAttribute(RankServerOptions.MaxSaveBodyBytes));
        rank.MapPost("/saveMuYuScore", ([AsParameters] GameQuery q, [FromBody] SaveScoreRequest body, ClaimsPrincipal user, HttpContext c, SaveServices s) =>
                Save(q, body, user, c, s, KeepRule.Latest))
            .WithName("saveMuYuScore").WithSummary("Saves the total of a game that keeps each player's latest (merit), once its record proves the knocks")
            .RequireAuthorization(RankClaims.PlayerPolicy)
            .WithMetadata(new RequestSizeLimitAttribute(RankServerOptions.MaxSaveBodyBytes));
        rank.MapGet("/daily", (DailySeeds seeds, Games games, TimeProvider clock) => DailyChallengeEndpoints.Today(seeds, games, clock))
            .WithName("daily").WithSummary("Today's daily challenge: the UTC day, the seconds left in it and one seed per game with a board");
        rank.MapGet("/dailyBoard", ([AsParameters] GameQuery q, string? date, HttpContext c) => DailyChallengeEndpoints.Board(q, date, c))
            .WithName("dailyBoard").WithSummary("A day's daily-challenge board of a game (today's when date is absent): each player's first finished attempt");

        var user = backend.MapGroup("/user").WithTags("user");
        user.MapPost("/addUser", AddUser).WithName("addUser").WithSummary("Registers a player: an openid, a token and a first login code")
            .WithMetadata(new RequestSizeLimitAttribute(RankServerOptions.MaxBodyBytes));
        user.MapGet("/getOpenid", GetOpenId).WithName("getOpenid").WithSummary("Exchanges a one-time login code for its openid");
        user.MapPost("/loginCode", NewLoginCode).WithName("loginCode").WithSummary("A fresh login code for the token's player")
            .RequireAuthorization(RankClaims.PlayerPolicy);

        OperatorEndpoints.Map(backend.MapGroup("/admin").WithTags("admin").RequireAuthorization(RankClaims.OperatorPolicy)
            .WithMetadata(new RequestSizeLimitAttribute(RankServerOptions.MaxBodyBytes)));
    }

    private static async Task<IResult> National(ListQuery q, HttpContext c, Rankings rankings)
    {
        var board = q.Board.Board;
        if (q.IsFirstPage) return new JsonBytes(await rankings.TopJsonAsync(board, c.RequestAborted));
        return new JsonBytes(TopListCache.Write(await rankings.PageAsync(board, q.Offset, q.Count, c.RequestAborted)));
    }

    private static async Task<Results<Ok<PlaceAnswer>, RefusalResult>> Around(BoardQuery q, [AsParameters] PlaceQuery who, HttpContext c, Rankings rankings)
    {
        var board = q.Board;
        var place = await rankings.PlaceAsync(board, who.OpenId!, who.Neighbours(out _), c.RequestAborted);
        if (place == null) return new RefusalResult(new Refusal(404, "this player has no entry on this board", "no_entry"));
        long first = place.Rank - place.Above.Count;
        return TypedResults.Ok(new PlaceAnswer(place.OpenId, place.Score, place.Rank,
            place.Above.Select((e, i) => new RankedEntry(e.OpenId, e.Score, first + i)).ToArray(),
            place.Below.Select((e, i) => new RankedEntry(e.OpenId, e.Score, place.Rank + 1 + i)).ToArray()));
    }

    private static async Task<IResult> Save([AsParameters] GameQuery q, [FromBody] SaveScoreRequest body, ClaimsPrincipal user, HttpContext c, SaveServices s, KeepRule path)
    {
        var game = q.Game(c.RequestServices);
        // A game that keeps the latest total has its own path; the others keep their best.
        if (game.Keep != path)
            return new Refusal(400, path == KeepRule.Latest
                ? $"saveMuYuScore takes a game that keeps the latest total; game {game.Id} keeps the best"
                : $"game {game.Id} keeps the latest total and is saved through saveMuYuScore", "wrong_path").Result();
        if (user.FindFirstValue(RankClaims.OpenId) != body.OpenId)
            return new Refusal(401, "missing or wrong token for this openid", "unauthorized").Result();
        int score = body.Score!.Value;
        var log = s.Log;
        if (score > game.MaxScore)
        {
            log.LogWarning("refused a score of {Score} for game {Game} from {OpenId}: over the ceiling of {Ceiling}", score, game.Id, body.OpenId, game.MaxScore);
            return new Refusal(422, $"score is over the highest plausible score of game {game.Id}", "score_ceiling").Result();
        }
        var check = s.Replays.Check(game, score, body.Record);
        string? daily = null;
        if (check is { Verdict: Verdict.Verified, Record.DailyDay: { } day })
        {
            var date = DateOnly.FromDayNumber(day);
            if (!Replays.HasDailyBoard(game.Id)) check = Verification.Refuse($"game {game.Id} has no daily challenge", check.Record);
            else if (check.Record.Seed != s.Seeds.Seed(game.Id, date))
                check = Verification.Refuse($"record's seed is not the daily challenge's of {date:yyyy-MM-dd}", check.Record);
            else if (check.Replay.Finished)
                daily = day == Board.Today(s.Clock).DayNumber
                    && await s.Store.SaveDailyAsync(game.Id, day, body.OpenId!, check.Replay.Score,
                        System.Security.Cryptography.SHA256.HashData(check.Record.Encode()), NowUs(s.Clock), CancellationToken.None)
                    ? "ranked" : "practice";
        }
        switch (check.Verdict)
        {
            case Verdict.Refused:
                log.LogWarning("refused a score of {Score} for game {Game} from {OpenId}: {Reason}", score, game.Id, body.OpenId, check.Reason);
                return new Refusal(422, check.Reason!, "replay_refused").Result();
            case Verdict.Unverified:
                await s.Store.SaveUnverifiedAsync(game.Id, body.OpenId!, score, game.Keep, check.Reason!, NowUs(s.Clock), CancellationToken.None);
                log.LogInformation("kept a score of {Score} for game {Game} from {OpenId} on the unverified list: {Reason}", score, game.Id, body.OpenId, check.Reason);
                return TypedResults.Json(new UnverifiedSaveAnswer(body.OpenId!, score, true, check.Reason!), RankJson.Default.UnverifiedSaveAnswer, statusCode: 202);
        }
        var outcome = await s.Rankings.SaveAsync(game, body.OpenId!, score, CancellationToken.None);
        s.Metrics.Saved(game.Id);
        if (daily != null) log.LogInformation("daily challenge of game {Game} from {OpenId}: {Score}, {Daily}", game.Id, body.OpenId, check.Replay.Score, daily);
        return new JsonBytes(System.Text.Json.JsonSerializer.SerializeToUtf8Bytes(new SaveAnswer(body.OpenId!, outcome.Score, outcome.Rank, daily), RankJson.Default.SaveAnswer));
    }

    private static async Task<Ok<AddUserAnswer>> AddUser(AddUserRequest body, IRankStore store, TimeProvider clock, ILogger<Rankings> log)
    {
        var name = body.Name!.Trim();
        var token = Secrets.NewToken();
        string openId;
        // A clash of 162 random bits is not expected; the retry only keeps a freak collision from failing the call.
        do openId = Secrets.NewOpenId();
        while (!await store.AddPlayerAsync(openId, name, Secrets.Hash(token), NowUs(clock), CancellationToken.None));
        var code = await IssueLoginCode(store, clock, openId);
        log.LogInformation("registered player {OpenId}", openId);
        return TypedResults.Ok(new AddUserAnswer(openId, token, code));
    }

    private static async Task<Ok<LoginCodeAnswer>> NewLoginCode(ClaimsPrincipal user, IRankStore store, TimeProvider clock) =>
        TypedResults.Ok(new LoginCodeAnswer(await IssueLoginCode(store, clock, user.FindFirstValue(RankClaims.OpenId)!)));

    private static async Task<Results<Ok<OpenIdAnswer>, RefusalResult>> GetOpenId(string? jsCode, IRankStore store, TimeProvider clock)
    {
        if (string.IsNullOrEmpty(jsCode)) return new RefusalResult(new Refusal(400, "jsCode is missing", "bad_code"));
        if (!Secrets.LooksLikeSecret(jsCode, Secrets.LoginCodeLength)) return new RefusalResult(new Refusal(400, "jsCode is malformed", "bad_code"));
        var openId = await store.TakeLoginCodeAsync(Secrets.Hash(jsCode), NowUs(clock), CancellationToken.None);
        if (openId == null) return new RefusalResult(new Refusal(401, "unknown, used or expired jsCode", "unknown_code"));
        return TypedResults.Ok(new OpenIdAnswer(openId));
    }

    private static async Task<string> IssueLoginCode(IRankStore store, TimeProvider clock, string openId)
    {
        var code = Secrets.NewLoginCode();
        await store.AddLoginCodeAsync(Secrets.Hash(code), openId, NowUs(clock) + RankServerOptions.LoginCodeLifetimeUs, CancellationToken.None);
        return code;
    }

    public static long NowUs(TimeProvider clock) => (clock.GetUtcNow() - DateTimeOffset.UnixEpoch).Ticks / 10;
}

/// <summary>What a save needs besides its request, in one argument.</summary>
internal sealed record SaveServices(Rankings Rankings, RankMetrics Metrics, Replays Replays, DailySeeds Seeds, IRankStore Store, TimeProvider Clock, ILogger<Rankings> Log);

/// <summary>The query parameters of an endpoint whose bound type reads them itself, for the API document.</summary>
internal sealed record QueryParameters((string Name, string Description)[] Items);

/// <summary>Ready JSON bytes written with their length in one write: no serialiser, range or file handling per request.</summary>
internal sealed class JsonBytes(byte[] json) : IResult
{
    public async Task ExecuteAsync(HttpContext context)
    {
        context.Response.ContentType = "application/json";
        context.Response.ContentLength = json.Length;
        await context.Response.BodyWriter.WriteAsync(json, context.RequestAborted);
    }
}
