/*
 * Lays pieces once and then streams them by index. SetMap fills the pools through LayMainRoad and
 * LayJunctionsAndMaps, which calls LaySideRoad for side roads; LateUpdate does nothing until that
 * is finished. From then on FollowZ or FollowX watches one piece of one list, and the pair
 * roadIndex and activatedRoadIndex slides along that list. Both methods share these indices, so
 * each handover from side road to main road or back must reset them together with the follow axis.
 * SetMap does not empty the pools or clear startRoad, so it expects a fresh manager.
 */
using System.Globalization;
using System.Numerics;
using Trakora.Engine;
using Trakora.Engine.Rendering;
using Veltra.Template;

namespace LegacyBuildingSystem;

/// <summary>
/// The legacy road streamer: lays a straight highway of road pieces between two cities' map areas (optionally with a
/// side road at each end) and, after each frame's updates, switches pieces behind the camera off and pieces ahead on,
/// so that only a few are active at a time.
/// </summary>
public class RoadManager : SingletonComponent<RoadManager>
{
    public const string TooFewPiecesError = "The road count to keep active cannot be more than the road pieces laid";
    public enum CameraFollowType { x = 0, z = 1 }
    public enum XType { start = 0, end = 1 }

    /// <summary>
    /// Streaming switch: the follow methods clear it when nothing is left to follow, and nothing in
    /// this class sets it again.
    /// </summary>
    public bool active = true;
    /// <summary>Main-road entries kept active.</summary>
    public int roadCount = 6;
    /// <summary>Side-road pieces kept active.</summary>
    public int roadCountX = 4;
    public SceneObject? stopBarrier;
    public float stopBarrierDistance = -60f;
    public Transform? mainCamera;
    public List<Transform> fastTravelPoints = new();
    public SceneObject? signBoard;

    public CameraFollowType cameraFollowType = CameraFollowType.z;
    public XType xtype = XType.start;
    public readonly List<SceneObject> pool = new();
    /// <summary>
    /// Ordered from the outermost piece to the junction, the order in which the camera passes them;
    /// LaySideRoad reverses the list to get this.
    /// </summary>
    public List<SceneObject> poolXStart = new();
    /// <summary>
    /// Ordered from the junction outwards, so the last entry is the piece that carries the end map.
    /// </summary>
    public readonly List<SceneObject> poolXEnd = new();
    /// <summary>
    /// Index of the piece being watched, in whichever of pool, poolXStart or poolXEnd is being
    /// followed; it restarts at 0 at each handover.
    /// </summary>
    public int roadIndex;
    /// <summary>
    /// Index of the next piece to switch on in the followed list; it runs ahead of roadIndex by the
    /// number of pieces kept active.
    /// </summary>
    public int activatedRoadIndex;
    /// <summary>
    /// Length of the watched main piece while streaming; during laying it is only a scratch value
    /// for the piece being placed.
    /// </summary>
    public float roadLengthZ;
    public float roadLengthX;
    public RoadEnterExit? startRoad;
    public RoadEnterExit? endRoad;
    public Road? sRoad;
    public Road? eRoad;
    public SceneObject? startMap;
    public SceneObject? endMap;
    public List<RoadTemplate> roadTemplates = new();
    public List<RoadTemplateX> roadXStartTemplates = new();
    public List<RoadTemplateX> roadXEndTemplates = new();
    /// <summary>
    /// Plain pieces that lie beyond the first end junction; junction pieces are not put here.
    /// </summary>
    public readonly List<SceneObject> RoadsAfterExit = new();
    public string cities = "";
    public readonly List<SceneObject> lineRenderers = new();
    public bool isRoadX;
    /// <summary>
    /// Set only when side roads are laid. True means the way runs side road, highway, side road;
    /// false means it crosses the start junction straight into the end side road.
    /// </summary>
    public bool isEnterHighway;
    public SceneObject? roadXStartRoads;
    public SceneObject? roadXEndRoads;
    public float roadZ, lengthZ, xDistance, rxPos, camxPos;
    public bool xStatus;

