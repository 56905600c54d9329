using System.Numerics;
using Korel.Platform;

namespace Korel.Games.GoldMiner;

/// <summary>
/// The shop between levels (three different cards paid for with the running score), the skills in force, and
/// their icons on the playing screen, which pulse when their skill takes effect.
/// </summary>
internal sealed class SkillManager : Singleton<SkillManager>
{
    public const int MaxSkills = 3;
    public const int CardsOffered = 3;
    /// <summary>Distance between the centres of two cards on offer, in canvas units.</summary>
    public const float CardSpacing = 330f;

    public List<Template> allSkills = new();
    public Text? SkillDescText;
    public SceneObject? skillCardContainer;
    public List<SkillCard> ownedSkills = new();
    public List<GoldSkillType> skillTypes = new();
    public int currentMoney;
    public Text? currentMoneyText;
    public SceneObject? skillIconContainer;
    public List<Image> skillIcons = new();
    public List<string> SkillTips = new() { "恭喜你，顺利通关！", "你真的太厉害了！", "继续努力，再创佳绩！", "干得漂亮，为你骄傲！", "勇敢前行，无人能挡！" };

    public override void Start()
    {
        UpdateSkillIcons();
        InitSkillDescText();
    }

    /// <summary>Opens the shop with the running score as money.</summary>
    public void ShowCurrentMoney()
    {
        currentMoney = GoldMinerLevelManager.Instance.currentScore;
        ShowMoney();
        InitializeSkills();
    }

    private void InitializeSkills()
    {
        if (skillCardContainer != null)
        {
            var old = skillCardContainer.Children;
            for (int i = old.Count - 1; i >= 0; i--)
            {
                var card = old[i];
                card.SetParent(null);
                SceneObject.Destroy(card);
            }
        }
        var pool = new List<Template>(allSkills);
        int offered = Math.Min(CardsOffered, pool.Count);
        for (int i = 0; i < offered; i++)
        {
            int pick = GameRandom.Range(0, pool.Count);
            var obj = SceneObject.Instantiate(pool[pick], skillCardContainer);
            if (obj.IsUi) obj.UiRect.AnchoredPosition = new Vector2((i - (offered - 1) / 2f) * CardSpacing, 0);
            var card = obj.GetComponent<SkillCard>();
            card?.InitializeSkillCard();
            // The shop opens describing its first card, never a card of an earlier shop.
            if (i == 0 && card != null && SkillDescText != null) SkillDescText.Content = card.skillDesc;
            pool.RemoveAt(pick);
        }
        ownedSkills.Clear();
    }

    /// <summary>Drops every skill in force (a game over).</summary>
    public void ClearSkills()
    {
        ownedSkills.Clear();
        UpdateSkillTypes();
    }

    /// <summary>Pulses the icon of <paramref name="skillType"/>, if one shows.</summary>
    public void UseSkillHeart(GoldSkillType skillType)
    {
        string name = skillType.ToString();
        foreach (var icon in skillIcons)
        {
            if (icon == null || !icon.SceneObject.ActiveSelf || icon.SceneObject.Name != name) continue;
            var t = icon.Transform;
            Tweens.Kill(t);
            t.LocalScale = Vector2.One;
            Tweens.Sequence(icon.SceneObject)
                .Append(t.ScaleTo(1.2f, 0.15f).SetEase(Ease.OutBack))
                .Append(t.ScaleTo(1f, 0.1f).SetEase(Ease.InBack));
            return;
        }
    }

    /// <summary>The running score and the money become <paramref name="currentScore"/> + <paramref name="scorePlus"/>.</summary>
    public void UpdateAllScores(int currentScore, int scorePlus)
    {
        var level = GoldMinerLevelManager.Instance;
        currentMoney = currentScore + scorePlus;
        level.currentScore = currentMoney;
        level.ShowScore();
        ShowMoney();
    }

    /// <summary>The skills in force become those of the cards bought in this shop.</summary>
    public void UpdateSkillTypes()
    {
        skillTypes.Clear();
        foreach (var card in ownedSkills) skillTypes.Add(card.skillType);
        UpdateSkillIcons();
        if (HookController.HasInstance) HookController.Instance.ShowBombCount();
    }

    public void InitSkillDescText()
    {
        if (SkillDescText == null || SkillTips.Count == 0) return;
        SkillDescText.Content = SkillTips[GameRandom.Range(0, SkillTips.Count)];
    }

    private void UpdateSkillIcons()
    {
        foreach (var icon in skillIcons) icon?.SceneObject.SetActive(false);
        int slot = 0;
        foreach (var card in ownedSkills)
        {
            if (card.skillType == GoldSkillType.Bomb) continue;
            if (slot >= skillIcons.Count) break;
            var icon = skillIcons[slot++];
            icon.Sprite = card.smallSkillIcon;
            icon.SceneObject.Name = card.skillType.ToString();
            icon.Transform.LocalScale = Vector2.One;
            icon.SceneObject.SetActive(true);
        }
    }

    private void ShowMoney()
    {
        if (currentMoneyText != null) currentMoneyText.Content = currentMoney.ToString();
    }
}
