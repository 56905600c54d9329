using System.Collections.Concurrent;
using System.Globalization;
using StackExchange.Redis;

namespace Korel.RankServer.Ranking;

/// <summary>
/// The rank index that several server instances share: a Redis sorted set per board. A sorted set orders by a
/// number and then by member bytes, so the number is the negated score (higher first) and the member is the time the
/// score was reached, as 16 hex digits, then the openid: equal scores then order as the store orders them. A hash
/// beside it maps each openid to its member. Every step is a script, so each is atomic and one round trip.
/// The store stays the source of truth: a board whose "ready" key is missing (Redis started empty, or lost its data)
/// is read again from the store, by one instance at a time, while saves go on; scripts merge by the keep rule, so a
/// save that lands during the rebuild is not lost to it.
/// </summary>
internal sealed class RedisRankIndex : IRankIndex
{
    private readonly IConnectionMultiplexer _redis;
    private readonly bool _ownsConnection;
    private readonly IBoardSource _source;
    private readonly string _prefix;
    private readonly ConcurrentDictionary<Board, Lazy<Task>> _rebuilds = new();

    /// <summary>How long an instance waits for another to finish reading a board before it gives up.</summary>
    public TimeSpan RebuildTimeout { get; init; } = TimeSpan.FromMinutes(2);

    private const int LoadBatch = 1000;

    public RedisRankIndex(IConnectionMultiplexer redis, IBoardSource source, string prefix = "korel:rank:", bool ownsConnection = false)
    {
        _redis = redis;
        _source = source;
        _prefix = prefix;
        _ownsConnection = ownsConnection;
    }

    /// <summary>Connects to Redis (a StackExchange.Redis configuration text, e.g. "127.0.0.1:6379").</summary>
    public static async Task<RedisRankIndex> ConnectAsync(string configuration, IBoardSource source, string prefix = "korel:rank:")
    {
        var options = ConfigurationOptions.Parse(configuration);
        options.AbortOnConnectFail = false;
        var redis = await ConnectionMultiplexer.ConnectAsync(options);
        return new RedisRankIndex(redis, source, prefix, ownsConnection: true);
    }

    private IDatabase Db => _redis.GetDatabase();

    private readonly record struct Keys(RedisKey Set, RedisKey Members, RedisKey Ready, RedisKey Loading);

    // One hash tag per board keeps its keys in one slot, as a script needs on a cluster.
    private Keys KeysOf(Board board)
    {
        var tag = _prefix + "{" + Name(board) + "}:";
        return new Keys(tag + "z", tag + "m", tag + "ready", tag + "loading");
    }

    // KEYS[1] the sorted set, KEYS[2] the member map. Replaces a player's row when the rule says so; answers the member kept.
    private const string ApplyFunction = """
        local function apply(z, m, id, score, hex, reached, rule)
          local member = hex .. id
          local old = redis.call('HGET', m, id)
          if old == member then return member end
          if old then
            local oldScore = redis.call('ZSCORE', z, old)
            if oldScore then
              local replace
              if rule == 'b' then replace = tonumber(score) > -tonumber(oldScore)
              else replace = tonumber(reached) > tonumber(string.sub(old, 1, 16), 16) end
              if not replace then return old end
            end
            redis.call('ZREM', z, old)
          end
          redis.call('ZADD', z, -tonumber(score), member)
          redis.call('HSET', m, id, member)
          return member
        end
        """;

    private const string SetScript = ApplyFunction + """

        local member = apply(KEYS[1], KEYS[2], ARGV[1], ARGV[2], ARGV[3], ARGV[4], ARGV[5])
        return {redis.call('EXISTS', KEYS[3]), redis.call('ZRANK', KEYS[1], member)}
        """;

    // ARGV: the rule, then openid, score, hex, reached for each row.
    private const string LoadScript = ApplyFunction + """

        for i = 2, #ARGV, 4 do apply(KEYS[1], KEYS[2], ARGV[i], ARGV[i + 1], ARGV[i + 2], ARGV[i + 3], ARGV[1]) end
        return #ARGV
        """;

    private const string RankScript = """
        local member = redis.call('HGET', KEYS[2], ARGV[1])
        local rank = -1
        if member then rank = redis.call('ZRANK', KEYS[1], member) or -1 end
        return {redis.call('EXISTS', KEYS[3]), rank}
        """;

    private const string AroundScript = """
        local answer = {redis.call('EXISTS', KEYS[3]), -1}
        local member = redis.call('HGET', KEYS[2], ARGV[1])
        if not member then return answer end
        local rank = redis.call('ZRANK', KEYS[1], member)
        if not rank then return answer end
        answer[2] = rank
        local count = tonumber(ARGV[2])
        local from = rank - count
        if from < 0 then from = 0 end
        local rows = redis.call('ZRANGE', KEYS[1], from, rank + count, 'WITHSCORES')
        for i = 1, #rows do answer[i + 2] = rows[i] end
        return answer
        """;

