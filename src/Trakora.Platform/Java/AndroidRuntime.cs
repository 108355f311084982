/*
 * Simulates the Java and Android classes by describing each one to the Jvm as a JavaClassDef,
 * whose methods are C# lambdas that get the target object and the arguments in a JavaCall.
 * RegisterBuiltIns runs the groups in order, and its last group creates the host activity that
 * Activity, ContentView and the player class's static field hand out. An object keeps its native
 * payload in State (a string, a list of pairs, a thread) and its Java fields in Fields, so methods
 * of one class must agree on the type held in State. Handlers and runOnUiThread pass work to the
 * Android UI thread, and view changes are checked against that thread once the view hangs under
 * the activity's content view.
 */
using System.Globalization;
using Trakora.Engine;

namespace Trakora.Platform.Java;

/// <summary>
/// The Java and Android classes the glue relies on, simulated: java.lang (Object, Class, String, Integer,
/// Runnable), java.util maps with their entry sets and iterators, the engine's Java player class with the host
/// activity, the main looper and handlers posting to the Android UI thread, the system clock and a small view tree
/// whose changes must happen on the UI thread (as on a phone, another thread throws).
/// </summary>
public static class AndroidRuntime
{
    /// <summary>The engine's Java player class; its static field "currentActivity" holds the host activity.</summary>
    public const string PlayerClass = "com.trakora.engine.GamePlayer";
    /// <summary>The host activity's class.</summary>
    public const string ActivityClass = "com.trakora.game.GameActivity";
    /// <summary>android.R.id.content: the id of the activity's content view.</summary>
    public const int ContentViewId = 0x01020002;

    /// <summary>
    /// Null until RegisterActivity has run: Activity then throws, while IsAttached treats every
    /// view as detached.
    /// </summary>
    private static JavaInstance? _activity;

    /// <summary>The host activity (made when the classes are registered).</summary>
    public static JavaInstance Activity => _activity ?? throw new InvalidOperationException("The Android runtime is not set up.");

    /// <summary>The activity's content view (a frame layout).</summary>
    public static JavaInstance ContentView => (JavaInstance)Activity.Fields["mContent"]!;

    /// <summary>
    /// The order matters at the end: RegisterActivity creates a FrameLayout by its class name, so
    /// RegisterViews has to come before it.
    /// </summary>
    internal static void RegisterBuiltIns()
    {
        RegisterLang();
        RegisterUtil();
        RegisterOs();
        RegisterViews();
        RegisterActivity();
        // The channel builds' vendor classes and the host app's own ad classes (one package per channel).
        Channels.ChannelSdks.RegisterAll();
    }

    private static void RegisterLang()
    {
        // The null argument leaves the root class without a superclass. Text and equality look at
        // State: a string payload prints as itself, an int in invariant culture, and two strings
        // are equal when their text matches, whether the argument arrives as a C# string or as a
        // Java object wrapping one. Everything else is equal by reference.
        Jvm.Register(new JavaClassDef("java.lang.Object", null)
            .Method("toString", "()Ljava/lang/String;", c => c.Self.State switch
            {
                string s => s,
                int n => n.ToString(CultureInfo.InvariantCulture),
                _ => c.Self.ToString(),
            })
            .Method("hashCode", "()I", c => c.Self.Id)
            .Method("equals", "(Ljava/lang/Object;)Z", c => ReferenceEquals(c.Self, c.Args[0]) || c.Self.State is string s && (c.Args[0] is string o ? s == o : c.Args[0] is JavaInstance { State: string os } && os == s))
            .Method("getClass", "()Ljava/lang/Class;", c => Jvm.ClassObject(c.Self.Class.Name)));
        // State of a class object is the JavaClassDef it stands for. A bare C# string is tested as
        // java.lang.String, so it also counts as a CharSequence; null and boxed numbers answer
        // false.
        Jvm.Register(new JavaClassDef("java.lang.Class")
            .Method("getName", "()Ljava/lang/String;", c => ((JavaClassDef)c.Self.State!).Name)
            .Method("isInstance", "(Ljava/lang/Object;)Z", c => c.Args[0] switch
            {
                null => false,
                string => Jvm.IsAssignable(Jvm.Class("java.lang.String"), ((JavaClassDef)c.Self.State!).Name),
                JavaInstance ji => Jvm.IsAssignable(ji.Class, ((JavaClassDef)c.Self.State!).Name),
                _ => false,
            }));
        Jvm.Register(new JavaClassDef("java.lang.CharSequence", isInterface: true).Abstract("length", "()I"));
        // The false marks a class rather than an interface, and the names after it are the
        // interfaces it implements, which is how assignability to CharSequence is found.
        Jvm.Register(new JavaClassDef("java.lang.String", "java.lang.Object", false, "java.lang.CharSequence")
            .Method("length", "()I", c => ((string)c.Self.State!).Length));
        Jvm.Register(new JavaClassDef("java.lang.Integer")
            .Method("intValue", "()I", c => (int)c.Self.State!));
        Jvm.Register(new JavaClassDef("java.lang.Runnable", isInterface: true).Abstract("run", "()V"));
    }

