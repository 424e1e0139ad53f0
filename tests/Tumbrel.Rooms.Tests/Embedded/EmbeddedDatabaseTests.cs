/*
 * Exercises EmbeddedDatabase, the room database that needs no server, through updates, reads and
 * listeners. Results are queued on a MainThreadQueue, so a test acts, checks that nothing has
 * arrived yet where that matters, and then calls Drain to let the callbacks run. Clients share
 * rooms when they are built on the same EmbeddedRoomStore.
 */
using Tumbrel.Engine;

namespace Tumbrel.Rooms.Tests.Embedded;

public sealed class EmbeddedDatabaseTests
{
    private const string Room = "Tumbrel/Rooms/100001";

    /// <summary>
    /// One queue serves all clients of a test, so a single Drain delivers what any of them has
    /// waiting.
    /// </summary>
    private readonly MainThreadQueue _main = new();

    [Fact]
    public void AnUpdateReadsDecidesWritesAndAnswersInTheNextDrain()
    {
        using var db = new EmbeddedDatabase(_main);
        db.Set(Room + "/Counter", 4L);
        var seen = new List<string?>();
        DatabaseUpdate? outcome = null;

        db.Update(Room + "/Counter", s =>
        {
            seen.Add(s.Json);
            return UpdateDecision.Write(((s.AsLong() ?? 0) + 1).ToString());
        }, r => outcome = r);
        // The change does not run inside Update. One drain then covers the read, the decision, the
        // write and the answer.
        Assert.Empty(seen);
        _main.Drain();

        Assert.Equal(["4"], seen);
        Assert.True(outcome!.Committed);
        Assert.Equal("5", outcome.Snapshot!.Json);
    }

    [Fact]
    public void AnUpdateOvertakenByItsOwnChangeTriesAgainInEachLaterDrainUntilItGivesUp()
    {
        using var db = new EmbeddedDatabase(_main);
        var tries = 0;
        DatabaseUpdate? outcome = null;
        var log = new List<string>();
        using var logging = Log.Listen(line =>
        {
            // The lock guards the list in case a log line arrives from another thread.
            lock (log)
            {
                log.Add(line);
            }
        });

        // The change writes to the room between the update's read and its own write, so every try
        // is overtaken. Noise is a different field from Counter: a change anywhere in the room
        // counts.
        db.Update(Room + "/Counter", _ =>
        {
            tries++;
            db.Set(Room + "/Noise", tries);
            return UpdateDecision.Write("1");
        }, r => outcome = r);
        // Makes all tries but the last, one to a drain. The drain after the loop makes the last
        // try and delivers the outcome.
        for (var drain = 1; drain < ConditionalUpdate.MaxAttempts; drain++)
        {
            _main.Drain();
            Assert.Equal(drain, tries);
        }
        Assert.Null(outcome);
        _main.Drain();

        Assert.Equal(ConditionalUpdate.MaxAttempts, tries);
        Assert.False(outcome!.Committed);
        Assert.Contains($"gave up after {ConditionalUpdate.MaxAttempts} tries", outcome.Error);
        lock (log)
        {
            Assert.Contains(outcome.Error, log);
        }
    }

    [Fact]
    public void ClientsOnOneStoreShareItsRoomsAndAClientOnAnotherStoreSeesNone()
    {
        var store = new EmbeddedRoomStore();
        using var a = new EmbeddedDatabase(_main, store);
        using var b = new EmbeddedDatabase(_main, store);
        // Given no store, this client shares none with the others, and its read of the same path
        // finds null.
        using var apart = new EmbeddedDatabase(_main);
        var heard = new List<string?>();

        a.Set(Room, """{"RoomID":"100001"}""");
        b.ReadOnce(Room + "/RoomID", r => heard.Add(r.Snapshot!.Json));
        apart.ReadOnce(Room + "/RoomID", r => heard.Add(r.Snapshot!.Json));
        _main.Drain();

        Assert.Equal(["\"100001\"", null], heard);
    }

    [Fact]
    public void ADisposedClientsListenersFallSilentEvenForValuesOnTheirWay()
    {
        var store = new EmbeddedRoomStore();
        // Declared without using, because the test disposes it halfway through.
        var db = new EmbeddedDatabase(_main, store);
        using var writer = new EmbeddedDatabase(_main, store);
        var heard = new List<string?>();
        using var listening = db.Listen(Room + "/Score", r => heard.Add(r.Snapshot!.Json));
        _main.Drain();

        // This value is queued for the listener but not yet delivered when the client is disposed,
        // and the next one is written afterwards. Neither may be heard, which leaves the initial
        // null from the first drain.
        writer.Set(Room + "/Score", 1L);
        db.Dispose();
        writer.Set(Room + "/Score", 2L);
        _main.Drain();

        Assert.Equal([null], heard);
    }
}
