using System.Globalization;
using Korel.Platform;

namespace Korel.Online;

/// <summary>One tab of the rank panel: the button that shows a board.</summary>
public sealed class RankTab
{
    public RankPeriod period;
    public Button? button;
    public Image? image;
    public Text? label;
}

// The boards per period and the player's own place under the list.
public sealed partial class PanelRank
{
    /// <summary>The board shown: all time (the national list) until a tab chooses another.</summary>
    public RankPeriod period = RankPeriod.All;
    public RankTab[] tabs = Array.Empty<RankTab>();
    public Color tabColor = Palette.SurfaceAlt;
    public Color selectedTabColor = Palette.Primary;
    public Color tabLabelColor = Palette.Text;
    public Color selectedTabLabelColor = Palette.TextOnPrimary;

    /// <summary>
    /// Under the list, while the list does not hold the player: their place and the players next to it, shown
    /// as rows of <see cref="rankItemTemplate"/> under <see cref="placeContent"/>.
    /// </summary>
    public SceneObject? placeCard;
    public SceneObject? placeContent;
    /// <summary>Told when the status line or the place block comes or goes, so the layout can give the list the rest.</summary>
    public Action? layoutChanged;

    // The address of the place request on its way, if any.
    private string? _placeUrl;
    private bool _placeFailing;

    /// <summary>The rows of the place block (0 while it does not show).</summary>
    public int PlaceRows { get; private set; }

    /// <summary>Whether the player's place shows under the list.</summary>
    public bool IsPlaceShown => placeCard is { ActiveSelf: true };

    /// <summary>The list address of <paramref name="gameId"/> on the board showing.</summary>
    public string ListUrl(string gameId) => RankBoards.ListUrl(gameId, period);

    private void StartTabs()
    {
        foreach (var tab in tabs)
        {
            var board = tab.period;
            tab.button?.OnClick.AddListener(() => ShowPeriod(board));
        }
        UpdateTabs();
    }

    /// <summary>Shows the board of <paramref name="board"/>: its cached list within the throttle window, else a fresh one.</summary>
    public void ShowPeriod(RankPeriod board)
    {
        if (board == period) return;
        period = board;
        UpdateTabs();
        // What the other board's requests bring is cached when it comes, but no longer shown.
        _placeUrl = null;
        // The player asked for this board: ask now rather than after the back-off of a failing streak.
        _retryIn = 0;
        if (content != null) Clear(content);
        HidePlace();
        SetStatus("");
        GetRankList(gameId);
        // This board's own request from an earlier visit may still be on its way.
        if (IsRequesting && !HasRows() && Showing == Notice.None) SetStatus(LoadingText);
    }

    private void UpdateTabs()
    {
        foreach (var tab in tabs)
        {
            bool selected = tab.period == period;
            if (tab.image != null) tab.image.Color = selected ? selectedTabColor : tabColor;
            if (tab.label != null) tab.label.Color = selected ? selectedTabLabelColor : tabLabelColor;
        }
    }

    // A list is showing: when it does not hold the player, where they stand goes under it (asked for with a fresh
    // list, from the cache with a cached one).
    private void FollowList(PlayerScoreData[] list, bool fresh)
    {
        var me = DataBaseManager.GetKeyDataString(PlatformLogin.OpenIdKey);
        if (me.Length == 0 || list.Any(e => e.openid == me))
        {
            _placeUrl = null;
            HidePlace();
            return;
        }
        var url = RankBoards.AroundUrl(gameId, me, period);
        if (!fresh)
        {
            ShowCachedPlace(url);
            return;
        }
        _placeUrl = url;
        StartRoutine(RankBoards.GetPlace(url, (outcome, place) => OnPlace(url, outcome, place), logFailure: !_placeFailing));
    }

    private void OnPlace(string url, PlaceOutcome outcome, RankPlace? place)
    {
        if (url != _placeUrl) return;
        _placeUrl = null;
        _placeFailing = outcome == PlaceOutcome.Failed;
        switch (outcome)
        {
            case PlaceOutcome.Place:
                ShowPlace(place!);
                break;
            case PlaceOutcome.NoEntry:
                HidePlace();
                break;
            default:
                ShowCachedPlace(url);
                break;
        }
    }

    private void ShowCachedPlace(string url)
    {
        var cached = RankBoards.CachedAnswer(url, period);
        if (cached.Length > 0 && RankBoards.TryReadPlace(cached, out _) is { } place) ShowPlace(place);
        else HidePlace();
    }

    private void ShowPlace(RankPlace place)
    {
        if (placeContent == null || rankItemTemplate == null) return;
        Clear(placeContent);
        PlaceRows = 0;
        foreach (var entry in place.Rows())
        {
            var row = SceneObject.Instantiate(rankItemTemplate, placeContent);
            PlaceRows++;
            if (row.GetComponent<ScoreRankItem>() is not { } item) continue;
            // Places far down the board have more digits than the list's own numbers.
            if (item.Text_number != null) item.Text_number.BestFit = true;
            item.SetValue(entry.rank.ToString(CultureInfo.InvariantCulture), Shorten(entry.openid), entry.score.ToString(CultureInfo.InvariantCulture));
            if (entry.rank == place.rank) item.SetColorMyself();
        }
        SetPlaceShown(true);
    }

    private void HidePlace()
    {
        if (placeContent != null) Clear(placeContent);
        PlaceRows = 0;
        SetPlaceShown(false);
    }

    private void SetPlaceShown(bool shown)
    {
        if (placeCard == null) return;
        placeCard.SetActive(shown);
        layoutChanged?.Invoke();
    }

    // Destroyed objects go at the end of the frame: hidden now, so nothing counts or draws them meanwhile.
    private static void Clear(SceneObject parent)
    {
        foreach (var child in parent.Children.ToArray())
        {
            child.SetActive(false);
            SceneObject.Destroy(child);
        }
    }
}
