using System.Globalization;
using System.Reflection;

namespace Trakora.Platform.Java;

/// <summary>A Java exception passed to the caller of the bridge, named by its Java class ("java.lang.NoSuchMethodError").</summary>
public sealed class JavaException : Exception
{
    public JavaException(string javaClass, string message, Exception? inner = null) : base(javaClass + ": " + message, inner)
    {
        JavaClass = javaClass;
    }

    /// <summary>Full Java name of the exception's class.</summary>
    public string JavaClass { get; }
}

/// <summary>What a simulated Java method body is given: the receiver (none for static methods) and the arguments.</summary>
public sealed class JavaCall
{
    internal JavaCall(JavaInstance? self, object?[] args) { This = self; Args = args; }
    public JavaInstance? This { get; }
    public IReadOnlyList<object?> Args { get; }
    /// <summary>The receiver; throws when the method is static.</summary>
    public JavaInstance Self => This ?? throw new InvalidOperationException("A static method has no receiver.");
    public T Arg<T>(int index) => Args[index] is T t ? t : default!;
}

/// <summary>One simulated Java object: its class, the stand-in's own state and its instance fields.</summary>
public sealed class JavaInstance
{
    private static int _nextId;

    internal JavaInstance(JavaClassDef cls, object? state, JavaProxy? proxy = null)
    {
        Class = cls;
        State = state;
        Proxy = proxy;
        Id = Interlocked.Increment(ref _nextId);
        foreach (var f in cls.AllInstanceFields()) Fields[f.Name] = f.Initial;
    }

    public JavaClassDef Class { get; }
    /// <summary>What the stand-in keeps for this object (a string's text, a map's entries, a view's children ...).</summary>
    public object? State { get; set; }
    public int Id { get; }
    /// <summary>The game-side proxy when this object implements a Java interface for the game.</summary>
    public JavaProxy? Proxy { get; }
    public Dictionary<string, object?> Fields { get; } = new(StringComparer.Ordinal);

    public bool IsInstanceOf(string className) => Jvm.IsAssignable(Class, Jvm.Normalize(className));
    public override string ToString() => Class.Name + "@" + Id.ToString("x", CultureInfo.InvariantCulture);
}

/// <summary>
/// A simulated Java class: its name (dots, nested classes with '$'), super class, interfaces, constructors, static
/// and instance methods by name and JNI signature, and fields with their descriptors.
/// </summary>
public sealed class JavaClassDef
{
    internal readonly List<MethodDef> Methods = new();
    internal readonly List<MethodDef> Constructors = new();
    internal readonly Dictionary<string, FieldDef> StaticFields = new(StringComparer.Ordinal);
    internal readonly Dictionary<string, FieldDef> InstanceFields = new(StringComparer.Ordinal);
    private readonly object _gate = new();

    public JavaClassDef(string name, string? superName = "java.lang.Object", bool isInterface = false, params string[] interfaces)
    {
        Name = Jvm.Normalize(name);
        SuperName = Name == "java.lang.Object" || isInterface ? null : superName is null ? null : Jvm.Normalize(superName);
        IsInterface = isInterface;
        InterfaceNames = interfaces.Select(Jvm.Normalize).ToArray();
    }

    public string Name { get; }
    public string? SuperName { get; }
    public bool IsInterface { get; }
    public IReadOnlyList<string> InterfaceNames { get; }
    /// <summary>The java.lang.Class object of this class (made on first use).</summary>
    internal JavaInstance? ClassObject;

    /// <summary>Adds a static method.</summary>
    public JavaClassDef Static(string name, string signature, Func<JavaCall, object?> body) => Add(name, signature, body, isStatic: true);
    /// <summary>Adds an instance method (on an interface: a method with a default body).</summary>
    public JavaClassDef Method(string name, string signature, Func<JavaCall, object?> body) => Add(name, signature, body, isStatic: false);
    /// <summary>Declares an abstract method of an interface (what a proxy must implement).</summary>
    public JavaClassDef Abstract(string name, string signature) => Add(name, signature, null, isStatic: false);

