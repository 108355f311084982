/*
 * Supplies the road streamer's resources from code by registering factories under the paths that
 * RM looks up. The getters for the databases in RM call Register first; a database then gives
 * template names, which RM joins with a folder path to load the piece itself. The template and map
 * getters don't call Register, so it must have run before them. Pieces, junctions and map areas
 * are assembled from road meshes that Geometry caches and shares, with extra buildings generated
 * from fixed seeds. Cities is separate data that refers to roads by kind and to map areas by
 * number.
 */
using System.Numerics;
using Trakora.Engine;
using Trakora.Engine.Rendering;
using Trakora.World.Chunks;

namespace LegacyBuildingSystem;

/// <summary>
/// The legacy streamer's resource data: its four databases, its piece templates (built from the chunk world's road
/// geometry: highway cells, junction crossings, city streets), two map areas and two cities.
/// </summary>
public static class LegacyContent
{
    /// <summary>
    /// Length of a piece along the road. Half of it centres the models and places the connection
    /// points, so the meshes and these offsets have to agree.
    /// </summary>
    public const float PieceLength = 500f;
    private static bool _registered;
    /// <summary>
    /// Guards both _registered and the mesh cache.
    /// </summary>
    private static readonly object Gate = new();
    private static readonly Dictionary<string, Mesh> Meshes = new();

    /// <summary>Registers the databases, piece and map templates under their resource paths (once per process).</summary>
    /// <param name="force">Registers again over templates put in their place (tests that author their own).</param>
    public static void Register(bool force = false)
    {
        lock (Gate)
        {
            // Asks the resource registry as well as the flag, so the content is registered again
            // if the registry has lost it since the first call.
            if (!force && _registered && Resources.IsRegistered(RM.RoadDBPath)) return;
            _registered = true;
        }
        Resources.Register(RM.RoadDBPath, () => Db<DBRoad>("RoadDB", d =>
        {
            // A kind can resolve to several templates: Factory_3x3 gives a straight piece and then
            // the one with factories. The names must match those registered under RM.RoadFolder
            // below.
            d.db =
            [
                new() { value = DBRoad.Road.Connection_3to2, resourceNames = ["HighwayAdapter"] },
                new() { value = DBRoad.Road.Standard_3x3, resourceNames = ["HighwayStraight"] },
                new() { value = DBRoad.Road.Factory_3x3, resourceNames = ["HighwayStraight", "HighwayFactory"] },
            ];
            // Sorting puts Standard_3x3 (0) first and Connection_3to2 (23) last.
            // AssetRoad.GetRoads takes its closing entry from db[0], so without the sort the road
            // would close with the adapter.
            d.Sort();
        }));
        Resources.Register(RM.RoadXDBPath, () => Db<DBRoadX>("RoadXDB", d =>
        {
            d.db =
            [
                new() { value = DBRoadX.RoadX.R1_Curve, resourceNames = ["SideStreet"] },
                new() { value = DBRoadX.RoadX.R7_Uphill_Houses, resourceNames = ["SideStreetHouses"] },
                new() { value = DBRoadX.RoadX.Transition_1Side, resourceNames = ["SideAdapter"] },
            ];
            d.Sort();
        }));
        // Bridge_TwoSide has no entry, so Find returns null for it and GetRoads falls back to an
        // empty template name.
        Resources.Register(RM.HighwayConnectionDBPath, () => Db<DBHighwayConnection>("HighwayConnectionDB", d => d.db =
        [
            new() { value = DBHighwayConnection.HighwayConnection.OneSide, resourceName = "JunctionOneSide" },
            new() { value = DBHighwayConnection.HighwayConnection.Bridge, resourceName = "JunctionSideOnly" },
        ]));
        Resources.Register(RM.ConnectionPointDBPath, () => Db<DBConnectionPoint>("ConnectionPointDB", d => d.db =
        [
            new() { value = DBConnectionPoint.ConnectionPoint.Circle, resourceName = "ConnectionCircle" },
            new() { value = DBConnectionPoint.ConnectionPoint.Transition_1Side, resourceName = "SideAdapter" },
        ]));

        // The meshes are built inside the factories, so registering is cheap and geometry is made
        // only when a piece is asked for.
        Resources.Register(RM.RoadFolder + "HighwayStraight", () => MainPiece("HighwayStraight", Geometry(ChunckType.Road, RoadStyle.Highway)));
        Resources.Register(RM.RoadFolder + "HighwayAdapter", () => MainPiece("HighwayAdapter", Geometry(ChunckType.Road_Adapter, RoadStyle.Adapter)));
        Resources.Register(RM.RoadFolder + "HighwayFactory", () => MainPiece("HighwayFactory", Geometry(ChunckType.Road, RoadStyle.Highway), Factories()));
        Resources.Register(RM.HighwayConnectionFolder + "JunctionOneSide", () => Junction("JunctionOneSide", true));
        Resources.Register(RM.HighwayConnectionFolder + "JunctionSideOnly", () => Junction("JunctionSideOnly", false));
        Resources.Register(RM.RoadXFolder + "SideStreet", () => SidePiece("SideStreet", Geometry(ChunckType.Road, RoadStyle.City)));
        Resources.Register(RM.RoadXFolder + "SideStreetHouses", () => SidePiece("SideStreetHouses", Geometry(ChunckType.Road, RoadStyle.City), Houses()));
        Resources.Register(RM.RoadXFolder + "SideAdapter", () => SidePiece("SideAdapter", Geometry(ChunckType.Road_Adapter, RoadStyle.Adapter)));
        Resources.Register(RM.ConnectionPointFolder + "ConnectionCircle", () => SidePiece("ConnectionCircle", Geometry(ChunckType.Road_X, RoadStyle.City)));
        // SideAdapter is registered under two folders because both the side-road and the
        // connection-point database name it, and each kind is loaded from its own folder.
        Resources.Register(RM.ConnectionPointFolder + "SideAdapter", () => SidePiece("SideAdapter", Geometry(ChunckType.Road_Adapter, RoadStyle.Adapter)));
        // The number in the path is the city's mapId; a city with a new mapId needs its own
        // registration here.
        Resources.Register(RM.MapFolder + "1", () => MapArea("Map1", 1));
        Resources.Register(RM.MapFolder + "2", () => MapArea("Map2", 2));
    }

