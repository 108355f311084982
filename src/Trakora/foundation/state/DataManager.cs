using Trakora.Engine;
using Trakora.Engine.Storage;
using Veltra.Template;

namespace Trakora.Foundation.State;

/// <summary>
/// The player's saved state. Every static property reads its store at each access and writes to it at once,
/// so nothing is kept in memory and nothing needs saving on exit; only the driver energy and the gear type
/// are cached after their first read (the driving loop and the HUD read them every frame).
/// The component itself carries the level mode's per-run members and the sound flag; the static
/// properties work whether or not an instance exists.
/// </summary>
public partial class DataManager : SingletonComponent<DataManager>
{
    public const float PlayerEngrgyMax = 1440f;

    /// <summary>The number plate a new player gets.</summary>
    public const string DefaultLicenseNumber = "京A·88888";

    private const string KeyMoney = "PlayerMoney";
    private const string KeyCoins = "PlayerCoins";
    private const string KeyEnergy = "PlayerEngrgy";
    private const string KeySelectTruck = "SelectTruckID";
    private const string KeySelectCar = "SelectCarID";
    private const string KeyGameMode = "GameMode";
    private const string KeyCarCity = "CarCityID";
    private const string KeyCompanyName = "CompanyName";
    private const string KeyLicenseNumber = "PlayerLinenseNumber";
    private const string KeyLogo = "LogoID";
    private const string KeyTrafficDensity = "TrafficCarDensity";
    private const string KeyControllerType = "MobileControllerType";
    private const string KeySemiAutomaticGear = "IsSemiAutomaticGear";
    private const string KeyTotalTime = "GameTotalTime";
    private const string KeyFirstInit = "isFirstInit";
    private const string KeyCurrentTruck = "currentTruckId";
    private const string KeyMissionStarPrefix = "MissionStar_";
    private const string KeyMissionUnlockPrefix = "IsMissionUnlock_";

    // The ranges a stored value is read into (the save is the player's own file; see StoredNumbers).
    /// <summary>Money the save may hold, either way (a debt from give-up charges, a fortune from a hand edit).</summary>
    public const float MoneyLimit = 1e9f, DebtLimit = -1e7f;
    public const int CoinsLimit = 1_000_000_000;
    /// <summary>Play time beyond a hundred years is not play time.</summary>
    public const float TotalTimeLimit = 3.2e9f;
    /// <summary>The last option of the traffic density and steering control dropdowns.</summary>
    public const int MaxTrafficCarDensity = 2, MaxMobileControllerType = 3;
    /// <summary>Stars a level can earn.</summary>
    public const int MaxMissionStars = 3;

    // Caches of the two values read every frame. At or below -100 (energy) or negative (gear): not read yet.
    private static float pEngrgy = -101f;
    private static int isSemiAutomaticGearInt = -1;

    /// <summary>Raised after the saved money changed; the money labels refresh on it (<c>MoneyText.ReflashAll</c>).</summary>
    public static event Action? MoneyChanged;

    /// <summary>Raised after the saved coins changed; the coin labels refresh on it (<c>CoinText.ReflashAll</c>).</summary>
    public static event Action? CoinsChanged;

    /// <summary>
    /// Raised with the new control type after it was saved; the vehicle kit hands it to its on-screen
    /// control setting when its settings exist.
    /// </summary>
    public static event Action<int>? MobileControllerTypeChanged;

    public static float PlayerMoney
    {
        get => SaveStore.GetFloat(KeyMoney, 2000f, DebtLimit, MoneyLimit);
        set
        {
            if (!StoredNumbers.Savable(KeyMoney, value)) return;
            SaveStore.SetFloat(KeyMoney, value);
            MoneyChanged?.Invoke();
        }
    }

    public static int PlayerCoins
    {
        get => SaveStore.GetInt(KeyCoins, 10, 0, CoinsLimit);
        set
        {
            SaveStore.SetInt(KeyCoins, value);
            CoinsChanged?.Invoke();
        }
    }

