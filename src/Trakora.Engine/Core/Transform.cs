/*
 * Places scene objects in a tree and computes their world matrix and rotation on demand. Local
 * values and the parent link are the stored truth; _world and _worldRotation are caches. A change
 * calls MarkDirty, which flags the whole subtree, and the next world read goes through Refresh,
 * which pulls fresh values from the parents upwards. World setters convert their value to local
 * space and store that. SetParent also keeps SceneManager's root lists and the object's active
 * state in step with the tree.
 */
using System.Collections;
using System.Numerics;

namespace Trakora.Engine;

/// <summary>Position, rotation and scale of a scene object, with ordered children.</summary>
public class Transform : Component, IEnumerable<Transform>
{
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Transform? _parent;
    internal readonly List<Transform> ChildList = new();
    private Matrix4x4 _world = Matrix4x4.Identity;
    private Quaternion _worldRotation = Quaternion.Identity;
    private bool _dirty = true;
    /// <summary>Bumped on every change of this transform or an ancestor (renderers cache by it).</summary>
    public int Version { get; private set; }

    public Transform? Parent
    {
        get => _parent;
        set => SetParent(value, true);
    }
    public Transform Root { get { var t = this; while (t._parent is not null) t = t._parent; return t; } }
    public int ChildCount => ChildList.Count;
    public Transform GetChild(int index) => ChildList[index];
    public IReadOnlyList<Transform> Children => ChildList;
    /// <summary>
    /// Walks a copy, so a foreach over the transform may reparent or remove children; Children
    /// exposes the live list instead.
    /// </summary>
    public IEnumerator<Transform> GetEnumerator() => ChildList.ToList().GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    // ---- local ----
    public Vector3 LocalPosition { get => _localPosition; set { _localPosition = value; MarkDirty(); } }
    public Quaternion LocalRotation { get => _localRotation; set { _localRotation = Quaternion.Normalize(value); MarkDirty(); } }
    public Vector3 LocalScale { get => _localScale; set { _localScale = value; MarkDirty(); } }
    /// <summary>
    /// Angles pass through a quaternion, so what is read may differ from what was set: a pitch of
    /// -30 comes back as about 330.
    /// </summary>
    public Vector3 LocalEulerAngles { get => Space3.ToEuler(_localRotation); set => LocalRotation = Space3.Euler(value); }

    // ---- world ----
    public Matrix4x4 LocalToWorldMatrix { get { Refresh(); return _world; } }
    /// <summary>
    /// A matrix with no inverse, such as one with a zero scale on an axis, gives the identity.
    /// </summary>
    public Matrix4x4 WorldToLocalMatrix => Matrix4x4.Invert(LocalToWorldMatrix, out var inv) ? inv : Matrix4x4.Identity;