    /// <summary>The two cities of the legacy road test scene: the first is the start, the second the destination.</summary>
    public static IReadOnlyList<AssetCity> Cities()
    {
        // Both cities below share this side road and the main road, so changing either object
        // through one city changes it for the other. Each call builds a new set.
        var side = new AssetRoadX
        {
            connectionEnter = DBConnectionPoint.ConnectionPoint.Transition_1Side,
            connectionExit = DBConnectionPoint.ConnectionPoint.Circle,
            roads =
            [
                new() { road = DBRoadX.RoadX.R1_Curve },
                new() { road = DBRoadX.RoadX.R7_Uphill_Houses },
                new() { road = DBRoadX.RoadX.R1_Curve },
            ],
        };
        var road = new AssetRoad
        {
            highwayEnter = DBHighwayConnection.HighwayConnection.OneSide,
            highwayExit = DBHighwayConnection.HighwayConnection.OneSide,
        };
        // These seven kinds become ten entries in AssetRoad.GetRoads, which adds the enter
        // junction, the exit junction and a closing entry.
        foreach (var r in new[] { DBRoad.Road.Standard_3x3, DBRoad.Road.Factory_3x3, DBRoad.Road.Standard_3x3, DBRoad.Road.Standard_3x3,
                     DBRoad.Road.Factory_3x3, DBRoad.Road.Standard_3x3, DBRoad.Road.Standard_3x3 })
            road.roads.Add(new RoadTemplate { road = r });
        return
        [
            new AssetCity { id = 1, assetName = "东城", mapId = 1, road = road, sideRoad = side },
            new AssetCity { id = 2, assetName = "西港", mapId = 2, road = road, sideRoad = side },
        ];
    }

    /// <summary>
    /// Wraps a database in an object of its own, since RM loads an object and then takes the
    /// component from it. The callback fills the component after it has been added.
    /// </summary>
    private static SceneObject Db<T>(string name, Action<T> fill) where T : Component, new()
    {
        var go = new SceneObject(name);
        fill(go.AddComponent<T>());
        return go;
    }

    private static Mesh Geometry(ChunckType type, RoadStyle style)
    {
        // One mesh per shape and style: HighwayStraight and HighwayFactory both use "Road/Highway"
        // and hold the same Mesh object, so changing it through one piece would change the other.
        string key = type + "/" + style;
        lock (Gate)
        {
            if (Meshes.TryGetValue(key, out var m)) return m;
            // Building under the lock means two threads can't build the same mesh twice. If the
            // shape is missing, the exception leaves nothing in the cache and a later call tries
            // again.
            var shape = ChunkSkeletons.LoadShipped().GetShape(type) ?? throw new InvalidOperationException("No chunk shape " + type);
            m = RoadGeometry.Build(shape, style).Mesh;
            Meshes[key] = m;
            return m;
        }
    }

    /// <summary>
    /// Puts the meshes under a node of their own, so a caller can shift and turn the visible part
    /// while the root stays the point by which the piece is laid.
    /// </summary>
    private static SceneObject Model(Transform parent, Mesh mesh, Mesh? extra)
    {
        var model = new SceneObject("model");
        model.Transform.SetParent(parent, false);
        AddMesh(model.Transform, "road", mesh);
        if (extra is not null) AddMesh(model.Transform, "dressing", extra);
        return model;
    }

