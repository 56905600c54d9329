using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace Korel.RankServer;

/// <summary>
/// The paths the app's ranking client names. Every answer is JSON; a refused request answers
/// <c>{"error": "..."}</c>, changes nothing and leaves one warning in the log (never a token or code).
/// </summary>
public sealed class RankEndpoints(IRankStore store, TopListCache lists, ILogger<RankEndpoints> log)
{
    public const int MaxNameLength = 32;
    public const int MaxOpenIdLength = 64;

    private delegate Task<IResult> Handler(HttpContext context);

    public void Map(WebApplication app)
    {
        app.MapGet("/backend/rank/national", (Handler)National);
        app.MapPost("/backend/rank/saveUserScore", (Handler)(c => Save(c, KeepRule.Best)));
        app.MapPost("/backend/rank/saveMuYuScore", (Handler)(c => Save(c, KeepRule.Latest)));
        app.MapPost("/backend/user/addUser", (Handler)AddUser);
        app.MapGet("/backend/user/getOpenid", (Handler)GetOpenId);
        app.MapPost("/backend/user/loginCode", (Handler)NewLoginCode);
    }

    private async Task<IResult> National(HttpContext c)
    {
        if (GameIdError(c, out int gameId) is { } bad) return bad;
        var json = await lists.GetAsync(gameId, c.RequestAborted);
        // The cached bytes go straight to the response: no result object, no range or file handling per request.
        c.Response.ContentType = "application/json";
        c.Response.ContentLength = json.Length;
        await c.Response.BodyWriter.WriteAsync(json, c.RequestAborted);
        return Written;
    }

    private static readonly IResult Written = Results.Empty;

    private async Task<IResult> Save(HttpContext c, KeepRule rule)
    {
        if (GameIdError(c, out int gameId) is { } bad) return bad;
        // Merit is the latest total and has its own path; the other games keep their best.
        if (rule == KeepRule.Latest && gameId != GameIds.Merit)
            return Refuse(c, StatusCodes.Status400BadRequest, "saveMuYuScore takes gameId=4 only");
        if (rule == KeepRule.Best && gameId == GameIds.Merit)
            return Refuse(c, StatusCodes.Status400BadRequest, "merit (gameId=4) is saved through saveMuYuScore");

        using var body = await ReadBody(c);
        if (body.Error != null) return body.Error;
        var root = body.Json!.RootElement;
        if (!TryGetOpenId(root, out var openId))
            return Refuse(c, StatusCodes.Status400BadRequest, $"openid must be a text of 1 to {MaxOpenIdLength} characters");
        if (!root.TryGetProperty("score", out var scoreValue) || scoreValue.ValueKind != JsonValueKind.Number)
            return Refuse(c, StatusCodes.Status400BadRequest, "score must be a number");
        if (!scoreValue.TryGetInt32(out int score) || score < 0)
            return Refuse(c, StatusCodes.Status400BadRequest, "score must be a whole number from 0 to 2147483647");

        var player = await Authenticate(c);
        if (player == null || player != openId)
            return Refuse(c, StatusCodes.Status401Unauthorized, "missing or wrong token for this openid");

        var outcome = await store.SaveScoreAsync(gameId, openId, score, rule, CancellationToken.None);
        lists.Saved(gameId, rule, outcome.Rank);
        // Serialised whole, so the answer goes out with its length in one write rather than chunked.
        return Results.Bytes(JsonSerializer.SerializeToUtf8Bytes(new SaveAnswer(openId, outcome.Score, outcome.Rank), RankJson.Default.SaveAnswer),
            "application/json");
    }

    private async Task<IResult> AddUser(HttpContext c)
    {
        using var body = await ReadBody(c);
        if (body.Error != null) return body.Error;
        var doc = body.Json!;
        if (!TryGetText(doc.RootElement, "name", out var name) || !IsValidName(name = name.Trim()))
            return Refuse(c, StatusCodes.Status400BadRequest, $"name must be a text of 1 to {MaxNameLength} characters without control characters");

        var token = Secrets.NewToken();
        string openId;
        // A clash of 162 random bits is not expected; the retry only keeps a freak collision from failing the call.
        do openId = Secrets.NewOpenId();
        while (!await store.AddPlayerAsync(openId, name, Secrets.Hash(token), NowUs(), CancellationToken.None));

        var code = await IssueLoginCode(openId);
        log.LogInformation("registered player {OpenId}", openId);
        return Results.Json(new AddUserAnswer(openId, token, code), RankJson.Default.AddUserAnswer);
    }

