using Trakora.Ads;
using Trakora.Career.Economy;
using Trakora.Career.Jobs;
using Trakora.Career.Screens;
using Trakora.Engine;
using Trakora.Engine.UI;
using Trakora.Foundation.Audio;
using Trakora.Foundation.State;
using Trakora.Foundation.UI;
using Trakora.Services.Analytics;
using Trakora.World.Navigation;
using Trakora.World.Vehicle;
using Veltra.Template;
using TriggerType = Trakora.Career.Stations.TruckEventTrigger.TriggerType;

namespace Trakora.Career.Stations;

/// <summary>
/// The service root of the game screen: shows the event button while the truck stands in a service zone, holds the
/// truck while a service page is open (which also stops the job clock), and shows the replenish pane while the truck
/// is stranded.
/// </summary>
public class TruckTriggerEventPane : SingletonComponent<TruckTriggerEventPane>
{
    public const string NoMoneyText = "抱歉，你的钞票不足";
    public const string NoCoinText = "抱歉，您的卡车币不足";

    public TruckReplenishPane? replenishPane;
    public TruckTriggerEventButtonPane? buttonPane;
    public TruckTriggerEventInfoPane? infoPane;
    public TruckTriggerEventProgressPane? progressPane;
    public TruckTriggerGoodsArrivePane? goodsArrivePane;
    /// <summary>Pictures by <see cref="TriggerType"/> (seven each): the small top mark and the large mark.</summary>
    public Sprite?[] topMarkSprite = new Sprite?[7];
    public Sprite?[] markSprite = new Sprite?[7];
    /// <summary>The service being offered or served.</summary>
    public TriggerType currentType;

    /// <summary>True while a service offer, its progress pane or the goods-arrival choice is open.</summary>
    public static bool PageOpen => Instance is { } p && p.IsPageOpen;

    public bool IsPageOpen => Shown(infoPane) || Shown(progressPane) || Shown(goodsArrivePane);

    internal static bool Shown(Behaviour? b) => b is not null && b && b.SceneObject.ActiveSelf;

    public Sprite? TopMark(TriggerType type) => (int)type < topMarkSprite.Length ? topMarkSprite[(int)type] : null;
    public Sprite? Mark(TriggerType type) => (int)type < markSprite.Length ? markSprite[(int)type] : null;

    protected override void Update()
    {
        var pc = PlayerController.Instance;
        if (pc is null) return;
        if (IsPageOpen)
        {
            // Held whenever a service page is open, in a zone or not (an offer opened from the pause panel too).
            ShowButton(false);
            pc.playerStop = true;
        }
        else if (pc.currentEvent == TriggerType.None) ShowButton(false);
        else
        {
            currentType = pc.currentEvent;
            ShowButton(true);
            buttonPane?.SetType(currentType, TopMark(currentType));
        }
        if (pc.truckData is { } truck && replenishPane is not null)
        {
            bool stranded = !truck.CarCanMove || truck.health <= 0 || DataManager.PlayerEngrgy <= 0;
            if (replenishPane.SceneObject.ActiveSelf != stranded) replenishPane.SceneObject.SetActive(stranded);
        }
    }

    private void ShowButton(bool on)
    {
        if (buttonPane is not null && buttonPane.SceneObject.ActiveSelf != on) buttonPane.SceneObject.SetActive(on);
    }

    /// <summary>The event button: the goods-arrival choice at the arrival zone, the service's offer anywhere else.</summary>
    public void OpenCurrent()
    {
        if (currentType == TriggerType.GoodsArrave) goodsArrivePane?.Show();
        else infoPane?.Show();
    }

    /// <summary>Opens the offer of a service wherever the truck is (the pause panel's remote services).</summary>
    public void OpenOffer(TriggerType type)
    {
        currentType = type;
        infoPane?.Show();
    }

    /// <summary>The service's cost in money now (fuel and repair); 0 for the others.</summary>
    public static float Cost(TriggerType type, TruckData? truck) => truck is null ? 0f : type switch
    {
        TriggerType.Fuel => truck.MaxFuelMoney,
        TriggerType.Fix => truck.MaxHealthMoney,
        _ => 0f,
    };

    /// <summary>The service's duration in game seconds now.</summary>
    public static float Duration(TriggerType type, TruckData? truck) => type switch
    {
        TriggerType.Fuel => truck?.MaxFuelTime ?? 0f,
        TriggerType.Fix => truck?.MaxHealthTime ?? 0f,
        TriggerType.Rest => (DataManager.PlayerEngrgyMax - DataManager.PlayerEngrgy) * 1200f / DataManager.PlayerEngrgyMax,
        TriggerType.Unload or TriggerType.Load => truck?.LoadCapacityTime ?? 0f,
        _ => 0f,
    };

    public static string Tip(TriggerType type) => type switch
    {
        TriggerType.Fuel => "油箱已加满",
        TriggerType.Fix => "修理完成",
        TriggerType.Rest => "休息完成",
        TriggerType.Unload => "卸货完成",
        TriggerType.Load => "装货完成",
        _ => "",
    };

