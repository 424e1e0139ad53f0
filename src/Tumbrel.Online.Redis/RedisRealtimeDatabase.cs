using System.Diagnostics;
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
public sealed class RedisRealtimeDatabase : IRealtimeDatabase
{
    /// <summary>How many times a conditional update is tried before it gives up.</summary>
    public const int MaxUpdateAttempts = 32;

    private static readonly string WriteScript = LoadScript("write.lua");

    private readonly IMainThread _main;
    private readonly Task<IConnectionMultiplexer> _connection;
    private readonly bool _ownsConnection;
    private readonly string? _secret;
    private readonly object _gate = new();
    private readonly object _orderGate = new();
    private Task _order = Task.CompletedTask;
    private readonly Dictionary<string, RoomWatch> _watches = new(StringComparer.Ordinal);
    private readonly List<Listener> _specialListeners = new();
    private bool _connected;
    private long _serverTimeOffsetMs;
    private bool _disposed;

    private RedisRealtimeDatabase(Task<IConnectionMultiplexer> connection, IMainThread main, bool ownsConnection, string? secret)
    {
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
        var connecting = ConnectionMultiplexer.ConnectAsync(endpoint.ToOptions()).ContinueWith(
            t => (IConnectionMultiplexer)t.Result, TaskScheduler.Default);
        return new RedisRealtimeDatabase(connecting, main, true, endpoint.Password);
    }

    /// <summary>A client on a connection shared with other clients (the caller keeps and closes it).</summary>
    public static RedisRealtimeDatabase OnConnection(IConnectionMultiplexer connection, IMainThread main) =>
        new(Task.FromResult(connection), main, false, null);

    /// <summary>The connection's state as last seen (what ".info/connected" reports).</summary>
    public bool IsConnected => Volatile.Read(ref _connected);

    public void CheckDependencies(Action<string> done) => _main.Post(() => done("available"));

    public void Set(string path, string? json, Action<DatabaseWrite>? done = null)
    {
        var p = WritablePath(path);
        var value = DatabaseJson.ParseValue(json);
        if (Refusal(p, value) is { } refused)
        {
            Fail($"write to {p} refused: {refused}");
            return;
        }
        _ = Write();

        async Task Write()
        {
            try
            {
                await Eval(p, value, null).ConfigureAwait(false);
                if (done is not null)
                {
                    _main.Post(() => done(new DatabaseWrite(null)));
                }
            }
            catch (Exception e) when (e is RedisException or TimeoutException or ObjectDisposedException)
            {
                Fail($"write to {p} failed: {Scrub(e.Message)}");
            }
        }

        void Fail(string error)
        {
            WriteLog(error);
            if (done is not null)
            {
                _main.Post(() => done(new DatabaseWrite(error)));
            }
        }
    }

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

    public void Update(string path, Func<DataSnapshot, UpdateDecision> change, Action<DatabaseUpdate>? done = null)
    {
        var p = WritablePath(path);
        _ = Run();

        async Task Run()
        {
            var result = await UpdateLoop(p, change).ConfigureAwait(false);
            if (result.Error is { } error)
            {
                WriteLog(error);
            }
            if (done is not null)
            {
                _main.Post(() => done(result));
            }
        }
    }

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

    private async Task<DatabaseUpdate> UpdateLoop(DatabasePath p, Func<DataSnapshot, UpdateDecision> change)
    {
        DataSnapshot? seen = null;
        try
        {
            for (var attempt = 1; attempt <= MaxUpdateAttempts; attempt++)
            {
                var room = await ReadRoom(p.Document).ConfigureAwait(false);
                if (room.Error is { } readError)
                {
                    return new DatabaseUpdate(false, seen, $"update of {p} failed: {readError}");
                }
                seen = new DataSnapshot(p.Text, room.Leaves!.Text(p.Inner));
                var snapshot = seen;
                var decision = await OnMain(() => change(snapshot)).ConfigureAwait(false);
                if (decision.IsAbort)
                {
                    return new DatabaseUpdate(false, seen, null);
                }
                var value = DatabaseJson.ParseValue(decision.Json);
                if (Refusal(p, value) is { } refused)
                {
                    return new DatabaseUpdate(false, seen, $"update of {p} refused: {refused}");
                }
                if (await Eval(p, value, room.Version).ConfigureAwait(false))
                {
                    return new DatabaseUpdate(true, new DataSnapshot(p.Text, DatabaseJson.ToText(value)), null);
                }
                // Two devices that lost to each other would read and write in step again; a random wait
                // that grows with the tries lets one of them through.
                await Task.Delay(Random.Shared.Next(0, Math.Min(64, 2 << attempt))).ConfigureAwait(false);
            }
            return new DatabaseUpdate(false, seen, $"update of {p} gave up after {MaxUpdateAttempts} tries: other writes kept changing the room");
        }
        catch (Exception e) when (e is RedisException or TimeoutException or ObjectDisposedException or ArgumentException)
        {
            return new DatabaseUpdate(false, seen, $"update of {p} failed: {Scrub(e.Message)}");
        }
    }

