/*
 * Runs online play as a state machine polled once per frame, so widgets are changed on the frame
 * although the network work finishes elsewhere. Opening the mode shows the lobby; creating,
 * joining or watching makes a client and parks its task, and Update swaps the lobby for the room
 * once that task succeeds. From then on each frame collects finished requests, copies the client's
 * state into one snapshot, raises Changed when the version or link differs, and redraws the
 * labels. Leaving, a server-side close, a refused entry and destruction all go through DropClient,
 * which detaches the client before any waiting. Mount has to build the panel, because the scene
 * references have no value until it fills them.
 */
using System.Numerics;
using System.Text;
using Korel.Platform;

namespace Korel.Online;

/// <summary>
/// The online mode of a two-player board game: a lobby (create a room, join or watch one by its code), then the
/// room's own lines and buttons: the code shown large with a copy button, both players with their marks and
/// connection state, whose turn it is, a dropped opponent's countdown and the claim, undo requests and answers,
/// rematch and leave. The game keeps its board: it draws <see cref="State"/> and sends taps through
/// <see cref="Move"/>; <see cref="Entered"/> and <see cref="Left"/> tell it to swap its offline widgets out and back.
/// Requests run on pool threads; their answers are taken here, on the frame.
/// </summary>
public sealed class OnlineRoomPanel : Component
{
    public const string EntryLabel = "联机对战";

    /// <summary>
    /// Sent to the server when a room is created and used as the suffix of LastRoomKey, so each
    /// game remembers its own last room.
    /// </summary>
    public string game = OnlineRoomClient.Gomoku;
    /// <summary>The marks' names by mark (1 the first mover's, 2 the other's).</summary>
    public string firstMark = "黑棋";
    public string secondMark = "白棋";

    // Scene references.
    public SceneObject lobby = null!;
    /// <summary>
    /// Like the other scene references, this is null until Mount's AddComponent callback assigns
    /// it.
    /// </summary>
    public Text lobbyHint = null!;
    public Text codeEntry = null!;
    public Text lobbyStatus = null!;
    public Button loginButton = null!;
    public SceneObject roomTop = null!;
    public Text codeText = null!;
    public Text[] seatTexts = null!;
    public SceneObject roomBottom = null!;
    public Text statusText = null!;
    public Button undoButton = null!;
    public Button middleButton = null!;
    public Text middleLabel = null!;
    public Button leaveButton = null!;
    public SceneObject undoPrompt = null!;
    public Text noticeText = null!;
    /// <summary>The HUD's 联机对战 button, hidden while the mode is on.</summary>
    public SceneObject? entryButton;

    /// <summary>Makes the client; tests may give their own server.</summary>
    public Func<string, string, string, OnlineRoomClient> clientFactory = (url, token, name) => new OnlineRoomClient(url, token, name);

    /// <summary>
    /// The code being typed. It holds at most six characters, all from CodeAlphabet, because
    /// TypeCode filters its input and Open appends only a normalized code.
    /// </summary>
    private readonly StringBuilder _code = new();
    /// <summary>
    /// Null before an entry is started and again as soon as DropClient begins, so the rest of the
    /// panel treats null as having no room.
    /// </summary>
    private OnlineRoomClient? _client;
    /// <summary>
    /// The create, join or watch call still awaiting its answer. While it is set, Enter ignores
    /// further presses; TakeEntry or DropClient clears it.
    /// </summary>
    private Task<RoomAnswer>? _entering;
    /// <summary>
    /// Room requests whose answers have not been collected. CanMove is false while any remain,
    /// which stops a second tap from sending another move.
    /// </summary>
    private readonly List<Task<RoomAnswer>> _requests = new();
    /// <summary>
    /// Version last announced through Changed. The value -1 marks that none has been shown, so the
    /// first state of a room is announced.
    /// </summary>
    private long _shownVersion = -1;
    private RoomView? _view;
    /// <summary>The version whose undo request this player answered: the prompt stays closed until the next state.</summary>
    private long _answeredVersion = -1;
    /// <summary>
    /// GameClock.RealTime when the current version was first seen here; GraceLeft measures the
    /// elapsed part of a countdown from it.
    /// </summary>
    private double _stateAt;
    /// <summary>
    /// Link last announced, kept beside the version so that losing or regaining the connection
    /// raises Changed even when the position is the same.
    /// </summary>
    private RoomLink _shownLink;
    private float _noticeTime;

