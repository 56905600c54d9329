/*
 * Lists the shop's goods as fixed data, with one entry for each GoldSkillType value.
 */
namespace Korel.Games.GoldMiner;

/// <summary>The skill cards on sale: titles, texts and prices.</summary>
internal static class SkillCatalog
{
    public sealed record Entry(GoldSkillType Type, string Name, string Short, string Description, int Price);

    /// <summary>
    /// The texts repeat numbers that the rules hold, such as the 100 points of GoldTouchPoints and
    /// CloverBonus, and do not follow when those change.
    /// </summary>
    public static readonly IReadOnlyList<Entry> All = new Entry[]
    {
        new(GoldSkillType.Bomb, "炸弹", "多一个炸弹，炸掉抓错的东西", "炸弹：立刻多一个炸弹。拉着石头时点炸弹按钮，把它炸掉，钩子空着快速收回。", 150),
        new(GoldSkillType.PowerPotion, "大力药水", "下一关收钩速度加倍", "大力药水：下一关抓到东西后，收回速度加倍，重的金块也能很快拉上来。", 300),
        new(GoldSkillType.LuckyClover, "幸运草", "得分时有机会多得100", "幸运草：下一关每拉上一件矿物，有三分之一的机会额外获得100分。", 250),
        new(GoldSkillType.DoubleScore, "双倍金币", "下一关矿物分数翻倍", "双倍金币：下一关拉上来的每件东西，连石头在内，分数全部翻倍。", 400),
        new(GoldSkillType.GoldTouch, "点石成金", "石头也能卖100分", "点石成金：下一关拉上来的每块石头都算100分。", 200),
        new(GoldSkillType.Aim, "瞄准镜", "摆动时显示瞄准线", "瞄准镜：下一关钩子摆动时显示一条瞄准线，看准了再出钩。", 100),
    };
}
