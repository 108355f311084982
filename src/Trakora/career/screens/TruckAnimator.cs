/*
 * Runs the title sequence as a chain in which one tween's completion starts the next: glow, cover,
 * logo. Start records the resting positions, then ResetStart rewinds the three parts and begins
 * the chain. A missing part ends the chain there, while the horn runs on its own timer.
 */
using System.Numerics;
using Trakora.Engine;
using Trakora.Engine.Audio;
using Trakora.Engine.Tweens;
using Trakora.Engine.UI;

namespace Trakora.Career.Screens;

/// <summary>
/// The title animation of the start page: the headlight glow flickers five times, a cover slides off the title words,
/// then the logo hops; the horn sounds 0.2 s in.
/// </summary>
public class TruckAnimator : Behaviour
{
    public CanvasGroup? carLight;
    public RectTransform? logoMark;
    public RectTransform? wordCover;
    public AudioSource? sound;
    public Vector2 coverDefaultPos;
    private Vector2 _logoPos;

    protected override void Start()
    {
        base.Start();
        // Recorded before ResetStart, which writes these positions back.
        if (wordCover is not null) coverDefaultPos = wordCover.AnchoredPosition;
        if (logoMark is not null) _logoPos = logoMark.AnchoredPosition;
        ResetStart();
    }

    public void ResetStart()
    {
        if (carLight is not null)
        {
            carLight.KillTweens();
            carLight.Alpha = 0f;
        }
        if (wordCover is not null)
        {
            wordCover.KillTweens();
            wordCover.AnchoredPosition = coverDefaultPos;
        }
        if (logoMark is not null)
        {
            logoMark.KillTweens();
            logoMark.AnchoredPosition = _logoPos;
        }
        // The odd pass count leaves the glow lit: 0 to 1, back to 0, and so on, ending at 1.
        carLight?.FadeTo(1f, 0.1f).SetEase(Ease.InOutSine).SetDelay(0.2f).SetLoops(5, LoopType.Yoyo).SetAutoKill(false).OnComplete(SlideCover);
        Tweening.DelayedCall(0.2f, () =>
        {
            // The component may be gone when the delay ends.
            if (!IsAlive || sound is null) return;
            sound.Stop();
            sound.Play();
        });
    }

    private void SlideCover()
    {
        if (!IsAlive || wordCover is null) return;
        wordCover.AnchorPosXTo(coverDefaultPos.X + 600f, 0.3f).SetDelay(0.3f).SetAutoKill(false).OnComplete(HopLogo);
    }

    private void HopLogo()
    {
        if (!IsAlive || logoMark is null) return;
        // Four passes make two hops of 30 up and back, ending at the resting height.
        logoMark.AnchorPosYTo(_logoPos.Y + 30f, 0.1f).SetDelay(0.3f).SetEase(Ease.InOutSine).SetLoops(4, LoopType.Yoyo).SetAutoKill(false);
    }
}
