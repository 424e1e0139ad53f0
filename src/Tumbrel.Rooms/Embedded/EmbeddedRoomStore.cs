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

    /// <summary>Applies a write; with <paramref name="expectedVersion"/> only when the room is still at it.</summary>
    /// <returns>The room's new leaves and version; null when the room had moved on; the refusal when it cannot be stored.</returns>
    internal ((RoomLeaves Leaves, long Version)? Written, string? Refusal) Write(DatabasePath path, JsonNode? value, long? expectedVersion)
    {
        if (DatabaseJson.Refusal(path.Inner, value) is { } refused)
        {
            return (null, refused);
        }
        lock (_gate)
        {
            var room = RoomFor(path.Document);
            if (expectedVersion is { } expected && expected != room.Version)
            {
                return (null, null);
            }
            var next = room.Leaves.Clone();
            next.Apply(path.Inner, value);
            if (next.ByteSize > DatabaseJson.MaxDocumentBytes)
            {
                return (null, $"the room would be larger than {DatabaseJson.MaxDocumentBytes / 1024} KB ({next.ByteSize} bytes)");
            }
            room.Leaves = next;
            room.Version++;
            // Offered under the lock, so every listener's queue gets the rooms in the order of the writes.
            foreach (var listener in room.Listeners)
            {
                listener.Offer(next);
            }
            return ((next, room.Version), null);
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

    private sealed class Room
    {
        public RoomLeaves Leaves = new();
        public long Version;
        public readonly List<EmbeddedDatabase.Listener> Listeners = new();
    }
}
