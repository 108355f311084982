using System.Globalization;
using System.Numerics;
using Trakora.Ads;
using Trakora.Career.Economy;
using Trakora.Engine;
using Trakora.Engine.Rendering;
using Trakora.Engine.UI;
using Trakora.Foundation.State;
using Trakora.Services.Bridge;
using Trakora.Services.Config;

namespace Trakora.Foundation.DevTools;

/// <summary>Test buttons that call the ad manager directly.</summary>
public class ADTestPane : Behaviour
{
    public void ShowBannerButton() { if (AdManager.Instance is { } m) m.showBanner = true; }
    public void HideBannerButton() { if (AdManager.Instance is { } m) m.showBanner = false; }
    public void InterstitialButton() { if (AdManager.Instance is { } m) m.showInterstitial = true; }
    public void VideoButton() { if (AdManager.Instance is { } m) m.showInterstitial = true; }
    public void SpashButton() => AdManager.Instance?.ShowSplashInterstitial();
    public void RewardButton() { if (AdManager.Instance is { } m) m.showEncouragedInterstitial = true; }
}

/// <summary>The publisher layer's test panel: the channel's name, the channel front's calls and the ad facade's shows.</summary>
public class BVSDKDemo : Behaviour
{
    public const string ChannelFormat = "渠道：{0}";
    public Text? channelText;

    protected override void Start()
    {
        if (channelText is not null) channelText.Value = string.Format(CultureInfo.InvariantCulture, ChannelFormat, BVIDManager.ChannelID);
    }

    public void Login() => BVChannelManager.Login();
    public void Certification() => BVChannelManager.Certification();
    /// <summary>Not wired to anything on this panel.</summary>
    public void Pay() { }
    public void Privacy() { }
    public void Jump() { }
    public void ShowBanner() => BVADManager.ShowBanner();
    public void HideBanner() => BVADManager.HideBanner();
    public void ShowSpashAD() => BVADManager.ShowSpashAD();
    public void ShowInterstitialAD() => BVADManager.ShowInterstitialAD();
    public void ShowRewardAD() => BVADManager.ShowRewardAD();
}

/// <summary>Loads a scene by name when it is registered; otherwise says so (a developer overlay names scenes a build may lack).</summary>
internal static class DevSceneLoader
{
    public static void Load(string name)
    {
        if (SceneManager.IsRegistered(name)) SceneManager.LoadScene(name);
        else Log.Warning("No scene named '" + name + "' in this build");
    }
}

/// <summary>An overlay kept across scene loads with buttons that jump to the publisher demo, the loading scene and the menu.</summary>
public class TestGUIScene : DevGuiPanel
{
    private static TestGUIScene? _kept;
    /// <summary>The buttons: label, and the scene it loads ("Loading" is this build's loading scene).</summary>
    public static readonly (string Label, string Scene, float Y)[] Buttons =
    [
        ("BVSDKDemo", DevScenes.SdkDemoScene, 70),
        ("Loading", GameScenes.LoadingScene, 170),
        ("MenuScene", SceneConfig.MenuScene, 270),
    ];

    protected override void Start()
    {
        // One overlay per process: a scene that places it again keeps the first.
        if (_kept is not null && _kept.IsAlive && !ReferenceEquals(_kept, this)) { Destroy(SceneObject); return; }
        _kept = this;
        DontDestroyOnLoad(SceneObject);
    }

    public override void OnDevGui(DevGui gui)
    {
        foreach (var (label, scene, y) in Buttons)
            if (gui.Button(new Rect(10, y, 200, 70), label)) DevSceneLoader.Load(scene);
    }
}

/// <summary>An overlay kept across scene loads with buttons that jump to the vehicle editor scenes.</summary>
public class TestGUIEditorScene : DevGuiPanel
{
    private static TestGUIEditorScene? _kept;
    public static readonly (string Scene, float Y)[] Buttons = [("EditorCreateCarScene", 270), ("EditorPaintingCarScene", 370)];

    protected override void Start()
    {
        if (_kept is not null && _kept.IsAlive && !ReferenceEquals(_kept, this)) { Destroy(SceneObject); return; }
        _kept = this;
        DontDestroyOnLoad(SceneObject);
    }

    public override void OnDevGui(DevGui gui)
    {
        foreach (var (scene, y) in Buttons)
            if (gui.Button(new Rect(10, y, 200, 70), scene)) DevSceneLoader.Load(scene);
    }
}

/// <summary>Cheat buttons: a large reward of money, coins and fuel tickets, and experience.</summary>
public class DebugAddRewardButton : DevGuiPanel
{
    public void AddRewardButton()
    {
        DataManager.PlayerMoney += 100000f;
        DataManager.PlayerCoins += 1000;
        PlayerEnergyDataManager.AddPlayerEnergy(10);
    }