    public Vector3 Position
    {
        get { Refresh(); return _world.Translation; }
        set
        {
            if (_parent is null) LocalPosition = value;
            else LocalPosition = Vector3.Transform(value, _parent.WorldToLocalMatrix);
        }
    }
    public Quaternion Rotation
    {
        get { Refresh(); return _worldRotation; }
        set
        {
            // World rotation is parent * local, so the parent's inverse goes on the left. With the
            // parent at yaw 90, setting a world yaw of 120 stores a local yaw of 30.
            if (_parent is null) LocalRotation = value;
            else LocalRotation = Quaternion.Inverse(_parent.Rotation) * value;
        }
    }
    public Vector3 EulerAngles { get => Space3.ToEuler(Rotation); set => Rotation = Space3.Euler(value); }
    /// <summary>
    /// Multiplies the local scales axis by axis up the chain and ignores rotation, so it is only an
    /// approximation when a rotated child sits under a non-uniformly scaled parent.
    /// </summary>
    public Vector3 LossyScale
    {
        get { var s = _localScale; for (var p = _parent; p is not null; p = p._parent) s *= p._localScale; return s; }
    }
    public Vector3 Forward { get => Space3.Forward(Rotation); set => Rotation = Space3.LookRotation(value, Vector3.UnitY); }
    public Vector3 Right => Space3.Right(Rotation);
    public Vector3 Up => Space3.Up(Rotation);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation) { Position = position; Rotation = rotation; }
    /// <summary>
    /// Writes both fields directly so that the subtree is marked, and Version raised, once instead
    /// of twice.
    /// </summary>
    public void SetLocalPositionAndRotation(Vector3 position, Quaternion rotation) { _localPosition = position; _localRotation = Quaternion.Normalize(rotation); MarkDirty(); }

    public Vector3 TransformPoint(Vector3 p) => Vector3.Transform(p, LocalToWorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 p) => Vector3.Transform(p, WorldToLocalMatrix);
    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, Rotation);
    public Vector3 InverseTransformDirection(Vector3 d) => Vector3.Transform(d, Quaternion.Inverse(Rotation));
    public Vector3 TransformVector(Vector3 v) => Vector3.TransformNormal(v, LocalToWorldMatrix);
    public Vector3 InverseTransformVector(Vector3 v) => Vector3.TransformNormal(v, WorldToLocalMatrix);

    /// <summary>
    /// A local delta is turned by the world rotation but not scaled. At yaw 90, a delta of (0, 0,
    /// 2) moves the object 2 units along world +X.
    /// </summary>
    public void Translate(Vector3 delta, bool worldSpace = false)
        => Position += worldSpace ? delta : TransformDirection(delta);
    public void Rotate(Vector3 eulerDegrees, bool worldSpace = false)
    {
        var q = Space3.Euler(eulerDegrees);
        // The order picks the axes: q on the left turns about the world axes, q on the right about
        // the transform's own.
        if (worldSpace) Rotation = q * Rotation;
        else LocalRotation = _localRotation * q;
    }
    public void Rotate(Vector3 axis, float degrees, bool worldSpace = false)
    {
        var q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * Space3.Deg2Rad);
        if (worldSpace) Rotation = q * Rotation; else LocalRotation = _localRotation * q;
    }
    public void LookAt(Vector3 target, Vector3? up = null)
    {
        var d = target - Position;
        // A target within about 1e-6 units gives no usable direction, so the rotation stays as it
        // is.
        if (d.LengthSquared() > 1e-12f) Rotation = Space3.LookRotation(d, up ?? Vector3.UnitY);
    }
    public void LookAt(Transform target) => LookAt(target.Position);

    // ---- hierarchy ----
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (ReferenceEquals(parent, _parent)) return;
        // A cycle would make the loops that climb _parent, such as Root and IsChildOf, run
        // forever.
        if (parent is not null && (ReferenceEquals(parent, this) || parent.IsChildOf(this)))
            throw new InvalidOperationException("A transform cannot be parented to itself or to one of its children.");
        var so = SceneObject;
        bool wasActive = so.ActiveInHierarchy;
        Vector3 wp = default; Quaternion wr = default; Vector3 ws = default;
        // The world pose and active state must be read before the links change, because both
        // depend on the old ancestors.
        if (worldPositionStays) { wp = Position; wr = Rotation; ws = LossyScale; }
        _parent?.ChildList.Remove(this);
        var oldParent = _parent;
        _parent = parent;
        parent?.ChildList.Add(this);
        SceneManager.OnReparented(so, oldParent, parent);
        if (worldPositionStays)
        {
            var ps = parent?.LossyScale ?? Vector3.One;
            // Dividing by the new parent's scale keeps the overall scale: a world scale of 2 under
            // a parent of 4 becomes 0.5 locally. An axis where the parent is 0 keeps the world
            // value, avoiding a division by zero.
            _localScale = new Vector3(ps.X == 0 ? ws.X : ws.X / ps.X, ps.Y == 0 ? ws.Y : ws.Y / ps.Y, ps.Z == 0 ? ws.Z : ws.Z / ps.Z);
            MarkDirty();
            Rotation = wr;
            Position = wp;
        }
        else MarkDirty();
        bool isActive = so.ActiveInHierarchy;
        // Moving between active and inactive ancestors can switch the object on or off without its
        // own flag changing, so the runtime is told here.
        if (wasActive != isActive) Runtime.OnActiveChanged(so, isActive);
        OnParentChanged();
    }

    /// <summary>Called after the parent changed (rectangle transforms recompute their layout).</summary>
    protected virtual void OnParentChanged() { }

    public bool IsChildOf(Transform other)
    {
        // The climb starts at this transform, so a transform counts as a child of itself.
        for (var t = this; t is not null; t = t._parent) if (ReferenceEquals(t, other)) return true;
        return false;
    }

    public int GetSiblingIndex() => _parent?.ChildList.IndexOf(this) ?? SceneManager.RootIndex(SceneObject);
    public void SetSiblingIndex(int index)
    {
        if (_parent is null) { SceneManager.SetRootIndex(SceneObject, index); return; }
        var l = _parent.ChildList;
        l.Remove(this);
        l.Insert(Math.Clamp(index, 0, l.Count), this);
        OnSiblingOrderChanged();
    }
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);
    protected virtual void OnSiblingOrderChanged() { }

    /// <summary>
    /// Uses a copy because SetParent removes each child from ChildList.
    /// </summary>
    public void DetachChildren() { foreach (var c in ChildList.ToArray()) c.SetParent(null, true); }

    /// <summary>A direct child by name, or a path of names "a/b/c".</summary>
    public Transform? Find(string path)
    {
        var t = this;
        foreach (var part in path.Split('/'))
        {
            if (part.Length == 0) continue;
            Transform? next = null;
            // Takes the first child with the name and does not go back. If two children are called
            // "a" and only the second has a "b", the path "a/b" returns null.
            foreach (var c in t.ChildList) if (c.SceneObject.Name == part) { next = c; break; }
            if (next is null) return null;
            t = next;
        }
        return t;
    }

    // ---- cache ----
    internal void MarkDirty()
    {
        // Version rises even when the cache is already dirty, so renderers that compare versions
        // notice each change, whether or not the matrix was read in between.
        Version++;
        if (_dirty) { foreach (var c in ChildList) c.MarkDirtyDeep(); return; }
        _dirty = true;
        foreach (var c in ChildList) c.MarkDirtyDeep();
    }
    private void MarkDirtyDeep()
    {
        Version++;
        _dirty = true;
        foreach (var c in ChildList) c.MarkDirtyDeep();
        // Runs after the descendants were marked, so hooks fire from the leaves upwards. MarkDirty
        // itself does not call it for the transform that was changed, only for those below.
        OnWorldChanged();
    }
    /// <summary>Called when an ancestor moved (hooks for subclasses).</summary>
    protected virtual void OnWorldChanged() { }

    private void Refresh()
    {
        if (!_dirty) return;
        // Vectors are multiplied from the left, so scale applies first, then rotation, translation
        // and the parent's matrix. A local position of (1, 0, 0) under an unrotated parent at (10,
        // 0, 0) with scale 2 ends up at (12, 0, 0).
        var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
        if (_parent is null) { _world = local; _worldRotation = _localRotation; }
        else { _world = local * _parent.LocalToWorldMatrix; _worldRotation = Quaternion.Normalize(_parent.Rotation * _localRotation); }
        _dirty = false;
    }
}
