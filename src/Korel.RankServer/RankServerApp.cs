using System.Data.Common;
using System.Threading.RateLimiting;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.RateLimiting;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Korel.RankServer;

/// <summary>Builds the ranking server: settings, store, rate limit, error answers and the endpoints.</summary>
public static class RankServerApp
{
    public const string Usage = "usage: Korel.RankServer [--data-dir DIR] [--urls URL] [--ConnectionStrings:Postgres=...] [--Rank:TopCount=N] [--RateLimit:PermitsPerSecond=N]";

    public static async Task<WebApplication> BuildAsync(string[] args)
    {
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { Args = args, ContentRootPath = AppContext.BaseDirectory });
        builder.Configuration.AddCommandLine(args, new Dictionary<string, string> { ["--data-dir"] = "DataDir" });
        builder.Logging.ClearProviders();
        builder.Logging.AddSimpleConsole(o =>
        {
            o.SingleLine = true;
            o.TimestampFormat = "HH:mm:ss ";
        });
        // The framework's own request lines would carry query strings (login codes); keep its warnings only.
        builder.Logging.AddFilter("Microsoft", LogLevel.Warning);
        // A start that fails (a busy port) is told in one line by the caller; the host's own record of it is a stack trace.
        builder.Logging.AddFilter("Microsoft.Extensions.Hosting.Internal.Host", LogLevel.None);

        var options = RankServerOptions.From(builder.Configuration);
        if (string.IsNullOrWhiteSpace(builder.Configuration["urls"])) builder.WebHost.UseUrls(RankServerOptions.DefaultUrl);
        builder.WebHost.ConfigureKestrel(k =>
        {
            k.AddServerHeader = false;
            // The endpoints refuse bodies over 4 KiB themselves; the server's own ceiling sits higher so that it can
            // still read and drop a modest oversized body, and the client gets its 413 instead of a broken connection.
            k.Limits.MaxRequestBodySize = 64 * 1024;
            k.ConfigureEndpointDefaults(ServerRefusals.Use);
        });

        IRankStore store = options.PostgresConnectionString is { } pg
            ? new PostgresRankStore(pg)
            : new SqliteRankStore(Path.Combine(options.DataDir, SqliteRankStore.FileName));
        builder.Services.AddSingleton(options);
        builder.Services.AddSingleton(store);
        builder.Services.AddSingleton(new TopListCache(store, options.TopCount, options.TopCacheLifetime));
        builder.Services.AddSingleton<RankEndpoints>();
        if (options.RateLimitPerSecond > 0) AddRateLimit(builder.Services, options);

        var app = builder.Build();
        var log = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("Korel.RankServer");
        foreach (var problem in options.Problems) log.LogWarning("{Problem}", problem);
        await store.InitializeAsync(CancellationToken.None);
        log.LogInformation("scores kept in {Store}", store is SqliteRankStore s ? s.Path : "PostgreSQL");

        app.Use(async (context, next) =>
        {
            try
            {
                await next(context);
                // Answers the framework gives without a body (a wrong method, say) get the same JSON error.
                if (context.Response.StatusCode >= 400 && !context.Response.HasStarted && context.Response.ContentType == null)
                {
                    int status = context.Response.StatusCode;
                    var reason = status == StatusCodes.Status404NotFound
                        ? "no such path"
                        : Microsoft.AspNetCore.WebUtilities.ReasonPhrases.GetReasonPhrase(status).ToLowerInvariant();
                    log.LogWarning("refused {Method} {Path} from {Address}: {Status} {Reason}", context.Request.Method, context.Request.Path.Value,
                        context.Connection.RemoteIpAddress, status, reason);
                    await RankEndpoints.Error(status, reason).ExecuteAsync(context);
                }
            }
            catch (Exception e) when (!context.Response.HasStarted && !context.RequestAborted.IsCancellationRequested)
            {
                bool storage = e is DbException or TimeoutException;
                log.LogError("{Method} {Path} failed: {Kind}: {Message}", context.Request.Method, context.Request.Path.Value, e.GetType().Name, e.Message);
                await (storage
                    ? RankEndpoints.Error(StatusCodes.Status503ServiceUnavailable, "ranking storage unavailable")
                    : RankEndpoints.Error(StatusCodes.Status500InternalServerError, "internal error")).ExecuteAsync(context);
            }
        });
        if (options.RateLimitPerSecond > 0) app.UseRateLimiter();
        app.Services.GetRequiredService<RankEndpoints>().Map(app);
        app.Lifetime.ApplicationStopped.Register(() => store.DisposeAsync().AsTask().GetAwaiter().GetResult());
        return app;
    }

    // A token bucket per client address: short bursts pass, a steady flood gets 429.
    private static void AddRateLimit(IServiceCollection services, RankServerOptions options) => services.AddRateLimiter(o =>
    {
        // Keyed by the address itself (equal by value), so a request does not format it as text.
        o.GlobalLimiter = PartitionedRateLimiter.Create<HttpContext, System.Net.IPAddress>(c =>
            RateLimitPartition.GetTokenBucketLimiter(c.Connection.RemoteIpAddress ?? System.Net.IPAddress.None, _ => new TokenBucketRateLimiterOptions
            {
                TokenLimit = Math.Max(options.RateLimitBurst, 1),
                TokensPerPeriod = options.RateLimitPerSecond,
                ReplenishmentPeriod = TimeSpan.FromSeconds(1),
                QueueLimit = 0,
                AutoReplenishment = true,
            }));
        o.RejectionStatusCode = StatusCodes.Status429TooManyRequests;
        o.OnRejected = async (context, ct) =>
        {
            context.HttpContext.RequestServices.GetRequiredService<ILoggerFactory>().CreateLogger("Korel.RankServer")
                .LogWarning("refused {Method} {Path} from {Address}: 429 too many requests", context.HttpContext.Request.Method,
                    context.HttpContext.Request.Path.Value, context.HttpContext.Connection.RemoteIpAddress);
            // The bucket knows when its next permit comes; a client that waits that long gets through.
            var after = context.Lease.TryGetMetadata(MetadataName.RetryAfter, out var wait) ? wait : TimeSpan.FromSeconds(1);
            context.HttpContext.Response.Headers.RetryAfter = Math.Max(1, (int)Math.Ceiling(after.TotalSeconds)).ToString(System.Globalization.CultureInfo.InvariantCulture);
            await RankEndpoints.Error(StatusCodes.Status429TooManyRequests, "too many requests").ExecuteAsync(context.HttpContext);
        };
    });
}
