using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization;

namespace Trakora.Engine.Assets;

/// <summary>
/// A data template: a JSON object tree read into plain data (safe on any thread), then built
/// into scene objects on the main thread. Each node:
/// <code>
/// { "name": "house", "tag": "Untagged", "layer": 0, "active": true,
///   "transform": { "position": [x, y, z], "rotation": [x, y, z, w] | "euler": [x, y, z], "scale": [x, y, z] },
///   "components": [ { "type": "Trakora.Engine.BoxCollider", "enabled": true, "fields": { "IsTrigger": false } } ],
///   "children": [ ... ] }
/// </code>
/// Every key but "name" may be left out. Component types are found by full name (or by their
/// short name when only one component type has it); "fields" sets public fields and public
/// settable properties by reflection; numbers are invariant JSON numbers, vectors are arrays,
/// enums are names. Anything unknown is an error, so a typo never passes silently.
/// </summary>
public sealed class DataTemplate
{
    /// <summary>The file ending of data templates in the assets folder and in bundles.</summary>
    public const string Extension = ".template.json";

    public TemplateNode Root { get; }
    private DataTemplate(TemplateNode root) => Root = root;

    // ------------------------------------------------------------------ reading (any thread)

    /// <summary>Reads and checks a template. Throws <see cref="DataTemplateException"/> with the place of the fault.</summary>
    public static DataTemplate Parse(ReadOnlySpan<byte> utf8)
    {
        JsonDocument doc;
        try
        {
            var reader = new Utf8JsonReader(utf8, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            doc = JsonDocument.ParseValue(ref reader);
        }
        catch (JsonException e) { throw new DataTemplateException($"not JSON: {e.Message}", e); }
        using (doc) return new DataTemplate(ReadNode(doc.RootElement, "$"));
    }

    public static DataTemplate Parse(string json) => Parse(Encoding.UTF8.GetBytes(json));

    private static readonly HashSet<string> NodeKeys = ["name", "tag", "layer", "active", "transform", "components", "children"];
    private static readonly HashSet<string> TransformKeys = ["position", "rotation", "euler", "scale"];
    private static readonly HashSet<string> ComponentKeys = ["type", "enabled", "fields"];

    private static TemplateNode ReadNode(JsonElement e, string at)
    {
        RequireKind(e, JsonValueKind.Object, at);
        CheckKeys(e, NodeKeys, at);
        var node = new TemplateNode { Name = Str(e, "name", at) ?? throw new DataTemplateException($"{at}: an object needs a \"name\"") };
        node.Tag = Str(e, "tag", at) ?? "Untagged";
        if (e.TryGetProperty("layer", out var layer))
        {
            if (layer.ValueKind != JsonValueKind.Number || !layer.TryGetInt32(out var l) || l < 0 || l > 31)
                throw new DataTemplateException($"{at}.layer: a layer is a whole number 0..31");
            node.Layer = l;
        }
        if (e.TryGetProperty("active", out var act))
        {
            if (act.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) throw new DataTemplateException($"{at}.active: true or false");
            node.Active = act.GetBoolean();
        }
        if (e.TryGetProperty("transform", out var tr))
        {
            var tat = at + ".transform";
            RequireKind(tr, JsonValueKind.Object, tat);
            CheckKeys(tr, TransformKeys, tat);
            if (tr.TryGetProperty("position", out var p)) node.Position = Vec3(p, tat + ".position");
            if (tr.TryGetProperty("rotation", out var r))
            {
                if (tr.TryGetProperty("euler", out _)) throw new DataTemplateException($"{tat}: give \"rotation\" or \"euler\", not both");
                var f = Floats(r, 4, tat + ".rotation");
                var q = new Quaternion(f[0], f[1], f[2], f[3]);
                if (q.LengthSquared() < 1e-12f) throw new DataTemplateException($"{tat}.rotation: a zero quaternion");
                node.Rotation = Quaternion.Normalize(q);
            }
            if (tr.TryGetProperty("euler", out var eu)) node.Rotation = Space3.Euler(Vec3(eu, tat + ".euler"));
            if (tr.TryGetProperty("scale", out var s)) node.Scale = Vec3(s, tat + ".scale");
        }
        if (e.TryGetProperty("components", out var comps))
        {
            RequireKind(comps, JsonValueKind.Array, at + ".components");
            int i = 0;
            foreach (var c in comps.EnumerateArray()) node.Components.Add(ReadComponent(c, $"{at}.components[{i++}]"));
        }
        if (e.TryGetProperty("children", out var kids))
        {
            RequireKind(kids, JsonValueKind.Array, at + ".children");
            int i = 0;
            foreach (var k in kids.EnumerateArray()) node.Children.Add(ReadNode(k, $"{at}.children[{i++}]"));
        }
        return node;
    }

    private static TemplateComponent ReadComponent(JsonElement e, string at)
    {
        RequireKind(e, JsonValueKind.Object, at);
        CheckKeys(e, ComponentKeys, at);
        var typeName = Str(e, "type", at) ?? throw new DataTemplateException($"{at}: a component needs a \"type\"");
        var type = ComponentTypes.Find(typeName) ?? throw new DataTemplateException($"{at}: no component type '{typeName}'");
        var comp = new TemplateComponent(type);
        if (e.TryGetProperty("enabled", out var en))
        {
            if (en.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) throw new DataTemplateException($"{at}.enabled: true or false");
            if (!typeof(Behaviour).IsAssignableFrom(type) && !en.GetBoolean()) throw new DataTemplateException($"{at}.enabled: {type.Name} cannot be disabled");
            comp.Enabled = en.GetBoolean();
        }
        if (e.TryGetProperty("fields", out var fields))
        {
            RequireKind(fields, JsonValueKind.Object, at + ".fields");
            var members = ComponentTypes.Members(type);
            foreach (var f in fields.EnumerateObject())
            {
                var fat = $"{at}.fields.{f.Name}";
                if (!members.TryGetValue(f.Name, out var m)) throw new DataTemplateException($"{fat}: {type.Name} has no public field or settable property '{f.Name}'");
                if (typeof(EngineObject).IsAssignableFrom(m.Type) && f.Value.ValueKind != JsonValueKind.Null)
                    throw new DataTemplateException($"{fat}: references to objects ({m.Type.Name}) cannot come from data");
                object? value;
                try { value = f.Value.Deserialize(m.Type, JsonOptions); }
                catch (Exception ex) when (ex is JsonException or NotSupportedException or InvalidOperationException or ArgumentException)
                { throw new DataTemplateException($"{fat}: not a {m.Type.Name}: {ex.Message}", ex); }
                if (value is null && m.Type.IsValueType && Nullable.GetUnderlyingType(m.Type) is null)
                    throw new DataTemplateException($"{fat}: {m.Type.Name} cannot be null");
                // Values that are objects (arrays, lists, records) are read afresh for each build,
                // so instances never share them.
                comp.Fields.Add(new TemplateField(m, value, m.Type.IsValueType || m.Type == typeof(string) ? null : f.Value.GetRawText()));
            }
        }
        return comp;
    }

    // ------------------------------------------------------------------ building (main thread)

    /// <summary>
    /// A template object built from this data (it never runs). Instantiating it builds a fresh
    /// tree from the data each time.
    /// </summary>
    public SceneObject BuildTemplate() => Resources.BuildTemplate(Build);

    /// <summary>Builds a live object tree from this data (main thread).</summary>
    public SceneObject Build() => BuildNode(Root, null);

    private static SceneObject BuildNode(TemplateNode n, Transform? parent)
    {
        var o = new SceneObject(n.Name) { Tag = n.Tag, Layer = n.Layer };
        if (!n.Active) o.SetActive(false);
        if (parent is not null) o.Transform.SetParent(parent, false);
        o.Transform.SetLocalPositionAndRotation(n.Position, n.Rotation);
        o.Transform.LocalScale = n.Scale;
        foreach (var c in n.Components)
        {
            var comp = o.AddComponent(c.Type);
            foreach (var f in c.Fields)
                f.Member.Set(comp, f.Json is null ? f.Value : JsonSerializer.Deserialize(f.Json, f.Member.Type, JsonOptions));
            if (!c.Enabled && comp is Behaviour b) b.Enabled = false;
        }
        foreach (var child in n.Children) BuildNode(child, o.Transform);
        return o;
    }

    // ------------------------------------------------------------------ writing

    /// <summary>
    /// Writes an object tree as a data template: names, tags, layers, activity, local transforms,
    /// components with their public fields and settable properties. A field that refers to an
    /// object cannot be written as data and is refused (unless it is empty).
    /// </summary>
    public static string Write(SceneObject root, bool indented = false)
        => WriteNode(root).ToJsonString(new JsonSerializerOptions(JsonOptions) { WriteIndented = indented });

    private static JsonObject WriteNode(SceneObject o)
    {
        var n = new JsonObject { ["name"] = o.Name };
        if (o.Tag != "Untagged") n["tag"] = o.Tag;
        if (o.Layer != 0) n["layer"] = o.Layer;
        if (!o.ActiveSelf) n["active"] = false;
        var t = o.Transform;
        var tr = new JsonObject();
        if (t.LocalPosition != Vector3.Zero) tr["position"] = JsonSerializer.SerializeToNode(t.LocalPosition, JsonOptions);
        if (t.LocalRotation != Quaternion.Identity) tr["rotation"] = JsonSerializer.SerializeToNode(t.LocalRotation, JsonOptions);
        if (t.LocalScale != Vector3.One) tr["scale"] = JsonSerializer.SerializeToNode(t.LocalScale, JsonOptions);
        if (tr.Count > 0) n["transform"] = tr;
        var comps = new JsonArray();
        foreach (var c in o.Components)
        {
            if (c is Transform || c.Destroyed) continue;
            var type = c.GetType();
            if (ComponentTypes.Find(type.FullName!) != type)
                throw new DataTemplateException($"{type.FullName} on '{o.Name}' cannot be written: its name does not find it again");
            var jc = new JsonObject { ["type"] = type.FullName };
            if (c is Behaviour { Enabled: false }) jc["enabled"] = false;
            var fields = new JsonObject();
            foreach (var (name, m) in ComponentTypes.Members(type).OrderBy(p => p.Key, StringComparer.Ordinal))
            {
                var v = m.Get(c);
                if (typeof(EngineObject).IsAssignableFrom(m.Type) || v is EngineObject)
                {
                    if (v is null) continue;
                    throw new DataTemplateException($"{type.Name}.{name} on '{o.Name}' refers to an object, which data cannot hold");
                }
                fields[name] = JsonSerializer.SerializeToNode(v, m.Type, JsonOptions);
            }
            if (fields.Count > 0) jc["fields"] = fields;
            comps.Add(jc);
        }
        if (comps.Count > 0) n["components"] = comps;
        if (t.ChildCount > 0)
        {
            var kids = new JsonArray();
            foreach (var child in t.Children) kids.Add(WriteNode(child.SceneObject));
            n["children"] = kids;
        }
        return n;
    }

    // ------------------------------------------------------------------ the assets folder

    private static readonly ConcurrentDictionary<string, byte> Missing = new(StringComparer.Ordinal);
    private static bool _installed;

    /// <summary>
    /// Lets <see cref="Resources.Load(string)"/> find data templates in the assets folder
    /// ("path" + <see cref="Extension"/>). Safe to call more than once.
    /// </summary>
    public static void InstallResourceLoader()
    {
        if (_installed) return;
        _installed = true;
        Resources.AddDataLoader(LoadFromAssets);
    }

    /// <summary>The data template at an assets path, built as a template; null when there is none or it is faulty (logged).</summary>
    public static SceneObject? LoadFromAssets(string path)
    {
        string full;
        try { full = Resources.AssetPath(path + Extension); } catch (ArgumentException) { return null; }
        if (!File.Exists(full)) return null;
        try { return Parse(File.ReadAllBytes(full)).BuildTemplate(); }
        catch (Exception e) when (e is DataTemplateException or IOException)
        {
            Log.Error($"Data template '{path}' could not be read: {e.Message}");
            return null;
        }
    }

    internal static void ResetInstalled() => _installed = false;

    // ------------------------------------------------------------------ helpers

    public static readonly JsonSerializerOptions JsonOptions = new()
    {
        IncludeFields = true,
        Converters = { new VectorConverter<Vector2>(2), new VectorConverter<Vector3>(3), new VectorConverter<Vector4>(4), new VectorConverter<Quaternion>(4), new JsonStringEnumConverter(allowIntegerValues: false) },
        NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
    };

    private static void RequireKind(JsonElement e, JsonValueKind kind, string at)
    {
        if (e.ValueKind != kind) throw new DataTemplateException($"{at}: expected {kind.ToString().ToLowerInvariant()}, found {e.ValueKind.ToString().ToLowerInvariant()}");
    }

    private static void CheckKeys(JsonElement e, HashSet<string> allowed, string at)
    {
        foreach (var p in e.EnumerateObject())
            if (!allowed.Contains(p.Name)) throw new DataTemplateException($"{at}: unknown key \"{p.Name}\"");
    }

    private static string? Str(JsonElement e, string key, string at)
    {
        if (!e.TryGetProperty(key, out var v)) return null;
        if (v.ValueKind != JsonValueKind.String) throw new DataTemplateException($"{at}.{key}: expected text");
        return v.GetString();
    }

    private static float[] Floats(JsonElement e, int count, string at)
    {
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != count) throw new DataTemplateException($"{at}: expected {count} numbers");
        var f = new float[count];
        int i = 0;
        foreach (var x in e.EnumerateArray())
        {
            if (x.ValueKind != JsonValueKind.Number || !x.TryGetSingle(out f[i]) || !float.IsFinite(f[i])) throw new DataTemplateException($"{at}[{i}]: expected a finite number");
            i++;
        }
        return f;
    }

