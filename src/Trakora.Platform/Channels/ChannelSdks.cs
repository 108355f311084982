/*
 * Defines, on the simulated Java machine, the ad, account and game-center classes that game code
 * calls by Java name and signature. RegisterAll clears the old state and then runs one
 * registration method per channel; each declares listener interfaces and classes whose bodies are
 * C# lambdas. A typical call is recorded, takes its listener from the arguments, makes a SimAd
 * with a table of AdCallbacks and loads it, and the callbacks turn its outcome into that channel's
 * own listener methods. Two maps under one lock hold the newest ad and the banner visibility per
 * unit. AccountSim supplies the login and exit answers.
 */
using Trakora.Platform.Java;

namespace Trakora.Platform.Channels;

/// <summary>What the simulated account services answer (tests set them; the defaults are a player who logs in).</summary>
public static class AccountSim
{
    /// <summary>Code of the anti-addiction SDK's answer after its start (100: logged in; 2005: the player must leave).</summary>
    public static int FcmCode = 100;
    /// <summary>
    /// Second argument of onFcm, sent together with FcmCode. Both are read when initSDK is called,
    /// so set them before the game starts that SDK.
    /// </summary>
    public static string FcmMessage = "登录成功";
    /// <summary>Whether an exit dialog is confirmed (else cancelled).</summary>
    public static bool ExitConfirmed = true;

    /// <summary>
    /// RegisterAll calls this, so answers chosen before registration are lost; a test sets them
    /// afterwards. The values repeat the field initializers and must be kept equal to them.
    /// </summary>
    internal static void Reset() { FcmCode = 100; FcmMessage = "登录成功"; ExitConfirmed = true; }
}

/// <summary>
/// The simulated channel classes on the Java machine, written from what the game's glue calls: the 4399 AdUnion and
/// anti-addiction SDKs, Oppo's ad SDK and game center, the host app's ad classes of the Vivo, Xiaomi, Huawei and
/// JiuYou builds (one package each), the host activity's channel methods, and the banner-view helper. Each ad
/// object is a <see cref="SimAd"/>; each call is recorded.
/// </summary>
public static class ChannelSdks
{
    /// <summary>
    /// Guards both maps below. It is held just for the dictionary access and not while a listener
    /// runs, so a callback may call Last or IsShown freely.
    /// </summary>
    private static readonly object Gate = new();
    /// <summary>
    /// Keyed by unit, such as "mi.banner". A new ad of the same unit replaces the old one, and the
    /// static show methods that get no ad object find their ad here.
    /// </summary>
    private static readonly Dictionary<string, SimAd> LastAds = new(StringComparer.Ordinal);
    /// <summary>
    /// A unit without an entry counts as not shown. Ad classes that hand their view to the game,
    /// such as "4399.banner", do not write here.
    /// </summary>
    private static readonly Dictionary<string, bool> Shown = new(StringComparer.Ordinal);

    /// <summary>The last ad object made for a unit ("4399.banner"), or null.</summary>
    public static SimAd? Last(string unit) { lock (Gate) return LastAds.GetValueOrDefault(unit); }

    /// <summary>Whether a banner that its own class shows (Xiaomi, Huawei, JiuYou) is on the screen.</summary>
    public static bool IsShown(string unit) { lock (Gate) return Shown.GetValueOrDefault(unit); }

    /// <summary>
    /// Changes the flag alone and notifies nobody; callers that owe the listener an event send it
    /// themselves.
    /// </summary>
    private static void SetShown(string unit, bool on) { lock (Gate) Shown[unit] = on; }

    /// <summary>
    /// Makes the ad the newest of its unit and returns it, so creation, tracking and loading can be
    /// chained. Tracking comes before Load, so a callback that asks for Last(unit) already finds
    /// this ad.
    /// </summary>
    private static SimAd Track(SimAd ad) { lock (Gate) LastAds[ad.Unit] = ad; return ad; }

    /// <summary>The player closes the banner of a unit: its close callback runs on the UI thread.</summary>
    public static void UserClosesBanner(string unit)
    {
        // The ad is looked up now, not when the callback runs, so a banner loaded in between does
        // not receive the close. A unit with no ad since the last registration throws here, in the
        // caller.
        var ad = Last(unit) ?? throw new InvalidOperationException("no banner of " + unit);
        // A callback table without a Closed entry makes this a no-op. The delay of 0 still goes
        // through the scheduler, so the listener is not called from inside this method.
        ChannelSim.Later(0, ChannelSim.Ui, () => ad.Callbacks.Closed?.Invoke(ad));
    }

    /// <summary>
    /// Resets state first and then declares the classes, so each run starts without ads, shown
    /// banners or changed account answers. A new channel needs its own registration method called
    /// from here.
    /// </summary>
    internal static void RegisterAll()
    {
        // Both maps are emptied in one lock, so no reader can see ads of the earlier run beside
        // cleared banner flags.
        lock (Gate) { LastAds.Clear(); Shown.Clear(); }
        AccountSim.Reset();
        BannerArea.Register();
        // NewView creates instances of this class by name. Its parent is android.view.View, the
        // type that the listener signatures such as onBannerLoaded declare.
        Jvm.Register(new JavaClassDef("android.view.View$Banner", "android.view.View"));
        Register4399Ads();
        Register4399Fcm();
        RegisterOppoAds();
        RegisterOppoGameCenter();
        RegisterHostActivity();
        RegisterVivo();
        RegisterXiaomi();
        RegisterHuawei();
        RegisterJiuYou();
    }

    // ---- helpers ----

    private static string Short(string cls) => cls[(cls.LastIndexOf('.') + 1)..];

    /// <summary>
    /// Declares a static method that is recorded before its body runs, so a call that then throws,
    /// for instance over a null listener, still appears in the record. Without a body the call is
    /// recorded and returns null. The record uses the short class name:
    /// "com.mob4399.adunion.AdUnionSDK" becomes "AdUnionSDK".
    /// </summary>
    private static JavaClassDef S(this JavaClassDef d, string name, string sig, Func<JavaCall, object?>? body = null)
        => d.Static(name, sig, c => { ChannelSim.Record(c, Short(d.Name), name); return body?.Invoke(c); });

    /// <summary>
    /// The instance counterpart of S, with the same order: record first, then body. Methods
    /// declared with plain Method instead, such as getNick or getCode, skip this recording step.
    /// </summary>
    private static JavaClassDef M(this JavaClassDef d, string name, string sig, Func<JavaCall, object?>? body = null)
        => d.Method(name, sig, c => { ChannelSim.Record(c, Short(d.Name), name); return body?.Invoke(c); });

    /// <summary>
    /// Constructors are recorded under the JVM name "&lt;init&gt;". The body is required here
    /// because it is normally where Self.State is filled, which the instance methods later read.
    /// </summary>
    private static JavaClassDef C(this JavaClassDef d, string sig, Action<JavaCall> body)
        => d.Constructor(sig, c => { ChannelSim.Record(c, Short(d.Name), "<init>"); body(c); });

    /// <summary>
    /// Takes an object argument by its zero-based position, not counting the receiver. Null, or a
    /// value that is no Java object, raises a Java NullPointerException at the call itself rather
    /// than later inside a delayed callback.
    /// </summary>
    private static JavaInstance Arg(JavaCall c, int i)
        => c.Args[i] as JavaInstance ?? throw new JavaException("java.lang.NullPointerException", "argument " + i + " is null");

