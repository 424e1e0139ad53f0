/*
 * Wraps a room database and passes every call on to it, while remembering who listens to the
 * connection state. Drop then tells those listeners that the connection is gone. The inner
 * database isn't told, so it goes on answering reads and writes.
 */
using Tumbrel.Rooms;

namespace Tumbrel.Game.Tests.Online;

/// <summary>A room database whose connection the test can drop, as a network going away would.</summary>
public sealed class DroppableDatabase(IRealtimeDatabase inner) : IRealtimeDatabase
{
    private readonly List<Action<DatabaseRead>> _connected = new();

    /// <summary>Every listener of the connection state hears "false".</summary>
    public void Drop()
    {
        // Goes over a copy, because a listener may call Listen in its answer, and changing the
        // list during the loop would throw.
        foreach (var listener in _connected.ToList())
        {
            listener(DatabaseRead.Of(new DataSnapshot(DatabasePath.Connected, "false")));
        }
    }

    public void CheckDependencies(Action<string> done) => inner.CheckDependencies(done);

    public void Set(string path, string? json, Action<DatabaseWrite>? done = null) => inner.Set(path, json, done);

    public void SetIf(string path, string? json, string guardPath, string guardJson, Action<DatabaseWrite>? done = null) =>
        inner.SetIf(path, json, guardPath, guardJson, done);

    public void ReadOnce(string path, Action<DatabaseRead> done) => inner.ReadOnce(path, done);

    public IDisposable Listen(string path, Action<DatabaseRead> onValue)
    {
        // Only the connection path is remembered. The listener is still registered with the inner
        // database, so it hears real changes as well.
        if (path == DatabasePath.Connected)
        {
            _connected.Add(onValue);
        }
        return inner.Listen(path, onValue);
    }

    public void Update(string path, Func<DataSnapshot, UpdateDecision> change, Action<DatabaseUpdate>? done = null) =>
        inner.Update(path, change, done);

    public void Dispose() => inner.Dispose();
}
