/*
 * Wires the multiplayer rooms into the host and runs their periodic clean-up. Add registers the
 * services, Map exposes the hub, and Check reads the settings once so that validation fails at
 * start-up. After that RoomSweeper calls the registry's Sweep on a timer and sends the results to
 * each room's SignalR group.
 */
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.AspNetCore.SignalR;
using Microsoft.Extensions.Options;

namespace Korel.RankServer.Rooms;

/// <summary>The rooms in the server's composition: settings, the registry, the hub and its sweeper.</summary>
internal static class Rooms
{
    public const string Path = "/backend/rooms";

    public static void Add(IServiceCollection s, IConfiguration config)
    {
        s.AddSingleton<IValidateOptions<RoomOptions>, RoomOptionsValidator>();
        s.AddOptions<RoomOptions>().Bind(config.GetSection("Rooms"));
        s.AddSingleton<RoomRegistry>();
        // Registered as a singleton so that AddFilter below resolves this one instance;
        // unregistered, SignalR would build a new filter for each call and lose its state.
        s.AddSingleton<RoomFlood>();
        s.AddSingleton<RoomMetrics>();
        s.AddHostedService<RoomSweeper>();
        s.AddSignalR(o =>
        {
            o.EnableDetailedErrors = false;
            // In bytes; SignalR closes a connection that sends a larger message.
            o.MaximumReceiveMessageSize = 4096;
            o.AddFilter<RoomFlood>();
        }).AddJsonProtocol(j => j.PayloadSerializerOptions.TypeInfoResolverChain.Insert(0, RoomJson.Default));
    }

    public static void Map(IEndpointRouteBuilder app) => app.MapHub<RoomHub>(Path);

    /// <summary>Reads the settings so that a bad one stops the start.</summary>
    public static void Check(IServiceProvider services) => _ = services.GetRequiredService<IOptions<RoomOptions>>().Value;
}

/// <summary>Tells rooms when a dropped player's grace ended and closes idle rooms, on the server's clock.</summary>
internal sealed class RoomSweeper(RoomRegistry rooms, IHubContext<RoomHub> hub) : BackgroundService
{
    protected override async Task ExecuteAsync(CancellationToken stop)
    {
        // The period is read once, so a later settings change does not alter it. Ticks that pass
        // during a slow sweep merge into one, so sweeps never overlap.
        using var timer = new PeriodicTimer(TimeSpan.FromMilliseconds(rooms.Options.SweepMilliseconds));
        try
        {
            while (await timer.WaitForNextTickAsync(stop))
            {
                // Closed rooms have already left the registry here, so their messages rely on the
                // returned objects.
                var (ended, closed) = rooms.Sweep();
                foreach (var room in ended)
                    await hub.Clients.Group(room.Code).SendAsync(RoomWords.StateMessage, room.State(rooms.Now, rooms.Options.DropGrace), stop);
                foreach (var room in closed)
                    await hub.Clients.Group(room.Code).SendAsync(RoomWords.ClosedMessage, new RoomClosed(room.Code, "idle"), stop);
            }
        }
        catch (OperationCanceledException) when (stop.IsCancellationRequested) { }
    }
}
