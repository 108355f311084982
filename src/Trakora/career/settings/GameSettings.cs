using Trakora.Engine;
using Trakora.Engine.Rendering;
using Trakora.Engine.Storage;
using Trakora.Engine.UI;
using Trakora.Foundation.State;
using Veltra.Template;

namespace Trakora.Career.Settings;

/// <summary>Switches its camera's post-processing by the stored camera-effects setting ("CameraEffectOpen", default off).</summary>
public class CameraEffectController : ListedComponent<CameraEffectController>
{
    public const string Key = "CameraEffectOpen";
    public PostProcessLayer? postProcessLayer;

    public static bool EffectOpen
    {
        get => SaveStore.GetBool(Key, false);
        set { SaveStore.SetBool(Key, value); ReflashAll(); }
    }

    protected override void Awake()
    {
        base.Awake();
        postProcessLayer ??= SceneObject.GetComponent<PostProcessLayer>() ?? SceneObject.AddComponent<PostProcessLayer>();
        Reflash();
    }

    public void Reflash()
    {
        if (postProcessLayer is not null) postProcessLayer.Enabled = EffectOpen;
    }

    public static void ReflashAll()
    {
        foreach (var c in All.ToArray()) if (c.IsAlive) c.Reflash();
    }

    /// <summary>Puts the switch (and its post-processing layer) on a camera.</summary>
    public static CameraEffectController AddTo(Camera cam) =>
        cam.SceneObject.GetComponent<CameraEffectController>() ?? cam.SceneObject.AddComponent<CameraEffectController>();
}

/// <summary>Switches its light's shadows by the stored light-shadows setting ("ShadowLightOpen", default on).</summary>
public class LightShadowController : ListedComponent<LightShadowController>
{
    public const string Key = "ShadowLightOpen";
    public Light? theLight;
    /// <summary>The shadows the light casts while shadows are on.</summary>
    public LightShadows lightShadows = LightShadows.Soft;

    public static bool ShadowOpen
    {
        get => SaveStore.GetBool(Key, !DeviceInfoManager.IsLowDevice);
        set { SaveStore.SetBool(Key, value); ReflashAll(); }
    }

    protected override void Awake()
    {
        base.Awake();
        theLight ??= SceneObject.GetComponent<Light>();
    }

    protected override void Start() => Reflash();

    public void Reflash()
    {
        if (theLight is not null) theLight.Shadows = ShadowOpen ? lightShadows : LightShadows.None;
    }

    public static void ReflashAll()
    {
        foreach (var c in All.ToArray()) if (c.IsAlive) c.Reflash();
    }

    /// <summary>Puts the switch on a light, remembering the shadows it casts while they are on.</summary>
    public static LightShadowController AddTo(Light light)
    {
        var c = light.SceneObject.GetComponent<LightShadowController>();
        if (c is not null) return c;
        var shadows = light.Shadows == LightShadows.None ? LightShadows.Soft : light.Shadows;
        light.Shadows = ShadowOpen ? shadows : LightShadows.None;
        c = light.SceneObject.AddComponent<LightShadowController>();
        c.lightShadows = shadows;
        return c;
    }
}

/// <summary>A settings dropdown: shows the stored value when it starts and stores the player's choice.</summary>
public abstract class DropdownSetting : Behaviour
{
    public Dropdown? dropdown;
    private bool _bound;

    protected abstract int Stored { get; set; }

    protected override void Awake()
    {
        dropdown ??= SceneObject.GetComponent<Dropdown>();
        if (dropdown is null || _bound) return;
        _bound = true;
        dropdown.OnValueChanged.AddListener(OnChanged);
    }

    protected override void Start() => Show();

    /// <summary>Shows the stored value without storing it again.</summary>
    public void Show() => dropdown?.SetValueWithoutNotify(Stored);

    private void OnChanged(int index) => Stored = index;
}

/// <summary>The traffic density (0 light, 1 normal, 2 heavy), read by the traffic when a game scene starts.</summary>
public class CarDensitySetting : DropdownSetting
{
    protected override int Stored { get => DataManager.TrafficCarDensity; set => DataManager.TrafficCarDensity = value; }
}