    private async Task<IResult> NewLoginCode(HttpContext c)
    {
        var player = await Authenticate(c);
        if (player == null) return Refuse(c, StatusCodes.Status401Unauthorized, "missing or wrong token");
        return Results.Json(new LoginCodeAnswer(await IssueLoginCode(player)), RankJson.Default.LoginCodeAnswer);
    }

    private async Task<IResult> GetOpenId(HttpContext c)
    {
        var code = c.Request.Query["jsCode"].ToString();
        if (code.Length == 0) return Refuse(c, StatusCodes.Status400BadRequest, "jsCode is missing");
        if (!Secrets.LooksLikeSecret(code, Secrets.LoginCodeLength)) return Refuse(c, StatusCodes.Status400BadRequest, "jsCode is malformed");
        var openId = await store.TakeLoginCodeAsync(Secrets.Hash(code), NowUs(), CancellationToken.None);
        if (openId == null) return Refuse(c, StatusCodes.Status401Unauthorized, "unknown, used or expired jsCode");
        return Results.Json(new OpenIdAnswer(openId), RankJson.Default.OpenIdAnswer);
    }

    private async Task<string> IssueLoginCode(string openId)
    {
        var code = Secrets.NewLoginCode();
        await store.AddLoginCodeAsync(Secrets.Hash(code), openId, NowUs() + RankServerOptions.LoginCodeLifetimeUs, CancellationToken.None);
        return code;
    }

    /// <summary>The openid of the request's bearer token, or null.</summary>
    private async ValueTask<string?> Authenticate(HttpContext c)
    {
        if (!TokenHash(c.Request.Headers.Authorization.ToString(), out var key)) return null;
        long now = Environment.TickCount64;
        if (_players.TryGetValue(key, out var known) && now < known.Until) return known.OpenId;
        var openId = await store.FindPlayerByTokenAsync(key.ToArray(), CancellationToken.None);
        // A verified token is remembered, by its hash only, for a short while: a save then costs no look-up, and a
        // player taken out of the store stops being accepted soon after. A bounded map, emptied when full.
        if (openId != null)
        {
            if (_players.Count >= MaxRememberedTokens) _players.Clear();
            _players[key] = (openId, now + RememberTokenMs);
        }
        return openId;
    }

    /// <summary>The SHA-256 of a well-formed bearer token, computed without allocating.</summary>
    private static bool TokenHash(string header, out TokenKey key)
    {
        key = default;
        const string scheme = "Bearer ";
        if (!header.StartsWith(scheme, StringComparison.OrdinalIgnoreCase)) return false;
        var token = header.AsSpan(scheme.Length).Trim();
        if (!Secrets.LooksLikeSecret(token, Secrets.TokenLength)) return false;
        Span<byte> ascii = stackalloc byte[Secrets.TokenLength];
        for (int i = 0; i < token.Length; i++) ascii[i] = (byte)token[i];
        Span<byte> hash = stackalloc byte[32];
        System.Security.Cryptography.SHA256.HashData(ascii, hash);
        key = new TokenKey(
            System.Buffers.Binary.BinaryPrimitives.ReadUInt64LittleEndian(hash),
            System.Buffers.Binary.BinaryPrimitives.ReadUInt64LittleEndian(hash[8..]),
            System.Buffers.Binary.BinaryPrimitives.ReadUInt64LittleEndian(hash[16..]),
            System.Buffers.Binary.BinaryPrimitives.ReadUInt64LittleEndian(hash[24..]));
        return true;
    }

    /// <summary>A token's SHA-256 as a value, so the map of known tokens needs no text per request.</summary>
    private readonly record struct TokenKey(ulong A, ulong B, ulong C, ulong D)
    {
        public byte[] ToArray()
        {
            var bytes = new byte[32];
            System.Buffers.Binary.BinaryPrimitives.WriteUInt64LittleEndian(bytes, A);
            System.Buffers.Binary.BinaryPrimitives.WriteUInt64LittleEndian(bytes.AsSpan(8), B);
            System.Buffers.Binary.BinaryPrimitives.WriteUInt64LittleEndian(bytes.AsSpan(16), C);
            System.Buffers.Binary.BinaryPrimitives.WriteUInt64LittleEndian(bytes.AsSpan(24), D);
            return bytes;
        }
    }

    private const int MaxRememberedTokens = 100_000;
    private const long RememberTokenMs = 60_000;
    private readonly System.Collections.Concurrent.ConcurrentDictionary<TokenKey, (string OpenId, long Until)> _players = new();

