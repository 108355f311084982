using Trakora.Platform.Java;

namespace Trakora.Platform.Channels;

/// <summary>How a simulated channel load answers.</summary>
public enum LoadScript { Loaded, Failed, NeverAnswers }

/// <summary>How a simulated channel show goes.</summary>
public enum ShowScript { Completed, ClosedEarly, FailsToShow, NeverAnswers }

/// <summary>
/// The script and the record of the simulated channel SDKs (the app stores' ad SDKs, account services and the host
/// app's own ad classes). Loads answer on the Java thread "channel-net" after <see cref="LoadDelay"/> of real time;
/// what happens while an ad is up arrives on the Android UI thread. Every call the game makes into a channel class
/// is written to <see cref="Calls"/> ("Class.method(args)"), so tests read the order of the glue's calls. Nothing
/// here touches the network.
/// </summary>
public static class ChannelSim
{
    public const string NetThread = "channel-net";
    public const int NoFillCode = 40001;
    public const string NoFillMessage = "no ad fill";

    private static readonly object Gate = new();
    private static readonly Dictionary<string, Queue<LoadScript>> LoadScripts = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, Queue<ShowScript>> ShowScripts = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, int> LoadCounts = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, int> ShowCounts = new(StringComparer.Ordinal);
    private static readonly List<string> CallList = new();

    public static double LoadDelay = 0.5;
    /// <summary>Real seconds a simulated video plays before it completes (an early close comes at half of it).</summary>
    public static double VideoSeconds = 3.0;
    public static LoadScript DefaultLoad = LoadScript.Loaded;
    public static ShowScript DefaultShow = ShowScript.Completed;

    internal static JavaThread Net => JavaThreads.Get(NetThread);
    internal static JavaThread Ui => JavaThreads.AndroidUi;

    /// <summary>The next loads of an ad unit ("vendor.kind") answer so, in order; then <see cref="DefaultLoad"/>.</summary>
    public static void ScriptLoads(string unit, params LoadScript[] outcomes)
    {
        lock (Gate)
        {
            if (!LoadScripts.TryGetValue(unit, out var q)) LoadScripts[unit] = q = new();
            foreach (var o in outcomes) q.Enqueue(o);
        }
    }

    /// <summary>The next shows of an ad unit go so, in order; then <see cref="DefaultShow"/>.</summary>
    public static void ScriptShows(string unit, params ShowScript[] outcomes)
    {
        lock (Gate)
        {
            if (!ShowScripts.TryGetValue(unit, out var q)) ShowScripts[unit] = q = new();
            foreach (var o in outcomes) q.Enqueue(o);
        }
    }

    public static int Loads(string unit) { lock (Gate) return LoadCounts.GetValueOrDefault(unit); }
    public static int Shows(string unit) { lock (Gate) return ShowCounts.GetValueOrDefault(unit); }

    /// <summary>Every call made into a channel class, in order.</summary>
    public static IReadOnlyList<string> Calls { get { lock (Gate) return CallList.ToArray(); } }

    /// <summary>The calls whose text starts with <paramref name="prefix"/>.</summary>
    public static string[] CallsOf(string prefix) { lock (Gate) return CallList.Where(c => c.StartsWith(prefix, StringComparison.Ordinal)).ToArray(); }

    public static void ClearCalls() { lock (Gate) CallList.Clear(); }

    internal static void Record(string call) { lock (Gate) CallList.Add(call); }

    internal static void Record(JavaCall c, string cls, string method)
        => Record(cls + "." + method + "(" + string.Join(", ", c.Args.Select(Show)) + ")");

    private static string Show(object? a) => a switch
    {
        null => "null",
        string s => s,
        bool b => b ? "true" : "false",
        JavaInstance { Proxy: { } p } => p.GetType().Name,
        JavaInstance ji => ji.Class.Name[(ji.Class.Name.LastIndexOf('.') + 1)..],
        _ => Convert.ToString(a, System.Globalization.CultureInfo.InvariantCulture) ?? "",
    };

