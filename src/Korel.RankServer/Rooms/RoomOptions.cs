using Microsoft.Extensions.Options;

namespace Korel.RankServer.Rooms;

/// <summary>The rooms' settings (section Rooms), bound and checked at start like the server's others.</summary>
internal sealed class RoomOptions
{
    /// <summary>Seconds a dropped player has to come back before the other may claim the game.</summary>
    public int DropGraceSeconds { get; set; } = 60;

    /// <summary>Minutes without a request after which a room closes.</summary>
    public int IdleMinutes { get; set; } = 30;

    /// <summary>How often, in real milliseconds, rooms are checked for ended graces and idleness.</summary>
    public int SweepMilliseconds { get; set; } = 1000;

    /// <summary>Requests per second one connection may send on average.</summary>
    public int MessagesPerSecond { get; set; } = 10;

    /// <summary>Requests one connection may send at once after a quiet spell.</summary>
    public int MessageBurst { get; set; } = 30;

    /// <summary>Rooms open at once on this instance.</summary>
    public int MaxRooms { get; set; } = 100_000;

    /// <summary>Rooms one player may have opened and not yet closed on this instance.</summary>
    public int MaxRoomsPerPlayer { get; set; } = 5;

    public TimeSpan DropGrace => TimeSpan.FromSeconds(DropGraceSeconds);
    public TimeSpan Idle => TimeSpan.FromMinutes(IdleMinutes);
}

internal sealed class RoomOptionsValidator : IValidateOptions<RoomOptions>
{
    public ValidateOptionsResult Validate(string? name, RoomOptions o)
    {
        var problems = new List<string>();
        void Range(string key, int value, int min, int max)
        {
            if (value < min || value > max) problems.Add($"Rooms:{key} must be a whole number from {min} to {max} (is {value})");
        }
        Range(nameof(o.DropGraceSeconds), o.DropGraceSeconds, 0, 3600);
        Range(nameof(o.IdleMinutes), o.IdleMinutes, 1, 7 * 24 * 60);
        Range(nameof(o.SweepMilliseconds), o.SweepMilliseconds, 10, 60_000);
        Range(nameof(o.MessagesPerSecond), o.MessagesPerSecond, 1, 100_000);
        Range(nameof(o.MessageBurst), o.MessageBurst, 1, 1_000_000);
        Range(nameof(o.MaxRooms), o.MaxRooms, 1, 10_000_000);
        Range(nameof(o.MaxRoomsPerPlayer), o.MaxRoomsPerPlayer, 1, 1000);
        return problems.Count == 0 ? ValidateOptionsResult.Success : ValidateOptionsResult.Fail(problems);
    }
}
