using System.Numerics;
using Trakora.Career.Economy;
using Trakora.Career.Jobs;
using Trakora.Engine;
using Trakora.Engine.UI;
using Trakora.Foundation.State;
using Trakora.Foundation.UI;

namespace Trakora.Career.Screens;

/// <summary>
/// The mission map's job list (Truck mode): the next main job on the first tab, the chosen city's branch-line jobs on
/// the second (from level 5); the chosen job's title, description and why it cannot be taken.
/// </summary>
public class JobListPane : Behaviour
{
    public const string NoJobText = "没有发现新任务";
    public const string UnlockFormat = "{0}级解锁";
    public const string OverLoadText = "需要载重更大的卡车";

    public RectTransform? rectSelf;
    public JobListPaneUnit? unitClone;
    public VerticalLayoutGroup? layout;
    public RectTransform? layoutRect;
    public Text? jobTitleText, jobDescribeText, jobUnlockText;
    public List<JobListTopButtonUnit> selectButtonList = new();
    public readonly List<JobListPaneUnit> jobsList = new();
    public JobListPaneUnit? currentSelectUnit;

    /// <summary>The developer key that finishes the selected job works only in developer mode.</summary>
    public static Func<bool> DevMode = () => GameApp.DevMode;

    protected override void Awake()
    {
        base.Awake();
        rectSelf ??= Transform as RectTransform;
    }

    protected override void Start()
    {
        base.Start();
        if (DataManager.GameMode != GameMode.Truck) return;
        unitClone?.SceneObject.SetActive(false);
        MainJobButton();
    }

    private static MapPathView? Map => MenuCanvas.Instance?.missionMapPanel?.mapPathView;

    public void MainJobButton()
    {
        CreateList(JobsDataManager.Instance?.currentMainList ?? new List<JobsDataUnit>());
        SelectJobButton(0);
    }

    public void CityJobButton()
    {
        if (MapPathView.PlayerLevel < MapPathView.CityJobLevel)
        {
            PopUpPanel.Show(MapPathView.CityLevelText, null, "确定");
            return;
        }
        Map?.SelectCurrentCityMapPoint();
        SelectJobButton(1);
    }

    public void SelectJobButton(int tab)
    {
        for (int i = 0; i < selectButtonList.Count; i++) selectButtonList[i].SetSelect(i == tab);
    }

    public void SelectJobButton(JobListTopButtonUnit tab) => SelectJobButton(selectButtonList.IndexOf(tab));

    /// <summary>Rebuilds the cells from the unfinished jobs of <paramref name="jobs"/> and selects the first (locked or not).</summary>
    public void CreateList(IReadOnlyList<JobsDataUnit> jobs)
    {
        for (int i = jobsList.Count - 1; i >= 0; i--) if (jobsList[i].IsAlive) Destroy(jobsList[i].SceneObject);
        jobsList.Clear();
        currentSelectUnit = null;
        if (unitClone is null || layoutRect is null) return;
        foreach (var job in jobs)
        {
            if (job.IsFinish) continue;
            var o = Instantiate(unitClone.SceneObject, layoutRect);
            o.Transform.LocalScale = Vector3.One;
            o.SetActive(true);
            var unit = o.GetComponent<JobListPaneUnit>()!;
            unit.pane = this;
            unit.Init(job);
            jobsList.Add(unit);
        }
        float cell = unitClone.RectTransform().Rect.Height + (layout?.Spacing ?? 0f);
        layoutRect.SizeDelta = new Vector2(layoutRect.SizeDelta.X, cell * jobsList.Count);
        layoutRect.AnchoredPosition = new Vector2(layoutRect.AnchoredPosition.X, 0f);
        if (jobsList.Count == 0)
        {
            if (jobTitleText is not null) jobTitleText.Value = NoJobText;
            if (jobDescribeText is not null) jobDescribeText.Value = "";
            if (jobUnlockText is not null) jobUnlockText.Value = "";
            jobDescribeText?.Transform.Parent?.SceneObject.SetActive(true);
            return;
        }
        SelectUnit(jobsList[0]);
    }

