using Microsoft.AspNetCore.SignalR;
using Microsoft.Extensions.Logging;

namespace Korel.RankServer.Rooms;

/// <summary>
/// A token bucket per connection on the server's clock: a connection that sends faster than the setting allows gets
/// refusals, the room unchanged; one that keeps flooding is closed. The first refusal and every hundredth are logged.
/// </summary>
internal sealed class RoomFlood(RoomRegistry rooms, RoomMetrics metrics, TimeProvider clock, ILogger<RoomFlood> log) : IHubFilter
{
    /// <summary>Refusals in a row after which the connection is closed.</summary>
    public const int CloseAfter = 1000;

    private sealed class Bucket
    {
        public double Tokens;
        public long At;
        public int Refused;
    }

    public async ValueTask<object?> InvokeMethodAsync(HubInvocationContext invocation, Func<HubInvocationContext, ValueTask<object?>> next)
    {
        var context = invocation.Context;
        var o = rooms.Options;
        if (context.Items.TryGetValue(typeof(Bucket), out var found) is false || found is not Bucket bucket)
            context.Items[typeof(Bucket)] = bucket = new Bucket { Tokens = o.MessageBurst, At = clock.GetTimestamp() };
        bool allowed;
        lock (bucket)
        {
            long now = clock.GetTimestamp();
            bucket.Tokens = Math.Min(o.MessageBurst, bucket.Tokens + clock.GetElapsedTime(bucket.At, now).TotalSeconds * o.MessagesPerSecond);
            bucket.At = now;
            allowed = bucket.Tokens >= 1;
            if (allowed)
            {
                bucket.Tokens -= 1;
                bucket.Refused = 0;
            }
            else bucket.Refused++;
        }
        if (allowed) return await next(invocation);
        metrics.Refused("too_fast");
        if (bucket.Refused % 100 == 1)
            log.LogWarning("room requests: refused {Method} from connection {Connection}: over {Rate} per second ({Count} refused in a row)",
                invocation.HubMethodName, context.ConnectionId, o.MessagesPerSecond, bucket.Refused);
        if (bucket.Refused >= CloseAfter)
        {
            log.LogWarning("room requests: closed connection {Connection} for flooding", context.ConnectionId);
            context.Abort();
        }
        return RoomReply.Refused("too_fast", "too many requests; slow down");
    }
}
