using System.Numerics;
using Trakora.Career.Screens;
using Trakora.Engine;
using Trakora.Engine.Rendering;
using Trakora.Engine.Storage;
using Trakora.Engine.UI;
using Trakora.Foundation.State;
using Trakora.Foundation.UI;
using Trakora.Services.Analytics;
using Veltra.Template;

namespace Trakora.Career.Shops;

/// <summary>
/// Paints one vehicle model: at its start it gives the model a private copy of the body material (shared by all the
/// model's body parts, so no other model changes) and paints it with the shown entry of its paint data. Every live
/// controller repaints when the paint page changes the entry or the texture scale.
/// </summary>
public class CarChangeMaterialTextureController : ListedComponent<CarChangeMaterialTextureController>
{
    public const string ScaleKey = "CarMaterialScale";
    public const float DefaultScale = 3f;

    public CarMaterialData? materialData;
    public Material? shareMaterial;

    /// <summary>The texture scale of all paint ("CarMaterialScale", 3 when none is stored).</summary>
    public static float MaterialScale
    {
        get => Prefs.GetFloat(ScaleKey, DefaultScale, CarChangeMaterialScaleBar.MinScale, CarChangeMaterialScaleBar.MaxScale);
        set
        {
            Prefs.SetFloat(ScaleKey, value);
            Prefs.Save();
        }
    }

    public static void ReflashAll()
    {
        foreach (var c in All.ToArray())
            if (c) c.ReflashMaterial();
    }

    protected override void Start()
    {
        base.Start();
        if (materialData is null) return;
        materialData.Init();
        var main = materialData.mainMaterial;
        foreach (var r in GetComponentsInChildren<MeshRenderer>(true))
        {
            var slots = r.Materials;
            int last = Array.LastIndexOf(slots, main);
            if (last < 0) continue;
            shareMaterial ??= new Material(main) { Name = main.Name + " (copy)" };
            var copy = (Material[])slots.Clone();
            copy[last] = shareMaterial;
            r.Materials = copy;
        }
        // Painted at once, so a model made after a restart wears the stored paint before anything touches the page.
        ReflashMaterial();
    }

    public void ReflashMaterial()
    {
        if (shareMaterial is null || materialData is null) return;
        shareMaterial.MainTexture = materialData.ShowTextrue;
        shareMaterial.Color = materialData.ShowColor;
        float s = MaterialScale;
        shareMaterial.MainTextureScale = new Vector2(s, s);
    }
}

/// <summary>
/// The paint page: one cell per paint of the car; touching one shows it on the car at once; an unowned one can be
/// bought for truck coins. Leaving keeps the last owned choice.
/// </summary>
public class CarChangeMaterialPanel : Behaviour
{
    public const string NoCoinsText = "抱歉，您的卡车币不足";

    public RectTransform? downPane;
    public CarChangeMaterialSelectUnit? unitClone;
    public HorizontalLayoutGroup? layout;
    public readonly List<CarChangeMaterialSelectUnit> unitList = new();
    public Button? buyButton;
    public Text? buyText;
    public CarMaterialData? materialData;
    public CarChangeMaterialSelectUnit? currentSelectUnit;
    public int lastSelectID;

    public bool IsShown => IsAlive && SceneObject.ActiveSelf;

    /// <summary>Opens the page for a car's paints.</summary>
    public void Show(CarMaterialData data, Action? unused = null)
    {
        SceneObject.SetActive(true);
        if (MenuCanvas.Instance is { } canvas) canvas.currentPage = MenuCanvas.Page.CarChangeMaterialShop;
        materialData = data;
        lastSelectID = data.ShowTextureID;
        if (downPane is not null) MenuSlide.In(downPane, MenuSlide.Below(downPane));
        CreateList();
    }

    public void Hide(Action? action = null)
    {
        void Done()
        {
            if (!IsAlive) return;
            SceneObject.SetActive(false);
            action?.Invoke();
        }
        if (downPane is not null) MenuSlide.To(downPane, MenuSlide.Below(downPane), done: Done);
        else Done();
    }

    public void CreateList()
    {
        foreach (var u in unitList) if (u.IsAlive) Destroy(u.SceneObject);
        unitList.Clear();
        currentSelectUnit = null;
        unitClone?.SceneObject.SetActive(false);
        if (materialData is null || unitClone is null || layout is null) return;
        for (int i = 0; i < materialData.dataList.Count; i++)
        {
            var o = Instantiate(unitClone.SceneObject, layout.Transform);
            o.Transform.LocalPosition = Vector3.Zero;
            o.Transform.LocalScale = Vector3.One;
            o.SetActive(true);
            var unit = o.GetComponent<CarChangeMaterialSelectUnit>()!;
            unit.Init(this, materialData, materialData.dataList[i], i);
            unitList.Add(unit);
        }
        if (layout.Transform is RectTransform content && unitClone.RectTransform() is { } cell)
            content.SizeDelta = new Vector2((cell.Rect.Width + layout.Spacing) * unitList.Count + layout.Padding.Left + layout.Padding.Right, content.SizeDelta.Y);
        // An empty list shows the plain colour; nothing is selected.
        if (unitList.Count > 0) SetSelect(Math.Clamp(materialData.ShowTextureID, 0, unitList.Count - 1));
        else Reflash();
    }