    /// <summary>Runs the write script; false when the room was no longer at <paramref name="expectedVersion"/>.</summary>
    private async Task<bool> Eval(DatabasePath p, JsonNode? value, long? expectedVersion)
    {
        var inner = p.Inner;
        var leaves = value is null ? [] : RoomLeaves.Flatten(inner, value);
        var args = new RedisValue[6 + 2 * leaves.Count];
        args[0] = KeyText(p.Document) + ":changes";
        args[1] = DatabaseJson.MaxDocumentBytes;
        args[2] = expectedVersion is { } v ? v.ToString(CultureInfo.InvariantCulture) : "";
        args[3] = string.Join('/', inner);
        args[4] = value is null ? "del" : "set";
        args[5] = DatabaseJson.ToText(value) ?? "";
        for (var i = 0; i < leaves.Count; i++)
        {
            args[6 + 2 * i] = leaves[i].Path;
            args[7 + 2 * i] = leaves[i].Json;
        }
        var key = Key(p.Document);
        var result = (RedisResult[])(await Send(db => db.ScriptEvaluateAsync(WriteScript, [key], args)).ConfigureAwait(false))!;
        return (long)result[0] == 1;
    }

    /// <summary>
    /// Sends a command in the order of the calls. Once connected the client's own pipeline keeps that order;
    /// before, commands wait in a chain, so a read after a write still sees the write.
    /// </summary>
    private Task<T> Send<T>(Func<IDatabase, Task<T>> command)
    {
        lock (_orderGate)
        {
            if (_connection.IsCompletedSuccessfully && _order.IsCompleted)
            {
                return command(_connection.Result.GetDatabase());
            }
            var next = After(_order);
            _order = next;
            return next;
        }

        async Task<T> After(Task previous)
        {
            // The previous command's outcome is its own caller's business; this one only waits for its turn.
            await previous.ContinueWith(static _ => { }, TaskScheduler.Default).ConfigureAwait(false);
            var mux = await _connection.ConfigureAwait(false);
            return await command(mux.GetDatabase()).ConfigureAwait(false);
        }
    }

