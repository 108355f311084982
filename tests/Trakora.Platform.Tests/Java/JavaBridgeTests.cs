/*
 * Checks the simulated JVM that C# glue code calls through JavaClass and JavaObject handles. The
 * constructor starts an engine host, empties the class registry and registers the Calc classes
 * used by many of the tests; Dispose lets the Java threads finish before it takes all that down.
 * Jvm.Register and Jvm.Invoke play the Java side, defining classes and calling back into C#
 * proxies. Work on Java threads is waited for with Run or WaitIdle, while delayed posts, timers
 * and the system clock move on when _host.Seconds steps the engine.
 */
using Trakora.Engine;
using Trakora.Engine.Testing;
using Trakora.Platform.Java;

namespace Trakora.Platform.Tests.Java;

/// <summary>The simulated Java bridge: classes by name, calls by name and signature, fields, handles, proxies, threads.</summary>
public sealed class JavaBridgeTests : IDisposable
{
    /// <summary>
    /// A field initializer runs before the constructor body, so the engine is already up when the
    /// classes are registered.
    /// </summary>
    private readonly EngineTestHost _host = EngineTestHost.Start();

    /// <summary>
    /// xUnit creates a new instance for each test, so every test starts with a fresh registry and
    /// with count at 0.
    /// </summary>
    public JavaBridgeTests()
    {
        Jvm.Reset();
        JavaThreads.ClearUncaught();
        Jvm.Register(new JavaClassDef("com.example.sdk.Calc")
            .StaticField("VERSION", "Ljava/lang/String;", "2.1")
            .StaticField("count", "I", 0)
            .Static("add", "(II)I", c => (int)c.Args[0]! + (int)c.Args[1]!)
            .Static("add", "(JJ)J", c => (long)c.Args[0]! + (long)c.Args[1]!)
            .Static("describe", "(Ljava/lang/Object;)Ljava/lang/String;", c => "object")
            .Static("describe", "(Ljava/lang/String;)Ljava/lang/String;", c => "string " + c.Args[0])
            .Static("touch", "()V", _ => { Jvm.SetStatic("com.example.sdk.Calc", "count", (int)Jvm.GetStatic("com.example.sdk.Calc", "count")! + 1); return null; })
            .Constructor("(Ljava/lang/String;)V", c => c.Self.State = c.Args[0])
            .Method("name", "()Ljava/lang/String;", c => c.Self.State));
        // A nested class is registered on its own, under its binary name with the dollar sign.
        Jvm.Register(new JavaClassDef("com.example.sdk.Calc$Builder").StaticField("MAX", "I", 7));
    }

    /// <summary>
    /// The order matters: work still queued on a Java thread may use the engine and the registered
    /// classes, so the threads must be idle before either goes away.
    /// </summary>
    public void Dispose()
    {
        JavaThreads.WaitIdle();
        _host.Dispose();
        Jvm.Reset();
    }

    [Fact]
    public void Calls_resolve_by_name_and_the_signature_of_their_arguments_and_asked_return_type()
    {
        using var calc = new JavaClass("com.example.sdk.Calc");
        // Two ints with an int result lead to (II)I, while the long arguments on the next line
        // lead to (JJ)J.
        Assert.Equal(5, calc.CallStatic<int>("add", 2, 3));
        Assert.Equal(5L, calc.CallStatic<long>("add", 2L, 3L));
        Assert.Equal("string hi", calc.CallStatic<string>("describe", "hi"));   // the exact overload wins
        // A given signature bypasses the overload choice: the same string argument that gave
        // "string hi" above now reaches the Object version.
        Assert.Equal("object", calc.CallStaticWithSignature<string>("describe", "(Ljava/lang/Object;)Ljava/lang/String;", "hi"));
        // Each touch adds one to count, so the 2 read below shows that both ways of calling
        // reached the method.
        calc.CallStatic("touch");
        calc.CallStaticWithSignature("touch", "()V");
        Assert.Equal(2, calc.GetStatic<int>("count"));
        Assert.Equal("2.1", calc.GetStatic<string>("VERSION"));
        using var nested = new JavaClass("com.example.sdk.Calc$Builder");
        Assert.Equal(7, nested.GetStatic<int>("MAX"));
        using var ids = new JavaClass("android.R$id");
        Assert.Equal(AndroidRuntime.ContentViewId, ids.GetStatic<int>("content"));

        // The constructor keeps its argument in the instance's State, and name reads it back from
        // there.
        using var named = new JavaObject("com.example.sdk.Calc", "meter");
        Assert.Equal("meter", named.Call<string>("name"));
        Assert.Equal("com.example.sdk.Calc", named.JavaClassName);
        using var cls = named.Call<JavaObject>("getClass");              // inherited from java.lang.Object
        Assert.Equal("com.example.sdk.Calc", cls.Call<string>("getName"));
    }

