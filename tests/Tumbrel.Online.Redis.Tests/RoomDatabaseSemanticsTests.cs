/*
 * Pins down how a room database behaves by running the same theories on the embedded backend and
 * on Redis, so that the two stay interchangeable. A test opens a Devices for the backend, connects
 * one or more databases through it and works in a room from NewRoom, which keeps tests on the
 * shared server apart. Database callbacks arrive while the Devices is pumped, so tests start an
 * operation, pump until the expected answers are in, and then compare. Where too many callbacks
 * would be a failure, they pump a little longer before comparing.
 */
using Tumbrel.Rooms;

namespace Tumbrel.Online.Redis.Tests;

/// <summary>One server for the whole table; every test uses rooms of its own.</summary>
public sealed class SharedRedis : IDisposable
{
    public RedisServer Server { get; } = new();

    public void Dispose() => Server.Dispose();
}

/// <summary>The database's behaviour, the same test run on the embedded backend and on Redis.</summary>
public sealed class RoomDatabaseSemanticsTests(SharedRedis shared) : IClassFixture<SharedRedis>
{
    /// <summary>
    /// Static because xUnit makes a new instance of the class for each test case; an instance field
    /// would hand out the same room again.
    /// </summary>
    private static int _rooms;

    public static TheoryData<string> Backends => new() { "embedded", "redis" };

    /// <summary>
    /// The shared server is passed for both backend names; Devices picks the backend by name.
    /// </summary>
    private Devices Open(string backend) => new(backend, shared.Server);

    /// <summary>
    /// Counts up atomically, so no two calls in a run get the same room: the first is
    /// Tumbrel/Rooms/100001, the next 100002.
    /// </summary>
    private static string NewRoom() => "Tumbrel/Rooms/" + (100000 + Interlocked.Increment(ref _rooms));

    /// <summary>
    /// Covers writes from the room itself down to six levels below it, with missing parents created
    /// on the way.
    /// </summary>
    [Theory]
    [MemberData(nameof(Backends))]
    public void ANodeSetAtAnyDepthReadsBackAndShowsInItsParents(string backend)
    {
        using var d = Open(backend);
        var db = d.Connect();
        var room = NewRoom();
        // The whole room comes first, because setting a node replaces everything under it and
        // would wipe out the deeper writes.
        var writes = new (string Path, string Json)[]
        {
            (room, """{"RoomID":"1","Flag_Ready":false}"""),
            (room + "/CreateTime", "1767268800"),
            (room + "/Meta/Name", "\"四人房\""),
            (room + "/Meta/Deep/A/B", "0.3"),
            (room + "/Meta/Deep/A/C/D/E", "[1,2,3]"),
            (room + "/Meta/Deep/A/C/D/F", """{"x":true,"y":-12.5}"""),
        };
        foreach (var (path, json) in writes)
        {
            Assert.True(d.Write(db, path, json).Ok);
        }
        // The first entry is skipped: the later writes have added to the room, so its text no
        // longer matches. The whole room is compared below instead.
        foreach (var (path, json) in writes.Skip(1))
        {
            Assert.Equal(json, d.Read(db, path).Snapshot!.Json);
        }
        Assert.Equal("""{"x":true,"y":-12.5}""", d.Read(db, room + "/Meta/Deep/A/C/D/F").Snapshot!.Json);
        // Keys come back sorted, not in the order written: RoomID was written first and reads
        // last. Text outside ASCII comes back unescaped.
        Assert.Equal(
            """{"CreateTime":1767268800,"Flag_Ready":false,"Meta":{"Deep":{"A":{"B":0.3,"C":{"D":{"E":[1,2,3],"F":{"x":true,"y":-12.5}}}}},"Name":"四人房"},"RoomID":"1"}""",
            d.Read(db, room).Snapshot!.Json);
        // Reading a path that holds nothing succeeds with a snapshot that does not exist; it is no
        // error.
        Assert.False(d.Read(db, room + "/Missing/Child").Snapshot!.Exists);
    }

