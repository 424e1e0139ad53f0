/*
 * Checks when EmbeddedDailyBoard accepts entries and when a day's rows disappear. The boards read
 * the time through a delegate over the _now field, so a test moves time by assigning that field.
 * Answers come back through a MainThreadQueue, which the Answer helper drains so that each call
 * reads like a synchronous one.
 */
using Tumbrel.Engine;

namespace Tumbrel.Rooms.Tests.Daily;

/// <summary>The board without a server on a clock of the test's own: when a day's board takes entries, and when it goes.</summary>
public sealed class EmbeddedDailyBoardTests
{
    private static readonly DateOnly Day = new(2027, 1, 4);

    private readonly MainThreadQueue _main = new();
    private DateTimeOffset _now;

    /// <summary>
    /// Starts a call, checks that it did not answer on the spot, then drains the queue and returns
    /// the answer. The class constraint lets null stand for "not answered yet".
    /// </summary>
    private T Answer<T>(Action<Action<T>> call) where T : class
    {
        T? answer = null;
        call(a => answer = a);
        Assert.Null(answer);
        _main.Drain();
        return answer!;
    }

    /// <summary>
    /// The opening moment is included and the closing one is not. The board of 4 January opens at
    /// 00:00 on the 3rd and closes at 00:00 on the 12th, after the seven full days from the 5th to
    /// the 11th.
    /// </summary>
    public static TheoryData<string, DailySubmitOutcome> Moments => new()
    {
        // the device clock, UTC; what a submission to the board of 2027-01-04 gets
        { "2027-01-02T23:59:59Z", DailySubmitOutcome.Refused },
        { "2027-01-03T00:00:00Z", DailySubmitOutcome.Best },
        { "2027-01-04T12:00:00Z", DailySubmitOutcome.Best },
        { "2027-01-11T23:59:59Z", DailySubmitOutcome.Best },
        { "2027-01-12T00:00:00Z", DailySubmitOutcome.Refused },
    };

    [Theory]
    [MemberData(nameof(Moments))]
    public void ADaysBoardOpensADayBeforeItAndClosesAWeekAfterItEnds(string now, DailySubmitOutcome outcome)
    {
        _now = DateTimeOffset.Parse(now, System.Globalization.CultureInfo.InvariantCulture);
        var board = new EmbeddedDailyBoard(_main, () => _now);

        var submitted = Answer<DailySubmitted>(done => board.Submit(Day, new DailyEntry("ann01", "Ann", 1, 10, [1]), done));

        Assert.Equal(outcome, submitted.Outcome);
        // A refused entry must also leave no row behind, so the table is read back as well.
        Assert.Equal(outcome == DailySubmitOutcome.Best ? 1 : 0, Answer<DailyTop>(done => board.Top(Day, 10, done)).Rows.Count);
    }

    [Fact]
    public void ABoardGoesWhenItClosesForEveryBoardOnTheStore()
    {
        // Both boards share this store, so what Ann submits can be read through Bo's board.
        var store = new EmbeddedDailyStore();
        _now = new DateTimeOffset(2027, 1, 4, 20, 0, 0, TimeSpan.Zero);
        var ann = new EmbeddedDailyBoard(_main, () => _now, store);
        var bo = new EmbeddedDailyBoard(_main, () => _now, store);
        Answer<DailySubmitted>(done => ann.Submit(Day, new DailyEntry("ann01", "Ann", 1, 10, [1]), done));
        Answer<DailySubmitted>(done => ann.Submit(Day.AddDays(1), new DailyEntry("ann01", "Ann", 1, 20, [2]), done));
        Assert.Equal(10, Answer<DailyPlace>(done => bo.Place(Day, "ann01", done)).Row!.Score);

        // Set exactly to the closing moment, when the day's rows must already be gone. The next
        // day's board is still open and keeps its score of 20.
        _now = DailyRules.Closes(Day);

        Assert.Empty(Answer<DailyTop>(done => bo.Top(Day, 10, done)).Rows);
        Assert.Null(Answer<DailyPlace>(done => ann.Place(Day, "ann01", done)).Row);
        Assert.Equal(20, Answer<DailyPlace>(done => bo.Place(Day.AddDays(1), "ann01", done)).Row!.Score);
    }
}