    private static void RegisterUtil()
    {
        Jvm.Register(new JavaClassDef("java.util.Iterator", isInterface: true)
            .Abstract("hasNext", "()Z").Abstract("next", "()Ljava/lang/Object;"));
        Jvm.Register(new JavaClassDef("java.util.Set", isInterface: true)
            .Abstract("iterator", "()Ljava/util/Iterator;").Abstract("size", "()I"));
        Jvm.Register(new JavaClassDef("java.util.Map", isInterface: true)
            .Abstract("entrySet", "()Ljava/util/Set;").Abstract("size", "()I")
            .Abstract("get", "(Ljava/lang/Object;)Ljava/lang/Object;")
            .Abstract("put", "(Ljava/lang/Object;Ljava/lang/Object;)Ljava/lang/Object;"));
        Jvm.Register(new JavaClassDef("java.util.Map$Entry", isInterface: true)
            .Abstract("getKey", "()Ljava/lang/Object;").Abstract("getValue", "()Ljava/lang/Object;"));

        // The entry set, its iterator and its entries are plain objects over the map's list of pairs.
        Jvm.Register(new JavaClassDef("java.util.HashMap$Entry", "java.lang.Object", false, "java.util.Map$Entry")
            .Method("getKey", "()Ljava/lang/Object;", c => ((KeyValuePair<object?, object?>)c.Self.State!).Key)
            .Method("getValue", "()Ljava/lang/Object;", c => ((KeyValuePair<object?, object?>)c.Self.State!).Value));
        // State is an EntryCursor, so the position lives in the iterator object and two iterators
        // over one map advance independently.
        Jvm.Register(new JavaClassDef("java.util.HashMap$EntryIterator", "java.lang.Object", false, "java.util.Iterator")
            .Method("hasNext", "()Z", c => { var it = (EntryCursor)c.Self.State!; return it.Index < it.Entries.Length; })
            .Method("next", "()Ljava/lang/Object;", c =>
            {
                var it = (EntryCursor)c.Self.State!;
                // With two entries, the calls return index 0 and then 1; the third finds Index 2
                // equal to the length and throws, as Java's iterator contract demands.
                if (it.Index >= it.Entries.Length) throw new JavaException("java.util.NoSuchElementException", "no more entries");
                return Jvm.NewRaw("java.util.HashMap$Entry", it.Entries[it.Index++]);
            }));
        // The entry set shares the map's live list, so size follows later puts. An iterator copies
        // the list when it is made, so a put during the loop neither breaks it nor shows up in it.
        Jvm.Register(new JavaClassDef("java.util.HashMap$EntrySet", "java.lang.Object", false, "java.util.Set")
            .Method("iterator", "()Ljava/util/Iterator;", c => Jvm.NewRaw("java.util.HashMap$EntryIterator", new EntryCursor(((List<KeyValuePair<object?, object?>>)c.Self.State!).ToArray())))
            .Method("size", "()I", c => ((List<KeyValuePair<object?, object?>>)c.Self.State!).Count));
        // The map is a list of pairs in insertion order, searched from the front on each access. A
        // missing key makes FirstOrDefault return an empty pair, so get answers null, the same as
        // for a key stored with a null value.
        Jvm.Register(new JavaClassDef("java.util.HashMap", "java.lang.Object", false, "java.util.Map")
            .Constructor("()V", c => c.Self.State = new List<KeyValuePair<object?, object?>>())
            .Method("size", "()I", c => Pairs(c).Count)
            .Method("get", "(Ljava/lang/Object;)Ljava/lang/Object;", c => Pairs(c).FirstOrDefault(p => KeyEquals(p.Key, c.Args[0])).Value)
            .Method("put", "(Ljava/lang/Object;Ljava/lang/Object;)Ljava/lang/Object;", c =>
            {
                var list = Pairs(c);
                // FindIndex gives -1 for a new key, which is then appended. A known key is
                // overwritten in its place, so keys stay unique: putting "a" to 1 and then to 2
                // returns null, then 1, and leaves a size of 1.
                int i = list.FindIndex(p => KeyEquals(p.Key, c.Args[0]));
                var old = i >= 0 ? list[i].Value : null;
                var pair = new KeyValuePair<object?, object?>(c.Args[0], c.Args[1]);
                if (i >= 0) list[i] = pair; else list.Add(pair);
                return old;
            })
            .Method("entrySet", "()Ljava/util/Set;", c => Jvm.NewRaw("java.util.HashMap$EntrySet", Pairs(c))));
    }