    /// <summary>Adds a constructor; the body fills the new object (its receiver).</summary>
    public JavaClassDef Constructor(string signature, Action<JavaCall> body)
    {
        var (ps, ret) = Descriptor.ParseMethod(signature);
        if (ret != "V") throw new ArgumentException("A constructor returns V: " + signature);
        lock (_gate) Constructors.Add(new MethodDef("<init>", signature, ps, ret, c => { body(c); return null; }, false, this));
        return this;
    }

    public JavaClassDef StaticField(string name, string descriptor, object? value)
    {
        Descriptor.Check(descriptor);
        lock (_gate) StaticFields[name] = new FieldDef(name, descriptor, value);
        return this;
    }

    public JavaClassDef Field(string name, string descriptor, object? initial = null)
    {
        Descriptor.Check(descriptor);
        lock (_gate) InstanceFields[name] = new FieldDef(name, descriptor, initial);
        return this;
    }

    private JavaClassDef Add(string name, string signature, Func<JavaCall, object?>? body, bool isStatic)
    {
        var (ps, ret) = Descriptor.ParseMethod(signature);
        lock (_gate)
        {
            Methods.RemoveAll(m => m.Name == name && m.Signature == signature && m.IsStatic == isStatic);
            Methods.Add(new MethodDef(name, signature, ps, ret, body, isStatic, this));
        }
        return this;
    }

    internal MethodDef[] MethodsSnapshot() { lock (_gate) return Methods.ToArray(); }
    internal MethodDef[] ConstructorsSnapshot() { lock (_gate) return Constructors.ToArray(); }

    internal FieldDef? FindStaticField(string name) { lock (_gate) return StaticFields.GetValueOrDefault(name); }

    internal IEnumerable<FieldDef> AllInstanceFields()
    {
        for (var c = this; c is not null; c = c.SuperName is null ? null : Jvm.TryClass(c.SuperName))
        {
            FieldDef[] fs;
            lock (c._gate) fs = c.InstanceFields.Values.ToArray();
            foreach (var f in fs) yield return f;
        }
    }

    public override string ToString() => Name;
}

internal sealed record MethodDef(string Name, string Signature, string[] Params, string Return, Func<JavaCall, object?>? Body, bool IsStatic, JavaClassDef Owner);

internal sealed class FieldDef
{
    public FieldDef(string name, string descriptor, object? initial) { Name = name; Descriptor = descriptor; Initial = initial; Value = initial; }
    public string Name { get; }
    public string Descriptor { get; }
    public object? Initial { get; }
    public object? Value;
}

/// <summary>JNI type descriptors: "I", "Z", "J", "F", "D", "S", "B", "C", "V", "Lpkg/Name;" and arrays "[I".</summary>
internal static class Descriptor
{
    public static (string[] Params, string Return) ParseMethod(string signature)
    {
        if (string.IsNullOrEmpty(signature) || signature[0] != '(') throw Malformed(signature);
        var ps = new List<string>();
        int i = 1;
        while (i < signature.Length && signature[i] != ')') ps.Add(ReadOne(signature, ref i));
        if (i >= signature.Length) throw Malformed(signature);
        i++;
        var ret = ReadOne(signature, ref i, allowVoid: true);
        if (i != signature.Length) throw Malformed(signature);
        return (ps.ToArray(), ret);
    }

    public static void Check(string descriptor)
    {
        int i = 0;
        ReadOne(descriptor, ref i);
        if (i != descriptor.Length) throw Malformed(descriptor);
    }

