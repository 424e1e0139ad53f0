/*
 * Holds the embedded daily board and the Redis one to the same rules: best score kept, bad entries
 * refused, days opened and closed, ties ordered and places found. Each theory names its backend,
 * and Open clears the days in question and returns the Devices from which boards are made. Entry
 * builds valid submissions and Bad builds broken ones; the Redis tests of the daily board use
 * Entry too. Results are read back through Top and Place, so what is checked is what a player
 * would see.
 */
using StackExchange.Redis;
using Tumbrel.Rooms;

namespace Tumbrel.Online.Redis.Tests;

/// <summary>
/// The daily board's behaviour, the same test on the embedded board and on Redis (as the game's ACL user). The
/// tests of one class run one after another on the class's own server; each starts its day's board empty.
/// </summary>
public sealed class DailyBoardSemanticsTests(SharedRedis shared) : IClassFixture<SharedRedis>
{
    public static TheoryData<string> Backends => new() { "embedded", "redis" };

    private static DateOnly Today => DateOnly.FromDateTime(DateTime.UtcNow);

    /// <summary>
    /// Takes every day a test will read, not just the one it writes to. The keys are cleared on the
    /// server for either backend, which changes nothing for the embedded one, and the admin
    /// connection is closed before the devices open.
    /// </summary>
    private Devices Open(string backend, params DateOnly[] days)
    {
        using (var admin = ConnectionMultiplexer.Connect($"127.0.0.1:{shared.Server.Port}"))
        {
            admin.GetDatabase().KeyDelete([.. days.SelectMany(d => new[] { RedisRealtimeDatabase.DailyRanking(d), RedisRealtimeDatabase.DailyEntries(d) })]);
        }
        return new Devices(backend, shared.Server);
    }

    /// <summary>
    /// The replay begins with the low and high byte of the score, so 420 gives 164 and 1. Entries
    /// with different scores in these tests therefore carry different replays, and a replay kept
    /// from the wrong submission shows.
    /// </summary>
    internal static DailyEntry Entry(string id, int score, string name = "Ann", int head = 3) =>
        new(id, name, head, score, [(byte)score, (byte)(score >> 8), 7, 1, 2, 3]);

    [Theory]
    [MemberData(nameof(Backends))]
    public void TwoPlayersSubmitAndBothSeeTheSameTopAndTheirPlaces(string backend)
    {
        var day = Today;
        // Tomorrow is cleared as well, because the last check expects its board to be empty.
        using var d = Open(backend, day, day.AddDays(1));
        var ann = d.DailyBoard();
        var bo = d.DailyBoard();

        Assert.Equal(DailySubmitOutcome.Best, d.Submit(ann, day, Entry("ann01", 420, "Ann", 4)).Outcome);
        // A name outside ASCII, to show that it comes back unchanged through storage.
        Assert.Equal(DailySubmitOutcome.Best, d.Submit(bo, day, Entry("bo002", 980, "波波", 17)).Outcome);

        var seenByAnn = d.Top(ann, day, 10);
        var seenByBo = d.Top(bo, day, 10);
        Assert.True(seenByAnn.Ok);
        Assert.Equal([(1, "bo002", 980), (2, "ann01", 420)], seenByAnn.Rows.Select(r => (r.Position, r.PlayerId, r.Score)));
        // Both devices must agree on the whole row, not just on the order.
        Assert.Equal(seenByAnn.Rows.Select(r => (r.Position, r.PlayerId, r.Entry!.Name, r.Entry.Head, r.Entry.Score)),
            seenByBo.Rows.Select(r => (r.Position, r.PlayerId, r.Entry!.Name, r.Entry.Head, r.Entry.Score)));
        Assert.Equal(Entry("bo002", 980).Replay, seenByAnn.Rows[0].Entry!.Replay);
        Assert.Equal("波波", seenByAnn.Rows[0].Entry!.Name);
        Assert.All(seenByBo.Rows, r => Assert.False(r.Refused));

        Assert.Equal(2, d.Place(bo, day, "ann01").Row!.Position);
        Assert.Equal(1, d.Place(ann, day, "bo002").Row!.Position);
        Assert.Equal(420, d.Place(ann, day, "ann01").Row!.Entry!.Score);
        // A well-formed id without a score is a normal answer with no row. A malformed id is an
        // error instead, as the last test shows.
        var nobody = d.Place(ann, day, "nobody9");
        Assert.True(nobody.Ok);
        Assert.Null(nobody.Row);
        // An entry for one day must not appear on the next day's board, though that board already
        // takes entries.
        Assert.Empty(d.Top(ann, day.AddDays(1), 10).Rows);
    }

