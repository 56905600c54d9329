using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

namespace Korel.RankServer.Ranking;

/// <summary>
/// Chooses the rank index: Redis sorted sets when <c>ConnectionStrings:Redis</c> is set (several instances share
/// them), else one in memory. The store is where either reads a board it lacks (the store is not registered a second
/// time as the source, or the container would dispose it twice).
/// </summary>
internal static class RankIndexSetup
{
    public const string RedisSetting = "Redis";

    public static IServiceCollection AddRankIndex(this IServiceCollection services, IConfiguration config)
    {
        var redis = config.GetConnectionString(RedisSetting);
        if (string.IsNullOrWhiteSpace(redis))
            services.AddSingleton<IRankIndex>(sp => new MemoryRankIndex(sp.GetRequiredService<IRankStore>(), sp.GetRequiredService<TimeProvider>()));
        else
            // Connecting is asynchronous, and the container builds synchronously: this runs once, at start.
            services.AddSingleton<IRankIndex>(sp => RedisRankIndex.ConnectAsync(redis, sp.GetRequiredService<IRankStore>()).GetAwaiter().GetResult());
        services.AddHostedService<RankIndexWarmup>();
        return services;
    }
}

/// <summary>
/// Reads the boards players ask for most (every game's all-time, today's and this week's) into the index before
/// the server takes requests, so no early request waits for a board to load.
/// </summary>
internal sealed class RankIndexWarmup(IRankIndex index, Games games, TimeProvider clock, ILogger<RankIndexWarmup> log) : IHostedService
{
    public async Task StartAsync(CancellationToken ct)
    {
        var started = clock.GetTimestamp();
        var today = Board.Today(clock);
        var boards = new List<Board>();
        foreach (var game in games.All)
            foreach (var period in Enum.GetValues<Period>())
                boards.Add(Board.For(game.Id, period, today));
        await Task.WhenAll(boards.Select(b => index.LoadAsync(b, ct).AsTask()));
        log.LogInformation("rank index ready: {Boards} boards in {Ms:0} ms ({Kind})", boards.Count, clock.GetElapsedTime(started).TotalMilliseconds,
            index is RedisRankIndex ? "Redis" : "memory");
    }

    public Task StopAsync(CancellationToken ct) => Task.CompletedTask;
}
