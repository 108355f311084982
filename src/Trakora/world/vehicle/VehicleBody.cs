using System.Collections;
using System.Numerics;
using Trakora.Engine;
using Trakora.Engine.Audio;
using Trakora.Engine.Rendering;
using Trakora.Engine.Tweens;
using Trakora.Engine.Vehicles;

namespace Trakora.World.Vehicle;

/// <summary>
/// The part references of a vehicle template: its outside body, cockpit, lamps, mirrors, wipers, decals and screens.
/// With <see cref="autoFindRefferences"/> they are found by name when the vehicle is made; the camera distance and
/// height are copied from the kit's camera settings in every case. The rest is template data.
/// </summary>
public class VehicleBody : Behaviour
{
    public bool autoFindRefferences;
    public float steerAngle = 140f;
    public SceneObject? cockpitTemplate, cockpit, cockpitCamera;
    public bool cockpitResetTransform = true;
    /// <summary>The outside body; hidden in first person while <see cref="bodyDisableOnFps"/> is set.</summary>
    public SceneObject? body;
    public bool bodyDisableOnFps = true;
    public SceneObject? frontLight, backLight, brakeLight, reverseLight, signalLeft, signalRight, exhaust;
    public Transform? steeringWheel;
    public SceneObject? mirrors, luggage;
    public Transform? ledScreenTop, ledScreenBottom;
    public SceneObject? wifi, multimedia;
    public List<Transform> mirrorList = new();
    public List<Transform> wipers = new();
    public Vector3 wiperRotationDirection;
    public bool wipersOppositeDirection = true;
    public float wiperMaxRotation;
    public List<Transform> decals = new();
    public List<SceneObject> otherLights = new();
    public AudioClip? soundAirHorn;
    public Material? material, materialGlass, materialLow;
    public CarController? engine;
    /// <summary>The cockpit's helper; it registers itself (<see cref="HelperCockpit.SetCameraPosition"/>).</summary>
    public HelperCockpit? cockpitHelper;
    public VehicleCameraConfig? camConfig;
    public float camDistance, camHeight;
    public SceneObject? wiper, decal;
    public bool isWiperRunning, doorOpened, baggageOpened;
    public Vector3 rot;
    public bool luggageShowed;
    public List<Tween> tweeners = new();

    protected override void Awake()
    {
        if (autoFindRefferences) FindReferences();
        engine ??= GetComponent<CarController>();
        camConfig = GetComponent<VehicleCameraConfig>();
        if (camConfig is not null)
        {
            camDistance = camConfig.Distance;
            camHeight = camConfig.Height;
        }
        // The cockpit's camera goes where its helper says, and the helper becomes this vehicle's.
        cockpit?.GetComponent<HelperCockpit>()?.SetCameraPosition();
    }

    private SceneObject? Part(string name) => TransformUtil.FindTransformRecursive(Transform, name)?.SceneObject;

    private static List<Transform> ChildrenOf(SceneObject? o) => o is null ? new List<Transform>() : o.Transform.Children.ToList();

    private void FindReferences()
    {
        body = Part("Body");
        cockpit = Part("Cockpit");
        cockpitCamera = Part("Cockpit Camera");
        (frontLight, backLight, brakeLight, reverseLight, signalLeft, signalRight) = Player.Lamps(Transform);
        mirrors = Part("Mirrors");
        if (mirrors is not null)
        {
            foreach (var c in ChildrenOf(mirrors)) c.SceneObject.SetActive(false);
            mirrors.SetActive(true);
        }
        exhaust = Part("Exhaust");
        wiper = Part("Wipers");
        wipers = ChildrenOf(wiper);
        decal = Part("Decals");
        decals = ChildrenOf(decal);
        luggage = Part("Luggage");
        if (luggage is not null) luggage.SetActive(false);
        else Log.Debug("This vehicle hasn't luggage!");
        ledScreenTop = Part("LedScreenTop")?.Transform;
        ledScreenBottom = Part("LedScreenBottom")?.Transform;
        wifi = Part("Wifi");
        wifi?.SetActive(false);
        multimedia = Part("Multimedia");
        multimedia?.SetActive(false);
    }
}

/// <summary>
/// The inside cockpit's glass and wipers: the wet glass fades in while it rains (and out when it stops), the drops on
/// it show, and the wipers swing back and forth with their sound; each stroke wipes the glass clear, and the rain
/// runs onto it again. Driven by the vehicle's weather (<see cref="Player.UpdateWeather"/>).
/// </summary>
public class HelperCockpit : Behaviour
{
    /// <summary>Seconds of one wiper stroke.</summary>
    public const float WiperStroke = 0.565f;

    /// <summary>Where the cockpit camera (the driver's eye) goes.</summary>
    public Transform? innerCam;
    /// <summary>Drops running on the glass, shown while it rains.</summary>
    public SceneObject? weatherEffect;
    /// <summary>The wipers' sound (a loop).</summary>
    public AudioSource? wiperEffect;
    public List<Transform> wipers = new();
    public Vector3 wiperRotationDirection;
    public bool wipersOppositeDirection = true;
    public float wiperMaxRotation;
    /// <summary>The wet glass layers whose alpha fades.</summary>
    public List<SceneObject> glasses = new();
    public bool fadeEffect;
    /// <summary>Alpha per second of the glass fade.</summary>
    public float fadeSpeed = 1f;
    public List<Material> glassMaterials = new();
    public SceneObject? steerAnimation;
    public List<Tween> tweeners = new();

    private readonly Dictionary<Transform, Quaternion> _wiperRest = new();
    private Coroutine? _fade;

