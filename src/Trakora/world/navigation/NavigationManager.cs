using System.Numerics;
using Trakora.Career.Jobs;
using Trakora.Engine;
using Trakora.Foundation.Audio;
using Trakora.Foundation.State;
using Trakora.World.Chunks;
using Trakora.World.Vehicle;
using Veltra.Template;

namespace Trakora.World.Navigation;

/// <summary>
/// The route planner of truck mode: plans routes over the point graph of the chunk portals, lights the minimap route
/// line of every chunk link the route uses, and remembers where the current route starts so that a resumed job plans
/// from the same portal again (the four route-resume ids of the held job).
/// </summary>
public class NavigationManager : SingletonComponent<NavigationManager>
{
    /// <summary>Seconds (scaled clock) a new route request waits after the last accepted one.</summary>
    public const float RequestInterval = 1f;
    public const string NoFirstPointMessage = "第一个导航点未设置";
    /// <summary>The tip shown when a route is planned anew because the vehicle left the old one.</summary>
    public const string ReplannedTip = "重新规划路线";

    public Transform? debugPoint;
    public Vector3 debugStart, debugEnd;
    /// <summary>Every node's position at the scan, in the graph's integer coordinates.</summary>
    public readonly Dictionary<GraphNode, Int3> nodeMap = new();
    /// <summary>The path finder's root (on the scene object named "PathFinder").</summary>
    public PathFinder? pathFinder;
    public PathSeeker? seeker;
    public GraphPath? lastPath;
    public bool drawPath = true;
    public Transform? startTr, endTr;
    public int lastNavStartChunckId = -1;
    public int lastNavStartLinkIdx;
    public int lastNavEndChunckId = -1;
    public int lastNavEndLinkId = -1;
    /// <summary>Scaled time of the last accepted route request; none yet at first (a first request is never dropped).</summary>
    public float lastNavTimestamp = float.NegativeInfinity;
    /// <summary>The minimap (found below the scene object named "MiniMap").</summary>
    public MiniMap? minimapNav;
    public Transform? minimapNavRoot;

    /// <summary>True once <see cref="Build"/> ran, and the frame it ran in.</summary>
    public bool built;
    public int builtFrame = -1;
    /// <summary>Routes found so far, and requests that found none.</summary>
    public int routesFound, routesFailed;

    public Vector3 startPoint => startTr ? startTr!.Position : Vector3.Zero;
    public Vector3 endPoint => endTr ? endTr!.Position : Vector3.Zero;

    /// <summary>True while route lines may show: goods on board, or the first-job guided run.</summary>
    public static bool LinesShown => PlayerController.Instance is not { } pc || pc.isLoadGoods || FirstMissionEnterGame;

    /// <summary>The guided first run: the first main job of the catalogue is not finished yet.</summary>
    public static bool FirstMissionEnterGame
        => JobsDataManager.Instance is { } jobs && jobs.mainJobsList.Count > 0 && !jobs.mainJobsList[0].IsFinish;

    protected override void Awake()
    {
        base.Awake();
        seeker = GetComponent<PathSeeker>() ?? SceneObject.AddComponent<PathSeeker>();
    }

    protected override void Start() => FindParts();

    private void FindParts()
    {
        if (pathFinder is null || !pathFinder)
            pathFinder = SceneObject.Find(PathFinder.ObjectName)?.GetComponent<PathFinder>() ?? FindObjectOfType<PathFinder>();
        if (seeker is not null) seeker.finder = pathFinder;
        if (minimapNav is null || !minimapNav)
        {
            minimapNavRoot = SceneObject.Find(MiniMap.ObjectName)?.Transform;
            minimapNav = minimapNavRoot?.SceneObject.GetComponentInChildren<MiniMap>(true);
        }
    }

    /// <summary>The minimap follows the object.</summary>
    public void SetPlayer(SceneObject vehicle)
    {
        FindParts();
        if (minimapNav is not null) minimapNav.target = vehicle.Transform;
    }

    public void SetStartAndEnd(Transform? start, Transform? end)
    {
        startTr = start;
        endTr = end;
    }

    /// <summary>Scans the point graph; the scan's callback plans the first route.</summary>
    public void Build()
    {
        built = true;
        builtFrame = Time.FrameCount;
        FindParts();
        if (pathFinder is null) { Log.Error("route planning: no path finder in the scene"); return; }
        pathFinder.OnLatePostScan += OnLatePostScan;
        pathFinder.Scan();
    }

    private void OnLatePostScan()
    {
        Log.Info("OnLatePostScan");
        nodeMap.Clear();
        if (pathFinder is not null)
        {
            foreach (var n in pathFinder.graph.nodes) nodeMap[n] = n.position;
            pathFinder.OnLatePostScan -= OnLatePostScan;
        }
        var start = ResumePoint(lastNavStartChunckId, lastNavStartLinkIdx) ?? startPoint;
        var end = ResumePoint(lastNavEndChunckId, lastNavEndLinkId) ?? endPoint;
        StartPath(start, end);
    }

