using System.Numerics;
using Trakora.Ads;
using Trakora.Career.Economy;
using Trakora.Career.Jobs;
using Trakora.Career.Stations;
using Trakora.Engine;
using Trakora.Engine.Tweens;
using Trakora.Engine.UI;
using Trakora.Foundation.Audio;
using Trakora.Foundation.State;
using Trakora.Foundation.UI;
using Trakora.Services.Analytics;
using Trakora.World.Vehicle;
using TriggerType = Trakora.Career.Stations.TruckEventTrigger.TriggerType;

namespace Trakora.Career.Screens;

/// <summary>
/// The pause panel: the game all but stops (time scale 0.00001, given back as it was found when the panel closes);
/// it shows the held job (truck mode) or the car (free drive), offers the remote services and leaves the run
/// ("保存并退出" saves the held job first). Escape closes it.
/// </summary>
public class PausePanel : Behaviour, ICancelHandler
{
    public const float PausedTimeScale = 0.00001f;
    public const float SlideTime = 0.3f;

    public RectTransform? leftPane, downPane;
    public Image? bg;
    /// <summary>The current-job pane (truck mode).</summary>
    public SceneObject? jobPane;
    public Image? carImage;
    public Text? exitText;

    private Vector2 _leftRest, _downRest;
    private bool _restKnown;
    private float _timeScaleBefore = 1f;
    private bool _holdsTimeScale;
    private bool _hiding;
    private bool _leaving;

    public bool IsShown => SceneObject.ActiveSelf && !_hiding;

    private void KnowRest()
    {
        if (_restKnown) return;
        _restKnown = true;
        if (leftPane is not null) _leftRest = leftPane.AnchoredPosition;
        if (downPane is not null) _downRest = downPane.AnchoredPosition;
    }

    public void Show(Action? action)
    {
        KnowRest();
        if (!_holdsTimeScale)
        {
            _timeScaleBefore = Time.TimeScale;
            _holdsTimeScale = true;
        }
        _hiding = false;
        Time.TimeScale = PausedTimeScale;
        SceneObject.SetActive(true);
        Transform.SetAsLastSibling();
        if (downPane is not null)
        {
            downPane.KillTweens();
            downPane.AnchoredPosition = _downRest - new Vector2(0, downPane.Size.Y);
            downPane.AnchorPosTo(_downRest, SlideTime).SetUnscaled().SetEase(Ease.OutCubic).OnComplete(() => action?.Invoke());
        }
        else action?.Invoke();
        if (bg is not null)
        {
            bg.KillTweens();
            bg.Alpha = 0f;
            bg.FadeTo(0.4f, 0.2f).SetUnscaled();
        }
        if (leftPane is not null)
        {
            leftPane.KillTweens();
            leftPane.AnchoredPosition = _leftRest - new Vector2(leftPane.Size.X, 0);
            leftPane.AnchorPosTo(_leftRest, SlideTime).SetUnscaled().SetEase(Ease.OutCubic);
        }
        bool truck = DataManager.GameMode == GameMode.Truck;
        jobPane?.SetActive(truck);
        if (carImage is not null)
        {
            carImage.SceneObject.SetActive(!truck);
            if (!truck && PlayerController.Instance?.truckData is { } car && !string.IsNullOrEmpty(car.truckSprite))
                carImage.Sprite = VehiclePictures.SpriteFor(car);
        }
        if (exitText is not null) exitText.Value = truck ? "保存并退出" : "返回主页";
    }

    public void Hide(Action? action)
    {
        if (!SceneObject.ActiveSelf) { action?.Invoke(); return; }
        KnowRest();
        RestoreTimeScale();
        _hiding = true;
        if (downPane is not null)
        {
            downPane.KillTweens();
            downPane.AnchorPosTo(_downRest - new Vector2(0, downPane.Size.Y), SlideTime).SetUnscaled().SetEase(Ease.InCubic).OnComplete(() => Hidden(action));
        }
        else Hidden(action);
        if (bg is not null) { bg.KillTweens(); bg.FadeTo(0f, 0.2f).SetUnscaled(); }
        if (leftPane is not null)
        {
            leftPane.KillTweens();
            leftPane.AnchorPosTo(_leftRest - new Vector2(leftPane.Size.X, 0), SlideTime).SetUnscaled().SetEase(Ease.InCubic);
        }
    }

    private void Hidden(Action? action)
    {
        if (!IsAlive) return;
        _hiding = false;
        SceneObject.SetActive(false);
        action?.Invoke();
    }

    private void RestoreTimeScale()
    {
        if (!_holdsTimeScale) return;
        _holdsTimeScale = false;
        Time.TimeScale = _timeScaleBefore;
    }

    protected override void OnDestroy() => RestoreTimeScale();

    public void CloseButton() => Hide(null);

