using System.Text.Json.Nodes;
using Tumbrel.Engine;

namespace Tumbrel;

/// <summary>
/// The rooms of the in-process database, shared by every <see cref="EmbeddedDatabase"/> client made on it.
/// Each room document carries a version that every write raises; listeners hear the writes in that order.
/// </summary>
public sealed class EmbeddedRoomStore
{
    private readonly object _gate = new();
    private readonly Dictionary<string, Room> _rooms = new(StringComparer.Ordinal);

    internal (JsonObject? Document, long Version) Read(string document)
    {
        lock (_gate)
        {
            return _rooms.TryGetValue(document, out var room) ? (room.Document, room.Version) : (null, 0);
        }
    }

    /// <summary>Applies a write; with <paramref name="expectedVersion"/> only when the room is still at it.</summary>
    /// <returns>The room's new document and version, or null when the room had moved on.</returns>
    /// <exception cref="DatabaseRefusedException">The write cannot be applied to this room.</exception>
    internal (JsonObject? Document, long Version)? Write(DatabasePath path, JsonNode? value, long? expectedVersion)
    {
        lock (_gate)
        {
            var room = RoomFor(path.Document);
            if (expectedVersion is { } expected && expected != room.Version)
            {
                return null;
            }
            var next = DatabaseJson.Apply(room.Document, path.Inner, value);
            var size = DatabaseJson.ByteSize(next);
            if (size > DatabaseJson.MaxDocumentBytes)
            {
                throw new DatabaseRefusedException($"the room would be larger than {DatabaseJson.MaxDocumentBytes / 1024} KB ({size} bytes)");
            }
            room.Document = next;
            room.Version++;
            foreach (var listener in room.Listeners)
            {
                listener.Offer(room.Document);
            }
            return (room.Document, room.Version);
        }
    }

    internal void AddListener(string document, EmbeddedDatabase.Listener listener)
    {
        lock (_gate)
        {
            var room = RoomFor(document);
            room.Listeners.Add(listener);
            listener.Offer(room.Document);
        }
    }

    internal void RemoveListener(string document, EmbeddedDatabase.Listener listener)
    {
        lock (_gate)
        {
            if (_rooms.TryGetValue(document, out var room))
            {
                room.Listeners.Remove(listener);
            }
        }
    }

    private Room RoomFor(string document)
    {
        if (!_rooms.TryGetValue(document, out var room))
        {
            room = new Room();
            _rooms.Add(document, room);
        }
        return room;
    }

    private sealed class Room
    {
        public JsonObject? Document;
        public long Version;
        public readonly List<EmbeddedDatabase.Listener> Listeners = new();
    }
}

/// <summary>
/// The room database without a server: rooms live in this process (in an <see cref="EmbeddedRoomStore"/>,
/// which several clients may share). It is always connected and its clock is the device's. Writes apply at
/// once, so a read right after a write sees it; callbacks and listeners run on a later drain of the main
/// thread queue, never inside the writer's call.
/// </summary>
public sealed class EmbeddedDatabase : IRealtimeDatabase
{
    /// <summary>How many times a conditional update is tried before it gives up.</summary>
    public const int MaxUpdateAttempts = 32;

    private readonly IMainThread _main;
    private readonly EmbeddedRoomStore _store;
    private bool _disposed;

    public EmbeddedDatabase(IMainThread main, EmbeddedRoomStore? store = null)
    {
        _main = main;
        _store = store ?? new EmbeddedRoomStore();
    }

    public EmbeddedRoomStore Store => _store;

    public void CheckDependencies(Action<string> done) => _main.Post(() => done("available"));

    public void Set(string path, string? json, Action<DatabaseWrite>? done = null)
    {
        var p = WritablePath(path);
        var value = DatabaseJson.ParseValue(json);
        string? error = null;
        try
        {
            _store.Write(p, value, null);
        }
        catch (DatabaseRefusedException e)
        {
            error = $"write to {p} refused: {e.Message}";
            Log.Write(error);
        }
        if (done is not null)
        {
            _main.Post(() => done(new DatabaseWrite(error)));
        }
    }

