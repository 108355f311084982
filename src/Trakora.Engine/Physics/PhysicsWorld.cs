/*
 * Keeps a Jitter2 world in step with the engine's colliders and rigidbodies, and answers ray,
 * sweep and overlap queries over it. Components that register wait in pending sets until Flush
 * builds their Jitter bodies and shapes, bodies before colliders, because a collider needs its
 * owner's record to attach to. A fixed step tidies parked and growing statics, flushes, pulls
 * moved transforms into the bodies, runs the solver, writes poses back, and only then calls
 * collision and trigger callbacks. ShapeOwner links the solver's shapes to colliders, and the
 * layer filter, the queries and the trigger tests depend on it. The static Physics class forwards
 * to the single PhysicsWorld.Current.
 */
using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Trakora.Engine;

/// <summary>
/// The physics world over Jitter2, stepped by the engine loop at each fixed step. Bodies follow their
/// transforms when something else moved them; dynamic bodies write their pose back after each step.
/// Triggers are query volumes outside the solver: each step they are tested against the colliders nearby.
/// </summary>
public sealed class PhysicsWorld : IFrameSystem
{
    private static PhysicsWorld? _current;
    /// <summary>The world of this process (made and added to the engine loop on first use).</summary>
    public static PhysicsWorld Current
    {
        get
        {
            // The field is set before the world is handed to the loop, so code that runs inside
            // AddSystem and reads Current gets this instance instead of making another.
            if (_current is null) { _current = new PhysicsWorld(); EngineLoop.AddSystem(_current); }
            return _current;
        }
    }

    public int Order => 0;
    private World _world = NewWorld();
    /// <summary>
    /// An entry can outlive one pass of Flush: a collider whose rigidbody has no record yet stays
    /// here until that body exists.
    /// </summary>
    private readonly HashSet<Collider> _pendingColliders = new();
    private readonly HashSet<Rigidbody> _pendingBodies = new();
    /// <summary>
    /// Holds kinematic rigidbodies too; whether a body is kinematic is asked of its owner, not of
    /// this map.
    /// </summary>
    private readonly Dictionary<Rigidbody, BodyRecord> _dynamic = new();
    /// <summary>
    /// Colliders with a static body of their own. Switching one off moves the same record to
    /// _parked, and switching it on moves it back.
    /// </summary>
    private readonly Dictionary<Collider, BodyRecord> _static = new();
    private readonly Dictionary<Collider, TriggerRecord> _triggers = new();
    /// <summary>
    /// Keyed by reference. Queries skip a shape that is missing here, so an entry must exist for as
    /// long as its shape should be found.
    /// </summary>
    internal readonly Dictionary<RigidBodyShape, Collider> ShapeOwner = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// The reverse of ShapeOwner. Own, DetachShapes and ForgetShapes change both together, and a
    /// change to one alone would leave shapes that cannot be removed or found.
    /// </summary>
    private readonly Dictionary<Collider, List<RigidBodyShape>> _shapesOf = new(ReferenceEqualityComparer.Instance);
    // Static colliders switched off recently: kept in the world (every query skips them) and removed a few at a
    // time, so switching a whole chunk off or back on costs almost nothing in the frame it happens.
    private readonly Dictionary<Collider, BodyRecord> _parked = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// May hold stale entries: a collider switched back on is not taken out, and RemoveParked
    /// passes over it because _parked no longer has its record.
    /// </summary>
    private readonly Queue<Collider> _parkQueue = new();
    /// <summary>Triangle shapes removed from the world per physics step while switched-off statics wait.</summary>
    public int ParkedRemovalBudget { get; set; } = 4000;
    /// <summary>
    /// The record that carries a collider: the shared one of its rigidbody, or its own static one.
    /// Triggers have no entry.
    /// </summary>
    private readonly Dictionary<Collider, BodyRecord> _colliderBody = new();
    /// <summary>
    /// Filled by contact callbacks while the solver runs and emptied after the step. Rel is the
    /// velocity of B as seen from A.
    /// </summary>
    private readonly List<(Collider A, Collider B, Vector3 Rel, Vector3 Point, Vector3 Normal)> _collisionQueue = new();
    /// <summary>
    /// Held while contact callbacks consult the touching pairs or queue a collision, and while the
    /// queue is drained.
    /// </summary>
    private readonly object _queueGate = new();
    /// <summary>
    /// One row per layer and one bit per other layer; a set bit means the two collide. The rows are
    /// kept symmetric.
    /// </summary>
    private readonly uint[] _matrix = Enumerable.Repeat(uint.MaxValue, 32).ToArray();
    public Vector3 Gravity { get => ToV(_world.Gravity); set => _world.Gravity = ToJ(value); }
    /// <summary>Steps taken (diagnostics).</summary>
    public long Steps { get; private set; }

    private static World NewWorld()
    {
        var w = new World();
        w.SolveMode = SolveMode.Deterministic;
        w.Gravity = new JVector(0, -9.81f, 0);
        return w;
    }

    /// <summary>
    /// Starts over with an empty world: gravity returns to its default, ignored layer pairs are
    /// forgotten and the step count restarts. The two budgets keep their values.
    /// </summary>
    void IFrameSystem.Reset()
    {
        _world.Dispose();
        _world = NewWorld();
        // The filter is set on the Jitter world, so each new world needs it again; without it
        // layers and switched-off colliders would no longer be filtered out of contacts.
        _world.BroadPhaseFilter = new LayerFilter(this);
        _pendingBodies.Clear(); _pendingColliders.Clear(); _dynamic.Clear(); _static.Clear(); _triggers.Clear();
        ShapeOwner.Clear(); _shapesOf.Clear(); _touchingBefore.Clear(); _begunNow.Clear(); _growing.Clear(); _parked.Clear(); _parkQueue.Clear(); _colliderBody.Clear(); _collisionQueue.Clear();
        for (int i = 0; i < 32; i++) _matrix[i] = uint.MaxValue;
        Steps = 0;
    }

    private PhysicsWorld() { _world.BroadPhaseFilter = new LayerFilter(this); }

    // ---- layers ----
    public void IgnoreLayerCollision(int a, int b, bool ignore = true)
    {
        // Both rows change so that the answer is the same whichever way round a pair is asked.
        // Ignoring 3 and 5 clears bit 5 of row 3 and bit 3 of row 5. Layers must be 0 to 31, since
        // they index the array.
        if (ignore) { _matrix[a] &= ~(1u << b); _matrix[b] &= ~(1u << a); }
        else { _matrix[a] |= 1u << b; _matrix[b] |= 1u << a; }
    }
    public bool GetIgnoreLayerCollision(int a, int b) => (_matrix[a] & (1u << b)) == 0;
    internal bool LayersCollide(int a, int b) => (_matrix[a] & (1u << b)) != 0;

