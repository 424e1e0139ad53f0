using System.Text;
using StackExchange.Redis;
using Tumbrel.Game.Tests.Online;
using Tumbrel.Online.Redis;

namespace Tumbrel.Online.Tests;

/// <summary>
/// A client that is not the game writes members straight into a room's hash on the server, next to two
/// devices playing in it. Whatever it plants, no reader crashes and the two keep playing.
/// </summary>
public sealed class RedisHostileMemberTests(RedisRoomBackend backend) : IClassFixture<RedisRoomBackend>
{
    /// <summary>What the devices make of it: the member is left out, kept (it is a member), or the room no longer reads.</summary>
    public enum Seen
    {
        LeftOut,
        Kept,
        NoRoom,
    }

    private static int _cases;

    public static TheoryData<string, Seen> Cases => new()
    {
        { "a member cut short: no id", Seen.LeftOut },
        { "a value cut short: unterminated text", Seen.NoRoom },
        { "a name of 20,000 letters", Seen.LeftOut },
        { "a name of 10 MB", Seen.NoRoom },
        { "a score model nested twelve levels", Seen.LeftOut },
        { "a path 100 levels deep", Seen.NoRoom },
        { "a score that is text", Seen.LeftOut },
        { "a flag that is a number", Seen.LeftOut },
        { "an id that is a number", Seen.LeftOut },
        { "a head picture of 99", Seen.LeftOut },
        { "a member that is a number", Seen.LeftOut },
        { "an escaped NUL in the name", Seen.LeftOut },
        { "a raw NUL byte in the id", Seen.NoRoom },
        { "a NUL byte in a key", Seen.NoRoom },
        { "a sparse list: a member at 9", Seen.Kept },
        { "a fifth member", Seen.LeftOut },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void NoReaderCrashesAndTheRoomStaysPlayableForTheOthers(string hostile, Seen seen)
    {
        using var d = new RoomDevices(backend);
        // Seeds of its own per case: the same seed would draw the same ids as the case before it.
        var seed = 1000 + 3 * Interlocked.Increment(ref _cases);
        var a = d.Add(seed);
        var b = d.Add(seed + 1);
        a.Connect.CreateRoom(a.Record);
        d.Until(() => a.Results.Count == 1, "the create answered", a);
        var id = a.Results[0].RoomID;
        b.Connect.EnterRoom(id, b.Record);
        d.Until(() => b.Results.Count == 1 && a.Room?.ListPlayer.Count == 2 && b.Room?.ListPlayer.Count == 2, "both in the room");
        var aId = a.Connect.PlayerSelf.PlayerID;
        var bId = b.Connect.PlayerSelf.PlayerID;

        var (fields, extra) = Planted(hostile);
        var document = "Tumbrel/Rooms/" + id;
        using (var raw = ConnectionMultiplexer.Connect($"127.0.0.1:{backend.Server.Port}"))
        {
            var r = raw.GetDatabase();
            var key = RedisRealtimeDatabase.Key(document);
            r.HashSet(key, fields.Select(f => new HashEntry(f.Field, f.Value)).ToArray());
            if (seen != Seen.NoRoom)
            {
                // A new version nobody announced: the next write the devices hear has a gap, and they read the room.
                r.HashIncrement(key, "ver");
            }
        }
        a.Connect.ChangeScore(11);

        string[] listed = [aId, bId, .. extra];
        if (seen == Seen.NoRoom)
        {
            var c = d.Add(seed + 2);
            c.Connect.EnterRoom(id, c.Record);
            d.Until(() => c.Results.Count == 1, "the newcomer's enter answered", c);
            Assert.Equal(("0", MulityPlayerConnect.CantEnter), c.Results[0]);
            Assert.Single(c.Game.Log, l => l.StartsWith("refused room " + document, StringComparison.Ordinal));
            Assert.False(c.Connect.IsInRoom());
        }
        else
        {
            var leftOutLine = "room " + id + ": members left out at ";
            bool Read(Device x) => seen == Seen.LeftOut
                ? x.Game.Log.Any(l => l.StartsWith(leftOutLine, StringComparison.Ordinal))
                : x.Room?.Find(extra[0]) is not null;
            d.Until(() => Read(a) && Read(b), "the planted room read by both", a, b);
            // One line for each reading of the room, naming the member's place and why; none for a member that is one.
            var at = hostile == "a fifth member" ? 4 : 2;
            Assert.All([a, b], x => Assert.All(x.Game.Log.Where(l => l.StartsWith(leftOutLine, StringComparison.Ordinal)),
                l => Assert.Matches($@": members left out at {at} \(.+\)$", l)));
        }

        b.Connect.ChangeScore(22);
        a.Connect.ChangeScore(33);
        d.Until(() => a.Room?.Score(bId) == 22 && b.Room?.Score(aId) == 33, "both scores heard by the other", a, b);
        Assert.Equal(listed, a.Room!.ListPlayer.Select(p => p.PlayerID));
        Assert.Equal(listed, b.Room!.ListPlayer.Select(p => p.PlayerID));
    }

    /// <summary>The hash fields planted (leaves "d:&lt;path&gt;" holding JSON) and the ids the devices should list besides their own.</summary>
    private static ((RedisValue Field, RedisValue Value)[] Fields, string[] Extra) Planted(string hostile)
    {
        static RedisValue Text(string s) => Encoding.UTF8.GetBytes(s);
        (RedisValue, RedisValue) At(int position, string leaf, string json) => ("d:ListPlayer/" + position + "/" + leaf, Text(json));
        var deep = string.Join('/', Enumerable.Repeat("x", 100));
        return hostile switch
        {
            "a member cut short: no id" => ([At(2, "PlayerName", "\"half\""), At(2, "Score", "3")], []),
            "a value cut short: unterminated text" => ([At(2, "PlayerID", "\"cut"), At(2, "Score", "3")], []),
            "a name of 20,000 letters" => ([At(2, "PlayerID", "\"h\""), At(2, "PlayerName", "\"" + new string('n', 20_000) + "\"")], []),
            "a name of 10 MB" => ([At(2, "PlayerID", "\"h\""), At(2, "PlayerName", "\"" + new string('n', 10 * 1024 * 1024) + "\"")], []),
            "a score model nested twelve levels" => ([At(2, "PlayerID", "\"d\""), At(2, "AiScoreData/Ai/a/b/c/d/e/f/g/h", "1")], []),
            "a path 100 levels deep" => ([At(2, "PlayerID", "\"d\""), At(2, deep, "1")], []),
            "a score that is text" => ([At(2, "PlayerID", "\"s\""), At(2, "Score", "\"lots\"")], []),
            "a flag that is a number" => ([At(2, "PlayerID", "\"f\""), At(2, "flag_Online", "1")], []),
            "an id that is a number" => ([At(2, "PlayerID", "5"), At(2, "Score", "3")], []),
            "a head picture of 99" => ([At(2, "PlayerID", "\"p\""), At(2, "PlayerIcon", "99")], []),
            "a member that is a number" => ([("d:ListPlayer/2", Text("7"))], []),
            "an escaped NUL in the name" => ([At(2, "PlayerID", "\"z\""), At(2, "PlayerName", "\"a\\u0000b\"")], []),
            "a raw NUL byte in the id" => ([At(2, "PlayerID", "\"a\0b\"")], []),
            "a NUL byte in a key" => ([At(2, "Player\0ID", "\"k\"")], []),
            "a sparse list: a member at 9" => ([At(9, "PlayerID", "\"nine\""), At(9, "Score", "9")], ["nine"]),
            "a fifth member" => ([At(2, "PlayerID", "\"m2\""), At(3, "PlayerID", "\"m3\""), At(4, "PlayerID", "\"m4\"")], ["m2", "m3"]),
            _ => throw new ArgumentException("no such case: " + hostile, nameof(hostile)),
        };
    }
}

internal static class RoomScores
{
    /// <summary>The listed member's score, or null when the member is not listed.</summary>
    public static int? Score(this RoomData room, string playerId) => room.Find(playerId)?.Score;
}
