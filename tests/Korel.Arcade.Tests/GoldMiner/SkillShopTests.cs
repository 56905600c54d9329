/*
 * Covers the skill shop that opens after a passed level: what it offers, buying and refunding, and
 * what owned skills do to the next haul. OpenShop puts chosen cards on sale and sets the purse,
 * Offered and Press find and tap a card, and HaulAStoneOfTwentyNextLevel leaves the shop and plays
 * one throw. Money and score are the same number, so each purchase lowers the running score, and
 * expected totals are written as what was left plus what was hauled. Cards have to be bought
 * before the next level is started, since its button closes the shop.
 */
using Korel.Platform;

namespace Korel.Arcade.Tests.GoldMiner;

public sealed class SkillShopTests
{
    /// <summary>
    /// The description is built from the type, so a test can tell from the text alone which card
    /// the shop is describing.
    /// </summary>
    private static SkillCatalog.Entry Card(GoldSkillType type, int price) => new(type, type.ToString(), "", "说明" + type, price);

    /// <summary>Passes the level and opens the shop with <paramref name="score"/> as money and exactly these cards on sale.</summary>
    private static void OpenShop(GoldMinerFixture f, int score, params SkillCatalog.Entry[] cards)
    {
        // The templates on sale are replaced before the level ends, because the shop draws its
        // cards from this list when it opens.
        f.Skills.allSkills.Clear();
        foreach (var c in cards) f.Skills.allSkills.Add(GoldMinerScene.SkillCardTemplate(c));
        // A purse below the target would end in a game over instead of the shop. For 300 points
        // against a target of 500, the score is raised to 500, the level passed, and the score
        // then set back to 300.
        f.Level.currentScore = Math.Max(score, f.Level.targetScore);
        f.EndLevel();
        Assert.True(f.Widget("LevelCompleteUI").ActiveSelf);
        if (score < f.Level.currentScore)
        {
            // Money is the running score: a smaller purse is a smaller score when the shop opens.
            f.Level.currentScore = score;
            // The score was changed behind the shop's back, so the money label has to be refreshed
            // by hand.
            f.Skills.ShowCurrentMoney();
        }
        f.App.Step();
    }

    /// <summary>
    /// Single throws when no card, or more than one, has the type, so a wrong offer fails here and
    /// not later in a confusing way.
    /// </summary>
    private static SkillCard Offered(GoldMinerFixture f, GoldSkillType type) =>
        f.Skills.skillCardContainer!.Children.Select(c => c.GetComponent<SkillCard>()!).Single(c => c.skillType == type);

    /// <summary>
    /// The tap goes through the screen, so a button that is covered or out of place fails the test
    /// as it would fail the player.
    /// </summary>
    private static void Press(GoldMinerFixture f, SkillCard card) => f.App.Tap(card.buyBtn!.SceneObject);

    /// <summary>Leaves the shop and hauls up one stone worth 20 in the next level.</summary>
    private static void HaulAStoneOfTwentyNextLevel(GoldMinerFixture f)
    {
        f.App.Tap(f.Widget("Button_NextLevel"));
        // The hook waits at the start of a level; it is given time to begin swinging before it is
        // aimed.
        f.App.StepSeconds(0.35f);
        f.ClearAndAimDown();
        f.PlaceBelow(Mineral.MineralType.Stone, 20);
        f.Haul();
        f.App.Step();
    }

    private static string Label(SkillCard card) => card.buyBtn!.SceneObject.Find("Text")!.GetComponent<Text>()!.Content;

    [Fact]
    public void Buying_and_refunding_with_300_points_and_prices_200_150_100()
    {
        using var f = new GoldMinerFixture();
        // The three prices add up to 450 against 300 points, so at least one purchase has to be
        // refused.
        OpenShop(f, 300, Card(GoldSkillType.Aim, 200), Card(GoldSkillType.DoubleScore, 150), Card(GoldSkillType.LuckyClover, 100));
        var (a, b, c) = (Offered(f, GoldSkillType.Aim), Offered(f, GoldSkillType.DoubleScore), Offered(f, GoldSkillType.LuckyClover));
        Assert.Equal(("购买", "200"), (Label(a), a.priceText!.Content));

        Press(f, a);
        Assert.Equal((100, "100", "100"), (f.Level.currentScore, f.Level.scoreText!.Content, f.Skills.currentMoneyText!.Content));
        Assert.Equal("退钱", Label(a));
        Assert.Equal(SkillCard.OwnedColor, a.buyBtn!.GetComponent<Image>()!.Color);

        // Colour and position are taken before the refused press, as they are what the price must
        // return to afterwards.
        var (ink, home) = (b.priceText!.Color, b.priceText.UiRect.LocalPosition);
        // 150 is more than the 100 points left after the first purchase, so nothing may be bought
        // or deducted.
        Press(f, b);
        Assert.True(f.App.Log.Contains("分数不足"));
        Assert.False(b.isOwned);
        Assert.Equal(100, f.Level.currentScore);
        // The refused press shows itself on the price, then the price settles back.
        Assert.Equal(Palette.Danger, b.priceText.Color);
        f.App.StepSeconds(0.6f);
        Assert.Equal((ink, home), (b.priceText.Color, b.priceText.UiRect.LocalPosition));

        // A price equal to the remaining 100 points is affordable and leaves exactly 0.
        Press(f, c);
        Assert.Equal(0, f.Level.currentScore);
        Assert.Equal([GoldSkillType.Aim, GoldSkillType.LuckyClover], f.Skills.skillTypes);

        // Pressing an owned card again refunds the full price, here 0 + 200, and removes that
        // skill while the other one stays.
        Press(f, a);
        Assert.Equal((200, "200"), (f.Level.currentScore, f.Skills.currentMoneyText.Content));
        Assert.Equal("购买", Label(a));
        Assert.Equal([GoldSkillType.LuckyClover], f.Skills.skillTypes);

        // Tapping a card's picture only describes it, and works for a card that is not owned.
        f.App.Tap(b.imgBtn!.SceneObject);
        Assert.Equal("说明DoubleScore", f.Skills.SkillDescText!.Content);
    }