    /// <summary>
    /// Each row holds a label for the failure message, the faulty call and the Java error class
    /// expected from it. The calls are wrapped in actions so that they run inside the test, after
    /// the constructor has registered Calc, and not while the rows are being listed.
    /// </summary>
    public static IEnumerable<object[]> Mistakes() => new[]
    {
        new object[] { "unknown class", (Action)(() => new JavaClass("com.example.Nope")), "java.lang.NoClassDefFoundError" },
        new object[] { "unknown method", (Action)(() => new JavaClass("com.example.sdk.Calc").CallStatic("nope")), "java.lang.NoSuchMethodError" },
        new object[] { "wrong argument types", (Action)(() => new JavaClass("com.example.sdk.Calc").CallStatic<int>("add", 2, 3L)), "java.lang.NoSuchMethodError" },
        new object[] { "wrong return type", (Action)(() => new JavaClass("com.example.sdk.Calc").CallStatic<string>("add", 2, 3)), "java.lang.NoSuchMethodError" },
        new object[] { "a void call of a method with a result", (Action)(() => new JavaClass("com.example.sdk.Calc").CallStatic("add", 2, 3)), "java.lang.NoSuchMethodError" },
        new object[] { "unknown signature", (Action)(() => new JavaClass("com.example.sdk.Calc").CallStaticWithSignature<int>("add", "(III)I", 1, 2, 3)), "java.lang.NoSuchMethodError" },
        new object[] { "a signature with dots", (Action)(() => new JavaClass("com.example.sdk.Calc").CallStaticWithSignature<string>("describe", "(Ljava.lang.Object;)Ljava/lang/String;", "x")), "java.lang.NoSuchMethodError" },
        new object[] { "a signature that does not fit the arguments", (Action)(() => new JavaClass("com.example.sdk.Calc").CallStaticWithSignature<int>("add", "(II)I", "a", "b")), "java.lang.IllegalArgumentException" },
        new object[] { "unknown static field", (Action)(() => new JavaClass("com.example.sdk.Calc").GetStatic<int>("nope")), "java.lang.NoSuchFieldError" },
        new object[] { "a field read as the wrong type", (Action)(() => new JavaClass("com.example.sdk.Calc").GetStatic<int>("VERSION")), "java.lang.NoSuchFieldError" },
        new object[] { "an instance method called statically", (Action)(() => new JavaClass("com.example.sdk.Calc").CallStatic<string>("name")), "java.lang.NoSuchMethodError" },
        new object[] { "an unknown constructor", (Action)(() => new JavaObject("com.example.sdk.Calc", 5)), "java.lang.NoSuchMethodError" },
        new object[] { "an interface made with new", (Action)(() => new JavaObject("java.lang.Runnable")), "java.lang.InstantiationException" },
    };

