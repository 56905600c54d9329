using System.Globalization;
using System.Numerics;
using Korel.Platform;

namespace Korel.Online;

// How a game scene mounts the national rank panel (game ids: "1" stars, "2" merge fruit, "3" 2048, "4" merit):
//
//     var rank = PanelRank.Mount(canvas.SceneObject, "3");      // builds the panel, hidden
//     rankButton.OnClick.AddListener(rank.Show);                 // opens it; its close button and Esc hide it
//
// Mount places a full-screen card under the given canvas object with the list, the player's own line, medals and
// a close button; the panel starts (first request) when it is first shown. For a layout of your own, add a
// PanelRank component yourself and set content, rankItemTemplate (PanelRank.CreateRowTemplate() or a template
// whose root carries a ScoreRankItem), gameId, nickNameText and scoreText; scoreText must start as an integer.
/// <summary>
/// The national ranking of one game from the ranking backend, with the player's own name and best score. Asks the
/// network at most once per game every 10 minutes and shows the cached answer in between.
/// </summary>
public sealed partial class PanelRank : ServiceOverlayComponent
{
    public const string ThrottleKeyPrefix = "IS_WITH_10MIN_";
    public const long ThrottleSeconds = 600;
    public const float OwnLinePeriod = 3f;
    public const int NameLength = 8;

    /// <summary>The best-score key of a ranking game id, from its game's module; null for an id no game has.</summary>
    public static string? BestScoreKey(string gameId) => GameModule.FindByRankGameId(gameId)?.BestScoreKey;

    public SceneObject? content;
    public Template? rankItemTemplate;
    public string gameId = "";
    public Text? nickNameText;
    public Text? scoreText;
    public float timer;
    public float interval = 1f;
    /// <summary>One line over the list: loading, or offline over the cached rows (with the cached answer's time).</summary>
    public Text? statusText;
    /// <summary>One line under the player's own: the server refused their last score (with its reason) or keeps it unverified.</summary>
    public Text? verdictText;
    /// <summary>
    /// Stands in for the list when there is none to show (an empty ranking, or none received and the server out of
    /// reach): a picture, what happened, what to do next and a button that does it.
    /// </summary>
    public SceneObject? noticeCard;
    public Image? noticePicture;
    public Text? noticeTitle;
    public Text? noticeHint;
    public Button? noticeButton;
    public Text? noticeButtonLabel;
    public Sprite? emptyPicture;
    public Sprite? unreachablePicture;

    public const string LoadingText = "正在加载…";
    public const string OfflineText = "无法连接排行榜";
    public const string EmptyText = "暂无排名";
    public const string OfflineHint = "检查网络后重试";
    public const string RetryLabel = "重试";
    public const string LoggedOutHint = "登录后即可上榜";
    public const string LoginLabel = "登录";
    public const string FirstPlaceHint = "快去玩一局，争当第一名";
    public const string PlayLabel = "去玩一局";
    public const float MaxRetrySeconds = 60;

    /// <summary>What the notice card says, if it shows.</summary>
    public enum Notice { None, Empty, Unreachable }

    /// <summary>The notice the card shows now (None while the list or the loading line shows).</summary>
    public Notice Showing { get; private set; }

    private float _ownLineTimer;
    // The addresses of the requests on their way, one at most per board.
    private readonly HashSet<string> _inFlight = new();
    private int _failures;
    private float _retryIn;
    private bool _started;
    // Set when a new score reached the server while this panel was hidden: the next show asks again.
    private bool _stale;

    /// <summary>Whether a request of this panel is on its way.</summary>
    public bool IsRequesting => _inFlight.Contains(ListUrl(gameId));

    /// <summary>Failed requests in a row since the last answer.</summary>
    public int FailureStreak => _failures;

    public override void Start()
    {
        _started = true;
        noticeButton?.OnClick.AddListener(OnNoticeButton);
        StartTabs();
        GetRankList(gameId);
        IsUserLogin();
        _ownLineTimer = 0;
    }

    public override bool IsShown => SceneObject.ActiveInHierarchy;

    // A panel of a game's own layout keeps Esc to its own close control.
    public override void OnEscape()
    {
        if (SceneObject.Name == MountedName) Hide();
    }

