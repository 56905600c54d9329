using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;

namespace Korel.RankServer;

/// <summary>A server started inside this process (tests, benchmarks), on a free loopback port unless told otherwise.</summary>
public sealed class RunningServer : IAsyncDisposable
{
    private readonly WebApplication _app;

    public string BaseUrl { get; }
    public IRankStore Store => _app.Services.GetRequiredService<IRankStore>();
    public RankServerOptions Options => _app.Services.GetRequiredService<RankServerOptions>();

    private RunningServer(WebApplication app, string baseUrl)
    {
        _app = app;
        BaseUrl = baseUrl;
    }

    public static async Task<RunningServer> StartAsync(params string[] args)
    {
        var all = args.Contains("--urls") ? args : [.. args, "--urls", "http://127.0.0.1:0"];
        var app = await RankServerApp.BuildAsync(all);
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
