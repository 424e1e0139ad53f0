namespace Tumbrel.Rooms;

/// <summary>
/// A checked path of the room database: the room document it falls in (the first three segments) and the
/// segments inside that document, or one of the two special paths.
/// </summary>
public sealed class DatabasePath
{
    public const string Connected = ".info/connected";
    public const string ServerTimeOffset = ".info/serverTimeOffset";

    /// <summary>Segments that name the room document: top node, rooms node, room id.</summary>
    public const int DocumentSegments = 3;

    private const int MaxSegmentLength = 64;

    private DatabasePath(string text, string[] segments, bool special)
    {
        Text = text;
        Segments = segments;
        IsSpecial = special;
        Document = string.Join('/', segments.Take(DocumentSegments));
        Inner = segments.Skip(DocumentSegments).ToArray();
    }

    /// <summary>The path as the game wrote it, without leading or trailing "/".</summary>
    public string Text { get; }

    public IReadOnlyList<string> Segments { get; }

    /// <summary>".info/connected" or ".info/serverTimeOffset".</summary>
    public bool IsSpecial { get; }

    /// <summary>The room document's path, e.g. "Tumbrel/Rooms/123456".</summary>
    public string Document { get; }

    /// <summary>The segments below the room document; empty for the room node itself.</summary>
    public IReadOnlyList<string> Inner { get; }

    /// <exception cref="ArgumentException">The path is not one the room database can hold.</exception>
    public static DatabasePath Parse(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var text = path.Trim('/');
        if (text is Connected or ServerTimeOffset)
        {
            return new DatabasePath(text, text.Split('/'), true);
        }
        var segments = text.Split('/');
        if (segments.Length < DocumentSegments)
        {
            throw new ArgumentException($"database path '{path}' does not reach a room: it needs at least {DocumentSegments} segments", nameof(path));
        }
        if (segments.Length > DocumentSegments + DatabaseJson.MaxDepth - 1)
        {
            throw new ArgumentException($"database path '{path}' is deeper than a room document may be", nameof(path));
        }
        foreach (var s in segments)
        {
            if (!IsSegment(s))
            {
                throw new ArgumentException(
                    $"database path '{path}': each segment is 1 to {MaxSegmentLength} letters, digits, '_' or '-'", nameof(path));
            }
        }
        return new DatabasePath(text, segments, false);
    }

    /// <summary>A path a write may go to: one inside a room, not a special path.</summary>
    /// <exception cref="ArgumentException">The path is not one the room database can hold, or it is read-only.</exception>
    public static DatabasePath ParseWritable(string path)
    {
        var p = Parse(path);
        if (p.IsSpecial)
        {
            throw new ArgumentException($"{p} is read-only", nameof(path));
        }
        return p;
    }

    /// <summary>Whether <paramref name="segment"/> may stand between two "/" of a path.</summary>
    public static bool IsSegment(string segment)
    {
        if (segment.Length is 0 or > MaxSegmentLength)
        {
            return false;
        }
        foreach (var c in segment)
        {
            if (!(char.IsAsciiLetterOrDigit(c) || c is '_' or '-'))
            {
                return false;
            }
        }
        return true;
    }

    public override string ToString() => Text;
}