    /// <summary>
    /// Reads the SimAd that the constructor, or loadSplashAd for the splash class, put into State.
    /// Use it only in methods that run after that.
    /// </summary>
    private static SimAd Ad(JavaCall c) => (SimAd)c.Self.State!;

    /// <summary>
    /// Each call makes a fresh view object, so two loaded banners can be told apart by their views.
    /// </summary>
    private static JavaInstance NewView() => Jvm.NewRaw("android.view.View$Banner");

    /// <summary>
    /// Shortens the many listener calls below. The listener may be null, as Media is for an image
    /// interstitial. The method name and the argument types have to fit a signature declared
    /// through ChannelSim.Interface.
    /// </summary>
    private static void N(JavaInstance? l, string m, params object?[] a) => ChannelSim.Notify(l, m, a);

    /// <summary>A builder class whose setters return the builder and whose build returns a parameter object.</summary>
    private static void Builder(string builder, string product, params string[] setters)
    {
        // The product has no methods of its own; it is registered so that build can create it by
        // name and a later call can receive it.
        Jvm.Register(new JavaClassDef(product));
        // Each builder object gets its own dictionary, so two builders in use at once do not mix
        // their settings.
        var d = new JavaClassDef(builder).C("()V", c => c.Self.State = new Dictionary<string, object?>());
        // JNI descriptor of the builder, used as the setters' return type: "a.b.C$D" becomes
        // "La/b/C$D;", with the dollar sign kept.
        var bd = "L" + builder.Replace('.', '/') + ";";
        foreach (var s in setters)
        {
            // Splits a setter at its parenthesis: "setDebug(Z)" gives the name "setDebug" and the
            // parameters "(Z)", to which the builder's descriptor is added as return type. The
            // caller therefore writes setters without a return type.
            int p = s.IndexOf('(');
            string name = s[..p];
            // Stores the single argument under the setter's name, so a repeated call overwrites
            // the earlier value. Returning Self is what lets the game chain the calls.
            d.M(name, s[p..] + bd, c => { ((Dictionary<string, object?>)c.Self.State!)[name] = c.Args[0]; return c.Self; });
        }
        // The product receives the same dictionary as its State, not a copy, so a setter called
        // after build also changes the object already built.
        d.M("build", "()L" + product.Replace('.', '/') + ";", c => Jvm.NewRaw(product, c.Self.State));
        Jvm.Register(d);
    }

    /// <summary>
    /// JNI type descriptors from which the method signatures are concatenated. A signature must
    /// match the one the game asks for character by character, including the closing semicolon.
    /// </summary>
    private const string Act = "Landroid/app/Activity;";
    private const string Ctx = "Landroid/content/Context;";
    private const string Str = "Ljava/lang/String;";

    // ---- 4399 AdUnion ----

    public const string AdUnion = "com.mob4399.adunion.";

    /// <summary>
    /// Declares this SDK's listeners first, then one class per ad format. Each format has one
    /// callback table shared by its ads, which works because the callbacks receive the ad and read
    /// the listener from it.
    /// </summary>
    private static void Register4399Ads()
    {
        const string L = AdUnion + "listener.";
        // Each entry is a method name directly followed by its JNI signature. The names passed to
        // N below have to appear in these lists, so change both together.
        ChannelSim.Interface(L + "OnAuInitListener", "onSucceed()V", "onFailed(Ljava/lang/String;)V");
        ChannelSim.Interface(L + "OnAuBannerAdListener", "onBannerLoaded(Landroid/view/View;)V", "onBannerFailed(Ljava/lang/String;)V", "onBannerClicked()V", "onBannerClosed()V");
        ChannelSim.Interface(L + "OnAuInterstitialAdListener", "onInterstitialLoaded()V", "onInterstitialLoadFailed(Ljava/lang/String;)V", "onInterstitialClicked()V", "onInterstitialClosed()V");
        ChannelSim.Interface(L + "OnAuFullScreenVideoAdListener", "onVideoAdLoaded()V", "onVideoAdFailed(Ljava/lang/String;)V", "onVideoAdShow()V", "onAdVideoBarClick()V", "onVideoAdClosed()V", "onVideoAdComplete(Z)V");
        ChannelSim.Interface(L + "OnAuRewardVideoAdListener", "onVideoAdLoaded()V", "onVideoAdFailed(Ljava/lang/String;)V", "onVideoAdShow()V", "onVideoAdClicked()V", "onVideoAdComplete()V", "onVideoAdClosed()V");
        ChannelSim.Interface(L + "OnAuSplashAdListener", "onSplashDismissed()V", "onSplashLoadFailed(Ljava/lang/String;)V", "onSplashClicked()V");
        // Builds a listener's type descriptor: Lst("OnAuInitListener") gives
        // "Lcom/mob4399/adunion/listener/OnAuInitListener;". It repeats the package in slash form,
        // so it must agree with the dotted prefix above.
        string Lst(string n) => "Lcom/mob4399/adunion/listener/" + n + ";";

        Jvm.Register(new JavaClassDef(AdUnion + "AdUnionSDK")
            .S("init", "(" + Act + Str + "Z" + Lst("OnAuInitListener") + ")V", c =>
            {
                // The listener is the fourth parameter, after activity, key string and boolean. It
                // is captured by the callbacks below instead of being stored on the ad.
                var l = Arg(c, 3);
                // Initialization is modelled as an ad load, so its success or failure comes
                // through the same Loaded and Failed path. It is not tracked, so Last("4399.init")
                // stays null.
                new SimAd("4399.init", new AdCallbacks { Loaded = _ => N(l, "onSucceed"), Failed = (_, _, m) => N(l, "onFailed", m) }).Load();
                return null;
            }));

        // Loaded creates the view, keeps it as the ad's Payload and passes that same object to the
        // listener in one expression.
        var banner = new AdCallbacks
        {
            Loaded = a => N(a.Listener, "onBannerLoaded", a.Payload = NewView()),
            Failed = (a, _, m) => N(a.Listener, "onBannerFailed", m),
            Closed = a => N(a.Listener, "onBannerClosed"),
        };
        Jvm.Register(new JavaClassDef(AdUnion + "AdUnionBanner")
            .C("(" + Act + Str + Lst("OnAuBannerAdListener") + ")V", c =>
            {
                // The UI-thread requirement is checked before the listener argument, and nothing
                // is tracked if either check fails. This constructor does not load; the game must
                // call loadAd.
                BannerArea.RequireUi("new AdUnionBanner");
                c.Self.State = Track(new SimAd("4399.banner", banner, Arg(c, 2)));
            })
            .M("loadAd", "()V", c => { BannerArea.RequireUi("AdUnionBanner.loadAd"); Ad(c).Load(); return null; })
            .M("destroy", "()V", c => null));

        // There is no entry for shown or failed shows, because the listener interface has no
        // method to report them.
        var inter = new AdCallbacks
        {
            Loaded = a => N(a.Listener, "onInterstitialLoaded"),
            Failed = (a, _, m) => N(a.Listener, "onInterstitialLoadFailed", m),
            Closed = a => N(a.Listener, "onInterstitialClosed"),
        };
        // The constructor starts the load itself, unlike the banner's. State is set first because
        // Ad(c) reads it on the very next call.
        Jvm.Register(new JavaClassDef(AdUnion + "AdUnionInterstitial")
            .C("(" + Act + Str + Lst("OnAuInterstitialAdListener") + ")V", c => { c.Self.State = Track(new SimAd("4399.inter", inter, Arg(c, 2))); Ad(c).Load(); })
            .M("show", "()V", c => { BannerArea.RequireUi("AdUnionInterstitial.show"); Ad(c).Show(); return null; }));

        // Load and show failures both end in onVideoAdFailed, so the game cannot tell them apart
        // by method. The false in Completed fills the boolean parameter of this format's
        // onVideoAdComplete(Z).
        var full = new AdCallbacks
        {
            Loaded = a => N(a.Listener, "onVideoAdLoaded"),
            Failed = (a, _, m) => N(a.Listener, "onVideoAdFailed", m),
            ShowFailed = (a, _, m) => N(a.Listener, "onVideoAdFailed", m),
            Shown = a => N(a.Listener, "onVideoAdShow"),
            Completed = a => N(a.Listener, "onVideoAdComplete", false),
            Closed = a => N(a.Listener, "onVideoAdClosed"),
        };
        // The listener sits at index 3 because an integer parameter comes before it; the sibling
        // formats have it at index 2.
        Jvm.Register(new JavaClassDef(AdUnion + "AdUnionFullScreenVideo")
            .C("(" + Act + Str + "I" + Lst("OnAuFullScreenVideoAdListener") + ")V", c => { c.Self.State = Track(new SimAd("4399.full", full, Arg(c, 3))); Ad(c).Load(); })
            .M("isReady", "()Z", c => Ad(c).IsLoaded)
            .M("show", "()V", c => { BannerArea.RequireUi("AdUnionFullScreenVideo.show"); Ad(c).Show(); return null; }));

        // Differs from the full-screen table in Completed: this listener's onVideoAdComplete takes
        // no argument, and an extra one would no longer match its signature.
        var reward = new AdCallbacks
        {
            Loaded = a => N(a.Listener, "onVideoAdLoaded"),
            Failed = (a, _, m) => N(a.Listener, "onVideoAdFailed", m),
            ShowFailed = (a, _, m) => N(a.Listener, "onVideoAdFailed", m),
            Shown = a => N(a.Listener, "onVideoAdShow"),
            Completed = a => N(a.Listener, "onVideoAdComplete"),
            Closed = a => N(a.Listener, "onVideoAdClosed"),
        };
        Jvm.Register(new JavaClassDef(AdUnion + "AdUnionRewardVideo")
            .C("(" + Act + Str + Lst("OnAuRewardVideoAdListener") + ")V", c => { c.Self.State = Track(new SimAd("4399.reward", reward, Arg(c, 2))); Ad(c).Load(); })
            .M("isReady", "()Z", c => Ad(c).IsLoaded)
            .M("show", "()V", c => { BannerArea.RequireUi("AdUnionRewardVideo.show"); Ad(c).Show(); return null; }));

        // A splash has no show call. A successful load counts as being displayed, and the
        // dismissal follows after a delay of 1.0, posted to the UI side as the failure is.
        var splash = new AdCallbacks
        {
            Loaded = a => ChannelSim.Later(1.0, ChannelSim.Ui, () => N(a.Listener, "onSplashDismissed")),
            Failed = (a, _, m) => ChannelSim.Later(0, ChannelSim.Ui, () => N(a.Listener, "onSplashLoadFailed", m)),
        };
        // The constructor leaves State empty; loadSplashAd fills it. Each further load on the same
        // object replaces its ad.
        Jvm.Register(new JavaClassDef(AdUnion + "AdUnionSplash")
            .C("()V", _ => { })
            .M("loadSplashAd", "(" + Act + "Landroid/view/ViewGroup;" + Str + Lst("OnAuSplashAdListener") + ")V", c =>
            {
                BannerArea.RequireUi("AdUnionSplash.loadSplashAd");
                c.Self.State = Track(new SimAd("4399.splash", splash, Arg(c, 3)));
                Ad(c).Load();
                return null;
            }));
    }

