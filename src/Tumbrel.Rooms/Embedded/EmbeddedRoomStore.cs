using System.Text.Json.Nodes;

namespace Tumbrel.Rooms;

/// <summary>
/// The rooms of the in-process database, shared by every <see cref="EmbeddedDatabase"/> client made on it.
/// Each room document carries a version that every write raises; listeners hear the writes in that order.
/// </summary>
public sealed class EmbeddedRoomStore
{
    private readonly object _gate = new();
    private readonly Dictionary<string, Room> _rooms = new(StringComparer.Ordinal);

    internal RoomRead Read(string document)
    {
        lock (_gate)
        {
            return _rooms.TryGetValue(document, out var room) ? RoomRead.Of(room.Leaves, room.Version) : RoomRead.Of(new RoomLeaves(), 0);
        }
    }

    /// <summary>
    /// Applies a write; with <paramref name="expectedVersion"/> only when the room is still at it, with
    /// <paramref name="guard"/> only while the guard holds.
    /// </summary>
    internal StoreWrite Write(DatabasePath path, JsonNode? value, long? expectedVersion, WriteGuard? guard = null)
    {
        if (DatabaseJson.Refusal(path.Inner, value) is { } refused)
        {
            return new StoreWrite(null, refused, false);
        }
        lock (_gate)
        {
            var room = RoomFor(path.Document);
            if (expectedVersion is { } expected && expected != room.Version)
            {
                return new StoreWrite(null, null, false);
            }
            if (guard is not null && !guard.Holds(room.Leaves))
            {
                return new StoreWrite(null, null, true);
            }
            var next = room.Leaves.Clone();
            next.Apply(path.Inner, value);
            if (next.ByteSize > DatabaseJson.MaxDocumentBytes)
            {
                return new StoreWrite(null, $"the room would be larger than {DatabaseJson.MaxDocumentBytes / 1024} KB ({next.ByteSize} bytes)", false);
            }
            room.Leaves = next;
            room.Version++;
            // Offered under the lock, so every listener's queue gets the rooms in the order of the writes.
            foreach (var listener in room.Listeners)
            {
                listener.Offer(next);
            }
            return new StoreWrite(next, null, false);
        }
    }

    internal void AddListener(string document, EmbeddedDatabase.Listener listener)
    {
        lock (_gate)
        {
            var room = RoomFor(document);
            room.Listeners.Add(listener);
            listener.Offer(room.Leaves);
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

    /// <summary>
    /// How a write ended: the room's new leaves when stored; else the refusal, a guard that did not hold, or
    /// (neither) a room that had moved on from the expected version.
    /// </summary>
    internal readonly record struct StoreWrite(RoomLeaves? Written, string? Refusal, bool GuardFailed);

    private sealed class Room
    {
        public RoomLeaves Leaves = new();
        public long Version;
        public readonly List<EmbeddedDatabase.Listener> Listeners = new();
    }
}
