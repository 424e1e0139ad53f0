using System.Text.Json.Nodes;

namespace Tumbrel.Rooms;

/// <summary>A room as a backend read it: its leaves and its version, or why it could not be read.</summary>
public readonly record struct RoomRead(RoomLeaves? Leaves, long Version, string? Error)
{
    public static RoomRead Of(RoomLeaves leaves, long version) => new(leaves, version, null);

    public static RoomRead Failed(string error) => new(null, 0, error);
}

/// <summary>How a write made only onto the version that was read ended.</summary>
public enum ConditionalWriteEnding
{
    /// <summary>Stored; the detail is the node's value as it now stands.</summary>
    Committed,

    /// <summary>Another write changed the room first; nothing was stored.</summary>
    Overtaken,

    /// <summary>The room can never hold the value; the detail says why.</summary>
    Refused,

    /// <summary>The backend could not do the write; the detail says why.</summary>
    Failed,

    /// <summary>The write went out but its answer never came: it may be stored; the detail says why.</summary>
    Unknown,
}

/// <summary>The ending of one conditional write and its detail (see <see cref="ConditionalWriteEnding"/>).</summary>
public readonly record struct ConditionalWrite(ConditionalWriteEnding Ending, string? Detail)
{
    public static ConditionalWrite Committed(string? json) => new(ConditionalWriteEnding.Committed, json);

    public static ConditionalWrite Overtaken => new(ConditionalWriteEnding.Overtaken, null);

    public static ConditionalWrite Refused(string reason) => new(ConditionalWriteEnding.Refused, reason);

    public static ConditionalWrite Failed(string error) => new(ConditionalWriteEnding.Failed, error);

    public static ConditionalWrite Unknown(string error) => new(ConditionalWriteEnding.Unknown, error);
}

/// <summary>
/// One <see cref="IRealtimeDatabase.Update"/>, run the same way on every backend: read the room and its
/// version, let the game's change decide on the node's value on the main thread, and write the decided value
/// only onto the version read. When another write got there first, wait and go round again, at most
/// <see cref="MaxAttempts"/> times. A write whose answer was lost is sent again as it was, at most
/// <see cref="MaxResends"/> times: the backend must then tell a write it applied before (and report it
/// committed) from one it never applied. A backend says how it reads, writes and waits; each of those answers
/// through its continuation, from whatever thread it finished on. <see cref="Finish"/> runs exactly once.
/// </summary>
public abstract class ConditionalUpdate
{
    /// <summary>How many times the change is tried before the update gives up.</summary>
    public const int MaxAttempts = 32;

    /// <summary>How many times a write of unknown outcome is sent again before the update says it does not know.</summary>
    public const int MaxResends = 3;

    private readonly Func<DataSnapshot, UpdateDecision> _change;
    private int _attempt;
    private int _resends;
    private DataSnapshot? _seen;
    private long _version;
    private JsonNode? _value;

    protected ConditionalUpdate(DatabasePath path, Func<DataSnapshot, UpdateDecision> change)
    {
        Path = path;
        _change = change;
    }

    /// <summary>The node the update changes; a writable path.</summary>
    protected DatabasePath Path { get; }

    public void Start() => Round();

    /// <summary>Reads the room <see cref="Path"/> falls in, with its version.</summary>
    protected abstract void ReadRoom(Action<RoomRead> then);

    /// <summary>Runs <paramref name="step"/> on the thread that owns the game's state.</summary>
    protected abstract void OnMainThread(Action step);

    /// <summary>Writes <paramref name="value"/> (stored form, null deletes) at <see cref="Path"/> if the room is still at <paramref name="version"/>.</summary>
    protected abstract void WriteOnto(long version, JsonNode? value, Action<ConditionalWrite> then);

    /// <summary>Waits after the <paramref name="attempt"/>-th try was overtaken, then calls <paramref name="retry"/>.</summary>
    protected abstract void BeforeRetry(int attempt, Action retry);

    /// <summary>Hands the game the outcome; an outcome with an error is one the backend logs.</summary>
    protected abstract void Finish(DatabaseUpdate outcome);

    /// <summary>An exception's message as it may be logged (a backend that holds a secret keeps it out).</summary>
    protected virtual string Describe(Exception e) => e.Message;

    private void Round()
    {
        _attempt++;
        ReadRoom(OnRead);
    }

    private void OnRead(RoomRead room)
    {
        if (room.Error is { } error)
        {
            Finish(Failed(error));
            return;
        }
        var seen = new DataSnapshot(Path.Text, room.Leaves!.Text(Path.Inner));
        _seen = seen;
        OnMainThread(() => Decide(seen, room.Version));
    }

    private void Decide(DataSnapshot seen, long version)
    {
        UpdateDecision decision;
        try
        {
            decision = _change(seen);
        }
        catch (Exception e)
        {
            Finish(Failed("the update's change failed: " + Describe(e)));
            return;
        }
        if (decision.IsAbort)
        {
            Finish(new DatabaseUpdate(false, seen, null));
            return;
        }
        JsonNode? value;
        try
        {
            value = DatabaseJson.ParseValue(decision.Json);
        }
        catch (ArgumentException e)
        {
            Finish(Failed(Describe(e)));
            return;
        }
        if (DatabaseJson.Refusal(Path.Inner, value) is { } refused)
        {
            Finish(Refused(refused));
            return;
        }
        _version = version;
        _value = value;
        WriteOnto(version, value, OnWritten);
    }

    private void OnWritten(ConditionalWrite write)
    {
        switch (write.Ending)
        {
            case ConditionalWriteEnding.Committed:
                Finish(new DatabaseUpdate(true, new DataSnapshot(Path.Text, write.Detail), null));
                return;
            case ConditionalWriteEnding.Refused:
                Finish(Refused(write.Detail!));
                return;
            case ConditionalWriteEnding.Failed:
                Finish(Failed(write.Detail!));
                return;
            case ConditionalWriteEnding.Unknown when _resends < MaxResends:
                _resends++;
                BeforeRetry(_attempt, () => WriteOnto(_version, _value, OnWritten));
                return;
            case ConditionalWriteEnding.Unknown:
                Finish(new DatabaseUpdate(false, _seen, $"update of {Path} of unknown outcome: {write.Detail}", OutcomeUnknown: true));
                return;
        }
        if (_attempt < MaxAttempts)
        {
            BeforeRetry(_attempt, Round);
            return;
        }
        Finish(new DatabaseUpdate(false, _seen, $"update of {Path} gave up after {MaxAttempts} tries: other writes kept changing the room"));
    }

    private DatabaseUpdate Failed(string error) => new(false, _seen, $"update of {Path} failed: {error}");

    private DatabaseUpdate Refused(string reason) => new(false, _seen, $"update of {Path} refused: {reason}");
}