    // ---- 4399 anti-addiction ----

    public const string Fcm = "com.m3839.union.fcm.";
    /// <summary>
    /// The name is kept as a constant because the class exposes a static field and an exit method
    /// that are addressed through it.
    /// </summary>
    public const string LaunchActivity = "com.m3839.fcm.sdk.LaunchActivity";

    /// <summary>
    /// Declares the login answer of this SDK. The scripted reply comes from AccountSim and does not
    /// go through a SimAd.
    /// </summary>
    private static void Register4399Fcm()
    {
        ChannelSim.Interface(Fcm + "UnionFcmListener", "onFcm(ILjava/lang/String;)V");
        // Setters are given without return type; Builder adds it. The values end up in the
        // parameter object's State, keyed by setter name.
        Builder(Fcm + "UnionFcmParam$Builder", Fcm + "UnionFcmParam", "setGameId(Ljava/lang/String;)", "setDefaultPassword(Ljava/lang/String;)", "setContact(Ljava/lang/String;)", "setOrientation(I)");
        Jvm.Register(new JavaClassDef("com.m3839.union.fcm.UnionUser").Method("getNick", "()Ljava/lang/String;", _ => "玩家"));
        Jvm.Register(new JavaClassDef(Fcm + "UnionFcmSDK")
            .S("initSDK", "(" + Act + "Lcom/m3839/union/fcm/UnionFcmParam;Lcom/m3839/union/fcm/UnionFcmListener;)V", c =>
            {
                // Checked separately from the listener so that a missing parameter object gets its
                // own message, and checked first, so it is the error reported when both are null.
                if (c.Args[1] is not JavaInstance) throw new JavaException("java.lang.NullPointerException", "initSDK without parameters");
                var l = Arg(c, 2);
                // Code and message are copied at the call. Changing AccountSim while the answer is
                // pending affects the next initSDK, not this one.
                int code = AccountSim.FcmCode;
                string msg = AccountSim.FcmMessage;
                // The answer arrives after the usual load delay on ChannelSim.Net, not on the UI
                // side, so the game's listener has to cope with being called there.
                ChannelSim.Later(ChannelSim.LoadDelay, ChannelSim.Net, () => N(l, "onFcm", code, msg));
                return null;
            })
            .S("setDebug", "(Z)V")
            .S("getUser", "()Ljava/lang/Object;", _ => Jvm.NewRaw("com.m3839.union.fcm.UnionUser"))
            .S("releaseSDK", "()V"));
        // The static field starts as null until something assigns it. exit is recorded and does
        // nothing else, so the activity is not closed by it.
        Jvm.Register(new JavaClassDef(LaunchActivity, "android.app.Activity")
            .StaticField("launchActivity", "Landroid/app/Activity;", null)
            .S("exit", "()V"));
    }

    // ---- Oppo ----

    public const string Heytap = "com.heytap.msp.mobad.api.";

