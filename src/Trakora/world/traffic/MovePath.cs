using System.Numerics;
using Trakora.Engine;
using Trakora.World.Vehicle;

namespace Trakora.World.Traffic;

/// <summary>
/// A traffic car's lane follower: the lane it drives, its current target point (<see cref="finishPos"/>, world
/// coordinates) and what happens at the end of the lane (hand-over to the next path near the player, else despawn,
/// and one replacement asked of the lane it was spawned on).
/// </summary>
public class MovePath : Behaviour
{
    /// <summary>Hand-overs happen only this near the player's vehicle; farther cars are despawned at the end of their lane.</summary>
    public const float HandOverDistance = 300f;
    /// <summary>How far the next path's spawn point may lie from the end of the lane.</summary>
    public const float HandOverReach = 100f;

    public float _walkPointThreshold = 0.5f;
    public int w;
    public bool forward = true;
    public WalkPath? walkPath;
    public Vector3 finishPos;
    public Vector3 nextFinishPos;
    public int targetPoint;
    public int targetPointsTotal;
    public float randXFinish, randZFinish;
    public bool loop;
    public WalkPath? firstWorkPath;
    public int firstW;
    public bool haveCreateNew;
    /// <summary>The spawn point that took the car over last (none while on its first path).</summary>
    public SpawnPoint? sp;

    /// <summary>
    /// Starts on lane <paramref name="lane"/> at waypoint <paramref name="index"/>: a forward follower aims at the next
    /// waypoint, a backward one at that one; on a looping path an index off either end wraps to 1 (forward) or to the
    /// last usable waypoint (backward).
    /// </summary>
    public void InitStartPosition(int lane, int index, bool isLoop, bool isForward)
    {
        if (walkPath is null) return;
        if (firstWorkPath is null) { firstWorkPath = walkPath; firstW = lane; }
        w = lane;
        loop = isLoop;
        forward = isForward;
        int total = walkPath.getPointsTotal(lane);
        targetPointsTotal = total - 2;
        int i = index;
        if (isLoop)
        {
            if (i <= 0 || i >= total - 1) i = isForward ? 1 : targetPointsTotal;
            else if (isForward) i++;
        }
        else if (isForward) i++;
        targetPoint = Math.Clamp(i, 0, Math.Max(0, total - 1));
        finishPos = Target(targetPoint);
        nextFinishPos = NextTarget();
    }

    /// <summary>The target waypoint with the car's small offset.</summary>
    private Vector3 Target(int index) => walkPath!.getNextPoint(w, index) + new Vector3(randXFinish, 0, randZFinish);

    private Vector3 NextTarget()
    {
        int n = walkPath?.getPointsTotal(w) ?? 0;
        int next = forward ? targetPoint + 1 : targetPoint - 1;
        return next >= 0 && next < n ? Target(next) : finishPos;
    }

    /// <summary>Turns the car towards its target at its own height.</summary>
    public void SetLookPosition()
    {
        var d = finishPos - Transform.Position;
        d.Y = 0;
        if (d.LengthSquared() > 1e-6f) Transform.Rotation = Space3.LookRotation(Vector3.Normalize(d));
    }

    /// <summary>True while the car is at its lane's last target.</summary>
    public bool AtLaneEnd
    {
        get
        {
            int n = walkPath?.getPointsTotal(w) ?? 0;
            return forward ? targetPoint >= n - 1 : targetPoint <= 0;
        }
    }

    /// <summary>
    /// Moves the target on once the car has reached it: within the threshold or the reach of this step, or past the
    /// target's plane (a fast car covers more than the threshold in one step). False at the end of the lane.
    /// </summary>
    public bool Advance(Vector3 position, float reach)
    {
        if (walkPath is null) return false;
        var to = finishPos - position;
        to.Y = 0;
        var along = nextFinishPos - finishPos;
        along.Y = 0;
        if (AtLaneEnd)
        {
            // The lane's last point is reached for real (within the threshold, or passed), not early: the next
            // path's lane begins exactly there.
            var last = walkPath.getNextPoint(w, targetPoint) - walkPath.getNextPoint(w, forward ? targetPoint - 1 : targetPoint + 1);
            last.Y = 0;
            bool beyond = last.LengthSquared() > 1e-4f && Vector3.Dot(to, last) <= 0;
            return !(beyond || to.Length() <= _walkPointThreshold);
        }
        bool passed = along.LengthSquared() > 1e-4f && Vector3.Dot(to, along) < 0;
        if (to.Length() > MathF.Max(_walkPointThreshold, reach) && !passed) return true;
        targetPoint += forward ? 1 : -1;
        finishPos = Target(targetPoint);
        nextFinishPos = NextTarget();
        return true;
    }

    /// <summary>
    /// The point <paramref name="distance"/> metres on along the lane from the car's target (or the lane's end), for the
    /// look at the bends ahead.
    /// </summary>
    public Vector3 PointAhead(Vector3 position, float distance)
        => walkPath is null ? finishPos : Along(position, distance, Vector3.Zero, towardsFinish: false);