    public void SetSelect(int index)
    {
        if (index >= 0 && index < unitList.Count) SetSelect(unitList[index]);
    }

    /// <summary>Shows the cell's paint on every model and offers it for sale when it is not owned.</summary>
    public void SetSelect(CarChangeMaterialSelectUnit unit)
    {
        if (materialData is null) return;
        currentSelectUnit = unit;
        foreach (var u in unitList) u.SetSelect(ReferenceEquals(u, unit));
        materialData.showTextrueID = unit.index;
        CarChangeMaterialTextureController.ReflashAll();
        Reflash();
    }

    /// <summary>The buy button: hidden for an owned entry, else it shows the price.</summary>
    public void Reflash()
    {
        var unit = currentSelectUnit?.dataUnit;
        bool offer = unit is not null && !unit.HaveBuy;
        buyButton?.SceneObject.SetActive(offer);
        if (offer && buyText is not null) buyText.Value = string.Format("x{0}", unit!.price);
    }

    public void ReflashUnitList()
    {
        foreach (var u in unitList) u.Reflash();
    }

    /// <summary>Buys the shown paint for truck coins, the coins and the bought flag saved as one change.</summary>
    public void BuyButton()
    {
        if (materialData is null || currentSelectUnit?.dataUnit is not { } unit || unit.HaveBuy) return;
        if (!DataManager.TryPay(true, unit.price, StoreEntry.Int(unit.HaveBuyKey, 1)))
        {
            PopUpPanel.Show(NoCoinsText, ShopPanel.Show, "确定");
            return;
        }
        lastSelectID = materialData.ShowTextureID;
        Reflash();
        ReflashUnitList();
        BVAnalyst.EventAddTime("BuyCarMaterialUnit");
        BVAnalyst.Event("BuyCarMaterial", unit.ID);
    }

    /// <summary>Leaves the page: an unowned paint falls back to the last owned one; the shown paint is stored as the choice.</summary>
    public void BackButton()
    {
        var data = materialData;
        Hide();
        if (data is not null)
        {
            if (data.ShowUnit is { HaveBuy: false })
            {
                data.showTextrueID = lastSelectID;
                CarChangeMaterialTextureController.ReflashAll();
            }
            data.CurrentTextureID = data.ShowTextureID;
        }
        (MenuCanvas.Instance?.truckShopPanel)?.Show();
    }
}

/// <summary>One paint cell: its picture (or a patch of the body colour), "已拥有" or "未购买" with a lock.</summary>
public class CarChangeMaterialSelectUnit : Behaviour
{
    public const string OwnedText = "已拥有";
    public const string NotOwnedText = "未购买";

    public Text? lockText;
    public RawImage? textureImage;
    public SceneObject? lockMark, selectCover;
    public int index;
    public CarMaterialDataUnit? dataUnit;
    private CarChangeMaterialPanel? _panel;
    private CarMaterialData? _data;

    /// <summary>The cell's own button touches it (a copy of a cell gets its button's listeners afresh).</summary>
    protected override void Awake()
    {
        base.Awake();
        GetComponent<Button>()?.OnClick.AddListener(TouchButton);
    }

    public void Init(CarChangeMaterialPanel panel, CarMaterialData data, CarMaterialDataUnit unit, int i)
    {
        _panel = panel;
        _data = data;
        dataUnit = unit;
        index = i;
        Reflash();
    }

    public void Reflash()
    {
        if (dataUnit is null) return;
        if (textureImage is not null)
        {
            var tex = dataUnit.Texture;
            textureImage.Texture = tex;
            textureImage.Color = tex is null ? _data?.MainColor ?? Color.White : Color.White;
        }
        bool owned = dataUnit.HaveBuy;
        if (lockText is not null) lockText.Value = owned ? OwnedText : NotOwnedText;
        lockMark?.SetActive(!owned);
    }

    public void SetSelect(bool on) => selectCover?.SetActive(on);

    public void TouchButton() => _panel?.SetSelect(this);
}

/// <summary>The texture scale bar of all paint: 0.5 at its left end, 10 at its right.</summary>
public class CarChangeMaterialScaleBar : Behaviour
{
    public const float MinScale = 0.5f, MaxScale = 10f;

    public float minValue = MinScale, maxValue = MaxScale;
    public Scrollbar? scrollbar;

    protected override void Start()
    {
        base.Start();
        scrollbar?.OnValueChanged.AddListener(OnValueChange);
        ReflashUI();
    }

    public void ReflashUI()
    {
        scrollbar?.SetValueWithoutNotify((CarChangeMaterialTextureController.MaterialScale - minValue) / (maxValue - minValue));
    }

    public void OnValueChange(float value)
    {
        CarChangeMaterialTextureController.MaterialScale = minValue + value * (maxValue - minValue);
        CarChangeMaterialTextureController.ReflashAll();
    }
}
