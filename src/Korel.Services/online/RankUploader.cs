using System.Collections;
using System.Text.Json;
using Korel.Platform;

namespace Korel.Online;

/// <summary>
/// Feeds the ranking server: registers the logged-in player, and sends each new best score of the games with a
/// national ranking (and each merit total the merit toy records) once. What cannot be sent yet waits in the
/// preference store and goes at the next start, the next successful ranking request, or after a back-off.
/// Every game with a <see cref="GameModule.RankGameId"/> and a <see cref="GameModule.BestScoreKey"/> (or a
/// <see cref="GameModule.RunScoreKey"/>, whose run record goes with the score) takes part;
/// the games themselves only store their scores as before.
/// </summary>
public sealed class RankUploader : Singleton<RankUploader>
{
    public const string ServerTokenKey = "RankServerToken";
    public const string ServerOpenIdKey = "RankServerOpenId";
    public const string AccountKey = "RankServerAccount";
    public const string NameKey = "RankServerName";
    public const string OutboxKey = "RankOutbox";
    public const string SeenKeyPrefix = "RankSeen_";
    /// <summary>Why the server refused a game's last score ("score|reason"), shown by the rank panel until a score is kept.</summary>
    public const string RefusedKeyPrefix = "RankRefused_";
    /// <summary>Set while a game's last score is on the server's unverified list ("score").</summary>
    public const string UnverifiedKeyPrefix = "RankUnverified_";
    /// <summary>The outbox key of a game's finished daily challenge, beside its best score's.</summary>
    public const string DailyEntryPrefix = "daily:";
    public const float PollSeconds = 0.5f;
    public const float MaxBackoffSeconds = 60;
    public const int MaxNameLength = 32;
    /// <summary>Seconds between two score sends: a best that climbs move by move goes as its latest value, not each step.</summary>
    public const float SendSpacingSeconds = 2;

    private float _pollTimer;
    private float _wait;
    private float _backoff;
    private bool _busy;
    private bool _failing;

    /// <summary>Seconds until the next attempt after a failure (0 when nothing failed).</summary>
    public float Backoff => _backoff;

    /// <summary>Whether a request to the server is under way.</summary>
    public bool IsSending => _busy;

    /// <summary>The scores still to send, by rank game id (a daily challenge's as "daily:" and the id).</summary>
    public IReadOnlyDictionary<string, int> Pending => ReadOutbox().ToDictionary(kv => kv.Key, kv => kv.Value.Score);

    /// <summary>One score waiting to go, with the record of the run that made it (base64; null for none).</summary>
    public sealed record Entry(int Score, string? Record);

    /// <summary>The queued entries with their records.</summary>
    public IReadOnlyDictionary<string, Entry> Outbox => ReadOutbox();

    public override void Start()
    {
        AdoptEarlierLogin();
        // Read once at start, so an unreadable queue is reported and rebuilt before anything is added to it.
        ReadOutbox();
        Poll();
    }

    public override void Update()
    {
        float dt = GameClock.UnscaledDeltaTime;
        _pollTimer += dt;
        if (_pollTimer >= PollSeconds)
        {
            _pollTimer = 0;
            Poll();
        }
        if (_wait > 0) _wait -= dt;
        if (!_busy && _wait <= 0 && HasWork()) StartRoutine(SendNext());
    }

    /// <summary>Tries again at once: the ranking server just answered someone else.</summary>
    public static void Nudge()
    {
        if (HasInstance) Instance._wait = 0;
    }

    /// <summary>
    /// A platform login succeeded. The same account keeps its server registration; another account registers anew.
    /// The stored "openid" becomes the server's id of the account as soon as it is known.
    /// </summary>
    public void OnLogin(string displayName, string platformOpenId)
    {
        if (DataBaseManager.GetKeyDataString(AccountKey) == platformOpenId && HasToken())
        {
            DataBaseManager.SaveKeyDataString(PlatformLogin.OpenIdKey, DataBaseManager.GetKeyDataString(ServerOpenIdKey));
            return;
        }
        DataBaseManager.SaveKeyDataString(AccountKey, platformOpenId);
        DataBaseManager.SaveKeyDataString(NameKey, displayName);
        DataBaseManager.DeleteKey(ServerTokenKey);
        DataBaseManager.DeleteKey(ServerOpenIdKey);
        _wait = 0;
    }

