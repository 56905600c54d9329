using Korel.Platform;

namespace Korel;

/// <summary>
/// An item a game sells in the shop, for one rewarded video. It is either a count (the video adds
/// <see cref="Amount"/> to <see cref="CountKey"/>, shown as "拥有 N") or a day unlock (the video stores today's
/// date under <see cref="DayKey"/>, and the row reads as unlocked for the rest of the day).
/// </summary>
public sealed record ShopItem
{
    /// <summary>The reward kind asked for, stored under "VideoReward"; it contains "Shop_".</summary>
    public required string Kind { get; init; }
    /// <summary>The name of the item's row in the shop.</summary>
    public required string Name { get; init; }
    /// <summary>The row's title.</summary>
    public required string Title { get; init; }
    public required Func<Sprite> Picture { get; init; }
    /// <summary>Position in the shop (lower first), across every game's items.</summary>
    public required int Order { get; init; }

    public string? CountKey { get; init; }
    public int Amount { get; init; }
    public string? DayKey { get; init; }

    /// <summary>The tip shown after a count is granted, or while a day item is unlocked today; none when null.</summary>
    public string? Tip { get; init; }
    /// <summary>The log line after a grant; "{0}" is the new count.</summary>
    public string? LogLine { get; init; }

    /// <summary>Stores what one video buys.</summary>
    public void Grant()
    {
        if (CountKey != null) DataBaseManager.SaveKeyDataInt(CountKey, DataBaseManager.GetKeyDataInt(CountKey) + Amount);
        if (DayKey != null) DataBaseManager.SaveKeyDataString(DayKey, ServiceClock.Today());
    }

    /// <summary>Whether a day item is unlocked today.</summary>
    public bool UnlockedToday => DayKey != null && DataBaseManager.GetKeyDataString(DayKey) == ServiceClock.Today();
}

/// <summary>A gift of the daily sign-in: what the claim of step <see cref="Step"/> (0 to 5) of the cycle grants.</summary>
public sealed record SignInGift(int Step, string Text, Func<Sprite> Picture, Action Grant, string LogLine);

/// <summary>Which of a player's scores a national list keeps.</summary>
public enum RankKeep
{
    /// <summary>The best score sent: a lower one changes nothing.</summary>
    Best,
    /// <summary>The latest total sent, whatever it is (the server keeps it on its own path).</summary>
    Latest,
}
