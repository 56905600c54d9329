using System.Globalization;
using System.Numerics;
using Korel.Platform;

namespace Korel.Online;

/// <summary>
/// The hub's 每日挑战 card: the time left in today's UTC day and, for each game the server deals a daily board for,
/// the player's best today, what became of the day's first attempt, and a button that opens the game on that board.
/// The seeds come from the ranking server when the card opens; without it the card says so and offers nothing.
/// </summary>
public sealed class DailyChallengePanel : ServiceOverlayComponent
{
    public const string PanelName = "DailyChallengePanel";
    public const string NoServerText = "连不上排行榜服务器，今天的挑战暂时无法开始";
    public const string LoadingText = "正在取今天的棋盘…";

    public Text? timeLeftText;
    public Text? statusText;
    public SceneObject? rows;
    /// <summary>Opens a game's scene by name (the hub's launcher).</summary>
    public Action<string>? OpenScene;

    private readonly List<(string GameId, Text Best, Text State, Button Play)> _rows = new();
    private bool _fetching;
    private int _shownSeconds = -1;

    public override bool IsShown => SceneObject.ActiveInHierarchy;
    public override void OnEscape() => Hide();

    public void Show()
    {
        SceneObject.SetActive(true);
        SceneObject.SetAsLastSibling();
        Refresh();
        if (_fetching) return;
        _fetching = true;
        if (_rows.Count == 0) SetStatus(LoadingText);
        StartRoutine(DailyChallenge.Fetch(ok =>
        {
            _fetching = false;
            Refresh();
            if (!ok && _rows.Count == 0) SetStatus(NoServerText);
        }));
    }

    public void Hide() => SceneObject.SetActive(false);

    public override void Update()
    {
        var left = DailyChallenge.TimeLeft();
        int seconds = (int)left.TotalSeconds;
        if (seconds == _shownSeconds || timeLeftText == null) return;
        // A new UTC day deals new boards: the rows follow.
        if (_shownSeconds >= 0 && seconds > _shownSeconds) Refresh();
        _shownSeconds = seconds;
        timeLeftText.Content = "今日剩余 " + left.ToString(@"hh\:mm\:ss", CultureInfo.InvariantCulture);
    }

    /// <summary>Rebuilds the rows from today's seeds and the player's day so far.</summary>
    public void Refresh()
    {
        if (rows == null) return;
        foreach (var child in rows.Children.ToArray()) SceneObject.Destroy(child);
        _rows.Clear();
        int i = 0;
        foreach (var game in GameModule.All)
        {
            if (game.RankGameId is not { } id || DailyChallenge.SeedToday(id) is not { } seed) continue;
            AddRow(game, id, seed, i++);
        }
        SetStatus(_rows.Count > 0 ? "UTC 零点换新棋盘 · 每天第一局计入每日榜，之后是练习" : _fetching ? LoadingText : NoServerText);
    }

    private void AddRow(GameModule game, string id, ulong seed, int index)
    {
        var row = Ui.Image(rows!, "Daily_" + id, Art.RoundedPanel(Color.White, 28), Palette.SurfaceAlt, Anchors.Top,
            new Vector2(0, -110 - index * 230), new Vector2(840, 210)).SceneObject;
        Ui.Image(row, "Icon", game.Icon(), Color.White, Anchors.Left, new Vector2(100, 0), new Vector2(150, 150)).RaycastTarget = false;
        var left = new Vector2(0, 0.5f);
        Ui.Text(row, "Title", game.Title, 46, Palette.Text, Alignment.Left).Placed(Anchors.Left, new Vector2(200, 45), new Vector2(360, 64), left);
        var best = Ui.Text(row, "Best", BestLine(id), 32, Palette.TextMuted, Alignment.Left).Placed(Anchors.Left, new Vector2(200, -10), new Vector2(380, 50), left);
        var state = Ui.Text(row, "State", StateLine(id), 30, Palette.PrimaryDark, Alignment.Left).Placed(Anchors.Left, new Vector2(200, -58), new Vector2(400, 50), left);
        bool played = DailyChallenge.StatusToday(id) != null;
        var play = Ui.Button(row, "Play", Art.RoundedPanel(Color.White, 30), played ? Palette.Accent : Palette.Primary, played ? "练习" : "挑战",
            () => Launch(game, id, seed), 40).Placed(Anchors.Right, new Vector2(-120, 0), new Vector2(190, 100));
        _rows.Add((id, best, state, play));
    }

    private void Launch(GameModule game, string id, ulong seed)
    {
        DailyChallenge.Launch(id, seed, DailyChallenge.Today());
        Hide();
        OpenScene?.Invoke(game.SceneName);
    }

    public static string BestLine(string id) => DailyChallenge.BestToday(id) is { } best ? $"今日最佳 {best}" : "今天还没有完成的挑战";

    /// <summary>What became of today's first attempt, in the player's words.</summary>
    public static string StateLine(string id) => DailyChallenge.StatusToday(id) switch
    {
        "pending" => "第一局已完成，等待上传",
        "ranked" => "第一局已计入每日榜",
        "practice" => "第一局到达服务器时已过当天，记为练习",
        "refused" => "第一局未被服务器接受",
        "unverified" => "第一局已收到，待核实",
        _ => "第一局计入每日榜",
    };

    private void SetStatus(string text)
    {
        if (statusText != null) statusText.Content = text;
    }

    /// <summary>Builds the card under <paramref name="canvasRoot"/>, hidden.</summary>
    public static DailyChallengePanel Build(SceneObject canvasRoot, Action<string> openScene)
    {
        var root = Korel.Services.ServiceCard.Dimmed(canvasRoot, PanelName, Vector2.Zero, new Vector2(940, 1000), out var card);
        Ui.Text(card, "Title", "每日挑战", 68, Palette.Text).Placed(Anchors.Top, new Vector2(0, -90), new Vector2(600, 100));
        var time = Ui.Text(card, "TimeLeft", "", 36, Palette.TextMuted).Placed(Anchors.Top, new Vector2(0, -170), new Vector2(700, 56));
        var list = Ui.Node(card, "Rows");
        list.UiRect.Fill(50, 180, 50, 230);
        var status = Ui.Text(card, "Status", "", 30, Palette.TextMuted).Placed(Anchors.Bottom, new Vector2(0, 100), new Vector2(840, 110));
        status.Wrap = true;
        DailyChallengePanel? panel = null;
        Korel.Services.ServiceCard.CloseButton(card, () => panel?.Hide());
        panel = root.AddComponent<DailyChallengePanel>(p =>
        {
            p.timeLeftText = time;
            p.statusText = status;
            p.rows = list;
            p.OpenScene = openScene;
        });
        root.SetActive(false);
        return panel;
    }
}