    private const string RangeScript = """
        local answer = {redis.call('EXISTS', KEYS[3])}
        local rows = redis.call('ZRANGE', KEYS[1], ARGV[1], ARGV[2], 'WITHSCORES')
        for i = 1, #rows do answer[i + 1] = rows[i] end
        return answer
        """;

    private const string CountScript = "return {redis.call('EXISTS', KEYS[3]), redis.call('ZCARD', KEYS[1])}";

    private const string RemoveScript = """
        local member = redis.call('HGET', KEYS[2], ARGV[1])
        if not member then return 0 end
        redis.call('ZREM', KEYS[1], member)
        redis.call('HDEL', KEYS[2], ARGV[1])
        return 1
        """;

    // The rank a row would have: added, ranked and taken out again within one script, so no reader ever sees it.
    private const string PlaceOfScript = """
        local member = ARGV[2] .. ARGV[1]
        if redis.call('ZSCORE', KEYS[1], member) then return {redis.call('EXISTS', KEYS[3]), redis.call('ZRANK', KEYS[1], member)} end
        redis.call('ZADD', KEYS[1], -tonumber(ARGV[3]), member)
        local rank = redis.call('ZRANK', KEYS[1], member)
        redis.call('ZREM', KEYS[1], member)
        return {redis.call('EXISTS', KEYS[3]), rank}
        """;

    private const string ReleaseScript = "if redis.call('GET', KEYS[1]) == ARGV[1] then return redis.call('DEL', KEYS[1]) end return 0";

    public async ValueTask<long> SetAsync(Board board, IndexEntry entry, KeepRule rule, CancellationToken ct)
    {
        var k = KeysOf(board);
        var answer = (RedisResult[])(await Db.ScriptEvaluateAsync(SetScript, [k.Set, k.Members, k.Ready],
            [entry.OpenId, entry.Score, Hex(entry.Reached), Math.Max(entry.Reached, 0), rule == KeepRule.Best ? "b" : "l"]))!;
        if ((long)answer[0] == 1) return (long)answer[1] + 1;
        // The row is in; the rest of the board is not yet, so its rank means nothing until the board is read.
        await RebuildAsync(board, ct);
        return await RankAsync(board, entry.OpenId, ct) ?? throw new InvalidOperationException($"a saved row left board {Name(board)}");
    }

    public async ValueTask<bool> RemoveAsync(Board board, string openId, CancellationToken ct)
    {
        var k = KeysOf(board);
        return (long)await Db.ScriptEvaluateAsync(RemoveScript, [k.Set, k.Members], [openId]) == 1;
    }

    public async ValueTask<long?> RankAsync(Board board, string openId, CancellationToken ct)
    {
        var answer = await ReadyAnswer(board, RankScript, [openId], ct);
        long rank = (long)answer[1];
        return rank < 0 ? null : rank + 1;
    }

    public async ValueTask<IReadOnlyList<IndexEntry>> RangeAsync(Board board, long offset, int count, CancellationToken ct)
    {
        if (offset < 0 || count <= 0) return [];
        var answer = await ReadyAnswer(board, RangeScript, [offset, offset + count - 1], ct);
        return Rows(answer, 1);
    }

    public async ValueTask<long> CountAsync(Board board, CancellationToken ct) => (long)(await ReadyAnswer(board, CountScript, [], ct))[1];

    public async ValueTask<Neighbourhood?> AroundAsync(Board board, string openId, int count, CancellationToken ct)
    {
        count = Math.Max(count, 0);
        var answer = await ReadyAnswer(board, AroundScript, [openId, count], ct);
        long rank = (long)answer[1];
        return rank < 0 ? null : MemoryRankIndex.Split(rank, count, Rows(answer, 2));
    }

    public async ValueTask<long> PlaceOfAsync(Board board, IndexEntry entry, CancellationToken ct)
    {
        var answer = await ReadyAnswer(board, PlaceOfScript, [entry.OpenId, Hex(entry.Reached), entry.Score], ct);
        return (long)answer[1] + 1;
    }

    /// <summary>The boards this index has read into Redis (by any instance), so a change can reach each.</summary>
    private RedisKey Registry => _prefix + "boards";

    private async Task<List<Board>> BoardsOf(int? gameId)
    {
        var boards = new List<Board>();
        foreach (var text in await Db.SetMembersAsync(Registry))
            if (TryParse(text.ToString(), out var board) && (gameId == null || board.GameId == gameId)) boards.Add(board);
        return boards;
    }

    /// <summary>A board's name in Redis keys: game, period and first day as numbers ("1:0:0" is game 1 of all time).</summary>
    internal static string Name(Board board) => string.Create(CultureInfo.InvariantCulture, $"{board.GameId}:{(int)board.Period}:{board.StartDay}");

