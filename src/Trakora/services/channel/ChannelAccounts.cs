using System.Collections;
using System.Numerics;
using Trakora.Engine;
using Trakora.Engine.Rendering;
using Trakora.Engine.UI;
using Trakora.Platform.Java;
using Trakora.Services.Bridge;
using Trakora.Services.Config;

namespace Trakora.Services.Channel;

/// <summary>
/// The 4399 anti-addiction manager, made from the template "HYKBManager" under the SDK root by the channel front's
/// log-in in every build: it starts the anti-addiction SDK and answers its codes (2005: the player must leave;
/// 100: logged in). On the desktop the back key does not leave the game (<see cref="BackKeyQuits"/> is off), since
/// Escape belongs to the screens.
/// </summary>
public class HykbAntiManager : Behaviour
{
    public const string Fcm = "com.m3839.union.fcm.";
    public const string LaunchActivity = "com.m3839.fcm.sdk.LaunchActivity";
    public static HykbAntiManager? Instance => LiveSlot<HykbAntiManager>.Value;

    /// <summary>Whether the back key finishes the activity and quits (a phone build); off on the desktop.</summary>
    public static bool BackKeyQuits;

    public string GameID = ChannelSettings.FcmGameId;
    public JavaClass? fcmSDKClass;
    /// <summary>The last code the SDK answered.</summary>
    public int lastCode = -1;

    protected override void Awake() => LiveSlot<HykbAntiManager>.Set(this);

    protected override void Start()
    {
        var activity = BVUtils.GetActivity();
        using var builder = new JavaObject(Fcm + "UnionFcmParam$Builder");
        builder.Call<JavaObject>("setGameId", GameID).Dispose();
        builder.Call<JavaObject>("setDefaultPassword", ChannelSettings.FcmDefaultPassword).Dispose();
        builder.Call<JavaObject>("setContact", ChannelSettings.FcmContact).Dispose();
        builder.Call<JavaObject>("setOrientation", Renderer.ScreenHeight >= Renderer.ScreenWidth ? 1 : 0).Dispose();
        using var param = builder.Call<JavaObject>("build");
        fcmSDKClass = new JavaClass(Fcm + "UnionFcmSDK");
        fcmSDKClass.CallStatic("initSDK", activity, param, new UnionFcmListenerProxy());
        fcmSDKClass.CallStatic("setDebug", ChannelSettings.DeveloperBuild);
    }

    protected override void Update()
    {
        if (BackKeyQuits && SDKManager.BackKeyDown()) Leave();
    }

    private static void Leave()
    {
        BVUtils.GetActivity().Call("finish");
        using var launch = new JavaClass(LaunchActivity);
        launch.CallStatic("exit");
        Application.Quit();
    }

    /// <summary>The SDK's answer, on the main thread.</summary>
    public void OnFcm(int code, string message)
    {
        lastCode = code;
        Log.Info("code = " + code + ",msg = " + message);
        if (code == 2005)
        {
            using var launch = new JavaClass(LaunchActivity);
            using var launched = launch.GetStatic<JavaObject>("launchActivity");
            BVUtils.GetActivity().Call("finish");
            launch.CallStatic("exit");
            if (launched is not null)
            {
                Log.Info("launchobject 不为空");
                Application.Quit();
            }
            else Log.Info("launchobject 为空");
        }
        else if (code == 100)
        {
            using var user = fcmSDKClass?.CallStatic<JavaObject>("getUser");
        }
    }

    protected override void OnDestroy()
    {
        LiveSlot<HykbAntiManager>.Clear(this);
        try
        {
            using var sdk = new JavaClass(Fcm + "UnionFcmSDK");
            sdk.CallStatic("releaseSDK");
        }
        catch (JavaException e) { Log.Warning("****HykbAntiManager: " + e.Message); }
        fcmSDKClass?.Dispose();
        Log.Info("destroy : 游戏对象被销毁了");
    }

    public sealed class UnionFcmListenerProxy : JavaProxy
    {
        public UnionFcmListenerProxy() : base(Fcm + "UnionFcmListener") { }
        public void onFcm(int code, string message) => BVGameThreadQueue.Post(() => HykbAntiManager.Instance?.OnFcm(code, message));
    }

    /// <summary>The template's object: the manager alone.</summary>
    public static SceneObject BuildTemplate()
    {
        var o = new SceneObject(BVChannelManager.AntiAddictionTemplate);
        o.AddComponent<HykbAntiManager>();
        return o;
    }
}

/// <summary>
/// Oppo's game center: the SDK start with the application secret (a setting of the build, never in the shipped
/// resource), the log-in and the forced log-in pop-up that comes back frame after frame until a log-in succeeded.
/// Kept across scene loads.
/// </summary>
public class OppoBridgeManager : Behaviour
{
    public const string Sdk = "com.nearme.game.sdk.";
    public static OppoBridgeManager? Instance => LiveSlot<OppoBridgeManager>.Value;
    public static bool hasLogin;
    public string appSecret = "";

    protected override void Awake()
    {
        LiveSlot<OppoBridgeManager>.Set(this);
        DontDestroyOnLoad(SceneObject);
        appSecret = BVIDConfig.GetData("AppSecret");
    }

    protected override void OnDestroy() => LiveSlot<OppoBridgeManager>.Clear(this);

    protected override void Start()
    {
        StartCoroutine(LoginWatch());
        using var cls = new JavaClass(Sdk + "GameCenterSDK");
        cls.CallStatic("init", appSecret, BVUtils.GetActivity());
    }