    public bool IsOnline { get; private set; }
    /// <summary>In a room (as a player or a spectator), past the lobby.</summary>
    public bool InRoom => _client != null && _view != null && !lobby.ActiveSelf;
    /// <summary>The room as this frame shows it (taken from the client at the frame's start, so one frame reads one state).</summary>
    public RoomView? State => InRoom ? _view : null;
    /// <summary>
    /// Gives -1 both for a spectator and when there is no client, so code that computes 1 - Seat
    /// must first check that Seat is at least 0.
    /// </summary>
    public int Seat => _client?.Seat ?? -1;
    public OnlineRoomClient? Client => _client;
    public string TypedCode => _code.ToString();

    /// <summary>A move of this player is possible now: a game on, their turn, their link up, no request of theirs unanswered.</summary>
    public bool CanMove => State is { IsPlaying: true } s && Seat >= 0 && s.ToMove == Seat && _client!.Link == RoomLink.Connected && _requests.Count == 0;

    public event Action? Entered;
    public event Action? Left;
    /// <summary>A newer room state to draw.</summary>
    public event Action<RoomView>? Changed;

    /// <summary>
    /// Read from storage at each use, so a login made while the lobby is open is noticed on the
    /// next frame. Empty means no login, and Enter then refuses.
    /// </summary>
    public static string Token => DataBaseManager.GetKeyDataString(RankUploader.ServerTokenKey);

    /// <summary>The preference key of the last room this game was in, offered again in the lobby (after a restart).</summary>
    public string LastRoomKey => "OnlineRoomCode_" + game;

    /// <summary>
    /// Prefers the ranking name, then the login's user name, then a fixed word, so the name sent to
    /// a room is not empty.
    /// </summary>
    private static string PlayerName()
    {
        var name = DataBaseManager.GetKeyDataString(RankUploader.NameKey);
        if (name.Length == 0) name = DataBaseManager.GetKeyDataString(PlatformLogin.UserNameKey);
        return name.Length == 0 ? "玩家" : name;
    }

    /// <summary>Enters the online mode at the lobby.</summary>
    public void Open()
    {
        if (IsOnline) return;
        IsOnline = true;
        _code.Clear();
        // The remembered code is offered only if it still normalizes; an empty or malformed saved
        // value leaves the entry blank.
        if (OnlineRoomClient.Normalize(DataBaseManager.GetKeyDataString(LastRoomKey)) is { } last) _code.Append(last);
        lobbyStatus.Content = "";
        ShowLobby();
        entryButton?.SetActive(false);
        Entered?.Invoke();
    }

    /// <summary>Back to the game's own mode; a room is left first.</summary>
    public void Close()
    {
        if (!IsOnline) return;
        // The task is not awaited, but DropClient clears the fields before its first await, so the
        // panel already has no client when the next line runs.
        _ = DropClient(leave: true);
        IsOnline = false;
        lobby.SetActive(false);
        roomTop.SetActive(false);
        roomBottom.SetActive(false);
        undoPrompt.SetActive(false);
        entryButton?.SetActive(true);
        Left?.Invoke();
    }

    public void CreateRoom() => Enter(c => c.CreateAsync(game), "正在创建房间…");

    public void JoinRoom() => EnterByCode(watch: false);

    public void WatchRoom() => EnterByCode(watch: true);

    private void EnterByCode(bool watch)
    {
        // Checking here gives a short or empty code an immediate message, without making a client
        // or opening a connection.
        if (OnlineRoomClient.Normalize(TypedCode) is not { } code)
        {
            lobbyStatus.Content = "房间号是六位字母或数字";
            return;
        }
        Enter(c => watch ? c.WatchAsync(code) : c.JoinAsync(code), watch ? "正在进入观战…" : "正在加入房间…");
    }

    /// <summary>
    /// Starts an entry and returns at once; TakeEntry picks up the result in a later frame. The
    /// delegate chooses the client call, so creating, joining and watching share the same checks
    /// and reset.
    /// </summary>
    private void Enter(Func<OnlineRoomClient, Task<RoomAnswer>> how, string busy)
    {
        if (_entering != null) return;
        if (Token.Length == 0)
        {
            lobbyStatus.Content = "联机对战需要先登录账号";
            return;
        }
        // An earlier client is only disconnected, not told to leave, so starting another entry
        // does not send a Leave for the old room.
        _ = DropClient(leave: false);
        _client = clientFactory(ServiceSettings.RankingBaseUrl, Token, PlayerName());
        _shownVersion = -1;
        // Clearing the snapshot keeps the previous room's state from being read as belonging to
        // the new client.
        _view = null;
        lobbyStatus.Content = busy;
        _entering = how(_client);
    }

