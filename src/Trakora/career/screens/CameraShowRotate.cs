using System.Numerics;
using Trakora.Engine;
using Trakora.Engine.Rendering;
using Trakora.Engine.UI;

namespace Trakora.Career.Screens;

/// <summary>
/// The showroom camera: orbits the shown vehicle. A drag turns it (the speed eases back afterwards, to a slow idle
/// drift), a pinch (the mouse wheel on the desktop) steps the field of view between 30 and 60, and the pitch stays
/// between <see cref="minAngle"/> and <see cref="maxAngle"/>. A drag that starts on the user interface is not the
/// camera's.
/// </summary>
public class CameraShowRotate : Behaviour
{
    public float RspeedX = 2f;
    public float minAngle = 0f, maxAngle = 90f;
    public float startCamHeight = 0.5f;
    public float distance = 5f;
    public Transform? target;
    public Camera? camera;
    public float xSpeed, ySpeed;
    public float xRotate, yRotate;
    public Vector2 oldPosition1, oldPosition2;
    public float camHeight, camLeft;

    /// <summary>
    /// Where a pane beside the model wants it: the camera stands this share of its distance to the right, so the model
    /// shows left of the middle (0: in the middle). The camera eases there.
    /// </summary>
    public float sideShift;
    private float _side;
    public float resistanceSpeed = 4f;
    public float normalSpeed = -0.2f;
    /// <summary>Drag with the pointer even without a touch (developer use).</summary>
    public bool isDebug;

    private bool _dragIsMine;

    protected override void Start()
    {
        base.Start();
        camera ??= GetComponent<Camera>();
        camHeight = startCamHeight;
        Place();
    }

    protected override void Update()
    {
        base.Update();
        float dt = Time.DeltaTime;
        int touches = Input.TouchCount;
        if (Input.GetMouseButtonDown(0)) _dragIsMine = !EventSystem.IsPointerOverUI;
        if ((touches == 1 || isDebug) && _dragIsMine && Input.GetMouseButton(0))
        {
            // The speed follows the pointer while it is held (a still pointer holds the camera still).
            xSpeed = Math.Clamp(Input.GetAxis("Mouse X") * RspeedX, -10f, 10f);
            ySpeed = Math.Clamp(Input.GetAxis("Mouse Y") * RspeedX, -10f, 10f);
        }
        else
        {
            xSpeed = Space3.MoveTowards(xSpeed, normalSpeed, resistanceSpeed * dt);
            ySpeed = Space3.MoveTowards(ySpeed, 0f, 2f * resistanceSpeed * dt);
        }
        float wheel = Input.MouseWheel;
        if (wheel != 0f && !EventSystem.IsPointerOverUI) Pinch(wheel > 0f);
        xRotate += xSpeed;
        yRotate -= ySpeed;
        Place();
    }

    /// <summary>One pinch step: spreading (zoom in) narrows the view by 2 while it is wider than 30; pinching widens it by 2 while it is narrower than 60.</summary>
    public void Pinch(bool spread)
    {
        if (camera is null) return;
        if (spread) { if (camera.FieldOfView > 30f) camera.FieldOfView -= 2f; }
        else if (camera.FieldOfView < 60f) camera.FieldOfView += 2f;
    }

    /// <summary>Wraps and clamps the angles and puts the camera on its orbit.</summary>
    public void Place()
    {
        xRotate = WrapYaw(xRotate);
        yRotate = ClampPitch(yRotate, minAngle, maxAngle);
        var rotation = Space3.Euler(yRotate, xRotate, 0f);
        if (MenuCanvas.Instance is not null) camLeft = Space3.Lerp(camLeft, 0f, 5f * Time.DeltaTime);
        if (target is null) return;
        Transform.Rotation = rotation;
        _side = Space3.Lerp(_side, sideShift, MathF.Min(1f, 5f * Time.DeltaTime));
        Transform.Position = target.Position + Vector3.Transform(new Vector3(camLeft + _side * distance, camHeight, -distance), rotation);
    }

    /// <summary>Into -180..180.</summary>
    public static float WrapYaw(float a)
    {
        if (a > 180f) a -= 360f;
        if (a < -180f) a += 360f;
        return a;
    }

    /// <summary>Brought into -360..360 by one turn, then clamped.</summary>
    public static float ClampPitch(float a, float min, float max)
    {
        if (a < -360f) a += 360f;
        if (a > 360f) a -= 360f;
        return Math.Clamp(a, min, max);
    }
}
