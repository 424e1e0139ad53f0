/*
 * Drives a world by hand in steps of 1/60 s and checks its clock, the routines that components
 * start, and the seeded random source. Time moves only through `Tick`, so a result depends on how
 * many ticks a test runs and not on real time. The iterators write to a log list as they advance,
 * and the tests read from it how far a routine got. xUnit builds a new instance for each test
 * case, so every case has a fresh `_world`, which `Dispose` ends.
 */
namespace Tumbrel.Engine.Tests.Timing;

public sealed class ClockAndRoutineTests : IDisposable
{
    private readonly World _world = new(1, new DateTimeOffset(2026, 12, 23, 10, 0, 0, TimeSpan.Zero), TimeZoneInfo.Utc);

    public void Dispose() => _world.Dispose();

    private sealed class Owner : Component
    {
    }

    /// <summary>
    /// `StartRoutine` runs this up to its yield at once, so "begin" is logged before any tick;
    /// "after" appears only if the wait ends.
    /// </summary>
    private static IEnumerator<object?> Steps(List<string> log, object wait)
    {
        log.Add("begin");
        yield return wait;
        log.Add("after");
    }

    [Fact]
    public void TimeScaleSlowsGameTimeButNotRealTime()
    {
        _world.Clock.TimeScale = 0.5f;
        for (var i = 0; i < 60; i++)
        {
            _world.Tick(1 / 60.0);
        }
        Assert.Equal(0.5, _world.Clock.Time, 6);
        Assert.Equal(1.0, _world.Clock.UnscaledTime, 6);
        Assert.Equal(60, _world.Clock.FrameCount);
        // Sixty ticks add one full second to `Now` although the scale is 0.5, so the date follows
        // unscaled time.
        Assert.Equal(new DateTimeOffset(2026, 12, 23, 10, 0, 1, TimeSpan.Zero), _world.Clock.Now);
    }

    [Theory]
    [InlineData(false, 0f, false)]
    [InlineData(true, 0f, true)]
    [InlineData(false, 1f, true)]
    public void WaitsResumeOnTheirOwnClock(bool realtime, float timeScale, bool resumes)
    {
        var owner = new GameObject("o").AddComponent<Owner>();
        var log = new List<string>();
        _world.Clock.TimeScale = timeScale;
        owner.StartRoutine(Steps(log, realtime ? new WaitForSecondsRealtime(0.5f) : new WaitForSeconds(0.5f)));
        Assert.Equal(["begin"], log);

        // Forty ticks are about 0.67 s, enough to outlast the 0.5 s wait. At scale 0 game time
        // stands still, so only the realtime wait can end.
        for (var i = 0; i < 40; i++)
        {
            _world.Tick(1 / 60.0);
        }

        Assert.Equal(resumes, log.Contains("after"));
    }

    [Fact]
    public void NullWaitsExactlyOneFrame()
    {
        var owner = new GameObject("o").AddComponent<Owner>();
        var log = new List<string>();
        owner.StartRoutine(Steps(log, null!));
        _world.Tick(1 / 60.0);
        Assert.Equal(["begin", "after"], log);
    }

    [Fact]
    public void RoutineStopsWithItsComponentAndByItsOwner()
    {
        var owner = new GameObject("o").AddComponent<Owner>();
        var log = new List<string>();
        var a = owner.StartRoutine(Steps(log, new WaitForSeconds(0.1f)));
        owner.StopRoutine(a);
        var other = new GameObject("p").AddComponent<Owner>();
        other.StartRoutine(Steps(log, new WaitForSeconds(0.1f)));
        GameObject.Destroy(other.GameObject);

        // Twenty ticks are about 0.33 s, well past the 0.1 s waits, so a routine still alive would
        // have logged "after".
        for (var i = 0; i < 20; i++)
        {
            _world.Tick(1 / 60.0);
        }

        Assert.Equal(["begin", "begin"], log);
    }

    [Fact]
    public void SameSeedGivesSameDraws()
    {
        var a = new RandomSource(42);
        var b = new RandomSource(42);
        for (var i = 0; i < 100; i++)
        {
            var x = a.Range(3, 9);
            Assert.Equal(x, b.Range(3, 9));
            // `Range` leaves out its upper bound while `InRange` includes it, hence 8 for a call
            // with 9. An empty range such as (5, 5) gives back its lower bound.
            Assert.InRange(x, 3, 8);
        }
        Assert.Equal(5, a.Range(5, 5));
    }

    private sealed class Killer : Component
    {
        public Component? Victim;

        protected internal override void Update()
        {
            if (Victim is not null)
            {
                GameObject.Destroy(Victim.GameObject);
                // Cleared so that later updates do not destroy the same object again.
                Victim = null;
            }
        }
    }

    private static IEnumerator<object?> EveryFrame(List<string> log)
    {
        while (true)
        {
            log.Add("step");
            yield return null;
        }
    }

    [Fact]
    public void RoutineTakesNoStepAfterItsOwnerIsDestroyed()
    {
        var killer = new GameObject("k").AddComponent<Killer>();
        var owner = new GameObject("o").AddComponent<Owner>();
        var log = new List<string>();
        owner.StartRoutine(EveryFrame(log));
        _world.Tick(1 / 60.0);
        // Drops the steps logged by the start and by the first tick, so that anything found later
        // was logged in or after the tick that destroys the owner.
        log.Clear();

        killer.Victim = owner;
        _world.Tick(1 / 60.0);
        _world.Tick(1 / 60.0);

        Assert.Empty(log);
    }

    private static IEnumerator<object?> Failing()
    {
        // Yielding first moves the throw out of `StartRoutine` and into a tick, where `OnError`
        // receives it.
        yield return null;
        throw new InvalidOperationException("broken routine");
    }

    [Fact]
    public void AFailingRoutineEndsAloneWhenTheWorldReportsErrors()
    {
        var errors = new List<Exception>();
        _world.OnError = errors.Add;
        var owner = new GameObject("o").AddComponent<Owner>();
        var log = new List<string>();
        owner.StartRoutine(Failing());
        owner.StartRoutine(EveryFrame(log));

        _world.Tick(1 / 60.0);
        _world.Tick(1 / 60.0);

        Assert.Single(errors);
        // One step at the start and one in each of two ticks: the failure next to it cost this
        // routine nothing.
        Assert.Equal(3, log.Count);
    }
}

