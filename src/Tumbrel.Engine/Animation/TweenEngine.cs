using System.Numerics;
using System.Runtime.ExceptionServices;

namespace Tumbrel.Engine;

/// <summary>
/// Runs every tween and sequence of the world once per frame, after the routines (<c>World.Current.Tweens</c>).
/// <para>An animation made before a tick starts in that tick; one made during a tick (inside an animation
/// callback) starts in the next. Each plays on game time (<see cref="Clock.DeltaTime"/>, standing still at time
/// scale 0) or, with <c>SetUpdate(true)</c>, on real time (<see cref="Clock.UnscaledDeltaTime"/>).</para>
/// <para>A callback that throws drops its animation (no further callbacks) and the exception is rethrown once
/// the whole tick has run, so one faulty animation does not stop the others.</para>
/// </summary>
public sealed class TweenEngine
{
    private readonly Clock _clock;
    private readonly List<Animation> _active = new();
    private readonly List<Animation> _starting = new();
    private bool _ticking;

    internal TweenEngine(Clock clock) => _clock = clock;

    // Scratch for a sequence fixing its timeline as it starts; many start every second of play.
    internal List<(double Time, int Order, Action? Action)> FreezeCuts { get; } = new();

    internal List<double> FreezeChildCuts { get; } = new();

    /// <summary>Playing (or paused) top-level animations, those starting next tick included.</summary>
    public int ActiveCount
    {
        get
        {
            var n = 0;
            foreach (var a in _active)
            {
                n += IsOwnedHere(a) ? 1 : 0;
            }
            foreach (var a in _starting)
            {
                n += IsOwnedHere(a) ? 1 : 0;
            }
            return n;
        }
    }

    /// <summary>A new empty sequence; fill it in this frame, it starts on the next tick.</summary>
    public Sequence Sequence() => Add(new Sequence(this));

    /// <summary>Tweens a float from its value when the tween begins to <paramref name="end"/>.</summary>
    /// <param name="target">What is animated (for kill-by-target and the liveness check); may be null.</param>
    /// <param name="get">Reads the current value (once, when the tween begins).</param>
    /// <param name="set">Writes the value each frame.</param>
    /// <param name="end">The value at the end.</param>
    /// <param name="duration">Seconds of one loop (zero: it jumps to the end on its first tick).</param>
    public Tween To(object? target, Func<float> get, Action<float> set, float end, float duration) =>
        Add(new Tween(this, target, new FloatTweenValue(Check(get), Check(set), end, false), duration));

    public Tween To(object? target, Func<Vector2> get, Action<Vector2> set, Vector2 end, float duration) =>
        Add(new Tween(this, target, new Vector2TweenValue(Check(get), Check(set), end), duration));

    public Tween To(object? target, Func<Vector3> get, Action<Vector3> set, Vector3 end, float duration) =>
        Add(new Tween(this, target, new Vector3TweenValue(Check(get), Check(set), end), duration));

    public Tween To(object? target, Func<Color> get, Action<Color> set, Color end, float duration) =>
        Add(new Tween(this, target, new ColorTweenValue(Check(get), Check(set), end), duration));

    /// <summary>Tweens a float by <paramref name="delta"/> from its value when the tween begins.</summary>
    public Tween By(object? target, Func<float> get, Action<float> set, float delta, float duration) =>
        Add(new Tween(this, target, new FloatTweenValue(Check(get), Check(set), delta, true), duration));

    /// <summary>Kills (or completes) every top-level animation whose target is <paramref name="target"/>.</summary>
    /// <returns>How many were ended.</returns>
    public int Kill(object target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        var n = KillIn(_active, target, complete) + KillIn(_starting, target, complete);
        CompactIfIdle();
        return n;
    }

    /// <summary>Kills every animation (their <c>OnKill</c> runs); the world calls it when it is cleared.</summary>
    public void KillAll()
    {
        KillIn(_active, null, false);
        KillIn(_starting, null, false);
        CompactIfIdle();
    }

    public void PauseAll() => SetPaused(true);

    public void PlayAll() => SetPaused(false);

    internal void Tick()
    {
        if (_starting.Count == 0 && _active.Count == 0)
        {
            return;
        }
        _ticking = true;
        List<Exception>? errors = null;
        try
        {
            foreach (var a in _starting)
            {
                if (IsOwnedHere(a))
                {
                    a.Freeze();
                    _active.Add(a);
                }
            }
            _starting.Clear();
            var n = _active.Count;
            for (var i = 0; i < n; i++)
            {
                var a = _active[i];
                if (!a.IsActive)
                {
                    continue;
                }
                try
                {
                    if (a.IsTargetDead())
                    {
                        a.End(false);
                    }
                    else if (!a.IsPaused)
                    {
                        // A stopped clock moves nothing, not even an animation's first instant: at time
                        // scale 0 a game-clock sequence stands still, callbacks at its start included.
                        var dt = a.IsUnscaled ? _clock.UnscaledDeltaTime : _clock.DeltaTime;
                        if (dt > 0f)
                        {
                            a.Advance(dt);
                        }
                    }
                }
                catch (Exception e)
                {
                    a.Drop();
                    (errors ??= new List<Exception>()).Add(e);
                }
            }
            Compact(_active);
        }
        finally
        {
            _ticking = false;
        }
        if (errors is not null)
        {
            if (errors.Count == 1)
            {
                ExceptionDispatchInfo.Throw(errors[0]);
            }
            throw new AggregateException("animation callbacks failed", errors);
        }
    }

    private T Add<T>(T animation) where T : Animation
    {
        _starting.Add(animation);
        return animation;
    }

    /// <summary>Still running and not taken over by a sequence.</summary>
    private static bool IsOwnedHere(Animation a) => a.IsActive && a.Parent is null;

    private static int KillIn(List<Animation> list, object? target, bool complete)
    {
        // Callbacks may start new animations (they land in the starting list); they are not part of this kill.
        var n = list.Count;
        var killed = 0;
        for (var i = 0; i < n && i < list.Count; i++)
        {
            var a = list[i];
            if (IsOwnedHere(a) && (target is null || ReferenceEquals(a.Target, target)))
            {
                a.KillNow(complete);
                killed++;
            }
        }
        return killed;
    }

    private void SetPaused(bool paused)
    {
        foreach (var a in _active)
        {
            if (IsOwnedHere(a))
            {
                a.SetPaused(paused);
            }
        }
        foreach (var a in _starting)
        {
            if (IsOwnedHere(a))
            {
                a.SetPaused(paused);
            }
        }
    }

    private void CompactIfIdle()
    {
        if (_ticking)
        {
            return;
        }
        Compact(_active);
        Compact(_starting);
    }

    private static void Compact(List<Animation> list)
    {
        var w = 0;
        for (var r = 0; r < list.Count; r++)
        {
            var a = list[r];
            if (a.IsActive)
            {
                // Most ticks end nothing: an entry is only written when one before it has gone.
                if (w != r)
                {
                    list[w] = a;
                }
                w++;
            }
        }
        if (w < list.Count)
        {
            list.RemoveRange(w, list.Count - w);
        }
    }

    private static T Check<T>(T value) where T : class => value ?? throw new ArgumentNullException(nameof(value));
}
