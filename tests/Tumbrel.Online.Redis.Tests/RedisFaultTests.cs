using StackExchange.Redis;
using Tumbrel.Rooms;

namespace Tumbrel.Online.Redis.Tests;

/// <summary>The Redis backend when its server dies, stalls, or holds documents another client planted.</summary>
public sealed class RedisFaultTests
{
    private const string Room = "Tumbrel/Rooms/200001";

    [Fact]
    public void AServerKilledAndRestartedMidStreamLosesNoAcknowledgedWriteAndListenersEndOnTheLastValue()
    {
        using var server = new RedisServer(appendOnly: true);
        using var d = new Devices("redis", server);
        var writer = d.Connect();
        var reader = d.Connect();
        Assert.True(d.Write(writer, Room, """{"RoomID":"200001"}""").Ok);
        var last = new Heard();
        var connected = new Heard();
        using var l1 = reader.Listen(Room + "/Last", last.Add);
        using var l2 = reader.Listen(DatabasePath.Connected, connected.Add);
        d.PumpUntil(() => last.Values.Count == 1 && connected.Values.LastOrDefault() == "true", what: "listeners ready");

        const int writes = 300;
        var acknowledged = new List<int>();
        var failed = new List<int>();
        var answered = 0;
        for (var i = 0; i < writes; i++)
        {
            var n = i;
            writer.Set($"{Room}/W/k{n}", n, r =>
            {
                (r.Ok ? acknowledged : failed).Add(n);
                answered++;
            });
            writer.Set(Room + "/Last", n, _ => answered++);
            if (i == 100)
            {
                server.Kill();
            }
            if (i == 160)
            {
                // On a loaded machine the client may not have noticed the loss within these steps: the server comes
                // back only once it has, so the flag's fall is seen rather than raced.
                d.PumpUntil(() => connected.Values.Contains("false"), seconds: 20, what: "the connection flag going false");
                server.Start();
            }
            d.PumpFor(0.005);
        }
        d.PumpUntil(() => answered == 2 * writes, seconds: 30, what: "every write answered");
        // The stream's end reached a server that was back: the final value is stored and heard.
        Assert.True(d.Write(writer, Room + "/Last", writes.ToString()).Ok);

        var stored = d.Read(reader, Room + "/W").Snapshot!.Json!;
        foreach (var n in acknowledged)
        {
            Assert.Contains($"\"k{n}\":{n}", stored);
        }
        Assert.Contains(writes - 1, acknowledged);
        d.PumpUntil(() => last.Values.LastOrDefault() == writes.ToString(), seconds: 10, what: "the listener's last value");
        var lostAt = connected.Values.IndexOf("false");
        Assert.True(lostAt > 0, "the connection flag never went false");
        Assert.Equal("true", connected.Values[^1]);
        Assert.Equal(
            last.Values.Select(v => int.Parse(v ?? "-1")).Order(),
            last.Values.Select(v => int.Parse(v ?? "-1")));
    }

    [Fact]
    public void WritesMadeWhileStillConnectingKeepTheirOrderAndAReadAfterThemSeesThem()
    {
        using var server = new RedisServer();
        using var d = new Devices("redis", server);
        var db = d.Connect();
        var heard = new Heard();
        using var l = db.Listen(Room + "/Score", heard.Add);
        var acknowledged = new List<int>();
        for (var score = 1; score <= 50; score++)
        {
            var n = score;
            db.Set(Room + "/Score", n, r => acknowledged.Add(r.Ok ? n : -n));
        }
        DatabaseRead? read = null;
        db.ReadOnce(Room + "/Score", r => read = r);

        d.PumpUntil(() => read is not null && acknowledged.Count == 50 && heard.Values.LastOrDefault() == "50");
        Assert.Equal(Enumerable.Range(1, 50), acknowledged.Order());
        Assert.Equal("50", read!.Snapshot!.Json);
        // The server applied them in the order they were made: the listener never hears a score go down.
        var scores = heard.Values.Where(v => v is not null).Select(v => int.Parse(v!)).ToList();
        Assert.Equal(scores.Order(), scores);
    }