    /// <summary>
    /// This has to be a class: next casts it out of State and increments Index, and a struct would
    /// lose that increment in the copy made by the cast.
    /// </summary>
    private sealed class EntryCursor
    {
        public EntryCursor(KeyValuePair<object?, object?>[] entries) { Entries = entries; }
        public KeyValuePair<object?, object?>[] Entries { get; }
        public int Index;
    }

    private static List<KeyValuePair<object?, object?>> Pairs(JavaCall c) => (List<KeyValuePair<object?, object?>>)c.Self.State!;

    /// <summary>
    /// Unwraps java.lang.String objects first, so a key put as a C# string is found by a wrapped
    /// one with the same text. Other keys use Equals, which is strict about boxed types: int 1 does
    /// not match long 1. Null matches null.
    /// </summary>
    private static bool KeyEquals(object? a, object? b)
    {
        static object? Plain(object? o) => o is JavaInstance { State: string s } ji && ji.Class.Name == "java.lang.String" ? s : o;
        return Equals(Plain(a), Plain(b));
    }

    private static void RegisterOs()
    {
        Jvm.Register(new JavaClassDef("android.os.Looper")
            .Static("getMainLooper", "()Landroid/os/Looper;", _ => MainLooper)
            .Static("myLooper", "()Landroid/os/Looper;", _ => JavaThreads.AndroidUi.IsCurrent ? MainLooper : null));
        // The looper carries the UI thread in State, from where a handler's constructor takes it.
        // The lambdas above read MainLooper when called, so it may be created after they are
        // registered.
        _mainLooper = Jvm.NewRaw("android.os.Looper", JavaThreads.AndroidUi);
        Jvm.Register(new JavaClassDef("android.os.Handler")
            .Constructor("(Landroid/os/Looper;)V", c =>
            {
                if (c.Args[0] is not JavaInstance looper) throw new JavaException("java.lang.NullPointerException", "Handler needs a looper");
                // A handler keeps the looper's thread rather than the looper; post and postDelayed
                // both cast State back to JavaThread.
                c.Self.State = looper.State;
            })
            .Method("post", "(Ljava/lang/Runnable;)Z", c =>
            {
                // Null is rejected here, on the calling thread, rather than later when the queued
                // work runs.
                var r = (JavaInstance)(c.Args[0] ?? throw new JavaException("java.lang.NullPointerException", "post(null)"));
                ((JavaThread)c.Self.State!).Post(() => Jvm.Invoke(r, "run", "()V"));
                return true;
            })
            .Method("postDelayed", "(Ljava/lang/Runnable;J)Z", c =>
            {
                var r = (JavaInstance)(c.Args[0] ?? throw new JavaException("java.lang.NullPointerException", "postDelayed(null)"));
                // The delay must arrive as a boxed long (Java's J), since unboxing an int this way
                // throws. Dividing by 1000.0 keeps fractions: 250 ms becomes 0.25 s.
                JavaTimers.After((long)c.Args[1]! / 1000.0, (JavaThread)c.Self.State!, () => Jvm.Invoke(r, "run", "()V"));
                return true;
            }));
        // Reads the replaceable clock on each call and rounds to whole milliseconds: 1.5 s after
        // startup the default gives 601500.
        Jvm.Register(new JavaClassDef("android.os.SystemClock")
            .Static("elapsedRealtime", "()J", _ => (long)Math.Round(ElapsedRealtimeSeconds() * 1000.0)));
    }