    /// <summary>
    /// Arrays are addressed like objects, with the zero-based position as the key, and read as
    /// arrays only while their keys allow it.
    /// </summary>
    [Theory]
    [MemberData(nameof(Backends))]
    public void ArrayElementsAreChildrenNamedByTheirPosition(string backend)
    {
        using var d = Open(backend);
        var db = d.Connect();
        var room = NewRoom();
        d.Write(db, room, """{"ListPlayer":[{"PlayerID":"a","Score":0},{"PlayerID":"b","Score":0}],"ListDifficult":[3,1,4]}""");

        Assert.Equal("\"b\"", d.Read(db, room + "/ListPlayer/1/PlayerID").Snapshot!.Json);
        Assert.Equal("4", d.Read(db, room + "/ListDifficult/2").Snapshot!.Json);
        Assert.True(d.Write(db, room + "/ListPlayer/1/Score", "250").Ok);
        // Position 2 is one past the end of a two-element array, so this write appends a member.
        Assert.True(d.Write(db, room + "/ListPlayer/2", """{"PlayerID":"c"}""").Ok);
        Assert.Equal("""[{"PlayerID":"a","Score":0},{"PlayerID":"b","Score":250},{"PlayerID":"c"}]""",
            d.Read(db, room + "/ListPlayer").Snapshot!.Json);

        // A child that is no position turns the array into the object it always was underneath.
        Assert.True(d.Write(db, room + "/ListDifficult/x", "1").Ok);
        // The elements 3, 1 and 4 keep their positions as the keys "0", "1" and "2" beside the new
        // "x".
        Assert.Equal("""{"0":3,"1":1,"2":4,"x":1}""", d.Read(db, room + "/ListDifficult").Snapshot!.Json);

        // Children written one by one under "0", "1" onto nothing read as the array they stand for.
        var other = NewRoom();
        d.Write(db, other + "/ListPlayer/0/Score", "5");
        d.Write(db, other + "/ListPlayer/1/Score", "6");
        Assert.Equal("""[{"Score":5},{"Score":6}]""", d.Read(db, other + "/ListPlayer").Snapshot!.Json);
    }

    /// <summary>
    /// An empty node is the same as no node: deleting the last child removes its parents too, and
    /// writing an empty object leaves nothing behind.
    /// </summary>
    [Theory]
    [MemberData(nameof(Backends))]
    public void DeletingRemovesTheNodeAndParentsLeftEmpty(string backend)
    {
        using var d = Open(backend);
        var db = d.Connect();
        var room = NewRoom();
        d.Write(db, room, """{"RoomID":"9","Meta":{"Only":{"Leaf":1}},"ListPlayer":[{"PlayerID":"a"},{"PlayerID":"b"},{"PlayerID":"c"}]}""");

        // Leaf was the only child of Only, and Only the only child of Meta, so both go with it.
        Assert.True(d.Write(db, room + "/Meta/Only/Leaf", null).Ok);
        Assert.False(d.Read(db, room + "/Meta").Snapshot!.Exists);
        Assert.True(d.Write(db, room + "/ListPlayer/1", null).Ok);
        // Later elements do not move up: the gap reads as null and "c" stays at position 2, so
        // paths held by others still point to the same member.
        Assert.Equal("""[{"PlayerID":"a"},null,{"PlayerID":"c"}]""", d.Read(db, room + "/ListPlayer").Snapshot!.Json);
        // Deleting what was never there counts as done, so callers need not check first.
        Assert.True(d.Write(db, room + "/Never/There", null).Ok);
        Assert.True(d.Write(db, room + "/Empty", "{}").Ok);
        Assert.False(d.Read(db, room + "/Empty").Snapshot!.Exists);

        Assert.True(d.Write(db, room, null).Ok);
        Assert.False(d.Read(db, room).Snapshot!.Exists);
        Assert.False(d.Read(db, room + "/RoomID").Snapshot!.Exists);

        // A deleted room can be made again, and listeners hear it.
        var heard = new Heard();
        using var _ = db.Listen(room + "/RoomID", heard.Add);
        // The first value must be in before the room is made again; otherwise the listener might
        // start with "10" and the null would never be heard.
        d.PumpUntil(() => heard.Values.Count == 1);
        d.Write(db, room, """{"RoomID":"10"}""");
        d.PumpUntil(() => heard.Values.Count == 2);
        Assert.Equal([null, "\"10\""], heard.Values);
    }

