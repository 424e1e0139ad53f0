using Tumbrel.Rooms;

namespace Tumbrel;

/// <summary>
/// Says whether a daily entry's replay is a game of that day's challenge and what score it reproduces. It may
/// take as long as playing the game headless: it is called off the main thread, and must not touch the game
/// that asks (nor its statics).
/// </summary>
public interface IDailyEntryCheck
{
    DailyCheck Check(DailyEntry entry, DateOnly day);
}

/// <summary>What the check found: the replay reproduces <see cref="Score"/>, or it is refused for <see cref="Reason"/> (one line).</summary>
public sealed record DailyCheck(bool Verified, int Score, string? Reason)
{
    public static DailyCheck Reproduces(int score) => new(true, score, null);

    public static DailyCheck Refused(string reason) => new(false, 0, reason);
}
