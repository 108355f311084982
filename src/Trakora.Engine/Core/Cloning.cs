/*
 * Builds a new instance of a scene object inside a Runtime batch. A template with a factory is
 * rebuilt by calling it; otherwise CloneTree creates the objects and components first, and
 * CopyFields fills them in a second pass. Both passes share a map from each source object to its
 * copy, which Remap uses to turn references inside the tree into references to the copies. PathOf
 * and Resolve carry a component's place in one tree over to another.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;

namespace Trakora.Engine;

/// <summary>Instantiation: a factory template is built afresh; any other object tree is copied field by field.</summary>
internal static class Cloning
{
    public static SceneObject Instantiate(SceneObject template, Transform? parent, Vector3? position, Quaternion? rotation, bool worldPositionStays = false)
    {
        ArgumentNullException.ThrowIfNull(template);
        if (template.Destroyed) throw new ArgumentException("The object to instantiate has been destroyed.");
        Runtime.BeginBatch();
        SceneObject result;
        try
        {
            if (template.TemplateFactory is not null)
            {
                result = template.TemplateFactory();
            }
            else
            {
                // Compares by reference because EngineObject's own equality treats any two
                // destroyed objects as equal.
                var map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
                var pairs = new List<(Component, Component)>();
                result = CloneTree(template, map, pairs);
                // Runs only after the whole tree exists, so a field that points to a later sibling
                // or a child already finds its copy in the map.
                foreach (var (s, d) in pairs) CopyFields(s, d, map);
            }
            // An explicit position wins: SetParent then gets false even if the caller passed true,
            // since Position is overwritten on the next step anyway.
            if (parent is not null) result.Transform.SetParent(parent, worldPositionStays && position is null);
            if (position is not null) result.Transform.Position = position.Value;
            if (rotation is not null) result.Transform.Rotation = rotation.Value;
        }
        finally { Runtime.EndBatch(); }
        return result;
    }

    private static SceneObject CloneTree(SceneObject src, Dictionary<EngineObject, EngineObject> map, List<(Component, Component)> pairs)
    {
        var dst = SceneObject.CreateWithTransform(src.Name, src.Transform.GetType());
        dst.Tag = src.Tag;
        dst.Layer = src.Layer;
        // Set before components are added, so they join an object that is already inactive.
        if (!src.ActiveSelf) dst.SetActive(false);
        map[src] = dst;
        map[src.Transform] = dst.Transform;
        dst.Transform.SetLocalPositionAndRotation(src.Transform.LocalPosition, src.Transform.LocalRotation);
        dst.Transform.LocalScale = src.Transform.LocalScale;
        // FieldsOf stops at Transform, so only a derived transform has fields of its own left to
        // copy.
        if (src.Transform.GetType() != typeof(Transform)) pairs.Add((src.Transform, dst.Transform));
        foreach (var c in src.ComponentList)
        {
            if (c is Transform || c.Destroyed) continue;
            var copy = dst.AddComponent(c.GetType());
            map[c] = copy;
            pairs.Add((c, copy));
        }
        foreach (var child in src.Transform.ChildList)
        {
            var cc = CloneTree(child.SceneObject, map, pairs);
            // The local pose is saved before parenting and written back after it, so the child
            // ends with the template's local values under its new parent.
            var lp = cc.Transform.LocalPosition; var lr = cc.Transform.LocalRotation; var ls = cc.Transform.LocalScale;
            cc.Transform.SetParent(dst.Transform, false);
            cc.Transform.SetLocalPositionAndRotation(lp, lr);
            cc.Transform.LocalScale = ls;
        }
        return dst;
    }

    private static readonly Dictionary<Type, FieldInfo[]> FieldCache = new();

    private static FieldInfo[] FieldsOf(Type t)
    {
        if (FieldCache.TryGetValue(t, out var f)) return f;
        var list = new List<FieldInfo>();
        // Walks up type by type because reflection does not return a base class's private fields
        // from the derived type. Stopping at the engine bases keeps owner, ids and lifetime flags
        // out of the copy.
        for (var ty = t; ty is not null && ty != typeof(Component) && ty != typeof(Behaviour) && ty != typeof(Transform) && ty != typeof(EngineObject); ty = ty.BaseType)
            foreach (var fi in ty.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                // Skipping delegates, including the fields behind events, keeps the template's
                // subscribers from being called by the copy.
                if (typeof(Delegate).IsAssignableFrom(fi.FieldType)) continue;
                if (fi.IsInitOnly && fi.FieldType.IsValueType) { list.Add(fi); continue; }
                list.Add(fi);
            }
        f = list.ToArray();
        FieldCache[t] = f;
        return f;
    }

    private static void CopyFields(Component src, Component dst, Dictionary<EngineObject, EngineObject> map)
    {
        foreach (var fi in FieldsOf(src.GetType()))
            fi.SetValue(dst, Remap(fi.GetValue(src), map));
        // The enabled flag lives in Behaviour, which FieldsOf leaves out, so it goes through the
        // property here.
        if (src is Behaviour sb && dst is Behaviour db && !sb.Enabled) db.Enabled = false;
    }

    private static object? Remap(object? v, Dictionary<EngineObject, EngineObject> map)
    {
        switch (v)
        {
            case null: return null;
            // A reference into the cloned tree becomes its copy; one to an object outside it, such
            // as a shared target, stays as it is.
            case EngineObject eo: return map.TryGetValue(eo, out var m) ? m : eo;
            case string: return v;
            case Array arr:
            {
                var et = arr.GetType().GetElementType()!;
                var copy = Array.CreateInstance(et, arr.Length);
                for (int i = 0; i < arr.Length; i++) copy.SetValue(Remap(arr.GetValue(i), map), i);
                return copy;
            }
            case IList list when v.GetType().IsGenericType && v.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                var copy = (IList)Activator.CreateInstance(v.GetType())!;
                foreach (var item in list) copy.Add(Remap(item, map));
                return copy;
            }
            // Other class instances, a Dictionary for example, end up shared by the source and the
            // copy.
            default: return v;
        }
    }

    /// <summary>Index path of a component inside its root: child indices then component index.</summary>
    public static (int[] Path, int Index) PathOf(Component c)
    {
        var path = new List<int>();
        for (var t = c.Transform; t.Parent is not null; t = t.Parent) path.Insert(0, t.GetSiblingIndex());
        return (path.ToArray(), c.SceneObject.ComponentList.IndexOf(c));
    }
    /// <summary>
    /// Follows the child indices from the top, then picks the component: path [0, 1] with index 2
    /// gives the third component on the second child of the root's first child.
    /// </summary>
    public static Component Resolve(SceneObject root, (int[] Path, int Index) p)
    {
        var t = root.Transform;
        foreach (var i in p.Path) t = t.GetChild(i);
        return t.SceneObject.ComponentList[p.Index];
    }
}
