using System.Numerics;

namespace Trakora.Engine.Vehicles;

/// <summary>Spawning drivable vehicles and the world-origin shift notice the kit's followers listen to.</summary>
public static class VehicleKit
{
    /// <summary>
    /// Raised after the game moved the whole world by an offset (floating origin). Cameras and world-space effects
    /// that keep their own smoothed positions move by the same offset, so the shift cannot be seen.
    /// </summary>
    public static event Action<Vector3>? OriginShifted;

    /// <summary>Tells every follower that the world moved by <paramref name="offset"/>.</summary>
    public static void NotifyOriginShift(Vector3 offset) => OriginShifted?.Invoke(offset);

    /// <summary>
    /// Makes a drivable copy of <paramref name="template"/> (which carries a <see cref="CarController"/>) at a pose:
    /// controllable, engine running, and registered as the player's vehicle when <paramref name="asPlayer"/> is set.
    /// Returns null, with an error line, when the template has no car controller.
    /// </summary>
    public static CarController? Spawn(SceneObject template, Vector3 position, Quaternion rotation, bool asPlayer = true)
    {
        ArgumentNullException.ThrowIfNull(template);
        var o = EngineObject.Instantiate(template, position, rotation);
        var car = o.GetComponent<CarController>();
        if (car is null)
        {
            Log.Error($"**** vehicle template {template.Name} has no car controller; nothing to drive");
            EngineObject.Destroy(o);
            return null;
        }
        car.CanControl = true;
        car.EngineRunning = true;
        if (asPlayer) car.SetAsPlayer();
        return car;
    }
}

/// <summary>A vehicle template's camera settings: chase distance and height, cockpit eye, wheel camera mount.</summary>
public sealed class VehicleCameraConfig : Behaviour
{
    public float Distance = 12f;
    public float Height = 4.5f;
    /// <summary>The driver's eye in the vehicle's space (first-person camera).</summary>
    public Vector3 CockpitEye = new(-0.5f, 2.4f, 2.2f);
    /// <summary>Degrees the first-person view looks down at rest (a cab's driver sees the road and the dials).</summary>
    public float CockpitPitch;
    /// <summary>The wheel camera's mount in the vehicle's space (low at the side, looking forward).</summary>
    public Vector3 WheelMount = new(-1.6f, 0.7f, -1.5f);
    /// <summary>Height of the top camera above the vehicle.</summary>
    public float TopHeight = 40f;
}
