using Trakora.Ads;
using Trakora.Career.Economy;
using Trakora.Career.Jobs;
using Trakora.Engine;
using Trakora.Engine.Storage;
using Trakora.Engine.Tweens;
using Trakora.Engine.UI;
using Trakora.Foundation.State;
using Trakora.Foundation.UI;
using Trakora.Services.Analytics;
using Trakora.World.Vehicle;
using ParkingType = Trakora.Career.Stations.FreightStationController.ParkingType;

namespace Trakora.Career.Screens;

/// <summary>What a won truck job pays: every figure of the result panel.</summary>
public readonly record struct TruckSettlement(float Reward, float ParkingBonus, float Deduction, float TotalMoney, float Xp, int BuffXp, float TotalXp)
{
    public const float EasyBonus = 0.06f;
    public const float HardBonus = 0.12f;
    public const int FineFreeCoins = 5;

    /// <summary>The figures of a win: parking bonus by difficulty, goods damage, the truck's experience share.</summary>
    public static TruckSettlement Of(float reward, ParkingType parking, float healthPer, float xp, float xpAddition)
    {
        float bonus = parking switch { ParkingType.Hard => reward * HardBonus, ParkingType.Easy => reward * EasyBonus, _ => 0f };
        float deduction = reward * (1f - healthPer);
        return new TruckSettlement(reward, bonus, deduction, bonus + (reward - deduction), xp, (int)(xp * xpAddition), xp + xp * xpAddition);
    }
}

/// <summary>
/// The truck result panel: on a win it pays the job reward with the parking bonus, less the goods damage, adds the
/// experience with the truck's bonus share and 5 coins for a run without fines, marks the job finished and offers the
/// money once more for a rewarded video; on a loss it pays nothing and drops the held job. Settled at once when shown.
/// </summary>
public class OverPanel : Behaviour
{
    public CanvasGroup? canvasGroup;
    public SceneObject? winImage, lostImage;
    public Text? jobTitleText;
    public OverXPPane? overXPPane;
    /// <summary>The distance; its parent is the distance row.</summary>
    public Text? destenceText;
    public Text? timeText, goodsHealthText, defaultMoneyText, parkingMoneyText, defaultXPText, buffXPText,
        deductNameText, deductMoneyText, totalMoneyText, totalXPText, coinText;
    /// <summary>The rewarded video for double money (shown after a win).</summary>
    public GameVideoButton? doubleRewardVideoButton;
    /// <summary>Shown when the run had fines or was lost; hidden when it earns the 5 coins.</summary>
    public SceneObject? penaltyLine;
    public bool isWin;
    public float totalMoney;
    public bool isShow;

    public void Show(bool win)
    {
        if (SceneObject.ActiveSelf) return;
        isWin = win;
        SceneObject.SetActive(true);
        Transform.SetAsLastSibling();
        HideRunScreens();
        if (canvasGroup is not null)
        {
            canvasGroup.Alpha = 0f;
            canvasGroup.FadeTo(1f, 0.5f).SetDelay(1f).SetUnscaled().OnComplete(FadeEnded);
        }
        else FadeEnded();
        winImage?.SetActive(win);
        lostImage?.SetActive(!win);
        doubleRewardVideoButton?.SceneObject.SetActive(false);
        var job = JobsDataManager.CurrentJobData;
        if (job is not null && win) doubleRewardVideoButton?.SceneObject.SetActive(true);
        if (job?.jobsData is { } offer) BVAnalyst.Event("EndJob", string.Format(CareerFormats.Ui, "{0} {1}", offer.jobName, win ? "成功" : "失败"));
        Settle();
    }

    private void FadeEnded()
    {
        if (!IsAlive) return;
        if (isWin && overXPPane is not null) overXPPane.isAdd = true;
        isShow = true;
    }

    /// <summary>Hides the HUD and the minimap behind a result panel.</summary>
    internal static void HideRunScreens()
    {
        var canvas = GameCanvas.Instance;
        if (canvas?.gamePanel is { } panel && panel) panel.SceneObject.SetActive(false);
        HudController.Instance?.navMap?.SetActive(false);
    }