    private static Vector3 Vec3(JsonElement e, string at) { var f = Floats(e, 3, at); return new Vector3(f[0], f[1], f[2]); }
}

/// <summary>One object of a data template, as plain data.</summary>
public sealed class TemplateNode
{
    public string Name { get; set; } = "New Object";
    public string Tag { get; set; } = "Untagged";
    public int Layer { get; set; }
    public bool Active { get; set; } = true;
    public Vector3 Position { get; set; }
    public Quaternion Rotation { get; set; } = Quaternion.Identity;
    public Vector3 Scale { get; set; } = Vector3.One;
    public List<TemplateComponent> Components { get; } = [];
    public List<TemplateNode> Children { get; } = [];
}

/// <summary>One component of a template node: its type, whether it is enabled, its field values.</summary>
public sealed class TemplateComponent(Type type)
{
    public Type Type { get; } = type;
    public bool Enabled { get; set; } = true;
    public List<TemplateField> Fields { get; } = [];
}

/// <summary>A field value: <see cref="Value"/> for plain values, <see cref="Json"/> for values read afresh per build.</summary>
public sealed record TemplateField(ComponentMember Member, object? Value, string? Json);

/// <summary>A public field or settable property of a component type.</summary>
public sealed class ComponentMember
{
    private readonly FieldInfo? _field;
    private readonly PropertyInfo? _property;
    public string Name { get; }
    public Type Type { get; }
    internal ComponentMember(FieldInfo f) { _field = f; Name = f.Name; Type = f.FieldType; }
    internal ComponentMember(PropertyInfo p) { _property = p; Name = p.Name; Type = p.PropertyType; }
    public object? Get(object target) => _field is not null ? _field.GetValue(target) : _property!.GetValue(target);
    public void Set(object target, object? value)
    {
        if (_field is not null) _field.SetValue(target, value); else _property!.SetValue(target, value);
    }
}

