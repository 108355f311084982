using System.Numerics;
using Trakora.Engine;
using Trakora.Foundation.State;
using Trakora.World.Chunks;
using Trakora.World.Vehicle;
using Veltra.Template;

namespace Trakora.World.Traffic;

/// <summary>
/// A lane path for vehicles: the speeds and distances its cars take, filling its lanes with cars from the traffic
/// settings' templates (through the "Car" pool) and the wrong-way trigger boxes along its lanes.
/// </summary>
public class CarWalkPath : WalkPath
{
    /// <summary>Name of the child that holds the wrong-way triggers.</summary>
    public const string ForwardColliderName = "逆行检测";
    public const string TrafficTriggerTag = "TrafficTrigger";
    public const float TriggerWidth = 3.5f, TriggerHeight = 5f;
    /// <summary>Consecutive lane segments that turn by less than this (degrees, in all) share one trigger box.</summary>
    public const float TriggerMergeAngle = 15f;
    /// <summary>Cars placed when a path fills keep at least this much lane between them (metres).</summary>
    public const float MinimalSpacing = 14f;

    /// <summary>Cruising speed of the path's cars, m/s (the settings' km/h / 3.6 when the path fills).</summary>
    public float moveSpeed = 80f / 3.6f;
    public float speadDecrease = 2f;
    public float speadIncrease = 2f;
    public float distanceToCar = 10f;
    public float distanceToSemaphore = 10f;
    public bool _ignorePeople;
    public float nextPointThreshold = 3f;
    public float maxAngleToMoveBreak = 8f;
    public Transform? forwardColliderParent;

    /// <summary>Takes the speeds and distances from the traffic settings (when they exist).</summary>
    public void TakeSettings()
    {
        var s = TrafficCarManager.Instance;
        if (s is null) return;
        moveSpeed = (isHighWay ? s.highWayMoveSpeed : s.moveSpeed) / 3.6f;
        speadIncrease = s.speadIncrease;
        speadDecrease = s.speadDecrease;
        distanceToCar = s.distanceToCar;
        distanceToSemaphore = s.distanceToSemaphore;
        maxAngleToMoveBreak = s.maxAngleToMoveBreak;
    }

    /// <summary>Gives a car this path's speed (±15 %, within 0..1000), rates, distances and bend angle.</summary>
    public void CarInitialize(CarAIController car)
    {
        TakeSettings();
        car.moveSpeed = Math.Clamp(moveSpeed + Rand.Range(-0.15f, 0.15f) * moveSpeed, 0f, 1000f);
        car.speedIncrease = speadIncrease;
        car.speedDecrease = speadDecrease;
        car.distanceToCar = distanceToCar;
        car.distanceToSemaphore = distanceToSemaphore;
        car.maxAngleToMoveBreak = maxAngleToMoveBreak;
    }

    /// <summary>
    /// Paths that enter the chunk by the same slot share their first metres of lane: a junction's 3 ways in from one arm
    /// fill that arm together, so each places its share of the arm's cars.
    /// </summary>
    private int SharedEntries()
    {
        int n = 0;
        if (Transform.Parent is { } parent)
            foreach (var t in parent.Children)
                if (t.GetComponent<CarWalkPath>() is { } p && p.fromSlot == fromSlot) n++;
        return Math.Max(1, n);
    }

    /// <summary>The car templates: the settings' list without its empty entries.</summary>
    public static List<SceneObject> Templates()
    {
        var list = new List<SceneObject>();
        if (TrafficCarManager.Instance is { } s)
            foreach (var t in s.CarList) if (t is not null && t) list.Add(t);
        return list;
    }

    /// <summary>
    /// Fills the path: on each lane a number of cars that grows with the lane's length and <see cref="WalkPath.Density"/>,
    /// at random places along it at least <see cref="MinimalSpacing"/> apart (and clear of cars already there), each set
    /// on the ground and turned towards its next waypoint.
    /// </summary>
    public int SpawnPeople()
    {
        var templates = Templates();
        if (templates.Count == 0) return 0;
        int placed = 0, share = SharedEntries();
        for (int w = 0; w < lanes.Length; w++)
        {
            int n = getPointsTotal(w);
            if (n < 2) continue;
            float len = LaneLength(w);
            int count = (int)(len * Density / Math.Max(1f, _minimalObjectLength) / share);
            if (count <= 0) continue;
            var at = new List<float>();
            for (int tries = 0; at.Count < count && tries < count * 6; tries++)
            {
                float s = Rand.Range(4f, len - 4f);
                if (at.All(o => MathF.Abs(o - s) >= MinimalSpacing)) at.Add(s);
            }
            at.Sort();
            bool junction = InJunctionChunk();
            foreach (float s in at)
            {
                var (pos, index) = PointAlong(w, s);
                var (ahead, _) = PointAlong(w, s + 1f);
                if (Crowded(pos, ahead - pos) || junction && InsideJunction(pos)) continue;
                bool fwd = IsForward(w);
                if (Place(templates[Rand.Range(0, templates.Count)], w, fwd ? index : index + 1, fwd, pos) is not null) placed++;
            }
        }
        return placed;
    }

