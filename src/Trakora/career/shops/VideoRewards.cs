using System.Numerics;
using Trakora.Ads;
using Trakora.Career.Economy;
using Trakora.Career.Screens;
using Trakora.Engine;
using Trakora.Engine.Rendering;
using Trakora.Engine.Storage;
using Trakora.Engine.Tweens;
using Trakora.Engine.UI;
using Trakora.Foundation.State;
using Trakora.Foundation.UI;
using Trakora.Services.Analytics;
using Trakora.World.Scenes;

namespace Trakora.Career.Shops;

/// <summary>The local clock the daily offers count days by (tests set it).</summary>
public static class RewardDays
{
    public static Func<DateTime> Now = static () => DateTime.Now;
    public static int Today => Now().DayOfYear;
    public static int Year => Now().Year;

    /// <summary>
    /// True when the stored day of the year is today's and was stored this year: the day of the year alone would take
    /// the same date a year later for the same day. A missing year (stored before years were kept) counts as this one.
    /// </summary>
    public static bool IsToday(int storedDay, string yearKey)
        => storedDay == Today && Prefs.GetInt(yearKey, Year) == Year;

    public static void StoreYear(string yearKey)
    {
        Prefs.SetInt(yearKey, Year);
        Prefs.Save();
    }
}

/// <summary>One daily gift: its kind and count, and its position in the list.</summary>
public sealed class DayVideoRewardData
{
    public const string KeyPrefix = "DayVideoReward";

    public RewardType rewardType;
    public int rewardCount;
    public int ID;

    /// <summary>What the gift pays: a money gift grows with the player's level (count × (level + 1)).</summary>
    public int RewardValue => rewardType == RewardType.Money ? rewardCount * ((PlayerXPManager.Instance?.CurrentLevel ?? 0) + 1) : rewardCount;

    public string GetKey => KeyPrefix + ID;

    public bool HaveGet
    {
        get => Prefs.GetInt(GetKey, 0) == 1;
        set
        {
            Prefs.SetInt(GetKey, value ? 1 : 0);
            Prefs.Save();
        }
    }

    /// <summary>Claims the gift: its flag, then its value in tickets, coins or money.</summary>
    public void GetReward()
    {
        HaveGet = true;
        int value = RewardValue;
        switch (rewardType)
        {
            case RewardType.Fuel: PlayerEnergyDataManager.AddPlayerEnergy(value); break;
            case RewardType.Coin: DataManager.PlayerCoins += value; break;
            default: DataManager.PlayerMoney += value; break;
        }
    }
}

/// <summary>
/// The daily gift list, made from the template "DayVideoRewardPopUp" on each touch of the menu's gift button: a row of
/// gifts claimed one after the other, one video each, renewed every day.
/// </summary>
public class DayVideoRewardPopUp : Behaviour, ICancelHandler
{
    public const string TemplatePath = "DayVideoRewardPopUp";
    public const string FinishKey = "DayVideoRewardTodayIsFinish";
    public const string LastCleanDayKey = "DayVideoRewardLastCleanDay";
    public const string LastCleanYearKey = "DayVideoRewardLastCleanYear";
    public const string ClaimedText = "恭喜，领取成功";

    /// <summary>The last pop-up made.</summary>
    public static DayVideoRewardPopUp? Instance;

    /// <summary>The gifts in order (as the template holds them).</summary>
    public List<DayVideoRewardData> rewardDataList = DefaultGifts();
    public DayVideoRewardUnit? unitClone;
    public HorizontalLayoutGroup? layoutGroup;
    public readonly List<DayVideoRewardUnit> unitList = new();
    public RectTransform? pane;

    /// <summary>The shipped gifts: money grows with the level.</summary>
    public static List<DayVideoRewardData> DefaultGifts() =>
    [
        new() { rewardType = RewardType.Money, rewardCount = 500 },
        new() { rewardType = RewardType.Coin, rewardCount = 2 },
        new() { rewardType = RewardType.Fuel, rewardCount = 1 },
        new() { rewardType = RewardType.Money, rewardCount = 1000 },
        new() { rewardType = RewardType.Coin, rewardCount = 5 },
    ];

