using System.Net;
using Microsoft.AspNetCore.Authentication;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.HttpOverrides;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.DependencyInjection.Extensions;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Options;
using OpenTelemetry.Metrics;

namespace Korel.RankServer;

/// <summary>Builds the ranking server: settings, store, limits, authentication, error answers, operations and the endpoints.</summary>
internal static class RankServerApp
{
    /// <summary>
    /// A server ready to run, its settings checked and its store opened. <paramref name="services"/> may replace what
    /// the server would register (a test's clock).
    /// </summary>
    public static async Task<WebApplication> BuildAsync(string[] args, Action<IServiceCollection>? services = null)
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
        // Exceptions are logged once, by the failure handler, without the framework's stack trace.
        builder.Logging.AddFilter("Microsoft.AspNetCore.Diagnostics.ExceptionHandlerMiddleware", LogLevel.None);

        if (string.IsNullOrWhiteSpace(builder.Configuration["urls"])) builder.WebHost.UseUrls(RankServerOptions.DefaultUrl);
        builder.WebHost.ConfigureKestrel(k =>
        {
            k.AddServerHeader = false;
            // The endpoints refuse bodies over 4 KiB themselves; the server's own ceiling sits higher so that it can
            // still read and drop a modest oversized body, and the client gets its 413 instead of a broken connection.
            k.Limits.MaxRequestBodySize = RankServerOptions.MaxSaveBodyBytes + 64 * 1024;
            k.ConfigureEndpointDefaults(ServerRefusals.Use);
        });

        var s = builder.Services;
        services?.Invoke(s);
        s.TryAddSingleton(TimeProvider.System);
        s.AddSingleton<IValidateOptions<RankServerOptions>, RankServerOptionsValidator>();
        s.AddOptions<RankServerOptions>().Configure(o => RankServerOptions.Bind(builder.Configuration, o));
        s.AddSingleton<IRankStore>(sp => sp.GetRequiredService<IOptions<RankServerOptions>>().Value is { PostgresConnectionString: { } pg }
            ? new PostgresRankStore(pg)
            : new SqliteRankStore(Path.Combine(sp.GetRequiredService<IOptions<RankServerOptions>>().Value.DataDir, SqliteRankStore.FileName)));
        s.AddSingleton<Games>();
        Korel.RankServer.Ranking.RankIndexSetup.AddRankIndex(s, builder.Configuration);
        s.AddSingleton<Rankings>();
        s.AddSingleton<PlayerTokens>();
        s.AddSingleton<Moderation>();
        s.AddSingleton<RankMetrics>();
        s.AddSingleton<Replays>();
        s.AddSingleton<DailySeeds>();
        s.AddSingleton<SaveServices>();

        s.ConfigureHttpJsonOptions(o =>
        {
            o.SerializerOptions.TypeInfoResolverChain.Insert(0, RankJson.Default);
            // A score sent as text is a fault of the sender, as it always was; the web defaults would read it.
            o.SerializerOptions.NumberHandling = System.Text.Json.Serialization.JsonNumberHandling.Strict;
            o.SerializerOptions.MaxDepth = 8;
        });
        s.AddProblemDetails(o => o.CustomizeProblemDetails = Problems.Customize);
        // A body that cannot be bound is thrown to the failure handler, which says what was wrong with it.
        s.Configure<Microsoft.AspNetCore.Routing.RouteHandlerOptions>(o => o.ThrowOnBadRequest = true);
        s.AddExceptionHandler<FailureHandler>();

