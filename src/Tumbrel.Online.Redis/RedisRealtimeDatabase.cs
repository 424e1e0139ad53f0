using System.Globalization;
using System.Reflection;
using System.Runtime.CompilerServices;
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
    private static readonly string WriteScript = LoadScript("write.lua");
    private static readonly string ReadScript = LoadScript("read.lua");

    /// <summary>
    /// What a room's hash may store before a read refuses it unseen: the leaves' bytes, their "d:" prefixes
    /// (one per leaf, and a leaf takes at least two bytes), and the version and size fields.
    /// </summary>
    private const int StoredBytesLimit = DatabaseJson.MaxDocumentBytes * 2 + 64;

    private readonly IMainThread _main;
    private readonly Task<IConnectionMultiplexer> _connection;
    private readonly bool _ownsConnection;
    private readonly string? _secret;
    // Why the TLS server's certificate was last refused; written by the client library's handshake.
    private readonly StrongBox<string?> _certificateRefused;
    private readonly object _gate = new();
    private readonly Dictionary<string, RoomWatch> _watches = new(StringComparer.Ordinal);
    private readonly List<Listener> _specialListeners = new();
    private bool _disposed;
    private int _troubledWrites;

    private RedisRealtimeDatabase(Task<IConnectionMultiplexer> connection, IMainThread main, bool ownsConnection, string? secret,
        StrongBox<string?> certificateRefused)
    {
        _certificateRefused = certificateRefused;
        _main = main;
        _connection = connection;
        _ownsConnection = ownsConnection;
        _secret = secret;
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
        var certificateRefused = new StrongBox<string?>();
        var options = endpoint.ToOptions(why => Volatile.Write(ref certificateRefused.Value, why));
        var connecting = ConnectionMultiplexer.ConnectAsync(options).ContinueWith(
            t => (IConnectionMultiplexer)t.Result, TaskScheduler.Default);
        return new RedisRealtimeDatabase(connecting, main, true, endpoint.Password, certificateRefused);
    }

    /// <summary>A client on a connection shared with other clients (the caller keeps and closes it).</summary>
    public static RedisRealtimeDatabase OnConnection(IConnectionMultiplexer connection, IMainThread main) =>
        new(Task.FromResult(connection), main, false, null, new StrongBox<string?>());

    /// <summary>"available", or, while the server turns this client away, why ("password refused", …).</summary>
    public void CheckDependencies(Action<string> done)
    {
        string answer;
        lock (_gate)
        {
            answer = _refusal is { } why ? Scrub(why) : "available";
        }
        _main.Post(() => done(answer));
    }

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
            var error = $"write to {p} refused: {refused}";
            WriteLog(error);
            if (done is not null)
            {
                _main.Post(() => done(DatabaseWrite.Failed(error)));
            }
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
            NoteWrite(outcome);
            if (done is not null)
            {
                _main.Post(() => done(outcome));
            }
        }
    }

    /// <summary>
    /// Writes that fail one after another (a server away or stalled) log once when the trouble starts and once,
    /// with the count, when a write goes through again: not a line per write.
    /// </summary>
    private void NoteWrite(DatabaseWrite outcome)
    {
        string? line = null;
        lock (_gate)
        {
            if (outcome.Outcome is WriteOutcome.Failed or WriteOutcome.Unknown)
            {
                if (_troubledWrites++ == 0)
                {
                    line = $"online database: writes are not going through: {Brief(outcome.Error!)}";
                }
            }
            else if (_troubledWrites > 0)
            {
                line = $"online database: writes go through again; {_troubledWrites} meanwhile failed or are of unknown outcome";
                _troubledWrites = 0;
            }
        }
        if (line is not null)
        {
            WriteLog(line);
        }
    }

    /// <summary>The client library's diagnostics run to hundreds of characters; the first clause says what happened.</summary>
    private static string Brief(string error)
    {
        var cut = error.IndexOf(", command=", StringComparison.Ordinal);
        var text = cut > 0 ? error[..cut] : error;
        return text.Length <= 200 ? text : text[..200] + "…";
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

    public void ReadOnce(string path, Action<DatabaseRead> done)
    {
        var p = DatabasePath.Parse(path);
        if (p.IsSpecial)
        {
            if (p.Text == DatabasePath.Connected)
            {
                WatchConnection();
            }
            var snapshot = new DataSnapshot(p.Text, SpecialValue(p));
            _main.Post(() => done(DatabaseRead.Of(snapshot)));
            return;
        }
        _ = Read();

        async Task Read()
        {
            var room = await ReadRoom(p.Document).ConfigureAwait(false);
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
            if (p.Text == DatabasePath.Connected)
            {
                WatchConnection();
            }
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
            created = !_watches.TryGetValue(p.Document, out watch!);
            if (created)
            {
                watch = new RoomWatch(this, p.Document);
                _watches.Add(p.Document, watch);
            }
            watch.Add(listener);
        }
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
            if (_disposed)
            {
                return;
            }
            _disposed = true;
            watches = _watches.Values.ToArray();
            _watches.Clear();
            _specialListeners.Clear();
        }
        foreach (var w in watches)
        {
            w.Stop();
        }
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
        AppliedBefore = 3,
    }

    /// <summary>
    /// Runs the write script, with <paramref name="expectedVersion"/>, <paramref name="guard"/> and the
    /// update's <paramref name="token"/> when given.
    /// </summary>
    private async Task<Written> Eval(DatabasePath p, JsonNode? value, long? expectedVersion, WriteGuard? guard, string? token = null)
    {
        var inner = p.Inner;
        var leaves = value is null ? [] : RoomLeaves.Flatten(inner, value);
        const int fixedArgs = 9;
        var args = new RedisValue[fixedArgs + 2 * leaves.Count];
        args[0] = KeyText(p.Document) + ":changes";
        args[1] = DatabaseJson.MaxDocumentBytes;
        args[2] = expectedVersion is { } v ? v.ToString(CultureInfo.InvariantCulture) : "";
        args[3] = string.Join('/', inner);
        args[4] = value is null ? "del" : "set";
        args[5] = DatabaseJson.ToText(value) ?? "";
        args[6] = guard is null ? "" : string.Join('/', guard.Inner);
        args[7] = guard?.Json ?? "";
        args[8] = token ?? "";
        for (var i = 0; i < leaves.Count; i++)
        {
            args[fixedArgs + 2 * i] = leaves[i].Path;
            args[fixedArgs + 1 + 2 * i] = leaves[i].Json;
        }
        RedisKey[] keys = [Key(p.Document), KeyText(p.Document) + ":tokens"];
        var result = (RedisResult[])(await Send(db => db.ScriptEvaluateAsync(WriteScript, keys, args)).ConfigureAwait(false))!;
        return (Written)(long)result[0];
    }

    /// <summary>Reads and checks a whole room; a refused one is logged once and reported as an error.</summary>
    private async Task<RoomRead> ReadRoom(string document)
    {
        try
        {
            RedisKey[] keys = [Key(document)];
            RedisValue[] args = [StoredBytesLimit];
            var reply = (RedisResult[])(await Send(db => db.ScriptEvaluateAsync(ReadScript, keys, args)).ConfigureAwait(false))!;
            if ((long)reply[0] == 0)
            {
                return Refused(document, "read", $"larger than {DatabaseJson.MaxDocumentBytes / 1024} KB ({(long)reply[1]} bytes stored)");
            }
            var fields = new HashEntry[(reply.Length - 1) / 2];
            for (var i = 0; i < fields.Length; i++)
            {
                fields[i] = new HashEntry((RedisValue)reply[1 + 2 * i], (RedisValue)reply[2 + 2 * i]);
            }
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
        catch (Exception e) when (DatabaseJson.IsBadValue(e))
        {
            // A check that let something through it should have refused: still refused, still answered.
            return Refused(document, "read", DatabaseJson.Reason(e));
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

    internal static string KeyText(string document)
    {
        var s = document.Split('/');
        return $"{s[0]}:{s[1]}:{{{s[2]}}}";
    }

    /// <summary>"Tumbrel/Rooms/123456" → the sharded channel "Tumbrel:Rooms:{123456}:changes".</summary>
    public static RedisChannel Channel(string document) => RedisChannel.Sharded(KeyText(document) + ":changes");

    private void WriteLog(string line) => _main.Post(() => Log.Write(line));

    private string Scrub(string message) =>
        string.IsNullOrEmpty(_secret) ? message : message.Replace(_secret, "***", StringComparison.Ordinal);

    private static string LoadScript(string name)
    {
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
        // Every try of this update carries it; the room remembers the tokens of the updates it applied, so
        // a try sent again after its answer was lost is never applied twice.
        private readonly string _token = Guid.NewGuid().ToString("N");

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
                    written = await owner.Eval(Path, value, version, null, _token).ConfigureAwait(false) switch
                    {
                        Written.Done or Written.AppliedBefore => ConditionalWrite.Committed(DatabaseJson.ToText(value)),
                        _ => ConditionalWrite.Overtaken,
                    };
                }
                catch (Exception e) when (e is RedisException or TimeoutException or ObjectDisposedException)
                {
                    written = MayBeStored(e) ? ConditionalWrite.Unknown(owner.Scrub(e.Message)) : ConditionalWrite.Failed(owner.Scrub(e.Message));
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
