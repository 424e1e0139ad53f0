using Tumbrel.Engine;

namespace Tumbrel.Rooms;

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

    public void CheckDependencies(Action<string> done) => _main.Post(() => done("available"));

    public void Set(string path, string? json, Action<DatabaseWrite>? done = null)
    {
        var p = WritablePath(path);
        var value = DatabaseJson.ParseValue(json);
        string? error = null;
        if (_store.Write(p, value, null).Refusal is { } refused)
        {
            error = $"write to {p} refused: {refused}";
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
        var snapshot = p.IsSpecial ? Special(p) : new DataSnapshot(p.Text, _store.Read(p.Document).Leaves.Text(p.Inner));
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
        var (leaves, version) = _store.Read(p.Document);
        var seen = new DataSnapshot(p.Text, leaves.Text(p.Inner));
        var decision = change(seen);
        if (decision.IsAbort)
        {
            done?.Invoke(new DatabaseUpdate(false, seen, null));
            return;
        }
        var (written, refused) = _store.Write(p, DatabaseJson.ParseValue(decision.Json), version);
        if (refused is not null)
        {
            var error = $"update of {p} refused: {refused}";
            Log.Write(error);
            done?.Invoke(new DatabaseUpdate(false, seen, error));
            return;
        }
        if (written is { } w)
        {
            done?.Invoke(new DatabaseUpdate(true, new DataSnapshot(p.Text, w.Leaves.Text(p.Inner)), null));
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
        public void Offer(RoomLeaves room)
        {
            var text = room.Text(path.Inner);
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