        s.AddAuthentication()
            .AddScheme<AuthenticationSchemeOptions, PlayerAuthentication>(RankClaims.PlayerScheme, null)
            .AddScheme<AuthenticationSchemeOptions, OperatorAuthentication>(RankClaims.OperatorScheme, null);
        s.AddAuthorizationBuilder()
            .AddPolicy(RankClaims.PlayerPolicy, p => p.AddAuthenticationSchemes(RankClaims.PlayerScheme).RequireAuthenticatedUser()
                .RequireAssertion(c => !c.User.HasClaim(RankClaims.Banned, "true")))
            .AddPolicy(RankClaims.OperatorPolicy, p => p.AddAuthenticationSchemes(RankClaims.OperatorScheme).RequireAuthenticatedUser());
        Limits.Add(s);
        s.AddOptions<ForwardedHeadersOptions>().Configure<IOptions<RankServerOptions>>((f, o) =>
        {
            // Only the configured balancers are believed, and only their last hop: a header a client wrote itself
            // arrives before the balancer's own and is never read.
            f.ForwardedHeaders = ForwardedHeaders.XForwardedFor;
            f.ForwardLimit = 1;
            f.KnownIPNetworks.Clear();
            f.KnownProxies.Clear();
            foreach (var proxy in o.Value.ProxyAddresses) f.KnownProxies.Add(proxy);
        });

        s.AddOpenTelemetry().WithMetrics(m => m
            // Requests and their latencies come from the hosting meter; the rate limiter's and Kestrel's own meters
            // would cost a histogram per request for little an operator reads.
            .AddMeter(RankMetrics.MeterName, "Microsoft.AspNetCore.Hosting")
            .AddPrometheusExporter());
        s.AddOpenApi(o => o.AddOperationTransformer((operation, context, _) =>
        {
            if (context.Description.ActionDescriptor.EndpointMetadata.OfType<QueryParameters>().FirstOrDefault() is { } query)
            {
                operation.Parameters ??= [];
                foreach (var (name, description) in query.Items)
                    operation.Parameters.Add(new Microsoft.OpenApi.OpenApiParameter
                    {
                        Name = name,
                        In = Microsoft.OpenApi.ParameterLocation.Query,
                        Description = description,
                        Required = name == "gameId",
                        Schema = new Microsoft.OpenApi.OpenApiSchema { Type = Microsoft.OpenApi.JsonSchemaType.String },
                    });
            }
            return Task.CompletedTask;
        }));

        var app = builder.Build();
        try
        {
            // Reading the settings checks them: a bad one stops here, before anything opens.
            var options = app.Services.GetRequiredService<IOptions<RankServerOptions>>().Value;
            var store = app.Services.GetRequiredService<IRankStore>();
            await store.InitializeAsync(CancellationToken.None);
            app.Logger.LogInformation("scores kept in {Store}", store is SqliteRankStore sqlite ? sqlite.Path : "PostgreSQL");

            app.UseExceptionHandler();
            // Answers the framework gives without a body (no such path, a wrong method, a body it could not read).
            app.UseStatusCodePages();
            if (options.KnownProxies.Count > 0) app.UseForwardedHeaders();
            app.UseRouting();
            // With both limits off nothing is counted, and the limiter stays out of the way entirely.
            if (options.PermitsPerSecond > 0 || options.PlayerPermitsPerSecond > 0) app.UseRateLimiter();
            app.UseAuthentication();
            app.UseAuthorization();

            RankEndpoints.Map(app);
            app.MapGet("/healthz", Health).WithName("healthz").WithTags("operations").WithSummary("Whether the store answers").DisableRateLimiting();
            app.MapPrometheusScrapingEndpoint("/metrics").DisableRateLimiting();
            app.MapOpenApi("/openapi/v1.json").DisableRateLimiting();
            return app;
        }
        catch
        {
            await app.DisposeAsync();
            throw;
        }
    }

    private static async Task<IResult> Health(IRankStore store, ILogger<Rankings> log, CancellationToken ct)
    {
        try
        {
            await store.PingAsync(ct);
            return TypedResults.Ok(new HealthAnswer("ok"));
        }
        catch (Exception e) when (e is System.Data.Common.DbException or TimeoutException or InvalidOperationException or IOException)
        {
            log.LogError("health check: the store does not answer: {Kind}: {Message}", e.GetType().Name, e.Message);
            return new Refusal(503, "ranking storage unavailable", "unhealthy").Result();
        }
    }
}
