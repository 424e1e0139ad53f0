using Tumbrel.Engine;
using Tumbrel.Rooms;

namespace Tumbrel;

/// <summary>
/// The check every daily entry gets: its replay is played headless in a game of its own (<see cref="ReplayVerifier"/>),
/// and the entry is verified only when the replay is the daily game of the board's day, on that day's seed, of this
/// version of the game, and plays to the score it claims. What the replay says about itself is read first, so an
/// entry of another day or another mode is refused without playing it.
/// </summary>
public sealed class ReplayDailyCheck(ReplayVerifier verifier) : IDailyEntryCheck
{
    public DailyCheck Check(DailyEntry entry, DateOnly day)
    {
        if (entry.Replay.Length > DailyRules.MaxReplayBytes)
        {
            return DailyCheck.Refused($"its replay of {entry.Replay.Length} bytes is larger than {DailyRules.MaxReplayBytes / 1024} KB");
        }
        Replay replay;
        try
        {
            replay = ReplayFile.Read(entry.Replay);
        }
        catch (ReplayFormatException e)
        {
            return DailyCheck.Refused("its replay was refused: " + e.Message);
        }
        var date = DailyRules.DayKey(day);
        if (replay.Mode != ReplayMode.Daily)
        {
            return DailyCheck.Refused($"its replay is not of the daily game but of a game of {replay.Mode}");
        }
        if (replay.Date != date)
        {
            return DailyCheck.Refused($"its replay is the daily game of {Log.Printable(replay.Date, 16)}, not of {date}");
        }
        var outcome = verifier.Verify(entry.Replay);
        return outcome.Accepted ? DailyCheck.Reproduces(outcome.Score) : DailyCheck.Refused("its replay was refused: " + outcome.Reason);
    }
}