    /// <summary>Sends a move; a refusal is told on the status line.</summary>
    public void Move(int x, int y)
    {
        // Adding the task makes CanMove false until TakeRequests removes it, so two taps in quick
        // succession send one move.
        if (_client != null && CanMove) _requests.Add(_client.MoveAsync(x, y));
    }

    public void AskUndo()
    {
        if (_client != null) _requests.Add(_client.AskUndoAsync());
    }

    public void AnswerUndo(bool accept)
    {
        if (_client != null) _requests.Add(_client.AnswerUndoAsync(accept));
        // Remembers which state was answered so Refresh, which runs each frame, does not reopen
        // the prompt while that same version is still shown.
        _answeredVersion = _view?.Version ?? -1;
        undoPrompt.SetActive(false);
    }

    /// <summary>Rematch after a finished game, or the claim when a dropped opponent's time is up.</summary>
    public void MiddleAction()
    {
        // One button serves two actions, so the state decides: a finished game asks for a rematch,
        // a running one with a timed-out opponent claims the win. In any other state a press sends
        // nothing.
        if (_client == null || State is not { } s) return;
        if (s.IsOver) _requests.Add(_client.RematchAsync());
        else if (OpponentTimedOut(s)) _requests.Add(_client.ClaimWinAsync());
    }

    public void CopyCode()
    {
        if (_client?.Code is not { } code) return;
        Clipboard.SetText(code);
        Notice("房间号已复制");
    }

    /// <summary>Leaves the room for the lobby (a game in progress goes to the opponent).</summary>
    public void LeaveRoom()
    {
        // Forgetting the code here and clearing the typed one means the lobby does not offer a
        // room the player has chosen to leave.
        DataBaseManager.DeleteKey(LastRoomKey);
        _code.Clear();
        _ = DropClient(leave: true);
        ShowLobby();
        lobbyStatus.Content = "已离开房间";
    }

    public void Login()
    {
        if (Scenes.FindObjectOfType<PlatformLogin>() is { } login) login.ClickLogin();
        else lobbyStatus.Content = "无法打开登录";
    }

    /// <summary>
    /// Callers discard this task, which works because everything before the first await runs
    /// synchronously: on return the client, the pending entry and the requests are already gone
    /// from the panel. Answers still on their way are then not collected by Update, and the local
    /// variable keeps the old client reachable for closing.
    /// </summary>
    private async Task DropClient(bool leave)
    {
        var c = _client;
        _client = null;
        _entering = null;
        _requests.Clear();
        if (c == null) return;
        try
        {
            // Leave is sent only over a working link; without one the client would refuse the call
            // as offline, so the connection is just disposed.
            if (leave && c.Code != null && c.Link == RoomLink.Connected) await c.LeaveAsync();
        }
        finally
        {
            // Runs whether or not leaving succeeded. LeaveAsync has already disposed the client by
            // then, and a second disposal finds no connection left to drop.
            await c.DisposeAsync();
        }
    }

    private void ShowLobby()
    {
        lobby.SetActive(true);
        roomTop.SetActive(false);
        roomBottom.SetActive(false);
        undoPrompt.SetActive(false);
        RefreshLobby();
    }

    /// <summary>
    /// Called on each frame in the lobby, so typed characters, the account name and the login
    /// button follow their sources without any event.
    /// </summary>
    private void RefreshLobby()
    {
        bool hasToken = Token.Length > 0;
        lobbyHint.Content = hasToken ? $"当前账号：{PlayerName()}" : "联机对战需要先登录账号";
        loginButton.SceneObject.SetActive(!hasToken);
        codeEntry.Content = _code.Length > 0 ? _code.ToString() : "输入房间号";
        codeEntry.Color = _code.Length > 0 ? Palette.Text : Palette.TextMuted;
    }