    private static void AddMesh(Transform parent, string name, Mesh mesh)
    {
        var go = new SceneObject(name) { Layer = (int)LayerEnum.ELayer.Road };
        go.Transform.SetParent(parent, false);
        var mr = go.AddComponent<MeshRenderer>();
        mr.Mesh = mesh;
        mr.Material = Material.VertexColored;
        mr.BatchingStatic = false;
    }

    /// <summary>
    /// Fills the road's two minimap slots, 0 for forward and 1 for reverse, with empty objects.
    /// Road must already provide an array with room for both.
    /// </summary>
    private static void RouteLines(Road road)
    {
        for (int i = 0; i < 2; i++)
        {
            var line = new SceneObject(i == 0 ? "route_forward" : "route_reverse") { Layer = RoadSkeletonDB.MinimapLayer };
            line.Transform.SetParent(road.Transform, false);
            road.miniMapWaypoints[i] = line;
        }
    }

    /// <summary>A main-road piece: laid along z from its origin, its model centred on the piece.</summary>
    private static SceneObject MainPiece(string name, Mesh mesh, Mesh? extra = null)
    {
        var root = new SceneObject(name);
        var road = root.AddComponent<Road>();
        road.lenght = PieceLength;
        var model = Model(root.Transform, mesh, extra);
        // The meshes are centred on their own origin, so moving the model by 250 lets the piece
        // run from z = 0 to z = 500, with the root at its start.
        model.Transform.LocalPosition = new Vector3(0, 0, PieceLength / 2);
        road.groundCollider = model;
        RouteLines(road);
        return root;
    }

    /// <summary>
    /// A side-road piece: laid under a junction's connection point with <see cref="RoadManager.SidePieceRotation"/>, so
    /// its model carries the inverse turn and lies flat along the connection point's x axis.
    /// </summary>
    private static SceneObject SidePiece(string name, Mesh mesh, Mesh? extra = null)
    {
        var root = new SceneObject(name);
        var road = root.AddComponent<Road>();
        road.lenght = PieceLength;
        var model = Model(root.Transform, mesh, extra);
        var inv = Quaternion.Inverse(RoadManager.SidePieceRotation);
        // When the root is laid with SidePieceRotation, that turn and inv cancel out. The model's
        // centre then lies at (250, 0, 0) from the connection point, and the remaining quarter
        // turn swings a mesh that runs along z onto the x axis.
        model.Transform.SetLocalPositionAndRotation(Vector3.Transform(new Vector3(PieceLength / 2, 0, 0), inv), inv * Space3.Euler(0, 90, 0));
        road.groundCollider = model;
        RouteLines(road);
        return root;
    }

    /// <summary>
    /// Extends a main-road piece, so a junction also has a Road, its length and its route lines,
    /// and can be laid in the main road like the others.
    /// </summary>
    private static SceneObject Junction(string name, bool enterHighway)
    {
        var root = MainPiece(name, Geometry(ChunckType.Road_X, RoadStyle.Highway));
        var ee = root.AddComponent<RoadEnterExit>();
        ee.isEnterHighway = enterHighway;
        var cp = new SceneObject("connectionPoint");
        cp.Transform.SetParent(root.Transform, false);
        // The middle of the crossing's right edge: half a piece along the road and half a piece
        // out. Side pieces continue from here along this point's x axis.
        cp.Transform.LocalPosition = new Vector3(PieceLength / 2, 0, PieceLength / 2);
        ee.connectionPoint = cp.Transform;
        var cp2 = new SceneObject("connectionPoint2");
        cp2.Transform.SetParent(root.Transform, false);
        // The same spot on the left edge. The half turn makes its x axis point away from the road,
        // so pieces laid here also lead outwards.
        cp2.Transform.SetLocalPositionAndRotation(new Vector3(-PieceLength / 2, 0, PieceLength / 2), Space3.Euler(0, 180, 0));
        ee.connectionPoint2 = cp2.Transform;
        // Gives each reference its own empty child, so the fields of RoadEnterExit are set and
        // switching one object doesn't touch another.
        SceneObject Part(string n) { var o = new SceneObject(n); o.Transform.SetParent(root.Transform, false); return o; }
        ee.trafficWaypointEnter = Part("traffic_enter");
        ee.trafficWaypointExit = Part("traffic_exit");
        ee.miniMapWaypointEnter = Part("route_enter");
        ee.miniMapWaypointEnterReverse = Part("route_enter_reverse");
        ee.miniMapWaypointExit = Part("route_exit");
        ee.miniMapWaypointExitReverse = Part("route_exit_reverse");
        ee.miniMapWaypointXRoad = Part("route_side");
        ee.highwayEnterTriger = Part("highway_enter_trigger");
        ee.highwayExitTriger = Part("highway_exit_trigger");
        return root;
    }

