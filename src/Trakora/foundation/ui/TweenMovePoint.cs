using Trakora.Engine;
using Trakora.Engine.Tweens;

namespace Talewind;

/// <summary>Each time it is enabled, moves an object to a point's position (local or world), back and forth.</summary>
public class TweenMovePoint : Behaviour
{
    public Transform? point;
    public float times = 0.5f;
    public float delayTime;
    public Transform? moveObject;
    public bool isLocal;
    public int loopTimes = -1;

    protected override void OnEnable()
    {
        moveObject ??= Transform;
        if (point is null) return;
        var t = isLocal ? moveObject.LocalMoveTo(point.LocalPosition, times) : moveObject.MoveTo(point.Position, times);
        t.SetEase(Ease.InOutSine).SetLoops(loopTimes < 0 ? -1 : Math.Max(1, loopTimes), LoopType.Yoyo).SetDelay(delayTime);
    }

    protected override void OnDisable() { if (moveObject is not null) Tweening.Kill(moveObject); }
}
