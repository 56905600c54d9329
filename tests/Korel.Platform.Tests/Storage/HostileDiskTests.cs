using System.Diagnostics;
using Korel.Platform;
using Microsoft.Data.Sqlite;

namespace Korel.Platform.Tests.Storage;

/// <summary>A preference file the program did not leave as it expects: none of these may crash or destroy data.</summary>
public sealed class HostileDiskTests : IDisposable
{
    private readonly TempFolder _dir = new();
    public void Dispose() => _dir.Dispose();

    private string Db => Path.Combine(_dir.Path, SqlitePreferenceStore.FileName);

    [Fact]
    public void A_folder_where_the_file_should_be_runs_the_store_in_memory_and_leaves_the_folder_alone()
    {
        Directory.CreateDirectory(Db);
        File.WriteAllText(Path.Combine(Db, "keep.txt"), "mine");
        using var log = Log.Capture();
        using (var store = new SqlitePreferenceStore(_dir.Path))
        {
            Assert.True(store.InMemoryOnly);
            store.SetInt("score", 7);
            Assert.Equal(7, store.GetInt("score"));
            store.Flush();
        }
        Assert.Single(log.Errors, e => e.Message.Contains("in memory", StringComparison.Ordinal));
        Assert.Equal("mine", File.ReadAllText(Path.Combine(Db, "keep.txt")));
        Assert.Empty(Directory.GetFiles(_dir.Path, "prefs.db.corrupt-*"));
    }

    [Fact]
    public void Unreadable_values_read_as_absent_with_a_warning_and_the_rest_still_reads()
    {
        using (var raw = new SqliteConnection($"Data Source={Db};Pooling=False"))
        {
            raw.Open();
            using var cmd = raw.CreateCommand();
            // A table without the constraints this program creates, holding what it would never write.
            cmd.CommandText = "CREATE TABLE prefs (key TEXT PRIMARY KEY, kind INTEGER, int_value INTEGER, text_value TEXT);" +
                "INSERT INTO prefs VALUES ('nullKind', NULL, 5, NULL);" +
                "INSERT INTO prefs VALUES ('huge', 0, 1099511627776, NULL);" +
                "INSERT INTO prefs VALUES ('textAsInt', 0, 'abc', NULL);" +
                "INSERT INTO prefs VALUES ('nullText', 1, NULL, NULL);" +
                "INSERT INTO prefs VALUES ('good', 0, 42, NULL);" +
                "INSERT INTO prefs VALUES ('name', 1, NULL, '玩家');";
            cmd.ExecuteNonQuery();
        }
        using var log = Log.Capture();
        using var store = new SqlitePreferenceStore(_dir.Path);
        foreach (var key in new[] { "nullKind", "huge", "textAsInt", "nullText" })
        {
            Assert.False(store.HasKey(key), key);
            Assert.Equal(-1, store.GetInt(key, -1));
            Assert.Contains(log.Warnings, w => w.Message.Contains($"'{key}'", StringComparison.Ordinal));
        }
        Assert.Equal(42, store.GetInt("good"));
        Assert.Equal("玩家", store.GetString("name"));
        Assert.False(store.InMemoryOnly);
        store.SetInt("huge", 3);
        Assert.Equal(3, store.GetInt("huge"));
    }

    [Fact]
    public void Writes_made_while_another_program_locks_the_file_are_kept_and_land_once_it_lets_go()
    {
        using var log = Log.Capture();
        using (var store = new SqlitePreferenceStore(_dir.Path))
        {
            store.SetInt("before", 1);
            using (var other = new SqliteConnection($"Data Source={Db};Pooling=False"))
            {
                other.Open();
                using var lockCmd = other.CreateCommand();
                lockCmd.CommandText = "BEGIN EXCLUSIVE; INSERT INTO prefs VALUES ('theirs', 0, 9, NULL);";
                lockCmd.ExecuteNonQuery();

                for (int i = 0; i < 20; i++) store.SetInt("during" + i, i);
                Assert.Equal(19, store.GetInt("during19"));
                Assert.True(WaitFor(() => log.Warnings.Any(w => w.Message.Contains("locked", StringComparison.Ordinal))));
                Assert.True(store.PendingWrites > 0);

                lockCmd.CommandText = "COMMIT";
                lockCmd.ExecuteNonQuery();
            }
            Assert.True(WaitFor(() => store.PendingWrites == 0));
        }
        using var reopened = new SqlitePreferenceStore(_dir.Path);
        Assert.Equal(1, reopened.GetInt("before"));
        Assert.Equal(9, reopened.GetInt("theirs"));
        for (int i = 0; i < 20; i++) Assert.Equal(i, reopened.GetInt("during" + i));
        Assert.Empty(log.Errors);
    }

    [Fact]
    [System.Runtime.Versioning.SupportedOSPlatform("linux")]
    public void A_valid_file_in_a_folder_that_cannot_be_written_is_read_and_never_moved_aside()
    {
        using (var store = new SqlitePreferenceStore(_dir.Path))
        {
            store.SetInt("best", 1234);
            store.Flush();
        }
        foreach (var f in Directory.GetFiles(_dir.Path, "prefs.db-*")) File.Delete(f);
        var bytes = File.ReadAllBytes(Db);
        using var readOnly = ReadOnlyView.Of(_dir.Path);
        using var log = Log.Capture();
        using (var store = new SqlitePreferenceStore(readOnly.Path))
        {
            Assert.True(store.InMemoryOnly);
            Assert.Equal(1234, store.GetInt("best"));
            store.SetInt("best", 2000);
            Assert.Equal(2000, store.GetInt("best"));
        }
        Assert.Single(log.Errors, e => e.Message.Contains("in memory", StringComparison.Ordinal));
        Assert.Equal(bytes, File.ReadAllBytes(Db));
        Assert.Empty(Directory.GetFiles(_dir.Path, "prefs.db.corrupt-*"));
    }

    private static bool WaitFor(Func<bool> condition)
    {
        var sw = Stopwatch.StartNew();
        while (sw.Elapsed < TimeSpan.FromSeconds(10))
        {
            if (condition()) return true;
            Thread.Sleep(20);
        }
        return condition();
    }

    /// <summary>The folder seen read-only: a read-only bind mount as root (who ignores modes), else a mode change.</summary>
    [System.Runtime.Versioning.SupportedOSPlatform("linux")]
    private sealed class ReadOnlyView : IDisposable
    {
        public string Path { get; }
        private readonly string _source;
        private readonly bool _mounted;

        private ReadOnlyView(string path, string source, bool mounted)
        {
            Path = path;
            _source = source;
            _mounted = mounted;
        }

        public static ReadOnlyView Of(string folder)
        {
            if (Environment.UserName != "root")
            {
                File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserExecute);
                return new ReadOnlyView(folder, folder, false);
            }
            string view = folder + "-ro";
            Directory.CreateDirectory(view);
            if (Run("mount", "--bind", folder, view) != 0 || Run("mount", "-o", "remount,bind,ro", view) != 0)
            {
                Run("umount", view);
                throw new InvalidOperationException("this test needs a read-only bind mount (root) or a non-root user");
            }
            return new ReadOnlyView(view, folder, true);
        }

        private static int Run(string file, params string[] args)
        {
            var info = new ProcessStartInfo(file) { RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in args) info.ArgumentList.Add(a);
            using var p = Process.Start(info)!;
            p.WaitForExit();
            return p.ExitCode;
        }

        public void Dispose()
        {
            if (_mounted)
            {
                Run("umount", Path);
                Directory.Delete(Path);
            }
            else File.SetUnixFileMode(_source, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
    }
}