    private static string Money(float v) => string.Format(CareerFormats.Ui, "{0:N0}", v);

    private static void Set(Text? t, string v) { if (t is not null) t.Value = v; }

    /// <summary>Pays (or not) the held job and fills in the panel; nothing without a held job.</summary>
    public void Settle()
    {
        var record = JobsDataManager.CurrentJobData;
        if (record?.jobsData is not { } job) return;
        Set(parkingMoneyText, "");
        Set(buffXPText, "");
        Set(jobTitleText, job.jobName ?? "");
        Set(destenceText, job.distence.ToString(CareerFormats.Ui) + "km");
        Set(timeText, GameTool.TimeToString(record.jobTime));
        Set(goodsHealthText, string.Format(CareerFormats.Ui, "{0}%", (int)(record.HealthPer * 100f)));
        float reward = job.JobReward;
        float playerXp = PlayerXPManager.PlayerXP;
        if (!isWin)
        {
            Set(defaultMoneyText, "0");
            Set(defaultXPText, "0");
            destenceText?.Transform.Parent?.SceneObject.SetActive(false);
            Set(deductNameText, "货损扣除");
            Set(deductMoneyText, Money(0));
            if (overXPPane is not null) { overXPPane.currentXP = playerXp; overXPPane.targetXP = playerXp; }
            Set(totalMoneyText, "0");
            Set(totalXPText, "0");
            totalMoney = 0;
            penaltyLine?.SetActive(true);
            Set(coinText, "+0");
            record.CleanJob();
            return;
        }
        var truck = PlayerController.Instance?.truckData;
        var parking = PlayerController.Instance?.parkingType ?? ParkingType.None;
        var s = TruckSettlement.Of(reward, parking, record.HealthPer, job.xp, truck?.xpAddition ?? 0f);
        Set(defaultMoneyText, Money(reward));
        if (s.ParkingBonus > 0) Set(parkingMoneyText, string.Format(CareerFormats.Ui, "(停车额外奖励+{0:N0})", s.ParkingBonus));
        Set(defaultXPText, job.xp.ToString(CareerFormats.Ui));
        if ((truck?.xpAddition ?? 0f) > 0) Set(buffXPText, string.Format(CareerFormats.Ui, "(Buff额外奖励+{0})", s.BuffXp));
        Set(deductNameText, "货损扣除");
        Set(deductMoneyText, "-" + Money(s.Deduction));
        totalMoney = s.TotalMoney;
        Set(totalMoneyText, Money(totalMoney));
        Set(totalXPText, s.TotalXp.ToString(CareerFormats.Ui));
        if (overXPPane is not null) { overXPPane.currentXP = playerXp; overXPPane.targetXP = playerXp + s.TotalXp; }
        DataManager.PlayerMoney += totalMoney;
        PlayerXPManager.PlayerXP += s.TotalXp;
        if (record.penaltyTimes == 0)
        {
            penaltyLine?.SetActive(false);
            DataManager.PlayerCoins += TruckSettlement.FineFreeCoins;
            Set(coinText, "+" + TruckSettlement.FineFreeCoins.ToString(CareerFormats.Ui));
        }
        else
        {
            penaltyLine?.SetActive(true);
            Set(coinText, "+0");
        }
        record.FinishJob();
    }

    protected override void OnEnable() { if (doubleRewardVideoButton is not null) doubleRewardVideoButton.videoSuccess += VideoSuccess; }
    protected override void OnDisable() { if (doubleRewardVideoButton is not null) doubleRewardVideoButton.videoSuccess -= VideoSuccess; }

    protected override void Update()
    {
        if (isShow && isWin && PlayerController.Instance is { } pc) pc.playerStop = true;
    }

