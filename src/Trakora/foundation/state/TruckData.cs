using System.Globalization;
using System.Text.Json.Serialization;
using Trakora.Engine;
using Trakora.Engine.Storage;

namespace Trakora.Foundation.State;

/// <summary>
/// One drivable vehicle: its catalogue values (authored as data) and the run-time fuel and health of the
/// vehicle being driven, which are kept per vehicle in the preference store under <see cref="SaveKey"/>.
/// One record is shared by everyone who holds it, so all see the same fuel and health.
/// </summary>
public partial class TruckData
{
    public enum TruckSize { Small = 0, Middle = 1, Big = 2 }
    public enum PayType { Money = 0, Coin = 1 }
    public enum ValueType { Weight = 0, Fuel = 1, CarryingCapacity = 2, HorsePower = 3, Speed = 4 }

    public string id = "";
    public string title = "";
    public string truckType = "";
    public TruckSize truckSize = TruckSize.Small;
    /// <summary>Player level needed to buy it.</summary>
    public int unlockLevel;
    /// <summary>Price in <see cref="payType"/>; 0 or less means owned from the start.</summary>
    public int payValue = 10000;
    public PayType payType = PayType.Money;
    /// <summary>Own weight in tonnes.</summary>
    public float weight = 1f;
    /// <summary>Tank size in litres.</summary>
    public float maxFuel = 100f;
    public float maxHealth = 100f;
    /// <summary>Fuel use factor (see <see cref="ReduceFuel"/>).</summary>
    public float fuelPerKM = 8f;
    /// <summary>Load capacity in tonnes; multiplies a branch-line job's reward.</summary>
    public float LoadCapacity = 1.5f;
    public float horsePower = 100f;
    /// <summary>Top speed handed to the vehicle kit while fuel lasts.</summary>
    public float maxSpeed = 100f;
    /// <summary>Share of extra experience paid on a finished job.</summary>
    public float xpAddition;
    /// <summary>Resource path of the drivable vehicle's template (game scene).</summary>
    public string vehicleTemplate = "";
    /// <summary>Resource path of the showroom model's template (menu).</summary>
    public string showTemplate = "";
    /// <summary>Resource path of the vehicle's picture in lists.</summary>
    public string truckSprite = "";
    /// <summary>Name of the vehicle's paint data (the paint shop resolves it); empty when it has none.</summary>
    public string carMaterialDataName = "";

    /// <summary>Current fuel in litres (run time, not part of the catalogue).</summary>
    [JsonIgnore] public float fuel;
    /// <summary>Current health (run time).</summary>
    [JsonIgnore] public float health;
    /// <summary>The last text read from or written to <see cref="SaveKey"/>.</summary>
    [JsonIgnore] public string data = "";

    /// <summary>
    /// The held job's load time in game seconds, when the job catalogue exists and the current mode's record
    /// holds a job; null otherwise. The job catalogue sets this hook.
    /// </summary>
    public static Func<float?>? HeldJobLoadTime;

    private string? _reportedBadData;

    public string SaveKey => "TruckData" + id;

    /// <summary>
    /// Called when the vehicle is spawned for driving: full tank and health, then the saved pair, read into 0 and the
    /// maxima (a saved value above the maximum, after a designer lowered it, is cut to it; a negative one, which nothing
    /// in the game writes, is raised to 0 and reported).
    /// </summary>
    public void Init()
    {
        fuel = maxFuel;
        health = maxHealth;
        LoadData();
        fuel = StoredNumbers.Float(SaveKey + " fuel", Math.Min(fuel, maxFuel), 0f, maxFuel, maxFuel);
        health = StoredNumbers.Float(SaveKey + " health", Math.Min(health, maxHealth), 0f, maxHealth, maxHealth);
    }

