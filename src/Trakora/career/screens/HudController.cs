using Trakora.Engine;
using Trakora.Engine.Rendering;
using Trakora.Engine.Tweens;
using Trakora.Engine.UI;
using Trakora.Engine.Vehicles;
using Trakora.Foundation.State;
using Trakora.Foundation.UI;
using Trakora.World.Vehicle;
using Veltra.Utility;
using EventHandler = Veltra.Utility.EventHandler;

namespace Trakora.Career.Screens;

/// <summary>
/// The controller page of the HUD: turn signals, the gear display (with the semi-automatic gear lever), the camera
/// switch, the free-orbit camera hint, and the level mode's timer, tip and park indicator.
/// </summary>
public class HudController : BaseController
{
    public const string NavigationCanvasName = Trakora.World.Navigation.NavigationScene.CanvasName;
    public const string GearChangedEvent = "OnGearChanged";
    public const string LevelFinishEvent = "OnLevelFinish";

    public static HudController? Instance { get; private set; }

    public GearLever? gear;
    /// <summary>One per gear direction of the lever (forward, reverse).</summary>
    public SceneObject?[] gearStates = [];
    public bool isLeftOn, isRightOn;
    public Button? leftIndicator, rightIndicator;
    /// <summary>Off and on pictures of each signal button.</summary>
    public Image?[] lefts = new Image?[2], rights = new Image?[2];
    public SceneObject? timeRoot;
    public Text? timeLabel;
    public CanvasGroup? tipRoot;
    public Text? tipLabel;
    public SceneObject? parkIndicatorRoot;
    public Image? parkIndicator;
    public SceneObject? navMap;
    public Image? tpsFreeTip;

    /// <summary>True on the level mode's HUD (its timer and tip); false in the truck game.</summary>
    public bool isLevelMode;
    /// <summary>The level's time limit in seconds for a time mission (0 or less: none) and its clock, set by the level mode.</summary>
    public float missionTime = -1f;
    public float levelClock;

    protected override void Awake()
    {
        base.Awake();
        Instance = this;
        EventHandler.RegisterEvent(GearChangedEvent, OnGearChanged);
        EventHandler.RegisterEvent(LevelFinishEvent, OnLevelFinish);
        PlayerCamera.ShowTpsFreeTip = ShowTpsFreeTip;
    }

    protected override void OnDestroy()
    {
        EventHandler.UnregisterEvent(GearChangedEvent, OnGearChanged);
        EventHandler.UnregisterEvent(LevelFinishEvent, OnLevelFinish);
        if (ReferenceEquals(Instance, this)) Instance = null;
        if (_gearsOf is not null) _gearsOf.GearChanged -= RaiseGearChanged;
        if (PlayerCamera.ShowTpsFreeTip == ShowTpsFreeTip) PlayerCamera.ShowTpsFreeTip = null;
    }

    protected override void Start()
    {
        navMap ??= SceneObject.Find(NavigationCanvasName);
        timeRoot?.SetActive(isLevelMode && missionTime > 0);
        tipRoot?.SceneObject.SetActive(false);
        var tip = isLevelMode ? DataManager.Instance?.currentLevelData?.tip : null;
        if (!string.IsNullOrEmpty(tip) && tipRoot is not null)
        {
            if (tipLabel is not null) tipLabel.Value = tip;
            tipRoot.SceneObject.SetActive(true);
            tipRoot.Alpha = 1f;
            tipRoot.FadeTo(0f, 1f).SetDelay(3.6f).OnComplete(() => { if (tipRoot.IsAlive) tipRoot.SceneObject.SetActive(false); });
        }
        parkIndicatorRoot?.SetActive(false);
        if (tpsFreeTip is not null) tpsFreeTip.SceneObject.SetActive(false);
        OnGearChanged();
    }

    protected override void Update()
    {
        if (gear is not null && gear.SceneObject.ActiveSelf != DataManager.IsSemiAutomaticGear) gear.SceneObject.SetActive(DataManager.IsSemiAutomaticGear);
        if (isLevelMode && missionTime > 0 && timeLabel is not null)
        {
            float left = missionTime - levelClock;
            int whole = (int)MathF.Max(left, 0f);
            timeLabel.Value = string.Format(Economy.CareerFormats.Ui, "{0:D2}:{1:D2}", whole / 60, whole % 60);
            timeLabel.Color = left < 10f ? UISkin.Danger : Color.White;
        }
        WatchGears();
        // The keyboard (Q, E, H) works the kit's lamps directly: the buttons show what the lamps do.
        if (CarController.Player is { } car && car)
        {
            bool left = car.IndicatorLeft || car.HazardLights, right = car.IndicatorRight || car.HazardLights;
            if (left != isLeftOn || right != isRightOn) { isLeftOn = left; isRightOn = right; ShowSignals(); }
        }
    }

