using System.Runtime.CompilerServices;

namespace Tumbrel.Engine;

/// <summary>
/// Common base of <see cref="Tween"/> and <see cref="Sequence"/>; its settings are the fluent methods of
/// <see cref="AnimationSettings"/>.
/// <para>Life of an animation: it is made by the world's <see cref="TweenEngine"/> and starts on the engine's next
/// tick (the next frame when made inside an animation callback). Its clock starts at 0 and that tick adds the
/// frame's delta, so the first tick already shows the animation one frame in. It waits out its delay, plays its
/// loops, and ends exactly once: either it reaches (or <see cref="AnimationSettings.Complete{T}"/> jumps to) the
/// end, and <c>OnComplete</c> runs, or it is killed before the end, and <c>OnKill</c> runs. Never both.</para>
/// <para>An animation appended to a <see cref="Sequence"/> belongs to it: it is played by the sequence's timeline,
/// on the sequence's clock, and cannot be paused, killed or completed on its own.</para>
/// <para>An animation whose <see cref="Target"/> is a <see cref="GameObject"/>, <see cref="Component"/> or
/// <see cref="Transform"/> that is no longer alive is killed before it touches the target again: no more values
/// are set and <c>OnComplete</c> never runs. <c>OnKill</c> still runs (it is the animation's end signal, which
/// owners use to drop their bookkeeping), so an <c>OnKill</c> must not assume the target is alive. A dead target
/// inside a sequence just stops being animated; the sequence plays on.</para>
/// </summary>
public abstract class Animation
{
    /// <summary>A local time before the start: the next forward move enters the animation from its beginning.</summary>
    private protected const double Before = -1;

    private bool _ticked;
    private double _elapsed;
    private bool _inUpdate;
    private bool _completeRequested;

    private protected Animation(TweenEngine engine, Ease ease)
    {
        Engine = engine;
        Ease = ease;
    }

    /// <summary>False once the animation has completed or been killed.</summary>
    public bool IsActive { get; private set; } = true;

    /// <summary>Active and not paused (for a nested animation: its outermost sequence is not paused).</summary>
    public bool IsPlaying => IsActive && !Root.IsPaused;

    /// <summary>Seconds of one loop, without the delay.</summary>
    public abstract float Duration { get; }

    private object? _target;

    // The target's kind, found once: the liveness check runs several times a frame for every playing animation.
    private TargetKind _targetKind;

    /// <summary>What the animation animates; used by <see cref="TweenEngine.Kill(object, bool)"/> and the liveness check.</summary>
    public object? Target
    {
        get => _target;
        internal set
        {
            _target = value;
            _targetKind = value switch
            {
                GameObject => TargetKind.GameObject,
                Component => TargetKind.Component,
                Transform => TargetKind.Transform,
                _ => TargetKind.Other,
            };
        }
    }

    public Ease Ease { get; private set; }
    public float Delay { get; private set; }

    /// <summary>Number of loops; -1 loops endlessly.</summary>
    public int Loops { get; private set; } = 1;

    public LoopType LoopType { get; private set; }

    /// <summary>Runs on real time (<see cref="Clock.UnscaledDeltaTime"/>) instead of game time.</summary>
    public bool IsUnscaled { get; private set; }

    internal TweenEngine Engine { get; }
    internal Sequence? Parent { get; set; }
    internal bool IsPaused { get; private set; }
    internal bool IsFrozen { get; private set; }
    internal Action? CompleteAction { get; private set; }
    internal Action? KillAction { get; private set; }

    /// <summary>Delay plus every loop, in seconds; infinite for endless loops.</summary>
    internal double TotalSpan => IsFrozen ? _frozenSpan : SpanOfSettings();

    // Fixed with the settings when the animation starts playing; asked for several times a frame after that.
    private double _frozenSpan;

    private double SpanOfSettings()
    {
        var loops = LoopsOfSettings();
        return loops < 0 ? double.PositiveInfinity : Delay + DurationSeconds * loops;
    }

    internal abstract double DurationSeconds { get; }

    /// <summary>A zero-length animation cannot loop endlessly (every loop would happen in one frame): it plays once.</summary>
    private int EffectiveLoops => IsFrozen ? _frozenLoops : LoopsOfSettings();