    [Theory]
    [MemberData(nameof(Mistakes))]
    public void Glue_mistakes_throw_the_java_error_a_phone_would(string what, Action call, string javaClass)
    {
        var e = Assert.Throws<JavaException>(call);
        // Uses True with a message instead of Equal, so that a failure shows the row's label and
        // the text of the Java error.
        Assert.True(e.JavaClass == javaClass, $"{what}: {e.Message}");
    }

    [Fact]
    public void A_released_handle_cannot_be_used_and_handles_are_counted()
    {
        // The count covers the whole process, so the test compares against a baseline instead of
        // expecting fixed numbers.
        int before = Jvm.OpenHandles;
        var o = new JavaObject("com.example.sdk.Calc", "x");
        Assert.Equal(before + 1, Jvm.OpenHandles);
        o.Dispose();
        // The second Dispose must do nothing; if it released again, the count would end at before
        // - 1.
        o.Dispose();
        Assert.Equal(before, Jvm.OpenHandles);
        Assert.True(o.IsReleased);
        Assert.Equal("java.lang.IllegalStateException", Assert.Throws<JavaException>(() => o.Call<string>("name")).JavaClass);
    }

    /// <summary>A listener implemented in C#; the Java side calls it by name on its own threads.</summary>
    private sealed class Listener : JavaProxy
    {
        /// <summary>
        /// Callbacks arrive on different Java threads, so additions are made under a lock on the
        /// list. The thread name is stored with each call, to show where it ran.
        /// </summary>
        public readonly List<(string What, string? Thread)> Calls = new();
        public Listener() : base("com.example.sdk.AdListener") { }
        /// <summary>
        /// Found by its Java name, so the lower-case spelling has to match the method declared on
        /// the registered interface.
        /// </summary>
        public void onLoaded(string id) { lock (Calls) Calls.Add(("loaded " + id, JavaThreads.Current?.Name)); }
        public void onClosed(int code, JavaObject extra) { lock (Calls) Calls.Add(($"closed {code} {extra.Call<string>("toString")}", JavaThreads.Current?.Name)); }
    }

    [Fact]
    public void Proxies_are_called_back_by_name_on_the_simulated_java_threads()
    {
        // The interface is registered before a Listener is made, because the proxy's base
        // constructor checks the class it is given. Listener leaves out onMissing on purpose, for
        // the AbstractMethodError check below.
        Jvm.Register(new JavaClassDef("com.example.sdk.AdListener", isInterface: true)
            .Abstract("onLoaded", "(Ljava/lang/String;)V").Abstract("onClosed", "(ILjava/lang/Object;)V").Abstract("onMissing", "()V"));
        JavaInstance? held = null;
        // Keeps the Java-side object that stands for the proxy, so the test can later call the
        // listener as an SDK would.
        Jvm.Register(new JavaClassDef("com.example.sdk.Ads")
            .Static("setListener", "(Lcom/example/sdk/AdListener;)V", c => { held = (JavaInstance)c.Args[0]!; return null; }));

        var listener = new Listener();
        using (var ads = new JavaClass("com.example.sdk.Ads")) ads.CallStatic("setListener", listener);
        Assert.Same(listener, held!.Proxy);
        // Run returns after the work is done, so the two callbacks happen one after the other and
        // the list can be compared in a fixed order.
        JavaThreads.Get("sdk-net").Run(() => Jvm.Invoke(held, "onLoaded", "(Ljava/lang/String;)V", "r1"));
        JavaThreads.AndroidUi.Run(() => Jvm.Invoke(held, "onClosed", "(ILjava/lang/Object;)V", 3, Jvm.Box("x")));
        Assert.Equal(new[] { ("loaded r1", (string?)"sdk-net"), ("closed 3 x", "main") }, listener.Calls);
        // Names alone could be mere labels; different managed ids show that the two are separate
        // threads.
        Assert.NotEqual(JavaThreads.Get("sdk-net").ManagedThreadId, JavaThreads.AndroidUi.ManagedThreadId);

        // A method the proxy does not implement fails on the Java side, where it is called.
        var e = Assert.Throws<JavaException>(() => Jvm.Invoke(held, "onMissing", "()V"));
        Assert.Equal("java.lang.AbstractMethodError", e.JavaClass);
        Assert.Throws<JavaException>(() => new Listener2());   // a proxy of a class that is not an interface
    }