    public void SelectUnit(JobListPaneUnit unit)
    {
        currentSelectUnit = unit;
        foreach (var u in jobsList) u.SetSelect(ReferenceEquals(u, unit));
        if (unit.currentUnit is { } job) Map?.ShowJobPath(job);
        ReflashJobUI();
    }

    /// <summary>The chosen job's texts, and a tip when it cannot be taken.</summary>
    public void ReflashJobUI()
    {
        var job = currentSelectUnit?.currentUnit;
        if (job is null) return;
        var describePane = jobDescribeText?.Transform.Parent?.SceneObject;
        if (job.isMain)
        {
            if (jobTitleText is not null) jobTitleText.Value = job.jobName;
            if (jobDescribeText is not null) jobDescribeText.Value = job.jobDescribe;
            if (jobUnlockText is not null) jobUnlockText.Value = WhyLocked(job);
            describePane?.SetActive(true);
        }
        else describePane?.SetActive(false);
        var why = WhyLocked(job);
        if (why.Length > 0) PublicCanvas.CreateTip(why);
    }

    /// <summary>"{0}级解锁" for a locked job, "需要载重更大的卡车" for one too heavy for the selected truck, else empty.</summary>
    public static string WhyLocked(JobsDataUnit job)
    {
        if (!job.IsUnlock) return string.Format(CareerFormats.Ui, UnlockFormat, job.unlockLevel);
        if (job.IsOverLoad) return OverLoadText;
        return "";
    }

    /// <summary>Every cell and the chosen job's texts again (after the truck changes or a level is reached).</summary>
    public void Reflash()
    {
        foreach (var u in jobsList) u.Reflash();
        ReflashJobUI();
    }

    protected override void Update()
    {
        base.Update();
        if (!DevMode() || !Input.GetKeyDown(KeyCode.F) || currentSelectUnit?.currentUnit is not { } job) return;
        job.Finish();
        if (job.isMain) MainJobButton();
        else CityJobButton();
    }
}

/// <summary>One job of the list: goods, route, times, reward, experience, goods class; a lock cover while locked.</summary>
public class JobListPaneUnit : Behaviour
{
    public Text? nameText, fromToText, showTimeText, needTimeText, rewardText, xpText;
    public Image? markImage, goodTypeMark;
    public SceneObject? lockPane, selectPane;
    public Text? lockText;
    public Sprite[] goodsTypeSprites = [];
    public JobsDataUnit? currentUnit;
    public JobListPane? pane;

    /// <summary>The cell's own button calls <see cref="SelectButton"/> (a copy of a cell gets its button's listeners afresh).</summary>
    protected override void Awake()
    {
        base.Awake();
        GetComponent<Button>()?.OnClick.AddListener(SelectButton);
    }

    public void Init(JobsDataUnit job)
    {
        currentUnit = job;
        Reflash();
    }

    public void Reflash()
    {
        var job = currentUnit;
        if (job is null) return;
        var ui = CareerFormats.Ui;
        if (nameText is not null) nameText.Value = string.Format(ui, "{0}({1}吨)", job.goodsName, job.JobGoodsWeight);
        if (fromToText is not null) fromToText.Value = string.Format(ui, "{0} — {1}", job.fromCity, job.toCity);
        if (showTimeText is not null) showTimeText.Value = "预期" + global::GameTool.TimeToString(job.showTime);
        if (needTimeText is not null) needTimeText.Value = "有效期" + global::GameTool.TimeToString(job.jobNeedTime);
        if (rewardText is not null) rewardText.Value = string.Format(ui, "{0:N0}", job.JobReward);
        if (xpText is not null) xpText.Value = string.Format(ui, "{0}", job.xp);
        if (markImage is not null)
        {
            var picture = job.GoodsSprite;
            markImage.Sprite = picture;
            markImage.SceneObject.SetActive(picture is not null);
        }
        int type = (int)job.jobGoodsType;
        if (goodTypeMark is not null && type >= 0 && type < goodsTypeSprites.Length) goodTypeMark.Sprite = goodsTypeSprites[type];
        bool locked = !job.IsUnlock;
        lockPane?.SetActive(locked);
        if (lockText is not null) lockText.Value = locked ? string.Format(ui, JobListPane.UnlockFormat, job.unlockLevel) : "";
    }

