/*
 * Drives ConditionalUpdate through its retry and resend loop with scripted answers instead of a
 * server. A test builds a ScriptedUpdate from three functions: the change, the room read for a
 * given round, and the write's answer for a given round. It calls Start and then inspects the
 * recorded outcomes, writes and waits. Every hook calls its continuation before it returns, so the
 * whole update has ended by the time Start returns and no test has to wait.
 */
using System.Text.Json.Nodes;

namespace Tumbrel.Rooms.Tests;

public sealed class ConditionalUpdateTests
{
    private const string Counter = "Tumbrel/Rooms/100001/Counter";

    /// <summary>A backend that answers every step at once from a script, on the test's thread.</summary>
    private sealed class ScriptedUpdate(Func<DataSnapshot, UpdateDecision> change, Func<int, RoomRead> read, Func<int, ConditionalWrite> write)
        : ConditionalUpdate(DatabasePath.ParseWritable(Counter), change)
    {
        /// <summary>
        /// Number of reads so far. A resend without a new read leaves it alone, so the write script
        /// sees the same round again.
        /// </summary>
        private int _round;

        /// <summary>
        /// A list rather than one field, so that finishing twice would fail Assert.Single instead
        /// of overwriting the first outcome.
        /// </summary>
        public List<DatabaseUpdate> Outcomes { get; } = new();
        public List<(long Version, string? Json)> Written { get; } = new();
        public List<int> Waits { get; } = new();

        /// <summary>
        /// The increment comes first, so the first read is round 1, which RoomAt also uses as
        /// version and counter.
        /// </summary>
        protected override void ReadRoom(Action<RoomRead> then) => then(read(++_round));

        protected override void OnMainThread(Action step) => step();

        protected override void WriteOnto(long version, JsonNode? value, Action<ConditionalWrite> then)
        {
            // Recorded before the answer goes out: the continuation may run the next try inside
            // this call, and recording afterwards would put the later write first.
            Written.Add((version, DatabaseJson.ToText(value)));
            then(write(_round));
        }

        protected override void BeforeRetry(int attempt, Action retry)
        {
            // Noted before retry for the same reason: the next try runs nested inside that call.
            Waits.Add(attempt);
            retry();
        }

        protected override void Finish(DatabaseUpdate outcome) => Outcomes.Add(outcome);
    }

    /// <summary>The room at version <paramref name="round"/>, its counter standing at the same number.</summary>
    private static RoomRead RoomAt(int round)
    {
        // Round 3, for example, gives version 3 with Counter 3. Since each round reads
        // differently, a write computed from an earlier read would show in Written.
        var leaves = new RoomLeaves();
        leaves.Apply(["Counter"], DatabaseJson.ParseValue(round.ToString()));
        return RoomRead.Of(leaves, round);
    }

    /// <summary>
    /// A missing counter counts as 0, so its first write would be "1". The decision carries JSON
    /// text, not a number.
    /// </summary>
    private static UpdateDecision Increment(DataSnapshot seen) => UpdateDecision.Write(((seen.AsLong() ?? 0) + 1).ToString());

    [Fact]
    public void AnUpdateOvertakenOnEveryTryGivesUpAfterItsLastAttemptWithTheValueItLastSaw()
    {
        // Each try reads one round further: round 1 writes "2" onto version 1, round 2 writes "3"
        // onto version 2, and so on until the attempts run out.
        var update = new ScriptedUpdate(Increment, RoomAt, _ => ConditionalWrite.Overtaken);

        update.Start();

        var outcome = Assert.Single(update.Outcomes);
        Assert.False(outcome.Committed);
        Assert.Equal($"update of {Counter} gave up after {ConditionalUpdate.MaxAttempts} tries: other writes kept changing the room", outcome.Error);
        // The snapshot is the value last read, not the one proposed: the last round reads
        // MaxAttempts and tries to write one more.
        Assert.Equal(ConditionalUpdate.MaxAttempts.ToString(), outcome.Snapshot!.Json);
        var rounds = Enumerable.Range(1, ConditionalUpdate.MaxAttempts).ToList();
        Assert.Equal(rounds.Select(r => ((long)r, (string?)(r + 1).ToString())), update.Written);
        // A wait stands between two tries, so the last attempt has none after it and there is one
        // wait fewer than there are writes.
        Assert.Equal(rounds.SkipLast(1), update.Waits);
    }

    [Fact]
    public void AnUpdateOvertakenTwiceCommitsOnItsThirdTryOnTheValueThenRead()
    {
        // Rounds 1 and 2 are overtaken. Round 3 reads 3, writes "4" onto version 3 and commits.
        var update = new ScriptedUpdate(Increment, RoomAt, round => round < 3 ? ConditionalWrite.Overtaken : ConditionalWrite.Committed("4"));

        update.Start();

        var outcome = Assert.Single(update.Outcomes);
        Assert.True(outcome.Committed);
        Assert.Null(outcome.Error);
        Assert.Equal("4", outcome.Snapshot!.Json);
        Assert.Equal([(1L, "2"), (2L, "3"), (3L, "4")], update.Written);
        Assert.Equal([1, 2], update.Waits);
    }

