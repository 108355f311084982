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
            Assert.Contains(dir.DbPath, Assert.Single(log.Entries, e => e.Level >= LogLevel.Warning).Message);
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

    /// <summary>
    /// One step of play on a clock the test turns: at <paramref name="At"/> seconds the game writes ("write"), the engine
    /// retries at the end of a frame ("retry"), or the fault ends and the game writes ("ends"); then the store has tried
    /// the file <paramref name="Tried"/> times in all, holds <paramref name="Held"/> changes and tells the player or not.
    /// </summary>
    public sealed record Step(double At, string Do, int Tried, int Held, bool Told);

    /// <summary>A fault code the file answers writes with, and the steps of play under it.</summary>
    public sealed record Script(string Name, int Code, StoreWriteState State, Step[] Steps)
    {
        public override string ToString() => Name;
    }

    public static TheoryData<Script> Scripts => new()
    {
        // a busy file is tried again after a quarter second, and the player hears of it after ten seconds of it
        new Script("busy: retry times", StoreDatabase.SqliteBusy, StoreWriteState.Busy,
        [
            new(100, "write", 1, 1, false),        // refused at once: held, not told yet
            new(100.125, "write", 1, 2, false),    // before the retry time: held, the file not tried
            new(100.125, "retry", 1, 2, false),
            new(100.25, "retry", 2, 2, false),     // exactly at the retry time: tried
            new(109.875, "retry", 3, 2, false),    // the next try is due at 110.125
            new(110, "retry", 3, 2, true),         // ten seconds busy: told, though no try was due
            new(110.125, "ends", 3, 0, false),     // a write exactly at the retry time writes everything
        ]),
        new Script("busy: told on a write", StoreDatabase.SqliteBusy, StoreWriteState.Busy,
        [
            new(200, "write", 1, 1, false),
            new(209.75, "write", 2, 2, false),
            new(210, "write", 3, 3, true),         // ten seconds after the first refusal
        ]),
        // a file that refuses writes is tried every five seconds, and the player is told at once
        new Script("disk full", StoreDatabase.SqliteFull, StoreWriteState.Failing,
        [
            new(300, "write", 1, 1, true),
            new(304.875, "retry", 1, 1, true),
            new(305, "retry", 2, 1, true),
            new(305.5, "ends", 2, 2, true),        // not due: the write is held too ...
            new(310, "retry", 2, 0, false),        // ... until the next retry time writes both
        ]),
    };

    [Theory]
    [MemberData(nameof(Scripts))]
    public void A_refused_write_is_retried_at_its_time_and_the_player_is_told_when_it_is_due(Script script)
    {
        using var dir = new TempDataDir();
        var db = PlayerStorage.Open(dir.Path);
        double now = 0;
        db.Clock = () => now;
        int code = script.Code;
        StoreDatabase.Faults = (_, _) => code;
        try
        {
            int n = 0;
            foreach (var step in script.Steps)
            {
                now = step.At;
                switch (step.Do)
                {
                    case "write": SaveStore.SetInt("键" + n++, n); break;
                    case "retry": db.RetryPending(); break;
                    case "ends": code = 0; SaveStore.SetInt("键" + n++, n); break;
                }
                var at = $"{step.Do} at {step.At}";
                Assert.True(step.Tried == db.FailedWrites, $"{at}: tried {db.FailedWrites} times");
                Assert.True(step.Held == db.PendingWrites, $"{at}: {db.PendingWrites} held");
                Assert.True(step.Told == db.NotSaving, $"{at}: told {db.NotSaving}");
                Assert.Equal(step.Held == 0 ? StoreWriteState.Writing : script.State, db.State);
            }
        }
        finally { StoreDatabase.Faults = null; }
    }

    [Fact]
    public void Changes_made_while_the_file_refuses_them_reach_it_in_order_deletes_and_clears_included()
    {
        using var dir = new TempDataDir();
        var db = PlayerStorage.Open(dir.Path);
        double now = 0;
        db.Clock = () => now;
        SaveStore.SetInt("旧", 1);
        Prefs.SetInt("旧", 1);
        StoreDatabase.Faults = (_, _) => 10;
        try
        {
            Prefs.SetInt("挡位", 3);
            SaveStore.SetString("任务", "保定");
            Assert.True(SaveStore.Backend.Delete("旧"));   // a delete while the file refuses it still deletes
            Assert.False(SaveStore.Backend.Delete("旧"));
            Prefs.DeleteAll();
            Assert.Empty(Prefs.Backend.Keys());              // at once, in memory
            Prefs.DeleteAll();                               // twice while held
            Prefs.SetInt("灵敏度", 2);
            Assert.Equal(StoreWriteState.Failing, db.State);
        }
        finally { StoreDatabase.Faults = null; }
        now = 100;
        Assert.Equal(0, db.RetryPending());
        PlayerStorage.Close();
        PlayerStorage.Open(dir.Path);
        Assert.Equal(new[] { "任务" }, SaveStore.Backend.Keys());
        Assert.Equal("保定", SaveStore.GetString("任务"));
        Assert.Equal(new[] { "灵敏度" }, Prefs.Backend.Keys());
    }

    [Fact]
    public void The_engine_retries_held_changes_at_the_end_of_a_frame()
    {
        using var host = Trakora.Engine.Testing.EngineTestHost.Start();
        using var dir = new TempDataDir();
        var db = PlayerStorage.Open(dir.Path);
        double now = 0;
        db.Clock = () => now;
        StoreDatabase.Faults = (_, _) => StoreDatabase.SqliteBusy;
        try
        {
            SaveStore.SetInt("金币", 9);
            host.Frame();
            Assert.Equal(1, db.PendingWrites);
        }
        finally { StoreDatabase.Faults = null; }
        host.Frame();
        Assert.Equal(1, db.PendingWrites);   // not due yet
        now = 1;
        host.Frame();
        Assert.Equal(0, db.PendingWrites);
        Assert.Equal(StoreWriteState.Writing, db.State);
    }

    [Fact]
    public void Closing_waits_for_another_programs_lock_to_write_what_is_held()
    {
        using var dir = new TempDataDir();
        var db = PlayerStorage.Open(dir.Path);
        db.Clock = () => 0;
        var other = new SqliteConnection($"Data Source={dir.DbPath};Pooling=False");
        other.Open();
        using (var begin = other.CreateCommand()) { begin.CommandText = "BEGIN IMMEDIATE;"; begin.ExecuteNonQuery(); }
        var sw = System.Diagnostics.Stopwatch.StartNew();
        SaveStore.SetString("任务", "保定");   // tries the file: waits a moment, not the open's wait
        Assert.True(sw.ElapsedMilliseconds < StoreDatabase.OpenBusyWaitMs / 2, $"a write under a lock held the frame {sw.ElapsedMilliseconds} ms");
        SaveStore.SetString("任务", "石家庄");
        Assert.Equal(1, db.PendingWrites);
        // the other program lets go a little after the game starts closing
        var letGo = new Thread(() =>
        {
            Thread.Sleep(StoreDatabase.CloseBusyWaitMs / 6);
            using (var c = other.CreateCommand()) { c.CommandText = "COMMIT;"; c.ExecuteNonQuery(); }
            other.Dispose();
        });
        using var log = Log.Capture();
        letGo.Start();
        PlayerStorage.Close();
        letGo.Join();
        Assert.DoesNotContain(log.Entries, e => e.Level >= LogLevel.Error);
        PlayerStorage.Open(dir.Path);
        Assert.Equal("石家庄", SaveStore.GetString("任务"));
    }

    [Fact]
    public void A_write_protected_file_with_no_tables_yet_opens_empty_and_is_not_held_open()
    {
        using var dir = new TempDataDir();
        File.WriteAllBytes(dir.DbPath, []);
        using var log = Log.Capture();
        var db = PlayerStorage.Open(dir.Path, forceReadOnly: true);
        Assert.True(db.IsReadOnly);
        Assert.Empty(SaveStore.Backend.Keys());
        Assert.Empty(Prefs.Backend.Keys());
        Assert.Empty(dir.OpenHandles());        // read into memory and let go
        Assert.Contains(dir.DbPath, Assert.Single(log.Entries, e => e.Level >= LogLevel.Warning).Message);
        SaveStore.SetInt("金币", 1);
        Assert.Equal(1, SaveStore.GetInt("金币"));
        PlayerStorage.Close();
        Assert.Equal(0, new FileInfo(dir.DbPath).Length);
    }

    /// <summary>A store that cannot be opened and is not damaged: how to make it so, and what must be left as it was.</summary>
    public sealed record OpenFailure(string Name, string Cause, Func<TempDataDir, (string DataDir, Action Check)> Make)
    {
        public override string ToString() => Name;
    }

    public static TheoryData<OpenFailure> OpenFailures => new()
    {
        new OpenFailure("a folder where the file should be", "is a folder, not a file", dir =>
        {
            Directory.CreateDirectory(dir.DbPath);
            return (dir.Path, () => Assert.True(Directory.Exists(dir.DbPath)));
        }),
        new OpenFailure("a file where the folder should be", "it is a file, not a folder", dir =>
        {
            var file = Path.Combine(dir.Path, "不是文件夹");
            File.WriteAllText(file, "存档");
            return (file, () => Assert.Equal("存档", File.ReadAllText(file)));
        }),
        new OpenFailure("a folder that cannot be made", "the folder cannot be made", dir => ("/proc/trakora-" + Guid.NewGuid().ToString("N"), () => { })),
        new OpenFailure("held exclusively by another program", "in use by another program", dir =>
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
        Assert.Equal(Path.GetFullPath(dataDir), e.Folder);
        Assert.Contains(Path.GetFullPath(dataDir), e.Message);
        Assert.Contains(failure.Cause, e.Cause);
        Assert.Null(PlayerStorage.Current);
        Assert.IsType<MemoryStoreBackend>(SaveStore.Backend);
        Assert.Empty(Directory.GetFiles(dir.Path, "*.bad-*"));
        check();
        Assert.Empty(dir.OpenHandles());
    }

    [Fact]
    public void A_default_data_folder_that_cannot_be_made_is_named_in_the_failure()
    {
        var oldXdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var xdg = "/proc/trakora-" + Guid.NewGuid().ToString("N");
        try
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", xdg);
            var e = Assert.Throws<StoreOpenException>(() => PlayerStorage.Open());
            Assert.Equal(Path.Combine(xdg, PlayerStorage.AppFolder), e.Folder);
            Assert.StartsWith($"The save data in '{Path.Combine(xdg, PlayerStorage.AppFolder)}'", e.Message);
            Assert.Null(PlayerStorage.Current);
        }
        finally { Environment.SetEnvironmentVariable("XDG_DATA_HOME", oldXdg); }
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
