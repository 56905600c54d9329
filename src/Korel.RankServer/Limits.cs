using System.Globalization;
using System.Net;
using System.Threading.RateLimiting;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.RateLimiting;
using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Options;

namespace Korel.RankServer;

/// <summary>
/// A token bucket on the server's clock: <c>burst</c> requests at once, refilled at <c>perSecond</c>. A refusal
/// carries the time until the next permit, which becomes the answer's Retry-After.
/// </summary>
internal sealed class ClockTokenBucket(TimeProvider clock, int burst, int perSecond) : RateLimiter
{
    private readonly Lock _lock = new();
    private double _tokens = burst;
    private long _refilled = clock.GetTimestamp();

    public override TimeSpan? IdleDuration
    {
        get
        {
            lock (_lock)
            {
                Refill();
                return _tokens >= burst ? clock.GetElapsedTime(_refilled) : null;
            }
        }
    }

    public override RateLimiterStatistics? GetStatistics()
    {
        lock (_lock) return new RateLimiterStatistics { CurrentAvailablePermits = (long)_tokens };
    }

    private void Refill()
    {
        long now = clock.GetTimestamp();
        double added = clock.GetElapsedTime(_refilled, now).TotalSeconds * perSecond;
        if (added <= 0) return;
        _tokens = Math.Min(burst, _tokens + added);
        _refilled = now;
    }

    protected override RateLimitLease AttemptAcquireCore(int permitCount)
    {
        lock (_lock)
        {
            Refill();
            if (_tokens >= permitCount)
            {
                _tokens -= permitCount;
                return Lease.Granted;
            }
            return new Lease(false, TimeSpan.FromSeconds((permitCount - _tokens) / perSecond));
        }
    }

    protected override ValueTask<RateLimitLease> AcquireAsyncCore(int permitCount, CancellationToken cancellationToken) =>
        ValueTask.FromResult(AttemptAcquireCore(permitCount));

    private sealed class Lease(bool acquired, TimeSpan retryAfter) : RateLimitLease
    {
        public static readonly Lease Granted = new(true, TimeSpan.Zero);

        public override bool IsAcquired => acquired;

        public override IEnumerable<string> MetadataNames => acquired ? [] : [MetadataName.RetryAfter.Name];

        public override bool TryGetMetadata(string metadataName, out object? metadata)
        {
            metadata = !acquired && metadataName == MetadataName.RetryAfter.Name ? retryAfter : null;
            return metadata != null;
        }
    }
}

/// <summary>The request limits: per client address (the balancer's client when it is a known proxy) and per player token.</summary>
internal static class Limits
{
    public static void Add(IServiceCollection services) => services.AddRateLimiter(r =>
    {
        r.GlobalLimiter = PartitionedRateLimiter.CreateChained(
            PartitionedRateLimiter.Create<HttpContext, IPAddress>(c =>
            {
                // Keyed by the address itself (equal by value), so a request does not format it as text.
                var address = c.Connection.RemoteIpAddress ?? IPAddress.None;
                var o = Settings(c);
                return o.PermitsPerSecond == 0
                    ? RateLimitPartition.GetNoLimiter(address)
                    : RateLimitPartition.Get(address, _ => new ClockTokenBucket(c.RequestServices.GetRequiredService<TimeProvider>(), o.Burst, o.PermitsPerSecond));
            }),
            PartitionedRateLimiter.Create<HttpContext, string>(c =>
            {
                // Only a token that could be a player's counts; the partition lives in memory only and is never logged.
                var token = RankClaims.Bearer(c.Request);
                var o = Settings(c);
                return o.PlayerPermitsPerSecond == 0 || !Secrets.LooksLikeSecret(token, Secrets.TokenLength)
                    ? RateLimitPartition.GetNoLimiter("")
                    : RateLimitPartition.Get(token.ToString(), _ => new ClockTokenBucket(c.RequestServices.GetRequiredService<TimeProvider>(), o.PlayerBurst, o.PlayerPermitsPerSecond));
            }));
        static RankServerOptions Settings(HttpContext c) => c.RequestServices.GetRequiredService<IOptions<RankServerOptions>>().Value;
        r.RejectionStatusCode = StatusCodes.Status429TooManyRequests;
        r.OnRejected = async (context, _) =>
        {
            var after = context.Lease.TryGetMetadata(MetadataName.RetryAfter, out var wait) ? wait : TimeSpan.FromSeconds(1);
            context.HttpContext.Response.Headers.RetryAfter = Math.Max(1, (int)Math.Ceiling(after.TotalSeconds)).ToString(CultureInfo.InvariantCulture);
            await new Refusal(429, "too many requests", "rate_limited").Result().ExecuteAsync(context.HttpContext);
        };
    });
}