    [Fact]
    public void A_fourth_skill_is_refused()
    {
        using var f = new GoldMinerFixture();
        OpenShop(f, 5000, Card(GoldSkillType.Aim, 100), Card(GoldSkillType.DoubleScore, 100), Card(GoldSkillType.LuckyClover, 100));
        // Three purchases at 100 each take the 5000 points down to 4700 and fill the three places.
        foreach (var card in f.Skills.skillCardContainer!.Children.Select(c => c.GetComponent<SkillCard>()!)) Press(f, card);
        // A fourth card, as if the shop had offered more.
        var extra = SceneObject.Instantiate(GoldMinerScene.SkillCardTemplate(Card(GoldSkillType.GoldTouch, 100)), f.Skills.skillCardContainer);
        f.App.Step();
        // With 4700 points left the price is no obstacle, so the refusal can only come from the
        // number of skills owned.
        extra.GetComponent<SkillCard>()!.BuySkill();
        Assert.Equal(4700, f.Level.currentScore);
        Assert.Equal(3, f.Skills.skillTypes.Count);
    }

    [Fact]
    public void A_bomb_card_stores_a_bomb_at_once_and_a_refund_takes_it_back()
    {
        using var f = new GoldMinerFixture(bombs: 2);
        OpenShop(f, 1000, Card(GoldSkillType.Bomb, 150), Card(GoldSkillType.Aim, 100));
        var bomb = Offered(f, GoldSkillType.Bomb);
        Press(f, bomb);
        // The stored count goes from 2 to 3 with the purchase itself, without waiting for the next
        // level, and the hook's label follows.
        Assert.Equal((3, "3"), (f.Bombs, f.Hook.BombNumText!.Content));
        Press(f, bomb);
        Assert.Equal((2, "2"), (f.Bombs, f.Hook.BombNumText.Content));
        Assert.Equal(1000, f.Level.currentScore);
    }

    [Fact]
    public void The_shop_offers_three_different_skills_or_all_of_fewer()
    {
        using var f = new GoldMinerFixture();
        // The draw is repeated over five levels to give a duplicate more chances to turn up.
        for (int round = 0; round < 5; round++)
        {
            f.Level.currentScore = 100000;
            f.EndLevel();
            var offered = f.Skills.skillCardContainer!.Children.Select(c => c.GetComponent<SkillCard>()!.skillType).ToList();
            Assert.Equal(3, offered.Distinct().Count());
            // The plain count is needed besides the distinct one: it would exceed 3 if a type came
            // up twice or if cards of the previous shop were still there.
            Assert.Equal(3, offered.Count);
            f.Level.LoadNextLevel();
        }
        // With only two cards on sale the shop shows both and does not fill the third place.
        OpenShop(f, 100, Card(GoldSkillType.Aim, 1), Card(GoldSkillType.Bomb, 1));
        Assert.Equal(2, f.Skills.skillCardContainer!.Children.Count);
    }