    /// <summary>
    /// The guard lets a device write to a list position only while the expected player still sits
    /// there.
    /// </summary>
    [Theory]
    [MemberData(nameof(Backends))]
    public void AGuardedWriteLandsOnlyWhileTheGuardLeafHoldsExactlyItsValue(string backend)
    {
        using var d = Open(backend);
        var db = d.Connect();
        var room = NewRoom();
        d.Write(db, room, """{"ListPlayer":[{"PlayerID":"p1","Score":0,"Level":3},{"PlayerID":"p2","Score":0}]}""");
        var outcomes = new List<DatabaseWrite>();
        // Waits for the first answer only, so the caller has to clear outcomes before each case.
        void SetIf(string path, string? json, string guardPath, string guardJson)
        {
            db.SetIf(path, json, guardPath, guardJson, outcomes.Add);
            d.PumpUntil(() => outcomes.Count > 0, what: "the guarded write's answer");
        }

        // The cases run in order on one room and build on each other: the sixth deletes member 1,
        // which is why the seventh, with the guard that worked in the first, no longer matches.
        var cases = new (string Path, string? Json, string GuardPath, string GuardJson, WriteOutcome Outcome)[]
        {
            (room + "/ListPlayer/1/Score", "40", room + "/ListPlayer/1/PlayerID", "\"p2\"", WriteOutcome.Done),
            (room + "/ListPlayer/0/Score", "99", room + "/ListPlayer/0/PlayerID", "\"p2\"", WriteOutcome.GuardMismatch),
            // Compared in stored form: 3.0 is the 3 that is stored.
            (room + "/ListPlayer/0/Score", "10", room + "/ListPlayer/0/Level", "3.0", WriteOutcome.Done),
            (room + "/ListPlayer/2/Score", "1", room + "/ListPlayer/2/PlayerID", "\"p3\"", WriteOutcome.GuardMismatch),
            // A whole member is no leaf: it never holds a leaf's value.
            (room + "/ListPlayer/1/Score", "41", room + "/ListPlayer/1", "\"p2\"", WriteOutcome.GuardMismatch),
            (room + "/ListPlayer/1", null, room + "/ListPlayer/1/PlayerID", "\"p2\"", WriteOutcome.Done),
            (room + "/ListPlayer/1/Score", "42", room + "/ListPlayer/1/PlayerID", "\"p2\"", WriteOutcome.GuardMismatch),
        };
        foreach (var (path, json, guardPath, guardJson, expected) in cases)
        {
            outcomes.Clear();
            SetIf(path, json, guardPath, guardJson);
            var outcome = Assert.Single(outcomes);
            Assert.Equal(expected, outcome.Outcome);
            // A mismatch is not Ok and carries an error text; a write that landed has none.
            Assert.Equal(expected == WriteOutcome.Done, outcome.Ok);
            Assert.Equal(expected == WriteOutcome.Done, outcome.Error is null);
        }
        d.PumpFor(0.05);

        // Only the third case left a trace, the score of 10. The 40 from the first went with its
        // member, and the deleted last element leaves no null at the end.
        Assert.Equal("""{"ListPlayer":[{"Level":3,"PlayerID":"p1","Score":10}]}""", d.Read(db, room).Snapshot!.Json);
        // Misuse throws at the call instead of being answered later: a guard in another room, the
        // room itself as guard, an object as guard value, a guard value that is not JSON, and a
        // special path as target.
        Assert.Throws<ArgumentException>(() => db.SetIf(room + "/A", "1", NewRoom() + "/PlayerID", "\"p1\""));
        Assert.Throws<ArgumentException>(() => db.SetIf(room + "/A", "1", room, "\"p1\""));
        Assert.Throws<ArgumentException>(() => db.SetIf(room + "/A", "1", room + "/ListPlayer/0", """{"PlayerID":"p1"}"""));
        Assert.Throws<ArgumentException>(() => db.SetIf(room + "/A", "1", room + "/ListPlayer/0/PlayerID", "p1"));
        Assert.Throws<ArgumentException>(() => db.SetIf(DatabasePath.Connected, "1", room + "/ListPlayer/0/PlayerID", "\"p1\""));
    }