    private static string ReadOne(string s, ref int i, bool allowVoid = false)
    {
        if (i >= s.Length) throw Malformed(s);
        int start = i;
        while (i < s.Length && s[i] == '[') i++;
        if (i >= s.Length) throw Malformed(s);
        char c = s[i];
        if (c == 'L')
        {
            int end = s.IndexOf(';', i);
            if (end < 0) throw Malformed(s);
            var cls = s.Substring(i + 1, end - i - 1);
            // A class name in a descriptor is written with '/': "Landroid.content.Context;" names no class.
            if (cls.Length == 0 || cls.Contains('.')) throw Malformed(s);
            i = end + 1;
            return s.Substring(start, i - start);
        }
        if ("IZJFDSBC".Contains(c) || (allowVoid && c == 'V' && start == i)) { i++; return s.Substring(start, i - start); }
        throw Malformed(s);
    }

    private static JavaException Malformed(string s) => new("java.lang.NoSuchMethodError", "malformed signature " + s);

    public static bool IsObject(string d) => d.StartsWith('L') || d.StartsWith('[');
    public static string ClassName(string d) => d.StartsWith('L') ? d[1..^1].Replace('/', '.') : d;

    public static string Of(Type t) => t == typeof(int) ? "I" : t == typeof(bool) ? "Z" : t == typeof(long) ? "J"
        : t == typeof(float) ? "F" : t == typeof(double) ? "D" : t == typeof(short) ? "S" : t == typeof(sbyte) ? "B"
        : t == typeof(char) ? "C" : t == typeof(string) ? "Ljava/lang/String;" : t == typeof(void) ? "V" : "L?;";
}

/// <summary>
/// The simulated Java virtual machine: the classes by full Java name and the calls into them. Everything is
/// resolved by name and JNI signature, and anything unknown (a class, a method, a signature, a field, a
/// wrong return type) throws a <see cref="JavaException"/>, so mistakes in glue code show in tests. Calls may come
/// from any thread; method bodies run on the calling thread.
/// </summary>
public static class Jvm
{
    private static readonly object Gate = new();
    private static readonly Dictionary<string, JavaClassDef> Classes = new(StringComparer.Ordinal);
    private static int _openHandles;

    static Jvm() => AndroidRuntime.RegisterBuiltIns();

    /// <summary>Class names are given with dots; '/' is accepted and turned into dots; nested classes keep '$'.</summary>
    public static string Normalize(string className) => className.Replace('/', '.');

    /// <summary>Adds (or replaces) a class.</summary>
    public static JavaClassDef Register(JavaClassDef def)
    {
        lock (Gate) Classes[def.Name] = def;
        return def;
    }

    public static bool IsRegistered(string className) { lock (Gate) return Classes.ContainsKey(Normalize(className)); }

    /// <summary>The class of that name; throws java.lang.NoClassDefFoundError when there is none.</summary>
    public static JavaClassDef Class(string className)
        => TryClass(className) ?? throw new JavaException("java.lang.NoClassDefFoundError", Normalize(className));

    internal static JavaClassDef? TryClass(string className) { lock (Gate) return Classes.GetValueOrDefault(Normalize(className)); }

    /// <summary>Removes every class and registers the built-in Android ones again (tests).</summary>
    public static void Reset()
    {
        lock (Gate) Classes.Clear();
        AndroidRuntime.RegisterBuiltIns();
    }

    /// <summary>Handles the game holds and has not released (diagnostics).</summary>
    public static int OpenHandles => Volatile.Read(ref _openHandles);
    internal static void HandleOpened() => Interlocked.Increment(ref _openHandles);
    internal static void HandleReleased() => Interlocked.Decrement(ref _openHandles);

    /// <summary>Whether a value of class <paramref name="from"/> may stand where <paramref name="to"/> is expected.</summary>
    public static bool IsAssignable(JavaClassDef from, string to)
    {
        if (to == "java.lang.Object" || from.Name == to) return true;
        if (from.SuperName is { } sup && TryClass(sup) is { } s && IsAssignable(s, to)) return true;
        foreach (var i in from.InterfaceNames)
            if (i == to || (TryClass(i) is { } id && IsAssignable(id, to))) return true;
        return false;
    }