    // A player who logged in before this program talked to a server still has a name and an id to register with.
    private static void AdoptEarlierLogin()
    {
        if (DataBaseManager.HasKey(AccountKey)) return;
        var name = DataBaseManager.GetKeyDataString(PlatformLogin.UserNameKey);
        var id = DataBaseManager.GetKeyDataString(PlatformLogin.OpenIdKey);
        if (name.Length == 0 || id.Length == 0) return;
        DataBaseManager.SaveKeyDataString(AccountKey, id);
        DataBaseManager.SaveKeyDataString(NameKey, name);
    }

    /// <summary>Queues every score that changed since it was last queued.</summary>
    public void Poll()
    {
        var games = Engine.Current.GetSystem<EscapeRouter>().Games;
        Dictionary<string, Entry>? outbox = null;
        // By index: an interface's enumerator would be a new object twice a second.
        for (int i = 0; i < games.Count; i++)
        {
            var game = games[i];
            // A game that records its runs sends the score of the recorded run; others their best.
            if (game.RankGameId is not { } id || (game.RunScoreKey ?? game.BestScoreKey) is not { } key || !DataBaseManager.HasKey(key)) continue;
            int score = DataBaseManager.GetKeyDataInt(key);
            var seenKey = SeenKeyOf(id);
            bool seenBefore = DataBaseManager.HasKey(seenKey);
            int seen = DataBaseManager.GetKeyDataInt(seenKey);
            // A latest total goes whenever it changed; a best only when it beats the one sent.
            bool changed = game.RankKeep == RankKeep.Latest ? !seenBefore || score != seen : score > (seenBefore ? seen : 0);
            if (!changed) continue;
            if (score < 0)
                Log.Warning($"排行榜只收非负成绩，跳过游戏 {id} 的成绩 {score}");
            else
                (outbox ??= ReadOutbox())[id] = new Entry(score, RecordOf(game));
            // The queue is written before the mark, so a crash in between sends a score again rather than never.
            if (outbox != null) WriteOutbox(outbox);
            DataBaseManager.SaveKeyDataInt(seenKey, score);
        }
    }

    // The record beside the score when it is queued: the run that just made it.
    private static string? RecordOf(GameModule game) =>
        game.RunRecordKey is { } key && DataBaseManager.GetKeyDataString(key) is { Length: > 0 } text ? text : null;

    /// <summary>Queues a finished daily challenge with its record (the daily challenge queues only the day's first).</summary>
    public static void QueueDaily(string gameId, int score, string record)
    {
        if (score < 0) return;
        var outbox = ReadOutbox();
        outbox[DailyEntryPrefix + gameId] = new Entry(score, record);
        WriteOutbox(outbox);
    }

    private static readonly Dictionary<string, string> SeenKeys = new();

    // Made once per game: the poll runs twice a second while a game is played and must not allocate.
    private static string SeenKeyOf(string gameId)
    {
        if (!SeenKeys.TryGetValue(gameId, out var key)) SeenKeys[gameId] = key = SeenKeyPrefix + gameId;
        return key;
    }

    // Asked every idle frame: an empty queue is stored as no key at all, so the queue's text is parsed only when
    // a send starts.
    private static bool HasWork() => NeedsRegistration() || (HasToken() && DataBaseManager.HasKey(OutboxKey));

    private static bool HasToken() => DataBaseManager.GetKeyDataString(ServerTokenKey).Length > 0;

    private static bool NeedsRegistration() => !HasToken() && DataBaseManager.GetKeyDataString(AccountKey).Length > 0;

    private IEnumerator SendNext()
    {
        _busy = true;
        if (NeedsRegistration()) yield return Register();
        else yield return SendScore();
        _busy = false;
    }

    private IEnumerator Register()
    {
        var name = DataBaseManager.GetKeyDataString(NameKey).Trim();
        if (name.Length > MaxNameLength) name = name[..MaxNameLength];
        if (name.Length == 0) name = "玩家";
        var post = HttpPost.Send(NetworkRequestTool.ADD_USER_POST_URL, JsonSerializer.Serialize(new Dictionary<string, string> { ["name"] = name }));
        yield return post;
        if (!post.Succeeded)
        {
            if (post.StatusCode is 400 or 413)
            {
                // The server will never take this name; wait for the next login instead of asking again.
                Log.Warning($"排行榜服务器拒绝注册 ({post.StatusCode})，下次登录时再试");
                DataBaseManager.DeleteKey(AccountKey);
                yield break;
            }
            Fail(post.Error);
            yield break;
        }
        if (!TryReadRegistration(post.Text, out var openId, out var token))
        {
            Fail("注册回答无法解析");
            yield break;
        }
        DataBaseManager.SaveKeyDataString(ServerTokenKey, token);
        DataBaseManager.SaveKeyDataString(ServerOpenIdKey, openId);
        DataBaseManager.SaveKeyDataString(PlatformLogin.OpenIdKey, openId);
        Log.Info("已在排行榜服务器注册，openid：" + openId);
        Succeed();
    }