    /// <summary>
    /// In the first list 100 and the first 150 are new bests, while 90, the second 150 and 149 are
    /// kept out, which makes 2. The list from 0 shows that a first score of zero counts as a best,
    /// and the last that the largest int is stored without rounding.
    /// </summary>
    public static TheoryData<string, int[], int, int> Improvements => new()
    {
        // backend, scores submitted in turn, the one kept, how many of them were taken as a new best
        { "embedded", [100, 90, 150, 150, 149], 150, 2 },
        { "redis", [100, 90, 150, 150, 149], 150, 2 },
        { "embedded", [0, 1], 1, 2 },
        { "redis", [0, 1], 1, 2 },
        { "embedded", [int.MaxValue, 5], int.MaxValue, 1 },
        { "redis", [int.MaxValue, 5], int.MaxValue, 1 },
    };

    [Theory]
    [MemberData(nameof(Improvements))]
    public void ABetterScoreReplacesAWorseOneAndAWorseOrEqualOneChangesNothing(string backend, int[] scores, int kept, int bests)
    {
        var day = Today.AddDays(-1);
        using var d = Open(backend, day);
        var board = d.DailyBoard();
        var outcomes = new List<DailySubmitted>();
        // Below any possible score, so the first submission becomes the best even when it is 0.
        var best = int.MinValue;
        foreach (var score in scores)
        {
            var submitted = d.Submit(board, day, Entry("cat33", score, "Cat" + score));
            outcomes.Add(submitted);
            best = Math.Max(best, score);
            // The answer reports the standing best even when the submission did not beat it: after
            // 100, submitting 90 still answers 100.
            Assert.Equal(best, submitted.Best);
        }

        Assert.Equal(bests, outcomes.Count(o => o.Outcome == DailySubmitOutcome.Best));
        Assert.All(outcomes, o => Assert.True(o.Outcome is DailySubmitOutcome.Best or DailySubmitOutcome.Kept));
        var row = Assert.Single(d.Top(board, day, 10).Rows);
        Assert.Equal(kept, row.Score);
        // The entry beside the score is the one that made it.
        Assert.Equal("Cat" + kept, row.Entry!.Name);
        Assert.Equal(Entry("cat33", kept).Replay, row.Entry.Replay);
    }

    /// <summary>
    /// Crosses ten faults with two backends into twenty cases. The data holds the fault's name
    /// rather than the entry, so each case reads clearly in the results and Bad builds the entry
    /// later.
    /// </summary>
    public static TheoryData<string, string, string> BadEntries()
    {
        var cases = new (string Case, string Problem)[]
        {
            ("an id with a space", "player id"), ("an id of 33 letters", "player id"), ("an id with a key's colon", "player id"),
            ("a name of 33 letters", "longer than 32"), ("a name with a line break", "control"), ("head 0", "head picture 0"),
            ("head 26", "head picture 26"), ("a score below 0", "below 0"), ("no replay", "no replay"), ("a replay of 256 KB and a byte", "larger than 256 KB"),
        };
        var data = new TheoryData<string, string, string>();
        foreach (var backend in new[] { "embedded", "redis" })
        {
            foreach (var (c, problem) in cases)
            {
                data.Add(backend, c, problem);
            }
        }
        return data;
    }

    /// <summary>
    /// Each case breaks one rule and keeps the rest valid, so the refusal can come from that rule
    /// alone. Lengths and sizes go one past their limit: 33 letters where 32 are allowed, and one
    /// byte over the largest replay.
    /// </summary>
    internal static DailyEntry Bad(string name) => name switch
    {
        "an id with a space" => Entry("ann 1", 10),
        "an id of 33 letters" => Entry(new string('a', 33), 10),
        "an id with a key's colon" => Entry("x}:y", 10),
        "a name of 33 letters" => Entry("ann01", 10, new string('n', 33)),
        "a name with a line break" => Entry("ann01", 10, "Ann\nBo"),
        "head 0" => Entry("ann01", 10, head: 0),
        "head 26" => Entry("ann01", 10, head: 26),
        "a score below 0" => Entry("ann01", -1),
        "no replay" => Entry("ann01", 10) with { Replay = [] },
        "a replay of 256 KB and a byte" => Entry("ann01", 10) with { Replay = new byte[DailyRules.MaxReplayBytes + 1] },
        _ => throw new ArgumentException(name),
    };