    /// <summary>A rewarded video watched to its end: the money once more.</summary>
    public void VideoSuccess()
    {
        if (!isWin || doubleRewardVideoButton is null || !doubleRewardVideoButton.SceneObject.ActiveSelf) return;
        DataManager.PlayerMoney += totalMoney;
        PopUpPanel.Show("恭喜获得双倍钞票奖励", null, "确定");
        doubleRewardVideoButton.SceneObject.SetActive(false);
        BVAnalyst.Event("WatchVideo", "双倍钞票");
    }

    public void NextButton() => SceneConfig.EnterMenuScene(true);
}

/// <summary>The free-drive result: experience for the distance driven plus the car's share, doubled for a rewarded video.</summary>
public class CarOverPanel : Behaviour
{
    public CanvasGroup? canvasGroup;
    public OverXPPane? overXPPane;
    public Text? destenceText, defaultXPText, buffXPText, totalXPText;
    public GameVideoButton? doubleRewardVideoButton;
    public int totalXP;
    public bool isShow;

    public void Show()
    {
        if (SceneObject.ActiveSelf) return;
        SceneObject.SetActive(true);
        Transform.SetAsLastSibling();
        OverPanel.HideRunScreens();
        if (canvasGroup is not null)
        {
            canvasGroup.Alpha = 0f;
            canvasGroup.FadeTo(1f, 0.5f).SetDelay(1f).SetUnscaled().OnComplete(FadeEnded);
        }
        else FadeEnded();
        doubleRewardVideoButton?.SceneObject.SetActive(true);
        var record = JobsDataManager.CurrentJobData;
        if (record?.jobsData is not { } job) return;
        BVAnalyst.Event("EndJob", string.Format(CareerFormats.Ui, "{0}", job.jobName));
        int a = CarDistanceXPPane.ExperienceGain(CarDistanceXPPane.gameDistance);
        int b = (int)((PlayerController.Instance?.truckData?.xpAddition ?? 0f) * a);
        totalXP = a + b;
        if (destenceText is not null) destenceText.Value = ((int)CarDistanceXPPane.gameDistance).ToString(CareerFormats.Ui) + "km";
        if (defaultXPText is not null) defaultXPText.Value = string.Format(CareerFormats.Ui, "{0}", a);
        if (buffXPText is not null) buffXPText.Value = string.Format(CareerFormats.Ui, "{0}", b);
        if (totalXPText is not null) totalXPText.Value = string.Format(CareerFormats.Ui, "{0}", totalXP);
        float xp = PlayerXPManager.PlayerXP;
        if (overXPPane is not null) { overXPPane.currentXP = xp; overXPPane.targetXP = xp + totalXP; }
        PlayerXPManager.PlayerXP += totalXP;
    }

    private void FadeEnded()
    {
        if (!IsAlive) return;
        if (overXPPane is not null) overXPPane.isAdd = true;
        isShow = true;
    }

    protected override void OnEnable() { if (doubleRewardVideoButton is not null) doubleRewardVideoButton.videoSuccess += VideoSuccess; }
    protected override void OnDisable() { if (doubleRewardVideoButton is not null) doubleRewardVideoButton.videoSuccess -= VideoSuccess; }

    protected override void Update()
    {
        if (isShow && PlayerController.Instance is { } pc) pc.playerStop = true;
    }

    /// <summary>A rewarded video watched to its end: the experience once more.</summary>
    public void VideoSuccess()
    {
        if (doubleRewardVideoButton is null || !doubleRewardVideoButton.SceneObject.ActiveSelf) return;
        float xp = PlayerXPManager.PlayerXP;
        if (overXPPane is not null) { overXPPane.currentXP = xp; overXPPane.targetXP = xp + totalXP; overXPPane.isAdd = true; }
        PlayerXPManager.PlayerXP += totalXP;
        PopUpPanel.Show("恭喜获得双倍经验", null, "确定");
        doubleRewardVideoButton.SceneObject.SetActive(false);
        BVAnalyst.Event("WatchVideo", "双倍经验");
    }

    public void NextButton() => SceneConfig.EnterMenuScene(true);
}

