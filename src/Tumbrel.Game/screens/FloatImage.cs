using Tumbrel.Engine;

namespace Tumbrel;

/// <summary>A slow up-and-down float of a decoration around its designed height, on the game clock.</summary>
public sealed class FloatImage : Component
{
    /// <summary>The next move goes down.</summary>
    public bool IsTop = true;

    /// <summary>Canvas units per second; a speed of 0 or below leaves the picture still.</summary>
    public float Speed = 10f;

    public float MinRange = 5f;
    public float MaxRange = 10f;

    private float defaultY;
    private bool _started;
    private Sequence? _move;

    protected override void Start()
    {
        defaultY = Transform.LocalPosition.Y;
        _started = true;
        Move();
    }

    // A new game kills every animation; a float shown again picks up where it stopped.
    protected override void OnEnable()
    {
        if (_started && _move is not { IsActive: true })
        {
            Move();
        }
    }

    private void Move()
    {
        if (Speed <= 0f || !IsAlive())
        {
            return;
        }
        var world = GameObject.World;
        var distance = world.LooksRandom.Range(MinRange, MaxRange);
        var target = IsTop ? defaultY - distance : defaultY + distance;
        var duration = MathF.Abs(target - Transform.LocalPosition.Y) / Speed;
        _move = world.Tweens.Sequence()
            .Append(Transform.LocalMoveYTo(target, duration).SetEase(Ease.InOutSine))
            .AppendCallback(() =>
            {
                IsTop = !IsTop;
                Move();
            })
            .SetTarget(this);
    }
}