    public override void Update()
    {
        if (!IsOnline) return;
        // Counts down in unscaled time, so a notice expires even when game time is slowed or
        // paused. The text is cleared once, on the frame where the timer crosses zero.
        if (_noticeTime > 0 && (_noticeTime -= GameClock.UnscaledDeltaTime) <= 0) noticeText.Content = "";
        if (lobby.ActiveSelf)
        {
            TypeCode();
            TakeEntry();
            // TakeEntry may just have closed the lobby. Testing again lets that same frame carry
            // on into the room and draw its first state instead of waiting for the next.
            if (lobby.ActiveSelf)
            {
                RefreshLobby();
                return;
            }
        }
        TakeRequests();
        if (_client == null) return;
        // Checked before the state is read, so a closed room is not drawn once more. The client is
        // dropped without a Leave, and the saved code is deleted because that room can no longer
        // be entered.
        if (_client.ClosedNotice is { } closed)
        {
            _ = DropClient(leave: false);
            DataBaseManager.DeleteKey(LastRoomKey);
            _code.Clear();
            ShowLobby();
            lobbyStatus.Content = closed.Reason == "idle" ? "房间长时间无人操作，已关闭" : "房间已关闭";
            return;
        }
        // The client's state can be replaced from another thread at any moment, so it is read once
        // here and the frame works from this copy.
        _view = _client.State;
        if (_view is { } s && (s.Version != _shownVersion || _client.Link != _shownLink))
        {
            // Only a new version restarts the countdown's base. If a link change did so too, the
            // opponent's remaining seconds would jump back up; for example, 30 seconds aged to 12
            // would show 30 again.
            if (s.Version != _shownVersion) _stateAt = GameClock.RealTime;
            _shownVersion = s.Version;
            _shownLink = _client.Link;
            Changed?.Invoke(s);
        }
        // Redrawn each frame, not just on a new version, because the countdown texts and the claim
        // button change with time alone.
        if (_view is { } now) Refresh(now);
    }

    private void TypeCode()
    {
        // Characters are upper-cased, then kept only if the alphabet has them and there is room.
        // Typing "ab1c0" gives "ABC", since 1 and 0 are not in the alphabet; anything beyond the
        // sixth accepted character is ignored.
        foreach (var c in Engine.Current.Input.TypedChars)
        {
            var up = char.ToUpperInvariant(c);
            if (_code.Length < OnlineRoomClient.CodeLength && OnlineRoomClient.CodeAlphabet.Contains(up)) _code.Append(up);
        }
        if (Input.GetKeyDown(KeyCode.Backspace) && _code.Length > 0) _code.Remove(_code.Length - 1, 1);
        // Return joins only with a full code. Pressing it again during an entry does nothing,
        // because Enter stops while one is pending.
        if (Input.GetKeyDown(KeyCode.Return) && _code.Length == OnlineRoomClient.CodeLength) JoinRoom();
    }

    private void TakeEntry()
    {
        if (_entering is not { IsCompleted: true } done) return;
        _entering = null;
        // Reading Result cannot block here because the task has completed. A faulted or cancelled
        // task is turned into an offline refusal, so its exception does not reach the frame.
        var answer = done.IsCompletedSuccessfully ? done.Result : RoomAnswer.Failed("offline", "未连接到服务器");
        if (!answer.Ok)
        {
            lobbyStatus.Content = Explain(answer);
            // A refusal leaves the lobby open with the reason shown; dropping the client makes the
            // next attempt start with a fresh one.
            _ = DropClient(leave: false);
            return;
        }
        // From here on the code relies on an accepted entry carrying a state: both the log line
        // and the saved code read it without a null check.
        Log.Info($"进入联机房间 {answer.State!.Code}，座位 {answer.Seat}");
        DataBaseManager.SaveKeyDataString(LastRoomKey, answer.State.Code);
        lobby.SetActive(false);
        roomTop.SetActive(true);
        roomBottom.SetActive(true);
        _shownVersion = -1;
    }

    private void TakeRequests()
    {
        // Walks backwards so that RemoveAt does not shift entries still to be visited. If several
        // refusals finish in one frame, the earliest sent is handled last and its text is the one
        // left showing.
        for (int i = _requests.Count - 1; i >= 0; i--)
        {
            if (!_requests[i].IsCompleted) continue;
            var t = _requests[i];
            _requests.RemoveAt(i);
            var answer = t.IsCompletedSuccessfully ? t.Result : RoomAnswer.Failed("offline", "未连接到服务器");
            // Only refusals need handling; on success the client has already stored the new state,
            // which Update reads afterwards.
            if (!answer.Ok) Notice(Explain(answer));
        }
    }

    /// <summary>
    /// Shows a text for 2.5 seconds; a later notice replaces it and starts the time again.
    /// </summary>
    private void Notice(string text)
    {
        noticeText.Content = text;
        _noticeTime = 2.5f;
    }

