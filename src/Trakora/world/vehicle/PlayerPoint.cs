using System.Collections;
using System.Numerics;
using Trakora.Engine;
using Trakora.Services.Analytics;
using Trakora.World.Traffic;
using Veltra.Template;

namespace Trakora.World.Vehicle;

/// <summary>
/// Rides on the player's vehicle: keeps a recent safe pose (the rescue button) and a rescue pose taken 2.1 s after the
/// start (falls off the world), brings the vehicle back after a fall, and shifts the world back to the origin whenever
/// the vehicle passes 1000 on x or z.
/// </summary>
public class PlayerPoint : SingletonComponent<PlayerPoint>
{
    public const float OriginLimit = 1000f;
    public const float SafePoseDistance = 30f;
    public const float SafePoseMinSpeed = 30f;
    public const float FallDepth = 500f;
    public const float CleanCarRadius = 50f;

    public Vector3 lastTruckLocalPosition;
    /// <summary>Nothing uses it.</summary>
    public float lastTruckY;
    public Vector3 lastTruckLocalEulerAngles;
    public Vector3 lastTrailEulerAngles;
    public Vector3 lastReflashLocalPosition;
    public Vector3 lastReflashTruckLocalEulerAngles;
    public Vector3 lastReflashTrailEulerAngles;

    private Transform? Trailer => Player.Instance?.trailer is { } t && t ? t.Transform : null;

    protected override void Start() => StartCoroutine(StartRoutine());

    private IEnumerator StartRoutine()
    {
        yield return new WaitForEndOfFrame();
        yield return new WaitForSecondsRealtime(0.1f);
        SavePosition();
        yield return new WaitForSecondsRealtime(2f);
        SavePosition();
        SaveReflashPosition();
    }

    public void SavePosition()
    {
        lastTruckLocalPosition = Transform.LocalPosition;
        lastTruckLocalEulerAngles = Transform.LocalEulerAngles;
        if (Trailer is { } t) lastTrailEulerAngles = t.EulerAngles;
    }

    public void SaveReflashPosition()
    {
        lastReflashLocalPosition = Transform.LocalPosition;
        lastReflashTruckLocalEulerAngles = Transform.LocalEulerAngles;
        if (Trailer is { } t) lastReflashTrailEulerAngles = t.EulerAngles;
    }

    /// <summary>Rescue to the saved safe pose (the rescue button); nothing before a safe pose exists.</summary>
    public void ResetPosition()
    {
        if (lastTruckLocalPosition == Vector3.Zero) return;
        PutAt(lastTruckLocalPosition, lastTruckLocalEulerAngles, lastTrailEulerAngles);
    }

    /// <summary>Rescue to the pose taken shortly after the start; nothing before a safe pose exists.</summary>
    public void ResetReflashPosition()
    {
        if (lastTruckLocalPosition == Vector3.Zero) return;
        PutAt(lastReflashLocalPosition, lastReflashTruckLocalEulerAngles, lastReflashTrailEulerAngles);
    }

    private void PutAt(Vector3 position, Vector3 angles, Vector3 trailerAngles)
    {
        Transform.LocalPosition = position;
        Transform.LocalEulerAngles = angles;
        if (Trailer is { } t) t.EulerAngles = trailerAngles;
        StopRigid();
        CleanCar();
    }

    /// <summary>Every rigid body of the vehicle stops.</summary>
    public void StopRigid()
    {
        foreach (var rb in GetComponentsInChildren<Rigidbody>(true))
        {
            rb.Velocity = Vector3.Zero;
            rb.AngularVelocity = Vector3.Zero;
        }
    }

    /// <summary>Despawns every traffic car within 50 of the vehicle.</summary>
    public void CleanCar() => CarAIController.CleanNear(Transform.Position, CleanCarRadius);

    /// <summary>True when <paramref name="t"/> lies within <paramref name="distance"/> of the vehicle (inclusive).</summary>
    public static bool IsIn(Transform t, float distance)
    {
        if (Instance is not { } p) return false;
        return Vector3.Distance(t.Position, p.Transform.Position) <= distance;
    }

    /// <summary><see cref="IsIn"/> and in front of the vehicle.</summary>
    public static bool IsInForward(Transform t, float distance)
    {
        if (!IsIn(t, distance) || Instance is not { } p) return false;
        return Vector3.Dot(p.Transform.Forward, t.Position - p.Transform.Position) > 0;
    }

    /// <summary>
    /// The saved poses denote places in the world: an origin shift moves them with it (the safe pose as well as the
    /// rescue pose, so a rescue after a shift without a new save still lands where the vehicle was).
    /// </summary>
    internal void MoveByShift(Vector3 v)
    {
        if (lastTruckLocalPosition != Vector3.Zero) lastTruckLocalPosition += v;
        lastReflashLocalPosition += v;
    }

    protected override void Update() => Tick();

    /// <summary>One frame of position keeping.</summary>
    internal void Tick()
    {
        var pc = GetComponent<PlayerController>();
        var body = pc?.carController?.Body ?? GetComponent<Rigidbody>();
        var vel = body?.Velocity ?? Vector3.Zero;
        float speed = pc?.carController?.Speed ?? vel.Length() * 3.6f;

        // 1-2. The safe pose.
        if (lastTruckLocalPosition == Vector3.Zero) SavePosition();
        if (Vector3.Distance(Transform.Position, lastTruckLocalPosition) > SafePoseDistance && MathF.Abs(vel.Y) < 1f
            && speed > SafePoseMinSpeed && (pc?.WheelGroundedCount ?? 0) > 3)
            SavePosition();

        // 3. Floating origin.
        var p = Transform.Position;
        if (MathF.Abs(p.X) > OriginLimit || MathF.Abs(p.Z) > OriginLimit)
        {
            pc?.ResetPlayerPosZero();
            SavePosition();
        }
        if (DriveDevKeys.Enabled && Input.GetKeyDown(KeyCode.V)) pc?.ResetPlayerPosZero();

        // 4. Fall rescue.
        if (BVAnalyst.GetIntValue("StopReflashPositionCheck", 0) != 1
            && Transform.Position.Y < lastReflashLocalPosition.Y - FallDepth && vel.Y < -5f)
            ResetReflashPosition();

        // 5-6. Developer key and traffic count.
        if (DriveDevKeys.Enabled)
        {
            if (Input.GetKeyDown(KeyCode.N)) ResetPosition();
            Log.Debug("CarCount:" + CarAIController.ActiveCount);
        }
    }
}