    /// <summary>
    /// A purchase: when the balance (coins, else money) covers <paramref name="price"/>, it is lowered by the price and
    /// the <paramref name="goods"/> entries are saved together with it in one change, so a crash never takes the price
    /// without the goods or gives the goods without the price. False, with nothing changed, when the balance is short.
    /// </summary>
    public static bool TryPay(bool coins, int price, params StoreEntry[] goods)
    {
        price = Math.Max(price, 0);
        var entries = new StoreEntry[goods.Length + 1];
        if (coins)
        {
            int have = PlayerCoins;
            if (have < price) return false;
            entries[0] = StoreEntry.Int(KeyCoins, have - price);
        }
        else
        {
            float have = PlayerMoney;
            if (have < price || !StoredNumbers.Savable(KeyMoney, have - price)) return false;
            entries[0] = StoreEntry.Float(KeyMoney, have - price);
        }
        goods.CopyTo(entries, 1);
        SaveStore.SetTogether(entries);
        if (coins) CoinsChanged?.Invoke();
        else MoneyChanged?.Invoke();
        return true;
    }

    /// <summary>Adds money and coins in one saved change (a pack of both is never granted by halves).</summary>
    public static void AddTogether(float money, int coins)
    {
        float m = PlayerMoney + money;
        if (!StoredNumbers.Savable(KeyMoney, m)) return;
        SaveStore.SetTogether(StoreEntry.Float(KeyMoney, m), StoreEntry.Int(KeyCoins, PlayerCoins + coins));
        MoneyChanged?.Invoke();
        CoinsChanged?.Invoke();
    }

    /// <summary>The driver's rest energy, 0..1440. Read from the store once per process, then from memory.</summary>
    public static float PlayerEngrgy
    {
        get
        {
            if (pEngrgy <= -100f) pEngrgy = SaveStore.GetFloat(KeyEnergy, PlayerEngrgyMax, 0f, PlayerEngrgyMax);
            return pEngrgy;
        }
        set
        {
            if (!StoredNumbers.Savable(KeyEnergy, value)) return;
            var v = Math.Min(value, PlayerEngrgyMax);
            v = Math.Max(v, 0f);
            SaveStore.SetFloat(KeyEnergy, v);
            pEngrgy = v;
        }
    }

    /// <summary>Game seconds that a full rest takes from the current energy.</summary>
    public static float PlayerEnergyMaxTime => (PlayerEngrgyMax - PlayerEngrgy) * 1200f / PlayerEngrgyMax;

    /// <summary>The selected truck; an id that no catalogue truck has reads as the first truck's id.</summary>
    public static string SelectTruckID
    {
        get => CheckedVehicleId(SaveStore.GetString(KeySelectTruck, ""), TruckConfig.Instance?.truckList);
        set => SaveStore.SetString(KeySelectTruck, value);
    }

    /// <summary>The selected car; an id that no catalogue car has reads as the first car's id.</summary>
    public static string SelectCarID
    {
        get => CheckedVehicleId(SaveStore.GetString(KeySelectCar, ""), TruckConfig.Instance?.carList);
        set => SaveStore.SetString(KeySelectCar, value);
    }

    public static GameMode GameMode
    {
        get => (GameMode)StoredNumbers.OneOf(KeyGameMode, SaveStore.GetInt(KeyGameMode, (int)GameMode.Truck), [(int)GameMode.Truck, (int)GameMode.Car], (int)GameMode.Truck);
        set => SaveStore.SetInt(KeyGameMode, (int)value);
    }

    /// <summary>Road-network city id of the free-drive run; -1 when none was chosen.</summary>
    public static int CarCityID
    {
        get => SaveStore.GetInt(KeyCarCity, -1, -1, int.MaxValue);
        set => SaveStore.SetInt(KeyCarCity, value);
    }

    /// <summary>Empty until the player has named the company.</summary>
    public static string CompanyName
    {
        get => SaveStore.GetString(KeyCompanyName, "");
        set => SaveStore.SetString(KeyCompanyName, value);
    }

    public static string PlayerLinenseNumber
    {
        get => SaveStore.GetString(KeyLicenseNumber, DefaultLicenseNumber);
        set => SaveStore.SetString(KeyLicenseNumber, value);
    }

    public static int LogoID
    {
        get => SaveStore.GetInt(KeyLogo, 0, 0, int.MaxValue);
        set => SaveStore.SetInt(KeyLogo, value);
    }

    public static int TrafficCarDensity
    {
        get => SaveStore.GetInt(KeyTrafficDensity, 0, 0, MaxTrafficCarDensity);
        set => SaveStore.SetInt(KeyTrafficDensity, value);
    }

