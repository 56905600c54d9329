using System.Globalization;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Mvc;
using Microsoft.Extensions.DependencyInjection;

namespace Korel.RankServer;

/// <summary>Why a request is refused: its status, the text of its "error" field and a short reason for the metrics.</summary>
internal readonly record struct Refusal(int Status, string Message, string Reason)
{
    public IResult Result() => new RefusalResult(this);
}

/// <summary>A refusal written as ProblemDetails (which add the "error" field, the log line and the count).</summary>
internal sealed class RefusalResult(Refusal refusal) : IResult
{
    public const string ReasonKey = "korel.refusal";

    public Task ExecuteAsync(HttpContext context)
    {
        context.Items[ReasonKey] = refusal.Reason;
        return TypedResults.Problem(detail: refusal.Message, statusCode: refusal.Status).ExecuteAsync(context);
    }
}

/// <summary>A request part that can tell what is wrong with it before the handler runs.</summary>
internal interface ICheckedRequest
{
    Refusal? Check(IServiceProvider services);
}

/// <summary>Refuses a request when any of its checked arguments has a fault, before the handler runs.</summary>
internal sealed class CheckFilter : IEndpointFilter
{
    public async ValueTask<object?> InvokeAsync(EndpointFilterInvocationContext context, EndpointFilterDelegate next)
    {
        foreach (var argument in context.Arguments)
            if (argument is ICheckedRequest r && r.Check(context.HttpContext.RequestServices) is { } refusal)
                return refusal.Result();
        return await next(context);
    }
}

/// <summary>The query of a save: the game.</summary>
internal readonly record struct GameQuery(string? GameId) : ICheckedRequest
{
    public GameSettings Game(IServiceProvider services) => services.GetRequiredService<Games>().Find(GameId, out _)!;

    public Refusal? Check(IServiceProvider services)
    {
        services.GetRequiredService<Games>().Find(GameId, out var refusal);
        return refusal;
    }
}

/// <summary>
/// Which board a read names: the game, the period (all, day, week) and a day inside it (today when absent). Bound
/// once per request; the query the app sends ("?gameId=N") is read without parsing it into a collection.
/// </summary>
internal sealed class BoardQuery : ICheckedRequest
{
    public Board Board { get; private init; }
    public Refusal? Refusal { get; private init; }

    public Refusal? Check(IServiceProvider services) => Refusal;

    public static ValueTask<BoardQuery?> BindAsync(HttpContext context)
    {
        var services = context.RequestServices;
        var plain = Games.Plain(context.Request.QueryString.Value);
        if (!plain.IsEmpty) return ValueTask.FromResult<BoardQuery?>(Resolve(services, plain, null, null));
        var q = context.Request.Query;
        return ValueTask.FromResult<BoardQuery?>(Resolve(services, q["gameId"].ToString(), q["period"].ToString(), q["date"].ToString()));
    }

    private static BoardQuery Resolve(IServiceProvider services, ReadOnlySpan<char> gameId, string? periodText, string? dateText)
    {
        var game = services.GetRequiredService<Games>().Find(gameId, out var refusal);
        if (game == null) return new BoardQuery { Refusal = refusal };
        var period = periodText switch
        {
            null or "" or "all" => Period.All,
            "day" => Period.Day,
            "week" => Period.Week,
            _ => (Period)(-1),
        };
        if (period < 0) return new BoardQuery { Refusal = new Refusal(400, "period must be day, week or all", "bad_period") };
        if (string.IsNullOrEmpty(dateText)) return new BoardQuery { Board = Board.For(game.Id, period, Board.Today(services.GetRequiredService<TimeProvider>())) };
        if (period == Period.All) return new BoardQuery { Refusal = new Refusal(400, "date applies to period=day and period=week only", "bad_date") };
        if (!DateOnly.TryParseExact(dateText, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var date))
            return new BoardQuery { Refusal = new Refusal(400, "date must be a day as YYYY-MM-DD", "bad_date") };
        return new BoardQuery { Board = Board.For(game.Id, period, date) };
    }

    /// <summary>The query parameters, for the API document (a bound type does not describe itself).</summary>
    public static readonly (string Name, string Description)[] Parameters =
    [
        ("gameId", "the game's id"),
        ("period", "all (the default), day or week; UTC days, ISO weeks"),
        ("date", "a day inside a past day or week board, YYYY-MM-DD; today's board when absent"),
    ];
}

/// <summary>
/// A list read: the board, and a page of it by offset (places skipped) and count; the first
/// <see cref="Rankings.TopCount"/> entries when neither is given.
/// </summary>
internal sealed class ListQuery : ICheckedRequest
{
    public BoardQuery Board { get; private init; } = null!;
    public bool IsFirstPage { get; private init; } = true;
    public int Offset { get; private init; }
    public int Count { get; private init; }
    private Refusal? _refusal;

