using System.Numerics;
using Trakora.Engine;
using Trakora.World.Chunks;
using Trakora.World.Vehicle;
using Veltra.Template;

namespace Trakora.World.Traffic;

/// <summary>
/// A lane path of a chunk's "traffic" object: the control points of its centre line, the waypoints of each lane
/// (local to the chunk, the authored curve) and their world positions (<see cref="points"/>, recomputed by
/// <see cref="DrawCurved"/> when the path fills and after every origin shift), one spawn point per lane.
/// </summary>
public class WalkPath : ListedComponent<WalkPath>
{
    public enum EnumDir { Forward = 0, Backward = 1, HugLeft = 2, HugRight = 3, WeaveLeft = 4, WeaveRight = 5 }

    public int numberOfWays;
    public float lineSpacing;
    /// <summary>Cars per <see cref="_minimalObjectLength"/> of lane (set from the traffic settings when the path fills).</summary>
    public float Density = 0.2f;
    /// <summary>Lane length that holds one car at density 1.</summary>
    public float _minimalObjectLength = 30f;
    public bool loopPath;
    public EnumDir direction;
    /// <summary>Control points of the centre line, local to the chunk.</summary>
    public Vector3[] pathPoint = [];
    /// <summary>The waypoints of each lane, local to the chunk (lane 0 nearest the centre line), in the path's order.</summary>
    public Vector3[][] lanes = [];
    /// <summary>The waypoints of each lane in world coordinates (<see cref="DrawCurved"/>).</summary>
    public Vector3[][] points = [];
    /// <summary>Waypoint count of each lane.</summary>
    public int[] pointLength = [];
    public SpawnPoint[] SpawnPoints = [];
    public WalkPath? nextWalkPath, lastWalkPath;
    public bool isHighWay;
    public bool disableLineDraw = true;
    /// <summary>The slots the path enters and leaves its chunk by (1-based).</summary>
    public int fromSlot, toSlot;

    /// <summary>The chunk root the lane waypoints are local to: the "traffic" object's parent.</summary>
    public Transform ChunkFrame => Transform.Parent?.Parent ?? Transform;

    protected override void Awake()
    {
        base.Awake();
        DrawCurved();
        if (!loopPath) CreateSpawnPoints();
        RefreshHighway();
    }

    /// <summary>
    /// Whether this is a highway lane: its chunk's theme name contains "gaosu". The theme is read from the chunk's cell
    /// record, not from the chunk object's name at the moment the path is made (a chunk built from another theme's
    /// skeleton carries that theme's name until it is initialised).
    /// </summary>
    public void RefreshHighway()
    {
        var chunk = SceneObject.GetComponentInParent<Chunck>(true);
        string name = chunk?.data?.themeData?.FileName ?? chunk?.SceneObject.Name ?? "";
        isHighWay = name.Contains(RoadSkeletonDB.HighwayMark, StringComparison.Ordinal);
    }

    private int _drawnVersion = -1;
    private Transform? _drawnFrame;

    /// <summary>Recomputes every lane's world waypoints from the chunk's current place.</summary>
    public void DrawCurved()
    {
        var frameT = ChunkFrame;
        _drawnFrame = frameT;
        _drawnVersion = frameT.Version;
        var frame = frameT.LocalToWorldMatrix;
        if (points.Length != lanes.Length) points = new Vector3[lanes.Length][];
        if (pointLength.Length != lanes.Length) pointLength = new int[lanes.Length];
        for (int w = 0; w < lanes.Length; w++)
        {
            var local = lanes[w];
            if (points[w] is null || points[w].Length != local.Length) points[w] = new Vector3[local.Length];
            for (int i = 0; i < local.Length; i++) points[w][i] = Vector3.Transform(local[i], frame);
            pointLength[w] = local.Length;
        }
    }

    /// <summary>
    /// Recomputes the world waypoints when the chunk moved since they were computed (a path that was switched off
    /// through an origin shift, or that took a car over before it filled).
    /// </summary>
    public void EnsureDrawn()
    {
        var frame = ChunkFrame;
        if (points.Length != lanes.Length || !ReferenceEquals(frame, _drawnFrame) || frame.Version != _drawnVersion) DrawCurved();
    }

    /// <summary>The world waypoint <paramref name="index"/> of lane <paramref name="w"/>.</summary>
    public Vector3 getNextPoint(int w, int index)
    {
        EnsureDrawn();
        return points[w][index];
    }

    /// <summary>The waypoint count of lane <paramref name="w"/>.</summary>
    public int getPointsTotal(int w) => w >= 0 && w < lanes.Length ? lanes[w].Length : 0;

    /// <summary>The lane's waypoint in world coordinates, from the chunk's place now (readers outside the traffic).</summary>
    public Vector3 GetPoint(int lane, int index) => ChunkFrame.TransformPoint(lanes[lane][index]);