    public static bool TodayIsFinish
    {
        get => Prefs.GetInt(FinishKey, 0) == 1;
        set
        {
            Prefs.SetInt(FinishKey, value ? 1 : 0);
            Prefs.Save();
        }
    }

    public static int LastCleanDay
    {
        get => Prefs.GetInt(LastCleanDayKey, -1);
        set
        {
            Prefs.SetInt(LastCleanDayKey, value);
            Prefs.Save();
        }
    }

    /// <summary>Makes the pop-up under a parent, stretched over it.</summary>
    public static DayVideoRewardPopUp? Create(Transform parent)
    {
        if (!Resources.IsRegistered(TemplatePath)) Register();
        var template = Resources.Load(TemplatePath);
        if (template is null) return null;
        var o = Instantiate(template, parent);
        if (o.Transform is RectTransform rt)
        {
            rt.LocalScale = Vector3.One;
            rt.LocalPosition = Vector3.Zero;
            rt.Stretch();
        }
        return o.GetComponent<DayVideoRewardPopUp>();
    }

    protected override void Awake()
    {
        base.Awake();
        Instance = this;
    }

    protected override void Start()
    {
        base.Start();
        // Positions first: the day check clears the claims by the gifts' ids.
        for (int i = 0; i < rewardDataList.Count; i++) rewardDataList[i].ID = i;
        CheckClean(rewardDataList);
        CreateList();
        PopUpLayout.OpenPane(pane);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    /// <summary>On a new day every claim and the day's finish flag are cleared; the day is remembered in every case.</summary>
    public static void CheckClean(IReadOnlyList<DayVideoRewardData> gifts)
    {
        if (!RewardDays.IsToday(LastCleanDay, LastCleanYearKey))
        {
            foreach (var g in gifts) g.HaveGet = false;
            TodayIsFinish = false;
        }
        LastCleanDay = RewardDays.Today;
        RewardDays.StoreYear(LastCleanYearKey);
    }

    public void CheckClean() => CheckClean(rewardDataList);

    public void CreateList()
    {
        foreach (var u in unitList) if (u.IsAlive) Destroy(u.SceneObject);
        unitList.Clear();
        unitClone?.SceneObject.SetActive(false);
        if (unitClone is null || layoutGroup is null) return;
        for (int i = 0; i < rewardDataList.Count; i++)
        {
            var o = Instantiate(unitClone.SceneObject, layoutGroup.Transform);
            o.Transform.LocalPosition = Vector3.Zero;
            o.Transform.LocalScale = Vector3.One;
            o.SetActive(true);
            rewardDataList[i].ID = i;
            var unit = o.GetComponent<DayVideoRewardUnit>()!;
            unit.Init(this, rewardDataList[i]);
            unitList.Add(unit);
        }
    }

    public void Reflash()
    {
        foreach (var u in unitList) u.ReflashUI();
    }

    /// <summary>The gift on offer: the first not claimed; −1 when all are.</summary>
    public int CurrentRewardID
    {
        get
        {
            foreach (var g in rewardDataList) if (!g.HaveGet) return g.ID;
            return -1;
        }
    }

    /// <summary>A completed video of a cell: the gift is paid, the day finishes with the last one, every cell refreshes.</summary>
    public void Claimed(DayVideoRewardData gift)
    {
        gift.GetReward();
        PopUpPanel.Show(ClaimedText, null, "确定");
        if (gift.ID == rewardDataList.Count - 1) TodayIsFinish = true;
        Reflash();
        BVAnalyst.EventAddTime("VideoDayReward");
        BVAnalyst.Event("WatchVideo", "每日礼包");
    }

    public void CloseButton() => Destroy(SceneObject);

    /// <summary>Escape closes the list.</summary>
    public void OnCancel() => CloseButton();

    /// <summary>The list is open (the menu's keys leave the pages alone meanwhile).</summary>
    public static bool IsOpen => Instance is { } p && p.IsAlive && p.SceneObject.ActiveInHierarchy;

    public static void Register() => Resources.Register(TemplatePath, Build);

    private static readonly string[] KindIcons = ["money", "coin", "fuel"];
    private static readonly string[] KindNames = ["钞票", "卡车币", "燃油"];

    private static SceneObject Build()
    {
        var root = (RectTransform)SceneObject.Create<RectTransform>("DayVideoRewardPopUp").Transform;
        root.Stretch();
        UIFactory.CreateBackdrop(root);
        var popUp = root.SceneObject.AddComponent<DayVideoRewardPopUp>();
        var pane = UIFactory.CreatePanel(root, "Pane", new Vector2(1500, 640), UISkin.PanelRaised.WithAlpha(1f)).RectTransform;
        popUp.pane = pane;
        var title = UIFactory.CreateText(pane, "Title", "每日礼包", UISkin.FontTitle, UISkin.Text, TextAnchor.MiddleCenter, new Vector2(900, 80));
        title.RectTransform.AnchorMin = title.RectTransform.AnchorMax = title.RectTransform.Pivot = new Vector2(0.5f, 1);
        title.RectTransform.AnchoredPosition = new Vector2(0, -26);
        var sub = UIFactory.CreateText(pane, "Sub", "每看一次视频领取一份礼物，每天更新", UISkin.FontBody, UISkin.TextMuted, TextAnchor.MiddleCenter, new Vector2(900, 46));
        sub.RectTransform.AnchorMin = sub.RectTransform.AnchorMax = sub.RectTransform.Pivot = new Vector2(0.5f, 1);
        sub.RectTransform.AnchoredPosition = new Vector2(0, -104);
        var close = UIFactory.CreateIconButton(pane, "CloseButton", UISkin.IconClose, 72, ButtonStyle.Flat, popUp.CloseButton);
        close.RectTransform.AnchorMin = close.RectTransform.AnchorMax = close.RectTransform.Pivot = new Vector2(1, 1);
        close.RectTransform.AnchoredPosition = new Vector2(-20, -20);

        var row = UIFactory.CreateRect("Layout", pane);
        row.AnchorMin = row.AnchorMax = row.Pivot = new Vector2(0.5f, 0.5f);
        row.SizeDelta = new Vector2(1420, 400);
        row.AnchoredPosition = new Vector2(0, -60);
        popUp.layoutGroup = UIFactory.AddHorizontalLayout(row, spacing: 18, align: TextAnchor.MiddleCenter);

        var cell = UIFactory.CreatePanel(row, "DayVideoRewardUnit", new Vector2(264, 380), UISkin.Panel.WithAlpha(0.95f));
        var unit = cell.SceneObject.AddComponent<DayVideoRewardUnit>();
        unit.rewardSprites = KindIcons.Select(MenuPictures.Icon).ToArray();
        unit.rewardNames = KindNames.ToList();
        unit.rewardMark = UIFactory.CreateImage(cell.Transform, "RewardMark", new Vector2(150, 150), Color.White, unit.rewardSprites[0]);
        unit.rewardMark.RectTransform.AnchoredPosition = new Vector2(0, 80);
        unit.rewardMark.RaycastTarget = false;
        unit.rewardCountText = UIFactory.CreateText(cell.Transform, "RewardCount", "", UISkin.FontTitle, UISkin.Accent, TextAnchor.MiddleCenter, new Vector2(250, 70));
        unit.rewardCountText.RectTransform.AnchoredPosition = new Vector2(0, -30);
        var video = GameVideoButton.Create(cell.Transform, "VideoButton", "领取", new Vector2(220, 84));
        video.RectTransform().AnchoredPosition = new Vector2(0, -130);
        unit.videoButton = video;
        var got = UIFactory.CreatePanel(cell.Transform, "HaveGet", new Vector2(220, 84), UISkin.Success.WithAlpha(0.25f), UISkin.PillSprite);
        got.RectTransform.AnchoredPosition = new Vector2(0, -130);
        got.RaycastTarget = false;
        var gotText = UIFactory.CreateText(got.Transform, "Text", "已领取", UISkin.FontBody, UISkin.Text, TextAnchor.MiddleCenter, new Vector2(220, 84));
        gotText.RaycastTarget = false;
        unit.haveGetObj = got.SceneObject;
        popUp.unitClone = unit;
        return root.SceneObject;
    }
}

/// <summary>One gift cell: its kind's picture, "x{count}", the video button on the gift on offer, the claimed mark.</summary>
public class DayVideoRewardUnit : Behaviour
{
    public Image? rewardMark;
    public Text? rewardCountText;
    public GameVideoButton? videoButton;
    public SceneObject? haveGetObj;
    /// <summary>Names of the kinds (shown nowhere).</summary>
    public List<string> rewardNames = new();
    public Sprite[] rewardSprites = [];
    public DayVideoRewardData? rewardData;
    private DayVideoRewardPopUp? _popUp;

