using System.Globalization;
using System.Reflection;
using System.Text;
using System.Text.Json.Nodes;
using StackExchange.Redis;
using Tumbrel.Engine;
using Tumbrel.Rooms;

namespace Tumbrel.Online.Redis;

/// <summary>
/// The room database on a Redis server or cluster. Each room is one hash ("Tumbrel:Rooms:{123456}"): its
/// version under "ver", its size under "sz" and its leaves under "d:&lt;path&gt;" (see <see cref="RoomLeaves"/>). Every write is one
/// server-side script (Scripts/write.lua) that changes the leaves, raises the version and announces the write
/// ("&lt;version&gt;\n&lt;set|del&gt;\n&lt;path&gt;\n&lt;value&gt;") on the room's own sharded channel
/// ("Tumbrel:Rooms:{123456}:changes"). The braces keep a room's key and channel in one cluster slot.
/// <para>A listener subscribes to its room's channel, reads the room once and applies each announced write
/// in version order; a missing version (or a reconnect) makes it read the room again, so nothing is missed.
/// Everything that comes from the server is checked first: a room or an announcement that fails is refused
/// with one log line and the listeners keep what they had.</para>
/// <para>Completions and listener values are posted to the main thread given at construction.</para>
/// </summary>
public sealed partial class RedisRealtimeDatabase : IRealtimeDatabase
{
    /// <summary>
    /// Loaded once, when the type is first used; a missing resource makes that first use fail
    /// rather than a later write.
    /// </summary>
    private static readonly string WriteScript = LoadScript("write.lua");

    private readonly IMainThread _main;
    private readonly Task<IConnectionMultiplexer> _connection;
    private readonly bool _ownsConnection;
    private readonly string? _secret;
    private readonly object _gate = new();
    private readonly Dictionary<string, RoomWatch> _watches = new(StringComparer.Ordinal);
    private readonly List<Listener> _specialListeners = new();
    private bool _disposed;

    private RedisRealtimeDatabase(Task<IConnectionMultiplexer> connection, IMainThread main, bool ownsConnection, string? secret)
    {
        _main = main;
        _connection = connection;
        _ownsConnection = ownsConnection;
        _secret = secret;
        // Runs when the connection attempt ends, so construction returns at once. A cancelled task
        // has no exception, hence the fallback text.
        _ = connection.ContinueWith(t =>
        {
            if (t.IsCompletedSuccessfully)
            {
                Attach(t.Result);
            }
            else
            {
                WriteLog("online database: cannot start the client: " + Scrub(t.Exception?.GetBaseException().Message ?? "cancelled"));
            }
        }, TaskScheduler.Default);
    }

    /// <summary>Opens its own connection to <paramref name="endpoint"/>; the game goes on while it connects.</summary>
    public static RedisRealtimeDatabase Connect(RedisEndpoint endpoint, IMainThread main)
    {
        main.Post(() => Log.Write($"online database: {endpoint}{(endpoint.Tls ? " (TLS)" : "")}"));
        // Task<T> is not covariant, so the continuation exists to change the result type. Reading
        // t.Result of a failed attempt wraps the error once more, which is why the constructor
        // logs GetBaseException.
        var connecting = ConnectionMultiplexer.ConnectAsync(endpoint.ToOptions()).ContinueWith(
            t => (IConnectionMultiplexer)t.Result, TaskScheduler.Default);
        // The password is passed on only so that Scrub can blank it out of error messages.
        return new RedisRealtimeDatabase(connecting, main, true, endpoint.Password);
    }

    /// <summary>A client on a connection shared with other clients (the caller keeps and closes it).</summary>
    public static RedisRealtimeDatabase OnConnection(IConnectionMultiplexer connection, IMainThread main) =>
        new(Task.FromResult(connection), main, false, null);

    public void CheckDependencies(Action<string> done) => _main.Post(() => done("available"));

    public void Set(string path, string? json, Action<DatabaseWrite>? done = null)
    {
        var p = DatabasePath.ParseWritable(path);
        Write(p, DatabaseJson.ParseValue(json), null, done);
    }

