using Microsoft.Data.Sqlite;
using Trakora.Engine.Storage;

namespace Trakora.Engine.Tests.Storage;

/// <summary>Entries set together reach the file together or not at all (a purchase: the price and the goods).</summary>
[Collection(StorageCollection.Name)]
public class StoreTogetherTests
{
    /// <summary>The save table's rows as the file holds them, read by another connection.</summary>
    private static Dictionary<string, string> OnFile(TempDataDir dir)
    {
        using var c = new SqliteConnection($"Data Source={dir.DbPath};Pooling=False;Mode=ReadOnly");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT key, value FROM save;";
        using var r = cmd.ExecuteReader();
        var rows = new Dictionary<string, string>();
        while (r.Read()) rows[r.GetString(0)] = r.GetString(1);
        return rows;
    }

    [Fact]
    public void Entries_set_together_are_on_the_file_together_and_survive_a_reopen()
    {
        using var dir = new TempDataDir();
        PlayerStorage.Open(dir.Path);
        SaveStore.SetFloat("钞票", 500f);
        SaveStore.SetTogether(StoreEntry.Float("钞票", 200f), StoreEntry.Bool("已购卡车", true), StoreEntry.Int("次数", 3));
        Assert.Equal(new Dictionary<string, string> { ["钞票"] = "200", ["已购卡车"] = "1", ["次数"] = "3" }, OnFile(dir));
        PlayerStorage.Close();
        PlayerStorage.Open(dir.Path);
        Assert.Equal(200f, SaveStore.GetFloat("钞票", -1f));
        Assert.True(SaveStore.GetBool("已购卡车"));
    }

    [Fact]
    public void A_refused_entry_keeps_all_of_them_off_the_file_with_later_values_of_their_keys_until_they_can_go_together()
    {
        using var dir = new TempDataDir();
        var db = PlayerStorage.Open(dir.Path);
        double now = 100;
        db.Clock = () => now;
        SaveStore.SetFloat("钞票", 500f);
        StoreDatabase.Faults = (_, key) => key == "已购卡车" ? 10 : null;   // the disk fails on the goods
        try
        {
            SaveStore.SetTogether(StoreEntry.Float("钞票", 200f), StoreEntry.Bool("已购卡车", true));
            // The game plays on from memory; the file still holds the old balance and no goods.
            Assert.Equal(200f, SaveStore.GetFloat("钞票", -1f));
            Assert.True(SaveStore.GetBool("已购卡车"));
            Assert.Equal(new Dictionary<string, string> { ["钞票"] = "500" }, OnFile(dir));
            // A later change of the balance waits with the goods: never a balance without them.
            SaveStore.SetFloat("钞票", 260f);
            now += 10;
            db.RetryPending();
            Assert.Equal(new Dictionary<string, string> { ["钞票"] = "500" }, OnFile(dir));
        }
        finally { StoreDatabase.Faults = null; }
        now += 10;
        Assert.Equal(0, db.RetryPending());
        Assert.Equal(new Dictionary<string, string> { ["钞票"] = "260", ["已购卡车"] = "1" }, OnFile(dir));
    }

    [Fact]
    public void A_memory_store_takes_entries_set_together_like_single_ones()
    {
        IStoreBackend store = new MemoryStoreBackend();
        store.SetTogether([StoreEntry.Int("a", 1), StoreEntry.String("b", "x")]);
        Assert.Equal(1, StoreValues.GetInt(store, "a", 0));
        Assert.Equal("x", StoreValues.GetString(store, "b", ""));
    }
}
