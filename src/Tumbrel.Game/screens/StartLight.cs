using System.Numerics;
using Tumbrel.Engine;

namespace Tumbrel;

/// <summary>A light that sweeps up across its strip every 3 or 4 seconds, on the unscaled clock.</summary>
public sealed class StartLight : Component
{
    public Transform? Light;

    private Sequence? sequence;

    protected override void OnEnable()
    {
        sequence?.Kill();
        if (Light is not { } light)
        {
            return;
        }
        light.LocalPosition = new Vector3(0f, -400f, 0f);
        // Drawn once per showing, so every round of this showing waits the same.
        var pause = GameObject.World.LooksRandom.Range(3, 5);
        sequence = GameObject.World.Tweens.Sequence()
            .AppendInterval(pause)
            .Append(light.LocalMoveYTo(400f, 0.8f))
            .AppendCallback(() => light.LocalPosition = new Vector3(0f, -400f, 0f))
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
