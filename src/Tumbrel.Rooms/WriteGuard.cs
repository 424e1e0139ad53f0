using System.Text.Json.Nodes;

namespace Tumbrel.Rooms;

/// <summary>
/// The condition of a guarded write: the leaf at <see cref="Inner"/> (below the room the write goes to) holds
/// exactly <see cref="Json"/>, in stored form.
/// </summary>
public sealed record WriteGuard(DatabasePath Path, string Json)
{
    public IReadOnlyList<string> Inner => Path.Inner;

    /// <summary>Checks a guard for a write to <paramref name="target"/>.</summary>
    /// <exception cref="ArgumentException">The guard is not a path in the target's room, or its value is no leaf.</exception>
    public static WriteGuard Parse(DatabasePath target, string guardPath, string guardJson)
    {
        var path = DatabasePath.ParseWritable(guardPath);
        if (path.Document != target.Document || path.Inner.Count == 0)
        {
            throw new ArgumentException($"the guard {path} is not a value in the room {target.Document}", nameof(guardPath));
        }
        ArgumentNullException.ThrowIfNull(guardJson);
        if (DatabaseJson.ParseValue(guardJson) is not JsonValue value)
        {
            throw new ArgumentException("a guard holds a string, number or bool", nameof(guardJson));
        }
        return new WriteGuard(path, DatabaseJson.ToText(value)!);
    }

    /// <summary>Whether <paramref name="room"/> holds the guard's value at its path.</summary>
    public bool Holds(RoomLeaves room) => room.Text(Inner) == Json;

    public string Mismatch(DatabasePath target) => $"write to {target} not made: {Path} no longer holds {Json}";
}