    public static int MobileControllerType
    {
        get => SaveStore.GetInt(KeyControllerType, 0, 0, MaxMobileControllerType);
        set
        {
            SaveStore.SetInt(KeyControllerType, value);
            MobileControllerTypeChanged?.Invoke(value);
        }
    }

    /// <summary>Gear type, kept in the preference store as 0/1; cached after the first read.</summary>
    public static bool IsSemiAutomaticGear
    {
        get
        {
            if (isSemiAutomaticGearInt < 0) isSemiAutomaticGearInt = Prefs.GetInt(KeySemiAutomaticGear, 0);
            return isSemiAutomaticGearInt != 0;
        }
        set
        {
            isSemiAutomaticGearInt = value ? 1 : 0;
            Prefs.SetInt(KeySemiAutomaticGear, isSemiAutomaticGearInt);
            Prefs.Save();
        }
    }

    /// <summary>Total play time in seconds.</summary>
    public static float TotalTime
    {
        get => SaveStore.GetFloat(KeyTotalTime, 0f, 0f, TotalTimeLimit);
        set
        {
            if (StoredNumbers.Savable(KeyTotalTime, value)) SaveStore.SetFloat(KeyTotalTime, value);
        }
    }

    /// <summary>
    /// Forgets the two cached values, so the next read goes to the stores again. The process does this
    /// implicitly by starting; tests call it to stand for a restart.
    /// </summary>
    internal static void ForgetCachedValues()
    {
        pEngrgy = -101f;
        isSemiAutomaticGearInt = -1;
    }

    private static string CheckedVehicleId(string stored, List<TruckData>? list)
    {
        if (list is null || list.Count == 0) return stored;
        foreach (var vehicle in list)
            if (vehicle is not null && string.Equals(vehicle.id, stored, StringComparison.Ordinal)) return stored;
        return list[0]?.id ?? stored;
    }

    // ---- instance members ----

    /// <summary>True from construction; the older sound manager and the click sound play only while it is set.</summary>
    public bool IsSoundOn = true;

    /// <summary>Id of the level being played in the level mode (not saved).</summary>
    public string currentLevelId = "";

    public bool isFirstInit
    {
        get => SaveStore.GetBool(KeyFirstInit, true);
        set => SaveStore.SetBool(KeyFirstInit, value);
    }

    /// <summary>The level mode's truck; defaults to the first level-mode truck of the configuration tables.</summary>
    public string currentTruckId
    {
        get => SaveStore.GetString(KeyCurrentTruck, DefaultLevelTruckId());
        set => SaveStore.SetString(KeyCurrentTruck, value);
    }

    public TruckData? currentTruckData => ConfigDataManager.Instance?.GetTruckData(currentTruckId);

    public LevelData? currentLevelData
    {
        get
        {
            var config = ConfigDataManager.Instance;
            if (config is null) return null;
            if (config.debug && config.debugLevelData is not null) return config.debugLevelData;
            return config.GetLevelData(currentLevelId);
        }
    }

    public int GetMissionStar(string id) => SaveStore.GetInt(KeyMissionStarPrefix + id, 0, 0, MaxMissionStars);
    public void SetMissionStar(string id, int num) => SaveStore.SetInt(KeyMissionStarPrefix + id, num);
    public bool IsMissionUnlock(string id) => SaveStore.GetBool(KeyMissionUnlockPrefix + id, false);
    public void SetMissionUnlock(string id, bool value) => SaveMissionUnlock(id, value);

    /// <summary>Stores a level's unlock flag without needing an instance (the configuration tables' unlock-all).</summary>
    internal static void SaveMissionUnlock(string id, bool value) => SaveStore.SetBool(KeyMissionUnlockPrefix + id, value);

    /// <summary>Does nothing; kept for callers that expect it.</summary>
    public void FirstDoSomething() { }

    protected override void Awake()
    {
        base.Awake();
        if (isFirstInit) isFirstInit = false;
    }

    private static string DefaultLevelTruckId()
    {
        var trunks = ConfigDataManager.Instance?.trunks;
        return trunks is { Count: > 0 } && trunks[0] is { } first ? first.id : "";
    }
}