    /// <summary>
    /// The point to steer at: <paramref name="lookAhead"/> metres along the lane from where the car stands on it (its
    /// place projected onto the segment it drives), so that a car off its line comes back to it and a car in a bend
    /// follows the bend.
    /// </summary>
    public Vector3 SteerPoint(Vector3 position, float lookAhead)
    {
        if (walkPath is null) return finishPos;
        int n = walkPath.getPointsTotal(w);
        int prev = forward ? targetPoint - 1 : targetPoint + 1;
        if (prev < 0 || prev >= n) return PointAhead(position, lookAhead);
        var offset = new Vector3(randXFinish, 0, randZFinish);
        var a = walkPath.getNextPoint(w, prev) + offset;
        var b = finishPos;
        var ab = b - a;
        float len2 = ab.X * ab.X + ab.Z * ab.Z;
        float t = len2 > 1e-6f ? Math.Clamp(((position.X - a.X) * ab.X + (position.Z - a.Z) * ab.Z) / len2, 0f, 1f) : 1f;
        return Along(a + ab * t, lookAhead, offset, towardsFinish: true);
    }

    /// <summary>
    /// The point <paramref name="left"/> metres on from <paramref name="p"/> through the lane's points from the target
    /// point on in the direction of travel, each moved by <paramref name="offset"/> (with <paramref name="towardsFinish"/>
    /// the target point is <see cref="finishPos"/> itself); the lane's last point when the lane ends first.
    /// </summary>
    private Vector3 Along(Vector3 p, float left, Vector3 offset, bool towardsFinish)
    {
        int n = walkPath!.getPointsTotal(w);
        for (int i = targetPoint; i >= 0 && i < n; i += forward ? 1 : -1)
        {
            var q = towardsFinish && i == targetPoint ? finishPos : walkPath.getNextPoint(w, i) + offset;
            float d = Vector3.Distance(p, q);
            if (d >= left) return p + (q - p) * (left / MathF.Max(d, 1e-4f));
            left -= d;
            p = q;
        }
        return p;
    }

    /// <summary>
    /// Keeps the lane index valid on a path with another lane count: a random lane of the same parity when the new path
    /// has at least as many lanes, else the index less 2 until it fits; never below lane 0.
    /// </summary>
    public void CheckNewW(WalkPath? oldPath)
    {
        if (walkPath is null) return;
        int lanes = walkPath.lanes.Length;
        if (lanes <= 0) { w = 0; return; }
        int oldLanes = oldPath?.lanes.Length ?? lanes;
        if (oldPath is not null && oldLanes != lanes && lanes >= oldLanes)
        {
            var same = Enumerable.Range(0, lanes).Where(i => i % 2 == w % 2).ToList();
            if (same.Count > 0) w = same[Rand.Range(0, same.Count)];
        }
        while (w >= lanes) w -= 2;
        if (w < 0) w = 0;
    }

    /// <summary>
    /// At the end of the lane: near the player's vehicle, hands the car over to the nearest spawn point of another path
    /// within 100 whose direction is within 90 degrees of the car's (true); otherwise false (the car is despawned).
    /// </summary>
    public bool FindNewPath()
    {
        if (!PlayerPoint.IsIn(Transform, HandOverDistance)) return false;
        SpawnPoint? best = null;
        float bestD = float.MaxValue;
        var ties = new List<SpawnPoint>();
        var pos = Transform.Position;
        var fwd = Transform.Forward;
        foreach (var s in SpawnPoint.All)
        {
            if (!s.isCar || !s.IsActiveAndEnabled || s._walkPath is null || ReferenceEquals(s._walkPath, walkPath)) continue;
            float d = Vector3.Distance(s.Transform.Position, pos);
            if (d > HandOverReach || Space3.Angle(s.Transform.Forward, fwd) >= 90f) continue;
            if (d < bestD - 0.5f) { bestD = d; best = s; ties.Clear(); ties.Add(s); }
            else if (d <= bestD + 0.5f) { ties.Add(s); if (d < bestD) { bestD = d; best = s; } }
        }
        if (best is null) return false;
        // Ways that start at the same place (a junction's turns) are equally near: the car picks one of them.
        var pick = ties.Where(t => Vector3.Distance(t.Transform.Position, pos) <= bestD + 0.5f).ToList();
        var chosen = pick.Count > 0 ? pick[Rand.Range(0, pick.Count)] : best;
        chosen.InitOtherPathCar(this);
        sp = chosen;
        return true;
    }

    /// <summary>Once the car has left its first path: asks that path's spawn point of its first lane for one replacement (once).</summary>
    public void FirstPathCreateNew()
    {
        if (haveCreateNew || firstWorkPath is null || !firstWorkPath) return;
        haveCreateNew = true;
        foreach (var s in firstWorkPath.SpawnPoints)
            if (s && s._pathIndex == firstW) { s.AddToSpawnQuery(new MovePathParams()); return; }
    }
}