    /// <summary>
    /// Here the ad objects keep their own state, and most listeners are passed to the constructor;
    /// the banner and the picture interstitial receive theirs through setAdListener.
    /// </summary>
    private static void RegisterOppoAds()
    {
        const string L = Heytap + "listener.";
        string Lst(string n) => "Lcom/heytap/msp/mobad/api/listener/" + n + ";";
        // onAdFailed exists in two overloads, message alone or code and message. Load failures
        // below send both values, while a failed interstitial show sends just the message.
        const string F = "onAdFailed(Ljava/lang/String;)V", FC = "onAdFailed(ILjava/lang/String;)V";
        ChannelSim.Interface(L + "IInitListener", "onSuccess()V", "onFailed(Ljava/lang/String;)V");
        ChannelSim.Interface(L + "IBannerAdListener", "onAdShow()V", F, FC, "onAdReady()V", "onAdClick()V", "onAdClose()V");
        ChannelSim.Interface(L + "IInterstitialAdListener", "onAdShow()V", F, FC, "onAdReady()V", "onAdClick()V", "onAdClose()V");
        ChannelSim.Interface(L + "IInterstitialVideoAdListener", "onAdShow()V", F, FC, "onAdReady()V", "onAdClick()V", "onAdClose()V", "onVideoPlayComplete()V");
        ChannelSim.Interface(L + "IRewardVideoAdListener", "onAdSuccess()V", F, FC, "onAdClick(J)V", "onVideoPlayStart()V", "onVideoPlayComplete()V",
            "onVideoPlayError(Ljava/lang/String;)V", "onVideoPlayClose(J)V", "onReward(Ljava/lang/Object;)V", "onLandingPageOpen()V", "onLandingPageClose()V");
        ChannelSim.Interface(L + "ISplashAdListener", "onAdShow()V", "onAdShow(Ljava/lang/String;)V", F, FC, "onAdClick()V", "onAdDismissed()V");
        Builder(Heytap + "InitParams$Builder", Heytap + "InitParams", "setDebug(Z)");
        Builder(Heytap + "params.SplashAdParams$Builder", Heytap + "params.SplashAdParams", "setFetchTimeout(J)", "setTitle(Ljava/lang/String;)", "setDesc(Ljava/lang/String;)");

        // Captured by getInstance, which creates the object on the first call and returns the same
        // one afterwards. Running the registration again starts with a new manager.
        JavaInstance? manager = null;
        Jvm.Register(new JavaClassDef(Heytap + "MobAdManager")
            .S("getInstance", "()Lcom/heytap/msp/mobad/api/MobAdManager;", _ => manager ??= Jvm.NewRaw(Heytap + "MobAdManager"))
            .M("init", "(" + Ctx + Str + "Lcom/heytap/msp/mobad/api/InitParams;" + Lst("IInitListener") + ")V", c =>
            {
                var l = Arg(c, 3);
                // Uses the load path of a SimAd for the outcome, like the other SDK's init, and is
                // likewise not tracked.
                new SimAd("oppo.init", new AdCallbacks { Loaded = _ => N(l, "onSuccess"), Failed = (_, _, m) => N(l, "onFailed", m) }).Load();
                return null;
            }));

        // There is no show call for this banner, so one successful load reports ready and then
        // shown, in that order.
        var banner = new AdCallbacks
        {
            Loaded = a => { N(a.Listener, "onAdReady"); N(a.Listener, "onAdShow"); },
            Failed = (a, code, m) => N(a.Listener, "onAdFailed", code, m),
            Closed = a => N(a.Listener, "onAdClose"),
        };
        // The trailing underscore keeps this constant apart from the Ad helper, which the lambdas
        // below call.
        const string Ad_ = Heytap + "ad.";
        // The view exists from construction, so getAdView returns it before loadAd as well, and
        // loading does not replace it. Set the listener before loadAd, because the callbacks read
        // it from the ad when they fire.
        Jvm.Register(new JavaClassDef(Ad_ + "BannerAd")
            .C("(" + Act + Str + ")V", c => { c.Self.State = Track(new SimAd("oppo.banner", banner)); Ad(c).Payload = NewView(); })
            .M("setAdListener", "(" + Lst("IBannerAdListener") + ")V", c => { Ad(c).Listener = Arg(c, 0); return null; })
            .M("getAdView", "()Landroid/view/View;", c => Ad(c).Payload)
            .M("loadAd", "()V", c => { Ad(c).Load(); return null; })
            .M("destroyAd", "()V"));

        // Builds the table for both interstitial kinds. Completed is set just for video, since the
        // picture listener declares no onVideoPlayComplete.
        AdCallbacks Inter(bool video) => new()
        {
            Loaded = a => N(a.Listener, "onAdReady"),
            Failed = (a, code, m) => N(a.Listener, "onAdFailed", code, m),
            ShowFailed = (a, _, m) => N(a.Listener, "onAdFailed", m),
            Shown = a => N(a.Listener, "onAdShow"),
            Completed = video ? a => N(a.Listener, "onVideoPlayComplete") : null,
            Closed = a => N(a.Listener, "onAdClose"),
        };
        // Created once outside the lambda, so all picture interstitials share it; it holds no data
        // of a single ad.
        var picture = Inter(false);
        Jvm.Register(new JavaClassDef(Ad_ + "InterstitialAd")
            .C("(" + Act + Str + ")V", c => c.Self.State = Track(new SimAd("oppo.inter", picture)))
            .M("setAdListener", "(" + Lst("IInterstitialAdListener") + ")V", c => { Ad(c).Listener = Arg(c, 0); return null; })
            .M("loadAd", "()V", c => { Ad(c).Load(); return null; })
            .M("showAd", "()V", c => { Ad(c).Show(); return null; })
            .M("destroyAd", "()V"));
        // The video class takes its listener in the constructor at index 2, so a null listener
        // fails there instead of in a setter.
        var video = Inter(true);
        Jvm.Register(new JavaClassDef(Ad_ + "InterstitialVideoAd")
            .C("(" + Act + Str + Lst("IInterstitialVideoAdListener") + ")V", c => c.Self.State = Track(new SimAd("oppo.video", video, Arg(c, 2))))
            .M("loadAd", "()V", c => { Ad(c).Load(); return null; })
            .M("showAd", "()V", c => { Ad(c).Show(); return null; })
            .M("destroyAd", "()V"));
        // A show failure goes to onVideoPlayError, apart from the load failure. On completion the
        // reward follows the play-complete event. The cast on null makes it one null argument; a
        // bare null would be taken as the whole argument array. The close value is written as a
        // long to fit the J in the signature.
        var reward = new AdCallbacks
        {
            Loaded = a => N(a.Listener, "onAdSuccess"),
            Failed = (a, code, m) => N(a.Listener, "onAdFailed", code, m),
            ShowFailed = (a, _, m) => N(a.Listener, "onVideoPlayError", m),
            Shown = a => N(a.Listener, "onVideoPlayStart"),
            Completed = a => { N(a.Listener, "onVideoPlayComplete"); N(a.Listener, "onReward", (object?)null); },
            Closed = a => N(a.Listener, "onVideoPlayClose", 15000L),
        };
        Jvm.Register(new JavaClassDef(Ad_ + "RewardVideoAd")
            .C("(" + Ctx + Str + Lst("IRewardVideoAdListener") + ")V", c => c.Self.State = Track(new SimAd("oppo.reward", reward, Arg(c, 2))))
            .M("loadAd", "()V", c => { Ad(c).Load(); return null; })
            .M("showAd", "()V", c => { Ad(c).Show(); return null; })
            .M("destroyAd", "()V"));
        // The ad is reported as shown on load and dismissed after a delay of 1.0, with no call
        // from the game in between.
        var splash = new AdCallbacks
        {
            Loaded = a => { N(a.Listener, "onAdShow"); ChannelSim.Later(1.0, ChannelSim.Ui, () => N(a.Listener, "onAdDismissed")); },
            Failed = (a, code, m) => N(a.Listener, "onAdFailed", code, m),
        };
        // Both classes behave alike and differ in unit name, so a test can look up each one
        // separately. The loop variables are fresh in each round, so each constructor keeps its
        // own unit.
        foreach (var (cls, unit) in new[] { ("SplashAd", "oppo.splash"), ("LandSplashAd", "oppo.landsplash") })
            Jvm.Register(new JavaClassDef(Ad_ + cls)
                .C("(" + Act + Str + Lst("ISplashAdListener") + "Lcom/heytap/msp/mobad/api/params/SplashAdParams;)V", c =>
                {
                    // State is set before Load because the next line reads it back through Ad.
                    c.Self.State = Track(new SimAd(unit, splash, Arg(c, 2)));
                    Ad(c).Load();
                })
                .M("destroyAd", "()V"));
    }

