/*
 * Keeps local player accounts and leaderboards as JSON lists in a preference store and answers
 * account, score and page requests from them. InitializeAsync has to succeed before a login or any
 * leaderboard request is accepted, and the leaderboard calls also need a logged-in player and a
 * board named through AddLeaderboard. LoginAsync finds or creates the account and stores its open
 * id as the current one; later calls resolve the player from that id. Accounts and boards are
 * parsed from the store each time they are needed and written back whole after a change. Refusals
 * are PlatformExceptions, which the task-returning methods put in their task and
 * OpenLeaderboardPage passes to the registered callbacks.
 */
using System.Security.Cryptography;
using System.Text.Json;

namespace Korel.Platform;

/// <summary>Faults a test can make the local platform raise on its next calls.</summary>
public sealed class LocalPlatformFaults
{
    /// <summary>
    /// A fault set here serves one call: TakeFault clears it as it is raised, so the call after
    /// that behaves normally.
    /// </summary>
    public Exception? Initialize { get; set; }
    public Exception? CurrentAccount { get; set; }
    public Exception? Login { get; set; }
}

/// <summary>
/// Desktop stand-in for the game platform. Accounts are local: a login asks a display name through
/// <see cref="LoginPrompt"/>; the open id and union id are made once per name and kept in the preference store,
/// as are the leaderboards. Answers complete on the thread that produced them (the main loop), so awaiting
/// code resumes there.
/// </summary>
public sealed class LocalGamePlatform : IGamePlatform
{
    /// <summary>
    /// These keys name data already in players' stores; changing one leaves the old accounts or
    /// scores behind under the former name.
    /// </summary>
    public const string AccountsKey = "LocalGamePlatform.Accounts";
    public const string CurrentAccountKey = "LocalGamePlatform.Current";
    public const string BoardKeyPrefix = "LocalGamePlatform.Board.";
    /// <summary>
    /// Counted in UTF-16 units after trimming: 24 is accepted, 25 refused.
    /// </summary>
    public const int MaxDisplayNameLength = 24;

    private readonly IPreferenceStore _store;
    private readonly List<ILeaderboardResultCallback> _callbacks = new();
    /// <summary>
    /// Held in memory only, unlike the scores. A board's stored rows stay out of reach in a new run
    /// until AddLeaderboard names it again; ids are case-sensitive.
    /// </summary>
    private readonly HashSet<string> _knownBoards = new(StringComparer.Ordinal);
    private readonly List<LeaderboardScoreItem> _submitted = new();
    private readonly List<(string LeaderboardId, string Collection)> _pageRequests = new();
    private bool _initialized;

    public LocalGamePlatform(IPreferenceStore store) => _store = store;

    /// <summary>Asks the player for a display name; an answer of null means the player cancelled.</summary>
    public Func<Task<string?>>? LoginPrompt { get; set; }
    public LocalPlatformFaults Faults { get; } = new();
    /// <summary>
    /// Read at each page request, so a change applies to the next page; values below 1 count as 1.
    /// </summary>
    public int PageSize { get; set; } = 20;
    public string ReviewPageUrl { get; set; } = "";
    public bool HasShareCallbacks { get; private set; }
    public bool IsInitialized => _initialized;

    /// <summary>Every score item asked to be submitted, accepted or not, in order (for tests and diagnostics).</summary>
    public IReadOnlyList<LeaderboardScoreItem> SubmitAttempts => _submitted;

    /// <summary>Every request to open a leaderboard page, shown or refused, in order.</summary>
    public IReadOnlyList<(string LeaderboardId, string Collection)> PageRequests => _pageRequests;

    /// <summary>Raised when a leaderboard page is opened (id, collection); the program draws it.</summary>
    public event Action<string, string>? LeaderboardPageOpened;

    /// <summary>Leaderboards exist once configured here, as they would on the platform's console.</summary>
    public void AddLeaderboard(string leaderboardId)
    {
        // A null or empty id is dropped, which lets RequireBoard treat null as "" and be sure of a
        // refusal.
        if (!string.IsNullOrEmpty(leaderboardId)) _knownBoards.Add(leaderboardId);
    }

