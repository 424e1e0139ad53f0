using Tumbrel.Engine;
using Varrow;

namespace Tumbrel;

/// <summary>
/// The leaderboard and achievements of the local player, kept in the settings store under "GameCenter":
/// the best <see cref="ScoresPerBoard"/> scores of each board and each achievement once, all with the moment
/// they were reached. Signing in always works: the player at this computer is the local player.
/// </summary>
public sealed class LocalGameCenter : ILeaderboardService
{
    public const string StoreKey = "GameCenter";
    public const int ScoresPerBoard = 10;

    private readonly SettingsStore _prefs;
    private readonly GameCenterRecord _record;

    public LocalGameCenter(SettingsStore prefs)
    {
        _prefs = prefs;
        _record = Load(prefs);
    }

    public void Authenticate(Action<bool> done) => done(true);

    /// <summary>Keeps a score above 0 when it is among the board's best; a later equal score ranks below the earlier one.</summary>
    public void ReportScore(int value, string boardID, Action<bool> done)
    {
        ArgumentNullException.ThrowIfNull(boardID);
        if (value > 0)
        {
            var rank = _record.Scores.Count(s => s.BoardID == boardID && s.Value >= value);
            if (rank < ScoresPerBoard)
            {
                _record.Scores.Add(new StoredScore { BoardID = boardID, Value = value, Time = VXHelper.GetDateTime() });
                var dropped = Ordered(boardID).Skip(ScoresPerBoard).ToList();
                _record.Scores.RemoveAll(dropped.Contains);
                Save();
            }
        }
        done(true);
    }

    /// <summary>Records the achievement the first time; later reports keep the first moment.</summary>
    public void ReportAchievement(string id, Action<bool> done)
    {
        ArgumentNullException.ThrowIfNull(id);
        if (!_record.Achievements.Exists(a => a.ID == id))
        {
            _record.Achievements.Add(new StoredAchievement { ID = id, Time = VXHelper.GetDateTime() });
            Save();
        }
        done(true);
    }

    public IReadOnlyList<LeaderboardScore> Scores(string boardID) =>
        Ordered(boardID).Select(s => new LeaderboardScore(s.BoardID, s.Value, s.Time)).ToList();

    public IReadOnlyList<EarnedAchievement> Achievements() =>
        _record.Achievements.Select(a => new EarnedAchievement(a.ID, a.Time)).ToList();

    private IEnumerable<StoredScore> Ordered(string boardID) =>
        _record.Scores.Where(s => s.BoardID == boardID).OrderByDescending(s => s.Value).ThenBy(s => s.Time);

    private void Save() => _prefs.SetString(StoreKey, PlainJson.ToJson(_record, pretty: true));

    private static GameCenterRecord Load(SettingsStore prefs)
    {
        var text = prefs.GetString(StoreKey, "");
        if (text.Length == 0)
        {
            return new GameCenterRecord();
        }
        try
        {
            var record = PlainJson.FromJson<GameCenterRecord>(text);
            // A list element that was not a record reads as an empty one; it belongs to no board.
            record.Scores.RemoveAll(s => s.BoardID.Length == 0);
            record.Achievements.RemoveAll(a => a.ID.Length == 0);
            if (PlainJsonCheck.KeysNotKept(text, record).Count == 0)
            {
                return record;
            }
            var aside = StoredRecords.KeepAside(prefs, StoreKey, text);
            Log.Write($"Leaderboard under \"{StoreKey}\" has unreadable parts; what could be read is used and the stored text was kept under \"{aside}\"");
            prefs.SetString(StoreKey, PlainJson.ToJson(record, pretty: true));
            return record;
        }
        catch (FormatException e)
        {
            var aside = StoredRecords.KeepAside(prefs, StoreKey, text);
            Log.Write($"Leaderboard under \"{StoreKey}\" could not be read ({e.Message}); it starts empty and the stored text was kept under \"{aside}\"");
            var fresh = new GameCenterRecord();
            prefs.SetString(StoreKey, PlainJson.ToJson(fresh, pretty: true));
            return fresh;
        }
    }
}

/// <summary>The stored form of the local leaderboard.</summary>
public sealed class GameCenterRecord
{
    public List<StoredScore> Scores = new();
    public List<StoredAchievement> Achievements = new();
}

public sealed class StoredScore
{
    public string BoardID = "";
    public int Value;

    /// <summary>Unix seconds.</summary>
    public long Time;
}

public sealed class StoredAchievement
{
    public string ID = "";

    /// <summary>Unix seconds.</summary>
    public long Time;
}
