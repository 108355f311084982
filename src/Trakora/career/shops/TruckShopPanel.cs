using System.Numerics;
using Trakora.Career.Economy;
using Trakora.Career.Screens;
using Trakora.Engine;
using Trakora.Engine.Storage;
using Trakora.Engine.UI;
using Trakora.Foundation.State;
using Trakora.Foundation.UI;
using Trakora.Services.Analytics;

namespace Trakora.Career.Shops;

/// <summary>
/// The truck shop: every truck (Truck mode) or private car (Car mode) in a row of cells, the previewed one in the
/// showroom and in the details pane, bought for money or truck coins once the player's level allows, and chosen for
/// the next runs. An owned car also opens the paint page.
/// </summary>
public class TruckShopPanel : Behaviour
{
    public RectTransform? leftPane, downPane;
    public TruckShopInfoPane? infoPane;
    public RectTransform? layoutRect;
    public SelectTruckPaneUnit? unitClone;
    public readonly List<SelectTruckPaneUnit> unitList = new();
    /// <summary>The page to go back to (the top bar sets it when it opens the shop).</summary>
    public MenuCanvas.Page lastPage;

    private GameMode _listedMode;

    public bool IsShown => IsAlive && SceneObject.ActiveSelf;

    /// <summary>Shows the menu's truck shop, remembering the page it was opened from (the top bar's hook).</summary>
    public static void ShowFrom(MenuCanvas.Page last)
    {
        if (MenuCanvas.Instance?.truckShopPanel is not { } shop) return;
        shop.lastPage = last;
        shop.Show();
    }

    public void Show(Action? action = null)
    {
        SceneObject.SetActive(true);
        if (MenuCanvas.Instance is { } canvas) canvas.currentPage = MenuCanvas.Page.TruckShop;
        if (downPane is not null) MenuSlide.In(downPane, MenuSlide.Below(downPane));
        if (leftPane is not null) MenuSlide.In(leftPane, MenuSlide.LeftOf(leftPane), done: action);
        else action?.Invoke();
        Reflash();
    }

    public void Hide(Action? action = null)
    {
        if (downPane is not null) MenuSlide.To(downPane, MenuSlide.Below(downPane));
        void Done()
        {
            if (!IsAlive) return;
            SceneObject.SetActive(false);
            action?.Invoke();
        }
        if (leftPane is not null) MenuSlide.To(leftPane, MenuSlide.LeftOf(leftPane), done: Done);
        else Done();
    }

    protected override void Update()
    {
        base.Update();
        // The top bar's mode switch changes the catalogue while the shop stays open.
        if (_listedMode != DataManager.GameMode) Reflash();
    }

    /// <summary>Lists the mode's catalogue and previews the stored choice (only while the page is shown).</summary>
    public void Reflash()
    {
        if (!IsShown) return;
        Create();
        var config = TruckConfig.Instance;
        var chosen = DataManager.GameMode == GameMode.Car
            ? config?.GetCarDataFromID(DataManager.SelectCarID)
            : config?.GetTruckDataFromID(DataManager.SelectTruckID);
        if (chosen is not null) SelectVehicle(chosen);
    }

    public void Create()
    {
        _listedMode = DataManager.GameMode;
        SelectTruckPaneUnit.FillStrip(unitClone, layoutRect, unitList);
    }

    /// <summary>Previews a vehicle (owned or not): its cell lights, the details show it, the showroom shows its model.</summary>
    public void SelectVehicle(TruckData vehicle)
    {
        if (!IsShown) return;
        foreach (var u in unitList)
        {
            u.Reflash();
            u.SetSelect(ReferenceEquals(u.truckData, vehicle));
        }
        infoPane?.SetData(vehicle);
        if (TruckShowCreater.Instance is { } show)
        {
            if (DataManager.GameMode == GameMode.Car) show.CreateCar(vehicle.id);
            else show.CreateTruck(vehicle.id);
        }
    }

    /// <summary>Back to the page the shop was opened from; the showroom returns to the stored choice at once.</summary>
    public void BackButton()
    {
        var canvas = MenuCanvas.Instance;
        var back = lastPage;
        Hide(() =>
        {
            if (back == MenuCanvas.Page.MissionMap) canvas?.missionMapPanel?.Show(null);
            else if (back == MenuCanvas.Page.MenuStart) canvas?.menuStartPanel?.Show(null);
        });
        TruckShowCreater.Instance?.CreateVehicle();
    }
}

/// <summary>The details of the previewed vehicle: name, type, experience bonus, stat bars and the buy, choose and paint buttons.</summary>
public class TruckShopInfoPane : Behaviour
{
    public const string BuffFormat = "Buff:经验额外加成{0:0%}";
    public const string LockFormat = "{0}级解锁";
    public const string NoCoinsText = "抱歉，你的卡车币不足";
    public const string NoMoneyText = "抱歉，你的钞票不足";