    public override void Update()
    {
        float dt = GameClock.DeltaTime;
        _ownLineTimer += dt;
        if (_ownLineTimer >= OwnLinePeriod)
        {
            _ownLineTimer -= OwnLinePeriod;
            IsUserLogin();
        }

        if (_retryIn > 0) _retryIn -= dt;
        timer += dt;
        if (timer < interval) return;
        CheckList();
        timer = 0;
    }

    private void CheckList()
    {
        var list = GetScoreList(gameId);
        // A day's or a week's score is rightly below the player's best of all time: only that board compares.
        if (period != RankPeriod.All) return;
        if (content == null || nickNameText == null || scoreText == null) return;
        foreach (var row in content.GetComponentsInChildren<ScoreRankItem>().ToList())
        {
            if (row.IsDestroyed || row.Text_name?.Content != nickNameText.Content) continue;
            var rowScore = row.Text_score?.Content ?? "";
            if (int.TryParse(rowScore, out int shown) && int.TryParse(scoreText.Content, out int own) && shown < own)
            {
                Log.Info("用户分数大于排行榜中的分数，重新获取排行榜数据");
                LoadByplayerDataArray(list);
            }
            // A total kept as its latest value (the merit toy's) lives on the server: the list's figure is the player's own.
            if (GameModule.FindByRankGameId(gameId)?.RankKeep == RankKeep.Latest && scoreText.Content != rowScore && int.TryParse(rowScore, out int merit)
                && BestScoreKey(gameId) is { } meritKey)
            {
                DataBaseManager.SaveKeyDataInt(meritKey, merit);
                scoreText.Content = DataBaseManager.GetKeyDataInt(meritKey).ToString(CultureInfo.InvariantCulture);
            }
        }
    }

    public void GetRankList(string gameId)
    {
        if (!IsWithinRequestInterval(gameId))
        {
            Log.Info("通过网络获取排行榜数据");
            Request(ListUrl(gameId));
            return;
        }
        Log.Info("排行榜数据请求过于频繁，解析本地数据到排行榜上去。");
        var list = GetScoreList(gameId);
        if (list == null) return;
        // The cached answer says what a fresh one would: an empty list is "no ranking", not a blank card.
        LoadByplayerDataArray(list);
        if (list.Length == 0) ShowNotice(Notice.Empty);
        else SetStatus("");
        FollowList(list, fresh: false);
    }

    public PlayerScoreData[]? GetScoreList(string gameId)
    {
        var url = ListUrl(gameId);
        var cached = RankBoards.CachedAnswer(url, period);
        if (!string.IsNullOrEmpty(cached))
        {
            var list = NetworkRequestTool.TryRead(cached, out var problem);
            if (list != null) return list;
            Log.Warning("本地排行榜数据无法读取: " + problem);
        }
        // Without a cache the list check asks again, but never while a request is out, and after failures only
        // once the back-off has passed; a failing streak logs its error once.
        if (_inFlight.Contains(url) || _retryIn > 0) return null;
        // No list has arrived yet: the server is out of reach or its first answer is still to come.
        if (_failures == 0) ServiceLog.Error("本地数据不存在，无法加载排行榜数据", ExpectedFailure.Offline);
        Log.Info("通过网络获取排行榜数据");
        Request(url);
        return null;
    }

    private void Request(string url)
    {
        if (!_inFlight.Add(url)) return;
        // A card already up stays while the retries of a failing streak go on behind it.
        if (!HasRows() && Showing == Notice.None) SetStatus(LoadingText);
        StartRoutine(NetworkRequestTool.GetRequest(url, list => OnAnswer(url, list), logFailure: _failures == 0));
    }