    /// <summary>
    /// A listener gets one call with the present value and then one per change of its node, with
    /// none merged, dropped or reordered.
    /// </summary>
    [Theory]
    [MemberData(nameof(Backends))]
    public void AListenerHearsTheCurrentValueFirstThenEveryChangeInOrder(string backend)
    {
        using var d = Open(backend);
        var listenerDevice = d.Connect();
        var writerDevice = d.Connect();
        var room = NewRoom();
        d.Write(writerDevice, room, """{"ListPlayer":[{"Score":0},{"Score":0}]}""");

        var heard = new Heard();
        using var listening = listenerDevice.Listen(room + "/ListPlayer/1/Score", heard.Add);
        d.PumpUntil(() => heard.Values.Count == 1, what: "the first value");
        // The writes are sent without waiting for answers, so many are under way at once and a
        // backend that reported only the latest state would be caught.
        for (var score = 1; score <= 100; score++)
        {
            writerDevice.Set(room + "/ListPlayer/1/Score", score);
            // The other member's writes change the room but not this node: nothing to hear.
            writerDevice.Set(room + "/ListPlayer/0/Score", score * 7);
        }
        // One first value plus a hundred changes makes 101; the other member's hundred writes must
        // add nothing.
        d.PumpUntil(() => heard.Values.Count == 101, what: "a hundred changes");
        d.PumpFor(0.1);

        Assert.Equal(["0", .. Enumerable.Range(1, 100).Select(i => i.ToString())], heard.Values);
        Assert.Empty(heard.Errors);
    }

    /// <summary>
    /// Changes travel both ways along a path: a child's write is heard by a listener above it, and
    /// replacing or deleting the room is heard by a listener below.
    /// </summary>
    [Theory]
    [MemberData(nameof(Backends))]
    public void AListenerOnTheRoomHearsChildWritesAndAChildHearsTheRoomReplaced(string backend)
    {
        using var d = Open(backend);
        var a = d.Connect();
        var b = d.Connect();
        var room = NewRoom();
        var roomHeard = new Heard();
        var childHeard = new Heard();
        using var l1 = a.Listen(room, roomHeard.Add);
        using var l2 = a.Listen(room + "/ListPlayer/0/flag_Ready", childHeard.Add);
        // Both listeners must have their first value, null for the missing room, before anything
        // is written; otherwise the counts below would be off by one.
        d.PumpUntil(() => roomHeard.Values.Count == 1 && childHeard.Values.Count == 1);

        b.Set(room, """{"RoomID":"5","ListPlayer":[{"flag_Ready":false}]}""");
        d.PumpUntil(() => roomHeard.Values.Count == 2 && childHeard.Values.Count == 2);
        b.Set(room + "/ListPlayer/0/flag_Ready", true);
        d.PumpUntil(() => roomHeard.Values.Count == 3 && childHeard.Values.Count == 3);
        b.Delete(room);
        d.PumpUntil(() => roomHeard.Values.Count == 4 && childHeard.Values.Count == 4);

        Assert.Equal([null, """{"ListPlayer":[{"flag_Ready":false}],"RoomID":"5"}""",
            """{"ListPlayer":[{"flag_Ready":true}],"RoomID":"5"}""", null], roomHeard.Values);
        // The child's own path was written only once, for "true"; "false" and the last null come
        // from the room being set and deleted.
        Assert.Equal([null, "false", "true", null], childHeard.Values);
    }

    /// <summary>
    /// Guards callers against re-entry: code after Set can rely on its callback and listeners not
    /// having run yet.
    /// </summary>
    [Theory]
    [MemberData(nameof(Backends))]
    public void CallbacksNeverRunInsideTheWritersCall(string backend)
    {
        using var d = Open(backend);
        var db = d.Connect();
        var room = NewRoom();
        var heard = new Heard();
        using var l = db.Listen(room + "/Score", heard.Add);
        d.PumpUntil(() => heard.Values.Count == 1);

        var written = false;
        db.Set(room + "/Score", 3, _ => written = true);
        // Nothing has been pumped since Set, so neither the answer nor the change may have
        // arrived.
        Assert.False(written);
        Assert.Single(heard.Values);
        d.PumpUntil(() => written && heard.Values.Count == 2);
        Assert.Equal("3", heard.Values[1]);
    }

