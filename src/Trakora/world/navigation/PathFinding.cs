using System.Numerics;
using Trakora.Engine;
using Trakora.World.Chunks;

namespace Trakora.World.Navigation;

/// <summary>
/// A graph position in whole millimetres. Node positions are kept on these integer coordinates so that moving the
/// graph by the sum of many origin shifts gives exactly the scanned place plus the sum, with no drift.
/// </summary>
public readonly record struct Int3(int x, int y, int z)
{
    /// <summary>Graph units per metre.</summary>
    public const int Precision = 1000;

    public static Int3 FromVector(Vector3 v) => new(Round(v.X), Round(v.Y), Round(v.Z));

    private static int Round(float metres)
    {
        double mm = Math.Round((double)metres * Precision);
        return (int)Math.Clamp(mm, int.MinValue + 1, int.MaxValue - 1);
    }

    public Vector3 ToVector() => new(x / (float)Precision, y / (float)Precision, z / (float)Precision);

    public static Int3 operator +(Int3 a, Int3 b) => new(a.x + b.x, a.y + b.y, a.z + b.z);
    public static Int3 operator -(Int3 a, Int3 b) => new(a.x - b.x, a.y - b.y, a.z - b.z);

    /// <summary>Squared distance in square millimetres (exact).</summary>
    public long SqrDistance(Int3 o)
    {
        long dx = (long)x - o.x, dy = (long)y - o.y, dz = (long)z - o.z;
        return dx * dx + dy * dy + dz * dz;
    }

    /// <summary>Distance in metres.</summary>
    public float Distance(Int3 o) => (float)(Math.Sqrt(SqrDistance(o)) / Precision);
}

/// <summary>A node of the point graph: a scene object (a chunk portal), its place and its one-way connections.</summary>
public sealed class GraphNode
{
    public int Index { get; }
    /// <summary>The scene object the node stands for.</summary>
    public SceneObject Owner { get; }
    public Int3 position;
    /// <summary>Successors, each with the cost (metres) of going there.</summary>
    public readonly List<(int to, float cost)> connections = new();

    internal GraphNode(int index, SceneObject owner, Int3 position)
    {
        Index = index; Owner = owner; this.position = position;
    }

    public Vector3 Position => position.ToVector();
    public override string ToString() => $"node {Index} {Owner.Name}";
}

/// <summary>A route the path finder found, or the reason it found none.</summary>
public sealed class GraphPath
{
    public bool error;
    public string errorLog = "";
    /// <summary>The nodes of the route, start first.</summary>
    public readonly List<GraphNode> path = new();
    /// <summary>The nodes' positions when the route was found.</summary>
    public readonly List<Vector3> vectorPath = new();
    /// <summary>Length of the route in metres.</summary>
    public float length;
    public Vector3 startPoint, endPoint;

    public bool Contains(GraphNode node) => path.Contains(node);

    internal static GraphPath Failed(Vector3 start, Vector3 end, string why) =>
        new() { error = true, errorLog = why, startPoint = start, endPoint = end };
}

/// <summary>
/// The point graph and its searches: nodes are the scene objects carrying a tag, connected by the one-way
/// <see cref="NodeLink"/> components on them and by joints found within <see cref="PointGraph.connectDistance"/>
/// (from a node with no link of its own to each nearby node that has links: an exit portal to the enter portal of the
/// next chunk). A* over <see cref="PriorityQueue{TElement,TPriority}"/>: it has no decrease-key, so a node is pushed
/// again when a cheaper way to it turns up, and a node already closed is skipped when it comes out again.
/// </summary>
public sealed class PointGraph
{
    /// <summary>Joints are made between nodes at most this far apart (metres).</summary>
    public float connectDistance = 3f;
    /// <summary>A route ends at any node within this distance of the nearest node to the end point (metres).</summary>
    public float endTolerance = 20f;
    /// <summary>Side of a cell of the node lookup (metres).</summary>
    public float lookupCell = 250f;

    public readonly List<GraphNode> nodes = new();
    private readonly Dictionary<SceneObject, GraphNode> _byOwner = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<(int, int), List<int>> _cells = new();
    private int _cellMm;
    private int _minCx, _maxCx, _minCz, _maxCz;

    // Search scratch, reused between searches (stamped so that nothing is cleared per search).
    private float[] _g = [];
    private int[] _parent = [];
    private int[] _seen = [];
    private int[] _closed = [];
    private int _stamp;
    private readonly PriorityQueue<int, float> _open = new();

    public int Count => nodes.Count;

    public GraphNode? NodeOf(SceneObject owner) => _byOwner.GetValueOrDefault(owner);

    /// <summary>Builds the graph from every active object tagged <paramref name="tag"/>, in creation order.</summary>
    public void Scan(string tag) => Scan(SceneObject.FindGameObjectsWithTag(tag));

