using System.Reflection;

namespace Trakora.Platform.Java;

/// <summary>A Java runnable written in C#: passed to Java, it is wrapped in an object implementing java.lang.Runnable.</summary>
public delegate void JavaRunnable();

/// <summary>
/// The game's handle on a Java object. Calls go by name, with the JNI signature taken from the argument types and
/// the asked return type (or given explicitly); a class, method, field or signature that does not exist throws a
/// <see cref="JavaException"/>. Disposing releases the handle; a released handle throws on use.
/// </summary>
public class JavaObject : IDisposable
{
    private JavaInstance? _instance;

    /// <summary>Creates a Java object through the constructor that takes these arguments.</summary>
    public JavaObject(string className, params object?[] args)
    {
        var cls = Jvm.Class(className);
        if (cls.IsInterface) throw new JavaException("java.lang.InstantiationException", cls.Name);
        var jargs = args.Select(Jvm.ToJava).ToArray();
        var ctor = Jvm.Resolve(cls.ConstructorsSnapshot(), cls.Name, "<init>", jargs, typeof(void), null);
        _instance = Jvm.New(cls.Name, ctor.Signature, jargs);
        Jvm.HandleOpened();
    }

    internal JavaObject(JavaInstance instance)
    {
        _instance = instance;
        Jvm.HandleOpened();
    }

    /// <summary>The simulated object behind the handle (stand-ins and tests).</summary>
    public JavaInstance Instance => _instance ?? throw new JavaException("java.lang.IllegalStateException", "the handle was released");
    /// <summary>A number naming the object (the same for every handle on it).</summary>
    public int Handle => Instance.Id;
    public bool IsReleased => _instance is null;
    /// <summary>Full Java name of the object's class.</summary>
    public string JavaClassName => Instance.Class.Name;

    public T Call<T>(string method, params object?[] args) => Invoke<T>(method, null, args);
    public void Call(string method, params object?[] args) => Invoke<VoidResult>(method, null, args);
    public T CallWithSignature<T>(string method, string signature, params object?[] args) => Invoke<T>(method, signature, args);
    public void CallWithSignature(string method, string signature, params object?[] args) => Invoke<VoidResult>(method, signature, args);

    /// <summary>Reads an instance field.</summary>
    public T Get<T>(string field)
    {
        var inst = Instance;
        var d = Jvm.FieldDescriptor(inst, field);
        if (!Jvm.ReturnFits(d, typeof(T))) throw new JavaException("java.lang.NoSuchFieldError", $"{inst.Class.Name}.{field} is {d}, not {typeof(T).Name}");
        lock (inst) return Jvm.FromJava<T>(inst.Fields[field], inst.Class.Name + "." + field);
    }

    /// <summary>Writes an instance field.</summary>
    public void Set<T>(string field, T value)
    {
        var inst = Instance;
        var d = Jvm.FieldDescriptor(inst, field);
        var v = Jvm.ToJava(value);
        if (!Jvm.Fits(new[] { d }, new[] { v })) throw new JavaException("java.lang.NoSuchFieldError", $"{inst.Class.Name}.{field} is {d}");
        lock (inst) inst.Fields[field] = v;
    }

    private T Invoke<T>(string method, string? signature, object?[] args)
    {
        var inst = Instance;
        var jargs = args.Select(Jvm.ToJava).ToArray();
        var ret = typeof(T) == typeof(VoidResult) ? typeof(void) : typeof(T);
        var m = Jvm.Resolve(Jvm.InstanceCandidates(inst.Class, method), inst.Class.Name, method, jargs, ret, signature);
        var result = Jvm.Call(m, inst, jargs);
        return ret == typeof(void) ? default! : Jvm.FromJava<T>(result, inst.Class.Name + "." + method);
    }

    /// <summary>Static calls and fields for <see cref="JavaClass"/>.</summary>
    protected T InvokeStatic<T>(JavaClassDef cls, string method, string? signature, object?[] args)
    {
        var jargs = args.Select(Jvm.ToJava).ToArray();
        var ret = typeof(T) == typeof(VoidResult) ? typeof(void) : typeof(T);
        var m = Jvm.Resolve(Jvm.StaticCandidates(cls, method), cls.Name, method, jargs, ret, signature);
        var result = Jvm.Call(m, null, jargs);
        return ret == typeof(void) ? default! : Jvm.FromJava<T>(result, cls.Name + "." + method);
    }

    protected struct VoidResult { }

    public void Dispose()
    {
        if (_instance is null) return;
        _instance = null;
        Jvm.HandleReleased();
        GC.SuppressFinalize(this);
    }

    public override string ToString() => _instance is null ? "(released)" : _instance.ToString();
}

/// <summary>A handle on a Java class: static methods and static fields by name (nested classes as "Outer$Inner").</summary>
public sealed class JavaClass : JavaObject
{
    private readonly JavaClassDef _def;

    public JavaClass(string className) : base(Jvm.ClassObject(className)) { _def = Jvm.Class(className); }