    internal static LoadScript NextLoad(string unit)
    {
        lock (Gate)
        {
            LoadCounts[unit] = LoadCounts.GetValueOrDefault(unit) + 1;
            return LoadScripts.TryGetValue(unit, out var q) && q.Count > 0 ? q.Dequeue() : DefaultLoad;
        }
    }

    internal static ShowScript NextShow(string unit)
    {
        lock (Gate)
        {
            ShowCounts[unit] = ShowCounts.GetValueOrDefault(unit) + 1;
            return ShowScripts.TryGetValue(unit, out var q) && q.Count > 0 ? q.Dequeue() : DefaultShow;
        }
    }

    /// <summary>Calls a listener method by name with Java arguments on the current (Java) thread.</summary>
    public static void Notify(JavaInstance? listener, string method, params object?[] args)
    {
        if (listener is null) return;
        var m = Jvm.Resolve(Jvm.InstanceCandidates(listener.Class, method), listener.Class.Name, method, args, typeof(void), null);
        Jvm.Call(m, listener, args);
    }

    /// <summary>Runs work on a Java thread after some real seconds.</summary>
    internal static void Later(double seconds, JavaThread thread, Action a) => JavaTimers.After(seconds, thread, a);

    /// <summary>Back to the defaults with every channel class registered afresh (tests).</summary>
    public static void Reset()
    {
        lock (Gate) { LoadScripts.Clear(); ShowScripts.Clear(); LoadCounts.Clear(); ShowCounts.Clear(); CallList.Clear(); }
        LoadDelay = 0.5; VideoSeconds = 3.0; DefaultLoad = LoadScript.Loaded; DefaultShow = ShowScript.Completed;
        BannerArea.Reset();
        GdtSdk.Reset();
        MomoyuSdk.Reset();
        ChannelSdks.RegisterAll();
    }

    /// <summary>A Java interface with its abstract methods, each written "name(signature)return" ("onAdFailed(ILjava/lang/String;)V").</summary>
    internal static void Interface(string name, params string[] methods)
    {
        var def = new JavaClassDef(name, isInterface: true);
        foreach (var m in methods)
        {
            int p = m.IndexOf('(');
            def.Abstract(m[..p], m[p..]);
        }
        Jvm.Register(def);
    }
}

/// <summary>
/// One simulated ad object of a channel SDK: its unit ("vendor.kind"), its listeners and whether it holds a loaded
/// ad. <see cref="Load"/> and <see cref="Show"/> answer through the callbacks of <see cref="AdCallbacks"/>.
/// </summary>
public sealed class SimAd
{
    public SimAd(string unit, AdCallbacks callbacks, JavaInstance? listener = null, JavaInstance? media = null)
    {
        Unit = unit; Callbacks = callbacks; Listener = listener; Media = media;
    }

    public string Unit { get; }
    public AdCallbacks Callbacks { get; }
    public JavaInstance? Listener { get; set; }
    public JavaInstance? Media { get; set; }
    private volatile bool _loaded;
    public bool IsLoaded { get => _loaded; private set => _loaded = value; }
    /// <summary>What a loaded ad hands its listener (a banner view, a controller), made by the stand-in.</summary>
    public JavaInstance? Payload { get; set; }

    /// <summary>Requests an ad; the answer comes on the network thread after <see cref="ChannelSim.LoadDelay"/>.</summary>
    public void Load()
    {
        IsLoaded = false;
        var outcome = ChannelSim.NextLoad(Unit);
        if (outcome == LoadScript.NeverAnswers) return;
        ChannelSim.Later(ChannelSim.LoadDelay, ChannelSim.Net, () =>
        {
            if (outcome == LoadScript.Loaded) { IsLoaded = true; Callbacks.Loaded?.Invoke(this); }
            else Callbacks.Failed?.Invoke(this, ChannelSim.NoFillCode, ChannelSim.NoFillMessage);
        });
    }

