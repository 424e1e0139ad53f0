namespace Tumbrel;

/// <summary>One score on a leaderboard, with the moment it was reached (Unix seconds).</summary>
public sealed record LeaderboardScore(string BoardID, int Value, long Time);

/// <summary>An achievement the player has earned, with the moment it was first reported (Unix seconds).</summary>
public sealed record EarnedAchievement(string ID, long Time);

/// <summary>The platform's leaderboard and achievement service for the local player.</summary>
public interface ILeaderboardService
{
    /// <summary>Signs the local player in; answers whether it worked.</summary>
    void Authenticate(Action<bool> done);

    void ReportScore(int value, string boardID, Action<bool> done);

    void ReportAchievement(string id, Action<bool> done);

    /// <summary>The board's best scores, best first; equal scores in the order they were reached.</summary>
    IReadOnlyList<LeaderboardScore> Scores(string boardID);

    /// <summary>Earned achievements in the order they were earned.</summary>
    IReadOnlyList<EarnedAchievement> Achievements();
}
