using Npgsql;

namespace Korel.RankServer.Tests;

/// <summary>
/// The PostgreSQL the suite runs against: KOREL_TEST_POSTGRES, else the throwaway cluster that .ci/postgres starts.
/// Each test gets a schema of its own, dropped afterwards.
/// </summary>
internal static class PostgresServer
{
    public static readonly string ConnectionString =
        Environment.GetEnvironmentVariable("KOREL_TEST_POSTGRES") is { Length: > 0 } s ? s : "Host=127.0.0.1;Port=55432;Username=korel;Database=korel";

    private static readonly Lazy<string?> Probe = new(() =>
    {
        try
        {
            using var c = new NpgsqlConnection(new NpgsqlConnectionStringBuilder(ConnectionString) { Timeout = 3 }.ToString());
            c.Open();
            return null;
        }
        catch (Exception e)
        {
            return $"no PostgreSQL server answers at {Describe()} ({e.GetType().Name}: {e.Message}); start one with .ci/postgres start or set KOREL_TEST_POSTGRES";
        }
    });

    /// <summary>Why the PostgreSQL run is skipped, or null when a server answers.</summary>
    public static string? Unavailable => Probe.Value;

    private static string Describe()
    {
        var b = new NpgsqlConnectionStringBuilder(ConnectionString);
        return $"{b.Host}:{b.Port}";
    }

    /// <summary>A new empty schema and the connection string that works in it.</summary>
    public static string NewSchema(out string schema)
    {
        schema = "t_" + Guid.NewGuid().ToString("N");
        using var c = new NpgsqlConnection(ConnectionString);
        c.Open();
        using var cmd = new NpgsqlCommand($"CREATE SCHEMA {schema}", c);
        cmd.ExecuteNonQuery();
        return new NpgsqlConnectionStringBuilder(ConnectionString) { SearchPath = schema }.ToString();
    }

    public static void DropSchema(string schema)
    {
        NpgsqlConnection.ClearAllPools();
        using var c = new NpgsqlConnection(ConnectionString);
        c.Open();
        using var cmd = new NpgsqlCommand($"DROP SCHEMA IF EXISTS {schema} CASCADE", c);
        cmd.ExecuteNonQuery();
    }
}