    /// <summary>
    /// Ages the server's figure locally between states. With 30 seconds reported at time 100, at
    /// 112.4 it returns 17.6, shown as 18 after rounding up, and from 130 on it returns 0. A
    /// negative figure is returned as -1 without ageing; callers compare with 0, so it also reads
    /// as no time left.
    /// </summary>
    private double GraceLeft(RoomSeat seat) =>
        seat.GraceSecondsLeft < 0 ? -1 : Math.Max(0, seat.GraceSecondsLeft - (GameClock.RealTime - _stateAt));

    /// <summary>
    /// Seat is tested first because a spectator's -1 would make 1 - Seat equal 2, outside the two
    /// seats. An opponent who has left is excluded: the claim is for one who is disconnected but
    /// still holds the seat.
    /// </summary>
    private bool OpponentTimedOut(RoomView s) =>
        Seat >= 0 && s.IsPlaying && s.Seats[1 - Seat] is { Connected: false, Left: false } other && GraceLeft(other) <= 0;

    /// <summary>
    /// Asks the state which mark a seat has instead of deriving it from the seat number.
    /// </summary>
    private string MarkName(RoomView s, int seat) => s.MarkOf(seat) == 1 ? firstMark : secondMark;

    private void Refresh(RoomView s)
    {
        codeText.Content = s.Code;
        for (int i = 0; i < 2; i++)
        {
            var seat = s.Seats[i];
            string who = seat.Name ?? "等待加入…";
            if (i == Seat) who += "（你）";
            // Cases are tested in order: an empty seat shows nothing, then online, then a running
            // countdown, then timed out.
            string link = seat.Name == null ? "" : seat.Connected ? " · 在线" : GraceLeft(seat) > 0 ? $" · 断线 {Math.Ceiling(GraceLeft(seat))} 秒" : " · 已超时";
            // Replaces the server's view of the player's own seat, since the last state received
            // may still call it connected after the local link dropped.
            if (i == Seat && _client!.Link != RoomLink.Connected) link = _client.Link == RoomLink.Reconnecting ? " · 重连中…" : " · 未连接";
            seatTexts[i].Content = $"{MarkName(s, i)}  {who}{link}";
            // Red wins over the turn colour, so a disconnected player whose turn it is still
            // stands out. An empty seat is not coloured red.
            seatTexts[i].Color = seat.Name != null && (!seat.Connected || i == Seat && _client!.Link != RoomLink.Connected) ? Palette.Danger
                : s.IsPlaying && s.ToMove == i ? Palette.PrimaryDark : Palette.Text;
        }
        statusText.Content = Status(s);
        bool player = Seat >= 0;
        undoButton.SceneObject.SetActive(player);
        // Needs a move to take back and no undo request outstanding from either side; a negative
        // UndoAskedBy stands for no request.
        undoButton.Interactable = player && s.IsPlaying && s.UndoAskedBy < 0 && s.Moves > 0;
        bool claim = OpponentTimedOut(s);
        middleButton.SceneObject.SetActive(player && (s.IsOver || claim));
        // Math.Max turns a spectator's -1 into 0 just to keep the index valid; the button is
        // hidden for spectators by the line above.
        middleLabel.Content = claim ? "判胜" : s.RematchAsked[Math.Max(Seat, 0)] ? "等待对手…" : "再来一局";
        // A claim can be pressed at once. A rematch can be pressed only while this player has not
        // yet asked and the other seat still has a name.
        middleButton.Interactable = claim || s.IsOver && !s.RematchAsked[Math.Max(Seat, 0)] && s.Seats[1 - Math.Max(Seat, 0)].Name != null;
        // Shown only to the player being asked. In seat 0, a request by seat 1 at version 7 opens
        // it; after an answer it stays closed at 7, and a request still present at version 8 opens
        // it again.
        undoPrompt.SetActive(player && s.IsPlaying && s.UndoAskedBy == 1 - Seat && s.Version != _answeredVersion);
    }