    /// <summary>A city's map area: a crossing of city streets with blocks of houses round it.</summary>
    private static SceneObject MapArea(string name, int seed)
    {
        var root = new SceneObject(name);
        var map = root.AddComponent<Map>();
        var inv = Quaternion.Inverse(RoadManager.SidePieceRotation);
        var model = Model(root.Transform, Geometry(ChunckType.Road_X, RoadStyle.City), CityBlocks(seed));
        // Uses the same offset and inverse turn as SidePiece, but without the quarter turn, so the
        // crossing's centre ends up half a piece along the connection point's x axis.
        model.Transform.SetLocalPositionAndRotation(Vector3.Transform(new Vector3(PieceLength / 2, 0, 0), inv), inv);
        var point = new SceneObject("point_1");
        // The point hangs under the model and not the root, which puts it at the centre of the
        // crossing and makes it follow the model's offset. It serves as both start and
        // destination.
        point.Transform.SetParent(model.Transform, false);
        map.mapPoints = [new MapPoint { id = 1, destination = point.Transform, startPoint = point.Transform }];
        return root;
    }

    private static readonly Color[] Walls = [new(0.78f, 0.74f, 0.66f), new(0.66f, 0.7f, 0.74f), new(0.82f, 0.8f, 0.76f), new(0.7f, 0.6f, 0.52f)];

    internal static Mesh CityBlocks(int seed)
    {
        var b = new MeshBuilder();
        // The seed fixes the sequence, so a map number gives the same city on each build. The
        // order of the draws is part of the result: one more or one fewer in the loop changes the
        // blocks that follow.
        var rng = new Random(seed * 7919);
        foreach (var (qx, qz) in new[] { (1, 1), (-1, 1), (1, -1), (-1, -1) })
            for (int i = 0; i < 7; i++)
            {
                // Places seven blocks in each quarter, with centres 40 to 219 from both axes. A
                // roof reaches at most 16 from its centre, so blocks stay 24 or more from the
                // street axes and within the piece's half length of 250.
                float x = qx * (40 + rng.Next(0, 180)), z = qz * (40 + rng.Next(0, 180));
                float h = 12 + rng.Next(0, 50);
                var size = new Vector3(18 + rng.Next(0, 14), h, 18 + rng.Next(0, 14));
                b.AddBox(new Vector3(x, h / 2, z), size, Walls[rng.Next(Walls.Length)]);
                // A roof slab slightly wider than the walls, resting on them: for h = 20 the walls
                // span 0 to 20 and the slab 20 to 21.2.
                b.AddBox(new Vector3(x, h + 0.6f, z), new Vector3(size.X + 1, 1.2f, size.Z + 1), new Color(0.42f, 0.4f, 0.4f));
            }
        return b.ToMesh("city_blocks");
    }

    internal static Mesh Houses()
    {
        var b = new MeshBuilder();
        // A fixed seed, so the mesh is the same on each build.
        var rng = new Random(17);
        for (int i = 0; i < 10; i++)
        {
            float side = i % 2 == 0 ? 1 : -1;
            // Houses alternate between the two sides, starting on the positive one, and are spaced
            // evenly from z = -220 to z = 194. Centres are at least 28 from the middle, which
            // leaves the walls 22 or more away from it.
            float x = side * (28 + rng.Next(0, 30)), z = -220 + i * 46;
            var size = new Vector3(12, 7 + rng.Next(0, 4), 14);
            b.AddBox(new Vector3(x, size.Y / 2, z), size, Walls[rng.Next(Walls.Length)]);
            // The wedge is 4 high and centred 2 above the walls, so it sits on top of them: walls
            // of 7 carry a roof from 7 to 11.
            b.AddWedge(new Vector3(x, size.Y + 2, z), new Vector3(13, 4, 15), new Color(0.62f, 0.28f, 0.22f));
        }
        return b.ToMesh("houses");
    }

    private static Mesh Factories()
    {
        var b = new MeshBuilder();
        for (int i = 0; i < 3; i++)
        {
            // Three halls at z = -150, 0 and 150, on the positive x side only. No random values
            // are used.
            float z = -150 + i * 150;
            b.AddBox(new Vector3(90, 9, z), new Vector3(60, 18, 80), new Color(0.62f, 0.66f, 0.7f));
            b.AddBox(new Vector3(90, 19, z), new Vector3(62, 2, 82), new Color(0.35f, 0.5f, 0.62f));
            // The chimney is centred at half its height, so it stands on the ground, and at x =
            // 130 it is just outside the hall's wall at 120.
            b.AddCylinder(new Vector3(130, 20, z + 30), 3, 40, new Color(0.7f, 0.3f, 0.25f));
        }
        return b.ToMesh("factories");
    }
}
