/*
 * Runs one shop card, from the press on its button to the change in money, owned skills and button
 * look. Start wires the buttons, and InitializeSkillCard puts the card back on sale when a shop
 * opens. BuySkill and RefundMoney mirror each other and work on the list and money held by
 * SkillManager, which every card shares.
 */
using Korel.Platform;

namespace Korel.Games.GoldMiner;

/// <summary>One card of the shop between levels: bought for points, handed back for a full refund.</summary>
internal sealed class SkillCard : Component
{
    public const string BuyLabel = "购买";
    public const string RefundLabel = "退钱";
    public static readonly Color BuyColor = new(0.2f, 0.6f, 0.1f, 1f);
    public static readonly Color OwnedColor = new(0.6f, 0.2f, 0.1f, 1f);
    public static readonly Color RefundedColor = new(0.3f, 0.6f, 0.1f, 1f);

    public string skillName = "";
    public string skillDesc = "";
    public Sprite? skillImg;
    public Sprite? smallSkillIcon;
    public int basePrice;
    public Text? priceText;
    public GoldSkillType skillType;
    public Button? imgBtn;
    public Button? buyBtn;
    public bool isOwned;

    private Tween? _refusal;
    /// <summary>
    /// Resting place and colour of the price, noted before a flash so that it can be put back.
    /// </summary>
    private System.Numerics.Vector2 _priceHome;
    private Color _priceInk;

    public override void Start()
    {
        // Ownership is read at the moment of the press, so one listener serves both buying and
        // refunding.
        buyBtn?.OnClick.AddListener(() =>
        {
            if (isOwned) RefundMoney();
            else BuySkill();
        });
        imgBtn?.OnClick.AddListener(ShowSkillDesc);
        ShowPrice();
    }

    public void InitializeSkillCard()
    {
        isOwned = false;
        ShowPrice();
        SetButton(BuyLabel, BuyColor);
    }

    public void ShowSkillDesc()
    {
        if (SkillManager.Instance.SkillDescText is { } desc) desc.Content = skillDesc;
    }

    public void BuySkill()
    {
        var manager = SkillManager.Instance;
        if (manager.ownedSkills.Count >= SkillManager.MaxSkills || isOwned || manager.ownedSkills.Contains(this)) return;
        // Money equal to the price is enough: 300 points buy a card at 300 and leave 0.
        if (manager.currentMoney < basePrice)
        {
            Log.Info("分数不足");
            ShowTooDear();
            return;
        }
        isOwned = true;
        manager.ownedSkills.Add(this);
        // This lowers the running score too, so points spent here count against the next target.
        manager.UpdateAllScores(manager.currentMoney, -basePrice);
        SetButton(RefundLabel, OwnedColor);
        if (skillType == GoldSkillType.Bomb) BombStock.Add(1);
        // Must follow the change to ownedSkills, because the skills in force and their icons are
        // rebuilt from that list.
        manager.UpdateSkillTypes();
    }

    public void RefundMoney()
    {
        var manager = SkillManager.Instance;
        // The shared list decides, not isOwned, so a card already dropped from it pays nothing
        // back.
        if (!manager.ownedSkills.Contains(this)) return;
        isOwned = false;
        manager.ownedSkills.Remove(this);
        manager.UpdateAllScores(manager.currentMoney, basePrice);
        SetButton(BuyLabel, RefundedColor);
        if (skillType == GoldSkillType.Bomb) BombStock.Add(-1);
        manager.UpdateSkillTypes();
    }

    // A press the money cannot pay for must not look dead: the price flashes red and shakes.
    private void ShowTooDear()
    {
        if (priceText == null) return;
        var rect = priceText.UiRect;
        // A second refusal during the shake first restores the price; otherwise the shifted
        // position and the red would be noted as its normal look.
        if (_refusal is { IsActive: true })
        {
            _refusal.Kill();
            rect.LocalPosition = _priceHome;
            priceText.Color = _priceInk;
        }
        _priceHome = rect.LocalPosition;
        _priceInk = priceText.Color;
        priceText.Color = Palette.Danger;
        _refusal = rect.ShakePosition(0.4f, 10, 14, 90, fadeOut: true).OnComplete(() =>
        {
            rect.LocalPosition = _priceHome;
            priceText.Color = _priceInk;
        });
    }

    private void ShowPrice()
    {
        if (priceText != null) priceText.Content = basePrice.ToString();
    }

    private void SetButton(string label, Color color)
    {
        if (buyBtn == null) return;
        if (buyBtn.GetComponent<Image>() is { } image) image.Color = color;
        if (buyBtn.SceneObject.Find("Text")?.GetComponent<Text>() is { } text) text.Content = label;
    }
}