    public const string GameCenter = "com.nearme.game.sdk.";

    /// <summary>
    /// Login can succeed or fail through the load path, the age query is scripted to succeed, and
    /// exit depends on AccountSim.ExitConfirmed.
    /// </summary>
    private static void RegisterOppoGameCenter()
    {
        // onFailure takes the message first and the code second, the reverse of the ad listeners'
        // order; callers of N must follow it.
        ChannelSim.Interface(GameCenter + "callback.ApiCallback", "onSuccess(Ljava/lang/String;)V", "onFailure(Ljava/lang/String;I)V");
        ChannelSim.Interface(GameCenter + "callback.GameExitCallback", "exitGame()V");
        // Same lazy single instance as the ad manager above, renewed by each registration.
        JavaInstance? sdk = null;
        const string Api = "Lcom/nearme/game/sdk/callback/ApiCallback;";
        Jvm.Register(new JavaClassDef(GameCenter + "GameCenterSDK")
            .S("init", "(" + Str + Ctx + ")V")
            .S("getInstance", "()Lcom/nearme/game/sdk/GameCenterSDK;", _ => sdk ??= Jvm.NewRaw(GameCenter + "GameCenterSDK"))
            .M("doLogin", "(" + Ctx + Api + ")V", c =>
            {
                var l = Arg(c, 1);
                // The failure text and the code 1004 are fixed here; the message delivered by the
                // failed load is ignored. The success text is a JSON object with one "ssoid"
                // member.
                new SimAd("oppo.login", new AdCallbacks
                {
                    Loaded = _ => N(l, "onSuccess", "{\"ssoid\":\"sim\"}"),
                    Failed = (_, _, m) => N(l, "onFailure", "登录失败", 1004),
                }).Load();
                return null;
            })
            .M("doGetVerifiedInfo", "(" + Api + ")V", c =>
            {
                var l = Arg(c, 0);
                // Answers with age 20 without consulting AccountSim, so no setting there changes
                // it.
                ChannelSim.Later(ChannelSim.LoadDelay, ChannelSim.Net, () => N(l, "onSuccess", "{\"age\":20}"));
                return null;
            })
            .M("jumpLeisureSubject", "()V")
            .M("onExit", "(" + Act + "Lcom/nearme/game/sdk/callback/GameExitCallback;)V", c =>
            {
                var l = Arg(c, 1);
                // A cancelled exit sends nothing, because the callback interface has no cancel
                // method. The choice is read at the call, before the posted notification runs.
                if (AccountSim.ExitConfirmed) ChannelSim.Later(0, ChannelSim.Ui, () => N(l, "exitGame"));
                return null;
            }));
    }

    // ---- the host activity's channel methods ----

    private static void RegisterHostActivity()
    {
        ChannelSim.Interface("com.vivo.unionsdk.open.VivoExitCallback", "onExitConfirm()V", "onExitCancel()V");
        // Extends the activity class already known to the machine instead of registering another,
        // so this must run after that class exists.
        var act = Jvm.Class(AndroidRuntime.ActivityClass);
        // These methods have no body: a call is recorded and returns null, and no listener hears
        // of it.
        foreach (var m in new[] { "Init", "loginVivoAccount", "fillRealName", "jumpLunTan", "queryMissOrder", "payAfterLogin", "Agree", "Login" })
            act.M(m, "()V");
        act.M("InitAD", "(" + Str + ")V");
        act.M("payWithoutLogin", "(I)V");
        act.M("ExitGame", "()V");
        // An overload of ExitGame, told apart by its signature. Both are recorded under the same
        // name.
        act.M("ExitGame", "(Lcom/vivo/unionsdk/open/VivoExitCallback;)V", c =>
        {
            var l = Arg(c, 0);
            // Copied now so that the answer matches the setting at the time of the call. Unlike
            // the game-center exit, a refusal is reported too, as onExitCancel.
            bool confirm = AccountSim.ExitConfirmed;
            ChannelSim.Later(0, ChannelSim.Ui, () => N(l, confirm ? "onExitConfirm" : "onExitCancel"));
            return null;
        });
    }

    // ---- Vivo ----

    public const string VivoApp = "com.veltra.game.vivo.";

