using System.Globalization;
using System.Text;
using System.Text.Json.Nodes;
using StackExchange.Redis;
using Tumbrel.Rooms;

namespace Tumbrel.Online.Redis;

public sealed partial class RedisRealtimeDatabase
{
    /// <summary>Longest wait between two tries of a subscription or a read that failed.</summary>
    private const int MaxBackOffMs = 5000;

    /// <summary>
    /// One room this client listens to: one channel subscription and the room as last accepted. The copy
    /// follows the announcements while each one is the next version and leaves the copy at the size the
    /// server announced; anything else (a gap, a version heard twice, a version that goes back, a change that
    /// does not fit) makes it read the whole room afresh, and a read always replaces the copy unless
    /// announcements the server made after it are already in.
    /// </summary>
    private sealed class RoomWatch(RedisRealtimeDatabase owner, string document)
    {
        private readonly List<Listener> _listeners = new();
        private ChannelMessageQueue? _queue;
        private long _version = -1;
        private RoomLeaves _room = new();
        // Whether the copy's version came from an announcement: announcements arrive in order, so another one
        // of that version is then a second write claiming it (a forged one, or a room that went back).
        private bool _fromAnnouncement;
        private bool _stopped;
        private bool _subscribing;
        private bool _reading;
        private bool _readAgain;
        // The error the listeners were last told of, until a room is taken again: a read that a reconnect or an
        // announcement asks for and that fails the same way is no news to them.
        private string? _lastError;

