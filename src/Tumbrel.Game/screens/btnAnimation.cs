using System.Numerics;
using Tumbrel.Engine;

namespace Tumbrel;

/// <summary>A slow breathing pulse of a highlighted button, on the unscaled clock, restarted each time it is shown.</summary>
public sealed class btnAnimation : Component
{
    private Sequence? sequence;

    protected override void OnEnable()
    {
        sequence?.Kill();
        Transform.LocalScale = new Vector3(0.9f, 0.9f, 1f);
        sequence = GameObject.World.Tweens.Sequence()
            .Append(Transform.ScaleTo(new Vector3(1.1f, 1.1f, 1f), 0.8f).SetEase(Ease.InOutSine))
            .Append(Transform.ScaleTo(new Vector3(0.9f, 0.9f, 1f), 0.8f).SetEase(Ease.InOutSine))
            .SetLoops(-1)
            .SetTarget(this)
            .SetUpdate(true);
    }

    protected override void OnDisable()
    {
        sequence?.Kill();
        sequence = null;
    }
}