    private IResult? GameIdError(HttpContext c, out int gameId) => GameIds.Parse(GameIdText(c), out gameId) switch
    {
        GameIds.Check.Ok => null,
        GameIds.Check.Missing => Refuse(c, StatusCodes.Status400BadRequest, "gameId is missing"),
        GameIds.Check.NotANumber => Refuse(c, StatusCodes.Status400BadRequest, "gameId must be a number"),
        _ => Refuse(c, StatusCodes.Status404NotFound, $"no game with id {gameId}"),
    };

    private static ReadOnlySpan<char> GameIdText(HttpContext c)
    {
        var plain = GameIds.Plain(c.Request.QueryString.Value);
        return plain.IsEmpty ? c.Request.Query["gameId"].ToString() : plain;
    }

    /// <summary>A request body parsed as a JSON object, or the refusal; its buffer goes back to the pool on dispose.</summary>
    private readonly struct Body(JsonDocument? json, IResult? error, byte[]? buffer) : IDisposable
    {
        public JsonDocument? Json => json;
        public IResult? Error => error;

        public void Dispose()
        {
            // The document reads from the buffer, so it goes first.
            json?.Dispose();
            if (buffer != null) System.Buffers.ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    /// <summary>The body as a JSON object, read up to the size limit.</summary>
    private async ValueTask<Body> ReadBody(HttpContext c)
    {
        if (c.Request.ContentLength > RankServerOptions.MaxBodyBytes)
            return new Body(null, Refuse(c, StatusCodes.Status413PayloadTooLarge, $"body over {RankServerOptions.MaxBodyBytes} bytes"), null);
        var buffer = System.Buffers.ArrayPool<byte>.Shared.Rent(RankServerOptions.MaxBodyBytes + 1);
        var limit = RankServerOptions.MaxBodyBytes + 1;
        int length = 0;
        try
        {
            try
            {
                int read;
                while (length < limit && (read = await c.Request.Body.ReadAsync(buffer.AsMemory(length, limit - length), c.RequestAborted)) > 0) length += read;
            }
            catch (BadHttpRequestException e)
            {
                return Refused(e.StatusCode, "body could not be read");
            }
            if (length > RankServerOptions.MaxBodyBytes)
                return Refused(StatusCodes.Status413PayloadTooLarge, $"body over {RankServerOptions.MaxBodyBytes} bytes");
            try
            {
                var doc = JsonDocument.Parse(buffer.AsMemory(0, length), new JsonDocumentOptions { MaxDepth = 8 });
                if (doc.RootElement.ValueKind == JsonValueKind.Object) return new Body(doc, null, buffer);
                doc.Dispose();
                return Refused(StatusCodes.Status400BadRequest, "body must be a JSON object");
            }
            catch (JsonException)
            {
                return Refused(StatusCodes.Status400BadRequest, "body is not valid JSON");
            }
        }
        catch
        {
            System.Buffers.ArrayPool<byte>.Shared.Return(buffer);
            throw;
        }

        Body Refused(int status, string reason)
        {
            System.Buffers.ArrayPool<byte>.Shared.Return(buffer);
            return new Body(null, Refuse(c, status, reason), null);
        }
    }

    private static bool TryGetOpenId(JsonElement root, out string openId) =>
        TryGetText(root, "openid", out openId) && openId.Length is > 0 and <= MaxOpenIdLength && !openId.Any(char.IsControl);

    /// <summary>A string member; false when it is missing, not a string, or no text at all (a lone surrogate, bytes that are not UTF-8).</summary>
    private static bool TryGetText(JsonElement root, string name, out string text)
    {
        text = "";
        if (!root.TryGetProperty(name, out var v) || v.ValueKind != JsonValueKind.String) return false;
        try
        {
            text = v.GetString()!;
            return true;
        }
        catch (InvalidOperationException)
        {
            return false;
        }
    }

    public static bool IsValidName(string name) => name.Length is > 0 and <= MaxNameLength && !name.Any(char.IsControl);

    private IResult Refuse(HttpContext c, int status, string reason)
    {
        // The path without its query: a login code travels in the query.
        log.LogWarning("refused {Method} {Path} from {Address}: {Status} {Reason}", c.Request.Method, c.Request.Path.Value,
            c.Connection.RemoteIpAddress, status, reason);
        return Error(status, reason);
    }

    public static IResult Error(int status, string message) => Results.Json(new ErrorAnswer(message), RankJson.Default.ErrorAnswer, statusCode: status);

    private static long NowUs() => (DateTime.UtcNow - DateTime.UnixEpoch).Ticks / 10;
}
