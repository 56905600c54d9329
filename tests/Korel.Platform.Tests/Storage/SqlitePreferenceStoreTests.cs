/*
 * Covers the preference stores in two parts: one theory runs the same get, set and delete rules
 * against the SQLite and the in-memory store, and the remaining tests examine what the SQLite
 * store leaves on disk. Reads see a change at once, while the file is written in the background,
 * so a test must dispose the store or call WaitUntilWritten before it judges the file. The damage
 * tests spoil prefs.db while no store is open, then expect a usable empty store, a logged error
 * and the old file under another name.
 */
using Korel.Platform;
using Microsoft.Data.Sqlite;

namespace Korel.Platform.Tests.Storage;

public sealed class SqlitePreferenceStoreTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each case starts with an
    /// empty folder of its own.
    /// </summary>
    private readonly TempFolder _dir = new();

    public void Dispose() => _dir.Dispose();

    /// <summary>
    /// The data holds factories rather than stores because it is static, while the folder belongs
    /// to the test instance.
    /// </summary>
    public static TheoryData<IPreferenceStoreFactory> Stores => new() { new SqliteFactory(), new MemoryFactory() };

    public interface IPreferenceStoreFactory
    {
        IPreferenceStore Create(string folder);
    }

    public sealed class SqliteFactory : IPreferenceStoreFactory
    {
        public IPreferenceStore Create(string folder) => new SqlitePreferenceStore(folder);
        public override string ToString() => "sqlite";
    }

    public sealed class MemoryFactory : IPreferenceStoreFactory
    {
        /// <summary>
        /// The folder is ignored, as this store keeps nothing on disk.
        /// </summary>
        public IPreferenceStore Create(string folder) => new MemoryPreferenceStore();
        public override string ToString() => "memory";
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public void ValuesDefaultsKindsAndDeletes(IPreferenceStoreFactory factory)
    {
        var store = factory.Create(_dir.Path);
        try
        {
            Assert.Equal(0, store.GetInt("absent"));
            Assert.Equal(-1, store.GetInt("absent", -1));
            Assert.Equal("", store.GetString("absent"));
            Assert.False(store.HasKey("absent"));

            // The two ends of the int range show that no number is reserved to mean an absent key.
            store.SetInt("n", int.MinValue);
            store.SetInt("m", int.MaxValue);
            store.SetString("t", "日期 2024-03-07");
            store.SetString("empty", "");
            Assert.Equal(int.MinValue, store.GetInt("n"));
            Assert.Equal(int.MaxValue, store.GetInt("m"));
            Assert.Equal("日期 2024-03-07", store.GetString("t"));
            Assert.True(store.HasKey("empty"));

            // A key read as the other kind gives the default, and a set of the other kind replaces it.
            Assert.Equal(5, store.GetInt("t", 5));
            Assert.Equal("d", store.GetString("n", "d"));
            store.SetString("n", "now text");
            // The default comes back because the text replaced the number; a key holds one kind at
            // a time.
            Assert.Equal(0, store.GetInt("n"));
            Assert.Equal("now text", store.GetString("n"));

            store.DeleteKey("n");
            // Deleting a key that doesn't exist must do nothing rather than throw.
            store.DeleteKey("never there");
            Assert.False(store.HasKey("n"));
            Assert.True(store.HasKey("m"));
            store.DeleteAll();
            Assert.False(store.HasKey("m"));
            Assert.False(store.HasKey("t"));
        }
        finally { (store as IDisposable)?.Dispose(); }
    }

    [Fact]
    public void ReopenedFileHoldsEveryValueAndKeysAreLiteral()
    {
        // Quotes, SQL fragments, wildcards, an empty key, a line break and non-ASCII text each
        // serve as a key and as a value, so text pasted into a statement or matched as a pattern
        // would show.
        string[] nasty =
        {
            "it's", "\"quoted\"", "a'; DROP TABLE prefs; --", "x' OR '1'='1", "%_*", "", "line\nbreak", "ключ", "🙂",
        };
        using (var store = new SqlitePreferenceStore(_dir.Path))
        {
            for (int i = 0; i < nasty.Length; i++)
            {
                store.SetInt(nasty[i], i + 100);
                store.SetString(nasty[i] + "/text", nasty[i]);
            }
            store.SetInt("x' OR '1'='1", 1); // overwrites its own key only
        }
        using (var store = new SqlitePreferenceStore(_dir.Path))
        {
            for (int i = 0; i < nasty.Length; i++)
            {
                // The fourth key was first set to 103 and then overwritten with 1; all others keep
                // their index plus 100.
                int expected = nasty[i] == "x' OR '1'='1" ? 1 : i + 100;
                Assert.Equal(expected, store.GetInt(nasty[i]));
                Assert.Equal(nasty[i], store.GetString(nasty[i] + "/text"));
            }
            Assert.False(store.HasKey("x"));
            store.DeleteKey("%_*");
            Assert.True(store.HasKey("%_*/text"));
        }
        using var raw = new SqliteConnection($"Data Source={Path.Combine(_dir.Path, "prefs.db")}");
        raw.Open();
        using var cmd = raw.CreateCommand();
        cmd.CommandText = "SELECT count(*) FROM prefs";
        // Nine keys with two rows each make 18, less the one deleted: 17. The overwritten key adds
        // no row.
        Assert.Equal(2L * nasty.Length - 1, (long)cmd.ExecuteScalar()!);
        cmd.CommandText = "PRAGMA journal_mode";
        Assert.Equal("wal", cmd.ExecuteScalar());
    }

    [Fact]
    public void SetsReachTheLogInTheBackgroundAndFlushCheckpointsItIntoTheDatabaseFile()
    {
        using var store = new SqlitePreferenceStore(_dir.Path);
        // The values come to 10,000 characters, enough for the database file to grow visibly when
        // the log is moved into it.
        for (int i = 0; i < 50; i++) store.SetString($"k{i}", new string('v', 200));
        Assert.True(store.WaitUntilWritten(TimeSpan.FromSeconds(10)));
        Assert.Equal(0, store.PendingWrites);
        // SQLite keeps its write-ahead log beside the database under the same name with "-wal"
        // added.
        string wal = store.Path + "-wal";
        Assert.True(new FileInfo(wal).Length > 0);
        // Measured after the writes have reached the log but before Flush, so the growth found
        // below comes from the checkpoint.
        long before = new FileInfo(store.Path).Length;
        store.Flush();
        // The test waits again rather than count on the checkpoint being finished when Flush
        // returns.
        Assert.True(store.WaitUntilWritten(TimeSpan.FromSeconds(10)));
        Assert.True(new FileInfo(store.Path).Length > before, "the pages moved into the database file");
        Assert.Equal(new string('v', 200), store.GetString("k49"));
    }

    [Fact]
    public void ChangesLandInTheOrderTheyWereMade()
    {
        // Sets, deletes and a clear made back to back are gathered into few commits; the file ends as memory does.
        using (var store = new SqlitePreferenceStore(_dir.Path))
        {
            store.SetInt("cleared", 1);
            store.SetInt("kept", 1);
            // The clear must fall between its neighbours: applied too early it would leave
            // "cleared" in the file, applied too late it would remove the second "kept".
            store.DeleteAll();
            store.SetInt("kept", 2);
            store.SetString("flip", "text");
            store.SetInt("flip", 3);
            store.SetInt("deleted", 4);
            store.DeleteKey("deleted");
            // The reverse of the pair above: if deletes were applied after the sets of the same
            // commit, "reset" would be lost.
            store.DeleteKey("reset");
            store.SetString("reset", "again");
        }
        using var reopened = new SqlitePreferenceStore(_dir.Path);
        Assert.False(reopened.HasKey("cleared"));
        Assert.False(reopened.HasKey("deleted"));
        Assert.Equal(2, reopened.GetInt("kept"));
        Assert.Equal(3, reopened.GetInt("flip"));
        Assert.Equal("", reopened.GetString("flip"));
        Assert.Equal("again", reopened.GetString("reset"));
    }

    /// <summary>
    /// The three files fail differently: plain text without a header, the correct 16-byte signature
    /// with nothing after it, and 8192 bytes from a formula, which are the same on every run.
    /// </summary>
    public static TheoryData<string, byte[]> CorruptFiles => new()
    {
        { "garbage", System.Text.Encoding.ASCII.GetBytes("this is not a database at all, just text") },
        { "truncated header", System.Text.Encoding.ASCII.GetBytes("SQLite format 3\0") },
        { "random", Enumerable.Range(0, 8192).Select(i => (byte)(i * 37 % 251)).ToArray() },
    };

    [Theory]
    [MemberData(nameof(CorruptFiles))]
    public void UnreadableFileIsMovedAsideAndTheStoreStartsFresh(string label, byte[] content)
    {
        string db = Path.Combine(_dir.Path, "prefs.db");
        File.WriteAllBytes(db, content);
        // Capture has to begin before the store is opened, since opening is what finds the damage.
        using var log = Log.Capture();
        using (var store = new SqlitePreferenceStore(_dir.Path))
        {
            Assert.False(store.HasKey("anything"));
            store.SetInt("after", 3);
            Assert.Equal(3, store.GetInt("after"));
        }
        Assert.NotEmpty(log.Errors);
        // A log file moved along with the database would match the same pattern, so names ending
        // in -wal are left out of the count.
        var aside = Directory.GetFiles(_dir.Path, "prefs.db.corrupt-*").Where(f => !f.EndsWith("-wal")).ToArray();
        Assert.Single(aside);
        Assert.Equal(content, File.ReadAllBytes(aside[0])); // the old bytes are kept, not destroyed
        // The replacement must be a sound file itself, so the value set in it has to survive
        // another opening.
        using var again = new SqlitePreferenceStore(_dir.Path);
        Assert.Equal(3, again.GetInt("after"));
        _ = label;
    }

    [Fact]
    public void DamagedPagesInAValidFileAreDetected()
    {
        string db;
        using (var store = new SqlitePreferenceStore(_dir.Path))
        {
            // The values come to 120,000 characters, about 30 pages of 4096 bytes, so the stretch
            // overwritten below lies well inside the file. Flush moves them out of the log, and
            // the end of the block closes the file.
            for (int i = 0; i < 400; i++) store.SetString($"key {i}", new string((char)('a' + i % 26), 300));
            store.Flush();
            db = store.Path;
        }
        // Overwrite a stretch in the middle of the table's pages, leaving the header intact.
        using (var f = new FileStream(db, FileMode.Open, FileAccess.ReadWrite))
        {
            // The overwritten bytes run from 12288 up to 28672. With the header intact the file
            // still looks like a database, so a check of the signature alone would miss the
            // damage.
            f.Position = 4096 * 3;
            f.Write(Enumerable.Repeat((byte)0xA5, 4096 * 4).ToArray());
        }
        using var log = Log.Capture();
        using var reopened = new SqlitePreferenceStore(_dir.Path);
        reopened.SetInt("fresh", 1);
        Assert.Equal(1, reopened.GetInt("fresh"));
        Assert.NotEmpty(log.Errors);
        Assert.NotEmpty(Directory.GetFiles(_dir.Path, "prefs.db.corrupt-*"));
    }
}