    public string ClassName => _def.Name;

    public T CallStatic<T>(string method, params object?[] args) => InvokeStatic<T>(_def, method, null, args);
    public void CallStatic(string method, params object?[] args) => InvokeStatic<VoidResult>(_def, method, null, args);
    public T CallStaticWithSignature<T>(string method, string signature, params object?[] args) => InvokeStatic<T>(_def, method, signature, args);
    public void CallStaticWithSignature(string method, string signature, params object?[] args) => InvokeStatic<VoidResult>(_def, method, signature, args);

    public T GetStatic<T>(string field)
    {
        var f = Jvm.StaticFieldOf(_def, field);
        if (!Jvm.ReturnFits(f.Descriptor, typeof(T))) throw new JavaException("java.lang.NoSuchFieldError", $"{_def.Name}.{field} is {f.Descriptor}, not {typeof(T).Name}");
        object? v;
        lock (f) v = f.Value;
        return Jvm.FromJava<T>(v, _def.Name + "." + field);
    }

    public void SetStatic<T>(string field, T value) => Jvm.SetStatic(_def.Name, field, Jvm.ToJava(value));
}

/// <summary>
/// A Java interface implemented in C#: the Java side calls its methods by name, on whatever Java thread it calls
/// from. A subclass implements a method as a public method of the same name whose parameters take the Java
/// arguments (Java objects arrive as <see cref="JavaObject"/> handles). A call the subclass does not implement
/// throws on the Java side.
/// </summary>
public abstract class JavaProxy
{
    private JavaInstance? _instance;

    protected JavaProxy(string javaInterface)
    {
        var def = Jvm.Class(javaInterface);
        if (!def.IsInterface) throw new JavaException("java.lang.IllegalArgumentException", def.Name + " is not an interface");
        JavaInterface = def.Name;
    }

    /// <summary>Full Java name of the implemented interface.</summary>
    public string JavaInterface { get; }

    /// <summary>The Java object that stands for this proxy (made on first use).</summary>
    public JavaInstance Instance
    {
        get
        {
            if (_instance is not null) return _instance;
            var def = ProxyClass(JavaInterface);
            return Interlocked.CompareExchange(ref _instance, new JavaInstance(def, null, this), null) ?? _instance;
        }
    }

    private static JavaClassDef ProxyClass(string iface)
    {
        var name = "$Proxy$" + iface;
        if (Jvm.TryClass(name) is { } d) return d;
        return Jvm.Register(new JavaClassDef(name, "java.lang.Object", false, iface));
    }

    internal bool Implements(string method) => FindMethods(method).Any();

    private IEnumerable<MethodInfo> FindMethods(string name)
        => GetType().GetMethods(BindingFlags.Public | BindingFlags.Instance)
            .Where(m => m.Name == name && m.DeclaringType != typeof(JavaProxy) && m.DeclaringType != typeof(object));

    /// <summary>A call from the Java side.</summary>
    internal object? InvokeFromJava(MethodDef m, object?[] args)
    {
        foreach (var mi in FindMethods(m.Name))
        {
            var ps = mi.GetParameters();
            if (ps.Length != args.Length) continue;
            var converted = new object?[args.Length];
            bool ok = true;
            for (int i = 0; i < args.Length && ok; i++) ok = TryConvert(args[i], ps[i].ParameterType, out converted[i]);
            if (!ok) continue;
            object? result;
            try { result = mi.Invoke(this, converted); }
            catch (TargetInvocationException e) when (e.InnerException is not null)
            {
                throw new JavaException("java.lang.RuntimeException", $"{JavaInterface}.{m.Name} (C#): {e.InnerException.Message}", e.InnerException);
            }
            return result is JavaObject jo ? jo.Instance : result;
        }
        if (m.Owner.Name == "java.lang.Object" && m.Body is not null) return m.Body(new JavaCall(Instance, args));
        throw new JavaException("java.lang.AbstractMethodError", $"{GetType().Name} does not implement {JavaInterface}.{m.Name}{m.Signature}");
    }

    private static bool TryConvert(object? a, Type t, out object? v)
    {
        v = null;
        if (a is null) return !t.IsValueType || Nullable.GetUnderlyingType(t) is not null;
        if (t.IsInstanceOfType(a)) { v = a; return true; }
        if (a is JavaInstance ji && t == typeof(JavaObject)) { v = new JavaObject(ji); return true; }
        if (a is JavaInstance { State: string s } bs && bs.Class.Name == "java.lang.String" && t == typeof(string)) { v = s; return true; }
        return false;
    }

    /// <summary>Java's toString of a proxy.</summary>
    public override string ToString() => GetType().Name + " implements " + JavaInterface;
}

/// <summary>The java.lang.Runnable that wraps a <see cref="JavaRunnable"/>.</summary>
internal sealed class RunnableProxy : JavaProxy
{
    private readonly JavaRunnable _run;
    public RunnableProxy(JavaRunnable run) : base("java.lang.Runnable") { _run = run; }
    public void run() => _run();
}
