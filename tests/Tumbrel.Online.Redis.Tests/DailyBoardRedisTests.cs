/*
 * Tests what the daily board leaves on a real Redis server and how it reads what others left
 * there. An admin connection inspects or plants raw keys, while the boards under test come from
 * Devices and act as the game does. Open empties the day's two keys, a ranking of scores and a
 * hash of entries, before a test uses them. The server is shared by the class, so each test method
 * takes a day of its own, from today back to three days ago.
 */
using System.Text;
using StackExchange.Redis;
using Tumbrel.Rooms;

namespace Tumbrel.Online.Redis.Tests;

/// <summary>
/// The daily board on a real server: its keys and their expiry, submissions racing each other, and entries
/// that a client other than the game planted straight into the day's keys.
/// </summary>
public sealed class DailyBoardRedisTests(SharedRedis shared) : IClassFixture<SharedRedis>
{
    /// <summary>
    /// In UTC, as the boards count days. Tests read it once into a local, so a midnight passing
    /// mid-test cannot split their keys over two days.
    /// </summary>
    private static DateOnly Today => DateOnly.FromDateTime(DateTime.UtcNow);

    /// <summary>
    /// Bypasses the board and its checks, which is how a test can plant what the game itself would
    /// refuse to store.
    /// </summary>
    private ConnectionMultiplexer Admin() => ConnectionMultiplexer.Connect($"127.0.0.1:{shared.Server.Port}");

    /// <summary>
    /// Deletes both keys together, since a ranking left without its entries would read as refused
    /// rows. Theory cases share one day and depend on this between runs.
    /// </summary>
    private Devices Open(IDatabase admin, DateOnly day)
    {
        admin.KeyDelete([RedisRealtimeDatabase.DailyRanking(day), RedisRealtimeDatabase.DailyEntries(day)]);
        return new Devices("redis", shared.Server);
    }

    [Fact]
    public void BothKeysOfADayAreMadeWithTheExpiryOfItsBoardInTheSameStep()
    {
        var day = Today;
        using var admin = Admin();
        var db = admin.GetDatabase();
        using var d = Open(db, day);
        var board = d.DailyBoard();

        d.Submit(board, day, DailyBoardSemanticsTests.Entry("eve55", 300));

        var closes = DailyRules.Closes(day);
        foreach (var key in new[] { RedisRealtimeDatabase.DailyRanking(day), RedisRealtimeDatabase.DailyEntries(day) })
        {
            // Redis returns the absolute expiry in UTC, so it can be matched exactly against the
            // closing time, with no allowance for time elapsed.
            Assert.Equal(closes, new DateTimeOffset(db.KeyExpireTime(key)!.Value, TimeSpan.Zero));
            // The day and a week after it: between seven and eight days from now.
            var ttl = db.KeyTimeToLive(key)!.Value;
            Assert.InRange(ttl, TimeSpan.FromDays(7), TimeSpan.FromDays(8));
        }
        // The braces are a Redis hash tag: in a cluster, keys with the same tag are kept in the
        // same slot, which a step touching several keys requires.
        Assert.Equal("Tumbrel:Daily:{" + DailyRules.DayKey(day) + "}", RedisRealtimeDatabase.DailyRanking(day).ToString());
        Assert.Equal(300, db.SortedSetScore(RedisRealtimeDatabase.DailyRanking(day), "eve55"));
        Assert.True(db.HashExists(RedisRealtimeDatabase.DailyEntries(day), "eve55"));
    }

