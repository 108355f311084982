using System.Numerics;

namespace Trakora.World.Chunks;

/// <summary>
/// What a chunk builder needs to lay out each chunk skeleton: one geometry per chunk shape (slots, portals, route-graph links,
/// minimap route lines, lane paths) and, per theme, the extras of that theme (route start and stop points, the spawn point
/// its environment carries). Loaded from assets/roads/chunk_skeletons.json. All positions are local to the chunk root
/// (metres; the cell centre is the origin, the cell spans ±250 on x and z; left-handed, y up, +z forward).
/// </summary>
public sealed class RoadSkeletonDB
{
    public const string FileName = "chunk_skeletons.json";

    /// <summary>Half the side of a cell in world units.</summary>
    public const float HalfCell = RoadNetworkDB.GridUnit / 2f;

    /// <summary>Sideways offset of a portal from its slot (enter to the slot's right, exit to its left).</summary>
    public const float PortalSide = 8f;

    /// <summary>Offset of a portal from its slot along the slot's forward axis (into the chunk).</summary>
    public const float PortalInset = 1f;

    /// <summary>Portal trigger box: centre (0, 1, 0), size (15, 2, 1), on the player-trigger layer.</summary>
    public static readonly Vector3 PortalTriggerCenter = new(0, 1, 0);
    public static readonly Vector3 PortalTriggerSize = new(15, 2, 1);
    public const int PortalTriggerLayer = 21;
    public const string PortalTag = "NavigationNode";
    public const int MinimapLayer = 11;
    public const float MinimapLineWidth = 15f;

    /// <summary>Text that marks a highway theme (its lane paths carry highway traffic).</summary>
    public const string HighwayMark = "gaosu";

    public ChunckShapeData[] shapes = [];
    public ChunckThemeLayout[] themes = [];

    public ChunckShapeData? GetShape(ChunckType type)
    {
        foreach (var s in shapes) if (s.type == type) return s;
        return null;
    }

    public ChunckThemeLayout? GetTheme(int themeId)
    {
        foreach (var t in themes) if (t.themeId == themeId) return t;
        return null;
    }

    public static RoadSkeletonDB FromJson(string json)
    {
        var db = RoadNetworkJson.Deserialize<RoadSkeletonDB>(json);
        db.shapes ??= [];
        db.themes ??= [];
        return db;
    }

    public static RoadSkeletonDB Load(string path) => FromJson(File.ReadAllText(path));

    public string ToJson() => RoadNetworkJson.Serialize(this);
}

/// <summary>The skeleton geometry of one chunk shape.</summary>
public sealed class ChunckShapeData
{
    public ChunckType type;
    /// <summary>The joints in slot order (slot number k = index + 1).</summary>
    public ChunckShapeSlot[] slots = [];
    /// <summary>Two per slot: index 2i the enter portal of slot i, 2i + 1 its exit portal (the order under "nav_root").</summary>
    public ChunckShapePortal[] portals = [];
    /// <summary>One-way route-graph links between portals of this chunk, in link order.</summary>
    public ChunckShapeLink[] links = [];
    /// <summary>The lane paths under "traffic", one per way through the chunk.</summary>
    public ChunckLanePath[] lanePaths = [];
}

/// <summary>A joint of a chunk: on the cell border, forward axis pointing into the chunk.</summary>
public sealed class ChunckShapeSlot
{
    public Vector3 position;
    /// <summary>Unit forward axis (into the chunk).</summary>
    public Vector3 forward;
    /// <summary>Rotation in degrees that turns +z onto <see cref="forward"/>.</summary>
    public Vector3 euler;
    /// <summary>Road-sign direction of the slot: "Down" (-z), "Up" (+z), "Left" (-x) or "Right" (+x).</summary>
    public string side = "";
}

/// <summary>A portal (route-graph node and streaming trigger) of a chunk.</summary>
public sealed class ChunckShapePortal
{
    /// <summary>"p_{k}_enter" or "p_{k}_exit" with the 1-based slot number k.</summary>
    public string name = "";
    /// <summary>Index of the slot in <see cref="ChunckShapeData.slots"/>.</summary>
    public int slot;
    /// <summary>True for the enter portal (on the incoming lanes), false for the exit portal.</summary>
    public bool enter;
    public Vector3 position;
    public Vector3 forward;
    public Vector3 euler;
}

/// <summary>A one-way route-graph link inside a chunk, with its minimap route line.</summary>
public sealed class ChunckShapeLink
{
    /// <summary>Index of the start portal (an enter portal).</summary>
    public int from;
    /// <summary>Index of the end portal (an exit portal).</summary>
    public int to;
    /// <summary>Points of the minimap route line (first at the start portal, last at the end portal, pushed out to the cell edge).</summary>
    public Vector3[] line = [];
}

/// <summary>Direction of the lanes of a lane path (same values as the lane-path set's direction).</summary>
public enum ChunckLaneDirection
{
    Forward = 0,
    Backward = 1,
    HugLeft = 2,
    HugRight = 3,
    WeaveLeft = 4,
    WeaveRight = 5,
}

/// <summary>A lane path: control points of its centre line and the waypoints of each lane.</summary>
public sealed class ChunckLanePath
{
    public string name = "";
    /// <summary>Slot where the traffic on this path enters the chunk.</summary>
    public int fromSlot;
    /// <summary>Slot where it leaves.</summary>
    public int toSlot;
    public int numberOfWays;
    /// <summary>Sideways distance between neighbouring lanes.</summary>
    public float lineSpacing;
    public ChunckLaneDirection direction;
    /// <summary>Control points of the path's centre line, in driving order.</summary>
    public Vector3[] pathPoint = [];
    /// <summary>Waypoints per lane (lane 0 nearest the road's centre line), in driving order.</summary>
    public Vector3[][] lanes = [];
}

/// <summary>The extras of one theme over its shape's geometry.</summary>
public sealed class ChunckThemeLayout
{
    public int themeId;
    public string path = "";
    public ChunckType type;
    /// <summary>True when the theme's name marks a highway chunk.</summary>
    public bool highway;
    /// <summary>Route start point of a spawn chunk (the skeleton's navStart), or none.</summary>
    public RoutePoint? navStart;
    /// <summary>Route stop point of a spawn chunk (the skeleton's navStop), or none.</summary>
    public RoutePoint? navStop;
    /// <summary>Where the theme's environment puts its spawn point, or none.</summary>
    public RoutePoint? spawnPoint;
    /// <summary>What the environment of this theme shows (for whoever builds it).</summary>
    public string note = "";
}

/// <summary>A local pose: position and rotation in degrees.</summary>
public sealed class RoutePoint
{
    public Vector3 position;
    public Vector3 euler;
}
