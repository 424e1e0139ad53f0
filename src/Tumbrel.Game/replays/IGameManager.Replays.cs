namespace Tumbrel;

public sealed partial class IGameManager
{
    /// <summary>The UTC date of the daily game being started or played; null for any other game.</summary>
    private string? _dailyDate;

    /// <summary>The running (or last) game is the daily game of this date ("yyyy-MM-dd"); null otherwise.</summary>
    public string? DailyDate => _dailyDate;

    /// <summary>
    /// Starts the daily game of <paramref name="date"/>: an endless game on the seed and starting conditions every
    /// player gets that day, played on a record of its own so the player's stock and scores are not touched.
    /// </summary>
    public void StartDailyGame(string date)
    {
        DataManager.UseScratch(DailyChallenge.StartingRecord(date));
        _dailyDate = date;
        // What outlives a game and the game's course turns on (the spawner's last value and rows to its next box,
        // where the reward machine's reel stands) starts as a new player's, whatever was played before: the same
        // for every player, and a replay's own claim of it is overruled when the game is checked.
        if (spawnGroupScript is { } spawner)
        {
            (spawner.lastValue, spawner.spawnBoxCountDown) = (0, 0);
        }
        ReplayStartState.ReelMachine()?.StandAt(1);
        StartGameWithEndless();
    }

    /// <summary>
    /// A game starts: the one before is left, and a game of <paramref name="mode"/> begins its replay (null: a game
    /// that is not recorded, the tutorial or a game with people online). Only a daily start keeps the daily record.
    /// </summary>
    private void RecordStart(ReplayMode? mode)
    {
        var daily = _dailyDate;
        _dailyDate = null;
        var recorder = ReplayRecorder.Current;
        if (daily is not null && mode == ReplayMode.Endless)
        {
            _dailyDate = daily;
            recorder?.GameStarted(ReplayMode.Daily, daily);
            return;
        }
        DataManager.EndScratch();
        if (mode is { } m)
        {
            recorder?.GameStarted(m);
        }
        else
        {
            recorder?.Stop();
        }
    }

    /// <summary>The game's result is shown: its replay ends here with the score.</summary>
    internal void RecordEnd()
    {
        if (ReplayRecorder.Current is { Recording: not null } recorder)
        {
            if (_dailyDate is { } date)
            {
                DailyChallenge.NoteScore(date, score);
            }
            recorder.GameEnded(score);
        }
    }
}