    public static string VideoLabel(TriggerType type) => type switch
    {
        TriggerType.Fuel => "加速加油",
        TriggerType.Fix => "加速维修",
        TriggerType.Rest => "加速休息",
        TriggerType.Unload => "加速卸货",
        TriggerType.Load => "加速装货",
        _ => "",
    };

    /// <summary>Applies a finished service to the truck, the driver and the run (costs from the values of this moment).</summary>
    public static void ApplyFinish(TriggerType type)
    {
        var pc = PlayerController.Instance;
        var truck = pc?.truckData;
        switch (type)
        {
            case TriggerType.Fuel:
                if (truck is null) return;
                DataManager.PlayerMoney -= truck.MaxFuelMoney;
                truck.fuel = truck.maxFuel;
                truck.SaveData();
                break;
            case TriggerType.Fix:
                if (truck is null) return;
                DataManager.PlayerMoney -= truck.MaxHealthMoney;
                truck.health = truck.maxHealth;
                truck.SaveData();
                pc?.carController?.Repair();
                break;
            case TriggerType.Rest:
                DataManager.PlayerEngrgy = DataManager.PlayerEngrgyMax;
                break;
            case TriggerType.Unload:
                pc?.SetGoodsLoad(false);
                GamePanel.GameWin();
                break;
            case TriggerType.Load:
                pc?.SetGoodsLoad(true);
                if (pc is not null) pc.parkingType = FreightStationController.ParkingType.None;
                NavigationManager.Instance?.StartFirstNavigation();
                break;
            default:
                return;
        }
        EffectPane.CreateTip(Tip(type));
    }
}

/// <summary>The event button shown in a service zone: the zone's picture and name; it opens the zone's page (key F).</summary>
public class TruckTriggerEventButtonPane : Behaviour
{
    public Image? buttonMark;
    public Text? nameText;

    public void SetType(TriggerType type, Sprite? mark)
    {
        if (buttonMark is not null && mark is not null && buttonMark.Sprite != mark) buttonMark.Sprite = mark;
        var name = TruckEventTrigger.GetTriggerName(type);
        if (nameText is not null && nameText.Value != name) nameText.Value = name;
    }

    public void Press() => TruckTriggerEventPane.Instance?.OpenCurrent();

    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.F)) Press();
    }
}

/// <summary>The offer of a service: its name, the question, the cost (fuel, repair) and the time it takes.</summary>
public class TruckTriggerEventInfoPane : Behaviour, ICancelHandler
{
    public Image? topMark;
    public Text? topText;
    public Image? mark;
    public Text? titleText;
    /// <summary>The cost; its parent is the cost row.</summary>
    public Text? payText;
    public Text? timeText;

    private static TruckTriggerEventPane? Root => TruckTriggerEventPane.Instance;

    public void Show()
    {
        var root = Root;
        if (root is null) return;
        var type = root.currentType;
        var truck = PlayerController.Instance?.truckData;
        SceneObject.SetActive(true);
        if (topMark is not null) topMark.Sprite = root.TopMark(type);
        if (mark is not null) mark.Sprite = root.Mark(type);
        if (topText is not null) topText.Value = TruckEventTrigger.GetTriggerName(type);
        if (titleText is not null) titleText.Value = TruckEventTrigger.GetTriggerAsking(type);
        var costRow = payText?.Transform.Parent?.SceneObject;
        costRow?.SetActive(false);
        if (type is TriggerType.Fuel or TriggerType.Fix)
        {
            costRow?.SetActive(true);
            if (payText is not null) payText.Value = string.Format(CareerFormats.Ui, "{0:0.0}元", TruckTriggerEventPane.Cost(type, truck));
        }
        if (timeText is not null) timeText.Value = GameTool.TimeToString(TruckTriggerEventPane.Duration(type, truck));
        if (type == TriggerType.Load && JobsDataManager.CurrentJobData?.jobsData is { IsNoGoodsJob: true })
        {
            GamePanel.GameWin();
            Hide();
        }
    }

    public void Hide() => SceneObject.SetActive(false);

    public void OkButton()
    {
        var root = Root;
        if (root is null) return;
        var type = root.currentType;
        if (type is TriggerType.Fuel or TriggerType.Fix)
        {
            float cost = TruckTriggerEventPane.Cost(type, PlayerController.Instance?.truckData);
            if (!(DataManager.PlayerMoney > cost))
            {
                PopUpPanel.Show(TruckTriggerEventPane.NoMoneyText, () => CurrencyLabels.OpenShop?.Invoke(), "确定");
                return;
            }
        }
        Hide();
        root.progressPane?.Show();
    }

    public void CancelButton() => Hide();

    public void OnCancel() => CancelButton();
}