    public bool HasLeaderboard(string leaderboardId) => _knownBoards.Contains(leaderboardId);

    // Account --------------------------------------------------------------------------------------

    public Task InitializeAsync(PlatformInitOptions options)
    {
        // The fault is taken before the options are looked at and leaves the initialised state as
        // it was, so a retry can succeed.
        if (TakeFault(f => f.Initialize, (f, v) => f.Initialize = v) is { } e) return Task.FromException(e);
        if (string.IsNullOrEmpty(options.ClientId))
            return Task.FromException(new PlatformException(PlatformErrorCodes.InvalidArgument, "client id is not set"));
        _initialized = true;
        return Task.CompletedTask;
    }

    public Task<PlatformAccount?> GetCurrentAccountAsync()
    {
        if (TakeFault(f => f.CurrentAccount, (f, v) => f.CurrentAccount = v) is { } e) return Task.FromException<PlatformAccount?>(e);
        if (!_initialized) return Task.FromException<PlatformAccount?>(NotInitialized());
        // A null result means that nobody is logged in, which is not an error here; leaderboard
        // calls turn the same null into NotLoggedIn.
        return Task.FromResult(CurrentAccount);
    }

    public PlatformAccount? CurrentAccount
    {
        get
        {
            // Only the open id is stored as current. If the account list no longer holds it, for
            // example after unreadable data was replaced by an empty list, the player simply
            // counts as logged out.
            var openId = _store.GetString(CurrentAccountKey, "");
            return openId.Length == 0 ? null : ReadAccounts().FirstOrDefault(a => a.OpenId == openId);
        }
    }

    /// <summary>
    /// Being async, it delivers all its exceptions through the returned task. Nothing is written
    /// until the name has passed its checks, so a cancelled or refused login keeps the previous
    /// player logged in.
    /// </summary>
    public async Task<PlatformAccount?> LoginAsync(IReadOnlyList<string> scopes)
    {
        if (TakeFault(f => f.Login, (f, v) => f.Login = v) is { } fault) throw fault;
        if (!_initialized) throw NotInitialized();
        var prompt = LoginPrompt ?? throw new PlatformException(PlatformErrorCodes.InvalidArgument, "no login dialog is available");
        var answer = await prompt();
        if (answer == null) throw new OperationCanceledException("the player cancelled the login");
        // Trimmed before the checks and the lookup, so " Ann " and "Ann" reach the same account,
        // while "ann" is another one.
        var name = answer.Trim();
        if (name.Length == 0 || name.Length > MaxDisplayNameLength || name.Any(char.IsControl))
            throw new PlatformException(PlatformErrorCodes.InvalidDisplayName, "the display name is empty, too long or has control characters");

        var accounts = ReadAccounts();
        var account = accounts.FirstOrDefault(a => a.DisplayName == name);
        if (account == null)
        {
            // Leaderboard rows refer to the player by open id, so the ids must stay fixed once
            // made; a known name reuses its record and skips this branch.
            account = new PlatformAccount(name, NewId("o"), NewId("u"));
            accounts.Add(account);
            _store.SetString(AccountsKey, JsonSerializer.Serialize(accounts.Select(AccountRecord.From).ToList()));
        }
        // Written after the account list, so the current id refers to an account that is already
        // listed.
        _store.SetString(CurrentAccountKey, account.OpenId);
        _store.Flush();
        return account;
    }

    /// <summary>The store's review page is a web page here, opened by the system's link opener.</summary>
    public void OpenReviewPage() => LinkOpener.Open(ReviewPageUrl);

    // Leaderboards ----------------------------------------------------------------------------------

    public void RegisterLeaderboardCallback(ILeaderboardResultCallback callback)
    {
        // A callback registered twice would otherwise hear of one refusal twice.
        if (!_callbacks.Contains(callback)) _callbacks.Add(callback);
    }

    public void UnregisterLeaderboardCallback(ILeaderboardResultCallback callback) => _callbacks.Remove(callback);

    public bool IsRegistered(ILeaderboardResultCallback callback) => _callbacks.Contains(callback);

