using Trakora.Engine.Rendering;
using Trakora.Platform.Java;

namespace Trakora.Services.Bridge;

/// <summary>
/// A Java runnable written in the game: Java calls its run, which calls <see cref="Run"/>. Runnables posted with
/// <see cref="BVUtils.RunInMainThread"/> run on the Android UI thread and may touch only Java objects.
/// </summary>
public abstract class BVRunnable : JavaProxy
{
    protected BVRunnable() : base("java.lang.Runnable") { }

    /// <summary>Called by Java.</summary>
    public void run() => Run();

    public abstract void Run();
}

/// <summary>
/// What the channel glue uses to reach the Android side: the host activity, the Android UI thread, the screen's
/// orientation and native views. The cached activity, handler and view-group class are read and filled on the
/// game's main thread only.
/// </summary>
public static class BVUtils
{
    /// <summary>The engine's Java player class, whose static "currentActivity" is the host activity.</summary>
    public const string PlayerClass = AndroidRuntime.PlayerClass;

    public static JavaObject? activity;
    public static JavaObject? mainHandler;
    public static JavaClass? classViewGroup;

    /// <summary>Runs an action on the Android UI thread.</summary>
    public sealed class ActionRunnable : BVRunnable
    {
        public Action? action;
        public ActionRunnable(Action? action) { this.action = action; }
        public override void Run() => action?.Invoke();
    }

    /// <summary>Removes a child view from its parent (or every child when there is no child) on the UI thread.</summary>
    public sealed class RemoveViewRunnable : BVRunnable
    {
        public JavaObject? parent, child;
        public RemoveViewRunnable(JavaObject? parent, JavaObject? child) { this.parent = parent; this.child = child; }
        public override void Run()
        {
            if (parent is null) return;
            if (child is not null) parent.Call("removeView", child);
            else parent.Call("removeAllViews");
        }
    }

    /// <summary>True when the screen is wider than high.</summary>
    public static bool IsLandScreen() => Renderer.ScreenWidth > Renderer.ScreenHeight;

    /// <summary>The host activity, read once and kept for the process.</summary>
    public static JavaObject GetActivity()
    {
        if (activity is null || activity.IsReleased)
        {
            using var player = new JavaClass(PlayerClass);
            activity = player.GetStatic<JavaObject>("currentActivity");
        }
        return activity;
    }

    /// <summary>Posts a runnable to the Android UI thread (the handler on the main looper is made at first use).</summary>
    public static void RunInMainThread(BVRunnable runnable)
    {
        ArgumentNullException.ThrowIfNull(runnable);
        if (mainHandler is null || mainHandler.IsReleased)
        {
            using var looper = new JavaClass("android.os.Looper");
            using var main = looper.CallStatic<JavaObject>("getMainLooper");
            mainHandler = new JavaObject("android.os.Handler", main);
        }
        mainHandler.Call<bool>("post", runnable);
    }

    /// <summary>Runs an action on the Android UI thread (native view work of the banner and interstitial glue).</summary>
    public static void ActionRunRannable(Action action) => RunInMainThread(new ActionRunnable(action));

    /// <summary>Takes a native view off its parent, when the parent is a view group.</summary>
    public static void RemoveFromSuperView(JavaObject? view)
    {
        if (view is null) return;
        var parent = view.Call<JavaObject>("getParent");
        if (parent is null) return;
        if (ViewGroupClass().Call<bool>("isInstance", parent)) RunInMainThread(new RemoveViewRunnable(parent, view));
    }

    /// <summary>Takes every child off a view group.</summary>
    public static void RemoveAllViewsInViewGroup(JavaObject? viewGroup)
    {
        if (viewGroup is null) return;
        if (ViewGroupClass().Call<bool>("isInstance", viewGroup)) RunInMainThread(new RemoveViewRunnable(viewGroup, null));
    }

    private static JavaClass ViewGroupClass() => classViewGroup ??= new JavaClass("android.view.ViewGroup");

    /// <summary>A Java map as a text dictionary: each key, and the text of each value.</summary>
    public static Dictionary<string, string>? ConvertJavaMapToCSharpDictionary(JavaObject? map)
    {
        if (map is null) return null;
        var result = new Dictionary<string, string>(StringComparer.Ordinal);
        using var entries = map.Call<JavaObject>("entrySet");
        using var it = entries.Call<JavaObject>("iterator");
        while (it.Call<bool>("hasNext"))
        {
            using var entry = it.Call<JavaObject>("next");
            using var key = entry.Call<JavaObject>("getKey");
            using var value = entry.Call<JavaObject>("getValue");
            result[key?.Call<string>("toString") ?? ""] = value?.Call<string>("toString") ?? "";
        }
        return result;
    }

    /// <summary>Milliseconds since the device booted.</summary>
    public static long GetSystemClockElapsedRealtime()
    {
        using var clock = new JavaClass("android.os.SystemClock");
        return clock.CallStatic<long>("elapsedRealtime");
    }

    /// <summary>Forgets the cached Java objects (tests start a fresh machine).</summary>
    public static void ResetCache() { activity = null; mainHandler = null; classViewGroup = null; }
}
