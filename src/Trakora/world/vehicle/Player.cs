using System.Collections;
using Trakora.Engine;
using Trakora.Engine.Vehicles;
using Veltra.Template;

namespace Trakora.World.Vehicle;

/// <summary>
/// The visible side of the player's vehicle: its lamp objects (found by name), cockpits, passenger seats and rigid bodies.
/// After each frame's updates the brake lamp follows the brake input, the reverse lamp the driving direction, and the
/// head, tail and turn lamps the kit's lamp switches (turn lamps blink).
/// </summary>
public class Player : SingletonComponent<Player>
{
    public CarController? carController;
    /// <summary>Inside cockpit (first person) and outside cab (other cameras).</summary>
    public SceneObject? fpsCockpit, tpsCockpit;
    public SceneObject? trailer;
    public Transform? audioSourceAnchor;
    public Rigidbody[] rbs = Array.Empty<Rigidbody>();
    public Transform? seatRoot;
    public List<Transform> seats = new();
    public List<Transform> usedSeats = new();
    public Transform[] passengerPoints = Array.Empty<Transform>();
    public SceneObject? weatherEffect;
    public SceneObject? frontLight, backLight, brakeLight, reverseLight, signalLeft, signalRight;

    public DoorAnimation? doorAnimation => GetComponent<DoorAnimation>();

    /// <summary>The event bus's event for each gear change of the vehicle (the HUD's gear label listens).</summary>
    public const string GearChangedEvent = "OnGearChanged";

    /// <summary>True while it rains (the weather sets it).</summary>
    public static Func<bool> IsRaining = () => false;

    protected override void Awake()
    {
        base.Awake();
        carController = GetComponent<CarController>();
        rbs = GetComponentsInChildren<Rigidbody>(true).ToArray();
        if (seatRoot is not null) foreach (Transform c in seatRoot) if (!seats.Contains(c) && !usedSeats.Contains(c)) seats.Add(c);
        (frontLight, backLight, brakeLight, reverseLight, signalLeft, signalRight) = Lamps(Transform);
    }

    /// <summary>The lamp objects below <paramref name="root"/> by their names (searched through the whole hierarchy).</summary>
    internal static (SceneObject? Front, SceneObject? Back, SceneObject? Brake, SceneObject? Reverse, SceneObject? Left, SceneObject? Right) Lamps(Transform root)
    {
        SceneObject? Find(string name) => TransformUtil.FindTransformRecursive(root, name)?.SceneObject;
        return (Find("FrontLight"), Find("BackLight"), Find("BrakeLight"), Find("ReverseLight"), Find("SignalLeft"), Find("SignalRight"));
    }

    protected override void OnEnable()
    {
        if (carController is not null) carController.GearChanged += PostGearChanged;
    }

    protected override void OnDisable()
    {
        if (carController is not null) carController.GearChanged -= PostGearChanged;
    }

    private static void PostGearChanged(int gear) => Veltra.Utility.EventHandler.ExecuteEvent(GearChangedEvent);


    private static void Show(SceneObject? o, bool on) { if (o is not null && o && o.ActiveSelf != on) o.SetActive(on); }

    public void SetBrakeLight(bool on) => Show(brakeLight, on);
    public void SetReverseLight(bool on) => Show(reverseLight, on);
    public void SetBackLight(bool on) => Show(backLight, on);
    public void SetSignalLeft(bool on) => Show(signalLeft, on);
    public void SetSignalRight(bool on) => Show(signalRight, on);

    /// <summary>Headlights, and with them the tail lamps; nothing without a headlight object.</summary>
    public void SetFrontLight(bool on)
    {
        if (frontLight is null) return;
        Show(frontLight, on);
        SetBackLight(on);
    }

    /// <summary>Both turn lamps together; nothing unless both exist.</summary>
    public void SetHazardLights(bool on)
    {
        if (signalLeft is null || signalRight is null) return;
        Show(signalLeft, on);
        Show(signalRight, on);
    }

    /// <summary>
    /// Shows the weather effect while it rains; the wipers run and, while the cockpit is shown, its glass gets wet;
    /// both stop when the rain does.
    /// </summary>
    public void UpdateWeather()
    {
        bool rain = IsRaining();
        Show(weatherEffect, rain);
        if (GetComponent<VehicleBody>()?.cockpitHelper is not { } cockpit || !cockpit) return;
        // The wipers sweep whichever camera looks; the glass only changes while the cockpit is shown.
        cockpit.GlassEfect(rain);
        if (rain) cockpit.WiperStart();
        else if (cockpit.WipersRunning) cockpit.WiperStop();
    }

    /// <summary>A random free seat for a boarding passenger, now taken; none when every seat is taken.</summary>
    public Transform? GetSeat()
    {
        if (seats.Count == 0) return null;
        var s = seats[Rand.Range(0, seats.Count)];
        seats.Remove(s);
        usedSeats.Add(s);
        return s;
    }

    /// <summary>Puts every body of the vehicle to sleep on 60 frames running.</summary>
    public IEnumerator WaitSleep()
    {
        for (int i = 0; i < 60; i++)
        {
            foreach (var rb in rbs) if (rb) rb.Sleep();
            yield return null;
        }
    }

    protected override void Start()
    {
        if (audioSourceAnchor is not null && Transform.Find(CarController.AudioSourcesName) is { } sources)
            sources.Position = audioSourceAnchor.Position;
        // A vehicle made under a camera that is already set shows the matching cockpit and weather.
        PlayerCamera.Instance?.OnCameraChanged();
    }

    protected override void LateUpdate()
    {
        var car = carController;
        if (car is null || !car) return;
        SetBrakeLight(car.BrakeInput > 0);
        SetReverseLight(car.Direction == -1);
        SetFrontLight(car.LowBeamHeadlights || car.HighBeamHeadlights);
        bool blink = car.BlinkOn;
        SetSignalLeft((car.IndicatorLeft || car.HazardLights) && blink);
        SetSignalRight((car.IndicatorRight || car.HazardLights) && blink);
    }
}
