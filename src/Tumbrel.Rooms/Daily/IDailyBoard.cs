namespace Tumbrel.Rooms;

/// <summary>
/// The board of one UTC day's challenge: each player's best score of the day with the name, head picture and
/// replay it was made with. Without a server it lives in the process (<see cref="EmbeddedDailyBoard"/>); online
/// it lives beside the rooms. What the rules are, call by call, is in this project's README.md ("Daily board").
/// <para>Every callback runs on the main thread the board was given, exactly once, never inside the call.
/// Everything read back has passed <see cref="DailyRules.ReadStored"/>: an entry that fails is handed over as
/// refused, with its reason, and logged once. Whether its replay reproduces its score is the game's to check.</para>
/// </summary>
public interface IDailyBoard
{
    /// <summary>
    /// Puts <paramref name="entry"/> on the board of <paramref name="day"/>, where it replaces the player's
    /// entry only when its score is higher. An entry that breaks a rule (<see cref="DailyRules.Problem"/>) is
    /// refused before anything is sent.
    /// </summary>
    void Submit(DateOnly day, DailyEntry entry, Action<DailySubmitted> done);

    /// <summary>The <paramref name="count"/> best entries of the day (at most <see cref="DailyRules.MaxRead"/>), best first.</summary>
    void Top(DateOnly day, int count, Action<DailyTop> done);

    /// <summary>Where <paramref name="playerId"/> stands on the day's board, with the entry that put them there.</summary>
    void Place(DateOnly day, string playerId, Action<DailyPlace> done);
}

/// <summary>
/// One player's game of the day as the board keeps it: who, the name and head picture (1 …
/// <see cref="DailyRules.MaxHead"/>) shown with it, the score and the game's replay, kept as the bytes it was given.
/// </summary>
public sealed record DailyEntry(string PlayerId, string Name, int Head, int Score, byte[] Replay);

/// <summary>How a submission ended.</summary>
public enum DailySubmitOutcome
{
    /// <summary>Stored: the entry is the player's best of the day now.</summary>
    Best,

    /// <summary>Nothing changed: the player's entry on the board scores as much or more.</summary>
    Kept,

    /// <summary>Not sent, or refused where it was applied: the entry breaks a rule, or the day's board is closed.</summary>
    Refused,

    /// <summary>Not stored: the server could not be reached or answered with an error.</summary>
    Failed,

    /// <summary>May or may not be stored: the server took it but its answer never came.</summary>
    Unknown,
}

/// <summary>
/// How a submission ended, the player's score on the board after it (when known) and, unless it is
/// <see cref="DailySubmitOutcome.Best"/> or <see cref="DailySubmitOutcome.Kept"/>, why.
/// </summary>
public sealed record DailySubmitted(DailySubmitOutcome Outcome, int? Best, string? Error);

/// <summary>
/// One place of the board as the server holds it: its position in the server's order (1 is the best), the
/// player and score of the ranking, and either the checked entry or why it was refused.
/// </summary>
public sealed record DailyRow(int Position, string PlayerId, int Score, DailyEntry? Entry, string? Refusal)
{
    public bool Refused => Refusal is not null;
}

/// <summary>The top of a day's board, best first, or the error that kept it from being read.</summary>
public sealed record DailyTop(IReadOnlyList<DailyRow> Rows, string? Error)
{
    public bool Ok => Error is null;

    public static DailyTop Failed(string error) => new([], error);
}

/// <summary>A player's place on a day's board: none when they have no entry; or the error that kept it from being read.</summary>
public sealed record DailyPlace(DailyRow? Row, string? Error)
{
    public bool Ok => Error is null;

    public static DailyPlace Failed(string error) => new(null, error);
}