    public void SetIf(string path, string? json, string guardPath, string guardJson, Action<DatabaseWrite>? done = null)
    {
        var p = DatabasePath.ParseWritable(path);
        var value = DatabaseJson.ParseValue(json);
        Write(p, value, WriteGuard.Parse(p, guardPath, guardJson), done);
    }

    private void Write(DatabasePath p, JsonNode? value, WriteGuard? guard, Action<DatabaseWrite>? done)
    {
        if (DatabaseJson.Refusal(p.Inner, value) is { } refused)
        {
            Answer(DatabaseWrite.Failed($"write to {p} refused: {refused}"));
            return;
        }
        _ = Send();

        async Task Send()
        {
            try
            {
                var written = await Eval(p, value, null, guard).ConfigureAwait(false);
                Answer(written == Written.GuardMismatch ? DatabaseWrite.GuardMismatch(guard!.Mismatch(p)) : DatabaseWrite.Done);
            }
            catch (Exception e) when (e is RedisException or TimeoutException or ObjectDisposedException)
            {
                Answer(MayBeStored(e)
                    ? DatabaseWrite.Unknown($"write to {p} of unknown outcome: {Scrub(e.Message)}")
                    : DatabaseWrite.Failed($"write to {p} failed: {Scrub(e.Message)}"));
            }
        }

        void Answer(DatabaseWrite outcome)
        {
            if (outcome.Outcome is WriteOutcome.Failed or WriteOutcome.Unknown)
            {
                WriteLog(outcome.Error!);
            }
            if (done is not null)
            {
                _main.Post(() => done(outcome));
            }
        }
    }

    /// <summary>
    /// Whether a command that ended in <paramref name="e"/> may still have run on the server: it was sent
    /// and its answer never came. An error answer, or a command that never left this client, did not run.
    /// </summary>
    internal static bool MayBeStored(Exception e) => e switch
    {
        RedisServerException => false,
        RedisTimeoutException t => t.Commandstatus is not (CommandStatus.WaitingToBeSent or CommandStatus.WaitingInBacklog),
        RedisConnectionException c => c.FailureType is not (ConnectionFailureType.UnableToConnect or ConnectionFailureType.UnableToResolvePhysicalConnection
            or ConnectionFailureType.AuthenticationFailure),
        ObjectDisposedException => false,
        _ => true,
    };

    /// <summary>
    /// Fetches the whole room even for a path deep inside it, then cuts out the part asked for. The
    /// special paths are answered from local fields without asking the server.
    /// </summary>
    public void ReadOnce(string path, Action<DatabaseRead> done)
    {
        var p = DatabasePath.Parse(path);
        if (p.IsSpecial)
        {
            var snapshot = new DataSnapshot(p.Text, SpecialValue(p));
            _main.Post(() => done(DatabaseRead.Of(snapshot)));
            return;
        }
        _ = Read();

        async Task Read()
        {
            var room = await ReadRoom(p.Document).ConfigureAwait(false);
            // Leaves is set whenever Error is null, so the forced access holds.
            var result = room.Error is { } error
                ? DatabaseRead.Failed(error)
                : DatabaseRead.Of(new DataSnapshot(p.Text, room.Leaves!.Text(p.Inner)));
            _main.Post(() => done(result));
        }
    }

    public IDisposable Listen(string path, Action<DatabaseRead> onValue)
    {
        var p = DatabasePath.Parse(path);
        var listener = new Listener(this, p, onValue);
        if (p.IsSpecial)
        {
            // Adding the listener and offering the present value happen under one lock, so a
            // change of state cannot fall between them and the values are posted in the right
            // order.
            lock (_gate)
            {
                _specialListeners.Add(listener);
                listener.OfferText(SpecialValue(p));
            }
            return listener;
        }
        RoomWatch watch;
        bool created;
        lock (_gate)
        {
            // Looking up and adding under one lock gives a room a single watch, however many
            // listeners it has.
            created = !_watches.TryGetValue(p.Document, out watch!);
            if (created)
            {
                watch = new RoomWatch(this, p.Document);
                _watches.Add(p.Document, watch);
            }
            // Added before the watch starts, so the first accepted room reaches this listener. On
            // a watch that already holds a room, Add offers that room at once.
            watch.Add(listener);
        }
        // Only the call that made the watch starts it, and outside _gate, so the table is not
        // locked while the subscription is being sent.
        if (created)
        {
            _ = watch.Start();
        }
        return listener;
    }