    [Theory]
    [MemberData(nameof(Backends))]
    public void AStoppedListenerHearsNothingMoreWhileOthersStillDo(string backend)
    {
        using var d = Open(backend);
        var db = d.Connect();
        var writer = d.Connect();
        var room = NewRoom();
        var stopped = new Heard();
        var still = new Heard();
        var l1 = db.Listen(room + "/Score", stopped.Add);
        using var l2 = db.Listen(room + "/Score", still.Add);
        d.PumpUntil(() => stopped.Values.Count == 1 && still.Values.Count == 1);

        writer.Set(room + "/Score", 1);
        // The write of 1 is already sent but not yet pumped. Disposing must hold back even that
        // pending change, so the stopped listener ends with its first value only.
        l1.Dispose();
        writer.Set(room + "/Score", 2);
        // The other listener on the same path gets null, 1 and 2, so stopping one must not end
        // what they share.
        d.PumpUntil(() => still.Values.Count == 3);
        d.PumpFor(0.1);

        Assert.Equal([null], stopped.Values);
        Assert.Equal([null, "1", "2"], still.Values);
    }

    /// <summary>
    /// Shows that Update is an atomic read, change and write: if two clients both saw 5 and both
    /// wrote 6, the total would fall short.
    /// </summary>
    [Theory]
    [MemberData(nameof(Backends))]
    public void TwoClientsIncrementingOneCounterAThousandTimesEachEndAtTwoThousand(string backend)
    {
        using var d = Open(backend);
        var room = NewRoom();
        var counter = room + "/Counter";
        var clients = new[] { d.Connect(), d.Connect() };
        var finished = 0;
        var errors = new List<string>();
        foreach (var client in clients)
        {
            // Declared inside the loop, so each client counts down its own thousand.
            var left = 1000;
            void Next()
            {
                // An absent counter counts as 0, so the first increment writes 1. The change may
                // run again on a newer value after being overtaken, so it works only from what it
                // is given.
                client.Update(counter, seen => UpdateDecision.Write(((seen.AsLong() ?? 0) + 1).ToString()), result =>
                {
                    if (!result.Committed)
                    {
                        errors.Add(result.Error ?? "aborted");
                    }
                    if (--left > 0)
                    {
                        // The next update starts from the previous one's answer, so a client has
                        // one update under way at a time and competes only with the other client.
                        Next();
                    }
                    else
                    {
                        finished++;
                    }
                });
            }
            Next();
        }
        d.PumpUntil(() => finished == 2, seconds: 60, what: "two thousand increments");

        Assert.Empty(errors);
        // Two clients with 1000 increments each, none lost and none applied twice.
        Assert.Equal("2000", d.Read(clients[0], counter).Snapshot!.Json);
    }

    /// <summary>
    /// Uses Update to claim a room: the change writes only if nothing is there and otherwise
    /// aborts.
    /// </summary>
    [Theory]
    [MemberData(nameof(Backends))]
    public void CreateIfAbsentLetsExactlyOneOfTwoDevicesHaveTheRoom(string backend)
    {
        using var d = Open(backend);
        var room = NewRoom();
        var results = new List<(string Who, DatabaseUpdate Result)>();
        foreach (var who in new[] { "a", "b" })
        {
            // Both updates start before anything is pumped, so either device may win; the test
            // asks only that exactly one does.
            d.Connect().Update(room, seen => seen.Exists ? UpdateDecision.Abort : UpdateDecision.Write($$"""{"Creator":"{{who}}"}"""),
                r => results.Add((who, r)));
        }
        d.PumpUntil(() => results.Count == 2);

        var winner = Assert.Single(results, r => r.Result.Committed);
        var loser = Assert.Single(results, r => !r.Result.Committed);
        // An abort is a decision, not a failure: there is no error, and the snapshot shows the
        // loser the room that was in its way.
        Assert.Null(loser.Result.Error);
        Assert.Equal($$"""{"Creator":"{{winner.Who}}"}""", loser.Result.Snapshot!.Json);
    }

