using System.Numerics;
using Trakora.Engine;
using Trakora.Engine.Rendering;
using Trakora.Engine.UI;

namespace Trakora.Foundation.UI;

/// <summary>Widens orthographic cameras on screens narrower than the design, so the design width stays visible.</summary>
public class UIAdapter : Behaviour
{
    public Vector2 designeSize = new(640, 1136);
    public float designeHalfSize = 6.4f;
    public Camera?[] cameras = Array.Empty<Camera?>();

    protected override void Awake() => Fit(UIScreen.Width, UIScreen.Height);

    /// <summary>Applies the fit for a screen of the given size.</summary>
    public void Fit(float screenWidth, float screenHeight)
    {
        if (screenHeight <= 0 || designeSize.Y <= 0) return;
        float design = designeSize.X / designeSize.Y;
        float screen = screenWidth / screenHeight;
        if (screen >= design) return;
        foreach (var c in cameras) if (c is not null) c.OrthographicSize = design * designeHalfSize / screen;
    }
}

/// <summary>Hides objects while its renderer is seen by no camera, and shows them again when it is.</summary>
public class InvisibleHide : Behaviour
{
    public SceneObject?[] hideObjects = Array.Empty<SceneObject?>();
    private MeshRenderer? _renderer;
    private bool? _visible;

    protected override void Awake() => _renderer = SceneObject.GetComponent<MeshRenderer>();

    protected override void LateUpdate()
    {
        if (_renderer is null) return;
        bool v = _renderer.IsVisible;
        if (_visible == v) return;
        _visible = v;
        foreach (var o in hideObjects) if (o is not null && o.IsAlive) o.SetActive(v);
    }
}

/// <summary>Tells whether its renderer was seen by a camera in the last drawn frame.</summary>
public class RenderVis : Behaviour
{
    public bool mIsVisible;
    private MeshRenderer? _renderer;
    protected override void Awake() => _renderer = SceneObject.GetComponent<MeshRenderer>();
    protected override void LateUpdate() { if (_renderer is not null) mIsVisible = _renderer.IsVisible; }
    public bool IsVisible => mIsVisible;
}

/// <summary>One pulsing material of <see cref="ColorShake"/>.</summary>
public class ColorShakeUnit
{
    public MeshRenderer? meshRenderer;
    public int materialID;
    public float shakeSpeed = 1f;
    public float shakeDelay;
    public bool isBlack = true;
    public Material? material;
    public Color defaultColor;
}

/// <summary>Pulses material colours between black and their own colour.</summary>
public class ColorShake : Behaviour
{
    public ColorShakeUnit[] units = Array.Empty<ColorShakeUnit>();

    protected override void Start()
    {
        foreach (var u in units)
        {
            if (u.meshRenderer is null || u.materialID < 0 || u.materialID >= u.meshRenderer.Materials.Length) continue;
            // The pulse works on the renderer's own copy: its material may be shared by many renderers (every
            // vertex-coloured mesh shares one), which would all darken with it.
            var materials = (Material[])u.meshRenderer.Materials.Clone();
            u.material = materials[u.materialID] = new Material(materials[u.materialID]);
            u.meshRenderer.Materials = materials;
            u.defaultColor = u.material.Color;
        }
    }

    protected override void Update()
    {
        foreach (var u in units)
        {
            if (u.material is null) continue;
            u.shakeDelay -= Time.DeltaTime;
            if (u.shakeDelay > 0) continue;
            var target = u.isBlack ? Color.Black with { A = u.defaultColor.A } : u.defaultColor;
            var c = u.material.Color;
            float k = u.shakeSpeed * Time.DeltaTime;
            var next = new Color(Step(c.R, target.R, k), Step(c.G, target.G, k), Step(c.B, target.B, k), Step(c.A, target.A, k));
            u.material.Color = next;
            if (next == target) u.isBlack = !u.isBlack;
        }
    }

    /// <summary>A linear step towards the target that stops on it.</summary>
    private static float Step(float from, float to, float k) => MathF.Abs(to - from) <= k ? to : from + MathF.Sign(to - from) * k;
}

/// <summary>A mouse-orbit camera around a player for testing scenes.</summary>
public class ThirdPersonCam : Behaviour
{
    public Transform? mPlayer;
    public Vector3 mPivotOffset = new(0, 1, 0);
    public float mHorizontalAimingSpeed = 400f, mVerticalAimingSpeed = 400f;
    public float mMaxVerticalAngle = 30f, mMinVerticalAngle = -60f;
    public float mMaxDistance = 2f, mMinDistance = 1f;
    public Vector3 CamBaseAxis = new(0, 0, -1);
    public float CollisionReturnDis = 0.5f;
    public float mAngleH, mAngleV = -30f, mDistance;
    public Transform? mCamera;

    protected override void Awake()
    {
        mCamera = SceneObject.GetComponent<Camera>()?.Transform;
        mDistance = (mMinDistance + mMaxDistance) / 2;
    }

    protected override void Update()
    {
        if (mCamera is null) { Log.Error("ThirdPersonCam脚本没有绑定摄像机!"); return; }
        if (mPlayer is null) { Log.Error("ThirdPersonCam脚本没有指定玩家"); return; }
        mAngleH += Math.Clamp(Input.GetAxis("Mouse X"), -1, 1) * mHorizontalAimingSpeed * Time.DeltaTime;
        mAngleV += Math.Clamp(Input.GetAxis("Mouse Y"), -1, 1) * mVerticalAimingSpeed * Time.DeltaTime;
        mAngleV = Math.Clamp(mAngleV, mMinVerticalAngle, mMaxVerticalAngle);
        mDistance = Math.Clamp(mDistance, mMinDistance, mMaxDistance);
        var rot = Space3.Euler(-mAngleV, mAngleH, 0);
        mCamera.Rotation = rot;
        var pivot = mPlayer.Position + Vector3.Transform(mPivotOffset, Space3.Euler(0, mAngleH, 0));
        var d = Vector3.Normalize(Vector3.Transform(CamBaseAxis, rot));
        mCamera.Position = pivot + d * mDistance;
        if (Physics.Raycast(pivot, d, out var hit, mDistance))
        {
            var p = hit.Point - d * CollisionReturnDis;
            float dist = Math.Clamp(Vector3.Distance(p, pivot), mMinDistance, mMaxDistance);
            mCamera.Position = pivot + d * dist;
        }
    }
}
