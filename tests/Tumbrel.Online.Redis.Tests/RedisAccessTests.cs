using StackExchange.Redis;
using Tumbrel.Rooms;

namespace Tumbrel.Online.Redis.Tests;

/// <summary>What the game's ACL user may not do, and what a client is told when the server turns it away.</summary>
public sealed class RedisAccessTests(SharedRedis shared) : IClassFixture<SharedRedis>
{
    public static TheoryData<string[]> Forbidden => new()
    {
        new[] { "FLUSHALL" },
        new[] { "KEYS", "*" },
        new[] { "CONFIG", "GET", "*" },
        new[] { "DEBUG", "SLEEP", "0" },
        new[] { "ACL", "LIST" },
        new[] { "SET", "Tumbrel:Rooms:{100001}", "x" },
        new[] { "HSET", "Other:Key", "a", "1" },
        new[] { "SPUBLISH", "Other:Channel", "x" },
        new[] { "PUBLISH", "Tumbrel:Rooms:{100001}:changes", "x" },
        // A script runs with its caller's rights.
        new[] { "EVAL", "return redis.call('FLUSHALL')", "0" },
        new[] { "EVAL", "return redis.call('HSET', KEYS[1], 'a', '1')", "1", "Other:Key" },
    };

    [Theory]
    [MemberData(nameof(Forbidden))]
    public void TheGameUserIsRefusedEverythingButTheRooms(string[] command)
    {
        using var admin = ConnectionMultiplexer.Connect($"127.0.0.1:{shared.Server.Port},allowAdmin=true");
        admin.GetDatabase().StringSet("Other:Key:Witness", "kept");
        using var game = ConnectionMultiplexer.Connect(
            $"127.0.0.1:{shared.Server.Port},user={RedisServer.GameUser},password={shared.Password},allowAdmin=true,tiebreaker=,configChannel=");
        var db = game.GetDatabase();
        // The user is in: a room command goes through.
        db.HashSet("Tumbrel:Rooms:{999999}", "probe", "1");

        var refused = Assert.Throws<RedisServerException>(() => db.Execute(command[0], command[1..]));

        Assert.Matches("^NOPERM |^ERR The user executing the script can't run this command", refused.Message);
        Assert.Equal("kept", (string?)admin.GetDatabase().StringGet("Other:Key:Witness"));
        Assert.False(admin.GetDatabase().KeyExists("Other:Key"));
    }
}

/// <summary>
/// A client the server turns away, one login per class: each waits out the client's own connect retries and
/// its write's timeout, so the logins run side by side instead of one after another.
/// </summary>
public abstract class TurnedAwayClientTests(string login, string why)
{
    [Fact]
    public void SaysWhyOnceAndInItsDependencies()
    {
        using var server = new RedisServer(extraArgs: ["--requirepass", "right"]);
        using var d = new Devices("redis", server);
        var url = login switch
        {
            "a wrong password" => $"redis://:wrong@127.0.0.1:{server.Port}",
            "an unknown user" => $"redis://nobody:right@127.0.0.1:{server.Port}",
            _ => $"redis://127.0.0.1:{server.Port}",
        };
        RedisEndpoint.TryParse(url, out var endpoint, out _);
        using var db = RedisRealtimeDatabase.Connect(endpoint!, d.Main);

        string? answer = null;
        d.PumpUntil(() =>
        {
            db.CheckDependencies(a => answer = a);
            d.PumpFor(0.1);
            return answer == why;
        }, seconds: 30, what: why);
        d.PumpFor(3);

        Assert.Single(d.LogLines, line => line == "online database: cannot connect: " + why);
        Assert.DoesNotContain(d.LogLines, line => line.Contains("wrong", StringComparison.Ordinal) || line.Contains("right", StringComparison.Ordinal));
        DatabaseWrite? write = null;
        db.Set("Tumbrel/Rooms/100001/Score", "1", r => write = r);
        d.PumpUntil(() => write is not null, seconds: 15, what: "the write's answer");
        Assert.Equal(WriteOutcome.Failed, write!.Value.Outcome);
    }
}

public sealed class AWrongPasswordIsTurnedAway() : TurnedAwayClientTests("a wrong password", "password refused");

public sealed class NoPasswordIsTurnedAway() : TurnedAwayClientTests("no password", "password required");

public sealed class AnUnknownUserIsTurnedAway() : TurnedAwayClientTests("an unknown user", "password refused");