    [Fact]
    public void AListenerWhoseSubscriptionDroppedReadsTheRoomAgainAndMissesNothing()
    {
        using var server = new RedisServer();
        using var d = new Devices("redis", server);
        var writer = d.Connect();
        var reader = d.Connect();
        Assert.True(d.Write(writer, Room, """{"RoomID":"200001","Score":0}""").Ok);
        var heard = new Heard();
        using var l = reader.Listen(Room + "/Score", heard.Add);
        d.PumpUntil(() => heard.Values.Count == 1);

        // Every subscription connection is cut; what is announced meanwhile reaches nobody.
        using (var admin = ConnectionMultiplexer.Connect($"127.0.0.1:{server.Port},allowAdmin=true"))
        {
            Assert.True((long)admin.GetDatabase().Execute("CLIENT", "KILL", "TYPE", "pubsub") > 0);
        }
        for (var score = 1; score <= 20; score++)
        {
            Assert.True(d.Write(writer, Room + "/Score", score.ToString()).Ok);
        }

        // The score read afresh can arrive before the line about the lost connection is written: wait for both.
        d.PumpUntil(() => heard.Values[^1] == "20" && d.LogLines.Any(line => line.StartsWith("online database: connection lost", StringComparison.Ordinal)),
            seconds: 15, what: "the last score after the reconnect, and the line about the lost connection");
        Assert.Equal("0", heard.Values[0]);
        Assert.Equal(heard.Values.Select(v => int.Parse(v!)).Order(), heard.Values.Select(v => int.Parse(v!)));
    }

    [Fact]
    public void WritesToAPausedServerWaitOrFailVisiblyNeverSilently()
    {
        using var server = new RedisServer();
        using var d = new Devices("redis", server);
        var db = d.Connect();
        Assert.True(d.Write(db, Room, """{"RoomID":"200001"}""").Ok);

        server.Pause();
        var outcomes = new Dictionary<int, DatabaseWrite>();
        try
        {
            for (var i = 0; i < 20; i++)
            {
                var n = i;
                db.Set($"{Room}/P/k{n}", n, r => outcomes[n] = r);
                d.PumpFor(0.05);
            }
            d.PumpFor(4);
        }
        finally
        {
            server.Resume();
        }
        d.PumpUntil(() => outcomes.Count == 20, seconds: 20, what: "an answer for every write");

        var stored = d.Read(db, Room + "/P").Snapshot!.Json ?? "";
        foreach (var (n, outcome) in outcomes)
        {
            if (outcome.Ok)
            {
                Assert.Contains($"\"k{n}\":{n}", stored);
            }
            else
            {
                Assert.Contains(d.LogLines, l => l.Contains($"{Room}/P/k{n} ", StringComparison.Ordinal));
            }
        }
    }
}

/// <summary>Documents written straight into Redis by a client that is not the game.</summary>
public sealed class HostileDocumentTests(SharedRedis shared) : IClassFixture<SharedRedis>
{
    private static int _rooms;

    public static TheoryData<string> Cases => new()
    {
        "not JSON", "a 10 MB string", "100 levels deep", "an array for a room", "a number for a room",
        "a version that is no number", "a message without a version", "a key of the wrong Redis type",
        "invalid UTF-8 in a stored string", "invalid UTF-8 in a stored string, announced", "an announcement with duplicate keys", "an announcement with invalid UTF-8",
    };

    /// <summary>Only the announcement is hostile: the stored room stays good.</summary>
    private static readonly string[] AnnouncementOnly =
        ["a message without a version", "an announcement with duplicate keys", "an announcement with invalid UTF-8"];

