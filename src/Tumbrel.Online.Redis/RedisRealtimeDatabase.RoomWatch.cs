using System.Globalization;
using System.Text;
using System.Text.Json.Nodes;
using StackExchange.Redis;
using Tumbrel.Rooms;

namespace Tumbrel.Online.Redis;

public sealed partial class RedisRealtimeDatabase
{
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
                if (room.Error is { } error)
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
}