    public Text? nameText, typeText, buffText, lockText;
    public Button? selectButton, buyButton, changeMaterialButton;
    /// <summary>The buy button's price line and mark (money or coins).</summary>
    public Text? priceText;
    public Image? priceMark;
    public List<TruckInfoBarUnit> barList = new();
    public TruckData? truckData;

    private List<TruckInfoBarUnit> Bars
    {
        get
        {
            if (barList.Count == 0) barList.AddRange(GetComponentsInChildren<TruckInfoBarUnit>(true));
            return barList;
        }
    }

    public void SetData(TruckData vehicle)
    {
        truckData = vehicle;
        if (nameText is not null) nameText.Value = vehicle.title;
        if (typeText is not null) typeText.Value = vehicle.truckType ?? "";
        if (buffText is not null)
        {
            buffText.SceneObject.SetActive(vehicle.xpAddition > 0f);
            buffText.Value = string.Format(CareerFormats.Ui, BuffFormat, vehicle.xpAddition);
        }
        bool locked = PlayerLevel < vehicle.unlockLevel;
        bool owned = vehicle.HaveBuy;
        var lockGroup = lockText?.Transform.Parent?.SceneObject;
        if (locked)
        {
            selectButton?.SceneObject.SetActive(false);
            buyButton?.SceneObject.SetActive(false);
            lockGroup?.SetActive(true);
            if (lockText is not null) lockText.Value = string.Format(CareerFormats.Ui, LockFormat, vehicle.unlockLevel);
        }
        else
        {
            lockGroup?.SetActive(false);
            selectButton?.SceneObject.SetActive(owned);
            buyButton?.SceneObject.SetActive(!owned);
        }
        if (priceText is not null) priceText.Value = string.Format(CareerFormats.Ui, "{0:N0}", vehicle.payValue);
        if (priceMark is not null) priceMark.Sprite = Screens.MenuPictures.Icon(vehicle.payType == TruckData.PayType.Coin ? "coin" : "money");
        changeMaterialButton?.SceneObject.SetActive(DataManager.GameMode == GameMode.Car && owned);
        foreach (var bar in Bars) bar.SetData(vehicle);
    }

    private static int PlayerLevel => PlayerXPManager.Instance?.CurrentLevel ?? 0;

    /// <summary>Chooses the vehicle for the next runs of the mode and leaves the shop.</summary>
    public void SelectButton()
    {
        if (truckData is not { HaveBuy: true } v) return;
        if (DataManager.GameMode == GameMode.Car) DataManager.SelectCarID = v.id;
        else DataManager.SelectTruckID = v.id;
        Shop?.BackButton();
    }

    private TruckShopPanel? Shop => GetComponentInParent<TruckShopPanel>(true);

    /// <summary>
    /// Buys the vehicle: the price and the vehicle change hands in one saved change, so the balance and the bought
    /// flag never disagree after a crash. Too little money or coins: the message, with the currency shop behind
    /// "确定". A vehicle already owned or above the player's level is not sold (a second click buys nothing).
    /// </summary>
    public void BuyButton()
    {
        if (truckData is not { } v) return;
        if (v.HaveBuy || PlayerLevel < v.unlockLevel) return;
        bool coins = v.payType == TruckData.PayType.Coin;
        if (!DataManager.TryPay(coins, v.payValue, StoreEntry.Bool(v.HaveBuyKey, true)))
        {
            PopUpPanel.Show(coins ? NoCoinsText : NoMoneyText, ShopPanel.Show, "确定");
            return;
        }
        if (Shop is { } shop) shop.SelectVehicle(v);
        else SetData(v);
        if (DataManager.GameMode == GameMode.Car) DataManager.SelectCarID = v.id;
        else DataManager.SelectTruckID = v.id;
        BVAnalyst.Event("BuyTruck", v.title);
    }

    /// <summary>Leaves the shop for the paint page of the car.</summary>
    public void ChangeMaterialButton()
    {
        if (truckData is not { } v) return;
        var paint = MenuCanvas.Instance?.carChangeMaterialPanel;
        var data = CarMaterialData.Get(v.carMaterialDataName);
        if (paint is null || data is null) return;
        Shop?.Hide(() => paint.Show(data));
    }
}

/// <summary>One stat bar of the details: name, value with unit, fill of the bar's maximum.</summary>
public class TruckInfoBarUnit : Behaviour
{
    public TruckData.ValueType valueType;
    public Text? nameText, valueText;
    public Image? bar;

    public void SetData(TruckData vehicle)
    {
        float value = vehicle.TruckValue(valueType);
        if (nameText is not null) nameText.Value = TruckData.ValueTypeName(valueType);
        if (valueText is not null) valueText.Value = string.Format(CareerFormats.Ui, "{0}{1}", value, TruckData.ValueTypeUnitName(valueType));
        if (bar is not null) bar.FillAmount = Math.Clamp(value / TruckData.ValueTypeMaxValue(valueType), 0f, 1f);
    }
}