    /// <summary>
    /// Reads the saved "fuel;health" pair. No entry, or one without two parts, keeps the current values; so does
    /// an entry whose numbers do not parse, which is reported once.
    /// </summary>
    public void LoadData()
    {
        data = Prefs.GetString(SaveKey, "");
        var parts = data.Split(';');
        if (parts.Length < 2) return;
        if (TryParseNumber(parts[0], out var f) && TryParseNumber(parts[1], out var h))
        {
            fuel = f;
            health = h;
            return;
        }
        if (_reportedBadData != data)
        {
            _reportedBadData = data;
            Log.Warning($"**** {SaveKey}: saved fuel and health \"{data}\" are not numbers; starting with fuel {fuel} and health {health}");
        }
    }

    /// <summary>Writes the "fuel;health" pair (invariant culture) and saves the preference store at once.</summary>
    public void SaveData()
    {
        data = string.Format(CultureInfo.InvariantCulture, "{0};{1}", fuel, health);
        Prefs.SetString(SaveKey, data);
        Prefs.Save();
    }

    /// <summary>Lowers the fuel for a distance driven (speed times frame time); never below 0.</summary>
    public void ReduceFuel(float distence)
    {
        fuel -= distence * 10f / 100000f * fuelPerKM;
        if (fuel <= 0f) fuel = 0f;
    }

    public void ReduceHealth(float value)
    {
        health -= value;
        if (health <= 0f) health = 0f;
    }

    public bool CarCanMove => !(fuel <= 0f);

    public bool HaveBuy
    {
        get => payValue <= 0 || SaveStore.GetBool(HaveBuyKey, false);
        set => SaveStore.SetBool(HaveBuyKey, value);
    }

    /// <summary>Key of the saved bought flag.</summary>
    public string HaveBuyKey => "TruckHaveBuy" + id;

    /// <summary>Game seconds a full refuel takes.</summary>
    public float MaxFuelTime => (maxFuel - fuel) * 20f;
    public float MaxFuelMoney => (maxFuel - fuel) * 6.5f;
    /// <summary>Game seconds a full repair takes.</summary>
    public float MaxHealthTime => (maxHealth - health) * 20f;
    public float MaxHealthMoney => (maxHealth - health) * 10f;

    /// <summary>Game seconds of loading: the held job's load time, else ten minutes per tonne of capacity.</summary>
    public float LoadCapacityTime => HeldJobLoadTime?.Invoke() ?? LoadCapacity * 10f * 60f;
    public float UnloadCapacityTime => LoadCapacityTime;

    /// <summary>The value shown on the shop's bar of that type.</summary>
    public float TruckValue(ValueType type) => type switch
    {
        ValueType.Weight => weight,
        ValueType.Fuel => maxFuel,
        ValueType.CarryingCapacity => LoadCapacity,
        ValueType.HorsePower => horsePower,
        ValueType.Speed => maxSpeed,
        _ => 100f,
    };

    public static string ValueTypeName(ValueType type) => type switch
    {
        ValueType.Weight => "自重",
        ValueType.Fuel => "油量",
        ValueType.CarryingCapacity => "载重",
        ValueType.HorsePower => "马力",
        ValueType.Speed => "速度",
        _ => "",
    };

    public static string ValueTypeUnitName(ValueType type) => type switch
    {
        ValueType.Weight => "吨",
        ValueType.Fuel => "升",
        ValueType.CarryingCapacity => "吨",
        ValueType.HorsePower => "PS",
        ValueType.Speed => "公里/时",
        _ => "",
    };

    public static float ValueTypeMaxValue(ValueType type) => type switch
    {
        ValueType.Weight => 20f,
        ValueType.Fuel => 300f,
        ValueType.CarryingCapacity => 30f,
        ValueType.HorsePower => 400f,
        ValueType.Speed => 200f,
        _ => 100f,
    };

    private static bool TryParseNumber(string text, out float value)
        => float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && float.IsFinite(value);

    public override string ToString() => $"{id} ({title})";
}