    private sealed class LayerFilter : IBroadPhaseFilter
    {
        private readonly PhysicsWorld _w;
        public LayerFilter(PhysicsWorld w) { _w = w; }
        public bool Filter(IDynamicTreeProxy a, IDynamicTreeProxy b)
        {
            // A proxy that is no shape, or a shape without a known owner, has no layer to judge by
            // and is let through.
            if (a is not RigidBodyShape sa || b is not RigidBodyShape sb) return true;
            if (!_w.ShapeOwner.TryGetValue(sa, out var ca) || !_w.ShapeOwner.TryGetValue(sb, out var cb)) return true;
            // This makes a parked static inert: its shapes are still in the broad phase, but pairs
            // with them are dropped here.
            if (!ca.EnabledCalled || !cb.EnabledCalled) return false;
            return _w.LayersCollide(ca.SceneObject.Layer, cb.SceneObject.Layer);
        }
    }

    // ---- registration (applied at the next step or query) ----
    internal void Register(Collider c)
    {
        // Taking the old body back means that a collider switched off and on again builds no
        // shapes.
        if (_parked.Remove(c, out var rec))
        {
            // Back on before its removal came round: it is still in the world.
            _static[c] = rec;
            _colliderBody[c] = rec;
            // A rigidbody may have been switched on above the collider while it was parked. The
            // record went back into _static first, so that Rebuild finds it there and takes the
            // static body out of the world before the collider joins the rigidbody.
            if (c.GetComponentInParent<Rigidbody>() is { } rb && rb.EnabledCalled) { Rebuild(c); return; }
            // Parked records are not updated by the steps, so a transform that moved meanwhile is
            // caught up with here.
            rec.PullExternalMove();
            return;
        }
        _pendingColliders.Add(c);
    }
    internal void Unregister(Collider c)
    {
        _pendingColliders.Remove(c);
        // Only a living collider with a static body is parked. Destroyed ones, triggers and
        // colliders carried by a rigidbody go through RemoveCollider at once.
        if (!c.Destroyed && _static.TryGetValue(c, out var rec) && !_triggers.ContainsKey(c))
        {
            _static.Remove(c);
            _colliderBody.Remove(c);
            // Taken out of the volumes quietly: the next trigger pass no longer knows it was
            // inside, so no OnTriggerExit is sent for it.
            foreach (var tr in _triggers.Values) tr.Inside.Remove(c);
            _parked[c] = rec;
            _parkQueue.Enqueue(c);
            return;
        }
        RemoveCollider(c);
    }
    /// <summary>
    /// Removal happens now and building waits for Flush, so several changes before the next step or
    /// query cost one build.
    /// </summary>
    internal void Rebuild(Collider c) { RemoveCollider(c); _pendingColliders.Add(c); }

    /// <summary>Removes switched-off statics from the world, within the step's budget.</summary>
    private void RemoveParked()
    {
        int budget = ParkedRemovalBudget;
        while (_parkQueue.Count > 0 && budget > 0)
        {
            var c = _parkQueue.Dequeue();
            if (!_parked.Remove(c, out var rec)) continue; // switched back on meanwhile
            // The budget is checked before each body, so the last one may overshoot it. With 4000
            // and bodies of 3900 and 500 shapes, both go and the budget ends at -400. A body
            // without shapes still costs one, so a long queue of them is spread out as well.
            budget -= Math.Max(1, rec.Body.Shapes.Count);
            ForgetShapes(c);
            _world.Remove(rec.Body);
        }
    }

    /// <summary>A switched-off collider changed its shape: it must be built afresh when it comes back.</summary>
    internal void DropParked(Collider c)
    {
        // Nothing is queued for building here: with its record gone, a later Register takes the
        // ordinary path through the pending set. A collider that is not parked is left alone.
        if (_parked.Remove(c, out var rec)) { ForgetShapes(c); _world.Remove(rec.Body); }
    }

    /// <summary>Statics switched off and not yet removed from the world (diagnostics, tests).</summary>
    public int ParkedCount => _parked.Count;
    internal void Register(Rigidbody r)
    {
        // The Jitter body is made by Flush, which handles bodies first, so the colliders requeued
        // below find its record waiting.
        _pendingBodies.Add(r);
        // Static colliders below it now belong to the body.
        foreach (var c in r.GetComponentsInChildren<Collider>()) if (c.EnabledCalled) Rebuild(c);
    }
    internal void Unregister(Rigidbody r)
    {
        _pendingBodies.Remove(r);
        if (_dynamic.Remove(r, out var rec))
        {
            // Colliders that are still on go back to the pending set. The next Flush attaches each
            // to an enabled rigidbody it finds above, or gives it a static body.
            foreach (var c in rec.Colliders.ToArray()) { DetachShapes(c); _colliderBody.Remove(c); c.AttachedRigidbody = null; if (c.EnabledCalled) _pendingColliders.Add(c); }
            _world.Remove(rec.Body);
            r.Record = null;
        }
    }
    /// <summary>
    /// Makes the Jitter body anew from the rigidbody's present settings and requeues its colliders.
    /// Nothing here carries the old velocity over to the new body.
    /// </summary>
    internal void RebuildBody(Rigidbody r)
    {
        if (!r.EnabledCalled) return;
        Unregister(r);
        Register(r);
    }

    /// <summary>
    /// Can be called in any state: each map that does not hold the collider is simply passed over.
    /// Volumes that had it inside send no exit callback.
    /// </summary>
    private void RemoveCollider(Collider c)
    {
        if (_triggers.Remove(c, out var t)) { foreach (var other in t.Inside) { } t.Inside.Clear(); }
        foreach (var tr in _triggers.Values) tr.Inside.Remove(c);
        if (_parked.Remove(c, out var pk)) { ForgetShapes(c); _world.Remove(pk.Body); }
        if (_static.Remove(c, out var s)) { ForgetShapes(c); _world.Remove(s.Body); }
        // A static record has no owner and its body was removed whole just above. A rigidbody's
        // body lives on, so the shapes come off one by one and its mass is worked out again from
        // those that remain.
        if (_colliderBody.Remove(c, out var rec) && rec.Owner is not null)
        {
            DetachShapes(c);
            rec.Colliders.Remove(c);
            rec.ApplyMass();
        }
        c.AttachedRigidbody = null;
    }

    private void DetachShapes(Collider c)
    {
        if (!_shapesOf.Remove(c, out var list)) return;
        foreach (var s in list)
        {
            ShapeOwner.Remove(s);
            // Only a shape that its body still lists is taken off. Preserve leaves the mass alone
            // for each shape; RemoveCollider calls ApplyMass once afterwards, and Unregister
            // discards the body.
            if (s.RigidBody is { } b && !ReferenceEquals(b, _world.NullBody) && b.Shapes.Contains(s)) b.RemoveShape(s, MassInertiaUpdateMode.Preserve);
        }
    }

    /// <summary>Drops the collider's shapes from the lookup (its body is removed whole by the caller).</summary>
    private void ForgetShapes(Collider c)
    {
        if (!_shapesOf.Remove(c, out var list)) return;
        foreach (var s in list) ShapeOwner.Remove(s);
    }

    /// <summary>
    /// Callers do this before AddShape, so the lookup already knows a shape when it enters the
    /// broad phase.
    /// </summary>
    private void Own(RigidBodyShape s, Collider c)
    {
        ShapeOwner[s] = c;
        if (!_shapesOf.TryGetValue(c, out var list)) _shapesOf[c] = list = new List<RigidBodyShape>();
        list.Add(s);
    }

