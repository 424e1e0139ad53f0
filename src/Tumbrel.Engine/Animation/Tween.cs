using System.Numerics;

namespace Tumbrel.Engine;

/// <summary>
/// Moves one value from where it is when the tween begins to an end value. The start value is read when the tween
/// begins to play: after its delay, or when its sequence's timeline reaches it, so tweens appended one after another
/// each start from where the previous one left off. Made by <see cref="TweenEngine.To(object?, Func{float}, Action{float}, float, float)"/>
/// and its overloads; eased <see cref="Ease.OutQuad"/> unless set otherwise.
/// </summary>
public sealed class Tween : Animation
{
    private readonly TweenValue _value;
    private readonly double _duration;

    internal Tween(TweenEngine engine, object? target, TweenValue value, float duration)
        : base(engine, Ease.OutQuad)
    {
        if (!(duration >= 0) || float.IsInfinity(duration))
        {
            throw new ArgumentOutOfRangeException(nameof(duration), duration, "a tween lasts zero or more seconds");
        }
        Target = target;
        _value = value;
        _duration = duration;
    }

    public override float Duration => (float)_duration;

    internal override double DurationSeconds => _duration;

    private protected override void RunSegment(long loop, double qFrom, double qTo, bool forward, bool silent)
    {
        if (!_value.Captured)
        {
            _value.Capture();
        }
        var progress = _duration > 0 ? qTo / _duration : forward ? 1 : 0;
        if (IsReversedLoop(loop))
        {
            progress = 1 - progress;
        }
        _value.Apply((float)Easing.Evaluate(Ease, progress));
    }
}

/// <summary>The typed part of a tween: reads the start value once and writes the eased value.</summary>
internal abstract class TweenValue
{
    public bool Captured { get; private set; }

    public void Capture()
    {
        Captured = true;
        ReadStart();
    }

    protected abstract void ReadStart();

    /// <summary>Writes the value at eased progress <paramref name="t"/>; exactly the end value at 1.</summary>
    public abstract void Apply(float t);
}

/// <summary>A float to an end value, or by a delta from the start when <c>relative</c>.</summary>
internal sealed class FloatTweenValue(Func<float> get, Action<float> set, float endOrDelta, bool relative) : TweenValue
{
    private float _start;
    private float _end;

    protected override void ReadStart()
    {
        _start = get();
        _end = relative ? _start + endOrDelta : endOrDelta;
    }

    public override void Apply(float t) => set(t == 1f ? _end : _start + (_end - _start) * t);
}

internal sealed class Vector2TweenValue(Func<Vector2> get, Action<Vector2> set, Vector2 end) : TweenValue
{
    private Vector2 _start;

    protected override void ReadStart() => _start = get();

    public override void Apply(float t) => set(t == 1f ? end : _start + (end - _start) * t);
}

internal sealed class Vector3TweenValue(Func<Vector3> get, Action<Vector3> set, Vector3 end) : TweenValue
{
    private Vector3 _start;

    protected override void ReadStart() => _start = get();

    public override void Apply(float t) => set(t == 1f ? end : _start + (end - _start) * t);
}

internal sealed class ColorTweenValue(Func<Color> get, Action<Color> set, Color end) : TweenValue
{
    private Color _start;

    protected override void ReadStart() => _start = get();

    public override void Apply(float t) => set(t == 1f ? end : Color.Lerp(_start, end, t));
}
