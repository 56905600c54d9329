using Korel.Games.Game2048.Rules;
using Korel.Games.MergeFruit.Rules;
using Korel.Games.Merit.Rules;
using Korel.Games.Stars.Rules;
using Korel.Rules;

namespace Korel.RankServer;

/// <summary>What a save's record proved: kept on the lists, kept on the unverified list, or refused with a reason.</summary>
internal enum Verdict { Verified, Unverified, Refused }

internal readonly record struct Verification(Verdict Verdict, string? Reason, RunRecord? Record, ReplayResult Replay)
{
    public static Verification Refuse(string reason, RunRecord? record = null) => new(Verdict.Refused, reason, record, default);
}

/// <summary>
/// Replays a run record with the game's own rules before a score is kept (merge fruit's with its physics, stepped as
/// the app steps it). A game whose rules the server cannot replay keeps its recorded scores on the unverified list.
/// </summary>
internal sealed class Replays(Microsoft.Extensions.Options.IOptions<RankServerOptions> options)
{
    private static readonly Dictionary<int, Func<RunRecord, ReplayResult>> Rules = new()
    {
        [StarRun.GameId] = StarRun.Check,
        [Game2048Run.GameId] = Game2048Run.Check,
        [FruitRun.GameId] = FruitRun.Check,
        [MeritRun.GameId] = MeritRun.Check,
    };

    /// <summary>Whether the server replays this game's records (and so names a daily seed for it, when it has a board).</summary>
    public static bool CanReplay(int gameId) => Rules.ContainsKey(gameId);

    /// <summary>
    /// The games with a board a daily challenge can deal: those the server replays, merit (no board) and merge fruit
    /// (the app plays no daily jar yet) excepted.
    /// </summary>
    public static bool HasDailyBoard(int gameId) => Rules.ContainsKey(gameId) && gameId is not MeritRun.GameId and not FruitRun.GameId;

    public Verification Check(GameSettings game, int score, string? recordText)
    {
        // A game the server cannot replay cannot be proved either way: its scores wait on the unverified list
        // (unless unrecorded saves are trusted, as before records).
        if (!Rules.ContainsKey(game.Id) && !(string.IsNullOrEmpty(recordText) && options.Value.Unrecorded == UnrecordedSaves.Trusted))
        {
            var sent = string.IsNullOrEmpty(recordText) ? null : RunRecord.FromBase64(recordText, out _);
            return new Verification(Verdict.Unverified, "this server does not replay the game", sent, default);
        }
        if (string.IsNullOrEmpty(recordText))
            return options.Value.Unrecorded switch
            {
                UnrecordedSaves.Unverified => new Verification(Verdict.Unverified, "no record", null, default),
                UnrecordedSaves.Trusted => new Verification(Verdict.Verified, null, null, new ReplayResult(score, false, null)),
                _ => Verification.Refuse("a score needs the record of its run"),
            };
        var record = RunRecord.FromBase64(recordText, out var problem);
        if (record == null) return Verification.Refuse(problem!);
        if (record.GameId != game.Id) return Verification.Refuse($"record is of game {record.GameId}, not {game.Id}", record);
        var result = Rules[game.Id](record);
        if (result.Problem != null) return Verification.Refuse(result.Problem, record);
        bool reached = game.Keep == KeepRule.Latest ? result.Score == score : result.Score >= score;
        if (!reached) return Verification.Refuse($"replay ends at {result.Score}, not {score}", record);
        return new Verification(Verdict.Verified, null, record, result);
    }
}

/// <summary>What a save without a record gets.</summary>
internal enum UnrecordedSaves
{
    /// <summary>Refused with 422.</summary>
    Refuse,
    /// <summary>Kept on the unverified list, apart from the boards.</summary>
    Unverified,
    /// <summary>Kept on the boards unchecked, as before saves carried records (players whose apps predate them).</summary>
    Trusted,
}
