using System.Globalization;
using System.Numerics;
using Korel;
using Korel.Platform;

namespace Korel.Rewards;

/// <summary>
/// The shop: the items the games declare on their modules, each paid for with one rewarded video; grants update
/// the labels and show a tip.
/// </summary>
public sealed class ShopController : Singleton<ShopController>
{
    /// <summary>One item's row: its video button, and its count text or (a day item) the button's own picture and label.</summary>
    public sealed class Row
    {
        public required ShopItem Item { get; init; }
        public Button? Button { get; init; }
        public Text? Count { get; init; }
        public Image? Image { get; internal set; }
        public Text? Label { get; internal set; }
    }

    public List<Row> Rows = new();
    public Color redColor = new(0.9f, 0, 0, 1);
    public Color greenColor = new(0.5f, 1, 0.5f, 1);
    public SceneObject? SucessTip;
    public Text? SucessTipText;

    public override void Start()
    {
        foreach (var row in Rows)
        {
            if (row.Item.DayKey != null)
            {
                row.Image = row.Button?.GetComponent<Image>();
                row.Label = row.Button?.GetComponentInChildren<Text>(includeInactive: true);
            }
            var kind = row.Item.Kind;
            row.Button?.OnClick.AddListener(() => AdController.Instance.showVideoAd(kind));
        }
        InitializeButtons();
        UpdateText();
        // A skin unlocked today refreshes with its tip; it is not news at start.
        SucessTip?.SetActive(false);
    }

    /// <summary>The row of the item sold for <paramref name="kind"/>, or null.</summary>
    public Row? RowOf(string kind) => Rows.FirstOrDefault(r => r.Item.Kind == kind);

    public void OnReward(string kind)
    {
        if (RowOf(kind) is not { } row)
        {
            Log.Warning("no game grants the shop item " + kind);
            return;
        }
        var item = row.Item;
        item.Grant();
        if (item.DayKey != null)
        {
            UpdateDayButton(row);
            if (item.LogLine != null) Log.Info(item.LogLine);
            return;
        }
        UpdateText();
        if (item.Tip != null) ShowSucessTip(item.Tip);
        if (item.LogLine != null && item.CountKey != null)
            Log.Info(string.Format(CultureInfo.InvariantCulture, item.LogLine, DataBaseManager.GetKeyDataInt(item.CountKey)));
    }

    public void UpdateText()
    {
        foreach (var row in Rows)
            if (row.Count != null && row.Item.CountKey is { } key) row.Count.Content = DataBaseManager.GetKeyDataInt(key).ToString(CultureInfo.InvariantCulture);
    }

    public void InitializeButtons()
    {
        foreach (var row in Rows)
            if (row.Item.DayKey != null) UpdateDayButton(row);
    }

    private void UpdateDayButton(Row row)
    {
        bool today = row.Item.UnlockedToday;
        if (row.Image != null) row.Image.Color = today ? greenColor : redColor;
        if (row.Button != null) row.Button.Interactable = !today;
        if (row.Label != null)
        {
            row.Label.Content = today ? "今日已解锁" : "解锁一天";
            // White reads on the red; the light green needs dark text.
            // The red and green are the same in both themes, so is their ink.
            row.Label.Color = today ? Color.Hex(0x4A3426) : Color.White;
        }
        if (today && row.Item.Tip != null) ShowSucessTip(row.Item.Tip);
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
