using Trakora.Engine;
using Trakora.Foundation.State;
using Veltra.Template;

namespace Trakora.Career.Screens;

/// <summary>
/// The menu's showroom: shows the chosen (or previewed) vehicle's model at <see cref="showPoint"/>. Showing the
/// vehicle already shown does nothing.
/// </summary>
public class TruckShowCreater : SingletonComponent<TruckShowCreater>
{
    public Transform? showPoint;
    public SceneObject? currentShowVehicle;
    public string currentID = "";

    protected override void Start()
    {
        base.Start();
        CreateVehicle();
    }

    /// <summary>The stored choice of the current mode.</summary>
    public void CreateVehicle()
    {
        if (DataManager.GameMode == GameMode.Car) CreateCar(DataManager.SelectCarID);
        else CreateTruck(DataManager.SelectTruckID);
    }

    public void CreateTruck(string id) => Show(id, TruckConfig.Instance?.GetTruckDataFromID(id));

    public void CreateCar(string id) => Show(id, TruckConfig.Instance?.GetCarDataFromID(id));

    private void Show(string id, TruckData? vehicle)
    {
        if (id == currentID) return;
        currentID = id;
        if (currentShowVehicle is not null && currentShowVehicle.IsAlive) Destroy(currentShowVehicle);
        currentShowVehicle = null;
        if (vehicle is null) return;
        var template = Resources.Load(vehicle.showTemplate);
        if (template is null)
        {
            Log.Error($"**** showroom: no model {vehicle.showTemplate} for {vehicle.id}");
            return;
        }
        var model = Instantiate(template, Transform);
        if (showPoint is not null)
        {
            model.Transform.LocalPosition = showPoint.LocalPosition;
            model.Transform.LocalRotation = showPoint.LocalRotation;
        }
        currentShowVehicle = model;
        Frame(model);
    }

    /// <summary>The orbiting camera's distance and aim for the model's size, so a car and a semi both fill the view.</summary>
    public CameraShowRotate? orbit;

    private void Frame(SceneObject model)
    {
        var renderers = model.GetComponentsInChildren<Trakora.Engine.Rendering.MeshRenderer>(true);
        if (renderers.Count == 0 || orbit is null) return;
        var b = renderers[0].WorldBounds;
        foreach (var r in renderers) b.Encapsulate(r.WorldBounds);
        float length = MathF.Max(b.Size.X, b.Size.Z);
        orbit.distance = Math.Clamp(length * 0.95f + 4.5f, 8f, 21f);
        if (orbit.target is { } t) t.Position = new System.Numerics.Vector3(b.Center.X, b.Size.Y * 0.3f, b.Center.Z);
    }
}