    protected override void OnEnable()
    {
        base.OnEnable();
        if (videoButton is not null) videoButton.videoSuccess += VideoSuccess;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        if (videoButton is not null) videoButton.videoSuccess -= VideoSuccess;
    }

    public void Init(DayVideoRewardPopUp popUp, DayVideoRewardData data)
    {
        _popUp = popUp;
        rewardData = data;
        ReflashUI();
    }

    public void ReflashUI()
    {
        if (rewardData is not { } g) return;
        int kind = (int)g.rewardType;
        if (rewardMark is not null && kind >= 0 && kind < rewardSprites.Length) rewardMark.Sprite = rewardSprites[kind];
        if (rewardCountText is not null) rewardCountText.Value = string.Format(CareerFormats.Ui, "x{0:N0}", g.RewardValue);
        bool onOffer = _popUp is not null && _popUp.CurrentRewardID == g.ID;
        videoButton?.SceneObject.SetActive(onOffer);
        haveGetObj?.SetActive(g.HaveGet);
    }

    public void VideoSuccess()
    {
        if (rewardData is null || _popUp is null || rewardData.HaveGet) return;
        _popUp.Claimed(rewardData);
    }
}

/// <summary>The menu's daily gift button: its attention effect runs while today's gifts are not all claimed.</summary>
public class DayVideoRewardButton : Behaviour
{
    public Behaviour? effectComponent;

