namespace Veltra.Template;

/// <summary>Holder of the traffic-car pool "Car", made on first use under the manager's object.</summary>
public class GamePoolManager : SingletonComponent<GamePoolManager>
{
    private ObjectPool? _carPool;

    /// <summary>The "Car" pool, or null while no manager is registered.</summary>
    public static ObjectPool? CarPool
    {
        get
        {
            var manager = Instance;
            if (manager is null) return null;
            if (!manager._carPool)
            {
                manager._carPool = PoolManager.Create("Car");
                manager._carPool.Transform.SetParent(manager.Transform, false);
            }
            return manager._carPool;
        }
    }
}
