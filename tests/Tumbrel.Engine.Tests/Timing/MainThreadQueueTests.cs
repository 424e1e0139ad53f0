/*
 * Checks that work posted to the world's main thread queue waits for a tick and then runs on the
 * thread that calls `Tick`. Work posted while the queue is being run is left for the following
 * tick. An exception from posted work goes to `OnError` if that is set, and otherwise out of
 * `Tick`.
 */
namespace Tumbrel.Engine.Tests.Timing;

public sealed class MainThreadQueueTests : IDisposable
{
    private readonly World _world = new(1);

    public void Dispose() => _world.Dispose();

    [Fact]
    public async Task WorkPostedFromOtherThreadsRunsOnTheNextTickInOrder()
    {
        var ran = new List<(int Value, int Thread)>();
        var posters = Enumerable.Range(0, 4).Select(t => Task.Run(() =>
        {
            for (var i = 0; i < 250; i++)
            {
                // Carries poster and position in one number: 2003 is the fourth item of poster 2,
                // and dividing by 1000 gives the poster back.
                var value = t * 1000 + i;
                _world.MainThread.Post(() => ran.Add((value, Environment.CurrentManagedThreadId)));
            }
        })).ToArray();
        await Task.WhenAll(posters);
        Assert.Empty(ran);

        _world.Tick(1 / 60.0);

        Assert.Equal(1000, ran.Count);
        // The test may resume on a different thread after the await, so the comparison is with the
        // thread that has just called `Tick`.
        Assert.All(ran, r => Assert.Equal(Environment.CurrentManagedThreadId, r.Thread));
        for (var t = 0; t < 4; t++)
        {
            // The posters interleave freely, so order is checked within each one and not across
            // all 1000 items.
            var fromOne = ran.Select(r => r.Value).Where(v => v / 1000 == t).ToList();
            Assert.Equal(Enumerable.Range(t * 1000, 250), fromOne);
        }
    }

    [Fact]
    public void WorkPostedByPostedWorkWaitsForTheFollowingTick()
    {
        var calls = new List<string>();
        _world.MainThread.Post(() =>
        {
            calls.Add("first");
            // Were this run in the same tick, work that keeps posting itself would stop the tick
            // from ending.
            _world.MainThread.Post(() => calls.Add("second"));
        });

        _world.Tick(1 / 60.0);
        Assert.Equal(["first"], calls);
        _world.Tick(1 / 60.0);
        Assert.Equal(["first", "second"], calls);
    }

    [Fact]
    public void FailingWorkIsReportedAndTheRestOfTheFrameStillRuns()
    {
        var errors = new List<Exception>();
        var calls = new List<string>();
        _world.OnError = errors.Add;
        _world.MainThread.Post(() => throw new InvalidOperationException("boom"));
        _world.MainThread.Post(() => calls.Add("after"));

        _world.Tick(1 / 60.0);

        Assert.Equal("boom", Assert.Single(errors).Message);
        Assert.Equal(["after"], calls);
    }

    [Fact]
    public void WithoutAnErrorHandlerFailingWorkThrowsAndLeavesTheRestQueued()
    {
        var calls = new List<string>();
        _world.MainThread.Post(() => throw new InvalidOperationException("boom"));
        _world.MainThread.Post(() => calls.Add("after"));

        Assert.Throws<InvalidOperationException>(() => _world.Tick(1 / 60.0));
        Assert.Empty(calls);
        // This tick does not throw, so the failed item left the queue before its exception got
        // out.
        _world.Tick(1 / 60.0);
        Assert.Equal(["after"], calls);
    }
}