    /// <summary>Shows the loaded ad (an ad shows once); without one the SDK answers a show failure, when it has one.</summary>
    public void Show()
    {
        var outcome = ChannelSim.NextShow(Unit);
        if (!IsLoaded)
        {
            ChannelSim.Later(0.05, ChannelSim.Ui, () => Callbacks.ShowFailed?.Invoke(this, 40002, "ad not ready"));
            return;
        }
        IsLoaded = false;
        switch (outcome)
        {
            case ShowScript.NeverAnswers: return;
            case ShowScript.FailsToShow:
                ChannelSim.Later(0.05, ChannelSim.Ui, () => Callbacks.ShowFailed?.Invoke(this, 40003, "render failed"));
                return;
            case ShowScript.Completed:
                ChannelSim.Later(0.05, ChannelSim.Ui, () => Callbacks.Shown?.Invoke(this));
                ChannelSim.Later(ChannelSim.VideoSeconds, ChannelSim.Ui, () => { Callbacks.Completed?.Invoke(this); Callbacks.Closed?.Invoke(this); });
                return;
            case ShowScript.ClosedEarly:
                ChannelSim.Later(0.05, ChannelSim.Ui, () => Callbacks.Shown?.Invoke(this));
                ChannelSim.Later(ChannelSim.VideoSeconds / 2, ChannelSim.Ui, () => Callbacks.Closed?.Invoke(this));
                return;
        }
    }
}

/// <summary>How one kind of simulated ad talks to its listeners (each runs on a Java thread).</summary>
public sealed class AdCallbacks
{
    public Action<SimAd>? Loaded;
    public Action<SimAd, int, string>? Failed;
    public Action<SimAd>? Shown;
    /// <summary>The video played to its end / the reward was earned (before the close).</summary>
    public Action<SimAd>? Completed;
    public Action<SimAd>? Closed;
    public Action<SimAd, int, string>? ShowFailed;
}

/// <summary>
/// The maker's banner-view helper class on the Java side (com.veltra.game.AndroidADTool): one banner area for the
/// process, whichever helper object is used. Adding a view replaces the one shown before (a banner is never
/// stacked on another). Only the Android UI thread may change it.
/// </summary>
public static class BannerArea
{
    public const string ToolClass = "com.veltra.game.AndroidADTool";
    private static readonly object Gate = new();
    private static JavaInstance? _view;
    private static bool _visible;
    private static int _added;

    /// <summary>The banner view in the area, or null.</summary>
    public static JavaInstance? View { get { lock (Gate) return _view; } }
    /// <summary>Whether the area shows its view.</summary>
    public static bool Visible { get { lock (Gate) return _visible && _view is not null; } }
    /// <summary>Views added since the start (a replaced view counts).</summary>
    public static int Added { get { lock (Gate) return _added; } }

    internal static void Reset() { lock (Gate) { _view = null; _visible = false; _added = 0; } }

    internal static void Register()
    {
        Jvm.Register(new JavaClassDef(ToolClass)
            .Constructor("()V", _ => { })
            .Method("AddBannerView", "(Landroid/view/View;)V", c =>
            {
                RequireUi("AddBannerView");
                ChannelSim.Record(c, "AndroidADTool", "AddBannerView");
                lock (Gate) { _view = c.Args[0] as JavaInstance; _added++; }
                return null;
            })
            .Method("ShowBannerView", "()V", c => { RequireUi("ShowBannerView"); ChannelSim.Record(c, "AndroidADTool", "ShowBannerView"); lock (Gate) _visible = true; return null; })
            .Method("HideBannerView", "()V", c => { RequireUi("HideBannerView"); ChannelSim.Record(c, "AndroidADTool", "HideBannerView"); lock (Gate) _visible = false; return null; }));
    }

    internal static void RequireUi(string what)
    {
        if (!JavaThreads.AndroidUi.IsCurrent)
            throw new JavaException("android.view.ViewRootImpl$CalledFromWrongThreadException", what + " off the UI thread");
    }
}
