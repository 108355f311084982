using System.Text.Json;
using System.Text.Json.Serialization;
using Trakora.Engine;

namespace Trakora.Foundation.State;

/// <summary>
/// The vehicle catalogues shipped as data: "data/trucks.json" (trucks for freight jobs) and "data/cars.json"
/// (private cars for free driving), each a JSON array of vehicle records whose keys are the field names of
/// <see cref="TruckData"/>. Each file is read once per process; the records are shared, like data assets.
/// </summary>
public static class VehicleCatalogue
{
    public const string TrucksPath = "data/trucks.json";
    public const string CarsPath = "data/cars.json";

    private static List<TruckData>? _trucks;
    private static List<TruckData>? _cars;

    internal static readonly JsonSerializerOptions JsonOptions = new()
    {
        IncludeFields = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        Converters = { new JsonStringEnumConverter() },
    };

    /// <summary>The trucks in catalogue order (empty when the file is missing or unreadable).</summary>
    public static IReadOnlyList<TruckData> Trucks => _trucks ??= LoadAsset(TrucksPath);

    /// <summary>The private cars in catalogue order (empty when the file is missing or unreadable).</summary>
    public static IReadOnlyList<TruckData> Cars => _cars ??= LoadAsset(CarsPath);

    /// <summary>
    /// Reads a catalogue text. A text that is not a JSON array of records gives an empty list and an error line;
    /// a record without an id, with an id seen before, or with a tank or health of zero or less is left out
    /// with a warning.
    /// </summary>
    public static List<TruckData> Parse(string json, string source)
    {
        List<TruckData?>? raw;
        try
        {
            raw = JsonSerializer.Deserialize<List<TruckData?>>(json, JsonOptions);
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or ArgumentException)
        {
            Log.Error($"**** vehicle catalogue {source} cannot be read: {e.Message}");
            return new List<TruckData>();
        }
        var result = new List<TruckData>();
        if (raw is null) return result;
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < raw.Count; i++)
        {
            var v = raw[i];
            string? problem = v switch
            {
                null => "is empty",
                { id: null or "" } => "has no id",
                _ when !seen.Add(v.id) => $"repeats the id \"{v.id}\"",
                _ when !(v.maxFuel > 0f) || !float.IsFinite(v.maxFuel) => $"\"{v.id}\" has no tank",
                _ when !(v.maxHealth > 0f) || !float.IsFinite(v.maxHealth) => $"\"{v.id}\" has no health",
                _ => null,
            };
            if (problem is not null)
            {
                Log.Warning($"**** vehicle catalogue {source}: entry {i} {problem}; left out");
                continue;
            }
            v!.title ??= "";
            v.truckType ??= "";
            v.vehicleTemplate ??= "";
            v.showTemplate ??= "";
            v.truckSprite ??= "";
            v.carMaterialDataName ??= "";
            result.Add(v);
        }
        return result;
    }

    /// <summary>Reads a catalogue file; a missing or unreadable file gives an empty list and an error line.</summary>
    public static List<TruckData> LoadFile(string path)
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"**** vehicle catalogue {path} cannot be opened: {e.Message}");
            return new List<TruckData>();
        }
        return Parse(text, path);
    }

    private static List<TruckData> LoadAsset(string relativePath) => LoadFile(Resources.AssetPath(relativePath));

    /// <summary>Drops the loaded catalogues so the next read loads the files again (tests).</summary>
    internal static void Reset()
    {
        _trucks = null;
        _cars = null;
    }
}