    /// <summary>
    /// The game works with static methods here and holds no ad object, so each show call finds its
    /// ad through Last.
    /// </summary>
    private static void RegisterVivo()
    {
        const string Err = "com.vivo.mobilead.unified.base.VivoAdError";
        // The error object carries its code and text as a tuple in State, and these getters unpack
        // it. An instance made without that tuple would fail in the cast, so create it through E.
        Jvm.Register(new JavaClassDef(Err).Method("getCode", "()I", c => ((ValueTuple<int, string>)c.Self.State!).Item1).Method("getMsg", "()Ljava/lang/String;", c => ((ValueTuple<int, string>)c.Self.State!).Item2));
        Jvm.Register(new JavaClassDef("com.vivo.ad.model.AdError"));
        // Wraps code and message into the error object that this channel's listeners expect in
        // place of two separate arguments.
        JavaInstance E(int code, string m) => Jvm.NewRaw(Err, (code, m));
        const string E_ = "Lcom/vivo/mobilead/unified/base/VivoAdError;";
        ChannelSim.Interface("com.vivo.mobilead.unified.banner.UnifiedVivoBannerAdListener", "onAdReady(Landroid/view/View;)V", "onAdFailed(" + E_ + ")V", "onAdShow()V", "onAdClick()V", "onAdClose()V");
        ChannelSim.Interface("com.vivo.mobilead.unified.reward.UnifiedVivoRewardVideoAdListener", "onAdReady()V", "onAdFailed(" + E_ + ")V", "onAdClick()V", "onAdShow()V", "onAdClose()V");
        ChannelSim.Interface("com.vivo.mobilead.unified.base.callback.MediaListener", "onVideoStart()V", "onVideoError(" + E_ + ")V", "onVideoPause()V", "onVideoPlay()V", "onVideoCompletion()V");
        ChannelSim.Interface("com.vivo.mobilead.unified.interstitial.UnifiedVivoInterstitialAdListener", "onAdShow()V", "onAdFailed(" + E_ + ")V", "onAdReady()V", "onAdClick()V", "onAdClose()V");
        ChannelSim.Interface("com.vivo.ad.splash.SplashAdListener", "onADPresent()V", "onNoAD(Lcom/vivo/ad/model/AdError;)V", "onADClicked()V", "onADDismissed()V");

        // The error passed to onNoAD is an empty object of another class than E makes, so code and
        // message are dropped.
        var splash = new AdCallbacks
        {
            Loaded = a => { N(a.Listener, "onADPresent"); ChannelSim.Later(1.0, ChannelSim.Ui, () => N(a.Listener, "onADDismissed")); },
            Failed = (a, _, _) => N(a.Listener, "onNoAD", Jvm.NewRaw("com.vivo.ad.model.AdError")),
        };
        // One static call both loads and displays the splash. The ad stays reachable through its
        // unit, which differs for the two classes.
        foreach (var (cls, unit) in new[] { ("SplashActivity", "vivo.splash"), ("LandSplashActivity", "vivo.landsplash") })
            Jvm.Register(new JavaClassDef(VivoApp + cls).S("ShowSplash", "(" + Act + Str + "Lcom/vivo/ad/splash/SplashAdListener;)V", c =>
            {
                Track(new SimAd(unit, splash, Arg(c, 2))).Load();
                return null;
            }));

        // The view is created on load and delivered with onAdReady; onAdShow follows at once since
        // there is no separate show method.
        var banner = new AdCallbacks
        {
            Loaded = a => { N(a.Listener, "onAdReady", a.Payload = NewView()); N(a.Listener, "onAdShow"); },
            Failed = (a, code, m) => N(a.Listener, "onAdFailed", E(code, m)),
            Closed = a => N(a.Listener, "onAdClose"),
        };
        Jvm.Register(new JavaClassDef(VivoApp + "BannerClass").S("LoadBannerAd", "(" + Act + Str + "Lcom/vivo/mobilead/unified/banner/UnifiedVivoBannerAdListener;)V", c =>
        {
            Track(new SimAd("vivo.banner", banner, Arg(c, 2))).Load();
            return null;
        }));

        // Ad events go to Listener and playback events to Media. The image variant has no Media
        // listener, so it must not send playback events. Load and show failures share onAdFailed.
        AdCallbacks Inter(bool video) => new()
        {
            Loaded = a => N(a.Listener, "onAdReady"),
            Failed = (a, code, m) => N(a.Listener, "onAdFailed", E(code, m)),
            ShowFailed = (a, code, m) => N(a.Listener, "onAdFailed", E(code, m)),
            Shown = a => { N(a.Listener, "onAdShow"); if (video) N(a.Media, "onVideoStart"); },
            Completed = video ? a => N(a.Media, "onVideoCompletion") : null,
            Closed = a => N(a.Listener, "onAdClose"),
        };
        var iv = Inter(true);
        var ii = Inter(false);
        const string IL = "Lcom/vivo/mobilead/unified/interstitial/UnifiedVivoInterstitialAdListener;", ML = "Lcom/vivo/mobilead/unified/base/callback/MediaListener;";
        // Load replaces the newest ad of its unit, and Show acts on whichever is newest. A Show
        // before any Load is recorded and has no other effect. Video and image use separate units,
        // so loading one leaves the other alone.
        Jvm.Register(new JavaClassDef(VivoApp + "InterstitialVideoClass")
            .S("LoadVideoAd", "(" + Act + Str + IL + ML + ")V", c => { Track(new SimAd("vivo.video", iv, Arg(c, 2), Arg(c, 3))).Load(); return null; })
            .S("ShowVideoAd", "(" + Act + ")V", c => { Last("vivo.video")?.Show(); return null; })
            .S("LoadImageAd", "(" + Act + Str + IL + ")V", c => { Track(new SimAd("vivo.image", ii, Arg(c, 2))).Load(); return null; })
            .S("ShowImageAd", "(" + Act + ")V", c => { Last("vivo.image")?.Show(); return null; }));

        // A failed show is reported to the media listener as onVideoError, whereas a failed load
        // goes to the ad listener.
        var reward = new AdCallbacks
        {
            Loaded = a => N(a.Listener, "onAdReady"),
            Failed = (a, code, m) => N(a.Listener, "onAdFailed", E(code, m)),
            ShowFailed = (a, code, m) => N(a.Media, "onVideoError", E(code, m)),
            Shown = a => { N(a.Listener, "onAdShow"); N(a.Media, "onVideoStart"); },
            Completed = a => N(a.Media, "onVideoCompletion"),
            Closed = a => N(a.Listener, "onAdClose"),
        };
        Jvm.Register(new JavaClassDef(VivoApp + "RewardVideoClass")
            .S("LoadRewardVideo", "(" + Act + Str + "Lcom/vivo/mobilead/unified/reward/UnifiedVivoRewardVideoAdListener;" + ML + ")V", c =>
            {
                Track(new SimAd("vivo.reward", reward, Arg(c, 2), Arg(c, 3))).Load();
                return null;
            })
            .S("ShowRewardVideo", "(" + Act + ")V", c => { Last("vivo.reward")?.Show(); return null; }));
    }

    // ---- Xiaomi ----

    public const string XiaomiApp = "com.veltra.game.mi.";