    /// <summary>Applies pending registrations (called before every step and query).</summary>
    public void Flush()
    {
        if (_pendingBodies.Count > 0)
        {
            foreach (var r in _pendingBodies.ToArray())
            {
                // Leaves out bodies destroyed or switched off since they registered, and any that
                // already have a record, whose Jitter body would be orphaned by a second one.
                if (r.Destroyed || !r.EnabledCalled || _dynamic.ContainsKey(r)) continue;
                var body = _world.CreateRigidBody();
                body.Tag = r;
                var rec = new BodyRecord(this, body, r);
                _dynamic[r] = rec;
                r.Record = rec;
                // Placed before any collider is attached further down, so the shapes enter the
                // broad phase where the body stands and not at the world's origin.
                rec.PushPose(force: true);
                rec.ApplyMotionType();
                rec.ApplyGravity();
                // Leaves the solver only a trace of damping of its own; the owner's Drag and
                // AngularDrag are applied in BeforeStep.
                body.Damping = (0.0001f, 0.0001f);
            }
            _pendingBodies.Clear();
        }
        if (_pendingColliders.Count > 0)
        {
            // Bodies that gain shapes in this pass. Mass is worked out once for each at the end,
            // however many colliders it gained.
            var touched = new HashSet<BodyRecord>();
            foreach (var c in _pendingColliders.ToArray())
            {
                if (c.Destroyed || !c.EnabledCalled) continue;
                var rb = c.GetComponentInParent<Rigidbody>();
                // The rigidbody is on but has no record, so it is queued and the collider stays
                // pending. The call to Flush at the end makes the body first and then attaches the
                // collider.
                if (rb is not null && rb.EnabledCalled && !_dynamic.ContainsKey(rb)) { _pendingBodies.Add(rb); continue; }
                // A rigidbody that is switched off has no record here, so the owner is null and
                // the collider becomes static.
                AddCollider(c, rb is not null && _dynamic.TryGetValue(rb, out var rr) ? rr : null, touched);
            }
            // Drops what was placed or is no longer wanted. What stays are the colliders waiting
            // for a rigidbody queued in the loop above, which is why the set is not simply
            // cleared.
            _pendingColliders.RemoveWhere(c => c.Destroyed || !c.EnabledCalled || _static.ContainsKey(c) || _colliderBody.ContainsKey(c) || _triggers.ContainsKey(c));
            foreach (var rec in touched) rec.ApplyMass();
            if (_pendingBodies.Count > 0) Flush();
        }
    }

    private void AddCollider(Collider c, BodyRecord? owner, HashSet<BodyRecord> touched)
    {
        c.AttachedRigidbody = owner?.Owner;
        if (c.IsTrigger)
        {
            // A trigger never enters the solver or ShapeOwner, so rays and BoundsOf have to look
            // for it in _triggers.
            _triggers[c] = new TriggerRecord(c);
            return;
        }
        if (owner is not null)
        {
            // Shapes are placed relative to the body's centre of mass.
            var rbT = owner.Owner!.Transform;
            // System.Numerics uses row vectors, so collider-to-world comes first and world-to-body
            // second; the product takes collider space to body space.
            var local = Matrix4x4.Multiply(c.Transform.LocalToWorldMatrix, rbT.WorldToLocalMatrix);
            Matrix4x4.Decompose(local, out var scale, out var rot, out var pos);
            // The collider's scale relative to the body's: 2 under a body scaled by 4 gives 0.5.
            // The floor of 1e-6 keeps a body scaled to zero from dividing by zero.
            var lossy = c.Transform.LossyScale / Vector3.Max(rbT.LossyScale, new Vector3(1e-6f));
            // With the collider 1 above the body, its centre 0.5 above itself, equal scales, no
            // rotation and a centre of mass at 0.2, the shape sits at 1 + 0.5 - 0.2 = 1.3.
            var offset = pos + Vector3.Transform(c.Center * lossy, rot) - owner.Owner.CenterOfMass;
            foreach (var s in BuildShapes(c, c.Transform.LossyScale, rot, offset))
            {
                Own(s, c);
                owner.Body.AddShape(s, MassInertiaUpdateMode.Preserve);
            }
            owner.Colliders.Add(c);
            _colliderBody[c] = owner;
            touched.Add(owner);
            return;
        }
        var body = _world.CreateRigidBody();
        body.Tag = c;
        body.MotionType = MotionType.Static;
        body.Friction = c.Friction;
        body.Restitution = c.Bounciness;
        var rec = new BodyRecord(this, body, null) { StaticCollider = c };
        _static[c] = rec;
        _colliderBody[c] = rec;
        // Placed first, so that each shape goes into the broad phase once, where it stays.
        rec.PushPose(force: true);
        // The static body already stands at the transform's position and rotation, so the shapes
        // need no rotation and only the scaled centre as their offset.
        var shapes = BuildShapes(c, c.Transform.LossyScale, Quaternion.Identity, c.Center * c.Transform.LossyScale).ToList();
        // Only compounds are split; a mesh is added whole. With a budget of 96, a compound of 250
        // parts gets 96 now, and if it grows alone 96 in the next step and 58 in the one after.
        if (c is CompoundCollider && shapes.Count > StaticPartBudget)
        {
            // A whole district's parts: added over the next steps, a budget at a time, so that placing it never
            // costs one frame more than a fraction of a millisecond.
            for (int i = 0; i < StaticPartBudget; i++) { Own(shapes[i], c); body.AddShape(shapes[i], MassInertiaUpdateMode.Preserve); }
            // Waiting parts are neither in the world nor in ShapeOwner, so rays and contacts do
            // not meet them until GrowStatics adds them.
            rec.Pending = new Queue<RigidBodyShape>(shapes.Skip(StaticPartBudget));
            _growing.Add(rec);
            return;
        }
        foreach (var s in shapes) { Own(s, c); body.AddShape(s, MassInertiaUpdateMode.Preserve); }
    }

    /// <summary>Parts of a compound static collider added to the world per physics step (the rest wait for the next steps).</summary>
    public int StaticPartBudget { get; set; } = 96;
    /// <summary>
    /// A record stays listed while its collider is parked, so that growing goes on where it stopped
    /// when the collider returns.
    /// </summary>
    private readonly List<BodyRecord> _growing = new();

    /// <summary>Compound statics whose parts are still being added (diagnostics, tests).</summary>
    public int GrowingCount => _growing.Count;

    /// <summary>Adds waiting parts of compound statics, within the step's budget.</summary>
    private void GrowStatics()
    {
        // One budget is shared by the whole list, so records nearer the front are completed first.
        int budget = StaticPartBudget;
        for (int i = 0; i < _growing.Count && budget > 0; i++)
        {
            var rec = _growing[i];
            var c = rec.StaticCollider!;
            // Compared by record and not just by collider: a rebuilt collider has a new record,
            // and the leftover parts of the old one must not be added.
            bool live = _static.TryGetValue(c, out var now) && ReferenceEquals(now, rec);
            bool parked = _parked.TryGetValue(c, out var pk) && ReferenceEquals(pk, rec);
            if (!live && !parked) { _growing.RemoveAt(i--); continue; }   // gone from the world
            if (!live) continue;                                          // switched off: it goes on when it comes back
            while (budget > 0 && rec.Pending!.Count > 0)
            {
                var s = rec.Pending.Dequeue();
                Own(s, c);
                rec.Body.AddShape(s, MassInertiaUpdateMode.Preserve);
                budget--;
            }
            if (rec.Pending!.Count == 0) { rec.Pending = null; _growing.RemoveAt(i--); }
        }
    }

