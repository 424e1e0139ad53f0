using Tumbrel.Engine;

namespace Tumbrel;

/// <summary>What checking a replay found: the game it holds and the score it plays to, or why it was refused.</summary>
public sealed record ReplayOutcome(bool Accepted, string Reason, ReplayMode Mode, int Seed, string Date, int Score)
{
    public static ReplayOutcome Refused(string reason, Replay? replay = null) =>
        new(false, reason, replay?.Mode ?? ReplayMode.Endless, replay?.Seed ?? 0, replay?.Date ?? "", replay?.Score ?? 0);
}

/// <summary>
/// Checks a replay by playing it headless to its end: it is accepted only when it reads, is of this version,
/// holds an ended game, and plays to the score it claims. A daily game must also be on its date's seed and
/// starting conditions, so no one ranks a game they gave themselves more tools for.
/// </summary>
public sealed class ReplayVerifier(string contentFolder, DecodedPictures? pictures = null)
{
    /// <summary>The longest game checked, in seconds of play: checking plays every frame, so a longer claim could keep it busy for minutes.</summary>
    public const double MaxSeconds = 3 * 3600;

    /// <summary>The most frames checked (three hours at 60 frames a second, and some).</summary>
    public const int MaxFrames = 700_000;

    /// <summary>Plays the replay in <paramref name="bytes"/>; never throws for what the bytes hold.</summary>
    public ReplayOutcome Verify(ReadOnlyMemory<byte> bytes)
    {
        Replay replay;
        try
        {
            replay = ReplayFile.Read(bytes);
            ReplayPlayer.CheckVersion(replay);
        }
        catch (ReplayFormatException e)
        {
            return ReplayOutcome.Refused(e.Message);
        }
        if (replay.Frames.Count > MaxFrames || replay.Seconds > MaxSeconds)
        {
            return ReplayOutcome.Refused($"it lasts longer than a game that is checked ({MaxSeconds / 3600:0} hours, {MaxFrames} frames)", replay);
        }
        if (!replay.Ended)
        {
            return ReplayOutcome.Refused("its game has not ended", replay);
        }
        if (replay.Mode == ReplayMode.Daily && DailyProblem(replay) is { } problem)
        {
            return ReplayOutcome.Refused(problem, replay);
        }
        int score;
        try
        {
            using var runner = ReplayRunner.Start(replay, contentFolder, pictures);
            runner.RunToEnd();
            score = runner.Score;
        }
        catch (ReplayFormatException e)
        {
            return ReplayOutcome.Refused(e.Message, replay);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            return ReplayOutcome.Refused("it cannot be played: " + e.Message.ReplaceLineEndings(" "), replay);
        }
        return score == replay.Score
            ? new ReplayOutcome(true, "", replay.Mode, replay.Seed, replay.Date, score)
            : ReplayOutcome.Refused($"it claims a score of {replay.Score} but plays to {score}", replay);
    }

    /// <summary>Why a daily replay is not a daily game of its date, or null when it is one.</summary>
    private static string? DailyProblem(Replay replay)
    {
        if (!DailyChallenge.IsDate(replay.Date))
        {
            return $"its date \"{replay.Date}\" is not a date";
        }
        if (replay.Seed != DailyChallenge.SeedFor(replay.Date))
        {
            return $"its seed is not the daily seed of {replay.Date}";
        }
        // The record needs no check: a daily game starts from its date's own record whatever the file holds.
        return null;
    }
}