    /// <summary>
    /// Loading and showing take different listeners here: the load listener becomes the ad's
    /// Listener, and the one given at show time becomes its Media.
    /// </summary>
    private static void RegisterXiaomi()
    {
        const string P = "com.miui.zeus.mimo.sdk.";
        const string FC = "onAdLoadFailed(ILjava/lang/String;)V";
        ChannelSim.Interface(P + "BannerAd$BannerLoadListener", "onBannerAdLoadSuccess()V", FC);
        ChannelSim.Interface(P + "BannerAd$BannerInteractionListener", "onAdClick()V", "onAdShow()V", "onAdDismiss()V", "onRenderSuccess()V", "onRenderFail(ILjava/lang/String;)V");
        ChannelSim.Interface(P + "InterstitialAd$InterstitialAdLoadListener", "onAdLoadSuccess()V", FC);
        ChannelSim.Interface(P + "InterstitialAd$InterstitialAdInteractionListener", "onAdClick()V", "onAdShow()V", "onAdClosed()V", "onRenderFail(ILjava/lang/String;)V",
            "onVideoStart()V", "onVideoPause()V", "onVideoResume()V", "onVideoEnd()V");
        ChannelSim.Interface(P + "RewardVideoAd$RewardVideoLoadListener", "onAdRequestSuccess()V", "onAdLoadSuccess()V", FC);
        ChannelSim.Interface(P + "RewardVideoAd$RewardVideoInteractionListener", "onAdPresent()V", "onAdClick()V", "onAdDismissed()V", "onAdFailed(Ljava/lang/String;)V",
            "onVideoStart()V", "onVideoPause()V", "onVideoComplete()V", "onPicAdEnd()V", "onReward()V");
        string T(string n) => "Lcom/miui/zeus/mimo/sdk/" + n + ";";

        // Closing clears the shown flag before the listener is told, so a listener that asks
        // IsShown gets false.
        var bannerReq = new AdCallbacks { Loaded = a => N(a.Listener, "onBannerAdLoadSuccess"), Failed = (a, code, m) => N(a.Listener, "onAdLoadFailed", code, m),
            Closed = a => { SetShown("mi.banner", false); N(a.Media, "onAdDismiss"); } };
        // The banner needs two calls: ReqAd makes and loads the ad, then LoadAd puts it on the
        // screen with a second listener.
        Jvm.Register(new JavaClassDef(XiaomiApp + "BannerClass")
            .S("ReqAd", "(" + Str + T("BannerAd$BannerLoadListener") + ")V", c =>
            {
                BannerArea.RequireUi("BannerClass.ReqAd");
                Track(new SimAd("mi.banner", bannerReq, Arg(c, 1))).Load();
                return null;
            })
            .S("LoadAd", "(" + Act + T("BannerAd$BannerInteractionListener") + ")V", c =>
            {
                var l = Arg(c, 1);
                var ad = Last("mi.banner");
                // Requires the newest ad to have finished loading. After another ReqAd the new ad
                // counts, so LoadAd reports onRenderFail with 40004 until that one is loaded.
                if (ad is { IsLoaded: true })
                {
                    // Set before anything is posted, so that a later close of the banner reaches
                    // this interaction listener.
                    ad.Media = l;
                    // The banner counts as shown once this delayed step runs, not when LoadAd
                    // returns. The flag is set before the events, so the listener already sees it.
                    ChannelSim.Later(0.05, ChannelSim.Ui, () => { SetShown("mi.banner", true); N(l, "onRenderSuccess"); N(l, "onAdShow"); });
                }
                else ChannelSim.Later(0.05, ChannelSim.Ui, () => N(l, "onRenderFail", 40004, "no banner"));
                return null;
            })
            .S("HideBannerView", "()V", _ => { BannerArea.RequireUi("BannerClass.HideBannerView"); SetShown("mi.banner", false); return null; }));

        // Split by phase: the first two entries use the load listener, the rest the listener
        // attached by ShowOn.
        AdCallbacks Inter() => new()
        {
            Loaded = a => N(a.Listener, "onAdLoadSuccess"),
            Failed = (a, code, m) => N(a.Listener, "onAdLoadFailed", code, m),
            ShowFailed = (a, code, m) => N(a.Media, "onRenderFail", code, m),
            Shown = a => { N(a.Media, "onAdShow"); N(a.Media, "onVideoStart"); },
            Completed = a => N(a.Media, "onVideoEnd"),
            Closed = a => N(a.Media, "onAdClosed"),
        };
        var video = Inter();
        var pic = Inter();
        const string IL = "InterstitialAd$InterstitialAdLoadListener", II = "InterstitialAd$InterstitialAdInteractionListener";
        // Attaches the interaction listener before Show, because the show events are sent to
        // Media. With no ad of the unit it returns null and the listener hears nothing.
        SimAd? ShowOn(string unit, JavaInstance l) { var a = Last(unit); if (a is not null) { a.Media = l; a.Show(); } return a; }
        Jvm.Register(new JavaClassDef(XiaomiApp + "InterstitialClass")
            .S("LoadAd", "(" + Str + T(IL) + ")V", c => { Track(new SimAd("mi.inter", video, Arg(c, 1))).Load(); return null; })
            .S("LoadPicAd", "(" + Str + T(IL) + ")V", c => { Track(new SimAd("mi.interpic", pic, Arg(c, 1))).Load(); return null; })
            .S("ShowAd", "(" + Act + T(II) + ")V", c => { BannerArea.RequireUi("InterstitialClass.ShowAd"); ShowOn("mi.inter", Arg(c, 1)); return null; })
            .S("ShowPicAd", "(" + Act + T(II) + ")V", c => { BannerArea.RequireUi("InterstitialClass.ShowPicAd"); ShowOn("mi.interpic", Arg(c, 1)); return null; }));

        // The reward is reported before the video's completion. A game that waits for
        // onVideoComplete can therefore rely on onReward having come first.
        var reward = new AdCallbacks
        {
            Loaded = a => { N(a.Listener, "onAdRequestSuccess"); N(a.Listener, "onAdLoadSuccess"); },
            Failed = (a, code, m) => N(a.Listener, "onAdLoadFailed", code, m),
            ShowFailed = (a, _, m) => N(a.Media, "onAdFailed", m),
            Shown = a => { N(a.Media, "onAdPresent"); N(a.Media, "onVideoStart"); },
            Completed = a => { N(a.Media, "onReward"); N(a.Media, "onVideoComplete"); },
            Closed = a => N(a.Media, "onAdDismissed"),
        };
        Jvm.Register(new JavaClassDef(XiaomiApp + "RewardClass")
            .S("LoadReward", "(" + Str + T("RewardVideoAd$RewardVideoLoadListener") + ")V", c => { Track(new SimAd("mi.reward", reward, Arg(c, 1))).Load(); return null; })
            .S("ShowReward", "(" + Act + T("RewardVideoAd$RewardVideoInteractionListener") + ")V", c =>
            {
                var l = Arg(c, 1);
                var a = Last("mi.reward");
                // With no ad at all there is no callback table to use, so the failure is posted
                // directly, after a delay of 0.05. With an ad, Show decides between the Shown and
                // ShowFailed paths.
                if (a is null) ChannelSim.Later(0.05, ChannelSim.Ui, () => N(l, "onAdFailed", "no ad"));
                else { a.Media = l; a.Show(); }
                return null;
            }));
    }

    // ---- Huawei ----

    public const string HuaweiApp = "com.veltra.game.hw.";

    /// <summary>
    /// Interstitials use a single listener for their whole life, while rewarded ads take one
    /// listener for loading and another for showing.
    /// </summary>
    private static void RegisterHuawei()
    {
        // These names serve as class names and as the prefix of the nested listener interfaces, as
        // in "RewardClass$IRewardLoad".
        const string B = HuaweiApp + "BannerClass", I = HuaweiApp + "InterstitialClass", R = HuaweiApp + "RewardClass";
        ChannelSim.Interface(B + "$IBannerListener", "onAdLoaded()V", "onAdFailed(I)V", "onAdOpened()V", "onAdClicked()V", "onAdLeave()V", "onAdClosed()V");
        ChannelSim.Interface(I + "$I_Interstitial", "onAdLoaded()V", "onAdFailed(I)V", "onAdClosed()V", "onAdClicked()V", "onAdLeave()V", "onAdOpened()V", "onAdImpression()V");
        ChannelSim.Interface(R + "$IRewardLoad", "onRewardedLoaded()V", "onRewardAdFailedToLoad(I)V");
        ChannelSim.Interface(R + "$IRewardShow", "onRewardAdOpened()V", "onRewardAdFailedToShow(I)V", "onRewarded(Ljava/lang/Object;)V", "onRewardAdClosed()V");
        // Turns a class name of this package into a descriptor: T("RewardClass$IRewardLoad") gives
        // "Lcom/veltra/game/hw/RewardClass$IRewardLoad;".
        string T(string n) => "L" + (HuaweiApp + n).Replace('.', '/') + ";";

        // onAdFailed takes just a number here, so the message is discarded. Close clears the shown
        // flag before notifying.
        var banner = new AdCallbacks
        {
            Loaded = a => N(a.Listener, "onAdLoaded"),
            Failed = (a, code, _) => N(a.Listener, "onAdFailed", code),
            Closed = a => { SetShown("hw.banner", false); N(a.Listener, "onAdClosed"); },
        };
        // ShowBanner sets the flag when the newest banner is loaded and otherwise changes nothing;
        // in neither case is the listener told. HideBanner clears the flag but keeps the ad, so it
        // can be shown again without a new load.
        Jvm.Register(new JavaClassDef(B)
            .S("LoadBanner", "(" + Act + Str + T("BannerClass$IBannerListener") + ")V", c =>
            {
                BannerArea.RequireUi("BannerClass.LoadBanner");
                Track(new SimAd("hw.banner", banner, Arg(c, 2))).Load();
                return null;
            })
            .S("ShowBanner", "(" + Act + ")V", _ => { if (Last("hw.banner") is { IsLoaded: true }) SetShown("hw.banner", true); return null; })
            .S("HideBanner", "()V", _ => { BannerArea.RequireUi("BannerClass.HideBanner"); SetShown("hw.banner", false); return null; }));

        // Shared by the video and picture units, since their listener type is the same. The
        // listener has no completion method, so none is mapped.
        var inter = new AdCallbacks
        {
            Loaded = a => N(a.Listener, "onAdLoaded"),
            Failed = (a, code, _) => N(a.Listener, "onAdFailed", code),
            Shown = a => { N(a.Listener, "onAdOpened"); N(a.Listener, "onAdImpression"); },
            Closed = a => N(a.Listener, "onAdClosed"),
        };
        const string IL = "InterstitialClass$I_Interstitial";
        Jvm.Register(new JavaClassDef(I)
            .S("LoadInter_video", "(" + Act + Str + T(IL) + ")V", c => { Track(new SimAd("hw.video", inter, Arg(c, 2))).Load(); return null; })
            .S("ShowInter_video", "(" + Act + ")V", _ => { Last("hw.video")?.Show(); return null; })
            .S("LoadInter_pic", "(" + Act + Str + T(IL) + ")V", c => { Track(new SimAd("hw.pic", inter, Arg(c, 2))).Load(); return null; })
            .S("ShowInter_pic", "(" + Act + ")V", _ => { Last("hw.pic")?.Show(); return null; }));

        // The load listener receives the first two events, the show listener the others. The
        // reward is one null argument; the cast keeps it from being read as a missing argument
        // array.
        var reward = new AdCallbacks
        {
            Loaded = a => N(a.Listener, "onRewardedLoaded"),
            Failed = (a, code, _) => N(a.Listener, "onRewardAdFailedToLoad", code),
            ShowFailed = (a, code, _) => N(a.Media, "onRewardAdFailedToShow", code),
            Shown = a => N(a.Media, "onRewardAdOpened"),
            Completed = a => N(a.Media, "onRewarded", (object?)null),
            Closed = a => N(a.Media, "onRewardAdClosed"),
        };
        Jvm.Register(new JavaClassDef(R)
            .S("LoadReward", "(" + Act + Str + T("RewardClass$IRewardLoad") + ")V", c => { Track(new SimAd("hw.reward", reward, Arg(c, 2))).Load(); return null; })
            .S("ShowReward", "(" + Act + T("RewardClass$IRewardShow") + ")V", c =>
            {
                var l = Arg(c, 1);
                var a = Last("hw.reward");
                // No ad was ever loaded, so the show listener gets code 40002 directly. Otherwise
                // the listener is attached first and Show reports the outcome through it.
                if (a is null) ChannelSim.Later(0.05, ChannelSim.Ui, () => N(l, "onRewardAdFailedToShow", 40002));
                else { a.Media = l; a.Show(); }
                return null;
            }));
    }

