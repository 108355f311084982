using System.Numerics;

namespace Trakora.World.Chunks;

/// <summary>Shapes of a chunk cell.</summary>
public enum ChunckType
{
    Road = 0,
    Road_135 = 1,
    Road_90 = 2,
    Road_T = 3,
    Road_X = 4,
    Road_Adapter = 5,
}

/// <summary>A chunk theme: which skeleton template (and, by its file name, which environment) a cell gets.</summary>
public sealed class ChunckThemeData
{
    public int id;
    public ChunckType type;
    /// <summary>Resource path of the skeleton template; its file name names the built chunk and its environment.</summary>
    public string path = "";

    /// <summary>The file name of <see cref="path"/> without its folders.</summary>
    public string FileName
    {
        get
        {
            int cut = path.LastIndexOfAny(['/', '\\']);
            return cut < 0 ? path : path[(cut + 1)..];
        }
    }
}

/// <summary>A slot (joint) record; each slot of a built chunk carries one.</summary>
public sealed class ChunckSlotData
{
    public int id;
}

/// <summary>One cell of the chunk world.</summary>
public sealed class ChunckData
{
    /// <summary>Equals the record's index in <c>chunckDatas</c>.</summary>
    public int id;
    /// <summary>Joined chunk per slot (editor bookkeeping).</summary>
    public int[] neighborChuncks = [];
    /// <summary>Joined slot id per slot (editor bookkeeping).</summary>
    public int[] neighborSlots = [];
    /// <summary>City ids named by the chunk's road signs, indexed by the sign's direction.</summary>
    public int[] nearestCities = [];
    public ChunckType type = ChunckType.Road;
    public int themeId = -1;
    public int cityId = -1;
    public int serviceAreaId = -1;
    public int tollBoothId = -1;
    public int logisticsCenterId = -1;
    public bool isHighway;
    public int[] slotIds = [];
    /// <summary>Cell position in grid units; the world position is position × 500.</summary>
    public Vector3 position;
    /// <summary>Rotation in degrees.</summary>
    public Vector3 euler;
    /// <summary>Scale of the built chunk.</summary>
    public Vector3 scale;
    public float trafficDensity = 0.05f;
    public string? tooltip;
    /// <summary>The first-job tutorial's fly-over cameras placed in this chunk (chunk-local poses).</summary>
    public GuideCameraData[] guideCameras = [];

    [System.Text.Json.Serialization.JsonIgnore]
    public RoadNetworkDB? Database { get; set; }

    /// <summary>The theme whose id is <see cref="themeId"/>, or null.</summary>
    public ChunckThemeData? themeData => Database?.GetChunckThemeData(themeId);

    public ServiceAreaData? serviceAreaData => Database?.GetServiceAreaData(serviceAreaId);

    public bool IsThemeIdNull => themeId == -1;
}

/// <summary>A tutorial fly-over camera: where it stands in its chunk, where it looks, and its field of view.</summary>
public sealed class GuideCameraData
{
    /// <summary>Chunk-local position in metres.</summary>
    public Vector3 position;
    /// <summary>Chunk-local Euler angles in degrees (pitch, yaw, roll).</summary>
    public Vector3 euler;
    public float fieldOfView = 55f;
}