    /// <summary>
    /// Shapes come out in the space of their body, already scaled, turned and offset. This is an
    /// iterator, so nothing is built until it is walked, and a caller that needs the count has to
    /// list it first.
    /// </summary>
    private static IEnumerable<RigidBodyShape> BuildShapes(Collider c, Vector3 scale, Quaternion rot, Vector3 offset)
    {
        if (c is MeshCollider mc)
        {
            if (mc.Indices.Count < 3) yield break;
            var verts = new JVector[mc.Vertices.Count];
            // The pose is baked into the vertices, scaled first, then turned, then shifted, so the
            // triangles need no TransformedShape around them.
            for (int i = 0; i < verts.Length; i++) verts[i] = ToJ(Vector3.Transform(mc.Vertices[i] * scale, rot) + offset);
            var idx = mc.Indices.ToArray();
            var mesh = new TriangleMesh(verts, idx, false);
            // One shape for each triangle: a mesh of 2000 triangles makes 2000 entries in
            // ShapeOwner and costs 2000 of the parked removal budget.
            foreach (var t in TriangleShape.CreateAllShapes(mesh)) yield return t;
            yield break;
        }
        if (c is CompoundCollider cc)
        {
            // A part's centre is turned with the collider before the offset is added. In rot *
            // partRot the part's own turn applies first.
            foreach (var (part, centre, partRot) in cc.PartShapes(scale))
                yield return new TransformedShape(part, ToJ(Vector3.Transform(centre, rot) + offset), JMatrix.CreateFromQuaternion(ToJ(rot * partRot)));
            yield break;
        }
        var shape = c.CreateShape(scale);
        if (shape is null) yield break;
        // A shape at the body's origin and unturned goes in without a wrapper. The limit is on the
        // squared length, so 1e-12 means an offset of a millionth of a unit.
        if (offset.LengthSquared() < 1e-12f && rot.IsIdentity) { yield return shape; yield break; }
        yield return new TransformedShape(shape, ToJ(offset), JMatrix.CreateFromQuaternion(ToJ(rot)));
    }

    // ---- stepping ----
    void IFrameSystem.FixedStep()
    {
        // These two run before the early return, which does not look at parked statics; otherwise
        // the last ones would stay in the world once everything else was gone.
        if (_parkQueue.Count > 0) RemoveParked();
        if (_growing.Count > 0) GrowStatics();
        if (_dynamic.Count == 0 && _static.Count == 0 && _triggers.Count == 0 && _pendingColliders.Count == 0 && _pendingBodies.Count == 0) return;
        Flush();
        // Outside moves are taken in before drag and contacts, so the solver works from where the
        // game has put things.
        foreach (var r in _dynamic.Values) r.PullExternalMove();
        foreach (var s in _static.Values) s.PullExternalMove();
        foreach (var r in _dynamic.Values) r.BeforeStep();
        // Has to come right before the step: contact callbacks raised by the solver compare
        // against this snapshot to tell a new touch from an old one.
        NoteTouching();
        // The second argument keeps the solver on this thread.
        _world.Step(Time.FixedDeltaTime, false);
        Steps++;
        // Poses go back before the callbacks, so game code reads where the bodies ended up.
        // Because the callbacks run after the step, they can switch or destroy colliders without
        // changing the world while it is solving.
        foreach (var r in _dynamic.Values) r.WriteBack();
        DispatchCollisions();
        RunTriggers();
    }

    // Pairs of bodies in contact when the step began, and pairs that began to touch during it (body ids, smaller first).
    private readonly HashSet<(ulong, ulong)> _touchingBefore = new(), _begunNow = new();

    private static (ulong, ulong) PairKey(JBody a, JBody b)
        => a.RigidBodyId < b.RigidBodyId ? (a.RigidBodyId, b.RigidBodyId) : (b.RigidBodyId, a.RigidBodyId);

    /// <summary>Notes which bodies touch as a step begins (from the physics' own contact lists, so nothing goes stale).</summary>
    private void NoteTouching()
    {
        // Two dynamic bodies in contact are met from both sides, and the ordered key makes them
        // one entry.
        _touchingBefore.Clear();
        _begunNow.Clear();
        foreach (var r in _dynamic.Values)
            foreach (var arb in r.Body.Contacts) _touchingBefore.Add(PairKey(arb.Body1, arb.Body2));
    }

    /// <summary>
    /// Contacts are kept per pair of shapes; a collision begins when two bodies begin to touch at all (sliding along a
    /// row of parts of one compound body is one collision).
    /// </summary>
    internal bool BodiesBeginToTouch(JBody a, JBody b)
    {
        var key = PairKey(a, b);
        // Add returns false when another pair of shapes of the same bodies reported earlier in
        // this step. A box landing on two parts of one compound gives true for the first contact
        // and false for the second.
        lock (_queueGate) return !_touchingBefore.Contains(key) && _begunNow.Add(key);
    }

    internal void QueueCollision(Collider a, Collider b, Vector3 rel, Vector3 point, Vector3 normal)
    {
        lock (_queueGate) _collisionQueue.Add((a, b, rel, point, normal));
    }

    private void DispatchCollisions()
    {
        List<(Collider A, Collider B, Vector3 Rel, Vector3 Point, Vector3 Normal)> list;
        // Copied and emptied under the lock, then sent outside it, so callbacks run without the
        // lock and do not change the list being walked.
        lock (_queueGate) { list = _collisionQueue.ToList(); _collisionQueue.Clear(); }
        foreach (var (a, b, rel, p, n) in list)
        {
            // A callback for an earlier collision in this list may have destroyed either one.
            if (a.Destroyed || b.Destroyed) continue;
            // Each side gets its own view: for the second, relative velocity and normal are
            // reversed while the point stays the same.
            Send(a, new Collision(b, rel, p, n));
            Send(b, new Collision(a, -rel, p, -n));
        }
    }

    private static void Send(Collider self, Collision c)
    {
        foreach (var t in Targets(self)) Runtime.Safe(t, "OnCollisionEnter", () => t.OnCollisionEnter(c));
    }

    private static IEnumerable<Behaviour> Targets(Collider c)
    {
        var list = c.SceneObject.GetComponents<Behaviour>();
        // Behaviours on the rigidbody's object hear of it too. When the collider sits on that same
        // object they are already listed and would be called twice.
        if (c.AttachedRigidbody is { } rb && !ReferenceEquals(rb.SceneObject, c.SceneObject)) list.AddRange(rb.SceneObject.GetComponents<Behaviour>());
        // The list is completed before the first callback, so one behaviour switching off another
        // does not disturb the walk.
        return list.Where(b => b.IsActiveAndEnabled && b is not Collider && b is not Rigidbody).ToList();
    }