    private IEnumerator LoginWatch()
    {
        yield return new WaitForSeconds(1f);
        while (!hasLogin)
        {
            OppoLoginPopUp.Create();
            yield return null;
        }
    }

    private static JavaObject Center()
    {
        using var cls = new JavaClass(Sdk + "GameCenterSDK");
        return cls.CallStatic<JavaObject>("getInstance");
    }

    public void DoLogin() { using var c = Center(); c.Call("doLogin", BVUtils.GetActivity(), new OppoApiCallback()); }
    public void GetVerifiedInfo() { using var c = Center(); c.Call("doGetVerifiedInfo", new OppoApiCallback()); }
    public void JumpLeisureSubject() { using var c = Center(); c.Call("jumpLeisureSubject"); }
    public void DoExit() { using var c = Center(); c.Call("onExit", BVUtils.GetActivity(), new OppoExitCallback()); }
    public void DoPay() { }
}

/// <summary>The game center's answer; the reply text (account facts and tokens) is never logged.</summary>
public sealed class OppoApiCallback : JavaProxy
{
    public OppoApiCallback() : base(OppoBridgeManager.Sdk + "callback.ApiCallback") { }
    public void onSuccess(string text) => BVGameThreadQueue.Post(() => { OppoBridgeManager.hasLogin = true; Log.Info("$$$$$Success"); });
    public void onFailure(string text, int code) => BVGameThreadQueue.Post(() => Log.Info("$$$$$onFailure " + text + " " + code));
}

public sealed class OppoExitCallback : JavaProxy
{
    public OppoExitCallback() : base(OppoBridgeManager.Sdk + "callback.GameExitCallback") { }
    public void exitGame() => BVGameThreadQueue.Post(Application.Quit);
}

/// <summary>The forced Oppo log-in: one pop-up on the publisher's canvas until the log-in succeeded.</summary>
public class OppoLoginPopUp : Behaviour
{
    public const string TemplateName = "OppoLoginPopUp";
    public static OppoLoginPopUp? Instance => LiveSlot<OppoLoginPopUp>.Value;

    public static void Create()
    {
        if (Instance is not null) return;
        var canvas = BVSDKCanvas.Instance;
        var template = Resources.Load(TemplateName);
        if (canvas is null || template is null) return;
        var o = Instantiate(template, canvas.Transform);
        o.Name = TemplateName;
        o.Transform.LocalScale = Vector3.One;
        if (o.Transform is RectTransform rt) rt.Stretch();   // at the canvas's origin, its size unchanged from the canvas's
        else o.Transform.LocalPosition = Vector3.Zero;
    }

    protected override void Awake()
    {
        LiveSlot<OppoLoginPopUp>.Set(this);
        Transform.Find("Pane/LoginButton")?.SceneObject.GetComponent<Button>()?.OnClick.AddListener(LoginButton);
        Transform.Find("Pane/QuitGame")?.SceneObject.GetComponent<Button>()?.OnClick.AddListener(QuitGame);
    }

    protected override void OnDestroy() => LiveSlot<OppoLoginPopUp>.Clear(this);

    protected override void Update()
    {
        if (OppoBridgeManager.hasLogin) Destroy(SceneObject);
    }

    public void LoginButton() => OppoBridgeManager.Instance?.DoLogin();
    public void QuitGame() => Application.Quit();

    public static SceneObject BuildTemplate()
    {
        var root = (RectTransform)SceneObject.Create<RectTransform>(TemplateName).Transform;
        root.Stretch();
        UIFactory.CreateBackdrop(root).Color = new Color(0.02f, 0.03f, 0.06f, 0.75f);
        var pane = UIFactory.CreatePanel(root, "Pane", new Vector2(900, 460), UISkin.PanelRaised.WithAlpha(1f)).RectTransform;
        var title = UIFactory.CreateText(pane, "Title", "请登录游戏账号", UISkin.FontTitle, UISkin.Text, size: new Vector2(800, 70));
        title.RectTransform.AnchoredPosition = new Vector2(0, 150);
        var body = UIFactory.CreateText(pane, "Body", "登录后即可继续游戏。", UISkin.FontBody, UISkin.TextMuted, size: new Vector2(800, 60));
        body.RectTransform.AnchoredPosition = new Vector2(0, 50);
        var login = UIFactory.CreateButton(pane, "LoginButton", "登录", new Vector2(320, 100), ButtonStyle.Primary);
        login.RectTransform.AnchoredPosition = new Vector2(180, -120);
        var quit = UIFactory.CreateButton(pane, "QuitGame", "退出游戏", new Vector2(320, 100), ButtonStyle.Flat);
        quit.RectTransform.AnchoredPosition = new Vector2(-180, -120);
        root.SceneObject.AddComponent<OppoLoginPopUp>();
        return root.SceneObject;
    }
}

/// <summary>The Oppo channel's more-games button: its press does nothing.</summary>
public class OppoMoreButton : Behaviour { public void OnClick() { } }

/// <summary>The Vivo exit dialog's answer: confirm quits, cancel does nothing.</summary>
public sealed class VivoExitCallback : JavaProxy
{
    public VivoExitCallback() : base("com.vivo.unionsdk.open.VivoExitCallback") { }
    public void onExitConfirm() => BVGameThreadQueue.Post(Application.Quit);
    public void onExitCancel() { }
}

/// <summary>The Vivo channel's jump button: its press does nothing.</summary>
public class VivoJumpButton : Behaviour { public void OnClick() { } }