        public void Add(Listener listener)
        {
            lock (_listeners)
            {
                _listeners.Add(listener);
                if (_version >= 0)
                {
                    listener.Offer(_room);
                }
                else if (_lastError is { } error)
                {
                    listener.OfferError(error);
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

        /// <summary>Subscribes (trying again with growing waits until it works or the watch stops), then reads the room.</summary>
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
            var wait = 250;
            var failing = false;
            while (true)
            {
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
                    break;
                }
                catch (Exception e) when (e is RedisException or TimeoutException or ObjectDisposedException or AggregateException)
                {
                    if (!failing)
                    {
                        failing = true;
                        var error = $"listening to {document} failed, trying again: {owner.Scrub(e.GetBaseException().Message)}";
                        owner.WriteLog(error);
                        Fail(error);
                    }
                }
                lock (_listeners)
                {
                    if (_stopped)
                    {
                        _subscribing = false;
                        return;
                    }
                }
                await Task.Delay(wait).ConfigureAwait(false);
                wait = Math.Min(wait * 2, MaxBackOffMs);
            }
            await Refresh().ConfigureAwait(false);
        }

        /// <summary>
        /// Reads the whole room again (one read at a time; a request during a read runs one more). A read that
        /// failed is tried again with growing waits; a room refused is left until the next change is announced.
        /// </summary>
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
            var wait = 250;
            var failing = false;
            while (true)
            {
                long startedAt;
                lock (_listeners)
                {
                    startedAt = _version;
                    _readAgain = false;
                }
                var room = await owner.ReadRoom(document).ConfigureAwait(false);
                var retry = false;
                if (room.Error is { } error)
                {
                    if (!failing)
                    {
                        Fail(error);
                    }
                    failing = true;
                    retry = !error.StartsWith("refused", StringComparison.Ordinal);
                }
                lock (_listeners)
                {
                    if (room.Leaves is { } leaves)
                    {
                        Replace(room.Version, leaves, startedAt);
                    }
                    if (_stopped || (!retry && !_readAgain))
                    {
                        _reading = false;
                        return;
                    }
                }
                if (retry)
                {
                    await Task.Delay(wait).ConfigureAwait(false);
                    wait = Math.Min(wait * 2, MaxBackOffMs);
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

        /// <summary>"&lt;version&gt;\n&lt;size&gt;\n&lt;set|del&gt;\n&lt;path below the room&gt;\n&lt;value&gt;", as the write script announces it.</summary>
        private void OnMessage(ChannelMessage message)
        {
            bool read;
            try
            {
                read = Take(((byte[]?)message.Message ?? []).AsSpan());
            }
            catch (Exception e) when (DatabaseJson.IsBadValue(e))
            {
                owner.WriteLog($"refused room {document} (announcement): {DatabaseJson.Reason(e)}");
                return;
            }
            if (read)
            {
                _ = Refresh();
            }
        }

        /// <summary>Applies an announcement to the copy; true when the room must be read instead.</summary>
        private bool Take(ReadOnlySpan<byte> payload)
        {
            if (!TryParseAnnouncement(payload, out var version, out var size, out var inner, out var value, out var why))
            {
                owner.WriteLog($"refused room {document} (announcement): {why}");
                return false;
            }
            lock (_listeners)
            {
                if (_stopped)
                {
                    return false;
                }
                if (_version >= 0 && version == _version + 1)
                {
                    // Only this watch holds the room and only under the lock: the write applies in place.
                    _room.Apply(inner, value);
                    if (_room.ByteSize != size || size > DatabaseJson.MaxDocumentBytes)
                    {
                        // The change does not fit the copy (a write missed, or one the script never made), or
                        // the room grew past what a room may hold: the copy matches no version any more, and
                        // the read replaces it (or refuses the room).
                        _version = -1;
                        return true;
                    }
                    Accept(version, _room, true);
                    return false;
                }
                // Anything else is read afresh: a gap; or a version at or below the copy's, which is either one
                // made before the last read and heard after it, or a room that went back (restarted, restored,
                // expired and made again, rewritten by another client), which only the read can tell.
                if (version == _version && _fromAnnouncement)
                {
                    owner.WriteLog($"room {document}: version {version} was announced twice; reading the room afresh");
                }
                return true;
            }
        }

        private static bool TryParseAnnouncement(ReadOnlySpan<byte> payload, out long version, out int size, out string[] inner, out JsonNode? value, out string why)
        {
            version = 0;
            size = 0;
            inner = [];
            value = null;
            why = "not a version, a size, an operation, a path and a value";
            if (!TryLine(ref payload, out var versionText) || !long.TryParse(versionText, NumberStyles.None, CultureInfo.InvariantCulture, out version)
                || !TryLine(ref payload, out var sizeText) || !int.TryParse(sizeText, NumberStyles.None, CultureInfo.InvariantCulture, out size)
                || !TryLine(ref payload, out var op) || !TryLine(ref payload, out var pathBytes) || pathBytes.Length > 1024)
            {
                return false;
            }
            var path = Encoding.UTF8.GetString(pathBytes);
            inner = path.Length == 0 ? [] : path.Split('/');
            if (!inner.All(DatabasePath.IsSegment) || inner.Length >= DatabaseJson.MaxDepth)
            {
                why = "its path is not a path into a room";
                return false;
            }
            if (op.SequenceEqual("del"u8))
            {
                return payload.IsEmpty;
            }
            if (!op.SequenceEqual("set"u8))
            {
                return false;
            }
            if (!DatabaseJson.TryParseOutside(payload, DatabaseJson.MaxDepth - inner.Length, out value, out why))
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

        private static bool TryLine(ref ReadOnlySpan<byte> rest, out ReadOnlySpan<byte> line)
        {
            var end = rest.IndexOf((byte)'\n');
            if (end < 0)
            {
                line = default;
                return false;
            }
            line = rest[..end];
            rest = rest[(end + 1)..];
            return true;
        }

        /// <summary>
        /// Takes a room read from the server, started when the copy was at <paramref name="startedAt"/>; called
        /// under the lock. The server had at least that version when it answered, unless it went back.
        /// </summary>
        private void Replace(long version, RoomLeaves room, long startedAt)
        {
            if (version < startedAt)
            {
                owner.WriteLog($"room {document} went back from version {startedAt} to {version}; its listeners take the room as it is now");
            }
            else if (version < _version)
            {
                // Announcements made after this read are already in the copy.
                return;
            }
            Accept(version, room, false);
        }

        /// <summary>Takes the room; called under the lock, so listeners get rooms in the order taken.</summary>
        private void Accept(long version, RoomLeaves room, bool announced)
        {
            if (_stopped)
            {
                return;
            }
            _version = version;
            _room = room;
            _fromAnnouncement = announced;
            _lastError = null;
            foreach (var l in _listeners)
            {
                l.Offer(room);
            }
        }

        private void Fail(string error)
        {
            lock (_listeners)
            {
                if (error == _lastError)
                {
                    return;
                }
                _lastError = error;
                foreach (var l in _listeners)
                {
                    l.OfferError(error);
                }
            }
        }
    }
}
