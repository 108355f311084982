using System.Collections;
using System.Numerics;
using Trakora.Engine;

namespace LegacyBuildingSystem;

/// <summary>On every road piece of the legacy streamer: its length and its two route lines.</summary>
public class Road : Behaviour
{
    /// <summary>The piece's length along the axis it is laid on.</summary>
    public float lenght = 500f;
    public bool isSpawnable = true;
    public SceneObject? groundCollider;
    public bool isReverseRoad;
    /// <summary>[0] the forward route line, [1] the reverse one.</summary>
    public SceneObject?[] miniMapWaypoints = new SceneObject?[2];
    public List<SceneObject> lightPoints = new();
    public List<SceneObject> disableOnLowDevices = new();
    public List<SceneObject> roadSigns = new();

    protected override void Start()
    {
        if (!isSpawnable && groundCollider is not null) groundCollider.Tag = "NotSpawn";
    }

    /// <summary>Turns the piece round: its first child by 180 degrees about the vertical, through its own place.</summary>
    public void MarkReversed()
    {
        isReverseRoad = true;
        if (Transform.ChildCount == 0) return;
        var model = Transform.GetChild(0);
        model.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI) * model.Rotation;
    }

    /// <summary>Switches on the route line of the piece's direction, the other off, and notes its renderer.</summary>
    public void SetWaypoints(List<SceneObject> lineRenderers)
    {
        var on = isReverseRoad ? miniMapWaypoints[1] : miniMapWaypoints[0];
        var off = isReverseRoad ? miniMapWaypoints[0] : miniMapWaypoints[1];
        off?.SetActive(false);
        if (on is null) return;
        on.SetActive(true);
        lineRenderers.Add(on);
    }

    public void WaypointsOff()
    {
        foreach (var w in miniMapWaypoints) w?.SetActive(false);
    }
}

/// <summary>On a junction piece: where side roads and maps attach, and the junction's traffic and route objects.</summary>
public class RoadEnterExit : Behaviour
{
    public bool isEnterHighway = true;
    public Transform? connectionPoint;
    public Transform? connectionPoint2;
    public SceneObject? trafficWaypointEnter;
    public SceneObject? trafficWaypointExit;
    public SceneObject? miniMapWaypointEnter;
    public SceneObject? miniMapWaypointEnterReverse;
    public SceneObject? miniMapWaypointExit;
    public SceneObject? miniMapWaypointExitReverse;
    public SceneObject? miniMapWaypointXRoad;
    public SceneObject? highwayEnterTriger;
    public SceneObject? highwayExitTriger;

    protected override void Awake()
    {
        if (isEnterHighway) foreach (var l in RouteLines) l?.SetActive(false);
    }

    private SceneObject?[] RouteLines => [miniMapWaypointEnter, miniMapWaypointEnterReverse, miniMapWaypointExit, miniMapWaypointExitReverse];

    /// <summary>After <paramref name="wait"/> seconds switches the junction's traffic and route objects as the way through it needs.</summary>
    public IEnumerator SetWaypoints(bool entering, float wait, List<SceneObject> lineRenderers)
    {
        if (wait > 0) yield return new WaitForSeconds(wait);
        foreach (var o in new[] { trafficWaypointEnter, trafficWaypointExit, miniMapWaypointXRoad }) o?.SetActive(false);
        foreach (var l in RouteLines) l?.SetActive(false);
        bool reversed = SceneObject.GetComponent<Road>()?.isReverseRoad ?? false;
        SceneObject? line;
        if (isEnterHighway)
        {
            if (entering) trafficWaypointEnter?.SetActive(true);
            trafficWaypointExit?.SetActive(true);
            line = entering ? (reversed ? miniMapWaypointEnterReverse : miniMapWaypointEnter)
                            : (reversed ? miniMapWaypointExitReverse : miniMapWaypointExit);
        }
        else line = miniMapWaypointXRoad;
        if (line is null) yield break;
        line.SetActive(true);
        lineRenderers.Add(line);
    }
}

/// <summary>A point of a map area: its route lines, destination and start points and the objects it wakes.</summary>
public class MapPoint
{
    public int id;
    public SceneObject? miniMapWaypointEnter;
    public SceneObject? miniMapWaypointExit;
    public Transform? destination;
    public Transform? startPoint;
    public Transform? dolyPoint;
    public List<SceneObject> dynamicObjects = new();

    public void EnableDynamicObjects()
    {
        foreach (var o in dynamicObjects) o.SetActive(true);
    }
}

/// <summary>On a map area template: the city's points.</summary>
public class Map : Behaviour
{
    public bool disableDynamicObjectOnStart = true;
    public MapPoint[] mapPoints = [];
    public List<SceneObject> disableOnLowDevices = new();

    protected override void Start()
    {
        if (!disableDynamicObjectOnStart) return;
        foreach (var p in mapPoints) foreach (var o in p.dynamicObjects) o.SetActive(false);
    }

    public MapPoint? GetMapPoint(int id) => mapPoints.FirstOrDefault(p => p.id == id);

    /// <summary>After <paramref name="wait"/> seconds switches the point's enter or exit route line on and the other off.</summary>
    public IEnumerator SetWaypoints(MapPoint point, bool entering, float wait, List<SceneObject> lineRenderers)
    {
        if (wait > 0) yield return new WaitForSeconds(wait);
        var on = entering ? point.miniMapWaypointEnter : point.miniMapWaypointExit;
        var off = entering ? point.miniMapWaypointExit : point.miniMapWaypointEnter;
        off?.SetActive(false);
        if (on is null) yield break;
        on.SetActive(true);
        lineRenderers.Add(on);
    }
}
