using Tumbrel.Rooms;

namespace Tumbrel.Online.Redis;

public sealed partial class RedisRealtimeDatabase
{
    /// <summary>One value listener; offers arrive in the room's version order and are posted in that order.</summary>
    private sealed class Listener(RedisRealtimeDatabase owner, DatabasePath path, Action<DatabaseRead> onValue)
        : ValueListener(owner._main, path, onValue)
    {
        // Values already posted when the client is disposed are dropped as they come up, as the embedded
        // backend drops them: a disposed client is heard no more.
        protected override bool IsListening => base.IsListening && !Volatile.Read(ref owner._disposed);

        protected override void Detach()
        {
            if (Path.IsSpecial)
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
                if (!owner._watches.TryGetValue(Path.Document, out watch) || !watch.Remove(this))
                {
                    return;
                }
                owner._watches.Remove(Path.Document);
            }
            watch.Stop();
        }
    }
}
