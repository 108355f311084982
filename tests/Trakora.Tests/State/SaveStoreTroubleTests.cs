using System.Numerics;
using Microsoft.Data.Sqlite;
using Trakora.Engine;
using Trakora.Engine.Storage;
using Trakora.Engine.Testing;
using Trakora.Engine.UI;
using Trakora.Foundation.State;
using Trakora.Foundation.UI;
using Trakora.Tests.Vehicle;

namespace Trakora.Tests.State;

/// <summary>A real save file in a folder of its own for one test; closed and removed afterwards.</summary>
internal sealed class TempSaveDir : IDisposable
{
    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "trakora-game-" + Guid.NewGuid().ToString("N"));
    public string DbPath => System.IO.Path.Combine(Path, PlayerStorage.FileName);
    public TempSaveDir() => Directory.CreateDirectory(Path);

    /// <summary>Another program takes the file's write lock (disposing it lets go).</summary>
    public SqliteConnection Lock()
    {
        var other = new SqliteConnection($"Data Source={DbPath};Pooling=False");
        other.Open();
        using var begin = other.CreateCommand();
        begin.CommandText = "BEGIN IMMEDIATE;";
        begin.ExecuteNonQuery();
        return other;
    }

    public void Dispose()
    {
        PlayerStorage.Close();
        StorageFaults.FailWrites(0);
        try { Directory.Delete(Path, recursive: true); } catch (IOException) { }
    }
}

[Collection("Engine")]
public class SaveStoreTroubleTests
{
    [Fact]
    public void The_driving_rules_run_on_while_another_program_holds_the_save_file()
    {
        using var w = new DriveWorld();
        using var dir = new TempSaveDir();
        PlayerStorage.Open(dir.Path);
        DataManager.ForgetCachedValues();
        var jobs = w.Jobs();
        var job = w.Hold(jobs, 0);
        var truck = DriveWorld.Record();
        var pc = w.BareVehicle(truck);
        pc.carController!.Body!.Velocity = new Vector3(0, 0, 10);
        using (dir.Lock())
        {
            for (int i = 0; i < 60 * 25; i++) pc.Step(1f / 60f);   // 25 s of driving: two energy saves, two fuel saves
            Assert.InRange(job.jobTime, 249f, 251f);             // the job clock ran on
            Assert.Equal(1440f - 20f, DataManager.PlayerEngrgy, 0.1f);
            Assert.True(truck.fuel < truck.maxFuel);
            Assert.True(PlayerStorage.Current!.PendingWrites > 0);
        }
        StorageFaults.SetClock(PlayerStorage.Current!, () => double.MaxValue);   // the next retry is due
        Assert.Equal(0, PlayerStorage.Current.RetryPending());
        PlayerStorage.Close();
        PlayerStorage.Open(dir.Path);
        DataManager.ForgetCachedValues();
        Assert.Equal(1440f - 20f, DataManager.PlayerEngrgy, 0.1f);
    }

    [Fact]
    public void A_store_that_cannot_be_opened_ends_the_game_with_the_folder_and_the_cause()
    {
        using var dir = new TempSaveDir();
        var notAFolder = System.IO.Path.Combine(dir.Path, "存档");
        File.WriteAllText(notAFolder, "x");
        var err = new StringWriter();
        var oldErr = Console.Error;
        var oldLevel = Log.Level;
        Console.SetError(err);
        try
        {
            Assert.Equal(GameApp.StorageExitCode, GameApp.Run(["--headless", "--quit-after", "1", "--data-dir", notAFolder]));
        }
        finally
        {
            Console.SetError(oldErr);
            Log.ToConsole = false;
            Log.Level = oldLevel;
        }
        Assert.Contains(notAFolder, err.ToString());
        Assert.Contains("not a folder", err.ToString());
        Assert.Equal("x", File.ReadAllText(notAFolder));
    }

    private static PopUpPanel? ShownPopup() =>
        EngineObject.FindObjectsOfType<PopUpPanel>().FirstOrDefault(p => p.SceneObject.ActiveInHierarchy);

    /// <summary>The menu itself: the first main job is finished, so the menu does not go on into the guided first run.</summary>
    private static void LoadMenu(Engine.Testing.EngineTestHost h)
    {
        if (!Menu.MenuWorld.FirstMainJob.IsFinish) Menu.MenuWorld.FirstMainJob.IsFinish = true;
        SceneManager.LoadScene(SceneConfig.MenuScene);
        h.Frames(3);
    }

    [Fact]
    public void The_player_is_told_once_at_the_menu_where_a_damaged_save_was_kept()
    {
        using var w = new DriveWorld();
        using var dir = new TempSaveDir();
        SaveNotice.Forget();
        File.WriteAllBytes(dir.DbPath, Enumerable.Repeat((byte)0x5A, 4096).ToArray());
        PlayerStorage.Open(dir.Path);
        var aside = PlayerStorage.LastMovedAside!;
        SceneManager.ClearRegistry();
        GameScenes.RegisterAll();
        LoadMenu(w.Host);
        // The fresh store holds no company yet: the company dialog's message comes up too, and the notice is not lost
        // under it but follows once it is closed.
        var popup = AfterTheCompanyIntro(w.Host);
        Assert.NotNull(popup);
        Assert.Contains(aside, popup!.showText!.Value);
        LoadMenu(w.Host);                       // not pressed yet: still to be told
        popup = AfterTheCompanyIntro(w.Host);
        Assert.NotNull(popup);
        Assert.Contains(aside, popup!.showText!.Value);
        popup.CloseButton();
        LoadMenu(w.Host);
        Assert.Null(AfterTheCompanyIntro(w.Host));
    }

    /// <summary>The shown pop-up once the company dialog's introduction (if it is up) has been closed.</summary>
    private static PopUpPanel? AfterTheCompanyIntro(Engine.Testing.EngineTestHost h)
    {
        var popup = ShownPopup();
        if (popup?.showText?.Value != Trakora.Career.Screens.RoleInfoPanel.IntroText) return popup;
        popup.CloseButton();
        h.Frames(2);
        return ShownPopup();
    }

    [Fact]
    public void The_player_is_told_once_when_progress_stops_being_saved_and_when_it_is_saved_again()
    {
        using var w = new DriveWorld();
        using var dir = new TempSaveDir();
        SaveNotice.Forget();
        var db = PlayerStorage.Open(dir.Path);
        double now = 0;
        StorageFaults.SetClock(db, () => now);
        SceneManager.ClearRegistry();
        GameScenes.RegisterAll();
        LoadMenu(w.Host);
        Assert.Null(AfterTheCompanyIntro(w.Host));

        StorageFaults.FailWrites(13);   // the disk is full
        DataManager.PlayerMoney = 1234f;
        w.Host.Frame();
        var popup = ShownPopup();
        Assert.NotNull(popup);
        Assert.Contains(SaveNotice.ProblemText(StoreProblem.DiskFull), popup!.showText!.Value);
        popup.CloseButton();
        for (int i = 0; i < 10; i++) { DataManager.PlayerMoney = i; w.Host.Frame(); }
        LoadMenu(w.Host);
        Assert.Null(AfterTheCompanyIntro(w.Host));   // once, not at every write or scene

        StorageFaults.FailWrites(0);
        now += StoreDatabase.FailingRetrySeconds;
        w.Host.Frames(2);
        Assert.False(db.NotSaving);
        Assert.Contains(EngineObject.FindObjectsOfType<Text>(), t => t.Value == SaveNotice.SavingAgainTip);
    }
}
