/*
 * Shows or hides the hub's game cards by kind and keeps the filter row, the count and the empty
 * hint in step. The hub fills filterButtons and allGames before Start, which wires the clicks and
 * applies All. From then on a click stores the new filter, toggles the cards and recolours the
 * buttons.
 */
using Korel.Platform;

namespace Korel.Arcade;

/// <summary>One entry of the hub's game list.</summary>
internal sealed class MainBtnData
{
    public string sceneName = "";
    public GameType gameType = GameType.SinglePlayer;
    public Button? gameButton;
}

/// <summary>One button of the filter row.</summary>
internal sealed class FilterButton
{
    public Button? button;
    public Image? buttonImage;
    public Sprite? normalSprite;
    public Sprite? selectedSprite;
    public GameType filterType;
}

/// <summary>The hub's game list and the filter row that narrows it by kind of game.</summary>
internal sealed class GameFilterManager : Component
{
    public FilterButton[] filterButtons = Array.Empty<FilterButton>();
    public List<MainBtnData> allGames = new();
    public ScrollView? scrollView;
    public GameType currentFilter = GameType.All;

    /// <summary>Says how many games the chosen filter shows.</summary>
    public Text? countText;
    /// <summary>Shown while the filter leaves the list empty.</summary>
    public SceneObject? emptyHint;
    /// <summary>Label colours of the filter buttons (their child "Text"), normal and selected.</summary>
    public Color normalLabelColor = Palette.Text;
    public Color selectedLabelColor = Palette.TextOnPrimary;

    public override void Start()
    {
        foreach (var entry in filterButtons)
        {
            // The listener keeps the type as it is now, so a later change to entry.filterType does
            // not alter what the button does.
            var type = entry.filterType;
            entry.button?.OnClick.AddListener(() => OnFilterButtonClick(type));
        }
        // Called directly because currentFilter already starts as All, so OnFilterButtonClick
        // would return without doing anything.
        FilterGames(GameType.All);
        UpdateButtonVisuals(GameType.All);
    }

    public void OnFilterButtonClick(GameType filterType)
    {
        // Tapping the chosen filter again leaves the list alone, including its scroll position,
        // which FilterGames would reset.
        if (filterType == currentFilter) return;
        currentFilter = filterType;
        FilterGames(filterType);
        UpdateButtonVisuals(filterType);
    }

    public void FilterGames(GameType filterType)
    {
        int shown = 0;
        foreach (var game in allGames)
        {
            var obj = game.gameButton?.SceneObject;
            // A missing or destroyed button is skipped and not counted as shown.
            if (!SceneObject.Exists(obj)) continue;
            bool show = filterType == GameType.All || filterType == game.gameType;
            obj!.SetActive(show);
            if (show) shown++;
        }
        if (emptyHint != null) emptyHint.SetActive(shown == 0);
        if (countText != null) countText.Content = CountLabel(shown);
        if (scrollView == null) return;
        // The layout is rebuilt at once so that the jump to the top below works with the new
        // content height, not the height from before cards were hidden.
        if (scrollView.Content != null) LayoutRebuilder.ForceRebuildImmediate(scrollView.Content);
        scrollView.VerticalNormalizedPosition = 1;
    }

    public static string CountLabel(int shown) =>
        shown > 0 ? $"共 {shown} 款 · 点一下就开玩" : "游戏正在路上";

    public void UpdateButtonVisuals(GameType selectedType)
    {
        foreach (var entry in filterButtons)
        {
            bool selected = entry.filterType == selectedType;
            if (entry.buttonImage != null) entry.buttonImage.Sprite = selected ? entry.selectedSprite : entry.normalSprite;
            if (entry.button?.SceneObject.Find("Text")?.GetComponent<Text>() is { } label)
                label.Color = selected ? selectedLabelColor : normalLabelColor;
        }
    }
}
