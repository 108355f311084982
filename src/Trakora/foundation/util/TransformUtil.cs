using System.Numerics;
using Trakora.Engine;

/// <summary>Finding, making and re-parenting children in the scene hierarchy.</summary>
public static class TransformUtil
{
    /// <summary>Destroys every child of <paramref name="parent"/> at once (not at the end of the frame).</summary>
    public static void RemoveAllChildren(Transform parent)
    {
        while (parent.ChildCount > 0)
        {
            var child = parent.GetChild(0);
            EngineObject.DestroyImmediate(child.SceneObject);
            // A child that is still listed after its destruction would loop for ever: take it out by hand.
            if (parent.ChildCount > 0 && ReferenceEquals(parent.GetChild(0), child)) child.SetParent(null, false);
        }
    }

    /// <summary>The first transform named <paramref name="childName"/>, depth first, the transform itself first.</summary>
    public static Transform? FindTransformRecursive(Transform transform, string childName)
    {
        if (transform.SceneObject.Name == childName) return transform;
        for (int i = 0; i < transform.ChildCount; i++)
        {
            var found = FindTransformRecursive(transform.GetChild(i), childName);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>Appends every transform of the subtree named <paramref name="childName"/>, depth first.</summary>
    public static void FindTransformsRecursive(Transform transform, string childName, List<Transform> children)
    {
        if (transform.SceneObject.Name == childName) children.Add(transform);
        for (int i = 0; i < transform.ChildCount; i++)
            FindTransformsRecursive(transform.GetChild(i), childName, children);
    }

    /// <summary>The direct child named <paramref name="childName"/>, or a new empty one at the parent's origin.</summary>
    public static Transform CreateChild(Transform parent, string childName)
    {
        for (int i = 0; i < parent.ChildCount; i++)
        {
            var child = parent.GetChild(i);
            if (child.SceneObject.Name == childName) return child;
        }
        var made = new SceneObject(childName).Transform;
        made.SetParent(parent, true);
        ResetLocalTransform(made);
        return made;
    }

    /// <summary>Makes <paramref name="child"/> a child of <paramref name="parent"/>, keeping its world placement unless reset.</summary>
    public static void MakeChild(Transform parent, SceneObject? child, bool resetLocalTransform)
    {
        if (child is null) return;
        MakeChild(parent, child.Transform, resetLocalTransform);
    }

    public static void MakeChild(Transform parent, Transform? child, bool resetLocalTransform)
    {
        if (child is null) return;
        child.SetParent(parent, true);
        if (resetLocalTransform) ResetLocalTransform(child);
    }

    public static void ResetLocalTransform(Transform? transform)
    {
        if (transform is null) return;
        transform.LocalPosition = Vector3.Zero;
        transform.LocalRotation = Quaternion.Identity;
        transform.LocalScale = Vector3.One;
    }

    /// <summary>Takes the transform out of its parent and destroys its object at the end of the frame.</summary>
    public static void UnparentAndDestroy(Transform? transform)
    {
        if (transform is null) return;
        transform.SetParent(null, true);
        EngineObject.Destroy(transform.SceneObject);
    }
}

public static class TransformExtension
{
    /// <summary>Local position and Euler angles to zero; the local scale to one only when asked.</summary>
    public static void Reset(this Transform trans, bool resetScale)
    {
        trans.LocalPosition = Vector3.Zero;
        trans.LocalEulerAngles = Vector3.Zero;
        if (resetScale) trans.LocalScale = Vector3.One;
    }

    /// <summary>The direct children, in order.</summary>
    public static List<Transform> GetChilds(this Transform root)
    {
        var list = new List<Transform>(root.ChildCount);
        for (int i = 0; i < root.ChildCount; i++) list.Add(root.GetChild(i));
        return list;
    }

    /// <summary>Every descendant, each child followed by its own descendants; null for a transform without children.</summary>
    public static List<Transform>? GetChildsRecursive(this Transform root)
    {
        if (root.ChildCount == 0) return null;
        var list = new List<Transform>();
        AddDescendants(root, list);
        return list;
    }

    private static void AddDescendants(Transform t, List<Transform> list)
    {
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            list.Add(child);
            AddDescendants(child, list);
        }
    }
}

public static class SceneObjectExtension
{
    /// <summary>
    /// A descendant named <paramref name="name"/>: the children are searched from the last to the first, each child's
    /// subtree before the child itself, so the last branch and within it the deepest match wins. The object itself is
    /// never tested.
    /// </summary>
    public static SceneObject? FindChild(this SceneObject? obj, string? name)
    {
        if (obj is null || !obj || string.IsNullOrEmpty(name)) return null;
        var t = obj.Transform;
        for (int i = t.ChildCount - 1; i >= 0; i--)
        {
            var child = t.GetChild(i).SceneObject;
            var deeper = child.FindChild(name);
            if (deeper is not null) return deeper;
            if (child.Name == name) return child;
        }
        return null;
    }

    /// <summary>The object's component of this class, added when it has none.</summary>
    public static T AddComponentOnce<T>(this SceneObject obj) where T : Component, new()
        => obj.GetComponent<T>() ?? obj.AddComponent<T>();
}