    /// <summary>True once <see cref="SetMap"/> has laid the road (streaming has something to follow).</summary>
    public bool IsLaid { get; private set; }

    private bool _overrideDestination;

    /// <summary>Lays the road from <paramref name="cityStart"/> to <paramref name="cityEnd"/>, with side roads when <paramref name="roadsX"/>.</summary>
    public void SetMap(AssetCity cityStart, AssetCity cityEnd, bool roadsX)
    {
        mainCamera ??= Camera.Main?.Transform;
        stopBarrier?.SetActive(false);
        cities = cityEnd.assetName;
        isRoadX = roadsX;
        _overrideDestination = cityStart.overrideDestinationRoad;
        // With the override the start city's road list replaces the end city's, and LayMainRoad
        // also turns its plain pieces round.
        roadTemplates = cityStart.overrideDestinationRoad ? cityStart.road.GetRoads(true) : cityEnd.road.GetRoads(false);
        roadIndex = 0;
        activatedRoadIndex = roadCount;
        // This compares template entries, not pieces. Laying still goes ahead below; only the
        // component is disabled. With side roads the main road may be short, since a plain
        // crossing needs a single piece.
        if (roadTemplates.Count < roadCount && !roadsX)
        {
            Log.Error(TooFewPiecesError);
            Enabled = false;
        }
        if (!roadsX)
        {
            cameraFollowType = CameraFollowType.z;
            LayMainRoad();
            LayJunctionsAndMaps(cityStart, cityEnd);
        }
        else
        {
            cameraFollowType = CameraFollowType.x;
            xtype = XType.start;
            // The start side road is followed first, so the look-ahead index counts side pieces
            // here, not main-road ones.
            activatedRoadIndex = roadCountX;
            roadXStartTemplates = cityStart.sideRoad.GetRoads();
            roadXEndTemplates = cityEnd.sideRoad.GetRoads();
            roadXStartRoads = new SceneObject("RoadXStartRoads");
            roadXStartRoads.Transform.SetParent(Transform, false);
            roadXEndRoads = new SceneObject("RoadXEndRoads");
            roadXEndRoads.Transform.SetParent(Transform, false);
            LayMainRoad();
            LayJunctionsAndMaps(cityStart, cityEnd);
        }
        IsLaid = true;
    }

    /// <summary>
    /// Copies a template with its route lines off. A null result tells the callers to skip the
    /// piece without advancing their position, so a missing template leaves no gap in the road.
    /// </summary>
    private static SceneObject? Make(SceneObject? template, string name)
    {
        if (template is null) { Log.Error("No road piece template: " + name); return null; }
        var go = Instantiate(template);
        go.GetComponent<Road>()?.WaypointsOff();
        return go;
    }

    private void LayMainRoad()
    {
        var p = Vector3.Zero;
        for (int i = 0; i < roadTemplates.Count; i++)
        {
            var entry = roadTemplates[i];
            foreach (var name in entry.roadTemplates)
            {
                var tpl = RM.GetRoadTemplate(name) ?? RM.GetHighwayConnectionTemplate(name);
                Log.Debug("RoadInitZ go = " + name);
                var go = Make(tpl, name);
                if (go is null) continue;
                var road = go.GetComponent<Road>();
                roadLengthZ = road?.lenght ?? 0f;
                go.Transform.SetLocalPositionAndRotation(p, Quaternion.Identity);
                if (entry.reverse) road?.MarkReversed();
                // Junction pieces are left out, so they turn only when their own entry asks for
                // it.
                if (_overrideDestination && go.GetComponent<RoadEnterExit>() is null) road?.MarkReversed();
                go.Transform.SetParent(Transform, false);
                p.Z += roadLengthZ;
                // The test uses the entry index, so an entry naming two pieces shows or hides
                // both. With side roads the whole main road starts off, because the camera begins
                // on the side road.
                if (isRoadX || i >= roadCount) go.SetActive(false);
                pool.Add(go);
            }
        }
        // Replaces the scratch value with the first piece's length, which FollowZ needs for its
        // first threshold.
        roadLengthZ = LengthOf(pool, roadIndex);
    }