/// <summary>
/// A service under way: the wait runs on scaled game time (ten game seconds a second) and can be skipped for coins
/// (one per started 600 game seconds still left) or a rewarded video. The finish applies the service.
/// </summary>
public class TruckTriggerEventProgressPane : Behaviour, ICancelHandler
{
    public Image? topMark;
    public Text? topText;
    public Image? mark;
    public Image? bar;
    public Text? timeText;
    public Text? coinPayText;
    /// <summary>The rewarded-video skip.</summary>
    public GameVideoButton? videoButton;
    public float needTime;
    public float currentTime;
    public int coinPayValue;
    public bool isFinish;
    public TriggerType type;

    public void Show()
    {
        var root = TruckTriggerEventPane.Instance;
        if (root is null) return;
        type = root.currentType;
        SceneObject.SetActive(true);
        isFinish = false;
        if (topMark is not null) topMark.Sprite = root.TopMark(type);
        if (mark is not null) mark.Sprite = root.Mark(type);
        if (topText is not null) topText.Value = TruckEventTrigger.GetTriggerName(type);
        needTime = TruckTriggerEventPane.Duration(type, PlayerController.Instance?.truckData);
        currentTime = 0f;
        Refresh();
    }

    protected override void OnEnable() { if (videoButton is not null) videoButton.videoSuccess += VideoSuccess; }
    protected override void OnDisable() { if (videoButton is not null) videoButton.videoSuccess -= VideoSuccess; }

    protected override void Update() => Step(Time.DeltaTime);

    internal void Step(float dt)
    {
        if (isFinish) return;
        currentTime += dt * GameConfig.GameTimeScale;
        if (needTime <= currentTime)
        {
            currentTime = needTime;
            Finish();
            return;
        }
        Refresh();
    }

    private void Refresh()
    {
        float left = Math.Max(needTime - currentTime, 0f);
        if (bar is not null) bar.FillAmount = needTime > 0 ? currentTime / needTime : 1f;
        if (timeText is not null) timeText.Value = GameTool.TimeToString(left);
        coinPayValue = (int)MathF.Ceiling(left / 600f);
        if (coinPayText is not null) coinPayText.Value = string.Format(CareerFormats.Ui, "{0}金币", coinPayValue);
    }

    /// <summary>Skips the wait for the coins shown.</summary>
    public void CoinButton()
    {
        if (isFinish) return;
        if (DataManager.PlayerCoins < coinPayValue)
        {
            PopUpPanel.Show(TruckTriggerEventPane.NoCoinText, () => CurrencyLabels.OpenShop?.Invoke(), "确定");
            return;
        }
        DataManager.PlayerCoins -= coinPayValue;
        Finish();
    }

    /// <summary>A rewarded video watched to its end: the wait is skipped.</summary>
    public void VideoSuccess()
    {
        if (isFinish || !SceneObject.ActiveSelf) return;
        Finish();
        BVAnalyst.Event("WatchVideo", TruckTriggerEventPane.VideoLabel(type));
    }

    public void CancelButton()
    {
        SceneObject.SetActive(false);
        TruckTriggerEventPane.Instance?.infoPane?.Show();
    }

    public void OnCancel() => CancelButton();

    public void Finish()
    {
        if (isFinish) return;
        isFinish = true;
        TruckTriggerEventPane.ApplyFinish(type);
        SceneObject.SetActive(false);
    }
}

/// <summary>At the goods arrival point: the goods and the job, and where to unload (here, an easy or a hard parking spot).</summary>
public class TruckTriggerGoodsArrivePane : Behaviour, ICancelHandler
{
    public Image? goodsMarkImage;
    public Text? titleText;

    public void Show()
    {
        SceneObject.SetActive(true);
        if (JobsDataManager.CurrentJobData?.jobsData is { } job)
        {
            if (goodsMarkImage is not null) goodsMarkImage.Sprite = job.GoodsSprite;
            if (titleText is not null) titleText.Value = job.jobDescribe;
        }
    }

    public void ParkingButton(FreightStationController.ParkingType type)
    {
        var pc = PlayerController.Instance;
        if (pc is null) return;
        pc.parkingType = type;
        if (type == FreightStationController.ParkingType.None)
        {
            SceneObject.SetActive(false);
            TruckTriggerEventPane.Instance?.OpenOffer(TriggerType.Unload);
            return;
        }
        GameSoundManager.PlayOneShot("卸货区");
        SceneObject.SetActive(false);
    }

    public void CloseButton() => SceneObject.SetActive(false);

    public void OnCancel() => CloseButton();
}

/// <summary>A second goods-arrival widget: a button that opens the parking choice; it opens no unload offer.</summary>
public class GoodsArrivePane : Behaviour
{
    public SceneObject? pane;
    public SceneObject? button;

    protected override void OnEnable()
    {
        button?.SetActive(true);
        pane?.SetActive(false);
    }

    public void ButtonPress()
    {
        button?.SetActive(false);
        pane?.SetActive(true);
    }

    public void ParkingButton(FreightStationController.ParkingType type)
    {
        if (PlayerController.Instance is { } pc) pc.parkingType = type;
        if (type != FreightStationController.ParkingType.None) GameSoundManager.PlayOneShot("卸货区");
        CloseButton();
    }

    public void CloseButton()
    {
        button?.SetActive(true);
        pane?.SetActive(false);
    }
}