    public void Update(string path, Func<DataSnapshot, UpdateDecision> change, Action<DatabaseUpdate>? done = null) =>
        new RoomUpdate(this, DatabasePath.ParseWritable(path), change, done).Start();

    public void Dispose()
    {
        RoomWatch[] watches;
        lock (_gate)
        {
            // A second call returns here, so the watches and the connection are released once.
            if (_disposed)
            {
                return;
            }
            _disposed = true;
            watches = _watches.Values.ToArray();
            _watches.Clear();
            _specialListeners.Clear();
        }
        // Stopped from a copy and outside _gate, since Stop takes each watch's own lock and sends
        // an unsubscribe.
        foreach (var w in watches)
        {
            w.Stop();
        }
        // A shared connection stays open for its owner. Completion is checked first, so reading
        // Result does not block.
        if (_ownsConnection && _connection.IsCompletedSuccessfully)
        {
            _connection.Result.Dispose();
        }
    }

    /// <summary>What the write script did.</summary>
    private enum Written
    {
        Overtaken = 0,
        Done = 1,
        GuardMismatch = 2,
    }

    /// <summary>Runs the write script, with <paramref name="expectedVersion"/> and <paramref name="guard"/> when given.</summary>
    private async Task<Written> Eval(DatabasePath p, JsonNode? value, long? expectedVersion, WriteGuard? guard)
    {
        var inner = p.Inner;
        var leaves = value is null ? [] : RoomLeaves.Flatten(inner, value);
        const int fixedArgs = 8;
        var args = new RedisValue[fixedArgs + 2 * leaves.Count];
        args[0] = KeyText(p.Document) + ":changes";
        args[1] = DatabaseJson.MaxDocumentBytes;
        args[2] = expectedVersion is { } v ? v.ToString(CultureInfo.InvariantCulture) : "";
        args[3] = string.Join('/', inner);
        args[4] = value is null ? "del" : "set";
        args[5] = DatabaseJson.ToText(value) ?? "";
        args[6] = guard is null ? "" : string.Join('/', guard.Inner);
        args[7] = guard?.Json ?? "";
        for (var i = 0; i < leaves.Count; i++)
        {
            args[fixedArgs + 2 * i] = leaves[i].Path;
            args[fixedArgs + 1 + 2 * i] = leaves[i].Json;
        }
        var key = Key(p.Document);
        var result = (RedisResult[])(await Send(db => db.ScriptEvaluateAsync(WriteScript, [key], args)).ConfigureAwait(false))!;
        return (Written)(long)result[0];
    }

    /// <summary>Reads and checks a whole room; a refused one is logged once and reported as an error.</summary>
    private async Task<RoomRead> ReadRoom(string document)
    {
        try
        {
            var key = Key(document);
            var fields = await Send(db => db.HashGetAllAsync(key)).ConfigureAwait(false);
            return CheckRoom(document, fields);
        }
        catch (RedisServerException e) when (e.Message.Contains("WRONGTYPE", StringComparison.Ordinal))
        {
            return Refused(document, "read", "its key holds no room (wrong Redis type)");
        }
        catch (Exception e) when (e is RedisException or TimeoutException or ObjectDisposedException)
        {
            return RoomRead.Failed($"read of {document} failed: {Scrub(e.Message)}");
        }
    }

    private RoomRead CheckRoom(string document, HashEntry[] fields)
    {
        long version = 0;
        var leaves = new List<(string, ReadOnlyMemory<byte>)>(fields.Length);
        foreach (var f in fields)
        {
            var name = (string?)f.Name ?? "";
            if (name == "ver")
            {
                if (!long.TryParse((string?)f.Value, NumberStyles.None, CultureInfo.InvariantCulture, out version))
                {
                    return Refused(document, "read", "its version is not a whole number");
                }
            }
            else if (name == "sz")
            {
                // The script's own size count; the leaves are measured here anyway.
            }
            else if (name.StartsWith("d:", StringComparison.Ordinal))
            {
                leaves.Add((name[2..], (byte[])f.Value!));
            }
            else
            {
                return Refused(document, "read", "it has a field that is not part of a room");
            }
        }
        if (leaves.Count > 0 && version == 0)
        {
            return Refused(document, "read", "it has values but no version");
        }
        return RoomLeaves.TryLoad(leaves, out var room, out var reason)
            ? RoomRead.Of(room!, version)
            : Refused(document, "read", reason);
    }

