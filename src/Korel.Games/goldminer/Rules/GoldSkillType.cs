namespace Korel.Games.GoldMiner.Rules;

/// <summary>The skills the shop between two levels sells.</summary>
public enum GoldSkillType
{
    /// <summary>Nothing while held: buying adds one stored bomb, handing back takes it away.</summary>
    Bomb = 0,
    /// <summary>A loaded hook hauls twice as fast.</summary>
    PowerPotion = 1,
    /// <summary>One chance in three of a further 100 points per scored mineral.</summary>
    LuckyClover = 2,
    /// <summary>A mineral's points are doubled.</summary>
    DoubleScore = 3,
    /// <summary>A stone scores 100 instead of its own value.</summary>
    GoldTouch = 4,
    /// <summary>The aiming guide shows while the hook swings.</summary>
    Aim = 5,
}