/// <summary>Finds component types by name and lists what data may set on them.</summary>
public static class ComponentTypes
{
    private static readonly ConcurrentDictionary<string, Type?> ByName = new(StringComparer.Ordinal);
    private static readonly ConcurrentDictionary<Type, IReadOnlyDictionary<string, ComponentMember>> MemberCache = new();
    private static readonly Type[] Bases = [typeof(EngineObject), typeof(Component), typeof(Behaviour)];

    /// <summary>A concrete component type (not the transform) by full name, or by short name when that is unique.</summary>
    public static Type? Find(string name)
    {
        if (ByName.TryGetValue(name, out var t)) return t;
        t = Lookup(name);
        if (t is not null) ByName[name] = t;   // a miss is not kept: the assembly may load later
        return t;
    }

    private static Type? Lookup(string name)
    {
        var all = AppDomain.CurrentDomain.GetAssemblies()
            .Where(a => a == typeof(Component).Assembly || a.GetReferencedAssemblies().Any(r => r.Name == typeof(Component).Assembly.GetName().Name))
            .SelectMany(SafeTypes)
            .Where(t => typeof(Component).IsAssignableFrom(t) && !typeof(Transform).IsAssignableFrom(t) && !t.IsAbstract && !t.ContainsGenericParameters)
            .ToList();
        var exact = all.Where(t => t.FullName == name).ToList();
        if (exact.Count == 1) return exact[0];
        if (exact.Count > 1) return null;
        var shortMatches = all.Where(t => t.Name == name).ToList();
        return shortMatches.Count == 1 ? shortMatches[0] : null;
    }