/// <summary>The result panels' level bar: fills from the experience before the run to the experience after it at half a level a second.</summary>
public class OverXPPane : Behaviour
{
    public const string LevelPrefKey = "PlayerCurrentLevel";

    public Text? levelXPText, currentLevelText, nextLevelText;
    public Image? xpBar;
    public SceneObject? addSound;
    public bool isAdd;
    public float currentXP, targetXP;
    public int lastLevel = -1;

    public void Init(float addValue)
    {
        currentXP = PlayerXPManager.PlayerXP;
        targetXP = currentXP + addValue;
    }

    public void StartAdd() => isAdd = true;

    protected override void Update() => Step(Time.DeltaTime);

    internal void Step(float dt)
    {
        var manager = PlayerXPManager.Instance;
        if (manager is null) return;
        int level = manager.GetLevelByXP(currentXP);
        if (currentLevelText is not null) currentLevelText.Value = string.Format(CareerFormats.Ui, "等级{0}", level);
        if (nextLevelText is not null) nextLevelText.Value = string.Format(CareerFormats.Ui, "等级{0}", level + 1);
        float a = manager.GetLevelXP(currentXP), b = manager.GetLevelNeedXP(currentXP);
        if (levelXPText is not null) levelXPText.Value = string.Format(CareerFormats.Ui, "等级{0}   经验：{1}/{2}", level, (long)a, (long)b);
        if (xpBar is not null) xpBar.FillAmount = PlayerXPManager.BarFill(a, b);
        if (isAdd)
        {
            // A level without size (past the table's end) fills at once.
            currentXP = b > 0 ? currentXP + b * dt * 0.5f : targetXP;
            if (currentXP >= targetXP) { currentXP = targetXP; isAdd = false; }
        }
        if (lastLevel >= 0 && level != lastLevel) LevelUpEffect(level);
        lastLevel = level;
        if (addSound is not null && addSound.ActiveSelf != isAdd) addSound.SetActive(isAdd);
    }

    private void LevelUpEffect(int level)
    {
        if (currentLevelText is not null)
        {
            var t = currentLevelText.Transform;
            t.KillTweens();
            t.LocalScale = System.Numerics.Vector3.One;
            t.ScaleTo(1.3f, 0.2f).SetLoops(2, LoopType.Yoyo).SetEase(Ease.InOutSine).SetAutoKill(false);
        }
        if (Prefs.GetInt(LevelPrefKey, 0) < level)
        {
            BVAnalyst.Event("PlayerLevel", level.ToString(System.Globalization.CultureInfo.InvariantCulture));
            Prefs.SetInt(LevelPrefKey, level);
            Prefs.Save();
        }
    }
}

/// <summary>Free drive: counts the kilometres of the run (in game time) and shows the experience they earn.</summary>
public class CarDistanceXPPane : Behaviour
{
    public Text? distanceText, addXPText;
    /// <summary>Kilometres of the current free-drive run.</summary>
    public static float gameDistance;

    /// <summary>Experience for a distance: whole kilometres over the unit, times the value (online parameters); 0 with a unit of 0.</summary>
    public static int ExperienceGain(float km)
    {
        int unit = BVAnalyst.GetIntValue("DistanceAddXPUnit", 1);
        int value = BVAnalyst.GetIntValue("DistanceAddXPValue", 2);
        return unit == 0 ? 0 : (int)km / unit * value;
    }

    protected override void Start()
    {
        gameDistance = 0f;
        if (DataManager.GameMode != GameMode.Car) SceneObject.SetActive(false);
    }

    protected override void Update()
    {
        var pc = PlayerController.Instance;
        if (pc is null) return;
        float speed = pc.carController?.Body?.Velocity.Length() ?? 0f;
        gameDistance += speed / 1000f * Time.DeltaTime * GameConfig.GameTimeScale;
        if (distanceText is not null) distanceText.Value = string.Format(CareerFormats.Ui, "行驶：{0}km", (int)gameDistance);
        if (addXPText is not null) addXPText.Value = string.Format(CareerFormats.Ui, "+{0}", ExperienceGain(gameDistance));
    }
}
