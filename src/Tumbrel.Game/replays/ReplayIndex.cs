using Tumbrel.Engine;
using Varrow;

namespace Tumbrel;

/// <summary>
/// Which replay file holds which leaderboard score, kept in the settings under "ReplayIndex": a board's row is
/// found by its board, score and moment (the result screen posts the score and the recorder notes its file in the
/// same frame). Entries of scores no longer on their board are dropped when a new one comes.
/// </summary>
public static class ReplayIndex
{
    public const string StoreKey = "ReplayIndex";

    /// <summary>The replay file of a board's score, or null.</summary>
    public static string? FileOf(LeaderboardScore score)
    {
        var entry = Load().Entries.Find(e => e.BoardID == score.BoardID && e.Value == score.Value && Math.Abs(e.Time - score.Time) <= 1);
        if (entry is null || ReplayRecorder.Current?.Folder is not { } folder)
        {
            return null;
        }
        ReplayRecorder.Current?.FlushWrites();
        var path = Path.Combine(folder, entry.File);
        return File.Exists(path) ? path : null;
    }

    /// <summary>The files the index names (kept by the replay folder's rotation).</summary>
    public static HashSet<string> Files() => FilesIn(Stored());

    /// <summary>The index as the settings keep it: read on the frame loop, <see cref="FilesIn"/> may read it anywhere.</summary>
    internal static string Stored() => GameServices.Current.Prefs.GetString(StoreKey);

    /// <summary>The files <paramref name="stored"/> (the index as kept) names.</summary>
    internal static HashSet<string> FilesIn(string stored) => Parse(stored).Entries.Select(e => e.File).ToHashSet(StringComparer.Ordinal);

    internal static void Add(string board, int value, long time, string file)
    {
        var index = Load();
        index.Entries.Add(new Entry { BoardID = board, Value = value, Time = time, File = file });
        if (IGameCenter.ShareInsctance is { } center)
        {
            // Only what the boards still show is worth a file.
            var shown = index.Entries.Select(e => e.BoardID).Distinct().ToDictionary(b => b, b => center.GetScores(b));
            index.Entries.RemoveAll(e => e.File != file && !shown[e.BoardID].Any(s => s.Value == e.Value && Math.Abs(s.Time - e.Time) <= 1));
        }
        GameServices.Current.Prefs.SetString(StoreKey, PlainJson.ToJson(index));
    }

    private static Index Load() => Parse(Stored());

    private static Index Parse(string text)
    {
        if (text.Length == 0)
        {
            return new Index();
        }
        try
        {
            var index = PlainJson.FromJson<Index>(text);
            index.Entries.RemoveAll(e => e.File.Length == 0 || e.File != Path.GetFileName(e.File));
            return index;
        }
        catch (FormatException)
        {
            return new Index();
        }
    }

    public sealed class Index
    {
        public List<Entry> Entries = new();
    }

    public sealed class Entry
    {
        public string BoardID = "";
        public int Value;
        public long Time;
        public string File = "";
    }
}
