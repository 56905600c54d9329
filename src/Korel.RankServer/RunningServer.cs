using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Options;

namespace Korel.RankServer;

/// <summary>A server started inside this process (tests, benchmarks), on a free loopback port unless told otherwise.</summary>
internal sealed class RunningServer : IAsyncDisposable
{
    private readonly WebApplication _app;

    public string BaseUrl { get; }
    public IRankStore Store => _app.Services.GetRequiredService<IRankStore>();
    public RankServerOptions Options => _app.Services.GetRequiredService<IOptions<RankServerOptions>>().Value;

    private RunningServer(WebApplication app, string baseUrl)
    {
        _app = app;
        BaseUrl = baseUrl;
    }

    public static Task<RunningServer> StartAsync(params string[] args) => StartAsync((Action<IServiceCollection>?)null, args);

    /// <summary>A server whose clock is <paramref name="clock"/> (the system's when null).</summary>
    public static Task<RunningServer> StartAsync(TimeProvider? clock, params string[] args) =>
        StartAsync(clock == null ? null : s => s.AddSingleton(clock), args);

    /// <summary>A server with some of its services replaced (a test's clock, a log that is read back).</summary>
    public static async Task<RunningServer> StartAsync(Action<IServiceCollection>? services, params string[] args)
    {
        var all = args.Contains("--urls") ? args : [.. args, "--urls", "http://127.0.0.1:0"];
        var app = await RankServerApp.BuildAsync(all, services);
        await app.StartAsync();
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        return new RunningServer(app, address.TrimEnd('/'));
    }

    public async ValueTask DisposeAsync()
    {
        await _app.StopAsync();
        await _app.DisposeAsync();
    }
}
