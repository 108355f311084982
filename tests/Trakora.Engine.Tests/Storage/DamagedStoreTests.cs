/*
 * Checks what opening does with a file that is not a usable store: it is moved aside unchanged,
 * and an empty store takes its place. The first test builds the bad bytes with the helpers below,
 * from a real store cut or overwritten or from a foreign SQLite schema. The other two freeze
 * PlayerStorage.UtcNow to force a clash of the time-stamped names that moved files get. Storage
 * and its clock are process-wide, so each test uses its own folder and puts the clock back.
 */
using Microsoft.Data.Sqlite;
using Trakora.Engine.Storage;

namespace Trakora.Engine.Tests.Storage;

[Collection(StorageCollection.Name)]
public class DamagedStoreTests
{
    /// <summary>
    /// The first four entries name byte patterns that the test builds. Any other entry is SQL, run
    /// to make a healthy SQLite file whose tables do not fit.
    /// </summary>
    public static TheoryData<string> Damage => new()
    {
        "garbage", "text", "truncated", "damaged page",
        // tables that are not this game's store
        "CREATE TABLE save (key TEXT NOT NULL PRIMARY KEY, kind TEXT NOT NULL) WITHOUT ROWID;",                       // a missing column
        "CREATE TABLE save (key TEXT NOT NULL PRIMARY KEY, kind TEXT, value TEXT); INSERT INTO save VALUES ('金币', 'int', NULL);", // NULL values
        "CREATE TABLE save (key TEXT NOT NULL, kind TEXT NOT NULL, value TEXT NOT NULL);",                            // no primary key
        "CREATE TABLE prefs (key TEXT NOT NULL PRIMARY KEY, kind TEXT NOT NULL, value TEXT NOT NULL, extra INTEGER);", // a column too many
        "CREATE TABLE x (a); CREATE VIEW save AS SELECT a AS key, a AS kind, a AS value FROM x;",                        // a view in its place
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_file_that_is_not_a_usable_store_is_moved_aside_and_a_fresh_store_starts(string damage)
    {
        using var dir = new TempDataDir();
        byte[] bad = damage switch
        {
            "garbage" => Enumerable.Range(0, 8192).Select(i => (byte)(i * 131 + 7)).ToArray(),
            "text" => "金币=100\n这不是数据库\n"u8.ToArray(),
            "truncated" => Truncated(FullDatabase(dir)),
            "damaged page" => DamagedPage(FullDatabase(dir)),
            _ => ForeignDatabase(dir, damage),
        };
        File.WriteAllBytes(dir.DbPath, bad);
        using var log = Log.Capture();
        PlayerStorage.Open(dir.Path);

        var aside = PlayerStorage.LastMovedAside;
        Assert.NotNull(aside);
        // Byte equality shows that the attempt to open the file changed nothing in it, so a
        // player's data could still be recovered from it.
        Assert.Equal(bad, File.ReadAllBytes(aside));
        Assert.Contains(log.Entries, w => w.Level == LogLevel.Warning && w.Message.Contains(aside) && w.Message.Contains(dir.DbPath));
        Assert.Empty(SaveStore.Backend.Keys());
        SaveStore.SetString("新档", "好");
        Prefs.SetInt("挡位", 1);
        // Closing and reopening proves that the two values reached the new file and were not just
        // held in memory.
        PlayerStorage.Close();
        PlayerStorage.Open(dir.Path);
        Assert.Equal("好", SaveStore.GetString("新档"));
        Assert.Equal(1, Prefs.GetInt("挡位"));
    }

    /// <summary>
    /// Fills a store with 400 values of 200 characters, three UTF-8 bytes each: about 240,000
    /// bytes, or over 58 pages of 4096, well above the 20 that DamagedPage asks for. The file is
    /// read only after Close, when the main file holds everything, and then deleted so that the
    /// test can put its damaged version there.
    /// </summary>
    private static byte[] FullDatabase(TempDataDir dir)
    {
        PlayerStorage.Open(dir.Path);
        for (int i = 0; i < 400; i++) SaveStore.SetString("记录" + i, new string('路', 200));
        PlayerStorage.Close();
        var full = File.ReadAllBytes(dir.DbPath);
        File.Delete(dir.DbPath);
        return full;
    }

    /// <summary>
    /// Keeps the header but drops the second half, so the pages that the header and tree refer to
    /// are missing.
    /// </summary>
    private static byte[] Truncated(byte[] full) => full[..(full.Length / 2)];

    /// <summary>The header stays good (the file opens); one page of rows in the middle is overwritten.</summary>
    private static byte[] DamagedPage(byte[] full)
    {
        const int page = 4096;
        Assert.True(full.Length > 20 * page);
        var bad = (byte[])full.Clone();
        // Overwrites bytes 40960 to 45055, one whole page far behind the header. Opening the file
        // is not enough to notice this; its contents have to be checked.
        for (int i = 10 * page; i < 11 * page; i++) bad[i] = (byte)(i * 7 + 3);
        return bad;
    }

    /// <summary>
    /// Runs the SQL in a side file, so the store's own path stays free. Pooling is off so that
    /// disposing the connection really closes the file before it is read and deleted.
    /// </summary>
    private static byte[] ForeignDatabase(TempDataDir dir, string sql)
    {
        var path = Path.Combine(dir.Path, "foreign.db");
        using (var c = new SqliteConnection($"Data Source={path};Pooling=False"))
        {
            c.Open();
            using var cmd = c.CreateCommand();
            cmd.CommandText = sql;
            cmd.ExecuteNonQuery();
        }
        var bytes = File.ReadAllBytes(path);
        File.Delete(path);
        return bytes;
    }

    /// <summary>
    /// The companions of a damaged file go aside with it, as they were (SQLite itself removes a log it cannot use), and a
    /// second damaged file in the same second gets a name of its own. Rows: which companions each of the two damaged files
    /// carries.
    /// </summary>
    [Theory]
    [InlineData(new[] { "-wal", "-shm", "-journal" }, new[] { "-wal", "-shm", "-journal" })]
    [InlineData(new string[0], new[] { "-wal" })]
    [InlineData(new[] { "-journal" }, new string[0])]
    public void Companions_go_aside_with_a_damaged_file_and_two_in_one_second_get_names_of_their_own(string[] first, string[] second)
    {
        using var dir = new TempDataDir();
        var oldNow = PlayerStorage.UtcNow;
        // With the clock frozen, both files ask for the same time-stamped name, so the second one
        // has to find another.
        PlayerStorage.UtcNow = () => new DateTime(2026, 5, 1, 8, 0, 0, DateTimeKind.Utc);
        try
        {
            var asides = new List<string>();
            foreach (var (companions, mark) in new[] { (first, (byte)1), (second, (byte)2) })
            {
                // The mark, 1 or 2, fills the file and frames its companions, so a mix-up between
                // the two rounds shows in the bytes.
                File.WriteAllBytes(dir.DbPath, Enumerable.Repeat(mark, 4096).ToArray());
                foreach (var c in companions) File.WriteAllBytes(dir.DbPath + c, [mark, 9, 9, mark]);
                PlayerStorage.Open(dir.Path);
                SaveStore.SetInt("新档", mark);
                PlayerStorage.Close();
                var aside = PlayerStorage.LastMovedAside!;
                asides.Add(aside);
                Assert.Equal(Enumerable.Repeat(mark, 4096), File.ReadAllBytes(aside));
                foreach (var c in companions) Assert.Equal(new byte[] { mark, 9, 9, mark }, File.ReadAllBytes(aside + c));
                // the fresh store got no stale log and keeps what was written to it
                PlayerStorage.Open(dir.Path);
                Assert.Equal(mark, SaveStore.GetInt("新档"));
                PlayerStorage.Close();
                // Removes the fresh store, so the next round starts with only its own damaged file
                // and companions beside those already moved aside.
                File.Delete(dir.DbPath);
            }
            Assert.NotEqual(asides[0], asides[1]);
            Assert.Equal(Enumerable.Repeat((byte)1, 4096), File.ReadAllBytes(asides[0]));   // the first is kept
        }
        finally { PlayerStorage.UtcNow = oldNow; }
    }

    /// <summary>
    /// Taking that name would pair the new file with a log that belongs to another database, or
    /// overwrite the log. The name counts as used even though only its "-wal" exists.
    /// </summary>
    [Fact]
    public void A_name_whose_log_alone_is_left_is_not_taken_for_the_next_damaged_file()
    {
        using var dir = new TempDataDir();
        var oldNow = PlayerStorage.UtcNow;
        PlayerStorage.UtcNow = () => new DateTime(2026, 5, 1, 8, 0, 0, DateTimeKind.Utc);
        try
        {
            // Spells out the name that the frozen clock leads to: 2026-05-01 08:00:00 UTC becomes
            // 20260501T080000Z.
            var taken = dir.DbPath + ".bad-20260501T080000Z";
            File.WriteAllBytes(taken + "-wal", [7, 7]);    // someone removed the moved file but not its log
            File.WriteAllBytes(dir.DbPath, new byte[4096]);
            PlayerStorage.Open(dir.Path);
            Assert.NotEqual(taken, PlayerStorage.LastMovedAside);
            Assert.Equal(new byte[] { 7, 7 }, File.ReadAllBytes(taken + "-wal"));
        }
        finally { PlayerStorage.UtcNow = oldNow; }
    }
}