    public void SetShareCallback(Action<string> onSuccess, Action<Exception> onFailure) => HasShareCallbacks = true;

    public Task<IReadOnlyList<LeaderboardScoreItem>> SubmitScoresAsync(IReadOnlyList<LeaderboardScoreItem> items)
    {
        // Recorded ahead of the checks so that refused submissions appear in SubmitAttempts too.
        _submitted.AddRange(items);
        try
        {
            var account = RequireAccount();
            // All boards are checked before the first write: one unknown id refuses the whole
            // batch and leaves the stored scores untouched.
            foreach (var item in items) RequireBoard(item.LeaderboardId);
            foreach (var item in items)
            {
                // Read and written back per item, so two items for one board build on each other:
                // 50 then 80 from a new player leaves one row with 80.
                var board = ReadBoard(item.LeaderboardId);
                var mine = board.FirstOrDefault(r => r.OpenId == account.OpenId);
                if (mine == null) board.Add(new BoardRow { OpenId = account.OpenId, Name = account.DisplayName, Score = item.Score, Seq = NextSeq(board) });
                else
                {
                    mine.Name = account.DisplayName;
                    // Only a strictly better score moves the row. Repeating 100 keeps the old Seq
                    // and with it the place among equals; rising from 90 to 100 takes a new Seq
                    // and ranks behind players who had 100 already.
                    if (item.Score > mine.Score) { mine.Score = item.Score; mine.Seq = NextSeq(board); }
                }
                _store.SetString(BoardKeyPrefix + item.LeaderboardId, JsonSerializer.Serialize(board));
            }
            // Echoes the whole batch, including items that did not beat the stored best.
            return Task.FromResult<IReadOnlyList<LeaderboardScoreItem>>(items.ToArray());
        }
        catch (PlatformException e) { return Task.FromException<IReadOnlyList<LeaderboardScoreItem>>(e); }
    }

    public void OpenLeaderboardPage(string leaderboardId, string collection)
    {
        _pageRequests.Add((leaderboardId, collection));
        try
        {
            // The order decides which error is reported when several apply: board first, then
            // initialisation and login, then collection.
            RequireBoard(leaderboardId);
            RequireAccount();
            RequireCollection(collection);
        }
        catch (PlatformException e)
        {
            // Iterates over a copy because a callback may register or unregister callbacks while
            // it runs, which would break a loop over the list itself.
            foreach (var cb in _callbacks.ToArray()) cb.OnLeaderboardResult(e.Code, e.Message);
            return;
        }
        LeaderboardPageOpened?.Invoke(leaderboardId, collection);
    }

    public Task<LeaderboardScorePage> LoadScoresAsync(string leaderboardId, string collection, string? nextPageToken, string? periodToken)
    {
        try { return Task.FromResult(LoadPage(leaderboardId, collection, nextPageToken)); }
        catch (PlatformException e) { return Task.FromException<LeaderboardScorePage>(e); }
    }

    private LeaderboardScorePage LoadPage(string leaderboardId, string collection, string? token)
    {
        RequireBoard(leaderboardId);
        var account = RequireAccount();
        RequireCollection(collection);
        // The page token is the row offset as decimal text; null or empty starts at the top.
        int offset = 0;
        if (!string.IsNullOrEmpty(token) && (!int.TryParse(token, out offset) || offset < 0))
            throw new PlatformException(PlatformErrorCodes.InvalidArgument, "invalid page token");

        // Equal scores are ordered by who reached them first and still get different ranks, since
        // the rank is the position after sorting.
        var ranked = ReadBoard(leaderboardId)
            .OrderByDescending(r => r.Score).ThenBy(r => r.Seq)
            .Select((r, i) => new LeaderboardScore(i + 1, r.Score, new LeaderboardUser(r.Name, r.OpenId)))
            .ToList();
        // Nobody here has friends but the player.
        if (collection == "friends") ranked = ranked.Where(s => s.User!.OpenId == account.OpenId).Select(s => s with { Rank = 1 }).ToList();

        // With a size of 0 the next token would repeat the current offset, and a reader following
        // the tokens would never finish.
        int size = Math.Max(1, PageSize);
        var page = ranked.Skip(offset).Take(size).ToList();
        // For 45 rows and a size of 20 the tokens are "20", "40" and then null with the last 5
        // rows. Exactly 40 rows end after the second page, without an empty third one.
        string? next = offset + size < ranked.Count ? (offset + size).ToString() : null;
        return new LeaderboardScorePage(page, next);
    }

