/*
 * Exercises the store through its two facades, SaveStore and Prefs, against a real database file.
 * Most tests follow one path: open a fresh folder, write, close, open again and read, so that the
 * second read has to come from disk. Others check what closing leaves behind, how a value of
 * another kind reads, and where the default folder lies. The facades are static and point at
 * whichever store is open, so nothing may be written before PlayerStorage.Open, and the collection
 * keeps these tests from running beside others.
 */
using System.Numerics;
using Microsoft.Data.Sqlite;
using Trakora.Engine.Storage;

namespace Trakora.Engine.Tests.Storage;

[Collection(StorageCollection.Name)]
public class PlayerStorageTests
{
    // store, key, value: every type each facade offers, with the values most likely to break
    // a text round trip (extremes, NaN, negative zero, culture-sensitive decimals, quotes, CJK, emoji).
    public static TheoryData<string, string, object> Values => new()
    {
        { "save", "金币", 0 },
        { "save", "int.min", int.MinValue },
        { "save", "int.max", int.MaxValue },
        { "save", "油量", 1.5f },
        { "save", "float.eps", float.Epsilon },
        { "save", "float.max", float.MaxValue },
        { "save", "float.nan", float.NaN },
        { "save", "float.-0", -0f },
        { "save", "float.-inf", float.NegativeInfinity },
        { "save", "float.third", 1f / 3f },
        { "save", "新手引导", true },
        { "save", "bool.false", false },
        { "save", "昵称", "老司机 🚚" },
        { "save", "string.empty", "" },
        { "save", "string.sql", "x'); DROP TABLE save; --" },
        { "save", "string.lines", "第一行\n第二行\r\n\t\"引号\"" },
        { "save", "位置", new Vector3(1234.5f, -0.001f, 9.75e6f) },
        { "save", "🚚 key with emoji", 7 },
        { "save", "", "empty key" },
        { "prefs", "挡位", 2 },
        { "prefs", "灵敏度", 0.1f },
        { "prefs", "最后登录", "2026-12-26 08:00:00" },
        { "prefs", "pref.'quote", -12 },
    };

    /// <summary>
    /// Writes under one culture and reads under another, with a close between them, so neither
    /// memory nor the current culture can carry the value across.
    /// </summary>
    [Theory]
    [MemberData(nameof(Values))]
    public void Every_type_round_trips_through_the_database_across_cultures(string store, string key, object value)
    {
        using var dir = new TempDataDir();
        CultureScope.Run("de-DE", () =>
        {
            PlayerStorage.Open(dir.Path);
            Write(store, key, value);
            PlayerStorage.Close();
        });
        CultureScope.Run("fr-FR", () =>
        {
            PlayerStorage.Open(dir.Path);
            var read = Read(store, key, value);
            // Compares bits because ordinary equality is too lenient: -0f equals 0f, yet their
            // bits are 0x80000000 and 0. It also pins the exact NaN pattern.
            if (value is float f) Assert.Equal(BitConverter.SingleToInt32Bits(f), BitConverter.SingleToInt32Bits((float)read));
            else Assert.Equal(value, read);
            // Confirms that the key itself survived, including the empty one and those with quotes
            // or emoji.
            Assert.True(store == "save" ? SaveStore.HasKey(key) : Prefs.HasKey(key));
        });
    }

    /// <summary>
    /// Picks the setter from the value's runtime type. Prefs are handled for int, float and string
    /// only; a row with any other type throws, so a mistake in the table cannot pass silently.
    /// </summary>
    private static void Write(string store, string key, object value)
    {
        if (store == "prefs")
        {
            switch (value)
            {
                case int i: Prefs.SetInt(key, i); break;
                case float f: Prefs.SetFloat(key, f); break;
                case string s: Prefs.SetString(key, s); break;
                default: throw new ArgumentException("no such pref type");
            }
            return;
        }
        switch (value)
        {
            case int i: SaveStore.SetInt(key, i); break;
            case float f: SaveStore.SetFloat(key, f); break;
            case bool b: SaveStore.SetBool(key, b); break;
            case string s: SaveStore.SetString(key, s); break;
            case Vector3 v: SaveStore.SetVector3(key, v); break;
            default: throw new ArgumentException("no such save type");
        }
    }

