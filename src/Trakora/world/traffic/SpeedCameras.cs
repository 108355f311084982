using System.Collections;
using System.Globalization;
using System.Numerics;
using Trakora.Engine;
using Trakora.Engine.Rendering;
using Trakora.Foundation.Audio;
using Trakora.World.Chunks;
using Trakora.World.Environment;
using Trakora.World.Vehicle;

namespace Trakora.World.Traffic;

/// <summary>
/// A trigger that reports the first entry of the player's vehicle (a collider whose topmost object carries the driving
/// rules) after each enabling; the chunk streaming enables it again whenever its chunk comes back.
/// </summary>
public class PlayerTriggerCheck : Behaviour
{
    public bool isFinish;

    protected override void OnEnable() => isFinish = false;

    protected override void OnTriggerEnter(Collider other)
    {
        if (isFinish) return;
        var pc = PlayerController.Instance;
        if (pc is null || other.Transform.Root != pc.Transform) return;
        PlayerEnter();
        isFinish = true;
    }

    protected virtual void PlayerEnter() { }
}

/// <summary>The warning trigger before a speed camera: the voice "测速拍照".</summary>
public class HighSpeedTachometerSoundCheck : PlayerTriggerCheck
{
    protected override void PlayerEnter() => GameSoundManager.PlayOneShot(SoundTable.SpeedCameraAhead);
}

/// <summary>
/// The camera's trigger over the lanes: the shutter ("拍照") and the flash on every pass, and above the limit the
/// over-speed fine 0.7 s later (run by the driving rules, so it is charged even when the camera's chunk goes meanwhile).
/// </summary>
public class HighSpeedTachometerSpeedCheck : PlayerTriggerCheck
{
    public const float FineDelay = 0.7f;

    public float maxSpeed = 80f;
    private HighSpeedTachometerController? _post;

    protected override void Start()
    {
        _post = GetComponentInParent<HighSpeedTachometerController>(true);
        if (_post is not null) maxSpeed = _post.maxSpeed;
    }

    protected override void PlayerEnter()
    {
        GameSoundManager.PlayOneShot(SoundTable.CameraShutter);
        _post?.Flash();
        var pc = PlayerController.Instance;
        float speed = pc?.carController?.Speed ?? 0f;
        if (pc is not null && speed > maxSpeed) pc.StartCoroutine(Fine(pc));
    }

    private static IEnumerator Fine(PlayerController pc)
    {
        yield return new WaitForSeconds(FineDelay);
        if (pc) pc.OverSpeed();
    }
}

/// <summary>
/// A speed-camera post: its sign shows the limit (whole km/h), it flashes when it takes a picture, and it stands only
/// in chunks whose cell id is divisible by 3 (elsewhere the whole post, triggers included, is hidden when it starts).
/// </summary>
public class HighSpeedTachometerController : Behaviour
{
    public const float FlashTime = 0.18f;

    public float maxSpeed = 80f;
    public TextMesh? speedText;
    /// <summary>True while the flash shows.</summary>
    public bool Flashing => _flash is not null && _flash.ActiveSelf;

    private SceneObject? _flash;
    private float _flashLeft;
    private static Mesh? _flashMesh;
    private static readonly Material FlashCore = new("CameraFlash") { Color = new Color(1f, 1f, 0.97f), Unlit = true, FogEnabled = false };
    private static readonly Material FlashGlow = new("CameraFlashGlow")
    {
        Color = new Color(1f, 1f, 0.94f, 0.55f), Unlit = true, RenderMode = RenderMode.Transparent, DoubleSided = true, FogEnabled = false,
    };

    protected override void Start()
    {
        speedText ??= Transform.Find("speedText")?.GetComponent<TextMesh>();
        if (speedText is not null) speedText.Text = ((int)maxSpeed).ToString(CultureInfo.InvariantCulture);
        var chunk = SceneObject.GetComponentInParent<Chunck>(true);
        if (chunk?.data is { } cell && cell.id % 3 != 0) SceneObject.SetActive(false);
    }

    /// <summary>Lights the camera's flash for a moment.</summary>
    public void Flash()
    {
        _flash ??= MakeFlash();
        _flash.SetActive(true);
        _flashLeft = FlashTime;
    }

    protected override void Update()
    {
        if (_flash is null || !_flash.ActiveSelf) return;
        _flashLeft -= Time.DeltaTime;
        if (_flashLeft <= 0) _flash.SetActive(false);
    }

    private SceneObject MakeFlash()
    {
        var o = new SceneObject("Flash");
        o.Transform.SetParent(Transform, false);
        o.Transform.LocalPosition = PropMeshes.CameraLensPosition;
        var mr = o.AddComponent<MeshRenderer>();
        mr.Mesh = _flashMesh ??= FlashMeshBuild();
        mr.Materials = [FlashCore, FlashGlow];
        mr.BatchingStatic = false;
        return o;
    }

    private static Mesh FlashMeshBuild()
    {
        var b = new MeshBuilder();
        b.AddCylinder(new Vector3(0, 0, -0.05f), 0.2f, 0.04f, Color.White, 14, Axis.Z);
        b.Submesh = 1;
        // A glow around the lens, facing the traffic that comes towards the camera.
        b.AddCylinder(new Vector3(0, 0, -0.12f), 1.6f, 0.01f, Color.White, 20, Axis.Z, caps: true);
        return b.ToMesh("CameraFlash");
    }
}