    private RoomRead Refused(string document, string what, string why)
    {
        var error = $"refused room {document} ({what}): {why}";
        WriteLog(error);
        return RoomRead.Failed(error);
    }

    /// <summary>The hash of a room document: "Tumbrel/Rooms/123456" → "Tumbrel:Rooms:{123456}".</summary>
    public static RedisKey Key(string document) => KeyText(document);

    /// <summary>
    /// Needs at least three segments and uses the first three. Of the three braces on each side,
    /// two print one literal brace and the third encloses the expression.
    /// </summary>
    internal static string KeyText(string document)
    {
        var s = document.Split('/');
        return $"{s[0]}:{s[1]}:{{{s[2]}}}";
    }

    /// <summary>"Tumbrel/Rooms/123456" → the sharded channel "Tumbrel:Rooms:{123456}:changes".</summary>
    public static RedisChannel Channel(string document) => RedisChannel.Sharded(KeyText(document) + ":changes");

    private void WriteLog(string line) => _main.Post(() => Log.Write(line));

    /// <summary>
    /// Exact text replacement; a client on a shared connection has no secret and gets its messages
    /// unchanged.
    /// </summary>
    private string Scrub(string message) =>
        string.IsNullOrEmpty(_secret) ? message : message.Replace(_secret, "***", StringComparison.Ordinal);

    private static string LoadScript(string name)
    {
        // The name must match the resource's logical name in the project file, folder included.
        using var stream = Assembly.GetExecutingAssembly().GetManifestResourceStream("Scripts/" + name)
            ?? throw new InvalidOperationException($"script {name} is missing from the assembly");
        using var reader = new StreamReader(stream, Encoding.UTF8);
        return reader.ReadToEnd();
    }

    /// <summary>
    /// An update against the server: only the change runs on the main thread; the reads and writes go out
    /// from wherever the step before finished.
    /// </summary>
    private sealed class RoomUpdate(RedisRealtimeDatabase owner, DatabasePath path, Func<DataSnapshot, UpdateDecision> change, Action<DatabaseUpdate>? done)
        : ConditionalUpdate(path, change)
    {
        protected override void ReadRoom(Action<RoomRead> then)
        {
            _ = Read();

            async Task Read() => then(await owner.ReadRoom(Path.Document).ConfigureAwait(false));
        }

        protected override void OnMainThread(Action step) => owner._main.Post(step);

        protected override void WriteOnto(long version, JsonNode? value, Action<ConditionalWrite> then)
        {
            _ = Write();

            async Task Write()
            {
                ConditionalWrite written;
                try
                {
                    written = await owner.Eval(Path, value, version, null).ConfigureAwait(false) == Written.Done
                        ? ConditionalWrite.Committed(DatabaseJson.ToText(value))
                        : ConditionalWrite.Overtaken;
                }
                catch (Exception e) when (e is RedisException or TimeoutException or ObjectDisposedException)
                {
                    written = ConditionalWrite.Failed(owner.Scrub(e.Message));
                }
                then(written);
            }
        }

        // Two devices that lost to each other would read and write in step again; a random wait that grows
        // with the tries (up to 64 ms from the fifth on) lets one of them through.
        protected override void BeforeRetry(int attempt, Action retry) =>
            _ = Task.Delay(Random.Shared.Next(0, 2 << Math.Min(attempt, 5))).ContinueWith(_ => retry(), TaskScheduler.Default);

        protected override void Finish(DatabaseUpdate outcome)
        {
            if (outcome.Error is { } error)
            {
                owner.WriteLog(error);
            }
            if (done is not null)
            {
                owner._main.Post(() => done(outcome));
            }
        }

        protected override string Describe(Exception e) => owner.Scrub(e.Message);
    }
}
