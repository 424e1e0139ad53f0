using System.Numerics;
using Tumbrel.Engine;
using Varrow;

namespace Tumbrel;

/// <summary>
/// The pointing finger of the tutorial. Each time it is shown it plays its animation "Finger": it presses
/// down (with the "finger" sound), stays pressed while the tutorial moves it along the path, lifts, and then
/// hides its own object.
/// </summary>
public sealed class Finger : Component
{
    public const string AnimationName = "Finger";
    private const float Press = 0.15f;

    /// <summary>The part that is drawn; pressing squeezes it.</summary>
    public Transform? Hand;

    /// <summary>How long the finger stays pressed: the time its path takes.</summary>
    public float HoldSeconds;

    /// <summary>The running "Finger" animation.</summary>
    public Sequence? animator;

    protected override void OnEnable() => Play(AnimationName);

    protected override void OnDisable()
    {
        animator?.Kill();
        animator = null;
    }

    /// <summary>Plays the named animation; the finger has only "Finger".</summary>
    public void Play(string state)
    {
        if (state != AnimationName)
        {
            Log.Write("Finger has no animation " + state);
            return;
        }
        animator?.Kill();
        var hand = Hand ?? Transform;
        hand.LocalScale = Vector3.One;
        animator = World.Current.Tweens.Sequence()
            .Append(hand.ScaleTo(0.82f, Press).SetEase(Ease.OutSine))
            .AppendCallback(onPlaySound)
            .AppendInterval(HoldSeconds)
            .Append(hand.ScaleTo(1f, Press).SetEase(Ease.InOutSine))
            .AppendCallback(onComplete)
            .SetTarget(this);
    }

    public void onPlaySound() => VXAudio.Instance?.Play("finger", false, 1f, 1f);

    /// <summary>End of the animation: the finger hides until it is shown again.</summary>
    public void onComplete()
    {
        animator = null;
        GameObject.SetActive(false);
    }
}