    /// <summary>
    /// Picks the getter from the type of the expected value. The defaults are values that no row
    /// stores, and for a bool the opposite of the expected one, so a lost key fails the comparison
    /// instead of matching by luck. Each arm boxes its own type, so an int comes back as an int.
    /// </summary>
    private static object Read(string store, string key, object like) => store == "prefs"
        ? like switch
        {
            int => Prefs.GetInt(key, 424242),
            float => Prefs.GetFloat(key, 424242f),
            _ => Prefs.GetString(key, "<missing>"),
        }
        : like switch
        {
            int => SaveStore.GetInt(key, 424242),
            float => SaveStore.GetFloat(key, 424242f),
            bool b => SaveStore.GetBool(key, !b),
            Vector3 => SaveStore.GetVector3(key, new Vector3(-1)),
            _ => SaveStore.GetString(key, "<missing>"),
        };

    /// <summary>
    /// Uses one key in both stores, so clearing the prefs must leave the save's value of 1 alone.
    /// The checks come after a reopen, which shows that deletes and the clear reached the file as
    /// well.
    /// </summary>
    [Fact]
    public void The_two_stores_are_separate_and_overwrite_delete_and_clear_persist()
    {
        using var dir = new TempDataDir();
        PlayerStorage.Open(dir.Path);
        SaveStore.SetInt("共用", 1);
        Prefs.SetInt("共用", 2);
        SaveStore.SetInt("金币", 10);
        SaveStore.SetString("金币", "改成文本");   // a new type replaces the old entry
        SaveStore.SetInt("删掉", 5);
        // Delete reports whether there was something to remove: true the first time, false once
        // the key is gone.
        Assert.True(SaveStore.Backend.Delete("删掉"));
        Assert.False(SaveStore.Backend.Delete("删掉"));
        Prefs.SetString("p1", "x");
        Prefs.DeleteAll();
        PlayerStorage.Close();

        PlayerStorage.Open(dir.Path);
        Assert.Equal(1, SaveStore.GetInt("共用"));
        Assert.False(Prefs.HasKey("共用"));
        Assert.Equal("改成文本", SaveStore.GetString("金币"));
        // The key now holds text, so the int getter returns the given default of 77 and not the
        // earlier 10.
        Assert.Equal(77, SaveStore.GetInt("金币", 77));
        Assert.False(SaveStore.HasKey("删掉"));
        // Keys come back in ordinal order, so the expected names are sorted the same way.
        Assert.Equal(new[] { "共用", "金币" }.OrderBy(k => k, StringComparer.Ordinal), SaveStore.Backend.Keys());
        Assert.Empty(Prefs.Backend.Keys());
    }

    /// <summary>
    /// While a store is open, the facade's backend is the database's own object. Closing swaps in
    /// memory backends that do not know the old keys, and a reference kept to the closed store
    /// throws on a write instead of losing it quietly.
    /// </summary>
    [Fact]
    public void Closing_hands_the_facades_back_to_memory_and_leaves_one_file()
    {
        using var dir = new TempDataDir();
        var db = PlayerStorage.Open(dir.Path);
        Assert.Same(db.Save, SaveStore.Backend);
        Assert.Equal(dir.Path, PlayerStorage.DataDir);
        SaveStore.SetInt("k", 1);
        PlayerStorage.Close();
        Assert.IsType<MemoryStoreBackend>(SaveStore.Backend);
        Assert.IsType<MemoryStoreBackend>(Prefs.Backend);
        Assert.False(SaveStore.HasKey("k"));
        Assert.Throws<ObjectDisposedException>(() => db.Save.Set("k", "int", "2"));
        Assert.True(File.Exists(dir.DbPath));
        // Either outcome is fine for the write-ahead log: no file, or an empty one. Leftover
        // content would mean that the main file alone is incomplete.
        Assert.False(File.Exists(dir.DbPath + "-wal") && new FileInfo(dir.DbPath + "-wal").Length > 0);
    }