    [Theory]
    [MemberData(nameof(Cases))]
    public void AHostileDocumentIsRefusedWithALogLineAndTheListenerKeepsItsValue(string hostile)
    {
        using var d = new Devices("redis", shared.Server);
        var db = d.Connect();
        var room = "Tumbrel/Rooms/" + (300000 + Interlocked.Increment(ref _rooms));
        var key = RedisRealtimeDatabase.Key(room);
        var channel = RedisRealtimeDatabase.Channel(room);
        Assert.True(d.Write(db, room, """{"RoomID":"good","Score":1}""").Ok);
        var heard = new Heard();
        using var l = db.Listen(room, heard.Add);
        d.PumpUntil(() => heard.Values.Count == 1);

        using (var raw = ConnectionMultiplexer.Connect($"127.0.0.1:{shared.Server.Port}"))
        {
            var r = raw.GetDatabase();
            var deepValue = string.Concat(Enumerable.Repeat("{\"a\":", 100)) + "1" + new string('}', 100);
            var deepPath = string.Join('/', Enumerable.Repeat("a", 100));
            var huge = "\"" + new string('x', 10 * 1024 * 1024) + "\"";
            // What is stored in the room's hash, and what is announced on its channel.
            (string? Field, RedisValue Value, string? Version, RedisValue Announced) planted = hostile switch
            {
                "invalid UTF-8 in a stored string" => ("d:RoomID", (RedisValue)new byte[] { 0x22, 0xff, 0xfe, 0x22 }, "50", RedisValue.Null),
                // The listener's own read of the room meets the bad text, and must still read the room when it heals.
                "invalid UTF-8 in a stored string, announced" => ("d:RoomID", (RedisValue)new byte[] { 0x22, 0xff, 0xfe, 0x22 }, "50", "51\n10\nset\nScore\n2"),
                "an announcement with duplicate keys" => (null, RedisValue.Null, null, "51\n10\nset\n\n{\"RoomID\":\"a\",\"RoomID\":\"b\"}"),
                "an announcement with invalid UTF-8" => (null, RedisValue.Null, null, (RedisValue)"51\n10\nset\nRoomID\n\""u8.ToArray().Concat(new byte[] { 0xc3, 0x28, 0x22 }).ToArray()),
                "not JSON" => ("d:RoomID", (RedisValue)"{oops", "50", (RedisValue)"51\n10\nset\nRoomID\n{oops"),
                "a 10 MB string" => ("d:RoomID", huge, "50", "51\n10\nset\nRoomID\n" + huge),
                "100 levels deep" => ("d:" + deepPath, "1", "50", "51\n10\nset\n\n" + deepValue),
                "an array for a room" => ("d:", "[1,2,3]", "50", "51\n10\nset\n\n[1,2,3]"),
                "a number for a room" => ("d:RoomID", "{\"not\":\"a leaf\"}", "50", "51\n10\nset\n\n12"),
                "a version that is no number" => ("d:RoomID", "\"bad\"", "fifty", RedisValue.Null),
                "a message without a version" => (null, RedisValue.Null, null, "{\"RoomID\":\"bad\"}"),
                _ => (null, RedisValue.Null, null, RedisValue.Null),
            };
            var (field, value, version, announced) = planted;
            if (hostile == "a key of the wrong Redis type")
            {
                r.KeyDelete(key);
                r.ListRightPush(key, "not a room");
            }
            else if (field is not null)
            {
                r.HashSet(key, [new HashEntry(field, value), new HashEntry("ver", version)]);
            }
            if (!announced.IsNull)
            {
                r.Publish(channel, announced);
            }
        }

        var read = d.Read(db, room);
        d.PumpUntil(() => d.LogLines.Any(line => line.StartsWith($"refused room {room}", StringComparison.Ordinal)),
            what: "the refusal's log line");
        d.PumpFor(0.2);

        Assert.Equal(["""{"RoomID":"good","Score":1}"""], heard.Values);
        Assert.All(d.LogLines.Where(line => line.StartsWith("refused", StringComparison.Ordinal)), line => Assert.True(line.Length < 300));
        if (hostile.StartsWith("an announcement", StringComparison.Ordinal))
        {
            // Refused for what it holds, not for its form.
            Assert.DoesNotContain(d.LogLines, line => line.EndsWith("not a version, a size, an operation, a path and a value", StringComparison.Ordinal));
        }
        if (hostile == "a 10 MB string")
        {
            // Refused by what the server stores, before the client takes the room in.
            Assert.Contains(d.LogLines, line => line.StartsWith($"refused room {room} (read): larger than 64 KB (", StringComparison.Ordinal) && line.EndsWith(" bytes stored)", StringComparison.Ordinal));
        }
        if (AnnouncementOnly.Contains(hostile))
        {
            // Only the announcement was bad: the stored room still reads and takes writes.
            Assert.Equal("""{"RoomID":"good","Score":1}""", read.Snapshot!.Json);
            Assert.True(d.Write(db, room + "/Score", "2").Ok);
            return;
        }
        Assert.False(read.Ok);
        // Every call on the refused room answers, once, with the refusal.
        var updates = new List<DatabaseUpdate>();
        db.Update(room + "/Score", _ => UpdateDecision.Write("3"), updates.Add);
        var late = new Heard();
        using var lateListener = d.Connect().Listen(room + "/Score", late.Add);
        d.PumpUntil(() => updates.Count == 1 && late.Errors.Count > 0, what: "the update's and the new listener's answers");
        d.PumpFor(0.2);
        Assert.Single(updates);
        Assert.False(updates[0].Committed);
        Assert.StartsWith($"update of {room}/Score failed: refused room {room}", updates[0].Error);
        Assert.Empty(late.Values);
        Assert.Single(late.Errors);
        if (hostile is "a key of the wrong Redis type" or "a version that is no number")
        {
            // Nothing the game could write would keep the room's order: it stays refused, visibly.
            Assert.False(d.Write(db, room + "/Score", "2").Ok);
            Assert.False(d.Write(db, room, """{"RoomID":"healed"}""").Ok);
            return;
        }

        // The whole room written again replaces what was planted, and the listener hears it.
        Assert.True(d.Write(db, room, """{"RoomID":"healed"}""").Ok);
        d.PumpUntil(() => heard.Values.Count == 2);
        Assert.Equal("""{"RoomID":"healed"}""", heard.Values[1]);
        Assert.Equal("""{"RoomID":"healed"}""", d.Read(db, room).Snapshot!.Json);
    }
}

