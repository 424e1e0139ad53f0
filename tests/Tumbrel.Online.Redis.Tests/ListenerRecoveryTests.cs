using StackExchange.Redis;
using Tumbrel.Rooms;

namespace Tumbrel.Online.Redis.Tests;

/// <summary>A listener's copy of a room against a server that goes back or hears forged announcements.</summary>
public sealed class ListenerRecoveryTests
{
    private const string Room = "Tumbrel/Rooms/210001";

    private static ConnectionMultiplexer Raw(RedisServer server) => ConnectionMultiplexer.Connect($"127.0.0.1:{server.Port},allowAdmin=true");

    [Theory]
    [InlineData("a restart without persistence")]
    [InlineData("a restore from an older dump")]
    [InlineData("the key deleted")]
    public void AListenerWhoseRoomWentBackTakesTheRoomAsItIsNowWithOneLogLine(string fault)
    {
        using var server = new RedisServer();
        using var d = new Devices("redis", server);
        var writer = d.Connect();
        var listener = d.Connect();
        Assert.True(d.Write(writer, Room, """{"Score":10,"ListPlayer":[{"PlayerID":"a"},{"PlayerID":"b"}]}""").Ok);
        if (fault == "a restore from an older dump")
        {
            using var raw = Raw(server);
            raw.GetDatabase().Execute("SAVE");
        }
        var heard = new Heard();
        var connected = new Heard();
        using var l1 = listener.Listen(Room, heard.Add);
        using var l2 = listener.Listen(DatabasePath.Connected, connected.Add);
        for (var score = 100; score <= 3000; score += 100)
        {
            Assert.True(d.Write(writer, Room + "/Score", score.ToString()).Ok);
        }
        d.PumpUntil(() => heard.Values.LastOrDefault()?.Contains("\"Score\":3000") == true, what: "the listener at 3000");

        if (fault == "the key deleted")
        {
            using var raw = Raw(server);
            raw.GetDatabase().KeyDelete(RedisRealtimeDatabase.Key(Room));
        }
        else
        {
            server.Kill();
            server.Start();
            d.PumpUntil(() => connected.Values.Contains("false") && connected.Values[^1] == "true", seconds: 20, what: "the reconnect");
        }
        Assert.True(d.Write(writer, Room, """{"Score":50,"ListPlayer":[{"PlayerID":"c"}]}""").Ok);

        var server50 = """{"ListPlayer":[{"PlayerID":"c"}],"Score":50}""";
        d.PumpUntil(() => heard.Values[^1] == server50, seconds: 15, what: "the listener on the room as the server holds it");
        d.PumpFor(1.5);
        Assert.Equal(server50, heard.Values[^1]);
        Assert.Equal(server50, d.Read(listener, Room).Snapshot!.Json);
        Assert.Single(d.LogLines, line => line.Contains($"room {Room} went back", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("a forged score of the next version, then the genuine write")]
    [InlineData("the genuine write, then a forged score of its version")]
    [InlineData("a forged score of the next version that does not fit the room")]
    public void AForgedAnnouncementNeverLeavesTheListenerDifferentFromTheServer(string forgery)
    {
        using var server = new RedisServer();
        using var d = new Devices("redis", server);
        var writer = d.Connect();
        var listener = d.Connect();
        Assert.True(d.Write(writer, Room, """{"Score":0,"ListPlayer":[{"PlayerID":"a"}]}""").Ok);
        using var raw = Raw(server);
        // A client holding the password copies a genuine announcement and changes its version and value.
        var genuine = new List<string>();
        var tap = raw.GetSubscriber().Subscribe(RedisRealtimeDatabase.Channel(Room));
        tap.OnMessage(m =>
        {
            lock (genuine)
            {
                genuine.Add(m.Message!);
            }
        });
        Assert.True(d.Write(writer, Room + "/Score", "1").Ok);
        d.PumpUntil(() => { lock (genuine) { return genuine.Count == 1; } }, what: "the tapped announcement");
        var heard = new Heard();
        using var l = listener.Listen(Room, heard.Add);
        d.PumpUntil(() => heard.Values.Count == 1);
        var version = (long)raw.GetDatabase().HashGet(RedisRealtimeDatabase.Key(Room), "ver");
        var score = forgery.EndsWith("does not fit the room", StringComparison.Ordinal) ? "666" : "9";
        var forged = $"{version + 1}\n" + genuine[0][(genuine[0].IndexOf('\n') + 1)..^1] + score;
        void Forge() => raw.GetSubscriber().Publish(RedisRealtimeDatabase.Channel(Room), forged);

        if (forgery.StartsWith("a forged", StringComparison.Ordinal))
        {
            Forge();
            d.PumpFor(0.2);
        }
        if (!forgery.EndsWith("does not fit the room", StringComparison.Ordinal))
        {
            Assert.True(d.Write(writer, Room + "/Score", "2").Ok);
        }
        if (forgery.StartsWith("the genuine", StringComparison.Ordinal))
        {
            d.PumpUntil(() => heard.Values[^1]!.Contains("\"Score\":2"));
            Forge();
        }

        var stored = d.Read(writer, Room).Snapshot!.Json;
        d.PumpFor(1);
        Assert.Equal(stored, heard.Values[^1]);
        Assert.DoesNotContain(score == "9" ? "\"Score\":9" : "666", stored);
    }
}