    // Reused each step by RunTriggers.
    private readonly List<(Collider Collider, RigidBodyShape Shape, JBoundingBox Box)> _movers = new();
    private readonly List<IDynamicTreeProxy> _treeHits = new();
    private readonly List<Collider> _now = new();
    private readonly List<Collider> _gone = new();

    /// <summary>
    /// Tests every trigger volume. A trigger that no rigidbody carries can only be set off by a collider that one
    /// carries, so it is tested against the few shapes of the bodies alone (not the world's tree, which is full of
    /// static ground triangles); one carried by a body queries the tree as before.
    /// </summary>
    private void RunTriggers()
    {
        if (_triggers.Count == 0) return;
        // Gathered once for all the triggers of this step. Kinematic bodies are included, so they
        // set triggers off as well.
        _movers.Clear();
        foreach (var rec in _dynamic.Values)
            foreach (var s in rec.Body.Shapes)
                if (ShapeOwner.TryGetValue(s, out var oc) && !oc.Destroyed && oc.EnabledCalled)
                    _movers.Add((oc, s, s.WorldBoundingBox));
        foreach (var t in _triggers.Values.ToArray())
        {
            var c = t.Collider;
            // The array was copied before any callback ran, so it may still hold a trigger that an
            // earlier callback switched off or destroyed.
            if (c.Destroyed || !c.EnabledCalled) continue;
            var now = _now;
            now.Clear();
            var shape = t.ShapeFor(c.Transform.LossyScale);
            if (shape is not null)
            {
                var (pos, ori) = WorldPose(c);
                var jp = ToJ(pos); var jq = ToJ(ori);
                shape.CalculateBoundingBox(jq, jp, out var box);
                if (c.AttachedRigidbody is null)
                {
                    foreach (var (oc, other, obox) in _movers)
                    {
                        // The cheap box test comes before the exact one, and a collider made of
                        // many shapes is counted once.
                        if (!Overlaps(box, obox) || now.Contains(oc)) continue;
                        if (!LayersCollide(c.SceneObject.Layer, oc.SceneObject.Layer)) continue;
                        var ob = other.RigidBody;
                        if (NarrowPhase.Overlap(shape, other, jq, ob.Orientation, jp, ob.Position)) now.Add(oc);
                    }
                }
                else
                {
                    _treeHits.Clear();
                    _world.DynamicTree.Query(_treeHits, box);
                    foreach (var h in _treeHits)
                    {
                        if (h is not RigidBodyShape other || !ShapeOwner.TryGetValue(other, out var oc)) continue;
                        // The tree still holds the shapes of parked statics, which the enabled
                        // check leaves out.
                        if (ReferenceEquals(oc, c) || now.Contains(oc) || oc.Destroyed || !oc.EnabledCalled) continue;
                        if (!LayersCollide(c.SceneObject.Layer, oc.SceneObject.Layer)) continue;
                        // Colliders of the body that carries the trigger move along with it and do
                        // not set it off.
                        if (ReferenceEquals(oc.AttachedRigidbody, c.AttachedRigidbody)) continue;
                        var ob = other.RigidBody;
                        if (NarrowPhase.Overlap(shape, other, jq, ob.Orientation, jp, ob.Position)) now.Add(oc);
                    }
                }
            }
            if (now.Count == 0 && t.Inside.Count == 0) continue;
            // Callbacks may switch volumes on or off: work on copies.
            var found = now.ToArray();
            foreach (var oc in found)
            {
                // Add returns false for a collider already inside, so the first step sends enter
                // (0) and later ones stay (1). Exit is 2.
                bool entered = t.Inside.Add(oc);
                Trigger(c, oc, entered ? 0 : 1);
            }
            _gone.Clear();
            // Read after the enter and stay callbacks: a collider that one of them unregistered
            // has already left Inside and gets no exit.
            foreach (var x in t.Inside) if (Array.IndexOf(found, x) < 0) _gone.Add(x);
            foreach (var gone in _gone)
            {
                t.Inside.Remove(gone);
                if (!gone.Destroyed) Trigger(c, gone, 2);
            }
        }
    }

    /// <summary>
    /// Boxes that only touch count as overlapping: a maximum of 1 against a minimum of 1 passes.
    /// </summary>
    private static bool Overlaps(in JBoundingBox a, in JBoundingBox b) =>
        a.Min.X <= b.Max.X && a.Max.X >= b.Min.X && a.Min.Y <= b.Max.Y && a.Max.Y >= b.Min.Y && a.Min.Z <= b.Max.Z && a.Max.Z >= b.Min.Z;

    private static void Trigger(Collider trigger, Collider other, int kind)
    {
        foreach (var b in Targets(trigger))
            Runtime.Safe(b, "OnTrigger", () => { if (kind == 0) b.OnTriggerEnter(other); else if (kind == 1) b.OnTriggerStay(other); else b.OnTriggerExit(other); });
        // The second side's listeners are looked up only after the first side's callbacks have
        // run, so changes made there already count.
        foreach (var b in Targets(other))
            Runtime.Safe(b, "OnTrigger", () => { if (kind == 0) b.OnTriggerEnter(trigger); else if (kind == 1) b.OnTriggerStay(trigger); else b.OnTriggerExit(trigger); });
    }

    /// <summary>
    /// The pose of the collider's centre: scaled, then turned, then added to the position. At (10,
    /// 0, 0) with centre (0, 1, 0), scale 2 and no rotation it is (10, 2, 0).
    /// </summary>
    internal static (Vector3, Quaternion) WorldPose(Collider c)
    {
        var t = c.Transform;
        return (t.Position + Vector3.Transform(c.Center * t.LossyScale, t.Rotation), t.Rotation);
    }

    internal Bounds BoundsOf(Collider c)
    {
        // A collider registered in this frame has no shapes until the flush, and would be given an
        // empty box.
        Flush();
        var shapes = _shapesOf.TryGetValue(c, out var own) ? own : new List<RigidBodyShape>();
        if (shapes.Count > 0)
        {
            var b = new Bounds();
            bool first = true;
            foreach (var s in shapes)
            {
                var bb = s.WorldBoundingBox;
                var nb = new Bounds(); nb.SetMinMax(ToV(bb.Min), ToV(bb.Max));
                // The first box replaces b instead of joining it, so the default value of Bounds
                // does not stretch the result.
                if (first) { b = nb; first = false; } else b.Encapsulate(nb);
            }
            return b;
        }
        if (_triggers.TryGetValue(c, out var tr) && tr.ShapeFor(c.Transform.LossyScale) is { } ts)
        {
            var (p, q) = WorldPose(c);
            ts.CalculateBoundingBox(ToJ(q), ToJ(p), out var box);
            var nb = new Bounds(); nb.SetMinMax(ToV(box.Min), ToV(box.Max));
            return nb;
        }
        // Nothing to measure, as for a trigger on a mesh collider: an empty box at the transform's
        // position.
        return new Bounds(c.Transform.Position, Vector3.Zero);
    }