    /// <summary>
    /// The first matching line wins, so order is priority: the own lost link comes first because
    /// the rest may be out of date, and a disconnected opponent comes before undo and turn texts.
    /// </summary>
    private string Status(RoomView s)
    {
        if (_client!.Link == RoomLink.Reconnecting) return "连接断开，正在重连…";
        // Each spectator path returns inside this block, which keeps the seat lookups below from
        // running with a Seat of -1.
        if (Seat < 0)
        {
            if (s.Phase == RoomView.Waiting) return "观战：等待玩家加入";
            if (s.IsOver) return s.Winner < 0 ? "观战：平局" : $"观战：{MarkName(s, s.Winner)}获胜";
            return $"观战中 · 轮到{MarkName(s, s.ToMove)}";
        }
        if (s.Phase == RoomView.Waiting) return "等待对手加入，把房间号发给朋友";
        if (s.IsOver)
        {
            // A negative Winner is a draw. The reason and the opponent's rematch wish are then
            // appended, so one line can carry all three.
            var result = s.Winner < 0 ? "平局" : s.Winner == Seat ? "你赢了！" : "对手获胜";
            if (s.Reason == "claim") result += s.Winner == Seat ? "（对手超时）" : "（你超时未回）";
            if (s.Reason == "left") result += s.Winner == Seat ? "（对手离开）" : "";
            if (s.RematchAsked[1 - Seat]) result += " · 对手想再来一局";
            return result;
        }
        var other = s.Seats[1 - Seat];
        if (!other.Connected)
        {
            // Uses the same countdown as the claim button, so the text changes to the claim
            // wording when the time reaches zero.
            double left = GraceLeft(other);
            return left > 0 ? $"对手断线，{Math.Ceiling(left)} 秒后可判胜" : "对手超时未回，可以判胜";
        }
        if (s.UndoAskedBy == Seat) return "已请求悔棋，等待对手答复";
        return s.ToMove == Seat ? $"轮到你（{MarkName(s, Seat)}）" : "轮到对手";
    }

    /// <summary>
    /// Keyed on the error code, so an offline refusal shows this fixed text and not the exception
    /// message the client put in the answer. An unlisted code falls back to the answer's message,
    /// then to a general failure text.
    /// </summary>
    public static string Explain(RoomAnswer answer) => answer.Error switch
    {
        "not_your_turn" => "还没轮到你",
        "occupied" => "这里已经有子了",
        "off_board" => "不在棋盘上",
        "not_playing" => "对局不在进行中",
        "no_room" => "房间不存在或已关闭",
        "room_full" => "房间已满，可以观战",
        "bad_code" => "房间号是六位字母或数字",
        "offline" => "连接不上服务器",
        "grace_running" => "对手还在重连时间内",
        "opponent_connected" => "对手在线，不能判胜",
        "too_fast" => "操作太快了，请稍等",
        "nothing_to_undo" => "你还没有可悔的棋",
        "undo_pending" => "已在等待对手答复",
        "no_undo_asked" => "对手没有请求悔棋",
        "not_over" => "对局结束后才能再来一局",
        "no_opponent" => "对手已离开房间",
        "not_a_player" => "观战时不能落子",
        "too_many_rooms" => "服务器房间已满，请稍后再试",
        "too_many_own_rooms" => "你开的房间太多了，先离开一些",
        _ => answer.Message ?? "请求失败",
    };

    /// <summary>
    /// LastRoomKey is left in place here, unlike in LeaveRoom, so Open can fill the code in again.
    /// </summary>
    public override void OnDestroy()
    {
        // Closing the game keeps the seat: the opponent sees the countdown, and coming back resumes.
        _ = DropClient(leave: false);
    }

    /// <summary>Top right, or left of the leaderboard and national-rank buttons when the game has them.</summary>
    private static float EntryX(GameModule module) =>
        module.RankGameId != null ? GameSceneKit.NationalRankSlot.X - 195 : module.LeaderboardField != null ? GameSceneKit.LeaderboardSlot.X - 195 : -160;

