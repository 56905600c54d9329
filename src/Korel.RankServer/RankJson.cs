/*
 * Gives the JSON bodies of requests and answers their wire shape, and RankJson generates their
 * serialization code at build time. BuildAsync puts RankJson.Default first in the resolver chain,
 * with strict numbers, so a score sent as "5" is refused. Request fields are nullable, so a
 * missing score arrives as null and not as 0. A new body type needs its own JsonSerializable line;
 * a type used only inside a listed one, such as RankedEntry, is picked up through it.
 */
using System.Text.Json.Serialization;

namespace Korel.RankServer;

internal sealed partial record SaveScoreRequest([property: JsonPropertyName("openid")] string? OpenId, [property: JsonPropertyName("score")] int? Score,
    [property: JsonPropertyName("record")] string? Record = null);
internal sealed partial record AddUserRequest([property: JsonPropertyName("name")] string? Name);
internal sealed partial record EntryRequest([property: JsonPropertyName("gameId")] int? GameId, [property: JsonPropertyName("openid")] string? OpenId);
internal sealed partial record PlayerRequest([property: JsonPropertyName("openid")] string? OpenId);

internal sealed record ErrorAnswer([property: JsonPropertyName("error")] string Error);
/// <summary>
/// A null Daily leaves the key out altogether, so such an answer reads
/// {"openid":"a","score":5,"rank":3}.
/// </summary>
internal sealed record SaveAnswer([property: JsonPropertyName("openid")] string OpenId, [property: JsonPropertyName("score")] int Score, [property: JsonPropertyName("rank")] long Rank,
    [property: JsonPropertyName("daily"), JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)] string? Daily = null);
/// <summary>
/// Has no rank, since an unverified save is kept apart from the boards.
/// </summary>
internal sealed record UnverifiedSaveAnswer([property: JsonPropertyName("openid")] string OpenId, [property: JsonPropertyName("score")] int Score,
    [property: JsonPropertyName("unverified")] bool Unverified, [property: JsonPropertyName("reason")] string Reason);
internal sealed record DailyGameAnswer([property: JsonPropertyName("gameId")] int GameId, [property: JsonPropertyName("seed")] string Seed);
/// <summary>
/// Day is text the caller has already formatted; nothing here checks or converts it.
/// </summary>
internal sealed record DailyAnswer([property: JsonPropertyName("day")] string Day, [property: JsonPropertyName("secondsLeft")] long SecondsLeft,
    [property: JsonPropertyName("games")] DailyGameAnswer[] Games);
/// <summary>
/// Registered as an array, so the list is the whole body. At is written in ISO 8601 with the offset
/// it carries, not converted to UTC.
/// </summary>
internal sealed record UnverifiedAnswer([property: JsonPropertyName("openid")] string OpenId, [property: JsonPropertyName("score")] int Score,
    [property: JsonPropertyName("reason")] string Reason, [property: JsonPropertyName("at")] DateTimeOffset At);
/// <summary>
/// A record's generated ToString prints its properties, so logging an instance would write out the
/// token and the code.
/// </summary>
internal sealed record AddUserAnswer([property: JsonPropertyName("openid")] string OpenId, [property: JsonPropertyName("token")] string Token, [property: JsonPropertyName("jsCode")] string JsCode);
internal sealed record OpenIdAnswer([property: JsonPropertyName("openid")] string OpenId);
internal sealed record LoginCodeAnswer([property: JsonPropertyName("jsCode")] string JsCode);
internal sealed record EntryAnswer([property: JsonPropertyName("openid")] string OpenId, [property: JsonPropertyName("score")] int Score);
internal sealed record RankedEntry([property: JsonPropertyName("openid")] string OpenId, [property: JsonPropertyName("score")] int Score, [property: JsonPropertyName("rank")] long Rank);
/// <summary>
/// The caller decides the order within Above and Below; an empty side is written as []. Record
/// equality compares these arrays by reference, not by content.
/// </summary>
internal sealed record PlaceAnswer(
    [property: JsonPropertyName("openid")] string OpenId,
    [property: JsonPropertyName("score")] int Score,
    [property: JsonPropertyName("rank")] long Rank,
    [property: JsonPropertyName("above")] RankedEntry[] Above,
    [property: JsonPropertyName("below")] RankedEntry[] Below);
internal sealed record HiddenAnswer([property: JsonPropertyName("gameId")] int GameId, [property: JsonPropertyName("openid")] string OpenId,
    [property: JsonPropertyName("by")] string By, [property: JsonPropertyName("at")] DateTimeOffset At);
/// <summary>
/// Unlike HiddenAnswer it has no gameId: a ban names only the player.
/// </summary>
internal sealed record BanAnswer([property: JsonPropertyName("openid")] string OpenId, [property: JsonPropertyName("by")] string By,
    [property: JsonPropertyName("at")] DateTimeOffset At);
internal sealed record ModerationAnswer([property: JsonPropertyName("hidden")] HiddenAnswer[] Hidden, [property: JsonPropertyName("banned")] BanAnswer[] Banned);
/// <summary>
/// GameId has no ignore condition, so null is written as "gameId":null, unlike Daily in SaveAnswer.
/// </summary>
internal sealed record ModeratedAnswer([property: JsonPropertyName("openid")] string OpenId, [property: JsonPropertyName("gameId")] int? GameId,
    [property: JsonPropertyName("action")] string Action, [property: JsonPropertyName("changed")] bool Changed);
/// <summary>
/// Health sends this only after the store's ping succeeds; a store failure is answered with a 503
/// Refusal instead.
/// </summary>
internal sealed record HealthAnswer([property: JsonPropertyName("status")] string Status);

[JsonSerializable(typeof(SaveScoreRequest))]
[JsonSerializable(typeof(AddUserRequest))]
[JsonSerializable(typeof(EntryRequest))]
[JsonSerializable(typeof(PlayerRequest))]
[JsonSerializable(typeof(ErrorAnswer))]
[JsonSerializable(typeof(SaveAnswer))]
[JsonSerializable(typeof(AddUserAnswer))]
[JsonSerializable(typeof(UnverifiedSaveAnswer))]
[JsonSerializable(typeof(DailyAnswer))]
[JsonSerializable(typeof(UnverifiedAnswer[]))]
[JsonSerializable(typeof(OpenIdAnswer))]
[JsonSerializable(typeof(LoginCodeAnswer))]
[JsonSerializable(typeof(EntryAnswer[]))]
[JsonSerializable(typeof(PlaceAnswer))]
[JsonSerializable(typeof(ModerationAnswer))]
[JsonSerializable(typeof(ModeratedAnswer))]
[JsonSerializable(typeof(HealthAnswer))]
[JsonSerializable(typeof(Microsoft.AspNetCore.Mvc.ProblemDetails))]
[JsonSerializable(typeof(string))]
internal sealed partial class RankJson : JsonSerializerContext;