    [Theory]
    [MemberData(nameof(BadEntries))]
    public void AnEntryThatBreaksARuleIsRefusedAndNothingIsStored(string backend, string entry, string problem)
    {
        // Two days ago is still open for entries, so the refusal must come from the entry and not
        // from the day.
        var day = Today.AddDays(-2);
        using var d = Open(backend, day);
        var board = d.DailyBoard();

        var submitted = d.Submit(board, day, Bad(entry));

        Assert.Equal(DailySubmitOutcome.Refused, submitted.Outcome);
        Assert.Contains(problem, submitted.Error);
        Assert.Empty(d.Top(board, day, 10).Rows);
    }

    /// <summary>
    /// Marks the edges of the window. A board from seven days ago still takes entries and one from
    /// eight days ago is closed; tomorrow's is open already and the one three days ahead is not. A
    /// null reason stands for an accepted entry.
    /// </summary>
    public static TheoryData<string, int, DailySubmitOutcome, string?> Days => new()
    {
        // backend, days from today, outcome, what the refusal says
        { "embedded", 0, DailySubmitOutcome.Best, null },
        { "redis", 0, DailySubmitOutcome.Best, null },
        { "embedded", 1, DailySubmitOutcome.Best, null },
        { "redis", 1, DailySubmitOutcome.Best, null },
        { "embedded", -7, DailySubmitOutcome.Best, null },
        { "redis", -7, DailySubmitOutcome.Best, null },
        { "embedded", -8, DailySubmitOutcome.Refused, "is closed" },
        { "redis", -8, DailySubmitOutcome.Refused, "is closed" },
        { "embedded", 3, DailySubmitOutcome.Refused, "has not opened yet" },
        { "redis", 3, DailySubmitOutcome.Refused, "has not opened yet" },
    };

    [Theory]
    [MemberData(nameof(Days))]
    public void ADayTakesEntriesFromTheDayBeforeItUntilAWeekAfterIt(string backend, int fromToday, DailySubmitOutcome outcome, string? why)
    {
        var day = Today.AddDays(fromToday);
        using var d = Open(backend, day);
        var board = d.DailyBoard();

        var submitted = d.Submit(board, day, Entry("dan44", 77));

        Assert.Equal(outcome, submitted.Outcome);
        if (why is null)
        {
            Assert.Null(submitted.Error);
            Assert.Equal(77, Assert.Single(d.Top(board, day, 10).Rows).Score);
        }
        else
        {
            Assert.Contains(why, submitted.Error);
            // An outcome of Refused is not enough: the board must also have stored nothing.
            Assert.Empty(d.Top(board, day, 10).Rows);
        }
    }

    [Theory]
    [MemberData(nameof(Backends))]
    public void TheTopIsBestFirstEqualScoresInOneOrderAndCutAtTheCountAsked(string backend)
    {
        var day = Today.AddDays(-3);
        using var d = Open(backend, day);
        var board = d.DailyBoard();
        // Three players tie at 50 and are submitted in the order p1, p3, p6, so an order taken
        // from arrival would differ from the one expected.
        var scores = new[] { ("p1", 50), ("p2", 900), ("p3", 50), ("p4", 10), ("p5", 300), ("p6", 50) };
        foreach (var (id, score) in scores)
        {
            d.Submit(board, day, Entry(id, score));
        }

        // The full order is p2, p5, p6, p3, p1, p4. A count of 4 therefore cuts through the tie
        // and leaves p1 out, which shows that ties are settled before the cut.
        var top = d.Top(board, day, 4).Rows;
        var place = d.Place(board, day, "p3").Row!;

        // Equal scores stand in one order on every backend: the later id in ordinal order first.
        Assert.Equal([("p2", 1), ("p5", 2), ("p6", 3), ("p3", 4)], top.Select(r => (r.PlayerId, r.Position)));
        // A place must match the position in the top even inside a tie, so p3 is fourth and does
        // not share third with p6.
        Assert.Equal(4, place.Position);
        Assert.Equal(6, d.Place(board, day, "p4").Row!.Position);
        // A count of zero gives no rows, and one larger than the board gives all six without
        // padding or error.
        Assert.Empty(d.Top(board, day, 0).Rows);
        Assert.Equal(scores.Length, d.Top(board, day, 1000).Rows.Count);
    }

    [Theory]
    [MemberData(nameof(Backends))]
    public void APlaceAskedForAnIdNoPlayerHasIsAnErrorNotAKey(string backend)
    {
        var day = Today;
        using var d = Open(backend, day);
        var board = d.DailyBoard();

        // The id is made of characters that key names and patterns use. It must be turned down as
        // an id, and not looked up and reported as a player without a score.
        var place = d.Place(board, day, "}:Rooms:*");

        Assert.False(place.Ok);
        Assert.Contains("is not a player id", place.Error);
    }
}