    // ---- what the stand-ins use ----

    /// <summary>A new object of a class without running a constructor (stand-ins make their own objects this way).</summary>
    public static JavaInstance NewRaw(string className, object? state = null) => new(Class(className), state);

    /// <summary>Runs a constructor chosen by signature.</summary>
    public static JavaInstance New(string className, string signature, params object?[] args)
    {
        var cls = Class(className);
        if (cls.IsInterface) throw new JavaException("java.lang.InstantiationException", cls.Name);
        var ctor = cls.ConstructorsSnapshot().FirstOrDefault(c => c.Signature == signature)
            ?? throw new JavaException("java.lang.NoSuchMethodError", cls.Name + ".<init>" + signature);
        CheckArgs(ctor, args);
        var inst = new JavaInstance(cls, null);
        Run(ctor, inst, args);
        return inst;
    }

    /// <summary>Calls an instance method by name and signature (on a proxy, the game's implementation runs).</summary>
    public static object? Invoke(JavaInstance target, string name, string signature, params object?[] args)
    {
        ArgumentNullException.ThrowIfNull(target);
        var m = FindInstanceMethod(target.Class, name, signature)
            ?? throw new JavaException("java.lang.NoSuchMethodError", target.Class.Name + "." + name + signature);
        CheckArgs(m, args);
        return RunOn(target, m, args);
    }

    /// <summary>Calls a static method by name and signature.</summary>
    public static object? InvokeStatic(string className, string name, string signature, params object?[] args)
    {
        var cls = Class(className);
        var m = FindStaticMethod(cls, name, signature)
            ?? throw new JavaException("java.lang.NoSuchMethodError", cls.Name + "." + name + signature + " (static)");
        CheckArgs(m, args);
        return Run(m, null, args);
    }

    /// <summary>The java.lang.Class object of a class.</summary>
    public static JavaInstance ClassObject(string className)
    {
        var cls = Class(className);
        lock (Gate) return cls.ClassObject ??= new JavaInstance(Class("java.lang.Class"), cls);
    }

    /// <summary>A Java string object holding <paramref name="text"/> (what a method returns where an Object is declared).</summary>
    public static JavaInstance Box(string text) => new(Class("java.lang.String"), text);
    public static JavaInstance Box(int value) => new(Class("java.lang.Integer"), value);

    // ---- resolution ----

    internal static MethodDef? FindInstanceMethod(JavaClassDef cls, string name, string signature)
        => InstanceCandidates(cls, name).FirstOrDefault(m => m.Signature == signature);

    internal static MethodDef? FindStaticMethod(JavaClassDef cls, string name, string signature)
    {
        for (var c = cls; c is not null; c = c.SuperName is null ? null : TryClass(c.SuperName))
            foreach (var m in c.MethodsSnapshot())
                if (m.IsStatic && m.Name == name && m.Signature == signature) return m;
        return null;
    }