/// <summary>The on-screen steering control: 0 buttons, 1 tilt (on the desktop the keyboard or gamepad), 2 wheel, 3 joystick.</summary>
public class ControllerTypeSetting : DropdownSetting
{
    protected override int Stored { get => DataManager.MobileControllerType; set => DataManager.MobileControllerType = value; }
}

/// <summary>The gearbox: option 0 automatic, option 1 semi-automatic (the player shifts).</summary>
public class GearTypeSetting : DropdownSetting
{
    protected override int Stored { get => DataManager.IsSemiAutomaticGear ? 1 : 0; set => DataManager.IsSemiAutomaticGear = value != 0; }
}

/// <summary>The quality dropdown: its option index is the quality level, set with its expensive changes.</summary>
public class QualityTypeSetting : DropdownSetting
{
    protected override int Stored { get => QualitySettingController.QualityLevel; set => QualitySettingController.QualityLevel = value; }
}

/// <summary>One mark per quality level beside the quality dropdown; the recommended level's mark shows.</summary>
public class QualitySettingSelectPane : Behaviour
{
    public SceneObject?[] recommendList = new SceneObject?[3];

    protected override void OnEnable()
    {
        int r = QualitySettingController.RecommendQualityLevel;
        bool benchmarked = PerformanceScoreController.Score > 1;
        for (int i = 0; i < recommendList.Length; i++) recommendList[i]?.SetActive(benchmarked && i == r);
    }
}

/// <summary>A shadows check box whose label reads "影子开" or "影子关".</summary>
public class GameSettingToggle : Behaviour
{
    public const string OnText = "影子开", OffText = "影子关";
    public Toggle? toggle;
    public Text? text;
    private bool _bound;

    protected override void Awake()
    {
        toggle ??= SceneObject.GetComponent<Toggle>();
        if (toggle is null || _bound) return;
        _bound = true;
        toggle.OnValueChanged.AddListener(on => { LightShadowController.ShadowOpen = on; RefreshText(); });
    }

    protected override void OnEnable() => Show();
    protected override void Start() => Show();

    private void Show()
    {
        toggle?.SetIsOnWithoutNotify(LightShadowController.ShadowOpen);
        RefreshText();
    }

    public void RefreshText()
    {
        if (text is not null) text.Value = LightShadowController.ShadowOpen ? OnText : OffText;
    }
}

/// <summary>An on-off button for the camera effects or the light shadows: a touch flips the setting; its picture shows the state.</summary>
public class SettingUnit : Behaviour
{
    public enum SettingType { CameraEffect = 0, LightShadow = 1 }

    public SettingType settingType;
    public Image? buttonImage;
    /// <summary>0: the picture while off, 1: while on.</summary>
    public Sprite?[] buttonSprites = new Sprite?[2];
    /// <summary>The switch's knob and state text (moved and rewritten with the picture).</summary>
    public RectTransform? knob;
    public Text? stateText;

    public bool IsOn => settingType == SettingType.CameraEffect ? CameraEffectController.EffectOpen : LightShadowController.ShadowOpen;

    protected override void OnEnable() => Refresh();
    protected override void Start() => Refresh();

    public void OnTouch()
    {
        if (settingType == SettingType.CameraEffect) CameraEffectController.EffectOpen = !CameraEffectController.EffectOpen;
        else LightShadowController.ShadowOpen = !LightShadowController.ShadowOpen;
        Refresh();
    }

    public void Refresh()
    {
        bool on = IsOn;
        if (buttonImage is not null)
        {
            if (buttonSprites.Length > 1 && buttonSprites[on ? 1 : 0] is { } s) buttonImage.Sprite = s;
            buttonImage.Color = on ? UISkin.Accent : UISkin.Flat;
        }
        // The knob at the switch's "on" or "off" end, the state text at the other.
        if (knob is not null) knob.AnchoredPosition = new System.Numerics.Vector2(on ? 40 : -40, 0);
        if (stateText is not null)
        {
            stateText.Value = on ? "开" : "关";
            stateText.RectTransform().AnchoredPosition = new System.Numerics.Vector2(on ? -34 : 34, 0);
        }
    }
}
