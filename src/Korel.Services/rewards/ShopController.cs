using System.Numerics;
using Korel;
using Korel.Platform;

namespace Korel.Rewards;

/// <summary>The shop: five items, each paid for with one rewarded video; grants update the labels and show a tip.</summary>
public sealed class ShopController : Singleton<ShopController>
{
    public const string KindSkinAnimal = "Shop_SkinAnimal";
    public const string KindSkinCat = "Shop_SkinCat";
    public const string KindPopColorSelect = "Shop_PopColorSelect";
    public const string KindPopHamer = "Shop_PopHamer";
    public const string KindGoldMinerBomb = "Shop_GoldMinerBomb";

    public Button? Button_SkinAnimal;
    public Button? Button_SkinCat;
    public Button? Button_PopColorSelect;
    public Text? PopStarColorSelectNumber;
    public Button? Button_PopHamer;
    public Text? PopStarHamerNumber;
    public Button? Button_GoldBomb;
    public Text? BombNumber;
    public Image? img_SkinAnimal;
    public Image? img_SkinCat;
    public Text? img_SkinAnimal_text;
    public Text? img_SkinCat_text;
    public Color redColor = new(0.9f, 0, 0, 1);
    public Color greenColor = new(0.5f, 1, 0.5f, 1);
    public SceneObject? SucessTip;
    public Text? SucessTipText;

    public override void Start()
    {
        img_SkinAnimal = Button_SkinAnimal?.GetComponent<Image>();
        img_SkinCat = Button_SkinCat?.GetComponent<Image>();
        img_SkinAnimal_text = Button_SkinAnimal?.GetComponentInChildren<Text>(includeInactive: true);
        img_SkinCat_text = Button_SkinCat?.GetComponentInChildren<Text>(includeInactive: true);

        UpdateSkinAnimalButtonState();
        UpdateSkinCatButtonState();
        UpdateText();

        Bind(Button_SkinAnimal, KindSkinAnimal);
        Bind(Button_SkinCat, KindSkinCat);
        Bind(Button_PopColorSelect, KindPopColorSelect);
        Bind(Button_PopHamer, KindPopHamer);
        Bind(Button_GoldBomb, KindGoldMinerBomb);

        // A skin unlocked today refreshes with its tip; it is not news at start.
        SucessTip?.SetActive(false);
    }

    private static void Bind(Button? button, string kind) =>
        button?.OnClick.AddListener(() => AdController.Instance.showVideoAd(kind));

    public void OnReward(string key)
    {
        switch (key)
        {
            case KindSkinAnimal: UnlockSkinAnimalForToday(); break;
            case KindSkinCat: UnlockSkinCatForToday(); break;
            case KindPopColorSelect: AddPopColorSelectCount(); break;
            case KindPopHamer: AddPopHamerCount(); break;
            case KindGoldMinerBomb: AddPopBombCount(); break;
        }
    }

    // The games answer the shop's kinds (their modules store the grant); the bombs are stored here until a game
    // registers them.
    private static void Grant(string kind)
    {
        if (AdController.Grant(kind)) return;
        if (kind == KindGoldMinerBomb)
            DataBaseManager.SaveKeyDataInt(DataBaseConstant.GoldMiner_Bomb_Num, DataBaseManager.GetKeyDataInt(DataBaseConstant.GoldMiner_Bomb_Num) + 2);
        else Log.Warning("no game grants the shop item " + kind);
    }

    public void UnlockSkinAnimalForToday()
    {
        Grant(KindSkinAnimal);
        UpdateSkinAnimalButtonState();
        Log.Info("动物皮肤今日已解锁");
    }

    public void UnlockSkinCatForToday()
    {
        Grant(KindSkinCat);
        UpdateSkinCatButtonState();
        Log.Info("猫皮肤今日已解锁");
    }

    public void AddPopColorSelectCount()
    {
        int count = Add(KindPopColorSelect, DataBaseConstant.PopStarColorSelectNumber);
        ShowSucessTip("变色道具获取成功");
        Log.Info($"PopColorSelect次数增加，当前: {count}");
    }

    public void AddPopHamerCount()
    {
        int count = Add(KindPopHamer, DataBaseConstant.PopStarHamerNumber);
        ShowSucessTip("锤子道具获取成功");
        Log.Info($"PopHamer次数增加，当前: {count}");
    }

    public void AddPopBombCount() => Add(KindGoldMinerBomb, DataBaseConstant.GoldMiner_Bomb_Num);

    /// <summary>Grants <paramref name="kind"/>, refreshes the labels and returns the new count under <paramref name="key"/>.</summary>
    private int Add(string kind, string key)
    {
        Grant(kind);
        UpdateText();
        return DataBaseManager.GetKeyDataInt(key);
    }

    public void UpdateText()
    {
        if (PopStarColorSelectNumber != null) PopStarColorSelectNumber.Content = DataBaseManager.GetKeyDataInt(DataBaseConstant.PopStarColorSelectNumber).ToString();
        if (PopStarHamerNumber != null) PopStarHamerNumber.Content = DataBaseManager.GetKeyDataInt(DataBaseConstant.PopStarHamerNumber).ToString();
        if (BombNumber != null) BombNumber.Content = DataBaseManager.GetKeyDataInt(DataBaseConstant.GoldMiner_Bomb_Num).ToString();
    }

    public void UpdateSkinAnimalButtonState() =>
        UpdateSkinButton(StarSkinKeys.Animal, img_SkinAnimal, Button_SkinAnimal, img_SkinAnimal_text, "今日解锁动物皮肤成功");

    public void UpdateSkinCatButtonState() =>
        UpdateSkinButton(StarSkinKeys.Cat, img_SkinCat, Button_SkinCat, img_SkinCat_text, "今日解锁猫爪皮肤成功");

    public void InitializeButtons()
    {
        UpdateSkinAnimalButtonState();
        UpdateSkinCatButtonState();
    }

    private void UpdateSkinButton(string key, Image? image, Button? button, Text? label, string tip)
    {
        bool today = DataBaseManager.GetKeyDataString(key) == ServiceClock.Today();
        if (image != null) image.Color = today ? greenColor : redColor;
        if (button != null) button.Interactable = !today;
        if (label != null)
        {
            label.Content = today ? "今日已解锁" : "解锁一天";
            // White reads on the red; the light green needs dark text.
            label.Color = today ? Palette.Text : Palette.TextOnPrimary;
        }
        if (today) ShowSucessTip(tip);
    }

    public void ShowSucessTip(string msg)
    {
        if (SucessTip == null) return;
        SucessTip.SetActive(true);
        if (SucessTipText != null) SucessTipText.Content = msg;
        var group = SucessTip.GetComponent<OpacityGroup>() ?? SucessTip.AddComponent<OpacityGroup>();
        group.Alpha = 0;
        SucessTip.Transform.LocalScale = Vector2.Zero;
        var tip = SucessTip;
        Tweens.Sequence(tip)
            .Append(tip.Transform.ScaleTo(1f, 0.5f))
            .Join(group.FadeTo(1f, 0.5f))
            .AppendInterval(2f)
            .Append(group.FadeTo(0f, 0.5f))
            .OnComplete(() => tip.SetActive(false));
    }

    /// <summary>Opening the panel re-reads the counts and today's unlocks, which games change meanwhile.</summary>
    public void Refresh()
    {
        bool tipShown = SucessTip?.ActiveSelf == true;
        InitializeButtons();
        UpdateText();
        if (!tipShown) SucessTip?.SetActive(false);
    }
}