    public void ReadOnce(string path, Action<DatabaseRead> done)
    {
        var p = DatabasePath.Parse(path);
        var snapshot = p.IsSpecial ? Special(p) : new DataSnapshot(p.Text, DatabaseJson.ToText(DatabaseJson.Extract(_store.Read(p.Document).Document, p.Inner)));
        _main.Post(() => done(DatabaseRead.Of(snapshot)));
    }

    public IDisposable Listen(string path, Action<DatabaseRead> onValue)
    {
        var p = DatabasePath.Parse(path);
        var listener = new Listener(this, p, onValue);
        if (p.IsSpecial)
        {
            var snapshot = Special(p);
            _main.Post(() => listener.Deliver(snapshot.Json));
        }
        else
        {
            _store.AddListener(p.Document, listener);
        }
        return listener;
    }

    public void Update(string path, Func<DataSnapshot, UpdateDecision> change, Action<DatabaseUpdate>? done = null)
    {
        var p = WritablePath(path);
        _main.Post(() => Attempt(p, change, done, 1));
    }

    public void Dispose() => _disposed = true;

    private void Attempt(DatabasePath p, Func<DataSnapshot, UpdateDecision> change, Action<DatabaseUpdate>? done, int attempt)
    {
        var (document, version) = _store.Read(p.Document);
        var seen = new DataSnapshot(p.Text, DatabaseJson.ToText(DatabaseJson.Extract(document, p.Inner)));
        var decision = change(seen);
        if (decision.IsAbort)
        {
            done?.Invoke(new DatabaseUpdate(false, seen, null));
            return;
        }
        (JsonObject? Document, long Version)? written;
        try
        {
            written = _store.Write(p, DatabaseJson.ParseValue(decision.Json), version);
        }
        catch (DatabaseRefusedException e)
        {
            var error = $"update of {p} refused: {e.Message}";
            Log.Write(error);
            done?.Invoke(new DatabaseUpdate(false, seen, error));
            return;
        }
        if (written is { } w)
        {
            done?.Invoke(new DatabaseUpdate(true, new DataSnapshot(p.Text, DatabaseJson.ToText(DatabaseJson.Extract(w.Document, p.Inner))), null));
        }
        else if (attempt < MaxUpdateAttempts)
        {
            _main.Post(() => Attempt(p, change, done, attempt + 1));
        }
        else
        {
            var error = $"update of {p} gave up after {attempt} tries: other writes kept changing the room";
            Log.Write(error);
            done?.Invoke(new DatabaseUpdate(false, seen, error));
        }
    }

    private static DatabasePath WritablePath(string path)
    {
        var p = DatabasePath.Parse(path);
        if (p.IsSpecial)
        {
            throw new ArgumentException($"{p} is read-only", nameof(path));
        }
        return p;
    }

    private static DataSnapshot Special(DatabasePath p) =>
        new(p.Text, p.Text == DatabasePath.Connected ? "true" : "0");

    /// <summary>One value listener; the store offers it every new room document, in write order.</summary>
    internal sealed class Listener(EmbeddedDatabase owner, DatabasePath path, Action<DatabaseRead> onValue) : IDisposable
    {
        private bool _stopped;
        private bool _delivered;
        private string? _last;

        /// <summary>Called under the store's lock, so offers reach the queue in the order of the writes.</summary>
        public void Offer(JsonObject? document)
        {
            var text = DatabaseJson.ToText(DatabaseJson.Extract(document, path.Inner));
            owner._main.Post(() => Deliver(text));
        }

        public void Deliver(string? text)
        {
            if (_stopped || owner._disposed || (_delivered && text == _last))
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
            if (!path.IsSpecial)
            {
                owner._store.RemoveListener(path.Document, this);
            }
        }
    }
}