    // ---- origin shift ----
    /// <summary>Moves every body by <paramref name="offset"/> without disturbing it (contacts and velocities stay).</summary>
    public void ShiftOrigin(Vector3 offset)
    {
        // Moves bodies, not transforms. If the transforms are shifted by the same offset,
        // PullExternalMove finds both together within its tolerance and only records the new
        // version, so nothing is pushed or woken.
        Flush();
        var j = ToJ(offset);
        foreach (var b in _world.RigidBodies)
        {
            if (ReferenceEquals(b, _world.NullBody)) continue;
            // Written into the body's data, so the tree has to be updated for each shape below;
            // otherwise queries would go on searching around the old place.
            b.Data.Position += j;
            foreach (var s in b.Shapes) _world.DynamicTree.Update(s);
        }
        foreach (var r in _dynamic.Values) r.AfterShift(offset);
        foreach (var s in _static.Values) s.AfterShift(offset);
    }

    // ---- queries ----
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, bool hitTriggers, Rigidbody? ignore = null)
    {
        Flush();
        hit = default;
        float len = direction.Length();
        // A direction too short to give a heading, or no distance to travel, is a miss and not a
        // division by almost zero.
        if (len < 1e-9f || maxDistance <= 0) return false;
        var dir = direction / len;
        // Judged for each candidate shape, so a rejected one does not stop the ray and the nearest
        // accepted one is found behind it.
        bool Pre(IDynamicTreeProxy p) => p is RigidBodyShape s && ShapeOwner.TryGetValue(s, out var c) && c.EnabledCalled
            && (layerMask & (1 << c.SceneObject.Layer)) != 0 && (ignore is null || !ReferenceEquals(c.AttachedRigidbody, ignore));
        // The direction has length one, so lambda is a distance: from (0, 0, 5) the ray runs along
        // (0, 0, 1), and a lambda of 3 is 3 units away.
        bool any = _world.DynamicTree.RayCast(ToJ(origin), ToJ(dir), maxDistance, Pre, null, out var proxy, out var normal, out var lambda);
        float best = any ? lambda : float.MaxValue;
        if (any && proxy is RigidBodyShape rs && ShapeOwner.TryGetValue(rs, out var col))
            hit = new RaycastHit(col, origin + dir * lambda, Vector3.Normalize(ToV(normal)), lambda);
        else any = false;
        if (hitTriggers)
        {
            // Triggers are not in the tree, so each is tried in turn by its axis-aligned bounds,
            // and it wins only if it is nearer than the best hit so far.
            foreach (var t in _triggers.Values)
            {
                var c = t.Collider;
                if (!c.EnabledCalled || (layerMask & (1 << c.SceneObject.Layer)) == 0) continue;
                // BoundsOf flushes too. The flush at the top has to come first, since a trigger
                // added here would change _triggers while this loop walks it.
                var b = BoundsOf(c);
                if (RayBox(origin, dir, b, out var d, out var n) && d <= maxDistance && d < best)
                {
                    best = d; any = true;
                    hit = new RaycastHit(c, origin + dir * d, n, d);
                }
            }
        }
        return any;
    }

    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, Rigidbody? ignore = null)
    {
        Flush();
        hit = default;
        float len = direction.Length();
        if (len < 1e-9f) return false;
        var dir = direction / len;
        bool Pre(IDynamicTreeProxy p) => p is RigidBodyShape s && ShapeOwner.TryGetValue(s, out var c) && c.EnabledCalled
            && (layerMask & (1 << c.SceneObject.Layer)) != 0 && (ignore is null || !ReferenceEquals(c.AttachedRigidbody, ignore));
        // The sweep is the whole path and not a unit direction, so here lambda is a fraction of
        // it: 0.25 of a maxDistance of 20 is a distance of 5.
        var o = ToJ(origin); var sweep = ToJ(dir * maxDistance);
        if (!_world.DynamicTree.SweepCastSphere(radius, o, sweep, Pre, null, out var proxy, out var pA, out var pB, out var normal, out var lambda)) return false;
        if (proxy is not RigidBodyShape rs || !ShapeOwner.TryGetValue(rs, out var col)) return false;
        float dist = lambda * maxDistance;
        if (dist > maxDistance) return false;
        var n = ToV(normal);
        // The sweep's normal is reversed and brought to length one. A zero normal is left as it
        // is, because normalising it would give NaN.
        if (n.LengthSquared() > 0) n = -Vector3.Normalize(n);
        hit = new RaycastHit(col, ToV(pB), n, dist);
        return true;
    }

    public List<Collider> OverlapSphere(Vector3 center, float radius, int layerMask)
    {
        Flush();
        var result = new List<Collider>();
        var probe = new SphereShape(radius);
        var hits = new List<IDynamicTreeProxy>();
        // The box around the sphere finds candidates and the exact test sorts them. For radius 1
        // at the origin, a tiny shape at (0.9, 0.9, 0.9) is inside the box but about 1.56 away, so
        // it is dropped. Triggers are not in the tree and are not found.
        var box = new JBoundingBox(ToJ(center - new Vector3(radius)), ToJ(center + new Vector3(radius)));
        _world.DynamicTree.Query(hits, box);
        var jc = ToJ(center); var id = JQuaternion.Identity;
        foreach (var h in hits)
        {
            // A mesh is many triangle shapes with one owner, and is listed once.
            if (h is not RigidBodyShape s || !ShapeOwner.TryGetValue(s, out var c) || !c.EnabledCalled || result.Contains(c)) continue;
            if ((layerMask & (1 << c.SceneObject.Layer)) == 0) continue;
            var b = s.RigidBody;
            if (NarrowPhase.Overlap(probe, s, id, b.Orientation, jc, b.Position)) result.Add(c);
        }
        return result;
    }

    private static bool RayBox(Vector3 o, Vector3 d, Bounds b, out float dist, out Vector3 normal)
    {
        dist = 0; normal = Vector3.Zero;
        // Narrows the stretch of the ray that lies within all three pairs of faces. Since tmin
        // starts at 0, an origin inside the box gives distance 0 and a zero normal, and a box
        // behind the ray fails because tmax is negative.
        float tmin = 0, tmax = float.MaxValue;
        int axis = -1; float sign = 0;
        for (int i = 0; i < 3; i++)
        {
            float oi = i == 0 ? o.X : i == 1 ? o.Y : o.Z, di = i == 0 ? d.X : i == 1 ? d.Y : d.Z;
            float mn = i == 0 ? b.Min.X : i == 1 ? b.Min.Y : b.Min.Z, mx = i == 0 ? b.Max.X : i == 1 ? b.Max.Y : b.Max.Z;
            // Running parallel to these faces, the ray never crosses them: it is either between
            // them all the way or misses the box.
            if (MathF.Abs(di) < 1e-9f) { if (oi < mn || oi > mx) return false; continue; }
            float t1 = (mn - oi) / di, t2 = (mx - oi) / di;
            float s = -1;
            // Moving towards the negative side, the ray enters by the maximum face, whose normal
            // is positive. From x = -5 along +x into a box from -1 to 1, t1 is 4 and t2 is 6,
            // unswapped, which gives distance 4 and normal (-1, 0, 0).
            if (t1 > t2) { (t1, t2) = (t2, t1); s = 1; }
            if (t1 > tmin) { tmin = t1; axis = i; sign = s; }
            tmax = MathF.Min(tmax, t2);
            if (tmin > tmax) return false;
        }
        dist = tmin;
        if (axis >= 0) normal = axis == 0 ? new Vector3(sign, 0, 0) : axis == 1 ? new Vector3(0, sign, 0) : new Vector3(0, 0, sign);
        return true;
    }

    // ---- conversions ----
    internal static JVector ToJ(Vector3 v) => new(v.X, v.Y, v.Z);
    internal static Vector3 ToV(JVector v) => new(v.X, v.Y, v.Z);
    internal static JQuaternion ToJ(Quaternion q) => new(q.X, q.Y, q.Z, q.W);
    internal static Quaternion ToQ(JQuaternion q) => new(q.X, q.Y, q.Z, q.W);

    // ---- records ----
    internal sealed class TriggerRecord
    {
        public readonly Collider Collider;
        /// <summary>
        /// Who was inside at the last trigger pass; comparing it with the present overlaps gives
        /// enter, stay and exit.
        /// </summary>
        public readonly HashSet<Collider> Inside = new();
        private RigidBodyShape? _shape;
        private Vector3 _scale;
        public TriggerRecord(Collider c) { Collider = c; }
        public RigidBodyShape? ShapeFor(Vector3 scale)
        {
            // A mesh trigger has no volume to test, so it finds nothing.
            if (Collider is MeshCollider) return null;
            // The shape is kept until the scale changes. Any other change to the collider's size
            // shows only once Rebuild leads to a new record.
            if (_shape is null || scale != _scale) { _shape = Collider.CreateShape(scale); _scale = scale; }
            return _shape;
        }
    }

    /// <summary>
    /// Ties one Jitter body either to a rigidbody, in Owner, or to a single static collider, in
    /// StaticCollider. Methods that concern mass, drag or writing back return early for a static
    /// one.
    /// </summary>
    internal sealed class BodyRecord
    {
        private readonly PhysicsWorld _w;
        public readonly JBody Body;
        public readonly Rigidbody? Owner;
        public Collider? StaticCollider;
        /// <summary>Shapes of a compound static still to be added (see <see cref="GrowStatics"/>).</summary>
        public Queue<RigidBodyShape>? Pending;
        /// <summary>
        /// Filled only for a rigidbody's record; a static one names its collider in StaticCollider.
        /// </summary>
        public readonly List<Collider> Colliders = new();
        /// <summary>
        /// The transform version the body was last matched with. A different one means that
        /// something else has moved the transform since.
        /// </summary>
        private int _version = -1;
        private Transform T => Owner?.Transform ?? StaticCollider!.Transform;

        public BodyRecord(PhysicsWorld w, JBody body, Rigidbody? owner)
        {
            _w = w; Body = body; Owner = owner;
            body.BeginCollide += OnBeginCollide;
        }

        private void OnBeginCollide(Arbiter arb)
        {
            var sa = arb.Handle.Data;
            var b1 = arb.Body1; var b2 = arb.Body2;
            if (!ReferenceEquals(b1, Body)) return; // report each pair once, from its first body
            // Asked only after the check above, because the question itself records the pair:
            // asked from the second body first, it would use the pair up and the collision would
            // go unreported.
            if (!_w.BodiesBeginToTouch(b1, b2)) return;
            Collider? ca = FirstCollider(b1), cb = FirstCollider(b2);
            if (ca is null || cb is null) return;
            var c0 = sa.Contact0;
            var r1 = c0.RelativePosition1; var r2 = c0.RelativePosition2;
            // Velocity of the contact point: the body's own plus what its spin adds. Spinning at 2
            // about z, a point 1 along x moves at 2 along y.
            var v1 = ToV(b1.Velocity) + Vector3.Cross(ToV(b1.AngularVelocity), ToV(r1));
            var v2 = ToV(b2.Velocity) + Vector3.Cross(ToV(b2.AngularVelocity), ToV(r2));
            var n = ToV(c0.Normal);
            _w.QueueCollision(ca, cb, v2 - v1, ToV(b1.Position) + ToV(r1), n);
        }

        /// <summary>
        /// Takes the first shape with a known owner, so a body with several colliders is reported
        /// under that one, whichever of them touched.
        /// </summary>
        private Collider? FirstCollider(JBody b)
        {
            foreach (var s in b.Shapes) if (_w.ShapeOwner.TryGetValue(s, out var c)) return c;
            return null;
        }

        public bool IsSleeping => !Body.IsActive;
        public void Wake() => Body.SetActivationState(true);
        public void Sleep() => Body.SetActivationState(false);
        public Vector3 GetVelocity() => ToV(Body.Velocity);
        /// <summary>
        /// Setting zero does not call Wake, so a resting body can be stopped without being roused
        /// here.
        /// </summary>
        public void SetVelocity(Vector3 v) { Body.Velocity = ToJ(v); if (v != Vector3.Zero) Wake(); }
        public Vector3 GetAngularVelocity() => ToV(Body.AngularVelocity);
        public void SetAngularVelocity(Vector3 v) { Body.AngularVelocity = ToJ(v); if (v != Vector3.Zero) Wake(); }
        public void ApplyImpulse(Vector3 impulse, Vector3 point)
        {
            // A body whose transform was moved since the last step follows it first, so the impulse turns about the right place.
            PullExternalMove();
            var i = ToJ(impulse); var p = ToJ(point);
            Body.ApplyImpulse(i, p, true);
        }
        public void ApplyAngularImpulse(Vector3 angular)
        {
            // dw = I^-1 * L
            var inv = Body.Data.InverseInertiaWorld;
            var l = ToJ(angular);
            var dw = JVector.Transform(l, inv);
            Body.AngularVelocity += dw;
            Wake();
        }

        /// <summary>Mass felt by an impulse along <paramref name="dir"/> at a world point.</summary>
        public float EffectiveMass(Vector3 point, Vector3 dir)
        {
            // A body that impulses cannot move counts as infinitely heavy.
            if (Owner is null || Owner.IsKinematic) return float.PositiveInfinity;
            PullExternalMove();
            var r = point - ToV(Body.Position);
            var rn = Vector3.Cross(r, dir);
            var iw = JVector.Transform(ToJ(rn), Body.Data.InverseInertiaWorld);
            float ang = Vector3.Dot(Vector3.Cross(ToV(iw), r), dir);
            // Adds the give from turning to the give from moving; dir has to be of length one.
            // With mass 2, an inverse inertia of 1, a point 1 along x and dir along y, that is 0.5
            // + 1 = 1.5, so the felt mass is about 0.67. Through the centre of mass it is the full
            // 2.
            float inv = 1f / Owner.Mass + ang;
            return inv > 1e-9f ? 1f / inv : float.PositiveInfinity;
        }

        public void ApplyMass()
        {
            if (Owner is null || Body.Shapes.Count == 0) return;
            // The first call works out mass and inertia from the present shapes, and the second
            // scales both to the owner's mass. Without the first, the inertia would still describe
            // the shapes held before.
            Body.SetMassInertia();
            Body.SetMassInertia(Owner.Mass);
        }
        public void ApplyMotionType()
        {
            if (Owner is null) return;
            Body.MotionType = Owner.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
            if (!Owner.IsKinematic) Wake();
        }
        public void ApplyGravity() { if (Owner is not null) Body.AffectedByGravity = Owner.UseGravity; }

        private (Vector3, Quaternion) TargetPose()
        {
            var t = T;
            // A rigidbody's Jitter position is its centre of mass, not its transform's origin;
            // WriteBack undoes this.
            if (Owner is not null) return (t.TransformPoint(Owner.CenterOfMass), t.Rotation);
            return (t.Position, t.Rotation);
        }

        /// <summary>Moves the body to its transform.</summary>
        public void PushPose(bool force)
        {
            var (p, q) = TargetPose();
            Body.Position = ToJ(p);
            Body.Orientation = ToJ(q);
            // Noting the version keeps PullExternalMove from taking this pose for a new outside
            // move.
            _version = T.Version;
            if (Owner is not null && !Owner.IsKinematic) Wake();
        }

        /// <summary>Set when the last step moved this kinematic body after its transform.</summary>
        private bool _kinematicMove;

        /// <summary>Follows a transform that something else moved since the last step.</summary>
        public void PullExternalMove()
        {
            var t = T;
            if (t.Version == _version)
            {
                // A kinematic body moved by its transform whose transform stopped stands where its transform is (the
                // velocity given for its last move would otherwise carry it on through the solver).
                if (_kinematicMove && Owner is not null && Owner.IsKinematic)
                {
                    var (sp, sq) = TargetPose();
                    Body.Velocity = ToJ(Vector3.Zero);
                    Body.Position = ToJ(sp);
                    Body.Orientation = ToJ(sq);
                }
                // Cleared after one still step, so the velocity is zeroed once and one set later
                // by other code is left alone.
                _kinematicMove = false;
                return;
            }
            var (p, q) = TargetPose();
            var bp = ToV(Body.Position); var bq = ToQ(Body.Orientation);
            // Within 0.0001 units and almost no turn, only the version is noted, so a sleeping
            // body is not woken for nothing. The absolute value is taken because q and -q are the
            // same rotation.
            if (Vector3.DistanceSquared(p, bp) < 1e-8f && MathF.Abs(Quaternion.Dot(q, bq)) > 0.9999999f) { _version = t.Version; return; }
            if (Owner is not null && Owner.IsKinematic)
            {
                // Kinematic: move by velocity over the step so that contacts see the motion.
                float dt = Time.FixedDeltaTime;
                // A move of 0.1 in a step of 0.02 seconds gives 5 units a second.
                Body.Velocity = ToJ((p - bp) / dt);
                Body.Position = ToJ(p);
                Body.Orientation = ToJ(q);
                _version = t.Version;
                _kinematicMove = true;
                return;
            }
            // Any other body is placed at its transform outright, and its velocity is left as it
            // was.
            PushPose(true);
            // Refreshes the static's boxes in the tree at once, so that queries find it at the new
            // place.
            if (StaticCollider is not null) foreach (var s in Body.Shapes) _w._world.DynamicTree.Update(s);
        }

        public void BeforeStep()
        {
            if (Owner is null || Owner.IsKinematic) return;
            float dt = Time.FixedDeltaTime;
            // Drag 0.5 over 0.02 seconds leaves 0.99 of the velocity. Drag 60 would give -0.2 and
            // turn the body round, so the factor stops at 0.
            if (Owner.Drag > 0) Body.Velocity *= MathF.Max(0, 1 - Owner.Drag * dt);
            if (Owner.AngularDrag > 0) Body.AngularVelocity *= MathF.Max(0, 1 - Owner.AngularDrag * dt);
        }

        public void WriteBack()
        {
            // A kinematic body is led by its transform. A sleeping body has not moved, and writing
            // its pose would change the transform for nothing.
            if (Owner is null || Owner.IsKinematic || !Body.IsActive) return;
            var q = ToQ(Body.Orientation);
            // From the centre of mass back to the transform's origin: a body at height 4.5 whose
            // centre of mass is at -0.5 puts the transform at 5.
            var p = ToV(Body.Position) - Vector3.Transform(Owner.CenterOfMass * Owner.Transform.LossyScale, q);
            Owner.Transform.SetPositionAndRotation(p, q);
            // Notes the version made by this very write; otherwise the next step would take it for
            // a move from outside.
            _version = Owner.Transform.Version;
        }

        public void AfterShift(Vector3 offset) { }
    }
}