    /// <summary>
    /// How far from a junction's centre (along either axis of its cell) no car is placed when a path fills: the crossing
    /// square and the stop lines before it. A car placed past a stop line would drive on through a red light, and cars
    /// placed across one another's ways inside the junction would lock each other in.
    /// </summary>
    public const float JunctionKeepClear = RoadGeometry.JunctionHalf + 9f;

    private bool InJunctionChunk() => SceneObject.GetComponentInParent<Chunck>(true)?.data?.type is ChunckType.Road_T or ChunckType.Road_X;

    private bool InsideJunction(Vector3 world)
    {
        var local = ChunkFrame.InverseTransformPoint(world);
        return MathF.Abs(local.X) < JunctionKeepClear && MathF.Abs(local.Z) < JunctionKeepClear;
    }

    /// <summary>One car at the start of lane <paramref name="w"/> (a replacement), or none without templates.</summary>
    public CarAIController? SpawnOnePeople(int w, bool forward)
    {
        var templates = Templates();
        int n = getPointsTotal(w);
        if (templates.Count == 0 || n < 2) return null;
        int start = forward ? 0 : n - 1;
        return Place(templates[Rand.Range(0, templates.Count)], w, forward ? 0 : n - 2, forward, getNextPoint(w, start));
    }

    /// <summary>The world point <paramref name="s"/> metres along lane <paramref name="w"/> (in waypoint order), and the index of the waypoint before it.</summary>
    public (Vector3 Point, int Index) PointAlong(int w, float s)
    {
        EnsureDrawn();
        var pts = points[w];
        for (int i = 1; i < pts.Length; i++)
        {
            float seg = Vector3.Distance(pts[i - 1], pts[i]);
            if (s <= seg) return (Vector3.Lerp(pts[i - 1], pts[i], seg > 0 ? s / seg : 0), i - 1);
            s -= seg;
        }
        return (pts[^1], pts.Length - 2);
    }

    /// <summary>True when a car already stands on this lane near <paramref name="p"/> (a lane that another path shares).</summary>
    private static bool Crowded(Vector3 p, Vector3 direction)
    {
        direction.Y = 0;
        var dir = direction.LengthSquared() > 1e-6f ? Vector3.Normalize(direction) : Vector3.UnitZ;
        foreach (var c in CarAIController.All)
        {
            if (!c.IsActiveAndEnabled) continue;
            var d = c.Transform.Position - p;
            d.Y = 0;
            float along = Vector3.Dot(d, dir);
            if (MathF.Abs(along) < MinimalSpacing && (d - dir * along).Length() < 2f) return true;
        }
        return false;
    }

    /// <summary>
    /// Takes a car from the "Car" pool (or a new copy without a pool manager) at a lane point, adds a car controller and
    /// a lane follower when the template lacks them, initialises it from the path, places it below the path on its
    /// lane, on the ground, facing its first target, and starts it at its cruising speed.
    /// </summary>
    public CarAIController? Place(SceneObject template, int w, int index, bool forward, Vector3 at)
    {
        // A small offset of its own from the lane's line (so that cars do not drive in one another's exact tracks),
        // which the car starts on: it then faces along its lane.
        var offset = new Vector3(Rand.Range(-0.25f, 0.25f), 0, Rand.Range(-0.25f, 0.25f));
        at += offset;
        var ground = Physics.Raycast(at + new Vector3(0, 6f, 0), -Vector3.UnitY, out var hit, 20f, CarAIController.GroundMask) ? hit.Point : at;
        var pool = GamePoolManager.CarPool;
        var obj = pool is not null ? pool.Spawn(template, ground, Quaternion.Identity, Transform) : Instantiate(template, ground, Quaternion.Identity, Transform);
        var car = obj.GetComponent<CarAIController>() ?? obj.AddComponent<CarAIController>();
        var mp = obj.GetComponent<MovePath>() ?? obj.AddComponent<MovePath>();
        CarInitialize(car);
        mp.walkPath = this;
        mp.w = w;
        mp.forward = forward;
        mp.firstWorkPath = null;
        mp.haveCreateNew = false;
        mp.sp = null;
        mp.randXFinish = offset.X;
        mp.randZFinish = offset.Z;
        mp.InitStartPosition(w, index, loopPath, forward);
        obj.Transform.Position = ground + new Vector3(0, 0.05f, 0);
        mp.SetLookPosition();
        car.Spawned();
        return car.IsActiveAndEnabled ? car : null;
    }