    public void Scan(IEnumerable<SceneObject> owners)
    {
        nodes.Clear();
        _byOwner.Clear();
        foreach (var o in owners)
        {
            if (_byOwner.ContainsKey(o)) continue;
            var n = new GraphNode(nodes.Count, o, Int3.FromVector(o.Transform.Position));
            nodes.Add(n);
            _byOwner[o] = n;
        }
        RebuildLookup();
        var hasLinks = new bool[nodes.Count];
        foreach (var n in nodes)
        {
            foreach (var link in n.Owner.GetComponents<NodeLink>())
            {
                if (link.end is not { } end || !end || NodeOf(end.SceneObject) is not { } to) continue;
                float cost = link.cost > 0 ? link.cost : n.position.Distance(to.position);
                Connect(n, to, cost);
                hasLinks[n.Index] = true;
                if (!link.oneWay) Connect(to, n, cost);
            }
        }
        long reach = (long)MathF.Round(connectDistance * Int3.Precision);
        foreach (var n in nodes)
        {
            if (hasLinks[n.Index]) continue;
            foreach (int i in Near(n.position, connectDistance))
            {
                var other = nodes[i];
                if (other == n || !hasLinks[i] || n.position.SqrDistance(other.position) > reach * reach) continue;
                Connect(n, other, n.position.Distance(other.position));
            }
        }
        int count = nodes.Count;
        _g = new float[count]; _parent = new int[count]; _seen = new int[count]; _closed = new int[count];
        _stamp = 0;
    }

    private static void Connect(GraphNode from, GraphNode to, float cost)
    {
        foreach (var (t, _) in from.connections) if (t == to.Index) return;
        from.connections.Add((to.Index, cost));
    }

    /// <summary>Rebuilds the lookup by place (after the nodes were moved).</summary>
    public void RebuildLookup()
    {
        _cells.Clear();
        _cellMm = Math.Max(1, (int)(lookupCell * Int3.Precision));
        _minCx = _minCz = int.MaxValue; _maxCx = _maxCz = int.MinValue;
        foreach (var n in nodes)
        {
            var key = CellOf(n.position);
            _minCx = Math.Min(_minCx, key.Item1); _maxCx = Math.Max(_maxCx, key.Item1);
            _minCz = Math.Min(_minCz, key.Item2); _maxCz = Math.Max(_maxCz, key.Item2);
            if (!_cells.TryGetValue(key, out var list)) _cells[key] = list = new List<int>();
            list.Add(n.Index);
        }
    }

    private (int, int) CellOf(Int3 p) => ((int)Math.Floor(p.x / (double)_cellMm), (int)Math.Floor(p.z / (double)_cellMm));

    /// <summary>Indexes of the nodes in the lookup cells that a circle of that radius around the point touches.</summary>
    private IEnumerable<int> Near(Int3 p, float radius)
    {
        int r = (int)Math.Ceiling(radius * Int3.Precision / _cellMm);
        var (cx, cz) = CellOf(p);
        for (int x = cx - r; x <= cx + r; x++)
            for (int z = cz - r; z <= cz + r; z++)
                if (_cells.TryGetValue((x, z), out var list))
                    foreach (int i in list) yield return i;
    }

    /// <summary>The node nearest the point (the first in node order among equals), or none in an empty graph.</summary>
    public GraphNode? Nearest(Vector3 point)
    {
        if (nodes.Count == 0 || !IsFinite(point)) return null;
        var p = Int3.FromVector(point);
        var (cx, cz) = CellOf(p);
        int best = -1;
        long bestD = long.MaxValue;
        // Rings of cells outwards; a ring r can only hold nodes at least (r - 1) cells away.
        int maxRing = Math.Max(Math.Max(Math.Abs(_minCx - cx), Math.Abs(_maxCx - cx)), Math.Max(Math.Abs(_minCz - cz), Math.Abs(_maxCz - cz)));
        for (int ring = 0; ring <= maxRing; ring++)
        {
            if (best >= 0)
            {
                long gap = (long)(ring - 1) * _cellMm;
                if (gap > 0 && gap * gap > bestD) break;
            }
            for (int x = cx - ring; x <= cx + ring; x++)
            {
                // The border of the ring only: every column's top and bottom, the side columns whole.
                bool side = x == cx - ring || x == cx + ring;
                int step = side || ring == 0 ? 1 : 2 * ring;
                for (int z = cz - ring; z <= cz + ring; z += step) Closest(x, z, p, ref best, ref bestD);
            }
        }
        return best < 0 ? null : nodes[best];
    }

