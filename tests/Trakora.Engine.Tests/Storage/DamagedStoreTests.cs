using Microsoft.Data.Sqlite;
using Trakora.Engine.Storage;

namespace Trakora.Engine.Tests.Storage;

[Collection(StorageCollection.Name)]
public class DamagedStoreTests
{
    public static TheoryData<string> Damage => new() { "garbage", "text", "truncated" };

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_file_that_is_not_a_usable_database_is_moved_aside_and_a_fresh_store_starts(string damage)
    {
        using var dir = new TempDataDir();
        byte[] bad = damage switch
        {
            "garbage" => Enumerable.Range(0, 8192).Select(i => (byte)(i * 131 + 7)).ToArray(),
            "text" => "金币=100\n这不是数据库\n"u8.ToArray(),
            _ => TruncatedDatabase(dir),
        };
        File.WriteAllBytes(dir.DbPath, bad);
        File.WriteAllBytes(dir.DbPath + "-wal", [1, 2, 3, 4]);   // a stale log must not get in the way
        using var log = Log.Capture();
        PlayerStorage.Open(dir.Path);

        var aside = PlayerStorage.LastMovedAside;
        Assert.NotNull(aside);
        Assert.Equal(bad, File.ReadAllBytes(aside));
        Assert.Contains(log.Entries, w => w.Level == LogLevel.Warning && w.Message.Contains(aside) && w.Message.Contains(dir.DbPath));
        Assert.Empty(SaveStore.Backend.Keys());
        SaveStore.SetString("新档", "好");
        PlayerStorage.Close();
        PlayerStorage.Open(dir.Path);
        Assert.Equal("好", SaveStore.GetString("新档"));
    }

    private static byte[] TruncatedDatabase(TempDataDir dir)
    {
        PlayerStorage.Open(dir.Path);
        for (int i = 0; i < 400; i++) SaveStore.SetString("记录" + i, new string('路', 200));
        PlayerStorage.Close();
        var full = File.ReadAllBytes(dir.DbPath);
        File.Delete(dir.DbPath);
        return full[..(full.Length / 2)];
    }

    [Fact]
    public void A_file_that_cannot_be_opened_for_another_reason_is_left_alone_and_reported()
    {
        using var dir = new TempDataDir();
        Directory.CreateDirectory(dir.DbPath);   // a folder where the file should be
        Assert.Throws<SqliteException>(() => PlayerStorage.Open(dir.Path));
        Assert.True(Directory.Exists(dir.DbPath));
        Assert.Null(PlayerStorage.Current);
        Assert.IsType<MemoryStoreBackend>(SaveStore.Backend);
    }
}