    private static JavaInstance? _mainLooper;
    private static JavaInstance MainLooper => _mainLooper!;

    /// <summary>Seconds since the device booted: the engine's real time, started from a boot some minutes before the app.</summary>
    public static Func<double> ElapsedRealtimeSeconds { get; set; } = () => 600.0 + Time.RealtimeSinceStartup;

    private static void RegisterViews()
    {
        Jvm.Register(new JavaClassDef("android.view.ViewParent", isInterface: true).Abstract("getParent", "()Landroid/view/ViewParent;"));
        // Visibility starts at 0, Android's VISIBLE. Getters run on any thread; setVisibility
        // checks the thread first.
        Jvm.Register(new JavaClassDef("android.view.View")
            .Field("mParent", "Landroid/view/ViewParent;")
            .Field("mVisibility", "I", 0)
            .Constructor("(Landroid/content/Context;)V", _ => { })
            .Method("getParent", "()Landroid/view/ViewParent;", c => c.Self.Fields["mParent"])
            .Method("getVisibility", "()I", c => c.Self.Fields["mVisibility"])
            .Method("setVisibility", "(I)V", c => { RequireUiThread(c.Self); c.Self.Fields["mVisibility"] = c.Args[0]; return null; }));
        Jvm.Register(new JavaClassDef("android.view.ViewGroup", "android.view.View", false, "android.view.ViewParent")
            .Method("addView", "(Landroid/view/View;)V", c =>
            {
                var child = (JavaInstance)(c.Args[0] ?? throw new JavaException("java.lang.NullPointerException", "addView(null)"));
                RequireUiThread(c.Self);
                // A view sits in at most one group, so it must be removed from its parent before
                // it is added elsewhere.
                if (child.Fields["mParent"] is not null)
                    throw new JavaException("java.lang.IllegalStateException", "The specified child already has a parent.");
                // The child list and mParent change together: getChildAt reads the one, IsAttached
                // climbs the other.
                Children(c.Self).Add(child);
                child.Fields["mParent"] = c.Self;
                return null;
            })
            .Method("removeView", "(Landroid/view/View;)V", c =>
            {
                RequireUiThread(c.Self);
                // A view that is not a child of this group is ignored and keeps its parent.
                if (c.Args[0] is JavaInstance child && Children(c.Self).Remove(child)) child.Fields["mParent"] = null;
                return null;
            })
            .Method("removeAllViews", "()V", c =>
            {
                RequireUiThread(c.Self);
                // Parents are cleared while the list still names the children; emptying it first
                // would leave them pointing at this group.
                foreach (var child in Children(c.Self)) child.Fields["mParent"] = null;
                Children(c.Self).Clear();
                return null;
            })
            .Method("getChildCount", "()I", c => Children(c.Self).Count)
            .Method("getChildAt", "(I)Landroid/view/View;", c =>
            {
                var list = Children(c.Self);
                int i = (int)c.Args[0]!;
                // An index outside the list answers null instead of throwing.
                return i >= 0 && i < list.Count ? list[i] : null;
            }));
        Jvm.Register(new JavaClassDef("android.widget.FrameLayout", "android.view.ViewGroup")
            .Constructor("(Landroid/content/Context;)V", _ => { }));
    }

