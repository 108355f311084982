using System.Numerics;
using Trakora.Career.Economy;
using Trakora.Engine;
using Trakora.Engine.UI;
using Trakora.Foundation.State;

namespace Trakora.Career.Screens;

/// <summary>
/// The mission map's vehicle picker: one cell per vehicle of the mode's catalogue (cells of vehicles not bought show
/// their lock and price); touching an owned one chooses it for the next runs and shows it in the showroom.
/// </summary>
public class MissionTruckSelectPane : Behaviour
{
    public RectTransform? layoutRect;
    public SelectTruckPaneUnit? unitClone;
    public readonly List<SelectTruckPaneUnit> unitList = new();
    private GameMode? _listedMode;

    protected override void OnEnable()
    {
        base.OnEnable();
        Rebuild();
    }

    protected override void Update()
    {
        base.Update();
        // The mode switch of the top bar changes the catalogue while the page stays open.
        if (_listedMode != DataManager.GameMode) Rebuild();
    }

    private void Rebuild()
    {
        CreateList();
        var config = TruckConfig.Instance;
        var chosen = DataManager.GameMode == GameMode.Truck
            ? config?.GetTruckDataFromID(DataManager.SelectTruckID)
            : config?.GetCarDataFromID(DataManager.SelectCarID);
        if (chosen is not null) SelectTruck(chosen);
    }

    public void CreateList()
    {
        _listedMode = DataManager.GameMode;
        SelectTruckPaneUnit.FillStrip(unitClone, layoutRect, unitList);
    }

    /// <summary>Chooses a bought vehicle (nothing while the picker is hidden or for one not bought).</summary>
    public void SelectTruck(TruckData vehicle)
    {
        if (!SceneObject.ActiveInHierarchy || !vehicle.HaveBuy) return;
        foreach (var u in unitList)
        {
            u.Reflash();
            u.SetSelect(ReferenceEquals(u.truckData, vehicle));
        }
        if (DataManager.GameMode == GameMode.Truck)
        {
            DataManager.SelectTruckID = vehicle.id;
            TruckShowCreater.Instance?.CreateTruck(vehicle.id);
            MenuCanvas.Instance?.missionMapPanel?.Reflash();
        }
        else
        {
            DataManager.SelectCarID = vehicle.id;
            TruckShowCreater.Instance?.CreateCar(vehicle.id);
        }
    }
}

/// <summary>One vehicle cell: picture, name, and "未解锁", "已拥有" or the price.</summary>
public class SelectTruckPaneUnit : Behaviour
{
    /// <summary>
    /// Fills a strip with one cell per vehicle of the current mode's catalogue, copied from the strip's hidden template,
    /// and sizes the strip to hold them (with its layout's spacing and padding). Earlier cells go.
    /// </summary>
    public static void FillStrip(SelectTruckPaneUnit? template, RectTransform? strip, List<SelectTruckPaneUnit> cells)
    {
        foreach (var u in cells) if (u.IsAlive) Destroy(u.SceneObject);
        cells.Clear();
        template?.SceneObject.SetActive(false);
        var config = TruckConfig.Instance;
        if (config is null || template is null || strip is null) return;
        foreach (var vehicle in DataManager.GameMode == GameMode.Car ? config.carList : config.truckList)
        {
            var o = Instantiate(template.SceneObject, strip);
            o.Transform.LocalScale = Vector3.One;
            o.SetActive(true);
            var unit = o.GetComponent<SelectTruckPaneUnit>()!;
            unit.Init(vehicle);
            cells.Add(unit);
        }
        var layout = strip.SceneObject.GetComponent<HorizontalLayoutGroup>();
        float w = template.RectTransform().Rect.Width;
        float spacing = layout?.Spacing ?? 0f;
        var pad = layout?.Padding ?? default;
        strip.SizeDelta = new Vector2((w + spacing) * cells.Count + pad.Left + pad.Right, strip.SizeDelta.Y);
    }

    public const string LockedText = "未解锁";
    public const string OwnedText = "已拥有";

    public Image? truckMark;
    public Text? nameText, payText;
    public SceneObject? selectLight, lockImage, line;
    public Image? payMark;
    /// <summary>Price marks: 0 money, 1 truck coins.</summary>
    public Sprite[] paySprites = [];
    public TruckData? truckData;

    /// <summary>The cell's own button calls <see cref="SelectButton"/> (a copy of a cell gets its button's listeners afresh).</summary>
    protected override void Awake()
    {
        base.Awake();
        GetComponent<Button>()?.OnClick.AddListener(SelectButton);
    }

    public void Init(TruckData vehicle)
    {
        truckData = vehicle;
        Reflash();
    }

    public void Reflash()
    {
        var v = truckData;
        if (v is null) return;
        if (nameText is not null) nameText.Value = v.title;
        if (truckMark is not null) truckMark.Sprite = MenuPictures.Vehicle(v);
        lockImage?.SetActive(!v.HaveBuy);
        payMark?.SceneObject.SetActive(false);
        if (payText is null) return;
        int level = PlayerXPManager.Instance?.CurrentLevel ?? 0;
        if (level < v.unlockLevel) payText.Value = LockedText;
        else if (v.HaveBuy) payText.Value = OwnedText;
        else
        {
            payText.Value = string.Format(CareerFormats.Ui, "{0:N0}", v.payValue);
            if (payMark is not null)
            {
                payMark.SceneObject.SetActive(true);
                int i = (int)v.payType;
                if (i >= 0 && i < paySprites.Length) payMark.Sprite = paySprites[i];
            }
        }
    }

    public void SetSelect(bool on) => selectLight?.SetActive(on);

    /// <summary>The cell's button: previews the vehicle in the truck shop and chooses it in the mission map's picker (each only while its page is shown).</summary>
    public void SelectButton()
    {
        if (truckData is null) return;
        MenuCanvas.Instance?.truckShopPanel?.SelectVehicle(truckData);
        MenuCanvas.Instance?.missionMapPanel?.truckSelectPane?.SelectTruck(truckData);
    }
}