    [Fact]
    public void SubmissionsOfOnePlayerRacingFromManyClientsLeaveTheBestOfThem()
    {
        var day = Today.AddDays(-1);
        using var admin = Admin();
        using var d = Open(admin.GetDatabase(), day);
        // Six boards stand for six clients. Submissions are dealt out in turn, so consecutive
        // scores travel over different connections.
        var boards = Enumerable.Range(0, 6).Select(_ => d.DailyBoard()).ToList();
        // Since 37 shares no factor with 1000, the sixty scores are all different. The highest is
        // 999, from i = 27, and it arrives in the middle of the run rather than last.
        var scores = Enumerable.Range(1, 60).Select(i => i * 37 % 1000).ToList();
        var answers = new List<DailySubmitted>();

        // Sent all at once, from six connections: each read of the old score and write of a better one is one step on the server.
        for (var i = 0; i < scores.Count; i++)
        {
            boards[i % boards.Count].Submit(day, DailyBoardSemanticsTests.Entry("fay66", scores[i], "Fay" + scores[i]), answers.Add);
        }
        d.PumpUntil(() => answers.Count == scores.Count, what: "every submission answered");

        var row = Assert.Single(d.Top(boards[0], day, 10).Rows);
        Assert.Equal(scores.Max(), row.Score);
        // The name carries the score, so this shows that the stored entry belongs to the winning
        // score and was not overwritten by a slower, lower one.
        Assert.Equal("Fay" + scores.Max(), row.Entry!.Name);
        // Later answers may also report 999 as the standing best, but as Kept; just one submission
        // may claim to have set it.
        Assert.Equal(1, answers.Count(a => a.Outcome == DailySubmitOutcome.Best && a.Best == scores.Max()));
        Assert.All(answers, a => Assert.True(a.Outcome is DailySubmitOutcome.Best or DailySubmitOutcome.Kept));
    }

    /// <summary>
    /// Pairs the name of a fault, which Plant turns into data, with words the refusal must contain.
    /// </summary>
    public static TheoryData<string, string> Planted => new()
    {
        { "an entry of 1 MB", "larger than" },
        { "text that is no JSON", "not JSON" },
        { "bytes that are no UTF-8", "not JSON" },
        { "a list, not an object", "not an object" },
        { "a head that is text", "\"head\" is not what" },
        { "a score of one and a half", "\"score\" is not what" },
        { "a replay that is a number", "\"replay\" is not what" },
        { "a replay that is no base64", "\"replay\" is not what" },
        { "a replay of 256 KB and a byte", "larger than 256 KB" },
        { "a name of 33 letters", "longer than 32" },
        { "no name", "lacks name" },
        { "an entry whose score is not its rank's", "where the board ranks it at 700" },
        { "a rank without an entry", "no entry beside its score" },
        { "an id no player has", "player id" },
        { "an id of 1 MB", "player id" },
        { "an entry nested a hundred levels", "not JSON" },
    };

    [Theory]
    [MemberData(nameof(Planted))]
    public void AnEntryPlantedStraightIntoTheDayIsRefusedWithItsLineAndTheOthersRead(string planted, string why)
    {
        var day = Today.AddDays(-2);
        using var admin = Admin();
        var db = admin.GetDatabase();
        using var d = Open(db, day);
        var board = d.DailyBoard();
        d.Submit(board, day, DailyBoardSemanticsTests.Entry("good1", 500, "Gus"));
        d.Submit(board, day, DailyBoardSemanticsTests.Entry("good2", 900, "Gil"));
        // A valid stored entry, with name Ann, head 3 and score 700, that Plant spoils by
        // replacing text. A change in how entries are written can make a replacement miss and
        // leave the entry valid.
        var good = Encoding.UTF8.GetString(DailyRules.ToStored(DailyBoardSemanticsTests.Entry("bad99", 700)));
        var (id, value) = Plant(planted, good);
        // A score of 700 falls between the good entries at 900 and 500, so the planted one takes
        // position 2 whatever is wrong with it.
        db.SortedSetAdd(RedisRealtimeDatabase.DailyRanking(day), id, 700);
        // No value means the rank is planted alone, without an entry beside it.
        if (value is { } entry)
        {
            db.HashSet(RedisRealtimeDatabase.DailyEntries(day), id, entry);
        }

        var top = d.Top(board, day, 10);
        var place = d.Place(board, day, "good1");
        // Read again, as a screen shown again reads it: the entry is refused again, its line is not written again.
        Assert.Equal(top.Rows.Select(r => r.Refusal), d.Top(board, day, 10).Rows.Select(r => r.Refusal));

        Assert.True(top.Ok);
        Assert.Equal(["good2", "good1"], top.Rows.Where(r => !r.Refused).Select(r => r.PlayerId));
        // The refused row keeps its position, so good1 is third and not second. Top and Place
        // would disagree if refused rows were skipped in the count.
        Assert.Equal(3, place.Row!.Position);
        var refused = Assert.Single(top.Rows, r => r.Refused);
        Assert.Equal(2, refused.Position);
        Assert.Null(refused.Entry);
        Assert.Contains(why, refused.Refusal);
        // One line after two reads of the top and one of a place. The #2 in it is the position,
        // which identifies the row without quoting an id that could be a megabyte long.
        var line = Assert.Single(d.LogLines, l => l.StartsWith("refused daily entry " + DailyRules.DayKey(day) + " #2 ", StringComparison.Ordinal));
        Assert.True(line.Length < 400, "the line names the entry and the reason, not what was planted");
    }