    private IEnumerator SendScore()
    {
        var outbox = ReadOutbox();
        if (outbox.Count == 0)
        {
            // A stored empty queue would otherwise count as work on every frame.
            WriteOutbox(outbox);
            yield break;
        }
        var (key, entry) = outbox.OrderBy(kv => kv.Key, StringComparer.Ordinal).First();
        bool daily = key.StartsWith(DailyEntryPrefix, StringComparison.Ordinal);
        var id = daily ? key[DailyEntryPrefix.Length..] : key;
        int score = entry.Score;
        // A latest total has a path of its own.
        var url = (KeepsLatest(id) ? NetworkRequestTool.SAVE_USER_MYScore_URL : NetworkRequestTool.SAVE_USER_Score_URL) + id;
        var openId = DataBaseManager.GetKeyDataString(ServerOpenIdKey);
        var fields = new Dictionary<string, object> { ["openid"] = openId, ["score"] = score };
        if (entry.Record != null) fields["record"] = entry.Record;
        var post = HttpPost.Send(url, JsonSerializer.Serialize(fields), DataBaseManager.GetKeyDataString(ServerTokenKey));
        yield return post;
        switch (post.StatusCode)
        {
            case >= 200 and < 300 when post.Succeeded:
                Log.Info($"排行榜成绩已上传: 游戏 {id} 成绩 {score}");
                Settle(key, entry);
                Accepted(id, score, daily, post.StatusCode, post.Text);
                PanelRank.ScoreUploaded(id);
                Succeed(SendSpacingSeconds);
                break;
            case 401:
                // The server no longer knows this token (its data was reset): register again, keep the score.
                Log.Warning("排行榜服务器不认这个账号了，重新注册");
                DataBaseManager.DeleteKey(ServerTokenKey);
                DataBaseManager.DeleteKey(ServerOpenIdKey);
                break;
            case 422:
                // The server replayed the run and it does not reach the score (or the record is not one): said, not resent.
                var reason = ErrorOf(post.Text) ?? "服务器拒绝";
                Log.Warning($"排行榜服务器拒绝了游戏 {id} 的成绩 {score}: {reason}");
                Settle(key, entry);
                if (daily) DailyChallenge.Answered(id, "refused");
                else DataBaseManager.SaveKeyDataString(RefusedKeyPrefix + id, score + "|" + reason);
                PanelRank.ScoreUploaded(id);
                break;
            case 400 or 404 or 413:
                Log.Warning($"排行榜服务器拒绝了游戏 {id} 的成绩 {score} ({post.StatusCode})，不再重发");
                Settle(key, entry);
                break;
            default:
                Fail(post.Error);
                break;
        }
    }

    // A kept score clears an earlier refusal; a 202 means it went to the unverified list; a daily attempt's answer
    // says whether it ranked.
    private static void Accepted(string id, int score, bool daily, int status, string text)
    {
        if (daily)
        {
            DailyChallenge.Answered(id, StringField(text, "daily") ?? (status == 202 ? "unverified" : "practice"));
            return;
        }
        DataBaseManager.DeleteKey(RefusedKeyPrefix + id);
        if (status == 202) DataBaseManager.SaveKeyDataInt(UnverifiedKeyPrefix + id, score);
        else DataBaseManager.DeleteKey(UnverifiedKeyPrefix + id);
    }

    /// <summary>A game's last refused score and the server's reason, or null when its last score was kept.</summary>
    public static (int Score, string Reason)? Refusal(string gameId)
    {
        var text = DataBaseManager.GetKeyDataString(RefusedKeyPrefix + gameId);
        int bar = text.IndexOf('|');
        if (bar <= 0 || !int.TryParse(text.AsSpan(0, bar), out var score)) return null;
        return (score, text[(bar + 1)..]);
    }