    /// <summary>Instance methods of that name visible on the class: its own, its super classes', its interfaces'.</summary>
    internal static IEnumerable<MethodDef> InstanceCandidates(JavaClassDef cls, string name)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var queue = new Queue<JavaClassDef>();
        queue.Enqueue(cls);
        var visited = new HashSet<string>(StringComparer.Ordinal);
        while (queue.Count > 0)
        {
            var c = queue.Dequeue();
            if (!visited.Add(c.Name)) continue;
            foreach (var m in c.MethodsSnapshot())
                if (!m.IsStatic && m.Name == name && seen.Add(m.Signature)) yield return m;
            if (c.SuperName is { } s && TryClass(s) is { } sd) queue.Enqueue(sd);
            foreach (var i in c.InterfaceNames) if (TryClass(i) is { } id) queue.Enqueue(id);
            if (c.IsInterface && TryClass("java.lang.Object") is { } o) queue.Enqueue(o);
        }
    }

    internal static IEnumerable<MethodDef> StaticCandidates(JavaClassDef cls, string name)
    {
        for (var c = cls; c is not null; c = c.SuperName is null ? null : TryClass(c.SuperName))
            foreach (var m in c.MethodsSnapshot())
                if (m.IsStatic && m.Name == name) yield return m;
    }

    internal static void CheckArgs(MethodDef m, object?[] args)
    {
        if (!Fits(m.Params, args))
            throw new JavaException("java.lang.IllegalArgumentException", $"{m.Owner.Name}.{m.Name}{m.Signature} does not take ({string.Join(", ", args.Select(Describe))})");
    }

    internal static bool Fits(string[] ps, object?[] args)
    {
        if (ps.Length != args.Length) return false;
        for (int i = 0; i < ps.Length; i++) if (!Fits(ps[i], args[i])) return false;
        return true;
    }

    private static bool Fits(string p, object? a)
    {
        switch (p)
        {
            case "I": return a is int;
            case "Z": return a is bool;
            case "J": return a is long;
            case "F": return a is float;
            case "D": return a is double;
            case "S": return a is short;
            case "B": return a is sbyte;
            case "C": return a is char;
        }
        if (a is null) return true;
        if (p.StartsWith('[')) return p == "[I" ? a is int[] : p == "[B" ? a is byte[] : p == "[Ljava/lang/String;" && a is string[];
        var cls = Descriptor.ClassName(p);
        if (a is string) return cls is "java.lang.String" or "java.lang.Object" or "java.lang.CharSequence";
        return a is JavaInstance ji && IsAssignable(ji.Class, cls);
    }

    private static string Describe(object? a) => a switch
    {
        null => "null",
        JavaInstance ji => ji.Class.Name,
        _ => a.GetType().Name,
    };

    private static object? RunOn(JavaInstance target, MethodDef m, object?[] args)
    {
        if (target.Proxy is { } proxy && (m.Body is null || m.Owner.IsInterface || m.Owner.Name == "java.lang.Object" && proxy.Implements(m.Name)))
            return proxy.InvokeFromJava(m, args);
        if (m.Body is null) throw new JavaException("java.lang.AbstractMethodError", m.Owner.Name + "." + m.Name + m.Signature);
        return Run(m, target, args);
    }

    private static object? Run(MethodDef m, JavaInstance? self, object?[] args)
    {
        try { return m.Body!(new JavaCall(self, args)); }
        catch (JavaException) { throw; }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new JavaException("java.lang.RuntimeException", $"{m.Owner.Name}.{m.Name}: {e.Message}", e);
        }
    }

    // ---- fields ----

    internal static FieldDef StaticFieldOf(JavaClassDef cls, string name)
    {
        for (var c = cls; c is not null; c = c.SuperName is null ? null : TryClass(c.SuperName))
            if (c.FindStaticField(name) is { } f) return f;
        throw new JavaException("java.lang.NoSuchFieldError", cls.Name + "." + name);
    }

    /// <summary>Reads a static field (stand-ins).</summary>
    public static object? GetStatic(string className, string field) { var f = StaticFieldOf(Class(className), field); lock (f) return f.Value; }

    /// <summary>Writes a static field (stand-ins).</summary>
    public static void SetStatic(string className, string field, object? value)
    {
        var f = StaticFieldOf(Class(className), field);
        if (!Fits(f.Descriptor, value)) throw new JavaException("java.lang.IllegalArgumentException", $"{className}.{field} is {f.Descriptor}");
        lock (f) f.Value = value;
    }

    internal static string FieldDescriptor(JavaInstance inst, string name)
        => inst.Class.AllInstanceFields().FirstOrDefault(f => f.Name == name)?.Descriptor
           ?? throw new JavaException("java.lang.NoSuchFieldError", inst.Class.Name + "." + name);

    // ---- values between the game and the machine ----

    /// <summary>A game-side argument as a Java value: primitives and strings as they are, objects by their handle.</summary>
    internal static object? ToJava(object? a) => a switch
    {
        null => null,
        int or bool or long or float or double or short or sbyte or char or string => a,
        int[] or byte[] or string[] => a,
        JavaObject o => o.Instance,
        JavaInstance ji => ji,
        JavaProxy p => p.Instance,
        JavaRunnable r => new RunnableProxy(r).Instance,
        _ => throw new ArgumentException($"A {a.GetType().Name} cannot be passed to Java."),
    };

    /// <summary>A Java value as the game asked for it (<typeparamref name="T"/>), or a JavaException when it cannot be.</summary>
    internal static T FromJava<T>(object? v, string where)
    {
        if (typeof(T) == typeof(JavaObject))
        {
            if (v is null) return default!;
            var inst = v switch
            {
                JavaInstance ji => ji,
                string s => Box(s),
                int n => Box(n),
                _ => throw new JavaException("java.lang.ClassCastException", where + " returned " + v.GetType().Name),
            };
            return (T)(object)new JavaObject(inst);
        }
        if (typeof(T) == typeof(string))
        {
            if (v is null) return default!;
            if (v is string s) return (T)(object)s;
            if (v is JavaInstance { State: string bs } ji && ji.Class.Name == "java.lang.String") return (T)(object)bs;
            throw new JavaException("java.lang.ClassCastException", where + " is not a String");
        }
        if (v is T t) return t;
        throw new JavaException("java.lang.ClassCastException", $"{where} returned {v?.GetType().Name ?? "null"}, not {typeof(T).Name}");
    }

    /// <summary>Whether a declared return type answers a call typed <typeparamref name="T"/> (void for the plain calls).</summary>
    internal static bool ReturnFits(string ret, Type t)
    {
        if (t == typeof(void)) return ret == "V";
        if (t == typeof(JavaObject)) return Descriptor.IsObject(ret);
        return Descriptor.Of(t) == ret;
    }

    /// <summary>The one method that takes these arguments and returns the asked type; throws when none or several do.</summary>
    internal static MethodDef Resolve(IEnumerable<MethodDef> candidates, string where, string name, object?[] args, Type ret, string? signature)
    {
        var all = candidates.ToList();
        if (all.Count == 0) throw new JavaException("java.lang.NoSuchMethodError", where + "." + name);
        List<MethodDef> fit;
        if (signature is not null)
        {
            Descriptor.ParseMethod(signature);
            fit = all.Where(m => m.Signature == signature).ToList();
            if (fit.Count == 0) throw new JavaException("java.lang.NoSuchMethodError", where + "." + name + signature);
            if (!ReturnFits(fit[0].Return, ret)) throw new JavaException("java.lang.NoSuchMethodError", $"{where}.{name}{signature} does not return {ret.Name}");
            CheckArgs(fit[0], args);
            return fit[0];
        }
        fit = all.Where(m => ReturnFits(m.Return, ret) && Fits(m.Params, args)).ToList();
        if (fit.Count == 1) return fit[0];
        if (fit.Count == 0)
            throw new JavaException("java.lang.NoSuchMethodError", $"{where}.{name}({string.Join(", ", args.Select(Describe))}) returning {ret.Name}");
        // Primitive and String parameters that match exactly win over wider object parameters.
        var exact = fit.Where(m => m.Params.Select((p, i) => args[i] is null || p == ExactDescriptor(args[i]) || args[i] is JavaInstance ji && Descriptor.ClassName(p) == ji.Class.Name).All(b => b)).ToList();
        if (exact.Count == 1) return exact[0];
        throw new JavaException("java.lang.NoSuchMethodError", $"{where}.{name}: the arguments fit {fit.Count} overloads; give the signature");
    }

    private static string ExactDescriptor(object? a) => a is null ? "" : Descriptor.Of(a.GetType());

    internal static object? Call(MethodDef m, JavaInstance? self, object?[] args)
        => m.IsStatic ? Run(m, null, args) : RunOn(self!, m, args);
}