    private void OnAnswer(string url, PlayerScoreData[]? list)
    {
        _inFlight.Remove(url);
        // The answer of a board another tab asked for: it is cached for that tab, and not shown on this one.
        if (url != ListUrl(gameId)) return;
        if (list != null)
        {
            if (_failures > 0) Log.Info("排行榜连接已恢复");
            _failures = 0;
            _retryIn = 0;
            OnGetComplete(list);
            if (list.Length == 0) ShowNotice(Notice.Empty);
            else SetStatus("");
            FollowList(list, fresh: true);
            return;
        }
        _failures++;
        _retryIn = MathF.Min(MathF.Pow(2, _failures - 1), MaxRetrySeconds);
        // Offline: show what was received last rather than an empty card, and say how old it is.
        var cached = RankBoards.CachedAnswer(url, period);
        var rows = cached.Length > 0 ? NetworkRequestTool.TryRead(cached, out _) : null;
        if (rows != null && !HasRows()) LoadByplayerDataArray(rows);
        if (rows != null) FollowList(rows, fresh: false);
        if (!HasRows())
        {
            // Nothing to show at all: say so on a card, with a way to try again.
            ShowNotice(rows is { Length: 0 } ? Notice.Empty : Notice.Unreachable);
            return;
        }
        var at = rows != null ? NetworkRequestTool.CachedAt(url) : null;
        var when = at?.ToString("MM-dd HH:mm", CultureInfo.InvariantCulture);
        SetStatus(when != null ? $"{OfflineText}（{when} 的数据）" : OfflineText);
    }

    // Rows put away this frame are hidden at once and go at its end.
    private bool HasRows() => content != null && content.Children.Any(c => !c.IsDestroyed && c.ActiveSelf);

    // The status line and the notice card take turns: one line over rows, or the card instead of them.
    private void SetStatus(string text)
    {
        ShowNotice(Notice.None);
        if (statusText == null) return;
        statusText.Content = text;
        statusText.SceneObject.SetActive(text.Length > 0);
        layoutChanged?.Invoke();
    }

    private void ShowNotice(Notice notice)
    {
        Showing = notice;
        if (notice != Notice.None && statusText != null)
        {
            statusText.SceneObject.SetActive(false);
            layoutChanged?.Invoke();
        }
        if (noticeCard == null) return;
        noticeCard.SetActive(notice != Notice.None);
        if (notice == Notice.None) return;
        bool unreachable = notice == Notice.Unreachable;
        bool loggedIn = DataBaseManager.GetKeyDataString(PlatformLogin.OpenIdKey).Length > 0;
        if (noticePicture != null) noticePicture.Sprite = unreachable ? unreachablePicture : emptyPicture;
        if (noticeTitle != null) noticeTitle.Content = unreachable ? OfflineText : EmptyText;
        if (noticeHint != null) noticeHint.Content = unreachable ? OfflineHint : loggedIn ? FirstPlaceHint : LoggedOutHint;
        if (noticeButtonLabel != null) noticeButtonLabel.Content = unreachable ? RetryLabel : loggedIn ? PlayLabel : LoginLabel;
    }

    private void OnNoticeButton()
    {
        switch (Showing)
        {
            case Notice.Unreachable:
                Retry();
                break;
            case Notice.Empty when DataBaseManager.GetKeyDataString(PlatformLogin.OpenIdKey).Length == 0:
                // The hub's login; the list asks again once the new player's score reaches the server.
                if (Scenes.FindObjectOfType<PlatformLogin>() is { } login) login.ClickLogin();
                break;
            case Notice.Empty:
                Hide();
                break;
        }
    }

    /// <summary>Asks the server again now, whatever the back-off says.</summary>
    public void Retry()
    {
        _retryIn = 0;
        if (IsRequesting) return;
        if (!HasRows()) SetStatus(LoadingText);
        Request(ListUrl(gameId));
    }

    public bool IsWithinRequestInterval(string gameId)
    {
        var key = RankBoards.ThrottleKey(gameId, period);
        long last = DataBaseManager.GetKeyDataInt(key);
        long now = GetCurrentTimeInSeconds();
        Log.Info("当前时间: " + now + ", 上次时间: " + last + ", prefsKey: " + key);
        bool within = now - last < ThrottleSeconds;
        if (last > now)
        {
            // A stamp ahead of the clock (the clock was set back) would hold the panel on its cache until then.
            Log.Warning("排行榜请求时间戳晚于当前时间，忽略它: " + key);
            within = false;
        }
        if (!within)
        {
            DataBaseManager.SaveKeyDataInt(key, (int)now);
            Preferences.Flush();
        }
        return within;
    }

    public static long GetCurrentTimeInSeconds() => ServiceClock.UnixSeconds();