    public void SetSelect(bool on) => selectPane?.SetActive(on);

    /// <summary>The cell's button: selects it while its lock cover is hidden.</summary>
    public void SelectButton()
    {
        if (lockPane is not null && lockPane.ActiveSelf) return;
        (pane ?? GetComponentInParent<JobListPane>())?.SelectUnit(this);
    }
}

/// <summary>One tab of the job list.</summary>
public class JobListTopButtonUnit : Behaviour
{
    public Image? buttonImage;
    public Text? showText;
    /// <summary>Index 0 normal, 1 selected.</summary>
    public Sprite[] buttonSprites = [];
    /// <summary>Index 0 normal, 1 selected.</summary>
    public Trakora.Engine.Rendering.Color[] textColors = [];
    /// <summary>The tab's own action (the main or the city list).</summary>
    public Action? onTouch;

    public void SetSelect(bool on)
    {
        int i = on ? 1 : 0;
        if (buttonImage is not null && i < buttonSprites.Length) buttonImage.Sprite = buttonSprites[i];
        if (showText is not null && i < textColors.Length) showText.Color = textColors[i];
    }

    /// <summary>Selects this tab's list.</summary>
    public void TouchButton() => onTouch?.Invoke();
}

/// <summary>
/// The held truck job in place of the list: its progress, goods, truck and give-up cost, and the give-up button (no
/// confirmation). The pause panel of the game scene shows the same pane.
/// </summary>
public class MenuCurrentJobPane : Behaviour
{
    public Text? jobTitleText, jobDescribeText, currentTimeText, truckNameText, goodsHealthText, giveUpMoneyText, rewardText;
    public Image? goodsMark;

    /// <summary>In the game scene: leaves the run for the menu after giving up (the pause panel sets it).</summary>
    public static Action? GiveUpInGame;

    protected override void OnEnable()
    {
        base.OnEnable();
        Reflash();
        Invoke(nameof(Reflash), 0.1f);
    }

    public void Reflash()
    {
        var jobs = JobsDataManager.Instance;
        var held = JobsDataManager.CurrentJobData;
        if (jobs is null || held is null || DataManager.GameMode == GameMode.Car || held.jobsData is not { } job) return;
        var ui = CareerFormats.Ui;
        if (jobTitleText is not null) jobTitleText.Value = string.Format(ui, "当前任务：{0}", job.jobName);
        if (jobDescribeText is not null) jobDescribeText.Value = job.jobDescribe;
        if (goodsMark is not null)
        {
            var picture = job.GoodsSprite;
            goodsMark.Sprite = picture;
            goodsMark.SceneObject.SetActive(picture is not null);
        }
        if (currentTimeText is not null) currentTimeText.Value = global::GameTool.TimeToString(held.jobTime);
        if (truckNameText is not null) truckNameText.Value = held.truckName;
        if (goodsHealthText is not null) goodsHealthText.Value = HealthText(held.HealthPer);
        if (giveUpMoneyText is not null) giveUpMoneyText.Value = string.Format(ui, "{0:N0}", job.JobGiveUpMoney);
        if (rewardText is not null) rewardText.Value = string.Format(ui, "{0:N0}", job.JobReward);
    }

    /// <summary>The goods' condition in whole per cent, cut down ("99.9" reads "99%").</summary>
    public static string HealthText(float healthPer) => string.Format(CareerFormats.Ui, "{0}%", (int)MathF.Truncate(healthPer * 100f + 1e-4f));

    /// <summary>Gives the held job up at its cost (the balance may go below zero); in the menu the main list comes back.</summary>
    public void GiveUpButton()
    {
        if (JobsDataManager.Instance is { } jobs) jobs.jobDataObject.GiveUpJob();
        var canvas = MenuCanvas.Instance;
        if (canvas is not null)
        {
            canvas.menuStartPanel?.SetLeftPane(false);
            canvas.missionMapPanel?.jobListPane?.MainJobButton();
            return;
        }
        GiveUpInGame?.Invoke();
    }
}
