/*
 * Gives each test a store of its own and an HTTP client to drive a server over it. A test makes a
 * StoreKind, hands its Args to the server at start and then talks through RankClient: Register
 * yields a Player whose token goes into Save, and the calls all end in Send, which returns an
 * Answer. Snapshot and Execute reach the same store over a separate connection, beside the
 * server's. Dispose removes the folder or schema, so declare the kind before the server: using
 * declarations are disposed in reverse order.
 */
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace Korel.RankServer.Tests;

/// <summary>Where a test's server keeps its scores: a fresh SQLite folder or a fresh PostgreSQL schema.</summary>
public abstract class StoreKind : IDisposable
{
    /// <summary>
    /// Command-line arguments that point a server at this store; tests append their own settings
    /// after them.
    /// </summary>
    public abstract string[] Args { get; }
    /// <summary>Every row of every table as text, to show that a refused request changed nothing.</summary>
    public abstract string Snapshot();
    /// <summary>Runs a statement on the store behind the server's back (to break it).</summary>
    public abstract void Execute(string sql);
    public abstract void Dispose();

    /// <summary>
    /// The caller opens the connection first and keeps ownership of it; both stores share this
    /// through the ADO.NET base class.
    /// </summary>
    protected static void Execute(System.Data.Common.DbConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    /// <summary>
    /// Two dumps can be compared as plain strings because tables, rows and columns come in a fixed
    /// order. The list is written by hand, so a new table must be added here before Snapshot can
    /// show changes in it.
    /// </summary>
    protected static string Dump(System.Data.Common.DbConnection c)
    {
        var sb = new StringBuilder();
        foreach (var (table, order) in new[]
        {
            ("players", "openid"), ("login_codes", "code_hash"), ("scores", "game_id, openid"),
            ("period_scores", "game_id, period, period_start, openid"), ("hidden_entries", "game_id, openid"), ("bans", "openid"),
            ("unverified_scores", "game_id, openid"), ("daily_scores", "game_id, day, openid"),
        })
        {
            using var cmd = c.CreateCommand();
            // SQL promises no row order without ORDER BY, so equal data could otherwise give
            // different text. Identifiers cannot be parameters, hence the literals from the list
            // above go into the text.
            cmd.CommandText = $"SELECT * FROM {table} ORDER BY {order}";
            using var r = cmd.ExecuteReader();
            sb.Append(table).Append(':');
            while (r.Read())
            {
                // A byte array would print only its type name, so it is written in hex: 0x0A 0xFF
                // becomes 0AFF. A NULL adds nothing before its comma, so the row a, NULL, 5 reads
                // "a,,5,;".
                for (int i = 0; i < r.FieldCount; i++)
                    sb.Append(r.GetValue(i) is byte[] b ? Convert.ToHexString(b) : r.GetValue(i)).Append(',');
                sb.Append(';');
            }
            sb.AppendLine();
        }
        return sb.ToString();
    }
}

public sealed class SqliteKind : StoreKind
{
    public DirectoryInfo Folder { get; } = Directory.CreateTempSubdirectory("korel-rank-test-");
    public override string[] Args => ["--data-dir", Folder.FullName];

    public override string Snapshot()
    {
        // Read-only mode makes a missing database an error instead of creating an empty one, and
        // without pooling the file handle is released on dispose.
        using var c = new SqliteConnection($"Data Source={Path.Combine(Folder.FullName, SqliteRankStore.FileName)};Mode=ReadOnly;Pooling=False");
        c.Open();
        return Dump(c);
    }

    public override void Execute(string sql)
    {
        // The server may hold the write lock at this moment; the timeout lets the statement retry
        // for up to ten seconds before it fails as busy.
        using var c = new SqliteConnection($"Data Source={Path.Combine(Folder.FullName, SqliteRankStore.FileName)};Pooling=False;Default Timeout=10");
        c.Open();
        Execute(c, sql);
    }

    public override void Dispose()
    {
        // Pooled connections keep the database file open after they are disposed, which on Windows
        // blocks the delete, so the pools are emptied first. A folder that still cannot be deleted
        // is left behind rather than failing the test.
        SqliteConnection.ClearAllPools();
        try { Folder.Delete(recursive: true); } catch (IOException) { }
    }
}

public sealed class PostgresKind : StoreKind
{
    /// <summary>
    /// Kept from construction because Dispose needs the schema's name, not the connection string.
    /// </summary>
    private readonly string _schema;
    public string ConnectionString { get; }

    public PostgresKind() => ConnectionString = PostgresServer.NewSchema(out _schema);

    public override string[] Args => ["--ConnectionStrings:Postgres=" + ConnectionString, "--data-dir", Path.Combine(Path.GetTempPath(), "korel-rank-unused")];

