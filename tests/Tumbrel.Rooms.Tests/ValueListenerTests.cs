/*
 * Checks the rules by which ValueListener passes values on to its callback: repeats are dropped,
 * errors are not, and nothing arrives after Dispose. A test offers values in a row, either as a
 * whole room or as the value's own text, and then drains the MainThreadQueue, where the callbacks
 * run.
 */
using Tumbrel.Engine;

namespace Tumbrel.Rooms.Tests;

public sealed class ValueListenerTests
{
    /// <summary>
    /// Counts Detach calls, so a test can tell that disposing detaches exactly once.
    /// </summary>
    private sealed class Probe(IMainThread main, Action<DatabaseRead> onValue)
        : ValueListener(main, DatabasePath.Parse("Tumbrel/Rooms/100001/Score"), onValue)
    {
        public int Detached { get; private set; }

        protected override void Detach() => Detached++;
    }

    /// <summary>
    /// Offer takes a whole room, from which the listener picks the value at its own path. The field
    /// Other keeps the room from holding just that value.
    /// </summary>
    private static RoomLeaves RoomWithScore(string json)
    {
        var room = new RoomLeaves();
        room.Apply([], DatabaseJson.ParseValue($$"""{"Score":{{json}},"Other":1}"""));
        return room;
    }

    [Fact]
    public void OnlyAValueThatDiffersFromTheLastOneHeardReachesTheGameAndOnlyOnTheMainThread()
    {
        var main = new MainThreadQueue();
        var heard = new List<string?>();
        using var listener = new Probe(main, r => heard.Add(r.Snapshot!.Json));

        // The first offer is heard even though it is null, so "nothing heard yet" differs from
        // "heard null". The second null is a repeat and is dropped.
        listener.OfferText(null);
        listener.OfferText(null);
        listener.Offer(RoomWithScore("1"));
        listener.Offer(RoomWithScore("1"));
        listener.OfferText("2");
        listener.Offer(RoomWithScore("1"));
        Assert.Empty(heard);
        main.Drain();

        // Six offers give four values. The comparison is with the latest value alone, whichever
        // method brought it, so "1" is heard again after "2".
        Assert.Equal([null, "1", "2", "1"], heard);
    }

    [Fact]
    public void NothingReachesTheGameOnceTheListenerIsDisposedNotEvenWhatWasOnItsWay()
    {
        var main = new MainThreadQueue();
        var heard = new List<DatabaseRead>();
        var listener = new Probe(main, heard.Add);

        listener.OfferText("1");
        listener.OfferError("the server is away");
        // Two offers are already queued here and a third follows. Disposal must silence them all,
        // so the check cannot be made just when offering.
        listener.Dispose();
        listener.OfferText("2");
        main.Drain();

        Assert.Empty(heard);
        Assert.Equal(1, listener.Detached);
    }

    [Fact]
    public void AnErrorIsNeverDroppedAsARepeat()
    {
        var main = new MainThreadQueue();
        var heard = new List<DatabaseRead>();
        using var listener = new Probe(main, heard.Add);

        listener.OfferText("1");
        listener.OfferError("the server is away");
        listener.OfferError("the server is away");
        main.Drain();

        // An error carries no snapshot, hence the two nulls, and the same error text twice is
        // delivered twice.
        Assert.Equal(["1", null, null], heard.Select(r => r.Snapshot?.Json));
        Assert.Equal([null, "the server is away", "the server is away"], heard.Select(r => r.Error));
    }
}
