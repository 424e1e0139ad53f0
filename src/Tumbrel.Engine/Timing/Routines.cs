namespace Tumbrel.Engine;

/// <summary>Yield this from a routine to wait seconds on the game clock (stands still at time scale 0).</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Yield this from a routine to wait seconds of real (unscaled) time.</summary>
public sealed class WaitForSecondsRealtime(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>
/// An iterator routine owned by a component. <c>yield return null</c> waits for the next frame,
/// <see cref="WaitForSeconds"/> and <see cref="WaitForSecondsRealtime"/> wait on their clocks, and a yielded
/// <see cref="Routine"/> waits until that routine ends. The body runs up to its first yield when started.
/// </summary>
public sealed class Routine
{
    private readonly IEnumerator<object?> _body;
    private double _resumeAt;
    private bool _onRealTime;
    private Routine? _waitingFor;
    private long _startedFrame;

    internal Routine(Component owner, IEnumerator<object?> body)
    {
        Owner = owner;
        _body = body;
    }

    public Component Owner { get; }
    public bool IsRunning { get; private set; } = true;

    /// <summary>Stops the routine where it is; its body is disposed (its finally blocks run).</summary>
    public void Stop()
    {
        if (!IsRunning)
        {
            return;
        }
        IsRunning = false;
        _body.Dispose();
    }

    internal void Begin(Clock clock)
    {
        _startedFrame = clock.FrameCount;
        Advance(clock);
    }

    /// <summary>Runs the body on if its wait is over.</summary>
    internal void Tick(Clock clock)
    {
        if (!IsRunning || _startedFrame == clock.FrameCount)
        {
            return;
        }
        // The owner may have been destroyed this frame; its routines end with it, not at the frame's end.
        if (!Owner.IsAlive())
        {
            Stop();
            return;
        }
        if (_waitingFor is not null)
        {
            if (_waitingFor.IsRunning)
            {
                return;
            }
            _waitingFor = null;
        }
        else if ((_onRealTime ? clock.UnscaledTime : clock.Time) < _resumeAt)
        {
            return;
        }
        Advance(clock);
    }

    private void Advance(Clock clock)
    {
        if (!_body.MoveNext())
        {
            IsRunning = false;
            return;
        }
        switch (_body.Current)
        {
            case WaitForSeconds w:
                _onRealTime = false;
                _resumeAt = clock.Time + w.Seconds;
                break;
            case WaitForSecondsRealtime w:
                _onRealTime = true;
                _resumeAt = clock.UnscaledTime + w.Seconds;
                break;
            case Routine r:
                _waitingFor = r;
                break;
            default:
                _onRealTime = true;
                _resumeAt = double.NegativeInfinity;
                break;
        }
    }
}

/// <summary>Runs the world's routines once per frame, after the component updates.</summary>
public sealed class RoutineScheduler
{
    private readonly List<Routine> _routines = new();
    private readonly Clock _clock;
    private readonly World _world;

    internal RoutineScheduler(Clock clock, World world)
    {
        _clock = clock;
        _world = world;
    }

    public int Count => _routines.Count;

    internal Routine Start(Component owner, IEnumerator<object?> body)
    {
        if (!owner.IsActiveAndEnabled)
        {
            throw new InvalidOperationException($"cannot start a routine on inactive '{owner.GetType().Name}' of '{owner.GameObject.Name}'");
        }
        var r = new Routine(owner, body);
        _routines.Add(r);
        r.Begin(_clock);
        return r;
    }

    internal void StopAll(Component owner)
    {
        // Index loop: a body's finally block may start another routine while this one stops.
        for (var i = 0; i < _routines.Count; i++)
        {
            if (_routines[i].Owner == owner)
            {
                _routines[i].Stop();
            }
        }
    }

    internal void Tick()
    {
        var n = _routines.Count;
        for (var i = 0; i < n; i++)
        {
            var r = _routines[i];
            try
            {
                r.Tick(_clock);
            }
            catch (Exception e) when (_world.OnError is not null)
            {
                // One failing routine ends; the others of the frame still run.
                r.Stop();
                _world.OnError(e);
            }
        }
        // Most frames every routine goes on: the list is only rewritten when one has ended.
        for (var i = 0; i < _routines.Count; i++)
        {
            if (!_routines[i].IsRunning)
            {
                _routines.RemoveAll(static r => !r.IsRunning);
                break;
            }
        }
    }
}