    /// <summary>
    /// The wrong-way triggers: a child "逆行检测" with, for every lane, boxes over its segments (all but the first and the
    /// last, counted on the first lane) whose forward axis points in the lane's legal direction. Segments that run on in
    /// nearly one direction share one box over their chord, so a straight lane needs one box instead of twenty.
    /// </summary>
    public void AddForwardCollider()
    {
        if (forwardColliderParent is null)
        {
            var o = new SceneObject(ForwardColliderName);
            o.Transform.SetParent(Transform, false);
            forwardColliderParent = o.Transform;
        }
        if (forwardColliderParent.ChildCount > 0 || lanes.Length == 0) return;
        EnsureDrawn();
        int last = getPointsTotal(0) - 2;   // segments 1 .. last - 1 (segment k runs from point k to k + 1)
        int made = 0;
        for (int w = 0; w < lanes.Length; w++)
        {
            var pts = points[w];
            bool fwd = IsForward(w);
            int end = Math.Min(last, pts.Length - 1);
            int k = 1;
            while (k < end)
            {
                int j = k + 1;
                var first = Flat(pts[k + 1] - pts[k]);
                while (j < end && Space3.Angle(first, Flat(pts[j + 1] - pts[j])) < TriggerMergeAngle
                       && Space3.Angle(first, Flat(pts[j + 1] - pts[k])) < TriggerMergeAngle * 0.5f) j++;
                Box(pts[k], pts[j], fwd, $"w{w}_{made++}");
                k = j;
            }
        }
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);

    private void Box(Vector3 a, Vector3 b, bool forward, string name)
    {
        var d = b - a;
        float len = d.Length();
        if (len < 0.01f) return;
        var o = new SceneObject(name) { Tag = TrafficTriggerTag, Layer = (int)LayerEnum.ELayer.IgnoreRaycast };
        o.Transform.SetParent(forwardColliderParent, false);
        var legal = forward ? d : -d;
        o.Transform.SetPositionAndRotation((a + b) * 0.5f + new Vector3(0, TriggerHeight * 0.5f, 0), Space3.LookRotation(Vector3.Normalize(legal)));
        var box = o.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(TriggerWidth, TriggerHeight, len);
    }

    /// <summary>Drops the wrong-way triggers.</summary>
    public void RemoveForwardCollider()
    {
        if (forwardColliderParent is not null && forwardColliderParent) Destroy(forwardColliderParent.SceneObject);
        forwardColliderParent = null;
    }
}

/// <summary>
/// The lane switch beside each vehicle lane path: fills the path with cars (and builds its wrong-way triggers) when
/// the chunk's "traffic" object comes within 500 of the player's vehicle, and removes them beyond 600.
/// </summary>
public class CarWalkPathHelper : Behaviour
{
    public const float CreateDistance = 500f, RemoveDistance = 600f;

    public CarWalkPath? walkPath;
    public bool isCreate;

    protected override void Awake() => walkPath ??= GetComponent<CarWalkPath>();

    /// <summary>The point the distances are measured from: the path's parent (the chunk's "traffic" object).</summary>
    private Transform Point => Transform.Parent ?? Transform;

    protected override void Update()
    {
        if (walkPath is null) return;
        if (!isCreate)
        {
            if (!PlayerPoint.IsIn(Point, CreateDistance)) return;
            walkPath.DrawCurved();
            walkPath.RefreshHighway();
            if (TrafficCarManager.Instance is { } settings) walkPath.Density = settings.GetDensity(walkPath.isHighWay);
            walkPath.SpawnPeople();
            walkPath.AddForwardCollider();
            isCreate = true;
        }
        else if (!PlayerPoint.IsIn(Point, RemoveDistance)) DestoryCar();
    }

    /// <summary>Despawns every car below the path, drops the wrong-way triggers and the waiting replacement requests.</summary>
    public void DestoryCar()
    {
        if (walkPath is not null)
        {
            foreach (var car in walkPath.GetComponentsInChildren<CarAIController>(true)) car.Despawn();
            walkPath.RemoveForwardCollider();
            foreach (var sp in walkPath.SpawnPoints) if (sp) sp.ClearQueue();
        }
        isCreate = false;
    }
}