    /// <summary>The children of a view group (made on first use).</summary>
    public static List<JavaInstance> Children(JavaInstance group)
    {
        // The lock makes two threads that ask at once share one list. The caller gets the live
        // list, kept in the group's State.
        lock (group) return group.State as List<JavaInstance> ?? (List<JavaInstance>)(group.State = new List<JavaInstance>());
    }

    /// <summary>Whether a view hangs in the activity's window (then only the UI thread may change it).</summary>
    public static bool IsAttached(JavaInstance view)
    {
        // Climbs from the view itself through mParent, so the content view counts as attached too.
        // A chain that ends in null before reaching it is detached.
        for (var v = view; v is not null; v = v.Fields.GetValueOrDefault("mParent") as JavaInstance)
            if (_activity is not null && ReferenceEquals(v, _activity.Fields["mContent"])) return true;
        return false;
    }

    /// <summary>
    /// Detached views may be built on any thread. For addView the group is what is checked, so
    /// filling a loose container is allowed anywhere until the container is itself in the window.
    /// </summary>
    private static void RequireUiThread(JavaInstance view)
    {
        if (IsAttached(view) && !JavaThreads.AndroidUi.IsCurrent)
            throw new JavaException("android.view.ViewRootImpl$CalledFromWrongThreadException",
                "Only the original thread that created a view hierarchy can touch its views.");
    }

    private static void RegisterActivity()
    {
        Jvm.Register(new JavaClassDef("android.content.Context"));
        Jvm.Register(new JavaClassDef("android.app.Activity", "android.content.Context")
            .Field("mFinished", "Z", false)
            .Field("mContent", "Landroid/view/ViewGroup;")
            .Method("finish", "()V", c => { c.Self.Fields["mFinished"] = true; return null; })
            .Method("isFinishing", "()Z", c => c.Self.Fields["mFinished"])
            .Method("getApplicationContext", "()Landroid/content/Context;", c => c.Self)
            .Method("getRequestedOrientation", "()I", _ => 0)   // landscape
            .Method("findViewById", "(I)Landroid/view/View;", c => (int)c.Args[0]! == ContentViewId ? c.Self.Fields["mContent"] : null)
            .Method("runOnUiThread", "(Ljava/lang/Runnable;)V", c =>
            {
                var r = (JavaInstance)(c.Args[0] ?? throw new JavaException("java.lang.NullPointerException", "runOnUiThread(null)"));
                // On the UI thread the runnable finishes before runOnUiThread returns; from
                // another thread it is queued and the caller goes on at once.
                if (JavaThreads.AndroidUi.IsCurrent) Jvm.Invoke(r, "run", "()V");
                else JavaThreads.AndroidUi.Post(() => Jvm.Invoke(r, "run", "()V"));
                return null;
            }));
        Jvm.Register(new JavaClassDef(ActivityClass, "android.app.Activity"));
        Jvm.Register(new JavaClassDef("android.R$id").StaticField("content", "I", ContentViewId));

        _activity = Jvm.NewRaw(ActivityClass);
        // The content view gets no mParent, which makes it the top of the tree that IsAttached
        // climbs.
        _activity.Fields["mContent"] = Jvm.NewRaw("android.widget.FrameLayout");
        // Registered last because the static field takes the finished activity object as its
        // value.
        Jvm.Register(new JavaClassDef(PlayerClass).StaticField("currentActivity", "Landroid/app/Activity;", _activity));
    }
}
