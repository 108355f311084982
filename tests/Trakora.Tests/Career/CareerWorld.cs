using Trakora.Career.Economy;
using Trakora.Career.Jobs;
using Trakora.Engine;
using Trakora.Engine.Testing;
using Trakora.Foundation.State;
using Trakora.Tests.State;

namespace Trakora.Tests.Career;

/// <summary>
/// A headless engine world with fresh in-memory stores and a chosen current culture, in which the career's
/// managers are placed with their tables set before they wake.
/// </summary>
internal sealed class CareerWorld : IDisposable
{
    private readonly StoreScope _stores;
    public EngineTestHost Host { get; }

    public CareerWorld(string culture = "de-DE")
    {
        _stores = new StoreScope(culture);
        Host = EngineTestHost.Start();
    }

    /// <summary>Places a component whose fields <paramref name="setup"/> sets before it wakes.</summary>
    public T Add<T>(Action<T>? setup = null) where T : Behaviour, new()
    {
        var o = new SceneObject(typeof(T).Name);
        o.SetActive(false);
        var c = o.AddComponent<T>();
        setup?.Invoke(c);
        o.SetActive(true);
        return c;
    }

    /// <summary>A truck catalogue with trucks of the given ids and load capacities; the first is selected.</summary>
    public TruckConfig Trucks(params (string Id, float Capacity)[] trucks)
    {
        var config = Add<TruckConfig>(c =>
        {
            c.truckList = trucks.Select(t => new TruckData { id = t.Id, title = "卡车" + t.Id, LoadCapacity = t.Capacity }).ToList();
            c.carList = new List<TruckData> { new() { id = "car1", title = "私家车" } };
        });
        DataManager.SelectTruckID = trucks[0].Id;
        return config;
    }

    public CityDataManager Cities(string cities, string links, string goods)
        => Add<CityDataManager>(c => { c.cityData = cities; c.cityLinkData = links; c.cityGoodsData = goods; });

    public JobsDataManager Jobs(string mainJobs) => Add<JobsDataManager>(c => c.jobsDataAsset = mainJobs);

    public PlayerXPManager Levels(string table) => Add<PlayerXPManager>(c => c.xpDataAsset = table);

    /// <summary>Placed managers start (and the held records are restored) on the first frame.</summary>
    public void Frame() => Host.Frame();

    public void Restart() => _stores.Restart();

    public void Dispose()
    {
        Host.Dispose();
        _stores.Dispose();
    }
}
