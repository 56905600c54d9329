/*
 * Opens SqlitePreferenceStore on disks and files in a bad state: a folder where the file should
 * be, foreign tables, a lock, a folder that cannot be written, a full disk, a deleted folder. The
 * store answers reads from memory and writes in the background, so tests wait with
 * WaitUntilWritten or WaitFor before they judge the file. They then open the file again, often
 * through AssertFileHolds, to see what really landed. Captured log entries are checked too: one
 * warning for a state the store can live with, and an error only for a value the file refuses.
 */
using System.Diagnostics;
using Korel.Platform;
using Korel.Tests;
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
        // A file inside makes any change to the folder visible, and also keeps a plain,
        // non-recursive delete from removing it.
        File.WriteAllText(Path.Combine(Db, "keep.txt"), "mine");
        using var log = Log.Capture();
        using (var store = new SqlitePreferenceStore(_dir.Path))
        {
            Assert.True(store.InMemoryOnly);
            store.SetInt("score", 7);
            Assert.Equal(7, store.GetInt("score"));
            store.Flush();
        }
        Assert.Single(log.Warnings, e => e.Message.Contains("nothing will be kept after this run", StringComparison.Ordinal));
        Assert.Empty(log.Errors);
        Assert.Equal("mine", File.ReadAllText(Path.Combine(Db, "keep.txt")));
        Assert.Empty(Directory.GetFiles(_dir.Path, "prefs.db.corrupt-*"));
    }

    [Fact]
    public void Unreadable_values_read_as_absent_with_a_warning_and_the_rest_still_reads()
    {
        // With pooling off, disposing the connection really closes the file, so the store opened
        // below does not meet a handle left over from this set-up.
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
            // The last two rows show the layout: kind 0 reads int_value and kind 1 reads
            // text_value. The others break it: no kind at all, 1099511627776 (2 to the power 40)
            // that does not fit an int, letters that SQLite keeps as text in an INTEGER column,
            // and a text that is NULL.
            cmd.ExecuteNonQuery();
        }
        using var log = Log.Capture();
        using var store = new SqlitePreferenceStore(_dir.Path);
        foreach (var key in new[] { "nullKind", "huge", "textAsInt", "nullText" })
        {
            Assert.False(store.HasKey(key), key);
            // Asking with -1 tells the caller's default apart from a 0 that might have been read
            // from the bad row.
            Assert.Equal(-1, store.GetInt(key, -1));
            Assert.Contains(log.Warnings, w => w.Message.Contains($"'{key}'", StringComparison.Ordinal));
        }
        Assert.Equal(42, store.GetInt("good"));
        Assert.Equal("玩家", store.GetString("name"));
        Assert.False(store.InMemoryOnly);
        // A key with an unreadable value is not blocked; a new value simply takes its place.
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
                // The transaction stays open after this command, so the file remains locked until
                // the COMMIT below.
                lockCmd.CommandText = "BEGIN EXCLUSIVE; INSERT INTO prefs VALUES ('theirs', 0, 9, NULL);";
                lockCmd.ExecuteNonQuery();

                for (int i = 0; i < 20; i++) store.SetInt("during" + i, i);
                Assert.Equal(19, store.GetInt("during19"));
                // Waiting for the warning proves that the writer has run into the lock before it
                // is released; without it the test could pass with no conflict at all.
                Assert.True(WaitFor(() => log.Warnings.Any(w => w.Message.Contains("locked", StringComparison.Ordinal))));
                Assert.True(store.PendingWrites > 0);

                lockCmd.CommandText = "COMMIT";
                lockCmd.ExecuteNonQuery();
            }
            Assert.True(WaitFor(() => store.PendingWrites == 0));
        }
        // The first store is disposed by now, so these values can only come from the file. The
        // other program's row must be there as well.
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
        // SQLite keeps side files such as -wal and -shm next to the database. With them gone, the
        // main file must hold everything the store is to read.
        foreach (var f in Directory.GetFiles(_dir.Path, "prefs.db-*")) File.Delete(f);
        var bytes = File.ReadAllBytes(Db);
        using var readOnly = ReadOnlyView.Of(_dir.Path);
        using var log = Log.Capture();
        using (var store = new SqlitePreferenceStore(readOnly.Path))
        {
            // Memory-only here does not mean empty: the stored 1234 is read first, and only later
            // changes are lost at the end.
            Assert.True(store.InMemoryOnly);
            Assert.Equal(1234, store.GetInt("best"));
            store.SetInt("best", 2000);
            Assert.Equal(2000, store.GetInt("best"));
        }
        Assert.Single(log.Warnings, e => e.Message.Contains("nothing will be kept after this run", StringComparison.Ordinal));
        Assert.Empty(log.Errors);
        // Unchanged bytes and no corrupt- copy show that a file which merely cannot be written was
        // not taken for a damaged one.
        Assert.Equal(bytes, File.ReadAllBytes(Db));
        Assert.Empty(Directory.GetFiles(_dir.Path, "prefs.db.corrupt-*"));
    }

    /// <summary>
    /// A limit for waits that should succeed; it is reached only on failure, so a generous value
    /// costs a passing test nothing.
    /// </summary>
    private static readonly TimeSpan Long = TimeSpan.FromSeconds(10);

    [SmallDiskFact]
    [System.Runtime.Versioning.SupportedOSPlatform("linux")]
    public void Changes_made_while_the_disk_is_full_stay_readable_and_land_once_there_is_room()
    {
        using var disk = new SmallDisk();
        string folder = Path.Combine(disk.Path, "data");
        using var log = Log.Capture();
        using (var store = new SqlitePreferenceStore(folder))
        {
            store.SetInt("best", 1);
            store.SetInt("gone", 1);
            // Both keys must be in the file before the disk fills, so that the later change and
            // the deletion have something on disk to alter.
            Assert.True(store.WaitUntilWritten(Long));
            disk.Fill();
            // Twenty texts of 3000 characters, each of its own letter, so a mix-up of values would
            // show: board7 is 'a' + 7 = 'h'.
            for (int i = 0; i < 20; i++) store.SetString($"board{i}", new string((char)('a' + i), 3000));
            store.SetInt("best", 2);
            store.DeleteKey("gone");
            // Nothing fits: the writer keeps trying and the game reads what it set.
            Assert.False(store.WaitUntilWritten(TimeSpan.FromMilliseconds(600)));
            Assert.True(store.PendingWrites > 0);
            Assert.Equal(2, store.GetInt("best"));
            Assert.Equal(new string('h', 3000), store.GetString("board7"));
            // A third value for a key that already has a write waiting. The file must end with 3,
            // not with the earlier 2.
            store.SetInt("best", 3);

            disk.MakeRoom();
            Assert.True(store.WaitUntilWritten(Long));
            Assert.Equal(0, store.PendingWrites);
        }
        // The writer tried many times during the full spell but may warn of it only once.
        Assert.Single(log.Warnings, w => w.Message.Contains("the disk is full", StringComparison.Ordinal));
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Info && e.Message.Contains("can be written again", StringComparison.Ordinal));
        Assert.Empty(log.Errors);
        // The null for "gone" checks that a deletion made while the disk was full also reaches the
        // file.
        AssertFileHolds(folder, [("best", 3), ("gone", null), .. Enumerable.Range(0, 20).Select(i => ($"board{i}", (object?)new string((char)('a' + i), 3000)))]);
    }

    [SmallDiskTheory]
    [InlineData(true)]
    [InlineData(false)]
    [System.Runtime.Versioning.SupportedOSPlatform("linux")]
    public void A_disk_full_at_start_still_reads_the_file_and_writes_the_changes_once_there_is_room(bool fileThere)
    {
        using var disk = new SmallDisk();
        string folder = Path.Combine(disk.Path, "data");
        if (fileThere)
        {
            // Disposed at the closing brace, before the disk is filled, so its values are already
            // in the file by then.
            using var earlier = new SqlitePreferenceStore(folder);
            earlier.SetInt("best", 1234);
            earlier.SetString("name", "玩家");
        }
        disk.Fill();
        using var log = Log.Capture();
        using (var store = new SqlitePreferenceStore(folder))
        {
            // A full disk is treated as passing, unlike a folder that cannot be written: the store
            // does not fall back to memory only, even when there was no file yet.
            Assert.False(store.InMemoryOnly);
            Assert.Equal(fileThere ? 1234 : 0, store.GetInt("best"));
            Assert.Equal(fileThere ? "玩家" : "", store.GetString("name"));
            store.SetInt("best", 2000);
            store.SetInt("coins", 5);
            Assert.False(store.WaitUntilWritten(TimeSpan.FromMilliseconds(600)));
            disk.MakeRoom();
            Assert.True(store.WaitUntilWritten(Long));
        }
        // Said once, however many tries the writer made while there was no room.
        Assert.Contains("written when there is room", Assert.Single(log.Warnings).Message, StringComparison.Ordinal);
        Assert.Empty(log.Errors);
        AssertFileHolds(folder, ("best", 2000), ("name", fileThere ? "玩家" : null), ("coins", 5));
    }

    [Fact]
    public void A_data_folder_deleted_while_running_is_made_again_holding_every_value()
    {
        string folder = Path.Combine(_dir.Path, "data");
        using var log = Log.Capture();
        using (var store = new SqlitePreferenceStore(folder))
        {
            store.SetInt("best", 1234);
            store.SetString("board", "[2,4,8]");
            // Without this wait the deletion could come before the first write, and the test would
            // not show that values already saved are written again.
            Assert.True(store.WaitUntilWritten(Long));
            Directory.Delete(folder, recursive: true);
            // This one change makes the writer notice the loss. The new file must then hold all
            // three keys, not just this one.
            store.SetInt("coins", 9);
            Assert.True(store.WaitUntilWritten(Long));
            Assert.True(File.Exists(Path.Combine(folder, SqlitePreferenceStore.FileName)));
        }
        Assert.Single(log.Warnings, w => w.Message.Contains("is gone", StringComparison.Ordinal));
        Assert.Empty(log.Errors);
        AssertFileHolds(folder, ("best", 1234), ("board", "[2,4,8]"), ("coins", 9));
    }

    [Fact]
    public void A_value_the_file_refuses_is_kept_in_memory_and_does_not_hold_back_the_others()
    {
        using (var raw = new SqliteConnection($"Data Source={Db};Pooling=False"))
        {
            raw.Open();
            using var cmd = raw.CreateCommand();
            // Someone else's table that refuses long texts.
            cmd.CommandText = "CREATE TABLE prefs (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, int_value INTEGER, " +
                "text_value TEXT CHECK (length(text_value) < 10))";
            // The check allows fewer than 10 characters, so the 27 of the long text fail and "ok"
            // passes. Integers pass too, since SQLite accepts a CHECK whose result is NULL.
            cmd.ExecuteNonQuery();
        }
        using var log = Log.Capture();
        using (var store = new SqlitePreferenceStore(_dir.Path))
        {
            store.SetString("long", "far too long for this table");
            store.SetInt("score", 5);
            // Returns true although "long" was refused: a value the file will not take is dropped
            // from the queue, so it cannot keep later writes waiting.
            Assert.True(store.WaitUntilWritten(Long));
            store.SetString("short", "ok");
            Assert.True(store.WaitUntilWritten(Long));
            Assert.Equal("far too long for this table", store.GetString("long"));
        }
        Assert.Single(log.Errors, e => e.Message.Contains("'long' cannot be written", StringComparison.Ordinal));
        // "long" is absent here although the first store could still read it; it lived only in
        // that store's memory.
        AssertFileHolds(_dir.Path, ("long", null), ("score", 5), ("short", "ok"));
    }

    /// <summary>Opens the folder's file afresh: each key holds its integer or text, or is absent where null.</summary>
    private static void AssertFileHolds(string folder, params (string Key, object? Value)[] expected)
    {
        // Call this after the writing store is disposed, so that the values come from the file.
        // The defaults -1 and "absent" differ from the values expected here, so a missing key
        // fails and is not taken for a match.
        using var store = new SqlitePreferenceStore(folder);
        foreach (var (key, value) in expected)
        {
            switch (value)
            {
                case null: Assert.False(store.HasKey(key), key); break;
                case int i: Assert.Equal(i, store.GetInt(key, -1)); break;
                default: Assert.Equal((string)value, store.GetString(key, "absent")); break;
            }
        }
    }

    /// <summary>
    /// Polls every 20 ms for up to 10 s, for states that the store's background writer reaches in
    /// its own time.
    /// </summary>
    private static bool WaitFor(Func<bool> condition)
    {
        var sw = Stopwatch.StartNew();
        while (sw.Elapsed < TimeSpan.FromSeconds(10))
        {
            if (condition()) return true;
            Thread.Sleep(20);
        }
        // One last look, in case the condition came true during the final sleep.
        return condition();
    }
}
