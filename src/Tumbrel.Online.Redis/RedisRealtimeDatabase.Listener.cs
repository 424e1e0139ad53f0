using Tumbrel.Rooms;

namespace Tumbrel.Online.Redis;

public sealed partial class RedisRealtimeDatabase
{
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