    protected override void Start()
    {
        base.Start();
        // The day check runs with the menu, so the effect is right on a new day before the list is opened.
        DayVideoRewardPopUp.CheckClean(GiftsForCheck());
    }

    private static List<DayVideoRewardData> GiftsForCheck()
    {
        var gifts = DayVideoRewardPopUp.DefaultGifts();
        for (int i = 0; i < gifts.Count; i++) gifts[i].ID = i;
        return gifts;
    }

    protected override void Update()
    {
        base.Update();
        if (effectComponent is null) return;
        bool on = !DayVideoRewardPopUp.TodayIsFinish;
        if (effectComponent.Enabled != on) effectComponent.Enabled = on;
    }

    public void TouchButton()
    {
        var parent = MenuCanvas.Instance?.Transform;
        if (parent is null) return;
        DayVideoRewardPopUp.Create(parent);
    }
}

/// <summary>A gentle pulse of its object's scale, calling the eye to a button.</summary>
public class AttentionPulse : Behaviour
{
    public float amount = 0.08f, period = 1.1f;
    private float _t;

    protected override void Update()
    {
        base.Update();
        _t += Time.UnscaledDeltaTime;
        float s = 1f + amount * 0.5f * (1f - MathF.Cos(_t / period * MathF.Tau));
        Transform.LocalScale = new Vector3(s, s, 1f);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        Transform.LocalScale = Vector3.One;
        _t = 0f;
    }
}

/// <summary>
/// The daily try-car offer before a free run: once a day, a video lends the first car not yet bought for the run.
/// The run starts in every case; declining twice in one run of the game ends the offer for the day.
/// </summary>
public class CarTryPopUp : Behaviour, ICancelHandler
{
    public const string LastTryKey = "LastTryCarData";
    public const string LastTryYearKey = "LastTryCarYear";
    /// <summary>The showroom camera's side shift while the offer stands on the right (the car in the free part's middle).</summary>
    public const float ShowroomShift = 0.25f;

