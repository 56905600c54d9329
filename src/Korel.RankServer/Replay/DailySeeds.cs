using System.Buffers.Binary;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Microsoft.Extensions.Logging;

namespace Korel.RankServer;

/// <summary>
/// The daily challenge's seeds: one per game per UTC day, an HMAC of the game and the date under the server's
/// secret, so nobody can work out tomorrow's boards. The secret is a setting; it is never logged or answered.
/// </summary>
internal sealed class DailySeeds
{
    private readonly byte[] _key;

    public DailySeeds(Microsoft.Extensions.Options.IOptions<RankServerOptions> options, Microsoft.Extensions.Logging.ILogger<DailySeeds> log)
    {
        var secret = options.Value.DailySecret;
        if (string.IsNullOrEmpty(secret))
        {
            // Without a setting the seeds still exist, but they change when the server restarts.
            log.LogWarning("Daily:Secret is not set; the daily challenge's seeds last until the server restarts");
            _key = RandomNumberGenerator.GetBytes(32);
        }
        else _key = Encoding.UTF8.GetBytes(secret);
    }

    public ulong Seed(int gameId, DateOnly day)
    {
        var text = Encoding.UTF8.GetBytes(gameId.ToString(CultureInfo.InvariantCulture) + ":" + day.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture));
        Span<byte> mac = stackalloc byte[32];
        HMACSHA256.HashData(_key, text, mac);
        return BinaryPrimitives.ReadUInt64LittleEndian(mac);
    }

    /// <summary>Seconds from <paramref name="now"/> to the next UTC midnight.</summary>
    public static long SecondsLeft(DateTimeOffset now) =>
        (long)Math.Ceiling((now.UtcDateTime.Date.AddDays(1) - now.UtcDateTime).TotalSeconds);
}
