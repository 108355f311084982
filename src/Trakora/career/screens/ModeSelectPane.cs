using Trakora.Engine;
using Trakora.Engine.UI;
using Trakora.Foundation.State;
using Trakora.Foundation.UI;

namespace Trakora.Career.Screens;

/// <summary>The top bar's game-mode switch: delivery jobs (Truck) or free driving (Car).</summary>
public class ModeSelectPane : Behaviour
{
    public const string NeedCarText = "请先购买一辆私家车，才能开启自由模式";

    public ModeSelectUnit[] modeUnits = [];

    /// <summary>True when a private car is bought; else the player is told to buy one first.</summary>
    public static bool CheckCanPlayFree()
    {
        if (TruckConfig.Instance is { HaveCar: true }) return true;
        PopUpPanel.Show(NeedCarText, null, "确定");
        return false;
    }

    /// <summary>A mode button: free driving without a car, from the start page, opens the truck shop; the mode switches in every case.</summary>
    public void SelectMode(ModeSelectUnit unit)
    {
        var canvas = MenuCanvas.Instance;
        bool startShown = canvas?.menuStartPanel is { } start && start.SceneObject.ActiveSelf;
        if (unit.mode == GameMode.Car && startShown && !CheckCanPlayFree()) canvas?.topPanel?.TruckShopButtn();
        SelectMode(unit.mode);
    }

    /// <summary>Stores the mode, refreshes the buttons and shows the mode's vehicle in the showroom.</summary>
    public void SelectMode(GameMode mode)
    {
        DataManager.GameMode = mode;
        foreach (var unit in modeUnits) if (unit) unit.Reflash();
        TruckShowCreater.Instance?.CreateVehicle();
        // On the start page the held-job card follows the mode: the new mode's job, or out of sight without one.
        if (MenuCanvas.Instance?.menuStartPanel is { } start && start.SceneObject.ActiveSelf)
            start.SetLeftPane(Trakora.Career.Jobs.JobsDataManager.CurrentJobData is not null);
        MenuCanvas.Instance?.missionMapPanel?.ModeChanged();
    }
}

/// <summary>One mode button: its two looks, and the picture of the mode's selected vehicle.</summary>
public class ModeSelectUnit : Behaviour
{
    public GameMode mode;
    public SceneObject? selectPane, unSelectPane;
    public Image? carImage;
    public ModeSelectPane? modeSelectPane;
    private string _shownSprite = "";

    protected override void Awake()
    {
        base.Awake();
        modeSelectPane ??= GetComponentInParent<ModeSelectPane>(true);
        Reflash();
    }

    public void TouchButton() => modeSelectPane?.SelectMode(this);

    public void Reflash()
    {
        bool on = DataManager.GameMode == mode;
        selectPane?.SetActive(on);
        unSelectPane?.SetActive(!on);
    }

    protected override void Update()
    {
        base.Update();
        if (carImage is null) return;
        var config = TruckConfig.Instance;
        var vehicle = mode == GameMode.Truck ? config?.CurrentTruckData : config?.CurrentCarData;
        var path = vehicle?.truckSprite ?? "";
        if (path == _shownSprite) return;
        _shownSprite = path;
        carImage.Sprite = MenuPictures.Vehicle(vehicle);
    }
}