    /// <summary>
    /// Changes are judged by the node's value, not by whether something was written at, above or
    /// below it.
    /// </summary>
    [Theory]
    [MemberData(nameof(Backends))]
    public void AListenerHearsNothingForWritesThatLeaveItsNodeAsItWas(string backend)
    {
        using var d = Open(backend);
        var db = d.Connect();
        var writer = d.Connect();
        var room = NewRoom();
        d.Write(writer, room, """{"RoomID":"1","ListPlayer":[{"Score":5}]}""");
        var heard = new Heard();
        using var l = db.Listen(room + "/ListPlayer/0", heard.Add);
        d.PumpUntil(() => heard.Values.Count == 1);

        // The first three writes leave the node at a score of 5, though the third changes RoomID.
        // Then 6 and 5 again are real changes, which with the first value makes three calls.
        d.Write(writer, room + "/ListPlayer/0/Score", "5");
        d.Write(writer, room + "/ListPlayer/0", """{"Score":5}""");
        d.Write(writer, room, """{"RoomID":"2","ListPlayer":[{"Score":5}]}""");
        d.Write(writer, room + "/ListPlayer/0/Score", "6");
        d.Write(writer, room + "/ListPlayer/0/Score", "5");
        d.PumpUntil(() => heard.Values.Count == 3);
        d.PumpFor(0.1);

        Assert.Equal(["""{"Score":5}""", """{"Score":6}""", """{"Score":5}"""], heard.Values);
    }

    /// <summary>
    /// Forces a conflict on each try to show that retries are bounded and that the caller learns
    /// why the update ended.
    /// </summary>
    [Theory]
    [MemberData(nameof(Backends))]
    public void AnUpdateOvertakenOnEveryTryGivesUpAfterItsAttemptsWithTheValueItLastSaw(string backend)
    {
        using var d = Open(backend);
        var db = d.Connect();
        var room = NewRoom();
        var tries = 0;
        DatabaseUpdate? outcome = null;

        // Each try's own write moves the room on before the try's conditional write reaches it.
        db.Update(room + "/Counter", seen =>
        {
            tries++;
            // Writes the number of the try, so the stored values tell which try saw what.
            db.Set(room + "/Counter", tries);
            return UpdateDecision.Write("-1");
        }, r => outcome = r);
        d.PumpUntil(() => outcome is not null, seconds: 30, what: "the update's answer");
        d.PumpFor(0.1);

        Assert.Equal(ConditionalUpdate.MaxAttempts, tries);
        Assert.False(outcome!.Committed);
        Assert.Equal($"update of {room}/Counter gave up after {ConditionalUpdate.MaxAttempts} tries: other writes kept changing the room", outcome.Error);
        // The first try sees nothing and each later one sees its predecessor's number: try 3 sees
        // 2, so the last sees one less than the limit.
        Assert.Equal((ConditionalUpdate.MaxAttempts - 1).ToString(), outcome.Snapshot!.Json);
        // The last plain write stands, and the -1 of the conditional writes never landed.
        Assert.Equal(ConditionalUpdate.MaxAttempts.ToString(), d.Read(db, room + "/Counter").Snapshot!.Json);
        Assert.Contains(outcome.Error, d.LogLines);
    }

    /// <summary>
    /// An exception in the caller's change is caught and handed back as the answer's error, so it
    /// does not escape into the pumping code.
    /// </summary>
    [Theory]
    [MemberData(nameof(Backends))]
    public void AnUpdateWhoseChangeThrowsAnswersOnceAsFailedAndWritesNothing(string backend)
    {
        using var d = Open(backend);
        var db = d.Connect();
        var room = NewRoom();
        d.Write(db, room, """{"RoomID":"1"}""");
        var outcomes = new List<DatabaseUpdate>();

        db.Update(room + "/RoomID", _ => throw new InvalidOperationException("no such member"), outcomes.Add);
        d.PumpUntil(() => outcomes.Count == 1);
        // Gives a second answer time to show up before the list is checked for a single one.
        d.PumpFor(0.1);

        var outcome = Assert.Single(outcomes);
        Assert.False(outcome.Committed);
        Assert.Equal($"update of {room}/RoomID failed: the update's change failed: no such member", outcome.Error);
        // The value the change was given is still reported, although nothing was written.
        Assert.Equal("\"1\"", outcome.Snapshot!.Json);
        Assert.Equal("""{"RoomID":"1"}""", d.Read(db, room).Snapshot!.Json);
    }

