/*
 * Plays simulated rewarded videos to their end or closes them early, and checks what the button
 * that started them pays. Run readies the ads and builds the HUD with a bare vehicle; the ticket
 * test needs neither and only readies the ads. A test presses a video button, then calls
 * WatchToTheEnd or CloseEarly, which let time pass, press the video's own buttons and run one
 * frame before the result is read. Before a further video a test waits until the driver holds a
 * reward ad again.
 */
using System.Numerics;
using Trakora.Ads;
using Trakora.Career.Economy;
using Trakora.Career.Jobs;
using Trakora.Career.Screens;
using Trakora.Career.Stations;
using Trakora.Engine;
using Trakora.Engine.Vehicles;
using Trakora.Foundation.State;
using Trakora.Tests.Ads;
using Trakora.World.Vehicle;
using TriggerType = Trakora.Career.Stations.TruckEventTrigger.TriggerType;

namespace Trakora.Tests.Career;

/// <summary>The run's rewarded videos through the real ad layer (simulated SDKs): who pays, and only for their own video.</summary>
[Collection("Engine")]
public sealed class RunVideoTests : IDisposable
{
    private readonly AdWorld _w = new();
    public void Dispose() => _w.Dispose();

    private (GameCanvas Hud, PlayerController Pc) Run()
    {
        _w.Ready();
        var hud = GameHud.Build();
        var o = new SceneObject("vehicle");
        // The vehicle is put together while inactive, so its components come alive only once the
        // collider, body and truck data are all there.
        o.SetActive(false);
        o.AddComponent<BoxCollider>().Size = new Vector3(2, 2, 6);
        o.AddComponent<Rigidbody>().UseGravity = false;
        o.AddComponent<CarController>();
        var pc = o.AddComponent<PlayerController>();
        pc.truckData = new TruckData { id = "t", maxFuel = 80, maxHealth = 100 };
        pc.truckData.Init();
        o.SetActive(true);
        // The controller is switched off after it has come alive. The tests need its data and
        // state, not its own updates.
        pc.Enabled = false;
        _w.Frame();
        return (hud, pc);
    }

    /// <summary>Watches the video now playing to its end and closes it.</summary>
    private void WatchToTheEnd()
    {
        // The close button is pressed only after 15.5 seconds, which counts as watched. CloseEarly
        // stops at 4 seconds and has to go through the skip button and its confirmation.
        _w.Seconds(15.5);
        _w.Video!.CloseButton.OnClick.Invoke();
        _w.Frame();
    }

    private void CloseEarly()
    {
        _w.Seconds(4);
        _w.Video!.SkipButton.OnClick.Invoke();
        _w.Video!.ConfirmLeave.OnClick.Invoke();
        _w.Frame();
    }