    // ---- JiuYou ----

    public const string JiuYouApp = "com.veltra.game.jy.";
    public const string Nga = "cn.sirius.nga.properties.";

    /// <summary>
    /// On this channel a loaded ad is handed to the game as a controller object, and the show calls
    /// take that controller back instead of looking up the newest ad.
    /// </summary>
    private static void RegisterJiuYou()
    {
        const string Ctl = "Lcn/sirius/nga/properties/NGAdController;";
        // Declares no methods; the object serves as a handle whose State leads back to its ad.
        Jvm.Register(new JavaClassDef(Nga + "NGAdController"));
        // The three listener types share these six methods, and the video one adds onCompletedAd
        // below. A signature changed here changes for all three.
        string[] common = { "onReadyAd(" + Ctl + ")V", "onErrorAd(ILjava/lang/String;)V", "onCloseAd()V", "onRequestAd()V", "onClickAd()V", "onShowAd()V" };
        ChannelSim.Interface(Nga + "NGABannerListener", common);
        ChannelSim.Interface(Nga + "NGAInsertListener", common);
        ChannelSim.Interface(Nga + "NGAVideoListener", common.Append("onCompletedAd()V").ToArray());
        // Links both ways: the controller's State is the ad, and the ad's Payload is the
        // controller. Each load makes a new controller.
        JavaInstance Controller(SimAd a) => (JavaInstance)(a.Payload = Jvm.NewRaw(Nga + "NGAdController", a));
        // Finds the ad behind the controller argument, so an older controller still shows its own
        // ad after a newer load. Null or a foreign object gives null, and the show calls then do
        // nothing.
        SimAd? Of(JavaCall c) => (c.Args[0] as JavaInstance)?.State as SimAd;

        // Builds the table for all three formats. onRequestAd comes before onReadyAd, which
        // delivers the controller. The unit test in Closed is needed because just the banner has a
        // shown flag.
        AdCallbacks Callbacks(bool video) => new()
        {
            Loaded = a => { N(a.Listener, "onRequestAd"); N(a.Listener, "onReadyAd", Controller(a)); },
            Failed = (a, code, m) => N(a.Listener, "onErrorAd", code, m),
            ShowFailed = (a, code, m) => N(a.Listener, "onErrorAd", code, m),
            Shown = a => N(a.Listener, "onShowAd"),
            Completed = video ? a => N(a.Listener, "onCompletedAd") : null,
            Closed = a => { if (a.Unit == "jy.banner") SetShown("jy.banner", false); N(a.Listener, "onCloseAd"); },
        };
        var banner = Callbacks(false);
        var insert = Callbacks(false);
        var reward = Callbacks(true);
        // Signature of a load method: two strings, then the listener, which is why the bodies read
        // argument 2.
        string L(string n) => "(" + Str + Str + "Lcn/sirius/nga/properties/" + n + ";)V";
        // ShowBanner sets the flag at once but posts onShowAd, so IsShown is already true before
        // the listener runs. It bypasses SimAd.Show, so the Shown entry of the table is not what
        // reports it.
        Jvm.Register(new JavaClassDef(JiuYouApp + "Banner")
            .S("LoadBanner", L("NGABannerListener"), c => { Track(new SimAd("jy.banner", banner, Arg(c, 2))).Load(); return null; })
            .S("ShowBanner", "(" + Ctl + ")V", c => { if (Of(c) is { } a) { SetShown("jy.banner", true); ChannelSim.Later(0, ChannelSim.Ui, () => N(a.Listener, "onShowAd")); } return null; })
            .S("HideBanner", "()V", _ => { SetShown("jy.banner", false); return null; }));
        // ShowVideo goes through SimAd.Show, so its events come from the callback table, unlike
        // the banner's.
        Jvm.Register(new JavaClassDef(JiuYouApp + "Insert")
            .S("LoadVideo", L("NGAInsertListener"), c => { Track(new SimAd("jy.insert", insert, Arg(c, 2))).Load(); return null; })
            .S("ShowVideo", "(" + Ctl + ")V", c => { Of(c)?.Show(); return null; }));
        // The same flow as the insert class, with the table that includes completion, so the game
        // can learn through onCompletedAd that the video ended.
        Jvm.Register(new JavaClassDef(JiuYouApp + "Reward")
            .S("LoadAd", L("NGAVideoListener"), c => { Track(new SimAd("jy.reward", reward, Arg(c, 2))).Load(); return null; })
            .S("ShowAd", "(" + Ctl + ")V", c => { Of(c)?.Show(); return null; }));
        // Takes no listener, so the call is recorded and no ad is created or reported.
        Jvm.Register(new JavaClassDef(JiuYouApp + "Splash").S("Show", "(" + Str + Str + ")V"));
    }
}
