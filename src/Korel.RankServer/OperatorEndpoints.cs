using System.Security.Claims;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.HttpResults;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.Logging;

namespace Korel.RankServer;

/// <summary>
/// What an operator can do with an operator token: hide a player's entry in a game, ban a player (their entries
/// leave every list and their saves are refused), undo either, and list both. Every change is logged with the
/// operator's name; the time is in the log line and in the store.
/// </summary>
internal static class OperatorEndpoints
{
    public static void Map(RouteGroupBuilder admin)
    {
        admin.MapPost("/hide", (EntryRequest body, ClaimsPrincipal op, Moderation m) => m.Hide(body, op, hide: true))
            .WithName("hide").WithSummary("Hides a player's entry in a game from every board");
        admin.MapPost("/unhide", (EntryRequest body, ClaimsPrincipal op, Moderation m) => m.Hide(body, op, hide: false))
            .WithName("unhide").WithSummary("Shows a hidden entry again");
        admin.MapPost("/ban", (PlayerRequest body, ClaimsPrincipal op, Moderation m) => m.Ban(body, op, ban: true))
            .WithName("ban").WithSummary("Bans a player: their entries leave every board and their saves are refused");
        admin.MapPost("/unban", (PlayerRequest body, ClaimsPrincipal op, Moderation m) => m.Ban(body, op, ban: false))
            .WithName("unban").WithSummary("Lifts a ban");
        admin.MapGet("/hidden", async (IRankStore store, CancellationToken ct) =>
        {
            var (hidden, bans) = await store.ModerationAsync(ct);
            return TypedResults.Ok(new ModerationAnswer(
                hidden.Select(h => new HiddenAnswer(h.GameId, h.OpenId, h.By, At(h.AtUs))).ToArray(),
                bans.Select(b => new BanAnswer(b.OpenId, b.By, At(b.AtUs))).ToArray()));
        }).WithName("hidden").WithSummary("Every hidden entry and every banned player");
        admin.MapGet("/unverified", async ([Microsoft.AspNetCore.Http.AsParameters] GameQuery q, Microsoft.AspNetCore.Http.HttpContext c, IRankStore store) =>
        {
            var game = q.Game(c.RequestServices);
            var list = await store.UnverifiedAsync(game.Id, DailyChallengeEndpoints.BoardCount, c.RequestAborted);
            return TypedResults.Json(list.Select(e => new UnverifiedAnswer(e.OpenId, e.Score, e.Reason, At(e.AtUs))).ToArray(), RankJson.Default.UnverifiedAnswerArray);
        }).WithName("unverified").WithSummary("The scores of a game kept without a replay that proved them, with the reason, best first");
    }

    private static DateTimeOffset At(long us) => DateTimeOffset.UnixEpoch.AddTicks(us * 10);
}

/// <summary>The operators' changes, each logged with who made it.</summary>
internal sealed class Moderation(IRankStore store, Rankings rankings, PlayerTokens tokens, TimeProvider clock, ILogger<Moderation> log)
{
    public async Task<Results<Ok<ModeratedAnswer>, RefusalResult>> Hide(EntryRequest body, ClaimsPrincipal op, bool hide)
    {
        var who = op.FindFirstValue(RankClaims.Operator)!;
        int game = body.GameId!.Value;
        var openId = body.OpenId!;
        bool changed = hide
            ? await store.HideAsync(game, openId, who, RankEndpoints.NowUs(clock), CancellationToken.None)
            : await store.UnhideAsync(game, openId, CancellationToken.None);
        if (hide) await rankings.RemovedAsync(game, openId, CancellationToken.None);
        else await rankings.RestoredAsync(game, CancellationToken.None);
        log.LogWarning("operator {Operator} {Action} the entry of {OpenId} in game {Game} at {At:O}{Note}", who, hide ? "hid" : "showed again",
            openId, game, clock.GetUtcNow(), changed ? "" : " (no change)");
        return TypedResults.Ok(new ModeratedAnswer(openId, game, hide ? "hidden" : "shown", changed));
    }

    public async Task<Results<Ok<ModeratedAnswer>, RefusalResult>> Ban(PlayerRequest body, ClaimsPrincipal op, bool ban)
    {
        var who = op.FindFirstValue(RankClaims.Operator)!;
        var openId = body.OpenId!;
        if (ban && !await store.PlayerExistsAsync(openId, CancellationToken.None))
            return new RefusalResult(new Refusal(404, "no player with this openid", "unknown_player"));
        bool changed = ban
            ? await store.BanAsync(openId, who, RankEndpoints.NowUs(clock), CancellationToken.None)
            : await store.UnbanAsync(openId, CancellationToken.None);
        // The player's remembered token would let a save through for a few more seconds.
        tokens.ForgetAll();
        if (ban) await rankings.RemovedAsync(null, openId, CancellationToken.None);
        else await rankings.RestoredAsync(null, CancellationToken.None);
        log.LogWarning("operator {Operator} {Action} player {OpenId} at {At:O}{Note}", who, ban ? "banned" : "let back", openId, clock.GetUtcNow(),
            changed ? "" : " (no change)");
        return TypedResults.Ok(new ModeratedAnswer(openId, null, ban ? "banned" : "unbanned", changed));
    }
}