    [Fact]
    public void ThePauseRowsVideoPaysOnlyForItsOwnVideoWatchedToTheEndThenTheOfferOpens()
    {
        var (hud, pc) = Run();
        pc.truckData!.fuel = 2f;
        hud.pausePanel!.Show(null);
        _w.Seconds(0.5);
        var row = hud.pausePanel.GetComponentInChildren<PauseEventVideoLayout>()!;
        var info = TruckTriggerEventPane.Instance!.infoPane!;

        row.VideoAction(TriggerType.Fuel);
        Assert.True(row.videoWait);
        CloseEarly();                                            // closed early: nothing, and no stale flag
        Assert.False(row.videoWait);
        Assert.True(hud.PauseShown);
        Assert.False(info.SceneObject.ActiveSelf);

        // A video of another payer closing pays the row nothing.
        Assert.True(_w.Host.Until(() => _w.Driver.rewardAd is not null, 3));
        // A second payer with its own list of payments. Its video must add one entry there and
        // leave the row's offer closed and the pause open.
        var (other, paid) = _w.RewardButton();
        _w.Frame();
        other.VideoButton();
        WatchToTheEnd();
        Assert.Single(paid);
        Assert.False(info.SceneObject.ActiveSelf);
        Assert.True(hud.PauseShown);

        // The last video used up its ad, so the row can only play one after the next has loaded.
        Assert.True(_w.Host.Until(() => _w.Driver.rewardAd is not null, 3));
        row.VideoAction(TriggerType.Fuel);
        WatchToTheEnd();
        _w.Seconds(0.5);                                         // the pause slides away, then the offer opens
        Assert.False(hud.PauseShown);
        Assert.True(info.SceneObject.ActiveSelf);
        Assert.Equal("加油站", info.topText!.Value);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void TheWaitsVideoSkipFinishesTheServiceAndTheResultsVideoDoublesTheMoneyOnce()
    {
        var (hud, pc) = Run();
        var catalogue = new SceneObject("jobs").AddComponent<JobsDataManager>();
        // Gives the new catalogue a frame to start before its jobs are read.
        _w.Frame();
        var job = catalogue.jobDataObject;
        // Entry 0 is a job without goods and would have nothing to load.
        job.SetJob(catalogue.mainJobsList[1], true);               // the first goods job of the shipped table
        TruckTriggerEventPane.Instance!.OpenOffer(TriggerType.Load);
        TruckTriggerEventPane.Instance.infoPane!.OkButton();
        var progress = TruckTriggerEventPane.Instance.progressPane!;
        Assert.True(progress.SceneObject.ActiveSelf);
        // The finished video ends the loading wait at once: the progress pane closes and the goods
        // count as loaded.
        progress.videoButton!.VideoButton();
        WatchToTheEnd();
        Assert.False(progress.SceneObject.ActiveSelf);
        Assert.True(pc.isLoadGoods);
        Assert.Contains(_w.Analytics.Records, r => r.Id == "WatchVideo" && r.Label == "加速装货");

        float money = DataManager.PlayerMoney;
        GamePanel.GameWin();
        var over = hud.overPanel!;
        float paid = over.totalMoney;
        // The win pays the total straight away. The video then adds the same amount again, which
        // makes money + 2 × paid, and its button disappears so the doubling cannot be repeated.
        Assert.Equal(money + paid, DataManager.PlayerMoney);
        Assert.True(_w.Host.Until(() => _w.Driver.rewardAd is not null, 3));
        over.doubleRewardVideoButton!.VideoButton();
        WatchToTheEnd();
        Assert.Equal(money + 2 * paid, DataManager.PlayerMoney);
        Assert.False(over.doubleRewardVideoButton.SceneObject.ActiveSelf);
        Assert.Equal("恭喜获得双倍钞票奖励", _w.Canvas.popUpPanel!.showText!.Value);
    }

    /// <summary>
    /// Starting from 4 tickets, the count must be 5 after a full video and still 4 after an early
    /// close. The wait flag must clear either way, and the pop-up closes only when the ticket was
    /// paid.
    /// </summary>
    [Theory]
    [InlineData(false, 4)]                                      // closed early: no ticket, the pop-up stays
    [InlineData(true, 5)]                                       // watched to its end: one ticket and the message
    public void TheFuelTicketPopUpsVideoPaysATicketOnlyForAVideoWatchedToTheEnd(bool watched, int after)
    {
        _w.Ready();
        var popUp = BuyEnergyPopUp.AddTo(_w.Canvas);
        PlayerEnergyDataManager.PlayerEnergy = 4;
        BuyEnergyPopUp.Show();
        _w.Frame();
        popUp.videoButton!.OnClick.Invoke();
        Assert.True(popUp.gameVideoButton!.videoWait);
        if (watched) WatchToTheEnd(); else CloseEarly();
        Assert.False(popUp.gameVideoButton.videoWait);
        Assert.Equal(after, PlayerEnergyDataManager.PlayerEnergy);
        Assert.Equal(!watched, popUp.SceneObject.ActiveSelf);
        if (watched) Assert.Equal("恭喜，获得'燃油'+1", _w.Canvas.popUpPanel!.showText!.Value);
    }
}