    private static void RequireCollection(string collection)
    {
        if (collection is not ("public" or "friends"))
            throw new PlatformException(PlatformErrorCodes.InvalidArgument, "unknown collection");
    }

    private void RequireBoard(string leaderboardId)
    {
        if (!_knownBoards.Contains(leaderboardId ?? ""))
            throw new PlatformException(PlatformErrorCodes.LeaderboardNotFound, "leaderboard not found");
    }

    private PlatformAccount RequireAccount()
    {
        if (!_initialized) throw NotInitialized();
        return CurrentAccount ?? throw new PlatformException(PlatformErrorCodes.NotLoggedIn, "user not logged in");
    }

    private static PlatformException NotInitialized() => new(PlatformErrorCodes.NotInitialized, "the platform is not initialised");

    /// <summary>
    /// The get and clear delegates must address the same property; together they let one method
    /// serve all three faults.
    /// </summary>
    private Exception? TakeFault(Func<LocalPlatformFaults, Exception?> get, Action<LocalPlatformFaults, Exception?> clear)
    {
        var e = get(Faults);
        if (e != null) clear(Faults, null);
        return e;
    }

    private static string NewId(string prefix)
    {
        const string alphabet = "abcdefghijklmnopqrstuvwxyz0123456789";
        return prefix + "_" + RandomNumberGenerator.GetString(alphabet, 26);
    }

    /// <summary>
    /// Uses the highest Seq rather than the row count, because an improved row takes a new number
    /// without adding a row. With rows 1 and 2, improving the first makes it 3; the next must be 4,
    /// where count plus one would repeat 3.
    /// </summary>
    private static long NextSeq(List<BoardRow> board) => board.Count == 0 ? 1 : board.Max(r => r.Seq) + 1;

    // Stored records ----------------------------------------------------------------------------------

    private sealed class AccountRecord
    {
        /// <summary>
        /// Property names are the JSON names in the store; renaming one makes existing records read
        /// back with its default value.
        /// </summary>
        public string Name { get; set; } = "";
        public string OpenId { get; set; } = "";
        public string UnionId { get; set; } = "";
        public static AccountRecord From(PlatformAccount a) => new() { Name = a.DisplayName, OpenId = a.OpenId, UnionId = a.UnionId };
    }

    private sealed class BoardRow
    {
        public string OpenId { get; set; } = "";
        /// <summary>
        /// A copy of the display name for showing; rows are matched to players by OpenId.
        /// </summary>
        public string Name { get; set; } = "";
        public long Score { get; set; }
        public long Seq { get; set; }
    }

    /// <summary>
    /// Records without an open id are dropped, since an empty id stands for "nobody" in
    /// CurrentAccount. They vanish from the store when the next new account is saved.
    /// </summary>
    private List<PlatformAccount> ReadAccounts() =>
        ReadList<AccountRecord>(AccountsKey)
            .Where(r => r.OpenId.Length > 0)
            .Select(r => new PlatformAccount(r.Name, r.OpenId, r.UnionId))
            .ToList();

    private List<BoardRow> ReadBoard(string leaderboardId) => ReadList<BoardRow>(BoardKeyPrefix + leaderboardId);

    private List<T> ReadList<T>(string key)
    {
        var text = _store.GetString(key, "");
        // An unset key is normal on a first run; parsing "" would throw and log a misleading
        // warning.
        if (text.Length == 0) return new List<T>();
        try { return JsonSerializer.Deserialize<List<T>>(text) ?? new List<T>(); }
        catch (JsonException)
        {
            Log.Warning($"Local platform data under '{key}' is unreadable; starting it empty");
            return new List<T>();
        }
    }
}
