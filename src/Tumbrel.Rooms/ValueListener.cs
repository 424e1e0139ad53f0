using Tumbrel.Engine;

namespace Tumbrel.Rooms;

/// <summary>
/// One value listener, as every backend keeps it. The backend offers the node's value from any thread, in the
/// order the database applied the writes; the offers reach the game on the main thread in that order. The
/// game hears a value only when it differs from the last one it heard (the first one always), and nothing
/// once the listener is disposed, not even what was already on its way.
/// </summary>
public abstract class ValueListener : IDisposable
{
    private readonly IMainThread _main;
    private readonly Action<DatabaseRead> _onValue;
    private bool _stopped;
    private bool _delivered;
    private string? _last;

    protected ValueListener(IMainThread main, DatabasePath path, Action<DatabaseRead> onValue)
    {
        _main = main;
        Path = path;
        _onValue = onValue;
    }

    public DatabasePath Path { get; }

    /// <summary>Offers the node's value in <paramref name="room"/>.</summary>
    public void Offer(RoomLeaves room) => OfferText(room.Text(Path.Inner));

    /// <summary>Offers the node's value as JSON text; null when the node is absent.</summary>
    public void OfferText(string? text) => _main.Post(() => Deliver(text));

    /// <summary>Tells the game the node could not be read; an error is never dropped as a repeat.</summary>
    public void OfferError(string error) => _main.Post(() =>
    {
        if (IsListening)
        {
            _onValue(DatabaseRead.Failed(error));
        }
    });

    /// <summary>Stops the values at once, then lets the backend forget the listener.</summary>
    public void Dispose()
    {
        _stopped = true;
        Detach();
    }

    /// <summary>False once disposed; a backend may silence its listeners sooner.</summary>
    protected virtual bool IsListening => !_stopped;

    /// <summary>Takes the listener out of the backend's lists; more offers may still come and are dropped.</summary>
    protected abstract void Detach();

    private void Deliver(string? text)
    {
        if (!IsListening || (_delivered && text == _last))
        {
            return;
        }
        _delivered = true;
        _last = text;
        _onValue(DatabaseRead.Of(new DataSnapshot(Path.Text, text)));
    }
}