    internal static bool TryParse(string name, out Board board)
    {
        board = default;
        var parts = name.Split(':');
        if (parts.Length != 3
            || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int game)
            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int period) || !Enum.IsDefined((Period)period)
            || !int.TryParse(parts[2], NumberStyles.None, CultureInfo.InvariantCulture, out int start)) return false;
        board = new Board(game, (Period)period, start);
        return true;
    }

    public async ValueTask RemoveEverywhereAsync(int? gameId, string openId, CancellationToken ct)
    {
        foreach (var board in await BoardsOf(gameId)) await RemoveAsync(board, openId, ct);
    }

    public async ValueTask ResetAsync(int? gameId, CancellationToken ct)
    {
        // The ready key goes with the rows: from then on every instance reads the board from the store before answering.
        foreach (var board in await BoardsOf(gameId))
        {
            var k = KeysOf(board);
            await Db.KeyDeleteAsync([k.Ready, k.Set, k.Members]);
        }
    }

    public async ValueTask LoadAsync(Board board, CancellationToken ct)
    {
        if (!await Db.KeyExistsAsync(KeysOf(board).Ready)) await RebuildAsync(board, ct);
    }

    /// <summary>A read script's answer once the board is whole: read again from the store first when it was not.</summary>
    private async Task<RedisResult[]> ReadyAnswer(Board board, string script, RedisValue[] args, CancellationToken ct)
    {
        var k = KeysOf(board);
        RedisKey[] keys = [k.Set, k.Members, k.Ready];
        var answer = (RedisResult[])(await Db.ScriptEvaluateAsync(script, keys, args))!;
        if ((long)answer[0] == 1) return answer;
        await RebuildAsync(board, ct);
        return (RedisResult[])(await Db.ScriptEvaluateAsync(script, keys, args))!;
    }

    private static List<IndexEntry> Rows(RedisResult[] answer, int from)
    {
        var rows = new List<IndexEntry>((answer.Length - from) / 2);
        for (int i = from; i + 1 < answer.Length; i += 2)
        {
            var member = (string)answer[i]!;
            var score = -double.Parse((string)answer[i + 1]!, CultureInfo.InvariantCulture);
            rows.Add(new IndexEntry(member[16..], (int)score, long.Parse(member.AsSpan(0, 16), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture)));
        }
        return rows;
    }

    private static string Hex(long reached) => Math.Max(reached, 0).ToString("x16", CultureInfo.InvariantCulture);

    /// <summary>One rebuild per board per process at a time; across instances the "loading" key lets one read the store.</summary>
    private Task RebuildAsync(Board board, CancellationToken ct)
    {
        var lazy = _rebuilds.GetOrAdd(board, b => new Lazy<Task>(() => RebuildOnceAsync(b)));
        return lazy.Value.WaitAsync(ct).ContinueWith(t =>
        {
            _rebuilds.TryRemove(new KeyValuePair<Board, Lazy<Task>>(board, lazy));
            return t;
        }, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default).Unwrap();
    }

    private async Task RebuildOnceAsync(Board board)
    {
        var k = KeysOf(board);
        var db = Db;
        var owner = Guid.NewGuid().ToString("N");
        var lease = TimeSpan.FromSeconds(30);
        var until = DateTime.UtcNow + RebuildTimeout;
        while (!await db.KeyExistsAsync(k.Ready))
        {
            if (await db.StringSetAsync(k.Loading, owner, lease, When.NotExists))
            {
                try
                {
                    await db.SetAddAsync(Registry, Name(board));
                    await CopyFromStoreAsync(board, k, db, lease);
                    await db.StringSetAsync(k.Ready, "1");
                }
                finally
                {
                    await db.ScriptEvaluateAsync(ReleaseScript, [k.Loading], [owner]);
                }
                return;
            }
            if (DateTime.UtcNow > until) throw new TimeoutException($"board {Name(board)} was not read into Redis within {RebuildTimeout.TotalSeconds:0} s");
            await Task.Delay(50);
        }
    }

    // Rows go in batches, a few in flight at once; each merges as a later row would, so saves that land meanwhile stand.
    private async Task CopyFromStoreAsync(Board board, Keys k, IDatabase db, TimeSpan lease)
    {
        var inFlight = new Queue<Task>();
        var batch = new List<RedisValue>(1 + 4 * LoadBatch) { "l" };
        RedisKey[] keys = [k.Set, k.Members];
        async Task Send()
        {
            inFlight.Enqueue(db.ScriptEvaluateAsync(LoadScript, keys, batch.ToArray()));
            batch.RemoveRange(1, batch.Count - 1);
            _ = db.KeyExpireAsync(k.Loading, lease, flags: CommandFlags.FireAndForget);
            while (inFlight.Count > 8) await inFlight.Dequeue();
        }
        await foreach (var row in _source.ReadBoardAsync(board, CancellationToken.None))
        {
            batch.Add(row.OpenId);
            batch.Add(row.Score);
            batch.Add(Hex(row.Reached));
            batch.Add(Math.Max(row.Reached, 0));
            if (batch.Count > 4 * LoadBatch) await Send();
        }
        if (batch.Count > 1) await Send();
        while (inFlight.Count > 0) await inFlight.Dequeue();
    }

    public async ValueTask DisposeAsync()
    {
        if (_ownsConnection) await _redis.DisposeAsync();
    }
}
