namespace Tumbrel.Engine;

/// <summary>
/// A timeline of animations, intervals and callbacks, written in the order it plays:
/// <see cref="Append"/> places at the current end, <see cref="Join"/> at the start of the last appended, joined or
/// inserted animation, <see cref="Insert"/> at a given time. Times are seconds from the sequence's start
/// (after its delay).
/// <para>A sequence's ease bends its whole timeline (each nested tween keeps its own ease too); unlike a tween a
/// sequence is <see cref="Ease.Linear"/> unless set otherwise, so the times written in it are seconds on its clock.
/// An overshooting ease is clamped to the timeline.</para>
/// <para>Callbacks fire once each time the timeline passes them, however large the frame: once per loop, in
/// timeline order (reverse order in the backward loops of a yoyo), with everything else already shown at the
/// callback's own time. A nested animation's <c>OnComplete</c> fires each time the timeline passes its end going
/// forward; when the sequence is killed, every nested animation's <c>OnKill</c> runs, then the sequence's own.</para>
/// <para>The timeline is fixed once the sequence starts playing; adding to it after that throws.</para>
/// </summary>
public sealed class Sequence : Animation
{
    private readonly List<Entry> _entries = new();
    private readonly List<CallbackEntry> _callbacks = new();
    private double _duration;
    private double _lastStart;
    private Entry[] _timeline = [];
    private double[] _cutTimes = [];
    private Action?[] _cutActions = [];

    internal Sequence(TweenEngine engine)
        : base(engine, Ease.Linear)
    {
    }

    public override float Duration => (float)_duration;

    internal override double DurationSeconds => _duration;

    /// <summary>Adds <paramref name="animation"/> at the current end of the timeline.</summary>
    public Sequence Append(Animation animation)
    {
        Place(_duration, animation);
        return this;
    }

    /// <summary>Adds <paramref name="animation"/> at the start of the last appended, joined or inserted animation (0 if none).</summary>
    public Sequence Join(Animation animation)
    {
        Place(_lastStart, animation);
        return this;
    }

    /// <summary>Adds <paramref name="animation"/> at <paramref name="atTime"/> seconds; the end of the timeline grows if needed.</summary>
    public Sequence Insert(float atTime, Animation animation)
    {
        Place(CheckTime(atTime, nameof(atTime)), animation);
        return this;
    }

    /// <summary>Extends the timeline's end by <paramref name="seconds"/> of nothing.</summary>
    public Sequence AppendInterval(float seconds)
    {
        EnsureEditable();
        _duration += CheckTime(seconds, nameof(seconds));
        return this;
    }

    /// <summary>Shifts everything already in the timeline later by <paramref name="seconds"/>.</summary>
    public Sequence PrependInterval(float seconds)
    {
        EnsureEditable();
        var shift = CheckTime(seconds, nameof(seconds));
        foreach (var e in _entries)
        {
            e.Start += shift;
        }
        foreach (var c in _callbacks)
        {
            c.Time += shift;
        }
        _duration += shift;
        _lastStart += shift;
        return this;
    }

    /// <summary>Calls <paramref name="callback"/> at the current end of the timeline.</summary>
    public Sequence AppendCallback(Action callback) => InsertCallbackAt(_duration, callback);

    /// <summary>Calls <paramref name="callback"/> when the timeline passes <paramref name="atTime"/> seconds.</summary>
    public Sequence InsertCallback(float atTime, Action callback) => InsertCallbackAt(CheckTime(atTime, nameof(atTime)), callback);

    internal override void Freeze()
    {
        base.Freeze();
        _timeline = _entries.ToArray();
        Array.Sort(_timeline, static (x, y) => x.Start != y.Start ? x.Start.CompareTo(y.Start) : x.Order.CompareTo(y.Order));
        // Nested sequences freeze first, so the engine's scratch lists are free while this one gathers its cuts.
        foreach (var e in _timeline)
        {
            e.Animation.Freeze();
            e.End = e.Start + e.Animation.TotalSpan;
        }
        var cuts = Engine.FreezeCuts;
        var childCuts = Engine.FreezeChildCuts;
        cuts.Clear();
        foreach (var e in _timeline)
        {
            childCuts.Clear();
            e.Animation.CollectCuts(e.Start, childCuts);
            foreach (var t in childCuts)
            {
                cuts.Add((t, -1, null));
            }
        }
        foreach (var c in _callbacks)
        {
            cuts.Add((c.Time, c.Order, c.Action));
        }
        cuts.Sort(static (x, y) => x.Time != y.Time ? x.Time.CompareTo(y.Time) : x.Order.CompareTo(y.Order));
        _cutTimes = cuts.Count == 0 ? [] : new double[cuts.Count];
        _cutActions = cuts.Count == 0 ? [] : new Action?[cuts.Count];
        for (var i = 0; i < cuts.Count; i++)
        {
            _cutTimes[i] = cuts[i].Time;
            _cutActions[i] = cuts[i].Action;
        }
        cuts.Clear();
    }

    private protected override double[] OwnCutPositions() => _cutTimes;

    private protected override void RunSegment(long loop, double qFrom, double qTo, bool forward, bool silent)
    {
        var reversed = IsReversedLoop(loop);
        RenderTimeline(ToPosition(qFrom, reversed), ToPosition(qTo, reversed), silent);
    }

    private protected override void RestartLoop(bool toStart)
    {
        if (toStart)
        {
            RenderChildren(_duration + 1, Before, true);
        }
        else
        {
            RenderChildren(Before, _duration + 1, true);
        }
    }