    [Fact]
    public void ADayWhoseKeysHoldSomethingElseIsAnErrorForEveryCallNotACrash()
    {
        var day = Today.AddDays(-3);
        using var admin = Admin();
        var db = admin.GetDatabase();
        using var d = Open(db, day);
        var board = d.DailyBoard();
        // A plain string under the ranking's key makes Redis answer sorted set commands with
        // WRONGTYPE.
        db.StringSet(RedisRealtimeDatabase.DailyRanking(day), "not a ranking");

        var submitted = d.Submit(board, day, DailyBoardSemanticsTests.Entry("gus77", 10));
        var top = d.Top(board, day, 10);
        var place = d.Place(board, day, "gus77");

        Assert.Equal(DailySubmitOutcome.Failed, submitted.Outcome);
        Assert.Contains("WRONGTYPE", submitted.Error);
        Assert.False(top.Ok);
        Assert.False(place.Ok);
        // A failed submission must leave no trace: the foreign value stays, and no entry is
        // written without a rank.
        Assert.Equal("not a ranking", (string?)db.StringGet(RedisRealtimeDatabase.DailyRanking(day)));
        Assert.False(db.KeyExists(RedisRealtimeDatabase.DailyEntries(day)));
    }

    /// <summary>
    /// Gives the id to rank and the entry to store, or null for a rank alone. Most cases change one
    /// thing in the valid entry, so the refusal can be traced to it. In the UTF-8 case, 0xC3 opens
    /// a two-byte sequence that 0x28 cannot continue. The hundred nested lists are balanced, so
    /// their depth is the one thing wrong with them.
    /// </summary>
    private static (RedisValue Id, RedisValue? Value) Plant(string planted, string good) => planted switch
    {
        "an entry of 1 MB" => ("bad99", good.Replace("\"name\":\"Ann\"", "\"name\":\"" + new string('x', 1 << 20) + "\"")),
        "text that is no JSON" => ("bad99", good[..^5]),
        "bytes that are no UTF-8" => ("bad99", (RedisValue)new byte[] { (byte)'{', (byte)'"', 0xC3, 0x28, (byte)'"', (byte)':', (byte)'1', (byte)'}' }),
        "a list, not an object" => ("bad99", "[1,2,3]"),
        "a head that is text" => ("bad99", good.Replace("\"head\":3", "\"head\":\"3\"")),
        "a score of one and a half" => ("bad99", good.Replace("\"score\":700", "\"score\":1.5")),
        "a replay that is a number" => ("bad99", """{"name":"Ann","head":3,"score":700,"replay":5}"""),
        "a replay that is no base64" => ("bad99", """{"name":"Ann","head":3,"score":700,"replay":"@@@@"}"""),
        "a replay of 256 KB and a byte" => ("bad99", Encoding.UTF8.GetString(DailyRules.ToStored(
            DailyBoardSemanticsTests.Entry("bad99", 700) with { Replay = new byte[DailyRules.MaxReplayBytes + 1] }))),
        "a name of 33 letters" => ("bad99", good.Replace("\"name\":\"Ann\"", "\"name\":\"" + new string('n', 33) + "\"")),
        "no name" => ("bad99", good.Replace("\"name\":\"Ann\",", "")),
        "an entry whose score is not its rank's" => ("bad99", good.Replace("\"score\":700", "\"score\":701")),
        "a rank without an entry" => ("bad99", null),
        "an id no player has" => ("bad 99", good),
        "an id of 1 MB" => (new string('i', 1 << 20), good),
        "an entry nested a hundred levels" => ("bad99", good.Replace("\"head\":3", "\"head\":3,\"x\":" + new string('[', 100) + new string(']', 100))),
        _ => throw new ArgumentException(planted),
    };
}
