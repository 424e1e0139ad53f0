using System.Globalization;
using System.Text;
using Tumbrel.Engine;

namespace Tumbrel;

/// <summary>
/// The daily game: one endless game per UTC date, on a seed made from the date and starting conditions that are
/// the same for every player (past the introductions, both tools unlocked with a small stock, special tiles drawn
/// from the difficulty reels by the same seed). Its best score of the day is kept apart from the endless best.
/// </summary>
public static class DailyChallenge
{
    /// <summary>The settings key of the best daily score: "yyyy-MM-dd score".</summary>
    public const string BestKey = "DailyBest";

    /// <summary>The local leaderboard's board of a day's daily games.</summary>
    public static string BoardOf(string date) => "daily-" + date;

    public const int ToolStock = 3;

    /// <summary>The level the daily record stands at: every tool of the tool bar is unlocked by then.</summary>
    public const int Level = 12;

    /// <summary>The UTC date of <paramref name="now"/> as the daily game names it.</summary>
    public static string DateOf(DateTimeOffset now) => now.UtcDateTime.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

    /// <summary>The date of today on the game's clock.</summary>
    public static string Today => DateOf(World.Current.Clock.Now);

    public static bool IsDate(string date) =>
        DateOnly.TryParseExact(date, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out _);

    /// <summary>The seed of a date: FNV-1a of its text, the same on every machine and every run.</summary>
    public static int SeedFor(string date)
    {
        var hash = 2166136261u;
        foreach (var b in Encoding.UTF8.GetBytes(date))
        {
            hash = (hash ^ b) * 16777619u;
        }
        return unchecked((int)hash);
    }

    /// <summary>The record every daily game of <paramref name="date"/> starts from.</summary>
    public static SaveData StartingRecord(string date)
    {
        var record = new SaveData
        {
            MaxLevel = Level,
            CompleteGuide = true,
            ShowTools = true,
            EndlessRound = LoadConfigure.ListIntroduction.Count,
            ListTool = [new ToolData(ToolType.FreezonTime, ToolStock), new ToolData(ToolType.Bomber, ToolStock)],
            ListDifficultChooseData = SpecialTiles(SeedFor(date)),
        };
        if (DateOnly.TryParseExact(date, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var day))
        {
            record.ChooseDifficultTime = new DateTimeOffset(day.ToDateTime(TimeOnly.MinValue), TimeSpan.Zero).ToUnixTimeSeconds();
        }
        return record;
    }

    /// <summary>One symbol of each difficulty reel, drawn by weight from a random source of the day's own.</summary>
    private static List<DSlotData> SpecialTiles(int seed)
    {
        var random = new RandomSource(seed);
        var drawn = new List<DSlotData>();
        foreach (var axis in LoadConfigure.difficultSlotConfigure.ListAxis)
        {
            var total = axis.ListData.Sum(d => Math.Max(0, d.Weight));
            if (total <= 0)
            {
                continue;
            }
            var pick = random.Range(0, total);
            foreach (var d in axis.ListData)
            {
                pick -= Math.Max(0, d.Weight);
                if (pick < 0)
                {
                    drawn.Add(PlainJson.FromJson<DSlotData>(PlainJson.ToJson(d)));
                    break;
                }
            }
        }
        return drawn;
    }

    /// <summary>The best daily score of <paramref name="date"/> (0 when none was played that day).</summary>
    public static int BestOf(string date)
    {
        var stored = GameServices.Current.Prefs.GetString(BestKey);
        var parts = stored.Split(' ');
        return parts.Length == 2 && parts[0] == date && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var best) ? best : 0;
    }

    /// <summary>A daily game of <paramref name="date"/> ended with <paramref name="score"/>: the day's best and the local board hear of it.</summary>
    internal static void NoteScore(string date, int score)
    {
        if (ReplayRecorder.Current is { Playing: true })
        {
            return;
        }
        if (score > BestOf(date))
        {
            GameServices.Current.Prefs.SetString(BestKey, date + " " + score.ToString(CultureInfo.InvariantCulture));
        }
        IGameCenter.ShareInsctance?.PostScoreOnLeaderBoard(score, BoardOf(date));
    }
}