    private readonly record struct RoomRead(RoomLeaves? Leaves, long Version, string? Error);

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
            return new RoomRead(null, 0, $"read of {document} failed: {Scrub(e.Message)}");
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
            ? new RoomRead(room, version, null)
            : Refused(document, "read", reason);
    }

    private RoomRead Refused(string document, string what, string why)
    {
        var error = $"refused room {document} ({what}): {why}";
        WriteLog(error);
        return new RoomRead(null, 0, error);
    }

    private static string? Refusal(DatabasePath p, JsonNode? value)
    {
        return DatabaseJson.Refusal(p.Inner, value);
    }

    private Task<T> OnMain<T>(Func<T> work)
    {
        var done = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        _main.Post(() =>
        {
            try
            {
                done.SetResult(work());
            }
            catch (Exception e)
            {
                done.SetException(new ArgumentException("the update's change failed: " + e.Message, e));
            }
        });
        return done.Task;
    }

    private void Attach(IConnectionMultiplexer mux)
    {
        mux.ConnectionFailed += (_, e) =>
        {
            WriteLog($"online database: connection lost ({e.FailureType})");
            RefreshConnected(mux);
        };
        mux.ConnectionRestored += (_, _) =>
        {
            RefreshConnected(mux);
            _ = AfterReconnect();
        };
        RefreshConnected(mux);
        _ = MeasureServerTime(mux);
    }

    private async Task AfterReconnect()
    {
        if (_connection.IsCompletedSuccessfully)
        {
            await MeasureServerTime(_connection.Result).ConfigureAwait(false);
        }
        // Once now, and once more after the channels have surely been subscribed again.
        ReReadAll();
        await Task.Delay(1000).ConfigureAwait(false);
        ReReadAll();
    }

    private void ReReadAll()
    {
        RoomWatch[] watches;
        lock (_gate)
        {
            watches = _watches.Values.ToArray();
        }
        foreach (var w in watches)
        {
            _ = w.Refresh();
        }
    }

    private void RefreshConnected(IConnectionMultiplexer mux)
    {
        lock (_gate)
        {
            var connected = mux.IsConnected;
            if (connected == _connected)
            {
                return;
            }
            _connected = connected;
            OfferSpecial(DatabasePath.Connected);
        }
        WriteLog("online database: " + (mux.IsConnected ? "connected" : "disconnected"));
    }

    /// <summary>Server clock minus device clock, from the server's TIME taken halfway through the round trip.</summary>
    private async Task MeasureServerTime(IConnectionMultiplexer mux)
    {
        try
        {
            var before = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
            var clock = Stopwatch.StartNew();
            var time = (RedisResult[])(await mux.GetDatabase().ExecuteAsync("TIME").ConfigureAwait(false))!;
            var local = before + clock.ElapsedMilliseconds / 2;
            var server = (long)time[0] * 1000 + (long)time[1] / 1000;
            lock (_gate)
            {
                _serverTimeOffsetMs = server - local;
                OfferSpecial(DatabasePath.ServerTimeOffset);
            }
        }
        catch (Exception e) when (e is RedisException or TimeoutException or ObjectDisposedException)
        {
            WriteLog("online database: cannot read the server clock: " + Scrub(e.Message));
        }
    }

    private void OfferSpecial(string path)
    {
        foreach (var l in _specialListeners)
        {
            if (l.Path.Text == path)
            {
                l.OfferText(SpecialValue(l.Path));
            }
        }
    }

    private string SpecialValue(DatabasePath p) =>
        p.Text == DatabasePath.Connected
            ? (IsConnected ? "true" : "false")
            : Interlocked.Read(ref _serverTimeOffsetMs).ToString(CultureInfo.InvariantCulture);

    private static DatabasePath WritablePath(string path)
    {
        var p = DatabasePath.Parse(path);
        if (p.IsSpecial)
        {
            throw new ArgumentException($"{p} is read-only", nameof(path));
        }
        return p;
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

    /// <summary>One room this client listens to: one channel subscription and the room as last accepted.</summary>
    private sealed class RoomWatch(RedisRealtimeDatabase owner, string document)
    {
        private readonly List<Listener> _listeners = new();
        private ChannelMessageQueue? _queue;
        private long _version = -1;
        private RoomLeaves _room = new();
        private bool _stopped;
        private bool _subscribing;
        private bool _reading;
        private bool _readAgain;

        public void Add(Listener listener)
        {
            lock (_listeners)
            {
                _listeners.Add(listener);
                if (_version >= 0)
                {
                    listener.Offer(_room);
                }
            }
        }

        /// <summary>True when that was the last listener.</summary>
        public bool Remove(Listener listener)
        {
            lock (_listeners)
            {
                _listeners.Remove(listener);
                return _listeners.Count == 0;
            }
        }

        public async Task Start()
        {
            lock (_listeners)
            {
                if (_subscribing || _queue is not null || _stopped)
                {
                    return;
                }
                _subscribing = true;
            }
            try
            {
                var mux = await owner._connection.ConfigureAwait(false);
                var queue = await mux.GetSubscriber().SubscribeAsync(Channel(document)).ConfigureAwait(false);
                lock (_listeners)
                {
                    _subscribing = false;
                    if (_stopped)
                    {
                        queue.Unsubscribe(CommandFlags.FireAndForget);
                        return;
                    }
                    _queue = queue;
                }
                queue.OnMessage(OnMessage);
            }
            catch (Exception e) when (e is RedisException or TimeoutException or ObjectDisposedException)
            {
                lock (_listeners)
                {
                    _subscribing = false;
                }
                owner.WriteLog($"listening to {document} failed, trying again after the next reconnect: {owner.Scrub(e.Message)}");
                Fail($"listening to {document} failed: {owner.Scrub(e.Message)}");
                return;
            }
            await Refresh().ConfigureAwait(false);
        }

        /// <summary>Reads the whole room again (one read at a time; a request during a read runs one more).</summary>
        public async Task Refresh()
        {
            if (Volatile.Read(ref _queue) is null)
            {
                await Start().ConfigureAwait(false);
                return;
            }
            lock (_listeners)
            {
                if (_reading)
                {
                    _readAgain = true;
                    return;
                }
                _reading = true;
            }
            while (true)
            {
                var room = await owner.ReadRoom(document).ConfigureAwait(false);
                if (room.Error is { } error && !error.StartsWith("refused", StringComparison.Ordinal))
                {
                    Fail(error);
                }
                lock (_listeners)
                {
                    if (room.Leaves is { } leaves)
                    {
                        Accept(room.Version, leaves);
                    }
                    if (!_readAgain)
                    {
                        _reading = false;
                        return;
                    }
                    _readAgain = false;
                }
            }
        }

        public void Stop()
        {
            ChannelMessageQueue? queue;
            lock (_listeners)
            {
                _stopped = true;
                _listeners.Clear();
                queue = _queue;
                _queue = null;
            }
            queue?.Unsubscribe(CommandFlags.FireAndForget);
        }

        /// <summary>"&lt;version&gt;\n&lt;set|del&gt;\n&lt;path below the room&gt;\n&lt;value&gt;", as the write script announces it.</summary>
        private void OnMessage(ChannelMessage message)
        {
            var payload = ((byte[]?)message.Message ?? []).AsSpan();
            if (!TryParseAnnouncement(payload, out var version, out var inner, out var value, out var why))
            {
                owner.WriteLog($"refused room {document} (announcement): {why}");
                return;
            }
            bool gap;
            lock (_listeners)
            {
                if (_stopped || version <= _version)
                {
                    return;
                }
                gap = _version < 0 || version != _version + 1;
                if (!gap)
                {
                    // Only this watch holds the room and only under the lock: the write applies in place.
                    _room.Apply(inner, value);
                    if (_room.ByteSize > DatabaseJson.MaxDocumentBytes)
                    {
                        owner.WriteLog($"refused room {document} (announcement): larger than {DatabaseJson.MaxDocumentBytes / 1024} KB");
                        // The copy no longer matches any version: the next read replaces it.
                        _version = -1;
                        return;
                    }
                    Accept(version, _room);
                }
            }
            if (gap)
            {
                // A write this client did not hear (or the first read is still on its way): read the room.
                _ = Refresh();
            }
        }

        private static bool TryParseAnnouncement(ReadOnlySpan<byte> payload, out long version, out string[] inner, out JsonNode? value, out string why)
        {
            version = 0;
            inner = [];
            value = null;
            why = "not a version, an operation, a path and a value";
            var a = payload.IndexOf((byte)'\n');
            if (a < 1 || !long.TryParse(payload[..a], NumberStyles.None, CultureInfo.InvariantCulture, out version))
            {
                return false;
            }
            var rest = payload[(a + 1)..];
            var b = rest.IndexOf((byte)'\n');
            if (b < 0)
            {
                return false;
            }
            var op = rest[..b];
            rest = rest[(b + 1)..];
            var c = rest.IndexOf((byte)'\n');
            if (c < 0 || c > 1024)
            {
                return false;
            }
            var path = Encoding.UTF8.GetString(rest[..c]);
            inner = path.Length == 0 ? [] : path.Split('/');
            if (!inner.All(DatabasePath.IsSegment) || inner.Length >= DatabaseJson.MaxDepth)
            {
                why = "its path is not a path into a room";
                return false;
            }
            var json = rest[(c + 1)..];
            if (op.SequenceEqual("del"u8))
            {
                return json.IsEmpty;
            }
            if (!op.SequenceEqual("set"u8))
            {
                return false;
            }
            if (!DatabaseJson.TryParseOutside(json, DatabaseJson.MaxDepth - inner.Length, out value, out why))
            {
                return false;
            }
            if (DatabaseJson.Refusal(inner, value) is { } refused)
            {
                why = refused;
                return false;
            }
            return true;
        }

        /// <summary>Takes a newer room; called under the lock, so listeners get rooms in version order.</summary>
        private void Accept(long version, RoomLeaves room)
        {
            if (_stopped || version <= _version)
            {
                return;
            }
            _version = version;
            _room = room;
            foreach (var l in _listeners)
            {
                l.Offer(room);
            }
        }

        private void Fail(string error)
        {
            lock (_listeners)
            {
                foreach (var l in _listeners)
                {
                    l.OfferError(error);
                }
            }
        }
    }

    /// <summary>One value listener; offers arrive in the room's version order and are posted in that order.</summary>
    private sealed class Listener(RedisRealtimeDatabase owner, DatabasePath path, Action<DatabaseRead> onValue) : IDisposable
    {
        private bool _stopped;
        private bool _delivered;
        private string? _last;

        public DatabasePath Path => path;

        public void Offer(RoomLeaves room) => OfferText(room.Text(path.Inner));

        public void OfferText(string? text) => owner._main.Post(() => Deliver(text));

        public void OfferError(string error) => owner._main.Post(() =>
        {
            if (!_stopped)
            {
                onValue(DatabaseRead.Failed(error));
            }
        });

        private void Deliver(string? text)
        {
            if (_stopped || (_delivered && text == _last))
            {
                return;
            }
            _delivered = true;
            _last = text;
            onValue(DatabaseRead.Of(new DataSnapshot(path.Text, text)));
        }

        public void Dispose()
        {
            _stopped = true;
            if (path.IsSpecial)
            {
                lock (owner._gate)
                {
                    owner._specialListeners.Remove(this);
                }
                return;
            }
            RoomWatch? watch;
            lock (owner._gate)
            {
                if (!owner._watches.TryGetValue(path.Document, out watch) || !watch.Remove(this))
                {
                    return;
                }
                owner._watches.Remove(path.Document);
            }
            watch.Stop();
        }
    }
}
