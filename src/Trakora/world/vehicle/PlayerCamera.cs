using Trakora.Engine;
using Trakora.Engine.Vehicles;
using Veltra.Template;

namespace Trakora.World.Vehicle;

/// <summary>
/// The game's driving camera beside the kit's camera: the HUD's camera button steps between the chase camera and
/// first person; other modes are reached by code (level checkpoints). Matches the cockpit to the mode.
/// </summary>
public class PlayerCamera : SingletonComponent<PlayerCamera>
{
    public enum CameraMode { TpsOrbit = 0, Fps = 1, Tps = 2, Top = 3, Wheel = 4 }

    public DrivingCamera? kitCamera;
    public SceneObject? rainEffect, snowEffect;
    /// <summary>The rain's particles (the weather switch sets their strength).</summary>
    public Trakora.Engine.Rendering.ParticleSystem? rainParticleSystem;
    public int cameraIdx;

    public CameraMode currentMode => (CameraMode)cameraIdx;

    /// <summary>Shows the free-orbit hint (the HUD sets it).</summary>
    public static Action? ShowTpsFreeTip;

    protected override void Awake()
    {
        base.Awake();
        kitCamera = GetComponent<DrivingCamera>();
    }

    protected override void Start() => ChangeCamera(CameraMode.TpsOrbit);

    /// <summary>The camera button: chase camera and first person in turn.</summary>
    public void ChangeCamera()
    {
        cameraIdx = cameraIdx == (int)CameraMode.TpsOrbit ? (int)CameraMode.Fps : (int)CameraMode.TpsOrbit;
        ChangeCamera((CameraMode)cameraIdx);
    }

    /// <summary>Applies a mode without storing it.</summary>
    public void ChangeCamera(CameraMode mode)
    {
        var cam = kitCamera;
        switch (mode)
        {
            case CameraMode.TpsOrbit:
                cam?.SetMode(DrivingCamera.Mode.ThirdPerson, true);
                ShowTpsFreeTip?.Invoke();
                break;
            case CameraMode.Fps: cam?.SetMode(DrivingCamera.Mode.FirstPerson, true); break;
            case CameraMode.Tps: cam?.SetMode(DrivingCamera.Mode.ThirdPerson, false); break;
            case CameraMode.Top: cam?.SetMode(DrivingCamera.Mode.Top, false); break;
            case CameraMode.Wheel: cam?.SetMode(DrivingCamera.Mode.Wheel, false); break;
        }
    }

    /// <summary>The engine sound's bound under the chase camera and inside the cab.</summary>
    public const float TpsEngineVolume = 0.1f, FpsEngineVolume = 0.05f;

    /// <summary>
    /// Matches the cockpit to the kit camera's mode (bound to its change notice by the scene): first person shows the
    /// inside cockpit and hides the outside body, with the engine heard at most at 0.05; third person the other way
    /// round, at most 0.1; the top and wheel cameras show the outside. The glass and wipers then follow the weather.
    /// </summary>
    public void OnCameraChanged()
    {
        var p = Player.Instance;
        if (p is null || kitCamera is null) return;
        var mode = kitCamera.CurrentMode;
        bool inside = mode == DrivingCamera.Mode.FirstPerson;
        if (p.fpsCockpit is { } fps && fps) fps.SetActive(inside);
        if (p.tpsCockpit is { } tps && tps) tps.SetActive(!inside);
        if (p.GetComponent<VehicleBody>() is { body: { } body, bodyDisableOnFps: true } vb && body && !ReferenceEquals(body, p.tpsCockpit))
            body.SetActive(!inside);
        // Rain and snow fall around the camera: inside the cab they must not.
        var cab = inside ? p.GetComponent<VehicleBody>()?.cockpitHelper : null;
        foreach (var fall in new[] { rainParticleSystem, snowEffect?.GetComponent<Trakora.Engine.Rendering.ParticleSystem>() })
        {
            if (fall is null || !fall) continue;
            fall.KillVolumeSpace = cab is not null && cab ? cab.Transform : null;
            if (cab is not null && cab) fall.KillVolume = cab.CabVolume();
        }
        if (p.carController is { } car && car)
        {
            if (mode == DrivingCamera.Mode.ThirdPerson) car.EngineSoundMaxVolume = TpsEngineVolume;
            else if (inside) car.EngineSoundMaxVolume = FpsEngineVolume;
        }
        p.UpdateWeather();
    }
}