/// <summary>What a room's key holds on the server: its version, its lifetime, a server out of memory.</summary>
public sealed class RoomKeyTests
{
    private const string Room = "Tumbrel/Rooms/220001";

    private static ConnectionMultiplexer Raw(RedisServer server) => ConnectionMultiplexer.Connect($"127.0.0.1:{server.Port},allowAdmin=true");

    [Fact]
    public void VersionsStayExactUpToTheLargestAndAWriteBeyondItIsRefusedWhole()
    {
        using var server = new RedisServer();
        using var d = new Devices("redis", server);
        var db = d.Connect();
        Assert.True(d.Write(db, Room, """{"Score":1}""").Ok);
        using var raw = Raw(server);
        raw.GetDatabase().HashSet(RedisRealtimeDatabase.Key(Room), "ver", long.MaxValue - 1);
        var heard = new Heard();
        using var l = d.Connect().Listen(Room + "/Score", heard.Add);
        d.PumpUntil(() => heard.Values.Count == 1);

        Assert.True(d.Write(db, Room + "/Score", "2").Ok);
        d.PumpUntil(() => heard.Values[^1] == "2", what: "the write at the largest version heard");
        Assert.Equal(long.MaxValue.ToString(), (string?)raw.GetDatabase().HashGet(RedisRealtimeDatabase.Key(Room), "ver"));

        var beyond = d.Write(db, Room, """{"Score":3}""");
        Assert.Equal(WriteOutcome.Failed, beyond.Outcome);
        Assert.Equal("""{"Score":2}""", d.Read(db, Room).Snapshot!.Json);
        Assert.DoesNotContain(d.LogLines, line => line.StartsWith("refused room", StringComparison.Ordinal));
    }

    [Fact]
    public void ARoomExpiresADayAfterItsLastWrite()
    {
        using var server = new RedisServer();
        using var d = new Devices("redis", server);
        var db = d.Connect();
        using var raw = Raw(server);
        var key = RedisRealtimeDatabase.Key(Room);

        Assert.True(d.Write(db, Room, """{"Score":1}""").Ok);
        raw.GetDatabase().KeyExpire(key, TimeSpan.FromHours(1));
        Assert.True(d.Write(db, Room + "/Score", "2").Ok);

        var ttl = raw.GetDatabase().KeyTimeToLive(key);
        Assert.NotNull(ttl);
        Assert.InRange(ttl!.Value.TotalHours, 23.9, 24);
    }

    [Fact]
    public void AServerOutOfMemoryRefusesEveryWriteWholeAndTheRoomStaysAsItWas()
    {
        using var server = new RedisServer();
        using var d = new Devices("redis", server);
        var db = d.Connect();
        var room = """{"ListPlayer":[{"PlayerID":"a","Score":1}],"RoomID":"220001"}""";
        Assert.True(d.Write(db, Room, room).Ok);
        using var raw = Raw(server);
        var r = raw.GetDatabase();
        var used = long.Parse(((string)r.Execute("MEMORY", "STATS").ToDictionary()["total.allocated"]!)!);
        r.Execute("CONFIG", "SET", "maxmemory-policy", "noeviction");
        // Below what the server already holds: it is out of memory until the limit is lifted.
        r.Execute("CONFIG", "SET", "maxmemory", (used / 2).ToString());
        Assert.Throws<RedisServerException>(() => r.StringSet("filler", "x"));

        var writes = new (string Path, string? Json)[]
        {
            (Room, """{"RoomID":"new"}"""),
            (Room + "/ListPlayer", """[{"PlayerID":"b"}]"""),
            (Room + "/ListPlayer/0/Score", "2"),
            (Room + "/ListPlayer", null),
        };
        foreach (var (path, json) in writes)
        {
            Assert.Equal(WriteOutcome.Failed, d.Write(db, path, json).Outcome);
        }
        Assert.Equal(room, d.Read(db, Room).Snapshot!.Json);

        r.Execute("CONFIG", "SET", "maxmemory", "0");
        Assert.True(d.Write(db, Room + "/ListPlayer/0/Score", "2").Ok);
    }
}
