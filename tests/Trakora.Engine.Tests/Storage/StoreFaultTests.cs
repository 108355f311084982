using Microsoft.Data.Sqlite;
using Trakora.Engine.Storage;

namespace Trakora.Engine.Tests.Storage;

/// <summary>The store when the file stops taking writes during play, and when it opens read-only.</summary>
[Collection(StorageCollection.Name)]
public class StoreFaultTests
{
    /// <summary>A way to make the open store refuse writes, and the way to end it.</summary>
    public sealed record Fault(string Name, Func<TempDataDir, StoreDatabase, Action> Start, bool TellsAtOnce)
    {
        public override string ToString() => Name;
    }

    public static TheoryData<Fault> Faults => new()
    {
        // a real lock: another connection (as another program would) holds the write lock
        new Fault("busy", (dir, _) =>
        {
            var other = new SqliteConnection($"Data Source={dir.DbPath};Pooling=False");
            other.Open();
            using (var begin = other.CreateCommand()) { begin.CommandText = "BEGIN IMMEDIATE;"; begin.ExecuteNonQuery(); }
            return () => { using (var c = other.CreateCommand()) { c.CommandText = "COMMIT;"; c.ExecuteNonQuery(); } other.Dispose(); };
        }, TellsAtOnce: false),
        // SQLite's own read-only refusal (SQLITE_READONLY), as for a file that turned read-only
        new Fault("read-only", (_, db) =>
        {
            db.ExecForTests("PRAGMA query_only = 1;");
            return () => db.ExecForTests("PRAGMA query_only = 0;");
        }, TellsAtOnce: true),
        // a full disk: the file may not grow by a page (SQLITE_FULL)
        new Fault("disk full", (_, db) =>
        {
            db.ExecForTests("PRAGMA max_page_count = 1;");
            return () => db.ExecForTests("PRAGMA max_page_count = 1073741823;");
        }, TellsAtOnce: true),
        // an I/O error of the disk (SQLITE_IOERR), through the store's fault seam
        new Fault("i/o error", (_, _) =>
        {
            StoreDatabase.Faults = (_, _) => 10;
            return () => StoreDatabase.Faults = null;
        }, TellsAtOnce: true),
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void Writes_the_file_refuses_are_played_on_from_memory_logged_once_and_written_once_it_takes_them(Fault fault)
    {
        using var dir = new TempDataDir();
        var db = PlayerStorage.Open(dir.Path);
        double now = 100;
        db.Clock = () => now;
        SaveStore.SetInt("金币", 1);
        SaveStore.SetString("删掉", "x");
        int told = 0;       // times the store turned to "not saving" (the game tells the player then)
        bool was = false;
        void Watch() { if (db.NotSaving && !was) told++; was = db.NotSaving; }
        try
        {
            using var log = Log.Capture();
            var end = fault.Start(dir, db);
            // fifteen seconds of play at 60 frames a second, a few writes a frame
            for (int frame = 0; frame < 900; frame++)
            {
                SaveStore.SetInt("金币", frame);
                SaveStore.SetString("大段文字", new string('路', 3000) + frame);
                Prefs.SetFloat("油量", frame * 0.5f);
                if (frame % 60 == 0) now += 1;
                db.RetryPending();
                Watch();
                if (frame == 10) Assert.Equal(fault.TellsAtOnce ? 1 : 0, told);
            }
            SaveStore.DeleteKey("删掉");
            Assert.Equal(899, SaveStore.GetInt("金币"));      // the game reads what it wrote
            Assert.False(SaveStore.HasKey("删掉"));
            Assert.NotEqual(StoreWriteState.Writing, db.State);
            Assert.Equal(1, told);                            // the player hears of it once (a busy store after 10 s)
            Assert.Single(log.Entries, e => e.Level >= LogLevel.Warning);
            // the store is not tried on every write: once, then once per retry time
            Assert.InRange(db.FailedWrites, 1, 15 / (fault.TellsAtOnce ? StoreDatabase.FailingRetrySeconds : StoreDatabase.BusyRetrySeconds) + 2);

            end();
            now += StoreDatabase.FailingRetrySeconds;
            Assert.Equal(0, db.RetryPending());
            Assert.Equal(StoreWriteState.Writing, db.State);
            Assert.False(db.NotSaving);
            Assert.Equal(StoreProblem.None, db.ProblemKind);
            Assert.Contains(log.Entries, e => e.Level == LogLevel.Info && e.Message.Contains("saving works again"));
        }
        finally { StoreDatabase.Faults = null; }
        PlayerStorage.Close();
        PlayerStorage.Open(dir.Path);
        Assert.Equal(899, SaveStore.GetInt("金币"));
        Assert.EndsWith("899", SaveStore.GetString("大段文字"));
        Assert.Equal(449.5f, Prefs.GetFloat("油量"));
        Assert.False(SaveStore.HasKey("删掉"));
    }

    [Fact]
    public void Changes_still_held_when_the_game_closes_are_written_then()
    {
        using var dir = new TempDataDir();
        var db = PlayerStorage.Open(dir.Path);
        db.Clock = () => 0;   // no retry comes due before the close
        var other = new SqliteConnection($"Data Source={dir.DbPath};Pooling=False");
        other.Open();
        using (var begin = other.CreateCommand()) { begin.CommandText = "BEGIN IMMEDIATE;"; begin.ExecuteNonQuery(); }
        SaveStore.SetString("任务", "保定");
        Prefs.SetInt("挡位", 2);
        Assert.Equal(2, db.PendingWrites);
        other.Dispose();   // the other program lets go
        Assert.Equal(2, db.PendingWrites);
        PlayerStorage.Close();
        PlayerStorage.Open(dir.Path);
        Assert.Equal("保定", SaveStore.GetString("任务"));
        Assert.Equal(2, Prefs.GetInt("挡位"));
    }

    [Fact]
    public void A_store_that_opens_read_only_plays_from_memory_tells_once_and_leaves_no_companion_files()
    {
        using var dir = new TempDataDir();
        PlayerStorage.Open(dir.Path);
        SaveStore.SetInt("金币", 5);
        PlayerStorage.Close();
        Assert.Equal(new[] { PlayerStorage.FileName }, Directory.GetFiles(dir.Path).Select(Path.GetFileName));

        {
            using var log = Log.Capture();
            var db = PlayerStorage.Open(dir.Path, forceReadOnly: true);
            Assert.True(db.IsReadOnly);
            Assert.False(db.NotSaving);                       // nothing lost yet
            Assert.Equal(5, SaveStore.GetInt("金币"));
            for (int i = 0; i < 1000; i++) SaveStore.SetInt("金币", i);
            Assert.Equal(999, SaveStore.GetInt("金币"));
            Assert.True(db.NotSaving);
            Assert.Equal(StoreProblem.ReadOnly, db.ProblemKind);
            Assert.Single(log.Entries, e => e.Level >= LogLevel.Warning);
            // nothing the read made stays behind to refuse writes once the file is writable again
            Assert.Equal(new[] { PlayerStorage.FileName }, Directory.GetFiles(dir.Path).Select(Path.GetFileName));
            PlayerStorage.Close();
            Assert.Equal(2, log.Entries.Count(e => e.Level >= LogLevel.Warning));   // and one line for what was not saved
        }

        PlayerStorage.Open(dir.Path);
        Assert.Equal(5, SaveStore.GetInt("金币"));
        SaveStore.SetInt("金币", 6);
        Assert.Equal(StoreWriteState.Writing, PlayerStorage.Current!.State);
        PlayerStorage.Close();
        PlayerStorage.Open(dir.Path);
        Assert.Equal(6, SaveStore.GetInt("金币"));
    }

    /// <summary>A store that cannot be opened and is not damaged: how to make it so, and what must be left as it was.</summary>
    public sealed record OpenFailure(string Name, Func<TempDataDir, (string DataDir, Action Check)> Make)
    {
        public override string ToString() => Name;
    }

    public static TheoryData<OpenFailure> OpenFailures => new()
    {
        new OpenFailure("a folder where the file should be", dir =>
        {
            Directory.CreateDirectory(dir.DbPath);
            return (dir.Path, () => Assert.True(Directory.Exists(dir.DbPath)));
        }),
        new OpenFailure("a file where the folder should be", dir =>
        {
            var file = Path.Combine(dir.Path, "不是文件夹");
            File.WriteAllText(file, "存档");
            return (file, () => Assert.Equal("存档", File.ReadAllText(file)));
        }),
        new OpenFailure("a folder that cannot be made", dir => ("/proc/trakora-" + Guid.NewGuid().ToString("N"), () => { })),
        new OpenFailure("held exclusively by another program", dir =>
        {
            PlayerStorage.Open(dir.Path);
            SaveStore.SetInt("金币", 7);
            PlayerStorage.Close();
            var bytes = File.ReadAllBytes(dir.DbPath);
            var other = new SqliteConnection($"Data Source={dir.DbPath};Pooling=False");
            other.Open();
            using (var c = other.CreateCommand()) { c.CommandText = "PRAGMA locking_mode = EXCLUSIVE; BEGIN EXCLUSIVE; COMMIT;"; c.ExecuteNonQuery(); }
            return (dir.Path, () =>
            {
                other.Dispose();
                Assert.Equal(bytes, File.ReadAllBytes(dir.DbPath));
                PlayerStorage.Open(dir.Path);
                Assert.Equal(7, SaveStore.GetInt("金币"));
                PlayerStorage.Close();
            });
        }),
    };

    [Theory]
    [MemberData(nameof(OpenFailures))]
    public void A_store_that_cannot_be_opened_names_the_folder_and_the_cause_and_is_left_as_it_was(OpenFailure failure)
    {
        using var dir = new TempDataDir();
        var (dataDir, check) = failure.Make(dir);
        var e = Assert.Throws<StoreOpenException>(() => PlayerStorage.Open(dataDir));
        Assert.Contains(Path.GetFullPath(dataDir), e.Message);
        Assert.False(string.IsNullOrWhiteSpace(e.Cause));
        Assert.Null(PlayerStorage.Current);
        Assert.IsType<MemoryStoreBackend>(SaveStore.Backend);
        Assert.Empty(Directory.GetFiles(dir.Path, "*.bad-*"));
        check();
    }

    [Fact]
    public void Without_an_absolute_home_folder_the_default_data_folder_is_refused()
    {
        var oldXdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var oldHome = Environment.GetEnvironmentVariable("HOME");
        try
        {
            // neither is an absolute path (an unset HOME falls back to the passwd entry, which is absolute)
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", "relative/xdg");
            Environment.SetEnvironmentVariable("HOME", "rel");
            var e = Assert.Throws<StoreOpenException>(PlayerStorage.DefaultDataDir);
            Assert.Contains("--data-dir", e.Message);
        }
        finally
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", oldXdg);
            Environment.SetEnvironmentVariable("HOME", oldHome);
        }
    }
}