    /// <summary>Leaves the run for the menu (with the return-to-menu ad); the way there saves the held job at once.</summary>
    public void QuitButton()
    {
        if (_leaving) return;
        _leaving = true;
        Hide(null);
        SceneConfig.EnterMenuScene(true);
    }

    /// <summary>The held job was given up on the job pane: the panel slides away, then the menu (with the return-to-menu ad).</summary>
    public void LeaveAfterGiveUp()
    {
        if (_leaving) return;
        _leaving = true;
        Hide(() => SceneConfig.EnterMenuScene(true));
    }

    public bool CanCancel => IsShown;

    public void OnCancel() => CloseButton();
}

/// <summary>Vehicle pictures for lists and panels (the vehicle's own picture file when there is one).</summary>
public static class VehiclePictures
{
    public static Sprite? SpriteFor(TruckData vehicle)
    {
        var file = vehicle.truckSprite.ToLowerInvariant() + ".png";
        return Resources.AssetExists(file) ? Sprite.FromFile(file, new Vector2(512, 256), name: vehicle.id) : null;
    }
}

/// <summary>
/// The pause panel's remote services: fuel, repair and rest offered wherever the truck is, when the tank, the truck's
/// health or the driver's energy is at 10 % or below; paid with 2 truck coins or a rewarded video, the service's
/// offer then opens as at a service station.
/// </summary>
public class PauseEventVideoLayout : Behaviour
{
    public const int CoinPrice = 2;
    public const float Threshold = 0.1f;

    public PauseEventTypeVideoButton?[] eventButtons = [];
    public TriggerType currentEventType;
    /// <summary>A video started here is playing.</summary>
    public bool videoWait;

    private AdManager? _ads;

    protected override void OnEnable()
    {
        if (AdManager.Instance is { } ads)
        {
            ads.onInterstitialClosed += OnVideoClosed;
            ads.onInterstitialNotFinishClosed += OnVideoNotFinished;
            _ads = ads;
        }
        VideoRoundPopup.onTouchClosed += OnWaitDismissed;
        if (eventButtons.Length == 0) eventButtons = GetComponentsInChildren<PauseEventTypeVideoButton>(true).ToArray();
        Reflash();
    }

    protected override void OnDisable()
    {
        if (_ads is not null)
        {
            _ads.onInterstitialClosed -= OnVideoClosed;
            _ads.onInterstitialNotFinishClosed -= OnVideoNotFinished;
            _ads = null;
        }
        VideoRoundPopup.onTouchClosed -= OnWaitDismissed;
        if (videoWait) VideoRoundPopup.Hide();
        videoWait = false;
    }

    /// <summary>A button's video: the service paid for by a rewarded video, which this row waits for itself.</summary>
    public void VideoAction(TriggerType type)
    {
        if (videoWait) return;
        currentEventType = type;
        GameVideoButton.StartVideo(BVADManager.IsRewardReady, wait => videoWait = wait);
    }

    /// <summary>The ad manager's close: pays only for a video this row started (the flag is cleared in any case).</summary>
    private void OnVideoClosed()
    {
        bool paid = videoWait;
        videoWait = false;
        if (!paid) return;
        VideoRoundPopup.Hide();
        Success();
    }

    /// <summary>Closed before its end: nothing is paid, and a later close pays nothing either.</summary>
    private void OnVideoNotFinished()
    {
        if (!videoWait) return;
        videoWait = false;
        VideoRoundPopup.Hide();
    }

    private void OnWaitDismissed() => videoWait = false;

    /// <summary>Each button shows while its value is at or below 10 %.</summary>
    public void Reflash()
    {
        var truck = PlayerController.Instance?.truckData;
        foreach (var b in eventButtons)
        {
            if (b is null || !b) continue;
            bool show = truck is not null && Needed(b.eventType, truck);
            if (b.SceneObject.ActiveSelf != show) b.SceneObject.SetActive(show);
        }
    }

    public static bool Needed(TriggerType type, TruckData truck) => type switch
    {
        TriggerType.Fuel => truck.maxFuel > 0 && truck.fuel / truck.maxFuel <= Threshold,
        TriggerType.Fix => truck.maxHealth > 0 && truck.health / truck.maxHealth <= Threshold,
        TriggerType.Rest => DataManager.PlayerEngrgy / DataManager.PlayerEngrgyMax <= Threshold,
        _ => false,
    };

    /// <summary>Any remote service is on offer now.</summary>
    public bool AnyShown => eventButtons.Any(b => b is not null && b && b.SceneObject.ActiveSelf);

    public void CoinAction(TriggerType type)
    {
        if (DataManager.PlayerCoins < CoinPrice)
        {
            PopUpPanel.Show(TruckTriggerEventPane.NoCoinText, () => CurrencyLabels.OpenShop?.Invoke(), "确定");
            return;
        }
        currentEventType = type;
        DataManager.PlayerCoins -= CoinPrice;
        Success();
    }