    /// <summary>Whether cars on lane <paramref name="w"/> drive in the waypoints' order.</summary>
    public bool IsForward(int w) => direction switch
    {
        EnumDir.Forward => true,
        EnumDir.Backward => false,
        EnumDir.HugLeft => w % 2 == 0,
        EnumDir.HugRight => w % 2 == 1,
        EnumDir.WeaveLeft => w % 4 == 0 || w % 4 == 3,
        EnumDir.WeaveRight => !(w % 4 == 0 || w % 4 == 3),
        _ => true,
    };

    /// <summary>Length of lane <paramref name="w"/> in metres.</summary>
    public float LaneLength(int w)
    {
        float len = 0;
        var l = lanes[w];
        for (int i = 1; i < l.Length; i++) len += Vector3.Distance(l[i - 1], l[i]);
        return len;
    }

    private void CreateSpawnPoints()
    {
        var list = new List<SpawnPoint>();
        for (int w = 0; w < lanes.Length; w++)
        {
            int n = lanes[w].Length;
            if (n < 2) continue;
            bool fwd = IsForward(w);
            var a = getNextPoint(w, fwd ? 0 : n - 1);
            var b = getNextPoint(w, fwd ? 1 : n - 2);
            var o = new SceneObject($"SpawnPoint_{w}");
            o.Transform.SetParent(Transform, false);
            o.Transform.Position = a;
            var dir = b - a;
            dir.Y = 0;
            if (dir.LengthSquared() > 1e-6f) o.Transform.Rotation = Space3.LookRotation(Vector3.Normalize(dir));
            var sp = o.AddComponent<SpawnPoint>();
            sp._walkPath = this;
            sp._isForward = fwd;
            sp._pathIndex = w;
            sp.isCar = this is CarWalkPath;
            list.Add(sp);
        }
        SpawnPoints = list.ToArray();
    }
}

/// <summary>An empty request for one replacement car, queued on a spawn point.</summary>
public sealed class MovePathParams { }

/// <summary>
/// The start of one lane of a path. Replacement cars asked for by cars that left the path are spawned here, one per
/// physics step at most, while nothing stands on the lane's first metres and the spawn point is more than 300 from the
/// player's vehicle.
/// </summary>
public class SpawnPoint : ListedComponent<SpawnPoint>
{
    /// <summary>Replacements never appear nearer the player's vehicle than this.</summary>
    public const float PlayerClearance = 300f;
    /// <summary>Length and half width of the lane start that must be clear (metres).</summary>
    public const float ClearLength = 12f, ClearHalfWidth = 2f;

    /// <summary>Cars and vehicles standing on the lane's first metres (free when 0), counted when a request waits.</summary>
    public int _insideObjectsCount;
    public WalkPath? _walkPath;
    public bool _isForward = true;
    public int _pathIndex;
    public bool isCar = true;
    public Queue<MovePathParams> _movePathQueue = new();

    public void AddToSpawnQuery(MovePathParams request) => _movePathQueue.Enqueue(request);

    protected override void FixedUpdate()
    {
        if (_movePathQueue.Count == 0 || _walkPath is not CarWalkPath path) return;
        if (PlayerPoint.IsIn(Transform, PlayerClearance)) return;
        _insideObjectsCount = CountInside();
        if (_insideObjectsCount > 0) return;
        if (path.SpawnOnePeople(_pathIndex, _isForward) is not null) _movePathQueue.Dequeue();
    }

    /// <summary>How many traffic cars (and the player's vehicle) stand on the clear zone in front of the spawn point.</summary>
    public int CountInside()
    {
        int n = 0;
        var t = Transform;
        foreach (var car in CarAIController.All)
            if (car.IsActiveAndEnabled && Covers(t, car.Transform.Position)) n++;
        if (PlayerPoint.Instance is { } p && Covers(t, p.Transform.Position)) n++;
        return n;
    }

    private static bool Covers(Transform t, Vector3 world)
    {
        var d = world - t.Position;
        float along = Vector3.Dot(d, t.Forward), side = Vector3.Dot(d, t.Right);
        return along > -ClearLength * 0.5f && along < ClearLength && MathF.Abs(side) < ClearHalfWidth && MathF.Abs(d.Y) < 5f;
    }

    /// <summary>Hands a car at the end of its own lane over to this lane: it starts at its beginning and moves below this path.</summary>
    public void InitOtherPathCar(MovePath mp)
    {
        if (_walkPath is null) return;
        var old = mp.walkPath;
        mp.walkPath = _walkPath;
        mp.w = _pathIndex;
        mp.CheckNewW(old);
        mp.forward = _isForward;
        int start = _isForward ? 0 : _walkPath.getPointsTotal(mp.w) - 2;
        mp.InitStartPosition(mp.w, start, mp.loop, _isForward);
        mp.Transform.SetParent(_walkPath.Transform, true);
    }

    /// <summary>Drops every waiting request (the path emptied).</summary>
    public void ClearQueue() => _movePathQueue.Clear();
}