    /// <summary>
    /// These paths belong to the connection, not to a room: they can be read and listened to like
    /// other nodes but not written.
    /// </summary>
    [Theory]
    [MemberData(nameof(Backends))]
    public void TheSpecialPathsReportTheConnectionAndTheServerClock(string backend)
    {
        using var d = Open(backend);
        var db = d.Connect();
        var connected = new Heard();
        var offset = new Heard();
        using var l1 = db.Listen(DatabasePath.Connected, connected.Add);
        // A leading slash is accepted and means the same path.
        using var l2 = db.Listen("/" + DatabasePath.ServerTimeOffset, offset.Add);
        // Looks at the latest value, because the listener may hear that it is not connected before
        // it hears "true".
        d.PumpUntil(() => connected.Values.LastOrDefault() == "true", what: "connected");
        d.PumpUntil(() => offset.Values.Count > 0);
        d.PumpFor(0.2);

        Assert.Equal("true", d.Read(db, DatabasePath.Connected).Snapshot!.Json);
        // The value is raw JSON text, so it is wrapped in a snapshot to be read as a number of
        // milliseconds.
        var ms = new DataSnapshot(DatabasePath.ServerTimeOffset, offset.Values[^1]).AsLong();
        Assert.NotNull(ms);
        Assert.InRange(ms!.Value, -1000, 1000); // the server runs on this machine's clock
        Assert.Throws<ArgumentException>(() => db.Set(DatabasePath.Connected, "false"));
    }

    /// <summary>
    /// Limits on depth, size and shape are answered as a failed write, while a bad path or
    /// malformed JSON throws at the call.
    /// </summary>
    [Theory]
    [MemberData(nameof(Backends))]
    public void WritesBeyondTheRoomLimitsAreRefusedAndChangeNothing(string backend)
    {
        using var d = Open(backend);
        var db = d.Connect();
        var room = NewRoom();
        d.Write(db, room, """{"RoomID":"7"}""");
        // Fifteen objects inside one another around a 1, placed one level below the room.
        var deep = string.Concat(Enumerable.Repeat("{\"a\":", 15)) + "1" + new string('}', 15);

        Assert.False(d.Write(db, room + "/Deep", deep).Ok);
        Assert.False(d.Write(db, room + "/Big", "\"" + new string('x', 70_000) + "\"").Ok);
        // Each value fits, the room does not.
        for (var i = 0; i < 2; i++)
        {
            Assert.True(d.Write(db, room + "/Half" + i, "\"" + new string('x', 30_000) + "\"").Ok);
        }
        // Two values of 30,000 characters were accepted; a third would bring the room to about
        // 90,000, so the limit must count the whole room and not just the value written.
        Assert.False(d.Write(db, room + "/Half2", "\"" + new string('x', 30_000) + "\"").Ok);
        // Removes the two accepted values, so that the comparison below shows whether any refused
        // write left something behind.
        d.Write(db, room + "/Half0", null);
        d.Write(db, room + "/Half1", null);
        // The room itself has to be an object; an array is refused there, though it is allowed
        // further down.
        Assert.False(d.Write(db, room, "[1,2]").Ok);
        Assert.Equal("""{"RoomID":"7"}""", d.Read(db, room).Snapshot!.Json);
        // A refusal is also logged with the room's path, so it can be found even when the caller
        // ignores the answer.
        Assert.Contains(d.LogLines, l => l.Contains("refused", StringComparison.Ordinal) && l.Contains(room, StringComparison.Ordinal));

        // In turn: a path above the rooms, a key with a space in it, and a value that does not
        // parse as JSON.
        Assert.Throws<ArgumentException>(() => db.Set("Tumbrel/Rooms", "{}"));
        Assert.Throws<ArgumentException>(() => db.Set(room + "/bad key", "1"));
        Assert.Throws<ArgumentException>(() => db.Set(room + "/ok", "{not json"));
    }
}