    private void Closest(int x, int z, Int3 p, ref int best, ref long bestD)
    {
        if (!_cells.TryGetValue((x, z), out var list)) return;
        foreach (int i in list)
        {
            long d = nodes[i].position.SqrDistance(p);
            if (d < bestD || (d == bestD && i < best)) { bestD = d; best = i; }
        }
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    /// <summary>
    /// A route from the node nearest <paramref name="start"/> to the node nearest <paramref name="end"/> (or any node
    /// within <see cref="endTolerance"/> of that distance). Never throws: a route that cannot be found comes back with
    /// its error flag set.
    /// </summary>
    public GraphPath FindPath(Vector3 start, Vector3 end)
    {
        if (nodes.Count == 0) return GraphPath.Failed(start, end, "the graph has no nodes");
        var from = Nearest(start);
        var to = Nearest(end);
        if (from is null || to is null) return GraphPath.Failed(start, end, "no node near the start or the end");
        var endP = Int3.FromVector(end);
        double nearest = Math.Sqrt(to.position.SqrDistance(endP));
        double within = nearest + endTolerance * Int3.Precision;
        var goals = new List<GraphNode>();
        foreach (int i in Near(endP, (float)(within / Int3.Precision)))
            if (Math.Sqrt(nodes[i].position.SqrDistance(endP)) <= within) goals.Add(nodes[i]);
        if (goals.Count == 0) goals.Add(to);
        return Search(from, goals, start, end);
    }

    private GraphPath Search(GraphNode from, List<GraphNode> goals, Vector3 start, Vector3 end)
    {
        if (_g.Length != nodes.Count)
        {
            _g = new float[nodes.Count]; _parent = new int[nodes.Count]; _seen = new int[nodes.Count]; _closed = new int[nodes.Count]; _stamp = 0;
        }
        if (++_stamp == int.MaxValue) { Array.Clear(_seen); Array.Clear(_closed); _stamp = 1; }
        int stamp = _stamp;
        var goalSet = new HashSet<int>(goals.Select(g => g.Index));
        var goalPos = goals.Select(g => g.position).ToArray();
        float H(int i)
        {
            double best = double.MaxValue;
            foreach (var gp in goalPos) best = Math.Min(best, nodes[i].position.SqrDistance(gp));
            return (float)(Math.Sqrt(best) / Int3.Precision);
        }

        _open.Clear();
        _g[from.Index] = 0; _parent[from.Index] = -1; _seen[from.Index] = stamp;
        _open.Enqueue(from.Index, H(from.Index));
        int found = -1;
        while (_open.TryDequeue(out int v, out _))
        {
            if (_closed[v] == stamp) continue;   // a stale duplicate of a node already closed
            _closed[v] = stamp;
            if (goalSet.Contains(v)) { found = v; break; }
            foreach (var (w, cost) in nodes[v].connections)
            {
                if (_closed[w] == stamp) continue;
                float ng = _g[v] + cost;
                if (_seen[w] == stamp && ng >= _g[w]) continue;
                _seen[w] = stamp;
                _g[w] = ng;
                _parent[w] = v;
                _open.Enqueue(w, ng + H(w));
            }
        }
        _open.Clear();
        if (found < 0) return GraphPath.Failed(start, end, $"no way from {from} to {goals[0]}");
        var result = new GraphPath { startPoint = start, endPoint = end, length = _g[found] };
        for (int i = found; i >= 0; i = _parent[i]) result.path.Add(nodes[i]);
        result.path.Reverse();
        foreach (var n in result.path) result.vectorPath.Add(n.Position);
        return result;
    }
}

/// <summary>
/// The path finder's root component (the scene object "PathFinder"): holds the point graph, scans it, raises the late
/// post-scan notification, and hands found routes to their callbacks one frame after they were asked for, in the
/// order asked.
/// </summary>
public class PathFinder : Behaviour
{
    public const string ObjectName = "PathFinder";

    public string nodeTag = RoadSkeletonDB.PortalTag;
    public readonly PointGraph graph = new();
    /// <summary>Raised after each scan, once every node is known.</summary>
    public event Action? OnLatePostScan;
    /// <summary>Milliseconds the last scan took.</summary>
    public double LastScanMilliseconds { get; private set; }

    private readonly List<(PathSeeker Seeker, GraphPath Path, Action<GraphPath> Done)> _ready = new();

    public void Scan()
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        graph.Scan(nodeTag);
        LastScanMilliseconds = watch.Elapsed.TotalMilliseconds;
        OnLatePostScan?.Invoke();
    }

    /// <summary>Finds the route now; its callback runs at the next update. A seeker's newer request replaces its older one.</summary>
    internal void Request(PathSeeker seeker, Vector3 start, Vector3 end, Action<GraphPath> done)
    {
        _ready.RemoveAll(r => r.Seeker == seeker);
        _ready.Add((seeker, graph.FindPath(start, end), done));
    }

    internal bool HasPending(PathSeeker seeker) => _ready.Exists(r => r.Seeker == seeker);

    protected override void Update()
    {
        if (_ready.Count == 0) return;
        var batch = _ready.ToArray();
        _ready.Clear();
        foreach (var (seeker, path, done) in batch)
        {
            if (!seeker) continue;
            try { done(path); }
            catch (Exception e) { Log.Error($"route callback failed: {e.Message}"); }
        }
    }
}

/// <summary>The component that asks the path finder for routes on behalf of its object.</summary>
public class PathSeeker : Behaviour
{
    public PathFinder? finder;

    /// <summary>Asks for a route; <paramref name="done"/> gets it (or its error) at the next update.</summary>
    public bool StartPath(Vector3 start, Vector3 end, Action<GraphPath> done)
    {
        finder ??= FindObjectOfType<PathFinder>();
        if (finder is null || !finder)
        {
            done(GraphPath.Failed(start, end, "no path finder in the scene"));
            return false;
        }
        finder.Request(this, start, end, done);
        return true;
    }

    public bool IsDone => finder is null || !finder.HasPending(this);
}
