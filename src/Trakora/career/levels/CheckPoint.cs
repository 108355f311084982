using Trakora.Career.Screens;
using Trakora.Engine;
using Trakora.Engine.Tweens;
using Trakora.Engine.Vehicles;
using Trakora.World.LevelTraffic;
using Trakora.World.Vehicle;
using Veltra.Template;
using Veltra.Utility;
using EventHandler = Veltra.Utility.EventHandler;

namespace Trakora.Career.Levels;

/// <summary>
/// A parking checkpoint of a level: reached when the player's vehicle stands still on it, facing its way, for 2 s in
/// all (separate holds add up). A boarding or drop-off checkpoint then plays its passenger sequence; the next
/// checkpoint is switched on, or after the last one the level finishes ("OnLevelFinish").
/// </summary>
public class CheckPoint : ListedComponent<CheckPoint>
{
    public enum Type { None = 0, GetIn = 1, GetOff = 2 }

    public const float WaitTime = 2f;
    /// <summary>Hold limits: speed (as the vehicle kit reports it), distance and heading difference.</summary>
    public const float MaxSpeed = 1f, MaxDistance = 5f, MaxAngle = 20f;

    public Type type;
    public CheckPoint? next;
    public bool triggered;
    public float timer;
    public PassengerSpawner? spawner;
    /// <summary>The hint marker shown while the vehicle is not holding on the checkpoint.</summary>
    public Transform? fxHand;

    /// <summary>Colliders of the player's vehicle inside the trigger (a vehicle has several).</summary>
    private readonly HashSet<Collider> _inside = new(ReferenceEqualityComparer.Instance);
    private CarController? _vehicle;

    /// <summary>The vehicle's body is inside the checkpoint's trigger volume.</summary>
    public bool inRange => _inside.Count > 0;

    /// <summary>Progress of the hold, 0..1, as the HUD's ring shows it.</summary>
    public float Progress => Math.Clamp(timer * 0.5f, 0f, 1f);

    protected override void Awake()
    {
        base.Awake();
        if (type != Type.None) spawner = GetComponentInParent<PassengerSpawner>(true);
    }

    /// <summary>Switches the checkpoint on or off with its parent object (its trigger and marker with it).</summary>
    public void SetEnable(bool value)
    {
        var root = Transform.Parent is { } p ? p.SceneObject : SceneObject;
        root.SetActive(value);
    }

    private static CarController? VehicleOf(Collider other)
    {
        if (!other.CompareTag("Player")) return null;
        return other.AttachedRigidbody?.GetComponent<CarController>();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (triggered) return;
        if (VehicleOf(other) is { } car) { _vehicle = car; _inside.Add(other); }
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (triggered) return;
        if (VehicleOf(other) is not null) _inside.Remove(other);
    }

    protected override void OnDisable() => _inside.Clear();

    protected override void FixedUpdate()
    {
        if (triggered) return;
        _inside.RemoveWhere(c => c is null || !c || !c.IsActiveAndEnabled);
        Step(Time.FixedDeltaTime);
    }

    /// <summary>True when the vehicle stands still enough, near enough and turned the checkpoint's way.</summary>
    public bool Holds(float speed, float distance, float angle)
        => speed < MaxSpeed && distance < MaxDistance && angle > -MaxAngle && angle < MaxAngle;

    /// <summary>One physics step of the holding test.</summary>
    internal void Step(float dt)
    {
        var hud = HudController.Instance;
        bool holding = false;
        if (inRange && _vehicle is { } car && car && car.Body is { } body)
        {
            float d = System.Numerics.Vector3.Distance(body.WorldCenterOfMass, Transform.Position);
            float a = MathUtil.WrapDegrees(MathUtil.Heading(car.Transform.Rotation) - MathUtil.Heading(Transform.Rotation));
            holding = Holds(car.Speed, d, a);
        }
        if (holding)
        {
            timer += dt;
            float progress = Progress;
            if (timer > WaitTime) Reach();
            if (fxHand is not null && fxHand.SceneObject.ActiveSelf) fxHand.SceneObject.SetActive(false);
            hud?.SetParkIndicatorProgress(true, progress);
        }
        else
        {
            if (fxHand is not null && !fxHand.SceneObject.ActiveSelf) fxHand.SceneObject.SetActive(true);
            hud?.SetParkIndicatorProgress(false, 0f);
        }
    }

    /// <summary>The checkpoint is reached: off for good, the passenger sequence, then the next checkpoint or the level's end.</summary>
    private void Reach()
    {
        SetEnable(false);
        if (type is Type.GetIn or Type.GetOff)
        {
            if (LevelManager.Instance is { isMissionEnd: true }) return;
            PlaySequence();
        }
        if (next is not null) next.SetEnable(true);
        else EventHandler.ExecuteEvent(HudController.LevelFinishEvent);
        triggered = true;
    }

    private void PlaySequence()
    {
        var hud = HudController.Instance;
        var cam = PlayerCamera.Instance;
        var player = Player.Instance;
        hud?.SetVisible(false);
        var mode = cam?.currentMode ?? PlayerCamera.CameraMode.TpsOrbit;
        cam?.ChangeCamera(PlayerCamera.CameraMode.Wheel);
        player?.doorAnimation?.ToggleDoor(0, true);
        int n;
        if (type == Type.GetIn)
        {
            n = spawner?.passengers.Count ?? 0;
            spawner?.Spawn();
        }
        else
        {
            n = PassengerSpawner.Aboard().Count;
            var s = spawner;
            Later(2f, () => { if (s is not null && s) s.Respawn(); });
        }
        float total = 2 * n + 4;
        Later(total - 3f, () => { if (player is not null && player) player.doorAnimation?.ToggleDoor(0, true); });
        Later(total, () =>
        {
            if (cam is not null && cam)
            {
                cam.cameraIdx = (int)mode;
                cam.ChangeCamera(mode);
            }
            if (hud is not null && hud) hud.SetVisible(true);
        });
    }

    /// <summary>A delayed call in game time, owned by the level (the level's clean-up cancels it).</summary>
    private static void Later(float delay, Action action) => Tweening.DelayedCall(delay, action).SetId(LevelManager.TweenScope);
}