    /// <summary>
    /// With 2 unknown answers the third send commits. With MaxResends + 1 of them, the first send
    /// and all its resends stay unknown, and the update ends without knowing whether its write
    /// landed.
    /// </summary>
    [Theory]
    [InlineData(2, true)]
    [InlineData(ConditionalUpdate.MaxResends + 1, false)]
    public void AWriteOfUnknownOutcomeIsSentAgainAsItWasUntilItsOutcomeIsKnown(int unknownAnswers, bool committed)
    {
        // Counts sends separately, because the round stays at 1 while the same write is repeated.
        var writes = 0;
        var update = new ScriptedUpdate(Increment, RoomAt,
            _ => ++writes <= unknownAnswers ? ConditionalWrite.Unknown("timed out") : ConditionalWrite.Committed("2"));

        update.Start();

        var outcome = Assert.Single(update.Outcomes);
        Assert.Equal(committed, outcome.Committed);
        // An unknown outcome is reported apart from a plain failure, since the value may have been
        // stored after all.
        Assert.Equal(!committed, outcome.OutcomeUnknown);
        Assert.Equal(committed ? null : $"update of {Counter} of unknown outcome: timed out", outcome.Error);
        // The change ran once; the same write went out each time.
        Assert.All(update.Written, w => Assert.Equal((1L, "2"), w));
        // The first send plus the resends: 2 unknown answers make 3 writes, while MaxResends + 1
        // unknown answers stop at MaxResends + 1 writes, because no further send is allowed.
        Assert.Equal(Math.Min(unknownAnswers + 1, ConditionalUpdate.MaxResends + 1), update.Written.Count);
    }

    /// <summary>
    /// The reported value is null just where no read succeeded. A write count of 0 means the update
    /// ended before reaching the backend. An abort is the one ending without an error, though it
    /// does not count as committed.
    /// </summary>
    public static TheoryData<string, string?, string?, int> Endings => new()
    {
        // case, the outcome's error (its start), the value it reports, how many writes went out
        { "the change aborts", null, "1", 0 },
        { "the change throws", $"update of {Counter} failed: the update's change failed: no counter here", "1", 0 },
        { "the change decides text that is no JSON", $"update of {Counter} failed: database value is not JSON", "1", 0 },
        { "the change decides a value deeper than a room", $"update of {Counter} refused: the room would be deeper than 16 levels", "1", 0 },
        { "the first read fails", $"update of {Counter} failed: the server is away", null, 0 },
        { "the read after an overtaken try fails", $"update of {Counter} failed: the server is away", "1", 1 },
        { "the backend refuses the write", $"update of {Counter} refused: the room would be larger than 64 KB", "1", 1 },
        { "the write fails", $"update of {Counter} failed: timed out", "1", 1 },
    };

    [Theory]
    [MemberData(nameof(Endings))]
    public void AnUpdateThatCannotGoOnEndsOnceWithItsReasonAndTheValueItLastSaw(string ending, string? error, string? seen, int writes)
    {
        // Sixteen objects around a number are 17 levels by themselves, and the room object above
        // Counter adds another, so the limit of 16 is passed.
        var deep = string.Concat(Enumerable.Repeat("{\"a\":", 16)) + "1" + new string('}', 16);
        Func<DataSnapshot, UpdateDecision> change = ending switch
        {
            "the change aborts" => _ => UpdateDecision.Abort,
            "the change throws" => _ => throw new InvalidOperationException("no counter here"),
            "the change decides text that is no JSON" => _ => UpdateDecision.Write("{not json"),
            "the change decides a value deeper than a room" => _ => UpdateDecision.Write(deep),
            _ => Increment,
        };
        // The second script succeeds in round 1 and fails afterwards, so the outcome must still
        // carry the "1" from the first read.
        Func<int, RoomRead> read = ending switch
        {
            "the first read fails" => _ => RoomRead.Failed("the server is away"),
            "the read after an overtaken try fails" => round => round == 1 ? RoomAt(1) : RoomRead.Failed("the server is away"),
            _ => RoomAt,
        };
        // The default answer matters for the case whose second read fails: being overtaken is what
        // sends the update back to read. The cases that end before writing never ask for it.
        Func<int, ConditionalWrite> write = ending switch
        {
            "the backend refuses the write" => _ => ConditionalWrite.Refused("the room would be larger than 64 KB"),
            "the write fails" => _ => ConditionalWrite.Failed("timed out"),
            _ => _ => ConditionalWrite.Overtaken,
        };
        var update = new ScriptedUpdate(change, read, write);

        update.Start();

        var outcome = Assert.Single(update.Outcomes);
        Assert.False(outcome.Committed);
        if (error is null)
        {
            Assert.Null(outcome.Error);
        }
        else
        {
            Assert.StartsWith(error, outcome.Error);
        }
        // The null-conditional covers the failed first read, which leaves no snapshot at all.
        Assert.Equal(seen, outcome.Snapshot?.Json);
        Assert.Equal(writes, update.Written.Count);
    }
}