    /// <summary>
    /// Gives 0 for an index outside the list or a piece without a Road, so callers may ask for the
    /// piece after the last one.
    /// </summary>
    private static float LengthOf(List<SceneObject> list, int index)
        => index >= 0 && index < list.Count ? list[index].GetComponent<Road>()?.lenght ?? 0f : 0f;

    /// <summary>
    /// Finds the junctions by walking the pool in laying order: the first is the start, and each
    /// later one overwrites endRoad, so the last wins. The maps and side roads are then hung on
    /// their connection points.
    /// </summary>
    private void LayJunctionsAndMaps(AssetCity cityStart, AssetCity cityEnd)
    {
        bool seenEnd = false;
        for (int i = 0; i < pool.Count; i++)
        {
            var ee = pool[i].GetComponent<RoadEnterExit>();
            if (ee is null)
            {
                if (seenEnd) RoadsAfterExit.Add(pool[i]);
                continue;
            }
            if (startRoad is null)
            {
                startRoad = ee;
                sRoad = pool[i].GetComponent<Road>();
                if (ee.highwayExitTriger is not null) { Destroy(ee.highwayExitTriger); ee.highwayExitTriger = null; }
                if (!ee.isEnterHighway)
                {
                    // A start junction that is not a highway entrance is a plain crossing, so just
                    // pool[0] is kept and endRoad stays null. The end side road then uses the
                    // crossing's second connection point.
                    for (int k = 1; k < pool.Count; k++) Destroy(pool[k]);
                    pool.RemoveRange(1, pool.Count - 1);
                    break;
                }
                continue;
            }
            endRoad = ee;
            eRoad = pool[i].GetComponent<Road>();
            seenEnd = true;
            if (ee.highwayEnterTriger is not null) { Destroy(ee.highwayEnterTriger); ee.highwayEnterTriger = null; }
        }
        Log.Debug("startMapId = " + cityStart.mapId.ToString(CultureInfo.InvariantCulture));
        Log.Debug("endMapId = " + cityEnd.mapId.ToString(CultureInfo.InvariantCulture));
        var startTpl = RM.GetMap(cityStart.mapId);
        var endTpl = RM.GetMap(cityEnd.mapId);
        if (startRoad?.connectionPoint is null || startTpl is null)
        {
            Log.Error("The legacy road has no start junction or no start map; nothing more is laid");
            return;
        }
        startMap = Instantiate(startTpl, startRoad.connectionPoint);
        startMap.Transform.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);