    /// <summary>
    /// Calc is registered without isInterface, so the base constructor throws and no instance comes
    /// into being.
    /// </summary>
    private sealed class Listener2 : JavaProxy { public Listener2() : base("com.example.sdk.Calc") { } }

    [Fact]
    public void Runnables_posted_to_the_main_looper_run_on_the_android_ui_thread_in_posting_order()
    {
        var ran = new List<(int N, bool OnUi)>();
        using var looperClass = new JavaClass("android.os.Looper");
        using var looper = looperClass.CallStatic<JavaObject>("getMainLooper");
        using var handler = new JavaObject("android.os.Handler", looper);
        for (int i = 0; i < 20; i++)
        {
            // A for loop has one shared variable; without this copy, runnables that run late would
            // record a later value of i, up to 20.
            int n = i;
            Assert.True(handler.Call<bool>("post", new JavaRunnable(() => { lock (ran) ran.Add((n, JavaThreads.AndroidUi.IsCurrent)); })));
        }
        // The posts only queue the work, so the list is complete once the threads are idle.
        JavaThreads.WaitIdle();
        Assert.Equal(Enumerable.Range(0, 20).Select(n => (n, true)), ran);
        Assert.Null(looperClass.CallStatic<JavaObject>("myLooper"));       // not on the UI thread here

        // Delayed posts wait for the engine's clock.
        bool late = false;
        // The delay is passed as a long because argument types take part in finding the method, as
        // the mixed int and long row in Mistakes shows.
        handler.Call<bool>("postDelayed", new JavaRunnable(() => late = true), 500L);
        // Reaches 0.4 s, short of the 500 ms delay; the further 0.2 s makes 0.6 s and lets the
        // post run.
        _host.Seconds(0.4);
        Assert.False(late);
        _host.Seconds(0.2);
        Assert.True(late);
    }

    [Fact]
    public void Views_in_the_window_change_only_on_the_ui_thread_and_the_activity_is_the_players()
    {
        using var player = new JavaClass(AndroidRuntime.PlayerClass);
        using var activity = player.GetStatic<JavaObject>("currentActivity");
        Assert.Same(AndroidRuntime.Activity, activity.Instance);
        using var content = activity.Call<JavaObject>("findViewById", AndroidRuntime.ContentViewId);
        using var view = new JavaObject("android.view.View", activity);
        // The content view belongs to the window and the test runs on its own thread, so the
        // change is refused. The same call succeeds through the UI thread below, and the child
        // count of 1 shows that the refused one added nothing.
        var e = Assert.Throws<JavaException>(() => content.Call("addView", view));
        Assert.Equal("android.view.ViewRootImpl$CalledFromWrongThreadException", e.JavaClass);
        JavaThreads.AndroidUi.Run(() => content.Call("addView", view));
        Assert.Equal(1, content.Call<int>("getChildCount"));
        using var parent = view.Call<JavaObject>("getParent");
        // Identity is compared by Handle, since parent was obtained through a separate call.
        Assert.Equal(content.Handle, parent.Handle);
        using var groupClass = new JavaClass("android.view.ViewGroup");
        // The class handle acts as a java.lang.Class object here: the content view is a ViewGroup,
        // while a plain View is not.
        Assert.True(groupClass.Call<bool>("isInstance", parent));
        Assert.False(groupClass.Call<bool>("isInstance", view));
        // A view not in the window may be changed from any thread.
        using var loose = new JavaObject("android.widget.FrameLayout", activity);
        using var child = new JavaObject("android.view.View", activity);
        loose.Call("addView", child);
        // The child already has a parent, so adding it again fails even outside the window, where
        // the thread does not matter.
        Assert.Equal("java.lang.IllegalStateException", Assert.Throws<JavaException>(() => loose.Call("addView", child)).JavaClass);
        JavaThreads.AndroidUi.Run(() => content.Call("removeAllViews"));
        Assert.Equal(0, content.Call<int>("getChildCount"));
    }