    [Fact]
    public void A_closed_store_is_one_file_that_can_be_moved_and_reopened_also_while_another_program_has_it_open()
    {
        using var dir = new TempDataDir();
        using var moved = new TempDataDir();
        PlayerStorage.Open(dir.Path);
        SaveStore.SetString("任务", "石家庄");
        Prefs.SetInt("挡位", 1);
        PlayerStorage.Close();
        // With no companion files left, moving this single file moves the whole store.
        Assert.Equal(new[] { PlayerStorage.FileName }, Directory.GetFiles(dir.Path).Select(Path.GetFileName));
        File.Move(dir.DbPath, moved.DbPath);
        PlayerStorage.Open(moved.Path);
        Assert.Equal("石家庄", SaveStore.GetString("任务"));

        // a backup tool keeps the file open: closing must still fold the log into the main file
        using (var other = new SqliteConnection($"Data Source={moved.DbPath};Pooling=False"))
        {
            other.Open();
            // SQLite touches the file lazily, so a real query is needed before the second
            // connection counts as a user of the database.
            using (var read = other.CreateCommand()) { read.CommandText = "SELECT count(*) FROM save;"; read.ExecuteScalar(); }
            SaveStore.SetString("任务", "保定");
            for (int i = 0; i < 50; i++) Prefs.SetInt("计数" + i, i);
            PlayerStorage.Close();
            // SQLite removes the log when the last connection closes. Here another one is still
            // open, so the file remains and must have been emptied into the main file.
            Assert.Equal(0, new FileInfo(moved.DbPath + "-wal").Length);
            // The target path is free because the file was moved away above. If the close had left
            // changes in the log, this copy would lack them and the reads below would fail.
            File.Copy(moved.DbPath, dir.DbPath);   // the main file alone
        }
        PlayerStorage.Open(dir.Path);
        Assert.Equal("保定", SaveStore.GetString("任务"));
        Assert.Equal(49, Prefs.GetInt("计数49", -1));
    }

    /// <summary>A value is read only as the kind it was written as: another kind reads as the default.</summary>
    public static TheoryData<string, Action, Func<object>, object> OtherKinds => new()
    {
        { "text \"5\" as int", () => SaveStore.SetString("k", "5"), () => SaveStore.GetInt("k", -1), -1 },
        { "float as int", () => SaveStore.SetFloat("k", 2f), () => SaveStore.GetInt("k", -1), -1 },
        { "int 1 as bool", () => SaveStore.SetInt("k", 1), () => SaveStore.GetBool("k", false), false },
        { "text as float", () => SaveStore.SetString("k", "1.5"), () => SaveStore.GetFloat("k", -1f), -1f },
        { "bool as text", () => SaveStore.SetBool("k", true), () => SaveStore.GetString("k", "无"), "无" },
        { "text as vector", () => SaveStore.SetString("k", "1,2,3"), () => SaveStore.GetVector3("k", Vector3.One), Vector3.One },
        { "prefs text as int", () => Prefs.SetString("k", "5"), () => Prefs.GetInt("k", -1), -1 },
        { "prefs int as float", () => Prefs.SetInt("k", 3), () => Prefs.GetFloat("k", -1f), -1f },
        { "prefs float as text", () => Prefs.SetFloat("k", 3f), () => Prefs.GetString("k", "无"), "无" },
    };

    /// <summary>
    /// The rows hold delegates, so their writes run only after this test has opened its own store.
    /// Each default differs from what a conversion would give: text "5" read as an int must yield
    /// -1, not 5, and int 1 read as a bool must yield false, not true.
    /// </summary>
    [Theory]
    [MemberData(nameof(OtherKinds))]
    public void A_key_of_another_kind_reads_as_the_default(string name, Action write, Func<object> read, object expected)
    {
        using var dir = new TempDataDir();
        PlayerStorage.Open(dir.Path);
        write();
        // Equals on the boxed values compares type as well as value, so -1 and -1f would not
        // match.
        Assert.True(expected.Equals(read()), name);
    }

    [Theory]
    [InlineData("/xdg/data", "/home/p", "/xdg/data/trakora")]
    [InlineData("", "/home/p", "/home/p/.local/share/trakora")]
    [InlineData("relative/dir", "/home/p", "/home/p/.local/share/trakora")] // a relative XDG_DATA_HOME is ignored
    public void The_default_data_folder_follows_XDG(string xdg, string home, string expected)
    {
        // Environment variables belong to the whole process, so the old values are kept and put
        // back even when the assertion fails. A variable that was unset gives null here, and
        // setting null removes it again.
        var oldXdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var oldHome = Environment.GetEnvironmentVariable("HOME");
        try
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", xdg);
            Environment.SetEnvironmentVariable("HOME", home);
            Assert.Equal(expected, PlayerStorage.DefaultDataDir());
        }
        finally
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", oldXdg);
            Environment.SetEnvironmentVariable("HOME", oldHome);
        }
    }
}