    public Image? carImage;
    public Text? nameText;
    public GameVideoButton? videoButton;
    public Action? action;
    public RectTransform? pane;
    public TruckData? tryData;

    /// <summary>Declines in this run of the game.</summary>
    public static int DayCloseTime;

    /// <summary>The car lent for the next free run (the game scene takes it and clears it).</summary>
    public static TruckData? gameTryCarData
    {
        get => GameCreater.LentCar;
        set => GameCreater.LentCar = value;
    }

    public static int LastTryDay
    {
        get => Prefs.GetInt(LastTryKey, -1);
        set
        {
            Prefs.SetInt(LastTryKey, value);
            Prefs.Save();
        }
    }

    public static void SetLastTryDay()
    {
        LastTryDay = RewardDays.Today;
        RewardDays.StoreYear(LastTryYearKey);
    }

    /// <summary>The first car of the catalogue not bought; none when every car is.</summary>
    public static TruckData? TryCarData
    {
        get
        {
            foreach (var car in TruckConfig.Instance?.carList ?? [])
                if (car is not null && !car.HaveBuy) return car;
            return null;
        }
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        if (videoButton is not null) videoButton.videoSuccess += VideoSuccess;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        if (videoButton is not null) videoButton.videoSuccess -= VideoSuccess;
    }

    /// <summary>Before a free run: the offer when it applies today, else the run at once.</summary>
    public static void CheckCanTry(Action start)
    {
        if (RewardDays.IsToday(LastTryDay, LastTryYearKey)) { start(); return; }
        var popUp = MenuCanvas.Instance?.carTryPopUp;
        var car = TryCarData;
        if (popUp is null || car is null) { start(); return; }
        popUp.ToShow(car, start);
    }

    public void ToShow(TruckData car, Action start)
    {
        tryData = car;
        action = start;
        SceneObject.SetActive(true);
        Transform.SetAsLastSibling();
        if (carImage is not null) carImage.Sprite = MenuPictures.Vehicle(car);
        if (nameText is not null) nameText.Value = car.title;
        // The offered car stands in the showroom, left of the offer.
        if (TruckShowCreater.Instance is { } show)
        {
            show.CreateCar(car.id);
            if (show.orbit is { } orbit) orbit.sideShift = ShowroomShift;
        }
        PopUpLayout.OpenPane(pane);
    }

    public void VideoSuccess()
    {
        if (tryData is not { } car) return;
        gameTryCarData = car;
        SetLastTryDay();
        Close();
        BVAnalyst.EventAddTime("VideoTryCar");
        BVAnalyst.Event("VideoTryCarName", car.title);
        BVAnalyst.Event("WatchVideo", "试驾");
    }

    /// <summary>Escape declines (the run starts, as with "直接出发").</summary>
    public void OnCancel() => CloseButton();

    public void CloseButton()
    {
        if (DayCloseTime > 0) SetLastTryDay();
        DayCloseTime++;
        // Declined: the showroom shows the player's own car again (the run starts with it).
        TruckShowCreater.Instance?.CreateVehicle();
        Close();
    }

    /// <summary>Runs the offer's action once (the run starts), then hides the offer.</summary>
    public void Close()
    {
        var run = action;
        action = null;
        tryData = null;
        if (TruckShowCreater.Instance?.orbit is { } orbit) orbit.sideShift = 0f;
        run?.Invoke();
        SceneObject.SetActive(false);
    }
}