    protected override void Awake()
    {
        foreach (var g in glasses)
        {
            if (g is null) continue;
            var r = g.GetComponent<MeshRenderer>();
            if (r?.Material is not { } shared) continue;
            // Each glass fades its own copy: the template's material is shared by every vehicle made from it.
            var m = new Material(shared);
            m.Alpha = 0;
            r.Material = m;
            glassMaterials.Add(m);
        }
        weatherEffect?.SetActive(false);
        foreach (var w in wipers) if (w is not null) _wiperRest[w] = w.LocalRotation;
    }

    /// <summary>The wipers' tweens now running (at most two).</summary>
    public bool WipersRunning => tweeners.Count > 0;

    /// <summary>
    /// Puts the vehicle's cockpit camera at <see cref="innerCam"/> (hidden while it moves) and registers this helper as
    /// the vehicle's; the kit's first-person eye goes there too.
    /// </summary>
    public void SetCameraPosition()
    {
        var vb = GetComponentInParent<VehicleBody>(true);
        if (vb is null) return;
        vb.cockpitHelper = this;
        if (innerCam is null) return;
        if (vb.cockpitCamera is { } cam && cam)
        {
            bool was = cam.ActiveSelf;
            cam.SetActive(false);
            cam.Transform.Position = innerCam.Position;
            cam.Transform.Rotation = innerCam.Rotation;
            cam.SetActive(was);
        }
        if (vb.GetComponent<VehicleCameraConfig>() is { } cfg) cfg.CockpitEye = vb.Transform.InverseTransformPoint(innerCam.Position);
    }

    /// <summary>Rain on the glass (on) or gone (off): only while the cockpit is shown.</summary>
    public void GlassEfect(bool on)
    {
        if (!SceneObject.ActiveInHierarchy) return;
        weatherEffect?.SetActive(on);
        if (glassMaterials.Count == 0 || !fadeEffect) return;
        if (_fade is not null) StopCoroutine(_fade);
        _fade = StartCoroutine(Fade(on));
    }

    private IEnumerator Fade(bool on)
    {
        // On: from clear glass up to wet; off: from where the glass stands down to clear.
        float alpha = on ? 0f : glassMaterials[0].Alpha;
        while (alpha >= 0f && alpha <= 1f)
        {
            foreach (var m in glassMaterials) m.Alpha = alpha;
            yield return null;
            alpha += (on ? 1f : -1f) * fadeSpeed * Time.DeltaTime;
        }
        foreach (var m in glassMaterials) m.Alpha = Math.Clamp(alpha, 0f, 1f);
        _fade = null;
    }

    /// <summary>Wipes the glass: the drops go, and the wet glass is clear at once.</summary>
    public void WiperControl()
    {
        weatherEffect?.SetActive(false);
        if (!fadeEffect) return;
        if (_fade is not null) { StopCoroutine(_fade); _fade = null; }
        foreach (var m in glassMaterials) m.Alpha = 0;
    }

    /// <summary>The swing of each wiper stroke in its own axes.</summary>
    public Vector3 WiperSwing()
    {
        float max = wiperMaxRotation == 0 ? 90f : wiperMaxRotation;
        float a = wipersOppositeDirection ? max : -max;
        return new Vector3(wiperRotationDirection.X > 0 ? a : 0, wiperRotationDirection.Y > 0 ? a : 0, wiperRotationDirection.Z > 0 ? a : 0);
    }

    /// <summary>Starts the wipers (at most two swing) and their sound; each stroke wipes the glass and the rain comes back.</summary>
    public void WiperStart()
    {
        if (wiperEffect is { } sound && !sound.isPlaying) sound.Play();
        var swing = WiperSwing();
        foreach (var w in wipers)
        {
            if (tweeners.Count >= 2) break;
            if (w is null) continue;
            var t = w.RotateBy(swing, WiperStroke, world: false).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutSine);
            if (tweeners.Count == 0) t.OnStepComplete(Stroke);
            tweeners.Add(t);
        }
    }

    private void Stroke()
    {
        if (!IsAlive || !SceneObject.ActiveInHierarchy) return;
        WiperControl();
        GlassEfect(true);
    }

    /// <summary>Stops the wipers and their sound; each wiper swings smoothly back to where it rests.</summary>
    public void WiperStop()
    {
        if (wiperEffect is { } sound && sound) sound.Stop();
        foreach (var t in tweeners) t.Kill();
        tweeners.Clear();
        foreach (var (w, rest) in _wiperRest)
            if (w.IsAlive) w.LocalRotateTo(Space3.ToEuler(rest), WiperStroke).SetEase(Ease.InOutSine);
    }

    /// <summary>The box the cockpit's parts fill, in the cockpit's own space (the cab's inside, where no rain falls).</summary>
    public Bounds CabVolume()
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        if (!Matrix4x4.Invert(Transform.LocalToWorldMatrix, out var toCockpit)) return default;
        foreach (var r in GetComponentsInChildren<MeshRenderer>(true))
        {
            if (r.Mesh is not { } mesh) continue;
            var b = mesh.Bounds;
            var m = r.Transform.LocalToWorldMatrix * toCockpit;
            for (int i = 0; i < 8; i++)
            {
                var corner = b.Center + b.Extents * new Vector3((i & 1) == 0 ? -1 : 1, (i & 2) == 0 ? -1 : 1, (i & 4) == 0 ? -1 : 1);
                var q = Vector3.Transform(corner, m);
                min = Vector3.Min(min, q);
                max = Vector3.Max(max, q);
            }
        }
        return min.X > max.X ? default : new Bounds((min + max) / 2, max - min);
    }

    /// <summary>Nothing: the cockpit has no lamps of its own.</summary>
    public void SetEmission() { }

    protected override void OnDestroy()
    {
        foreach (var t in tweeners) t.Kill();
        tweeners.Clear();
    }
}