    private static IEnumerable<Type> SafeTypes(Assembly a)
    {
        try { return a.GetTypes(); }
        catch (ReflectionTypeLoadException e) { return e.Types.Where(t => t is not null)!; }
    }

    /// <summary>Public instance fields (not read-only) and public read-write properties declared below the engine's base classes.</summary>
    public static IReadOnlyDictionary<string, ComponentMember> Members(Type type) => MemberCache.GetOrAdd(type, t =>
    {
        var d = new Dictionary<string, ComponentMember>(StringComparer.Ordinal);
        for (var ty = t; ty is not null && Array.IndexOf(Bases, ty) < 0; ty = ty.BaseType)
        {
            foreach (var f in ty.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly))
                if (!f.IsInitOnly && !typeof(Delegate).IsAssignableFrom(f.FieldType)) d.TryAdd(f.Name, new ComponentMember(f));
            foreach (var p in ty.GetProperties(BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly))
                if (p.CanRead && p.CanWrite && p.GetSetMethod() is not null && p.GetGetMethod() is not null && p.GetIndexParameters().Length == 0
                    && !typeof(Delegate).IsAssignableFrom(p.PropertyType))
                    d.TryAdd(p.Name, new ComponentMember(p));
        }
        return d;
    });
}

/// <summary>A data template that cannot be read; the message says where and why.</summary>
public sealed class DataTemplateException : Exception
{
    public DataTemplateException(string message, Exception? inner = null) : base(message, inner) { }
}

