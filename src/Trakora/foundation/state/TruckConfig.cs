using Veltra.Template;

namespace Trakora.Foundation.State;

/// <summary>
/// The two vehicle catalogues: trucks for freight jobs and private cars for free driving. The first entry
/// of each list is the fallback of every lookup. Lists left empty by the scene are filled from the shipped
/// catalogues when the manager wakes.
/// </summary>
public class TruckConfig : SingletonComponent<TruckConfig>
{
    public List<TruckData> truckList = new();
    public List<TruckData> carList = new();

    protected override void Awake()
    {
        base.Awake();
        if (truckList.Count == 0) truckList = new List<TruckData>(VehicleCatalogue.Trucks);
        if (carList.Count == 0) carList = new List<TruckData>(VehicleCatalogue.Cars);
    }

    /// <summary>The truck with that id, else the first truck; none only when the list is empty.</summary>
    public TruckData? GetTruckDataFromID(string truckID) => FindOrFirst(truckList, truckID);

    /// <summary>The car with that id, else the first car; none only when the list is empty.</summary>
    public TruckData? GetCarDataFromID(string carID) => FindOrFirst(carList, carID);

    public TruckData? CurrentTruckData => FindOrFirst(truckList, DataManager.SelectTruckID);

    public TruckData? CurrentCarData => FindOrFirst(carList, DataManager.SelectCarID);

    /// <summary>True when at least one private car has been bought.</summary>
    public bool HaveCar
    {
        get
        {
            foreach (var car in carList)
                if (car is not null && car.HaveBuy) return true;
            return false;
        }
    }

    private static TruckData? FindOrFirst(List<TruckData> list, string id)
    {
        foreach (var v in list)
            if (v is not null && string.Equals(v.id, id, StringComparison.Ordinal)) return v;
        return list.Count > 0 ? list[0] : null;
    }
}
