using Tumbrel.Rooms;

namespace Tumbrel;

/// <summary>One line of the daily screen: its place (none while its replay is being checked), the entry, its verdict, whether it is the player's.</summary>
public sealed record DailyLine(int? Place, DailyEntry Entry, DailyVerdictKind Verdict, bool Own);

/// <summary>
/// The daily board as the screen shows it, from what the board holds and the checks' verdicts. A refused entry
/// (by the board's rules or by its replay) is left out and takes no place: the entries below it move up. An
/// entry still being checked keeps its line and holds its place for the ones below, but is given no place
/// of its own until its replay has been verified.
/// </summary>
public sealed record DailyStanding(IReadOnlyList<DailyLine> Lines, int? OwnPlace, int? OwnBest, DailyVerdictKind? OwnVerdict)
{
    /// <summary>Lines the screen shows.</summary>
    public const int Shown = 10;

    /// <summary>Places read from the board: more than are shown, so entries refused among them leave no hole.</summary>
    public const int Read = 20;

    /// <param name="top">The board's best places, in its order.</param>
    /// <param name="own">The player's own place on the board, or none.</param>
    public static DailyStanding Of(IReadOnlyList<DailyRow> top, DailyRow? own, string playerId, Func<DailyEntry, DailyVerdict> verdictOf)
    {
        var lines = new List<DailyLine>();
        var standing = 0;
        var refusedAbove = 0;
        int? ownPlace = null;
        int? ownBest = null;
        DailyVerdictKind? ownVerdict = null;
        var ownSeen = false;
        foreach (var row in top)
        {
            var isOwn = row.PlayerId == playerId;
            var verdict = row.Entry is { } entry ? verdictOf(entry).Kind : DailyVerdictKind.Refused;
            ownSeen |= isOwn;
            if (verdict == DailyVerdictKind.Refused)
            {
                refusedAbove++;
                if (isOwn)
                {
                    ownVerdict = verdict;
                }
                continue;
            }
            standing++;
            int? place = verdict == DailyVerdictKind.Verified ? standing : null;
            if (lines.Count < Shown)
            {
                lines.Add(new DailyLine(place, row.Entry!, verdict, isOwn));
            }
            if (isOwn)
            {
                (ownPlace, ownBest, ownVerdict) = (place, row.Score, verdict);
            }
        }
        if (!ownSeen && own is not null)
        {
            ownVerdict = own.Entry is { } entry ? verdictOf(entry).Kind : DailyVerdictKind.Refused;
            if (ownVerdict != DailyVerdictKind.Refused)
            {
                ownBest = own.Score;
                // Every place read lies above it; the ones refused among them are no places.
                ownPlace = ownVerdict == DailyVerdictKind.Verified ? own.Position - refusedAbove : null;
            }
        }
        return new DailyStanding(lines, ownPlace, ownBest, ownVerdict);
    }
}