    /// <summary>
    /// Builds the panel over <paramref name="kit"/>'s canvas and its entry button in the HUD, hidden until the entry is
    /// pressed. <paramref name="firstMark"/> and <paramref name="secondMark"/> name the first mover's and the other's marks.
    /// </summary>
    public static OnlineRoomPanel Mount(GameSceneKit kit, string game, string firstMark, string secondMark)
    {
        var canvas = kit.Canvas;
        var root = Ui.Node(canvas, "OnlineRoom");
        var rounded = Art.RoundedPanel(Color.White, 36, shade: 0.05f);
        var card = Art.RoundedPanel(Color.White, 44, shade: 0.03f);

        var top = Ui.Node(root, "RoomTop");
        var codeCard = Ui.Image(top, "CodeCard", card, Palette.Surface, Anchors.Top, new Vector2(0, -300), new Vector2(760, 120));
        codeCard.RaycastTarget = false;
        Ui.Text(codeCard.SceneObject, "CodeLabel", "房间号", 36, Palette.TextMuted).Placed(Anchors.Left, new Vector2(100, 0), new Vector2(150, 60));
        var code = Ui.Text(codeCard.SceneObject, "CodeText", "", 76, Palette.PrimaryDark).Placed(Anchors.Center, new Vector2(-20, 0), new Vector2(330, 100));
        code.Wrap = false;
        var copy = Ui.Button(codeCard.SceneObject, "CopyButton", rounded, Palette.Accent, "复制", null, 40, Palette.TextOnPrimary)
            .Placed(Anchors.Right, new Vector2(-105, 0), new Vector2(170, 84));
        var seats = new Text[2];
        for (int i = 0; i < 2; i++)
        {
            // The array index is the seat number: seat 0 stands left and seat 1 right, and Refresh
            // fills them by that index.
            seats[i] = Ui.Text(top, $"Seat{i}", "", 38, Palette.Text).Placed(Anchors.Top, new Vector2(i == 0 ? -260 : 260, -405), new Vector2(510, 60));
            seats[i].Wrap = false;
            seats[i].BestFit = true;
        }

        var bottom = Ui.Node(root, "RoomBottom");
        var status = Ui.Text(bottom, "RoomStatus", "", 46, Palette.Text).Placed(Anchors.Bottom, new Vector2(0, 360), new Vector2(1000, 70));
        status.Wrap = false;
        status.BestFit = true;
        var undo = Ui.Button(bottom, "RoomUndo", rounded, Palette.Primary, "悔棋", null, 50, Palette.TextOnPrimary)
            .Placed(Anchors.Bottom, new Vector2(-340, 220), new Vector2(300, 130));
        var middle = Ui.Button(bottom, "RoomMiddle", rounded, Palette.Accent, "再来一局", null, 50, Palette.TextOnPrimary)
            .Placed(Anchors.Bottom, new Vector2(0, 220), new Vector2(300, 130));
        var leave = Ui.Button(bottom, "RoomLeave", rounded, Palette.Danger, "离开", null, 50, Palette.TextOnPrimary)
            .Placed(Anchors.Bottom, new Vector2(340, 220), new Vector2(300, 130));

        // Below the board, over the room's buttons, so the position stays in view while the player decides.
        var prompt = Ui.Panel(root, "UndoPrompt", Palette.Dim.WithAlpha(0.15f)).SceneObject;
        var promptCard = Ui.Image(prompt, "Card", card, Palette.Surface, Anchors.Bottom, new Vector2(0, 230), new Vector2(900, 330));
        Ui.Text(promptCard.SceneObject, "Ask", "对手请求悔棋", 56, Palette.Text).Placed(Anchors.Top, new Vector2(0, -75), new Vector2(700, 80));
        var accept = Ui.Button(promptCard.SceneObject, "Accept", rounded, Palette.Success, "同意", null, 50, Palette.TextOnPrimary)
            .Placed(Anchors.Bottom, new Vector2(-180, 85), new Vector2(300, 120));
        var decline = Ui.Button(promptCard.SceneObject, "Decline", rounded, Palette.Danger, "拒绝", null, 50, Palette.TextOnPrimary)
            .Placed(Anchors.Bottom, new Vector2(180, 85), new Vector2(300, 120));

        var lobby = Ui.Panel(root, "Lobby", Palette.Dim).SceneObject;
        var lobbyCard = Ui.Image(lobby, "Card", card, Palette.Surface, Anchors.Center, new Vector2(0, 0), new Vector2(900, 1120));
        var lc = lobbyCard.SceneObject;
        Ui.Text(lc, "Title", EntryLabel, 72, Palette.PrimaryDark).Placed(Anchors.Top, new Vector2(0, -90), new Vector2(800, 100));
        var hint = Ui.Text(lc, "Account", "", 38, Palette.TextMuted).Placed(Anchors.Top, new Vector2(0, -175), new Vector2(800, 60));
        var login = Ui.Button(lc, "LoginButton", rounded, Palette.Accent, "登录", null, 44, Palette.TextOnPrimary)
            .Placed(Anchors.Top, new Vector2(300, -175), new Vector2(180, 80));
        var create = Ui.Button(lc, "CreateButton", rounded, Palette.Primary, "创建房间", null, 56, Palette.TextOnPrimary)
            .Placed(Anchors.Top, new Vector2(0, -320), new Vector2(700, 150));
        Ui.Text(lc, "JoinLabel", "输入朋友的房间号：", 38, Palette.TextMuted).Placed(Anchors.Top, new Vector2(0, -470), new Vector2(700, 60));
        var entryBox = Ui.Image(lc, "CodeBox", Art.RoundedPanel(Color.White, 30, shade: 0f), Palette.SurfaceAlt,
            Anchors.Top, new Vector2(0, -570), new Vector2(700, 120));
        var entry = Ui.Text(entryBox.SceneObject, "CodeEntry", "", 64, Palette.TextMuted);
        entry.Wrap = false;
        var join = Ui.Button(lc, "JoinButton", rounded, Palette.Primary, "加入", null, 52, Palette.TextOnPrimary)
            .Placed(Anchors.Top, new Vector2(-180, -725), new Vector2(330, 130));
        var watch = Ui.Button(lc, "WatchButton", rounded, Palette.Accent, "观战", null, 52, Palette.TextOnPrimary)
            .Placed(Anchors.Top, new Vector2(180, -725), new Vector2(330, 130));
        var lobbyStatus = Ui.Text(lc, "LobbyStatus", "", 38, Palette.Danger).Placed(Anchors.Top, new Vector2(0, -850), new Vector2(800, 60));
        var back = Ui.Button(lc, "BackButton", rounded, Palette.TextMuted, "返回", null, 48, Palette.TextOnPrimary)
            .Placed(Anchors.Bottom, new Vector2(0, 90), new Vector2(400, 120));

        var notice = Ui.Text(root, "Notice", "", 44, Palette.Danger).Placed(Anchors.Bottom, new Vector2(0, 440), new Vector2(1000, 60));
        notice.Wrap = false;

        // The widgets are built first so that this callback can hand them over together; a new
        // scene reference must be assigned here as well.
        var panel = root.AddComponent<OnlineRoomPanel>(p =>
        {
            p.game = game;
            p.firstMark = firstMark;
            p.secondMark = secondMark;
            p.lobby = lobby;
            p.lobbyHint = hint;
            p.codeEntry = entry;
            p.lobbyStatus = lobbyStatus;
            p.loginButton = login;
            p.roomTop = top;
            p.codeText = code;
            p.seatTexts = seats;
            p.roomBottom = bottom;
            p.statusText = status;
            p.undoButton = undo;
            p.middleButton = middle;
            // Finds the button's caption by its child name "Text", because Refresh switches the
            // wording between claim, waiting and rematch. If no such child exists, mounting fails
            // here with a null reference.
            p.middleLabel = middle.SceneObject.Find("Text")!.GetComponent<Text>()!;
            p.leaveButton = leave;
            p.undoPrompt = prompt;
            p.noticeText = notice;
        });
        copy.OnClick.AddListener(panel.CopyCode);
        undo.OnClick.AddListener(panel.AskUndo);
        middle.OnClick.AddListener(panel.MiddleAction);
        leave.OnClick.AddListener(panel.LeaveRoom);
        accept.OnClick.AddListener(() => panel.AnswerUndo(true));
        decline.OnClick.AddListener(() => panel.AnswerUndo(false));
        login.OnClick.AddListener(panel.Login);
        create.OnClick.AddListener(panel.CreateRoom);
        join.OnClick.AddListener(panel.JoinRoom);
        watch.OnClick.AddListener(panel.WatchRoom);
        back.OnClick.AddListener(panel.Close);
        // Hides the four parts but not the root that carries the panel; Open and TakeEntry show
        // them when needed.
        foreach (var o in new[] { lobby, top, bottom, prompt }) o.SetActive(false);

        // Placed in the HUD, outside the panel's root, so it is visible while the mode is off;
        // Open hides it and Close brings it back.
        var entryButton = Ui.Button(kit.Hud, "Button_Online", Art.RoundedPanel(Palette.Primary, 32), Color.White, EntryLabel, null, 40, Palette.TextOnPrimary)
            .Placed(Anchors.TopRight, new Vector2(EntryX(kit.Module), GameSceneKit.HudRowY), new Vector2(250, GameSceneKit.HudButtonSize));
        entryButton.OnClick.AddListener(panel.Open);
        panel.entryButton = entryButton.SceneObject;
        kit.KeepOnTop(root);
        return panel;
    }
}