/// <summary>What a ray or sweep hit.</summary>
public readonly struct RaycastHit
{
    public RaycastHit(Collider collider, Vector3 point, Vector3 normal, float distance)
    { Collider = collider; Point = point; Normal = normal; Distance = distance; }
    public Collider Collider { get; }
    public Vector3 Point { get; }
    public Vector3 Normal { get; }
    public float Distance { get; }
    /// <summary>
    /// Throws on the default hit that a missed query leaves, because its Collider is null.
    /// </summary>
    public Transform Transform => Collider.Transform;
    /// <summary>
    /// Read from the collider when asked, so it follows a change of body made after the hit.
    /// </summary>
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;
}

/// <summary>The static face of the physics.</summary>
public static class Physics
{
    public const int AllLayers = ~0;
    public const int DefaultRaycastLayers = ~(1 << 2); // everything but "Ignore Raycast"
    public static Vector3 Gravity { get => PhysicsWorld.Current.Gravity; set => PhysicsWorld.Current.Gravity = value; }
    /// <summary>
    /// The default of float.MaxValue means no limit and is cut to a million units, which keeps the
    /// ray's end point finite.
    /// </summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.MaxValue, int layerMask = DefaultRaycastLayers, bool hitTriggers = false)
        => PhysicsWorld.Current.Raycast(origin, direction, out hit, maxDistance == float.MaxValue ? 1e6f : maxDistance, layerMask, hitTriggers);
    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.MaxValue, int layerMask = DefaultRaycastLayers)
        => Raycast(origin, direction, out _, maxDistance, layerMask);
    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask = DefaultRaycastLayers, Rigidbody? ignore = null)
        => PhysicsWorld.Current.SphereCast(origin, radius, direction, out hit, maxDistance, layerMask, ignore);
    /// <summary>A ray that passes through the colliders of <paramref name="ignore"/> (a vehicle's own body).</summary>
    public static bool RaycastIgnoring(Rigidbody ignore, Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask = DefaultRaycastLayers)
        => PhysicsWorld.Current.Raycast(origin, direction, out hit, maxDistance, layerMask, false, ignore);
    /// <summary>
    /// Looks in all layers by default, where rays and sweeps leave out layer 2.
    /// </summary>
    public static List<Collider> OverlapSphere(Vector3 center, float radius, int layerMask = AllLayers)
        => PhysicsWorld.Current.OverlapSphere(center, radius, layerMask);
    public static void IgnoreLayerCollision(int a, int b, bool ignore = true) => PhysicsWorld.Current.IgnoreLayerCollision(a, b, ignore);
    public static bool GetIgnoreLayerCollision(int a, int b) => PhysicsWorld.Current.GetIgnoreLayerCollision(a, b);
    /// <summary>Moves every body by <paramref name="offset"/> for a floating-origin shift.</summary>
    public static void ShiftOrigin(Vector3 offset) => PhysicsWorld.Current.ShiftOrigin(offset);
}
