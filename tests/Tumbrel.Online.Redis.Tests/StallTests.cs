using Tumbrel.Rooms;

namespace Tumbrel.Online.Redis.Tests;

// A stall lasts past the client's timeouts, so each of these waits seconds on end: each has a class of its own
// and runs beside the rest.

/// <summary>A listen made while the server stalls, and the connection flag meanwhile.</summary>
public sealed class ListenerStallTests
{
    private const string Room = "Tumbrel/Rooms/210001";

    [Fact]
    public void AListenMadeDuringAStallHearsEveryWriteOnceTheServerAnswersAndTheConnectionFlagShowsTheStall()
    {
        using var server = new RedisServer();
        using var d = new Devices("redis", server);
        var writer = d.Connect();
        var listener = d.Connect();
        Assert.True(d.Write(writer, Room, """{"Score":0}""").Ok);
        var connected = new Heard();
        using var flag = listener.Listen(DatabasePath.Connected, connected.Add);
        d.PumpUntil(() => connected.Values.LastOrDefault() == "true", what: "connected");

        var heard = new Heard();
        server.Pause();
        IDisposable listening;
        try
        {
            listening = listener.Listen(Room + "/Score", heard.Add);
            d.PumpUntil(() => connected.Values[^1] == "false", seconds: 10, what: "the stall seen");
            // Long enough for the subscription made in the stall to time out.
            d.PumpFor(6);
        }
        finally
        {
            server.Resume();
        }
        using (listening)
        {
            d.PumpUntil(() => connected.Values[^1] == "true", seconds: 10, what: "the server answering again");
            for (var score = 1; score <= 10; score++)
            {
                Assert.True(d.Write(writer, Room + "/Score", score.ToString()).Ok);
            }

            d.PumpUntil(() => heard.Values.LastOrDefault() == "10", seconds: 20, what: "the tenth write heard");
            var scores = heard.Values.Select(v => int.Parse(v!)).ToList();
            Assert.Equal(scores.Order(), scores);
        }
    }
}

/// <summary>Writes and updates sent while the server stalls: each answered once, none failed that was stored.</summary>
public sealed class WriteStallTests
{
    private const string Room = "Tumbrel/Rooms/210001";

    [Fact]
    public void WritesAndUpdatesDuringAStallAreDoneOrOfUnknownOutcomeNeverFailedWhenStoredAndNeverAppliedTwice()
    {
        using var server = new RedisServer();
        using var d = new Devices("redis", server);
        var db = d.Connect();
        Assert.True(d.Write(db, Room, """{"Counter":0}""").Ok);

        var writes = new Dictionary<int, DatabaseWrite>();
        var updates = new Dictionary<int, DatabaseUpdate>();
        var paused = false;
        var stalled = -1;
        var answers = 0;
        try
        {
            for (var i = 0; i < 5; i++)
            {
                var update = i;
                db.Update(Room + "/Counter", seen =>
                {
                    // The server stalls between this update's read and its write.
                    if (!paused)
                    {
                        paused = true;
                        stalled = update;
                        server.Pause();
                    }
                    return UpdateDecision.Write(((seen.AsLong() ?? 0) + 1).ToString());
                }, r =>
                {
                    answers++;
                    updates[update] = r;
                });
            }
            d.PumpUntil(() => paused, what: "the first change");
            for (var i = 0; i < 20; i++)
            {
                var n = i;
                db.Set($"{Room}/P/k{n}", n, r => writes[n] = r);
            }
            // Past the client's 5 s timeout: every answer sent meanwhile is lost.
            d.PumpFor(7);
        }
        finally
        {
            server.Resume();
        }
        d.PumpUntil(() => writes.Count == 20 && updates.Count == 5, seconds: 40, what: "an answer for every call");

        var stored = d.Read(db, Room + "/P").Snapshot!.Json ?? "";
        Assert.All(writes, w => Assert.NotEqual(WriteOutcome.Failed, w.Value.Outcome));
        Assert.Contains(writes.Values, w => w.Outcome == WriteOutcome.Unknown);
        foreach (var (n, outcome) in writes)
        {
            Assert.Contains($"\"k{n}\":{n}", stored);
        }
        // The write sent into the stall lost its answer, was sent again with its token and is committed, once. The
        // others may have had to read the room again during the stall: one whose read went unanswered failed, and
        // then nothing of it is stored.
        Assert.Equal(5, answers);
        Assert.True(updates[stalled].Committed, updates[stalled].Error);
        Assert.All(updates.Values, u => Assert.False(u.OutcomeUnknown, u.Error));
        Assert.Equal(updates.Values.Count(u => u.Committed), d.Read(db, Room + "/Counter").Snapshot!.AsLong());
        Assert.True(d.Write(db, Room + "/After", "1").Ok);
        // The stall is told once as it starts and once as writes go through again, not once per write.
        var troubled = d.LogLines.Where(line => line.StartsWith("online database: writes", StringComparison.Ordinal)).ToList();
        Assert.Equal(2, troubled.Count);
        Assert.StartsWith("online database: writes are not going through", troubled[0]);
        Assert.Contains("writes go through again; ", troubled[1]);
        Assert.Single(d.LogLines, line => line.Contains("/P/k", StringComparison.Ordinal));
        Assert.All(troubled, line => Assert.True(line.Length < 300, line));
    }
}