        if (isRoadX)
        {
            isEnterHighway = startRoad.isEnterHighway;
            var endParent = isEnterHighway ? endRoad?.connectionPoint : startRoad.connectionPoint2;
            // Must come before the maps are placed: the returned lengths are their offsets, and
            // the outermost pieces become their parents.
            float startLength = LaySideRoad(true, startRoad.connectionPoint, roadXStartTemplates);
            float endLength = endParent is null ? 0f : LaySideRoad(false, endParent, roadXEndTemplates);
            startMap.Transform.LocalPosition = new Vector3(startLength, 0, 0);
            if (poolXStart.Count > 0)
            {
                // The map becomes a child of the outermost piece, so it is switched off along with
                // it. Its position is kept, while its rotation is then taken from the piece.
                startMap.Transform.SetParent(poolXStart[0].Transform, true);
                startMap.Transform.LocalRotation = Quaternion.Identity;
            }
            if (endParent is not null && endTpl is not null)
            {
                endMap = Instantiate(endTpl, endParent);
                endMap.Transform.SetLocalPositionAndRotation(new Vector3(endLength, 0, 0), Quaternion.Identity);
                if (poolXEnd.Count > 0)
                {
                    endMap.Transform.SetParent(poolXEnd[^1].Transform, true);
                    endMap.Transform.LocalRotation = Quaternion.Identity;
                }
            }
            // Regrouping comes last, with world placement kept, so the pieces stay where the
            // connection points put them and the maps move along with their parent pieces.
            foreach (var go in poolXStart) go.Transform.SetParent(roadXStartRoads!.Transform, true);
            foreach (var go in poolXEnd) go.Transform.SetParent(roadXEndRoads!.Transform, true);
        }
        else
        {
            // The connection point's own turn is cleared so that the map's heading comes from the
            // 90 degrees below alone.
            startMap.Transform.Parent!.LocalRotation = Quaternion.Identity;
            startMap.Transform.LocalRotation = Space3.Euler(0, 90, 0);
            if (endRoad?.connectionPoint is not null && endTpl is not null)
            {
                endMap = Instantiate(endTpl, endRoad.connectionPoint);
                endMap.Transform.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);
                endRoad.connectionPoint.LocalRotation = Quaternion.Identity;
                endMap.Transform.LocalRotation = Space3.Euler(0, 90, 0);
            }
        }
    }

    /// <summary>The local rotation every side piece gets under its junction's connection point.</summary>
    public static readonly Quaternion SidePieceRotation = Space3.Euler(0, 90, 90);

    /// <summary>
    /// Lays pieces outwards from the junction along the parent's local X and returns their total
    /// length: three pieces of 500 give 1500, where the map goes.
    /// </summary>
    private float LaySideRoad(bool start, Transform parent, List<RoadTemplateX> entries)
    {
        var p = Vector3.Zero;
        var list = start ? poolXStart : poolXEnd;
        for (int i = 0; i < entries.Count; i++)
        {
            foreach (var name in entries[i].roadTemplates)
            {
                var tpl = RM.GetRoadXTemplate(name) ?? RM.GetConnectionPointTemplate(name);
                Log.Debug("RoadInitX go = " + name);
                var go = Make(tpl, name);
                if (go is null) continue;
                var road = go.GetComponent<Road>();
                roadLengthX = road?.lenght ?? 0f;
                if (entries[i].reverse) road?.MarkReversed();
                go.Transform.SetParent(parent, false);
                go.Transform.SetLocalPositionAndRotation(p, SidePieceRotation);
                p.X += roadLengthX;
                // The start side shows its last entries, those farthest from the junction, where
                // the trip begins. With 6 single-piece entries and roadCountX 4, entries 2 to 5
                // are on; after the reversal they are indices 0 to 3, and index 4 is next. End
                // pieces all start off.
                go.SetActive(start && i >= entries.Count - roadCountX);
                list.Add(go);
            }
        }
        if (start)
        {
            poolXStart.Reverse();
            roadLengthX = LengthOf(poolXStart, roadIndex);
        }
        return p.X;
    }

    protected override void LateUpdate()
    {
        if (!active || !IsLaid) return;
        mainCamera ??= Camera.Main?.Transform;
        if (mainCamera is null) return;
        if (cameraFollowType == CameraFollowType.z) FollowZ();
        else FollowX();
    }

    private void FollowZ()
    {
        if (roadIndex >= pool.Count)
        {
            // Every piece has been passed (a road no longer than the pieces kept on): there is nothing left to follow.
            active = false;
            return;
        }
        roadZ = pool[roadIndex].Transform.Position.Z;
        // The camera must be well past a piece before it goes. A 500 piece at z 0 is dropped at z
        // 1000, the start of the second piece after it if lengths are equal; a 1000 piece is
        // dropped at 1250.
        lengthZ = roadLengthZ < 1000f ? 2f * roadLengthZ : 1.25f * roadLengthZ;
        if (mainCamera!.Position.Z < roadZ + lengthZ) return;
        if (pool.Count > roadCount)
        {
            pool[roadIndex].SetActive(false);
            // The start side road, with the start map under it, goes off together with the first
            // main piece.
            if (roadIndex == 0) foreach (var x in poolXStart) x.SetActive(false);
            if (activatedRoadIndex < pool.Count)
            {
                pool[activatedRoadIndex].SetActive(true);
                activatedRoadIndex++;
                // The last main piece is now on, so following passes to the end side road. With 8
                // pieces and roadCount 6 this happens when piece 1 is passed. The early return
                // keeps roadIndex at 0 for the new list.
                if (activatedRoadIndex >= pool.Count && poolXEnd.Count > 0)
                {
                    roadIndex = 0;
                    activatedRoadIndex = roadCountX;
                    cameraFollowType = CameraFollowType.x;
                    xtype = XType.end;
                    roadLengthX = LengthOf(poolXEnd, 0);
                    for (int i = 0; i < Math.Min(roadCountX, poolXEnd.Count - 1); i++) poolXEnd[i].SetActive(true);
                    return;
                }
            }
        }
        roadIndex++;
        roadLengthZ = LengthOf(pool, roadIndex);
        if (stopBarrier is not null && roadIndex < pool.Count)
        {
            stopBarrier.SetActive(true);
            // The barrier moves up to the start of the piece now watched, just ahead of the one
            // dropped.
            stopBarrier.Transform.Position = new Vector3(0, 0, pool[roadIndex].Transform.Position.Z);
        }
    }

    private void FollowX()
    {
        bool end = xtype == XType.end;
        var list = end ? poolXEnd : poolXStart;
        if (roadIndex >= list.Count)
        {
            // A side road no longer than the pieces kept on has been passed: streaming ends here.
            active = false;
            return;
        }
        xDistance = end ? 2f * roadLengthX : roadLengthX;
        rxPos = list[roadIndex].Transform.Position.X;
        float watch;
        // The direction of travel along world X depends on the junction the side road hangs on:
        // the end junction for a highway's end side, otherwise the start junction. A reversed
        // junction flips the sign.
        if (end && isEnterHighway) watch = (eRoad?.isReverseRoad ?? false) ? rxPos - xDistance : rxPos + xDistance;
        else watch = (sRoad?.isReverseRoad ?? false) ? rxPos + xDistance : rxPos - xDistance;
        camxPos = mainCamera!.Position.X;
        float d = camxPos - watch;
        // A window around the mark, about 31.6 units either way, rather than a line to be past: at
        // 31 off, 961 passes; at 32 off, 1024 does not.
        xStatus = d * d < 1000f;
        if (!xStatus) return;
        if (list.Count > roadCountX)
        {
            list[roadIndex].SetActive(false);
            // Once the first end piece is passed, everything still on from earlier in the trip
            // goes off: the highway if there was one, the start junction and the start side road.
            if (roadIndex == 0 && end)
            {
                if (startRoad?.isEnterHighway ?? false) foreach (var m in pool) m.SetActive(false);
                startRoad?.SceneObject.SetActive(false);
                foreach (var x in poolXStart) x.SetActive(false);
            }
            if (activatedRoadIndex < list.Count) list[activatedRoadIndex].SetActive(true);
            activatedRoadIndex++;
            if (activatedRoadIndex >= list.Count)
            {
                if (isEnterHighway)
                {
                    if (!end)
                    {
                        // Hands over to the highway. roadLengthZ needs no update, as it still
                        // holds the first main piece's length from LayMainRoad.
                        cameraFollowType = CameraFollowType.z;
                        roadIndex = 0;
                        activatedRoadIndex = roadCount;
                        for (int i = 0; i < Math.Min(roadCount, pool.Count - 1); i++) pool[i].SetActive(true);
                    }
                    else active = false;
                    return;
                }
                if (!end && poolXEnd.Count > 0)
                {
                    roadIndex = 0;
                    activatedRoadIndex = roadCountX;
                    xtype = XType.end;
                    roadLengthX = LengthOf(poolXEnd, 0);
                    for (int i = 0; i < Math.Min(roadCountX, poolXEnd.Count - 1); i++) poolXEnd[i].SetActive(true);
                    // On a plain crossing the junction is the sole main piece and was laid
                    // switched off, so it is turned on here with the end side road.
                    if (pool.Count > 0) pool[0].SetActive(true);
                }
                else active = false;
                return;
            }
        }
        roadIndex++;
        roadLengthX = LengthOf(list, roadIndex);
    }
}