    /// <summary>Whether a game's last sent score sits on the server's unverified list.</summary>
    public static bool IsUnverified(string gameId) => DataBaseManager.HasKey(UnverifiedKeyPrefix + gameId);

    private static string? ErrorOf(string json) => StringField(json, "error") ?? StringField(json, "detail");

    private static string? StringField(string json, string name)
    {
        try
        {
            using var doc = JsonDocument.Parse(json);
            return doc.RootElement.ValueKind == JsonValueKind.Object && doc.RootElement.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String
                ? v.GetString() : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    // Drops the sent score from the queue unless a newer one took its place meanwhile.
    private void Settle(string key, Entry sent)
    {
        var outbox = ReadOutbox();
        if (outbox.TryGetValue(key, out var queued) && queued == sent)
        {
            outbox.Remove(key);
            WriteOutbox(outbox);
        }
    }

    private void Succeed(float next = 0)
    {
        if (_failing) Log.Info("排行榜服务器已恢复连接");
        _failing = false;
        _backoff = 0;
        _wait = next;
    }

    private void Fail(string error)
    {
        // One line per failing streak, not one per retry.
        if (!_failing) Log.Warning("排行榜服务器无法连接，成绩留待稍后发送: " + error);
        _failing = true;
        _backoff = _backoff <= 0 ? 1 : MathF.Min(_backoff * 2, MaxBackoffSeconds);
        _wait = _backoff;
    }

    private static Dictionary<string, Entry> ReadOutbox()
    {
        var text = DataBaseManager.GetKeyDataString(OutboxKey);
        var outbox = new Dictionary<string, Entry>();
        if (text.Length == 0) return outbox;
        try
        {
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("not an object");
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                // A queue written before records were sent holds bare scores.
                if (p.Value.ValueKind == JsonValueKind.Number) outbox[p.Name] = new Entry(p.Value.GetInt32(), null);
                else if (p.Value.ValueKind == JsonValueKind.Object && p.Value.TryGetProperty("score", out var sc) && sc.ValueKind == JsonValueKind.Number)
                    outbox[p.Name] = new Entry(sc.GetInt32(),
                        p.Value.TryGetProperty("record", out var r) && r.ValueKind == JsonValueKind.String ? r.GetString() : null);
                else throw new JsonException($"entry {p.Name} is not a score");
            }
            return outbox;
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException)
        {
            // The scores themselves are still under the games' keys: forgetting what was queued makes the next
            // poll queue the current ones again.
            Log.Warning("待发送的排行榜成绩无法读取，重新从各游戏的最高分排队: " + OutboxKey);
            DataBaseManager.DeleteKey(OutboxKey);
            foreach (var game in Engine.Current.GetSystem<EscapeRouter>().Games)
                if (game.RankGameId is { } id) DataBaseManager.DeleteKey(SeenKeyPrefix + id);
            return new Dictionary<string, Entry>();
        }
    }

    private static void WriteOutbox(Dictionary<string, Entry> outbox)
    {
        if (outbox.Count == 0)
        {
            DataBaseManager.DeleteKey(OutboxKey);
            return;
        }
        var fields = outbox.ToDictionary(kv => kv.Key, kv => kv.Value.Record == null
            ? new Dictionary<string, object> { ["score"] = kv.Value.Score }
            : new Dictionary<string, object> { ["score"] = kv.Value.Score, ["record"] = kv.Value.Record });
        DataBaseManager.SaveKeyDataString(OutboxKey, JsonSerializer.Serialize(fields));
    }

    private static bool TryReadRegistration(string json, out string openId, out string token)
    {
        openId = token = "";
        try
        {
            using var doc = JsonDocument.Parse(json);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return false;
            if (doc.RootElement.TryGetProperty("openid", out var o) && o.ValueKind == JsonValueKind.String) openId = o.GetString()!;
            if (doc.RootElement.TryGetProperty("token", out var t) && t.ValueKind == JsonValueKind.String) token = t.GetString()!;
        }
        catch (JsonException)
        {
            return false;
        }
        return openId.Length is > 0 and <= 64 && token.Length is > 0 and <= 256;
    }

    private static bool KeepsLatest(string rankGameId)
    {
        var games = Engine.Current.GetSystem<EscapeRouter>().Games;
        for (int i = 0; i < games.Count; i++)
            if (games[i].RankGameId == rankGameId) return games[i].RankKeep == RankKeep.Latest;
        return false;
    }
}
