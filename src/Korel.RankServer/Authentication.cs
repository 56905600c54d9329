using System.Security.Claims;
using System.Security.Cryptography;
using System.Text.Encodings.Web;
using Microsoft.AspNetCore.Authentication;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Caching.Memory;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Options;

namespace Korel.RankServer;

/// <summary>The claims the server's schemes give.</summary>
internal static class RankClaims
{
    public const string OpenId = "openid";
    public const string Banned = "banned";
    public const string Operator = "operator";

    public const string PlayerScheme = "Player";
    public const string OperatorScheme = "Operator";
    public const string PlayerPolicy = "player";
    public const string OperatorPolicy = "operator";

    /// <summary>The token of an "Authorization: Bearer ..." header, or empty.</summary>
    public static ReadOnlySpan<char> Bearer(HttpRequest request)
    {
        var header = request.Headers.Authorization.ToString();
        const string scheme = "Bearer ";
        return header.StartsWith(scheme, StringComparison.OrdinalIgnoreCase) ? header.AsSpan(scheme.Length).Trim() : default;
    }

    /// <summary>Writes a 401 or 403 as the same ProblemDetails every refusal is.</summary>
    public static Task Refuse(HttpContext context, Refusal refusal)
    {
        if (refusal.Status == 401) context.Response.Headers.WWWAuthenticate = "Bearer";
        return refusal.Result().ExecuteAsync(context);
    }
}

/// <summary>
/// Which player a token belongs to, remembered by the token's hash for a few seconds so that a save costs no look-up.
/// A ban on this instance forgets them all at once; other instances see it when their entries expire.
/// </summary>
internal sealed class PlayerTokens(IRankStore store) : IDisposable
{
    private static readonly TimeSpan Remember = TimeSpan.FromSeconds(10);
    private readonly MemoryCache _known = new(new MemoryCacheOptions { SizeLimit = 100_000 });

    public ValueTask<PlayerRecord?> FindAsync(ReadOnlySpan<char> token, CancellationToken ct)
    {
        if (!Secrets.LooksLikeSecret(token, Secrets.TokenLength)) return ValueTask.FromResult<PlayerRecord?>(null);
        Span<byte> ascii = stackalloc byte[Secrets.TokenLength];
        for (int i = 0; i < token.Length; i++) ascii[i] = (byte)token[i];
        var hash = SHA256.HashData(ascii);
        var key = Convert.ToHexString(hash);
        return _known.TryGetValue(key, out PlayerRecord known) ? ValueTask.FromResult<PlayerRecord?>(known) : LookUp(hash, key, ct);
    }

    private async ValueTask<PlayerRecord?> LookUp(byte[] hash, string key, CancellationToken ct)
    {
        var player = await store.FindPlayerByTokenAsync(hash, ct);
        if (player is { } p) _known.Set(key, p, new MemoryCacheEntryOptions { Size = 1, AbsoluteExpirationRelativeToNow = Remember });
        return player;
    }

    public void ForgetAll() => _known.Compact(1.0);

    public void Dispose() => _known.Dispose();
}

/// <summary>A player's bearer token: the player's openid, and a claim when an operator banned them.</summary>
internal sealed class PlayerAuthentication(IOptionsMonitor<AuthenticationSchemeOptions> options, ILoggerFactory logs, UrlEncoder encoder, PlayerTokens tokens)
    : AuthenticationHandler<AuthenticationSchemeOptions>(options, logs, encoder)
{
    protected override async Task<AuthenticateResult> HandleAuthenticateAsync()
    {
        var token = RankClaims.Bearer(Request);
        if (token.IsEmpty) return AuthenticateResult.NoResult();
        var player = await tokens.FindAsync(token, Context.RequestAborted);
        // An unknown token is no identity rather than a failure, so nothing about it is logged.
        if (player is not { } p) return AuthenticateResult.NoResult();
        Claim[] claims = p.Banned
            ? [new Claim(RankClaims.OpenId, p.OpenId), new Claim(RankClaims.Banned, "true")]
            : [new Claim(RankClaims.OpenId, p.OpenId)];
        return AuthenticateResult.Success(new AuthenticationTicket(new ClaimsPrincipal(new ClaimsIdentity(claims, Scheme.Name)), Scheme.Name));
    }

    protected override Task HandleChallengeAsync(AuthenticationProperties properties) =>
        RankClaims.Refuse(Context, new Refusal(401, "missing or wrong token", "unauthorized"));

    protected override Task HandleForbiddenAsync(AuthenticationProperties properties) =>
        RankClaims.Refuse(Context, new Refusal(403, "this player is banned", "banned"));
}

/// <summary>
/// An operator's bearer token, compared by its SHA-256 with the hashes in the settings; the token itself is never
/// kept. The operator's name goes into the log of every action.
/// </summary>
internal sealed class OperatorAuthentication(IOptionsMonitor<AuthenticationSchemeOptions> options, ILoggerFactory logs, UrlEncoder encoder,
    IOptions<RankServerOptions> settings) : AuthenticationHandler<AuthenticationSchemeOptions>(options, logs, encoder)
{
    private readonly (string Name, byte[] Hash)[] _operators =
        settings.Value.Operators.Select(o => (o.Name, Convert.FromHexString(o.TokenSha256))).ToArray();

    protected override Task<AuthenticateResult> HandleAuthenticateAsync()
    {
        var token = RankClaims.Bearer(Request);
        if (token.IsEmpty || token.Length > 512) return Task.FromResult(AuthenticateResult.NoResult());
        var hash = SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(token.ToString()));
        foreach (var (name, expected) in _operators)
            if (CryptographicOperations.FixedTimeEquals(hash, expected))
            {
                var identity = new ClaimsIdentity([new Claim(RankClaims.Operator, name)], Scheme.Name);
                return Task.FromResult(AuthenticateResult.Success(new AuthenticationTicket(new ClaimsPrincipal(identity), Scheme.Name)));
            }
        return Task.FromResult(AuthenticateResult.NoResult());
    }

    protected override Task HandleChallengeAsync(AuthenticationProperties properties) =>
        RankClaims.Refuse(Context, new Refusal(401, "missing or wrong operator token", "unauthorized_operator"));

    protected override Task HandleForbiddenAsync(AuthenticationProperties properties) =>
        RankClaims.Refuse(Context, new Refusal(403, "not an operator", "forbidden_operator"));
}