    [Fact]
    public void Maps_iterate_their_entries_and_the_system_clock_follows_the_engine_clock()
    {
        using var map = new JavaObject("java.util.HashMap");
        map.Call<JavaObject>("put", "a", "1");
        map.Call<JavaObject>("put", "b", Jvm.Box(2));
        // Replaces the first value of "a", so the size stays 2 and the iteration gives a=3 before
        // b=2.
        map.Call<JavaObject>("put", "a", "3");
        Assert.Equal(2, map.Call<int>("size"));
        using var set = map.Call<JavaObject>("entrySet");
        using var it = set.Call<JavaObject>("iterator");
        var seen = new List<string>();
        while (it.Call<bool>("hasNext"))
        {
            using var entry = it.Call<JavaObject>("next");
            using var k = entry.Call<JavaObject>("getKey");
            using var v = entry.Call<JavaObject>("getValue");
            // One value is a string and the other a boxed int, so both are read through toString
            // instead of a typed call.
            seen.Add(k.Call<string>("toString") + "=" + v.Call<string>("toString"));
        }
        Assert.Equal(new[] { "a=3", "b=2" }, seen);
        Assert.Equal("java.util.NoSuchElementException", Assert.Throws<JavaException>(() => it.Call<JavaObject>("next")).JavaClass);

        using var clock = new JavaClass("android.os.SystemClock");
        long t0 = clock.CallStatic<long>("elapsedRealtime");
        _host.Seconds(2);
        // elapsedRealtime counts milliseconds: two engine seconds should add 2000, with 10 either
        // way allowed.
        Assert.InRange(clock.CallStatic<long>("elapsedRealtime") - t0, 1990, 2010);
    }

    [Fact]
    public void Java_threads_pass_errors_back_to_a_waiting_caller_and_record_uncaught_ones()
    {
        var t = JavaThreads.Get("sdk-errors");
        // The C# exception reaches the waiting caller as a JavaException. The posted one below has
        // no caller to go back to, so it ends up in UncaughtExceptions, which the constructor
        // emptied for this test.
        Assert.Throws<JavaException>(() => t.Run(() => throw new InvalidOperationException("boom")));
        t.Post(() => throw new InvalidOperationException("lost"));
        t.WaitIdle();
        Assert.Contains(JavaThreads.UncaughtExceptions, u => u.Contains("lost", StringComparison.Ordinal));

        // Timed work runs on its thread once its time has come, in due order.
        var order = new List<(string, string?)>();
        // Registered before the earlier timer, so the result shows sorting by due time and not by
        // registration.
        JavaTimers.After(0.5, t, () => order.Add(("late", JavaThreads.Current?.Name)));
        JavaTimers.After(0.2, JavaThreads.AndroidUi, () => order.Add(("early", JavaThreads.Current?.Name)));
        var cancelled = JavaTimers.After(0.3, t, () => order.Add(("cancelled", null)));
        cancelled.Cancel();
        // At 0.25 s just the 0.2 s timer is due. The next step reaches 0.55 s, past both the
        // cancelled 0.3 s timer and the 0.5 s one, yet only "late" is added.
        _host.Seconds(0.25);
        Assert.Equal(new[] { ("early", (string?)"main") }, order);
        _host.Seconds(0.3);
        Assert.Equal(new[] { ("early", (string?)"main"), ("late", "sdk-errors") }, order);
        // A cancelled timer must not stay in the pending count either.
        Assert.Equal(0, JavaTimers.PendingCount);
    }
}