    /// <summary>The service was paid: the pause panel closes, then the service's offer opens.</summary>
    public void Success()
    {
        var pause = GameCanvas.Instance?.pausePanel;
        void Open()
        {
            var type = currentEventType;
            currentEventType = TriggerType.None;
            if (type != TriggerType.None) TruckTriggerEventPane.Instance?.OpenOffer(type);
        }
        if (pause is null) Open(); else pause.Hide(Open);
    }
}

/// <summary>One remote service of the pause panel (fuel, repair or rest), paid with a rewarded video or its coin price.</summary>
public class PauseEventTypeVideoButton : Behaviour
{
    public TriggerType eventType;

    private PauseEventVideoLayout? Layout => GetComponentInParent<PauseEventVideoLayout>(true);

    public void VideoButton() => Layout?.VideoAction(eventType);

    public void CoinButton() => Layout?.CoinAction(eventType);
}

/// <summary>
/// The job's time is up: the first time in a truck run a rewarded video buys 1800 more game seconds; otherwise, or
/// when the player declines, the run ends as lost. A free-drive run ends at once.
/// </summary>
public class JobTimeUpPane : Behaviour, ICancelHandler
{
    public const float ExtraTime = 1800f;

    /// <summary>The rewarded video for more time.</summary>
    public GameVideoButton? videoButton;
    /// <summary>The offer was shown in this run.</summary>
    public bool haveShow;

    /// <summary>The driving loop calls this every frame while the held job's time is up.</summary>
    public static void Show() => GameCanvas.Instance?.gamePanel?.jobTimeUpPane?.ToShow();

    public void ToShow()
    {
        if (SceneObject.ActiveSelf || (GameCanvas.Instance?.OverShown ?? false)) return;
        if (DataManager.GameMode != GameMode.Truck) haveShow = true;
        else GameSoundManager.PlayOneShot("您已超时");
        if (haveShow)
        {
            GamePanel.GameOver();
            return;
        }
        haveShow = true;
        SceneObject.SetActive(true);
        Transform.SetAsLastSibling();
    }

    protected override void OnEnable() { if (videoButton is not null) videoButton.videoSuccess += VideoSuccess; }
    protected override void OnDisable() { if (videoButton is not null) videoButton.videoSuccess -= VideoSuccess; }

    /// <summary>A rewarded video watched to its end: 1800 more game seconds for the held job.</summary>
    public void VideoSuccess()
    {
        if (!SceneObject.ActiveSelf) return;
        if (JobsDataManager.CurrentJobData?.jobsData is { } job) job.jobNeedTime += ExtraTime;
        SceneObject.SetActive(false);
        BVAnalyst.Event("WatchVideo", "超时");
    }

    public void CancelButton()
    {
        SceneObject.SetActive(false);
        GamePanel.GameOver();
    }

    /// <summary>Escape does not end the run by itself: the pane waits for a choice.</summary>
    public void OnCancel() { }
}

/// <summary>Shown while the truck is stranded (no fuel, no health or no driver energy); a rewarded video gives a little back.</summary>
public class TruckReplenishPane : Behaviour
{
    public Image? mark;
    public Text? reasonText;
    public GameVideoButton? videoButton;
    public Sprite? fuelSprite, fixSprite, restSprite;

    protected override void OnEnable() { if (videoButton is not null) videoButton.videoSuccess += VideoSuccess; }
    protected override void OnDisable() { if (videoButton is not null) videoButton.videoSuccess -= VideoSuccess; }

    protected override void Update()
    {
        var truck = PlayerController.Instance?.truckData;
        if (truck is null) return;
        var (sprite, reason) = truck.fuel <= 0 ? (fuelSprite, "油箱空了，卡车无法行驶")
            : truck.health <= 0 ? (fixSprite, "卡车损坏严重，无法行驶")
            : DataManager.PlayerEngrgy <= 0 ? (restSprite, "司机太累了，需要休息") : (null, "");
        if (mark is not null && sprite is not null && mark.Sprite != sprite) mark.Sprite = sprite;
        if (reasonText is not null && reasonText.Value != reason && reason.Length > 0) reasonText.Value = reason;
    }

    /// <summary>A rewarded video watched to its end: a little fuel, health or energy (the first need only).</summary>
    public void VideoSuccess()
    {
        var truck = PlayerController.Instance?.truckData;
        if (truck is null) return;
        string tip, label;
        if (truck.fuel <= 0) { truck.fuel += 10f; tip = "获得10L汽油"; label = "轻微加油"; truck.SaveData(); }
        else if (truck.health <= 0) { truck.health += 10f; tip = "轻微修复卡车"; label = "轻微维修"; truck.SaveData(); }
        else if (DataManager.PlayerEngrgy <= 0) { DataManager.PlayerEngrgy += DataManager.PlayerEngrgyMax * 0.1f; tip = "轻微恢复体力"; label = "轻微体力"; }
        else return;
        EffectPane.CreateTip(tip);
        BVAnalyst.Event("WatchVideo", label);
    }
}