/// <summary>Vectors and quaternions as JSON arrays of numbers.</summary>
internal sealed class VectorConverter<T>(int count) : JsonConverter<T> where T : struct
{
    public override T Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType != JsonTokenType.StartArray) throw new JsonException($"expected an array of {count} numbers");
        Span<float> f = stackalloc float[4];
        int i = 0;
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
        {
            if (reader.TokenType != JsonTokenType.Number || i >= count) throw new JsonException($"expected an array of {count} numbers");
            f[i++] = reader.GetSingle();
        }
        if (i != count) throw new JsonException($"expected an array of {count} numbers");
        object v = typeof(T) == typeof(Vector2) ? new Vector2(f[0], f[1])
            : typeof(T) == typeof(Vector3) ? new Vector3(f[0], f[1], f[2])
            : typeof(T) == typeof(Vector4) ? new Vector4(f[0], f[1], f[2], f[3])
            : new Quaternion(f[0], f[1], f[2], f[3]);
        return (T)v;
    }

    public override void Write(Utf8JsonWriter writer, T value, JsonSerializerOptions options)
    {
        writer.WriteStartArray();
        switch (value)
        {
            case Vector2 v: writer.WriteNumberValue(v.X); writer.WriteNumberValue(v.Y); break;
            case Vector3 v: writer.WriteNumberValue(v.X); writer.WriteNumberValue(v.Y); writer.WriteNumberValue(v.Z); break;
            case Vector4 v: writer.WriteNumberValue(v.X); writer.WriteNumberValue(v.Y); writer.WriteNumberValue(v.Z); writer.WriteNumberValue(v.W); break;
            case Quaternion q: writer.WriteNumberValue(q.X); writer.WriteNumberValue(q.Y); writer.WriteNumberValue(q.Z); writer.WriteNumberValue(q.W); break;
        }
        writer.WriteEndArray();
    }
}
