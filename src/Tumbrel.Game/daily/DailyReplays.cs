using System.Globalization;
using System.Security.Cryptography;
using Tumbrel.Engine;
using Tumbrel.Rooms;

namespace Tumbrel;

/// <summary>
/// Where the daily board meets the replays: the daily game's end puts its replay and score on the day's board (once
/// its replay is checked as every other device will check it), and "watch" on a board line plays that line's replay
/// as a kept replay is watched, from a file of its own under the replays folder's <see cref="Folder"/>.
/// </summary>
public static class DailyReplays
{
    /// <summary>The replays folder's subfolder a watched board entry is written to; it holds only the last one.</summary>
    public const string Folder = "board";

    /// <summary>Hears the daily games <paramref name="recorder"/> records end.</summary>
    internal static void Install(ReplayRecorder recorder) => recorder.DailyGameEnded += result =>
    {
        if (recorder.LastBranchedFrom is { Length: > 0 } from)
        {
            // Taken over from another game's replay: part of it is not the player's own.
            Log.Write($"daily game of {result.Date} not submitted: it was taken over from {Log.Printable(from, 64)}");
            return;
        }
        Submit(result);
    };

    /// <summary>Submits the player's daily game to the board of its date.</summary>
    private static void Submit(DailyGameResult result)
    {
        if (!DateOnly.TryParseExact(result.Date, DailyPanel.DateFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out var day))
        {
            Log.Write($"daily game of \"{Log.Printable(result.Date, 16)}\" not submitted: its date is not a date");
            return;
        }
        if (UIManager.ShareInstance?.UDailyPanel is not { } panel)
        {
            Log.Write($"daily game of {result.Date} not submitted: this game has no daily screen");
            return;
        }
        panel.Submit(day, DailyPanel.OwnEntry(result.Score, result.Replay), submitted =>
        {
            if (submitted.Outcome is DailySubmitOutcome.Best or DailySubmitOutcome.Kept)
            {
                Log.Write($"daily game of {result.Date} ({result.Score}) is on the board");
            }
        });
    }

    /// <summary>
    /// The program's own board lives as long as the program does: when it is first read for a day, the player's best
    /// kept game of that day (the local leaderboard's, with its replay) goes back on it, checked as every entry is.
    /// A server's board keeps its games itself.
    /// </summary>
    internal static void PutBackKept(DailyPanel panel, DateOnly day)
    {
        if (GameServices.Current.DailyBoard is not EmbeddedDailyBoard || IGameCenter.ShareInsctance is not { } center)
        {
            return;
        }
        foreach (var score in center.GetScores(DailyChallenge.BoardOf(DailyRules.DayKey(day))).OrderByDescending(s => s.Value))
        {
            if (ReplayIndex.FileOf(score) is not { } path)
            {
                continue;
            }
            byte[] replay;
            try
            {
                replay = File.ReadAllBytes(path);
                if (ReplayFile.Read(replay).BranchedFrom.Length > 0)
                {
                    continue;
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ReplayFormatException)
            {
                Log.Write($"daily board: the kept game {path} cannot be put back: {e.Message}");
                continue;
            }
            panel.Submit(day, DailyPanel.OwnEntry(score.Value, replay));
            return;
        }
    }

    /// <summary>
    /// Watches a board entry's replay: written to the board folder (the last one watched before it goes) and
    /// handed to whatever plays kept replays; without a replays folder there is nothing to play it from.
    /// </summary>
    public static void Watch(byte[] replay)
    {
        if (ReplayRecorder.Current is not { Folder: { } replays } recorder)
        {
            Log.Write("daily board: this game keeps no replays to watch from");
            return;
        }
        var folder = Path.Combine(replays, Folder);
        var path = Path.Combine(folder, "daily-" + Convert.ToHexStringLower(SHA256.HashData(replay))[..16] + ReplayFile.Extension);
        try
        {
            Directory.CreateDirectory(folder);
            foreach (var old in Directory.EnumerateFiles(folder, "*" + ReplayFile.Extension))
            {
                if (old != path)
                {
                    File.Delete(old);
                }
            }
            ReplayFile.WriteBytes(path, replay);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Write($"daily board: the replay cannot be written to {folder}: {e.Message}");
            return;
        }
        recorder.Watch(path);
    }
}