    public override string Snapshot()
    {
        using var c = new NpgsqlConnection(ConnectionString);
        c.Open();
        return Dump(c);
    }

    public override void Execute(string sql)
    {
        using var c = new NpgsqlConnection(ConnectionString);
        c.Open();
        Execute(c, sql);
    }

    public override void Dispose() => PostgresServer.DropSchema(_schema);
}

/// <summary>A registered player: openid and token as the server answered them.</summary>
public sealed record Player(string OpenId, string Token, string JsCode);

/// <summary>A client of a running server with the few calls the tests make.</summary>
public sealed class RankClient(HttpClient http) : IDisposable
{
    /// <summary>
    /// Paths given to Send are resolved against this base address. Dispose closes the HttpClient,
    /// whether made here or passed in.
    /// </summary>
    public RankClient(string baseUrl) : this(new HttpClient { BaseAddress = new Uri(baseUrl) }) { }

    public HttpClient Http { get; } = http;

    /// <summary>
    /// Fails the test at once on any status but 200, so a returned Player has all three values.
    /// </summary>
    public async Task<Player> Register(string name)
    {
        var answer = await Send(HttpMethod.Post, "/backend/user/addUser", JsonSerializer.Serialize(new { name }));
        Assert.Equal(200, answer.Status);
        var root = answer.Json.RootElement;
        return new Player(root.GetProperty("openid").GetString()!, root.GetProperty("token").GetString()!, root.GetProperty("jsCode").GetString()!);
    }

    /// <summary>
    /// Game 4 has its own path; other ids share saveUserScore. This body has no record field at
    /// all, while the overload below writes "record":null when given null. A refusal is returned,
    /// not asserted.
    /// </summary>
    public async Task<Answer> Save(Player p, int gameId, int score) => await Send(HttpMethod.Post,
        $"/backend/rank/{(gameId == 4 ? "saveMuYuScore" : "saveUserScore")}?gameId={gameId}",
        $"{{\"openid\":\"{p.OpenId}\",\"score\":{score}}}", p.Token);

    /// <summary>A save with a run record (base64), on the game's path.</summary>
    public async Task<Answer> Save(Player p, int gameId, int score, string? record) => await Send(HttpMethod.Post,
        $"/backend/rank/{(gameId == 4 ? "saveMuYuScore" : "saveUserScore")}?gameId={gameId}",
        JsonSerializer.Serialize(new { openid = p.OpenId, score, record }), p.Token);

    /// <summary>
    /// The extra text is appended as it stands, so it must begin with "&amp;". Entries keep the
    /// order of the server's answer.
    /// </summary>
    public async Task<(string OpenId, int Score)[]> National(int gameId, string extra = "")
    {
        var answer = await Send(HttpMethod.Get, $"/backend/rank/national?gameId={gameId}{extra}");
        Assert.True(answer.Status == 200, $"{answer.Status} {answer.Text}");
        return answer.Json.RootElement.EnumerateArray()
            .Select(e => (e.GetProperty("openid").GetString()!, e.GetProperty("score").GetInt32())).ToArray();
    }

    /// <summary>Sends <paramref name="body"/> (a text, sent as UTF-8, or raw bytes) and reads the whole answer.</summary>
    public async Task<Answer> Send(HttpMethod method, string path, object? body = null, string? token = null, bool chunked = false,
        string? forwardedFor = null)
    {
        using var request = new HttpRequestMessage(method, path);
        if (forwardedFor != null) request.Headers.Add("X-Forwarded-For", forwardedFor);
        if (body != null)
        {
            // A body that is neither a byte array nor a string fails on this cast.
            var bytes = body as byte[] ?? Encoding.UTF8.GetBytes((string)body);
            request.Content = chunked ? new StreamContent(new MemoryStream(bytes)) : new ByteArrayContent(bytes);
            request.Content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
            // StreamContent can work out the length of a MemoryStream and would announce it; this
            // flag makes the request go out in chunks without a Content-Length.
            if (chunked) request.Headers.TransferEncodingChunked = true;
        }
        if (token != null) request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        using var response = await Http.SendAsync(request);
        var text = await response.Content.ReadAsStringAsync();
        // RetryAfter is null when the header is absent.
        return new Answer((int)response.StatusCode, text, response.Content.Headers.ContentType?.MediaType,
            response.Headers.TryGetValues("Retry-After", out var after) ? after.Single() : null);
    }

    public void Dispose() => Http.Dispose();
}

public sealed record Answer(int Status, string Text, string? MediaType, string? RetryAfter = null)
{
    /// <summary>
    /// Parsed anew on each access, and throws when the body is not JSON; read Text for answers that
    /// may be something else.
    /// </summary>
    public JsonDocument Json => JsonDocument.Parse(Text);
}
