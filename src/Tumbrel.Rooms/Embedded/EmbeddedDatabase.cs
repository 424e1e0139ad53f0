using System.Text.Json.Nodes;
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
        var written = _store.Write(p, value, null, guard);
        var outcome = DatabaseWrite.Done;
        if (written.Refusal is { } refused)
        {
            outcome = DatabaseWrite.Failed($"write to {p} refused: {refused}");
            Log.Write(outcome.Error!);
        }
        else if (written.GuardFailed)
        {
            outcome = DatabaseWrite.GuardMismatch(guard!.Mismatch(p));
        }
        if (done is not null)
        {
            _main.Post(() => done(outcome));
        }
    }

    public void ReadOnce(string path, Action<DatabaseRead> done)
    {
        var p = DatabasePath.Parse(path);
        var snapshot = p.IsSpecial ? Special(p) : new DataSnapshot(p.Text, _store.Read(p.Document).Leaves!.Text(p.Inner));
        _main.Post(() => done(DatabaseRead.Of(snapshot)));
    }

    public IDisposable Listen(string path, Action<DatabaseRead> onValue)
    {
        var p = DatabasePath.Parse(path);
        var listener = new Listener(this, p, onValue);
        if (p.IsSpecial)
        {
            listener.OfferText(Special(p).Json);
        }
        else
        {
            _store.AddListener(p.Document, listener);
        }
        return listener;
    }

    public void Update(string path, Func<DataSnapshot, UpdateDecision> change, Action<DatabaseUpdate>? done = null)
    {
        var update = new RoomUpdate(this, DatabasePath.ParseWritable(path), change, done);
        _main.Post(update.Start);
    }

    public void Dispose() => _disposed = true;

    private static DataSnapshot Special(DatabasePath p) =>
        new(p.Text, p.Text == DatabasePath.Connected ? "true" : "0");

    /// <summary>
    /// An update that runs wholly on the main thread: each try reads, decides and writes in one go, so only a
    /// write made by the change itself, or from another thread, can overtake it; the next try waits for the
    /// next drain of the queue.
    /// </summary>
    private sealed class RoomUpdate(EmbeddedDatabase owner, DatabasePath path, Func<DataSnapshot, UpdateDecision> change, Action<DatabaseUpdate>? done)
        : ConditionalUpdate(path, change)
    {
        protected override void ReadRoom(Action<RoomRead> then) => then(owner._store.Read(Path.Document));

        protected override void OnMainThread(Action step) => step();

        protected override void WriteOnto(long version, JsonNode? value, Action<ConditionalWrite> then)
        {
            var written = owner._store.Write(Path, value, version);
            then(written.Refusal is { } refused ? ConditionalWrite.Refused(refused)
                : written.Written is { } w ? ConditionalWrite.Committed(w.Text(Path.Inner))
                : ConditionalWrite.Overtaken);
        }

        protected override void BeforeRetry(int attempt, Action retry) => owner._main.Post(retry);

        protected override void Finish(DatabaseUpdate outcome)
        {
            if (outcome.Error is { } error)
            {
                Log.Write(error);
            }
            done?.Invoke(outcome);
        }
    }

    /// <summary>One value listener; the store offers it every new room document, in write order.</summary>
    internal sealed class Listener(EmbeddedDatabase owner, DatabasePath path, Action<DatabaseRead> onValue)
        : ValueListener(owner._main, path, onValue)
    {
        protected override bool IsListening => base.IsListening && !owner._disposed;

        protected override void Detach()
        {
            if (!Path.IsSpecial)
            {
                owner._store.RemoveListener(Path.Document, this);
            }
        }
    }
}
