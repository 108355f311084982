using System.Collections;
using Trakora.Engine;
using Trakora.Engine.UI;

namespace Trakora.Services.Bridge;

/// <summary>
/// The SDK root, kept for the whole process: it creates the build's channel template under itself, logs in through
/// the channel front at the end of its first frame, and each frame runs what vendor threads handed over to the main
/// thread. The back key goes to the channel front's exit, which does nothing: on the desktop Escape never leaves the
/// game; the screens take it through the UI's cancel (the topmost open screen first).
/// </summary>
public class SDKManager : Behaviour
{
    private static SDKManager? _instance;

    /// <summary>The live SDK root, or null.</summary>
    public static SDKManager? Instance => _instance ? _instance : null;

    /// <summary>The real-name manager's object; activated only by <see cref="StartAuth"/>, which nothing calls.</summary>
    public SceneObject? authMgr;
    /// <summary>The build's channel template, created under the root at start-up (none: no channel glue).</summary>
    public SceneObject? BrimvaleSDK;
    /// <summary>Further channel templates; nothing creates them.</summary>
    public SceneObject? OppoSDK, VivoSDK, XiaomiSDK, HuaweiSDK, _4399_SDK, JiuYou, JuheSDK, MomoyuSDK;

    /// <summary>The copy of <see cref="BrimvaleSDK"/> made at start-up, or null.</summary>
    public SceneObject? CreatedChannel { get; private set; }

    /// <summary>True once the start-up log-in has run.</summary>
    public bool LoggedIn { get; private set; }

    protected override void Awake()
    {
        DontDestroyOnLoad(SceneObject);
        _instance = this;
        CreatedChannel = CreateSDK(BrimvaleSDK);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_instance, this)) _instance = null;
    }

    protected override void Start() => StartCoroutine(LoginAfterFirstFrame());

    private IEnumerator LoginAfterFirstFrame()
    {
        yield return new WaitForEndOfFrame();
        BVChannelManager.Login();
        LoggedIn = true;
        yield return null;
    }

    protected override void Update()
    {
        BVGameThreadQueue.Drain();
        if (BackKeyDown()) BVChannelManager.Exit();
    }

    /// <summary>The phone's back key on the desktop: Escape (a desktop has no menu or home key).</summary>
    public static bool BackKeyDown() => Input.GetKeyDown(KeyCode.Escape);

    /// <summary>A copy of a channel template under the root, named like the template; nothing for no template.</summary>
    public SceneObject? CreateSDK(SceneObject? template)
    {
        if (template is null || !template.IsAlive) return null;
        Log.Info("****************SDKName" + template.Name);
        var copy = Instantiate(template, Transform);
        copy.Name = template.Name;
        Log.Info("****************SDKNameFinish" + copy.Name);
        return copy;
    }

    /// <summary>Activates the real-name manager's object.</summary>
    public void StartAuth() => authMgr?.SetActive(true);
}

/// <summary>
/// The channel front: the fixed channel operations the game calls. Only the log-in does work: it creates the
/// anti-addiction manager from its template under the SDK root (a build without that template creates nothing).
/// </summary>
public static class BVChannelManager
{
    /// <summary>The template of the 4399 anti-addiction manager.</summary>
    public const string AntiAddictionTemplate = "HYKBManager";

    /// <summary>Whether the one-time certification has run in this process.</summary>
    public static bool haveCertification;

    /// <summary>The anti-addiction manager made by the last log-in, or null.</summary>
    public static SceneObject? AntiAddictionManager { get; private set; }

    /// <summary>Creates the anti-addiction manager under the SDK root.</summary>
    public static void Login()
    {
        var root = SDKManager.Instance;
        var template = Resources.Load(AntiAddictionTemplate);
        if (template is null)
        {
            Log.Info("****BVChannelManager.Login: this build carries no anti-addiction SDK");
            return;
        }
        AntiAddictionManager = EngineObject.Instantiate(template, root?.Transform);
        AntiAddictionManager.Name = AntiAddictionTemplate;
    }

    /// <summary>The channel's real-name hook: nothing in this build.</summary>
    public static void Certification() { }

    /// <summary>Runs <see cref="Certification"/> on the first call of the process only.</summary>
    public static void CertificationOneTime()
    {
        if (haveCertification) return;
        haveCertification = true;
        Certification();
    }

    public static void Privacy() { }
    public static void Pay() { }
    public static void Jump() { }

    /// <summary>The back key's channel exit: nothing (on the desktop the back key never leaves the game).</summary>
    public static void Exit() { }
}

/// <summary>The canvas of the publisher's pop-ups (privacy consent, a channel's forced log-in).</summary>
public class BVSDKCanvas : Behaviour
{
    private static BVSDKCanvas? _instance;
    public static BVSDKCanvas? Instance => _instance ? _instance : null;

    /// <summary>The consent pop-up, set by the scene.</summary>
    public SceneObject? privacyPopUp;

    /// <summary>Above the game's screens and pop-ups, below the ads and the developer overlay.</summary>
    public const int SortingOrder = 2500;

    protected override void Awake() => _instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_instance, this)) _instance = null;
    }

    /// <summary>A canvas carrying the component under the SDK root (so it is kept, and goes with a second root).</summary>
    public static BVSDKCanvas Build(Transform sdkRoot)
    {
        var canvas = UIFactory.CreateCanvas("BVSDKCanvas", SortingOrder);
        canvas.SetParent(sdkRoot, false);
        // The channels' jump buttons (no channel of this build has one: it hides itself).
        var jump = UIFactory.CreateImage(canvas, "SDKJumpButtonManager", new System.Numerics.Vector2(160, 160), Trakora.Engine.Rendering.Color.White, UISkin.Circle);
        jump.SceneObject.AddComponent<SDKJumpButtonManager>();
        return canvas.SceneObject.AddComponent<BVSDKCanvas>();
    }
}

/// <summary>Jump buttons of the channels (templates set by the scene); hidden at creation, and nothing creates a button.</summary>
public class SDKJumpButtonManager : Behaviour
{
    public SceneObject? Oppo, Vivo;

    protected override void Awake() => SceneObject.SetActive(false);

    protected override void Start()
    {
        var image = GetComponent<Image>();
        if (image is not null) image.Enabled = false;
    }

    /// <summary>A copy of the template under this object, scale 1, at the local origin.</summary>
    public SceneObject? CreateButton(SceneObject? template)
    {
        if (template is null || !template.IsAlive) return null;
        var copy = Instantiate(template, Transform);
        copy.Name = template.Name;
        copy.Transform.LocalScale = System.Numerics.Vector3.One;
        copy.Transform.LocalPosition = System.Numerics.Vector3.Zero;
        return copy;
    }
}

/// <summary>An aggregation channel's manager as scene data may carry it: it does nothing.</summary>
public class JuheMgr : Behaviour { }

/// <summary>Local notifications as scene data may carry them: nothing in this build.</summary>
public class BVLocalNotificationCenter : Behaviour { }