    /// <summary>
    /// The server now holds a new score of <paramref name="gameId"/>: the cached list is stale, so the next panel asks
    /// again instead of showing it for the rest of the window, and a panel of that game shown now asks at once.
    /// </summary>
    public static void ScoreUploaded(string gameId)
    {
        foreach (var board in RankBoards.Tabs) DataBaseManager.DeleteKey(RankBoards.ThrottleKey(gameId, board));
        foreach (var panel in Scenes.FindObjectsOfType<PanelRank>(includeInactive: true))
        {
            if (panel.gameId != gameId || panel.IsDestroyed || !panel._started) continue;
            panel.IsUserLogin();
            if (panel.IsShown) panel.GetRankList(gameId);
            else panel._stale = true;
        }
    }

    public void LoadByplayerDataArray(PlayerScoreData[]? playerDataArray)
    {
        if (playerDataArray == null)
        {
            Log.Error("GET请求失败，未获取到数据");
            return;
        }
        if (content == null || rankItemTemplate == null) return;
        foreach (var child in content.Children.ToArray()) SceneObject.Destroy(child);
        var me = DataBaseManager.GetKeyDataString(PlatformLogin.OpenIdKey);
        int rank = 1;
        foreach (var entry in playerDataArray)
        {
            var row = SceneObject.Instantiate(rankItemTemplate, content);
            if (row.GetComponent<ScoreRankItem>() is { } item)
            {
                var openid = entry.openid ?? "";
                item.SetValue(rank.ToString(CultureInfo.InvariantCulture), Shorten(openid), entry.score.ToString(CultureInfo.InvariantCulture));
                // Without a stored id nobody is "me", not even a row with an empty id.
                if (me.Length > 0 && openid == me) item.SetColorMyself();
            }
            rank++;
        }
        // Rows to show take the place of a card saying there are none.
        if (playerDataArray.Length > 0 && Showing != Notice.None) ShowNotice(Notice.None);
    }

    public void OnGetComplete(PlayerScoreData[]? playerDataArray) => LoadByplayerDataArray(playerDataArray);

    /// <summary>What the server did with the player's last score of <paramref name="gameId"/>, or "" when it was kept.</summary>
    public static string VerdictOf(string gameId)
    {
        if (RankUploader.Refusal(gameId) is { } r) return $"成绩 {r.Score} 未被接受：{r.Reason}";
        return RankUploader.IsUnverified(gameId) ? "成绩已收到，待核实" : "";
    }

    public void IsUserLogin()
    {
        if (verdictText != null)
        {
            var verdict = VerdictOf(gameId);
            verdictText.Content = verdict;
            verdictText.SceneObject.SetActive(verdict.Length > 0);
        }
        if (nickNameText != null) nickNameText.Content = Shorten(DataBaseManager.GetKeyDataString(PlatformLogin.OpenIdKey));
        // A player who logged in meanwhile is told what to do next as a logged-in player.
        if (Showing == Notice.Empty) ShowNotice(Notice.Empty);
        if (BestScoreKey(gameId) is not { } key) return;
        if (scoreText != null) scoreText.Content = DataBaseManager.GetKeyDataInt(key).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The first eight characters (all of a shorter text), never splitting a character in two.</summary>
    public static string Shorten(string text)
    {
        var info = new StringInfo(text ?? "");
        return info.LengthInTextElements <= NameLength ? info.String : info.SubstringByTextElements(0, NameLength);
    }

    // The ready-made panel ---------------------------------------------------------------------------

    public const string MountedName = "PanelRank";

    public void Show()
    {
        SceneObject.SetActive(true);
        SceneObject.SetAsLastSibling();
        if (_stale)
        {
            _stale = false;
            GetRankList(gameId);
        }
    }

    public void Hide() => SceneObject.SetActive(false);

    /// <summary>Builds the panel under <paramref name="canvasRoot"/>, hidden, for the game of <paramref name="gameId"/>.</summary>
    public static PanelRank Mount(SceneObject canvasRoot, string gameId) => RankPanelView.Build(canvasRoot, gameId);

    /// <summary>The row template: background, medal, rank number, name and score.</summary>
    public static Template CreateRowTemplate() => RankPanelView.RowTemplate();
}