    /// <summary>The portal of a saved link, or none when the ids name no chunk or no portal.</summary>
    private static Vector3? ResumePoint(int chunkId, int linkIndex)
    {
        if (chunkId == -1) return null;
        var link = BuildingManager.Instance?.GetChunck(chunkId)?.GetNodeLink(linkIndex);
        return link is not null && link ? link.StartPosition : null;
    }

    /// <summary>
    /// A route request: dropped in car mode and within <see cref="RequestInterval"/> of the last accepted one;
    /// otherwise the path finder is asked and the route arrives at <see cref="OnPathDelegate"/>.
    /// </summary>
    /// <returns>Whether the request was accepted.</returns>
    public bool StartPath(Vector3 start, Vector3 end)
    {
        if (DataManager.GameMode != GameMode.Truck) return false;
        float now = Time.time;
        if (now - lastNavTimestamp < RequestInterval) return false;
        FindParts();
        seeker ??= SceneObject.AddComponent<PathSeeker>();
        lastNavTimestamp = now;
        seeker.StartPath(start, end, OnPathDelegate);
        return true;
    }

    /// <summary>
    /// Truck mode: a route from the current chunk's route start to the route end (goods loaded, the tutorial). It is
    /// the first route the player sees, not a replanning: it is not announced as one.
    /// </summary>
    public void StartFirstNavigation()
    {
        if (DataManager.GameMode != GameMode.Truck) return;
        var start = BuildingManager.Instance?.currentChunck?.navStart;
        if (start is null || !start) { Log.Info(NoFirstPointMessage); return; }
        var previous = lastPath;
        lastPath = null;
        if (!StartPath(start.Position, endPoint)) lastPath = previous;
    }

    /// <summary>Debug: from the current chunk's route start to <see cref="debugPoint"/>.</summary>
    public void DebugPath()
    {
        var start = BuildingManager.Instance?.currentChunck?.navStart;
        if (start is null || !start || debugPoint is null) { Log.Info(NoFirstPointMessage); return; }
        StartPath(start.Position, debugPoint.Position);
    }

    /// <summary>Debug: from <see cref="debugStart"/> to <see cref="debugEnd"/>.</summary>
    public void DebugPath2() => StartPath(debugStart, debugEnd);

    /// <summary>Debug: from the vehicle to <see cref="debugPoint"/> (the route end when unset).</summary>
    public void DebugPath3()
    {
        var vehicle = PlayerController.Instance;
        if (vehicle is null) return;
        StartPath(vehicle.Transform.Position, debugPoint ? debugPoint!.Position : endPoint);
    }

    /// <summary>The route callback: relights the lines of the new route, or keeps the old ones when none was found.</summary>
    public void OnPathDelegate(GraphPath p)
    {
        if (p.error)
        {
            routesFailed++;
            Log.Warning($"cant find ({p.errorLog})");
        }
        else
        {
            routesFound++;
            bool left = lastPath is { } old && p.path.Count > 0 && !old.Contains(p.path[0]);
            lastPath = p;
            HideAllMinimaps();
            LightRoute(p);
            // The announcement is about the route on the minimap: none while its lines are hidden.
            if (left && LinesShown)
            {
                GameSoundManager.PlayOneShot(SoundTable.Replanned);
                Trakora.Career.Screens.EffectPane.CreateTip(ReplannedTip);
            }
        }
        if (!LinesShown) HideAllMinimaps();
    }

    private void LightRoute(GraphPath p)
    {
        for (int i = 0; i + 1 < p.path.Count; i++)
        {
            var from = p.path[i].Owner;
            var to = p.path[i + 1].Owner;
            if (!from || !to) continue;
            NodeLink? link = null;
            foreach (var l in from.GetComponents<NodeLink>())
                if (l.end is { } e && e && e.SceneObject == to) { link = l; break; }
            if (link is null) continue;   // a joint between two chunks lights nothing
            var chunk = from.GetComponentInParent<Chunck>(true);
            if (chunk is null) continue;
            chunk.ShowMinimap(link);
            if (i == 0 && chunk.data is { } cell)
            {
                lastNavStartChunckId = cell.id;
                lastNavStartLinkIdx = link.Transform.GetSiblingIndex();
            }
        }
    }

    /// <summary>The origin shift's graph step: every node at its scanned place plus the total shift.</summary>
    public void MoveGraphNodes(Vector3 offsetTotal)
    {
        var d = Int3.FromVector(offsetTotal);
        foreach (var (node, scanned) in nodeMap) node.position = scanned + d;
        pathFinder?.graph.RebuildLookup();
    }

    public void RefreshMinimaps()
    {
        if (BuildingManager.Instance is not { } b) return;
        foreach (var c in b.chuncks) c?.RefreshMinimap();
    }

    public void HideAllMinimaps()
    {
        if (BuildingManager.Instance is not { } b) return;
        foreach (var c in b.chuncks) c?.HideMinimap();
    }

    protected override void Update()
    {
        // Developer: a route from the vehicle to the route end.
        if (DriveDevKeys.Enabled && Input.GetKeyDown(KeyCode.G)) DebugPath3();
    }
}