    public void AddXP() => PlayerXPManager.PlayerXP += 1000f;

    public override void OnDevGui(DevGui gui)
    {
        float x = Renderer.ScreenWidth - 230;
        float y = Renderer.ScreenHeight * 2 / 30 + 10;
        if (gui.Button(new Rect(x, y, 220, 44), "加奖励 (钱/币/燃油)")) AddRewardButton();
        if (gui.Button(new Rect(x, y + 50, 220, 44), "经验 +1000")) AddXP();
    }
}

/// <summary>Cheat buttons: money and a little experience.</summary>
public class DebugPane : DevGuiPanel
{
    public void AddMoney() => DataManager.PlayerMoney += 100000f;
    public void AddXP() => PlayerXPManager.PlayerXP += 100f;

    public override void OnDevGui(DevGui gui)
    {
        float x = Renderer.ScreenWidth - 230;
        float y = Renderer.ScreenHeight * 2 / 30 + 110;
        if (gui.Button(new Rect(x, y, 220, 44), "钱 +100000")) AddMoney();
        if (gui.Button(new Rect(x, y + 50, 220, 44), "经验 +100")) AddXP();
    }
}

/// <summary>A label across the top of the screen with the smoothed frame time and frame rate.</summary>
public class DebugScreen : DevGuiPanel
{
    public const string Format = "{0:0.0} ms ({1:0.} fps)";
    public float deltaTime;

    protected override void Update() => deltaTime += (Time.UnscaledDeltaTime - deltaTime) * 0.1f;

    public string Text => deltaTime > 0f
        ? string.Format(CultureInfo.InvariantCulture, Format, deltaTime * 1000f, 1f / deltaTime)
        : string.Format(CultureInfo.InvariantCulture, Format, 0f, 0f);

    /// <summary>The label's rectangle: as wide as the screen and 2 × height / 30 high (whole-number division).</summary>
    public static Rect LabelRect(int width, int height) => new(0, 0, width, height * 2 / 30);

    public override void OnDevGui(DevGui gui)
    {
        var r = LabelRect(Renderer.ScreenWidth, Renderer.ScreenHeight);
        float size = gui.FontSize;
        gui.FontSize = Math.Max(12f, r.Height * 0.5f);
        gui.Label(new Rect(r.X + 8, r.Y + r.Height * 0.2f, r.Width - 16, r.Height), Text);
        gui.FontSize = size;
    }
}

/// <summary>A translucent marker: draws its own mesh in <see cref="color"/> at its place while enabled.</summary>
public class DrawCube : Behaviour
{
    public Color color = new(1f, 0f, 0f, 0.5f);
    /// <summary>The mesh drawn; the mesh of the object's own renderer when not set.</summary>
    public Mesh? mesh;
    private SceneObject? _marker;

    protected override void OnEnable()
    {
        mesh ??= SceneObject.GetComponent<MeshRenderer>()?.Mesh ?? MeshKit.Cube();
        if (_marker is null || !_marker.IsAlive)
        {
            _marker = new SceneObject("gizmo");
            _marker.Transform.SetParent(Transform, false);
            var mr = _marker.AddComponent<MeshRenderer>();
            mr.Mesh = mesh;
            var mat = Material.Colored(color, "DrawCube");
            mat.RenderMode = Trakora.Engine.Rendering.RenderMode.Transparent;
            mr.Material = mat;
            mr.BatchingStatic = false;
            mr.CastShadows = false;
        }
        _marker.SetActive(true);
    }

    protected override void OnDisable() => _marker?.SetActive(false);
}

/// <summary>A data asset of test set-ups: a list of paths; nothing reads it.</summary>
public class TestPathList
{
    public List<string> pathList = new();
}

/// <summary>Keeps a list of the scene's units: one copy of the resource "Female" at a random point, then the player's vehicle.</summary>
public class UnitManager : Behaviour
{
    public const string FemaleResource = "Female";
    public static UnitManager? Instance { get; private set; }
    public List<SceneObject> mUnitList = new();
    public IReadOnlyList<SceneObject> UnitList => mUnitList;
    /// <summary>The player's vehicle object, set by the scene that places the manager.</summary>
    public SceneObject? playerVehicle;

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    protected override void Start()
    {
        DevFigures.Register();
        var tpl = Resources.Load(FemaleResource);
        if (tpl is not null)
        {
            var p = new Vector3(Rand.Range(-50f, 50f), 0, Rand.Range(-50f, 50f));
            mUnitList.Add(Instantiate(tpl, p, Quaternion.Identity));
        }
        var vehicle = playerVehicle ?? Trakora.World.Vehicle.PlayerController.Instance?.SceneObject;
        if (vehicle is not null && !mUnitList.Contains(vehicle)) mUnitList.Add(vehicle);
    }
}