    private protected override void EndNested(bool runKillCallbacks)
    {
        foreach (var e in _entries)
        {
            e.Animation.EndAsNested(runKillCallbacks);
        }
    }

    /// <summary>Timeline position of in-loop time <paramref name="q"/>, keeping the before-start / beyond-end markers.</summary>
    private double ToPosition(double q, bool reversed)
    {
        var d = _duration;
        if (q < 0)
        {
            return reversed ? d + 1 : Before;
        }
        if (q > d)
        {
            return reversed ? Before : d + 1;
        }
        var p = reversed ? d - q : q;
        if (Ease == Ease.Linear || d <= 0)
        {
            return p;
        }
        return Math.Clamp(Easing.Evaluate(Ease, p / d), 0, 1) * d;
    }

    /// <summary>Moves the timeline from <paramref name="p0"/> to <paramref name="p1"/>, stopping at each point where something fires.</summary>
    private void RenderTimeline(double p0, double p1, bool silent)
    {
        var current = p0;
        if (p1 >= p0)
        {
            for (var i = 0; i < _cutTimes.Length; i++)
            {
                var c = _cutTimes[i];
                if (c <= p0)
                {
                    continue;
                }
                if (c > p1)
                {
                    break;
                }
                if (!Reach(ref current, c, silent) || !Fire(_cutActions[i], silent))
                {
                    return;
                }
            }
        }
        else
        {
            for (var i = _cutTimes.Length - 1; i >= 0; i--)
            {
                var c = _cutTimes[i];
                if (c >= p0)
                {
                    continue;
                }
                if (c < p1)
                {
                    break;
                }
                if (!Reach(ref current, c, silent) || !Fire(_cutActions[i], silent))
                {
                    return;
                }
            }
        }
        if (current != p1)
        {
            RenderChildren(current, p1, silent);
        }
    }

    private bool Reach(ref double current, double to, bool silent)
    {
        if (current == to)
        {
            return true;
        }
        RenderChildren(current, to, silent);
        current = to;
        return !Halted();
    }

    private bool Fire(Action? action, bool silent)
    {
        if (silent || action is null)
        {
            return true;
        }
        action();
        return !Halted();
    }

    /// <summary>Moves every nested animation that overlaps the stretch; forward in start order, backward in reverse.</summary>
    private void RenderChildren(double p0, double p1, bool silent)
    {
        var timeline = _timeline;
        if (p1 >= p0)
        {
            for (var i = 0; i < timeline.Length; i++)
            {
                var e = timeline[i];
                var start = e.Start;
                if (start > p1)
                {
                    break;
                }
                if (e.End < p0)
                {
                    continue;
                }
                e.Animation.Goto(p0 - start, p1 - start, silent);
                if (Halted())
                {
                    return;
                }
            }
            return;
        }
        for (var i = timeline.Length - 1; i >= 0; i--)
        {
            var e = timeline[i];
            var start = e.Start;
            if (start > p0 || e.End < p1)
            {
                continue;
            }
            e.Animation.Goto(p0 - start, p1 - start, silent);
            if (Halted())
            {
                return;
            }
        }
    }

    private void Place(double start, Animation animation)
    {
        EnsureEditable();
        ArgumentNullException.ThrowIfNull(animation);
        if (animation.Engine != Engine)
        {
            throw new ArgumentException("the animation belongs to another world", nameof(animation));
        }
        if (animation.Parent is not null)
        {
            throw new ArgumentException("the animation is already in a sequence", nameof(animation));
        }
        if (!animation.IsActive || animation.IsFrozen)
        {
            throw new ArgumentException("only a fresh animation (made this frame, not yet playing or ended) can join a sequence", nameof(animation));
        }
        if (animation.Loops < 0)
        {
            throw new ArgumentException("an endlessly looping animation would never let its sequence end", nameof(animation));
        }
        for (Animation? p = this; p is not null; p = p.Parent)
        {
            if (p == animation)
            {
                throw new ArgumentException("a sequence cannot contain itself", nameof(animation));
            }
        }
        animation.Parent = this;
        _entries.Add(new Entry(animation, start, _entries.Count + _callbacks.Count));
        _lastStart = start;
        _duration = Math.Max(_duration, start + animation.TotalSpan);
    }

    private Sequence InsertCallbackAt(double time, Action callback)
    {
        EnsureEditable();
        ArgumentNullException.ThrowIfNull(callback);
        _callbacks.Add(new CallbackEntry(callback, time, _entries.Count + _callbacks.Count));
        _duration = Math.Max(_duration, time);
        return this;
    }

    private void EnsureEditable()
    {
        if (IsFrozen || !IsActive)
        {
            throw new InvalidOperationException("the sequence's timeline is fixed once it plays or has ended");
        }
    }

    private static double CheckTime(float seconds, string name)
    {
        if (!(seconds >= 0) || float.IsInfinity(seconds))
        {
            throw new ArgumentOutOfRangeException(name, seconds, "sequence times are zero or more seconds");
        }
        return seconds;
    }

    private sealed class Entry(Animation animation, double start, int order)
    {
        public Animation Animation { get; } = animation;
        public double Start { get; set; } = start;
        public int Order { get; } = order;

        /// <summary>Where the animation's last loop ends on the timeline, fixed with it: every frame of a playing sequence asks.</summary>
        public double End { get; set; }
    }

    private sealed class CallbackEntry(Action action, double time, int order)
    {
        public Action Action { get; } = action;
        public double Time { get; set; } = time;
        public int Order { get; } = order;
    }
}