    public Refusal? Check(IServiceProvider services) => Board.Refusal ?? _refusal;

    public static async ValueTask<ListQuery?> BindAsync(HttpContext context)
    {
        var board = (await BoardQuery.BindAsync(context))!;
        if (Games.Plain(context.Request.QueryString.Value).Length > 0) return new ListQuery { Board = board };
        var q = context.Request.Query;
        string offsetText = q["offset"].ToString(), countText = q["count"].ToString();
        if (offsetText.Length == 0 && countText.Length == 0) return new ListQuery { Board = board };
        int offset = 0, count = Math.Min(context.RequestServices.GetRequiredService<Rankings>().TopCount, RankServerOptions.MaxPage);
        Refusal? refusal = null;
        if (offsetText.Length > 0 && !(int.TryParse(offsetText, NumberStyles.None, CultureInfo.InvariantCulture, out offset) && offset <= 100_000_000))
            refusal = new Refusal(400, "offset must be a whole number from 0 to 100000000", "bad_page");
        else if (countText.Length > 0 && !(int.TryParse(countText, NumberStyles.None, CultureInfo.InvariantCulture, out count) && count is >= 1 and <= RankServerOptions.MaxPage))
            refusal = new Refusal(400, $"count must be a whole number from 1 to {RankServerOptions.MaxPage}", "bad_page");
        return new ListQuery { Board = board, IsFirstPage = false, Offset = offset, Count = count, _refusal = refusal };
    }

    public static readonly (string Name, string Description)[] Parameters =
    [
        .. BoardQuery.Parameters,
        ("offset", "places to skip: a page beyond the first"),
        ("count", $"entries in the page, 1 to {RankServerOptions.MaxPage}"),
    ];
}

/// <summary>Whose place a read asks for, and how many neighbours on each side.</summary>
internal readonly record struct PlaceQuery(string? OpenId, string? Count) : ICheckedRequest
{
    public const int DefaultCount = 5;

    public Refusal? Check(IServiceProvider services)
    {
        if (!Texts.IsOpenId(OpenId)) return Texts.BadOpenId;
        Neighbours(out var refusal);
        return refusal;
    }

    public int Neighbours(out Refusal? refusal)
    {
        refusal = null;
        if (string.IsNullOrEmpty(Count)) return DefaultCount;
        if (int.TryParse(Count, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n <= RankServerOptions.MaxAround) return n;
        refusal = new Refusal(400, $"count must be a whole number from 0 to {RankServerOptions.MaxAround}", "bad_count");
        return 0;
    }
}

/// <summary>The checks of the texts players send.</summary>
internal static class Texts
{
    public const int MaxNameLength = 32;
    public const int MaxOpenIdLength = 64;

    public static readonly Refusal BadOpenId = new(400, $"openid must be a text of 1 to {MaxOpenIdLength} characters", "bad_openid");

    public static bool IsOpenId(string? openId) => openId is { Length: > 0 and <= MaxOpenIdLength } && IsText(openId);

    public static bool IsName(string? name) => name is { Length: > 0 and <= MaxNameLength } && IsText(name);

    /// <summary>No control characters and no lone surrogates: a text that reads back as itself.</summary>
    public static bool IsText(string text)
    {
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (char.IsControl(c)) return false;
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])) i++;
            else if (char.IsSurrogate(c)) return false;
        }
        return true;
    }
}

internal sealed partial record SaveScoreRequest : ICheckedRequest
{
    public Refusal? Check(IServiceProvider services)
    {
        if (!Texts.IsOpenId(OpenId)) return Texts.BadOpenId;
        if (Score is not { } score) return new Refusal(400, "score must be a number", "bad_score");
        if (score < 0) return new Refusal(400, "score must be a whole number from 0 to 2147483647", "bad_score");
        return null;
    }
}

internal sealed partial record AddUserRequest : ICheckedRequest
{
    public Refusal? Check(IServiceProvider services) => Texts.IsName(Name?.Trim())
        ? null
        : new Refusal(400, $"name must be a text of 1 to {Texts.MaxNameLength} characters without control characters", "bad_name");
}

internal sealed partial record EntryRequest : ICheckedRequest
{
    public Refusal? Check(IServiceProvider services)
    {
        if (GameId is not { } id) return new Refusal(400, "gameId must be a number", "bad_game_id");
        services.GetRequiredService<Games>().Find(id.ToString(CultureInfo.InvariantCulture), out var refusal);
        if (refusal != null) return refusal;
        return Texts.IsOpenId(OpenId) ? null : Texts.BadOpenId;
    }
}

internal sealed partial record PlayerRequest : ICheckedRequest
{
    public Refusal? Check(IServiceProvider services) =>
        Texts.IsOpenId(OpenId) ? null : Texts.BadOpenId;
}