    private CarController? _gearsOf;

    /// <summary>Every gear change of the player's vehicle is raised on the event bus ("OnGearChanged"), automatic or not.</summary>
    private void WatchGears()
    {
        var car = CarController.Player;
        if (ReferenceEquals(car, _gearsOf)) return;
        if (_gearsOf is not null) _gearsOf.GearChanged -= RaiseGearChanged;
        _gearsOf = car;
        if (car is not null) car.GearChanged += RaiseGearChanged;
    }

    private static void RaiseGearChanged(int gear) => EventHandler.ExecuteEvent(GearChangedEvent);

    private void OnGearChanged()
    {
        int direction = gear?.Direction ?? 0;
        for (int i = 0; i < gearStates.Length; i++)
            if (gearStates[i] is { } o && o) o.SetActive(i == direction);
    }

    private void OnLevelFinish() => parkIndicatorRoot?.SetActive(false);

    public void ShowTpsFreeTip()
    {
        if (tpsFreeTip is null) return;
        tpsFreeTip.KillTweens();
        tpsFreeTip.SceneObject.SetActive(true);
        tpsFreeTip.Alpha = 0f;
        tpsFreeTip.FadeTo(1f, 0.6f);
        var img = tpsFreeTip;
        img.FadeTo(0f, 0.6f).SetDelay(1.4f + 0.6f).OnComplete(() => { if (img.IsAlive) img.SceneObject.SetActive(false); });
    }

    public void SetParkIndicatorProgress(bool enable, float progress)
    {
        parkIndicatorRoot?.SetActive(enable);
        if (enable && parkIndicator is not null) parkIndicator.FillAmount = progress;
    }

    /// <summary>Shows or hides the HUD's page stack and the minimap.</summary>
    public void SetVisible(bool value)
    {
        var root = manager is not null ? manager.SceneObject : SceneObject;
        root.SetActive(value);
        navMap?.SetActive(value);
    }

    public void ChangeCamera() => PlayerCamera.Instance?.ChangeCamera();

    /// <summary>Shows the level mode's pause page.</summary>
    public void Pause() => Levels.PauseController.Open();

    public void LeftIndicatorButton()
    {
        isLeftOn = !isLeftOn;
        ApplySignals();
    }

    public void RightIndicatorButton()
    {
        isRightOn = !isRightOn;
        ApplySignals();
    }

    /// <summary>Both on: hazard lights; one: that side's indicator; none: off.</summary>
    private void ApplySignals()
    {
        ShowSignals();
        var car = CarController.Player;
        if (car is null || !car) return;
        car.IndicatorLeft = car.IndicatorRight = car.HazardLights = false;
        if (isLeftOn && isRightOn) car.HazardLights = true;
        else if (isLeftOn) car.IndicatorLeft = true;
        else if (isRightOn) car.IndicatorRight = true;
    }

    private void ShowSignals()
    {
        Pair(lefts, isLeftOn);
        Pair(rights, isRightOn);
    }

    private static void Pair(Image?[] pair, bool on)
    {
        if (pair.Length > 0 && pair[0] is { } off && off.SceneObject.ActiveSelf == on) off.SceneObject.SetActive(!on);
        if (pair.Length > 1 && pair[1] is { } lit && lit.SceneObject.ActiveSelf != on) lit.SceneObject.SetActive(on);
    }
}

/// <summary>
/// The on-screen gear lever of the semi-automatic gearbox: up shifts up, down shifts down; <see cref="Direction"/>
/// is 0 while a forward gear is in, 1 in reverse (the HUD raises every gear change on the event bus as "OnGearChanged").
/// </summary>
public class GearLever : Behaviour
{
    public Text? gearText;

    public int Direction => CarController.Player is { } car && car && car.CurrentGear < 0 ? 1 : 0;

    protected override void Update()
    {
        var car = CarController.Player;
        if (gearText is not null && car is not null && car)
        {
            var text = car.CurrentGear < 0 ? "R" : car.CurrentGear == 0 ? "N" : car.CurrentGear.ToString(Economy.CareerFormats.Ui);
            if (gearText.Value != text) gearText.Value = text;
        }
    }

    public void ShiftUp() => CarController.Player?.ShiftUp();

    public void ShiftDown() => CarController.Player?.ShiftDown();
}