    [Fact]
    public void Icons_skip_the_bomb_and_skills_hold_into_the_next_level_until_a_game_over()
    {
        using var f = new GoldMinerFixture(bombs: 0);
        OpenShop(f, 1000, Card(GoldSkillType.Bomb, 100), Card(GoldSkillType.Aim, 100), Card(GoldSkillType.DoubleScore, 100));
        foreach (var type in new[] { GoldSkillType.Bomb, GoldSkillType.Aim, GoldSkillType.DoubleScore }) Press(f, Offered(f, type));
        var icons = f.Skills.skillIcons;
        // The bomb was bought first, yet the first icon is Aim: a bomb takes no icon place and the
        // later skills move up.
        Assert.Equal(("Aim", true), (icons[0].SceneObject.Name, icons[0].SceneObject.ActiveSelf));
        Assert.Equal(("DoubleScore", true), (icons[1].SceneObject.Name, icons[1].SceneObject.ActiveSelf));
        Assert.False(icons[2].SceneObject.ActiveSelf);

        f.App.Tap(f.Widget("Button_NextLevel"));
        f.App.StepSeconds(0.35f);
        Assert.True(f.Hook.aimLine!.Enabled);
        f.ClearAndAimDown();
        f.PlaceBelow(Mineral.MineralType.Gold, 100);
        f.Haul();
        f.App.Step();
        // Three purchases at 100 leave 700 of the 1000 points, and the gold piece of 100 pays 200.
        Assert.Equal(700 + 200, f.Level.currentScore);
        Assert.True(f.App.Log.Contains("双倍分数生效"));
        // The skill's icon changes size when it takes effect and must be back to scale 1 within
        // 0.3 seconds.
        Assert.NotEqual(1f, icons[1].Transform.LocalScale.X);
        f.App.StepSeconds(0.3f);
        Assert.Equal(1f, icons[1].Transform.LocalScale.X, 3);

        // The second level asks for 1000 points and the score is 900, so this end is a game over.
        f.EndLevel();
        Assert.True(f.Widget("GameOverUI").ActiveSelf);
        Assert.Empty(f.Skills.skillTypes);
        Assert.All(icons, i => Assert.False(i.SceneObject.ActiveSelf));
        // The bought bomb outlives the game over because it sits in the stored count, not in the
        // list of skills that is cleared.
        Assert.Equal(1, f.Bombs);
    }

    [Fact]
    public void Gold_touch_turns_a_hauled_stone_into_100()
    {
        using var f = new GoldMinerFixture();
        OpenShop(f, 1000, Card(GoldSkillType.GoldTouch, 200));
        Press(f, Offered(f, GoldSkillType.GoldTouch));
        HaulAStoneOfTwentyNextLevel(f);
        // 200 of the 1000 points went on the card, and the stone pays 100 in place of its own 20.
        Assert.Equal(800 + 100, f.Level.currentScore);
        Assert.Equal("+100", f.Level.scorePlusText!.Content);
        Assert.True(f.App.Log.Contains("点石成金"));
    }

    /// <summary>
    /// Goes by position on screen, not by order in the container, and leaves out destroyed cards
    /// that may still be listed there.
    /// </summary>
    private static string Leftmost(GoldMinerFixture f) =>
        f.Skills.skillCardContainer!.Children.Where(c => !c.IsDestroyed).OrderBy(c => c.UiRect.AnchoredPosition.X)
            .First().GetComponent<SkillCard>()!.skillType.ToString();

    [Fact]
    public void Every_shop_opens_describing_its_first_card_not_one_of_an_earlier_shop()
    {
        using var f = new GoldMinerFixture();
        OpenShop(f, 1000, Card(GoldSkillType.Aim, 100), Card(GoldSkillType.DoubleScore, 100), Card(GoldSkillType.LuckyClover, 100));
        Assert.Equal("说明" + Leftmost(f), f.Skills.SkillDescText!.Content);
        // Moves the description to a chosen card, so the text left behind by this shop is known.
        f.App.Tap(Offered(f, GoldSkillType.LuckyClover).imgBtn!.SceneObject);
        Assert.Equal("说明LuckyClover", f.Skills.SkillDescText.Content);

        f.App.Tap(f.Widget("Button_NextLevel"));
        f.App.StepSeconds(0.35f);
        // None of these types was in the first shop, so a description left over from there cannot
        // match by chance.
        OpenShop(f, 3000, Card(GoldSkillType.Bomb, 100), Card(GoldSkillType.GoldTouch, 100), Card(GoldSkillType.PowerPotion, 100));
        Assert.Equal("说明" + Leftmost(f), f.Skills.SkillDescText.Content);
        Assert.Contains(Leftmost(f), new[] { "Bomb", "GoldTouch", "PowerPotion" });
    }

    [Fact]
    public void The_double_score_card_says_stones_double_too_and_a_hauled_stone_does()
    {
        using var f = new GoldMinerFixture();
        // Takes the real catalogue entry, not a made-up card, because its wording is compared with
        // what the game does.
        var entry = SkillCatalog.All.Single(e => e.Type == GoldSkillType.DoubleScore);
        OpenShop(f, 1000, entry);
        var card = Offered(f, GoldSkillType.DoubleScore);
        f.App.Tap(card.imgBtn!.SceneObject);
        Assert.Equal("双倍金币：下一关拉上来的每件东西，连石头在内，分数全部翻倍。", f.Skills.SkillDescText!.Content);
        Assert.Equal("下一关矿物分数翻倍", card.SceneObject.FindDeep("Short")!.GetComponent<Text>()!.Content);

        Press(f, card);
        HaulAStoneOfTwentyNextLevel(f);
        // The card costs 400, which leaves 600 of the 1000 points, and the stone's 20 is doubled
        // to 40 just as the text promises.
        Assert.Equal(600 + 40, f.Level.currentScore);
    }
}
