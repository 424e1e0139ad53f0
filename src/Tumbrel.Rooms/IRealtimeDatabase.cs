namespace Tumbrel.Rooms;

/// <summary>
/// The realtime room database: one JSON tree shared by every device, addressed by "/"-separated paths
/// ("Tumbrel/Rooms/123456/ListPlayer/0/Score"). Arrays are nodes whose children are "0", "1", …
/// <para>Every path names a node inside a room document: at least three segments (top node, rooms node,
/// room id), each of letters, digits, "_" or "-". The two special paths ".info/connected" (bool) and
/// ".info/serverTimeOffset" (milliseconds, server clock minus device clock) can be read and listened to.</para>
/// <para>A node that holds null, an empty object or an empty array does not exist: reading it gives no value,
/// and such children vanish from their parents. Numbers are IEEE doubles. A room document is a JSON object
/// of at most 16 levels and 64 KB; a write that would break either is refused.</para>
/// <para>Every callback runs on the main thread, never inside the call that caused it. Writes are
/// fire-and-forget for the caller, but each one reports its outcome: a write reported as done is stored.
/// What each call promises, outcome by outcome, is the table in this project's README.md.</para>
/// </summary>
public interface IRealtimeDatabase : IDisposable
{
    /// <summary>Reports "available" when the client can serve the game; any other text names what is missing.</summary>
    void CheckDependencies(Action<string> done);

    /// <summary>Replaces the node at <paramref name="path"/> with <paramref name="json"/>; null deletes it.</summary>
    /// <exception cref="ArgumentException">The path is not a writable path, or the value is not JSON.</exception>
    void Set(string path, string? json, Action<DatabaseWrite>? done = null);

    /// <summary>
    /// Replaces the node at <paramref name="path"/> with <paramref name="json"/> (null deletes) only while the leaf
    /// at <paramref name="guardPath"/>, in the same room, holds exactly <paramref name="guardJson"/>; checked where
    /// the write is applied (the server script on Redis), so it stays one round trip. When the guard does not hold
    /// nothing is written and the outcome says so (<see cref="WriteOutcome.GuardMismatch"/>).
    /// </summary>
    /// <exception cref="ArgumentException">
    /// A path is not writable, the guard is in another room, the value is not JSON, or the guard is not a string, number or bool.
    /// </exception>
    void SetIf(string path, string? json, string guardPath, string guardJson, Action<DatabaseWrite>? done = null);

    /// <summary>Reads the node once; the result carries its value (none when absent) or an error.</summary>
    void ReadOnce(string path, Action<DatabaseRead> done);

    /// <summary>
    /// Delivers the node's value now (on a later frame) and again after every change at, below or above it
    /// that changes it: always the node's whole new value, in the order the database applied the writes.
    /// Dispose the result to stop; nothing is delivered after that, even what was already on its way.
    /// </summary>
    IDisposable Listen(string path, Action<DatabaseRead> onValue);

    /// <summary>
    /// Changes one node only if nobody wrote its room in between: <paramref name="change"/> sees the current
    /// value (on the main thread) and decides; when another write got there first it runs again on the new
    /// value, at most <see cref="ConditionalUpdate.MaxAttempts"/> times. Use it for create-if-absent, join and leave.
    /// </summary>
    void Update(string path, Func<DataSnapshot, UpdateDecision> change, Action<DatabaseUpdate>? done = null);
}

/// <summary>How a write ended.</summary>
public enum WriteOutcome
{
    /// <summary>Stored: every later read and listener of this client sees it.</summary>
    Done,

    /// <summary>Not stored: refused, or the server could not be reached or answered with an error.</summary>
    Failed,

    /// <summary>May or may not be stored: the server took the write but its answer never came (a timeout).</summary>
    Unknown,

    /// <summary>Not stored: the guard of <see cref="IRealtimeDatabase.SetIf"/> did not hold.</summary>
    GuardMismatch,
}

/// <summary>The outcome of a write: <see cref="Error"/> is null exactly when the database stored it.</summary>
public readonly record struct DatabaseWrite(WriteOutcome Outcome, string? Error)
{
    public bool Ok => Outcome == WriteOutcome.Done;

    public static DatabaseWrite Done => new(WriteOutcome.Done, null);

    public static DatabaseWrite Failed(string error) => new(WriteOutcome.Failed, error);

    public static DatabaseWrite Unknown(string error) => new(WriteOutcome.Unknown, error);

    public static DatabaseWrite GuardMismatch(string error) => new(WriteOutcome.GuardMismatch, error);
}

/// <summary>One value of a node, or the error that prevented reading it.</summary>
public sealed record DatabaseRead(DataSnapshot? Snapshot, string? Error)
{
    public bool Ok => Error is null;

    public static DatabaseRead Of(DataSnapshot snapshot) => new(snapshot, null);

    public static DatabaseRead Failed(string error) => new(null, error);
}

/// <summary>
/// The outcome of <see cref="IRealtimeDatabase.Update"/>: committed (the node now holds the decided value),
/// aborted by the change itself (nothing written), or failed with an error. <see cref="Snapshot"/> is the
/// node's value the last decision was made on, or the committed value.
/// </summary>
public sealed record DatabaseUpdate(bool Committed, DataSnapshot? Snapshot, string? Error)
{
    public bool Ok => Error is null;
}

/// <summary>What a conditional update decided for the value it was shown.</summary>
public readonly struct UpdateDecision
{
    private UpdateDecision(bool abort, string? json)
    {
        IsAbort = abort;
        Json = json;
    }

    public bool IsAbort { get; }

    /// <summary>The new value; null deletes the node.</summary>
    public string? Json { get; }

    public static UpdateDecision Write(string json) => new(false, json ?? throw new ArgumentNullException(nameof(json)));

    public static UpdateDecision Delete => new(false, null);

    /// <summary>Leave the node as it is and report the update as not committed.</summary>
    public static UpdateDecision Abort => new(true, null);
}

/// <summary>Typed writes for the values the game sets on single fields.</summary>
public static class RealtimeDatabaseExtensions
{
    public static void Set(this IRealtimeDatabase db, string path, bool value, Action<DatabaseWrite>? done = null) =>
        db.Set(path, value ? "true" : "false", done);

    public static void Set(this IRealtimeDatabase db, string path, long value, Action<DatabaseWrite>? done = null) =>
        db.Set(path, value.ToString(System.Globalization.CultureInfo.InvariantCulture), done);

    public static void Delete(this IRealtimeDatabase db, string path, Action<DatabaseWrite>? done = null) =>
        db.Set(path, null, done);
}