    private int _frozenLoops;

    private int LoopsOfSettings() => Loops < 0 && DurationSeconds <= 0 ? 1 : Loops;

    private Animation Root
    {
        get
        {
            var a = this;
            while (a.Parent is not null)
            {
                a = a.Parent;
            }
            return a;
        }
    }

    // Inlined: asked several times in every step of every playing animation.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal bool IsTargetDead() => _targetKind switch
    {
        TargetKind.GameObject => !Unsafe.As<GameObject>(_target!).IsAlive(),
        TargetKind.Component => !Unsafe.As<Component>(_target!).IsAlive(),
        TargetKind.Transform => !Unsafe.As<Transform>(_target!).GameObject.IsAlive(),
        _ => false,
    };

    private enum TargetKind : byte
    {
        Other,
        GameObject,
        Component,
        Transform,
    }

    internal void ApplyEase(Ease ease)
    {
        EnsureNotPlaying(nameof(AnimationSettings.SetEase));
        Ease = ease;
    }

    internal void ApplyDelay(float seconds)
    {
        EnsureTimingEditable(nameof(AnimationSettings.SetDelay));
        if (!(seconds >= 0) || float.IsInfinity(seconds))
        {
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "a delay is zero or more seconds");
        }
        Delay = seconds;
    }

    internal void ApplyLoops(int loops, LoopType type)
    {
        EnsureTimingEditable(nameof(AnimationSettings.SetLoops));
        if (loops == 0 || loops < -1)
        {
            throw new ArgumentOutOfRangeException(nameof(loops), loops, "loops are -1 (endless) or at least 1");
        }
        Loops = loops;
        LoopType = type;
    }

    internal void ApplyUnscaled(bool unscaled) => IsUnscaled = unscaled;

    internal void ApplyOnComplete(Action? action) => CompleteAction = action;

    internal void ApplyOnKill(Action? action) => KillAction = action;

    internal void SetPaused(bool paused)
    {
        EnsureTopLevel(paused ? nameof(AnimationSettings.Pause) : nameof(AnimationSettings.Play));
        IsPaused = paused;
    }

    /// <summary>Fixes the settings and the timeline; called when the animation starts playing.</summary>
    internal virtual void Freeze()
    {
        _frozenLoops = LoopsOfSettings();
        _frozenSpan = SpanOfSettings();
        _frozenDuration = DurationSeconds;
        IsFrozen = true;
    }

    // One loop's length, fixed with the settings: every step of every playing animation asks for it.
    private double _frozenDuration;

    /// <summary>Kills (or completes) a top-level animation; a no-op once it has ended.</summary>
    internal void KillNow(bool complete)
    {
        if (complete)
        {
            CompleteNow();
            return;
        }
        if (!IsActive)
        {
            return;
        }
        EnsureTopLevel(nameof(AnimationSettings.Kill));
        End(false);
    }

    /// <summary>Plays the rest of the timeline at once (its callbacks fire in order), then ends with <c>OnComplete</c>.</summary>
    internal void CompleteNow()
    {
        if (!IsActive)
        {
            return;
        }
        EnsureTopLevel(nameof(AnimationSettings.Complete));
        if (_inUpdate)
        {
            // Asked from one of its own callbacks: finish the running step first, then jump.
            _completeRequested = true;
            return;
        }
        if (IsTargetDead())
        {
            End(false);
            return;
        }
        if (!IsFrozen)
        {
            Freeze();
        }
        var from = _ticked ? _elapsed : Before;
        var end = double.IsPositiveInfinity(TotalSpan) ? EndOfCurrentLoop() : TotalSpan;
        _ticked = true;
        _elapsed = end;
        Step(from, end);
        if (IsActive)
        {
            FinishAtEnd();
        }
    }

    /// <summary>One engine tick of a top-level animation.</summary>
    internal void Advance(float delta)
    {
        var from = _ticked ? _elapsed : Before;
        _ticked = true;
        _elapsed = Math.Min(_elapsed + delta, TotalSpan);
        Step(from, _elapsed);
        if (!IsActive)
        {
            return;
        }
        if (_completeRequested)
        {
            _completeRequested = false;
            CompleteNow();
        }
        else if (_elapsed >= TotalSpan)
        {
            FinishAtEnd();
        }
    }

    /// <summary>Ends the animation without any callback (its own callback threw; it cannot be trusted to go on).</summary>
    internal void Drop()
    {
        IsActive = false;
        EndNested(false);
    }

    /// <summary>
    /// Moves the animation's local clock (0 = start, delay included) from <paramref name="from"/> to
    /// <paramref name="to"/>, either way, showing the state at <paramref name="to"/>. Points passed on the way fire
    /// once per loop: moving forward those in (from, to], backward those in [to, from). A local time below 0 enters
    /// from the start, one beyond the end enters from the end.
    /// </summary>
    internal void Goto(double from, double to, bool silent)
    {
        if (from == to || (Parent is not null && IsTargetDead()))
        {
            return;
        }
        var d = IsFrozen ? _frozenDuration : DurationSeconds;
        var loops = EffectiveLoops;
        var active = loops < 0 ? double.PositiveInfinity : d * loops;
        if (to > from)
        {
            WalkForward(from - Delay, to - Delay, d, loops, active, silent);
        }
        else
        {
            WalkBackward(from - Delay, to - Delay, d, loops, active, silent);
        }
    }

    /// <summary>
    /// Plays loop after loop from <paramref name="a"/> to <paramref name="b"/> (seconds after the delay, a &lt; b;
    /// <paramref name="active"/> is the length of all loops).
    /// </summary>
    // Inlined: Goto runs for every animation and every nested one on each frame.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void WalkForward(double a, double b, double d, int loops, double active, bool silent)
    {
        if (b < 0 || a >= active)
        {
            return;
        }
        // Coming from before the start enters loop 0 from its beginning; reaching the end stops at the last loop's end.
        // A single loop needs no division to find it: 0 <= a, b < d puts both in loop 0.
        var firstLoop = a < 0 || loops == 1 ? 0 : LoopAt(a, d);
        var firstFrom = a < 0 ? Before : TimeInLoop(a, d, firstLoop);
        var lastLoop = b >= active ? loops - 1 : loops == 1 ? 0 : LoopAt(b, d);
        var lastTo = b >= active ? d : TimeInLoop(b, d, lastLoop);
        for (var k = firstLoop; k <= lastLoop; k++)
        {
            if (k > firstLoop && LoopType == LoopType.Restart)
            {
                RestartLoop(true);
            }
            RunSegment(k, k == firstLoop ? firstFrom : Before, k == lastLoop ? lastTo : d, true, silent);
            if (Halted())
            {
                return;
            }
        }
        if (!silent && Parent is not null && b >= active && CompleteAction is { } done)
        {
            done();
        }
    }

    /// <summary>Plays the loops back from <paramref name="a"/> to <paramref name="b"/> (seconds after the delay, a &gt; b).</summary>
    // Inlined: Goto runs for every animation and every nested one on each frame.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void WalkBackward(double a, double b, double d, int loops, double active, bool silent)
    {
        if (a <= 0 || b > active)
        {
            return;
        }
        b = Math.Max(b, 0);
        // Coming from beyond the end enters the last loop from its end. Zero-length loops are single points, all
        // of which a walk back to the start passes.
        var firstLoop = a >= active ? loops - 1 : LoopAt(a, d);
        var firstFrom = a > active ? d + 1 : a == active ? d : TimeInLoop(a, d, firstLoop);
        var lastLoop = d <= 0 ? 0 : b >= active ? loops - 1 : LoopAt(b, d);
        var lastTo = d <= 0 ? 0 : b >= active ? d : TimeInLoop(b, d, lastLoop);
        for (var k = firstLoop; k >= lastLoop; k--)
        {
            if (k < firstLoop && LoopType == LoopType.Restart)
            {
                RestartLoop(false);
            }
            RunSegment(k, k == firstLoop ? firstFrom : d + 1, k == lastLoop ? lastTo : 0, false, silent);
            if (Halted())
            {
                return;
            }
        }
    }

    /// <summary>The loop a time after the delay falls in.</summary>
    private static long LoopAt(double t, double d) => (long)Math.Floor(t / d);

    /// <summary>The time within loop <paramref name="loop"/> of a time after the delay.</summary>
    private static double TimeInLoop(double t, double d, long loop) => Math.Clamp(t - loop * d, 0, d);

    /// <summary>
    /// Shows loop <paramref name="loop"/> at in-loop time <paramref name="qTo"/> (0..Duration), coming from
    /// <paramref name="qFrom"/> (below 0: the loop's start, above Duration: its end).
    /// </summary>
    private protected abstract void RunSegment(long loop, double qFrom, double qTo, bool forward, bool silent);

    /// <summary>Jumps the content silently to the start (or end) of a loop, for restarting loops.</summary>
    private protected virtual void RestartLoop(bool toStart)
    {
    }

    /// <summary>Whether a loop plays backward (every second loop of a yoyo).</summary>
    private protected bool IsReversedLoop(long loop) => LoopType == LoopType.Yoyo && (loop & 1) == 1;

    /// <summary>Adds the local times at which something fires inside this animation (for ordering in a parent).</summary>
    internal void CollectCuts(double offset, List<double> into)
    {
        var own = OwnCutPositions();
        var d = DurationSeconds;
        var loops = EffectiveLoops;
        // Mapping every loop's points keeps callbacks of siblings in exact order; beyond a few dozen loops the
        // points would cost more than they are worth and the parent falls back to start order.
        if (own.Length > 0 && loops is > 0 and <= 64)
        {
            for (var k = 0; k < loops; k++)
            {
                foreach (var c in own)
                {
                    var q = d > 0 ? Easing.InverseClamped(Ease, c / d) * d : 0;
                    if (IsReversedLoop(k))
                    {
                        q = d - q;
                    }
                    into.Add(offset + Delay + k * d + q);
                }
            }
        }
        if (CompleteAction is not null && loops > 0)
        {
            into.Add(offset + TotalSpan);
        }
    }

    private protected virtual double[] OwnCutPositions() => [];

    /// <summary>After a callback: stop the running step if the outermost animation ended or lost its target.</summary>
    private protected bool Halted()
    {
        var root = Root;
        if (!root.IsActive)
        {
            return true;
        }
        if (root.IsTargetDead())
        {
            root.End(false);
            return true;
        }
        return false;
    }

    /// <summary>Marks nested animations ended; when the owner was killed their <c>OnKill</c> runs too.</summary>
    private protected virtual void EndNested(bool runKillCallbacks)
    {
    }

    internal void EndAsNested(bool runKillCallbacks)
    {
        if (!IsActive)
        {
            return;
        }
        IsActive = false;
        EndNested(runKillCallbacks);
        if (runKillCallbacks)
        {
            KillAction?.Invoke();
        }
    }

    internal void End(bool completed)
    {
        if (!IsActive)
        {
            return;
        }
        IsActive = false;
        EndNested(!completed);
        if (completed)
        {
            CompleteAction?.Invoke();
        }
        else
        {
            KillAction?.Invoke();
        }
    }

    private void Step(double from, double to)
    {
        _inUpdate = true;
        try
        {
            Goto(from, to, false);
        }
        finally
        {
            _inUpdate = false;
        }
    }

    private void FinishAtEnd()
    {
        if (IsTargetDead())
        {
            End(false);
        }
        else
        {
            End(true);
        }
    }

    private double EndOfCurrentLoop()
    {
        var d = DurationSeconds;
        var a = (_ticked ? _elapsed : 0) - Delay;
        var loop = a < 0 ? 0 : Math.Floor(a / d);
        return Delay + (loop + 1) * d;
    }

    private void EnsureTopLevel(string operation)
    {
        if (Parent is not null)
        {
            throw new InvalidOperationException($"{operation}: this animation belongs to a sequence; control the sequence instead");
        }
    }

    private void EnsureNotPlaying(string operation)
    {
        if (IsFrozen)
        {
            throw new InvalidOperationException($"{operation}: settings are fixed once the animation plays");
        }
    }

    private void EnsureTimingEditable(string operation)
    {
        EnsureNotPlaying(operation);
        if (Parent is not null)
        {
            throw new InvalidOperationException($"{operation}: the timing of an animation is fixed once it is in a sequence");
        }
    }
}
